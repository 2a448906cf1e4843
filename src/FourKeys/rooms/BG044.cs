using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 44, the corridor behind door 1: the sign back to the piano room (room 40), the room of the
/// high opening (45), door 3 (46), the chest in the alcove (48) and door 2 at the end (52).
/// </summary>
public class BG044 : QuizBG, IRoomHotspots
{
    static readonly FLAG_ID[] s_letters = { F.FLAG_ID_BG006_CLEAR };
    static readonly FLAG_ID[] s_bonusCards =
    {
        F.FLAG_ID_BG048_ITEM_RIGHT2, F.FLAG_ID_BG055_ITEM_LEFT_DOWN2, F.FLAG_ID_BG055_ITEM_RIGHT2,
        F.FLAG_ID_BG065_ITEM, F.FLAG_ID_BG084_CLEAR, F.FLAG_ID_BG081_CLEAR,
    };

    static readonly Zoom[] s_zooms =
    {
        Zoom.Always(0, 40),
        Zoom.Pass(1, 45, main: s_letters, bonus: new[] { F.FLAG_ID_BG081_CLEAR }),
        Zoom.Pass(2, 46, main: s_letters, bonus: s_bonusCards),
        Zoom.Pass(3, 48, main: s_letters, bonus: s_bonusCards),
        Zoom.Pass(4, 52, main: s_letters, bonus: s_bonusCards),
    };

    public IEnumerable<int> Hotspots() => Numbers(s_zooms);
    public void OnClick(int no) => ZoomTable(this, no, s_zooms);
}
