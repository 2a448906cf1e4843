using System.Globalization;
using System.Text;
using Engine;

namespace FourKeys.SoundRender;

/// <summary>One sound the game can play, as it is synthesised, with its measures.</summary>
public sealed class RenderedSound
{
    /// <summary>"se", "bgm" or "other" (a recipe in the content that the host does not list).</summary>
    public string Kind = "";
    /// <summary>The number's name for an effect (GLOBAL_SE_CLEAR_NO), "track N" for music, else empty.</summary>
    public string Number = "";
    public AudioClip Clip;
    public string Name => Clip.name;
    public bool Loops => Clip.LoopHint;
    public float Seconds => Clip.seconds;
    public float Peak, Rms, Frequency, Seam;
    /// <summary>A-weighted RMS (0..1 of full scale) and the share of the energy below 150 Hz.</summary>
    public float Loudness, Low;
    /// <summary>The loudness the sound's group is mixed to, in dB (A-weighted RMS).</summary>
    public float Target => Kind == "bgm" || Loops ? SoundCatalogue.MusicTarget : SoundCatalogue.EffectTarget;
    /// <summary>How far the sound's loudness is from its group's target, in dB.</summary>
    public float OffTarget => SoundAnalysis.Db(Loudness) - Target;
    public int Clipped;
}

/// <summary>
/// The game's sounds in the order the host numbers them: its effects (by <see cref="GLOBAL_SE_DEFINE"/>),
/// its music tracks, then any other recipe in the content's sound folder. The clips are made by the
/// same recipe reader the game uses, from the host scene's own lists.
/// </summary>
public static class SoundCatalogue
{
    /// <summary>
    /// The loudness each group is mixed to, in dB of A-weighted RMS below full scale: the effects
    /// alike, so that no tap shouts over another, and the music below them, under the effects it carries.
    /// </summary>
    public const float EffectTarget = -21f, MusicTarget = -24f;
    /// <summary>How far from its group's target a sound may sit, in dB.</summary>
    public const float Tolerance = 3f;

    public static List<RenderedSound> Load(string contentRoot = null)
    {
        var world = new World(contentRoot ?? Assets.FindContentRoot());
        var text = world.Assets.ReadTextFile("MainScene", AssetKind.Scene, out var path);
        if (text == null) throw new InvalidOperationException("the host scene MainScene is missing from the content");
        var scene = world.CreateScene("MainScene");
        ContentBuilder.Build(world, ContentParser.Parse(text, path), scene, null);
        var host = world.FindComponent<MainSceneClass>(includeInactive: true)
            ?? throw new InvalidOperationException("the host scene has no MainSceneClass");

        var list = new List<RenderedSound>();
        for (int i = 0; i < host.m_seData.Length; i++)
            if (host.m_seData[i] != null)
                list.Add(new RenderedSound { Kind = "se", Number = Enum.IsDefined(typeof(GLOBAL_SE_DEFINE), i) ? ((GLOBAL_SE_DEFINE)i).ToString() : $"se {i}", Clip = host.m_seData[i] });
        for (int i = 0; i < host.m_bgmData.Length; i++)
            if (host.m_bgmData[i] != null)
                list.Add(new RenderedSound { Kind = "bgm", Number = $"track {i}", Clip = host.m_bgmData[i] });
        var listed = list.Select(s => s.Name).ToHashSet();
        foreach (var key in world.Assets.Keys(AssetKind.Sound).OrderBy(k => k, StringComparer.Ordinal))
            if (!listed.Contains(key) && AudioClip.Load(world, key) is { } clip)
                list.Add(new RenderedSound { Kind = "other", Clip = clip });
        foreach (var s in list) Measure(s);
        return list;
    }

    static void Measure(RenderedSound s)
    {
        var pcm = s.Clip.Samples;
        s.Peak = SoundAnalysis.Peak(pcm);
        s.Rms = SoundAnalysis.Rms(pcm);
        s.Frequency = SoundAnalysis.DominantFrequency(pcm, s.Clip.rate);
        s.Clipped = SoundAnalysis.ClippedSamples(pcm);
        s.Loudness = SoundAnalysis.AWeightedRms(pcm, s.Clip.rate);
        s.Low = SoundAnalysis.EnergyBelow(pcm, s.Clip.rate, 150);
        s.Seam = s.Loops ? SoundAnalysis.LoopSeam(pcm) : float.NaN;
    }

    /// <summary>Writes every sound to OUTDIR/NAME.wav; answers the sounds written, in catalogue order.</summary>
    public static List<RenderedSound> Render(string outDir, string contentRoot = null)
    {
        var sounds = Load(contentRoot);
        Directory.CreateDirectory(outDir);
        foreach (var s in sounds)
            File.WriteAllBytes(Path.Combine(outDir, s.Name + ".wav"), SoundAnalysis.Wav(s.Clip.Samples, s.Clip.channels, s.Clip.rate));
        return sounds;
    }

    /// <summary>The table of measures as Markdown.</summary>
    public static string Table(IEnumerable<RenderedSound> sounds)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Sound | Number | Length | Peak | RMS | Loudness (A) | Off target | Below 150 Hz | Dominant frequency | Loop seam |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var s in sounds)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {s.Name} | {(s.Number.Length > 0 ? "`" + s.Number + "`" : s.Kind)} | {s.Seconds:0.000} s | {SoundAnalysis.Db(s.Peak):0.0} dBFS | {SoundAnalysis.Db(s.Rms):0.0} dBFS | {SoundAnalysis.Db(s.Loudness):0.0} dB | {(s.OffTarget >= 0 ? "+" : "")}{s.OffTarget:0.0} dB | {s.Low * 100:0} % | {s.Frequency:0.0} Hz{Note(s.Frequency)} | {(float.IsNaN(s.Seam) ? "-" : s.Seam.ToString("0.00", CultureInfo.InvariantCulture))} |"));
        return sb.ToString();
    }

    static readonly string[] s_names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    /// <summary>" (C5 +3 ct)": the nearest note and how far off it is, in cents.</summary>
    static string Note(float hz)
    {
        if (hz <= 0) return "";
        double midi = 69 + 12 * Math.Log2(hz / 440.0);
        int near = (int)Math.Round(midi);
        int cents = (int)Math.Round((midi - near) * 100);
        return string.Create(CultureInfo.InvariantCulture, $" ({s_names[((near % 12) + 12) % 12]}{near / 12 - 1} {(cents >= 0 ? "+" : "")}{cents} ct)");
    }
}
