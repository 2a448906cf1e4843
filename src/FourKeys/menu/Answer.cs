using Engine;

namespace FourKeys;

/// <summary>
/// The answer browser inside the menu's answer panel: one page of the walkthrough at a time, each
/// page with three tabs. The page set ("Answer1" for the main game, "Answer2" for the bonus game)
/// is loaded by the game scene and attached under <see cref="m_subParent"/>.
/// </summary>
public class Answer : Component
{
    public GameObject[] m_drawBG = Array.Empty<GameObject>();
    public GameObject m_subParent;
    public Text[] m_kindText = Array.Empty<Text>();
    public ParentScene m_scene;
    public AnswerSub m_answerSub;
    public int m_drawNo;

    protected override void Start()
    {
        for (int i = 0; i < m_kindText.Length; i++) ParentScene.SetText(m_kindText[i], "ST_ANSWER_INDEX_00" + (i + 1));
    }

    public void SetScene(ParentScene scene) => m_scene = scene;

    /// <summary>Attaches the page set (its local placement kept) and takes its <see cref="AnswerSub"/>.</summary>
    public void SetAnswerSub(GameObject sub)
    {
        if (sub == null) return;
        if (m_subParent != null) sub.SetParent(m_subParent);
        m_answerSub = sub.GetComponent<AnswerSub>();
        if (m_answerSub == null) Log.Error($"Answer: the page set {sub.Name} has no AnswerSub");
    }

    void ShowTab(int no)
    {
        for (int i = 0; i < m_drawBG.Length; i++) m_drawBG[i]?.SetActive(i == no);
    }

    public void DrawStart(int no)
    {
        ShowTab(0);
        m_drawNo = no;
        m_answerSub?.OnClickNo(no, 0);
    }

    public void OnTagClikc(int no)
    {
        m_scene?.CursorSePlay();
        ShowTab(no);
        m_answerSub?.OnClickNo(m_drawNo, no);
    }
}

/// <summary>
/// A set of answer pages: each child of its object is a page whose first three children are the
/// contents of tabs 0, 1 and 2. Its texts are filled once from "ST_ANSWER" + set number + "_" + three digits.
/// </summary>
public class AnswerSub : Component
{
    public Text[] m_drawText = Array.Empty<Text>();
    public int m_textNo;
    public int m_drawNo;

    protected override void Start() => FillTexts();

    int PageCount => gameObject?.ChildCount ?? 0;

    void FillTexts()
    {
        if (m_textNo == 0) return;
        for (int i = 0; i < PageCount; i++) gameObject.GetChild(i).SetActive(false);
        for (int k = 1; k <= m_drawText.Length; k++)
            ParentScene.SetText(m_drawText[k - 1], "ST_ANSWER" + m_textNo + "_" + BrioMain.BrioNumberString(k, 3, 10));
        m_textNo = 0;
    }

    public void OnClickNo(int no, int kind)
    {
        if (no < 0 || no >= PageCount) return;
        FillTexts();
        if (m_drawNo >= 0 && m_drawNo < PageCount) gameObject.GetChild(m_drawNo).SetActive(false);
        m_drawNo = no;
        var page = gameObject.GetChild(no);
        page.SetActive(true);
        for (int i = 0; i < 3 && i < page.ChildCount; i++) page.GetChild(i).SetActive(i == kind);
    }
}
