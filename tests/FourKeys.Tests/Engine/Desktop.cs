using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;

namespace FourKeys.Tests.Engine;

/// <summary>
/// A private X display with a window manager (jwm), on which the whole game runs as a player would run
/// it: title bars, stacking, close buttons and Alt+F4. Tests drive it with xdotool and wmctrl and read
/// the game's event log. <see cref="TryStart"/> answers null, with the reason, when a tool is missing.
/// </summary>
public sealed class Desktop : IDisposable
{
    readonly Process m_xvfb, m_wm;
    readonly List<Process> m_started = new();
    public readonly string Display;
    public readonly DirectoryInfo Dir;

    Desktop(string display, Process xvfb, Process wm, DirectoryInfo dir) { Display = display; m_xvfb = xvfb; m_wm = wm; Dir = dir; }

    public static bool ToolExists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));

    /// <summary>A display of its own with nothing else on it (no window manager), or null with the reason.</summary>
    public static Desktop TryStartBare(out string why) => TryStart(out why, windowManager: false);

    public static Desktop TryStart(out string why, int screenWidth = 1600, int screenHeight = 1200, bool windowManager = true)
    {
        foreach (var tool in windowManager ? new[] { "Xvfb", "jwm", "xdotool", "wmctrl", "xmessage" } : new[] { "Xvfb" })
            if (!ToolExists(tool)) { why = $"{tool} is not installed"; return null; }
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int n = 1000 + Random.Shared.Next(2000);
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var xvfb = Spawn("Xvfb", null, $":{n}", "-screen", "0", $"{screenWidth}x{screenHeight}x24", "-nolisten", "tcp");
            var sw = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !xvfb.HasExited && sw.ElapsedMilliseconds < 5000) Thread.Sleep(50);
            if (xvfb.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}")) { Stop(xvfb); continue; }
            var wm = windowManager ? Spawn("jwm", $":{n}") : null;
            var dir = Directory.CreateTempSubdirectory("fourkeys-desktop-");
            var d = new Desktop($":{n}", xvfb, wm, dir);
            // the window manager is up once it has put its own properties on the root window
            sw.Restart();
            while (windowManager && sw.ElapsedMilliseconds < 30_000 && !d.Tool("wmctrl", "-m").Contains("JWM", StringComparison.OrdinalIgnoreCase)) Thread.Sleep(100);
            why = null;
            return d;
        }
        why = "no free display number for a private Xvfb";
        return null;
    }

    static Process Spawn(string exe, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (s_errors) { var q = s_errors.GetValue(p, _ => new Queue<string>()); q.Enqueue(e.Data); if (q.Count > 20) q.Dequeue(); } };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    // the last lines each started program wrote to its error stream (a failure's message shows the game's)
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Process, Queue<string>> s_errors = new();

    static string ErrorTail(Process p)
    {
        lock (s_errors) return s_errors.TryGetValue(p, out var q) ? string.Join("\n", q) : "";
    }

    static void Stop(Process p)
    {
        if (p == null) return;
        try { if (!p.HasExited) { p.Kill(true); p.WaitForExit(5000); } } catch (InvalidOperationException) { }
        p.Dispose();
    }

    /// <summary>Runs a tool on this display to its end and answers what it printed.</summary>
    public string Tool(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(10_000)) { p.Kill(true); return ""; }
        return output + err.Result;
    }

    /// <summary>Starts a program on this display that runs until it ends or the desktop closes.</summary>
    public Process Start(string exe, params string[] args)
    {
        var p = Spawn(exe, Display, args);
        m_started.Add(p);
        return p;
    }

    /// <summary>Starts the game with its own data folder (under <see cref="Dir"/>) and event log.</summary>
    public Game StartGame(string dataDir, params string[] args)
    {
        Directory.CreateDirectory(dataDir);
        var log = Path.Combine(dataDir, "events.log");
        File.Delete(log);
        var all = new List<string> { Path.Combine(AppContext.BaseDirectory, "FourKeys.dll"), "--data-dir", dataDir, "--log", log, "--content", Assets.FindContentRoot() };
        all.AddRange(args);
        var p = Start("dotnet", all.ToArray());
        return new Game(this, p, log);
    }

    public void Dispose()
    {
        foreach (var p in m_started) Stop(p);
        Stop(m_wm);
        Stop(m_xvfb);
        try { Dir.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>One run of the game on the desktop.</summary>
    public sealed class Game
    {
        readonly Desktop m_desktop;
        public readonly Process Process;
        public readonly string LogPath;
        public Game(Desktop d, Process p, string log) { m_desktop = d; Process = p; LogPath = log; }

        public string[] Events() => File.Exists(LogPath) ? ReadShared(LogPath) : Array.Empty<string>();

        static string[] ReadShared(string path)
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }

        /// <summary>Waits until a line of the event log matches; false after the time.</summary>
        public bool WaitFor(string pattern, double seconds, int after = 0)
        {
            var re = new Regex(pattern);
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                if (Events().Skip(after).Any(re.IsMatch)) return true;
                if (Process.HasExited) return Events().Skip(after).Any(re.IsMatch);
                Thread.Sleep(100);
            }
            return false;
        }

        /// <summary>The game's visible window, or null.</summary>
        public string WindowId()
        {
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 15_000)
            {
                var id = m_desktop.Tool("xdotool", "search", "--onlyvisible", "--pid", Process.Id.ToString(), "--name", "Four Keys").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (id != null && long.TryParse(id.Trim(), out _)) return id.Trim();
                Thread.Sleep(200);
            }
            return null;
        }

        /// <summary>The window's inner area on the screen: (x, y, width, height).</summary>
        public (int x, int y, int w, int h) Geometry(string id)
        {
            var o = m_desktop.Tool("xdotool", "getwindowgeometry", "--shell", id);
            int V(string k) => int.Parse(Regex.Match(o, $@"^{k}=(-?\d+)", RegexOptions.Multiline).Groups[1].Value);
            return (V("X"), V("Y"), V("WIDTH"), V("HEIGHT"));
        }

        /// <summary>The window's geometry once it satisfies <paramref name="wanted"/>, or as it is after the time.</summary>
        public (int x, int y, int w, int h) GeometryWhen(string id, Func<(int x, int y, int w, int h), bool> wanted, double seconds)
        {
            var sw = Stopwatch.StartNew();
            var g = Geometry(id);
            while (!wanted(g) && sw.Elapsed.TotalSeconds < seconds) { Thread.Sleep(100); g = Geometry(id); }
            return g;
        }

        public bool WaitForExit(double seconds) => Process.WaitForExit(TimeSpan.FromSeconds(seconds));

        /// <summary>For a failure's message: the last events and the last lines of the debug log in the data folder.</summary>
        public string Tail(string dataDir)
        {
            var debug = Path.Combine(dataDir, "debug.log");
            var lines = File.Exists(debug) ? ReadShared(debug).TakeLast(12) : new[] { "(no debug log)" };
            return "\nlast events:\n" + string.Join("\n", Events().TakeLast(8)) + "\ndebug log:\n" + string.Join("\n", lines)
                + "\nerror stream:\n" + ErrorTail(Process)
                + "\nwindow manager: " + m_desktop.Tool("wmctrl", "-m").Replace('\n', ' ')
                + (m_desktop.m_wm is { } wm ? (wm.HasExited ? $" (jwm exited {wm.ExitCode})" : " (jwm running)") : "")
                + (Process.HasExited ? $"\nexited {Process.ExitCode}" : "\nstill running");
        }
    }
}
