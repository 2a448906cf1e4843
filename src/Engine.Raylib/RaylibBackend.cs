namespace Engine.RaylibBackend;

/// <summary>
/// The windowed backend: raylib drawing, fonts and sound. Create it before the world (the world takes
/// its backend when built) and start it with <see cref="RaylibHost.Run"/>; until the window is open
/// there is no renderer, so frames run without drawing.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    readonly GpuTextures m_gpu = new();
    readonly RaylibDraw m_screen, m_offscreen;
    readonly RaylibAudio m_audio = new();
    readonly List<(string path, Action<bool> done)> m_shots = new();
    bool m_window;

    public RaylibBackend()
    {
        // raylib's INFO lines (device, GL and texture details) would drown the game's own log
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        FontSystem = new RaylibFonts();
        m_screen = new RaylibDraw(FontSystem, m_gpu) { CacheArt = true };
        m_offscreen = new RaylibDraw(FontSystem, m_gpu);
    }

    public RaylibFonts FontSystem { get; }
    public RaylibAudio AudioDevice => m_audio;
    public IRenderer Renderer => m_window ? m_screen : null;
    public IRenderer OffscreenRenderer => m_window ? m_offscreen : null;
    /// <summary>
    /// The sound device. A window run starts opening it as the window opens and closes it with the
    /// window; used without a window it opens (and waits) on its first real use.
    /// </summary>
    public IAudioDevice Audio => m_audio;
    public IFontMetrics Fonts => FontSystem;

    /// <summary>
    /// Saves the next drawn frame as a PNG at this path (directories are created); done(ok) runs on the
    /// main thread once it is written or has failed. Fails at once when no window is open.
    /// </summary>
    public void RequestScreenshot(string path, Action<bool> done)
    {
        if (!m_window || string.IsNullOrEmpty(path)) { Log.Error($"screenshot {path}: no window"); done?.Invoke(false); return; }
        lock (m_shots) m_shots.Add((path, done));
    }

    /// <summary>Frees GPU copies of textures the game has dropped.</summary>
    internal void CollectTextures() => m_gpu.CollectTextures();

    /// <summary>Off-screen targets and uploaded textures the GPU holds now.</summary>
    public (int targets, int textures) GpuHeld => m_gpu.Held;

    internal void OnWindowOpened()
    {
        m_window = true;
        FontSystem.OnWindowOpened();
        m_audio.StartOpening();
    }

    /// <summary>The window is about to open: the sound device starts opening beside it.</summary>
    internal void OnWindowOpening() => m_audio.StartOpening();

    internal List<(string path, Action<bool> done)> TakeScreenshotRequests()
    {
        lock (m_shots)
        {
            if (m_shots.Count == 0) return null;
            var l = m_shots.ToList();
            m_shots.Clear();
            return l;
        }
    }

    internal void OnWindowClosing()
    {
        foreach (var s in TakeScreenshotRequests() ?? new()) s.done?.Invoke(false);
        FontSystem.Unload();
        m_gpu.Unload();
        m_audio.Close();
        m_window = false;
    }
}
