using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.GameMainScene.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 5, the time lock of room 4's left drawer: the current local time, read at each press, as
/// hour 00-11, tens of minutes and minutes. It counts only once room 38's light is on.
/// </summary>
public class BG005 : TextLockBG
{
    static readonly string[][] s_symbols =
    {
        Enumerable.Range(0, 12).Select(h => h.ToString("00")).ToArray(),
        Enumerable.Range(0, 10).Select(d => d.ToString()).ToArray(),
        Enumerable.Range(0, 10).Select(d => d.ToString()).ToArray(),
    };

    protected override string[][] SymbolsPerDial => s_symbols;
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG005_CLEAR;
    protected override int ReturnRoom => 4;
    protected override FLAG_ID[] Preconditions => new[] { F.FLAG_ID_BG038_SET_LIGHT };

    public override int[] Answer() => TimeAnswer(Time.Now);

    /// <summary>The dial values for a time of day: 14:37 reads "02", "3", "7".</summary>
    public static int[] TimeAnswer(DateTime t) => new[] { t.Hour % 12, t.Minute / 10, t.Minute % 10 };

    public override void NumberReset() => ResetWidget();
}
