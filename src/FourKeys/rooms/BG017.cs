using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 17, the hutch's four drawers: balls 1 and 2, the ring and key 4 behind locks 18-21; in the
/// bonus game the two right drawers hold cards behind locks 83 and 84, the two left ones nothing.
/// </summary>
public class BG017 : ChestRoom, IRoomHotspots
{
    static readonly Drawer[] s_drawers =
    {
        new(18, F.FLAG_ID_BG018_CLEAR, F.FLAG_ID_BG017_OPEN_LEFT, I.ITEM_ID_BALL1),
        new(19, F.FLAG_ID_BG019_CLEAR, F.FLAG_ID_BG017_OPEN_CENTER_LEFT, I.ITEM_ID_BALL2),
        new(20, F.FLAG_ID_BG020_CLEAR, F.FLAG_ID_BG017_OPEN_CENTER_RIGHT, I.ITEM_ID_RING,
            83, F.FLAG_ID_BG083_CLEAR, F.FLAG_ID_BG017_OPEN_CENTER_RIGHT2, F.FLAG_ID_BG017_ITEM_CENTER_RIGHT2),
        new(21, F.FLAG_ID_BG021_CLEAR, F.FLAG_ID_BG017_OPEN_RIGHT, I.ITEM_ID_KEY4,
            84, F.FLAG_ID_BG084_CLEAR, F.FLAG_ID_BG017_OPEN_RIGHT2, F.FLAG_ID_BG017_ITEM_RIGHT2),
    };

    protected override Drawer[] Drawers => s_drawers;
    protected override GLOBAL_SE_DEFINE AutoOpenSe => GLOBAL_SE_DEFINE.GLOBAL_SE_HIKIDASHI_OPEN_NO;
    public IEnumerable<int> Hotspots() => Range(s_drawers.Length);
}
