/*
 * Passes the end item on at each draw and answers a tap on its single unnumbered hotspot with a
 * zoom described by one static entry.
 */
using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 73, the loft over room 45: the trunk leads to room 74.</summary>
public class BG073 : QuizBG, IRoomHotspots
{
    public GameObject m_endItem;

    /// <summary>
    /// The done test uses a different clear flag per pass: BG006's in the main game, BG081's in the
    /// bonus game.
    /// </summary>
    static readonly Zoom s_trunk = Zoom.Pass(0, 74, main: new[] { F.FLAG_ID_BG006_CLEAR }, bonus: new[] { F.FLAG_ID_BG081_CLEAR });

    public IEnumerable<int> Hotspots() => new[] { NoNumber };

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_endItem);
    }

    public void OnClick() => ZoomTo(s_trunk.Room, s_trunk.IsDone);
}
