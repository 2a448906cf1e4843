using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.GameMainScene.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 33, the first wall behind door 1: the wall clock (room 34) and the small cupboard, shut in
/// the main game (refusal 104) and open on room 35 in the bonus game. The clock's hands stand on
/// twelve in the main game (<see cref="m_noEnd"/>) and at 8:25 in the bonus game (<see cref="m_end"/>).
/// </summary>
public class BG033 : QuizBG, IRoomHotspots
{
    public const int SHUT = 104;
    public GameObject m_end;
    public GameObject m_noEnd;

    static readonly Zoom s_clock = Zoom.Pass(0, 34, main: new[] { F.FLAG_ID_BG005_CLEAR }, bonus: new[] { F.FLAG_ID_BG080_CLEAR });

    public IEnumerable<int> Hotspots() => new[] { 0, 1 };

    public override void StartDraw()
    {
        base.StartDraw();
        ShowByPass(m_noEnd, m_end);
    }

    public void OnClick(int no)
    {
        if (no == 0) { ZoomTo(s_clock.Room, s_clock.IsDone); return; }
        if (no != 1) return;
        if (IsBonus) { ZoomTo(35, IsFlag(F.FLAG_ID_BG080_CLEAR)); return; }
        SetInfoText(SHUT);
        m_scene?.KetteiSePlay();
    }
}
