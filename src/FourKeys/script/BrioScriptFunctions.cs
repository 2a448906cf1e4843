using Engine;

namespace FourKeys;

/// <summary>What every scene controller offers story scripts (sounds, music, language, flags, the review prompt).</summary>
public interface IScriptGameHost
{
    /// <summary>Fades over to music <paramref name="no"/> unless it already plays.</summary>
    void BGMFadePlay(int no);
    void BGMFadeStop();
    void SEPlay(int no);
    /// <summary>Plays sound <paramref name="no"/> after <paramref name="seconds"/>, replacing any sound still scheduled.</summary>
    void ScheduleScriptSe(int no, float seconds);
    /// <summary>The language in force (0 is Japanese).</summary>
    int GetLang();
    bool IsFlag(int flagId);
    /// <summary>The review prompt: -1 while it waits for the player's answer, -2 once answered (or not asked).</summary>
    int PleaseReview();
    /// <summary>Fast-forward of the running story scene is on (no page sound then).</summary>
    bool IsScriptFastForward { get; }
    /// <summary>The sound of a taken choice and of a finished page.</summary>
    void PlayChoiceSe();
    void PlayPageSe();
}

/// <summary>What the game scene adds: its story characters and backgrounds, the mask and the change of room.</summary>
public interface IScriptGameSceneHost : IScriptGameHost
{
    /// <summary>Scene character k + 1 of scripts is element k; null beyond the list.</summary>
    BrioScriptChara GetSceneChara(int index);
    int SceneCharaCount { get; }
    /// <summary>The story window's animation controller (layer 1 plays the mask).</summary>
    IScriptAnimator StoryWindowAnimator { get; }
    /// <summary>Background 101's animation controller.</summary>
    IScriptAnimator Bg101Animator { get; }
    /// <summary>Mask picture enabled and its backdrop shown (true), or both off.</summary>
    void SetMask(bool on);
    /// <summary>Room <paramref name="no"/> exists in the room catalogue.</summary>
    bool IsValidRoom(int no);
    /// <summary>The game scene's change of room, with its story triggers.</summary>
    void ChangeBG(int no);
}

/// <summary>
/// The numbered functions story scripts call. Every controller installs the common ones
/// (<see cref="InstallCommon"/>); the game scene adds its own (<see cref="InstallGame"/>).
/// A function given fewer arguments than it reads does nothing and lets the script go on.
/// </summary>
public sealed class BrioScriptFunctions
{
    static readonly int FLAG_ID_SCRIPT_SP_002 = (int)GlobalData.FLAG_ID.FLAG_ID_SCRIPT_SP_002;
    static readonly int FLAG_ID_CLEAR = (int)GlobalData.FLAG_ID.FLAG_ID_CLEAR;
    /// <summary>The function that jumps once the game is cleared (the bonus game).</summary>
    public const int CHECK_CLEARED_FUNCTION = 29;
    public const int CONDITION_VARIABLE_SCENE = 1000;
    /// <summary>The fast-forward button's look while pressed.</summary>
    public static readonly Color SkipPressedColor = new(207f / 255f, 1f, 247f / 255f);

    readonly IScriptGameHost m_host;
    IScriptGameSceneHost m_game;
    public int m_scriptAnimTimer;

    BrioScriptFunctions(IScriptGameHost host) { m_host = host; }

    /// <summary>Installs functions 1, 2, 5, 6, 14 to 18, 20 and 29, the sound callback and the fade node.</summary>
    public static BrioScriptFunctions InstallCommon(BrioScript script, IScriptGameHost host, IBrioFade fade)
    {
        var f = new BrioScriptFunctions(host);
        script.SetFunction(f.ScriptCharaOrderFunc, 1, script);
        script.SetFunction(f.ScriptCharaAnimFunc, 2, script);
        script.SetFunction(f.ScriptCheckAnimFunc, 5, script);
        script.SetFunction(f.ScriptChangeSceneFunc, 6, script);
        script.SetFunction(f.ScriptStartBGM, 14, script);
        script.SetFunction(f.ScriptStopBGM, 15, script);
        script.SetFunction(f.ScriptStartSe, 16, script);
        script.SetFunction(f.ScriptCheckLanguageJp, 17, script);
        script.SetFunction(f.ScriptCheckGoogle, 18, script);
        script.SetFunction(f.PleaseReview, 20, script);
        script.SetFunction(f.ScriptCheckCleared, CHECK_CLEARED_FUNCTION, script);
        script.SetBwoiNode(fade);
        script.SetSeFunc(f.ScriptSePlay);
        return f;
    }

    /// <summary>Installs the game scene's functions 19 and 21 to 28.</summary>
    public void InstallGame(BrioScript script, IScriptGameSceneHost game)
    {
        m_game = game;
        script.SetFunction(ScriptSetCharaAlpha, 19, script);
        script.SetFunction(ScriptStartMask, 21, script);
        script.SetFunction(ScriptCheckMask, 22, script);
        script.SetFunction(ScriptMaskOFF, 23, script);
        script.SetFunction(ScriptBGAnim, 24, script);
        script.SetFunction(ScriptCheckBGAnim, 25, script);
        script.SetFunction(ScriptOpeningAnim, 26, script);
        script.SetFunction(ScriptChangeBG, 27, script);
        script.SetFunction(ScriptBGChange, 28, script);
    }

    const int STOP = BrioScript.ADV_FUNCTION_RETURN_STOP;
    const int CONTINUE = BrioScript.ADV_FUNCTION_RETURN_CONTINUE;

    static bool Args(object setData, int need, int funcNo, out int[] a)
    {
        a = setData as int[] ?? Array.Empty<int>();
        if (a.Length >= need) return true;
        Log.Warn($"story function {funcNo}: needs {need} argument(s), got {a.Length}; skipped");
        return false;
    }

    // ---------- common ----------

    public int ScriptCharaOrderFunc(object setData, object scliptData)
    {
        if (!Args(setData, 1, 1, out var a)) return CONTINUE;
        (scliptData as BrioScript)?.ChangeCharaOrder(a[0], -1);
        return CONTINUE;
    }

    public int ScriptCharaAnimFunc(object setData, object scliptData)
    {
        if (!Args(setData, 2, 2, out var a)) return CONTINUE;
        (scliptData as BrioScript)?.GetCharaData(a[0])?.SetAnim(a[1]);
        return CONTINUE;
    }

    public int ScriptCheckAnimFunc(object setData, object scliptData)
    {
        if (!Args(setData, 2, 5, out var a)) return CONTINUE;
        var c = (scliptData as BrioScript)?.GetCharaData(a[0]);
        return c != null && c.CheckAnim(a[1]) ? STOP : CONTINUE;
    }

    public int ScriptChangeSceneFunc(object setData, object scliptData) => CONTINUE;

    public int ScriptStartBGM(object setData, object scliptData)
    {
        if (!Args(setData, 1, 14, out var a)) return CONTINUE;
        m_host?.BGMFadePlay(a[0]);
        return CONTINUE;
    }

    public int ScriptStopBGM(object setData, object scliptData)
    {
        m_host?.BGMFadeStop();
        return CONTINUE;
    }

    public int ScriptStartSe(object setData, object scliptData)
    {
        if (!Args(setData, 1, 16, out var a)) return CONTINUE;
        if (a.Length == 1) m_host?.SEPlay(a[0]);
        else m_host?.ScheduleScriptSe(a[0], a[1] / 1000f);
        return CONTINUE;
    }

    public int ScriptCheckLanguageJp(object setData, object scliptData)
    {
        if (!Args(setData, 1, 17, out var a)) return CONTINUE;
        return m_host != null && m_host.GetLang() == 0 ? a[0] : CONTINUE;
    }

    public int ScriptCheckGoogle(object setData, object scliptData)
    {
        if (!Args(setData, 1, 18, out var a)) return CONTINUE;
        return m_host != null && m_host.IsFlag(FLAG_ID_SCRIPT_SP_002) ? a[0] : CONTINUE;
    }

    /// <summary>Jumps to its label once the game is cleared: the bonus game (a scene played in both passes says other things there).</summary>
    public int ScriptCheckCleared(object setData, object scliptData)
    {
        if (!Args(setData, 1, CHECK_CLEARED_FUNCTION, out var a)) return CONTINUE;
        return m_host != null && m_host.IsFlag(FLAG_ID_CLEAR) ? a[0] : CONTINUE;
    }

    public int PleaseReview(object setData, object scliptData) => m_host?.PleaseReview() ?? CONTINUE;

    // ---------- game scene ----------

    public int ScriptSetCharaAlpha(object setData, object scliptData)
    {
        if (!Args(setData, 3, 19, out var a)) return CONTINUE;
        if (m_game == null || a[0] < 1 || a[0] > m_game.SceneCharaCount)
        {
            Log.Warn($"story function 19: no scene character {a[0]}; ignored");
            return CONTINUE;
        }
        if (m_game.GetSceneChara(a[0] - 1) is CeapChara c) c.SetAlpha(a[1] / 255f, a[2] / 1000f);
        return CONTINUE;
    }

    public int ScriptStartMask(object setData, object scliptData)
    {
        if (m_game == null) return CONTINUE;
        m_game.SetMask(true);
        m_game.StoryWindowAnimator?.SetTrigger("MatStart");
        return CONTINUE;
    }

    public int ScriptCheckMask(object setData, object scliptData)
    {
        var an = m_game?.StoryWindowAnimator;
        if (an == null || !an.TryGetState(1, out float t, out _)) return CONTINUE;
        return t < 1f ? STOP : CONTINUE;
    }

    public int ScriptMaskOFF(object setData, object scliptData)
    {
        m_game?.SetMask(false);
        return CONTINUE;
    }

    public int ScriptBGAnim(object setData, object scliptData)
    {
        m_game?.Bg101Animator?.SetTrigger("Start");
        return CONTINUE;
    }

    public int ScriptCheckBGAnim(object setData, object scliptData)
    {
        if (m_scriptAnimTimer == 0) { m_scriptAnimTimer = 1; return STOP; }
        var an = m_game?.Bg101Animator;
        if (an == null || !an.TryGetState(0, out float t, out _)) return CONTINUE;
        return t < 1f ? STOP : CONTINUE;
    }

    public int ScriptOpeningAnim(object setData, object scliptData)
    {
        if (!Args(setData, 1, 26, out var a)) return CONTINUE;
        m_scriptAnimTimer = 0;
        m_game?.Bg101Animator?.SetTrigger("Start" + a[0]);
        return CONTINUE;
    }

    public int ScriptChangeBG(object setData, object scliptData)
    {
        if (!Args(setData, 1, 27, out var a)) return CONTINUE;
        if (m_game == null || !m_game.IsValidRoom(a[0]))
        {
            Log.Warn($"story function 27: room {a[0]} is not in the catalogue; ignored");
            return CONTINUE;
        }
        m_game.ChangeBG(a[0]);
        return CONTINUE;
    }

    public int ScriptBGChange(object setData, object scliptData) => CONTINUE;

    // ---------- the sound callback and conditions ----------

    /// <summary>The engine's sound callback: [1, n] a choice was taken; [0, 0] a page was finished; [0, 1] the typing was completed (silent).</summary>
    public int ScriptSePlay(object setData, object scliptData)
    {
        if (setData is not int[] a || a.Length < 2 || m_host == null) return 0;
        if (a[0] == BrioScript.BUTTON_SELECT_SE) m_host.PlayChoiceSe();
        else if (a[0] == BrioScript.TEXT_SKIP_SE && a[1] == 0 && !m_host.IsScriptFastForward) m_host.PlayPageSe();
        return 0;
    }

    /// <summary><paramref name="a"/> compared with <paramref name="b"/> by a condition number (1 =, 2 ≠, 3 &gt;, 4 ≥, 5 &lt;, 6 ≤).</summary>
    public static bool IsCond(int a, int b, int cond) => cond switch
    {
        1 => a == b, 2 => a != b, 3 => a > b, 4 => a >= b, 5 => a < b, 6 => a <= b, _ => false,
    };

    public static bool _CheckScriptCond(BrioScript.ConditonFuncData d, bool isGameScene, bool checkNext)
    {
        if (d == null || d.f != CONDITION_VARIABLE_SCENE) return false;
        if (checkNext) return true;
        return IsCond(isGameScene ? 0 : -1, d.n, d.c);
    }

    /// <summary>The fast-forward button's colour: the pressed tint or white, with the given alpha.</summary>
    public static Color SkipButtonColor(bool pressed, float alpha) => (pressed ? SkipPressedColor : Color.white).WithAlpha(alpha);
}
