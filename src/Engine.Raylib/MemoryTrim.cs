namespace Engine.RaylibBackend;

/// <summary>
/// Gives memory back once the scenes have stopped changing. Building a scene leaves the collector with
/// regions of short-lived garbage it keeps committed (about 20 MB after the game screen loads), and a
/// scene left behind leaves GPU copies of textures and off-screen targets nobody draws any more. Half a
/// second after the last scene loaded or unloaded, one full compacting collection returns the free
/// regions to the system, the dropped GPU resources are freed and the C heap gives back its free pages:
/// one frame of about 15-20 ms, at a moment the player is looking at a scene that has just faded in.
/// Frames in between allocate next to nothing, so nothing else needs trimming.
/// </summary>
public sealed class MemoryTrim
{
    /// <summary>Frames without a scene change before the trim runs.</summary>
    public const int QuietFrames = 30;

    int m_countdown = -1;
    World m_world;

    /// <summary>How many trims have run (tests and the bench read it).</summary>
    public int Trims { get; private set; }

    public void Attach(World world)
    {
        Detach();
        m_world = world;
        if (world != null) world.SceneChanged += OnSceneChanged;
    }

    public void Detach()
    {
        if (m_world != null) m_world.SceneChanged -= OnSceneChanged;
        m_world = null;
        m_countdown = -1;
    }

    void OnSceneChanged(string name, bool loaded) => m_countdown = QuietFrames;

    /// <summary>Counts a frame down; trims when the scenes have been quiet long enough. True when it trimmed.</summary>
    public bool AfterFrame(Action freeGpu)
    {
        if (m_countdown < 0 || --m_countdown > 0) return false;
        m_countdown = -1;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // a texture is freed on the GPU once its CPU side is gone: now, after the collection
        try { freeGpu?.Invoke(); } catch (Exception e) { Log.Error($"memory trim: {e.Message}"); }
        NativeTrim();
        Trims++;
        return true;
    }

    static bool s_noNativeTrim;

    /// <summary>
    /// The C heap keeps what the drivers and the runtime's compiler freed (a software GL driver frees and
    /// makes textures and shader code as scenes change) for reuse: glibc hands its free pages back when
    /// asked. Other C libraries have no such call; there this does nothing.
    /// </summary>
    static void NativeTrim()
    {
        if (s_noNativeTrim || !OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_noNativeTrim = true; }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);
}
