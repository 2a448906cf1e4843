/*
 * Exercises a scene controller in two settings: alone in a bare world, and inside the booted game.
 * Alone() puts a ParentScene into its own scene and runs one frame, so its links to the host stay
 * null and its shortcuts have to cope without them. The other tests start a GameHarness, run to
 * the title and drive the real host through the title's controller. Both ways reset the shared
 * static state first, and the collection attribute groups the class with the others that touch it.
 */
using Engine;
using FourKeys.Tests.State;

namespace FourKeys.Tests.Spine;

[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class ControllerBaseTests
{
    /// <summary>A controller in a scene of its own, without the host scene.</summary>
    static (World, ParentScene) Alone()
    {
        // GameHarness does this reset itself when it makes its own folder. No harness is used
        // here, so a setting left by an earlier test would otherwise carry over.
        GlobalStateCollection.ResetState();
        var w = new World(null);
        var go = new GameObject("Controller");
        var c = go.AddComponent<ParentScene>();
        w.CreateScene("Lonely").AddRoot(go);
        w.Frame(1f / 60);
        return (w, c);
    }

    [Fact]
    public void WithoutTheHostEveryShortcutGivesItsNeutralAnswer()
    {
        var (w, c) = Alone();
        Assert.Null(c.m_main_scene); Assert.Null(c.m_bo); Assert.Null(c.m_purposeWindow);
        Assert.True(c.Overlays.IsBWOIEnd());
        Assert.Equal(1, c.Overlays.GetWindowSelectButton());
        Assert.False(c.Sound.IsMusicPlaying);
        Assert.False(c.Sound.IsPlaying(0));
        Assert.False(c.Sound.IsAnyPlaying);
        Assert.False(c.Sound.Play(0));
        Assert.False(c.Sound.Play(0, true));
        Assert.False(c.Sound.Play((AudioClip)null));
        Assert.Equal(-1, c.Sound.FreeChannel);
        // the rest do nothing, and do not throw
        c.Overlays.BWIn(0.5f); c.Overlays.BlackOut(0.5f); c.Overlays.WhiteOut(0.5f);
        c.Overlays.StartWindow("x", 0, null); c.Overlays.StartYNWindow("x");
        c.Sound.Ok(); c.Sound.Cancel(); c.Sound.Cursor(); c.Sound.Clear();
        c.Sound.PlayMusic(0); c.Sound.FadeInMusic(0); c.Sound.FadeOutMusic(); c.Sound.StopMusic(); c.Sound.PauseMusic(true);
        c.Sound.SetMusicVolume(1); c.Sound.SetEffectsVolume(1); c.Sound.PlayOn(0, 1); c.Sound.StopLoops();
        c.Overlays.SetLoadingVisible(true); c.NextScene(SCENE_NO.TITLE_SCENE_ID);
        c.MyBannerStart(); c.MyBannerStop();
        ParentScene.SetText("NoSuchNode", "ST_YES");
        w.Frame(1f / 60);
    }

    /// <summary>
    /// The stored setting is held between 0 and 3, and the divisor is one more than it: 7 is stored
    /// as 3 and gives 4, while -1 is stored as 0 and gives 1.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 4)]
    [InlineData(-1, 0, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(2, 2, 3)]
    public void FrameRateSettingIsClampedAndSetsTheDivisor(int asked, int stored, int divisor)
    {
        var (w, c) = Alone();
        c.SetFps(asked);
        Assert.Equal(stored, GlobalData.GetFps());
        Assert.Equal(divisor, w.Clock.VSyncCount);
    }

    [Fact]
    public void SameTrackAskedAgainKeepsPlaying()
    {
        using var g = new GameHarness();
        var title = g.RunToTitle();
        var host = g.Host;
        Assert.Equal(0, host.GetBgmNo());
        host.m_bgm.volume = 0.7f;                 // a fade restart would reset this
        title.Sound.FadeInMusic(0);
        Assert.Equal(0.7f, host.m_bgm.volume);
        // A fade-out gives up the current track number at once, so the same track asked for next
        // counts as new. No frame runs in between, which is why the volume is exactly 0.
        title.Sound.FadeOutMusic();
        title.Sound.FadeInMusic(0);
        Assert.Equal(0f, host.m_bgm.volume);      // started again, from silence
        Assert.Equal(0, host.GetBgmNo());
    }

    [Theory]
    [InlineData(0.25f, 16)]  // 15 frames take 0.25 s; it plays once more than that has gone
    [InlineData(0f, 1)]
    public void DelayedStorySoundPlaysAfterItsTime(float delay, int framesUntilHeard)
    {
        using var g = new GameHarness();
        var title = g.RunToTitle();
        // SePlaying looks through all channels, so loops and one-shots left from the way to the
        // title are silenced before listening.
        g.Host.SeAllLoopStop();
        foreach (var s in g.Host.m_se) s.Stop();
        title.m_scriptSeNo = (int)GLOBAL_SE_DEFINE.GLOBAL_SE_KEY_NO;
        title.m_scriptSeTimer = delay;
        // Stops one frame short: for 0.25 s that is 15 silent frames, and the 16th must sound. For
        // a delay of 0 no frame is run here.
        g.Frames(framesUntilHeard - 1);
        Assert.False(g.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_KEY_NO));
        g.Frame();
        Assert.True(g.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_KEY_NO));
        Assert.Equal(-1, title.m_scriptSeNo);
    }

    [Theory]
    [InlineData(0, true)]    // yes opens the store page
    [InlineData(1, false)]
    public void ReviewPromptAsksOncePerStoryAndGoesOnWhateverTheAnswer(int button, bool opens)
    {
        using var g = new GameHarness();
        var title = g.RunToTitle();
        Assert.Equal(ParentScene.ADV_FUNCTION_RETURN_STOP, title.PleaseReview(null, null));
        Assert.Equal(GlobalData.GetStringData("ST_GAME001"), g.Window.m_text.text);
        // Asking again while the window waits must still hold the story back; it goes on once an
        // answer is recorded.
        Assert.Equal(ParentScene.ADV_FUNCTION_RETURN_STOP, title.PleaseReview(null, null));
        Assert.True(g.RunUntil(() => g.Window.m_status == 2));
        // The click handler counts buttons from 1 and the recorded answer from 0, so "yes" is sent
        // as 1 and read back as 0.
        g.Window.OnClickButton(button + 1);
        Assert.True(g.RunUntil(() => title.m_reviewCheck >= 0));
        Assert.Equal(button, title.m_reviewCheck);
        Assert.Equal(ParentScene.ADV_FUNCTION_RETURN_CONTINUE, title.PleaseReview(null, null));
        Assert.Equal(opens, g.Opened.Contains(GLOBAL_DATA_CONST.REVIEW_SITE));
    }
}
