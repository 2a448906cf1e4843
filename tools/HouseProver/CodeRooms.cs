using FourKeys;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;

namespace HouseProver;

/// <summary>One hotspot's (or a room entry's) behaviour in one pass, as the room class decides it in code.</summary>
public sealed class Rule
{
    public int Room;
    /// <summary>The hotspot (<see cref="RoomPatterns.NoNumber"/> for OnClick(); <see cref="Entry"/> for what entering does).</summary>
    public int Hotspot;
    public const int Entry = int.MinValue;
    public Link Link;
    public Act Act;
    public LockInfo Lock;
    public DoorInfo Door;
    /// <summary>Taps on the hotspot an action takes on entering its room (the tests play the rules on the real rooms).</summary>
    public int Taps = 1;
}

/// <summary>
/// What the room classes decide in code of their own (beyond the zoom tables, chests, locks,
/// keyholes and door rooms, which the model reads from the classes themselves): one rule per
/// hotspot and pass, written next to the class it describes in the order of the rooms. A hotspot
/// that does nothing for the progress flags (a shelf opening, a switch, a radio channel) is
/// written <c>Still</c>, so every hotspot a class answers is accounted for.
/// </summary>
public static class CodeRooms
{
    const int N = RoomPatterns.NoNumber;

    public static IEnumerable<Rule> Rules(bool bonus, Func<int, QuizBG> room)
    {
        var main = !bonus;
        // 3 (BG003): the door of key 1: through the open door to room 33, else to its keyhole
        yield return Go(3, 1, 33, LinkKind.Door, Guard.When(F.FLAG_ID_BG003_CLEAR));
        yield return Go(3, 1, 8, LinkKind.Zoom, Guard.Unless(F.FLAG_ID_BG003_CLEAR));
        yield return new Rule { Room = 3, Hotspot = Rule.Entry, Door = new DoorInfo(3, F.FLAG_ID_BG003_CLEAR, new[] { 33 }) };

        // 9 (BG009): the piano: the towel first, then its keys lead to the song pages and the note lock
        foreach (int n in bonus ? new[] { 0, 1, 2, 74 } : new[] { 0, 1, 2, 11 })
        {
            yield return Go(9, n, n + 10, LinkKind.Zoom, Guard.When(F.FLAG_ID_BG009_SET_ITEM).And(Guard.Unless(bonus ? F.FLAG_ID_BG084_CLEAR : F.FLAG_ID_BG021_CLEAR)));
            if (n == 0) yield return Do(9, n, ActKind.Use, "lay the towel over the piano", new Guard { Not = Flags.Of(F.FLAG_ID_BG009_SET_ITEM), Holds = I.ITEM_ID_TAORU }, F.FLAG_ID_BG009_SET_ITEM);
        }

        // 13 (BG013): the radio table leads to the radio until lock 31 is solved
        yield return Go(13, N, 14, LinkKind.Zoom, Guard.Unless(F.FLAG_ID_BG031_CLEAR));
        // 14 (BG014): the switch goes into the radio; then the hotspot turns the channels
        yield return Do(14, N, ActKind.Use, "put the switch into the radio", new Guard { Not = Flags.Of(F.FLAG_ID_BG014_SET_ITEM), Holds = I.ITEM_ID_SWITCH }, F.FLAG_ID_BG014_SET_ITEM);

        // 16 (BG016): the shelves: the drawers below; in the bonus game the ornaments' close-ups
        var shelves = room(16) as IRoomHotspots;
        var shelfSpots = shelves?.Hotspots().ToList() ?? new List<int>();
        int drawersSpot = shelfSpots.Count > 0 ? shelfSpots.Max() : 6;
        yield return Go(16, drawersSpot, 17, LinkKind.Zoom, Guard.NotDone(bonus
            ? new[] { F.FLAG_ID_BG017_ITEM_CENTER_RIGHT2, F.FLAG_ID_BG017_ITEM_RIGHT2 } : new[] { F.FLAG_ID_BG017_ITEM_RIGHT }));
        var ornaments = (room(16) as BG016)?.m_okimono?.Length ?? 0;
        foreach (int n in shelfSpots.Where(n => n != drawersSpot))
            yield return bonus && n < ornaments ? Go(16, n, n + 75, LinkKind.Zoom, Guard.Unless(F.FLAG_ID_BG083_CLEAR)) : Still(16, n);

        // 22 (BG022): the tool board: spoon and masher hang from the bar; the four tools in place solve it
        // (pegs 0 and 1 hold the fork and the whisk; every empty peg takes a tool from the bar, the
        // rules are written once, on peg 2, the hotspot 3)
        for (int n = 1; n <= BG022.PEGS; n++) if (n != 3 || bonus) yield return Still(22, n);
        if (main)
        {
            yield return Do(22, 3, ActKind.Use, "hang the spoon on the board", new Guard { Not = Flags.Of(F.FLAG_ID_BG022_SET_ITEM1, F.FLAG_ID_BG022_CLEAR), Holds = I.ITEM_ID_SPOON }, F.FLAG_ID_BG022_SET_ITEM1);
            yield return Do(22, 3, ActKind.Use, "hang the masher on the board", new Guard { Not = Flags.Of(F.FLAG_ID_BG022_SET_ITEM2, F.FLAG_ID_BG022_CLEAR), Holds = I.ITEM_ID_MASHER }, F.FLAG_ID_BG022_SET_ITEM2);
            yield return Do(22, 3, ActKind.Solve, "solve the tool board", new Guard { Need = Flags.Of(F.FLAG_ID_BG022_SET_ITEM1, F.FLAG_ID_BG022_SET_ITEM2), Not = Flags.Of(F.FLAG_ID_BG022_CLEAR) }, F.FLAG_ID_BG022_CLEAR);
        }
        if (main) yield return new Rule { Room = 22, Hotspot = Rule.Entry, Lock = new LockInfo(22, F.FLAG_ID_BG022_CLEAR, false, 22) };

        // 23 (BG023): the ball stand: the first ball, then the second (either ball in either order)
        foreach (var ball in new[] { I.ITEM_ID_BALL1, I.ITEM_ID_BALL2 })
        {
            yield return Do(23, N, ActKind.Use, $"put {RealHouse.Item(ball)} on the stand", new Guard { Not = Flags.Of(F.FLAG_ID_BG023_ITEM1), Holds = ball }, F.FLAG_ID_BG023_ITEM1);
            yield return Do(23, N, ActKind.Use, $"put {RealHouse.Item(ball)} on the stand (the second ball)", new Guard { Need = Flags.Of(F.FLAG_ID_BG023_ITEM1), Not = Flags.Of(F.FLAG_ID_BG023_ITEM2), Holds = ball }, F.FLAG_ID_BG023_ITEM2);
        }

        // 24 (BG024): the closed notebook opens (its template names the room)
        yield return Go(24, N, (room(24) as BG024)?.no ?? 25, LinkKind.Zoom, Guard.Always);

        // 28 (BG028): the ring stand takes the ring; the drawers below lead to the chest
        yield return Go(28, 1, 29, LinkKind.Zoom, Guard.Always);
        yield return Do(28, 0, ActKind.Use, "set the ring in the stand", new Guard { Not = Flags.Of(F.FLAG_ID_BG028_SET_ITEM), Holds = I.ITEM_ID_RING }, F.FLAG_ID_BG028_SET_ITEM);

        // 33 (BG033): the cupboard: shut in the main game, the card of the stopped clock in the bonus game
        yield return bonus ? Go(33, 1, 35, LinkKind.Zoom, Guard.Unless(F.FLAG_ID_BG080_CLEAR)) : Still(33, 1);

        // 36 (BG036): the exit door: its keyhole until open; then the way out (story scene 5 in the main game)
        yield return Go(36, 0, 37, LinkKind.Zoom, Guard.Unless(F.FLAG_ID_BG036_CLEAR));
        if (main) yield return Do(36, 0, ActKind.Story, "go out by the exit door (story scene 5)", Guard.When(F.FLAG_ID_BG036_CLEAR), F.FLAG_ID_CLEAR);
        yield return new Rule { Room = 36, Hotspot = Rule.Entry, Door = new DoorInfo(36, F.FLAG_ID_BG036_CLEAR, Array.Empty<int>()) };

        // 38 (BG038): the lamp room: the door of buttons (lock 39) opens on the next entry; behind it the light
        yield return Go(38, 0, 39, LinkKind.Zoom, Guard.Unless(F.FLAG_ID_BG038_CLEAR));
        // (the first tap on entering shows the open door of buttons, the next switches the light)
        var light = Do(38, 0, ActKind.Use, "switch the light on", new Guard { Need = Flags.Of(F.FLAG_ID_BG038_CLEAR), Not = Flags.Of(F.FLAG_ID_BG038_SET_LIGHT) }, F.FLAG_ID_BG038_SET_LIGHT);
        light.Taps = 2;
        yield return light;
        yield return Do(38, Rule.Entry, ActKind.Open, "the door of buttons opens (lock 39 solved)", new Guard { Need = Flags.Of(F.FLAG_ID_BG039_CLEAR), Not = Flags.Of(F.FLAG_ID_BG038_CLEAR) }, F.FLAG_ID_BG038_CLEAR);
        yield return bonus ? Do(38, 1, ActKind.Take, "take the card on the table", Guard.Unless(F.FLAG_ID_BG038_ITEM), F.FLAG_ID_BG038_ITEM) : Still(38, 1);

        // 41 (BG041): the bonus card box opens once room 43's question is answered
        yield return bonus ? Do(41, 2, ActKind.Take, "take the card from the box", new Guard { Need = Flags.Of(F.FLAG_ID_BG041_CLEAR), Not = Flags.Of(F.FLAG_ID_BG041_ITEM) }, F.FLAG_ID_BG041_ITEM) : Still(41, 2);
        // 43 (BG043, bonus only): answer II opens the box; every answer returns to room 41
        if (bonus)
        {
            for (int n = 0; n < BG043.ANSWERS; n++)
                yield return n == 1
                    ? Do(43, n, ActKind.Solve, "answer the question (II, four keys)", Guard.Unless(F.FLAG_ID_BG041_CLEAR), F.FLAG_ID_BG041_CLEAR)
                    : Still(43, n);
            yield return new Rule { Room = 43, Hotspot = Rule.Entry, Lock = new LockInfo(43, F.FLAG_ID_BG041_CLEAR, true, 41) };
        }

        // 45 (BG045): the high opening: the hook, then the ladder, then the loft
        yield return Do(45, N, ActKind.Use, "hang the hook in the opening", new Guard { Not = Flags.Of(F.FLAG_ID_BG045_SET_ITEM1), Holds = I.ITEM_ID_HOOK }, F.FLAG_ID_BG045_SET_ITEM1);
        yield return Do(45, N, ActKind.Use, "hang the ladder on the hook", new Guard { Need = Flags.Of(F.FLAG_ID_BG045_SET_ITEM1), Not = Flags.Of(F.FLAG_ID_BG045_SET_ITEM2), Holds = I.ITEM_ID_HASHIGO }, F.FLAG_ID_BG045_SET_ITEM2);
        yield return Go(45, N, 73, LinkKind.Zoom, Guard.When(F.FLAG_ID_BG045_SET_ITEM2));

        // 46 (BG046): door 3: its keyhole, then the workroom, until the workroom's locks are done
        var workroomDone = Guard.NotDone(bonus ? new[] { F.FLAG_ID_BG082_CLEAR, F.FLAG_ID_BG086_CLEAR } : new[] { F.FLAG_ID_BG056_CLEAR, F.FLAG_ID_BG057_CLEAR });
        yield return Go(46, N, 68, LinkKind.Door, Guard.When(F.FLAG_ID_BG046_CLEAR).And(workroomDone));
        yield return Go(46, N, 47, LinkKind.Zoom, Guard.Unless(F.FLAG_ID_BG046_CLEAR).And(workroomDone));
        yield return new Rule { Room = 46, Hotspot = Rule.Entry, Door = new DoorInfo(46, F.FLAG_ID_BG046_CLEAR, new[] { 68 }) };

        // 52 (BG052): door 2: its keyhole, then the kitchen, until the kitchen's work is done
        var kitchenDone = Guard.NotDone(bonus
            ? new[] { F.FLAG_ID_BG055_ITEM_LEFT_DOWN2, F.FLAG_ID_BG055_ITEM_RIGHT2, F.FLAG_ID_BG065_ITEM, F.FLAG_ID_BG084_CLEAR, F.FLAG_ID_BG081_CLEAR }
            : new[] { F.FLAG_ID_BG006_CLEAR });
        yield return Go(52, N, 54, LinkKind.Door, Guard.When(F.FLAG_ID_BG052_CLEAR).And(kitchenDone));
        yield return Go(52, N, 53, LinkKind.Zoom, Guard.Unless(F.FLAG_ID_BG052_CLEAR).And(kitchenDone));
        yield return new Rule { Room = 52, Hotspot = Rule.Entry, Door = new DoorInfo(52, F.FLAG_ID_BG052_CLEAR, new[] { 54 }) };

        // 55 (BG055): the card cabinet: its lock (58) until open, then the cubby behind it
        yield return Go(55, BG055.CARD_CABINET, 58, LinkKind.Drawer, Guard.Unless(F.FLAG_ID_BG055_OPEN_LEFT_UP));
        yield return Go(55, BG055.CARD_CABINET, 59, LinkKind.Zoom, Guard.When(F.FLAG_ID_BG055_OPEN_LEFT_UP).And(Guard.NotDone(bonus ? new[] { F.FLAG_ID_BG081_CLEAR } : new[] { F.FLAG_ID_BG006_CLEAR })));

        // 60 (BG060): the four small pictures, each to its close-up
        for (int n = 0; n < BG060.PICTURES; n++) yield return Go(60, n, n + BG060.FIRST_CLOSE_UP, LinkKind.Zoom, Guard.Always);

        // 65 (BG065): the card on the alcove's shelf (bonus game)
        yield return bonus ? Do(65, N, ActKind.Take, "take the card on the shelf", Guard.Unless(F.FLAG_ID_BG065_ITEM), F.FLAG_ID_BG065_ITEM) : Still(65, N);

        // 69, 71 (BG069, BG071): the switch panels: switches (no flags) and the close-ups of their plates
        yield return Go(69, 2, 70, LinkKind.Zoom, Guard.Unless(F.FLAG_ID_BG056_CLEAR));
        yield return Go(71, 2, 79, LinkKind.Zoom, Guard.Unless(F.FLAG_ID_BG056_CLEAR));
        foreach (int r in new[] { 69, 71 }) for (int n = 0; n < 2; n++) yield return Still(r, n);

        // (room 14's hotspot turns the channels once the switch is in: nothing for the flags)
    }

    static Rule Go(int room, int hotspot, int to, LinkKind kind, Guard g) =>
        new() { Room = room, Hotspot = hotspot, Link = new Link { From = room, To = to, Kind = kind, Via = RealHouse.Hotspot(hotspot), Guard = g } };

    static Rule Do(int room, int hotspot, ActKind kind, string name, Guard g, F sets) =>
        new() { Room = room, Hotspot = hotspot, Act = new Act { Room = room, Kind = kind, Name = name, Guard = g, Sets = Flags.Of(sets) } };

    static Rule Still(int room, int hotspot) => new() { Room = room, Hotspot = hotspot };
}
