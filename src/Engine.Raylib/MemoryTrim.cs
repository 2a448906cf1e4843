namespace Engine.RaylibBackend;

/// <summary>
/// Gives memory back once the scenes have stopped changing, and at pauses in play. Building a scene
/// leaves the collector with regions of short-lived garbage it keeps committed (about 20 MB after the
/// game screen loads), and a scene left behind leaves GPU copies of textures and off-screen targets
/// nobody draws any more. At the end of the frame a scene was unloaded in (so before the next scene
/// builds) and <see cref="QuietFrames"/> after the last scene loaded, one full compacting collection
/// returns the free regions to the system, the dropped GPU resources are freed and the C heap gives
/// back its free pages: one frame of about 15-20 ms, behind the loading screen or as a scene fades in.
/// As long after a pause in play (<see cref="World.NotePause"/>: a story scene starts or ended, another
/// room shown) the same is done if the collector holds at least <see cref="SlackWorthTrimming"/> committed
/// beyond its heap.
/// <para>
/// Within a scene the collector's own young-generation budget is the other thing that grows: it is
/// sized from the processor's cache (17 MB on a machine with a 32 MB cache) and stays committed once
/// used, though steady frames allocate nothing; a story typed out or a room built allocates a few MB.
/// So once <see cref="YoungBudget"/> has been allocated since the last collection, a young collection
/// runs at the end of the frame (a fraction of a millisecond: little survives).
/// </para>
/// </summary>
public sealed class MemoryTrim
{
    /// <summary>Frames after a scene loaded (or a pause in play) before the trim runs.</summary>
    public const int QuietFrames = 10;

    int m_countdown = -1;
    World m_world;

    /// <summary>Bytes allocated since the last collection after which a young collection is run.</summary>
    public const long YoungBudget = 4L << 20;

    /// <summary>How many trims have run (tests and the bench read it).</summary>
    public int Trims { get; private set; }
    /// <summary>How many young collections the budget has asked for.</summary>
    public int YoungCollections { get; private set; }

    long m_allocatedAtCollection = -1;
    int m_collections = -1;

    /// <summary>
    /// Committed memory beyond the collector's live heap worth a trim at a pause in play: the regions
    /// a while of play leaves committed (a scene change trims whatever there is).
    /// </summary>
    public const long SlackWorthTrimming = 4L << 20;

    bool m_onlyIfSlack;

    public void Attach(World world)
    {
        Detach();
        m_world = world;
        if (world != null) { world.SceneChanged += OnSceneChanged; world.Paused += OnPaused; }
    }

    public void Detach()
    {
        if (m_world != null) { m_world.SceneChanged -= OnSceneChanged; m_world.Paused -= OnPaused; }
        m_world = null;
        m_countdown = -1;
    }

    void OnSceneChanged(string name, bool loaded)
    {
        // a scene gone is trimmed at the end of this very frame, before the next one builds (its build
        // runs at the start of a later frame, behind the loading screen); one loaded, once things settle
        m_countdown = loaded ? QuietFrames : 1;
        m_onlyIfSlack = false;
    }

    void OnPaused()
    {
        if (m_countdown >= 0 && !m_onlyIfSlack) return; // a scene change's trim is due anyway
        m_countdown = QuietFrames;
        m_onlyIfSlack = true;
    }

    /// <summary>How much committed memory the collector holds beyond its heap (tests put their own).</summary>
    public Func<long> Slack { get; set; } = CollectorSlack;

    /// <summary>Committed memory of the collector beyond its heap, as of its last collection.</summary>
    public static long CollectorSlack()
    {
        var info = GC.GetGCMemoryInfo();
        return info.TotalCommittedBytes - info.HeapSizeBytes;
    }

    /// <summary>A trim is counting down its frames (the host keeps the frames coming until it has run).</summary>
    public bool Pending => m_countdown >= 0;

    /// <summary>Counts a frame down; trims when the scenes have been quiet long enough. True when it trimmed.</summary>
    public bool AfterFrame(Action freeGpu)
    {
        KeepYoungSmall();
        if (m_countdown < 0 || --m_countdown > 0) return false;
        m_countdown = -1;
        if (m_onlyIfSlack && Slack() < SlackWorthTrimming) return false;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // a texture is freed on the GPU once its CPU side is gone: now, after the collection
        try { freeGpu?.Invoke(); } catch (Exception e) { Log.Error($"memory trim: {e.Message}"); }
        NativeTrim();
        Trims++;
        return true;
    }

    void KeepYoungSmall()
    {
        int collections = GC.CollectionCount(0);
        long allocated = GC.GetTotalAllocatedBytes(false);
        if (collections != m_collections || m_allocatedAtCollection < 0)
        {
            // the collector ran by itself (or this is the first frame): count from here
            m_collections = collections;
            m_allocatedAtCollection = allocated;
            return;
        }
        if (allocated - m_allocatedAtCollection < YoungBudget) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        m_collections = GC.CollectionCount(0);
        m_allocatedAtCollection = GC.GetTotalAllocatedBytes(false);
        YoungCollections++;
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
