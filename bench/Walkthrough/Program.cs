using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.RaylibBackend;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace FourKeys.WalkthroughBench;

/// <summary>
/// The whole main game, played by tests/autoplay/walkthrough-main.txt from a new game to the end:
/// headless (frames per second over the whole game), in a raylib window (frame times at the game's
/// frame rate: mean, 99th percentile, worst; CPU per frame), and a bare Raylib-cs loop of as many
/// frames at the same rate in the same window (clear, one rectangle) as the floor a window costs. Each row runs in a process
/// of its own, so that no state of one run carries into the next. A last row plays
/// tests/autoplay/walkthrough-main-window.txt in a window (the story scenes played and tapped through, as a
/// new player has it) for the peak working set over the whole game; every row prints its process's peak.
///   dotnet run -c Release --project bench/Walkthrough -- [--script FILE] [--no-window] [--no-story]
/// Without a sound device the game runs silent, and its sounds take no memory; to count them as a player
/// with sound has them, give it ALSA's null device with the idle check off (ALSA_CONFIG_PATH=a file with
/// "pcm.!default { type null }", FOURKEYS_AUDIO_IDLE_CHECK=0).
/// The window rows need a display (under Xvfb: Xvfb :99 & DISPLAY=:99 dotnet run ...); they take
/// as long as the game does (about two and a half minutes each).
/// </summary>
public static class Program
{
    /// <summary>Frames left out at the start of a window row (the window opening, the first uploads).</summary>
    const int Warmup = 30;

    public static int Main(string[] args)
    {
        int row = Array.IndexOf(args, "--row");
        if (row >= 0 && row + 1 < args.Length) return RunRow(args[row + 1], args);

        string script = Arg(args, "--script") ?? FindScript();
        if (script == null || !File.Exists(script)) { Console.Error.WriteLine("WalkthroughBench: no walkthrough script (give --script FILE)"); return 2; }
        var results = new List<Result> { Child("headless", script, 0) };
        string note = null;
        if (args.Contains("--no-window")) note = "window rows skipped (--no-window)";
        else if (!RaylibHost.HasDisplay()) note = $"{RaylibHost.DisplayProblem()}: window rows skipped (run under Xvfb)";
        else
        {
            var win = Child("window", script, 0);
            results.Add(win);
            // the bare loop runs as many frames at the rate the game ran (its frame-rate setting)
            int fps = win.WallS > 0 ? Math.Max(1, (int)Math.Round(win.Frames / win.WallS)) : 60;
            results.Add(Child("bare", script, Math.Max(1, win.Frames), fps));
            var story = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(script)) ?? ".", "walkthrough-main-window.txt");
            if (File.Exists(story) && !args.Contains("--no-story")) results.Add(Child("story", story, 0));
        }
        Print(results, script, note);
        return results.All(r => r.Ok) ? 0 : 1;
    }

    sealed class Result
    {
        public string Name;
        public bool Ok;
        public long Frames;
        public double WallS, CpuMs, MeanMs, P99Ms, WorstMs, PeakMb;
        public string Error;
    }

    static string Arg(string[] a, string name) { int i = Array.IndexOf(a, name); return i >= 0 && i + 1 < a.Length ? a[i + 1] : null; }

    static string FindScript()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var s = Path.Combine(d.FullName, "tests", "autoplay", "walkthrough-main.txt");
            if (File.Exists(s)) return s;
        }
        return null;
    }

    /// <summary>Runs one row in a child process and reads back its one result line.</summary>
    static Result Child(string row, string script, long frames, int fps = 60)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--row", row, "--script", Path.GetFullPath(script), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fps", fps.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        // the title's banner asks a closed port: no network in a measurement
        psi.Environment["FOURKEYS_PROMO_URL"] = "http://127.0.0.1:9/promo/";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = lines.Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        if (line == null) return new Result { Name = row, Error = $"exit {p.ExitCode}: {err.Result.Split('\n').LastOrDefault(l => l.Length > 0)}" };
        var f = line.Split(' ');
        double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        return new Result { Name = row, Ok = f[1] == "ok", Frames = long.Parse(f[2], CultureInfo.InvariantCulture), WallS = D(3), CpuMs = D(4), MeanMs = D(5), P99Ms = D(6), WorstMs = D(7), PeakMb = f.Length > 8 ? D(8) : 0, Error = f[1] == "ok" ? null : "the walkthrough failed" };
    }

    static int RunRow(string row, string[] args)
    {
        Log.Quiet = true;
        string script = Arg(args, "--script");
        long frames = long.TryParse(Arg(args, "--frames"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        var data = Path.Combine(Path.GetTempPath(), "fourkeys-walkbench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        AppServices.DataFolder = data;
        try
        {
            return row switch
            {
                "headless" => Report(Headless(script)),
                "window" or "story" => Report(Window(script)),
                "bare" => Report(Bare(frames, int.TryParse(Arg(args, "--fps"), NumberStyles.None, CultureInfo.InvariantCulture, out var fps) ? fps : 60)),
                _ => 2,
            };
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }

    static int Report((bool ok, long frames, double wallS, double cpuMs, List<double> ms) r)
    {
        var ms = r.ms.Skip(Math.Min(Warmup, Math.Max(0, r.ms.Count - 1))).ToList();
        double mean = ms.Count > 0 ? ms.Average() : r.wallS * 1000 / Math.Max(1, r.frames);
        var sorted = ms.OrderBy(x => x).ToList();
        double p99 = sorted.Count > 0 ? sorted[Math.Min(sorted.Count - 1, (int)(0.99 * sorted.Count))] : 0;
        double worst = sorted.Count > 0 ? sorted[^1] : 0;
        // the peak working set of the whole row's process (the operating system's high-water mark)
        double peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT {(r.ok ? "ok" : "failed")} {r.frames} {r.wallS:F3} {r.cpuMs / Math.Max(1, r.frames):F4} {mean:F3} {p99:F3} {worst:F3} {peakMb:F1}"));
        return r.ok ? 0 : 1;
    }

    static (World world, Autoplay driver) Prepare(IBackend backend, string script)
    {
        var world = new World(Assets.FindContentRoot(), backend) { ScreenWidth = 540, ScreenHeight = 960 };
        AutoplayGame.Register();
        var driver = Autoplay.Load(world, script) ?? throw new InvalidOperationException($"cannot read {script}");
        driver.Attach();
        FourKeys.Program.StartGame(world);
        return (world, driver);
    }

    static (bool, long, double, double, List<double>) Headless(string script)
    {
        AppServices.UrlOpenerOverride = url => true;
        var (world, driver) = Prepare(new HeadlessBackend(), script);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        long frames = HeadlessRunner.Run(world);
        sw.Stop();
        var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        world.NotifyClosing();
        return (driver.Finished && driver.ExitCode == 0, frames, sw.Elapsed.TotalSeconds, used.TotalMilliseconds, new List<double>());
    }

    static (bool, long, double, double, List<double>) Window(string script)
    {
        var backend = new RaylibBackend();
        var (world, driver) = Prepare(backend, script);
        var ms = new List<double>();
        var frame = new Stopwatch();
        var total = new Stopwatch();
        TimeSpan cpu = default;
        var opts = new HostOptions
        {
            Width = 540, Height = 960, Title = "Four Keys (walkthrough bench)",
            WindowOpened = () => { cpu = Process.GetCurrentProcess().TotalProcessorTime; total.Start(); frame.Start(); },
            AfterFrame = f =>
            {
                ms.Add(frame.Elapsed.TotalMilliseconds); frame.Restart();
                if (s_memLog && f % 300 == 0) MemoryLine(f, world, backend);
            },
        };
        RaylibHost.Run(world, opts);
        total.Stop();
        var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        return (driver.Finished && driver.ExitCode == 0, ms.Count, total.Elapsed.TotalSeconds, used.TotalMilliseconds, ms);
    }

    // FOURKEYS_WALK_MEM=1: every 300 frames of a window row, a line on stderr of where the memory is
    static readonly bool s_memLog = Environment.GetEnvironmentVariable("FOURKEYS_WALK_MEM") == "1";

    static void MemoryLine(long frame, World world, RaylibBackend backend)
    {
        string Status(string key) => File.Exists("/proc/self/status")
            ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal))?[(key.Length + 1)..].Trim() : "?";
        var gc = GC.GetGCMemoryInfo();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mem frame {frame}: rss {Status("VmRSS")}, gc heap {GC.GetTotalMemory(false) >> 20} MB, gc committed {gc.TotalCommittedBytes >> 20} MB, scenes {string.Join(",", world.Scenes.Select(x => x.Name))}; atlases {backend.FontSystem.Describe()}; {(backend.Renderer as RaylibDraw)?.Describe()}"));
    }

    /// <summary>The floor: a raylib window at the game's frame rate that clears and draws one rectangle a frame.</summary>
    static (bool, long, double, double, List<double>) Bare(long frames, int fps)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        RL.InitWindow(540, 960, "Four Keys (bare loop)");
        RL.SetTargetFPS(fps);
        var ms = new List<double>();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var total = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        for (long i = 0; i < frames && !RL.WindowShouldClose(); i++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new RColor(16, 22, 42, 255));
            RL.DrawRectangle(40 + (int)(i % 400), 400, 60, 60, new RColor(217, 179, 91, 255));
            RL.EndDrawing();
            ms.Add(frame.Elapsed.TotalMilliseconds);
            frame.Restart();
        }
        total.Stop();
        var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        RL.CloseWindow();
        return (true, ms.Count, total.Elapsed.TotalSeconds, used.TotalMilliseconds, ms);
    }

    static void Print(List<Result> rows, string script, string note)
    {
        Console.WriteLine($"Four Keys, the main game by {Path.GetFileName(script)} (a new game to the end, story skip on); story: walkthrough-main-window.txt in a window, story scenes played");
        Console.WriteLine($"{"run",-10} {"frames",7} {"wall s",8} {"fps",8} {"mean ms",8} {"p99 ms",8} {"worst ms",9} {"cpu ms/frame",13} {"peak MB",8}");
        foreach (var r in rows)
        {
            if (r.Error != null && r.Frames == 0) { Console.WriteLine($"{r.Name,-10} failed: {r.Error}"); continue; }
            double fps = r.Frames / Math.Max(1e-9, r.WallS);
            string timing(double v) => r.Name == "headless" ? "-" : v.ToString("F2", CultureInfo.InvariantCulture);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Name,-10} {r.Frames,7} {r.WallS,8:F2} {fps,8:F1} {timing(r.MeanMs),8} {timing(r.P99Ms),8} {timing(r.WorstMs),9} {r.CpuMs,13:F3} {r.PeakMb,8:F1}{(r.Ok ? "" : "  (FAILED: " + r.Error + ")")}"));
        }
        var win = rows.FirstOrDefault(r => r.Name == "window");
        var bare = rows.FirstOrDefault(r => r.Name == "bare");
        if (win != null && bare != null && bare.CpuMs > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window / bare loop: {win.CpuMs / bare.CpuMs:F2}x cpu per frame, worst frame {win.WorstMs:F1} ms vs {bare.WorstMs:F1} ms"));
        foreach (var r in rows.Where(r => (r.Name == "window" || r.Name == "story") && r.PeakMb > 0))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"peak working set over the whole walkthrough in a window ({r.Name}): {r.PeakMb:F1} MB (goal: under 200 MB){(r.PeakMb < 200 ? "" : "  OVER")}"));
        if (note != null) Console.WriteLine(note);
    }
}
