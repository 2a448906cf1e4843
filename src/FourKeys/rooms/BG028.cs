using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 28, the ring stand on the key chest: it takes the ring (refusal 103 without it), which
/// resets the ring lock (room 30); once in place the ring's engraving is that lock's code. Hotspot 1
/// leads down to the drawers (room 29).
/// </summary>
public class BG028 : QuizBG, IRoomHotspots
{
    /// <summary>The ring seated in the stand.</summary>
    public GameObject m_object;
    /// <summary>The ring lock of the left drawer, reset when the ring goes in.</summary>
    public BG030 m_bg;

    public IEnumerable<int> Hotspots() => new[] { 0, 1 };
    public override IEnumerable<string> AnimTriggers() => new[] { "Start" };

    public override void StartDraw()
    {
        base.StartDraw();
        if (IsFlag(F.FLAG_ID_BG028_SET_ITEM)) SetDrawObject(m_object);
    }

    public void OnClick(int no)
    {
        if (no == 1) { ZoomTo(29); return; }
        if (no != 0 || IsFlag(F.FLAG_ID_BG028_SET_ITEM)) return;
        var reset = m_bg ?? Room<BG030>(this, 30);
        TryUseItem(I.ITEM_ID_RING, 103, () => new UseItem
            { Trigger = "Start", Item = I.ITEM_ID_RING, SetsFlag = F.FLAG_ID_BG028_SET_ITEM, ResetsLock = reset, LiftsBlock = true });
    }
}
