using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Engine.RaylibBackend;
using RL = Raylib_cs.Raylib;

namespace FourKeys.Bench;

/// <summary>
/// <c>--latency [--presses N] [--rounds R]</c>: how long a key takes to show. The game is taken to
/// room 1 in a shown window and left still; then the arrow keys are pressed through the X server
/// (XTest), a second and a half or more apart at uneven moments, so each press finds the window
/// asleep when it draws only changed frames. What is timed is from the press to the end of the first
/// frame presented whose picture differs from the one before the press (the room starting to turn).
/// Each round runs the game twice, side by side in time: drawing every frame as it always did, and
/// drawing only changed frames; the table gives both and their difference in frames.
/// </summary>
static class Latency
{
    public static int Run(string[] args)
    {
        int presses = IntArg(args, "--presses", 20), rounds = IntArg(args, "--rounds", 2);
        string self = Environment.ProcessPath, dll = typeof(Latency).Assembly.Location;
        var all = new Dictionary<string, List<double>> { ["every"] = new(), ["changed"] = new() };
        int fps = 0;
        for (int r = 0; r < rounds; r++)
            foreach (var mode in r % 2 == 0 ? new[] { "every", "changed" } : new[] { "changed", "every" })
            {
                var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(dll);
                foreach (var a in new[] { "--latency-run", mode, "--presses", presses.ToString(CultureInfo.InvariantCulture), "--seed", (r + 1).ToString(CultureInfo.InvariantCulture) })
                    psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                var err = p.StandardError.ReadToEndAsync();
                var output = p.StandardOutput.ReadToEnd();
                if (!p.WaitForExit(300_000)) { try { p.Kill(true); } catch { } }
                var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("ROW\t"));
                if (line == null) { Console.Error.WriteLine($"latency {mode}: no result (exit {p.ExitCode}): {err.Result.Split('\n').LastOrDefault(l => l.Length > 0)}"); continue; }
                var f = line.Split('\t');
                fps = int.Parse(f[1], CultureInfo.InvariantCulture);
                all[mode].AddRange(f.Skip(2).Where(x => x.Length > 0).Select(x => double.Parse(x, CultureInfo.InvariantCulture)));
            }
        double frame = fps > 0 ? 1000.0 / fps : double.NaN;
        Console.WriteLine();
        Console.WriteLine($"Input to the first changed frame presented, room 1, shown 540x960 window, {fps} fps (one frame {frame:0.0} ms); arrow keys through the X server, {rounds} rounds");
        Console.WriteLine($"{"frames drawn",-16} {"presses",7} {"p50",7} {"p95",7} {"worst",7}");
        string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
        foreach (var (mode, l) in all)
        {
            if (l.Count == 0) continue;
            Console.WriteLine($"{(mode == "every" ? "every (as ever)" : "changed only"),-16} {l.Count,7} {F(Pct(l, 0.5)),7} {F(Pct(l, 0.95)),7} {F(Pct(l, 1)),7}");
        }
        if (all["every"].Count > 0 && all["changed"].Count > 0)
        {
            double d50 = Pct(all["changed"], 0.5) - Pct(all["every"], 0.5), d95 = Pct(all["changed"], 0.95) - Pct(all["every"], 0.95);
            Console.WriteLine($"changed only against every frame: p50 {d50:+0.0;-0.0} ms ({d50 / frame:+0.00;-0.00} frames), p95 {d95:+0.0;-0.0} ms ({d95 / frame:+0.00;-0.00} frames); the goal: within one frame");
        }
        Console.WriteLine("times in ms from the key press sent to the X server to the end of the frame that first shows its effect.");
        return 0;
    }

    static double Pct(List<double> l, double p)
    {
        var s = l.OrderBy(x => x).ToList();
        return s[Math.Min(s.Count - 1, (int)(p * s.Count))];
    }

    static int IntArg(string[] a, string name, int def)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length && int.TryParse(a[i + 1], out int v) && v > 0 ? v : def;
    }

    // ---------- the game's side ----------

    static readonly Stopwatch Clock = Stopwatch.StartNew();
    // the press sent (ticks of Clock, 0: none waiting); the key seen by the world; a result
    static long s_sentAt;
    static volatile bool s_seen;
    static readonly List<double> s_ms = new();

    /// <summary>One game in this process: <paramref name="mode"/> "every" draws every frame, "changed" only changed ones.</summary>
    public static int RunGame(string mode, int presses, int seed)
    {
        if (!RaylibHost.HasDisplay()) { Console.Error.WriteLine("latency: no display"); return 1; }
        AppServices.DataFolder = Directory.CreateTempSubdirectory("fourkeys-bench-").FullName;
        var backend = new RaylibBackend();
        var world = new World(Assets.FindContentRoot(), backend) { ScreenWidth = 540, ScreenHeight = 960 };
        AutoplayGame.Register();
        var file = Path.Combine(AppServices.DataFolder, "latency.txt");
        File.WriteAllText(file, Scenes.RoomScript);
        var driver = Autoplay.Load(world, file);
        if (driver == null) return 1;
        driver.QuitWhenDone = false;
        driver.Attach();
        FourKeys.Program.StartGame(world);
        world.KeyPressed += _ => { if (Interlocked.Read(ref s_sentAt) != 0) s_seen = true; };
        DrawList before = new(), after = new();
        int phase = 0;
        double readyAt = 0;
        Thread sender = null;
        RaylibHost.Run(world, new HostOptions
        {
            Title = "Four Keys bench (latency)",
            DrawEveryFrame = mode == "every",
            AfterFrame = f =>
            {
                if (phase == 0)
                {
                    if (driver.Failed) { Console.Error.WriteLine($"latency: {driver.FailureMessage}"); world.RequestQuit(1); return; }
                    if (!driver.Finished) return;
                    phase = 1; readyAt = Clock.Elapsed.TotalSeconds;
                    return;
                }
                if (phase == 1)
                {
                    if (Clock.Elapsed.TotalSeconds - readyAt < 2) return;
                    phase = 2;
                    var pos = RL.GetWindowPosition();
                    int cx = (int)pos.X + RL.GetScreenWidth() / 2, cy = (int)pos.Y + RL.GetScreenHeight() / 2;
                    sender = new Thread(() => Send(world, presses, seed, cx, cy)) { IsBackground = true };
                    sender.Start();
                    return;
                }
                // the picture of the last frame before the key was seen, then each frame after it against that one
                if (!s_seen) { before.Record(world); return; }
                long sent = Interlocked.Read(ref s_sentAt);
                after.Record(world);
                if (after.SameAs(before)) return;
                double ms = (Clock.ElapsedTicks - sent) * 1000.0 / Stopwatch.Frequency;
                lock (s_ms) s_ms.Add(ms);
                s_seen = false;
                Interlocked.Exchange(ref s_sentAt, 0);
            },
        });
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        lock (s_ms) Console.WriteLine($"ROW\t{RaylibHost.TargetFps(world.Clock)}\t{string.Join('\t', s_ms.Select(F))}");
        return world.QuitCode;
    }

    /// <summary>Presses Right and Left in turn through the X server, each once the last one has shown.</summary>
    static void Send(World world, int presses, int seed, int x, int y)
    {
        var rnd = new Random(seed);
        IntPtr d = XOpenDisplay(null);
        if (d == IntPtr.Zero) { Console.Error.WriteLine("latency: cannot open the display to send keys"); world.Post(() => world.RequestQuit(1)); return; }
        try
        {
            // the pointer over the window: with no window manager the keyboard follows it
            XTestFakeMotionEvent(d, -1, x, y, 0);
            XFlush(d);
            uint right = XKeysymToKeycode(d, 0xff53), left = XKeysymToKeycode(d, 0xff51);
            for (int i = 0; i < presses; i++)
            {
                // long enough for the turn to end and the window to fall asleep, at an uneven moment
                Thread.Sleep(1500 + rnd.Next(700));
                uint key = i % 2 == 0 ? right : left;
                Interlocked.Exchange(ref s_sentAt, Clock.ElapsedTicks);
                XTestFakeKeyEvent(d, key, true, 0);
                XFlush(d);
                Thread.Sleep(30);
                XTestFakeKeyEvent(d, key, false, 0);
                XFlush(d);
                // the next press waits for this one to show (at most two seconds)
                var until = Clock.Elapsed.TotalSeconds + 2;
                while (Interlocked.Read(ref s_sentAt) != 0 && Clock.Elapsed.TotalSeconds < until) Thread.Sleep(5);
                if (Interlocked.Exchange(ref s_sentAt, 0) != 0) Console.Error.WriteLine($"latency: press {i} never showed");
            }
        }
        finally { XCloseDisplay(d); }
        world.Post(() => world.RequestQuit(0));
        world.Redraw.Wake();
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr d);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr d);
    [DllImport("libX11.so.6")] static extern uint XKeysymToKeycode(IntPtr d, ulong keysym);
    [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(IntPtr d, uint keycode, bool press, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, ulong delay);
}
