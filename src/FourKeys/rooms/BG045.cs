using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 45, the high opening: the hook goes up first (refusal 105 before it), then the ladder
/// (refusal 106 with anything else; the ladder resets the letter lock, room 6); with the ladder
/// standing, the opening leads up to the loft (room 73).
/// </summary>
public class BG045 : QuizBG, IRoomHotspots
{
    public const int TOO_HIGH = 105, STILL_TOO_HIGH = 106;
    public const int LOFT = 73;

    /// <summary>The hook on the beam.</summary>
    public GameObject m_door;
    public GameObject m_hashigo;
    /// <summary>The letter lock of room 4's right drawer, reset when the ladder is set up.</summary>
    public BG006 m_bg;

    public IEnumerable<int> Hotspots() => new[] { NoNumber };
    public override IEnumerable<string> AnimTriggers() => new[] { "Start1", "Start2" };

    public override void StartDraw()
    {
        base.StartDraw();
        if (IsFlag(F.FLAG_ID_BG045_SET_ITEM1)) SetDrawObject(m_door);
        if (IsFlag(F.FLAG_ID_BG045_SET_ITEM2)) SetDrawObject(m_hashigo);
    }

    public void OnClick()
    {
        if (m_scene == null) return;
        var selected = m_scene.Items.GetSelectItem();
        if (selected == I.ITEM_ID_HOOK)
        {
            m_scene.ClickNG(true);
            m_useItem = new UseItem { Trigger = "Start1", Item = I.ITEM_ID_HOOK, SetsFlag = F.FLAG_ID_BG045_SET_ITEM1, LiftsBlock = true };
        }
        else if (IsFlag(F.FLAG_ID_BG045_SET_ITEM2)) m_scene.ChangeBG(LOFT);
        else if (!IsFlag(F.FLAG_ID_BG045_SET_ITEM1)) SetInfoText(TOO_HIGH);
        else if (selected == I.ITEM_ID_HASHIGO)
        {
            m_scene.ClickNG(true);
            m_useItem = new UseItem
                { Trigger = "Start2", Item = I.ITEM_ID_HASHIGO, SetsFlag = F.FLAG_ID_BG045_SET_ITEM2, ResetsLock = m_bg ?? Room<BG006>(this, 6), LiftsBlock = true };
        }
        else SetInfoText(STILL_TOO_HIGH);
        m_scene.Sound.Ok();
    }
}
