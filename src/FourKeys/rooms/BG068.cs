/*
 * Sends taps on to three close-ups through a single table, which yields both the hotspot numbers
 * and their targets.
 */
using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 68, the workroom behind door 3: the switch panels (rooms 69 and 71) and the far wall's picture (room 72).</summary>
public class BG068 : QuizBG, IRoomHotspots
{
    public GameObject m_endItem;

    /// <summary>
    /// Both panels finish on the same flag, lock 56 or, in the bonus game, 86. BG046 closes door 3
    /// on these same flags, so keep the two in agreement.
    /// </summary>
    static readonly Zoom[] s_zooms =
    {
        Zoom.Pass(0, 69, main: new[] { F.FLAG_ID_BG056_CLEAR }, bonus: new[] { F.FLAG_ID_BG086_CLEAR }),
        Zoom.Pass(1, 71, main: new[] { F.FLAG_ID_BG056_CLEAR }, bonus: new[] { F.FLAG_ID_BG086_CLEAR }),
        Zoom.Pass(2, 72, main: new[] { F.FLAG_ID_BG057_CLEAR }, bonus: new[] { F.FLAG_ID_BG082_CLEAR }),
    };

    public IEnumerable<int> Hotspots() => Numbers(s_zooms);

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_endItem);
    }

    public void OnClick(int no) => ZoomTable(this, no, s_zooms);
}
