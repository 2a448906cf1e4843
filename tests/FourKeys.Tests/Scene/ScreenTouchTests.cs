/*
 * Checks how window pixels become design coordinates on the 540 x 960 area, and how fingers and
 * the mouse are reported as touches. Host builds a world with one fitted camera; the tests then
 * queue pointer events, run a frame and ask BrioTouch, which answers through static state. An
 * event or a new window size has no effect until a frame has run.
 */
using System.Numerics;
using Engine;
using FourKeys.Tests.State;

namespace FourKeys.Tests.Spine;

[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class ScreenTouchTests
{
    /// <summary>
    /// Makes a world of w x h pixels whose camera is fitted to the design area. Tests call it even
    /// when they ignore the result, because the BrioTouch conversions depend on the static camera
    /// state it sets up.
    /// </summary>
    static (World, Camera) Host(int w, int h)
    {
        // The static would otherwise still hold the camera of an earlier test.
        CameraAwake.m_mainCamera = null;
        var world = new World(null) { ScreenWidth = w, ScreenHeight = h };
        var go = new GameObject("MainSceneCamera");
        var cam = go.AddComponent<Camera>();
        go.AddComponent<CameraAwake>();
        world.CreateScene("Host").AddRoot(go);
        CameraAwake.SetScreenSize(540, 960);
        return (world, cam);
    }

    /// <summary>
    /// For 1080 x 2340 the aspect 0.4615 over the design's 0.5625 gives scale 0.8205, and 480 /
    /// 0.8205 = 585. The view is then 1170 high, 210 more than the design, so the lowest pixel lies
    /// at -105. For 1600 x 2000 the height stays 960 and the width becomes 768; pixel 800 is at
    /// 384, less half the extra 228, which gives 270.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.0, 480.0, 540f, 960f, 270f, 480f)]      // same shape as the design
    [InlineData(1080, 2340, 0.82051, 585.0, 0f, 0f, 0f, -105f)]        // taller: more shown above and below
    [InlineData(1600, 2000, 1.0, 480.0, 800f, 1000f, 270f, 480f)]     // wider: x loses half the extra width
    [InlineData(540, 960, 1.0, 480.0, 0f, 0f, 0f, 0f)]
    public void FittingKeepsTheWholeDesignAreaInView(int w, int h, double scale, double ortho, float px, float py, float dx, float dy)
    {
        var (world, cam) = Host(w, h);
        Assert.Equal(scale, BrioTouch.m_cameraDeviceScale, 3);
        Assert.Equal(ortho, cam.orthographicSize, 0);
        world.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Move, pixel = new Vector2(px, py) });
        world.Frame(1f / 60);
        var design = BrioTouch.ChangeScreenPos(BrioTouch.GetTouchPos(-1));
        Assert.Equal(dx, design.X, 0);
        Assert.Equal(dy, design.Y, 0);
        // the visible area covers the design area
        Assert.True(cam.orthographicSize * 2 >= 960 - 0.01f);
        // Width follows from height by the aspect: 1170 * 1080 / 2340 = 540, just the design
        // width.
        Assert.True(cam.orthographicSize * 2 * w / h >= 540 - 0.01f);
    }

    [Fact]
    public void ResizingTheWindowFitsTheCameraAgain()
    {
        var (world, cam) = Host(540, 960);
        Assert.Equal(480f, cam.orthographicSize);
        world.ScreenWidth = 1080; world.ScreenHeight = 2340;
        world.Frame(1f / 60);
        // The narrower shape must widen the view to 585; the wide one after it returns to 480, as
        // the scale never exceeds 1 there.
        Assert.Equal(480f / (1080f / 2340f / 0.5625f), cam.orthographicSize, 1);
        world.ScreenWidth = 1600; world.ScreenHeight = 900;
        world.Frame(1f / 60);
        Assert.Equal(480f, cam.orthographicSize);
    }

    /// <summary>An object's world position in design coordinates (origin lower-left of the 540 x 960 area), by both of its names.</summary>
    [Theory]
    [InlineData(10, -20, 280, 460)]
    [InlineData(0, 0, 270, 480)]
    [InlineData(-270, -480, 0, 0)]
    [InlineData(270, 480, 540, 960)]
    public void ObjectPositionInDesignCoordinates(float x, float y, float designX, float designY)
    {
        Host(540, 960);
        var go = new GameObject("x") { LocalPosition = new Vector2(x, y) };
        // The origin moves from the centre to the lower left, so half the design size is added:
        // (10, -20) becomes (280, 460).
        Assert.Equal(new Vector2(designX, designY), BrioTouch.ChangeGamePos(go));
        Assert.Equal(new Vector2(designX, designY), BrioTouch.ChageGamePos(go));
    }

    /// <summary>
    /// For a touch the finger's id travels in the button field, and isTouch tells it from a mouse
    /// button.
    /// </summary>
    static PointerEvent Finger(PointerEvent.Kind k, int id) => new() { kind = k, button = id, isTouch = true, pixel = new Vector2(100, 100) };

    /// <summary>
    /// Without an argument IsTouch is true only in the frame a finger lands, even if another is
    /// already resting; with an id it stays true as long as that finger is down.
    /// </summary>
    [Fact]
    public void NewTouchIsOnlyTheFrameAFingerLands()
    {
        var (world, _) = Host(540, 960);
        world.Input.Enqueue(Finger(PointerEvent.Kind.Down, 0));
        world.Frame(1f / 60);
        Assert.True(BrioTouch.IsTouch());
        world.Frame(1f / 60);
        Assert.False(BrioTouch.IsTouch());           // one finger resting
        Assert.True(BrioTouch.IsTouch(0));
        world.Input.Enqueue(Finger(PointerEvent.Kind.Down, 1));
        world.Frame(1f / 60);
        Assert.True(BrioTouch.IsTouch());            // the second finger lands
        world.Frame(1f / 60);
        Assert.False(BrioTouch.IsTouch());           // two fingers, neither new
        world.Input.Enqueue(Finger(PointerEvent.Kind.Up, 0));
        world.Frame(1f / 60);
        Assert.False(BrioTouch.IsTouch(0));
        Assert.False(BrioTouch.IsTouch(7));          // no such finger
    }

    [Fact]
    public void MousePressCountsWhenNoFingerIsDown()
    {
        var (world, _) = Host(540, 960);
        world.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = new Vector2(5, 5) });
        world.Frame(1f / 60);
        Assert.True(BrioTouch.IsTouch());
        // The mouse is asked for with negative ids: -1 answers for button 0, and -2 is untouched
        // by this press.
        Assert.True(BrioTouch.IsTouch(-1));
        Assert.False(BrioTouch.IsTouch(-2));
    }
}
