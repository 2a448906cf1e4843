using System.Diagnostics;

namespace Engine;

/// <summary>Opening web addresses, quitting, the system language and the debug log file.</summary>
public static partial class AppServices
{
    /// <summary>
    /// Tests (and the autoplay driver) put a function here to see what would be opened instead of
    /// starting a browser. It gets the checked, absolute address and answers whether it "opened".
    /// </summary>
    public static Func<string, bool> UrlOpenerOverride;

    /// <summary>How long the URL opener may run before it is ended.</summary>
    public static int UrlOpenerTimeoutMs = 15000;

    /// <summary>Addresses opened (or handed to the override) in this run, in order.</summary>
    public static readonly List<string> OpenedUrls = new();

    /// <summary>
    /// The address as it would be opened, or null when it may not be: only absolute http and https
    /// addresses with a host are allowed.
    /// </summary>
    public static string CheckUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        url = url.Trim();
        foreach (char c in url) if (char.IsControl(c) || c == ' ') return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return null;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(u.Host)) return null;
        return u.AbsoluteUri;
    }

    /// <summary>
    /// Opens an absolute http or https address in the system's browser, the desktop's way
    /// (<see cref="PlatformRules.UrlOpener"/>): the Windows shell's default browser, macOS's open,
    /// xdg-open on Linux; the address is never part of a command line. Anything else is logged and refused.
    /// </summary>
    public static bool OpenURL(string url)
    {
        var ok = CheckUrl(url);
        if (ok == null) { Log.Warn($"open url: refused '{url}' (only absolute http or https addresses are opened)"); return false; }
        lock (OpenedUrls) OpenedUrls.Add(ok);
        var hook = UrlOpenerOverride;
        if (hook != null) return hook(ok);
        try
        {
            var plan = PlatformRules.UrlOpener(PlatformFacts.Current, ok);
            ProcessStartInfo psi;
            if (plan.ShellExecute) psi = new ProcessStartInfo(plan.Arguments[0]) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(plan.Program) { UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false };
                foreach (var a in plan.Arguments) psi.ArgumentList.Add(a);
            }
            var p = StartHelper(psi, UrlOpenerTimeoutMs);
            Log.Info($"open url: {ok}");
            return p != null;
        }
        catch (Exception e) { Log.Error($"open url {ok}: {e.Message}"); return false; }
    }

    /// <summary>
    /// Starts a helper program that is to end by itself (the URL opener hands the address to the
    /// browser and ends): one that hangs is ended after <paramref name="timeoutMs"/> (what it started,
    /// a browser, runs on), and an ended one is reaped. Answers the process (null when none started).
    /// </summary>
    public static Process StartHelper(ProcessStartInfo psi, int timeoutMs)
    {
        var p = Process.Start(psi);
        if (p == null) return null;
        _ = Task.Run(() =>
        {
            try
            {
                if (p.WaitForExit(timeoutMs)) return;
                try { p.Kill(entireProcessTree: false); } catch { }
                Log.Warn($"{Path.GetFileName(psi.FileName)} did not end within {timeoutMs / 1000.0:0.#} s; ended");
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        });
        return p;
    }

    /// <summary>Name of the debug log file in the data folder.</summary>
    public const string LogFileName = "debug.log";

    /// <summary>
    /// Starts the debug log file in the data folder (stderr gets every line as well). The previous
    /// run's log is kept as debug.log.1. Answers the file, or null when there is none this run.
    /// </summary>
    public static string StartLogFile()
    {
        var path = Path.Combine(DataFolder, LogFileName);
        // a pipe or a device there would block the start (or swallow the log): no log file this run
        if (DescribeNonFile(path) is string kind && kind != "missing")
        {
            Log.Warn($"log: {path} is {kind}, not a plain file; the log goes to the terminal only");
            return null;
        }
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > 0) File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) { Log.Warn($"log: cannot rotate {path}: {e.Message}"); }
        Log.SetFile(path);
        return path;
    }
}
