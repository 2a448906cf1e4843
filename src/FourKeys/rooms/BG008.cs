using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 8, the keyhole of the door of key 1 (door room 3).</summary>
public class BG008 : KeyholeRoom, IRoomHotspots
{
    protected override I Key => I.ITEM_ID_KEY1;
    protected override FLAG_ID KeyholeFlag => F.FLAG_ID_BG008_SET_ITEM;
    protected override int DoorRoom => 3;
    public IEnumerable<int> Hotspots() => new[] { NoNumber };
}
