using Engine;

namespace FourKeys;

/// <summary>The credits: a scrolling list of who and what made the game; each entry opens its page.</summary>
public class CreditScene : ParentScene
{
    public enum CREDIT_SCENE_PHASE
    {
        CREDIT_SCENE_BI_WAIT_PHASE = 0,
        CREDIT_SCENE_BUTTON_WAIT_PHASE = 10,
        CREDIT_SCENE_EXIT_BO_WAIT_PHASE = 100,
    }

    public int m_phase;
    public bool m_backClick;
    public CreditListTouchEvent[] m_touchEvent = Array.Empty<CreditListTouchEvent>();
    public ScrollView m_mainScroll;

    static readonly (string node, string id)[] s_captions =
    {
        ("PresentedText", "ST_CREDIT001"), ("ImageText", "ST_CREDIT002"), ("FontText", "ST_CREDIT003"),
        ("SoundText", "ST_CREDIT004"), ("CDText", "ST_CREDIT005"),
    };

    protected override void Start()
    {
        base.Start();
        for (int i = 0; i < m_touchEvent.Length; i++)
        {
            var e = m_touchEvent[i];
            if (e == null) continue;
            e.SetCreditScene(this);
            e.SetNo(i);
            e.SetScrollRect(m_mainScroll);
        }
        foreach (var (node, id) in s_captions) SetText(node, id);
        LocalizedText.ApplyAll(gameObject.Scene);
        m_phase = (int)CREDIT_SCENE_PHASE.CREDIT_SCENE_BI_WAIT_PHASE;
        SetLoadingVisible(false);
        BWIn(0.5f);
        Autoplay.LogEvent("scene", "CreditScene");
    }

    public override void Update()
    {
        base.Update();
        switch (m_phase)
        {
            case (int)CREDIT_SCENE_PHASE.CREDIT_SCENE_BI_WAIT_PHASE:
                if (IsBWOIEnd()) m_phase = (int)CREDIT_SCENE_PHASE.CREDIT_SCENE_BUTTON_WAIT_PHASE;
                break;
            case (int)CREDIT_SCENE_PHASE.CREDIT_SCENE_BUTTON_WAIT_PHASE:
                if (m_backClick)
                {
                    BlackOut(0.5f);
                    m_phase = (int)CREDIT_SCENE_PHASE.CREDIT_SCENE_EXIT_BO_WAIT_PHASE;
                }
                break;
            case (int)CREDIT_SCENE_PHASE.CREDIT_SCENE_EXIT_BO_WAIT_PHASE:
                if (IsBWOIEnd()) NextScene(SCENE_NO.TITLE_SCENE_ID);
                break;
        }
    }

    public void OnLinkClick(int no)
    {
        KetteiSePlay();
        var url = GameSettings.CreditPage(no);
        if (url != null) ExternalPage.Open(url);
    }

    public void OnBackClick()
    {
        if (m_phase != (int)CREDIT_SCENE_PHASE.CREDIT_SCENE_BUTTON_WAIT_PHASE) return;
        KetteiSePlay();
        m_backClick = true;
    }
}

/// <summary>
/// One entry of the credits list: a drag that begins on it scrolls the list, a tap opens its link.
/// </summary>
public class CreditListTouchEvent : Component
{
    public int m_no;
    public ScrollView m_mainScroll;
    public CreditScene m_scene;

    public void SetCreditScene(CreditScene scene) => m_scene = scene;
    public void SetScrollRect(ScrollView scroll) => m_mainScroll = scroll;
    public void SetNo(int no) => m_no = no;

    /// <summary>A release over the entry that was not a drag.</summary>
    public void OnPointerClick() => m_scene?.OnLinkClick(m_no);
}
