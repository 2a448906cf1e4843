namespace Engine;

/// <summary>
/// Counts the file operations running on background threads. A headless run waits for them between
/// frames, so that a read or write asked for in one frame has always ended by the next one: how
/// many frames a save or a load takes then no longer depends on the machine, and a run is the same
/// every time. A window run never waits; its frames follow real time.
/// </summary>
public static class BackgroundWork
{
    static readonly object s_lock = new();
    static int s_running;

    /// <summary>Operations begun and not yet ended.</summary>
    public static int Running { get { lock (s_lock) return s_running; } }

    /// <summary>Call on the asking thread before the work is handed to its thread.</summary>
    public static void Begin() { lock (s_lock) s_running++; }

    /// <summary>Call once the work has ended and its result is visible (even when it failed).</summary>
    public static void End()
    {
        lock (s_lock)
        {
            if (s_running > 0) s_running--;
            if (s_running == 0) Monitor.PulseAll(s_lock);
        }
    }

    /// <summary>Waits until no operation runs; false when some still ran after <paramref name="timeoutMs"/>.</summary>
    public static bool WaitIdle(int timeoutMs)
    {
        var until = Environment.TickCount64 + Math.Max(0, timeoutMs);
        lock (s_lock)
        {
            while (s_running > 0)
            {
                long left = until - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(s_lock, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }
}
