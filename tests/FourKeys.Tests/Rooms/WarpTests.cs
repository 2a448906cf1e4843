/*
 * Tests the warp panel, the list of buttons that takes the player straight to a room. Story flags
 * set before or during play decide which button groups appear when the panel opens, and the
 * content's height follows from them. The later tests queue pointer events in screen pixels and
 * run frames, so press, drag and wheel pass through the event system to the button and the scroll
 * view. All games here start in room 3, so still being there means that no warp took place.
 */
using System.Numerics;
using Engine;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Rooms;

[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class WarpTests
{
    static GameFixture Start(params FLAG_ID[] flags)
    {
        var f = new GameFixture(d =>
        {
            BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001);
            foreach (var fl in flags) BrioMain.SetBitArray(d.flag, (int)fl);
            d.bgNo = 3;
        });
        f.RunUntilPlay();
        return f;
    }

    /// <summary>
    /// Reads each group's own active switch, whereas Rooms asks what is visible in the hierarchy
    /// and so gives nothing while the panel is closed.
    /// </summary>
    static bool[] GroupsShown(GameMainScene g) => g.m_warpButtonGroup.Select(x => x.ActiveSelf).ToArray();

    /// <summary>The rooms of the warp buttons the player can see, in list order.</summary>
    static int[] Rooms(GameMainScene g) =>
        g.m_warpButtonGroup.Where(x => x.ActiveInHierarchy)
            .SelectMany(x => x.GetComponentsInChildren<WarpButton>())
            .Select(b => int.Parse(b.onClick.Arg)).ToArray();

    /// <summary>
    /// Each row gives a reason, the flags, the expected state of the five groups and the content
    /// height. The first group shows in every row. The last needs the ladder flag and does not
    /// appear on that flag alone.
    /// </summary>
    public static TheoryData<string, FLAG_ID[], bool[], float> GroupCases => new()
    {
        { "no story yet", Array.Empty<FLAG_ID>(), new[] { true, false, false, false, false }, 580 },   // 340 of rows, held at the view's height: a list that fits does not scroll
        { "first door", new[] { FLAG_ID.FLAG_ID_SCRIPT_002 }, new[] { true, true, false, false, false }, 680 },
        { "second story without the first", new[] { FLAG_ID.FLAG_ID_SCRIPT_003 }, new[] { true, false, true, false, false }, 680 },
        { "two doors", new[] { FLAG_ID.FLAG_ID_SCRIPT_002, FLAG_ID.FLAG_ID_SCRIPT_003 }, new[] { true, true, true, false, false }, 680 },
        { "third door, no ladder", new[] { FLAG_ID.FLAG_ID_SCRIPT_002, FLAG_ID.FLAG_ID_SCRIPT_003, FLAG_ID.FLAG_ID_SCRIPT_004 }, new[] { true, true, true, true, false }, 850 },
        { "ladder without the third story", new[] { FLAG_ID.FLAG_ID_BG045_SET_ITEM2 }, new[] { true, false, false, false, false }, 580 },
        { "everything", new[] { FLAG_ID.FLAG_ID_SCRIPT_002, FLAG_ID.FLAG_ID_SCRIPT_003, FLAG_ID.FLAG_ID_SCRIPT_004, FLAG_ID.FLAG_ID_BG045_SET_ITEM2 }, new[] { true, true, true, true, true }, 850 },
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void OpeningShowsTheGroupsTheStoryHasOpenedAndSizesTheList(string why, FLAG_ID[] flags, bool[] shown, float height)
    {
        using var f = Start(flags);
        Assert.False(f.Game.m_warpBG.ActiveSelf);
        // The width is read before opening, because opening may change the height of the content
        // but not its width.
        float width = f.Game.m_warpContent.Size.X;
        f.Game.OnWarpButton();
        Assert.True(f.Game.m_warpBG.ActiveSelf);
        Assert.True(shown.SequenceEqual(GroupsShown(f.Game)), why);
        Assert.Equal(new Vector2(width, height), f.Game.m_warpContent.Size);
        // every shown button lies inside the list's content, so none is cut off at the end
        float bottom = f.Game.m_warpContent.Position.Y - height;
        // The content's position is its top edge and a button's is its centre. With the top at 0
        // and a height of 580 the end is at -580, so a button 80 high may sit no lower than -540.
        // The 0.01 allows for rounding.
        foreach (var b in f.Game.m_warpContent.GetComponentsInChildren<WarpButton>())
            Assert.True(b.gameObject.Position.Y - b.gameObject.Size.Y / 2 >= bottom - 0.01f, $"{b.gameObject.Name} below the list's end");
    }

    [Fact]
    public void EntriesLeadOnlyToRoomsOpenInThatPartOfTheStory()
    {
        using var f = Start();
        f.Game.OnWarpButton();
        // Without story flags just the first group is visible, with its eight rooms.
        Assert.Equal(new[] { 1, 3, 15, 27, 4, 17, 22, 29 }, Rooms(f.Game));
        f.Game.OnWarp(15);
        Assert.Equal(15, f.Quiz.GetBgNo());
        Assert.False(f.Game.m_warpBG.ActiveSelf);

        // progress made while the panel was closed shows at the next opening
        SetFlag((int)FLAG_ID.FLAG_ID_SCRIPT_002);
        SetFlag((int)FLAG_ID.FLAG_ID_SCRIPT_003);
        SetFlag((int)FLAG_ID.FLAG_ID_SCRIPT_004);
        SetFlag((int)FLAG_ID.FLAG_ID_BG045_SET_ITEM2);
        // The groups are worked out again at each opening, so the four flags set above add twelve
        // entries behind the first eight.
        f.Game.OnWarpButton();
        Assert.Equal(new[] { 1, 3, 15, 27, 4, 17, 22, 29, 33, 36, 40, 44, 54, 55, 60, 66, 68, 69, 45, 73 }, Rooms(f.Game));

        // no warp leads into a lock room or into a room whose story would start on arrival
        int[] locks = { 5, 6, 18, 19, 20, 21, 30, 31, 32, 39, 50, 51, 56, 57, 58, 80, 81, 82, 83, 84, 85, 86, 87 };
        // All five groups are visible at this point, so the comparison covers the full list.
        Assert.Empty(Rooms(f.Game).Intersect(locks));
        f.Game.OnWarpOffButton();
        Assert.False(f.Game.m_warpBG.ActiveSelf);
    }

    // ---------- the finger on the list ----------

    static Vector2 Pixel(World w, Vector2 world) =>
        w.MainCamera != null ? w.MainCamera.WorldToScreen(world, w.ScreenWidth, w.ScreenHeight)
                             : Renderer2D.DefaultView(w.ScreenWidth, w.ScreenHeight).Apply(world);

    /// <summary>
    /// This only queues the event. Callers must run a frame before its effect can be seen.
    /// </summary>
    static void Send(GameFixture f, PointerEvent.Kind kind, Vector2 world) =>
        f.World.Input.Enqueue(new PointerEvent { kind = kind, button = 0, pixel = Pixel(f.World, world) });

    /// <summary>Presses on the object, moves the finger up by <paramref name="dy"/> in small steps, lifts it where it ended.</summary>
    static void Drag(GameFixture f, GameObject on, float dy)
    {
        // The start is read once, because the button moves along with the list and would shift the
        // finger's path if it were read again.
        var p = on.Position;
        Send(f, PointerEvent.Kind.Down, p);
        f.Frame(1f / 60);
        const int steps = 6;
        // One move per frame lets the list follow gradually: a drag of 150 becomes six steps of
        // 25.
        for (int i = 1; i <= steps; i++) { Send(f, PointerEvent.Kind.Move, p + new Vector2(0, dy * i / steps)); f.Frame(1f / 60); }
        Send(f, PointerEvent.Kind.Up, p + new Vector2(0, dy));
        f.Frame(1f / 60);
    }

    [Theory]
    [InlineData(0f, true)]     // a tap
    [InlineData(8f, true)]     // a wobble, below the event system's drag threshold
    [InlineData(39f, true)]    // a short drag still lifts over the same button
    [InlineData(40f, false)]   // the list scrolls and the button lets go
    [InlineData(150f, false)]
    public void AFingerThatScrollsTheListDoesNotWarp(float dy, bool warps)
    {
        // Three story flags make the content 850 high, more than the 580 of the view, so there is
        // something to scroll.
        using var f = Start(FLAG_ID.FLAG_ID_SCRIPT_002, FLAG_ID.FLAG_ID_SCRIPT_003, FLAG_ID.FLAG_ID_SCRIPT_004);
        f.Game.OnWarpButton();
        f.Frame(1f / 60);
        var button = f.Game.m_warpButtonGroup[0].Find("Warp015");
        float contentBefore = f.Game.m_warpContent.Position.Y;

        Drag(f, button, dy);

        // Either the tap counts, which shows room 15 and closes the panel, or the drag does, which
        // keeps room 3 and leaves the panel open.
        Assert.Equal(warps ? 15 : 3, f.Quiz.GetBgNo());
        Assert.Equal(!warps, f.Game.m_warpBG.ActiveSelf);
        // The list may lag up to 12 behind the finger, so a drag of 150 must move it by more than
        // 138. This holds for the drag of 39 as well, which scrolls and still warps.
        if (dy > 10) Assert.True(f.Game.m_warpContent.Position.Y > contentBefore + dy - 12, "the list followed the finger");
        // The button must have let go in both outcomes, or the remembered pointer would carry over
        // into the next press.
        Assert.False(button.GetComponent<WarpButton>().m_on);
        Assert.Equal(WarpButtonEvent.POINTER_NONE, button.GetComponent<WarpButtonEvent>().m_pointerId);
        Assert.False(f.Game.m_warpScroll.IsDragging, "the list's drag ended with the finger, even when the warp closed the panel");
    }

    [Fact]
    public void TheWheelOverAButtonScrollsTheListAndTheEndJumpWorks()
    {
        using var f = Start(FLAG_ID.FLAG_ID_SCRIPT_002, FLAG_ID.FLAG_ID_SCRIPT_004);
        f.Game.OnWarpButton();
        f.Frame(1f / 60);
        var scroll = f.Game.m_warpScroll;
        // 1 is the top of the list and 0 its end.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        var button = f.Game.m_warpButtonGroup[0].Find("Warp001");
        f.World.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Wheel, pixel = Pixel(f.World, button.Position), wheel = -1 });
        f.Frame(1f / 60);
        Assert.True(scroll.verticalNormalizedPosition < 1f, "a wheel turn on a button scrolls the list");
        // Turning the wheel over a button must not count as a press on it.
        Assert.Equal(3, f.Quiz.GetBgNo());

        var jump = scroll.GetComponent<WarpScroll>();
        // PosReset just raises a marker. The next frame moves the list to its end and lowers the
        // marker, so the position is checked after a frame.
        jump.PosReset();
        Assert.Equal(1, jump.m_posReset);
        f.Frame(1f / 60);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0, jump.m_posReset);
    }

    [Fact]
    public void ACancelledPressStaysCancelledUntilTheNextPress()
    {
        using var f = Start();
        f.Game.OnWarpButton();
        f.Frame(1f / 60);
        var button = f.Game.m_warpButtonGroup[0].Find("Warp027");
        var wb = button.GetComponent<WarpButton>();
        Send(f, PointerEvent.Kind.Down, button.Position);
        f.Frame(1f / 60);
        Assert.True(wb.m_on);
        // The press is cancelled while the finger is still down, so lifting it over the same
        // button must not warp.
        wb.ButtonSelctOff(null);
        Send(f, PointerEvent.Kind.Up, button.Position);
        f.Frame(1f / 60);
        Assert.Equal(3, f.Quiz.GetBgNo());
        // the next tap warps as usual
        Send(f, PointerEvent.Kind.Down, button.Position);
        f.Frame(1f / 60);
        Send(f, PointerEvent.Kind.Up, button.Position);
        f.Frame(1f / 60);
        // A new press starts afresh, which shows that the cancellation did not disable the button.
        Assert.Equal(27, f.Quiz.GetBgNo());
    }
}
