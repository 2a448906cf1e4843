using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 85, the bonus game's letter lock of room 29's centre drawer: four dials over A, I, K, N set A, K, I, N.</summary>
public class BG085 : DialLockRoom, IRoomHotspots
{
    public readonly string[] m_str = { "A", "I", "K", "N" };

    protected override QuizSelectData MakeDials() => QuizSelectData.Texts(m_txt, m_str);
    protected override int[] Answer => new[] { 0, 2, 1, 3 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG085_CLEAR;
    protected override int ReturnRoom => 29;
    public IEnumerable<int> Hotspots() => Range(m_txt.Length);
}
