using Engine;

namespace FourKeys.Tests.Memo;

public class MemoDrawTests
{
    /// <summary>(pen size, centre x, centre y, painted x from, x to, y from, y to; inclusive, -1 for nothing) on a 64 × 48 page.</summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 3, 0, 3)]            // only the quarter inside the page
    [InlineData(0, 10, 10, 8, 11, 8, 11)]         // 4: two before the centre, the centre and one after
    [InlineData(1, 10, 10, 6, 13, 6, 13)]
    [InlineData(2, 10, 10, 2, 17, 2, 17)]
    [InlineData(2, 63, 47, 55, 63, 39, 47)]       // upper right corner clipped
    [InlineData(0, -1, -1, 0, 0, 0, 0)]           // one pixel reaches in
    [InlineData(0, -2, 5, -1, -1, -1, -1)]        // just outside: nothing
    [InlineData(2, 200, -300, -1, -1, -1, -1)]
    [InlineData(2, int.MaxValue, int.MinValue, -1, -1, -1, -1)]
    public void DotIsTheClippedPenSquare(int pen, int cx, int cy, int x0, int x1, int y0, int y1)
    {
        var f = new MemoFixture();
        f.Memo.m_setDot = pen;
        f.Memo.SetColorDot(cx, cy);
        var want = new HashSet<(int, int)>();
        if (x0 >= 0)
            for (int y = y0; y <= y1; y++) for (int x = x0; x <= x1; x++) want.Add((x, y));
        Assert.Equal(want, f.Painted());
        Assert.All(f.Painted(), p => Assert.Equal<Color32>(Color.black, f.Px(p.Item1, p.Item2)));
    }

    public static TheoryData<string, int[], int[]> LineCases => new()
    {
        // name, (sx, sy, ex, ey), the dot centres x0, y0, x1, y1, ...
        { "right along x", new[] { 10, 10, 13, 10 }, new[] { 11, 10, 12, 10, 13, 10 } },
        { "left along x: the same dots", new[] { 13, 10, 10, 10 }, new[] { 11, 10, 12, 10, 13, 10 } },
        { "steep: ten dots up y", new[] { 0, 0, 3, 10 }, new[] { 0, 1, 0, 2, 0, 3, 1, 4, 1, 5, 1, 6, 2, 7, 2, 8, 2, 9, 3, 10 } },
        { "steep, from the top end", new[] { 3, 10, 0, 0 }, new[] { 0, 1, 0, 2, 0, 3, 1, 4, 1, 5, 1, 6, 2, 7, 2, 8, 2, 9, 3, 10 } },
        { "diagonal counts as along x", new[] { 20, 30, 23, 27 }, new[] { 21, 29, 22, 28, 23, 27 } },
        { "falling: division truncates toward zero", new[] { 10, 10, 13, 8 }, new[] { 11, 10, 12, 9, 13, 8 } },
        { "down y", new[] { 40, 20, 40, 17 }, new[] { 40, 20, 40, 19, 40, 18 } },
        { "one step", new[] { 5, 5, 6, 5 }, new[] { 6, 5 } },
        { "no length: nothing", new[] { 7, 7, 7, 7 }, new int[0] },
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void LineSteppingRule(string name, int[] ends, int[] centres)
    {
        _ = name;
        var f = new MemoFixture();
        f.Memo.SetColorLine(ends[0], ends[1], ends[2], ends[3]);
        var pts = new (int, int)[centres.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = (centres[2 * i], centres[2 * i + 1]);
        Assert.Equal(f.Squares(4, pts), f.Painted());
    }

    [Fact]
    public void PagesGetPixelsOfTheirOwnOnlyWhenWritten()
    {
        var f = new MemoFixture(16, 16);
        Assert.All(Enumerable.Range(0, FourKeys.Memo.MEMO_MAX), n => Assert.False(f.Memo.HasOwnPixels(n)));
        Assert.Equal(MemoFile.PageToBytes(f.Memo.m_initBuffer), f.Memo.GetBufferBytes(3));   // a blank page reads as the blank picture
        Assert.False(f.Memo.SetBufferBytes(2, new byte[10]));                                // a short file gives it none
        Assert.False(f.Memo.HasOwnPixels(2));
        f.Tap(3, 3);
        Assert.True(f.Memo.HasOwnPixels(0));
        Assert.False(f.Memo.HasOwnPixels(1));
        Assert.NotEqual(f.Memo.m_initBuffer[3 * 16 + 3], f.Px(3, 3));                         // the blank picture itself was not drawn on
    }

    [Fact]
    public void LineRunningOffThePagePaintsOnlyTheInside()
    {
        var f = new MemoFixture();
        f.Memo.m_setDot = 2;
        f.Memo.SetColorLine(-100, 20, 200, 20);
        var want = new HashSet<(int, int)>();
        for (int y = 12; y < 28; y++) for (int x = 0; x < f.W; x++) want.Add((x, y));
        Assert.Equal(want, f.Painted());
    }

    [Fact]
    public void APressAndDragThroughTheInputPathPaintsEverySampleOfAFrame()
    {
        var f = new MemoFixture();
        f.Mouse(PointerEvent.Kind.Down, 10, 10);
        f.World.RunFrames(1);
        // three moves inside one frame make an L: the corner must be painted, not cut
        f.Mouse(PointerEvent.Kind.Move, 30, 10);
        f.Mouse(PointerEvent.Kind.Move, 30, 30);
        f.Mouse(PointerEvent.Kind.Move, 10, 30);
        f.World.RunFrames(1);
        Assert.True(f.Memo.m_touchFlag);
        f.Mouse(PointerEvent.Kind.Up, 10, 30);
        f.World.RunFrames(1);
        Assert.False(f.Memo.m_touchFlag);

        var want = f.Squares(4, (10, 10));
        for (int x = 11; x <= 30; x++) want.UnionWith(f.Squares(4, (x, 10)));
        for (int y = 11; y <= 30; y++) want.UnionWith(f.Squares(4, (30, y)));
        // leftwards the stepping starts from the left end, which gets no dot of its own
        for (int x = 11; x <= 30; x++) want.UnionWith(f.Squares(4, (x, 30)));
        var got = f.Painted();
        Assert.True(want.SetEquals(got), "extra " + string.Join(" ", got.Except(want)) + " missing " + string.Join(" ", want.Except(got)));
        // the texture shown is the page
        Assert.Equal((Color32)Color.black, f.Memo.m_drawTexture.GetPixel(30, 10));
        Assert.Equal((Color32)MemoFixture.Blank, f.Memo.m_drawTexture.GetPixel(20, 20));
    }

    [Fact]
    public void MovesBeforeThePressInTheSameFrameDoNotDraw()
    {
        var f = new MemoFixture();
        f.Mouse(PointerEvent.Kind.Move, 50, 40);
        f.Mouse(PointerEvent.Kind.Down, 10, 10);
        f.World.RunFrames(1);
        f.Mouse(PointerEvent.Kind.Up, 10, 10);
        f.World.RunFrames(2);
        Assert.Equal(f.Squares(4, (10, 10)), f.Painted());
    }

    [Theory]
    [InlineData(1)]   // secondary button (pointer -2)
    [InlineData(2)]   // middle button (pointer -3)
    public void OtherMouseButtonsDoNotDraw(int button)
    {
        var f = new MemoFixture();
        f.Mouse(PointerEvent.Kind.Down, 10, 10, button);
        f.World.RunFrames(1);
        f.Mouse(PointerEvent.Kind.Move, 20, 20, button);
        f.Mouse(PointerEvent.Kind.Up, 20, 20, button);
        f.World.RunFrames(2);
        Assert.Empty(f.Painted());
        Assert.Equal(0, f.Memo.m_undoNum);
    }

    [Fact]
    public void ATouchStrokeFollowsItsFinger()
    {
        var f = new MemoFixture();
        void T(PointerEvent.Kind k, int id, int x, int y) => f.World.Input.Enqueue(new PointerEvent { kind = k, button = id, isTouch = true, pixel = f.ScreenOf(x, y) });
        T(PointerEvent.Kind.Down, 3, 5, 5);
        f.World.RunFrames(1);
        T(PointerEvent.Kind.Move, 3, 9, 5);
        f.World.RunFrames(1);
        T(PointerEvent.Kind.Up, 3, 9, 5);
        f.World.RunFrames(2);
        Assert.Equal(f.Squares(4, (5, 5), (6, 5), (7, 5), (8, 5), (9, 5)), f.Painted());
        Assert.False(f.Memo.m_touchFlag);
    }

    [Fact]
    public void PixelOfAPositionCountsFromTheSurfaceCentre()
    {
        var f = new MemoFixture(64, 48);
        // the surface's centre (design 270, 520) is page pixel (32, 24)
        Assert.Equal(new System.Numerics.Vector2(32, 24), f.Memo.ChangeImagePos(new(270, 520)));
        Assert.Equal(new System.Numerics.Vector2(0, 0), f.Memo.ChangeImagePos(new(238, 496)));
        // truncation toward zero of world positions
        Assert.Equal(new System.Numerics.Vector2(5, 0), f.Memo.WorldToPixel(f.WorldOf(5.6f, -0.7f)));
    }
}
