using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 34, the wall clock behind door 1. Main game: once the lamp room's light is on (room 38) its
/// hands show the device's local time, redrawn once a second; before that they stand as drawn.
/// Bonus game: the clock has stopped (<see cref="m_end"/>, the stopped hands) and nothing moves.
/// </summary>
public class BG034 : QuizBG
{
    /// <summary>The hour, minute and second hands (turned about the face's centre).</summary>
    public GameObject m_time, m_min, m_sec;
    /// <summary>The stopped clock of the bonus game.</summary>
    public GameObject m_end;
    /// <summary>The running hands of the main game.</summary>
    public GameObject m_noEnd;
    /// <summary>The second last drawn (-1: draw at the next step).</summary>
    public int m_oldSec = -1;

    public override void StartDraw()
    {
        base.StartDraw();
        ShowByPass(m_noEnd, m_end);
        if (IsBonus || !IsFlag(F.FLAG_ID_BG038_SET_LIGHT)) return;
        m_oldSec = -1;
        SetTime();
    }

    public override void Update()
    {
        base.Update();
        if (!IsBonus && IsFlag(F.FLAG_ID_BG038_SET_LIGHT)) SetTime();
    }

    /// <summary>Shows the current local time, unless the second has not changed since the last call.</summary>
    public void SetTime()
    {
        var now = ClockNow(this, seconds: true);
        if (now.Second == m_oldSec) return;
        SetHands(m_time, m_min, m_sec, now, 1f);
        m_oldSec = now.Second;
    }

    /// <summary>
    /// The local time for a clock on the wall, read without keeping the frames coming: the frame at the
    /// next second (<paramref name="seconds"/>: the clock has a second hand) or the next minute is asked
    /// for instead, when the hands move next. Called every frame the clock shows the time.
    /// </summary>
    public static DateTime ClockNow(Component c, bool seconds)
    {
        var w = c.World;
        if (w == null) return Time.Now;
        var now = w.Clock.Now;
        var into = now.TimeOfDay;
        double step = seconds ? 1 : 60;
        double left = step - into.TotalSeconds % step;
        w.Redraw.In(left);
        return now;
    }

    /// <summary>
    /// Turns the three hands of a clock to <paramref name="t"/> (degrees, negative clockwise from
    /// twelve), each angle times <paramref name="share"/>: 1 shows the time, 0 twelve o'clock.
    /// </summary>
    public static void SetHands(GameObject hour, GameObject minute, GameObject second, DateTime t, float share)
    {
        if (hour != null) hour.LocalRotation = -(t.Hour % 12 * 30f + t.Minute * 0.5f) * share;
        if (minute != null) minute.LocalRotation = -(t.Minute * 6f) * share;
        if (second != null) second.LocalRotation = -(t.Second * 6f) * share;
    }
}
