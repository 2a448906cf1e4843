using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace FourKeys.Bench;

/// <summary>
/// The game's real scenes in a (hidden) window, each in a process of its own so its peak memory is its
/// own: the game is driven to the scene by an autoplay script, left to settle, then measured uncapped
/// and at 60 fps. One frame of it is recorded as raylib pixels and replayed through a bare Raylib-cs loop
/// in the same window (triangles without the edge fringe, the same textures and text runs): the floor
/// the game is compared with. The parent prints one table.
/// Scenes that move (a stroke, the story's typing, a scrolling list) keep moving from the settle
/// phase to the recorded frame, so all three see the same steady state. One scene alone:
/// <c>--scene NAME</c>. FOURKEYS_BENCH_ALLOCS=1 names what allocates (sampled types and the frames
/// that allocated); FOURKEYS_BENCH_FRAMELOG=1 prints every measured frame's time and bytes;
/// FOURKEYS_BENCH_LIST=1 prints the recorded frame's draw calls, those that differ from the frame before marked.
/// </summary>
static class Scenes
{
    /// <summary>Name, what it shows, and the script that leads there (null: the title as the game starts).</summary>
    static readonly (string name, string what, string script)[] List =
    {
        ("title", "title screen, menu shown", null),
        ("room", "room 1 with the item bar", "room"),
        ("memo", "memo pad open over room 1", "memo"),
        ("draw", "memo pad, a stroke drawn round and round", "memo"),
        ("story", "opening story in Japanese, a message with ruby typed again and again", "story"),
        ("travel", "travel list scrolled up and down by a held drag", "travel"),
    };

    /// <summary>
    /// What keeps a scene moving while it is measured, called after every frame from the settle phase
    /// to the recorded frame: a pointer held down and moved, or the story's typing started again.
    /// </summary>
    static Action<World, int> Motion(string name) => name switch
    {
        // one long stroke round the middle of the page (design 270, 545; the page spans 20-520 x 220-860)
        "draw" => (w, i) => Pointer(w, i, new Vector2(270 + 150 * MathF.Cos(i * MathF.Tau / 120), 545 + 150 * MathF.Sin(i * MathF.Tau / 120))),
        // the list (design 60-480 x 204-784) dragged up and down at a steady speed, 200 units each way
        "travel" => (w, i) => Pointer(w, i, new Vector2(270, 394 + 200 * Triangle(i / 120f))),
        "story" => (w, i) => Retype(w),
        _ => null,
    };

    static float Triangle(float t) { t -= MathF.Floor(t); return t < 0.5f ? t * 2 : 2 - t * 2; }

    /// <summary>Holds the left button down from motion frame 0 and moves it to a design point (y down from the top).</summary>
    static void Pointer(World w, int i, Vector2 design)
    {
        var px = Autoplay.PixelOf(w, AutoplayContext.DesignToWorld(new Vector2(design.X, 960 - design.Y)));
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Move, pixel = px });
        if (i == 0) w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = px });
    }

    /// <summary>
    /// The story window's message typed from its start again once it is all shown. Its lines keep their
    /// strings, as they would for a message newly set once typing had reached each line: what is measured
    /// is the typing, not the laying out of a new message (once per line a message).
    /// </summary>
    static void Retype(World w)
    {
        var t = Story(w)?.m_windowText;
        if (t == null || !t.IsWaitingForTap()) return;
        foreach (var l in t.m_mainLines) if (l != null) l.visibleLength = 0;
        foreach (var l in t.m_rubyLines) if (l != null) l.visibleLength = 0;
        t.m_openTags = 0;
        t.m_drawRuby = t.m_writeLine = t.m_drawCount = t.m_drawLine = 0;
        t.m_timer = 0;
    }

    static FourKeys.BrioScript Story(World w) => s_game ??= w.FindComponent<FourKeys.GameMainScene>() is { } g ? g.m_script : null;
    static FourKeys.BrioScript s_game;

    const int Settle = 90;
    static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("FOURKEYS_BENCH_FRAMES"), out var n) && n > 0 ? n : 300;

    static string Scripts(string name) => name switch
    {
        "room" => Room,
        "memo" or "draw" => Room + "button GameMainScene.MemoButtonClick\nwait 1.5\n",
        // the rooms behind doors 1-3 count as found, so the list is longer than its view
        "travel" => Room + "setflag SCRIPT_002\nsetflag SCRIPT_003\nsetflag SCRIPT_004\nbutton GameMainScene.OnWarpButton\nawait visible GameMainScene.OnWarpOffButton 3s\nwait 1\n",
        "story" => Story4,
        _ => null,
    };

    // a new game with the story playing (Japanese is set before the game starts); the bench then taps
    // on to message 4, the narration with two readings over its kanji
    const string Story4 = """
        await scene TitleScene 20
        await visible TitleScene.OnOtherGameClose 10s
        wait 1
        button TitleScene.OnOtherGameClose
        await visible TitleScene.ButtonClick 0 5s
        wait 1
        button TitleScene.ButtonClick 0
        await scene GameMainScene 20
        await story 10
        await visible BrioScript.TouchFunc 10s
        wait 0.5

        """;

    internal const string RoomScript = Room;

    // from the start past the other-game panel to the title's menu, open
    internal const string TitleMenu = """
        await scene TitleScene 20
        await visible TitleScene.OnOtherGameClose 10s
        wait 1
        button TitleScene.OnOtherGameClose
        await visible TitleScene.MenuButtonClick 5s
        wait 1
        button TitleScene.MenuButtonClick

        """;

    // a new game from the title to room 1 (the opening story skipped), as the walkthrough script starts
    const string Room = TitleMenu + """
        await visible Menu.OnClick 12
        button Menu.OnClick 12
        button Menu.OnClick 0
        await visible TitleScene.ButtonClick 0 5s
        button TitleScene.ButtonClick 0
        await scene GameMainScene 20
        await flag SCRIPT_001 10
        await visible Menu.OnInfoClick 5s
        clickthrough Menu.OnInfoClick
        await room 1 10
        wait 1

        """;

    public static int RunAll(bool hidden)
    {
        var rows = new List<string[]>();
        string self = Environment.ProcessPath, dll = typeof(Scenes).Assembly.Location;
        var starts = new List<string[]>();
        foreach (var (name, what, _) in List.Append(("start-bare", "", null)).Append(("start-game", "", null)))
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("--scene"); psi.ArgumentList.Add(name);
            if (!hidden) psi.ArgumentList.Add("--shown");
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var outText = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(300_000)) { try { p.Kill(true); } catch { } }
            var line = outText.Split('\n').FirstOrDefault(l => l.StartsWith("ROW\t"));
            if (line == null) { Console.Error.WriteLine($"scene {name}: no result (exit {p.ExitCode}): {err.Result.Split('\n').LastOrDefault(l => l.Length > 0)}"); continue; }
            if (name.StartsWith("start-")) starts.Add(line.Split('\t')[1..]); else rows.Add(line.Split('\t')[1..]);
        }
        Console.WriteLine();
        Console.WriteLine("Real scenes, hidden 540x960 window, every frame drawn (ratios: the game against the floor, one full-window texture of the same frame, and against");
        Console.WriteLine("a bare replay of the same recorded frame's triangles; all measured back to back in one process, paced by a sleep at 60)");
        Console.WriteLine($"{"scene",-6} {"",-8} {"p50",7} {"p95",7} {"worst",7} {"cpu@60",7} {"alloc/f",8} {"gc0",4} {"peak MB",8} {"tris",6} {"/floor p50",10} {"/floor cpu",10} {"/bare p50",9} {"/bare cpu",9}");
        foreach (var r in rows)
        {
            // name, game p50 p95 worst cpu alloc gc0, bare p50 p95 worst cpu alloc, peak, tris, new texts, floor p50 p95 worst cpu
            Console.WriteLine($"{r[0],-6} {"game",-8} {r[1],7} {r[2],7} {r[3],7} {r[4],7} {r[5],8} {r[6],4} {r[12],8} {r[13],6} {Ratio(r[1], r[15]),10} {Ratio(r[4], r[18]),10} {Ratio(r[1], r[7]),9} {Ratio(r[4], r[10]),9}");
            Console.WriteLine($"{"",-6} {"floor",-8} {r[15],7} {r[16],7} {r[17],7} {r[18],7}");
            Console.WriteLine($"{"",-6} {"bare",-8} {r[7],7} {r[8],7} {r[9],7} {r[10],7} {r[11],8} {"",4} {"",8} {"",6}");
        }
        Console.WriteLine();
        foreach (var (name, what, _) in List) Console.WriteLine($"  {name,-6} {what}");
        foreach (var r in rows.Where(r => r.Length > 14 && r[14].Length > 0))
        {
            // messages, p50, p95, worst, worst glyph work in one frame
            var f = r[14].Split(',');
            Console.WriteLine($"first frames of a new Japanese text ({f[0]} messages of the opening, their first 30 frames each, uncapped): " +
                              $"p50 {f[1]} p95 {f[2]} worst {f[3]} ms; glyph atlas work in one frame at most {f[4]} ms " +
                              "(a texture update waits for the software GL to draw what was queued before it: mostly work the frame does anyway)");
        }
        var sb = starts.FirstOrDefault(r => r[0] == "start-bare"); var sg = starts.FirstOrDefault(r => r[0] == "start-game");
        if (sb != null && sg != null)
            Console.WriteLine($"cold start to the first frame, from process start: game (title shown) {sg[1]} ms, bare Raylib-cs window with the font loaded and one frame drawn {sb[1]} ms: {Ratio(sg[1], sb[1])}");
        Console.WriteLine("times in ms per frame; cpu@60 is process CPU per frame with the frame rate held at 60; alloc/f is managed bytes allocated per frame on the main thread.");
        Console.WriteLine("The bare replay draws text with raylib's DrawTextPro from the game's own glyph atlas, and the game's textures.");
        return 0;
    }

    static string Ratio(string a, string b) =>
        double.TryParse(a, CultureInfo.InvariantCulture, out var x) && double.TryParse(b, CultureInfo.InvariantCulture, out var y) && y > 0
            ? (x / y).ToString("0.00", CultureInfo.InvariantCulture) + "x" : "-";

    /// <summary>One scene in this process: prints a ROW line.</summary>
    public static int RunOne(string name, bool hidden)
    {
        if (name == "start-bare") return BareStart(hidden);
        if (name == "start-game") return GameStart(hidden);
        var entry = List.FirstOrDefault(e => e.name == name);
        if (entry.name == null) { Console.Error.WriteLine($"no scene {name}"); return 2; }
        var content = Assets.FindContentRoot();
        AppServices.DataFolder = Directory.CreateTempSubdirectory("fourkeys-bench-").FullName;
        var backend = new RaylibBackend();
        var world = new World(content, backend) { ScreenWidth = 540, ScreenHeight = 960 };
        Autoplay driver = null;
        var script = Scripts(name);
        if (script != null)
        {
            AutoplayGame.Register();
            var file = Path.Combine(AppServices.DataFolder, name + ".txt");
            File.WriteAllText(file, script);
            driver = Autoplay.Load(world, file);
            if (driver == null) return 1;
            driver.QuitWhenDone = false;
            driver.Attach();
        }
        // the story is measured in Japanese: its kanji are what the glyph atlases have to take in
        // (FOURKEYS_BENCH_LANG=KO, ZH1, RU ... measures another language's first texts instead)
        if (name == "story") FourKeys.BrioLanguage.g_lang = BenchLanguage();
        FourKeys.Program.StartGame(world);
        var motion = Motion(name);
        int moved = 0;
        var fresh = name == "story" ? new NewTexts() : null;

        var game = new Sample(); var bare = new Sample(); var floor = new Sample();
        string floorShot = Path.Combine(AppServices.DataFolder, "floor.png");
        long readyAt = -1;
        FrameRecording rec = null;
        int phase = 0; // 0 reaching, 1 settle, 2 uncapped, 3 at 60, 4 record, 5 bare
        var sw = new Stopwatch();
        RaylibHost.Run(world, new HostOptions
        {
            HiddenWindow = hidden, Title = "Four Keys bench",
            // every frame drawn, as if the scene moved all the time: what is measured is a drawn frame
            DrawEveryFrame = true,
            Msaa = Environment.GetEnvironmentVariable("FOURKEYS_BENCH_MSAA") == "1",
            AfterFrame = f =>
            {
                var draw = backend.Renderer as RaylibDraw;
                if (phase >= 1 && phase <= 4 && motion != null) motion(world, moved++);
                switch (phase)
                {
                    case 0:
                        if (Environment.GetEnvironmentVariable("FOURKEYS_BENCH_RSS") == "1" && f % 10 == 0)
                            Console.Error.WriteLine($"frame {f}: {string.Join(" ", File.ReadAllLines("/proc/self/status").Where(l => l.StartsWith("VmRSS") || l.StartsWith("VmHWM")).Select(l => l.Replace(" ", "")))} gc {GC.GetTotalMemory(false) >> 20} MB scenes {string.Join(",", world.Scenes.Select(x => x.Name))}");
                        if (driver != null && driver.Failed) { Console.Error.WriteLine($"scene {name}: script failed"); world.RequestQuit(1); return; }
                        if (driver == null ? f < 60 : !driver.Finished) return;
                        if (name == "story" && Story(world) is { } sc && sc.m_textNo != 4)
                        {
                            // a tap finishes the typing, the next turns the page
                            if (sc.m_textNo > 4 || f > 20000) { Console.Error.WriteLine($"scene {name}: did not stop at message 4"); world.RequestQuit(1); }
                            else if (f % 20 == 0) sc.TouchFunc();
                            return;
                        }
                        phase = 1; readyAt = f;
                        return;
                    case 1:
                        if (f - readyAt < Settle) return;
                        if (draw != null && (Environment.GetEnvironmentVariable("FOURKEYS_BENCH_NOAA") == "1" || Environment.GetEnvironmentVariable("FOURKEYS_BENCH_MSAA") == "1")) draw.AntiAlias = false;
                        if (draw != null && Environment.GetEnvironmentVariable("FOURKEYS_BENCH_NOPICTURES") == "1") draw.CacheArt = false;
                        if (Environment.GetEnvironmentVariable("FOURKEYS_BENCH_SHOT") is { Length: > 0 } shot) backend.RequestScreenshot(shot, _ => { });
                        if (Environment.GetEnvironmentVariable("FOURKEYS_BENCH_ALLOCS") == "1") s_allocs = new AllocationTypes();
                        phase = 2; game.Begin(uncapped: true, world); sw.Restart(); return;
                    case 2:
                        Uncapped(world);
                        game.Wall.Add(sw.Elapsed.TotalMilliseconds); sw.Restart();
                        // the frames that allocated (the first 64), printed with FOURKEYS_BENCH_ALLOCS=1
                        { long a = GC.GetAllocatedBytesForCurrentThread(); if (s_lastAlloc != 0 && a != s_lastAlloc && s_tn < s_tf.Length) { s_tf[s_tn] = f; s_tb[s_tn++] = a - s_lastAlloc; } s_lastAlloc = a; }
                        if (Environment.GetEnvironmentVariable("FOURKEYS_BENCH_FRAMELOG") == "1") Console.Error.WriteLine($"FRAME {game.Wall[^1]:0.00} {(s_tn > 0 && s_tf[s_tn - 1] == f ? s_tb[s_tn - 1] : 0)}");
                        if (game.Wall.Count < Frames) return;
                        game.EndUncapped();
                        s_allocs?.Dispose();
                        phase = 3; game.BeginCapped(world); return;
                    case 3:
                        world.Clock.VSyncCount = 0; world.Clock.TargetFrameRate = 60;
                        if (++game.CappedFrames < Frames) return;
                        game.EndCapped();
                        // the frame recorded is photographed too: the floor shows it as one texture
                        backend.RequestScreenshot(floorShot, _ => { });
                        phase = 4; if (draw != null) draw.Recording = rec = new FrameRecording(); return;
                    case 4:
                        if (draw != null) draw.Recording = null;
                        if (Environment.GetEnvironmentVariable("FOURKEYS_BENCH_LIST") == "1")
                        {
                            // this frame's calls against the last one's: what moves, and so what the still part cannot hold
                            s_list ??= new DrawList(); s_lastList ??= new DrawList();
                            s_list.Record(world);
                            if (s_lastList.Count > 0) { Console.Error.WriteLine("draw list ('*': differs from the frame before):"); Console.Error.Write(s_list.DescribeAll(s_lastList)); }
                            else { (s_list, s_lastList) = (s_lastList, s_list); return; }
                        }
                        Console.Error.WriteLine($"atlases: {backend.FontSystem.Describe()}");
                        if (draw != null) Console.Error.WriteLine($"art pictures: {draw.Describe()}");
                        phase = 5;
                        Replay(rec, bare);
                        Floor(floorShot, floor);
                        if (fresh == null) { world.RequestQuit(0); return; }
                        phase = 6; Uncapped(world); sw.Restart();
                        return;
                    case 6:
                        if (fresh.Step(world, backend.FontSystem, sw.Elapsed.TotalMilliseconds)) world.RequestQuit(0);
                        sw.Restart();
                        return;
                }
            },
        });
        if (s_allocs != null)
        {
            foreach (var kv in s_allocs.Seen.OrderByDescending(k => k.Value))
            {
                Console.Error.WriteLine($"alloc {kv.Value,6} KB  {kv.Key}");
                // compiler-made closures are named by number only: say whose they are
                if (kv.Key.StartsWith("<>c__DisplayClass"))
                    foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
                    {
                        Type[] types; try { types = asm.GetTypes(); } catch { continue; }
                        foreach (var t in types)
                            if (t.Name == kv.Key && t.DeclaringType != null)
                                Console.Error.WriteLine($"        in {t.DeclaringType.FullName}: {string.Join(", ", t.GetFields().Select(x => x.Name))}");
                    }
            }
        }
        if (s_allocs != null) for (int i = 0; i < s_tn; i++) Console.Error.WriteLine($"frame {s_tf[i]} allocated {s_tb[i]} B");
        Console.Error.WriteLine($"memory: gc heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB, working set {Process.GetCurrentProcess().WorkingSet64 / 1048576.0:0.0} MB");
        double peak = Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine(string.Join('\t', new[] { "ROW", name,
            F(game.Pct(0.5)), F(game.Pct(0.95)), F(game.Pct(1)), F(game.CpuPerFrame), F(game.AllocPerFrame), game.Gen0.ToString(CultureInfo.InvariantCulture),
            F(bare.Pct(0.5)), F(bare.Pct(0.95)), F(bare.Pct(1)), F(bare.CpuPerFrame), F(bare.AllocPerFrame),
            F(peak), (rec?.TriangleCount ?? 0).ToString(CultureInfo.InvariantCulture),
            fresh?.Summary() ?? "",
            F(floor.Pct(0.5)), F(floor.Pct(0.95)), F(floor.Pct(1)), F(floor.CpuPerFrame) }));
        return 0;
    }

    static AllocationTypes s_allocs;
    static DrawList s_list, s_lastList;
    static long s_lastAlloc; static long[] s_tf = new long[4096], s_tb = new long[4096]; static int s_tn;

    /// <summary>Names the types behind the allocation samples the runtime reports (one per ~100 KB allocated): finds garbage.</summary>
    sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
    {
        public readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> Seen = new();
        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource s)
        {
            if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
            int i = e.PayloadNames.IndexOf("TypeName");
            if (i >= 0) Seen.AddOrUpdate(e.Payload[i]?.ToString() ?? "?", 100, (_, v) => v + 100);
        }
    }

    static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>A bare Raylib-cs program: opens the window, loads the game's font at one size, draws one frame.</summary>
    static int BareStart(bool hidden)
    {
        bool trace = Environment.GetEnvironmentVariable("FOURKEYS_BENCH_TRACE") == "1";
        if (trace) Console.Error.WriteLine($"{SinceStart(),6:0} main");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(hidden ? ConfigFlags.HiddenWindow | ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow);
        RL.InitWindow(540, 960, "Four Keys bench (bare start)");
        if (trace) Console.Error.WriteLine($"{SinceStart(),6:0} window open");
        var (path, _) = FontLocator.Find();
        var font = path != null ? RL.LoadFontEx(path, 28, null, 0) : RL.GetFontDefault();
        if (trace) Console.Error.WriteLine($"{SinceStart(),6:0} font loaded");
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.DrawTextEx(font, "Four Keys", new Vector2(20, 20), 28, 0, Raylib_cs.Color.White);
        RL.EndDrawing();
        double ms = SinceStart();
        RL.CloseWindow();
        Console.WriteLine($"ROW\tstart-bare\t{ms.ToString("0", CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>The game as it starts in a window, to the first frame that shows the title scene.</summary>
    static int GameStart(bool hidden)
    {
        // FOURKEYS_BENCH_TRACE=1: each log line and frame with the time since the process started (finds what start-up waits for)
        bool trace = Environment.GetEnvironmentVariable("FOURKEYS_BENCH_TRACE") == "1";
        if (trace) { Console.Error.WriteLine($"{SinceStart(),6:0} main"); Log.LineWritten += l => Console.Error.WriteLine($"{SinceStart(),6:0} {l}"); }
        AppServices.DataFolder = Directory.CreateTempSubdirectory("fourkeys-bench-").FullName;
        var world = new World(Assets.FindContentRoot(), new RaylibBackend()) { ScreenWidth = 540, ScreenHeight = 960 };
        if (trace) Console.Error.WriteLine($"{SinceStart(),6:0} world built");
        double ms = 0;
        RaylibHost.Run(world, new HostOptions
        {
            HiddenWindow = hidden, Title = "Four Keys bench",
            // as the game does it: the host scene is built while the window opens
            StartWhileOpening = () =>
            {
                FourKeys.Program.StartGame(world);
                if (trace) Console.Error.WriteLine($"{SinceStart(),6:0} game started");
            },
            WindowOpened = () => { if (trace) Console.Error.WriteLine($"{SinceStart(),6:0} window open"); },
            AfterFrame = f =>
            {
                if (trace) Console.Error.WriteLine($"{SinceStart(),6:0} frame {f}: {string.Join(",", world.Scenes.Select(x => x.Name + (x.IsLoaded ? "" : "(loading)")))}");
                if (world.Scenes.Any(x => x.Name == "TitleScene" && x.IsLoaded)) { ms = SinceStart(); world.RequestQuit(0); }
                else if (f > 2000) world.RequestQuit(1);
            },
        });
        Console.WriteLine($"ROW\tstart-game\t{ms.ToString("0", CultureInfo.InvariantCulture)}");
        return 0;
    }

    static void Uncapped(World w) { w.Clock.VSyncCount = 0; w.Clock.TargetFrameRate = 0; }

    /// <summary>
    /// After the steady measurement of the story: the messages that follow are let in one by one
    /// (each typed for a while, then tapped through as a player would), and the first frames of each
    /// are timed, with the time the glyph atlases took in them. Their kanji are new to the atlases.
    /// </summary>
    static int BenchLanguage()
    {
        var code = Environment.GetEnvironmentVariable("FOURKEYS_BENCH_LANG");
        int i = string.IsNullOrWhiteSpace(code) ? -1 : Array.FindIndex(FourKeys.BrioLanguage.name, n => n.Trim() == code.Trim().ToUpperInvariant());
        return i >= 0 ? i : (int)FourKeys.BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_JA;
    }

    sealed class NewTexts
    {
        const int Timed = 30, TapAt = 40, Messages = 6;
        readonly List<double> m_first = new();
        double m_glyphWorst, m_glyphLast = -1;
        int m_text = -1, m_k, m_messages, m_frames;

        /// <summary>After a frame that took <paramref name="ms"/>; true when done.</summary>
        public bool Step(World w, RaylibFonts fonts, double ms)
        {
            var script = Story(w);
            double glyph = m_glyphLast < 0 ? 0 : fonts.GlyphWorkMs - m_glyphLast;
            m_glyphLast = fonts.GlyphWorkMs;
            if (script == null || ++m_frames > 2000) return true;
            if (script.m_textNo != m_text && script.m_textNo > 0)
            {
                // the message retyped in the steady phase is tapped away at once; the later ones are new
                bool first = m_text < 0;
                m_text = script.m_textNo;
                m_k = first ? TapAt : 0;
                if (!first) m_messages++;
            }
            if (m_k < Timed) { m_first.Add(ms); m_glyphWorst = Math.Max(m_glyphWorst, glyph); }
            if (m_messages >= Messages && m_k >= Timed) return true;
            if (script.m_selectWait == 1) return m_k >= Timed;   // the question: the opening's plain messages are done
            if (m_k == TapAt || m_k == TapAt + 5) script.TouchFunc();
            m_k++;
            return false;
        }

        public string Summary()
        {
            if (m_first.Count == 0) return "";
            var s = m_first.OrderBy(x => x).ToList();
            string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
            return string.Join(',', m_messages.ToString(CultureInfo.InvariantCulture), F(s[s.Count / 2]), F(s[Math.Min(s.Count - 1, (int)(0.95 * s.Count))]), F(s[^1]), F(m_glyphWorst));
        }
    }

    sealed class Sample
    {
        public readonly List<double> Wall = new(Frames);
        public double CpuPerFrame, AllocPerFrame;
        public int Gen0, CappedFrames;
        TimeSpan m_cpu; long m_alloc; int m_gen0; int m_vsync, m_target; World m_world;

        public double Pct(double p)
        {
            if (Wall.Count == 0) return 0;
            var s = Wall.OrderBy(x => x).ToList();
            return s[Math.Min(s.Count - 1, (int)(p * s.Count))];
        }

        public void Begin(bool uncapped, World w)
        {
            m_world = w;
            if (w != null) { m_vsync = w.Clock.VSyncCount; m_target = w.Clock.TargetFrameRate; Uncapped(w); }
            m_alloc = GC.GetAllocatedBytesForCurrentThread();
            m_gen0 = GC.CollectionCount(0);
        }
        public void EndUncapped()
        {
            AllocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - m_alloc) / (double)Math.Max(1, Wall.Count);
            Gen0 = GC.CollectionCount(0) - m_gen0;
        }
        public void BeginCapped(World w)
        {
            if (w != null) { w.Clock.VSyncCount = 0; w.Clock.TargetFrameRate = 60; }
            m_cpu = Process.GetCurrentProcess().TotalProcessorTime;
        }
        public void EndCapped()
        {
            CpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - m_cpu).TotalMilliseconds / Math.Max(1, CappedFrames);
            if (m_world != null) { m_world.Clock.VSyncCount = m_vsync; m_world.Clock.TargetFrameRate = m_target; }
        }
    }

    /// <summary>The recorded frame through plain Raylib-cs calls: uncapped, then at 60 fps.</summary>
    static void Replay(FrameRecording rec, Sample s)
    {
        if (rec == null) return;
        Measure(s, () => DrawOnce(rec));
    }

    /// <summary>
    /// The floor: the frame's photograph as one full-window texture, drawn every frame as a bare
    /// Raylib-cs program would: uncapped, then at 60 fps.
    /// </summary>
    static void Floor(string png, Sample s)
    {
        if (!File.Exists(png)) { Console.Error.WriteLine("floor: no photograph of the frame"); return; }
        var tex = RL.LoadTexture(png);
        Measure(s, () =>
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.DrawTexture(tex, 0, 0, Raylib_cs.Color.White);
            RL.EndDrawing();
        });
        RL.UnloadTexture(tex);
    }

    /// <summary>A bare loop's frames: uncapped (wall time each), then at 60 fps paced by a sleep as the game's are (CPU a frame).</summary>
    static void Measure(Sample s, Action frame)
    {
        RL.SetTargetFPS(0);
        for (int i = 0; i < 30; i++) frame();
        s.Begin(true, null);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) { sw.Restart(); frame(); s.Wall.Add(sw.Elapsed.TotalMilliseconds); }
        s.EndUncapped();
        s.BeginCapped(null);
        var clock = Stopwatch.StartNew();
        double next = 0;
        for (int i = 0; i < Frames; i++)
        {
            next += 1.0 / 60;
            double left = next - clock.Elapsed.TotalSeconds;
            if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
            frame(); s.CappedFrames++;
        }
        s.EndCapped();
    }

    static void DrawOnce(FrameRecording rec)
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableBackfaceCulling();
        foreach (var (kind, index, count) in rec.Ops)
        {
            switch (kind)
            {
                case FrameRecording.Kind.Triangles:
                    Rlgl.CheckRenderBatchLimit(count);
                    Rlgl.Begin(DrawMode.Triangles);
                    for (int i = index; i < index + count; i++)
                    {
                        var c = rec.Colors[i]; var p = rec.Points[i];
                        Rlgl.Color4ub(c.R, c.G, c.B, c.A); Rlgl.Vertex2f(p.X, p.Y);
                    }
                    Rlgl.End();
                    break;
                case FrameRecording.Kind.Quad:
                {
                    var q = rec.Quads[index];
                    Rlgl.SetTexture(q.tex.Id);
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(q.tint.R, q.tint.G, q.tint.B, q.tint.A);
                    Rlgl.TexCoord2f(q.uv.x, q.uv.y); Rlgl.Vertex2f(q.a.X, q.a.Y);
                    Rlgl.TexCoord2f(q.uv.x, q.uv.yMax); Rlgl.Vertex2f(q.b.X, q.b.Y);
                    Rlgl.TexCoord2f(q.uv.xMax, q.uv.yMax); Rlgl.Vertex2f(q.c.X, q.c.Y);
                    Rlgl.TexCoord2f(q.uv.xMax, q.uv.y); Rlgl.Vertex2f(q.d.X, q.d.Y);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                }
                case FrameRecording.Kind.Text:
                {
                    var t = rec.Texts[index];
                    // DrawTextPro places the top of the line at the point: near enough, the cost is the same
                    RL.DrawTextPro(t.font, t.text, t.origin - new Vector2(0, t.px * 0.8f), Vector2.Zero, t.angle, t.px, 0, t.color);
                    break;
                }
                case FrameRecording.Kind.Clip:
                {
                    var c = rec.Clips[index];
                    if (c.x < 0) RL.EndScissorMode(); else RL.BeginScissorMode(c.x, c.y, c.w, c.h);
                    break;
                }
            }
        }
        RL.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.EndDrawing();
    }
}
