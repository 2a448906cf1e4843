using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 27, the fourth wall of the first room: the key chest with the ring stand on top (room 28;
/// the ring shows in the stand once it is placed) and the radio on its side table (room 13).
/// </summary>
public class BG027 : QuizBG, IRoomHotspots
{
    /// <summary>The ring in its stand, seen from across the room.</summary>
    public GameObject m_object;

    static readonly Zoom[] s_zooms =
    {
        Zoom.Pass(0, 28, main: new[] { F.FLAG_ID_BG029_ITEM_RIGHT }, bonus: new[] { F.FLAG_ID_BG029_ITEM_CENTER2 }),
        Zoom.Always(1, 13),
    };

    public IEnumerable<int> Hotspots() => Numbers(s_zooms);

    public override void StartDraw()
    {
        base.StartDraw();
        m_object?.SetActive(IsFlag(F.FLAG_ID_BG028_SET_ITEM));
    }

    public void OnClick(int no) => ZoomTable(this, no, s_zooms);
}
