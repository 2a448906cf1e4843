/*
 * Runs the title screen as a state machine on m_phase: Start prepares captions and panels, and
 * Update advances the phase once per frame. A press on a main button passes through ButtonClick,
 * which stores the button number and either starts the black-out or opens a yes/no window that
 * Update then polls. Once the screen is black, the stored number decides between the game scene,
 * the credits and quitting. The language switch, the other-games panel and the link buttons act at
 * once and leave the phase alone.
 */
using Engine;

namespace FourKeys;

/// <summary>
/// The title: new game, continue, credits, the menu, quit, the switch between the device language
/// and Japanese, the panel of the studio's other games and its links, and the promotion banner.
/// </summary>
public class TitleScene : ParentScene, ILanguageTexts
{
    /// <summary>
    /// Captions are set from code, so a language change has to run the whole pass again.
    /// </summary>
    public void OnLanguageChanged() => ChangeSetLang();

    public enum TITLE_SCENE_PHASE
    {
        TITLE_SCENE_LOAD_WAIT_PHASE = 0,
        TITLE_SCENE_BUTTON_WAIT_PHASE = 10,
        TITLE_SCENE_EXIT_BO_WAIT_PHASE = 100,
        TITLE_SCENE_RESET_CHECK_WAIT_PHASE = 200,
        TITLE_SCENE_DONE_CHECK_WAIT_PHASE = 210,
    }

    /// <summary>
    /// Start sets this as its last phase step. Update has no case for phase 0, so the fade-in
    /// cannot begin before the scene is prepared.
    /// </summary>
    const int TITLE_SCENE_READY = (int)TITLE_SCENE_PHASE.TITLE_SCENE_LOAD_WAIT_PHASE + 1;       // 1
    /// <summary>
    /// Entered in the same frame the destination is acted on, so NextScene is requested once and
    /// not again on later frames.
    /// </summary>
    const int TITLE_SCENE_LEAVING = (int)TITLE_SCENE_PHASE.TITLE_SCENE_EXIT_BO_WAIT_PHASE + 1;  // 101

    /// <summary>Caption colour of a pressed main button (RGB 207, 255, 247).</summary>
    public static readonly Color PRESSED_CAPTION = new(207f / 255f, 1f, 247f / 255f);

    public Menu m_menu;
    public GameObject m_langBtn;
    public GameObject m_otherMat;
    public Text[] m_otherText = Array.Empty<Text>();
    public Text[] m_otherNoText1 = Array.Empty<Text>();
    public Text[] m_otherNoText2 = Array.Empty<Text>();
    /// <summary>
    /// Slots 0 to 4 take fixed captions; slot 5 is the language switch, whose text depends on the
    /// language state.
    /// </summary>
    public Text[] m_btnText = new Text[6];
    public Animator m_anim;
    /// <summary>
    /// Stays true once the animation is triggered, since the other-games panel can be closed more
    /// than once.
    /// </summary>
    public bool m_animStart;
    public int m_phase;
    /// <summary>
    /// Read only after the black-out, so it must survive the question windows; the all-done window
    /// overwrites it with the answer's destination.
    /// </summary>
    public int m_btnNo;

    /// <summary>Waiting for the last saves to reach the disk before the program ends.</summary>
    bool m_quitWait;

    protected override void Start()
    {
        base.Start();
        ChangeSetLang();
        // With Japanese as the base language there is nothing to switch between.
        if (BrioLanguage.g_lang == (int)BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_JA) m_langBtn?.SetActive(false);
        // Until this flag is set, the scene opens with the other-games panel showing, which also
        // holds back the title animation.
        if (!GlobalData.IsFlag((int)GlobalData.FLAG_ID.FLAG_ID_SCRIPT_001)) m_otherMat?.SetActive(true);
        World?.Find("ExitButton")?.SetActive(false);
        m_phase = TITLE_SCENE_READY;
        Autoplay.LogEvent("scene", "TitleScene");
    }

    public override void Update()
    {
        base.Update();
        switch (m_phase)
        {
            case TITLE_SCENE_READY:
                Overlays.SetLoadingVisible(false);
                // Music that is already playing carries on untouched.
                if (!Sound.IsMusicPlaying) Sound.PlayMusic((int)BGM_NO.BGM_TITLE);
                Overlays.BWIn(0.5f);
                // If the panel is open, OnOtherGameClose starts the animation instead.
                if (m_otherMat == null || !m_otherMat.ActiveSelf) StartTitleAnim();
                MyBannerStart();
                m_phase = (int)TITLE_SCENE_PHASE.TITLE_SCENE_BUTTON_WAIT_PHASE;
                break;
            case (int)TITLE_SCENE_PHASE.TITLE_SCENE_EXIT_BO_WAIT_PHASE:
                if (Overlays.IsBWOIEnd())
                {
                    MyBannerStop();
                    switch (m_btnNo)
                    {
                        case 0:
                        case 1: NextScene(SCENE_NO.GAME_MAIN_SCENE_ID); break;
                        case 2: NextScene(SCENE_NO.CREDIT_SCENE_ID); break;
                        case 4: m_quitWait = true; break;
                    }
                    m_phase = TITLE_SCENE_LEAVING;
                }
                break;
            case TITLE_SCENE_LEAVING:
                // The quit waits here over as many frames as the file work and queued saves need.
                // Scene changes leave m_quitWait false, so this phase then does nothing.
                if (m_quitWait && IsFileEnd() && !SaveStore.SavesPending)
                {
                    m_quitWait = false;
                    Log.Info("quitting from the title");
                    AppQuit.Quit(World);
                }
                break;
            case (int)TITLE_SCENE_PHASE.TITLE_SCENE_DONE_CHECK_WAIT_PHASE:
                // everything is done: yes shows the credits, no goes into the house all the same
                switch (Overlays.GetWindowSelectButton())
                {
                    case 0: m_btnNo = 2; break;
                    case 1: m_btnNo = 1; break;
                    // Leaves Update while the window is unanswered; a break would fall through to
                    // the black-out below.
                    default: return;
                }
                m_phase = (int)TITLE_SCENE_PHASE.TITLE_SCENE_EXIT_BO_WAIT_PHASE;
                Overlays.BlackOut(0.5f);
                break;
            case (int)TITLE_SCENE_PHASE.TITLE_SCENE_RESET_CHECK_WAIT_PHASE:
                switch (Overlays.GetWindowSelectButton())
                {
                    case 1:
                        m_phase = (int)TITLE_SCENE_PHASE.TITLE_SCENE_BUTTON_WAIT_PHASE;
                        break;
                    case 0:
                        // Progress is erased only on yes. m_btnNo is still 0 from the press, so
                        // the black-out leads into the game scene.
                        GlobalData.ResetSaveData();
                        m_phase = (int)TITLE_SCENE_PHASE.TITLE_SCENE_EXIT_BO_WAIT_PHASE;
                        Overlays.BlackOut(0.5f);
                        break;
                }
                break;
        }
    }

    void StartTitleAnim()
    {
        if (m_animStart) return;
        m_anim?.SetTrigger("Start");
        m_animStart = true;
    }

    public void ButtonClick(int buttonNo)
    {
        // The phase already accepts buttons in the frame the fade-in starts, so the fade has to be
        // checked as well. An accepted press changes the phase, which makes a second press have no
        // effect.
        if (!Overlays.IsBWOIEnd() || m_phase != (int)TITLE_SCENE_PHASE.TITLE_SCENE_BUTTON_WAIT_PHASE) return;
        Sound.Ok();
        m_btnNo = buttonNo;
        // A new game over recorded progress asks first; with the flag unset it starts directly,
        // without a reset.
        if (buttonNo == 0 && GlobalData.IsFlag((int)GlobalData.FLAG_ID.FLAG_ID_SCRIPT_001))
        {
            Overlays.StartYNWindow(GlobalData.GetStringData("ST_TITLE008"));
            m_phase = (int)TITLE_SCENE_PHASE.TITLE_SCENE_RESET_CHECK_WAIT_PHASE;
            return;
        }
        if (buttonNo == 1 && IsAllDone)
        {
            // nothing is left in the house: say so, and offer the credits
            Overlays.StartYNWindow(GlobalData.GetStringData(ALL_DONE_QUESTION_ID));
            m_phase = (int)TITLE_SCENE_PHASE.TITLE_SCENE_DONE_CHECK_WAIT_PHASE;
            return;
        }
        m_phase = (int)TITLE_SCENE_PHASE.TITLE_SCENE_EXIT_BO_WAIT_PHASE;
        Overlays.BlackOut(0.5f);
    }

    /// <summary>The question Continue asks once everything is done.</summary>
    public const string ALL_DONE_QUESTION_ID = "ST_GAME006";

    /// <summary>Everything is done: the bonus game's last word (story scene 8) has played.</summary>
    public static bool IsAllDone => GlobalData.IsFlag((int)GlobalData.FLAG_ID.FLAG_ID_SCRIPT_005);

    public void MenuButtonClick()
    {
        Sound.Ok();
        m_menu?.MenuStart(this, false);
    }

    public void OnChangeLangClick()
    {
        // An override is in force, so -1 drops it and returns to the base language; otherwise
        // Japanese is laid over it.
        if (GlobalData.IsLangChange())
        {
            GlobalData.ChangeLanguage(-1);
            Sound.Cancel();
        }
        else
        {
            GlobalData.ChangeLanguage((int)BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_JA);
            Sound.Ok();
        }
        // Must follow ChangeLanguage, because the captions and the switch's own label are read
        // from the new state.
        ChangeSetLang();
        m_menu?.ChaneText();
        // written at once, so the choice is there after a restart even if nothing else is saved first
        WriteRecordNow();
        Autoplay.LogEvent("language", GlobalData.IsLangChange() ? "JA" : "device");
    }

    /// <summary>Sets every caption of the scene in the language in force.</summary>
    public void ChangeSetLang()
    {
        string[] ids = { "ST_TITLE005", "ST_TITLE006", "ST_TITLE003", "ST_TITLE009", "ST_TITLE007" };
        // The position in ids is the slot in m_btnText; the double bound tolerates a scene with
        // fewer captions.
        for (int i = 0; i < ids.Length && i < m_btnText.Length; i++) SetText(m_btnText[i], ids[i]);
        if (m_btnText.Length > 5 && BrioLanguage.g_lang != (int)BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_JA)
        {
            // While switched to Japanese, this text remains only if SelfName has no name for the
            // base language.
            SetText(m_btnText[5], GlobalData.IsLangChange() ? "ST_TITLE012" : "ST_TITLE011");
            // the way back from Japanese names the player's own language, in itself
            if (GlobalData.IsLangChange() && m_btnText[5] != null && BrioLanguage.SelfName(BrioLanguage.g_lang) is string own) m_btnText[5].text = own;
        }
        // The prefix ends in 0 and the sum has two digits: i = 0 gives ST_TITLE013, i = 7 gives
        // ST_TITLE020. A ninth entry would run into the ids from 021 used below.
        for (int i = 0; i < m_otherText.Length; i++) SetText(m_otherText[i], "ST_TITLE0" + (13 + i));
        for (int i = 0; i < m_otherNoText1.Length; i++) SetText(m_otherNoText1[i], "ST_TITLE0" + (21 + i));
        // Same ids as m_otherNoText1, so entries with equal index in both arrays show the same
        // text.
        for (int i = 0; i < m_otherNoText2.Length; i++) SetText(m_otherNoText2[i], "ST_TITLE0" + (21 + i));
        LocalizedText.ApplyAll(gameObject.Scene);
    }

    public void OnOtherGameButton()
    {
        m_otherMat?.SetActive(true);
        Sound.Ok();
    }

    public void OnOtherGameClose()
    {
        m_otherMat?.SetActive(false);
        Sound.Cancel();
        StartTitleAnim();
    }

    public void OnBannerClick(int no)
    {
        Sound.Ok();
        ExternalPage.Open(OtherGamePage(no));
    }

    /// <summary>Store pages of the other-games panel: 5 is this game's own page; numbers not on the panel open the ninth game's.</summary>
    public static string OtherGamePage(int no) => no switch
    {
        5 => GameSettings.StorePage,
        1 or 2 or 3 or 4 or 201 or 202 or 203 => GameSettings.OtherGameStorePage(no),
        _ => GameSettings.OtherGameStorePage(9),
    };

    public void SocialPageClick()
    {
        Sound.Ok();
        ExternalPage.Open(GameSettings.MakerSocial);
    }

    public void OnClearBtnClick() => ExternalPage.Open(GameSettings.WebForm);

    /// <summary>
    /// Gives null when the array is too short or the slot is empty, so callers check before
    /// colouring.
    /// </summary>
    Text CaptionOf(int no) => no switch
    {
        1 => m_btnText.Length > 1 ? m_btnText[1] : null,
        2 => m_btnText.Length > 2 ? m_btnText[2] : null,
        _ => m_btnText.Length > 0 ? m_btnText[0] : null,
    };

    public void OnButtonDown(int no)
    {
        var t = CaptionOf(no);
        // Only the colour changes; the current alpha is kept, so a partly transparent caption does
        // not jump to opaque.
        if (t != null) t.color = new Color(PRESSED_CAPTION.r, PRESSED_CAPTION.g, PRESSED_CAPTION.b, t.color.a);
    }

    public void OnButtonUp(int no)
    {
        var t = CaptionOf(no);
        if (t != null) t.color = new Color(1f, 1f, 1f, t.color.a);
    }
}
