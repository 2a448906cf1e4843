using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 57, the frame lock of room 55's right cabinet: triangle, circle, star, square, once story scene 4 has been played.</summary>
public class BG057 : DialLockRoom, IRoomHotspots
{
    protected override QuizSelectData MakeDials() => QuizSelectData.Pictures(m_img);
    protected override int[] Answer => new[] { 1, 0, 3, 2 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG057_CLEAR;
    protected override int ReturnRoom => 55;
    protected override bool Precondition => IsFlag(F.FLAG_ID_SCRIPT_004);
    public IEnumerable<int> Hotspots() => Range(m_img.Length);
}
