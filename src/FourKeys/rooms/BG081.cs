using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 81, the bonus game's lock of room 4's right drawer: four patch dials (0 circle, 1 heart)
/// set heart, heart, circle, heart, as the patches I-IV about the house show.
/// </summary>
public class BG081 : DialLockRoom, IRoomHotspots
{
    protected override QuizSelectData MakeDials() => QuizSelectData.Pictures(m_img);
    protected override int[] Answer => new[] { 1, 1, 0, 1 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG081_CLEAR;
    protected override int ReturnRoom => 4;
    public IEnumerable<int> Hotspots() => Range(m_img.Length);
}
