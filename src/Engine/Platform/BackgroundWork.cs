namespace Engine;

/// <summary>
/// Keeps track of the work running on background threads that a frame's outcome depends on: file
/// reads and writes, web requests. A headless run waits for it between frames, so that work asked
/// for in one frame has always ended (and its result been posted) before the next one: how many
/// frames a save, a load or a banner request takes then no longer depends on the machine or the
/// network, and a run is the same every time. A window run never waits; its frames follow real time.
///
/// Each piece of work is held for at most its own time; one that runs past it is logged once and
/// no longer waited for, so a stuck disk or a silent server costs a headless run that time once,
/// not on every frame.
/// </summary>
public static class BackgroundWork
{
    /// <summary>One piece of work begun and not yet ended.</summary>
    public sealed class Token
    {
        internal string What;
        internal long Deadline;
        internal bool Released;
    }

    /// <summary>How long a file operation is waited for.</summary>
    public const int DefaultHoldMs = 10_000;

    static readonly object s_lock = new();
    static readonly HashSet<Token> s_running = new();

    /// <summary>Work begun and not yet ended (including work no longer waited for).</summary>
    public static int Running { get { lock (s_lock) return s_running.Count; } }

    /// <summary>Call on the asking thread before the work is handed to its thread.</summary>
    public static Token Begin(string what = "a file operation", int holdMs = DefaultHoldMs)
    {
        var t = new Token { What = what, Deadline = Environment.TickCount64 + Math.Max(0, holdMs) };
        lock (s_lock) s_running.Add(t);
        return t;
    }

    /// <summary>Call once the work has ended and its result is visible (even when it failed).</summary>
    public static void End(Token token)
    {
        if (token == null) return;
        lock (s_lock)
        {
            s_running.Remove(token);
            Monitor.PulseAll(s_lock);
        }
        // its result is polled by the frames: a window asleep wakes to see it
        try { Ended?.Invoke(); } catch (Exception e) { Log.Error($"background work ended: {e.Message}"); }
    }

    /// <summary>Raised on the working thread as a piece of work ends (the window host wakes the world).</summary>
    public static event Action Ended;

    /// <summary>
    /// Waits until no work that is still within its time runs; false when some still ran after
    /// <paramref name="timeoutMs"/> (work past its own time is logged once and not waited for).
    /// </summary>
    public static bool WaitIdle(int timeoutMs)
    {
        var until = Environment.TickCount64 + Math.Max(0, timeoutMs);
        List<string> late = null;
        try
        {
            lock (s_lock)
            {
                while (true)
                {
                    long now = Environment.TickCount64;
                    long next = long.MaxValue;
                    foreach (var t in s_running)
                    {
                        if (t.Released) continue;
                        if (t.Deadline <= now) { t.Released = true; (late ??= new()).Add(t.What); }
                        else next = Math.Min(next, t.Deadline);
                    }
                    if (next == long.MaxValue) return true;
                    if (now >= until) return false;
                    Monitor.Wait(s_lock, (int)Math.Clamp(Math.Min(next, until) - now, 1, int.MaxValue));
                }
            }
        }
        finally
        {
            if (late != null) foreach (var w in late) Log.Warn($"headless: {w} took longer than it may; frames go on without it");
        }
    }
}
