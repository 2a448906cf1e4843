using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 39, the lock of the lamp room's door: buttons 4, 0, 2, 3, 1 (the plates of room 16's shelves).</summary>
public class BG039 : SequenceLockRoom, IRoomHotspots
{
    public const int BUTTONS = 5;

    /// <summary>The presses newest first: the player presses 4, 0, 2, 3, 1.</summary>
    protected override int[] Answer => new[] { 1, 3, 2, 0, 4 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG039_CLEAR;
    protected override int ReturnRoom => 38;
    public IEnumerable<int> Hotspots() => Range(BUTTONS);
}
