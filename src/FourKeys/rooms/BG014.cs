using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 14, the radio. It takes the switch (refusal 101 without it; the switch resets lock 31);
/// then each tap tunes to the next channel, round and round. The channel shown lives as long as the
/// game scene.
/// </summary>
public class BG014 : QuizBG, IRoomHotspots
{
    public GameObject[] m_channel = Array.Empty<GameObject>();
    public GameObject m_switch;
    /// <summary>The key chest's picture lock (room 31), reset when the switch goes in.</summary>
    public QuizBG m_bg;
    public int m_no;

    public IEnumerable<int> Hotspots() => new[] { NoNumber };
    public override IEnumerable<string> AnimTriggers() => new[] { "Start" };

    public override void StartDraw()
    {
        base.StartDraw();
        foreach (var c in m_channel) c?.SetActive(false);
        if (!IsFlag(F.FLAG_ID_BG014_SET_ITEM)) return;
        SetDrawObject(Channel(m_no));
        SetDrawObject(m_switch);
    }

    public override bool UseItemEndFunc()
    {
        SetDrawObject(Channel(m_no));
        return true;
    }

    GameObject Channel(int no) => no >= 0 && no < m_channel.Length ? m_channel[no] : null;

    public void OnClick()
    {
        if (IsFlag(F.FLAG_ID_BG014_SET_ITEM))
        {
            Channel(m_no)?.SetActive(false);
            m_no = m_channel.Length == 0 ? 0 : (m_no + 1) % m_channel.Length;
            SetDrawObject(Channel(m_no));
            m_scene?.Sound.Ok();
            return;
        }
        var reset = m_bg ?? Room<QuizBG>(this, 31);
        TryUseItem(I.ITEM_ID_SWITCH, 101, () => new UseItem
            { Trigger = "Start", Item = I.ITEM_ID_SWITCH, SetsFlag = F.FLAG_ID_BG014_SET_ITEM, ResetsLock = reset, LiftsBlock = true });
    }
}
