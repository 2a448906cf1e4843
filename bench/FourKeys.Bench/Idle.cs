using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.RaylibBackend;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace FourKeys.Bench;

/// <summary>
/// <c>--idle [--seconds N]</c>: what a still screen costs. Each scene is reached by an autoplay script
/// in a game of its own (hidden window), left alone to settle, and photographed; then, side by side
/// for the same N seconds (30 by default), the game is left alone and a bare Raylib-cs program (the
/// floor) shows that photograph as one full-window texture at the same frame rate, drawing it only when
/// something changed (never, here) and sleeping between frames. Each prints its process CPU and the
/// frames it drew; the table gives the game's CPU against the floor's.
/// </summary>
static class Idle
{
    /// <summary>Name, what it shows, the script that leads there, the frame-rate setting (null: as the game has it).</summary>
    static readonly (string name, string what, string script, int? vsync)[] List =
    {
        ("title", "title screen: its logo breathes, so it is a moving scene (no banner: no server)", Title, null),
        ("room", "room 1 with the item bar", Scenes.RoomScript, null),
        ("room60", "room 1 with the frame rate set to 60", Scenes.RoomScript, 1),
        ("clock", "room 34, its clock running (a frame a second)", Scenes.RoomScript + Clock, null),
        ("memo", "memo pad open over room 1", Scenes.RoomScript + "button GameMainScene.MemoButtonClick\nwait 1.5\n", null),
    };

    const string Title = """
        await scene TitleScene 20
        await visible TitleScene.OnOtherGameClose 10s
        wait 1
        button TitleScene.OnOtherGameClose
        await visible TitleScene.ButtonClick 0 5s
        wait 1

        """;

    // the light in room 38 is on, so the wall clock of room 34 shows the time
    const string Clock = """
        setflag BG038_SET_LIGHT
        setflag BG003_CLEAR
        navigate 3
        wait 0.6
        hotspot 1
        await room 33 3
        wait 0.6
        hotspot 0
        await room 34 3
        wait 1

        """;

    const double Settle = 3;

    public static int Run(string[] args)
    {
        double seconds = DoubleArg(args, "--seconds", 30);
        bool hidden = !args.Contains("--shown");
        string self = Environment.ProcessPath, dll = typeof(Idle).Assembly.Location;
        var rows = new List<(string name, string what, double gameCpu, double gameFps, double gameRun, double floorCpu, double floorFps, int fps)>();
        var shots = Directory.CreateTempSubdirectory("fourkeys-idle-").FullName;
        foreach (var (name, what, _, _) in List)
        {
            var shot = Path.Combine(shots, name + ".png");
            using var game = Start(self, dll, hidden, "--idle-scene", name, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--shot", shot);
            var ready = ReadUntil(game, "READY", 300);
            if (ready == null) { Console.Error.WriteLine($"idle {name}: the game did not reach the scene"); Stop(game); continue; }
            int fps = int.Parse(ready.Split('\t')[1], CultureInfo.InvariantCulture);
            using var floor = Start(self, dll, hidden, "--floor", shot, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--fps", fps.ToString(CultureInfo.InvariantCulture));
            if (ReadUntil(floor, "READY", 60) == null) { Console.Error.WriteLine($"idle {name}: the floor program did not start"); Stop(game); Stop(floor); continue; }
            // both measure the same seconds
            game.StandardInput.WriteLine("GO"); game.StandardInput.Flush();
            floor.StandardInput.WriteLine("GO"); floor.StandardInput.Flush();
            var g = ReadUntil(game, "ROW", seconds + 60);
            var f = ReadUntil(floor, "ROW", seconds + 60);
            Stop(game); Stop(floor);
            if (g == null || f == null) { Console.Error.WriteLine($"idle {name}: no figures"); continue; }
            var gp = g.Split('\t'); var fp = f.Split('\t');
            double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);
            rows.Add((name, what, D(gp[1]), D(gp[2]), D(gp[3]), D(fp[1]), D(fp[2]), fps));
        }
        Console.WriteLine();
        Console.WriteLine($"Still scenes, hidden 540x960 window, {seconds:0} s each, the game and the floor side by side (process CPU in % of one core)");
        Console.WriteLine($"{"scene",-7} {"fps",4} {"game cpu",9} {"drawn/s",8} {"run/s",6} {"floor cpu",10} {"drawn/s",8} {"ratio",7} {"limit",7} {"",4}");
        foreach (var r in rows)
        {
            // the goal: at most three times the floor, or 2 % of a core, whichever is larger
            double limit = Math.Max(3 * r.floorCpu, 2.0);
            double ratio = r.floorCpu > 0 ? r.gameCpu / r.floorCpu : double.NaN;
            // a scene whose frames change all the time is a moving one: its drawn frames are measured by the scene bench
            string verdict = r.gameFps > 0.5 * r.fps ? "moving" : r.gameCpu <= limit ? "ok" : "OVER";
            Console.WriteLine($"{r.name,-7} {r.fps,4} {r.gameCpu,8:0.00}% {r.gameFps,8:0.00} {r.gameRun,6:0.0} {r.floorCpu,9:0.00}% {r.floorFps,8:0.00} {ratio,6:0.0}x {limit,6:0.00}% {verdict,6}");
        }
        Console.WriteLine();
        foreach (var (name, what, _, _) in List) Console.WriteLine($"  {name,-7} {what}");
        Console.WriteLine("drawn/s: frames drawn and presented a second; run/s: frames of the game run (input, a moment asked for, a look now and then).");
        Console.WriteLine("The floor: a bare Raylib-cs window showing the scene's screenshot as one texture, drawing only on change, sleeping to the next frame.");
        Console.WriteLine("limit: 3x the floor or 2 % of a core, whichever is larger.");
        return 0;
    }

    static double DoubleArg(string[] a, string name, double def)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length && double.TryParse(a[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : def;
    }

    static Process Start(string self, string dll, bool hidden, params string[] args)
    {
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!hidden) psi.ArgumentList.Add("--shown");
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) => { if (e.Data != null && Environment.GetEnvironmentVariable("FOURKEYS_BENCH_TRACE") == "1") Console.Error.WriteLine(e.Data); };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The first line of the child's output starting with the word, or null when it ends or the time runs out.</summary>
    static string ReadUntil(Process p, string word, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            var t = p.StandardOutput.ReadLineAsync();
            if (!t.Wait(TimeSpan.FromSeconds(Math.Max(0.1, (until - DateTime.UtcNow).TotalSeconds)))) return null;
            if (t.Result == null) return null;
            if (t.Result.StartsWith(word)) return t.Result;
        }
        return null;
    }

    static void Stop(Process p)
    {
        try { if (!p.WaitForExit(10_000)) p.Kill(true); } catch { }
    }

    // ---------- the game's side ----------

    /// <summary>One still scene in this process: reaches it, photographs it, says READY, then on GO measures.</summary>
    public static int RunScene(string name, double seconds, string shot, bool hidden)
    {
        var entry = List.FirstOrDefault(e => e.name == name);
        if (entry.name == null) { Console.Error.WriteLine($"no idle scene {name}"); return 2; }
        var content = Assets.FindContentRoot();
        AppServices.DataFolder = Directory.CreateTempSubdirectory("fourkeys-bench-").FullName;
        var backend = new RaylibBackend();
        var world = new World(content, backend) { ScreenWidth = 540, ScreenHeight = 960 };
        AutoplayGame.Register();
        var file = Path.Combine(AppServices.DataFolder, name + ".txt");
        File.WriteAllText(file, entry.script);
        var driver = Autoplay.Load(world, file);
        if (driver == null) return 1;
        driver.QuitWhenDone = false;
        driver.Attach();
        FourKeys.Program.StartGame(world);
        var sw = Stopwatch.StartNew();
        double readyAt = -1;
        int phase = 0; // 0 reaching, 1 settling, 2 photographed, waiting for GO
        RaylibHost.Run(world, new HostOptions
        {
            HiddenWindow = hidden, Title = "Four Keys bench (idle)",
            AfterFrame = f =>
            {
                switch (phase)
                {
                    case 0:
                        if (driver.Failed) { Console.Error.WriteLine($"idle {name}: {driver.FailureMessage}"); world.RequestQuit(1); return; }
                        if (!driver.Finished) return;
                        if (entry.vsync is int v) world.Clock.VSyncCount = v;
                        readyAt = sw.Elapsed.TotalSeconds; phase = 1;
                        return;
                    case 1:
                        if (sw.Elapsed.TotalSeconds - readyAt < Settle) return;
                        phase = 2;
                        backend.RequestScreenshot(shot, ok =>
                        {
                            Console.WriteLine($"READY\t{RaylibHost.TargetFps(world.Clock)}");
                            var measure = new Thread(() => Measure(world, seconds)) { IsBackground = true };
                            measure.Start();
                        });
                        world.Redraw.Wake(); // the photograph is taken at the next frame, even asleep
                        return;
                }
            },
        });
        return world.QuitCode;
    }

    static void Measure(World world, double seconds)
    {
        if (Console.ReadLine() != "GO") { world.Post(() => world.RequestQuit(1)); return; }
        var p = Process.GetCurrentProcess();
        var cpu0 = p.TotalProcessorTime; long shown0 = RaylibHost.FramesShown, run0 = world.Clock.FrameCount;
        var sw = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        p.Refresh();
        double s = sw.Elapsed.TotalSeconds;
        double cpu = (p.TotalProcessorTime - cpu0).TotalSeconds / s * 100;
        double shown = (RaylibHost.FramesShown - shown0) / s, run = (world.Clock.FrameCount - run0) / s;
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"ROW\t{F(cpu)}\t{F(shown)}\t{F(run)}");
        Console.Out.Flush();
        world.Post(() => world.RequestQuit(0));
    }

    // ---------- the floor ----------

    /// <summary>
    /// The bare program: one window, the photograph as one texture, drawn when something changed (the
    /// first frame, a resize, an exposure: nothing else changes it), else the frame sleeps and polls.
    /// </summary>
    public static int Floor(string png, double seconds, int fps, bool hidden)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(hidden ? ConfigFlags.HiddenWindow | ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow);
        RL.InitWindow(540, 960, "Four Keys bench (floor)");
        RL.SetTargetFPS(0);
        var tex = RL.LoadTexture(png);
        double interval = 1.0 / Math.Max(1, fps);
        var clock = Stopwatch.StartNew();
        double next = 0;
        bool dirty = true;
        long drawn = 0;
        void Frame()
        {
            double left = next - clock.Elapsed.TotalSeconds;
            if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
            next = Math.Max(next + interval, clock.Elapsed.TotalSeconds);
            RL.PollInputEvents();
            if (RL.IsWindowResized()) dirty = true;
            if (!dirty) return;
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.DrawTexture(tex, 0, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            RL.SwapScreenBuffer();
            dirty = false;
            drawn++;
        }
        for (int i = 0; i < 10; i++) Frame();
        Console.WriteLine("READY"); Console.Out.Flush();
        if (Console.ReadLine() != "GO") { RL.CloseWindow(); return 1; }
        var p = Process.GetCurrentProcess();
        var cpu0 = p.TotalProcessorTime; long drawn0 = drawn;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) Frame();
        p.Refresh();
        double s = sw.Elapsed.TotalSeconds;
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"ROW\t{F((p.TotalProcessorTime - cpu0).TotalSeconds / s * 100)}\t{F((drawn - drawn0) / s)}");
        Console.Out.Flush();
        RL.UnloadTexture(tex);
        RL.CloseWindow();
        return 0;
    }
}
