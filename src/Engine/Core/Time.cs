namespace Engine;

/// <summary>The game clock. Frame time comes from the backend; the local date-time can be injected.</summary>
public sealed class GameClock
{
    /// <summary>Seconds since the previous frame (fixed 1/60 × divisor headless).</summary>
    public float DeltaTime { get; internal set; }
    public double TimeSinceStart { get; internal set; }
    public long FrameCount { get; internal set; }
    /// <summary>Frame-rate divisor: 1 = every display refresh (60 fps), 2 = every second (30 fps), ...; 0 = uncapped.</summary>
    public int VSyncCount { get; set; } = 1;
    /// <summary>Target frame rate the backend should aim for when vsync is 0; -1 = platform default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// Asks the window not to hold frames to the frame rate for now: set while the game starts up and the
    /// screen shows nothing that needs time to be seen, so the way to the first real screen is not paced
    /// out frame by frame. Honoured for the first <see cref="MaxUnpacedSeconds"/> only (a start-up that
    /// hangs does not keep a core busy).
    /// </summary>
    public bool Unpaced { get; set; }
    public const double MaxUnpacedSeconds = 3;
    /// <summary>Frames are not to be paced now (see <see cref="Unpaced"/>).</summary>
    public bool IsUnpaced => Unpaced && TimeSinceStart < MaxUnpacedSeconds;

    DateTime? m_fixedNow;
    double m_fixedAt;

    /// <summary>Local date-time the game reads (rooms read the device clock).</summary>
    public DateTime Now => m_fixedNow.HasValue ? m_fixedNow.Value.AddSeconds(TimeSinceStart - m_fixedAt) : LocalClock.Now;

    /// <summary>Sets the local date-time; it runs on from there with game time.</summary>
    public void SetNow(DateTime t) { m_fixedNow = t; m_fixedAt = TimeSinceStart; }
    public void ClearNow() => m_fixedNow = null;

    /// <summary>Seconds a frame lasts at the current divisor (display at 60 Hz).</summary>
    public float NominalFrameSeconds => (VSyncCount <= 0 ? 1f : VSyncCount) / 60f;
}

/// <summary>
/// Static access to the current world's clock (<c>Time.deltaTime</c> without holding the world). Reading the frame time, the game time or
/// the date-time here counts as waiting on the clock: the next frame follows at the frame rate
/// (<see cref="RedrawSchedule.Moving()"/>), so a timer never stalls while the window sleeps. Code that
/// reads the clock when nothing counts (a label of the date, a moment to wait for) reads
/// <see cref="World.Clock"/> instead, and schedules the moment it waits for.
/// </summary>
public static class Time
{
    public static float deltaTime => Read()?.Clock.DeltaTime ?? 0f;
    public static double time => Read()?.Clock.TimeSinceStart ?? 0;
    /// <summary>The frame number (a frame's own tag: reading it waits on nothing).</summary>
    public static long frameCount => World.Current?.Clock.FrameCount ?? 0;
    public static DateTime Now => Read()?.Clock.Now ?? LocalClock.Now;

    static World Read()
    {
        var w = World.Current;
        w?.Redraw.Moving();
        return w;
    }
}

/// <summary>
/// The system's local time, never throwing: a time zone that cannot be read (TZ naming a device or a
/// broken file) makes the local time throw on every read; then the game runs on UTC and says so once.
/// </summary>
public static class LocalClock
{
    static int s_broken;

    static readonly Func<DateTime> s_system = () => DateTime.Now;

    public static DateTime Now
    {
        get
        {
            if (Volatile.Read(ref s_checked) == 0) CheckZoneSetting();
            return Read(s_system, ref s_broken);
        }
    }

    /// <summary>
    /// The time from <paramref name="source"/>, or UTC once it has failed (<paramref name="broken"/>
    /// remembers that; the first failure is logged). <see cref="Now"/> reads the system's clock so.
    /// </summary>
    public static DateTime Read(Func<DateTime> source, ref int broken)
    {
        if (Volatile.Read(ref broken) == 0)
        {
            try { return source(); }
            catch (Exception e)
            {
                if (Interlocked.Exchange(ref broken, 1) == 0)
                    Log.Warn($"clock: the local time cannot be read ({e.GetType().Name}: {e.Message}); the game uses UTC");
            }
        }
        return DateTime.SpecifyKind(DateTime.UtcNow, DateTimeKind.Local);
    }

    static int s_checked;

    /// <summary>The most a time zone file holds (the system's are a few KB).</summary>
    const long MaxZoneFileBytes = 1 << 20;

    /// <summary>
    /// TZ naming a file (":/path", "/path") or a zone under /usr/share/zoneinfo: the runtime reads
    /// that file whole, so a device there (/dev/zero) is read until memory runs out before it throws.
    /// Such a setting is found before the first read, and the game runs on UTC at once.
    /// </summary>
    static void CheckZoneSetting()
    {
        if (Interlocked.Exchange(ref s_checked, 1) != 0 || OperatingSystem.IsWindows()) return;
        var tz = Environment.GetEnvironmentVariable("TZ");
        if (string.IsNullOrEmpty(tz)) return;
        var name = tz.StartsWith(':') ? tz[1..] : tz;
        var path = Path.IsPathRooted(name) ? name : Path.Combine("/usr/share/zoneinfo", name);
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return;   // a POSIX rule ("JST-9") or an unknown name: the runtime copes
            string why = !FileKind.IsPlainFile(path, out var kind) ? $"{kind}, not a time zone file" : new FileInfo(path).Length > MaxZoneFileBytes ? "too large for a time zone file" : null;
            if (why == null) return;
            Interlocked.Exchange(ref s_broken, 1);
            Log.Warn($"clock: TZ={tz} names {path}, {why}; the game uses UTC");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }


}
