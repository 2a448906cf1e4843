using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 82, the bonus game's lock of room 48's right drawer: three picture dials in the shared
/// order with the sun as a sixth face, set triangle, star, sun (the changed picture behind door 3).
/// </summary>
public class BG082 : DialLockRoom, IRoomHotspots
{
    protected override QuizSelectData MakeDials() => QuizSelectData.Pictures(m_img);
    protected override int[] Answer => new[] { 1, 3, 5 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG082_CLEAR;
    protected override int ReturnRoom => 48;
    public IEnumerable<int> Hotspots() => Range(m_img.Length);
}
