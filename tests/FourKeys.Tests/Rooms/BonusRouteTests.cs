/*
 * Checks, on the real rooms, when the bonus game's zoom hotspots stop leading on. Each row of
 * Routes names a room, a hotspot, the room it leads to and the flags that together close it. The
 * theory keeps one RoomKit per row and moves it through several flag states, using Flags to
 * rewrite just that row's flags, and taps the hotspot after returning to the starting room each
 * time. A second theory checks the tree close-up of room 79, whose picture and back target depend
 * on the pass. ClearedMainGame is also the starting record for other room tests.
 */
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;

namespace FourKeys.Tests.Rooms;

/// <summary>
/// The card hunt's routes: in the bonus game each zoom hotspot that leads toward a card or a clue
/// closes once everything behind it is done (a route with several flags only when all are set), and
/// leads where it did until then. The locks and the cards themselves are played by the autoplay
/// scripts bonus-card-hunt and bonus-last-card-continue.
/// </summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class BonusRouteTests
{
    /// <summary>The flags of a cleared main game (the record the bonus game starts from).</summary>
    public static readonly F[] ClearedMainGame =
    {
        F.FLAG_ID_SCRIPT_001, F.FLAG_ID_CLEAR, F.FLAG_ID_SCRIPT_SP_001, F.FLAG_ID_BG018_CLEAR,
        F.FLAG_ID_BG017_OPEN_LEFT, F.FLAG_ID_BG017_ITEM_LEFT, F.FLAG_ID_BG019_CLEAR,
        F.FLAG_ID_BG017_OPEN_CENTER_LEFT, F.FLAG_ID_BG017_ITEM_CENTER_LEFT, F.FLAG_ID_BG023_ITEM1,
        F.FLAG_ID_BG023_ITEM2, F.FLAG_ID_BG020_CLEAR, F.FLAG_ID_BG017_OPEN_CENTER_RIGHT,
        F.FLAG_ID_BG017_ITEM_CENTER_RIGHT, F.FLAG_ID_BG028_SET_ITEM, F.FLAG_ID_BG030_CLEAR,
        F.FLAG_ID_BG029_OPEN_LEFT, F.FLAG_ID_BG029_ITEM_LEFT, F.FLAG_ID_BG008_SET_ITEM, F.FLAG_ID_BG003_CLEAR,
        F.FLAG_ID_BG039_CLEAR, F.FLAG_ID_BG038_CLEAR, F.FLAG_ID_BG038_SET_LIGHT, F.FLAG_ID_BG005_CLEAR,
        F.FLAG_ID_BG004_OPEN_LEFT, F.FLAG_ID_BG004_ITEM_LEFT, F.FLAG_ID_BG014_SET_ITEM, F.FLAG_ID_BG031_CLEAR,
        F.FLAG_ID_BG029_OPEN_CENTER, F.FLAG_ID_BG029_ITEM_CENTER, F.FLAG_ID_BG053_SET_ITEM, F.FLAG_ID_BG052_CLEAR,
        F.FLAG_ID_BG050_CLEAR, F.FLAG_ID_BG048_OPEN_LEFT, F.FLAG_ID_BG048_ITEM_LEFT, F.FLAG_ID_BG051_CLEAR,
        F.FLAG_ID_BG048_OPEN_RIGHT, F.FLAG_ID_BG048_ITEM_RIGHT, F.FLAG_ID_BG022_SET_ITEM1, F.FLAG_ID_BG022_SET_ITEM2,
        F.FLAG_ID_BG022_CLEAR, F.FLAG_ID_BG032_CLEAR, F.FLAG_ID_BG029_OPEN_RIGHT, F.FLAG_ID_BG029_ITEM_RIGHT,
        F.FLAG_ID_BG047_SET_ITEM, F.FLAG_ID_BG046_CLEAR, F.FLAG_ID_BG058_CLEAR, F.FLAG_ID_BG055_OPEN_LEFT_UP,
        F.FLAG_ID_BG057_CLEAR, F.FLAG_ID_BG055_OPEN_RIGHT, F.FLAG_ID_BG055_ITEM_RIGHT, F.FLAG_ID_BG056_CLEAR,
        F.FLAG_ID_BG055_OPEN_LEFT_DOWN, F.FLAG_ID_BG055_ITEM_LEFT_DOWN, F.FLAG_ID_BG045_SET_ITEM1,
        F.FLAG_ID_BG045_SET_ITEM2, F.FLAG_ID_BG006_CLEAR, F.FLAG_ID_BG004_OPEN_RIGHT, F.FLAG_ID_BG004_ITEM_RIGHT,
        F.FLAG_ID_BG009_SET_ITEM, F.FLAG_ID_BG021_CLEAR, F.FLAG_ID_BG017_OPEN_RIGHT, F.FLAG_ID_BG017_ITEM_RIGHT,
        F.FLAG_ID_BG037_SET_ITEM, F.FLAG_ID_BG036_CLEAR, F.FLAG_ID_SCRIPT_002, F.FLAG_ID_SCRIPT_003,
        F.FLAG_ID_SCRIPT_004, F.FLAG_ID_SCRIPT_005,
    };

    /// <summary>
    /// These groups are shared by several rows, so a card added to one of them changes each route
    /// that joins it. The route from room 40 to room 9, for example, joins two groups and one more
    /// card and closes on five flags.
    /// </summary>
    static readonly F[] Room4Cards = { F.FLAG_ID_BG004_ITEM_LEFT2, F.FLAG_ID_BG004_ITEM_RIGHT2 };
    static readonly F[] Room17Cards = { F.FLAG_ID_BG017_ITEM_CENTER_RIGHT2, F.FLAG_ID_BG017_ITEM_RIGHT2 };
    static readonly F[] Room55Cards = { F.FLAG_ID_BG055_ITEM_LEFT_DOWN2, F.FLAG_ID_BG055_ITEM_RIGHT2 };
    /// <summary>What lies behind the corridor: the cards of rooms 48, 55 and 65, the note lock's and the patches' clues.</summary>
    static readonly F[] Corridor =
    {
        F.FLAG_ID_BG048_ITEM_RIGHT2, F.FLAG_ID_BG055_ITEM_LEFT_DOWN2, F.FLAG_ID_BG055_ITEM_RIGHT2, F.FLAG_ID_BG065_ITEM,
        F.FLAG_ID_BG084_CLEAR, F.FLAG_ID_BG081_CLEAR,
    };

    static F[] Of(params F[] f) => f;
    /// <summary>
    /// Flattens the groups into one array in the order given; Join(Room17Cards, Of(x)) yields three
    /// flags.
    /// </summary>
    static F[] Join(params F[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// A row lists everything still to be done behind its hotspot, so a route nearer the start
    /// repeats the flags of the routes beyond it. Room 54 hotspot 0 closes on three flags; room 52,
    /// which leads on to room 54, needs those and two more, because room 54 also opens the way to
    /// room 65 and to other clues. A new card or clue therefore belongs in each row on the way to
    /// it.
    /// </summary>
    public static IEnumerable<object[]> Routes() => new[]
    {
        //             from  hotspot                 to   closed by (all of them)
        new object[] { 33, 0,                       34, Of(F.FLAG_ID_BG080_CLEAR) },
        new object[] { 33, 1,                       35, Of(F.FLAG_ID_BG080_CLEAR) },
        new object[] { 4,  2,                       7,  Of(F.FLAG_ID_BG081_CLEAR) },
        new object[] { 44, 1,                       45, Of(F.FLAG_ID_BG081_CLEAR) },
        new object[] { 48, 2,                       49, Of(F.FLAG_ID_BG081_CLEAR) },
        new object[] { 55, 0,                       59, Of(F.FLAG_ID_BG081_CLEAR) },
        new object[] { 73, RoomPatterns.NoNumber,   74, Of(F.FLAG_ID_BG081_CLEAR) },
        new object[] { 40, 2,                       44, Corridor },
        new object[] { 44, 2,                       46, Corridor },
        new object[] { 44, 3,                       48, Corridor },
        new object[] { 44, 4,                       52, Corridor },
        new object[] { 52, RoomPatterns.NoNumber,   54, Join(Room55Cards, Of(F.FLAG_ID_BG065_ITEM, F.FLAG_ID_BG084_CLEAR, F.FLAG_ID_BG081_CLEAR)) },
        new object[] { 54, 0,                       55, Join(Room55Cards, Of(F.FLAG_ID_BG081_CLEAR)) },
        new object[] { 68, 2,                       72, Of(F.FLAG_ID_BG082_CLEAR) },
        new object[] { 46, RoomPatterns.NoNumber,   68, Of(F.FLAG_ID_BG082_CLEAR, F.FLAG_ID_BG086_CLEAR) },
        new object[] { 16, 0,                       75, Of(F.FLAG_ID_BG083_CLEAR) },
        new object[] { 16, 2,                       77, Of(F.FLAG_ID_BG083_CLEAR) },
        new object[] { 16, 4,                       79, Of(F.FLAG_ID_BG083_CLEAR) },
        new object[] { 22, 0,                       23, Of(F.FLAG_ID_BG083_CLEAR) },
        new object[] { 15, 2,                       16, Join(Room17Cards, Of(F.FLAG_ID_BG083_CLEAR)) },
        new object[] { 15, 0,                       22, Of(F.FLAG_ID_BG083_CLEAR, F.FLAG_ID_BG085_CLEAR) },
        new object[] { 9,  74,                      84, Of(F.FLAG_ID_BG084_CLEAR) },
        new object[] { 68, 0,                       69, Of(F.FLAG_ID_BG086_CLEAR) },
        new object[] { 68, 1,                       71, Of(F.FLAG_ID_BG086_CLEAR) },
        new object[] { 54, 2,                       60, Of(F.FLAG_ID_BG087_CLEAR) },
        new object[] { 41, 0,                       42, Of(F.FLAG_ID_BG041_CLEAR) },
        new object[] { 41, 1,                       43, Of(F.FLAG_ID_BG041_CLEAR) },
        new object[] { 40, 1,                       41, Of(F.FLAG_ID_BG041_ITEM) },
        new object[] { 36, 1,                       38, Of(F.FLAG_ID_BG038_ITEM) },
        new object[] { 54, 1,                       65, Of(F.FLAG_ID_BG065_ITEM) },
        new object[] { 1,  1,                       15, Join(Room17Cards, Of(F.FLAG_ID_BG029_ITEM_CENTER2)) },
        new object[] { 3,  0,                       4,  Room4Cards },
        new object[] { 16, 6,                       17, Room17Cards },
        new object[] { 27, 0,                       28, Of(F.FLAG_ID_BG029_ITEM_CENTER2) },
        new object[] { 40, 0,                       9,  Join(Room4Cards, Room17Cards, Of(F.FLAG_ID_BG029_ITEM_CENTER2)) },
    };

    /// <summary>
    /// Proves both halves of the rule: the route stays open while even one flag is missing, and
    /// closes when the last one is set. The starting record holds none of the closing flags, so
    /// each row begins with its route open.
    /// </summary>
    [Theory]
    [MemberData(nameof(Routes))]
    public void A_route_leads_on_until_all_its_flags_are_set_then_refuses(int from, int hotspot, int to, F[] closedBy)
    {
        using var k = new RoomKit(from, true, ClearedMainGame);
        k.Wait(0.5f);
        // none of its flags, and each one missing in turn: it still leads where it did
        var states = new List<F[]> { Array.Empty<F>() };
        // With two flags this gives three states: none, only the second, only the first. The six
        // corridor flags give seven. A single flag is skipped because leaving it out gives the
        // empty set, which is already in the list.
        if (closedBy.Length > 1) states.AddRange(closedBy.Select(missing => closedBy.Where(f => f != missing).ToArray()));
        foreach (var set in states)
        {
            // The kit lives through the whole loop, so flags set for the previous state must be
            // cleared as well as new ones set.
            Flags(closedBy, set);
            // The previous tap left the game in the target room, so it has to return before the
            // hotspot can be tapped again.
            k.Go(from);
            k.Tap(hotspot);
            // A plain condition with its own message is used here so that a failure names the flag
            // state that caused it, which comparing two room numbers would not show.
            Assert.True(to == k.Room, $"room {from} hotspot {hotspot} with {Names(set)}: room {k.Room}, not {to}");
        }
        Flags(closedBy, closedBy);
        k.Go(from);
        k.Tap(hotspot);
        // Staying in the starting room is the sign of refusal; the tap must not lead to some other
        // room either.
        Assert.True(from == k.Room, $"room {from} hotspot {hotspot} with all of {Names(closedBy)} set still leads to room {k.Room}");
        // A refused tap must not leave the game blocked, or the player could not go on.
        Assert.False(k.Blocked);
    }

    [Theory]
    [InlineData(false, 71)]   // the tree figure of the switch panel
    [InlineData(true, 16)]    // the tree ornament of the shelves
    public void The_tree_close_up_looks_and_leads_back_by_pass(bool bonus, int back)
    {
        // Room 79 is entered directly, with no flags, so the pass alone decides the result.
        using var k = new RoomKit(79, bonus);
        var view = k.View<PassView>(79);
        // These are read before any waiting, so the view must have chosen its back room and its
        // picture by the time the room is shown. Exactly one of the two objects is active in each
        // pass.
        Assert.Equal(back, view.m_backBg);
        Assert.Equal(bonus, view.m_end.ActiveSelf);
        Assert.Equal(!bonus, view.m_noEnd.ActiveSelf);
        // The field checked above is only a number; pressing the button shows that leaving the
        // room really uses it.
        k.Game.OnBackButtonClick();
        k.Wait(0.5f);
        Assert.Equal(back, k.Room);
    }

    /// <summary>Of <paramref name="all"/>, exactly <paramref name="set"/> are set.</summary>
    static void Flags(F[] all, F[] set)
    {
        // Flags outside the first list keep their value, which leaves the cleared main game intact
        // between states. A flag that is only in the second list would be ignored, so callers pass
        // a subset of the first.
        foreach (var f in all)
            if (set.Contains(f)) SetFlag(f); else BrioMain.UnsetBitArray(g_saveData.flag, (int)f);
    }

    /// <summary>
    /// Used in failure messages only: FLAG_ID_BG081_CLEAR becomes BG081_CLEAR, and an empty set is
    /// spelled out so that the message still reads as a sentence.
    /// </summary>
    static string Names(F[] set) => set.Length == 0 ? "none of its flags" : string.Join(", ", set.Select(f => f.ToString().Replace("FLAG_ID_", "")));
}
