/*
 * Checks the command line at two levels: in the test process through GameOptions.Parse, and end to
 * end by starting the real program with RunGame and reading its exit code and output. Parse leaves
 * its results in static members of GameOptions, so the tests that call it finish with
 * GameOptions.Reset to keep one row's values out of the next. The tests that start the program
 * work in a temporary folder of their own and delete it at the end. They also take the display
 * variables out of the child's environment, so the outcome does not depend on the desktop of the
 * machine.
 */
using System.Diagnostics;
using FourKeys;

namespace FourKeys.Tests.Engine;

/// <summary>
/// Membership of this collection keeps the class from running beside other tests that touch the
/// same static services, such as the folder lock taken below.
/// </summary>
[Collection("AppServices")]
[Trait("Shared", "AppServices")]
public class AppServicesCommandLineTests
{
    /// <summary>
    /// Values may follow their option after a space or after "=". In "--autoplay --headless" the
    /// second word counts as an option, not as the file name, so the file is reported missing;
    /// "--frames=5=6" is cut at the first "=", and "5=6" is no number.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 5 --size 1080x1920", true, "")]
    [InlineData("--size 540", false, "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 10x10", false, "--size needs WIDTHxHEIGHT")]
    [InlineData("--frames -3", false, "--frames needs a positive number")]
    [InlineData("--frames 0", false, "--frames needs a positive number")]
    [InlineData("--autoplay", false, "--autoplay needs a file")]
    [InlineData("--autoplay --headless", false, "--autoplay needs a file")]
    [InlineData("--fullscreen", false, "unknown option '--fullscreen'")]
    [InlineData("--headless --frames=5 --size=1080x1920", true, "")]
    [InlineData("--size=", false, "--size needs WIDTHxHEIGHT")]
    [InlineData("--headless=yes", false, "--headless takes no value")]
    [InlineData("--frames=5=6", false, "--frames needs a positive number")]
    public void TheCommandLineIsCheckedWithOneClearReason(string args, bool ok, string error)
    {
        // The last argument stands for the environment lookup; answering null keeps variables of
        // the real machine out of the result.
        Assert.Equal(ok, GameOptions.Parse(args.Split(' '), out var e, _ => null));
        // Only the start of the message is compared. Accepted rows carry an empty text, which
        // matches anything, so for them this line proves nothing.
        Assert.StartsWith(error, e ?? "");
        // Accepted rows share one set of expected values, so a new row with ok = true must also
        // ask for 1080x1920, 5 frames and headless.
        if (ok) Assert.Equal((1080, 1920, 5, true), (GameOptions.Width, GameOptions.Height, GameOptions.Frames, GameOptions.Headless));
        GameOptions.Reset();
    }

    /// <summary>
    /// KO and zh1 are both accepted, so letter case does not matter. A null expectation means the
    /// option must be refused.
    /// </summary>
    [Theory]
    [InlineData("--language KO", (int)BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_KO)]
    [InlineData("--language=zh1", (int)BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_ZH1)]
    [InlineData("--language ZH2", (int)BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_ZH2)]
    [InlineData("--language IT", null)]      // a language the game has no texts in
    [InlineData("--language ko_KR", null)]   // a code, not a locale
    [InlineData("--language", null)]
    public void TheLanguageOfARunIsOneTheGameShips(string args, int? expected)
    {
        bool ok = GameOptions.Parse(args.Split(' '), out var e, _ => null);
        Assert.Equal(expected != null, ok);
        // The language is compared as the enum's number, because the expected value is passed as a
        // nullable int to leave room for null.
        if (ok) Assert.Equal(expected, GameOptions.Language);
        else Assert.StartsWith("--language needs one of EN, JA, ", e);
        GameOptions.Reset();
        // Null is the state with no language chosen; a leftover value here would leak into later
        // tests.
        Assert.Null(GameOptions.Language);
    }

    /// <summary>
    /// The rows cover neither source, the environment alone, and both at once, where the option
    /// wins.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(null, "http://127.0.0.1:5000/promo", "http://127.0.0.1:5000/promo")]
    [InlineData("http://localhost:1/x", "http://127.0.0.1:5000/promo", "http://localhost:1/x")]
    public void ThePromotionAddressComesFromTheOptionElseTheEnvironment(string option, string env, string expected)
    {
        var args = option == null ? Array.Empty<string>() : new[] { "--promo-url", option };
        // The lookup answers for one variable name only, so the test also fails if Parse asks for
        // the address under another name.
        Assert.True(GameOptions.Parse(args, out _, k => k == GameOptions.PromoUrlEnv ? env : null));
        Assert.Equal(expected, GameOptions.PromoUrl);
        GameOptions.Reset();
    }

    [Theory]
    [InlineData("ftp://example.com/promo/", null)]
    [InlineData("promo.example.com", null)]
    [InlineData("http://127.0.0.1:5000/promo", "http://127.0.0.1:5000/promo/")]
    public void APromotionAddressThatIsNoWebAddressMeansNoBannerNotTheBuiltInServer(string option, string expected)
    {
        // Parse accepts even the malformed addresses; they are turned down later, when
        // MyBanner.PromoServerUrl is read and gives null.
        Assert.True(GameOptions.Parse(new[] { "--promo-url", option }, out _, _ => null));
        try
        {
            // The accepted address comes back with a slash added at its end: ".../promo" becomes
            // ".../promo/".
            Assert.Equal(expected, MyBanner.PromoServerUrl);
            // The valid row ends here, and the finally block still resets the options. The banner
            // steps below are for refused addresses.
            if (expected != null) return;
            using var rig = new FourKeys.Tests.Net.BannerRig(null);
            rig.Banner.BannerStart("fourkeys", true, false);
            Assert.True(rig.Banner.IsStop());
            // The condition is never true, so the rig runs for its full 0.2 limit, giving a late
            // request time to show up before the count is checked.
            rig.RunUntil(() => false, 0.2);
            Assert.Equal(0, rig.Http.m_requestNo);            // nothing was asked of any server
            Assert.True(rig.Logged("is not an http(s) address; no banner"));
        }
        finally { GameOptions.Reset(); }
    }

    [Fact]
    public void APipeWhereTheDebugLogGoesNeitherBlocksTheStartNorTakesTheLog()
    {
        var dir = Directory.CreateTempSubdirectory("fk-cli-log-").FullName;
        try
        {
            // Opening a named pipe for writing normally blocks until somebody reads it, and nobody
            // reads this one. A game that opened it as its log would hang and run into RunGame's
            // time limit. The test needs the mkfifo command on the machine.
            Process.Start("mkfifo", Path.Combine(dir, "debug.log"))!.WaitForExit();
            var env = new Dictionary<string, string> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
            var run = RunGame(dir, env, "--headless", "--demo", "--data-dir", dir, "--frames", "3");
            Assert.Equal(0, run.code);
            Assert.Contains("debug.log is a named pipe, not a plain file; the log goes to the terminal only", run.stderr);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>
    /// Runs the game in a child process started in dir and returns its exit code and both output
    /// texts. An entry of env with a null value removes that variable from the inherited
    /// environment; other values replace it.
    /// </summary>
    static (int code, string stdout, string stderr) RunGame(string dir, Dictionary<string, string> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs. If they were read only after the wait, a
        // child that filled a pipe's buffer would block on its output and never exit.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60000), "the game did not exit");
        return (p.ExitCode, o.Result, e.Result);
    }

    /// <summary>
    /// The runs share one folder and their order matters: the logs and the leftover temporary file
    /// are set up and checked between particular runs.
    /// </summary>
    [Fact]
    public void TheGameExitsWithTheScriptsOutcomeAndSaysWhyOnFailure()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fk-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var env = new Dictionary<string, string> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
            File.WriteAllText(Path.Combine(dir, "bad.txt"), "frames 3\n# the next line cannot hold\nexpect scene NoSuchScene\n");
            var bad = RunGame(dir, env, "--headless", "--demo", "--data-dir", dir, "--autoplay", "bad.txt", "--log", "events.log");
            Assert.Equal(1, bad.code);
            Assert.Contains("autoplay: line 3: expect scene NoSuchScene: scene NoSuchScene is not loaded", bad.stderr);
            Assert.Contains(File.ReadAllLines(Path.Combine(dir, "events.log")), l => l.EndsWith("scene+ DemoScene"));
            Assert.True(File.Exists(Path.Combine(dir, "debug.log")));

            File.WriteAllText(Path.Combine(dir, "good.txt"), "await scene DemoScene\nframes 2\n");
            Assert.Equal(0, RunGame(dir, env, "--headless", "--demo", "--data-dir", dir, "--autoplay", "good.txt").code);
            Assert.Equal(0, RunGame(dir, env, "--headless", "--demo", "--data-dir", dir, "--frames", "3").code);

            // no display: one line that says so, not a suggestion to play blind
            var windowed = RunGame(dir, env, "--data-dir", dir);
            Assert.Equal(1, windowed.code);
            Assert.Contains("no display to open a window on", windowed.stderr);
            Assert.DoesNotContain("--headless", windowed.stderr);
            // Trim drops the final line break first, so a single printed line splits into exactly
            // one piece.
            Assert.Single(windowed.stderr.Trim().Split('\n'));

            var version = RunGame(dir, env, "--version");
            Assert.Equal((0, $"Four Keys {GameVersion.Text}"), (version.code, version.stdout.Trim()));
            // The pattern has no end anchor, so text after the three numbers is allowed.
            Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text);
            var help = RunGame(dir, env, "--help");
            Assert.Equal(0, help.code);
            Assert.Contains("--version", help.stdout);

            // a game already running on the folder (its lock held here): a second copy says so in one line
            // and leaves the folder alone: no log rotated, no temporary file cleaned
            File.WriteAllText(Path.Combine(dir, "debug.log"), "the running game's log\n");
            // The name has the shape of a write's temporary file. It must survive the refused
            // start and disappear with the next accepted one.
            File.WriteAllBytes(Path.Combine(dir, "save.bin.1-1.tmp"), new byte[] { 1 });
            // The test process itself holds the lock, playing the part of the running game until
            // the using block ends.
            Assert.Equal(global::Engine.FolderLockResult.Taken, global::Engine.AppServices.LockFolder(dir, out var held));
            using (held)
            {
                var second = RunGame(dir, env, "--headless", "--demo", "--data-dir", dir, "--frames", "3");
                Assert.Equal(1, second.code);
                // The whole error output is compared, so any extra line from the second copy fails
                // the test.
                Assert.Equal($"FourKeys: the game is already running with the data folder {dir}; close it first, or give this copy another folder with --data-dir",
                    second.stderr.Trim());
                Assert.Equal("the running game's log\n", File.ReadAllText(Path.Combine(dir, "debug.log")));
                Assert.True(File.Exists(Path.Combine(dir, "save.bin.1-1.tmp")));
            }
            // once it has gone, a new start cleans what a killed run left
            Assert.Equal(0, RunGame(dir, env, "--headless", "--demo", "--data-dir", dir, "--frames", "3").code);
            Assert.False(File.Exists(Path.Combine(dir, "save.bin.1-1.tmp")));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
