using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 46, door 3 (keyhole room 47, key 3; "Start" opens it). Open, it leads to room 68 (the first
/// time story scene 4 starts) until both locks behind it are solved (bonus game: its two locks).
/// </summary>
public class BG046 : DoorRoom, IRoomHotspots
{
    protected override FLAG_ID DoorFlag => F.FLAG_ID_BG046_CLEAR;
    protected override FLAG_ID KeyholeFlag => F.FLAG_ID_BG047_SET_ITEM;

    public IEnumerable<int> Hotspots() => new[] { NoNumber };

    public void OnClick()
    {
        bool done = IsBonus ? AllSet(F.FLAG_ID_BG082_CLEAR, F.FLAG_ID_BG086_CLEAR) : AllSet(F.FLAG_ID_BG056_CLEAR, F.FLAG_ID_BG057_CLEAR);
        if (done) return;
        ZoomTo(IsFlag(F.FLAG_ID_BG046_CLEAR) ? 68 : 47);
    }
}
