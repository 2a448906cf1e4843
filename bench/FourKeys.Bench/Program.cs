using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace FourKeys.Bench;

/// <summary>
/// The real scenes first (see <see cref="Scenes"/>), then the frame cost of a 500-object scene: the engine headless, the engine in a (hidden) raylib window, and
/// a bare raylib loop drawing the same rectangles, side by side. Also start-up time and memory.
///   dotnet run -c Release --project bench/FourKeys.Bench -- [--frames N] [--objects N] [--shown] [--scenes-only | --synthetic-only]
///   dotnet run -c Release --project bench/FourKeys.Bench -- --idle [--seconds N]   (still scenes against the floor program; see <see cref="Idle"/>)
///   dotnet run -c Release --project bench/FourKeys.Bench -- --latency [--presses N] [--rounds R]   (input to the first changed frame; see <see cref="Latency"/>)
///   dotnet run -c Release --project bench/FourKeys.Bench -- --languages   (the first frames of each language; see <see cref="Languages"/>)
/// </summary>
public static class Program
{
    /// <summary>
    /// Frames run and thrown away before measuring, so one-time costs such as JIT compilation stay
    /// out of the averages. The windowed run also derives its frame numbers from this.
    /// </summary>
    const int Warmup = 60;

    public static int Main(string[] args)
    {
        int frames = IntArg(args, "--frames", 600), objects = IntArg(args, "--objects", 500);
        bool hidden = !args.Contains("--shown");
        Log.Quiet = true;
        if (args.Contains("--idle")) return Idle.Run(args);
        if (args.Contains("--latency")) return Latency.Run(args);
        int li = Array.IndexOf(args, "--latency-run");
        if (li >= 0 && li + 1 < args.Length) return Latency.RunGame(args[li + 1], IntArg(args, "--presses", 20), IntArg(args, "--seed", 1));
        if (args.Contains("--languages")) return Languages.Run(hidden);
        int pi = Array.IndexOf(args, "--probe");
        if (pi >= 0 && pi + 1 < args.Length) return Probe.Run(args[pi + 1], hidden, frames);
        int ii = Array.IndexOf(args, "--idle-scene");
        if (ii >= 0 && ii + 1 < args.Length) return Idle.RunScene(args[ii + 1], DoubleArg(args, "--seconds", 30), StringArg(args, "--shot"), hidden);
        int fi = Array.IndexOf(args, "--floor");
        if (fi >= 0 && fi + 1 < args.Length) return Idle.Floor(args[fi + 1], DoubleArg(args, "--seconds", 30), IntArg(args, "--fps", 30), hidden);
        int si = Array.IndexOf(args, "--scene");
        if (si >= 0 && si + 1 < args.Length) return Scenes.RunOne(args[si + 1], hidden);
        if (!args.Contains("--synthetic-only"))
        {
            if (RaylibHost.HasDisplay()) Scenes.RunAll(hidden);
            else Console.WriteLine($"{RaylibHost.DisplayProblem()}: the real scenes need a window (run under Xvfb: Xvfb :99 & DISPLAY=:99 dotnet run ...)");
            if (args.Contains("--scenes-only")) return 0;
        }
        var rows = new List<Row>();

        rows.Add(Headless(objects, frames));
        string note = null;
        if (RaylibHost.HasDisplay())
        {
            rows.Add(Windowed(objects, frames, hidden, antiAlias: true));
            rows.Add(Windowed(objects, frames, hidden, antiAlias: false));
            rows.Add(Bare(objects, frames, hidden));
        }
        else note = $"{RaylibHost.DisplayProblem()}: windowed rows skipped (run under Xvfb: Xvfb :99 & DISPLAY=:99 dotnet run ...)";

        Print(rows, objects, frames, note);
        return 0;
    }

    static double DoubleArg(string[] a, string name, double def)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length && double.TryParse(a[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0 ? v : def;
    }

    static string StringArg(string[] a, string name)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length ? a[i + 1] : null;
    }

    /// <summary>
    /// Returns the number after the first occurrence of the name. A missing, non-numeric, zero or
    /// negative value falls back to the default: `--frames 0` gives 600.
    /// </summary>
    static int IntArg(string[] a, string name, int def)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length && int.TryParse(a[i + 1], out int v) && v > 0 ? v : def;
    }

    sealed class Row
    {
        public string name;
        // sized for the frames measured beforehand: a list of times growing as it goes was the 24-40 B
        // "allocated per frame" every row showed, the bare loop's and the headless engine's too
        public List<double> ms = new(4096);
        public double cpuMs, allocPerFrame, startupMs;
        public int gen0, gen1, gen2;
        public double Mean => ms.Count == 0 ? 0 : ms.Average();
        public double Pct(double p) { if (ms.Count == 0) return 0; var s = ms.OrderBy(x => x).ToList(); return s[Math.Min(s.Count - 1, (int)(p * s.Count))]; }
    }

    /// <summary>Fills its rect; the same drawable the game's images reduce to.</summary>
    sealed class RectFill : Component, IDrawable
    {
        public Color color;
        public void Draw(DrawContext ctx) => ctx.FillRect(gameObject.LocalRect, color);
    }

    /// <summary>Turns its object a little every frame so transforms are recomputed as in a live scene.</summary>
    sealed class Spin : Component
    {
        public float speed;
        public override void Update() => gameObject.LocalRotation += speed * Time.deltaTime;
    }

    // the layout both the engine scene and the bare loop draw: a grid of 500 small rotating rectangles
    static (Vector2 pos, Vector2 size, Color color, float speed) Item(int i)
    {
        // Twenty columns, 26 apart, rows 36 apart, filled from the bottom up. Item 23 is column 3,
        // row 1: position (-172, -414), speed 30 + 2 × 10 = 50 degrees per second. 500 items end
        // at y = 414; from index 540 on, items lie above the 960-high view.
        int cols = 20;
        float x = -250 + (i % cols) * 26f, y = -450 + (i / cols) * 36f;
        var c = new Color((i * 37 % 255) / 255f, (i * 91 % 255) / 255f, (i * 53 % 255) / 255f, 1f);
        return (new Vector2(x, y), new Vector2(20, 28), c, 30f + i % 7 * 10f);
    }

    static World BuildWorld(IBackend backend, int objects)
    {
        var world = new World(Path.Combine(Path.GetTempPath(), "fourkeys-bench-content"), backend);
        world.Clock.VSyncCount = 0; // uncapped: we measure cost, not the frame pacing
        var host = world.CreateScene("Host");
        var cam = new GameObject("Camera");
        host.AddRoot(cam);
        cam.AddComponent<Camera>().backgroundColor = new Color(0.1f, 0.1f, 0.15f);
        // Same 540 x 960 area as the bare window, whose coordinate shift assumes it.
        var root = new GameObject("Scene") { Size = new Vector2(540, 960) };
        host.AddRoot(root);
        for (int i = 0; i < objects; i++)
        {
            var (pos, size, color, speed) = Item(i);
            var g = new GameObject("r" + i) { LocalPosition = pos, Size = size };
            g.SetParent(root);
            g.AddComponent<RectFill>().color = color;
            g.AddComponent<Spin>().speed = speed;
        }
        return world;
    }

    static Row Headless(int objects, int frames)
    {
        var row = new Row { name = "engine headless (no drawing)" };
        // Started before the world is built, so start-up covers building plus the first frame.
        var sw = Stopwatch.StartNew();
        var world = BuildWorld(new NullBackend(), objects);
        world.Frame(1 / 60f);
        row.startupMs = sw.Elapsed.TotalMilliseconds;
        for (int i = 0; i < Warmup; i++) world.Frame(1 / 60f);
        Measure(row, frames, () => world.Frame(1 / 60f));
        return row;
    }

    /// <summary>
    /// Runs the callback `frames` times, timing each call alone. CPU time covers the whole process,
    /// allocation only the calling thread, so the callback must do its work on this thread to be
    /// counted.
    /// </summary>
    static void Measure(Row row, int frames, Action frame)
    {
        var (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            row.ms.Add(sw.Elapsed.TotalMilliseconds);
        }
        row.cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        // Includes the growth of `row.ms` itself: about 16 KB over 600 frames, or some 27 bytes a
        // frame.
        row.allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - alloc) / (double)frames;
        (row.gen0, row.gen1, row.gen2) = (GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
    }

    /// <summary>The engine in a raylib window; frame time is measured between consecutive frame ends.</summary>
    static Row Windowed(int objects, int frames, bool hidden, bool antiAlias)
    {
        var row = new Row { name = antiAlias ? "engine windowed" : "engine windowed, no edge AA" };
        var sw = Stopwatch.StartNew();
        var backend = new RaylibBackend();
        var world = BuildWorld(backend, objects);
        var frameSw = new Stopwatch();
        // Baselines, set in the callback once warm-up ends and subtracted after the host returns.
        TimeSpan cpu0 = default; long alloc0 = 0; int g0 = 0, g1 = 0, g2 = 0;
        RaylibHost.Run(world, new HostOptions
        {
            HiddenWindow = hidden,
            Title = "Four Keys bench",
            MaxFrames = 1 + Warmup + frames,
            WindowOpened = () => { if (backend.Renderer is RaylibDraw d) d.AntiAlias = antiAlias; },
            AfterFrame = f =>
            {
                if (f == 1) row.startupMs = sw.Elapsed.TotalMilliseconds;
                // The last warm-up frame takes the baselines and adds no sample; the restart below
                // begins the first timed interval.
                if (f == 1 + Warmup)
                {
                    cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                    alloc0 = GC.GetAllocatedBytesForCurrentThread();
                    (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                }
                else if (f > 1 + Warmup) row.ms.Add(frameSw.Elapsed.TotalMilliseconds);
                // Restarted at the end of each callback, so a sample spans everything the host
                // does until the next one, not just the world's update.
                frameSw.Restart();
            },
        });
        // Divides by the frames really timed, which may be fewer than asked if the run ends early;
        // the minimum of 1 avoids dividing by zero.
        int n = Math.Max(1, row.ms.Count);
        row.cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / n;
        row.allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)n;
        (row.gen0, row.gen1, row.gen2) = (GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
        return row;
    }

    /// <summary>The same rectangles straight through Raylib-cs: the floor the engine is compared with.</summary>
    static Row Bare(int objects, int frames, bool hidden)
    {
        var row = new Row { name = "bare Raylib-cs loop" };
        var sw = Stopwatch.StartNew();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var flags = Raylib_cs.ConfigFlags.ResizableWindow; // like the host: no multisampling
        if (hidden) flags |= Raylib_cs.ConfigFlags.HiddenWindow;
        // Must come before `InitWindow`, since raylib applies these flags when it creates the
        // window.
        RL.SetConfigFlags(flags);
        RL.InitWindow(540, 960, "Four Keys bench (bare)");
        RL.SetTargetFPS(0);
        // Computed once up front, so the layout arithmetic counts in start-up and not in the frame
        // times.
        var items = Enumerable.Range(0, objects).Select(Item).ToArray();
        var rot = new float[objects];
        void Frame()
        {
            RL.BeginDrawing();
            RL.ClearBackground(new RColor(26, 26, 38, 255));
            for (int i = 0; i < items.Length; i++)
            {
                var (pos, size, c, speed) = items[i];
                // A fixed step of 1/60 s whatever the real frame time, as in the headless run:
                // speed 30 turns half a degree a frame.
                rot[i] += speed / 60f;
                // world y up → window y down; raylib turns clockwise on screen, the world counter-clockwise
                var r = new Raylib_cs.Rectangle(pos.X + 270, 480 - pos.Y, size.X, size.Y);
                // The origin of half the size makes the position the rectangle's centre and the
                // pivot. Item 0 at (-250, -450) lands at pixel (20, 930).
                RL.DrawRectanglePro(r, size / 2, -rot[i], new RColor(c.R8, c.G8, c.B8, c.A8));
            }
            RL.EndDrawing();
        }
        Frame();
        row.startupMs = sw.Elapsed.TotalMilliseconds;
        for (int i = 0; i < Warmup; i++) Frame();
        Measure(row, frames, Frame);
        RL.CloseWindow();
        return row;
    }

    static void Print(List<Row> rows, int objects, int frames, string note)
    {
        var p = Process.GetCurrentProcess();
        Console.WriteLine($"Four Keys bench: {objects} objects, {frames} frames each after {Warmup} warm-up, {Environment.ProcessorCount} cpus");
        Console.WriteLine();
        Console.WriteLine($"{"case",-30} {"ms/frame",9} {"p50",7} {"p95",7} {"cpu ms",7} {"alloc/frame",12} {"gc 0/1/2",9} {"first frame",12}");
        foreach (var r in rows)
            Console.WriteLine($"{r.name,-30} {r.Mean,9:F3} {r.Pct(0.5),7:F3} {r.Pct(0.95),7:F3} {r.cpuMs,7:F3} {Bytes(r.allocPerFrame),12} {$"{r.gen0}/{r.gen1}/{r.gen2}",9} {r.startupMs,9:F0} ms");
        // Rows are found by their text: renaming the bare row, or the "engine windowed" prefix
        // below, silently drops the ratio lines.
        var bare = rows.FirstOrDefault(r => r.name == "bare Raylib-cs loop");
        Console.WriteLine();
        foreach (var eng in rows.Where(r => r.name.StartsWith("engine windowed")))
            if (bare != null && bare.Mean > 0)
                Console.WriteLine($"ratio {eng.name} / bare loop: {eng.Mean / bare.Mean:F2}x wall, {eng.cpuMs / Math.Max(1e-6, bare.cpuMs):F2}x cpu");
        if (bare != null) Console.WriteLine("(the bare loop draws plain rectangles; \"no edge AA\" is the like-for-like comparison)");
        if (note != null) Console.WriteLine(note);
        var gc = GC.GetGCMemoryInfo();
        // These figures cover the whole process so far, so the elapsed time also includes the real
        // scenes when they ran first.
        Console.WriteLine($"process start to now: {(DateTime.Now - p.StartTime).TotalSeconds:F1} s; peak working set {p.PeakWorkingSet64 / 1048576.0:F1} MB; " +
                          $"managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB (peak committed {gc.TotalCommittedBytes / 1048576.0:F1} MB)");
        Console.WriteLine("cpu ms = process CPU time per frame, all threads (the software GL rasteriser under Xvfb counts here too)");
    }

    /// <summary>
    /// Binary units with one decimal from 1024 up: 1536 gives 1.5 KB, while 512 stays 512 B.
    /// </summary>
    static string Bytes(double b) => b < 1024 ? $"{b:F0} B" : b < 1048576 ? $"{b / 1024:F1} KB" : $"{b / 1048576:F1} MB";
}
