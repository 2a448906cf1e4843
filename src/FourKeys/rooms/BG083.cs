using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 83, the bonus game's lock of room 17's centre-right drawer: five picture dials (the shared
/// order: circle, triangle, square) in the order of the carved figures of the ball stand (bell,
/// owl, tree, cat, fish); each ornament's close-up shows its face: circle, triangle, triangle,
/// circle, circle.
/// </summary>
public class BG083 : DialLockRoom, IRoomHotspots
{
    protected override QuizSelectData MakeDials() => QuizSelectData.Pictures(m_img);
    protected override int[] Answer => new[] { 0, 1, 1, 0, 0 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG083_CLEAR;
    protected override int ReturnRoom => 17;
    public IEnumerable<int> Hotspots() => Range(m_img.Length);
}
