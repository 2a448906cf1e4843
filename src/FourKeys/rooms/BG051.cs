using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 51, the window lock of room 48's right drawer: the eight panes of the first room's transom, once story scene 3 has been played.</summary>
public class BG051 : DialLockRoom, IRoomHotspots
{
    protected override QuizSelectData MakeDials() => QuizSelectData.Pictures(m_img);
    protected override int[] Answer => new[] { 4, 0, 0, 2, 0, 1, 0, 3 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG051_CLEAR;
    protected override int ReturnRoom => 48;
    protected override bool Precondition => IsFlag(F.FLAG_ID_SCRIPT_003);
    public IEnumerable<int> Hotspots() => Range(m_img.Length);
}
