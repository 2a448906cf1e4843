using System.Diagnostics;
using Engine;
using FourKeys.Tests.Engine;

namespace FourKeys.Tests.Net;

/// <summary>
/// The whole game in a real window, pointed at the stand-in server: the title's banner must sit
/// flush with the top edge of a tall phone-shaped window. It runs with the other window tests, one
/// after another (a second window on the display would disturb their clicks), with a server of its own.
/// </summary>
[Trait("Category", "Window")]
[Collection("raylib")]
public class BannerWindowTests
{
    [WindowFact]
    public async Task TheTitleShowsTheBannerFlushWithTheTopOfATallWindow()
    {
        await using var server = PromoServer.PromoServerApp.Create(new[] { "--urls", "http://127.0.0.1:0" }, output: TextWriter.Null);
        await server.StartAsync();
        var dir = Directory.CreateTempSubdirectory("fourkeys-banner-window-");
        try
        {
            string shot = Path.Combine(dir.FullName, "title.png");
            string script = Path.Combine(dir.FullName, "title.auto");
            File.WriteAllLines(script, new[]
            {
                "await scene TitleScene 30",
                "await visible MyBanner.OnClick",
                "wait 0.5",
                $"screenshot {shot}",
                "quit",
            });
            string game = Path.Combine(AppContext.BaseDirectory, "FourKeys.dll");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { game, "--size", "1080x2340", "--autoplay", script, "--data-dir", Path.Combine(dir.FullName, "data"),
                                      "--content", Assets.FindContentRoot(), "--promo-url", server.BaseUrl })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(90_000)) { p.Kill(true); Assert.Fail("the game did not finish"); }
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");

            Assert.Contains(server.Requests, r => r.Method == "POST");
            Assert.Contains(server.Requests, r => r.Method == "GET" && r.Status == 200);
            Assert.True(Png.TryDecode(File.ReadAllBytes(shot), out int w, out int h, out var px, out var err), err);
            Assert.Equal((1080, 2340), (w, h));
            Color32 At(int x, int yFromTop) => px[(h - 1 - yFromTop) * w + x];

            // the banner picture (540 × 100, drawn twice as large here) starts at the very first row:
            // its teal sky in the corner, then its amber frame a few pixels down
            var corner = At(1, 1);
            Assert.True(Math.Abs(corner.r - 0x1f) < 24 && Math.Abs(corner.g - 0x5a) < 24 && Math.Abs(corner.b - 0x66) < 24, $"corner {corner}");
            var frame = At(540, 9);
            Assert.True(frame.r > 200 && frame.g > 140 && frame.b < 150, $"frame {frame}");
            var below = At(540, 215);
            Assert.False(below.r > 200 && below.g > 140 && below.b < 150, "the banner is 200 pixels high here, no more");
        }
        finally
        {
            try { dir.Delete(true); } catch { }
        }
    }
}
