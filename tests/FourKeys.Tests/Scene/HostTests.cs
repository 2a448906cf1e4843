/*
 * Tests the host that outlives the single scenes: its music channel, its pool of effect channels,
 * its sound log and its switching between scenes. Sound tests need just one frame for the host to
 * exist; those that would be disturbed by the title's own music go through QuietTitle, which waits
 * for the title and then stops the track. Scene tests watch the world's SceneChanged event or run
 * until a scene's component appears. For missing files, ContentWithout makes a reduced copy of the
 * content, and the harness boots from that.
 */
using Engine;
using FourKeys.Tests.State;

namespace FourKeys.Tests.Spine;

[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class HostTests
{
    /// <summary>
    /// Both scales are straight lines from -80 dB at volume 0. Effects rise by 80 to 0 dB and music
    /// by 78 to -2 dB, so one half gives -80 + 40 = -40 and -80 + 39 = -41.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, -2f)]
    [InlineData(0f, -80f, -80f)]
    [InlineData(0.5f, -40f, -41f)]
    public void VolumesBecomeMixerDecibels(float vol, float seDb, float bgmDb)
    {
        using var g = new GameHarness();
        g.Frame();
        g.Host.SetSEVolume(vol);
        g.Host.SetBGMVolume(vol);
        Assert.Equal(seDb, g.MixerDb("SEVolume"), 3);
        Assert.Equal(bgmDb, g.MixerDb("BGMVolume"), 3);
    }

    [Fact]
    public void HostSceneHasMusicChannelEffectPoolAndAllSharedSounds()
    {
        using var g = new GameHarness();
        g.Frame();
        var host = g.Host;
        Assert.NotNull(host.m_bgm);
        Assert.Equal("BGM", host.m_bgm.outputAudioMixerGroup);
        // Other tests here address channels 0 to 2 by number and need at least one more to fill,
        // so a smaller pool would break them too.
        Assert.True(host.m_se.Length >= 4);
        Assert.All(host.m_se, s => Assert.Equal("SE", s.outputAudioMixerGroup));
        Assert.Equal(23, host.m_seData.Length);
        Assert.All(host.m_seData, c => Assert.True(c != null && c.seconds > 0.01f && c.seconds < 3f));
        Assert.True(host.GetBgmClip((int)ParentScene.BGM_NO.BGM_TITLE) is { IsMusic: true, LoopHint: true });
        // The second argument lets the search find inactive objects, since these may be present
        // but hidden at this point.
        Assert.NotNull(g.World.Find("LoadingAnim", true));
        Assert.NotNull(g.World.Find("DebugText", true));
        Assert.NotNull(g.World.Find("MyBannerCanvas", true));
    }

    [Fact]
    public void TheSevenNotesRiseAlongAMajorScale()
    {
        using var g = new GameHarness();
        g.Frame();
        // The seven notes must have consecutive effect numbers, as they are reached by adding 0 to
        // 6 to the first.
        var freqs = Enumerable.Range(0, 7)
            .Select(n => DominantFrequency(g.Host.GetSeClip((int)GLOBAL_SE_DEFINE.GLOBAL_SE_DOREMI1_NO + n)))
            .ToArray();
        double[] steps = { 2, 2, 1, 2, 2, 2 }; // whole, whole, half, whole, whole, whole
        // Twelve times the base-2 logarithm of a frequency ratio is the distance in semitones. It
        // is compared as a whole number because the measured frequencies are coarse: 440 to 490 Hz
        // gives 1.86, which rounds to 2.
        for (int i = 0; i < 6; i++)
            Assert.Equal(steps[i], 12 * Math.Log2(freqs[i + 1] / freqs[i]), 0);
    }

    /// <summary>Frequency from the zero crossings of the clip's first tenth of a second.</summary>
    static double DominantFrequency(AudioClip clip)
    {
        int n = clip.rate / 10, crossings = 0;
        // Only upward crossings count, one for each cycle. Over a tenth of a second that gives
        // steps of 10 Hz: 44 crossings make 440 Hz. The clip has to hold at least n samples.
        for (int i = 1; i < n; i++) if (clip.Samples[i - 1] < 0 && clip.Samples[i] >= 0) crossings++;
        return crossings / 0.1;
    }

    [Fact]
    public void AllChannelsBusyDropsTheEffectAndCutsNothing()
    {
        using var g = new GameHarness();
        g.Frame();
        var host = g.Host;
        var loop = host.GetSeClip((int)GLOBAL_SE_DEFINE.GLOBAL_SE_WIPE_NO);
        // Looping sounds keep their channels for as long as the test needs, where one-shots could
        // end and free one.
        for (int i = 0; i < host.m_se.Length; i++) host.SEPlay(i, loop, true);
        Assert.Equal(-1, host.GetSeNo());
        Assert.False(host.SEPlay((int)GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO));
        // The same clip on all channels shows that the refused effect did not take over a channel
        // already in use.
        Assert.All(host.m_se, s => { Assert.True(s.isPlaying); Assert.Same(loop, s.clip); });

        host.SeAllLoopStop();
        Assert.False(host.IsAllSePlay());
        Assert.True(host.SEPlay((int)GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO));
        Assert.Equal(1, host.m_se.Count(s => s.isPlaying));
    }

    [Fact]
    public void LoopStopLeavesOneShotsToFinish()
    {
        using var g = new GameHarness();
        g.Frame();
        var host = g.Host;
        host.SEPlay(0, (int)GLOBAL_SE_DEFINE.GLOBAL_SE_WIPE_NO, true);
        // With two numbers the first is the channel and the second the effect; with one number the
        // host picks a free channel itself.
        host.SEPlay(1, (int)GLOBAL_SE_DEFINE.GLOBAL_SE_CLEAR_NO);
        host.SeAllLoopStop();
        Assert.False(host.IsSePlay(0));
        Assert.True(host.IsSePlay(1));
    }

    [Theory]
    [InlineData(-1, -1)]   // a negative number does nothing
    [InlineData(99, 99)]   // no such track: nothing plays, the number is kept
    public void UnknownTracksPlayNothing(int no, int bgmNo)
    {
        using var g = new GameHarness();
        g.Frame();
        g.Host.BGMPlay(no);
        Assert.Equal(bgmNo, g.Host.GetBgmNo());
        Assert.False(g.Host.IsBGMPlay());
    }

    [Fact]
    public void SoundListNumbersFollowTheHostsOwn()
    {
        using var g = new GameHarness();
        g.Frame();
        var host = g.Host;
        // The host's own counts are also the first numbers past its own sounds, which is where the
        // added list begins.
        int tracks = host.m_bgmData.Length, effects = host.m_seData.Length;
        var extraTrack = AudioClip.Load(g.World, "bgm_game2");
        var extraEffect = AudioClip.Load(g.World, "se_key");
        Assert.Null(host.GetBgmClip(tracks));
        var list = new GameObject("Extra").AddComponent<SoundList>();
        list.m_bgmData = new[] { extraTrack };
        list.m_seData = new[] { extraEffect };
        // From here a number past the host's own is looked up in the list after subtracting the
        // host's count: with 23 own effects, number 23 is the list's entry 0. Numbers beyond both,
        // or below zero, give null.
        host.SetSoundList(list);
        Assert.Same(extraTrack, host.GetBgmClip(tracks));
        Assert.Same(extraEffect, host.GetSeClip(effects));
        Assert.Null(host.GetBgmClip(tracks + 1));
        Assert.Null(host.GetSeClip(-1));
        Assert.True(host.SEPlay(effects));
    }

    /// <summary>The host at the title with the title's music stopped (the boot no longer runs).</summary>
    static MainSceneClass QuietTitle(GameHarness g)
    {
        g.RunToTitle();
        g.Host.BGMStop();
        return g.Host;
    }

    [Fact]
    public void EverySoundTheHostIsAskedForIsInTheSoundLog()
    {
        using var g = new GameHarness();
        var host = QuietTitle(g);
        var log = SoundLog.Of(g.World);
        // The mark is taken after QuietTitle, so the lines compared below leave out the boot's
        // sounds and the stopping of the title music.
        long since = log.Seq;
        var ok = (int)GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO;
        Assert.True(host.SEPlay(ok));
        host.SEPlay(host.GetSeClip((int)GLOBAL_SE_DEFINE.GLOBAL_SE_DOREMI3_NO)); // a clip given as such is named by its number
        host.SEPlay(2, (int)GLOBAL_SE_DEFINE.GLOBAL_SE_WIPE_NO, true);
        // Fills what is left of the pool. No frame has run since the first effects, so they still
        // hold channels 0 and 1 and the loop starts at 3 in effect.
        for (int i = 0; i < host.m_se.Length; i++) if (!host.IsSePlay(i)) host.SEPlay(i, (int)GLOBAL_SE_DEFINE.GLOBAL_SE_PI_NO, true);
        // A refused effect returns false but still leaves a line in the log, so a missing sound
        // can be told from one that was not asked for.
        Assert.False(host.SEPlay((int)GLOBAL_SE_DEFINE.GLOBAL_SE_CLEAR_NO));
        // Stopping the loops writes no line of its own: the expected list goes straight from the
        // dropped effect to the music.
        host.SeAllLoopStop();
        host.BGMFadePlay(1, 0.5f);
        Assert.Equal(new[] { "bgm_game1", "1" }, log.Music);
        host.BGMFadeStop(0.5f);
        // The log's current music empties when the fade-out is asked for, not when the sound has
        // died away.
        Assert.Empty(log.Music);
        host.BGMPlay(0);
        host.BGMStop();
        host.SetSEVolume(0);
        host.SetBGMVolume(1);
        int channels = host.m_se.Length;
        var expected = new List<string>
        {
            "se GLOBAL_SE_OK_NO channel 0",
            "se GLOBAL_SE_DOREMI3_NO channel 1",
            "se GLOBAL_SE_WIPE_NO channel 2 loop",
        };
        // Built from the real pool size, so the test holds when channels are added. The lines are
        // compared in order, so any extra or swapped line fails it.
        for (int i = 3; i < channels; i++) expected.Add($"se GLOBAL_SE_PI_NO channel {i} loop");
        expected.AddRange(new[]
        {
            $"se-dropped GLOBAL_SE_CLEAR_NO (all {channels} channels busy)",
            "bgm bgm_game1 track 1 fade-in 0.5",
            "bgm fade-out 0.5",
            "bgm bgm_title track 0",
            "bgm stop",
            "volume SEVolume -80 dB",
            "volume BGMVolume -2 dB",
        });
        Assert.Equal(expected, log.LinesSince(since));
        var first = log.EffectsSince(since)[0];
        Assert.True(first.Is("OK") && first.Is("se_ok") && !first.Is("CLEAR"), "an effect answers to its number's name, its short form and its clip");
    }

    [Fact]
    public void FadePlayRisesFromSilence()
    {
        using var g = new GameHarness();
        var host = QuietTitle(g);
        host.BGMFadePlay(0, 0.5f);
        Assert.Equal(0f, host.m_bgm.volume);
        // 15 of the fade's 30 frames bring the volume to about one half; the range allows for a
        // frame more or less. The 20 frames after that carry it past the end.
        g.Frames(15);
        Assert.InRange(host.m_bgm.volume, 0.4f, 0.6f);
        g.Frames(20);
        Assert.Equal(1f, host.m_bgm.volume);
        Assert.True(host.IsBGMPlay());
    }

    [Fact]
    public void FinishedFadeOutStopsTheMusicSoTheNextRequestStartsIt()
    {
        using var g = new GameHarness();
        var host = QuietTitle(g);
        host.BGMPlay(1);
        host.BGMFadeStop(0.5f);
        // The track number is cleared at once while the sound goes on fading, so GetBgmNo tells
        // what was last asked for and not what can be heard.
        Assert.Equal(-1, host.GetBgmNo());
        g.Frames(10);
        Assert.True(host.m_bgm.isPlaying);           // still sounding, fading
        Assert.InRange(host.m_bgm.volume, 0.01f, 0.99f);
        // Together with the 10 frames above this makes 40, past the 30 that the fade takes.
        g.Frames(30);
        Assert.False(host.m_bgm.isPlaying);          // silent and stopped
        Assert.False(host.IsBGMPlay());
        host.BGMPlay(0);
        Assert.True(host.IsBGMPlay());
        // The fade left the volume at silence, so a plain start has to bring it back to full or
        // the new track would play unheard.
        Assert.Equal(1f, host.m_bgm.volume);
    }

    [Fact]
    public void NewTrackCancelsAFadeOutStillRunning()
    {
        using var g = new GameHarness();
        var host = QuietTitle(g);
        host.BGMPlay(1);
        host.BGMFadeStop(0.5f);
        g.Frames(10);
        host.BGMPlay(0);
        // The old fade had about 20 frames left, so 60 would be ample for it to lower or stop the
        // new track if it were still running.
        g.Frames(60);
        Assert.True(host.IsBGMPlay());
        Assert.Equal(1f, host.m_bgm.volume);
        Assert.Equal(0, host.GetBgmNo());
    }

    /// <summary>
    /// Scenes are numbered 0 to 5; a number on either side of that gives an empty name and does not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(0, "BootScene")]
    [InlineData(1, "TitleScene")]
    [InlineData(2, "GameMainScene")]
    [InlineData(3, "RankingScene")]
    [InlineData(4, "CreditScene")]
    [InlineData(5, "HelpScene")]
    [InlineData(6, "")]
    [InlineData(-1, "")]
    public void SceneNumbersName(int no, string name) => Assert.Equal(name, ParentScene.GetSceneString(no));

    [Fact]
    public void SceneSwitchShowsLoadingAndClearsTheOldSceneBeforeTheNewOneLooks()
    {
        using var g = new GameHarness();
        var title = g.RunToTitle();
        bool titleGoneWhenCreditsLoaded = false, creditsStartedWithLoading = false;
        // The order can be seen only at the moment the credits load, so the handler records it in
        // flags that are checked after the switch.
        g.World.SceneChanged += (name, loaded) =>
        {
            if (name == "CreditScene" && loaded)
            {
                titleGoneWhenCreditsLoaded = g.World.GetScene("TitleScene") == null && g.World.Find("TitleCanvas", true) == null && title.gameObject.IsDestroyed;
                creditsStartedWithLoading = g.World.Find("LoadingAnim") != null;
            }
        };
        // This only asks for the switch; the host carries it out in the frames that follow, with
        // the old scene gone first and the new one loaded after it.
        title.NextScene(SCENE_NO.CREDIT_SCENE_ID);
        g.Frame();
        Assert.NotNull(g.World.Find("LoadingAnim"));            // shown in the host's frame
        Assert.Null(g.World.GetScene("TitleScene"));             // unloaded at the end of that frame
        Assert.True(g.RunUntil(() => g.Find<CreditScene>() != null, 10));
        Assert.True(titleGoneWhenCreditsLoaded);
        Assert.True(creditsStartedWithLoading);
        g.Frame();
        Assert.Null(g.World.Find("LoadingAnim"));                // the credits hid it when they started
        Assert.NotNull(g.Find<CreditScene>().m_main_scene);
    }

    /// <summary>A copy of the game's content without the given files (paths under content/).</summary>
    static TempDir ContentWithout(params string[] missing)
    {
        var copy = new TempDir();
        var root = Assets.FindContentRoot();
        foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, f);
            // The names to leave out are written with forward slashes, so the separators are made
            // the same before comparing; otherwise nothing would match on Windows.
            if (missing.Contains(rel.Replace('\\', '/'))) continue;
            // File.Copy does not create folders, so the target's folder has to exist first. The
            // caller owns the copy and disposes of it.
            Directory.CreateDirectory(Path.GetDirectoryName(copy.File(rel))!);
            File.Copy(f, copy.File(rel));
        }
        return copy;
    }

    [Theory]
    [InlineData("scenes/MainScene.scene")]
    [InlineData("scenes/MainScene.scene", "templates/front/purpose_window.tmpl", "templates/MyBanner.tmpl")]
    public void WithoutTheHostSceneFileAPlainHostStillLeadsToAWorkingTitle(params string[] missing)
    {
        // Declared before the harness because using declarations are disposed in reverse order:
        // the game ends before its content folder is removed.
        using var content = ContentWithout(missing);
        using var g = new GameHarness(content: content.Path);
        var title = g.RunToTitle();
        Assert.NotNull(title.m_main_scene);
        Assert.NotNull(title.m_bo);
        Assert.NotNull(title.m_purposeWindow);
        title.ButtonClick(2);
        Assert.True(g.RunUntil(() => g.Find<CreditScene>() != null), "the host still switches scenes");
    }

    [Fact]
    public void AMissingSceneLeadsBackToTheSceneThePlayerCameFrom()
    {
        using var content = ContentWithout("scenes/CreditScene.scene");
        using var g = new GameHarness(content: content.Path);
        g.RunToTitle().ButtonClick(2);
        // This wait has to come first. The title is still in phase 10 right after the click, so
        // the next wait alone would succeed at once without any switch having been tried.
        Assert.True(g.RunUntil(() => g.Host.m_scene == "CreditScene"));
        Assert.True(g.RunUntil(() => g.Find<TitleScene>() is { m_phase: 10 }), "back at the title");
        Assert.False(g.World.QuitRequested);
    }

    [Fact]
    public void WithoutTheBootSceneTheGameEndsWithAFaultInsteadOfABlankScreen()
    {
        using var content = ContentWithout("scenes/BootScene.scene");
        using var g = new GameHarness(content: content.Path);
        // The boot scene is the first, so there is no earlier one to go back to, and the host must
        // ask to quit within 120 frames, or two seconds of game time. The code 1 marks a fault.
        Assert.True(g.RunUntil(() => g.World.QuitRequested, 120));
        Assert.Equal(1, g.World.QuitCode);
    }
}
