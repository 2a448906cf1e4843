using Engine;

namespace FourKeys;

/// <summary>
/// The modal message window: a text with two buttons (yes/no) or none (any tap closes it). It opens
/// and closes with an animation (bool "Start") and reports the choice once it has closed.
/// </summary>
public class PurposeWindow : Component
{
    public delegate void PurposeWindowSePlay(int no);

    public enum PURPOSE_STATUS
    {
        PURPOSE_STATUS_NON_INIT = 0,
        PURPOSE_STATUS_START_ANIM = 1,
        PURPOSE_STATUS_BUTTON_WAIT = 2,
        PURPOSE_STATUS_END_ANIM_INIT = 10,
        PURPOSE_STATUS_END_ANIM = 11,
    }

    public const string START_PARAM = "Start";
    public const string IDLE_STATE = "PurposeWindowIdle";
    public const string EXIT_STATE = "PurposeWindowExitAnim";
    /// <summary>An animation that never finishes (broken content) does not hold the game for longer than this.</summary>
    const float ANIM_TIMEOUT = 3f;

    public GameObject m_button2;
    public Text m_text;
    public int m_buttonNum;
    public Text[] m_button2Text = new Text[2];
    public int m_status;
    public Animator m_anim;
    public PurposeWindowSePlay m_sePlay;
    public int m_select;

    bool m_setup;
    float m_statusTime;
    System.Numerics.Vector2 m_textPos;

    protected override void Awake() => Setup();

    void Setup()
    {
        if (m_setup) return;
        m_setup = true;
        var go = gameObject;
        m_button2 ??= go.FindDeep("Button2Node");
        m_text ??= go.FindDeep("Window")?.FindChild("WindowText")?.GetComponent<Text>();
        if (m_button2Text == null || m_button2Text.Length < 2) m_button2Text = new Text[2];
        for (int i = 0; i < 2; i++)
            m_button2Text[i] ??= m_button2?.FindChild("Button2_" + i)?.FindChild("Button2Text" + i)?.GetComponent<Text>();
        m_anim ??= GetComponent<Animator>();
        if (m_text == null) Log.Warn("PurposeWindow: no Window/WindowText");
        else m_textPos = m_text.gameObject.LocalPosition;
        m_broken = go.FindDeep("Window") == null ? "Window"
            : !HasButton(m_button2, 0) ? "Button2_0" : !HasButton(m_button2, 1) ? "Button2_1" : null;
        if (m_broken != null)
            Log.Error($"purpose_window.tmpl: the message window has no {m_broken} (the file cut short?); questions are answered no and messages pass at once");
    }

    // a part the window cannot work without, missing from its template
    string m_broken;

    static bool HasButton(GameObject node, int i)
    {
        var b = node?.FindChild("Button2_" + i)?.GetComponent<Button>();
        return b?.onClick != null && b.onClick.Method == "OnClickButton" + i;
    }

    public void SetSePlay(PurposeWindowSePlay sePlay) => m_sePlay = sePlay;

    public bool IsOpen => m_status != (int)PURPOSE_STATUS.PURPOSE_STATUS_NON_INIT;

    public void StartWindow(string text, int buttonNum, string[] buttonText)
    {
        Setup();
        m_buttonNum = buttonNum;
        if (buttonNum == 2)
        {
            m_button2?.SetActive(true);
            for (int i = 0; i < 2; i++)
                if (m_button2Text[i] != null) m_button2Text[i].text = buttonText != null && i < buttonText.Length ? buttonText[i] ?? "" : "";
        }
        else m_button2?.SetActive(false);
        if (m_text != null)
        {
            m_text.text = text ?? "";
            // without buttons the message sits in the middle of the card
            m_text.gameObject.LocalPosition = buttonNum == 2 ? m_textPos : new System.Numerics.Vector2(m_textPos.X, 0f);
        }
        m_select = 0;
        if (m_broken != null)
        {
            // nobody could answer it: the safe answer at once (no to a question), never a wait for ever
            m_select = buttonNum == 2 ? 2 : 1;
            SetStatus(PURPOSE_STATUS.PURPOSE_STATUS_NON_INIT);
            Autoplay.LogEvent("window", $"(not shown: the window is broken) {text}");
            return;
        }
        SetStatus(PURPOSE_STATUS.PURPOSE_STATUS_START_ANIM);
        m_anim?.SetBool(START_PARAM, true);
        Autoplay.LogEvent("window", text ?? "");
    }

    /// <summary>-1 while a window is opening, open or closing; then 0 for the first button or a tap, 1 for the second.</summary>
    public int GetWindowSelectButton() => m_status != 0 ? -1 : m_select - 1;

    /// <summary>
    /// A key's answer: a window without buttons closes as a tap closes it (true); a window with buttons
    /// is left to its buttons (false), which a key taps like a finger.
    /// </summary>
    public bool DismissByKey()
    {
        if (m_status != (int)PURPOSE_STATUS.PURPOSE_STATUS_BUTTON_WAIT || m_buttonNum == 2) return false;
        m_sePlay?.Invoke(0);
        m_select = 1;
        SetStatus(PURPOSE_STATUS.PURPOSE_STATUS_END_ANIM_INIT);
        return true;
    }

    public void OnClickButton0() => OnClickButton(1);
    public void OnClickButton1() => OnClickButton(2);

    public void OnClickButton(int num)
    {
        if (m_status != (int)PURPOSE_STATUS.PURPOSE_STATUS_BUTTON_WAIT) return;
        m_select = num;
        m_sePlay?.Invoke(num - 1);
    }

    void SetStatus(PURPOSE_STATUS s) { m_status = (int)s; m_statusTime = 0f; }

    bool HasAnimation => m_anim != null && m_anim.isActiveAndEnabled && !string.IsNullOrEmpty(m_anim.GetCurrentStateName());

    bool OpeningDone()
    {
        if (!HasAnimation) return true;
        var name = m_anim.GetCurrentStateName();
        if (name == IDLE_STATE || name == EXIT_STATE) return false;
        return m_anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f;
    }

    public override void Update()
    {
        // the time in a state only counts while an animation may time out (reading it keeps the frames coming)
        if (m_status is (int)PURPOSE_STATUS.PURPOSE_STATUS_START_ANIM or (int)PURPOSE_STATUS.PURPOSE_STATUS_END_ANIM) m_statusTime += Time.deltaTime;
        switch ((PURPOSE_STATUS)m_status)
        {
            case PURPOSE_STATUS.PURPOSE_STATUS_START_ANIM:
                if (OpeningDone() || TimedOut()) SetStatus(PURPOSE_STATUS.PURPOSE_STATUS_BUTTON_WAIT);
                break;
            case PURPOSE_STATUS.PURPOSE_STATUS_BUTTON_WAIT:
                if (m_buttonNum == 2)
                {
                    if (m_select != 0) SetStatus(PURPOSE_STATUS.PURPOSE_STATUS_END_ANIM_INIT);
                }
                else if (BrioTouch.IsTouch())
                {
                    m_sePlay?.Invoke(0);
                    m_select = 1;
                    SetStatus(PURPOSE_STATUS.PURPOSE_STATUS_END_ANIM_INIT);
                }
                break;
            case PURPOSE_STATUS.PURPOSE_STATUS_END_ANIM_INIT:
                SetStatus(PURPOSE_STATUS.PURPOSE_STATUS_END_ANIM);
                m_anim?.SetBool(START_PARAM, false);
                break;
            case PURPOSE_STATUS.PURPOSE_STATUS_END_ANIM:
                if (!HasAnimation || m_anim.GetCurrentStateName() != EXIT_STATE || TimedOut())
                {
                    SetStatus(PURPOSE_STATUS.PURPOSE_STATUS_NON_INIT);
                    Autoplay.LogEvent("window-closed", (m_select - 1).ToString());
                }
                break;
        }
    }

    bool TimedOut()
    {
        if (m_statusTime < ANIM_TIMEOUT) return false;
        Log.Warn($"PurposeWindow: animation state \"{m_anim?.GetCurrentStateName()}\" did not finish; going on");
        return true;
    }
}
