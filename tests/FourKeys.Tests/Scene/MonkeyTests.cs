using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;

namespace FourKeys.Tests.Spine;

/// <summary>
/// The monkey finds what it is there to find: a fault put in on purpose makes the seed fail, and the
/// failure names the seed and the frame; without one the same seed plays through.
/// </summary>
[Collection("AppServices")]
[Trait("Shared", "AppServices")]
public class MonkeyTests
{
    static (int code, string stdout, string stderr) RunMonkey(params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("fourkeys-monkey-test-");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(Monkey).Assembly.Location);
            foreach (var a in args) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--data-dir", dir.FullName, "--content", Assets.FindContentRoot(), "--promo-url", "http://127.0.0.1:9/promo/" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are read while the process runs. If they were read after the wait, a
            // full pipe would block the process until the time limit.
            var o = p.StandardOutput.ReadToEndAsync();
            var e = p.StandardError.ReadToEndAsync();
            // After two minutes the whole process tree is killed, so no child outlives the test.
            if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the monkey did not finish"); }
            return (p.ExitCode, o.Result, e.Result);
        }
        finally { try { dir.Delete(true); } catch { } }
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("error", "error line: \\[error\\] monkey test fault")]
    [InlineData("tapblock", "the tap block has been up for 5 s in room \\d+ with nothing moving")]
    [InlineData("arrows", "room \\d+ shows no arrow where it has a neighbour")]
    [InlineData("hang", "hang: no frame ended for 3 s")]
    [InlineData("crash", "unhandled exception: System.InvalidOperationException: monkey test fault: a crash")]
    [InlineData("deadscreen", "nothing on the screen has taken a tap for 30 s")]
    // the game asking to quit (the title's Quit): the run goes on from the boot scene and keeps playing
    [InlineData("quit", null)]
    public void AFaultPutInMakesTheSeedFailWithItsSeedAndFrame(string fault, string reason)
    {
        var args = new List<string> { "--monkey", "3", "20000" };
        if (fault != null) { args.Add("--monkey-fault"); args.Add(fault); }
        var (code, stdout, stderr) = RunMonkey(args.ToArray());
        if (reason == null)
        {
            Assert.True(code == 0, stderr);
            var m = Regex.Match(stdout, @"^monkey: seed 3: 20000 frames, (\d+) of play \([\d.]+ %\).* (\d+) restarts; .* (\d+) rooms: [\d ]+$", RegexOptions.Multiline);
            Assert.True(m.Success, stdout);
            // most frames are play (the quit costs a few seconds of boot and title), and the walk goes beyond the first room
            Assert.True(int.Parse(m.Groups[1].Value) > 20000 * 0.85, stdout);
            if (fault == "quit") Assert.True(int.Parse(m.Groups[2].Value) >= 1, stdout);
            Assert.True(int.Parse(m.Groups[3].Value) >= 5, stdout);
            return;
        }
        Assert.NotEqual(0, code);
        Assert.Matches(new Regex($"^monkey: seed 3, frame \\d+: {reason}", RegexOptions.Multiline), stderr);
    }

    [Theory]
    [InlineData("--monkey 3", "--monkey needs a seed and a number of frames")]
    [InlineData("--monkey 3 0", "--monkey needs a seed and a number of frames")]
    [InlineData("--monkey x 100", "--monkey needs a seed and a number of frames")]
    [InlineData("--monkey 3 100 --monkey-fault nonsense", "--monkey-fault needs one of")]
    [InlineData("--monkey 3 100 --autoplay a.txt", "--monkey plays by itself")]
    public void TheMonkeysOptionsAreChecked(string line, string error)
    {
        // A bad line must make Parse return false and give the message in e. Leaving out the frame
        // count and giving 0 lead to the same message.
        Assert.False(GameOptions.Parse(line.Split(' '), out var e, _ => null));
        Assert.StartsWith(error, e);
        GameOptions.Reset();
    }
}
