using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 32, the distance lock of the key chest's right drawer: triangle, circle, square (faces 1, 0,
/// 2), the distance dial's three levels, once the tool board is done (room 22).
/// </summary>
public class BG032 : DialLockRoom, IRoomHotspots
{
    protected override QuizSelectData MakeDials() => QuizSelectData.Pictures(m_img);
    protected override int[] Answer => new[] { 1, 0, 2 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG032_CLEAR;
    protected override int ReturnRoom => 29;
    protected override bool Precondition => IsFlag(F.FLAG_ID_BG022_CLEAR);
    public IEnumerable<int> Hotspots() => Range(m_img.Length);
}
