/*
 * Tests how GameSettings takes its values from the settings file and the environment, and what the
 * whole program does when nothing is configured. The first two tests load settings within the test
 * process, so each ends by calling TestSettings.Apply to put back the settings the other tests
 * rely on. The last one starts the built game as a separate headless process and judges it by its
 * exit code and log files.
 */
using System.Diagnostics;
using Engine;
using FourKeys;

namespace FourKeys.Tests.State;

/// <summary>
/// The publisher's settings file: as published it sets no server and no page, so a copy nobody
/// configured contacts nobody; what a publisher writes there is read line by line, and the
/// environment still wins for one run.
/// </summary>
[Collection("AppServices")]
[Trait("Shared", "AppServices")]
public class SettingsFileTests
{
    [Fact]
    public void ThePublishedFileSetsNoServerAndNoPageToContact()
    {
        try
        {
            GameSettings.Load(Assets.FindContentRoot());
            Assert.Equal("", GameSettings.PromoServerBaseUrl);
            Assert.All(new[] { GameSettings.ReviewSite, GameSettings.StorePage, GameSettings.MakerSite, GameSettings.MakerSocial, GameSettings.WebForm },
                v => Assert.Equal("", v));
            Assert.All(new[] { 1, 2, 3, 4, 9, 201, 202, 203 }, n => Assert.Equal("", GameSettings.OtherGameStorePage(n)));
            Assert.Equal("fourkeys", GameSettings.ApplicationId);
            // the projects the game is built on keep their public pages (opened only on a tap)
            Assert.Equal("https://www.raylib.com/", GameSettings.CreditSource("RAYLIB"));
        }
        finally { TestSettings.Apply(); }
    }

    [Theory]
    [InlineData("STORE_PAGE = https://shop.example.org/fk\n", null, "https://shop.example.org/fk")]
    [InlineData("# STORE_PAGE = https://shop.example.org/fk\n", null, "")]
    [InlineData("\uFEFFSTORE_PAGE=https://shop.example.org/fk \r\n", null, "https://shop.example.org/fk")]
    [InlineData("STORE_PAGE = javascript:alert(1)\n", null, "")]
    [InlineData("STORE_PAGE = file:///etc/passwd\n", null, "")]
    [InlineData("store page: https://x.example.org\nSTORE_PAGE = https://shop.example.org/fk\n", null, "https://shop.example.org/fk")]
    [InlineData("STORE_PAGE = https://shop.example.org/fk\n", "https://env.example.org/fk", "https://env.example.org/fk")]
    [InlineData("STORE_PAGE = https://shop.example.org/fk\n", "ftp://env.example.org/fk", "https://shop.example.org/fk")]
    [InlineData("STORE_PAGE =\n", "https://env.example.org/fk", "https://env.example.org/fk")]
    public void AFileLineOrTheEnvironmentSetsAPageOnlyWhenItIsAWebAddress(string file, string env, string expected)
    {
        // Environment variables belong to the whole process, so the old value is kept and restored
        // in the finally block; a null value removes the variable.
        var old = Environment.GetEnvironmentVariable("FOURKEYS_STORE_PAGE");
        try
        {
            Environment.SetEnvironmentVariable("FOURKEYS_STORE_PAGE", env);
            GameSettings.Use(file);
            Assert.Equal(expected, GameSettings.StorePage);
        }
        finally
        {
            Environment.SetEnvironmentVariable("FOURKEYS_STORE_PAGE", old);
            TestSettings.Apply();
        }
    }

    [Fact]
    public void AGameNobodyConfiguredAsksNoServerAndShowsNoBanner()
    {
        var dir = Directory.CreateTempSubdirectory("fk-settings-").FullName;
        try
        {
            File.WriteAllLines(Path.Combine(dir, "title.txt"), new[] { "await scene TitleScene 30", "wait 3", "quit" });
            // The working directory is the temporary folder, so the relative names title.txt and
            // events.log resolve there, next to the debug.log of the data folder.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir };
            foreach (var a in new[] { typeof(Program).Assembly.Location, "--headless", "--data-dir", dir, "--autoplay", "title.txt", "--log", "events.log" })
                psi.ArgumentList.Add(a);
            // The child inherits this process's environment. Without the removal, a promotion
            // server set on the developer's machine would reach the game and break the test.
            foreach (var k in new[] { "FOURKEYS_PROMO_URL", "FOURKEYS_PROMO_SERVER_BASE_URL", "DISPLAY", "WAYLAND_DISPLAY" }) psi.Environment.Remove(k);
            using var p = Process.Start(psi)!;
            // Standard error is read in the background while standard output is read to its end.
            // Reading one after the other could block both processes once the unread pipe is full.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(90_000), "the game did not exit");
            Assert.True(p.ExitCode == 0, err.Result);
            var log = File.ReadAllText(Path.Combine(dir, "debug.log"));
            Assert.Contains("Banner: no promotion server set; no banner, no request", log);
            Assert.DoesNotContain("BrioHttp", log);   // every request is logged as it starts
            // The comparison is case-sensitive, so this does not cover "BrioHttp" above; it
            // catches any address written to the log.
            Assert.DoesNotContain("http", log);
            Assert.DoesNotContain(File.ReadAllLines(Path.Combine(dir, "events.log")), l => l.Contains("banner"));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
