/*
 * Checks how a number becomes a row of digit pictures: its limits, padding, alignment, cell width
 * and fading. Counter builds a small world without content, with ten digit templates and one
 * counter, and runs a frame so that the counter starts. The tests then change the counter and read
 * m_numObjList, where index 0 is the ones place. Shown turns that list back into text.
 */
using System.Numerics;
using Engine;

namespace FourKeys.Tests.Spine;

public class NumberImageTests
{
    /// <summary>A counter over digit pictures "0".."9": the 1 is 20 wide, every other digit 30.</summary>
    static (World, BrioNumberImage) Counter(int places, bool zero = false, bool unify = false,
        BrioNumberImage.BrioNumberImageClassDefine align = BrioNumberImage.BrioNumberImageClassDefine.BRIO_NUMBER_IMAGE_ALIGN_RIGHT, int space = 0, int number = 0)
    {
        var w = new World(null);
        var scene = w.CreateScene("s");
        var digits = new GameObject("Digits");
        for (int d = 0; d < 10; d++)
        {
            // The narrower 1 makes the layout depend on which digits are shown, and the width
            // tests rely on that.
            var go = new GameObject(d.ToString()) { Size = new Vector2(d == 1 ? 20 : 30, 40) };
            go.AddComponent<Image>().art = "digit" + d;
            go.SetParent(digits);
        }
        digits.SetActive(false);
        scene.AddRoot(digits);
        var holder = new GameObject("Counter");
        var c = holder.AddComponent<BrioNumberImage>();
        // The fields are set before the first frame because the counter starts from them, as a
        // layout would supply them.
        c.m_numberTemplate = digits; c.m_maxDigits = places; c.m_Zero = zero; c.m_widthUnify = unify; c.m_Align = align; c.m_space = space; c.m_number = number;
        scene.AddRoot(holder);
        w.Frame(1f / 60);
        return (w, c);
    }

    /// <summary>The digits shown, highest place first.</summary>
    static string Shown(BrioNumberImage c) =>
        string.Concat(c.m_numObjList.Where(o => o.ActiveSelf).Reverse().Select(o => o.GetComponent<Image>().art.Replace("digit", "")));

    /// <summary>
    /// Values are held between 0 and the largest number that fits: three places turn 1234 into 999,
    /// and -5 becomes 0. Places stop at nine, so even with padding 42 shows nine digits when ten
    /// places are asked for.
    /// </summary>
    [Theory]
    [InlineData(3, false, 1234, "999")]
    [InlineData(3, false, -5, "0")]
    [InlineData(3, true, 7, "007")]
    [InlineData(3, false, 7, "7")]
    [InlineData(3, false, 0, "0")]
    [InlineData(3, false, 405, "405")]
    [InlineData(12, false, int.MaxValue, "999999999")]   // more places than an int can fill: nine
    [InlineData(10, true, 42, "000000042")]
    public void ShowsTheNumberWithinItsPlaces(int places, bool zero, int number, string shown)
    {
        var (_, c) = Counter(places, zero);
        c.SetNumber(number);
        Assert.Equal(shown, Shown(c));
        // The counter keeps the limited value and not the one passed in: 1234 in three places
        // leaves 999.
        Assert.Equal(int.Parse(shown), c.m_number);
    }

    [Fact]
    public void NumberFromTheLayoutShowsAtStartAndASecondInitChangesNothing()
    {
        var (_, c) = Counter(3, number: 58);
        Assert.Equal("58", Shown(c));
        int children = c.gameObject.ChildCount;
        // A repeated Init must not build the digit objects again, so the child count and the list
        // stay the same.
        c.Init();
        Assert.Equal(children, c.gameObject.ChildCount);
        Assert.Equal(3, c.m_numObjList.Count);
        Assert.Equal("58", Shown(c));
    }

    [Theory]
    [InlineData(BrioNumberImage.BrioNumberImageClassDefine.BRIO_NUMBER_IMAGE_ALIGN_RIGHT, -90f, 0f)]
    [InlineData(BrioNumberImage.BrioNumberImageClassDefine.BRIO_NUMBER_IMAGE_ALIGN_LEF, 0f, 90f)]
    [InlineData(BrioNumberImage.BrioNumberImageClassDefine.BRIO_NUMBER_IMAGE_ALIGN_CENTER, -45f, 45f)]
    public void AlignmentPlacesTheNumberAroundTheOrigin(BrioNumberImage.BrioNumberImageClassDefine align, float left, float right)
    {
        var (_, c) = Counter(4, align: align, space: 5);
        // The row is 30 + 5 + 20 + 5 + 30 = 90 wide, so it spans -90 to 0 when aligned right, 0 to
        // 90 when aligned left and -45 to 45 when centred.
        c.SetNumber(213);   // widths 30 + 20 + 30 and two gaps of 5
        var shown = c.m_numObjList.Where(o => o.ActiveSelf).ToList();
        Assert.Equal(right, shown[0].LocalPosition.X + shown[0].Size.X / 2, 3);    // the ones place ends on the right
        Assert.Equal(left, shown[^1].LocalPosition.X - shown[^1].Size.X / 2, 3);  // the highest place starts on the left
    }

    [Fact]
    public void EqualCellsGiveEveryDigitTheWidestWidth()
    {
        var (_, c) = Counter(2, unify: true);
        c.SetNumber(18);
        var ones = c.m_numObjList[0]; var tens = c.m_numObjList[1];
        // With their own widths the centres of 1 and 8 would be (20 + 30) / 2 = 25 apart; equal
        // cells make it 30.
        Assert.Equal(30f, ones.LocalPosition.X - tens.LocalPosition.X, 3);
    }

    [Fact]
    public void AlphaFadesEveryShownDigit()
    {
        var (w, c) = Counter(3);
        c.SetNumber(12);
        // Setting the field does nothing visible by itself; the next frame passes it on to the
        // pictures.
        c.m_alpha = 0.25f;
        w.Frame(1f / 60);
        Assert.All(c.m_numObjList.Where(o => o.ActiveSelf), o => Assert.Equal(0.25f, o.GetComponent<Image>().color.a));
    }
}
