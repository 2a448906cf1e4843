using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 31, the radio lock of the key chest's centre drawer: star, circle, square, triangle (faces 3,
/// 0, 2, 1), the radio's four channels, once the radio has its switch (room 14).
/// </summary>
public class BG031 : DialLockRoom, IRoomHotspots
{
    protected override QuizSelectData MakeDials() => QuizSelectData.Pictures(m_img);
    protected override int[] Answer => new[] { 3, 0, 2, 1 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG031_CLEAR;
    protected override int ReturnRoom => 29;
    protected override bool Precondition => IsFlag(F.FLAG_ID_BG014_SET_ITEM);
    public IEnumerable<int> Hotspots() => Range(m_img.Length);
}
