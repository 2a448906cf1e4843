/*
 * Checks the sound layer without a sound card: mixer gains, playback sources, clips synthesised
 * from text recipes, and loading through content. FakeBackend hands a World a FakeDevice that
 * keeps its voices in a dictionary, so a test can start a source, step frames and read what was
 * asked of the device. Recipe tests call Synth.Build directly or go through AudioClip.Load, and
 * faults in a recipe are looked up in the log by LogLines.
 */
using Engine;
using static FourKeys.Tests.Engine.LogSnapshot;

namespace FourKeys.Tests.Engine;

public class AudioTests
{
    /// <summary>
    /// The expected gain is 10 to the power of dB/20, so -20 dB gives 0.1 and -6.0206 dB gives 0.5.
    /// Four decimals are just enough to tell -80 dB (0.0001) from silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-80f, 0.0001f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6.0206f, 0.5f)]
    public void DecibelsToGain(float db, float gain) => Assert.Equal(gain, AudioMixer.DbToGain(db), 4);

    [Fact]
    public void MixerParametersDriveTheirGroupOnly()
    {
        var w = new World(null);
        var m = AudioMixer.Of(w);
        // The mixer belongs to the world: a second lookup must return the same object, or settings
        // made through one call would be lost to the next.
        Assert.Same(m, AudioMixer.Of(w));
        m.DefineGroup("BGM", "BGMVolume");
        m.DefineGroup("SE", "SEVolume", -6);
        Assert.True(m.SetFloat("BGMVolume", -20));
        Assert.True(m.GetFloat("BGMVolume", out var db));
        Assert.Equal(-20f, db);
        // No group was defined with a "Master" parameter, so both setting and reading it are
        // refused instead of creating it.
        Assert.False(m.SetFloat("Master", -10));
        Assert.False(m.GetFloat("Master", out _));
        Assert.Equal(0.1f, m.GroupGain("BGM"), 4);
        // An unknown or empty group name gives the neutral factor 1, not silence.
        Assert.Equal(1f, m.GroupGain("nope"));
        Assert.Equal(1f, m.GroupGain(""));
    }

    /// <summary>Records what the sources ask of the device.</summary>
    sealed class FakeDevice : IAudioDevice
    {
        /// <summary>
        /// Live voices by handle. Stop removes the entry, so an empty dictionary means the device
        /// is silent.
        /// </summary>
        public readonly Dictionary<int, (float vol, bool loop, bool paused)> Voices = new();
        public readonly HashSet<int> Finished = new();
        /// <summary>
        /// Handles count up from 1, so 0 is never a valid voice.
        /// </summary>
        int m_next = 1;
        public bool Available => true;
        public object CreateClip(short[] pcm, int ch, int rate) => pcm;
        public int Play(object clip, float volume, bool loop) { Voices[m_next] = (volume, loop, false); return m_next++; }
        public void Stop(int v) => Voices.Remove(v);
        /// <summary>
        /// The entry is a value tuple, so the changed copy has to be written back under its handle.
        /// An unknown or stopped handle is ignored, here and in Resume and SetVolume.
        /// </summary>
        public void Pause(int v) { if (Voices.TryGetValue(v, out var x)) Voices[v] = x with { paused = true }; }
        public void Resume(int v) { if (Voices.TryGetValue(v, out var x)) Voices[v] = x with { paused = false }; }
        public void SetVolume(int v, float vol) { if (Voices.TryGetValue(v, out var x)) Voices[v] = x with { vol = vol }; }
        public bool IsPlaying(int v) => Voices.TryGetValue(v, out var x) && !x.paused && !Finished.Contains(v);
        public void Update() { }
    }

    sealed class FakeBackend : NullBackend
    {
        public readonly FakeDevice Device = new();
        public override IAudioDevice Audio => Device;
    }

    [Fact]
    public void SourceVolumeFollowsMixerAndTweensEveryFrame()
    {
        var be = new FakeBackend();
        var w = new World(null, be);
        AudioMixer.Of(w).DefineGroup("BGM", "BGMVolume", -20);
        var go = new GameObject("Host");
        var src = go.AddComponent<AudioSource>();
        src.outputAudioMixerGroup = "BGM";
        src.clip = new AudioClip("tone", new short[22050], 1, 22050);
        src.loop = true;
        w.CreateScene("host").AddRoot(go);
        src.Play();
        Assert.True(src.isPlaying);
        var voice = be.Device.Voices.Keys.Single();
        // The voice gets source volume times group gain: 1 × 0.1, the group standing at -20 dB.
        Assert.Equal(0.1f, be.Device.Voices[voice].vol, 4);
        Assert.True(be.Device.Voices[voice].loop);
        // The tween changes only src.volume; the device sees it because the source passes its
        // volume on as frames run.
        Tweens.To(w, () => src.volume, v => src.volume = v, 0f, 0.5f);
        w.RunFrames(16, 1 / 60f);
        // 16 frames are 0.27 s of the 0.5 s fade, so the source is near half volume; times the
        // gain of 0.1 that rounds to 0.05.
        Assert.Equal(0.05f, be.Device.Voices[voice].vol, 2);
        // At 0 dB the group's gain is 1, so the zero checked below can only come from the finished
        // fade.
        AudioMixer.Of(w).SetFloat("BGMVolume", 0);
        w.RunFrames(40, 1 / 60f);
        Assert.Equal(0f, be.Device.Voices[voice].vol, 4);
        Assert.True(src.isPlaying);          // faded out, still playing
        src.Pause();
        Assert.False(src.isPlaying);
        src.UnPause();
        Assert.True(src.isPlaying);
        go.SetActive(false);                 // a disabled source falls silent
        Assert.Empty(be.Device.Voices);
    }

    [Fact]
    public void SilentDeviceVoiceEndsWithTheClip()
    {
        // With no backend given, a voice must still end by game time. 11025 samples at 22050 Hz
        // last 0.5 s: after 20 frames (0.33 s) it plays, after 40 (0.67 s) it has ended.
        var w = new World(null);
        var go = new GameObject("S");
        var src = go.AddComponent<AudioSource>();
        src.clip = new AudioClip("half", new short[11025], 1, 22050);
        w.CreateScene("s").AddRoot(go);
        src.Play();
        w.RunFrames(20, 1 / 60f);
        Assert.True(src.isPlaying);
        Assert.Equal(20 / 60f, src.time, 2);
        w.RunFrames(20, 1 / 60f);
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// Lengths follow from the notes. At tempo 120 a quarter lasts 0.5 s, so C4/4 r/4 and four
    /// eighths make 2 s. The effects end 0.05 s after their last note, as in 0.2 + 0.05 = 0.25; the
    /// music clips get no such tail, so that a loop keeps its beat length. In the third case voice
    /// b ends at 0.6 s and the longer voice a decides.
    /// </summary>
    [Theory]
    [InlineData("voice a square adsr=0.001,0.01,0.5,0.05\n  A4:0.2\n", 0.25f, false)]
    [InlineData("tempo 120\nvoice a sine\n  C4/4 r/4 (E4/8)x4\n", 2.0f, true)]
    [InlineData("pattern p\n  C5/8 D5/8\nvoice a triangle\n  @p @p\nvoice b noise vol=0.2 at=0.5\n  20000hz:0.1\n", 1.0f, true)]
    [InlineData("voice a saw lp=800\n  C3~C4:0.3\n", 0.35f, false)]
    [InlineData("voice a square # sharps are notes, not comments\n  G#4/8 C#5/8 # eighths\n", 0.55f, false)]
    public void RecipesSynthesiseSoundOfTheRightLength(string recipe, float seconds, bool music)
    {
        var clip = Synth.Build("t", recipe, music ? "t.music" : "t.sfx", music);
        Assert.NotNull(clip);
        Assert.Equal(seconds, clip.seconds, 2);
        // The cast to int matters: Math.Abs on the short -32768 would throw.
        Assert.True(clip.Samples.Max(s => Math.Abs((int)s)) > 1000, "the clip is silent");
        Assert.Equal(music, clip.LoopHint);
    }

    [Theory]
    [InlineData(true)]   // the synthesis throws
    [InlineData(false)]  // it hands back the wrong number of samples
    public void AClipWhoseSynthesisFailsPlaysAsSilenceOfItsLength(bool throws)
    {
        var be = new FakeBackend();
        var w = new World(null, be);
        // The length is given apart from the delegate that makes the samples, so it is known even
        // when that delegate throws or returns 7 samples instead of 11025.
        var clip = new AudioClip("broken", 11025, () => throws ? throw new InvalidOperationException("no voices") : new short[7]);
        Assert.Equal(0.5f, clip.seconds, 3);   // known before the samples are there
        var src = new GameObject("S").AddComponent<AudioSource>();
        w.CreateScene("A").AddRoot(src.gameObject);
        src.clip = clip;
        src.Play();
        Assert.True(src.isPlaying);
        // Playing must leave the clip ready in spite of the fault, with zeros in the full promised
        // length.
        Assert.True(clip.IsReady);
        Assert.Equal(11025, clip.Samples.Length);
        Assert.All(clip.Samples, x => Assert.Equal(0, x));
        Assert.Contains(LogLines(), l => l.StartsWith("[error]") && l.Contains("broken") && l.Contains("plays silent"));
    }

    /// <summary>
    /// A4 is 440 Hz and an octave doubles it. C#4 and Db4 name the same pitch.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("Db4", 277.18f)]
    [InlineData("300hz", 300f)]
    public void NoteNames(string note, float hz)
    {
        Assert.True(Synth.Freq(note, out var f));
        Assert.Equal(hz, f, 1);
    }

    /// <summary>
    /// A bad line costs only itself: the clip is still built from what remains, and the log names
    /// the recipe file with the reason.
    /// </summary>
    [Theory]
    [InlineData("voice a sine\n  H4/4 C4/4\n", "bad note 'H4/4'")]
    [InlineData("tempo 0\nvoice a sine\n  C4/4\n", "tempo 10..1000")]
    [InlineData("wobble 3\nvoice a sine\n  C4/4\n", "unknown statement 'wobble'")]
    public void BadRecipeLinesAreLoggedAndSkipped(string recipe, string message)
    {
        var clip = Synth.Build("t", recipe, "bad.sfx", false);
        Assert.NotNull(clip);
        Assert.Contains(LogLines(), l => l.Contains("bad.sfx:") && l.Contains(message));
    }

    /// <summary>
    /// An empty recipe, one holding only a rest, and one whose bracket is never closed all yield
    /// null rather than a silent clip.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("voice a sine\n  r/4\n")]
    [InlineData("voice a sine\n  (C4/4\n")]
    public void RecipeWithoutSoundIsAbsent(string recipe) => Assert.Null(Synth.Build("t", recipe, "empty.sfx", false));

    [Fact]
    public void HugeRecipeIsCut()
    {
        // At tempo 10 a quarter lasts 6 s and a whole note 24 s, so 256 of them would run 6144 s.
        // The low sample rate keeps the clip that remains small.
        var clip = Synth.Build("t", "tempo 10\nrate 8000\nvoice a sine\n  (C4/1)x256\n", "long.music", true);
        Assert.Equal(Synth.MaxSeconds, clip.seconds, 0);
    }

    [Fact]
    public void DemoRecipesLoadThroughAssetsAndContent()
    {
        var w = new World(Assets.FindContentRoot());
        var click = AudioClip.Load(w, "demo_click");
        var loop = AudioClip.Load(w, "demo_loop");
        Assert.NotNull(click);
        Assert.NotNull(loop);
        Assert.Same(click, AudioClip.Load(w, "demo_click"));
        Assert.True(loop.IsMusic);
        // The demo loop is 16 beats at 92 beats a minute, about 10.43 s. Changing that recipe's
        // tempo or length breaks this line.
        Assert.Equal(16 * 60f / 92f, loop.seconds, 2);
        var doc = ContentParser.Parse("Host\n  +AudioMixerSetup groups=[{name=BGM param=BGMVolume dB=-2} {name=SE param=SEVolume}]\n  +AudioSource clip=demo_click volume=0.5 outputAudioMixerGroup=BGM\n", "t.scene");
        var s = w.CreateScene("t");
        ContentBuilder.Build(w, doc, s, null);
        // The scene's clip=demo_click must resolve to the very clip loaded above, not to a second
        // synthesis.
        Assert.Same(click, s.Roots[0].GetComponent<AudioSource>().clip);
        Assert.True(AudioMixer.Of(w).GetFloat("BGMVolume", out var db));
        Assert.Equal(-2f, db);
        Assert.True(AudioMixer.Of(w).HasGroup("SE"));
    }

    [Fact]
    public void SoundRecipesAreMadeOncePerProcessButAFaultyOneIsReportedByEveryWorld()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fourkeys-synth-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // a tag of its own, so that no other test's recipe can be the one handed out
            var tag = Guid.NewGuid().ToString("N");
            File.WriteAllText(Path.Combine(dir, "good.sfx"), $"# {tag}\nvoice a sine\n  C4/8\n");
            File.WriteAllText(Path.Combine(dir, "bad.sfx"), $"# {tag}\nvoice a sine\n  C4/8 Q9/8\n");
            var a = new World(dir);
            var b = new World(dir);
            // Two worlds on the same folder share one clip object, so the sharing reaches beyond a
            // single world.
            Assert.Same(AudioClip.Load(a, "good"), AudioClip.Load(b, "good"));
            var bad = Path.Combine(dir, "bad.sfx");
            // Counts only lines holding this test's own path, whose folder name is unique, so
            // lines logged by other tests cannot disturb the count.
            int Faults() => LogLines().Count(l => l.Contains(bad) && l.Contains("bad note 'Q9/8'"));
            Assert.NotNull(AudioClip.Load(a, "bad"));
            int once = Faults();
            Assert.NotNull(AudioClip.Load(b, "bad"));
            // The first load may log the fault more than once, but the second world must add
            // exactly one line, although the recipe was already made.
            Assert.True(once >= 1 && Faults() == once + 1, "the second world reports the fault too");
        }
        finally { Directory.Delete(dir, true); }
    }
}
