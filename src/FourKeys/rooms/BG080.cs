using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 80, the bonus game's lock of room 4's left drawer: two digit dials, 8 and 5 (the hour and
/// the minute figure where the stopped clock behind the first door points).
/// </summary>
public class BG080 : DialLockRoom, IRoomHotspots
{
    protected override QuizSelectData MakeDials() => QuizSelectData.Digits(m_txt);
    protected override int[] Answer => new[] { 8, 5 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG080_CLEAR;
    protected override int ReturnRoom => 4;
    public IEnumerable<int> Hotspots() => Range(m_txt.Length);
}
