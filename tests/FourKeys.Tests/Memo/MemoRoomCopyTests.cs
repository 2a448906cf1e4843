using System.Numerics;
using Engine;

namespace FourKeys.Tests.Memo;

public class MemoRoomCopyTests
{
    sealed class Fill : Component, IDrawable
    {
        public Color color;
        public void Draw(DrawContext ctx) => ctx.FillRect(gameObject.LocalRect, color);
    }

    // whole 8-bit values, so the trip through the render target keeps them exactly
    static readonly Color32 Sky = new Color32(51, 102, 255, 255), Floor = new Color32(153, 77, 26, 255), Other = new(0, 255, 0, 255);

    /// <summary>
    /// A room container whose second room (shown) is a 64 × 32 view: sky over its upper half, floor
    /// under it; the first room (hidden) is green. The pad's page is 64 × 72, so the room fits the
    /// 64 × 32 render target pixel for pixel unless a render size is given.
    /// </summary>
    static MemoFixture Make(Vector2 renderSize = default, int w = 64, int h = 72)
    {
        return new MemoFixture(w, h, setUp: (m, root, scene) =>
        {
            var quiz = new GameObject("QuizData") { Size = new(540, 960) };
            var hidden = new GameObject("Room1") { Size = new(64, 32), LocalPosition = new(0, 300) };
            hidden.SetParent(quiz);
            hidden.AddComponent<Fill>().color = Other;
            hidden.SetActive(false);
            var room = new GameObject("Room2") { Size = new(64, 32), LocalPosition = new(0, 300) };
            room.SetParent(quiz);
            var sky = new GameObject("Sky") { Size = new(64, 16), LocalPosition = new(0, 8) };
            sky.SetParent(room); sky.AddComponent<Fill>().color = Sky;
            var floor = new GameObject("Floor") { Size = new(64, 16), LocalPosition = new(0, -8) };
            floor.SetParent(room); floor.AddComponent<Fill>().color = Floor;
            var cam = new GameObject("RenderCamera");
            cam.SetParent(root);
            cam.AddComponent<MemoRenderCamera>().m_target = quiz;
            m.m_renderCamera = cam;
            m.m_renderSize = renderSize;
            scene.AddRoot(quiz);
        });
    }

    static void Copy(MemoFixture f)
    {
        f.Memo.OnButtonPush(5);
        f.Scene.Answer = 0;
        f.World.RunFrames(1);          // yes: camera on, it draws this frame
        Assert.Equal(2, f.Memo.m_renderMemo);
        Assert.True(f.Memo.m_renderCamera.ActiveSelf);
        f.World.RunFrames(1);          // the copy
        Assert.Equal(0, f.Memo.m_renderMemo);
        Assert.False(f.Memo.m_renderCamera.ActiveSelf);
    }

    [Fact]
    public void TheRoomLandsRightSideUpAboveTheBottomFortyRows()
    {
        var f = Make();
        f.Tap(10, 10);     // below row 40: must survive
        f.Tap(30, 60);     // where the room goes: covered
        var before = (Color32[])f.Page.Clone();
        Copy(f);
        for (int y = 0; y < 72; y++)
            for (int x = 0; x < 64; x++)
            {
                var want = y < 40 ? before[y * 64 + x] : y < 56 ? Floor : Sky;
                Assert.True(want.Equals(f.Px(x, y)), $"({x},{y}) {f.Px(x, y)} want {want}");
            }
        // the texture shows the page
        Assert.Equal((Color32)Sky, f.Memo.m_drawTexture.GetPixel(5, 70));
        Assert.Equal((Color32)Floor, f.Memo.m_drawTexture.GetPixel(5, 41));
        // a copy is one change: undo brings the drawing back
        f.Memo.OnUndoButton();
        Assert.Equal(before, f.Page);
    }

    [Fact]
    public void AnsweringNoCopiesNothing()
    {
        var f = Make();
        f.Memo.OnButtonPush(5);
        f.Scene.Answer = 1;
        f.World.RunFrames(3);
        Assert.Empty(f.Painted());
        Assert.Equal(0, f.Memo.m_renderMemo);
        Assert.False(f.Memo.m_renderCamera.ActiveSelf);
    }

    [Fact]
    public void ButtonsWaitWhileACopyIsUnderWay()
    {
        var f = Make();
        f.Memo.OnButtonPush(5);
        f.Scene.Answer = 0;
        f.World.RunFrames(1);
        f.Scene.Calls.Clear();
        f.Memo.OnButtonPush(2);
        f.Memo.OnButtonPush(0);
        Assert.Empty(f.Scene.Calls);
        Assert.Equal(0, f.Memo.m_phase);
    }

    /// <summary>(render target width, height): larger than the page or of another shape, the copy is cut to the page.</summary>
    [Theory]
    [InlineData(200, 300)]
    [InlineData(64, 100)]
    [InlineData(10, 5)]
    [InlineData(1, 1)]
    public void RenderTargetsOfAnySizeStayInsideThePage(int rw, int rh)
    {
        var f = Make(new Vector2(rw, rh));
        f.Tap(5, 5);
        var before = (Color32[])f.Page.Clone();
        Copy(f);
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 64; x++) Assert.Equal(before[y * 64 + x], f.Px(x, y));
        // above row 40 the copied part differs from the blank page, the rest of the row stays blank
        Assert.NotEqual<Color32>(MemoFixture.Blank, f.Px(0, 40));
        if (rw < 64) Assert.Equal(((Color32)MemoFixture.Blank).r, f.Px(rw, 40).r);
    }

    [Fact]
    public void APageNoTallerThanFortyRowsTakesNoCopy()
    {
        var f = Make(default, 16, 30);
        Copy(f);
        Assert.Empty(f.Painted());
    }
}
