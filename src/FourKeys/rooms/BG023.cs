using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 23, the ball stand: the first ball lights the left cup, the second the right cup and the
/// lamps (and resets the button lock, room 20). Either ball may come first; refusal 102 otherwise.
/// </summary>
public class BG023 : QuizBG, IRoomHotspots
{
    public GameObject[] m_tama = Array.Empty<GameObject>();
    public BG020 m_bg;
    /// <summary>Bonus game: lock 83's emblem on the carved figures, whose order that lock follows.</summary>
    public GameObject m_endItem;

    public IEnumerable<int> Hotspots() => new[] { NoNumber };
    public override IEnumerable<string> AnimTriggers() => new[] { "Start1", "Start2" };

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_endItem);
        if (IsBonus) return;
        if (IsFlag(F.FLAG_ID_BG023_ITEM1)) ShowAll(0);
        if (IsFlag(F.FLAG_ID_BG023_ITEM2)) ShowAll(1);
    }

    void ShowAll(int place)
    {
        var t = place < m_tama.Length ? m_tama[place] : null;
        if (t == null) return;
        foreach (var c in t.Children) SetDrawObject(c);
    }

    public void OnClick()
    {
        if (IsFlag(F.FLAG_ID_BG023_ITEM2) || m_scene == null) return;
        var sel = m_scene.Items.GetSelectItem();
        if (sel == I.ITEM_ID_BALL1 || sel == I.ITEM_ID_BALL2)
        {
            m_scene.ClickNG(true);
            m_useItem = IsFlag(F.FLAG_ID_BG023_ITEM1)
                ? new UseItem { Trigger = "Start2", Item = sel, SetsFlag = F.FLAG_ID_BG023_ITEM2, ResetsLock = m_bg ?? Room<BG020>(this, 20), LiftsBlock = true }
                : new UseItem { Trigger = "Start1", Item = sel, SetsFlag = F.FLAG_ID_BG023_ITEM1, LiftsBlock = true };
        }
        else SetInfoText(102);
        m_scene.Sound.Ok();
    }
}
