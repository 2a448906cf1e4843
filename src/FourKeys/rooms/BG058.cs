using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 58, the card lock of room 55's upper-left cabinet: 5, 7, 7. Lock 6's letters wait for this
/// lock, so solving it also resets lock 6, after the change to room 55.
/// </summary>
public class BG058 : DialLockRoom, IRoomHotspots
{
    public readonly string[] m_str = { "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" };
    /// <summary>The letter lock of room 4's right drawer (room 6).</summary>
    public QuizBG m_bg;

    protected override QuizSelectData MakeDials() => QuizSelectData.Texts(m_txt, m_str);
    protected override int[] Answer => new[] { 4, 6, 6 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG058_CLEAR;
    protected override int ReturnRoom => 55;
    protected override bool CanReset => false;
    public IEnumerable<int> Hotspots() => Range(m_txt.Length);

    protected override void Solved()
    {
        base.Solved();
        (m_bg ?? Room<BG006>(this, 6))?.NumberReset();
    }
}
