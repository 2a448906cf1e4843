using Engine;

namespace FourKeys;

/// <summary>
/// What the game scene offers the settings menu: the answer browser and the way back to the title.
/// The title scene opens the menu without it.
/// </summary>
public interface IMenuGameScene
{
    /// <summary>
    /// Called after the menu has already made the answer panel active.
    /// </summary>
    void AnswerStart();
    /// <summary>
    /// Called last when leaving for the title: settings are saved and the panel is hidden by then.
    /// </summary>
    void ToTitle();
}

/// <summary>
/// The settings panel of the title and game scenes: music and sound on/off, frame rate, story skip,
/// the how-to-play pages, the maker's social page, and in the game the answers and the way back to
/// the title. Changed settings are saved when the menu closes.
/// </summary>
public class Menu : Component, ILanguageTexts
{
    public void OnLanguageChanged() => ChaneText();

    /// <summary>
    /// MENU_INFO_WAIT_PHASE is a base, not a single state: m_phase holds 200 plus the index of the
    /// page shown, so 202 is the third page.
    /// </summary>
    public enum MENU_PHASE { MENU_WAIT_PHASE = 0, MENU_INFO_WAIT_PHASE = 200 }
    public enum MENU_RETURN { MENU_RETURN_NON = 0, MENU_RETURN_RETURN = 1, MENU_RETURN_TITLE = 2 }

    /// <summary>
    /// Matched to m_changeText by position, so the order here must follow the order of the labels.
    /// </summary>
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
    /// <summary>The music and effect levels shown beside their step buttons.</summary>
    public Text m_bgmLevelText, m_seLevelText;
    /// <summary>The second page of settings (display, language, typing, quiet behind other windows, the key list) and the key list.</summary>
    public GameObject m_more, m_keyList;
    public Text m_displayText, m_languageText, m_typingText, m_muteText, m_keyListText;
    public Text[] m_infoText = Array.Empty<Text>();
    public Text[] m_changeText = Array.Empty<Text>();

    public bool m_bgm, m_se, m_script;
    public int m_fps;
    /// <summary>The settings-file values when the menu opened: a change is saved as the menu closes.</summary>
    string m_settingsAtOpen;
    public MENU_RETURN m_ret;
    public ParentScene m_scene;
    public int m_phase;

    protected override void Start()
    {
        ChaneText();
        foreach (var page in m_info) page?.SetActive(false);
    }

    public bool IsOpen => m_bg != null && m_bg.ActiveSelf;
    /// <summary>The second page of settings or the key list is up over the menu.</summary>
    public bool IsMoreOpen => (m_more != null && m_more.ActiveSelf) || (m_keyList != null && m_keyList.ActiveSelf);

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
        m_settingsAtOpen = PlayerSettings.Format();
        m_script = GlobalData.IsScriptSkip();
        m_fps = GlobalData.GetFps();
        SetFpsText();
        SetStoryText();
        SetLevelTexts();
        SetMoreTexts();
        m_more?.SetActive(false);
        m_keyList?.SetActive(false);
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
            ParentScene.SetText(m_infoText[i], i == m_infoText.Length - 1 ? DevicePrompt.Id("ST_MENU019", (World ?? World.Current)?.Input.LastDevice ?? InputDevice.Pointer) : "ST_MENU0" + (11 + i));
        SetFpsText();
        SetStoryText();
        SetLevelTexts();
        SetMoreTexts();
    }

    /// <summary>
    /// Frame rate settings 0 to 3 map to ST_MENU015 to ST_MENU018, so setting 2 gives ST_MENU017.
    /// The clamp keeps a value outside that range on an existing label.
    /// </summary>
    public void SetFpsText() => ParentScene.SetText(m_fpsText, "ST_MENU0" + (Math.Clamp(GlobalData.GetFps(), 0, 3) + 15));

    public void SetStoryText() => ParentScene.SetText(m_storyText, GlobalData.IsScriptSkip() ? "ST_MENU027" : "ST_MENU026");

    /// <summary>
    /// Takes the copies afresh after saving, so a second IsSave without further changes does
    /// nothing.
    /// </summary>
    public void StartSave()
    {
        m_scene?.StartGameSave();
        m_bgm = GlobalData.GetBGM();
        m_se = GlobalData.GetSE();
        m_fps = GlobalData.GetFps();
        m_script = GlobalData.IsScriptSkip();
    }

    /// <summary>The levels beside their buttons, and the on/off look of the music and sound icons.</summary>
    void SetLevelTexts()
    {
        if (m_bgmLevelText != null) m_bgmLevelText.text = PlayerSettings.MusicLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_seLevelText != null) m_seLevelText.text = PlayerSettings.EffectsLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowPair(m_bgmVolume, m_bgmVolumeNon, PlayerSettings.MusicLevel > 0);
        ShowPair(m_seVolume, m_seVolumeNon, PlayerSettings.EffectsLevel > 0);
    }

    /// <summary>The values of the second page, each in the language in force (a language in its own name).</summary>
    void SetMoreTexts()
    {
        var world = World ?? World.Current;
        ParentScene.SetText(m_displayText, world != null && world.Fullscreen ? "ST_MENU_FULLSCREEN" : "ST_MENU_WINDOW");
        if (m_languageText != null) m_languageText.text = LanguageChoice.NameOf(BrioLanguage.GetLangOrEnglish());
        ParentScene.SetText(m_typingText, "ST_MENU_TYPING" + PlayerSettings.TypingSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ParentScene.SetText(m_muteText, PlayerSettings.MuteWhenBehind ? "ST_MENU_ON" : "ST_MENU_OFF");
        SetKeyListText();
    }

    /// <summary>The key list names the keyboard or the pad, whichever was used last (the mouse: the keys).</summary>
    void SetKeyListText()
    {
        var world = World ?? World.Current;
        bool pad = world != null && world.Input.LastDevice == InputDevice.Pad;
        ParentScene.SetText(m_keyListText, pad ? "ST_MENU_KEYLIST_PAD" : "ST_MENU_KEYLIST_KEYS");
        m_keyListPad = pad;
    }
    bool m_keyListPad;

    public override void Update()
    {
        // the key list follows the device in use while it is shown
        if (m_keyList == null || !m_keyList.ActiveSelf) return;
        var world = World;
        if (world != null && (world.Input.LastDevice == InputDevice.Pad) != m_keyListPad) SetKeyListText();
    }

    /// <summary>A level step: 0 music down, 1 music up, 2 effects down, 3 effects up. The new level sounds at once (an effect plays at the new effect level).</summary>
    public void OnLevel(int no)
    {
        if (m_phase != (int)MENU_PHASE.MENU_WAIT_PHASE) return;
        bool music = no < 2;
        int step = no % 2 == 0 ? -1 : 1;
        int was = music ? PlayerSettings.MusicLevel : PlayerSettings.EffectsLevel;
        int now = Math.Clamp(was + step, 0, PlayerSettings.LEVEL_MAX);
        if (music) { PlayerSettings.SetMusicLevel(now); m_scene?.Sound.SetMusicVolume(PlayerSettings.MusicVolume); }
        else { PlayerSettings.SetEffectsLevel(now); m_scene?.Sound.SetEffectsVolume(PlayerSettings.EffectsVolume); }
        SetLevelTexts();
        Autoplay.LogEvent("level", $"{(music ? "music" : "effects")} {now}");
        // the test sound: the effect at its new level (the music plays on at its own)
        Se(now == was ? GLOBAL_SE_DEFINE.GLOBAL_SE_CANCEL_NO : GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
    }

    /// <summary>
    /// The second page: 0 opens it, 1 window / fullscreen, 2 the next language, 3 the typing speed,
    /// 4 quiet when not in front, 5 the key list, 6 closes the key list, 9 closes the page.
    /// </summary>
    public void OnMore(int no)
    {
        if (m_phase != (int)MENU_PHASE.MENU_WAIT_PHASE) return;
        var world = World ?? World.Current;
        switch (no)
        {
            case 0: SetMoreTexts(); m_more?.SetActive(true); Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO); break;
            case 9: m_more?.SetActive(false); Se(GLOBAL_SE_DEFINE.GLOBAL_SE_CANCEL_NO); break;
            case 1:
                if (world != null) { world.Fullscreen = !world.Fullscreen; EventLog.Write("fullscreen", world.Fullscreen ? "on" : "off"); }
                SetMoreTexts();
                Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
                break;
            case 2:
            {
                int next = LanguageChoice.Next(BrioLanguage.GetLangOrEnglish());
                // the device's own language is kept as "no choice made", so a later system change follows
                GlobalData.ChangeLanguage(next == BrioLanguage.g_lang ? -1 : next);
                Autoplay.LogEvent("language", BrioLanguage.GetLanguageName().Trim());
                LanguageChoice.ApplyToScreen(world);
                Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
                break;
            }
            case 3:
                PlayerSettings.SetTypingSpeed((PlayerSettings.TypingSpeed + 1) % PlayerSettings.TypingFactor.Length);
                SetMoreTexts();
                Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
                break;
            case 4:
                PlayerSettings.SetMuteWhenBehind(!PlayerSettings.MuteWhenBehind);
                SetMoreTexts();
                Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
                break;
            case 5: SetKeyListText(); m_keyList?.SetActive(true); Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO); break;
            case 6: m_keyList?.SetActive(false); Se(GLOBAL_SE_DEFINE.GLOBAL_SE_CANCEL_NO); break;
        }
    }

    /// <summary>Closes the key list, else the second page (Escape, B): answers whether one was open.</summary>
    public bool CloseMore()
    {
        if (m_keyList != null && m_keyList.ActiveSelf) { OnMore(6); return true; }
        if (m_more != null && m_more.ActiveSelf) { OnMore(9); return true; }
        return false;
    }

    public void IsSave()
    {
        if (m_settingsAtOpen != null && m_settingsAtOpen != PlayerSettings.Format())
        {
            _ = PlayerSettings.Save();
            m_settingsAtOpen = PlayerSettings.Format();
        }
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
                // music on or off in one step (off, or back to full)
                PlayerSettings.SetMusicLevel(PlayerSettings.MusicLevel > 0 ? 0 : PlayerSettings.LEVEL_MAX);
                m_scene?.Sound.SetMusicVolume(PlayerSettings.MusicVolume);
                SetLevelTexts();
                Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
                break;
            case 6:
                PlayerSettings.SetEffectsLevel(PlayerSettings.EffectsLevel > 0 ? 0 : PlayerSettings.LEVEL_MAX);
                m_scene?.Sound.SetEffectsVolume(PlayerSettings.EffectsVolume);
                SetLevelTexts();
                Se(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
                break;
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

    /// <summary>
    /// Sets m_scene itself, so the pages can be opened with their sounds without MenuStart having
    /// run.
    /// </summary>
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

    /// <summary>
    /// Steps to the next page. With three pages m_phase goes 200, 201, 202; the next click raises
    /// it to 203, finds no page 3 and returns to 0, which frees the menu buttons.
    /// </summary>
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
        // With no page open m_phase is 0 and this gives -200, so the call ends without a sound.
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

    /// <summary>
    /// Leaves m_phase and m_ret alone, so the menu underneath carries on as before.
    /// </summary>
    public void OnAnswerBack()
    {
        Se(GLOBAL_SE_DEFINE.GLOBAL_SE_CANCEL_NO);
        m_answerBG?.SetActive(false);
    }

    /// <summary>
    /// Keeps the last outcome after closing, until the next MenuStart resets it.
    /// </summary>
    public MENU_RETURN GetReturn() => m_ret;
}
