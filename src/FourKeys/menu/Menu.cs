using Engine;

namespace FourKeys;

/// <summary>
/// What the game scene offers the settings menu: the answer browser and the way back to the title.
/// The title scene opens the menu without it.
/// </summary>
public interface IMenuGameScene
{
    void AnswerStart();
    void ToTitle();
}

/// <summary>
/// The settings panel of the title and game scenes: music and sound on/off, frame rate, story skip,
/// the how-to-play pages, the maker's social page, and in the game the answers and the way back to
/// the title. Changed settings are saved when the menu closes.
/// </summary>
public class Menu : Component
{
    public enum MENU_PHASE { MENU_WAIT_PHASE = 0, MENU_INFO_WAIT_PHASE = 200 }
    public enum MENU_RETURN { MENU_RETURN_NON = 0, MENU_RETURN_RETURN = 1, MENU_RETURN_TITLE = 2 }

    static readonly string[] s_changeTextIds =
        { "ST_MENU007", "ST_MENU008", "ST_MENU009", "ST_MAIN009", "ST_MENU014", "ST_MENU020", "ST_MENU021", "ST_MENU025" };

    public GameObject m_bg;
    public GameObject m_bgmVolume, m_bgmVolumeNon;
    public GameObject m_seVolume, m_seVolumeNon;
    public GameObject m_answerBG;
    public GameObject[] m_info = Array.Empty<GameObject>();
    public Button m_answerButton, m_answerButton2, m_titleButton;
    /// <summary>Shown only when the game scene opens the menu (answers, back to title).</summary>
    public GameObject m_gameButtons;
    /// <summary>Shown only when the title scene opens the menu.</summary>
    public GameObject m_titleOnly;
    public Text m_storyText, m_fpsText;
    public Text[] m_infoText = Array.Empty<Text>();
    public Text[] m_changeText = Array.Empty<Text>();

    public bool m_bgm, m_se, m_script;
    public int m_fps;
    public MENU_RETURN m_ret;
    public ParentScene m_scene;
    public int m_phase;

    protected override void Start()
    {
        ChaneText();
        foreach (var page in m_info) page?.SetActive(false);
    }

    public bool IsOpen => m_bg != null && m_bg.ActiveSelf;

    public void MenuStart(ParentScene scene, bool game)
    {
        m_scene = scene;
        m_ret = MENU_RETURN.MENU_RETURN_NON;
        bool cleared = GlobalData.IsFlag((int)GlobalData.FLAG_ID.FLAG_ID_CLEAR);
        SetInteractable(m_answerButton, game && !cleared);
        SetInteractable(m_answerButton2, game && cleared);
        SetInteractable(m_titleButton, game);
        m_gameButtons?.SetActive(game);
        m_titleOnly?.SetActive(!game);
        // of the two answer buttons in one place, the one that can be pressed is shown
        if (game && m_answerButton != null && m_answerButton2 != null)
        {
            m_answerButton.gameObject.SetActive(!cleared);
            m_answerButton2.gameObject.SetActive(cleared);
        }

        m_bgm = GlobalData.GetBGM();
        m_se = GlobalData.GetSE();
        ShowPair(m_bgmVolume, m_bgmVolumeNon, m_bgm);
        ShowPair(m_seVolume, m_seVolumeNon, m_se);
        m_script = GlobalData.IsScriptSkip();
        m_fps = GlobalData.GetFps();
        SetFpsText();
        SetStoryText();
        m_bg?.SetActive(true);
        Autoplay.LogEvent("menu", game ? "game" : "title");
    }

    static void SetInteractable(Button b, bool on) { if (b != null) b.interactable = on; }

    static void ShowPair(GameObject on, GameObject off, bool value)
    {
        on?.SetActive(value);
        off?.SetActive(!value);
    }

    public void ChaneText()
    {
        for (int i = 0; i < m_changeText.Length && i < s_changeTextIds.Length; i++)
            ParentScene.SetText(m_changeText[i], s_changeTextIds[i]);
        for (int i = 0; i < m_infoText.Length; i++)
            ParentScene.SetText(m_infoText[i], i == m_infoText.Length - 1 ? "ST_MENU019" : "ST_MENU0" + (11 + i));
        SetFpsText();
        SetStoryText();
    }

    public void SetFpsText() => ParentScene.SetText(m_fpsText, "ST_MENU0" + (Math.Clamp(GlobalData.GetFps(), 0, 3) + 15));

    public void SetStoryText() => ParentScene.SetText(m_storyText, GlobalData.IsScriptSkip() ? "ST_MENU027" : "ST_MENU026");

    public void StartSave()
    {
        m_scene?.StartGameSave();
        m_bgm = GlobalData.GetBGM();
        m_se = GlobalData.GetSE();
        m_fps = GlobalData.GetFps();
        m_script = GlobalData.IsScriptSkip();
    }

    public void IsSave()
    {
        if (m_bgm != GlobalData.GetBGM() || m_se != GlobalData.GetSE() || m_fps != GlobalData.GetFps() || m_script != GlobalData.IsScriptSkip())
            StartSave();
    }

    void Se(GLOBAL_SE_DEFINE no) => m_scene?.Sound.Play(no);

    public void OnClick(int no)
    {
        if (m_phase != (int)MENU_PHASE.MENU_WAIT_PHASE) return;
        switch (no)
        {
            case 0:
                Se(GLOBAL_SE_DEFINE.GLOBAL_SE_CANCEL_NO);
                IsSave();
                m_ret = MENU_RETURN.MENU_RETURN_RETURN;
                m_bg?.SetActive(false);
                break;
            case 3:
                Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
                ExternalPage.Open(GameSettings.MakerSocial);
                break;
            case 4:
                Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
                InfoStart(m_scene);
                break;
            case 5:
            {
                bool was = GlobalData.GetBGM();
                GlobalData.SetBGM(!was);
                ShowPair(m_bgmVolume, m_bgmVolumeNon, !was);
                m_scene?.Sound.SetMusicVolume(was ? 0f : 1f);
                Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
                break;
            }
            case 6:
            {
                bool was = GlobalData.GetSE();
                GlobalData.SetSE(!was);
                ShowPair(m_seVolume, m_seVolumeNon, !was);
                m_scene?.Sound.SetEffectsVolume(was ? 0f : 1f);
                Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
                break;
            }
            case 7:
                IsSave();
                m_ret = MENU_RETURN.MENU_RETURN_TITLE;
                m_bg?.SetActive(false);
                (m_scene as IMenuGameScene)?.ToTitle();
                break;
            case 9:
            {
                int next = GlobalData.GetFps() + 1;
                if (next >= 4) next = 0;
                if (m_scene != null) m_scene.SetFps(next); else GlobalData.SetFps(next);
                SetFpsText();
                Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
                break;
            }
            case 10:
            case 11:
                Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
                AnswerStart();
                break;
            case 12:
                GlobalData.SetScriptSkipFlag(!GlobalData.IsScriptSkip());
                SetStoryText();
                Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
                break;
        }
    }

    public void InfoStart(ParentScene scene)
    {
        m_scene = scene;
        if (m_info.Length == 0) return; // no pages: stay idle rather than lock the buttons
        foreach (var page in m_info) page?.SetActive(false);
        m_phase = (int)MENU_PHASE.MENU_INFO_WAIT_PHASE;
        m_info[0]?.SetActive(true);
        Autoplay.LogEvent("info-page", "0");
    }

    public bool IsInfoOpen => m_phase >= (int)MENU_PHASE.MENU_INFO_WAIT_PHASE;

    public void OnInfoClick()
    {
        int page = m_phase - (int)MENU_PHASE.MENU_INFO_WAIT_PHASE;
        if (page < 0 || page >= m_info.Length) return;
        Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
        m_info[page]?.SetActive(false);
        m_phase++;
        page++;
        if (page < m_info.Length) { m_info[page]?.SetActive(true); Autoplay.LogEvent("info-page", page.ToString()); }
        else m_phase = (int)MENU_PHASE.MENU_WAIT_PHASE;
    }

    /// <summary>Closes the how-to-play pages at once, whichever is shown (Escape): as past the last page, with the cancel sound.</summary>
    public void CloseInfo()
    {
        int page = m_phase - (int)MENU_PHASE.MENU_INFO_WAIT_PHASE;
        if (page < 0 || page >= m_info.Length) return;
        Se(GLOBAL_SE_DEFINE.GLOBAL_SE_CANCEL_NO);
        m_info[page]?.SetActive(false);
        m_phase = (int)MENU_PHASE.MENU_WAIT_PHASE;
        Autoplay.LogEvent("info-page", "closed");
    }

    public void AnswerStart()
    {
        m_answerBG?.SetActive(true);
        (m_scene as IMenuGameScene)?.AnswerStart();
    }

    public void OnAnswerBack()
    {
        Se(GLOBAL_SE_DEFINE.GLOBAL_SE_CANCEL_NO);
        m_answerBG?.SetActive(false);
    }

    public MENU_RETURN GetReturn() => m_ret;
}
