/*
 * Drives a memo pad through its numbered buttons, chooser picks and question answers, and checks
 * the state, the painted pixels and the calls recorded by the fixture's scene. Each test builds
 * its own MemoFixture, adding choosers through the setUp callback where it needs them. Questions
 * take two steps: a button push asks and sets m_phase, then the answer put in Scene.Answer is
 * acted on when a frame runs. The last test repeats many of these calls on a pad that has no
 * picture to draw on.
 */
using System.Numerics;
using Engine;

namespace FourKeys.Tests.Memo;

public class MemoPadTests
{
    /// <summary>
    /// The chooser objects are left as created, so the check in Buttons that none is open at the
    /// start rests on the pad closing them itself.
    /// </summary>
    static MemoFixture WithChoosers() => new(setUp: (m, root, _) =>
    {
        GameObject Obj(string n) { var o = new GameObject(n); o.SetParent(root); return o; }
        m.m_penSelect = Obj("PenSelect");
        m.m_colorSelect = Obj("ColorSelect");
        m.m_fileSelect = Obj("FileSelect");
        m.m_selectBG = Obj("SelectBG");
        m.m_penImage = Obj("Pen").AddComponent<Image>();
        m.m_colorImage = Obj("Colour").AddComponent<Image>();
        // Two swatches make 0 and 1 the valid colour numbers; the second has an alpha of 0.5, so a
        // pick that lost the alpha would show.
        m.m_colorSelectImage = new[] { Color.red, new Color(0.2f, 0.4f, 0.6f, 0.5f) }
            .Select((c, i) => { var im = Obj("Swatch" + i).AddComponent<Image>(); im.color = c; return im; }).ToArray();
        m.m_fileButton = Enumerable.Range(0, 10).Select(i => Obj("Page" + i).AddComponent<Button>()).ToArray();
    });

    /// <summary>
    /// Names come out in the fixed order pen, colour, page, bg, whatever order they were opened in,
    /// and the expected strings must follow it.
    /// </summary>
    static string Open(MemoFixture f)
        => string.Join(",", new[] { ("pen", f.Memo.m_penSelect), ("colour", f.Memo.m_colorSelect), ("page", f.Memo.m_fileSelect), ("bg", f.Memo.m_selectBG) }
            .Where(p => p.Item2.ActiveSelf).Select(p => p.Item1));

    /// <summary>(buttons pushed in turn; choosers open afterwards; calls on the scene; phase afterwards).</summary>
    [Theory]
    [InlineData(new[] { 0 }, "pen,bg", "ok", 0)]
    [InlineData(new[] { 0, 0 }, "", "ok cancel", 0)]
    [InlineData(new[] { 1, 6 }, "page,bg", "ok ok", 0)]
    [InlineData(new[] { 6, 2 }, "", "ok ok ask:", 1)]
    [InlineData(new[] { 0, 3 }, "", "ok ok save", 0)]
    [InlineData(new[] { 1, 4 }, "", "ok save cancel", 0)]
    [InlineData(new[] { 5 }, "", "ok ask:", 20)]
    [InlineData(new[] { 9, -1, 100 }, "", "", 0)]
    public void Buttons(int[] pushes, string open, string calls, int phase)
    {
        // Pushes run on one pad, so the rows cover how choosers replace each other. In { 1, 6 }
        // the colour chooser opens, then the page chooser takes its place, leaving "page,bg" and
        // two "ok" calls. In { 0, 0 } the second push closes the pen chooser and adds "cancel".
        var f = WithChoosers();
        Assert.Equal("", Open(f));
        foreach (var p in pushes) f.Memo.OnButtonPush(p);
        Assert.Equal(open, Open(f));
        // the question's text comes from the string table, which may or may not be loaded here
        Assert.Equal(calls, string.Join(" ", f.Scene.Calls.Select(c => c.StartsWith("ask:") ? "ask:" : c)));
        // The phase tells which question is open: 1 after button 2, 20 after button 5, and 0 when
        // none is.
        Assert.Equal(phase, f.Memo.m_phase);
    }

    [Fact]
    public void ChoosersSetPenColourAndPage()
    {
        var f = WithChoosers();
        f.Memo.OnButtonPush(0);
        f.Memo.OnSelectPen(2);
        Assert.Equal(2, f.Memo.m_setDot);
        Assert.Equal(new Vector2(50, 50), f.Memo.m_penImage.gameObject.Size);
        Assert.Equal("", Open(f));
        f.Memo.OnSetColor(1);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), f.Memo.m_setColor);
        Assert.Equal(f.Memo.m_setColor, f.Memo.m_colorImage.color);
        f.Memo.OnSaveFileNo(7);
        Assert.Equal(7, f.Memo.buffNo);
        // The current page's button is the one that can't be pressed; the other nine stay usable.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i != 7), f.Memo.m_fileButton.Select(b => b.interactable));

        // numbers beyond the pens, swatches and pages change nothing
        f.Scene.Calls.Clear();
        // Valid pens are 0 to 2, so -1 and 3 sit just outside each end.
        foreach (var n in new[] { -1, 3, int.MinValue }) f.Memo.OnSelectPen(n);
        foreach (var n in new[] { -1, 2, 99 }) f.Memo.OnSetColor(n);
        foreach (var n in new[] { -1, 10 }) f.Memo.OnSaveFileNo(n);
        Assert.Equal((2, 7), (f.Memo.m_setDot, f.Memo.buffNo));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), f.Memo.m_setColor);
        Assert.Empty(f.Scene.Calls);
        // a pen size set out of range by hand still paints inside the page
        f.Memo.m_setDot = 17;
        // Nothing is asserted after these two calls; the test fails only if one of them throws.
        f.Memo.SetColorDot(1, 1);
        f.Memo.m_setDot = -4;
        f.Memo.SetColorLine(0, 0, 60, 40);
    }

    /// <summary>(window answer; page blank afterwards; undo snapshot taken; phase afterwards).</summary>
    [Theory]
    [InlineData(-1, false, false, 1)]
    [InlineData(0, true, true, 0)]
    [InlineData(1, false, false, 0)]
    [InlineData(5, false, false, 1)]
    public void ClearQuestion(int answer, bool blank, bool snapshot, int phase)
    {
        var f = new MemoFixture();
        f.Tap(5, 5);
        // The tap has already added to the history, so the snapshot is counted relative to this
        // value.
        int undo = f.Memo.m_undoNum;
        f.Memo.OnButtonPush(2);
        Assert.Contains("ask:", f.Scene.Calls);
        // 0 means yes and 1 means no; -1 and 5 are neither, so the question stays open in phase 1.
        f.Scene.Answer = answer;
        f.World.RunFrames(1);
        Assert.Equal(blank, f.Painted().Count == 0);
        Assert.Equal(snapshot ? undo + 1 : undo, f.Memo.m_undoNum);
        Assert.Equal(phase, f.Memo.m_phase);
        if (blank)
        {
            // Undo must bring the tap back, which proves the snapshot was taken before the page
            // was wiped.
            f.Memo.OnUndoButton();
            Assert.NotEmpty(f.Painted());
        }
    }

    [Fact]
    public void NoPressDrawsWhileAQuestionIsOpen()
    {
        var f = new MemoFixture();
        f.Memo.OnButtonPush(2);
        f.Tap(5, 5);
        Assert.Empty(f.Painted());
    }

    [Fact]
    public void SeeThroughSwitchFlipsTheSurfaceAlpha()
    {
        var f = new MemoFixture();
        // Three different colour channels show that the switch changes the alpha alone, between 1
        // and 169/255.
        f.Memo.m_image.color = new Color(0.9f, 0.8f, 0.7f, 1f);
        f.Memo.OnAlphaChange();
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f, 169f / 255f), f.Memo.m_image.color);
        f.Memo.OnAlphaChange();
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f, 1f), f.Memo.m_image.color);
        Assert.Equal(new[] { "cursor", "cursor" }, f.Scene.Calls);
    }

    [Fact]
    public void OpeningPassesTheRoomAndSlidesThePadIn()
    {
        var f = new MemoFixture();
        f.Memo.MemoStart(12);
        Assert.Equal(12, f.Memo.m_bgNo);
        // Button 4 closes the pad and must save exactly once on the way.
        f.Memo.OnButtonPush(4);
        Assert.Equal(1, f.Scene.SaveCount);
    }

    [Fact]
    public void APadWithoutAPictureHasNoPagesAndStaysSafe()
    {
        var f = new MemoFixture(withPicture: false);
        Assert.Contains(Log.Recent.ToArray(), l => l.Contains("not texture 2d"));
        Assert.False(f.Memo.HasPages);
        Assert.Null(f.Memo.GetBuffer(0));
        Assert.Null(f.Memo.GetBufferBytes(0));
        Assert.All(f.Memo.GetSaveBytes(), Assert.Null);
        Assert.False(f.Memo.SetBufferBytes(0, new byte[10]));
        // From here to the button loop the calls need only return without throwing.
        f.Tap(3, 3);
        f.Memo.SetColorDot(1, 1);
        f.Memo.SetColorLine(0, 0, 9, 9);
        f.Memo.SetNextUndoClass();
        f.Memo.OnUndoButton();
        f.Memo.OnRedoButton();
        f.Memo.OnSaveFileNo(3);
        f.Memo.SetBuffer();
        foreach (var b in new[] { 0, 1, 2, 5, 6, 7, 8, 3, 4 }) f.Memo.OnButtonPush(b);
        f.Scene.Answer = 0;
        f.World.RunFrames(3);
        // Even after a yes, no room copy may be left pending on a pad without pages.
        Assert.Equal(0, f.Memo.m_renderMemo);
    }
}
