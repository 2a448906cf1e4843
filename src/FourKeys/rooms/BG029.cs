using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 29, the key chest: three drawers, the left behind the ring lock (room 30, key 1), the centre
/// behind the radio lock (room 31, key 2; bonus game lock 85 and a card), the right behind the
/// distance lock (room 32, key 3).
/// </summary>
public class BG029 : ChestRoom, IRoomHotspots
{
    static readonly Drawer[] s_drawers =
    {
        new(30, F.FLAG_ID_BG030_CLEAR, F.FLAG_ID_BG029_OPEN_LEFT, I.ITEM_ID_KEY1),
        new(31, F.FLAG_ID_BG031_CLEAR, F.FLAG_ID_BG029_OPEN_CENTER, I.ITEM_ID_KEY2,
            85, F.FLAG_ID_BG085_CLEAR, F.FLAG_ID_BG029_OPEN_CENTER2, F.FLAG_ID_BG029_ITEM_CENTER2),
        new(32, F.FLAG_ID_BG032_CLEAR, F.FLAG_ID_BG029_OPEN_RIGHT, I.ITEM_ID_KEY3),
    };

    protected override Drawer[] Drawers => s_drawers;
    protected override GLOBAL_SE_DEFINE AutoOpenSe => GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO;
    public IEnumerable<int> Hotspots() => Range(s_drawers.Length);
}
