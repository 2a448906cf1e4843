using Engine;
using FourKeys.Tests.State;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Spine;

/// <summary>
/// The focus ring over every kind of view: where the first press puts it and where Tab and the
/// directions move it, and that it never rests on anything hidden or blocked.
/// </summary>
[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class FocusTests
{
    /// <summary>A target in the words of the cases: its handler and argument.</summary>
    internal static string Name(GameObject go)
    {
        if (go == null) return "none";
        foreach (var c in go.Components)
        {
            var b = c switch { Button bt => bt.onClick, TapArea t => t.onClick, WarpButton w => w.onClick, _ => null };
            if (b != null) return b.HasArg ? $"{b.Method}({b.Arg})" : b.Method;
        }
        return go.Name;
    }

    /// <summary>Presses a key ("tab", "shift+tab", "up") or a pad button ("pad:down", "pad:a").</summary>
    static void Press(GameHarness h, string what)
    {
        if (what.StartsWith("pad:"))
        {
            Assert.True(PadNames.TryParse(what[4..], out var b));
            h.World.Input.Enqueue(new PadEvent { button = b, down = true });
            h.Frame();
            h.World.Input.Enqueue(new PadEvent { button = b, down = false });
        }
        else
        {
            Assert.True(KeyPress.TryParse(what, out var k), what);
            h.World.Input.Enqueue(k);
        }
        h.Frames(3);
    }

    [Theory]
    // view            room  presses                              ring on
    [InlineData("room", 1, "tab", "MenuButtonClick")]                       // the first press shows the ring on the first target
    [InlineData("room", 1, "tab tab", "MemoButtonClick")]
    [InlineData("room", 1, "shift+tab shift+tab", "OnListClick(0)")]       // backwards round from the first: the bar's item
    [InlineData("room", 1, "up", "MenuButtonClick")]
    [InlineData("room", 1, "tab pad:down", "OnClick(0)")]                  // from the top bar down into the room
    [InlineData("room", 1, "tab pad:down pad:down", "OnLRButtonClick(true)")]
    [InlineData("room", 1, "tab pad:down pad:down pad:right", "OnClick(0)")]   // the left arrow lies beside the cabinet
    [InlineData("room", 1, "tab pad:down pad:right", "OnClick(1)")]
    [InlineData("room", 1, "pad:up pad:right pad:right", "OnWarpButton")]
    [InlineData("room", 15, "tab tab tab tab tab tab tab tab", "OnBackButtonClick")]
    [InlineData("room", 15, "up down down", "OnClick(2)")]                   // in a close-up the arrows move the ring
    [InlineData("room", 15, "up down down down", "OnBackButtonClick")]
    [InlineData("room", 18, "tab tab tab tab tab", "OnClick(0)")]            // a lock's dials, left to right
    [InlineData("room", 18, "tab tab tab tab tab pad:right pad:right", "OnClick(2)")]
    [InlineData("room", 18, "tab tab tab tab tab pad:left", "OnClick(0)")]   // nothing that way: the ring stays
    [InlineData("close-up", 1, "tab tab tab tab", "CloseDetailWindow(true)")]
    [InlineData("menu", 1, "tab", "OnClick(0)")]
    [InlineData("menu", 1, "tab pad:down", "OnLevel(1)")]                   // the close button, then the music level beneath it
    [InlineData("menu", 1, "tab pad:down pad:left", "OnLevel(0)")]
    [InlineData("menu", 1, "tab pad:down pad:down", "OnLevel(3)")]
    [InlineData("memo", 1, "tab", "OnButtonPush(4)")]
    [InlineData("memo", 1, "tab tab", "OnButtonPush(0)")]
    [InlineData("travel", 1, "tab", "OnWarpOffButton")]
    [InlineData("travel", 1, "tab tab", "OnWarp(1)")]
    [InlineData("travel", 1, "tab tab pad:right", "OnWarp(3)")]
    [InlineData("answers+menu", 1, "tab", "OnAnswerBack")]
    [InlineData("answers+menu", 1, "tab tab tab", "OnTagClikc(1)")]
    [InlineData("yes/no+memo", 1, "tab", "OnClickButton0")]                 // a window's "Yes" first
    [InlineData("yes/no+memo", 1, "tab pad:right", "OnClickButton1")]
    [InlineData("yes/no+memo", 1, "tab tab tab", "OnClickButton0")]         // Tab goes round inside the window only
    [InlineData("tap block", 1, "tab tab", "none")]                         // nothing takes a tap: no ring
    public void The_ring_lands_where_the_case_says(string open, int room, string presses, string expected)
    {
        using var h = new GameHarness(KeyTests.Record(room));
        var g = KeyTests.Continue(h);
        KeyTests.OpenView(h, g, open);
        foreach (var p in presses.Split(' ')) Press(h, p);
        var ev = h.World.EventSystem;
        Assert.Equal(expected, ev.FocusVisible ? Name(ev.Focused) : "none");
    }

    [Theory]
    [InlineData("room", 1)]
    [InlineData("room", 15)]
    [InlineData("room", 18)]
    [InlineData("menu", 1)]
    [InlineData("memo", 1)]
    [InlineData("memo chooser", 1)]
    [InlineData("travel", 1)]
    [InlineData("answers+menu", 1)]
    [InlineData("yes/no+memo", 1)]
    [InlineData("close-up", 1)]
    [InlineData("how-to-play", 1)]
    public void Tab_goes_round_every_target_once_and_none_is_hidden_or_covered(string open, int room)
    {
        using var h = new GameHarness(KeyTests.Record(room));
        var g = KeyTests.Continue(h);
        KeyTests.OpenView(h, g, open);
        var ev = h.World.EventSystem;
        var targets = ev.FocusTargets().ToList();
        Assert.NotEmpty(targets);
        var seen = new List<GameObject>();
        for (int i = 0; i <= targets.Count; i++)
        {
            Press(h, "tab");
            Assert.True(ev.FocusVisible);
            seen.Add(ev.Focused);
            var f = ev.Focused;
            // shown on screen, and the topmost thing at its centre is it (or lies in it), unless a scroll view holds it
            Assert.True(Autoplay.IsVisible(f) || f.Parent?.GetComponentInParent<ScrollView>() != null, $"{f.Path} is not visible");
            var hits = ev.RaycastAll(f.WorldMatrix.Apply(f.LocalRect.center));
            Assert.True(f.Parent?.GetComponentInParent<ScrollView>() != null || (hits.Count > 0 && (hits[0] == f || hits[0].IsDescendantOf(f))),
                $"{Name(f)} is covered by {(hits.Count > 0 ? hits[0].Path : "nothing")}");
        }
        Assert.Equal(targets.Count, seen.Take(targets.Count).Distinct().Count());
        Assert.Equal(seen[0], seen[^1]); // round again to the first
    }

    [Fact]
    public void Enter_taps_the_ring_through_the_buttons_own_handler_and_a_pointer_move_hides_the_ring()
    {
        using var h = new GameHarness(KeyTests.Record(1));
        var g = KeyTests.Continue(h);
        Press(h, "tab"); // the menu button
        Assert.Equal("MenuButtonClick", Name(h.World.EventSystem.Focused));
        h.World.Input.Enqueue(new KeyPress { key = Key.Enter });
        h.Frame();
        Assert.True(h.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO), "the menu button's sound");
        h.Frames(40);
        Assert.True(g.m_menu.IsOpen);
        Assert.True(h.World.EventSystem.FocusVisible);
        h.Move(new System.Numerics.Vector2(10, 10));
        h.Frame();
        Assert.False(h.World.EventSystem.FocusVisible);
        Assert.Equal(InputDevice.Pointer, h.World.Input.LastDevice);
    }

    [Theory]
    [InlineData("room", 15, "right-click", 1, "room")]     // a right click goes back, as Down does
    [InlineData("room", 1, "right-click", 1, "room")]      // no back arrow: nothing, and never a tap on what is under it
    [InlineData("menu", 1, "right-click", 1, "room")]      // closes what is on top
    [InlineData("room", 15, "pad:b", 1, "room")]
    [InlineData("menu", 1, "pad:b", 1, "room")]
    [InlineData("room", 1, "pad:start", 1, "menu")]
    [InlineData("menu", 1, "pad:start", 1, "room")]
    [InlineData("room", 1, "pad:rb", 3, "room")]
    [InlineData("room", 3, "pad:lb", 1, "room")]
    [InlineData("room", 1, "m", 1, "memo")]
    [InlineData("room", 1, "pad:y", 1, "memo")]
    public void Back_menu_turn_and_memo_buttons(string open, int room, string press, int roomAfter, string after)
    {
        using var h = new GameHarness(KeyTests.Record(room));
        var g = KeyTests.Continue(h);
        KeyTests.OpenView(h, g, open);
        if (press == "right-click")
        {
            var px = new System.Numerics.Vector2(270, 480);
            h.World.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 1, pixel = px });
            h.Frame();
            h.World.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 1, pixel = px });
        }
        else Press(h, press);
        h.Frames(40);
        Assert.Equal(roomAfter, g.m_quiz.GetBgNo());
        Assert.Equal(after, KeyTests.ShownView(h, g));
    }
}
