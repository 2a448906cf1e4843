using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 6, the letter lock of room 4's right drawer: A, O, M, N, once the ladder stands and lock 58 is solved.</summary>
public class BG006 : DialLockRoom, IRoomHotspots
{
    public readonly string[] m_str = { "A", "M", "N", "O" };

    protected override QuizSelectData MakeDials() => QuizSelectData.Texts(m_txt, m_str);
    protected override int[] Answer => new[] { 0, 3, 1, 2 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG006_CLEAR;
    protected override int ReturnRoom => 4;
    protected override bool Precondition => AllSet(F.FLAG_ID_BG045_SET_ITEM2, F.FLAG_ID_BG058_CLEAR);
    public IEnumerable<int> Hotspots() => Range(m_txt.Length);
}
