/*
 * Tests the two input widgets of the locks without starting the game: the recorder that keeps the
 * last presses, and the dials that show digits, texts or pictures. Labels and faces are made by
 * hand in an empty world. The dials keep their values in m_num apart from what is drawn, so the
 * tests check both sides.
 */
using Engine;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Rooms;

public class WidgetTests
{
    /// <summary>
    /// In the second row six presses meet five places: 7 goes to the front and the oldest, 1, drops
    /// out, leaving 7, 3, 2, 4, 0. Places not yet filled hold -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 4, 2, 3 }, new[] { 3, 2, 4, 0, 1 })]
    [InlineData(new[] { 1, 0, 4, 2, 3, 7 }, new[] { 7, 3, 2, 4, 0 })]
    [InlineData(new[] { 2, 1 }, new[] { 1, 2, -1, -1, -1 })]
    [InlineData(new int[0], new[] { -1, -1, -1, -1, -1 })]
    public void Sequence_recorder_keeps_the_last_presses_newest_first(int[] presses, int[] expected)
    {
        var r = new QuizBG.QuizRenzokuData(5);
        foreach (var p in presses) r.OnClick(p);
        Assert.Equal(expected, r.m_num);
        // Matches compares newest first too, so a code has to be given in the reverse of the order
        // it is pressed.
        Assert.True(r.Matches(expected));
        r.NumberReset();
        Assert.All(r.m_num, v => Assert.Equal(-1, v));
    }

    static Text[] Labels(int n)
    {
        var s = new World(null).CreateScene("t");
        var r = new Text[n];
        // Text is a component, so each label needs an object of its own to sit on.
        for (int i = 0; i < n; i++) { var go = new GameObject("L" + i); s.AddRoot(go); r[i] = go.AddComponent<Text>(); }
        return r;
    }

    [Theory]
    [InlineData(10, "0")]
    [InlineData(1, "1")]
    [InlineData(9, "9")]
    [InlineData(23, "3")]
    public void Digit_dial_counts_0_to_9_and_wraps(int taps, string shown)
    {
        // Three labels with only the middle one tapped, so a dial that changed its neighbours
        // would be noticed. 23 taps go round twice and stop at 3.
        var labels = Labels(3);
        var d = QuizBG.QuizSelectData.Digits(labels);
        for (int i = 0; i < taps; i++) d.OnClick(1);
        Assert.Equal(shown, labels[1].text);
        Assert.Equal(int.Parse(shown), d.m_num[1]);
        Assert.Equal("", labels[0].text); // only the tapped dial is drawn
    }

    [Fact]
    public void Text_dials_wrap_at_their_list_and_show_absent_strings_as_empty()
    {
        var labels = Labels(2);
        // One list shared by both dials. The first tap reaches the null entry, the next two go on
        // to N and round to A, so a missing string still counts as a position.
        var shared = new QuizBG.QuizSelectData(labels, new[] { "A", null, "N" });
        shared.OnClick(0);
        Assert.Equal("", labels[0].text);
        shared.OnClick(0); shared.OnClick(0);
        Assert.Equal("A", labels[0].text);
        Assert.Equal(0, shared.m_num[0]);

        // Here each dial has its own list and wraps at its own length: two taps bring the dial of
        // two entries back to x but take the dial of three to 02.
        var own = new QuizBG.QuizSelectData(labels, new[] { new[] { "00", "01", "02" }, new[] { "x", "y" } });
        own.OnClick(1); own.OnClick(1);
        Assert.Equal("x", labels[1].text);
        own.OnClick(0); own.OnClick(0);
        Assert.Equal("02", labels[0].text);
    }

    [Fact]
    public void Picture_dial_shows_exactly_the_face_at_its_index_and_wraps_after_the_first_dials_face_count()
    {
        var s = new World(null).CreateScene("t");
        var dials = new GameObject[2];
        for (int d = 0; d < 2; d++)
        {
            dials[d] = new GameObject("Dial" + d); s.AddRoot(dials[d]);
            for (int f = 0; f < 4; f++) new GameObject("Face" + f).SetParent(dials[d]);
        }
        var q = QuizBG.QuizSelectData.Pictures(dials);
        Assert.Equal(4, q.m_max);
        // Nothing has been tapped yet, so it is Reset that brings the faces in line with the index
        // and leaves only face 0 visible.
        q.Reset();
        Assert.Equal(new[] { true, false, false, false }, dials[0].Children.Select(c => c.ActiveSelf));
        for (int i = 0; i < 3; i++) q.OnClick(0);
        Assert.Equal(new[] { false, false, false, true }, dials[0].Children.Select(c => c.ActiveSelf));
        q.OnClick(0);
        Assert.Equal(new[] { true, false, false, false }, dials[0].Children.Select(c => c.ActiveSelf));
        q.OnClick(5); // outside the row: ignored
        Assert.Equal(new[] { 0, 0 }, q.m_num);
    }

    [Fact]
    public void NumberReset_changes_the_values_but_not_the_display_until_Reset()
    {
        var labels = Labels(2);
        var d = QuizBG.QuizSelectData.Digits(labels);
        d.OnClick(0); d.OnClick(0);
        d.NumberReset();
        Assert.Equal(new[] { 0, 0 }, d.m_num);
        Assert.Equal("2", labels[0].text);
        // Reset is the step that draws the values again; a caller that uses NumberReset alone
        // leaves the old digits on the screen.
        d.Reset();
        Assert.Equal("0", labels[0].text);
        Assert.Equal("0", labels[1].text);
    }
}
