/*
 * Routes taps on the wall to the chest or the door, whose target depends on a flag: the keyhole
 * until the door's own flag is set, the room beyond afterwards.
 */
using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 3, the second wall: the door of key 1 (keyhole room 8, then room 33) and the small chest (room 4).</summary>
public class BG003 : DoorRoom, IRoomHotspots
{
    public GameObject m_endItem;

    static readonly Zoom s_chest = Zoom.Pass(0, 4, main: new[] { F.FLAG_ID_BG004_ITEM_RIGHT },
        bonus: new[] { F.FLAG_ID_BG004_ITEM_LEFT2, F.FLAG_ID_BG004_ITEM_RIGHT2 });

    protected override FLAG_ID DoorFlag => F.FLAG_ID_BG003_CLEAR;
    /// <summary>
    /// Room 8 returns this same flag as its KeyholeFlag, so change both together or the two rooms
    /// disagree about the key.
    /// </summary>
    protected override FLAG_ID KeyholeFlag => F.FLAG_ID_BG008_SET_ITEM;

    public IEnumerable<int> Hotspots() => new[] { 0, 1 };

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_endItem);
    }

    public void OnClick(int no)
    {
        if (no == 0) ZoomTo(s_chest.Room, s_chest.IsDone);
        else if (no == 1) ZoomTo(IsFlag(F.FLAG_ID_BG003_CLEAR) ? 33 : 8);
    }
}
