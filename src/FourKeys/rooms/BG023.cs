using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.GameMainScene.ITEM_ID;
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

    public IEnumerable<int> Hotspots() => new[] { NoNumber };
    public override IEnumerable<string> AnimTriggers() => new[] { "Start1", "Start2" };

    public override void StartDraw()
    {
        base.StartDraw();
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
        int sel = m_scene.GetSelectItem();
        if (sel == (int)I.ITEM_ID_BALL1 || sel == (int)I.ITEM_ID_BALL2)
        {
            m_scene.ClickNG(true);
            m_useItem = IsFlag(F.FLAG_ID_BG023_ITEM1)
                ? new UseItem("Start2", sel, F.FLAG_ID_BG023_ITEM2, 0, m_bg ?? Room<BG020>(this, 20), 0.5f, true)
                : new UseItem("Start1", sel, F.FLAG_ID_BG023_ITEM1, 0, null, 0.5f, true);
        }
        else SetInfoText(102);
        m_scene.KetteiSePlay();
    }
}
