/*
 * Sends pointer events through a World and checks which button, tap area or scroll view reacts.
 * Box and AddButton build the objects, Px turns world positions into screen pixels, and events
 * queued on w.Input take effect when a frame runs. Clicks are seen through a log of object names,
 * through counters, or through UiTestHandler when a binding calls it. RaycastAll takes world
 * positions, while pointer events and IsTappableAt take pixels.
 */
using System.Numerics;
using Engine;

namespace FourKeys.Tests.Engine;

/// <summary>Receives content-bound clicks in the tests.</summary>
public sealed class UiTestHandler : Component
{
    /// <summary>
    /// Keeps the arguments in call order, so tests can check both which handlers ran and when.
    /// Bindings name this class and OnClick as text, so a rename must be made in those strings too.
    /// </summary>
    public readonly List<int> Clicks = new();
    public void OnClick(int n) => Clicks.Add(n);
}

public class UiEventTests
{
    // No camera: the 540 × 960 design area maps 1:1 onto a 540 × 960 screen, world origin at its centre.
    static Vector2 Px(float x, float y) => new(x + 270, y + 480);

    static (World, Scene) NewWorld()
    {
        var w = new World(null);
        return (w, w.CreateScene("t"));
    }

    /// <summary>
    /// The position is relative to the parent, and boxes are centred on it. With a parent the scene
    /// is ignored; without one a scene is required, and the ! only quiets the compiler.
    /// </summary>
    static GameObject Box(string name, Vector2 pos, Vector2 size, GameObject parent = null, Scene scene = null)
    {
        var go = new GameObject(name) { LocalPosition = pos, Size = size };
        if (parent != null) go.SetParent(parent); else scene!.AddRoot(go);
        return go;
    }

    /// <summary>
    /// The image is what a pointer hits and the button is what answers. A click adds the object's
    /// name to the log.
    /// </summary>
    static Button AddButton(GameObject go, List<string> log)
    {
        go.AddComponent<Image>().raycastTarget = true;
        var b = go.AddComponent<Button>();
        b.Clicked += () => log.Add(go.Name);
        return b;
    }

    /// <summary>
    /// Takes world coordinates. Press and release go in separate frames, and both have been
    /// processed when this returns.
    /// </summary>
    static void Tap(World w, float x, float y)
    {
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = Px(x, y) });
        w.Frame(1f / 60);
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = Px(x, y) });
        w.Frame(1f / 60);
    }

    [Theory]
    [InlineData(0, 0, "B")]   // same sort order: the later sibling draws on top
    [InlineData(5, 0, "A")]   // a higher sort order wins even as the earlier root
    [InlineData(0, 5, "B")]
    public void TopmostHitInDrawOrderGetsTheClick(int sortA, int sortB, string expected)
    {
        var (w, s) = NewWorld();
        var log = new List<string>();
        AddButton(Box("A", Vector2.Zero, new(200, 200), scene: s), log).gameObject.SortOrder = sortA;
        AddButton(Box("B", new(50, 0), new(200, 200), scene: s), log).gameObject.SortOrder = sortB;
        // A spans x −100 to 100 and B −50 to 150, so a tap at x = 20 lies on both and only the
        // drawing order decides.
        Tap(w, 20, 0);
        Assert.Equal(new[] { expected }, log);
        // Hits are listed topmost first, so the first entry must be the object that got the click.
        Assert.Equal(expected, w.EventSystem.RaycastAll(new(20, 0))[0].Name);
    }

    [Fact]
    public void ChildDrawsAboveParentAndBubblesToTheButton()
    {
        var (w, s) = NewWorld();
        var log = new List<string>();
        var parent = Box("Panel", Vector2.Zero, new(300, 300), scene: s);
        AddButton(parent, log);
        var label = Box("Label", Vector2.Zero, new(100, 40), parent);
        label.AddComponent<Text>().raycastTarget = true; // a hit with no handler of its own
        Assert.Equal(new[] { "Label", "Panel" }, w.EventSystem.RaycastAll(Vector2.Zero).Select(o => o.Name));
        // the label is not a sibling cover: it is part of the button, so the click bubbles up
        Tap(w, 0, 0);
        Assert.Equal(new[] { "Panel" }, log);
    }

    /// <summary>
    /// Each case but the first changes one thing about a full-screen image that would otherwise
    /// block, so the outcome can be put down to that one setting.
    /// </summary>
    public enum Cover { BlockingImage, ImageNotCatching, GroupNotBlocking, InactiveCover }

    [Theory]
    [InlineData(Cover.BlockingImage, false)]
    [InlineData(Cover.ImageNotCatching, true)]
    [InlineData(Cover.GroupNotBlocking, true)]
    [InlineData(Cover.InactiveCover, true)]
    public void CoverOverAButtonDecidesWhetherTheTapGetsThrough(Cover cover, bool clicks)
    {
        var (w, s) = NewWorld();
        var log = new List<string>();
        AddButton(Box("Under", Vector2.Zero, new(200, 200), scene: s), log);
        var top = Box("Cover", Vector2.Zero, new(540, 960), scene: s);
        var img = top.AddComponent<Image>();
        img.raycastTarget = true;
        img.color = Color.clear; // transparent, still catches
        switch (cover)
        {
            case Cover.ImageNotCatching: img.raycastTarget = false; break;
            // The image keeps raycastTarget on; the group's flag alone lets the tap through.
            case Cover.GroupNotBlocking: top.AddComponent<AlphaGroup>().blocksRaycasts = false; break;
            case Cover.InactiveCover: top.SetActive(false); break;
        }
        Tap(w, 0, 0);
        Assert.Equal(clicks, log.Count == 1);
    }

    [Fact]
    public void NonInteractableGroupStopsClicksInsideIt()
    {
        var (w, s) = NewWorld();
        var log = new List<string>();
        var panel = Box("Panel", Vector2.Zero, new(300, 300), scene: s);
        var group = panel.AddComponent<AlphaGroup>();
        // The flag sits on the panel but must reach the button inside it. The same tap is repeated
        // after the flag is switched back, so nothing else can explain the missing click.
        group.interactable = false;
        AddButton(Box("Inner", Vector2.Zero, new(100, 100), panel), log);
        Tap(w, 0, 0);
        Assert.Empty(log);
        group.interactable = true;
        Tap(w, 0, 0);
        Assert.Single(log);
    }

    [Fact]
    public void InactiveAndDisabledObjectsAreNotHit()
    {
        var (w, s) = NewWorld();
        var log = new List<string>();
        var a = Box("A", Vector2.Zero, new(100, 100), scene: s);
        AddButton(a, log);
        var parent = Box("P", Vector2.Zero, new(100, 100), scene: s);
        AddButton(Box("B", Vector2.Zero, new(100, 100), parent), log);
        // B itself stays active and would lie above A as the later root; its inactive parent alone
        // takes it out of the hits.
        parent.SetActive(false);
        Assert.Equal(new[] { "A" }, w.EventSystem.RaycastAll(Vector2.Zero).Select(o => o.Name));
        // The object and its button stay active, but without an enabled image there is nothing
        // left to hit.
        a.GetComponent<Image>().enabled = false;
        Assert.Empty(w.EventSystem.RaycastAll(Vector2.Zero));
        Tap(w, 0, 0);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(4f, true)]    // a shaky finger still taps
    [InlineData(30f, false)]  // past the threshold: a drag, no click
    public void MovingWhilePressedCancelsTheClickPastTheThreshold(float distance, bool clicks)
    {
        var (w, s) = NewWorld();
        var log = new List<string>();
        AddButton(Box("A", Vector2.Zero, new(200, 200), scene: s), log);
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = Px(0, 0) });
        w.Frame(1f / 60);
        // Even 30 units leave the pointer on the button, which reaches 100 to each side. So the
        // distance moved cancels the click, not leaving the button, and coming back before the
        // release does not restore it.
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Move, button = 0, pixel = Px(distance, 0) });
        w.Frame(1f / 60);
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Move, button = 0, pixel = Px(0, 0) }); // back over the button
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = Px(0, 0) });
        w.Frame(1f / 60);
        Assert.Equal(clicks, log.Count == 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuickTapInsideOneFrameStillClicks(bool touch)
    {
        var (w, s) = NewWorld();
        var log = new List<string>();
        AddButton(Box("A", Vector2.Zero, new(200, 200), scene: s), log);
        // Both events are queued before any frame runs, so a press must not be lost because its
        // release is already waiting. The touch case uses pointer number 3 in place of mouse
        // button 0.
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = touch ? 3 : 0, isTouch = touch, pixel = Px(10, 10) });
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = touch ? 3 : 0, isTouch = touch, pixel = Px(10, 10) });
        // The second frame leaves time for a release that is handled one frame after its press.
        w.RunFrames(2);
        Assert.Equal(new[] { "A" }, log);
    }

    [Fact]
    public void ReleaseOutsideThePressedButtonDoesNotClick()
    {
        var (w, s) = NewWorld();
        var log = new List<string>();
        // A spans x −150 to −50 and B 50 to 150, with empty space between them.
        AddButton(Box("A", new(-100, 0), new(100, 100), scene: s), log);
        AddButton(Box("B", new(100, 0), new(100, 100), scene: s), log);
        var pressed = 0; var released = 0;
        var a = w.Find("A").GetComponent<Button>();
        a.Pressed += () => pressed++; a.Released += () => released++;
        // two touches far apart: each press keeps its own button (the threshold is per pointer)
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 1, isTouch = true, pixel = Px(-100, 0) });
        w.Frame(1f / 60);
        Assert.Equal(1, pressed);
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 1), a.GetComponent<Image>().StateTint);
        // Finger 1 lets go 5 units away, still on A, and that makes the one click. Finger 2
        // presses A in the same frame, after that release, and must be tracked on its own.
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 1, isTouch = true, pixel = Px(-100 + 5, 0) });
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 2, isTouch = true, pixel = Px(-100, 0) });
        w.Frame(1f / 60);
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 2, isTouch = true, pixel = Px(100, 0) }); // jumped onto B
        w.Frame(1f / 60);
        Assert.Equal(new[] { "A" }, log);
        // Released fires for both fingers, also for the one let go over B. It ends a press,
        // whether or not a click comes of it, so the pressed tint is cleared too.
        Assert.Equal(2, released);
        Assert.Equal(Color.white, a.GetComponent<Image>().StateTint);
    }

    [Fact]
    public void DragOnAButtonInsideAScrollViewScrollsInsteadOfClicking()
    {
        var (w, s) = NewWorld();
        var log = new List<string>();
        var view = Box("View", Vector2.Zero, new(300, 400), scene: s);
        var sv = view.AddComponent<ScrollView>();
        // The view covers y −200 to 200. Content 1000 high centred at −300 has its top at 200;
        // centred at 300 it has its bottom at −200. Those are the two ends of the 600 units of
        // travel, normalizedPosition.Y 1 and 0.
        var content = Box("Content", new(0, -300), new(300, 1000), view); // top edge at the view's top
        sv.content = content;
        AddButton(Box("Item", new(0, 400), new(300, 80), content), log);
        Assert.Equal(1f, sv.normalizedPosition.Y, 3);

        // Item sits at −300 + 400 = 100, so this press lands on the middle of the button and the
        // drag has to be taken over from it.
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = Px(0, 100) });
        w.Frame(1f / 60);
        for (int i = 1; i <= 5; i++)
        {
            w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Move, button = 0, pixel = Px(0, 100 + i * 20) });
            w.Frame(1f / 60);
        }
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = Px(0, 200) });
        w.Frame(1f / 60);
        Assert.Empty(log);
        // Five moves of 20 drag the content up by 100, from −300 to −200. The check asks for the
        // whole distance, so movement used up in passing the drag threshold must not be lost.
        Assert.True(content.LocalPosition.Y >= -200f, $"content at {content.LocalPosition.Y}");
        Assert.True(sv.normalizedPosition.Y < 1f);

        // dragging far past the end clamps at the bottom
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = Px(0, -150) });
        w.Frame(1f / 60);
        // The pointer goes far beyond the screen, well over the remaining travel, so only clamping
        // can stop the content at its end.
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Move, button = 0, pixel = Px(0, 2000) });
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = Px(0, 2000) });
        // Thirty frames let any movement left after the release come to rest before the exact
        // position is checked.
        w.RunFrames(30);
        Assert.Equal(0f, sv.normalizedPosition.Y, 3);
        Assert.Equal(300f, content.LocalPosition.Y, 2);

        // the wheel scrolls back up; content outside the clip cannot be tapped
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Wheel, pixel = Px(0, 0), wheel = 100 });
        w.Frame(1f / 60);
        Assert.Equal(1f, sv.normalizedPosition.Y, 3);
        // At the bottom Item is at 300 + 400 = 700, far above the view's top at 200. The probe at
        // y = 100 is where it stood at the start.
        sv.normalizedPosition = new Vector2(0, 0);
        Assert.DoesNotContain(w.EventSystem.RaycastAll(new(0, 100)), o => o.Name == "Item"); // item scrolled off the top
    }

    [Fact]
    public void ContentBoundButtonAndTapAreaCallTheirHandlers()
    {
        var dir = Directory.CreateTempSubdirectory("fk-ui-");
        try
        {
            // Indentation nests objects and a leading + adds a component to the object above it.
            // The file name without its extension is what LoadSceneAsync is given.
            File.WriteAllText(Path.Combine(dir.FullName, "ui_test.scene"),
                "Root size=540,960\n" +
                "  +UiTestHandler\n" +
                "  Ok pos=0,100 size=200,80\n" +
                "    +Image color=#ff0000 raycastTarget=true\n" +
                "    +Button onClick=UiTestHandler.OnClick(7)\n" +
                "  Spot pos=0,-100 size=100,100\n" +
                "    +TapArea onClick=UiTestHandler.OnClick(2)\n");
            var w = new World(dir.FullName);
            var seen = new List<string>();
            // Reports the object and the binding as text for each handler called, which the test
            // compares with the calls the handler itself recorded.
            w.EventSystem.HandlerInvoked += (go, b) => seen.Add($"{go.Name}:{b}");
            var op = w.LoadSceneAsync("ui_test");
            // The load must be finished, without failure, after this one frame; the taps below
            // need its objects.
            w.Frame(1f / 60);
            Assert.True(op.isDone && !op.Failed);
            // Ok covers y 60 to 140 and Spot −150 to −50. Spot has no image, so its TapArea must
            // take the hit by itself.
            Tap(w, 0, 100);
            Tap(w, 0, -100);
            Tap(w, 200, 300); // nothing there but the root, which has no raycast target
            Assert.Equal(new[] { 7, 2 }, w.FindComponent<UiTestHandler>().Clicks);
            Assert.Equal(new[] { "Ok:UiTestHandler.OnClick(7)", "Spot:UiTestHandler.OnClick(2)" }, seen);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_held_lock_button_darkens_until_let_go_and_a_key_taps_only_a_button_a_tap_could_reach()
    {
        var (w, s) = NewWorld();
        var key = Box("Key", new(-100, 0), new(80, 200), scene: s);
        var img = key.AddComponent<Image>();
        var area = key.AddComponent<TapArea>();
        // With this on, holding the area tints the image on the same object with pressedColor.
        area.pressedLook = true;
        int taps = 0;
        area.Clicked += () => taps++;
        var log = new List<string>();
        // This button still has its image and can be hit, but must not count as tappable.
        AddButton(Box("Off", new(100, 0), new(80, 80), scene: s), log).interactable = false;

        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = Px(-100, 0) });
        w.Frame(1f / 60);
        Assert.Equal(area.pressedColor, img.StateTint);
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = Px(-100, 0) });
        w.Frame(1f / 60);
        w.Frame(1f / 60);
        // The tint must be back to white and the click counted once, two frames after the release.
        Assert.Equal(Color.white, img.StateTint);
        Assert.Equal(1, taps);

        // the hand: over the hotspot, not over a button that cannot be pressed, nor over nothing
        Assert.True(w.EventSystem.IsTappableAt(Px(-100, 0)));
        Assert.False(w.EventSystem.IsTappableAt(Px(100, 0)));
        Assert.False(w.EventSystem.IsTappableAt(Px(0, 300)));

        // a key taps it like a finger; with a window over it, neither a finger nor a key reaches it
        area.onClick = Binding.Parse("UiTestHandler.OnClick(3)", key);
        // The handler sits on the same object that was passed to Binding.Parse, and it is in place
        // before the first TapBound call needs it.
        key.AddComponent<UiTestHandler>();
        // TapBound finds its target by method name and argument, both as text, and returns whether
        // a tap went through. It also raises Clicked, so the count goes from 1 to 2.
        Assert.True(w.EventSystem.TapBound("UiTestHandler.OnClick", "3"));
        Assert.Equal(2, taps);
        // A later root over the whole screen, so it lies on top of the key. It has no button of
        // its own; being hit first is enough to block both ways in, and the count stays at 2.
        var cover = Box("Window", Vector2.Zero, new(540, 960), scene: s);
        cover.AddComponent<Image>().raycastTarget = true;
        Assert.False(w.EventSystem.TapBound("UiTestHandler.OnClick", "3"));
        Assert.False(w.EventSystem.IsTappableAt(Px(-100, 0)));
        Assert.Equal(2, taps);
    }
}
