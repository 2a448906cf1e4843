/*
 * Puts damaged content, odd settings, hung helpers, signals and a full disk in the game's way and
 * checks how it answers, partly inside the test process and partly in a child process. For the
 * child cases Start launches the game through dotnet and returns a Run that gathers its output;
 * RunToEnd waits for the end and returns exit code, error text and events, while other cases poll
 * with WaitFor and then act on the live process. In-process cases that swap PATH, the log's
 * terminal or the write fault injector put them back in a finally block, because later tests share
 * them. Cases tied to Unix features return early on other systems and count as passed there.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Buffers.Binary;
using Engine;
using FourKeys;

namespace FourKeys.Tests.Engine;

/// <summary>
/// Files, settings and events that a careless or hostile user can put in the game's way: none of them
/// may wedge a start, block a frame or lose what was drawn or saved. Each case is one that an earlier
/// version of the game failed.
/// </summary>
[Collection("AppServices")]
[Trait("Shared", "AppServices")]
public class HardeningTests
{
    // ---------- the game as a process ----------

    sealed class Run : IDisposable
    {
        /// <summary>
        /// Set by Start just after the Run is made; Dispose relies on it being there.
        /// </summary>
        public Process Process;
        /// <summary>
        /// Filled by the handlers that read the child's output, which run on other threads; each
        /// builder serves as its own lock.
        /// </summary>
        public readonly System.Text.StringBuilder Out = new(), Err = new();
        public string EventLog;
        /// <summary>
        /// Kills the child together with its own children, so a failed assertion leaves nothing
        /// running. The process may end between the check and the kill, and the exception from that
        /// is swallowed so that the handle is still released.
        /// </summary>
        public void Dispose() { try { if (!Process.HasExited) Process.Kill(true); } catch { } Process.Dispose(); }
        /// <summary>
        /// Shares the file for writing because the game may still have it open. A log that is
        /// missing or cannot be read gives an empty array, so a polling caller just asks again.
        /// Empty pieces are kept, and the last line may be only half written.
        /// </summary>
        public string[] Events() { try { using var s = new FileStream(EventLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite); return new StreamReader(s).ReadToEnd().Split('\n'); } catch { return Array.Empty<string>(); } }
    }

    /// <summary>
    /// The folder becomes the child's working directory, so callers can pass bare names such as
    /// play.txt and events.log. The caller owns the returned Run and must dispose it.
    /// </summary>
    static Run Start(string dir, IDictionary<string, string> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir };
        // The game's assembly has to be the first argument to dotnet; the game's own options
        // follow it.
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Without these two variables the child cannot find the desktop the tests were started
        // from. They go before env is applied, so a case could still set one on purpose.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // A null value removes a variable instead of setting it, and a null dictionary changes
        // nothing.
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        // Only the place where the log is expected: the caller must also pass --log events.log, or
        // Events has no such file to read.
        var run = new Run { EventLog = Path.Combine(dir, "events.log") };
        run.Process = Process.Start(psi)!;
        // Both streams are drained all through the run; a child writing into a full pipe that
        // nobody reads would stop there and look hung.
        run.Process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (run.Out) run.Out.AppendLine(e.Data); };
        run.Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (run.Err) run.Err.AppendLine(e.Data); };
        run.Process.BeginOutputReadLine();
        run.Process.BeginErrorReadLine();
        return run;
    }

    /// <summary>
    /// Runs the game to its own end and fails if that takes longer than the given seconds. The
    /// events come back as an empty array when no events.log was written in the folder.
    /// </summary>
    static (int code, string stderr, string[] events) RunToEnd(string dir, IDictionary<string, string> env, int seconds, params string[] args)
    {
        using var run = Start(dir, env, args);
        bool ended = run.Process.WaitForExit(seconds * 1000);
        // The timed wait can return while the last output lines are still on their way to the
        // handlers; the wait without a limit returns after they have been handled. Without it the
        // error text could lack its final lines.
        if (ended) run.Process.WaitForExit();
        // On a timeout this throws with the errors so far, and leaving the using scope then kills
        // the child.
        lock (run.Err) Assert.True(ended, $"the game did not end within {seconds} s\n{run.Err}");
        lock (run.Err) return (run.Process.ExitCode, run.Err.ToString(), run.Events());
    }

    /// <summary>
    /// File.Copy neither makes folders nor replaces files, so the whole folder tree is made first
    /// and the target must not hold the files yet.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }

    /// <summary>
    /// The folder has a unique name, so cases do not meet in one place; each caller deletes its
    /// own.
    /// </summary>
    static string TempDir(string tag) => Directory.CreateTempSubdirectory("fk-hard-" + tag + "-").FullName;

    /// <summary>
    /// Writes save.bin with the game's own encoder, so the record follows whatever format the game
    /// has now. It must be called before the child starts, since the autoplay scripts continue from
    /// this save.
    /// </summary>
    static void WriteSave(string dataDir, int room)
    {
        var data = new SaveData { bgNo = room, scriptSkip = true };
        BrioMain.SetBitArray(data.flag, AutoplayGame.ParseFlag("SCRIPT_001"));
        Directory.CreateDirectory(dataDir);
        File.WriteAllBytes(Path.Combine(dataDir, "save.bin"), SaveData.SaveDataToByte(data));
    }

    // ---------- content that parses to nothing or is cut short ----------

    public static IEnumerable<object[]> BrokenContent => new[]
    {
        // file (under content/), how it is broken, the line that must name it, the exit code
        new object[] { "scenes/TitleScene.scene", "empty", @"TitleScene\.scene:1: the file holds no objects", 1 },
        new object[] { "scenes/GameMainScene.scene", "empty", @"GameMainScene\.scene:1: the file holds no objects", 0 },
        new object[] { "scenes/BootScene.scene", "empty", @"BootScene\.scene:1: the file holds no objects", 1 },
        new object[] { "rooms/room001.tmpl", "half", @"room001\.tmpl:\d+: the file ends in the middle of a line", 0 },
        new object[] { "templates/front/purpose_window.tmpl", "half", @"purpose_window\.tmpl:\d+: the file ends in the middle of a line", 0 },
        new object[] { "rooms/room017.tmpl", "half", @"room017\.tmpl:\d+: the file ends in the middle of a line", 0 },
        // cut at a line's end, the file still parses: what it lost is reported
        new object[] { "rooms/room001.tmpl", "lines", @"room001\.tmpl: room 1 has no hotspot 0, 1", 0 },
        new object[] { "rooms/room017.tmpl", "lines", @"room017\.tmpl: room 17 has no hotspot", 0 },
        new object[] { "templates/front/purpose_window.tmpl", "lines", @"purpose_window\.tmpl: the message window has no Button2_0", 0 },
    };

    /// <summary>
    /// An exit code of 1 is expected for an empty title or boot scene; with the other broken files
    /// the script still gets to its quit and the run ends with 0. In both cases the run must end by
    /// itself within the 90 seconds.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void An_empty_or_cut_short_scene_or_template_is_reported_with_its_file_and_line_and_never_wedges_the_start(string file, string how, string line, int code)
    {
        var dir = TempDir("content");
        try
        {
            // The damage is done to a copy, because other tests read the same content folder.
            var content = Path.Combine(dir, "content");
            CopyFolder(Assets.FindContentRoot(), content);
            var path = Path.Combine(content, file);
            Assert.True(File.Exists(path), path);
            var bytes = File.ReadAllBytes(path);
            // Three kinds of damage: lines keeps the first half of the lines, so 41 become 20
            // whole ones; half cuts the bytes at the middle, mostly inside a line; empty leaves a
            // file of no bytes.
            if (how == "lines") { var lines = File.ReadAllLines(path); File.WriteAllLines(path, lines[..(lines.Length / 2)]); }
            else File.WriteAllBytes(path, how == "empty" ? Array.Empty<byte>() : bytes[..(bytes.Length / 2)]);
            // from the title by Continue into room 17: far enough for each broken file to be read
            // (nothing is awaited that a broken file may keep from coming)
            File.WriteAllText(Path.Combine(dir, "play.txt"), string.Join("\n",
                "await visible TitleScene.ButtonClick 1 20", "button TitleScene.ButtonClick 1", "frames 900", "quit", ""));
            var data = Path.Combine(dir, "data");
            WriteSave(data, 17);
            var (exit, stderr, _) = RunToEnd(dir, null, 90, "--headless", "--content", content, "--data-dir", data, "--autoplay", "play.txt", "--log", "events.log");
            Assert.Matches(line, stderr);
            Assert.Equal(code, exit);
            // never the template's fault laid at the scene that uses it
            Assert.DoesNotMatch(@"GameMainScene\.scene:\d+: .*(has no field|does not resolve)", stderr);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    // ---------- the window's kept place ----------

    [Theory]
    [InlineData("x=0 y=0 width=65535 height=65535 fullscreen=0\n", 8192, 8192)]
    [InlineData("x=0 y=0 width=40000 height=32766 fullscreen=0\n", 8192, 8192)]
    [InlineData("\uFEFFx=10 y=20 width=600 height=900 fullscreen=0\n", 600, 900)]
    public void A_kept_window_size_is_capped_as_the_command_line_caps_it_and_a_byte_order_mark_is_skipped(string text, int w, int h)
    {
        var p = WindowPlacement.Parse(text, out var error);
        Assert.True(p != null, error);
        // Width and height are capped each on its own, without keeping the shape: 40000 by 32766
        // becomes 8192 by 8192. The expected opening size on a 1920 by 1080 screen is then 1920 by
        // 1080, while 600 by 900 passes both steps unchanged.
        Assert.Equal((w, h), (p.Width, p.Height));
        // before the window opens it is fitted into the screen there is
        Assert.Equal((Math.Min(w, 1920), Math.Min(h, 1080)), WindowPlacement.OpeningSize(p.Width, p.Height, 120, 200, (1920, 1080)));
    }

    // ---------- helpers that hang, files that are no files ----------

    [Fact]
    public void A_hung_fc_match_is_ended_after_its_time()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = TempDir("fc");
        // PATH belongs to the whole test process, so the old value is kept for the finally block.
        var oldPath = Environment.GetEnvironmentVariable("PATH");
        try
        {
            var stand = Path.Combine(dir, "fc-match");
            // Sleeps 60 seconds against the 10 allowed below, so waiting for the script to finish
            // would fail the test.
            File.WriteAllText(stand, "#!/bin/sh\nsleep 60\n");
            // A newly written file is not executable, and without this the script could not be run
            // as a program.
            File.SetUnixFileMode(stand, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // The folder goes in front of the old PATH so that this script is found before an
            // installed fc-match, while sh and sleep are still found behind it.
            Environment.SetEnvironmentVariable("PATH", dir + ":" + oldPath);
            var watch = Stopwatch.StartNew();
            var r = global::Engine.RaylibBackend.FontLocator.FcMatch("sans:lang=ja");
            // A helper that gave no answer in time must count as no font found, not as an error
            // thrown at the caller.
            Assert.Null(r.path);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"fc-match was waited for {watch.Elapsed.TotalSeconds:0.0} s");
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", oldPath);
            try { Directory.Delete(dir, true); } catch { }
        }
    }

    [Fact]
    public void A_hung_url_opener_is_ended_after_its_time()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = TempDir("open");
        try
        {
            // a stand-in for xdg-open that never ends
            var stand = Path.Combine(dir, "xdg-open");
            // exec makes the sleep take the shell's place, so the process that StartHelper started
            // is the sleeping one itself and no child outlives it.
            File.WriteAllText(stand, "#!/bin/sh\nexec sleep 60\n");
            File.SetUnixFileMode(stand, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var psi = new ProcessStartInfo(stand) { UseShellExecute = false };
            psi.ArgumentList.Add("https://example.com/page");
            // The helper gets a time of 500 and must be gone within the 10 seconds waited below,
            // long before the sleep would end by itself after 60. The returned process is disposed
            // here.
            using var p = AppServices.StartHelper(psi, 500);
            Assert.NotNull(p);
            Assert.True(p.WaitForExit(10000), "the opener still runs after its time");
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Fact]
    public void A_font_setting_naming_a_pipe_is_passed_over()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = TempDir("font");
        try
        {
            // Opening a pipe for reading blocks until somebody opens it for writing, which nobody
            // does here; a search that opened this path like a normal font file would not come
            // back.
            var fifo = Path.Combine(dir, "font.ttf");
            Process.Start("mkfifo", fifo)!.WaitForExit();
            // this machine with FOURKEYS_FONT naming the pipe (the process's own setting stays as it is)
            var here = PlatformFacts.Current;
            var facts = new PlatformFacts { OS = here.OS, Home = here.Home, AppDir = here.AppDir, Env = k => k == "FOURKEYS_FONT" ? fifo : here.Env(k) };
            // Runs as a task so that a hang shows as a failed assertion after 15 seconds and does
            // not stop the test run.
            var found = Task.Run(() => global::Engine.RaylibBackend.FontLocator.Find(facts, _ => default));
            Assert.True(found.Wait(15000), "finding a font hung");
            // Which other font is found, if any, depends on the machine, so only the pipe itself
            // is ruled out.
            Assert.NotEqual(fifo, found.Result.path);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("fifo")]
    public void A_sound_configuration_that_is_no_plain_file_keeps_the_device_closed(string config)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = TempDir("alsa");
        try
        {
            // The word fifo stands for a pipe made in this case's own folder, and config then
            // holds its path; /dev/zero is used as it is. One would block its reader, the other
            // never comes to an end.
            if (config == "fifo") { config = Path.Combine(dir, "asound.conf"); Process.Start("mkfifo", config)!.WaitForExit(); }
            // The bad entry stands second in the colon-separated list, so a check that looked only
            // at the first would miss it. HOME points to the new folder, which keeps the tester's
            // own sound settings out of the answer.
            var why = global::Engine.RaylibBackend.RaylibAudio.AlsaConfigProblem(k => k == "ALSA_CONFIG_PATH" ? "/usr/share/alsa/alsa.conf:" + config : k == "HOME" ? dir : null);
            Assert.NotNull(why);
            Assert.Contains(config, why);
            // The counter-check: with the variable unset and the same home folder, no problem may
            // be reported.
            Assert.Null(global::Engine.RaylibBackend.RaylibAudio.AlsaConfigProblem(k => k == "HOME" ? dir : null));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    // ---------- the log ----------

    [Fact]
    public void A_stalled_terminal_never_blocks_a_log_line_and_what_was_dropped_is_counted()
    {
        // a pipe nobody reads: the first 64 KB fill it, and every write after that waits for ever
        using var server = new System.IO.Pipes.AnonymousPipeServerStream(System.IO.Pipes.PipeDirection.In);
        using var client = new System.IO.Pipes.AnonymousPipeClientStream(System.IO.Pipes.PipeDirection.Out, server.ClientSafePipeHandle);
        // AutoFlush passes each write on to the pipe at once; otherwise lines would gather in the
        // writer's buffer and the stall would come later.
        var stalled = new StreamWriter(client) { AutoFlush = true };
        var old = Log.Terminal;
        bool oldQuiet = Log.Quiet;
        Log.Terminal = stalled;
        Log.Quiet = false;
        try
        {
            // The count runs on across tests, so only its growth from here says anything about
            // this case.
            long dropped = Log.DroppedLines;
            var line = new string('x', 200);
            var watch = Stopwatch.StartNew();
            // Three times the queue's limit is logged while the terminal takes next to nothing: at
            // 200 characters a line, 64 KB hold fewer than 330 lines. Logging in a task turns a
            // blocked call into a failed wait.
            var logging = Task.Run(() => { for (int i = 0; i < Log.QueueLimit * 3; i++) Log.Info(line); });
            Assert.True(logging.Wait(10000), "logging blocked on the stalled terminal");
            Assert.True(Log.DroppedLines > dropped, "lines beyond the queue were dropped and counted");
        }
        finally
        {
            // The old terminal comes back before the drain, so lines logged from now on are not
            // aimed at a pipe that closes when this method returns.
            Log.Terminal = old;
            Log.Quiet = oldQuiet;
            // let the writer thread go: reading the pipe frees its blocked write
            var buf = new byte[1 << 16];
            // Must be started before Flush, which would otherwise wait for a writer still stuck in
            // the full pipe. The loop ends when the pipe is closed on leaving the method, and an
            // error from that closing is ignored.
            var drain = Task.Run(() => { try { while (server.Read(buf, 0, buf.Length) > 0) { } } catch { } });
            Log.Flush(5000);
        }
    }

    [Theory]
    [InlineData("file \u001b[31mred\u001b[0m", "file \\x1b[31mred\\x1b[0m")]
    [InlineData("two\nlines\r", "two\\nlines\\r")]
    [InlineData("tab\there\u0085\u2028", "tab\\there\\x85\u2028")]
    [InlineData("plain text, ünïcödé 日本", "plain text, ünïcödé 日本")]
    public void Control_characters_in_a_log_line_are_escaped(string message, string written)
    {
        Log.Warn(message);
        // Recent is searched for an entry equal to the whole text, so a message with a line break
        // must stay one entry. U+001B is written as \x1b and U+0085 as \x85, while U+2028 and
        // letters outside ASCII stay as they are.
        Assert.Contains("[warn] " + written, Log.Recent);
    }

    // ---------- the clock ----------

    [Fact]
    public void A_clock_that_cannot_give_the_local_time_falls_back_to_UTC_with_one_log_line()
    {
        // broken is the state that LocalClock.Read carries from one call to the next; being a
        // local here, it leaves the game's own clock state alone.
        int broken = 0, asked = 0;
        DateTime Failing() { asked++; throw new TimeZoneNotFoundException("TZ names /dev/zero"); }
        // A second of slack on either side keeps rounding or a small clock step from failing the
        // range check.
        var before = DateTime.UtcNow.AddSeconds(-1);
        var t = LocalClock.Read(Failing, ref broken);
        var again = LocalClock.Read(Failing, ref broken);
        Assert.InRange(t, before, DateTime.UtcNow.AddSeconds(1));
        Assert.True(again >= t);
        Assert.Equal(1, asked);   // once broken, the clock is not asked again (nor logged again)
        Assert.Contains(Log.Recent, l => l.Contains("clock: the local time cannot be read (TimeZoneNotFoundException: TZ names /dev/zero)"));
    }

    [Fact]
    public void A_time_zone_naming_a_device_starts_the_game_on_UTC_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = TempDir("tz");
        try
        {
            // The leading colon is part of the TZ value, and the expected message shows it once as
            // given and once stripped to the path. The 30 frames let the run end by itself, so
            // exit code 0 shows that the game went on after the warning.
            var (code, stderr, _) = RunToEnd(dir, new Dictionary<string, string> { ["TZ"] = ":/dev/zero" }, 60, "--headless", "--data-dir", Path.Combine(dir, "data"), "--frames", "30");
            Assert.Equal(0, code);
            Assert.Contains("clock: TZ=:/dev/zero names /dev/zero, a device, not a time zone file; the game uses UTC", stderr);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    // ---------- the command line ----------

    [Theory]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--content", "--content needs a folder")]
    [InlineData("--log", "--log needs a file")]
    [InlineData("--autoplay", "--autoplay needs a file")]
    [InlineData("--data-dir=", "--data-dir needs a folder")]
    public void An_empty_option_value_is_refused_with_one_line(string option, string error)
    {
        // An empty value can come in two ways: inside the argument, as in --data-dir=, or as a
        // separate empty argument, so --log becomes --headless, --log and an empty string.
        var args = option.EndsWith('=') ? new[] { "--headless", option } : new[] { "--headless", option, "" };
        Assert.False(GameOptions.Parse(args, out var e, _ => null));
        Assert.StartsWith(error, e);
        // The options are static, and --headless was read before the refused one; the reset keeps
        // later tests from seeing it.
        GameOptions.Reset();
    }

    [Fact]
    public void An_empty_data_folder_on_the_command_line_ends_the_start_with_exit_2()
    {
        var dir = TempDir("empty-opt");
        try
        {
            var (code, stderr, _) = RunToEnd(dir, null, 60, "--headless", "--data-dir", "", "--frames", "3");
            Assert.Equal(2, code);
            // Compares the whole error output, so a stack trace or a second message would fail the
            // case too. Code 2 marks a wrong command line, unlike the 1 given when the data folder
            // is in use.
            Assert.Equal("FourKeys: --data-dir needs a folder", stderr.Trim());
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    // ---------- the data folder's lock ----------

    [Theory]
    [InlineData("folder")]        // a folder where the lock file goes
    [InlineData("dangling")]      // a link to nothing
    [InlineData("read-only")]     // a folder nobody may write in (the lock file cannot be made)
    public void The_lock_holds_whatever_stands_where_the_lock_file_goes(string what)
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = TempDir("lock");
        try
        {
            var lockPath = Path.Combine(dir, AppServices.LockFileName);
            switch (what)
            {
                case "folder": Directory.CreateDirectory(lockPath); break;
                case "dangling": File.CreateSymbolicLink(lockPath, Path.Combine(dir, "no", "such", "file")); break;
                // The folder can still be listed and entered, but no new entry can be made in it.
                case "read-only": File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute); break;
            }
            // Three steps: the first call takes the lock, a second one is refused while the first
            // is held, even from the same process, and disposing the first frees the folder for a
            // third.
            Assert.Equal(FolderLockResult.Taken, AppServices.LockFolder(dir, out var first));
            using (first)
                Assert.Equal(FolderLockResult.HeldByAnother, AppServices.LockFolder(dir, out _));
            Assert.Equal(FolderLockResult.Taken, AppServices.LockFolder(dir, out var again));
            again.Dispose();
        }
        finally
        {
            // Has to come before the delete, because entries cannot be removed from a folder
            // without write permission. In the other two cases it changes nothing that matters.
            try { File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); } catch { }
            try { Directory.Delete(dir, true); } catch { }
        }
    }

    [Fact]
    public void A_data_folder_removed_while_the_game_runs_is_locked_again_by_the_next_save()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = TempDir("removed");
        try
        {
            var data = Path.Combine(dir, "data");
            WriteSave(data, 1);
            // The first long frames command gives the test time to delete the folder before the
            // memo pad is opened. The last one keeps the game alive, and its lock held, while a
            // second start is tried.
            File.WriteAllText(Path.Combine(dir, "play.txt"), string.Join("\n",
                "include " + Path.Combine(FindRepo(), "tests/autoplay/lib/continue.txt"),
                "await room 1", "wait 1", "frames 60000", "button GameMainScene.MemoButtonClick", "wait 1", "drag 120 760 420 330 0.6",
                "button Memo.OnButtonPush 4", "frames 100000000", ""));
            using var game = Start(dir, null, "--headless", "--data-dir", data, "--autoplay", "play.txt", "--log", "events.log");
            // The event line for this command shows that the save has been read and room 1
            // reached; deleting the folder earlier would break the Continue itself.
            Assert.True(WaitFor(() => game.Events().Any(l => l.Contains(": frames 60000"))), "the game reached room 1\n" + game.Err);
            Directory.Delete(data, true);
            // the memo pad drawn on and closed saves its page: the folder is made again, and locked
            Assert.True(WaitFor(() => File.Exists(Path.Combine(data, "memo0.bin"))), "the next save made the folder again\n" + game.Err);
            // This start passes no --log, so it does not touch the first game's events. It must be
            // turned away with code 1, which shows that the folder made anew was locked again and
            // not only written to.
            var second = RunToEnd(dir, null, 60, "--headless", "--data-dir", data, "--frames", "3");
            Assert.Equal(1, second.code);
            Assert.Contains("the game is already running with the data folder", second.stderr);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>
    /// Asks every 100 ms until the condition holds or the time is up. The last call after the loop
    /// counts a condition that came true during the final sleep, so cond must bear being called
    /// many times.
    /// </summary>
    static bool WaitFor(Func<bool> cond, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until) { if (cond()) return true; Thread.Sleep(100); }
        return cond();
    }

    /// <summary>
    /// Climbs from the test output folder to the first parent that holds FourKeys.sln. The autoplay
    /// library that the scripts include is found from there.
    /// </summary>
    static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "FourKeys.sln"))) return d.FullName;
        throw new InvalidOperationException("repository not found");
    }

    // ---------- signals with the memo pad open ----------

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    [InlineData("USR1")]
    [InlineData("USR2")]
    [InlineData("ALRM")]
    public void A_signal_ends_the_run_with_the_open_memo_pads_strokes_saved(string signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = TempDir("sig");
        try
        {
            var data = Path.Combine(dir, "data");
            // The new folder holds only save.bin at the start, so a memo0.bin found later must
            // have been written by this run.
            WriteSave(data, 1);
            // design point (X, Y) is page pixel (X - 20, Y - 220): one stroke across the middle of page 1
            File.WriteAllText(Path.Combine(dir, "play.txt"), string.Join("\n",
                "include " + Path.Combine(FindRepo(), "tests/autoplay/lib/continue.txt"),
                "await room 1", "wait 1", "button GameMainScene.MemoButtonClick", "wait 1", "drag 120 760 420 330 0.6",
                "expect memoink 250 325", "frames 100000000", ""));
            using var game = Start(dir, null, "--headless", "--data-dir", data, "--autoplay", "play.txt", "--log", "events.log");
            // The last script line is reached only after the expect before it, so the stroke is on
            // the page by now. The script never closes the pad, which leaves the signal as the
            // cause of the save.
            Assert.True(WaitFor(() => game.Events().Any(l => l.Contains(": frames 100000000"))), "the stroke was drawn\n" + game.Err);
            // Start runs dotnet directly and not through a shell, so this id is the game's own
            // process and the signal reaches it without a detour.
            Process.Start("kill", new[] { "-" + signal, game.Process.Id.ToString() })!.WaitForExit();
            // Only the end of the process and the saved page are checked; the exit code may differ
            // from signal to signal.
            Assert.True(game.Process.WaitForExit(30000), $"SIG{signal} ended the run");
            Assert.True(File.Exists(Path.Combine(data, "memo0.bin")), $"the stroke was saved on SIG{signal}\n{game.Err}");
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    // ---------- a full disk ----------

    /// <summary>
    /// A small tmpfs where the test may mount one (root on Linux), else a fault injected where the
    /// file layer writes: the disk fills, a memo page fails to be written, room comes back, and the
    /// next save writes the page after all.
    /// </summary>
    [Fact]
    public void A_page_that_failed_on_a_full_disk_is_written_at_the_next_save_and_the_player_is_told_once_each_way()
    {
        var dir = TempDir("full");
        bool mounted = false;
        // Locked at each use, because the event may be raised on another thread than the test's.
        var health = new List<WriteHealth>();
        // Kept in a variable because the same delegate is needed to unsubscribe at the end.
        Action<WriteHealth> listen = h => { lock (health) health.Add(h); };
        AppServices.WriteHealthChanged += listen;
        try
        {
            if (OperatingSystem.IsLinux() && Environment.UserName == "root")
            {
                var mount = Process.Start("mount", new[] { "-t", "tmpfs", "-o", "size=1536k", "tmpfs", dir })!;
                mount.WaitForExit();
                // Being root is not always enough to mount, as in many containers; a failed mount
                // falls back to the injected fault.
                mounted = mount.ExitCode == 0;
            }
            var filler = Path.Combine(dir, "filler");
            // Captured by the injector below, so setting it to false later makes room without
            // replacing the injector.
            bool full = true;
            // The filler takes 936 KB of the 1536 KB, which leaves 614,400 bytes: too few for the
            // page of 960,000 written next. Once the filler is deleted, the page fits.
            if (mounted) File.WriteAllBytes(filler, new byte[1536 * 1024 - 600 * 1024]);
            else AppServices.WriteFaultInjector = p => full && p.EndsWith("memo3.bin") ? new IOException("No space left on device", 28) : null;

            var page = new byte[960_000];
            // Filled with a value other than zero, so that a file merely stretched to the right
            // length would not compare equal at the end.
            page.AsSpan().Fill(0x5a);
            var memo = Path.Combine(dir, "memo3.bin");
            // A failed write is answered with false, not an exception. It must leave no partial
            // file under the real name, and the path stays listed for another try.
            Assert.False(AppServices.WriteFileAsync(memo, page).GetAwaiter().GetResult());
            Assert.False(File.Exists(memo));
            Assert.Contains(memo, AppServices.FailedWrites);

            // room again, and the game saves something else: the page goes too
            if (mounted) File.Delete(filler); else full = false;
            // The result speaks only for save.bin; the page left over from before is written
            // besides it, so the flush has to finish before the page is read back.
            Assert.True(AppServices.WriteFileAsync(Path.Combine(dir, "save.bin"), new byte[37]).GetAwaiter().GetResult());
            Assert.True(AppServices.FlushWrites(10000));
            Assert.Equal(page, File.ReadAllBytes(memo));
            Assert.DoesNotContain(memo, AppServices.FailedWrites);
            // told once that saving fails, once that it works again (other tests' writes may fail meanwhile, not twice ours)
            lock (health)
            {
                Assert.True(health.Count >= 2 && health[0] != WriteHealth.Ok && health.Contains(WriteHealth.Ok), string.Join(" ", health));
                Assert.Single(health, WriteHealth.DiskFull);
            }
        }
        finally
        {
            // The order counts: the injector goes before the retry, so that a page still waiting
            // can be written and does not linger in the shared list. The flush ends open writes
            // before the unmount, and the unmount must come before the delete because a mount
            // point cannot be removed.
            AppServices.WriteHealthChanged -= listen;
            AppServices.WriteFaultInjector = null;
            AppServices.RetryFailedWrites();
            AppServices.FlushWrites(5000);
            if (mounted) Process.Start("umount", new[] { dir })!.WaitForExit();
            try { Directory.Delete(dir, true); } catch { }
        }
    }

    [Theory]
    [InlineData(WriteHealth.DiskFull, "Could not save: the disk is full")]
    [InlineData(WriteHealth.Ok, "Saving works again")]
    public void The_save_notice_says_how_saving_goes_in_English_and_Japanese(WriteHealth h, string english)
    {
        var table = System.Text.Json.JsonSerializer.Deserialize<string[][]>(File.ReadAllText(Path.Combine(Assets.FindContentRoot(), "strings", "string.json")))!;
        var id = h == WriteHealth.DiskFull ? SaveNotice.ST_DISK_FULL : SaveNotice.ST_WORKS_AGAIN;
        // In the table column 0 is the id, 1 the English text and 2 the Japanese one. Single fails
        // on a missing id and on a duplicate one alike.
        var row = table.Single(r => r[0] == id);
        Assert.Equal(english, row[1]);
        Assert.False(string.IsNullOrWhiteSpace(row[2]), "a Japanese text");
    }

    // ---------- pictures from outside ----------

    static uint Crc32(byte[] data)
    {
        // The CRC-32 that PNG asks for, worked out bit by bit: it starts with all bits set, uses
        // the reflected polynomial 0xEDB88320 and is inverted at the end. The four letters IEND
        // with no body give 0xAE426082. With wrong sums a decoder could refuse the picture for
        // another reason than the one tested.
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>A grey PNG of the given size whose picture data inflates to <paramref name="inflated"/> bytes of zeros.</summary>
    static byte[] PngBomb(int w, int h, int inflated)
    {
        var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        void Chunk(string type, byte[] body)
        {
            // The length counts the body only, while the checksum further down covers the type and
            // the body but not the length.
            var len = new byte[4]; BinaryPrimitives.WriteInt32BigEndian(len, body.Length); ms.Write(len);
            var t = System.Text.Encoding.ASCII.GetBytes(type);
            ms.Write(t); ms.Write(body);
            var crc = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(t.Concat(body).ToArray())); ms.Write(crc);
        }
        // The three bytes left at zero are the compression, filter and interlace methods, which
        // makes a plain picture without interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 0;   // 8-bit grey
        Chunk("IHDR", ihdr);
        var z = new MemoryStream();
        // The block must close before z is read, since closing the stream writes the last
        // compressed data and its checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            // Written in pieces of 1 MB, the last one shorter if need be: 64 MB take 64 writes,
            // 4160 bytes a single one.
            for (int left = inflated; left > 0; left -= zeros.Length) zs.Write(zeros, 0, Math.Min(left, zeros.Length));
        }
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// A grey row takes one filter byte and one byte per pixel, so 64 by 64 needs 64 * 65 = 4160
    /// bytes. A 512 by 512 picture needs 262,656, against the 400 MB its data inflates to.
    /// </summary>
    [Theory]
    [InlineData(64, 64, 64 * 65, true)]                 // exactly its picture: decoded
    [InlineData(64, 64, 64 << 20, false)]               // 64 MB of zeros behind a 64 x 64 header
    [InlineData(512, 512, 400 << 20, false)]            // the banner bomb: 400 MB in a few hundred KB
    public void A_png_whose_data_inflates_past_its_size_is_refused_before_it_is_decoded(int w, int h, int inflated, bool ok)
    {
        var png = PngBomb(w, h, inflated);
        // The file and both its sides stay within the limits below, so a refusal can only come
        // from what the data inflates to.
        Assert.True(png.Length < 1 << 20, $"the file is small ({png.Length} bytes)");
        var limits = new ImageLimits { MaxBytes = 1 << 20, MaxWidth = 2048, MaxHeight = 2048 };
        // Read after the picture is built, so its buffers do not count. The counter covers managed
        // memory allocated by this thread alone, so tests running beside it do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(ok, ImageDecode.TryDecodePixels(png, limits, out _, out _, out _, out var error));
        if (ok) return;
        Assert.Contains("inflates past", error);
        // 16 MB lies far below the 64 MB of the smaller bomb, so inflating all the data into
        // managed memory before refusing would fail here.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, "the refusal took no more memory than the picture would");
    }
}
