/*
 * Checks the game's rendered sounds by measuring their samples. The tests that judge the sounds
 * themselves read one shared list, loaded on first use, and compare peak, loudness, spectrum,
 * pitch or loop join with a limit. Two others go through files in temporary folders: one renders
 * within this process and reads the WAV headers, the other starts the tool twice and compares
 * bytes. The two theories turn to the measures, feeding them sine tones whose answer is known
 * beforehand, so a failure there puts the limits used on the real sounds in doubt.
 */
using Engine;
using FourKeys.SoundRender;
using SE = FourKeys.GLOBAL_SE_DEFINE;

namespace FourKeys.Tests.Engine;

/// <summary>
/// Every effect and track the game plays, rendered by the sound render tool with the game's own
/// synthesis and checked by ear's stand-ins: distinct, audible, unclipped, in tune, looping cleanly.
/// </summary>
public class SoundRenderTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test: the catalogue is
    /// loaded once for them all. Lazy keeps an exception too, so a failed load fails each test that
    /// reads the list. Tests share these clips and must not change their samples.
    /// </summary>
    static readonly Lazy<List<RenderedSound>> s_sounds = new(() => SoundCatalogue.Load());
    static List<RenderedSound> Sounds => s_sounds.Value;

    [Fact]
    public void The_tool_writes_every_effect_and_track_the_host_lists()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fk-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = SoundCatalogue.Render(dir);
            // Negative enum values stand for no sound and are left out. GetValues repeats a value
            // that has two names, so an alias would raise the expected count.
            Assert.Equal(Enum.GetValues<SE>().Count(v => v >= 0), written.Count(s => s.Kind == "se"));
            Assert.Equal(3, written.Count(s => s.Kind == "bgm"));
            foreach (var s in written)
            {
                var wav = File.ReadAllBytes(Path.Combine(dir, s.Name + ".wav"));
                // In a WAV with the plain 44-byte header, offset 40 holds the data size in bytes
                // and offset 24 the sample rate. At two bytes a sample, 22050 samples must give
                // 44100. A chunk written before the data would shift the first of these offsets.
                Assert.Equal(s.Clip.Samples.Length * 2, BitConverter.ToInt32(wav, 40));
                Assert.Equal(s.Clip.rate, BitConverter.ToInt32(wav, 24));
            }
            var table = SoundCatalogue.Table(written);
            Assert.Contains("| se_clear | `GLOBAL_SE_CLEAR_NO` |", table);
            Assert.Contains("| bgm_title | `track 0` |", table);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Two runs of the tool, each a process of its own (a seed taken from a per-process value would
    /// differ between them and not within one), write the same bytes for every sound, noise and all.
    /// </summary>
    [Fact]
    public void The_tool_writes_the_same_files_on_every_run()
    {
        // The tool is looked for beside the content folder and only in its Release build, whatever
        // configuration the tests run in, so it has to be built beforehand.
        var root = Path.GetDirectoryName(Assets.FindContentRoot());
        var tool = Path.Combine(root, "tools", "SoundRender", "bin", "Release", "net10.0", "SoundRender.dll");
        Assert.True(File.Exists(tool), $"the render tool is built ({tool}: dotnet build tools/SoundRender -c Release)");
        var dirs = new[] { 0, 1 }.Select(_ => Path.Combine(Path.GetTempPath(), "fk-sounds-" + Guid.NewGuid().ToString("N"))).ToArray();
        try
        {
            foreach (var dir in dirs)
            {
                var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                psi.ArgumentList.Add(tool); psi.ArgumentList.Add(dir);
                using var p = System.Diagnostics.Process.Start(psi)!;
                // Read in the background while stdout is drained below: a child that fills a pipe
                // nobody reads would block and never exit.
                var err = p.StandardError.ReadToEndAsync();
                p.StandardOutput.ReadToEnd();
                Assert.True(p.WaitForExit(120_000), "the render tool ended within two minutes");
                Assert.True(p.ExitCode == 0, $"the render tool failed: {err.Result}");
            }
            var first = Directory.GetFiles(dirs[0], "*.wav").Select(Path.GetFileName).Order().ToList();
            Assert.NotEmpty(first);
            // Names are compared before bytes, so a sound missing from one run is reported as
            // such. Sorting is needed because GetFiles promises no order.
            Assert.Equal(first, Directory.GetFiles(dirs[1], "*.wav").Select(Path.GetFileName).Order().ToList());
            var differ = first.Where(f => !File.ReadAllBytes(Path.Combine(dirs[0], f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dirs[1], f)))).ToList();
            Assert.True(differ.Count == 0, "rendered differently by the second run: " + string.Join(", ", differ));
        }
        finally { foreach (var dir in dirs) if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void No_two_effects_render_the_same()
    {
        var effects = Sounds.Where(s => !s.Loops).ToList();
        // Starting j after i takes each pair once and never sets an effect against itself, which
        // would always look alike.
        for (int i = 0; i < effects.Count; i++)
            for (int j = i + 1; j < effects.Count; j++)
            {
                float sim = SoundAnalysis.Similarity(effects[i].Clip.Samples, effects[j].Clip.Samples);
                Assert.True(sim < 0.9f, $"{effects[i].Name} and {effects[j].Name} render alike (correlation {sim:0.00})");
            }
    }

    [Fact]
    public void Every_sound_is_heard_and_none_is_clipped()
    {
        Assert.All(Sounds, s =>
        {
            // On a 16-bit scale -24 dBFS is a peak of about 2070 and -36 dBFS an RMS of about 520.
            Assert.True(SoundAnalysis.Db(s.Peak) > -24f, $"{s.Name} peaks at {SoundAnalysis.Db(s.Peak):0.0} dBFS: too quiet to hear over the music");
            Assert.True(SoundAnalysis.Db(s.Rms) > -36f, $"{s.Name} has an RMS of {SoundAnalysis.Db(s.Rms):0.0} dBFS");
            Assert.True(s.Clipped == 0, $"{s.Name} has {s.Clipped} samples at full scale");
        });
    }

    [Fact]
    public void Every_sound_sits_within_three_decibels_of_its_groups_loudness_even_on_a_small_speaker()
    {
        Assert.All(Sounds, s =>
        {
            // The absolute value makes too loud fail as well as too quiet. The second check uses
            // the same target with the bass left out, so a sound carried by its low end alone
            // passes here and fails there.
            Assert.True(Math.Abs(s.OffTarget) <= SoundCatalogue.Tolerance,
                $"{s.Name} measures {SoundAnalysis.Db(s.Loudness):0.0} dB (A), {s.OffTarget:+0.0;-0.0} dB from its group's {s.Target:0} dB");
            // what a laptop or phone speaker plays: nothing below 150 Hz. A low sound carries its
            // octave above, so it is still heard there at its level
            float small = SoundAnalysis.Db(SoundAnalysis.AWeightedRms(s.Clip.Samples, s.Clip.rate, 150)) - s.Target;
            Assert.True(Math.Abs(small) <= SoundCatalogue.Tolerance, $"{s.Name} on a speaker without bass is {small:+0.0;-0.0} dB from its group's {s.Target:0} dB");
        });
        // the groups: the effects (every one-shot) above the music
        Assert.True(SoundCatalogue.MusicTarget < SoundCatalogue.EffectTarget);
    }

    [Theory]
    // a 1 kHz tone measures its plain RMS; a 60 Hz hum of the same energy sounds far quieter
    [InlineData(1000f, 0f, 0.3f)]
    [InlineData(60f, -26.2f, 1.5f)]
    public void The_loudness_measure_weighs_pitches_as_the_ear_does(float hz, float dbFromRms, float within)
    {
        var pcm = Sine(hz, 1f);
        // Subtracting the plain RMS cancels the tone's own level, leaving only the weight given to
        // its pitch.
        float db = SoundAnalysis.Db(SoundAnalysis.AWeightedRms(pcm, 22050)) - SoundAnalysis.Db(SoundAnalysis.Rms(pcm));
        Assert.True(Math.Abs(db - dbFromRms) <= within, $"{hz} Hz measures {db:0.0} dB from its RMS, not {dbFromRms}");
        Assert.Equal(hz < 150 ? 1f : 0f, SoundAnalysis.EnergyBelow(pcm, 22050, 150), 0.02f);
    }

    [Fact]
    public void The_laugh_and_the_shelf_door_are_told_apart_by_their_colour()
    {
        var laugh = Sounds.Single(s => s.Name == "se_laugh").Clip;
        var shelf = Sounds.Single(s => s.Name == "se_shelf_open").Clip;
        float sim = SoundAnalysis.SpectralSimilarity(laugh.Samples, laugh.rate, shelf.Samples, shelf.rate);
        Assert.True(sim < 0.7f, $"the laugh and the shelf door have alike spectra ({sim:0.00})");
    }

    [Fact]
    public void The_seven_notes_rise_as_a_major_scale_from_C5()
    {
        // Relies on the seven notes having consecutive enum values. A gap would turn into a bare
        // number in ToString, match no sound and make Single throw.
        var notes = Enumerable.Range(0, 7).Select(n => Sounds.Single(s => s.Number == ((SE)((int)SE.GLOBAL_SE_DOREMI1_NO + n)).ToString())).ToList();
        // Two percent is about 10 Hz here, a third of a semitone.
        Assert.Equal(523.25f, notes[0].Frequency, 0.02f * 523.25f);
        // Semitones between neighbours, from ratios alone: 523.25 to 587.33 Hz gives 12 *
        // log2(1.1225) = 2. The six steps add up to 11, so the seventh note stops a semitone short
        // of the octave.
        double[] steps = { 2, 2, 1, 2, 2, 2 };
        for (int i = 0; i < 6; i++)
            Assert.True(Math.Abs(12 * Math.Log2(notes[i + 1].Frequency / notes[i].Frequency) - steps[i]) < 0.1,
                $"{notes[i].Name} {notes[i].Frequency:0.0} Hz to {notes[i + 1].Name} {notes[i + 1].Frequency:0.0} Hz is not {steps[i]} semitones");
    }

    [Fact]
    public void Looping_tracks_join_their_end_to_their_start_without_a_click()
    {
        var loops = Sounds.Where(s => s.Loops).ToList();
        // Assert.All passes on an empty list, so without this count a catalogue with no loops
        // would go unnoticed.
        Assert.True(loops.Count >= 3);
        Assert.All(loops, s => Assert.True(s.Seam <= 1f, $"{s.Name} clicks at its loop point (seam {s.Seam:0.00} times its sharpest step)"));
    }

    /// <summary>
    /// Starts at phase zero and drops any fraction of a sample: 0.1 s gives 2205. The 12000 peak
    /// stays well under the 16-bit limit.
    /// </summary>
    static short[] Sine(float hz, float seconds, int rate = 22050) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => (short)(12000 * Math.Sin(2 * Math.PI * hz * i / rate))).ToArray();

    [Theory]
    // a whole number of cycles joins smoothly; a tone cut off mid-cycle jumps at the join
    [InlineData(450f, 0.1f, false)]
    [InlineData(440f, 0.1013f, true)]
    public void The_loop_seam_measure_hears_a_cut(float hz, float seconds, bool clicks)
    {
        // 450 Hz for 0.1 s is 45 whole cycles, so the join is a step like those around it. 440 Hz
        // for 0.1013 s makes 2233 samples and ends near -2900; the jump back to 0 is almost twice
        // the tone's sharpest step of about 1500.
        var pcm = Sine(hz, seconds);
        Assert.Equal(clicks, SoundAnalysis.LoopSeam(pcm) > 1f);
        Assert.Equal(hz, SoundAnalysis.DominantFrequency(pcm, 22050), hz * 0.01f);
    }
}
