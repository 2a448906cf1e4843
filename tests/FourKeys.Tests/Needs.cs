using Engine.RaylibBackend;
using FourKeys.Tests.Engine;

namespace FourKeys.Tests;

/// <summary>
/// What a window, desktop, font or sound test needs of the machine. When it is missing the test
/// cannot check anything: under CI (<c>CI=true</c>) the test fails, naming what is missing;
/// elsewhere it is reported Skipped with the reason, never Passed. Tests that call these are
/// <c>[SkippableFact]</c>s (or window facts and theories, which are).
/// </summary>
public static class Needs
{
    public static bool UnderCI => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Goes on when <paramref name="available"/>; else fails under CI or skips, saying <paramref name="missing"/>.</summary>
    public static void That(bool available, string missing)
    {
        if (available) return;
        if (UnderCI) Assert.Fail($"this test cannot run: {missing} (CI=true: a test that cannot run fails)");
        throw new SkipException(missing);
    }

    /// <summary>The command <paramref name="name"/> is on the PATH.</summary>
    public static void Tool(string name) => That(Desktop.ToolExists(name), $"{name} is not installed");

    /// <summary>A private desktop (Xvfb with a window manager and its remote controls) is up.</summary>
    public static Desktop PrivateDesktop(int screenWidth = 1600, int screenHeight = 1200)
    {
        var d = Desktop.TryStart(out var why, screenWidth, screenHeight);
        That(d != null, why);
        return d;
    }

    /// <summary>The reason window tests are skipped on this machine, or null when they can run (a display is there).</summary>
    public static string NoDisplay() =>
        RaylibHost.HasDisplay() ? null : "no DISPLAY: window tests need an X server (e.g. Xvfb :99 & DISPLAY=:99)";
}
