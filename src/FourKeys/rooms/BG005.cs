using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 5, the time lock of room 4's left drawer: the current local time, read at each press, as
/// hour 00-11, tens of minutes and minutes. It counts only once room 38's light is on.
/// </summary>
public class BG005 : DialLockRoom, IRoomHotspots
{
    /// <summary>The symbols of each dial: the hour 00 to 11, then two digits.</summary>
    public readonly string[][] m_str =
    {
        Enumerable.Range(0, 12).Select(h => h.ToString("00")).ToArray(),
        Enumerable.Range(0, 10).Select(d => d.ToString()).ToArray(),
        Enumerable.Range(0, 10).Select(d => d.ToString()).ToArray(),
    };

    protected override QuizSelectData MakeDials() => QuizSelectData.TextsPerDial(m_txt, m_str);
    protected override int[] Answer => TimeAnswer(Time.Now);
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG005_CLEAR;
    protected override int ReturnRoom => 4;
    protected override bool Precondition => IsFlag(F.FLAG_ID_BG038_SET_LIGHT);
    public IEnumerable<int> Hotspots() => Range(m_txt.Length);

    /// <summary>The dial values for a time of day: 14:37 reads "02", "3", "7".</summary>
    public static int[] TimeAnswer(DateTime t) => new[] { t.Hour % 12, t.Minute / 10, t.Minute % 10 };
}
