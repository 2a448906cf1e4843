using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 37, the keyhole of the exit door (key 4, door room 36).</summary>
public class BG037 : KeyholeRoom, IRoomHotspots
{
    protected override I Key => I.ITEM_ID_KEY4;
    protected override FLAG_ID KeyholeFlag => F.FLAG_ID_BG037_SET_ITEM;
    protected override int DoorRoom => 36;
    public IEnumerable<int> Hotspots() => new[] { NoNumber };
}
