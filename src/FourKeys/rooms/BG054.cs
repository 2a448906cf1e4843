/*
 * Routes taps through one table: Hotspots takes its numbers from s_zooms and OnClick looks the
 * tapped number up in it, so both stay in step.
 */
using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 54, the kitchen behind door 2: the big chest (room 55), the alcove (room 65), the small pictures (room 60).</summary>
public class BG054 : QuizBG, IRoomHotspots
{
    public GameObject m_endItem;

    /// <summary>
    /// Hotspot, target room, then the flags that finish it in each game. The chest's main-game flag
    /// is also the one that closes door 2 in BG052.
    /// </summary>
    static readonly Zoom[] s_zooms =
    {
        Zoom.Pass(0, 55, main: new[] { F.FLAG_ID_BG006_CLEAR },
            bonus: new[] { F.FLAG_ID_BG055_ITEM_LEFT_DOWN2, F.FLAG_ID_BG055_ITEM_RIGHT2, F.FLAG_ID_BG081_CLEAR }),
        Zoom.Pass(1, 65, main: new[] { F.FLAG_ID_BG051_CLEAR }, bonus: new[] { F.FLAG_ID_BG065_ITEM }),
        Zoom.Pass(2, 60, main: new[] { F.FLAG_ID_BG058_CLEAR }, bonus: new[] { F.FLAG_ID_BG087_CLEAR }),
    };

    public IEnumerable<int> Hotspots() => Numbers(s_zooms);

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_endItem);
    }

    public void OnClick(int no) => ZoomTable(this, no, s_zooms);
}
