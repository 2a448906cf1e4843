namespace FourKeys;

/// <summary>
/// The hints of the game screen: which room each hint belongs to and the string id of its text.
/// A room may have several (shown in table order); a new hint is one line, with its text under the
/// same id in strings/string.json. The bonus game has hints of its own (<see cref="BonusHints"/>, on
/// its eight new locks): the main game's would send the player after what is already done there.
/// </summary>
public static class Hint
{
    /// <summary>
    /// The hints, in hint order. One rule places them: every lock of the pass (dials, buttons, notes,
    /// the time lock, the tool board) and every keyhole has a hint, and no other room does; the hint
    /// says where the clue, the key or the item for it is.
    /// </summary>
    public static readonly (int Room, string TextId)[] Hints =
    {
        (8, "ST_HINT_001"), (21, "ST_HINT_002"), (31, "ST_HINT_003"), (31, "ST_HINT_004"), (5, "ST_HINT_005"),
        (30, "ST_HINT_006"), (30, "ST_HINT_007"), (32, "ST_HINT_008"), (39, "ST_HINT_009"), (22, "ST_HINT_010"),
        (37, "ST_HINT_011"), (50, "ST_HINT_012"), (50, "ST_HINT_013"), (51, "ST_HINT_014"), (53, "ST_HINT_015"),
        (53, "ST_HINT_016"), (58, "ST_HINT_017"), (56, "ST_HINT_018"), (57, "ST_HINT_019"), (58, "ST_HINT_020"),
        (20, "ST_HINT_021"), (6, "ST_HINT_022"), (18, "ST_HINT_023"), (19, "ST_HINT_024"), (47, "ST_HINT_025"),
        (32, "ST_HINT_026"),
    };

    /// <summary>The main game's tool board: a lock of its own kind (its pegs), with a hint as every lock has.</summary>
    public const int TOOL_BOARD_ROOM = 22;

    /// <summary>The string ids of the hints of <paramref name="room"/> in <paramref name="hints"/>, in table order (none for a room without a hint).</summary>
    public static List<string> TextIds(IEnumerable<(int Room, string TextId)> hints, int room)
        => hints == null ? new List<string>() : hints.Where(h => h.Room == room).Select(h => h.TextId).ToList();

    /// <summary>The hints of the bonus game, in hint order.</summary>
    public static readonly (int Room, string TextId)[] BonusHints =
    {
        (80, "ST_HINT2_001"), (81, "ST_HINT2_002"), (82, "ST_HINT2_003"), (83, "ST_HINT2_004"),
        (84, "ST_HINT2_005"), (85, "ST_HINT2_006"), (86, "ST_HINT2_007"), (87, "ST_HINT2_008"),
    };

    /// <summary>The string ids of the hints of <paramref name="room"/> in the pass in force.</summary>
    public static List<string> TextIds(int room) => TextIds(GlobalData.IsFlag(GlobalData.FLAG_ID.FLAG_ID_CLEAR) ? BonusHints : Hints, room);
}
