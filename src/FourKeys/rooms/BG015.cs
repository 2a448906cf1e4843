/*
 * Sends taps on the hutch onward through one table, which supplies both the hotspot numbers and
 * their targets, so a new row needs no other change here.
 */
using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 15, the hutch: the tool board (room 22), the notebook (room 24), the shelves (room 16).</summary>
public class BG015 : QuizBG, IRoomHotspots
{
    public GameObject m_card;

    /// <summary>
    /// The last row's bonus list adds BG083_CLEAR to room 17's two card flags, because room 16's
    /// ornament shelves lead to their close-ups until that flag is set.
    /// </summary>
    static readonly Zoom[] s_zooms =
    {
        Zoom.Pass(0, 22, main: new[] { F.FLAG_ID_BG022_CLEAR }, bonus: new[] { F.FLAG_ID_BG083_CLEAR, F.FLAG_ID_BG085_CLEAR }),
        Zoom.Both(1, 24, F.FLAG_ID_BG018_CLEAR),
        Zoom.Pass(2, 16, main: new[] { F.FLAG_ID_BG017_ITEM_RIGHT },
            bonus: new[] { F.FLAG_ID_BG017_ITEM_CENTER_RIGHT2, F.FLAG_ID_BG017_ITEM_RIGHT2, F.FLAG_ID_BG083_CLEAR }),
    };

    public IEnumerable<int> Hotspots() => Numbers(s_zooms);

    public override void StartDraw()
    {
        base.StartDraw();
        m_card?.SetActive(false);
    }

    public void OnClick(int no) => ZoomTable(this, no, s_zooms);
}
