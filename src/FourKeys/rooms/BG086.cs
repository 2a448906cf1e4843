using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 86, the bonus game's lock of room 55's lower-left drawer: four picture dials in the shared
/// order set circle, square, triangle, star, the pictures the switches of rooms 69 and 71 light.
/// </summary>
public class BG086 : DialLockRoom, IRoomHotspots
{
    protected override QuizSelectData MakeDials() => QuizSelectData.Pictures(m_img);
    protected override int[] Answer => new[] { 0, 2, 1, 3 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG086_CLEAR;
    protected override int ReturnRoom => 55;
    public IEnumerable<int> Hotspots() => Range(m_img.Length);
}
