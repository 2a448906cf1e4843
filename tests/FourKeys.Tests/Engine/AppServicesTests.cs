using System.Collections.Concurrent;
using System.Diagnostics;
using Engine;
using FourKeys;

namespace FourKeys.Tests.Engine;

/// <summary>Tests that change the static app services (URL hook, environment reader) share this collection.</summary>
[CollectionDefinition("AppServices", DisableParallelization = true)]
public class AppServicesCollection { }

[Collection("AppServices")]
public class AppServicesTests : IDisposable
{
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "fk-app-" + Guid.NewGuid().ToString("N"));

    public AppServicesTests() { Directory.CreateDirectory(m_dir); }
    public void Dispose()
    {
        AppServices.UrlOpenerOverride = null;
        AppServices.GetEnv = Environment.GetEnvironmentVariable;
        try { Directory.Delete(m_dir, true); } catch { }
    }

    [Fact]
    public void ReadingAMissingFileGivesNullWithoutAnError()
    {
        int errors = Log.Recent.Count(l => l.StartsWith("[error]"));
        Assert.Null(AppServices.ReadAllBytes(Path.Combine(m_dir, "nothing.bin")));
        Assert.Null(AppServices.ReadAllBytes(Path.Combine(m_dir, "no-dir", "nothing.bin")));
        Assert.Equal(errors, Log.Recent.Count(l => l.StartsWith("[error]")));
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeIsReportedOnceNotOnEveryUse()
    {
        var blocker = Path.Combine(m_dir, "a-file");
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "data");
        var old = AppServices.DataFolder;
        try
        {
            AppServices.DataFolder = folder;
            for (int i = 0; i < 5; i++) Assert.Equal(folder, AppServices.DataFolder);
            Assert.Equal(1, Log.Recent.Count(l => l.StartsWith("[error]") && l.Contains(folder)));
        }
        finally { AppServices.DataFolder = old; }
    }

    [Fact]
    public async Task AFailedWriteAnswersFalseAndLeavesTheOldFile()
    {
        var path = Path.Combine(m_dir, "save.bin");
        Assert.True(AppServices.WriteFileSync(path, new byte[] { 1, 2, 3 }));
        // a folder where the temporary file would go makes the write fail
        Directory.CreateDirectory(path + AppServices.TempSuffix);
        Assert.False(await AppServices.WriteFileAsync(path, new byte[] { 9 }));
        Assert.Equal(new byte[] { 1, 2, 3 }, AppServices.ReadAllBytes(path));
        Assert.Contains(Log.Recent, l => l.Contains("write") && l.Contains("save.bin"));
    }

    [Fact]
    public async Task QueuedWritesToOnePathLandInCallOrder()
    {
        var path = Path.Combine(m_dir, "order.bin");
        var finished = new ConcurrentQueue<int>();
        var tasks = new List<Task<bool>>();
        for (int i = 0; i < 60; i++)
        {
            int n = i;
            // writes of very different sizes: without the queue the small ones would overtake the big ones
            var t = AppServices.WriteFileAsync(path, WriteStress.Make(n));
            _ = t.ContinueWith(_ => finished.Enqueue(n), TaskContinuationOptions.ExecuteSynchronously);
            tasks.Add(t);
        }
        var results = await Task.WhenAll(tasks);
        Assert.All(results, Assert.True);
        Assert.Equal(Enumerable.Range(0, 60), finished.ToArray());
        Assert.Equal(59, WriteStress.Check(AppServices.ReadAllBytes(path)));
        Assert.False(File.Exists(path + AppServices.TempSuffix));
    }

    [Fact]
    public async Task WriteCopiesTheBytesAtCallTimeAndAReadWaitsForQueuedWrites()
    {
        var path = Path.Combine(m_dir, "copy.bin");
        var data = WriteStress.Make(7);
        var t = AppServices.WriteFileAsync(path, data);
        Array.Clear(data);
        Assert.Equal(7, WriteStress.Check(AppServices.ReadAllBytes(path)));
        Assert.True(await t);
    }

    [Fact]
    public async Task KillingAWriterAtRandomMomentsNeverLeavesATornFile()
    {
        var path = Path.Combine(m_dir, "stress.bin");
        var dll = typeof(WriteStress).Assembly.Location;
        var rng = new Random(1234);
        int lastVersion = -1;
        for (int round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll); psi.ArgumentList.Add("--write-stress"); psi.ArgumentList.Add(path);
            using var p = Process.Start(psi)!;
            var ready = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("ready", ready);
            await Task.Delay(rng.Next(5, 120));
            p.Kill();                      // SIGKILL: no clean-up runs
            p.WaitForExit();
            int v = WriteStress.Check(File.ReadAllBytes(path));
            Assert.True(v >= 0, $"round {round}: the file is not one complete version");
            Assert.True(v > lastVersion, $"round {round}: version {v} after {lastVersion}");
            lastVersion = v;
        }
    }

    public static TheoryData<string, string> Urls => new()
    {
        { "https://example.com/page?a=1&b=2", "https://example.com/page?a=1&b=2" },
        { "http://example.com", "http://example.com/" },
        { "  https://example.com/x  ", "https://example.com/x" },
        { "HTTPS://EXAMPLE.com/A", "https://example.com/A" },
        { "file:///etc/passwd", null },
        { "javascript:alert(1)", null },
        { "fourkeys://open", null },
        { "mailto:someone@example.com", null },
        { "ftp://example.com/", null },
        { "/relative/path", null },
        { "example.com/page", null },
        { "--help", null },
        { "https://example.com/a b", null },
        { "https://example.com/\n--x", null },
        { "http:///nohost", null },
        { "", null },
        { null, null },
    };

    [Theory, MemberData(nameof(Urls))]
    public void OnlyAbsoluteHttpAddressesAreOpened(string url, string opened)
    {
        var seen = new List<string>();
        AppServices.UrlOpenerOverride = u => { seen.Add(u); return true; };
        bool ok = AppServices.OpenURL(url);
        Assert.Equal(opened != null, ok);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, seen);
    }

    [Theory]
    [InlineData("ja_JP.UTF-8", null, null, "ja", "ja_JP")]
    [InlineData(null, "zh_TW.UTF-8", "en_US.UTF-8", "zh", "zh_TW")]
    [InlineData("", "", "pt_BR", "pt", "pt_BR")]
    [InlineData(null, null, "C", "", "")]
    [InlineData(null, null, "POSIX", "", "")]
    [InlineData(null, null, null, "", "")]
    [InlineData("sr_RS@latin", null, null, "sr", "sr_RS")]
    [InlineData("de", null, "ja_JP", "de", "de")]
    public void SystemLanguageComesFromTheLocaleVariablesInOrder(string lcAll, string lcMessages, string lang, string language, string locale)
    {
        var env = new Dictionary<string, string> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        AppServices.GetEnv = k => env.GetValueOrDefault(k);
        Assert.Equal(language, AppServices.SystemLanguage);
        Assert.Equal(locale, AppServices.SystemLocale);
    }

    [Fact]
    public void QuitAsksTheCurrentWorldToStop()
    {
        var w = new World(null);
        AppServices.Quit();
        Assert.True(w.QuitRequested);
    }
}
