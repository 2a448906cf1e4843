using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 40, the piano room's wall behind door 1: the piano (room 9), the small room of the tool
/// pictures (room 41) and the corridor (room 44).
/// </summary>
public class BG040 : QuizBG, IRoomHotspots
{
    static readonly Zoom[] s_zooms =
    {
        Zoom.Pass(0, 9, main: new[] { F.FLAG_ID_BG017_ITEM_RIGHT },
            bonus: new[] { F.FLAG_ID_BG004_ITEM_LEFT2, F.FLAG_ID_BG004_ITEM_RIGHT2, F.FLAG_ID_BG017_ITEM_CENTER_RIGHT2, F.FLAG_ID_BG017_ITEM_RIGHT2, F.FLAG_ID_BG029_ITEM_CENTER2 }),
        Zoom.Pass(1, 41, main: new[] { F.FLAG_ID_BG022_CLEAR }, bonus: new[] { F.FLAG_ID_BG041_ITEM }),
        Zoom.Pass(2, 44, main: new[] { F.FLAG_ID_BG006_CLEAR },
            bonus: new[] { F.FLAG_ID_BG048_ITEM_RIGHT2, F.FLAG_ID_BG055_ITEM_LEFT_DOWN2, F.FLAG_ID_BG055_ITEM_RIGHT2, F.FLAG_ID_BG065_ITEM, F.FLAG_ID_BG084_CLEAR, F.FLAG_ID_BG081_CLEAR }),
    };

    public IEnumerable<int> Hotspots() => Numbers(s_zooms);
    public void OnClick(int no) => ZoomTable(this, no, s_zooms);
}
