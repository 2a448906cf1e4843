using System.Buffers.Binary;
using System.Reflection;
using Engine;
using Engine.RaylibBackend;

namespace FourKeys;

/// <summary>The FourKeys executable: reads the command line, builds the world and runs it in a window or headless.</summary>
public static class Program
{
    /// <summary>Name of the engine's demo scene (content/scenes/DemoScene.scene).</summary>
    public const string DemoSceneName = "DemoScene";
    /// <summary>Frames run before a --screenshot picture when no script or frame count is given (1.5 s).</summary>
    public const int StartupScreenshotFrames = 90;

    public static int Main(string[] args)
    {
        if (!GameOptions.Parse(args, out var error))
        {
            Console.Error.WriteLine($"FourKeys: {error}");
            return 2;
        }
        if (GameOptions.Help) { Console.Out.Write(GameOptions.Usage); return 0; }
        if (GameOptions.Version) { Console.Out.WriteLine($"Four Keys {GameVersion.Text}"); return 0; }
        // a picture of the start-up: once the opening fades are over, then quit
        if (GameOptions.ScreenshotPath != null && GameOptions.AutoplayFile == null && GameOptions.Frames == 0) GameOptions.Frames = StartupScreenshotFrames;
        if (GameOptions.WriteStressPath != null) return WriteStress.Run(GameOptions.WriteStressPath);
        if (GameOptions.WriteIconDir != null)
            return AppIcon.WritePngs(GameOptions.ContentDir != null ? Path.GetFullPath(GameOptions.ContentDir) : Assets.FindContentRoot(), GameOptions.WriteIconDir);

        if (!GameOptions.Headless && RaylibHost.DisplayProblem() is string problem)
        {
            Console.Error.WriteLine($"FourKeys: no display to open a window on ({problem}); the game needs a desktop session to show its window");
            return 1;
        }

        if (GameOptions.Language is int language) BrioLanguage.g_lang = language;
        if (GameOptions.DataDir != null) AppServices.DataFolder = Path.GetFullPath(GameOptions.DataDir);
        // one game per data folder: a second copy would race the first one's saves and rotate its log
        var locked = AppServices.LockDataFolder();
        if (locked == FolderLockResult.HeldByAnother)
        {
            Console.Error.WriteLine($"FourKeys: the game is already running with the data folder {AppServices.DataFolder}; close it first, or give this copy another folder with --data-dir");
            return 1;
        }
        // a folder that cannot be locked cannot tell a second copy that this one runs: neither starts on it
        if (locked != FolderLockResult.Taken)
        {
            Console.Error.WriteLine($"FourKeys: the data folder {AppServices.DataFolder} cannot be locked ({AppServices.LockProblem}); give the game another folder with --data-dir");
            return 1;
        }
        AppServices.StartLogFile();
        // no other copy writes here now: temporary files in the folder were left by a run that was killed
        AppServices.CleanTempFiles(AppServices.DataFolder);
        if (GameOptions.EventLogFile != null && !EventLog.Open(GameOptions.EventLogFile))
        {
            Console.Error.WriteLine($"FourKeys: cannot write the event log {GameOptions.EventLogFile}");
            return 1;
        }

        var content = GameOptions.ContentDir != null ? Path.GetFullPath(GameOptions.ContentDir) : Assets.FindContentRoot();
        if (!Directory.Exists(content))
        {
            Console.Error.WriteLine($"FourKeys: content folder {content} not found (use --content DIR)");
            return 1;
        }
        GameSettings.Load(content);
        Log.Info($"Four Keys {GameVersion.Text}: content {content}, data {AppServices.DataFolder}, {(GameOptions.Headless ? "headless" : "windowed")}");

        try { return GameOptions.Headless ? RunHeadless(content) : RunWindowed(content); }
        finally
        {
            // a save that failed (a full disk) gets one more try on the way out
            AppServices.RetryFailedWrites();
            if (!AppServices.FlushWrites()) Log.Error("quit: some file writes did not finish in time");
            EventLog.Close();
            Log.Flush();
        }
    }

    /// <summary>Builds the world on a backend, attaches the event log and autoplay, and starts the game.</summary>
    static (World world, Autoplay driver, int error) Prepare(string content, IBackend backend, bool start = true)
    {
        var world = new World(content, backend) { ScreenWidth = GameOptions.Width, ScreenHeight = GameOptions.Height };
        EventLog.Attach(world);
        Autoplay driver = null;
        if (GameOptions.AutoplayFile != null)
        {
            AutoplayGame.Register();
            driver = Autoplay.Load(world, GameOptions.AutoplayFile);
            if (driver == null) return (world, null, 1);
            driver.Attach();
        }
        if (start) StartGame(world);
        return (world, driver, 0);
    }

    /// <summary>Starts the game (or the demo): the game's own start-up when it is built in, else the demo scene.</summary>
    public static void StartGame(World world)
    {
        if (!GameOptions.Demo)
        {
            var boot = typeof(Program).Assembly.GetType("FourKeys.GameStartup")
                ?.GetMethod("Boot", BindingFlags.Public | BindingFlags.Static, new[] { typeof(World) });
            if (boot != null)
            {
                try { boot.Invoke(null, new object[] { world }); return; }
                catch (TargetInvocationException e) { Log.Error($"game start-up failed: {e.InnerException}"); }
            }
            else Log.Info("game start-up not built in yet; showing the demo scene");
        }
        world.LoadSceneAsync(DemoSceneName);
    }

    static int RunHeadless(string content)
    {
        Autoplay.ScreenshotHandler = HeadlessCapture.Request;
        // nobody sees a browser open from a run without a window (scripts, CI): the page is only logged
        AppServices.UrlOpenerOverride = url => { Log.Info($"open url (headless: not opened): {url}"); return true; };
        var (world, driver, err) = Prepare(content, GameOptions.MeasureText ? new MeasuringBackend() : new HeadlessBackend());
        if (err != 0) return err;
        if (GameOptions.MeasureText) TextFitWatch.Attach(world);
        if (GameOptions.MonkeySeed is int seed)
        {
            int code;
            using (QuitOnSignals(world)) code = new Monkey(world, seed, GameOptions.MonkeyFrames, GameOptions.MonkeyFault).Run();
            world.NotifyClosing();
            return code;
        }
        using (QuitOnSignals(world)) HeadlessRunner.Run(world, GameOptions.Frames);
        world.NotifyClosing();
        if (GameOptions.ScreenshotPath != null)
        {
            var e = HeadlessCapture.Capture(world, GameOptions.ScreenshotPath);
            if (e != null) { Console.Error.WriteLine($"FourKeys: screenshot: {e}"); return 1; }
        }
        return Finish(world, driver);
    }

    /// <summary>
    /// The signals that end the run like closing the window: Ctrl+C and Ctrl+\\ in the terminal, the
    /// session ending (SIGTERM, SIGHUP), and the ones whose default is to end the process at once
    /// (SIGUSR1, SIGUSR2, SIGALRM: a stray kill -USR1 must not lose the memo pad's strokes). The last
    /// three have no name in the runtime; their numbers differ between Linux and macOS.
    /// </summary>
    public static IReadOnlyList<System.Runtime.InteropServices.PosixSignal> EndingSignals()
    {
        bool mac = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
        return new[]
        {
            System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM,
            System.Runtime.InteropServices.PosixSignal.SIGHUP, System.Runtime.InteropServices.PosixSignal.SIGQUIT,
            (System.Runtime.InteropServices.PosixSignal)(mac ? 30 : 10),   // SIGUSR1
            (System.Runtime.InteropServices.PosixSignal)(mac ? 31 : 12),   // SIGUSR2
            (System.Runtime.InteropServices.PosixSignal)14,                // SIGALRM
        };
    }

    /// <summary>
    /// A signal from <see cref="EndingSignals"/> ends the run like closing the window: the frame loop
    /// stops and the game keeps what it would keep on a close.
    /// </summary>
    static IDisposable QuitOnSignals(World world)
    {
        var regs = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        foreach (var sig in EndingSignals())
        {
            try
            {
                regs.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(sig, ctx =>
                {
                    // a second signal, or a run that does not end in time, ends the program the usual way
                    if (Interlocked.Exchange(ref s_signalled, 1) == 1) { ctx.Cancel = false; return; }
                    Log.Info($"quit: {ctx.Signal} received");
                    ctx.Cancel = true; // the loop ends by itself, the program exits after the last save
                    world.RequestQuit(0);
                    new Thread(() => { Thread.Sleep(SignalGraceMs); Log.Error("quit: the run did not end after the signal; exiting"); Environment.Exit(128 + 15); })
                        { IsBackground = true, Name = "quit watchdog" }.Start();
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException or ArgumentOutOfRangeException) { }
        }
        return new Disposer(() => { foreach (var r in regs) r.Dispose(); });
    }

    sealed class Disposer(Action a) : IDisposable { public void Dispose() => a(); }

    static int s_signalled;
    /// <summary>How long a run may take to end (and save) after Ctrl+C or SIGTERM before it is ended anyway.</summary>
    const int SignalGraceMs = 10_000;

    static int Finish(World world, Autoplay driver)
    {
        if (driver != null)
        {
            // --frames may stop a run early: that is the caller's choice, not a script failure
            if (!driver.Finished && !(GameOptions.Frames > 0 && !world.QuitRequested)) driver.NoteWorldStopped();
            return driver.ExitCode;
        }
        return world.QuitCode;
    }

    static int RunWindowed(string content)
    {
        var backend = new RaylibBackend();
        Autoplay.ScreenshotHandler = (w, path, done) => backend.RequestScreenshot(path, ok => done(ok ? null : $"could not write {path}"));
        var (world, driver, err) = Prepare(content, backend, start: false);
        if (err != 0) return err;
        var opts = new HostOptions { Width = GameOptions.Width, Height = GameOptions.Height, Title = "Four Keys", FixedStep = GameOptions.FixedStep };
        // the host scene is built while the window opens
        opts.StartWhileOpening = () => StartGame(world);
        opts.IconSize = 64;
        opts.Icon = AppIcon.Rgba(content, opts.IconSize);
        // the window opens where it was left, as big as it was (unless --size says otherwise)
        var folder = AppServices.DataFolder;
        opts.Restore = WindowPlacement.Load(folder);
        opts.KeepSize = GameOptions.SizeGiven;
        opts.Closed = p => p.Save(folder);
        if (GameOptions.ScreenshotPath != null && driver == null)
        {
            // a picture after start-up, then quit
            opts.ScreenshotPath = GameOptions.ScreenshotPath;
            opts.ScreenshotFrame = Math.Max(1, GameOptions.Frames);
            opts.QuitAfterScreenshot = true;
        }
        else if (GameOptions.Frames > 0) opts.MaxFrames = GameOptions.Frames;
        int shotFailed = 0;
        if (GameOptions.ScreenshotPath != null && driver != null)
        {
            // a picture of how the script left the game, then quit with its outcome
            driver.QuitWhenDone = false;
            driver.Ended += d => backend.RequestScreenshot(GameOptions.ScreenshotPath, ok =>
            {
                if (!ok) { shotFailed = 1; Console.Error.WriteLine($"FourKeys: could not write the screenshot {GameOptions.ScreenshotPath}"); }
                world.RequestQuit(d.ExitCode);
            });
        }
        int code;
        using (QuitOnSignals(world)) code = RaylibHost.Run(world, opts);
        if (code is RaylibHost.ExitNoDisplay or RaylibHost.ExitNoWindow or RaylibHost.ExitWrongBackend) return 1;
        if (driver != null) return Math.Max(Finish(world, driver), shotFailed);
        return code;
    }
}

/// <summary>
/// The hidden --write-stress mode: rewrites one file for ever with numbered versions of varying
/// length. The atomic-write test kills it at random moments and checks that the file is always
/// one complete version.
/// </summary>
public static class WriteStress
{
    /// <summary>Version n: 8-byte header (version, body length), then the body, every byte (n × 31) mod 256.</summary>
    public static byte[] Make(int version)
    {
        int len = 2048 + (int)((uint)version * 7919u % 120000u);
        var b = new byte[8 + len];
        BinaryPrimitives.WriteInt32LittleEndian(b, version);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), len);
        b.AsSpan(8).Fill((byte)(version * 31));
        return b;
    }

    /// <summary>The version a file holds, or -1 when it is not one complete version.</summary>
    public static int Check(byte[] b)
    {
        if (b == null || b.Length < 8) return -1;
        int v = BinaryPrimitives.ReadInt32LittleEndian(b);
        int len = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4));
        if (v < 0 || len != b.Length - 8) return -1;
        byte want = (byte)(v * 31);
        foreach (var x in b.AsSpan(8)) if (x != want) return -1;
        return v;
    }

    public static int Run(string path)
    {
        Log.Quiet = true;
        int v = Math.Max(0, Check(AppServices.ReadAllBytes(path)) + 1);
        bool announced = false;
        while (true)
        {
            // a burst of queued writes, then wait for them: exercises both the queue and the rename
            var last = Task.FromResult(true);
            for (int i = 0; i < 4; i++) last = AppServices.WriteFileAsync(path, Make(v++));
            if (!last.GetAwaiter().GetResult()) { Console.Error.WriteLine("write-stress: a write failed"); return 1; }
            if (!announced) { Console.Out.WriteLine("ready"); Console.Out.Flush(); announced = true; }
        }
    }
}

/// <summary>The backend of a headless run that measures its texts: no window, the real font's metrics.</summary>
sealed class MeasuringBackend : HeadlessBackend
{
    public override IFontMetrics Fonts { get; } = new Engine.RaylibBackend.RaylibFonts();
}
