using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>How the window is opened and run.</summary>
public sealed class HostOptions
{
    /// <summary>Window size in pixels (the design area is fitted into it by the camera).</summary>
    public int Width = 540, Height = 960;
    public string Title = "Four Keys";
    /// <summary>The window's icon: IconSize × IconSize RGBA bytes, top row first (null: the system's icon).</summary>
    public byte[] Icon;
    public int IconSize;
    /// <summary>Never shows the window (tests, benchmarks); drawing and screenshots still work.</summary>
    public bool HiddenWindow;
    /// <summary>
    /// 4× multisampling. Off by default: vector edges are already smoothed by the renderer's edge fringe,
    /// which also works in render targets and screenshots (Mesa reads back unresolved samples), and
    /// multisampling doubles the frame cost of the software GL used under Xvfb.
    /// </summary>
    public bool Msaa;
    /// <summary>When set, the frame numbered <see cref="ScreenshotFrame"/> (1 = first) is saved there as PNG.</summary>
    public string ScreenshotPath;
    public int ScreenshotFrame = 30;
    /// <summary>Quit once that screenshot is written.</summary>
    public bool QuitAfterScreenshot;
    /// <summary>Stop after this many frames (0: run until the window closes or the game quits).</summary>
    public long MaxFrames;
    /// <summary>
    /// Draws and presents every frame, as if everything moved (the window test compares the two ways;
    /// FOURKEYS_DRAW_EVERY_FRAME=1 does the same). Off: a frame is drawn only when its picture differs
    /// from the one shown, and the host sleeps while nothing moves.
    /// </summary>
    public bool DrawEveryFrame;
    /// <summary>
    /// The game's clock steps by whole frames (<see cref="GameClock.NominalFrameSeconds"/>) and the
    /// window draws as fast as it can, waiting before each frame for the files and replies still
    /// running as the headless runner does: the frames, taps and event log of a real-time run, with
    /// no waiting (the window tests' walkthrough). Off: frames are paced and timed by the clock.
    /// While nothing moves, the frames up to the next moment asked for are passed over at once (the
    /// clock and the frame count move on as if they had run).
    /// </summary>
    public bool FixedStep;
    /// <summary>Called after each frame is run (drawn or not), with the frame number (benchmarks time frames with it).</summary>
    public Action<long> AfterFrame;
    /// <summary>Called once the window and GL context exist, before the first frame.</summary>
    public Action WindowOpened;
    /// <summary>
    /// The game's own start-up (building its first scene), run on a worker thread while the window
    /// opens: opening it is a good part of a second of waiting on the display and GL. It must not
    /// draw or touch the window; nothing else touches the world until it has ended, and a fault in it
    /// is thrown from <see cref="RaylibHost.Run"/> as if it had run there.
    /// </summary>
    public Action StartWhileOpening;
    /// <summary>
    /// Where the window was last time: its position and fullscreen are restored (fitted onto the screens
    /// there are now), and its size unless <see cref="KeepSize"/>.
    /// </summary>
    public WindowPlacement Restore;
    /// <summary>The size asked for on the command line wins over the restored one.</summary>
    public bool KeepSize;
    /// <summary>Called as a shown window closes, with where it was (its windowed place when fullscreen).</summary>
    public Action<WindowPlacement> Closed;
}

/// <summary>
/// The still part of the screen drawn once: while the first calls of a frame are those of the frame
/// shown before (a room under text typing out, under a list dragged, under the memo pad's stroke),
/// they are drawn once into a screen-sized picture that holds the very pixels the screen would hold
/// there, and each frame shows that picture and draws only the calls after it.
/// </summary>
sealed class StillPart
{
    readonly DrawList m_prefix = new();
    bool m_valid;
    /// <summary>Fewer pictures than this in the still part are not worth a picture of their own.</summary>
    public const int MinPictures = 3;
    /// <summary>FOURKEYS_NO_STILL_PART=1 draws every call every frame (the window test compares the two).</summary>
    static readonly bool Off = Environment.GetEnvironmentVariable("FOURKEYS_NO_STILL_PART") == "1";

    public void Draw(DrawList next, DrawList shown, RaylibDraw screen)
    {
        if (Off || !screen.CacheArt || !next.IsScreenView) { m_valid = false; next.Replay(screen); return; }
        int n = next.Count;
        if (m_valid && m_prefix.Count < n && next.StartsWith(m_prefix))
        {
            // it still fits; it is made again larger once more of the frame has stood still behind it
            int d = shown == null ? 0 : next.FirstDifference(shown);
            d = Math.Min(d < 0 ? n : d, n - 1);
            if (d <= m_prefix.Count || next.PicturesIn(d) - next.PicturesIn(m_prefix.Count) < 2) { Show(next, screen); return; }
        }
        m_valid = false;
        // the calls equal to the last frame's (the view's end stays out): the picture made of them is
        // what the screen shows there this frame, and in the frames after as long as no art in it was
        // about to get its own picture
        int k = shown == null ? 0 : next.FirstDifference(shown);
        if (k < 0) k = n;
        k = Math.Min(k, n - 1);
        if (k < 2 || next.PicturesIn(k) < MinPictures) { next.Replay(screen); return; }
        m_prefix.CopyFrom(next, k);
        screen.BeginComposite(RL.GetScreenWidth(), RL.GetScreenHeight());
        next.Replay(screen, 0, k);
        if (!screen.EndComposite(out bool settled)) { next.Replay(screen); return; }
        Show(next, screen);
        m_valid = settled;
    }

    void Show(DrawList next, RaylibDraw screen)
    {
        int k = m_prefix.Count;
        next.Replay(screen, 0, 1);   // the view (and its clear, which the picture covers)
        screen.ShowComposite();
        next.ReplayOpenClips(screen, k);
        next.Replay(screen, k, next.Count);
    }
}

/// <summary>Opens the window and runs the world's frames in it until it closes or the game quits.</summary>
public static class RaylibHost
{
    public const int ExitNoDisplay = 2, ExitNoWindow = 3, ExitWrongBackend = 4;

    /// <summary>
    /// True when an X display can be opened. raylib crashes natively when its window system fails to
    /// start, and the raylib build we ship speaks X11 only (Wayland desktops provide it through
    /// XWayland), so a named display that cannot be reached counts as none.
    /// </summary>
    public static bool HasDisplay() => DisplayProblem() == null;

    /// <summary>Why no window can be opened, or null when one can.</summary>
    /// <remarks>
    /// The connection that answered the question stays open until the window has its own. An X server
    /// started without -noreset (Xvfb by default) resets when its last client leaves, and a window opened
    /// during that reset fails to connect, after which raylib crashes natively; the first check of a run
    /// on an otherwise idle server would cause exactly that by closing its probe. For the same reason a
    /// refused connection is tried again a few times: another program leaving may have started a reset.
    /// </remarks>
    public static string DisplayProblem()
    {
        // Windows and macOS draw through their own window system: there is no X display to look for
        if (!PlatformRules.NeedsXDisplay(PlatformFacts.Current)) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no DISPLAY" : "Wayland without XWayland (no DISPLAY)";
        lock (ProbeLock)
        {
            if (probe != IntPtr.Zero && probeName == x) return null;
            ReleaseDisplayProbe();
            try
            {
                for (int attempt = 0; attempt < 6; attempt++)
                {
                    var d = XOpenDisplay(x);
                    if (d != IntPtr.Zero) { probe = d; probeName = x; return null; }
                    Thread.Sleep(30);
                }
                return $"cannot open X display {x}";
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return "the X11 client library (libX11.so.6) is missing";
            }
        }
    }

    static readonly object ProbeLock = new();
    static IntPtr probe;
    static string probeName;

    /// <summary>Closes the connection kept by <see cref="DisplayProblem"/> (once a window holds its own).</summary>
    static void ReleaseDisplayProbe()
    {
        lock (ProbeLock)
        {
            if (probe == IntPtr.Zero) return;
            try { XCloseDisplay(probe); } catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            probe = IntPtr.Zero;
            probeName = null;
        }
    }

    /// <summary>The size of the X screen (all monitors together), from the probe's connection; null when unknown.</summary>
    static (int w, int h)? ProbeScreenArea()
    {
        lock (ProbeLock)
        {
            if (probe == IntPtr.Zero) return null;
            try
            {
                int screen = XDefaultScreen(probe);
                return (XDisplayWidth(probe, screen), XDisplayHeight(probe, screen));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr d);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XDefaultScreen(IntPtr d);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XDisplayWidth(IntPtr d, int screen);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XDisplayHeight(IntPtr d, int screen);

    /// <summary>Runs until the window closes or <see cref="World.RequestQuit"/>; returns the quit code or an Exit* code.</summary>
    public static int Run(World world, HostOptions opt = null)
    {
        opt ??= new HostOptions();
        if (world.Backend is not RaylibBackend backend)
        {
            Log.Error("window: the world was not built with a RaylibBackend");
            return ExitWrongBackend;
        }
        // checked first: raylib's InitWindow crashes the process natively when there is no display
        var problem = DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine($"window: no display to open a window on ({problem})");
            return ExitNoDisplay;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        backend.OnWindowOpening();
        Task starting = null;
        if (opt.StartWhileOpening is { } start)
            starting = Task.Factory.StartNew(() => { World.Current = world; start(); }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // frames wait for the display's refresh where the driver allows it (no tearing); the frame-rate
        // setting still caps them (raylib sleeps to its target)
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (opt.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (opt.HiddenWindow) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        int width = opt.Width, height = opt.Height;
        if (opt.Restore != null && !opt.KeepSize)
        {
            // the kept size is fitted into the screen before the window opens (the screens one by
            // one are known only once it is open): a huge one crashed the X connection
            (width, height) = WindowPlacement.OpeningSize(opt.Restore.Width, opt.Restore.Height, MinWidth, MinHeight, ProbeScreenArea());
        }
        RL.InitWindow(Math.Max(1, width), Math.Max(1, height), opt.Title ?? "Four Keys");
        bool ready = RL.IsWindowReady();
        ReleaseDisplayProbe();
        if (starting != null)
        {
            try { starting.Wait(); }
            catch (AggregateException e) when (e.InnerExceptions.Count == 1)
            {
                // the sound device started opening with the window: it is raylib's one device, closed before another run opens it
                backend.AudioDevice.Close();
                if (ready) RL.CloseWindow();
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException!).Throw();
            }
            World.Current = world;
        }
        if (!ready)
        {
            backend.AudioDevice.Close();
            Console.Error.WriteLine("window: could not open a window (no OpenGL?)");
            return ExitNoWindow;
        }
        // raylib keeps the flags of an earlier window of the process: a hidden run before this one
        // would leave this window hidden too
        if (!opt.HiddenWindow && RL.IsWindowHidden()) RL.ClearWindowState(ConfigFlags.HiddenWindow);
        RL.SetWindowMinSize(MinWidth, MinHeight);
        SetIcon(opt);
        if (!opt.HiddenWindow)
        {
            if (opt.Restore != null) RestorePlacement(world, opt);
            else FirstPlacement(opt);
        }
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game, not to raylib
        backend.OnWindowOpened();
        using var input = new RaylibInput();
        var trim = new MemoryTrim();
        trim.Attach(world);
        // made once: a method group passed in the loop would be a new delegate every frame
        Action freeGpu = backend.CollectTextures;
        try { opt.WindowOpened?.Invoke(); } catch (Exception e) { Log.Error($"window opened hook: {e}"); }

        long frame = 0;
        FramesShown = 0;
        bool fullscreen = false;
        WindowPlacement windowed = null;
        bool hand = false;
        bool skip = !opt.DrawEveryFrame && Environment.GetEnvironmentVariable("FOURKEYS_DRAW_EVERY_FRAME") != "1";
        var screen = backend.Renderer as RaylibDraw;
        // the frame shown, the frame run last (they differ while the window is covered) and the one being
        // made: compared before anything is drawn
        DrawList shown = null, lastRun = null, next = new DrawList();
        var lists = new[] { next, new DrawList(), new DrawList() };
        using var waiter = new FrameWaiter();
        Action wake = waiter.Wake;
        world.Redraw.Woken += wake;
        BackgroundWork.Ended += wake;
        RL.SetTargetFPS(0); // the host paces the frames itself, with a sleep
        double lastTick = waiter.Now, lastShown = lastTick, lingerUntil = world.Clock.TimeSinceStart + LingerSeconds;
        int ticksSinceShown = 0;
        bool mustShow = true, wasCovered = false;
        long loggedWake = 0;
        var still = new StillPart();
        double traceAt = lastTick; long traceTicks = 0, traceShown = 0; string traceWhy = null;
        try
        {
            while (true)
            {
                if (world.QuitRequested) break;
                if (RL.WindowShouldClose())
                {
                    // the window's close button, the desktop or the window manager: the game ends as on a quit
                    Log.Info("window: closed from outside (its close button or the desktop); the game ends and keeps what was saved");
                    break;
                }
                // minimised, nothing is seen: no frame runs at all (no animation moves, nothing is drawn)
                // until the window is back; the sound device is still fed, and the game may have gone quiet
                bool minimised = !opt.HiddenWindow && RL.IsWindowMinimized();
                world.WindowInFront = opt.HiddenWindow || (RL.IsWindowFocused() && !minimised);
                world.WindowMinimised = minimised;
                if (minimised && frame > 0)
                {
                    world.NoteWindowState();
                    RL.PollInputEvents();
                    try { backend.AudioDevice.Update(); } catch (Exception e) { Log.Error($"audio update: {e.Message}"); }
                    Thread.Sleep(MinimisedPollMs);
                    lastTick = waiter.Now;
                    mustShow = true;
                    continue;
                }
                int fps = opt.FixedStep ? 0 : TargetFps(world.Clock);
                double interval = fps > 0 ? 1.0 / fps : 0;
                var raw = input.Raw;
                // awake: the next frame follows at the frame rate; still: wait for input, a wake, the moment asked for
                bool awake = !skip || frame == 0 || world.Clock.TimeSinceStart < lingerUntil || (mustShow && !wasCovered) || !world.Redraw.IsStill || world.Input.HasQueued || trim.Pending
                    || (screen != null && !screen.Settled && !wasCovered);
                bool backstop = false, due = false;
                if (opt.FixedStep) { }
                else if (awake) waiter.SleepUntil(lastTick + interval);
                else
                {
                    // never sooner than the frame rate allows, never longer than a look at the window now and then
                    // (a close asked for by the window manager reaches raylib only, and a change nobody asked for shows)
                    double deadline = lastTick + Math.Max(interval, world.Redraw.DueAt - world.Clock.TimeSinceStart);
                    double until = Math.Min(deadline, lastTick + MaxSleepSeconds);
                    bool woken;
                    // a pad's buttons come by no X event: with one connected the sleep is cut into slices
                    // and the pad looked at between them (a press wakes the world; nothing else runs)
                    if (world.Input.PadConnected)
                    {
                        while (true)
                        {
                            woken = waiter.WaitForEvent(raw, Math.Min(until, waiter.Now + PadPollSeconds));
                            if (woken || waiter.Now >= until - 1e-4) break;
                            RL.PollInputEvents();
                            if (input.PadChanged()) { woken = true; break; }
                        }
                    }
                    else woken = waiter.WaitForEvent(raw, until);
                    due = !woken && waiter.Now >= deadline - 1e-4;
                    backstop = !woken && !due;
                }
                double now = waiter.Now;
                if (frame > 0) RL.PollInputEvents();
                world.ScreenWidth = Math.Max(1, RL.GetScreenWidth());
                world.ScreenHeight = Math.Max(1, RL.GetScreenHeight());
                // the frame time: as measured while frames follow each other; after a sleep one frame's
                // time, with the clock moved on by the whole sleep (a timer started now counts from now)
                float nominal = interval > 0 ? (float)interval : world.Clock.NominalFrameSeconds;
                double sinceLast = now - lastTick;
                float dt = frame == 0 ? world.Clock.NominalFrameSeconds : awake ? Math.Clamp((float)sinceLast, 0f, 0.1f) : nominal;
                double elapsed = awake ? dt : Math.Max(sinceLast, due ? world.Redraw.DueAt - world.Clock.TimeSinceStart : 0);
                int frames = 1;
                if (opt.FixedStep)
                {
                    dt = world.Clock.NominalFrameSeconds;
                    elapsed = dt;
                    BackgroundWork.WaitIdle(HeadlessRunner.FileWaitMs);
                    // nothing moves: the frames before the moment asked for would change nothing
                    double untilDue = world.Redraw.DueAt - world.Clock.TimeSinceStart;
                    if (!awake && !world.Redraw.IsWoken && double.IsFinite(untilDue) && untilDue > dt)
                        frames = (int)Math.Min(100_000, Math.Ceiling(untilDue / dt - 1e-6));
                }
                lastTick = now;

                input.Poll(world.Input);
                RaylibInput.PollKeys(world.Input);
                input.PollPad(world.Input);
                bool hadInput = world.Input.HasQueued;
                hand = ShowHand(world, hand);
                if (!fullscreen && !opt.HiddenWindow) windowed = Current(false);
                if (world.Fullscreen != fullscreen) { fullscreen = SetFullscreen(world.Fullscreen); mustShow = true; }
                if (RL.IsWindowResized()) mustShow = true;
                if (raw != null && raw.Exposed) { raw.Exposed = false; mustShow = true; }
                world.Step(dt, elapsed, frames);
                try { backend.AudioDevice.Update(); } catch (Exception e) { Log.Error($"audio update: {e.Message}"); }
                frame += frames;
                ticksSinceShown += frames;
                var shots = backend.TakeScreenshotRequests();
                if (opt.ScreenshotPath != null && frame == opt.ScreenshotFrame)
                {
                    (shots ??= new()).Add((opt.ScreenshotPath, ok => { if (opt.QuitAfterScreenshot) world.RequestQuit(ok ? 0 : 1); }));
                }
                // what the frame draws, compared with what is shown
                next.Record(world);
                int diff = next.FirstDifference(shown);
                bool changed = diff >= 0, moved = lastRun == shown ? changed : next.FirstDifference(lastRun) >= 0;
                // a window covered by others or minimised draws nothing (it is drawn again when it shows)
                bool covered = !opt.HiddenWindow && (RL.IsWindowMinimized() || (raw?.Covered ?? false));
                if (wasCovered && !covered) mustShow = true;
                wasCovered = covered;
                if (backstop && changed && shown != null && loggedWake < 20)
                {
                    loggedWake++;
                    Log.Warn($"window: the screen changed while the world slept ({next.Describe(diff)}): something on it moves without asking for frames");
                }
                bool draw = !skip || changed || mustShow || shots != null || (screen != null && !screen.Settled);
                if (draw && (!covered || shots != null))
                {
                    // the frames shown unchanged since the last one drawn count as drawn for the art pictures
                    int repeats = interval > 0 && !opt.FixedStep ? (int)Math.Round((now - lastShown) / interval) - 1 : ticksSinceShown - 1;
                    if (screen != null && repeats > 0) screen.RepeatLastView(repeats);
                    RL.BeginDrawing();
                    if (screen != null) still.Draw(next, shown, screen);
                    if (shots != null) SaveScreen(shots);
                    Rlgl.DrawRenderBatchActive();
                    RL.SwapScreenBuffer();
                    shown = next;
                    lastShown = now; ticksSinceShown = 0;
                    mustShow = false;
                    FramesShown++;
                }
                else if (draw && covered) mustShow = true;
                lastRun = next;
                foreach (var l in lists) if (l != shown && l != lastRun) { next = l; break; }
                // a picture changed by a moment asked for (a clock's hand) or seen by a look needs no lingering
                if (hadInput || !world.Redraw.IsStill || (moved && awake)) lingerUntil = world.Clock.TimeSinceStart + LingerSeconds;
                if (RedrawSchedule.Trace)
                {
                    traceTicks++;
                    if (world.Redraw.Mover != null) traceWhy = world.Redraw.Mover is Component mc ? $"{mc.GetType().Name} on {mc.gameObject?.Path}" : world.Redraw.Mover.ToString();
                    if (now - traceAt >= 1)
                    {
                        Console.Error.WriteLine($"frames: {traceTicks} run, {FramesShown - traceShown} drawn in {now - traceAt:0.00} s; moving: {traceWhy ?? "-"}{(awake ? "" : backstop ? " (looked)" : due ? " (due)" : " (woken)")}");
                        traceAt = now; traceTicks = 0; traceShown = FramesShown; traceWhy = null;
                    }
                }
                try { opt.AfterFrame?.Invoke(frame); } catch (Exception e) { Log.Error($"after-frame hook: {e}"); }
                if (opt.MaxFrames > 0 && frame >= opt.MaxFrames) break;
                if (!trim.AfterFrame(freeGpu) && frame % 600 == 0) backend.CollectTextures();
            }
        }
        finally
        {
            // FOURKEYS_FRAME_COUNT=1: the frames run and drawn, said as the window closes (the window test reads it)
            if (Environment.GetEnvironmentVariable("FOURKEYS_FRAME_COUNT") == "1") Console.Error.WriteLine($"frames drawn: {FramesShown} of {frame}");
            world.Redraw.Woken -= wake;
            BackgroundWork.Ended -= wake;
            trim.Detach();
            if (!opt.HiddenWindow && opt.Closed != null)
            {
                var last = windowed ?? Current(false);
                last.Fullscreen = fullscreen;
                try { opt.Closed(last); } catch (Exception e) { Log.Error($"window closed hook: {e}"); }
            }
            world.NotifyClosing();
            backend.OnWindowClosing();
            RL.CloseWindow();
        }
        return world.QuitCode;
    }

    public const int MinWidth = 120, MinHeight = 200;
    /// <summary>How often a minimised window looks whether it is back (and feeds the sound device).</summary>
    public const int MinimisedPollMs = 50;
    /// <summary>How often a still window looks at a connected pad while it sleeps.</summary>
    public const double PadPollSeconds = 1.0 / 60;

    /// <summary>
    /// After anything happened (input, something moving, news from another thread, a changed picture)
    /// frames keep coming at the frame rate this long: a game's state machines take a step a frame,
    /// and a step that changes nothing yet may lead to one that does.
    /// </summary>
    public const double LingerSeconds = 0.5;
    /// <summary>The longest the host sleeps without a look at the window and a frame of the world.</summary>
    public const double MaxSleepSeconds = 0.5;
    /// <summary>Frames drawn and presented by the last (or the running) <see cref="Run"/>: frames run that changed nothing are not.</summary>
    public static long FramesShown { get; private set; }

    /// <summary>Gives the window the game's icon (raylib copies the pixels).</summary>
    static unsafe void SetIcon(HostOptions opt)
    {
        if (opt.Icon == null || opt.IconSize <= 0 || opt.Icon.Length < opt.IconSize * opt.IconSize * 4) return;
        fixed (byte* px = opt.Icon)
        {
            var img = new Raylib_cs.Image { Data = px, Width = opt.IconSize, Height = opt.IconSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetWindowIcon(img);
        }
    }

    /// <summary>A hand over anything a tap would reach and act on, the arrow elsewhere. Answers the cursor shown.</summary>
    static bool ShowHand(World world, bool shown)
    {
        bool want = false;
        if (RL.IsCursorOnScreen())
        {
            var m = RL.GetMousePosition();
            try { want = world.EventSystem.IsTappableAt(new System.Numerics.Vector2(m.X, world.ScreenHeight - m.Y)); }
            catch (Exception e) { Log.Error($"cursor: {e.Message}"); }
        }
        if (want != shown) RL.SetMouseCursor(want ? MouseCursor.PointingHand : MouseCursor.Default);
        return want;
    }

    static WindowPlacement Current(bool fullscreen)
    {
        var pos = RL.GetWindowPosition();
        return new WindowPlacement { X = (int)pos.X, Y = (int)pos.Y, Width = RL.GetScreenWidth(), Height = RL.GetScreenHeight(), Fullscreen = fullscreen };
    }

    /// <summary>The screens there are now: (x, y, width, height) each.</summary>
    static List<(int x, int y, int w, int h)> Screens()
    {
        var l = new List<(int, int, int, int)>();
        int n = RL.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = RL.GetMonitorPosition(i);
            int w = RL.GetMonitorWidth(i), h = RL.GetMonitorHeight(i);
            if (w > 0 && h > 0) l.Add(((int)p.X, (int)p.Y, w, h));
        }
        return l;
    }

    /// <summary>The work areas of the screens there are now (each screen less its panels).</summary>
    static unsafe List<(int x, int y, int w, int h)> WorkAreas()
    {
        var handle = (IntPtr)RL.GetWindowHandle();
        return Screens().Select(s => DesktopArea.WorkArea(s, handle)).ToList();
    }

    /// <summary>How long a first window waits for the window manager to say how big its frame is.</summary>
    const int FrameWaitMs = 400;

    /// <summary>
    /// A first start (no place remembered): the window as asked, or smaller with the same shape, so
    /// that all of it, frame and title bar included, lies in the work area of the screen it opened
    /// on, centred there.
    /// </summary>
    static unsafe void FirstPlacement(HostOptions opt)
    {
        var screens = Screens();
        if (screens.Count == 0) return;
        int mon = Math.Clamp(RL.GetCurrentMonitor(), 0, screens.Count - 1);
        var handle = (IntPtr)RL.GetWindowHandle();
        var work = DesktopArea.WorkArea(screens[mon], handle);
        var frame = DesktopArea.Frame(handle, RL.GetScreenWidth(), RL.GetScreenHeight(), FrameWaitMs);
        var fit = WindowPlacement.FirstPlace(RL.GetScreenWidth(), RL.GetScreenHeight(), work, frame, MinWidth, MinHeight);
        // a size asked for on the command line is kept (a phone's screen, a picture of a given size): only placed
        if (opt.KeepSize)
        {
            int availW = work.w - frame.Left - frame.Right, availH = work.h - frame.Top - frame.Bottom;
            fit = new WindowPlacement
            {
                Width = RL.GetScreenWidth(), Height = RL.GetScreenHeight(),
                X = work.x + frame.Left + Math.Max(0, (availW - RL.GetScreenWidth()) / 2),
                Y = work.y + frame.Top + Math.Max(0, (availH - RL.GetScreenHeight()) / 2),
            };
        }
        if (fit.Width != RL.GetScreenWidth() || fit.Height != RL.GetScreenHeight()) RL.SetWindowSize(fit.Width, fit.Height);
        RL.SetWindowPosition(fit.X, fit.Y);
        Log.Info($"window: first start at {fit.X},{fit.Y} {fit.Width}x{fit.Height} (work area {work.x},{work.y} {work.w}x{work.h}, frame {frame.Left},{frame.Right},{frame.Top},{frame.Bottom})");
    }

    /// <summary>Puts the window where it was last time, fitted (frame included) into the work areas of the screens of now.</summary>
    static unsafe void RestorePlacement(World world, HostOptions opt)
    {
        var want = new WindowPlacement
        {
            X = opt.Restore.X, Y = opt.Restore.Y, Fullscreen = opt.Restore.Fullscreen,
            Width = opt.KeepSize ? opt.Width : opt.Restore.Width, Height = opt.KeepSize ? opt.Height : opt.Restore.Height,
        };
        var frame = DesktopArea.Frame((IntPtr)RL.GetWindowHandle(), RL.GetScreenWidth(), RL.GetScreenHeight(), FrameWaitMs);
        var fit = want.FitToWork(WorkAreas(), frame, MinWidth, MinHeight);
        if (fit.Width != RL.GetScreenWidth() || fit.Height != RL.GetScreenHeight()) RL.SetWindowSize(fit.Width, fit.Height);
        RL.SetWindowPosition(fit.X, fit.Y);
        if (fit.Fullscreen) world.Fullscreen = true;
        Log.Info($"window: restored at {fit.X},{fit.Y} {fit.Width}x{fit.Height}{(fit.Fullscreen ? ", fullscreen" : "")}");
    }

    /// <summary>
    /// Puts the window over the whole screen it is on (borderless, which leaves the screen's mode alone)
    /// or back to the size and place it had. Answers the state now.
    /// </summary>
    static bool SetFullscreen(bool on)
    {
        if (on == RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) return on;
        RL.ToggleBorderlessWindowed();
        Log.Info($"window: {(on ? "fullscreen" : "windowed")} {RL.GetScreenWidth()}x{RL.GetScreenHeight()}");
        return on;
    }

    /// <summary>60 Hz divided by the clock's divisor; with divisor 0 the target frame rate, else uncapped (and uncapped while the clock asks for unpaced frames).</summary>
    public static int TargetFps(GameClock clock) =>
        clock.IsUnpaced ? 0 :
        clock.VSyncCount > 0 ? Math.Max(1, 60 / clock.VSyncCount) : clock.TargetFrameRate > 0 ? clock.TargetFrameRate : 0;

    /// <summary>Reads back the frame just drawn (before it is swapped away) and writes each requested PNG.</summary>
    static void SaveScreen(List<(string path, Action<bool> done)> shots)
    {
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        try
        {
            foreach (var (path, done) in shots)
            {
                bool ok = false;
                try
                {
                    var full = Path.GetFullPath(path);
                    var dir = Path.GetDirectoryName(full);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    ok = RL.ExportImage(img, full) && File.Exists(full);
                    if (ok) Log.Info($"screenshot: {full}"); else Log.Error($"screenshot: could not write {full}");
                }
                catch (Exception e) { Log.Error($"screenshot {path}: {e.Message}"); }
                try { done?.Invoke(ok); } catch (Exception e) { Log.Error($"screenshot callback: {e}"); }
            }
        }
        finally { RL.UnloadImage(img); }
    }
}
