using Engine;
using static FourKeys.GlobalData;

namespace FourKeys;

/// <summary>The story scenes of the game scene: preparing, loading, running and their end effects.</summary>
public partial class GameMainScene
{
    /// <summary>The story layer's animation (bool "Start" shows the story window), on the story engine's object.</summary>
    Animator StoryAnimator => m_script?.gameObject?.GetComponent<Animator>();

    /// <summary>Set-up of the story engine when the scene starts (script functions are installed by the story code).</summary>
    void StoryInit()
    {
        if (m_script == null) Log.Warn("game scene: no story engine in the scene; story scenes will end at once");
        InstallScriptFunctions();
    }

    /// <summary>Hook for the story engine's functions of the game scene (numbers 19 and 21 to 28).</summary>
    partial void InstallScriptFunctions();

    void ScriptPrepare()
    {
        if (IsScriptSkip())
        {
            // Story skip: nothing is loaded or shown; the end effects apply at once.
            m_phase = 602;
            return;
        }
        m_reviewCheck = -2;
        m_scriptSkip = false;
        m_scriptMaskBG?.SetActive(false);
        if (m_scriptMask != null) m_scriptMask.enabled = false;
        if (m_script == null)
        {
            Log.Error($"game scene: story scene {m_scriptNo} cannot play without a story engine; its end effects apply now");
            m_phase = 602;
            return;
        }
        for (int i = m_chara.Length - 1; i >= 0; i--)
            if (m_chara[i] != null) m_script.SetCharaData(i + 1, m_chara[i].gameObject);
        for (int i = 0; i < m_scriptBg.Length; i++)
            if (m_scriptBg[i] != null) m_script.SetBgNode(100 + i, m_scriptBg[i]);
        if (m_chara.Length > 0) m_chara[0]?.gameObject.SetActive(false);
        StoryAnimator?.SetBool("Start", true);
        m_script.SetScript("adv" + m_scriptNo, "text" + m_scriptNo, null);
        m_phase = 601;
    }

    void ScriptLoadWait()
    {
        if (m_script != null && !m_script.IsScriptLoad()) return;
        SetLoadingVisible(false);
        m_script?.StartScript();
        m_phase = 602;
    }

    void ScriptRun()
    {
        bool stopped = m_script == null || m_script.IsStop();
        if (!stopped)
        {
            if (m_scriptSkip && m_reviewCheck != -1) m_script.TouchFunc();
            return;
        }
        if (!IsScriptSkip()) StoryAnimator?.SetBool("Start", false);
        int no = m_scriptNo;
        m_phase = ApplyScriptEnd(no);
        m_saveGameData = true;
        Autoplay.LogEvent("story", "end " + no);
    }

    /// <summary>The end effects of story scene <paramref name="no"/>; answers the phase to go on with.</summary>
    int ApplyScriptEnd(int no)
    {
        switch (no)
        {
            case 1:
                SetFlag(FLAG_ID.FLAG_ID_SCRIPT_001);
                m_menu?.InfoStart(this);
                BWIn(0.5f);
                return 100;
            case 2:
                SetFlag(FLAG_ID.FLAG_ID_SCRIPT_002);
                return 100;
            case 3:
                SetFlag(FLAG_ID.FLAG_ID_SCRIPT_003);
                m_resetBG2_1?.NumberReset();
                m_resetBG2_2?.NumberReset();
                return 100;
            case 4:
                SetFlag(FLAG_ID.FLAG_ID_SCRIPT_004);
                m_resetBG3_1?.NumberReset();
                m_resetBG3_2?.NumberReset();
                return 100;
            case 5:
                if (IsScriptSkip()) BlackOut(0.5f);
                SetFlag(FLAG_ID.FLAG_ID_CLEAR);
                return 300;
            case 6:
                SetFlag(FLAG_ID.FLAG_ID_SCRIPT_SP_001);
                BWIn(0.5f);
                return 100;
            case 7:
                SetFlag(FLAG_ID.FLAG_ID_SCRIPT_SP_002);
                return 100;
            case 8:
                SetFlag(FLAG_ID.FLAG_ID_SCRIPT_005);
                return 100;
            default:
                return 100;
        }
    }

    /// <summary>A story scene is being prepared or runs.</summary>
    public bool IsStoryRunning => m_phase >= 600 && m_phase <= 602;

    // ---------- the fast-forward button of story scenes ----------

    static readonly Color s_skipPressed = new(207f / 255f, 1f, 247f / 255f, 1f);

    public void OnScriptSkip()
    {
        m_scriptSkip = !m_scriptSkip;
        SEPlay((int)GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
    }

    public void OnScriptSkipDown() => SetSkipColor(s_skipPressed);
    public void OnScriptSkipUp() => SetSkipColor(Color.white);

    void SetSkipColor(Color c)
    {
        float alpha = m_changeText.Length > 0 && m_changeText[0] != null ? m_changeText[0].color.a : 1f;
        c.a = alpha;
        if (m_changeText.Length > 0 && m_changeText[0] != null) m_changeText[0].color = c;
        foreach (var img in m_skipImg) if (img != null) img.color = c;
    }
}
