using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 55, the big chest of the kitchen. Part 0, the upper-left cabinet, holds nothing: behind the
/// card lock (room 58) it opens on to the cubby of room 59 and stays open from its flag on every
/// entry. Part 1, the lower-left drawer (bulb lock, room 56; bonus game lock 86), holds the ladder;
/// part 2, the right cabinet (frame lock, room 57; bonus game lock 87), the hook. Parts 1 and 2
/// close each other, never part 0. The cabinets creak (the shelf sounds), the drawer slides.
/// </summary>
public class BG055 : ChestRoom, IRoomHotspots
{
    public const int CARD_CABINET = 0, DRAWER = 1, RIGHT_CABINET = 2;

    public GameObject m_endItem;

    static readonly Drawer[] s_parts =
    {
        new(58, F.FLAG_ID_BG058_CLEAR, F.FLAG_ID_BG055_OPEN_LEFT_UP, I.ITEM_ID_NON),
        new(56, F.FLAG_ID_BG056_CLEAR, F.FLAG_ID_BG055_OPEN_LEFT_DOWN, I.ITEM_ID_HASHIGO,
            86, F.FLAG_ID_BG086_CLEAR, F.FLAG_ID_BG055_OPEN_LEFT_DOWN2, F.FLAG_ID_BG055_ITEM_LEFT_DOWN2),
        new(57, F.FLAG_ID_BG057_CLEAR, F.FLAG_ID_BG055_OPEN_RIGHT, I.ITEM_ID_HOOK,
            87, F.FLAG_ID_BG087_CLEAR, F.FLAG_ID_BG055_OPEN_RIGHT2, F.FLAG_ID_BG055_ITEM_RIGHT2),
    };
    static readonly Zoom s_cubby = Zoom.Pass(CARD_CABINET, 59, main: new[] { F.FLAG_ID_BG006_CLEAR }, bonus: new[] { F.FLAG_ID_BG081_CLEAR });

    protected override Drawer[] Drawers => s_parts;
    public IEnumerable<int> Hotspots() => new[] { CARD_CABINET, DRAWER, RIGHT_CABINET };

    static bool IsCabinet(int no) => no != DRAWER;
    protected override GLOBAL_SE_DEFINE AutoOpenSeOf(int no) => IsCabinet(no) ? GLOBAL_SE_DEFINE.GLOBAL_SE_TANA_OPEN_NO : GLOBAL_SE_DEFINE.GLOBAL_SE_HIKIDASHI_OPEN_NO;
    protected override GLOBAL_SE_DEFINE OpenSe(int no) => IsCabinet(no) ? GLOBAL_SE_DEFINE.GLOBAL_SE_TANA_OPEN_NO : GLOBAL_SE_DEFINE.GLOBAL_SE_HIKIDASHI_OPEN_NO;
    protected override GLOBAL_SE_DEFINE CloseSe(int no) => IsCabinet(no) ? GLOBAL_SE_DEFINE.GLOBAL_SE_TANA_CLOSE_NO : GLOBAL_SE_DEFINE.GLOBAL_SE_HIKIDASHI_CLOSE_NO;

    /// <summary>The drawer and the right cabinet close each other; the card cabinet stays as it is.</summary>
    protected override IEnumerable<int> ClosedByTap(int no) => no switch
    {
        DRAWER => new[] { RIGHT_CABINET },
        RIGHT_CABINET => new[] { DRAWER },
        _ => Array.Empty<int>(),
    };

    public override void StartDraw()
    {
        base.StartDraw();
        if (IsFlag(F.FLAG_ID_BG055_OPEN_LEFT_UP)) At(m_hikidashi, CARD_CABINET)?.SetActive(true);
        EndItem(m_endItem);
    }

    public override void OnClick(int no)
    {
        if (no != CARD_CABINET) { base.OnClick(no); return; }
        if (!IsFlag(F.FLAG_ID_BG055_OPEN_LEFT_UP)) ZoomTo(58);
        else ZoomTo(s_cubby.Room, s_cubby.IsDone);
    }
}
