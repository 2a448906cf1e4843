using Engine;
using FourKeys.Tests.State;

namespace FourKeys.Tests.Memo;

/// <summary>The hint picture and the pad's texts read the shared game state, so these run apart.</summary>
[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class MemoHintTests
{
    public MemoHintTests() => GlobalStateCollection.ResetState();

    static readonly Color Ink = new Color32(200, 30, 30, 255);

    /// <summary>A hint picture of the given size: opaque ink on its left half, transparent on the right.</summary>
    static MemoFixture WithHint(int hw, int hh) => new(32, 16, setUp: (m, root, _) =>
    {
        var tex = new Texture2D(hw, hh);
        for (int y = 0; y < hh; y++)
            for (int x = 0; x < hw; x++) tex.SetPixel(x, y, x < 16 ? (Color32)Ink : new Color32(9, 9, 9, 0));
        var hint = new GameObject("Hint") { Size = new(hw, hh) };
        hint.SetParent(root);
        m.m_hintImage = hint.AddComponent<Image>();
        m.m_hintImage.texture = tex;
        hint.SetActive(false);
    });

    /// <summary>(game cleared; room the pad was opened on; whether strokes reveal the hint).</summary>
    [Theory]
    [InlineData(true, 5, true)]
    [InlineData(true, 4, false)]
    [InlineData(true, 6, false)]
    [InlineData(false, 5, false)]
    public void StrokesOverRoomFiveRevealTheHintOnceCleared(bool cleared, int room, bool reveals)
    {
        if (cleared) GlobalData.SetFlag(GlobalData.FLAG_ID.FLAG_ID_CLEAR);
        var f = WithHint(32, 16);
        f.Memo.MemoStart(room);
        f.Memo.m_setDot = 2;
        f.Mouse(PointerEvent.Kind.Down, 8, 8);
        f.World.RunFrames(1);
        f.Mouse(PointerEvent.Kind.Move, 24, 8);
        f.Mouse(PointerEvent.Kind.Up, 24, 8);
        f.World.RunFrames(2);
        // the stroke covers x 0..31; left of 16 the hint is opaque
        Assert.Equal<Color32>(reveals ? Ink : Color.black, f.Px(3, 8));
        Assert.Equal<Color32>(reveals ? Ink : Color.black, f.Px(15, 8));
        Assert.Equal<Color32>(Color.black, f.Px(16, 8));
        Assert.Equal<Color32>(Color.black, f.Px(31, 8));
    }

    /// <summary>A hint picture of another size is laid on by pixel position; outside it the pen colour paints.</summary>
    [Theory]
    [InlineData(10, 4)]
    [InlineData(100, 70)]
    [InlineData(1, 1)]
    public void AHintPictureOfAnotherSizeIsCutOrPadded(int hw, int hh)
    {
        GlobalData.SetFlag(GlobalData.FLAG_ID.FLAG_ID_CLEAR);
        var f = WithHint(hw, hh);
        f.Memo.MemoStart(5);
        f.Memo.m_setDot = 2;
        for (int y = 0; y < 16; y += 8) f.Memo.SetHintColorLine(0, y, 31, y);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 32; x++)
            {
                bool inHint = x < hw && y < hh && x < 16;
                Assert.Equal<Color32>(inHint ? Ink : Color.black, f.Px(x, y));
            }
    }

    [Fact]
    public void LabelsComeFromTheStringTable()
    {
        GlobalData.SetStringTable(BrioJsonFile.FromText(
            "[[\"ID\",\"EN\",\"JA\"],[\"ST_MENU028\",\"See-through\",\"透過\"],[\"ST_MENU029\",\"Opaque\",\"不透明\"],[\"ST_MEMO001\",\"Pen\",\"ペン\"]]"));
        var f = new MemoFixture(setUp: (m, root, _) =>
        {
            var o = new GameObject("AlphaLabel"); o.SetParent(root);
            m.m_alphaText = o.AddComponent<Text>();
            var p = new GameObject("PenLabel"); p.SetParent(root);
            m.m_changeText = new[] { p.AddComponent<Text>() };
        });
        Assert.Equal("See-through", f.Memo.m_alphaText.text);
        Assert.Equal("Pen", f.Memo.m_changeText[0].text);
        f.Memo.m_image.color = Color.white;
        f.Memo.OnAlphaChange();
        Assert.Equal(169f / 255f, f.Memo.m_image.color.a);
        Assert.Equal("See-through", f.Memo.m_alphaText.text);
        f.Memo.OnAlphaChange();
        Assert.Equal(1f, f.Memo.m_image.color.a);
        Assert.Equal("Opaque", f.Memo.m_alphaText.text);
    }
}
