using System.Diagnostics;
using Engine;

namespace FourKeys.Tests.Net;

/// <summary>
/// The whole game without a window, pointed at the stand-in server: a headless frame waits for the
/// banner's request and picture as it waits for file work, so a script sees the banner once the
/// title is there, and two runs of one script give the same event log, frame for frame.
/// </summary>
[Collection("promo server")]
public class BannerHeadlessTests
{
    readonly PromoServerFixture m_server;

    public BannerHeadlessTests(PromoServerFixture server)
    {
        m_server = server;
        m_server.Reset();
    }

    [Fact]
    public void TwoHeadlessRunsOfOneScriptSeeTheBannerInTheSameFrame()
    {
        // a server slower than many headless frames: without the wait the title would be long gone
        m_server.Faults.BannerDelayMs = 300;
        m_server.Faults.ImageDelayMs = 300;
        var dir = Directory.CreateTempSubdirectory("fourkeys-banner-headless-");
        try
        {
            string script = Path.Combine(dir.FullName, "title.auto");
            File.WriteAllLines(script, new[] { "await scene TitleScene 30", "await visible MyBanner.OnClick 1s", "frames 30", "quit" });
            string game = Path.Combine(AppContext.BaseDirectory, "FourKeys.dll");
            var logs = new List<string[]>();
            for (int run = 0; run < 2; run++)
            {
                var data = Path.Combine(dir.FullName, "data" + run);
                var events = Path.Combine(dir.FullName, $"events{run}.log");
                var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { game, "--headless", "--autoplay", script, "--data-dir", data, "--log", events,
                                          "--content", Assets.FindContentRoot(), "--promo-url", m_server.BaseUrl })
                    psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                var stderr = p.StandardError.ReadToEndAsync();
                var stdout = p.StandardOutput.ReadToEndAsync();
                if (!p.WaitForExit(90_000)) { p.Kill(true); Assert.Fail("the game did not finish"); }
                Assert.True(p.ExitCode == 0, $"run {run}: exit {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
                logs.Add(File.ReadAllLines(events));
            }
            Assert.Contains(logs[0], l => l.EndsWith("banner shown"));
            Assert.Equal(logs[0], logs[1]);
        }
        finally { try { dir.Delete(true); } catch { } }
    }
}
