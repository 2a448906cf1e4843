namespace Engine;

/// <summary>
/// The run loop without a window: every frame lasts exactly 1/60 s × the clock's frame-rate
/// divisor (1/60 s when uncapped), nothing sleeps, so a run is the same every time and goes as
/// fast as the machine allows.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>Game seconds one headless frame lasts.</summary>
    public static float StepSeconds(GameClock c) => c.NominalFrameSeconds;

    /// <summary>Runs frames until the world asks to quit, or maxFrames have run (0: no limit). Answers the frames run.</summary>
    public static long Run(World w, long maxFrames = 0)
    {
        long n = 0;
        while (!w.QuitRequested && (maxFrames <= 0 || n < maxFrames))
        {
            w.Frame(StepSeconds(w.Clock));
            try { w.Backend.Audio?.Update(); } catch (Exception e) { Log.Error($"audio update: {e.Message}"); }
            n++;
        }
        return n;
    }
}
