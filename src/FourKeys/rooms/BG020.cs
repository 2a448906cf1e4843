using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 20, the button lock of room 17's centre-right drawer: buttons 1, 0, 4, 2, 3 once both balls are in place.</summary>
public class BG020 : SequenceLockRoom, IRoomHotspots
{
    public const int BUTTONS = 5;

    /// <summary>The presses newest first: the player presses 1, 0, 4, 2, 3.</summary>
    protected override int[] Answer => new[] { 3, 2, 4, 0, 1 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG020_CLEAR;
    protected override int ReturnRoom => 17;
    protected override bool Precondition => IsFlag(F.FLAG_ID_BG023_ITEM2);
    public IEnumerable<int> Hotspots() => Range(BUTTONS);
}
