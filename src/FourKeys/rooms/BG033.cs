using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 33, the first wall behind door 1: the wall clock (room 34) and the small cupboard, shut in
/// the main game (refusal 104) and open on room 35 in the bonus game. The clock is the one of room
/// 34 seen from afar: in the main game (<see cref="m_noEnd"/>) its hands stand on twelve until the
/// lamp room's light is on, then show the time; in the bonus game they stand at 8:25 (<see cref="m_end"/>).
/// </summary>
public class BG033 : QuizBG, IRoomHotspots
{
    public const int SHUT = 104;
    public GameObject m_end;
    public GameObject m_noEnd;
    /// <summary>The hour and minute hands of the main game's look.</summary>
    public GameObject m_time, m_min;
    int m_oldSec = -1;

    static readonly Zoom s_clock = Zoom.Pass(0, 34, main: new[] { F.FLAG_ID_BG005_CLEAR }, bonus: new[] { F.FLAG_ID_BG080_CLEAR });

    public IEnumerable<int> Hotspots() => new[] { 0, 1 };

    public override void StartDraw()
    {
        base.StartDraw();
        ShowByPass(m_noEnd, m_end);
        m_oldSec = -1;
        KeepTime();
    }

    public override void Update()
    {
        base.Update();
        KeepTime();
    }

    /// <summary>Main game: twelve before the light, then the time, redrawn once a second like room 34's.</summary>
    void KeepTime()
    {
        if (IsBonus) return;
        bool lit = IsFlag(F.FLAG_ID_BG038_SET_LIGHT);
        // no second hand: the hands move once a minute (before the light they stand at twelve)
        var now = lit ? BG034.ClockNow(this, seconds: false) : World?.Clock.Now ?? LocalClock.Now;
        int sec = lit ? now.Second : -2;
        if (sec == m_oldSec) return;
        BG034.SetHands(m_time, m_min, null, now, lit ? 1f : 0f);
        m_oldSec = sec;
    }

    public void OnClick(int no)
    {
        if (no == 0) { ZoomTo(s_clock.Room, s_clock.IsDone); return; }
        if (no != 1) return;
        if (IsBonus) { ZoomTo(35, IsFlag(F.FLAG_ID_BG080_CLEAR)); return; }
        SetInfoText(SHUT);
        m_scene?.Sound.Ok();
    }
}
