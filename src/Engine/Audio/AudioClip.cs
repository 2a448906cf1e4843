using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Sound as 16-bit PCM, made from a recipe at load (see <see cref="Synth"/>) or from samples in code.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int channels, rate;
    short[] m_samples;
    readonly Lazy<short[]> m_making;
    readonly int m_count;

    /// <summary>
    /// The PCM, interleaved by channel. A clip made from a recipe is synthesised in the background
    /// from the moment it is loaded, so that loading a scene full of sounds does not wait for them;
    /// the first use of the samples (playing the clip, say) makes them at once if the background has
    /// not come to them yet, or waits for it to finish them.
    /// </summary>
    public short[] Samples => m_samples ??= m_making.Value;
    /// <summary>The samples are there (false only while a recipe is still waiting or being synthesised).</summary>
    public bool IsReady => m_samples != null || m_making.IsValueCreated;

    // Clips are synthesised one after another, in the order they were loaded (the host lists the title
    // music first): all at once would hold every clip's mixing buffer at the same time, some 10 MB more
    // at the peak of the start-up, for no gain in the time to the title.
    static readonly object s_queueLock = new();
    static Task s_queue = Task.CompletedTask;
    /// <summary>Made from a .music recipe.</summary>
    public bool IsMusic { get; internal set; }
    /// <summary>The recipe asks to loop (music by default); sources still decide with their own flag.</summary>
    public bool LoopHint { get; internal set; }

    readonly ConditionalWeakTable<IAudioDevice, object> m_handles = new();

    public AudioClip(string name, short[] samples, int channels = 1, int rate = 22050)
    {
        this.name = name ?? "";
        m_samples = samples ?? Array.Empty<short>();
        m_count = m_samples.Length;
        this.channels = Math.Max(1, channels);
        this.rate = Math.Max(1, rate);
    }

    /// <summary>
    /// A clip of <paramref name="count"/> samples that <paramref name="make"/> fills in the background,
    /// queued now. Should the work fail, the fault is logged and the clip plays as silence of its length.
    /// </summary>
    public AudioClip(string name, int count, Func<short[]> make, int channels = 1, int rate = 22050)
    {
        this.name = name ?? "";
        m_count = Math.Max(0, count);
        this.channels = Math.Max(1, channels);
        this.rate = Math.Max(1, rate);
        m_making = new Lazy<short[]>(() =>
        {
            try
            {
                var pcm = make();
                if (pcm != null && pcm.Length == m_count) return pcm;
                Log.Error($"audio: clip {this.name} came out with {pcm?.Length ?? 0} samples instead of {m_count}; it plays silent");
            }
            catch (Exception e) { Log.Error($"audio: cannot synthesise clip {this.name}: {e.Message}; it plays silent"); }
            return new short[m_count];
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        lock (s_queueLock) s_queue = s_queue.ContinueWith(_ => m_making.Value, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Number of samples (all channels), known before a synthesised clip is ready.</summary>
    public int SampleCount => m_count;
    public float seconds => m_count / (float)channels / rate;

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
