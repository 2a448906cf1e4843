using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 19, the sun-and-moon lock of room 17's centre-left drawer: moon, sun, moon, moon.</summary>
public class BG019 : DialLockRoom, IRoomHotspots
{
    protected override QuizSelectData MakeDials() => QuizSelectData.Pictures(m_img);
    protected override int[] Answer => new[] { 1, 0, 1, 1 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG019_CLEAR;
    protected override int ReturnRoom => 17;
    protected override bool CanReset => false;
    public IEnumerable<int> Hotspots() => Range(m_img.Length);
}
