/*
 * Tests the file, folder-lock and link-opening services of AppServices against the real file
 * system. xUnit builds a new instance for every test case, so each case works in its own folder,
 * made in the constructor and deleted in Dispose. The services and the log are static, so tests
 * that change a setting put it back, and log checks look for a path or compare counts instead of
 * expecting an empty log. Torn writes are looked for with child processes that write through
 * WriteStress, whose Check gives the version number of a complete content and a negative number
 * otherwise.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Engine;
using FourKeys;

namespace FourKeys.Tests.Engine;

/// <summary>Tests that change the static app services (the URL hook, the write fault) share this collection.</summary>
[CollectionDefinition("AppServices", DisableParallelization = true)]
public class AppServicesCollection { }

[Collection("AppServices")]
[Trait("Shared", "AppServices")]
public class AppServicesTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps cases apart and lets log checks on a full path match only
    /// lines from the same case.
    /// </summary>
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "fk-app-" + Guid.NewGuid().ToString("N"));

    public AppServicesTests() { Directory.CreateDirectory(m_dir); }
    /// <summary>
    /// The URL hook is static and would otherwise still catch addresses opened by later tests.
    /// Failure to delete the folder is ignored, so it cannot hide the test's own result.
    /// </summary>
    public void Dispose()
    {
        AppServices.UrlOpenerOverride = null;
        try { Directory.Delete(m_dir, true); } catch { }
    }

    [Fact]
    public void ReadingAMissingFileGivesNullWithoutAnError()
    {
        // Earlier tests may have logged errors already, so the count is taken before and compared
        // after.
        int errors = Log.Recent.Count(l => l.StartsWith("[error]"));
        Assert.Null(AppServices.ReadAllBytes(Path.Combine(m_dir, "nothing.bin")));
        Assert.Null(AppServices.ReadAllBytes(Path.Combine(m_dir, "no-dir", "nothing.bin")));
        Assert.Equal(errors, Log.Recent.Count(l => l.StartsWith("[error]")));
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeIsReportedOnceNotOnEveryUse()
    {
        // A plain file stands where the parent folder should be, so creating the folder beneath it
        // has to fail, whatever the user's rights.
        var blocker = Path.Combine(m_dir, "a-file");
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "data");
        var old = AppServices.DataFolder;
        try
        {
            AppServices.DataFolder = folder;
            // The path is still given back although the folder cannot be made. Five uses must add
            // up to one error line, not five.
            for (int i = 0; i < 5; i++) Assert.Equal(folder, AppServices.DataFolder);
            Assert.Equal(1, Log.Recent.Count(l => l.StartsWith("[error]") && l.Contains(folder)));
        }
        finally { AppServices.DataFolder = old; }
    }

    [Fact]
    public async Task AFailedWriteAnswersFalseAndLeavesNoTemporaryFile()
    {
        // a folder where the file should be: the rename over it fails
        var path = Path.Combine(m_dir, "save.bin");
        Directory.CreateDirectory(path);
        // The folder is given content so that the test can also show that the failed write left it
        // untouched.
        File.WriteAllBytes(Path.Combine(path, "inside"), new byte[] { 1, 2, 3 });
        // The failure has to arrive as the task's result; an exception from the await would fail
        // the test.
        Assert.False(await AppServices.WriteFileAsync(path, new byte[] { 9 }));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(path, "inside")));
        Assert.Contains(Log.Recent, l => l.Contains("write") && l.Contains("save.bin"));
        Assert.Empty(Directory.GetFiles(m_dir, "*" + AppServices.TempSuffix));
    }

    static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The limit is 37 bytes and counts as allowed: 37 zero bytes are read, 38 are refused as too
    /// large. An empty file is a valid read of length 0, not a fault.
    /// </summary>
    [Theory]
    [InlineData("pipe", ReadFault.NotAFile, "named pipe")]
    [InlineData("device", ReadFault.NotAFile, "device")]
    [InlineData("folder", ReadFault.NotAFile, "folder")]
    [InlineData("over", ReadFault.TooLarge, "larger than 37 bytes")]
    [InlineData("at", ReadFault.None, null)]
    [InlineData("empty", ReadFault.None, null)]
    public void ReadsTakeOnlyPlainFilesUpToTheirLimit(string what, ReadFault fault, string logged)
    {
        var path = Path.Combine(m_dir, "save.bin");
        switch (what)
        {
            case "pipe": MakeFifo(path); break;
            // The path is a symbolic link, so the kind of its target has to be checked. This
            // device never runs out of bytes, and reading it to the end would not finish.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "over": File.WriteAllBytes(path, new byte[38]); break;
            case "at": File.WriteAllBytes(path, new byte[37]); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
        }
        var data = AppServices.ReadAllBytes(path, 37, out var got);
        Assert.Equal(fault, got);
        // For the empty file this also demands an empty array, since a null result would throw
        // here.
        if (fault == ReadFault.None) Assert.Equal(new FileInfo(path).Length, data.Length);
        else
        {
            Assert.Null(data);
            Assert.Contains(Log.Recent, l => l.StartsWith("[error]") && l.Contains(path) && l.Contains(logged));
        }
    }

    [Fact]
    public void AReadThatDoesNotEndIsGivenUpWithALogLine()
    {
        var path = Path.Combine(m_dir, "memo3.bin");
        MakeFifo(path);
        int old = AppServices.ReadTimeoutMs;
        // With the check on, the pipe would be refused as NotAFile at once and the timeout would
        // never be reached.
        AppServices.CheckFileKind = false;     // the pipe is opened as a file would be, and nobody writes to it
        // Shortened so that the test gives up after 200 ms; the old value is put back in the
        // finally block because the setting is static.
        AppServices.ReadTimeoutMs = 200;
        try
        {
            Assert.Null(AppServices.ReadAllBytes(path, 1000, out var fault));
            Assert.Equal(ReadFault.TimedOut, fault);
            Assert.Contains(Log.Recent, l => l.Contains(path) && l.Contains("given up"));
            // the reader stuck on the pipe is not handed the next read: a plain file still reads
            var plain = Path.Combine(m_dir, "plain.txt");
            File.WriteAllText(plain, "still here");
            // This would fail or time out too if reads went through one shared worker that is
            // still stuck on the pipe.
            Assert.Equal("still here", AppServices.ReadAllText(plain));
        }
        finally
        {
            // Settings go back first. Then opening the pipe for writing gives the stuck reader its
            // other end, and closing it lets that read finish.
            AppServices.CheckFileKind = true;
            AppServices.ReadTimeoutMs = old;
            // let the stuck open go
            using var w = new FileStream(path, FileMode.Open, FileAccess.Write);
        }
    }

    [Fact]
    public void ADataFolderIsHeldByOneHolderAtATime()
    {
        Assert.Equal(FolderLockResult.Taken, AppServices.LockFolder(m_dir, out var first));
        // The second request comes from the same process, so the lock must also refuse a repeated
        // request there, not only one from another program.
        using (first)
            Assert.Equal(FolderLockResult.HeldByAnother, AppServices.LockFolder(m_dir, out _));
        // Taking the lock again shows that disposing the first holder released it.
        Assert.Equal(FolderLockResult.Taken, AppServices.LockFolder(m_dir, out var again));
        again.Dispose();
    }

    [Fact]
    public void TemporaryFilesLeftByAKillAreCleanedAndNothingElse()
    {
        var names = new[] { "save.bin.4711-3.tmp", "memo0.bin.tmp", "memo9.bin.12-1.tmp" };
        // These are near misses that must stay: "notes.tmp" does not belong to a known data file,
        // and "save.bin.x-1.tmp" has a letter where the cleaned names have a number.
        var keep = new[] { "save.bin", "notes.tmp", "save.bin.x-1.tmp", "memo1.bin", AppServices.LockFileName };
        foreach (var n in names.Concat(keep)) File.WriteAllBytes(Path.Combine(m_dir, n), new byte[] { 1 });
        // every temporary name a write uses is one the clean-up knows
        Assert.True(AppServices.IsTempFileName(Path.GetFileName(AppServices.TempPathFor(Path.Combine(m_dir, "save.bin")))));
        Assert.Equal(names.Length, AppServices.CleanTempFiles(m_dir));
        // Both lists are sorted because the file system promises no order for its listing.
        Assert.Equal(keep.OrderBy(x => x), Directory.GetFiles(m_dir).Select(Path.GetFileName).OrderBy(x => x));
    }

    [Fact]
    public async Task TwoWritersOnOneFileNeverShowAReaderAnEmptyOrTornFile()
    {
        var path = Path.Combine(m_dir, "save.bin");
        var dll = typeof(WriteStress).Assembly.Location;
        var writers = new List<Process>();
        try
        {
            for (int i = 0; i < 2; i++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add(dll); psi.ArgumentList.Add("--write-stress"); psi.ArgumentList.Add(path);
                var p = Process.Start(psi)!;
                writers.Add(p);
                // Waiting for "ready" makes sure the writer is up before reading begins; the
                // 30-second limit turns a writer that never starts into a failure instead of a
                // hang.
                Assert.Equal("ready", await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)));
            }
            for (int n = 0; n < 3000; n++)
            {
                byte[] b;
                // A read that fails with an IOException is skipped and still uses up one of the
                // 3000 rounds. The test judges the content of reads that succeed, not whether
                // every read succeeds.
                try { b = File.ReadAllBytes(path); }
                catch (IOException) { continue; }
                Assert.True(WriteStress.Check(b) >= 0, $"read {n}: {b.Length} bytes, not one complete version");
            }
            // If a writer had ended early, the reads would not have been racing two writers, so
            // that counts as a failure, shown with the writer's error output.
            foreach (var p in writers) if (p.HasExited) Assert.Fail($"a writer stopped: {p.StandardError.ReadToEnd()}");
        }
        finally
        {
            foreach (var p in writers) { try { p.Kill(); p.WaitForExit(); } catch { } p.Dispose(); }
        }
    }

    [Fact]
    public async Task QueuedWritesToOnePathLandInCallOrder()
    {
        var path = Path.Combine(m_dir, "order.bin");
        // Continuations may run on different pool threads at once, hence a concurrent collection.
        var overtaken = new ConcurrentQueue<int>();
        var tasks = new Task<bool>[60];
        for (int i = 0; i < 60; i++)
        {
            // A copy for each round: the lambda would otherwise capture the loop variable itself
            // and see its later values.
            int n = i;
            // writes of very different sizes: without the queue the small ones would overtake the big ones.
            // When a write has ended, every write asked for before it has ended too.
            var t = AppServices.WriteFileAsync(path, WriteStress.Make(n));
            // When write n ends, tasks 0 to n-1 must have ended. If write 5 finished while write 3
            // was still running, 5 would be recorded. Those entries are already filled in, because
            // the loop stores each task before it asks for the next write.
            _ = t.ContinueWith(_ => { for (int k = 0; k < n; k++) if (!tasks[k].IsCompleted) overtaken.Enqueue(n); }, TaskContinuationOptions.ExecuteSynchronously);
            tasks[i] = t;
        }
        var results = await Task.WhenAll(tasks);
        Assert.All(results, Assert.True);
        Assert.Empty(overtaken);
        // Versions run from 0 to 59, so the last one asked for must be what stays in the file.
        Assert.Equal(59, WriteStress.Check(AppServices.ReadAllBytes(path)));
        Assert.Empty(Directory.GetFiles(m_dir, "*" + AppServices.TempSuffix));
    }

    [Fact]
    public async Task WriteCopiesTheBytesAtCallTimeAndAReadWaitsForQueuedWrites()
    {
        var path = Path.Combine(m_dir, "copy.bin");
        var data = WriteStress.Make(7);
        var t = AppServices.WriteFileAsync(path, data);
        // Clearing the caller's array straight after the call would spoil the stored content if
        // the bytes were taken only when the write runs.
        Array.Clear(data);
        // The write has not been awaited yet, so getting version 7 here depends on the read
        // waiting for the queue.
        Assert.Equal(7, WriteStress.Check(AppServices.ReadAllBytes(path)));
        Assert.True(await t);
    }

    [Fact]
    public async Task KillingAWriterAtRandomMomentsNeverLeavesATornFile()
    {
        var path = Path.Combine(m_dir, "stress.bin");
        var dll = typeof(WriteStress).Assembly.Location;
        // The fixed seed repeats the same delays on every run, though where in a write the kill
        // lands still varies.
        var rng = new Random(1234);
        // Starting at -1 lets version 0 pass as progress in the first round.
        int lastVersion = -1;
        for (int round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll); psi.ArgumentList.Add("--write-stress"); psi.ArgumentList.Add(path);
            using var p = Process.Start(psi)!;
            var ready = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("ready", ready);
            // The upper bound is exclusive, so the delay is 5 to 119 ms.
            await Task.Delay(rng.Next(5, 120));
            p.Kill();                      // SIGKILL: no clean-up runs
            p.WaitForExit();
            int v = WriteStress.Check(File.ReadAllBytes(path));
            Assert.True(v >= 0, $"round {round}: the file is not one complete version");
            // The version must grow strictly from round to round, so a new writer has to get past
            // the version that the killed one left and finish at least one write before its own
            // kill.
            Assert.True(v > lastVersion, $"round {round}: version {v} after {lastVersion}");
            lastVersion = v;
        }
    }

    /// <summary>
    /// Pairs of an input and the address handed to the opener, null meaning refused. Accepted
    /// addresses arrive normalised: outer spaces go, scheme and host become lower case while the
    /// path keeps its case, and a bare host gains "/". A space or line break inside the address is
    /// refused.
    /// </summary>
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
        // The hook records the address and reports success, so no browser is started and a false
        // result can only come from the check itself.
        AppServices.UrlOpenerOverride = u => { seen.Add(u); return true; };
        bool ok = AppServices.OpenURL(url);
        Assert.Equal(opened != null, ok);
        // A refused address must not reach the opener at all, and an accepted one must reach it
        // exactly once.
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, seen);
    }
}
