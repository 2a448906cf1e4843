using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 9, the piano. Until the towel has wiped it every hotspot asks for the towel (refusal 100);
/// then hotspot n leads to room n + 10: the three sheets (rooms 10-12) and the keys, which are the
/// note lock of the pass: hotspot 11 (room 21) under <see cref="m_noEnd"/>, shown in the main game
/// only, and hotspot 74 (room 84) under <see cref="m_end"/>, shown in the bonus game only.
/// </summary>
public class BG009 : QuizBG, IRoomHotspots, IPassOnlyHotspots
{
    public GameObject m_piano;
    public BG021 m_bg;
    /// <summary>The main game's way to the note lock (hotspot 11).</summary>
    public GameObject m_noEnd;
    /// <summary>The bonus game's way to its note lock (hotspot 74).</summary>
    public GameObject m_end;

    public IEnumerable<int> Hotspots() => new[] { 0, 1, 2, 11, 74 };
    public IEnumerable<(int, GameObject, bool)> PassOnlyHotspots() => new[] { (11, m_noEnd, false), (74, m_end, true) };
    public override IEnumerable<string> AnimTriggers() => new[] { "Start" };

    public override void StartDraw()
    {
        base.StartDraw();
        if (IsFlag(F.FLAG_ID_BG009_SET_ITEM)) m_piano?.SetActive(false);
        ShowByPass(m_noEnd, m_end);
    }

    /// <summary>The wipe sound, called by the room's animation when the towel passes.</summary>
    public void AnimSe() => m_scene?.Sound.Play(GLOBAL_SE_DEFINE.GLOBAL_SE_WIPE_NO);

    public void OnClick(int n)
    {
        if (IsFlag(F.FLAG_ID_BG009_SET_ITEM))
        {
            ZoomTo(n + 10, IsFlag(IsBonus ? F.FLAG_ID_BG084_CLEAR : F.FLAG_ID_BG021_CLEAR));
            return;
        }
        var reset = m_bg ?? Room<BG021>(this, 21);
        TryUseItem(I.ITEM_ID_TAORU, 100, () => new UseItem
            { Trigger = "Start", Item = I.ITEM_ID_TAORU, SetsFlag = F.FLAG_ID_BG009_SET_ITEM, ResetsLock = reset, LiftsBlock = true });
    }
}
