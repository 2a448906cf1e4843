using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Sound as 16-bit PCM, made from a recipe at load (see <see cref="Synth"/>) or from samples in code.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int channels, rate;
    public readonly short[] Samples;
    /// <summary>Made from a .music recipe.</summary>
    public bool IsMusic { get; internal set; }
    /// <summary>The recipe asks to loop (music by default); sources still decide with their own flag.</summary>
    public bool LoopHint { get; internal set; }

    readonly ConditionalWeakTable<IAudioDevice, object> m_handles = new();

    public AudioClip(string name, short[] samples, int channels = 1, int rate = 22050)
    {
        this.name = name ?? "";
        Samples = samples ?? Array.Empty<short>();
        this.channels = Math.Max(1, channels);
        this.rate = Math.Max(1, rate);
    }

    public float seconds => Samples.Length / (float)channels / rate;
    public float length => seconds;
    public int frequency => rate;
    public int samples => Samples.Length / channels;

    /// <summary>The device's handle for this clip, made once per device.</summary>
    public object GetHandle(IAudioDevice device)
    {
        if (device == null) return null;
        if (m_handles.TryGetValue(device, out var h)) return h;
        try { h = device.CreateClip(Samples, channels, rate); }
        catch (Exception e) { Log.Error($"audio: cannot create clip {name}: {e.Message}"); h = null; }
        if (h != null) m_handles.AddOrUpdate(device, h);
        return h;
    }

    /// <summary>The clip of a .sfx / .music recipe, synthesised once (per process for a sound recipe) and kept. Null (logged) when missing or silent.</summary>
    public static AudioClip Load(World w, string key)
    {
        w ??= World.Current;
        if (w == null || string.IsNullOrEmpty(key)) return null;
        return w.Assets.GetParsed<AudioClip>(key, AssetKind.Sound,
            (text, path) => Synth.BuildShared(key, text, path, path.EndsWith(".music", StringComparison.OrdinalIgnoreCase)));
    }

    public override string ToString() => $"AudioClip({name}, {seconds:0.###} s)";

#pragma warning disable CA2255 // the engine registers its content converters when it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterConverter()
    {
        // content fields of type AudioClip take a recipe key
        ContentBuilder.RegisterConverter(typeof(AudioClip), (v, ctx) =>
        {
            if (v.Kind != ValueKind.Scalar || string.IsNullOrEmpty(v.Text) || v.Text == "null") return null;
            return Load(ctx.World, v.Text);
        });
    }
}
