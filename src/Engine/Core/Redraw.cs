namespace Engine;

/// <summary>
/// When the next frame is due. A window that draws every frame as if the picture moved pays for a
/// still room as for a moving one; with this the window host runs a frame only when something can
/// have changed and otherwise sleeps until input, news from another thread or a moment someone asked
/// for. (Whether a frame that ran changed the picture is the host's business: it compares what the
/// frame draws with the last frame shown.)
///
/// The schedule is made again every frame: whoever needs a later frame says so in each frame it runs.
/// <list type="bullet">
/// <item><see cref="Moving"/>: something moves or waits on the clock (an animation playing, a tween,
/// a fade, text typing out, a list still scrolling, a timer counting): the next frame follows at the
/// frame rate. Reading <see cref="Time.deltaTime"/>, <see cref="Time.time"/> or
/// <see cref="Time.Now"/> says it too: what reads the clock is taken to be waiting on it.</item>
/// <item><see cref="At"/> / <see cref="In"/>: nothing moves until then (a clock's hand at the next
/// second): one frame at that moment. Code that waits only for a set moment reads
/// <see cref="World.Clock"/> (which says nothing) and asks for the moment.</item>
/// <item><see cref="Wake"/>, from any thread: something came in (a file written, a reply, an asset
/// loaded). <see cref="World.Post"/> and the end of <see cref="BackgroundWork"/> wake the world themselves.</item>
/// </list>
/// Input wakes the window host by itself, and a pointer held down keeps the frames coming. A headless
/// run ignores all of this: its frames follow each other as before.
/// </summary>
public sealed class RedrawSchedule
{
    readonly World m_world;
    bool m_moving, m_movedLast;
    double m_due = double.PositiveInfinity, m_dueLast = double.PositiveInfinity;
    int m_woken;
    object m_mover, m_lastMover;

    internal RedrawSchedule(World w) { m_world = w; }

    /// <summary>Something moves this frame: the next frame follows at the frame rate.</summary>
    public void Moving()
    {
        m_moving = true;
        // FOURKEYS_FRAME_TRACE=1: who keeps the frames coming, named by its caller
        if (Trace && m_mover == null) m_mover = Caller();
    }

    /// <summary>FOURKEYS_FRAME_TRACE=1: the window host prints its frames once a second, with what keeps them coming.</summary>
    public static readonly bool Trace = Environment.GetEnvironmentVariable("FOURKEYS_FRAME_TRACE") == "1";

    static string Caller()
    {
        var st = new System.Diagnostics.StackTrace(1, false);
        var names = new List<string>();
        for (int i = 0; i < st.FrameCount && names.Count < 3; i++)
        {
            var m = st.GetFrame(i)?.GetMethod();
            if (m?.DeclaringType == null || m.DeclaringType == typeof(Time) || m.DeclaringType == typeof(RedrawSchedule)) continue;
            names.Add($"{m.DeclaringType.Name}.{m.Name}");
        }
        return names.Count == 0 ? "?" : string.Join(" < ", names);
    }

    /// <summary>The same, naming what moves (the host can say what keeps a still screen awake).</summary>
    public void Moving(object who)
    {
        m_moving = true;
        m_mover ??= who;
    }

    /// <summary>A frame is due at this game time (<see cref="GameClock.TimeSinceStart"/>).</summary>
    public void At(double time)
    {
        if (double.IsNaN(time)) return;
        if (time < m_due) m_due = time;
    }

    /// <summary>A frame is due this many seconds from now (game time).</summary>
    public void In(double seconds) => At(m_world.Clock.TimeSinceStart + Math.Max(0, seconds));

    /// <summary>Something came in from outside the frame: run a frame soon. Any thread.</summary>
    public void Wake()
    {
        Interlocked.Exchange(ref m_woken, 1);
        try { Woken?.Invoke(); } catch (Exception e) { Log.Error($"wake: {e.Message}"); }
    }

    /// <summary>Raised by <see cref="Wake"/>, on the waking thread (the window host stops waiting).</summary>
    public event Action Woken;

    /// <summary>After a frame: something moved in it, so the next is due at the frame rate.</summary>
    public bool Moved => m_movedLast;
    /// <summary>After a frame: the first thing that said it moved, when it said who (null otherwise).</summary>
    public object Mover => m_lastMover;
    /// <summary>After a frame: the earliest moment asked for (positive infinity: none).</summary>
    public double DueAt => m_dueLast;
    /// <summary>Woken since the last frame began.</summary>
    public bool IsWoken => Volatile.Read(ref m_woken) != 0;

    /// <summary>
    /// Nothing is due at the frame rate after the last frame: the host may wait for input, a wake or
    /// <see cref="DueAt"/>.
    /// </summary>
    public bool IsStill => !m_movedLast && !IsWoken;

    internal void BeginFrame()
    {
        Interlocked.Exchange(ref m_woken, 0);
        m_moving = false;
        m_mover = null;
        m_due = double.PositiveInfinity;
    }

    internal void EndFrame()
    {
        m_movedLast = m_moving;
        m_lastMover = m_mover;
        m_dueLast = m_due;
    }
}
