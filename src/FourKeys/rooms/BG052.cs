using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 52, the door of key 2 at the end of the corridor (keyhole room 53). Once open it leads to
/// room 54; the first change there starts story scene 3. Closed once everything behind it is done.
/// </summary>
public class BG052 : DoorRoom, IRoomHotspots
{
    protected override FLAG_ID DoorFlag => F.FLAG_ID_BG052_CLEAR;
    protected override FLAG_ID KeyholeFlag => F.FLAG_ID_BG053_SET_ITEM;
    public IEnumerable<int> Hotspots() => new[] { NoNumber };

    /// <summary>Door 2 is seen from the corridor: stepping back leads into the corridor (room 44), also when the player came out through the door from room 66.</summary>
    public override bool BackIsFixed => true;

    static bool Done => IsBonus
        ? AllSet(F.FLAG_ID_BG055_ITEM_LEFT_DOWN2, F.FLAG_ID_BG055_ITEM_RIGHT2, F.FLAG_ID_BG065_ITEM, F.FLAG_ID_BG084_CLEAR, F.FLAG_ID_BG081_CLEAR)
        : IsFlag(F.FLAG_ID_BG006_CLEAR);

    public void OnClick()
    {
        if (Done) return;
        ZoomTo(IsFlag(F.FLAG_ID_BG052_CLEAR) ? 54 : 53);
    }
}
