using System.Diagnostics;
using System.Globalization;

namespace Engine.RaylibBackend;

/// <summary>
/// The sound device's own threads, seen through Linux's per-thread CPU counters. The device thread
/// of a working device sleeps between periods; one that never waits (ALSA's "null" device, which
/// swallows sound on machines without a card, never makes it wait) keeps a whole core busy. Other
/// systems have no such counters here: there nothing is measured and the device is trusted.
/// </summary>
static class DeviceThreads
{
    const string Tasks = "/proc/self/task";

    /// <summary>Ids of the threads of this process now (empty where they cannot be listed).</summary>
    public static HashSet<int> Snapshot()
    {
        var r = new HashSet<int>();
        try
        {
            if (!Directory.Exists(Tasks)) return r;
            foreach (var d in Directory.GetDirectories(Tasks))
                if (int.TryParse(Path.GetFileName(d), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) r.Add(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return r;
    }

    /// <summary>
    /// Watches the threads started since <paramref name="before"/> for a while and answers the share
    /// of one core the busiest of them used; 0 when there are none or they cannot be measured.
    /// </summary>
    public static float BusiestSince(HashSet<int> before, TimeSpan window)
    {
        if (before.Count == 0) return 0;
        var fresh = Snapshot().Where(t => !before.Contains(t)).ToList();
        if (fresh.Count == 0) return 0;
        var start = fresh.ToDictionary(t => t, BusySeconds);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(window);
        double wall = clock.Elapsed.TotalSeconds;
        double busiest = 0;
        foreach (var (t, s0) in start)
        {
            double s1 = BusySeconds(t);
            if (s0 >= 0 && s1 >= 0) busiest = Math.Max(busiest, (s1 - s0) / wall);
        }
        return (float)busiest;
    }

    /// <summary>Seconds a thread of this process has run or waited to run (-1 when it cannot be read).</summary>
    public static double BusySeconds(int tid)
    {
        try
        {
            // nanoseconds on the CPU plus nanoseconds waiting in the run queue (the first two fields of
            // schedstat): a thread that spins wants a core the whole time, and on a busy machine much of
            // that is spent waiting for one, so time on the CPU alone would make it look idle
            var sched = File.ReadAllText($"{Tasks}/{tid}/schedstat").Split(' ');
            if (sched.Length > 0 && long.TryParse(sched[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ns))
            {
                if (sched.Length > 1 && long.TryParse(sched[1], NumberStyles.None, CultureInfo.InvariantCulture, out var queued)) ns += queued;
                return ns / 1e9;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            var stat = File.ReadAllText($"{Tasks}/{tid}/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' '); // after "pid (name) ": state is field 3
            return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException) { return -1; }
    }
}
