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

/// <summary>Room 53, the keyhole of door 2 (door room 52).</summary>
public class BG053 : KeyholeRoom, IRoomHotspots
{
    protected override I Key => I.ITEM_ID_KEY2;
    /// <summary>
    /// BG052 reads this same flag as its KeyholeFlag; change both together.
    /// </summary>
    protected override FLAG_ID KeyholeFlag => F.FLAG_ID_BG053_SET_ITEM;
    protected override int DoorRoom => 52;
    public IEnumerable<int> Hotspots() => new[] { NoNumber };
}
