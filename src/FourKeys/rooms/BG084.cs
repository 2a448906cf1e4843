using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 84, the bonus game's note lock of room 17's right drawer: the moon tune of six notes, sol fa
/// mi fa sol mi (keys 0-6 are do to ti), reached from the piano and from the drawer.
/// </summary>
public class BG084 : NoteLockRoom, IRoomHotspots
{
    public const int KEYS = 7;

    /// <summary>The keys newest first: the player plays 4, 3, 2, 3, 4, 2.</summary>
    protected override int[] Answer => new[] { 2, 4, 3, 2, 3, 4 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG084_CLEAR;
    protected override int ReturnRoom => 17;
    public IEnumerable<int> Hotspots() => Range(KEYS);
}
