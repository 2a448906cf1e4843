using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 30, the ring lock of the key chest's left drawer: 8, 0, 6, 3 once the ring sits in its stand (room 28).</summary>
public class BG030 : DialLockRoom, IRoomHotspots
{
    protected override QuizSelectData MakeDials() => QuizSelectData.Digits(m_txt);
    protected override int[] Answer => new[] { 8, 0, 6, 3 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG030_CLEAR;
    protected override int ReturnRoom => 29;
    protected override bool Precondition => IsFlag(F.FLAG_ID_BG028_SET_ITEM);
    public IEnumerable<int> Hotspots() => Range(m_txt.Length);
}
