using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 48, the chest of two drawers in the corridor: the left one behind the palette lock (room 50)
/// holds the masher, the right one behind the window lock (room 51) the spoon; in the bonus game the
/// right one holds a card behind lock 82 and the left one nothing. The painted board beside the
/// chest leads to room 49.
/// </summary>
public class BG048 : ChestRoom, IRoomHotspots
{
    public GameObject m_endItem;

    static readonly Drawer[] s_drawers =
    {
        new(50, F.FLAG_ID_BG050_CLEAR, F.FLAG_ID_BG048_OPEN_LEFT, I.ITEM_ID_MASHER),
        new(51, F.FLAG_ID_BG051_CLEAR, F.FLAG_ID_BG048_OPEN_RIGHT, I.ITEM_ID_SPOON,
            82, F.FLAG_ID_BG082_CLEAR, F.FLAG_ID_BG048_OPEN_RIGHT2, F.FLAG_ID_BG048_ITEM_RIGHT2),
    };
    static readonly Zoom s_board = Zoom.Pass(2, 49, main: new[] { F.FLAG_ID_BG006_CLEAR }, bonus: new[] { F.FLAG_ID_BG081_CLEAR });

    protected override Drawer[] Drawers => s_drawers;
    protected override GLOBAL_SE_DEFINE AutoOpenSe => GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO;
    public IEnumerable<int> Hotspots() => new[] { 0, 1, 2 };

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_endItem);
    }

    /// <summary>Hotspots 0 and 1 are the drawers; any number from 2 up is the painted board.</summary>
    public override void OnClick(int no)
    {
        if (no >= 2) ZoomTo(s_board.Room, s_board.IsDone);
        else base.OnClick(no);
    }
}
