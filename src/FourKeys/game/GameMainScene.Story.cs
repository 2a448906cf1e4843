using Engine;
using static FourKeys.GlobalData;

namespace FourKeys;

/// <summary>
/// The story scenes of the game scene: <see cref="Phase.StoryPrepare"/> prepares scene
/// <see cref="m_scriptNo"/> on the story layer (<see cref="StoryStage"/>: characters, backgrounds,
/// the "adv"/"text" assets), <see cref="Phase.StoryLoadWait"/> waits for the load,
/// <see cref="Phase.StoryRun"/> runs it and applies its end effects when it stops. With the story-skip setting
/// on nothing is loaded and the end effects apply at once. A scene whose assets are missing ends at
/// once on the same path as any failed load (the story engine logs it). What the story engine asks
/// of the game is answered by the scene's story bridge (<see cref="Story"/>).
/// </summary>
public partial class GameMainScene
{
    /// <summary>The story layer (its engine is <see cref="m_script"/>).</summary>
    internal StoryStage m_story;

    GameStoryBridge m_storyBridge;

    /// <summary>What the story engine asks of the game: music and sounds, flags, the review prompt, the change of room.</summary>
    public IStoryGame Story => m_storyBridge ??= new GameStoryBridge(this);

    void StoryInit()
    {
        if (m_story != null && m_script == null) m_script = m_story.m_script;
        if (m_story == null) Log.Warn("game scene: no story layer in the scene; story scenes will end at once");
        else m_story.SetGame(Story, StoryFade());
    }

    /// <summary>The host's full-screen fade for story fades, so that story and scene fades are one overlay; none without a host.</summary>
    IBrioFade StoryFade() => m_bo != null ? new HostFade(Overlays) : null;

    /// <summary>Story fade commands on the host's fade overlay.</summary>
    sealed class HostFade : IBrioFade
    {
        readonly SceneOverlays m_overlays;
        public HostFade(SceneOverlays overlays) { m_overlays = overlays; }
        public void BlackOut(float seconds) => m_overlays.BlackOut(seconds);
        public void WhiteOut(float seconds) => m_overlays.WhiteOut(seconds);
        public void In(float seconds) => m_overlays.BWIn(seconds);
        public bool IsEnd() => m_overlays.IsBWOIEnd();
    }

    void ScriptPrepare()
    {
        if (IsScriptSkip())
        {
            // Story skip: nothing is loaded or shown; the end effects apply at once.
            m_phase = Phase.StoryRun;
            return;
        }
        m_reviewCheck = -2;
        m_scriptSkip = false;
        if (m_story == null)
        {
            Log.Error($"game scene: story scene {m_scriptNo} cannot play without a story layer; its end effects apply now");
            m_phase = Phase.StoryRun;
            return;
        }
        m_story.Play(m_scriptNo);
        m_phase = Phase.StoryLoadWait;
    }

    void ScriptLoadWait()
    {
        if (m_story != null && m_story.m_phase == (int)StoryStage.STORY_STAGE_PHASE.STORY_STAGE_LOAD_PHASE) return;
        Overlays.SetLoadingVisible(false);
        m_phase = Phase.StoryRun;
    }

    void ScriptRun()
    {
        if (m_story != null && m_story.IsPlaying) return;
        int no = m_scriptNo;
        m_phase = ApplyScriptEnd(no);
        StartGameSave();
        Autoplay.LogEvent("story", "end " + no);
        World?.NotePause(); // a story scene has ended: a moment the window may give memory back
    }

    /// <summary>
    /// The end effects of story scene <paramref name="no"/>, as its line in <see cref="StoryTable"/>
    /// gives them; answers the phase to go on with.
    /// </summary>
    Phase ApplyScriptEnd(int no)
    {
        var story = StoryTable.Get(no);
        if (story == null)
        {
            Log.Warn($"game scene: story scene {no} is not in the story table; play goes on");
            return Phase.Play;
        }
        // with every card found the last word follows the ending, once; after it, the credits
        bool allCards = story.OnAllCards != 0 && IsFlag(FLAG_ID.FLAG_ID_SCRIPT_SP_002);
        var next = allCards ? StoryTable.Get(story.OnAllCards) : null;
        if (next != null && !IsFlag(next.EndFlag))
        {
            SetFlag(story.EndFlag);
            StartScript(next.No);
            return Phase.StoryPrepare;
        }
        m_leaveFor = next?.LeavesFor ?? story.LeavesFor;
        // leaving waits for the black-out the scene would have ended with
        if (story.Then == Phase.LeaveFadeOut && IsScriptSkip()) Overlays.BlackOut(0.5f);
        SetFlag(story.EndFlag);
        if (story.ShowsHowToPlay) m_menu?.InfoStart(this);
        if (story.FadesIn) Overlays.BWIn(0.5f);
        foreach (int room in story.ResetsLocks)
        {
            var view = GetRoom(room);
            if (view != null) view.NumberReset();
            else Log.Warn($"game scene: story scene {no} resets room {room}, which is not in the house");
        }
        return story.Then;
    }

    /// <summary>A story scene is being prepared or runs.</summary>
    public bool IsStoryRunning => m_phase is Phase.StoryPrepare or Phase.StoryLoadWait or Phase.StoryRun;

    // ---------- the fast-forward button of story scenes (on the story layer) ----------

    public void OnScriptSkip()
    {
        if (m_story != null) { m_story.OnScriptSkip(); m_scriptSkip = m_story.m_scriptSkip; return; }
        m_scriptSkip = !m_scriptSkip;
        Sound.Ok();
    }

    public void OnScriptSkipDown() => m_story?.OnScriptSkipDown();
    public void OnScriptSkipUp() => m_story?.OnScriptSkipUp();
}

/// <summary>
/// The game scene's side of story scenes: what the story engine and the story layer ask of the game
/// (music and sounds through the scene's sound, a sound scheduled for later, flags and language, the
/// review prompt, the change of room with its story triggers).
/// </summary>
sealed class GameStoryBridge : IStoryGame
{
    readonly GameMainScene m_scene;

    public GameStoryBridge(GameMainScene scene) { m_scene = scene; }

    public void BGMFadePlay(int no) => m_scene.Sound.FadeInMusic(no);
    public void BGMFadeStop() => m_scene.Sound.FadeOutMusic();
    public void SEPlay(int no) => m_scene.Sound.Play(no);
    public void ScheduleScriptSe(int no, float seconds) { m_scene.m_scriptSeNo = no; m_scene.m_scriptSeTimer = seconds; }
    public int GetLang() => BrioLanguage.GetLang();
    public bool IsFlag(int flagId) => GlobalData.IsFlag(flagId);
    public int PleaseReview() => m_scene.PleaseReview(null, null);
    public bool IsScriptFastForward => m_scene.m_story != null ? m_scene.m_story.m_scriptSkip : m_scene.m_scriptSkip;
    public void PlayChoiceSe() => m_scene.Sound.Ok();
    public void PlayPageSe() => m_scene.Sound.Page();
    public bool IsReviewWaiting => m_scene.m_reviewCheck == -1;
    public bool IsValidRoom(int no) => m_scene.IsValidRoom(no);
    public void ChangeBG(int no) => m_scene.ChangeBG(no);
}
