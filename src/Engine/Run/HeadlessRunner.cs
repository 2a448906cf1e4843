namespace Engine;

/// <summary>
/// The run loop without a window: every frame lasts exactly 1/60 s × the clock's frame-rate
/// divisor (1/60 s when uncapped), nothing sleeps, and the file operations and web requests asked
/// for in a frame have ended before the next one (<see cref="BackgroundWork"/>), so a run is the
/// same every time and goes as fast as the machine allows.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>Game seconds one headless frame lasts.</summary>
    public static float StepSeconds(GameClock c) => c.NominalFrameSeconds;

    /// <summary>
    /// The longest a frame waits for the background work of the frames before (file operations,
    /// web requests); each piece of work is also held for no longer than its own time.
    /// </summary>
    public const int FileWaitMs = 20_000;

    /// <summary>Runs frames until the world asks to quit, or maxFrames have run (0: no limit). Answers the frames run.</summary>
    public static long Run(World w, long maxFrames = 0)
    {
        long n = 0;
        while (!w.QuitRequested && (maxFrames <= 0 || n < maxFrames))
        {
            BackgroundWork.WaitIdle(FileWaitMs);
            w.Frame(StepSeconds(w.Clock));
            n++;
        }
        return n;
    }
}

/// <summary>Screenshots without a window: the frame is drawn by the software renderer of the headless backend.</summary>
public static class HeadlessCapture
{
    /// <summary>The autoplay form: writes at once and reports.</summary>
    public static void Request(World w, string path, Action<string> done) => done?.Invoke(Capture(w, path));

    /// <summary>Draws the world as it is now and writes a PNG; answers an error or null.</summary>
    public static string Capture(World w, string path)
    {
        if (w.Backend is not HeadlessBackend hb) return "screenshots need a window or the headless backend";
        try
        {
            int sw = Math.Max(1, w.ScreenWidth), sh = Math.Max(1, w.ScreenHeight);
            var px = hb.RenderScreen(w, sw, sh);
            var png = Png.Encode(sw, sh, px, bottomUp: true);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
            return null;
        }
        catch (Exception e) { return $"cannot write {path}: {e.Message}"; }
    }
}
