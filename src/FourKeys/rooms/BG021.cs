using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 21, the note lock of room 17's right drawer: the last ten keys mi fa mi mi re re fa mi re re
/// (keys 0-6 are do to ti), once the towel has wiped the piano.
/// </summary>
public class BG021 : NoteLockRoom, IRoomHotspots
{
    public const int KEYS = 7;

    /// <summary>The keys newest first: the player plays 2, 3, 2, 2, 1, 1, 3, 2, 1, 1.</summary>
    protected override int[] Answer => new[] { 1, 1, 2, 3, 1, 1, 2, 2, 3, 2 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG021_CLEAR;
    protected override int ReturnRoom => 17;
    protected override bool Precondition => IsFlag(F.FLAG_ID_BG009_SET_ITEM);
    public IEnumerable<int> Hotspots() => Range(KEYS);
}
