using System.Numerics;
using Engine;

namespace FourKeys;

/// <summary>What the scene that hosts the story stage offers besides the common functions: the review prompt's state and the rooms.</summary>
public interface IStoryGame : IScriptGameHost
{
    /// <summary>The review prompt is open and waiting for the player (fast-forward then pauses).</summary>
    bool IsReviewWaiting { get; }
    bool IsValidRoom(int no);
    /// <summary>The change of room with the story triggers.</summary>
    void ChangeBG(int no);
}

/// <summary>
/// The story layer of the game scene: the engine with its message window, choice panel, characters,
/// backgrounds, mask and fast-forward button (template "story_layer"). It is the entry point for
/// running a story scene:
/// <code>
///   stage.SetGame(this, fadeNode);     // once: the game side and the shared full-screen fade
///   stage.Play(3);                     // registers the scene's characters and backgrounds, loads "adv3"/"text3"
///   ... each frame: stage.IsPlaying    // true until the scene has stopped; then apply its end effects
/// </code>
/// Play shows the layer (bool "Start"), starts the script once loaded, taps through every frame while
/// fast-forward is on, and hides the layer when the script stops.
/// </summary>
public sealed class StoryStage : Component, IScriptGameSceneHost
{
    public enum STORY_STAGE_PHASE { STORY_STAGE_IDLE_PHASE = 0, STORY_STAGE_LOAD_PHASE = 1, STORY_STAGE_RUN_PHASE = 2 }

    // set in the template
    public BrioScript m_script;
    /// <summary>The scene's characters: element k is character k + 1 of the scripts.</summary>
    public BrioScriptChara[] m_chara = Array.Empty<BrioScriptChara>();
    /// <summary>The scene's story backgrounds: element i is background 100 + i.</summary>
    public GameObject[] m_scriptBg = Array.Empty<GameObject>();
    public GameObject m_scriptMaskBG;
    public Image m_scriptMask;
    /// <summary>The fast-forward button's pictures and label.</summary>
    public Image[] m_skipImg = Array.Empty<Image>();
    public Text m_skipLabel;
    /// <summary>Shown over the fast-forward button while fast-forward runs.</summary>
    public GameObject m_skipOn;
    /// <summary>The page mark of the message window: shown, bobbing, once a message is typed out and waits for a tap.</summary>
    public GameObject m_nextMark;
    /// <summary>The rule under the speaker's name: shown while the name line is not empty.</summary>
    public GameObject m_nameRule;
    /// <summary>A fade of the layer's own, used when the game gives none.</summary>
    public StoryFade m_localFade;

    public int m_phase;
    public int m_scriptNo = -1;
    /// <summary>Fast-forward of the running scene: automatic taps, no page sound.</summary>
    public bool m_scriptSkip;

    IStoryGame m_game;
    BrioScriptFunctions m_functions;
    bool m_installed;

    public bool IsPlaying => m_phase != (int)STORY_STAGE_PHASE.STORY_STAGE_IDLE_PHASE;
    /// <summary>The story engine's own object carries the layer's animator (bool "Start", trigger "MatStart", mask on layer 1).</summary>
    IScriptAnimator LayerAnimator => ScriptAnimators.Find(m_script?.gameObject);

    /// <summary>Gives the stage the game side (sounds, music, flags, rooms) and the full-screen fade. Either may be null.</summary>
    public void SetGame(IStoryGame game, IBrioFade fade)
    {
        m_game = game;
        Install(fade);
    }

    void Install(IBrioFade fade)
    {
        if (m_script == null) { Log.Error($"{gameObject?.Path}: StoryStage has no BrioScript"); return; }
        m_functions = BrioScriptFunctions.InstallCommon(m_script, this, fade ?? m_localFade);
        m_functions.InstallGame(m_script, this);
        m_installed = true;
    }

    protected override void Start()
    {
        if (!m_installed) Install(null);
        SetMaskOff();
        if (m_skipLabel != null && string.IsNullOrEmpty(m_skipLabel.text)) m_skipLabel.text = GlobalData.GetStringData("ST_GAME002");
    }

    /// <summary>Prepares story scene <paramref name="no"/> and starts it as soon as it has loaded.</summary>
    public void Play(int no)
    {
        if (m_script == null) return;
        if (!m_installed) Install(null);
        m_scriptNo = no;
        m_scriptSkip = false;
        SetSkipLook(false);
        ShowSkipOn();
        SetMaskOff();
        for (int i = m_chara.Length - 1; i >= 0; i--)
            if (m_chara[i] != null) m_script.SetCharaData(i + 1, m_chara[i].gameObject);
        for (int i = 0; i < m_scriptBg.Length; i++)
            if (m_scriptBg[i] != null) m_script.SetBgNode(100 + i, m_scriptBg[i]);
        if (m_chara.Length > 0) m_chara[0]?.SetVisible(false);
        if (m_functions != null) m_functions.m_scriptAnimTimer = 0;
        LayerAnimator?.SetBool("Start", true);
        m_script.SetScene(no);
        m_phase = (int)STORY_STAGE_PHASE.STORY_STAGE_LOAD_PHASE;
    }

    public override void Update()
    {
        if (m_script == null) return;
        m_nameRule?.SetActive(!string.IsNullOrEmpty(m_script.m_nameLine?.text));
        switch ((STORY_STAGE_PHASE)m_phase)
        {
            case STORY_STAGE_PHASE.STORY_STAGE_LOAD_PHASE:
                if (!m_script.IsScriptLoad()) return;
                m_script.StartScript();
                m_phase = (int)STORY_STAGE_PHASE.STORY_STAGE_RUN_PHASE;
                break;
            case STORY_STAGE_PHASE.STORY_STAGE_RUN_PHASE:
                if (m_script.IsStop())
                {
                    LayerAnimator?.SetBool("Start", false);
                    m_scriptSkip = false;
                    SetSkipLook(false);
                    ShowSkipOn();
                    ShowNextMark(false);
                    m_phase = (int)STORY_STAGE_PHASE.STORY_STAGE_IDLE_PHASE;
                    return;
                }
                if (m_scriptSkip && !(m_game?.IsReviewWaiting ?? false)) m_script.TouchFunc();
                ShowNextMark(m_script.m_wait && m_script.m_selectWait < 1 && !m_scriptSkip && (m_script.m_windowText == null || m_script.m_windowText.IsWaitingForTap()));
                break;
        }
    }

    Vector2 m_nextHome;
    bool m_nextHomeSet;
    float m_nextTime;

    void ShowNextMark(bool on)
    {
        if (m_nextMark == null) return;
        if (!m_nextHomeSet) { m_nextHome = m_nextMark.LocalPosition; m_nextHomeSet = true; }
        if (m_nextMark.ActiveSelf != on) { m_nextMark.SetActive(on); m_nextTime = 0; }
        if (!on) return;
        m_nextTime += Time.deltaTime;
        m_nextMark.LocalPosition = m_nextHome + new Vector2(0, 3f * MathF.Sin(m_nextTime * MathF.PI * 2f));
    }

    void ShowSkipOn() => m_skipOn?.SetActive(m_scriptSkip);

    // ---------- the fast-forward button ----------

    /// <summary>Click: fast-forward on or off.</summary>
    public void OnScriptSkip()
    {
        m_scriptSkip = !m_scriptSkip;
        ShowSkipOn();
        m_game?.SEPlay(0);
    }

    public void OnScriptSkipDown() => SetSkipLook(true);
    public void OnScriptSkipUp() => SetSkipLook(false);

    void SetSkipLook(bool pressed)
    {
        float a = m_skipLabel != null ? m_skipLabel.color.a : 1f;
        if (m_skipLabel != null) m_skipLabel.color = BrioScriptFunctions.SkipButtonColor(pressed, a);
        foreach (var img in m_skipImg) if (img != null) img.color = BrioScriptFunctions.SkipButtonColor(pressed, a);
    }

    void SetMaskOff()
    {
        m_scriptMaskBG?.SetActive(false);
        if (m_scriptMask != null) m_scriptMask.enabled = false;
    }

    // ---------- what the script functions reach ----------

    public void BGMFadePlay(int no) => m_game?.BGMFadePlay(no);
    public void BGMFadeStop() => m_game?.BGMFadeStop();
    public void SEPlay(int no) => m_game?.SEPlay(no);
    public void ScheduleScriptSe(int no, float seconds) => m_game?.ScheduleScriptSe(no, seconds);
    public int GetLang() => m_game?.GetLang() ?? BrioLanguage.GetLang();
    public bool IsFlag(int flagId) => m_game?.IsFlag(flagId) ?? GlobalData.IsFlag(flagId);
    public int PleaseReview() => m_game?.PleaseReview() ?? BrioScript.ADV_FUNCTION_RETURN_CONTINUE;
    public bool IsScriptFastForward => m_scriptSkip;
    public void PlayChoiceSe() { if (m_game != null) m_game.PlayChoiceSe(); }
    public void PlayPageSe() { if (m_game != null) m_game.PlayPageSe(); }

    public BrioScriptChara GetSceneChara(int index) => index >= 0 && index < m_chara.Length ? m_chara[index] : null;
    public int SceneCharaCount => m_chara.Length;
    public IScriptAnimator StoryWindowAnimator => LayerAnimator;
    public IScriptAnimator Bg101Animator => ScriptAnimators.Find(m_scriptBg.Length > 1 ? m_scriptBg[1] : FindBackground(101));

    GameObject FindBackground(int id)
    {
        foreach (var b in m_script?.m_bgData ?? new()) if (b.id == id) return b.obj;
        return null;
    }

    public void SetMask(bool on)
    {
        m_scriptMaskBG?.SetActive(on);
        if (m_scriptMask != null) m_scriptMask.enabled = on;
    }

    public bool IsValidRoom(int no) => m_game != null ? m_game.IsValidRoom(no) : no >= 1 && no <= GLOBAL_DATA_CONST.ROOM_COUNT;
    public void ChangeBG(int no) => m_game?.ChangeBG(no);
}

/// <summary>A full-screen colour over the story layer for fades, when the game has not given its own.</summary>
public sealed class StoryFade : Component, IBrioFade
{
    public Image m_image;
    float m_from, m_to, m_time, m_duration;

    Image Img => m_image ??= GetComponent<Image>();

    public void BlackOut(float s) => Go(Color.black, 1, s);
    public void WhiteOut(float s) => Go(Color.white, 1, s);
    public void In(float s) => Go(Img?.color ?? Color.black, 0, s);
    public bool IsEnd() => m_time >= m_duration;

    void Go(Color c, float to, float s)
    {
        var img = Img;
        if (img == null) { m_time = m_duration = 0; return; }
        m_from = img.color.a; m_to = to; m_time = 0; m_duration = Math.Max(0, s);
        img.color = new Color(c.r, c.g, c.b, m_from);
        if (m_duration == 0) Apply(1);
    }

    public override void Update()
    {
        if (m_time >= m_duration) return;
        m_time += Time.deltaTime;
        Apply(Math.Min(1, m_time / m_duration));
    }

    void Apply(float k)
    {
        var img = Img;
        if (img == null) return;
        img.color = img.color.WithAlpha(m_from + (m_to - m_from) * k);
        img.raycastTarget = img.color.a > 0.01f;
    }
}
