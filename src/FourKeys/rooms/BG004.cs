using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 4, the chest of two drawers: the left one behind the time lock (room 5; bonus game room 80),
/// the right one behind the letter lock (room 6; bonus game room 81). The sampler above leads to room 7.
/// </summary>
public class BG004 : ChestRoom, IRoomHotspots
{
    public GameObject m_endItem;

    static readonly Drawer[] s_drawers =
    {
        new(5, F.FLAG_ID_BG005_CLEAR, F.FLAG_ID_BG004_OPEN_LEFT, I.ITEM_ID_SWITCH,
            80, F.FLAG_ID_BG080_CLEAR, F.FLAG_ID_BG004_OPEN_LEFT2, F.FLAG_ID_BG004_ITEM_LEFT2),
        new(6, F.FLAG_ID_BG006_CLEAR, F.FLAG_ID_BG004_OPEN_RIGHT, I.ITEM_ID_TAORU,
            81, F.FLAG_ID_BG081_CLEAR, F.FLAG_ID_BG004_OPEN_RIGHT2, F.FLAG_ID_BG004_ITEM_RIGHT2),
    };
    static readonly Zoom s_sampler = Zoom.Pass(2, 7, main: new[] { F.FLAG_ID_BG006_CLEAR }, bonus: new[] { F.FLAG_ID_BG081_CLEAR });

    protected override Drawer[] Drawers => s_drawers;
    protected override GLOBAL_SE_DEFINE AutoOpenSe => GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO;
    public IEnumerable<int> Hotspots() => new[] { 0, 1, 2 };

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_endItem);
    }

    /// <summary>Hotspots 0 and 1 are the drawers; any number from 2 up is the sampler.</summary>
    public override void OnClick(int no)
    {
        if (no >= 2) ZoomTo(s_sampler.Room, s_sampler.IsDone);
        else base.OnClick(no);
    }
}
