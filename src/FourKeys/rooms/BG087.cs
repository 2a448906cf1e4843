using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 87, the bonus game's card lock of room 55's right cabinet: three card dials set 4, Q, 8 (the heart cards I-III of the small pictures).</summary>
public class BG087 : DialLockRoom, IRoomHotspots
{
    public readonly string[] m_str = { "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" };

    protected override QuizSelectData MakeDials() => QuizSelectData.Texts(m_txt, m_str);
    protected override int[] Answer => new[] { 3, 11, 7 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG087_CLEAR;
    protected override int ReturnRoom => 55;
    public IEnumerable<int> Hotspots() => Range(m_txt.Length);
}
