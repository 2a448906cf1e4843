using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 56, the bulb lock of room 55's lower-left drawer: 5, 7, 3, 4, once story scene 4 has been played.</summary>
public class BG056 : DialLockRoom, IRoomHotspots
{
    protected override QuizSelectData MakeDials() => QuizSelectData.Digits(m_txt);
    protected override int[] Answer => new[] { 5, 7, 3, 4 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG056_CLEAR;
    protected override int ReturnRoom => 55;
    protected override bool Precondition => IsFlag(F.FLAG_ID_SCRIPT_004);
    public IEnumerable<int> Hotspots() => Range(m_txt.Length);
}
