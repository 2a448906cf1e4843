/*
 * Compiles the story sources, loads the real story layer into a headless world and plays scenes
 * frame by frame at 1/60 s, with a stub in place of the game. The constructor builds that setup
 * for each test case, because xUnit creates a new instance per case, and Dispose removes the
 * compiled output. A test starts a scene through the stage, drives it by calling the script's tap
 * and the panel's click directly, then checks the script's state, the layer's nodes and the stub's
 * sound log.
 */
using Engine;

namespace FourKeys.Tests.Story;

/// <summary>The real story layer and the real scenes, run headless.</summary>
public class StoryStageTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case its own output folder, so one case's Dispose cannot delete
    /// assets another is still reading.
    /// </summary>
    readonly string m_gen = Path.Combine(Path.GetTempPath(), "fk-stage-" + Guid.NewGuid().ToString("N"));
    readonly World m_world;
    readonly StoryStage m_stage;
    readonly BrioScript m_script;
    readonly Game m_game = new();

    sealed class Game : IStoryGame
    {
        /// <summary>
        /// One ordered log for music, effects, room changes and taps. Numbered entries carry a
        /// prefix, so room 33 is logged as "room33", while a choice is "ok" and a page turn "page";
        /// the tests match these strings exactly.
        /// </summary>
        public readonly List<string> Sounds = new();
        public bool Cards;
        public void BGMFadePlay(int no) => Sounds.Add("bgm" + no);
        public void BGMFadeStop() { }
        public void SEPlay(int no) => Sounds.Add("se" + no);
        public void ScheduleScriptSe(int no, float s) { }
        public int GetLang() => 37;
        /// <summary>
        /// Every flag but this one reads as unset, so Cards alone decides a branch on it. It is
        /// read at the moment of the call, so set it before the scene starts.
        /// </summary>
        public bool IsFlag(int id) => Cards && id == (int)GlobalData.FLAG_ID.FLAG_ID_SCRIPT_SP_002;
        public int PleaseReview() => -2;
        public bool IsScriptFastForward => false;
        public void PlayChoiceSe() => Sounds.Add("ok");
        public void PlayPageSe() => Sounds.Add("page");
        public bool IsReviewWaiting => false;
        public bool IsValidRoom(int no) => no is >= 1 and <= 87;
        public void ChangeBG(int no) => Sounds.Add("room" + no);
    }

    public StoryStageTests()
    {
        var content = Assets.FindContentRoot();
        var faults = StoryCompiler.CompileFolder(Path.Combine(content, "story"), m_gen);
        // Stops here on a story source that does not compile, so the cause is reported instead of
        // a scene that later fails to load.
        Assert.Empty(faults);
        m_world = new World(content);
        m_world.Assets.AddRoot(m_gen);
        var scene = m_world.CreateScene("Game");
        var layer = m_world.Instantiate("story_layer", null, scene);
        Assert.NotNull(layer);
        m_stage = layer.GetComponent<StoryStage>();
        m_script = layer.GetComponent<BrioScript>();
        m_stage.SetGame(m_game, null);
        m_world.RunFrames(2);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passing test into a failing one.
        try { Directory.Delete(m_gen, true); } catch { }
    }

    /// <summary>Taps every few frames (and takes the first choice) until the scene stops; the number of taps.</summary>
    int PlayThrough(int maxFrames = 20000, HashSet<string> shown = null)
    {
        int taps = 0;
        var panel = m_script.m_selectButton;
        // Reaching maxFrames (20000 frames, about 333 s of game time) ends the loop without
        // failing, so callers check IsPlaying themselves.
        for (int f = 0; f < maxFrames && m_stage.IsPlaying; f++)
        {
            if (f % 6 == 0)
            {
                // Clicks only while a choice is open and neither the panel nor the script holds an
                // answer yet; otherwise the turn goes to an ordinary tap. Clicks are not counted
                // in the result.
                if (m_script.m_selectWait == 1 && panel.m_selectNo < 0 && m_script.m_selectButtonNo < 0) panel.OnClick(0);
                else { m_script.TouchFunc(); taps++; }
            }
            m_world.Frame(1 / 60f);
            if (shown != null && m_script.m_windowText.m_text != null) shown.Add(string.Concat(m_script.m_windowText.m_text));
        }
        return taps;
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)]
    public void EveryScenePlaysToItsEndByTaps(int no)
    {
        m_stage.Play(no);
        Assert.True(m_stage.IsPlaying);
        int taps = PlayThrough();
        Assert.False(m_stage.IsPlaying, $"scene {no} did not end");
        Assert.True(m_script.IsStop());
        // With one turn every 6 frames from frame 0, a sixth tap comes at frame 30 at the
        // earliest, so a scene that stops at once fails here.
        Assert.True(taps > 5);
        Assert.Contains("page", m_game.Sounds);
        // the scene's own characters stay, hidden, for the next scene
        Assert.All(m_stage.m_chara, c => Assert.False(c.gameObject.IsDestroyed));
    }

    [Fact]
    public void TheOpeningChoiceShowsOnThePanelAndBranches()
    {
        m_stage.Play(1);
        var panel = m_script.m_selectButton;
        // The condition is tested before each tap, so no tap lands once the choice is open.
        for (int f = 0; f < 5000 && m_script.m_selectWait != 1; f++) { if (f % 6 == 0) m_script.TouchFunc(); m_world.Frame(1 / 60f); }
        Assert.Equal(1, m_script.m_selectWait);
        m_world.RunFrames(20);
        var labels = panel.m_buttonText.Select(t => t.text).ToArray();
        Assert.Equal("Sure. Let's play.", labels[0]);
        Assert.Equal("And if we say no?", labels[1]);
        Assert.True(panel.gameObject.Find("Choice1").ActiveInHierarchy);
        // This choice has two answers, so the third button must stay hidden.
        Assert.False(panel.gameObject.Find("Choice2").ActiveInHierarchy);
        panel.OnClick(1);
        m_world.RunFrames(40);
        Assert.Contains("ok", m_game.Sounds);
        Assert.StartsWith("Then you will stay", string.Concat(m_script.m_windowText.m_text));
    }

    [Fact]
    public void FastForwardFinishesMessagesQuietlyButWaitsForTheChoice()
    {
        m_stage.Play(1);
        m_world.RunFrames(3);
        m_stage.OnScriptSkip();
        // Nothing taps in this loop: only fast-forward can carry the script to the choice.
        for (int f = 0; f < 3000 && m_script.m_selectWait != 1; f++) m_world.Frame(1 / 60f);
        Assert.Equal(1, m_script.m_selectWait);
        Assert.DoesNotContain("page", m_game.Sounds);
        m_world.RunFrames(120);
        Assert.Equal(1, m_script.m_selectWait);     // fast-forward never takes a choice
        m_script.m_selectButton.OnClick(0);
        for (int f = 0; f < 3000 && m_stage.IsPlaying; f++) m_world.Frame(1 / 60f);
        Assert.False(m_stage.IsPlaying);
        Assert.Contains("ok", m_game.Sounds);
        Assert.DoesNotContain("page", m_game.Sounds);
        Assert.False(m_stage.m_scriptSkip);          // off again for the next scene
    }

    [Fact]
    public void ThePageMarkShowsOnlyOnceAMessageWaitsAndTheFastForwardFrameOnlyWhileItRuns()
    {
        var next = m_stage.m_nextMark;
        var on = m_stage.m_skipOn;
        var rule = m_stage.m_nameRule;
        Assert.NotNull(next); Assert.NotNull(on); Assert.NotNull(rule);
        m_stage.Play(1);
        for (int f = 0; f < 600 && m_script.m_textNo == 0; f++) m_world.Frame(1 / 60f);
        Assert.Equal(1, m_script.m_textNo);           // "...Hey. Hey! Wake up!" is being typed
        // The loop stops as soon as the script's state changes; one more frame lets the marks
        // catch up before they are checked.
        m_world.Frame(1 / 60f);
        Assert.False(next.ActiveSelf);
        Assert.True(rule.ActiveSelf);                 // Sora speaks
        for (int f = 0; f < 300 && !m_script.m_windowText.IsWaitingForTap(); f++) m_world.Frame(1 / 60f);
        m_world.Frame(1 / 60f);
        Assert.True(next.ActiveSelf);
        m_script.TouchFunc();                         // on to the next message: typing again
        m_world.RunFrames(2);
        Assert.False(next.ActiveSelf);

        // narration has no speaker: no rule under the empty name
        for (int f = 0; f < 5000 && m_script.m_textNo != 4; f++) { if (f % 6 == 0) m_script.TouchFunc(); m_world.Frame(1 / 60f); }
        Assert.Equal(4, m_script.m_textNo);
        m_world.Frame(1 / 60f);
        Assert.False(rule.ActiveSelf);

        Assert.False(on.ActiveSelf);
        m_stage.OnScriptSkip();
        Assert.True(on.ActiveSelf);
        m_world.RunFrames(10);
        Assert.False(next.ActiveSelf);                // fast-forward never stops to show it
        m_stage.OnScriptSkip();
        Assert.False(on.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "The sun feels wonderful. Thanks for playing with me.", "Welcome outside, Tock.")]
    [InlineData(true, "Welcome outside, Tock.", "The sun feels wonderful. Thanks for playing with me.")]
    public void TheEscapeBranchesOnceEveryCardWasFound(bool allCards, string seen, string notSeen)
    {
        m_game.Cards = allCards;
        m_stage.Play(5);
        var shown = new HashSet<string>();
        PlayThrough(shown: shown);
        // Needed before the text checks: a stalled scene would pass the DoesNotContain check
        // simply by never getting that far.
        Assert.False(m_stage.IsPlaying);
        Assert.Contains(seen, shown);
        Assert.DoesNotContain(notSeen, shown);
    }
}
