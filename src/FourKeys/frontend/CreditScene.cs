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
        // the same in every language: the game's name and its version
        var version = gameObject.FindDeep("VersionText")?.GetComponent<Text>();
        if (version != null) version.text = $"Four Keys {GameVersion.Text}";
        m_phase = (int)CREDIT_SCENE_PHASE.CREDIT_SCENE_BI_WAIT_PHASE;
        Overlays.SetLoadingVisible(false);
        Overlays.BWIn(0.5f);
        Autoplay.LogEvent("scene", "CreditScene");
    }

    public override void Update()
    {
        base.Update();
        switch (m_phase)
        {
            case (int)CREDIT_SCENE_PHASE.CREDIT_SCENE_BI_WAIT_PHASE:
                if (Overlays.IsBWOIEnd()) m_phase = (int)CREDIT_SCENE_PHASE.CREDIT_SCENE_BUTTON_WAIT_PHASE;
                break;
            case (int)CREDIT_SCENE_PHASE.CREDIT_SCENE_BUTTON_WAIT_PHASE:
                if (m_backClick)
                {
                    Overlays.BlackOut(0.5f);
                    m_phase = (int)CREDIT_SCENE_PHASE.CREDIT_SCENE_EXIT_BO_WAIT_PHASE;
                }
                break;
            case (int)CREDIT_SCENE_PHASE.CREDIT_SCENE_EXIT_BO_WAIT_PHASE:
                if (Overlays.IsBWOIEnd()) NextScene(SCENE_NO.TITLE_SCENE_ID);
                break;
        }
    }

    public void OnLinkClick(int no)
    {
        Sound.Ok();
        var url = CreditLinkPage(no);
        if (url != null) ExternalPage.Open(url);
    }

    /// <summary>Number of link ids: the maker's site, the maker's social page and 26 credited sources.</summary>
    public const int CREDIT_LINK_COUNT = 28;
    public const int CREDIT_LINK_VANTREX_ID = 0;
    public const int CREDIT_LINK_VANTREX_SOCIAL_ID = 1;

    /// <summary>Setting keys of the credited sources in list order, from link id 2 on; ids without a source use SOURCE_n.</summary>
    /// The Korean and Chinese faces came later: their entry stands under the Japanese font's, its link id after the others.
    static readonly string[] s_sourceKeys = { "ART", "FONT", "SOUND", "MUSIC", "RAYLIB", "RAYLIB_CS", "DOTNET", "FONT_CJK" };

    /// <summary>The page of link <paramref name="no"/>, or null outside 0..27.</summary>
    public static string CreditLinkPage(int no)
    {
        if (no < 0 || no >= CREDIT_LINK_COUNT) return null;
        if (no == CREDIT_LINK_VANTREX_ID) return GameSettings.MakerSite;
        if (no == CREDIT_LINK_VANTREX_SOCIAL_ID) return GameSettings.MakerSocial;
        int i = no - 2;
        return GameSettings.CreditSource(i < s_sourceKeys.Length ? s_sourceKeys[i] : "SOURCE_" + no);
    }

    public void OnBackClick()
    {
        if (m_phase != (int)CREDIT_SCENE_PHASE.CREDIT_SCENE_BUTTON_WAIT_PHASE) return;
        Sound.Ok();
        m_backClick = true;
    }
}

/// <summary>
/// One entry of the credits list: a drag that begins on it scrolls the list, a tap opens its link.
/// </summary>
public class CreditListTouchEvent : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public int m_no;
    public ScrollView m_mainScroll;
    public CreditScene m_scene;

    public void SetCreditScene(CreditScene scene) => m_scene = scene;
    public void SetScrollRect(ScrollView scroll) => m_mainScroll = scroll;
    public void SetNo(int no) => m_no = no;

    public void OnBeginDrag(PointerEventData e) => m_mainScroll?.OnBeginDrag(e);
    public void OnDrag(PointerEventData e) => m_mainScroll?.OnDrag(e);
    public void OnEndDrag(PointerEventData e) => m_mainScroll?.OnEndDrag(e);
    public void OnScroll(PointerEventData e) => m_mainScroll?.OnScroll(e);

    /// <summary>A release over the entry that did not become a drag.</summary>
    public void OnPointerClick(PointerEventData e) => m_scene?.OnLinkClick(m_no);
}
