using Engine;
using static FourKeys.GlobalData;

namespace FourKeys;

/// <summary>
/// The answer browser inside the menu's answer panel: one page of the walkthrough at a time, each
/// page with three tabs (two hints and the answer). The page set ("Answer1" for the main game,
/// "Answer2" for the bonus game) is loaded by the game scene and attached under
/// <see cref="m_subParent"/>; the browser opens on the page that fits the player's progress.
/// </summary>
public class Answer : Component, ILanguageTexts
{
    public const int TAB_NUM = 3;

    /// <summary>One highlight per tab; exactly one is shown.</summary>
    public GameObject[] m_drawBG = Array.Empty<GameObject>();
    /// <summary>Where the page set hangs.</summary>
    public GameObject m_subParent;
    /// <summary>The tab labels.</summary>
    public Text[] m_kindText = Array.Empty<Text>();
    public ParentScene m_scene;
    public AnswerSub m_answerSub;
    /// <summary>The page shown.</summary>
    public int m_drawNo;
    /// <summary>The buttons to the page before and after (greyed at the first and the last page).</summary>
    public Button m_prevButton, m_nextButton;

    /// <summary>
    /// The progress steps of the main game, in order: the page to open is the position of the first
    /// flag not yet set (the list's length, the last page, once all are).
    /// </summary>
    public static readonly FLAG_ID[] MAIN_PAGE_FLAGS =
    {
        FLAG_ID.FLAG_ID_BG017_ITEM_LEFT, FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_LEFT, FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_RIGHT,
        FLAG_ID.FLAG_ID_SCRIPT_002, FLAG_ID.FLAG_ID_BG038_SET_LIGHT, FLAG_ID.FLAG_ID_BG004_ITEM_LEFT,
        FLAG_ID.FLAG_ID_SCRIPT_003, FLAG_ID.FLAG_ID_BG048_ITEM_LEFT, FLAG_ID.FLAG_ID_BG048_ITEM_RIGHT,
        FLAG_ID.FLAG_ID_BG022_CLEAR, FLAG_ID.FLAG_ID_SCRIPT_004, FLAG_ID.FLAG_ID_BG055_OPEN_LEFT_UP,
        FLAG_ID.FLAG_ID_BG055_ITEM_RIGHT, FLAG_ID.FLAG_ID_BG055_OPEN_LEFT_DOWN, FLAG_ID.FLAG_ID_BG004_ITEM_RIGHT,
    };

    /// <summary>The progress steps of the bonus game (after the clear), read the same way.</summary>
    public static readonly FLAG_ID[] BONUS_PAGE_FLAGS =
    {
        FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_RIGHT2, FLAG_ID.FLAG_ID_BG017_ITEM_RIGHT2, FLAG_ID.FLAG_ID_BG029_ITEM_CENTER2,
        FLAG_ID.FLAG_ID_BG004_ITEM_LEFT2, FLAG_ID.FLAG_ID_BG004_ITEM_RIGHT2, FLAG_ID.FLAG_ID_BG048_ITEM_RIGHT2,
        FLAG_ID.FLAG_ID_BG055_ITEM_LEFT_DOWN2, FLAG_ID.FLAG_ID_BG055_ITEM_RIGHT2, FLAG_ID.FLAG_ID_BG041_ITEM,
    };

    /// <summary>
    /// The page that fits the progress: the pass is told by the clear flag; later steps of the list
    /// are not looked at once an earlier one is still open.
    /// </summary>
    public static int ChoosePage(Func<FLAG_ID, bool> isFlag)
    {
        var list = isFlag(FLAG_ID.FLAG_ID_CLEAR) ? BONUS_PAGE_FLAGS : MAIN_PAGE_FLAGS;
        for (int i = 0; i < list.Length; i++)
            if (!isFlag(list[i])) return i;
        return list.Length;
    }

    /// <summary>The page for the record in memory.</summary>
    public static int ChoosePage() => ChoosePage(f => IsFlag((int)f));

    /// <summary>The number of pages a pass's set has (one per step, and the closing page).</summary>
    public static int PageCount(bool bonus) => (bonus ? BONUS_PAGE_FLAGS : MAIN_PAGE_FLAGS).Length + 1;

    protected override void Start() => SetKindText();

    public void OnLanguageChanged() => SetKindText();

    /// <summary>Tab label i shows ST_ANSWER_INDEX_00(i + 1).</summary>
    public void SetKindText()
    {
        for (int i = 0; i < m_kindText.Length; i++) ParentScene.SetText(m_kindText[i], "ST_ANSWER_INDEX_00" + (i + 1));
    }

    public void SetScene(ParentScene scene) => m_scene = scene;

    /// <summary>Attaches the page set under <see cref="m_subParent"/> (its local placement kept) and takes its <see cref="AnswerSub"/>.</summary>
    public void SetAnswerSub(GameObject sub)
    {
        if (sub == null || sub.IsDestroyed) { Log.Warn("Answer: no page set to attach"); return; }
        if (m_subParent != null && sub.Parent != m_subParent) sub.SetParent(m_subParent);
        m_answerSub = sub.GetComponent<AnswerSub>();
        if (m_answerSub == null) Log.Error($"Answer: the page set {sub.Name} has no AnswerSub; the browser stays empty");
        Autoplay.LogEvent("answer-set", sub.Name);
    }

    void ShowTab(int no)
    {
        for (int i = 0; i < m_drawBG.Length; i++) m_drawBG[i]?.SetActive(i == no);
    }

    /// <summary>Opens page <paramref name="no"/> on its first tab.</summary>
    public void DrawStart(int no)
    {
        ShowTab(0);
        m_drawNo = no;
        m_answerSub?.OnClickNo(no, 0);
        int count = m_answerSub?.PageCount ?? 0;
        if (m_prevButton != null) m_prevButton.interactable = no > 0;
        if (m_nextButton != null) m_nextButton.interactable = no < count - 1;
        Autoplay.LogEvent("answer-page", no.ToString());
    }

    /// <summary>
    /// Bound to the page buttons: the page before (-1) or after (1), opened on its first tab so that its
    /// answer still waits behind two hints. Nothing past the first or the last page.
    /// </summary>
    public void OnPageStep(int step)
    {
        int count = m_answerSub?.PageCount ?? 0;
        int next = m_drawNo + Math.Sign(step);
        if (next < 0 || next >= count) return;
        m_scene?.Sound.Cursor();
        DrawStart(next);
    }

    /// <summary>Bound to tab <paramref name="no"/>: the same page, another tab.</summary>
    public void OnTagClikc(int no)
    {
        m_scene?.Sound.Cursor();
        if (no < 0 || no >= TAB_NUM) { Log.Warn($"Answer: no tab {no}"); return; }
        ShowTab(no);
        m_answerSub?.OnClickNo(m_drawNo, no);
    }

    /// <summary>The tab whose highlight is shown, -1 for none.</summary>
    public int ShownTab
    {
        get
        {
            for (int i = 0; i < m_drawBG.Length; i++) if (m_drawBG[i] != null && m_drawBG[i].ActiveSelf) return i;
            return -1;
        }
    }
}

/// <summary>
/// A set of answer pages: each child of its object is a page whose first three children are the
/// contents of tabs 0, 1 and 2 (further children, such as the page's heading, show on every tab).
/// Its texts are filled once from "ST_ANSWER" + set number + "_" + a three-digit count.
/// </summary>
public class AnswerSub : Component
{
    /// <summary>Every text of every page, in order.</summary>
    public Text[] m_drawText = Array.Empty<Text>();
    /// <summary>The answer set whose texts are still to be filled in; 0 once they are.</summary>
    public int m_textNo;
    /// <summary>The page shown.</summary>
    public int m_drawNo;

    protected override void Start() => FillText();

    public int PageCount => gameObject?.ChildCount ?? 0;

    /// <summary>Hides every page and fills the texts, once.</summary>
    public void FillText()
    {
        if (m_textNo == 0) return;
        for (int i = 0; i < PageCount; i++) gameObject.GetChild(i).SetActive(false);
        for (int k = 1; k <= m_drawText.Length; k++)
            ParentScene.SetText(m_drawText[k - 1], TextId(m_textNo, k));
        m_textNo = 0;
    }

    /// <summary>The string id of text <paramref name="k"/> (from 1) of set <paramref name="set"/>.</summary>
    public static string TextId(int set, int k) => "ST_ANSWER" + set + "_" + BrioMain.BrioNumberString(k, 3, 10);

    /// <summary>Shows page <paramref name="no"/> with tab <paramref name="kind"/>; a page the set does not have shows nothing new.</summary>
    public void OnClickNo(int no, int kind)
    {
        if (no < 0 || no >= PageCount) return;
        FillText();
        gameObject.GetChild(m_drawNo)?.SetActive(false);
        m_drawNo = no;
        var page = gameObject.GetChild(no);
        page.SetActive(true);
        for (int i = 0; i < Answer.TAB_NUM && i < page.ChildCount; i++) page.GetChild(i).SetActive(i == kind);
    }
}
