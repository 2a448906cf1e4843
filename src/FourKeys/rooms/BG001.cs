using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 1, the first wall: the window's transom (room 2) and the kitchen hutch (room 15).</summary>
public class BG001 : QuizBG, IRoomHotspots
{
    static readonly Zoom[] s_zooms =
    {
        Zoom.Both(0, 2, F.FLAG_ID_BG051_CLEAR),
        Zoom.Pass(1, 15, main: new[] { F.FLAG_ID_BG017_ITEM_RIGHT },
            bonus: new[] { F.FLAG_ID_BG017_ITEM_CENTER_RIGHT2, F.FLAG_ID_BG017_ITEM_RIGHT2, F.FLAG_ID_BG029_ITEM_CENTER2 }),
    };

    public IEnumerable<int> Hotspots() => Numbers(s_zooms);
    public void OnClick(int no) => ZoomTable(this, no, s_zooms);
}
