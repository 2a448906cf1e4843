using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 22, the tool board: four tools on eight pegs (hotspot n is peg n - 1). Lift a tool and put
/// it on another peg, or swap it with the tool there; the spoon and the masher are hung from the
/// bar. With tools 0-3 on pegs 1, 2, 7 and 4 the board is solved. Hotspot 0 leads to the ball stand.
/// </summary>
public class BG022 : QuizBG, IRoomHotspots
{
    public const int PEGS = 8;
    public const float LIFT = 10f;
    static readonly int[] s_solved = { 1, 2, 7, 4 };

    public GameObject m_end;
    public GameObject m_tama1, m_tama2;
    public GameObject[] m_dougu = Array.Empty<GameObject>();
    public int[] m_no = { 0, -1, 1, -1 };
    public int m_sel = -1;
    /// <summary>The picture lock of the key chest's right drawer (room 32), reset when the board is solved.</summary>
    public QuizBG m_bg;

    static readonly Zoom s_stand = Zoom.Pass(0, 23, main: new[] { F.FLAG_ID_BG020_CLEAR }, bonus: new[] { F.FLAG_ID_BG083_CLEAR });

    public IEnumerable<int> Hotspots() => Enumerable.Range(0, PEGS + 1);
    public override IEnumerable<string> AnimTriggers() => new[] { "Start" };

    public override void StartDraw()
    {
        base.StartDraw();
        bool bonus = IsBonus;
        EndItem(m_end);
        m_tama1?.SetActive(!bonus && IsFlag(F.FLAG_ID_BG023_ITEM1));
        m_tama2?.SetActive(IsFlag(F.FLAG_ID_BG023_ITEM2));
        if (IsFlag(F.FLAG_ID_BG022_SET_ITEM1) && m_no[1] == -1) m_no[1] = 2;
        if (IsFlag(F.FLAG_ID_BG022_SET_ITEM2) && m_no[3] == -1) m_no[3] = 3;
        if (IsFlag(F.FLAG_ID_BG022_CLEAR)) Array.Copy(s_solved, m_no, s_solved.Length);
        for (int i = 0; i < m_dougu.Length; i++)
        {
            var tool = m_dougu[i];
            if (tool == null) continue;
            tool.SetActive(!bonus);
            for (int p = 0; p < tool.ChildCount; p++) tool.GetChild(p).SetActive(p == m_no[i]);
            tool.LocalPosition = new System.Numerics.Vector2(tool.LocalPosition.X, 0);
        }
        m_sel = -1;
    }

    int ToolAt(int p) => Array.IndexOf(m_no, p);

    void Move(int tool, int p)
    {
        var obj = tool >= 0 && tool < m_dougu.Length ? m_dougu[tool] : null;
        if (obj != null && m_no[tool] >= 0 && m_no[tool] < obj.ChildCount) obj.GetChild(m_no[tool]).SetActive(false);
        m_no[tool] = p;
        if (obj != null && p >= 0 && p < obj.ChildCount) obj.GetChild(p).SetActive(true);
    }

    void Lift(int tool, bool up)
    {
        var obj = tool >= 0 && tool < m_dougu.Length ? m_dougu[tool] : null;
        if (obj != null) obj.LocalPosition = new System.Numerics.Vector2(obj.LocalPosition.X, up ? LIFT : 0);
    }

    public void OnClick(int n)
    {
        if (n == 0) { ZoomTo(s_stand.Room, s_stand.IsDone); return; }
        if (n < 1 || n > PEGS) return;
        if (IsBonus || IsFlag(F.FLAG_ID_BG022_CLEAR)) { SayNothingLeft(NOTHING_LEFT_INFO); return; }
        int p = n - 1, on = ToolAt(p), s = m_sel;
        if (on >= 0 && s < 0)
        {
            m_sel = on;
            Lift(on, true);
            m_scene?.Sound.Ok();
            return;
        }
        if (on >= 0 && on == s) { Lift(s, false); m_sel = -1; }
        else if (on >= 0) { int from = m_no[s]; Move(on, from); Move(s, p); Lift(s, false); m_sel = -1; }
        else if (s >= 0) { Move(s, p); Lift(s, false); m_sel = -1; }
        else if (!HangFromBar(p)) return;
        if (SameAs(m_no, s_solved))
        {
            m_scene?.Sound.Clear();
            m_scene?.ClickNG(true);
            m_useItem = new UseItem { Trigger = "Start", SetsFlag = F.FLAG_ID_BG022_CLEAR, ResetsLock = m_bg ?? Room<QuizBG>(this, 32), LiftsBlock = true };
        }
        m_scene?.Sound.Ok();
    }

    /// <summary>The info line of the solved board: what it woke lies elsewhere, behind door 2.</summary>
    public const int SOLVED_INFO = 126;

    /// <summary>The board's solve ends here: it says that a dial behind door 2 has woken (room 67).</summary>
    public override bool UseItemEndFunc()
    {
        if (IsFlag(F.FLAG_ID_BG022_CLEAR)) SetInfoText(SOLVED_INFO);
        return true;
    }

    /// <summary>A free peg with nothing lifted: hangs the selected spoon (tool 1) or masher (tool 3) there.</summary>
    bool HangFromBar(int p)
    {
        var item = m_scene?.Items.GetSelectItem() ?? I.ITEM_ID_NON;
        int tool; FLAG_ID flag;
        if (item == I.ITEM_ID_SPOON) { tool = 1; flag = F.FLAG_ID_BG022_SET_ITEM1; }
        else if (item == I.ITEM_ID_MASHER) { tool = 3; flag = F.FLAG_ID_BG022_SET_ITEM2; }
        else return false;
        if (m_no[tool] != -1) return false;
        m_scene.Items.UnsetItemList(item);
        SetFlag(flag);
        Move(tool, p);
        m_scene.StartGameSave();
        return true;
    }

    static bool SameAs(int[] a, int[] b)
    {
        for (int i = 0; i < b.Length; i++) if (i >= a.Length || a[i] != b[i]) return false;
        return true;
    }
}
