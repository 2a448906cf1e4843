/*
 * Supplies picture dials, an answer and a solve flag to the shared DialLockRoom logic, with one
 * hotspot per dial image.
 */
using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 50, the palette lock of room 48's left drawer: circle, triangle, square.</summary>
public class BG050 : DialLockRoom, IRoomHotspots
{
    protected override QuizSelectData MakeDials() => QuizSelectData.Pictures(m_img);
    /// <summary>
    /// Zero-based picture indices, one per dial; BG057 numbers these shapes the same way.
    /// </summary>
    protected override int[] Answer => new[] { 0, 1, 2 };
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG050_CLEAR;
    protected override int ReturnRoom => 48;
    protected override bool CanReset => false;
    public IEnumerable<int> Hotspots() => Range(m_img.Length);
}
