/*
 * Supplies the digits, flag and return room with which the base class runs this lock.
 */
using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 18, the number lock of room 17's left drawer: 4, 8, 2.</summary>
public class BG018 : DialLockRoom, IRoomHotspots
{
    protected override QuizSelectData MakeDials() => QuizSelectData.Digits(m_txt);
    protected override int[] Answer => new[] { 4, 8, 2 };
    /// <summary>
    /// Room 17's first drawer and the notebook hotspot of room 15 read this flag too, so all three
    /// must agree.
    /// </summary>
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG018_CLEAR;
    protected override int ReturnRoom => 17;
    protected override bool CanReset => false;
    public IEnumerable<int> Hotspots() => Range(m_txt.Length);
}
