/*
 * Configures the shared KeyholeRoom logic for one door through its overrides and keeps no state of
 * its own.
 */
using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 47, the keyhole of door 3 (key 3, door room 46).</summary>
public class BG047 : KeyholeRoom, IRoomHotspots
{
    protected override I Key => I.ITEM_ID_KEY3;
    /// <summary>
    /// BG046 reads this same flag as its KeyholeFlag, so change both together.
    /// </summary>
    protected override FLAG_ID KeyholeFlag => F.FLAG_ID_BG047_SET_ITEM;
    protected override int DoorRoom => 46;
    public IEnumerable<int> Hotspots() => new[] { NoNumber };
}
