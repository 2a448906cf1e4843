using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The desktops the game is published for.</summary>
public enum DesktopOS { Linux, Windows, MacOS }

/// <summary>How one copy of the game keeps a data folder to itself.</summary>
public enum FolderLockIdiom
{
    /// <summary>Linux, macOS: an advisory lock (flock) on a lock file that stays in the folder; the system drops it when the process ends.</summary>
    AdvisoryLock,
    /// <summary>Windows: the lock file is held open with no sharing (a second open fails with a sharing violation) and deleted when closed.</summary>
    ExclusiveOpen,
}

/// <summary>How an address is handed to the system's browser: never through a command line that the address could change.</summary>
public sealed record UrlOpenPlan(bool ShellExecute, string Program, IReadOnlyList<string> Arguments)
{
    public override string ToString() => ShellExecute ? $"shell({Arguments[0]})" : $"{Program} [{string.Join("] [", Arguments)}]";
}

/// <summary>
/// What the platform rules read from the machine: which desktop it is, the environment, the home
/// folder and the system's own folders. <see cref="Current"/> is the real machine; tests build one
/// for each desktop to check all three sets of rules on any machine.
/// </summary>
public sealed class PlatformFacts
{
    public DesktopOS OS;
    public Func<string, string> Env = _ => null;
    /// <summary>The user's home folder.</summary>
    public string Home = "";
    /// <summary>Windows: the Roaming AppData known folder (FOLDERID_RoamingAppData), e.g. C:\Users\NAME\AppData\Roaming.</summary>
    public string RoamingAppData = "";
    /// <summary>Windows: the Local AppData known folder (FOLDERID_LocalAppData).</summary>
    public string LocalAppData = "";
    /// <summary>Windows: the system's fonts folder (FOLDERID_Fonts), e.g. C:\Windows\Fonts.</summary>
    public string WindowsFonts = "";
    /// <summary>The folder the game's program is in (the bundled font lies beside it).</summary>
    public string AppDir = "";
    /// <summary>Whether a file exists (tests answer from a list).</summary>
    public Func<string, bool> FileExists = File.Exists;
    /// <summary>Joins folder names with this desktop's separator.</summary>
    public char Separator => OS == DesktopOS.Windows ? '\\' : '/';

    public string Join(params string[] parts)
    {
        var sep = Separator;
        var s = parts[0].TrimEnd('/', '\\');
        for (int i = 1; i < parts.Length; i++) s += sep + parts[i].Trim('/', '\\');
        return s;
    }

    static PlatformFacts s_current;

    /// <summary>The machine the game runs on.</summary>
    public static PlatformFacts Current
    {
        get => s_current ??= Detect();
        set => s_current = value;
    }

    public static PlatformFacts Detect() => new()
    {
        OS = OperatingSystem.IsWindows() ? DesktopOS.Windows : OperatingSystem.IsMacOS() ? DesktopOS.MacOS : DesktopOS.Linux,
        Env = Environment.GetEnvironmentVariable,
        Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        // on Windows these are the known folders (SHGetKnownFolderPath), not environment variables
        RoamingAppData = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData) : "",
        LocalAppData = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) : "",
        WindowsFonts = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.Fonts) : "",
        AppDir = AppContext.BaseDirectory,
    };
}

/// <summary>
/// Each desktop's own rules for the game: where its data lives, how it keeps one copy per data
/// folder, which fonts it looks for, how it opens a web page, and whether a window needs an X display.
/// </summary>
public static class PlatformRules
{
    /// <summary>The folder name of the game's data on Windows and macOS (Linux uses the lower-case XDG name).</summary>
    public const string AppFolderName = "FourKeys";
    public const string XdgFolderName = "fourkeys";
    /// <summary>The font every package carries, in fonts/ beside the program: IPA P Gothic (IPA Font Licence).</summary>
    public const string BundledFontFile = "ipagp.ttf";

    /// <summary>
    /// Saves, memo pages, the window's place and the debug log:
    /// Windows %APPDATA%\FourKeys (the Roaming AppData known folder), macOS
    /// ~/Library/Application Support/FourKeys, Linux $XDG_DATA_HOME/fourkeys (an absolute one only)
    /// else ~/.local/share/fourkeys.
    /// </summary>
    public static string DataFolder(PlatformFacts f) => f.OS switch
    {
        DesktopOS.Windows => f.Join(WindowsBase(f, f.RoamingAppData, "APPDATA", "Roaming"), AppFolderName),
        DesktopOS.MacOS => f.Join(f.Home, "Library", "Application Support", AppFolderName),
        _ => f.Join(XdgBase(f, "XDG_DATA_HOME", ".local/share"), XdgFolderName),
    };

    /// <summary>Downloaded and rebuilt things that may be thrown away: %LOCALAPPDATA%\FourKeys\Cache, ~/Library/Caches/FourKeys, $XDG_CACHE_HOME/fourkeys.</summary>
    public static string CacheFolder(PlatformFacts f) => f.OS switch
    {
        DesktopOS.Windows => f.Join(WindowsBase(f, f.LocalAppData, "LOCALAPPDATA", "Local"), AppFolderName, "Cache"),
        DesktopOS.MacOS => f.Join(f.Home, "Library", "Caches", AppFolderName),
        _ => f.Join(XdgBase(f, "XDG_CACHE_HOME", ".cache"), XdgFolderName),
    };

    static string WindowsBase(PlatformFacts f, string known, string env, string under)
    {
        if (!string.IsNullOrEmpty(known)) return known;
        var e = f.Env(env);
        if (!string.IsNullOrEmpty(e) && IsAbsolute(f, e)) return e;
        return f.Join(f.Home, "AppData", under);
    }

    static string XdgBase(PlatformFacts f, string variable, string fallback)
    {
        // the XDG rules: a relative value is invalid and is ignored
        var v = f.Env(variable);
        if (!string.IsNullOrEmpty(v) && v.StartsWith('/')) return v;
        return f.Join(f.Home, fallback);
    }

    static bool IsAbsolute(PlatformFacts f, string p) =>
        f.OS == DesktopOS.Windows ? p.Length >= 3 && char.IsAsciiLetter(p[0]) && p[1] == ':' && (p[2] == '\\' || p[2] == '/') || p.StartsWith(@"\\") : p.StartsWith('/');

    /// <summary>The lock idiom of the desktop.</summary>
    public static FolderLockIdiom LockIdiom(PlatformFacts f) => f.OS == DesktopOS.Windows ? FolderLockIdiom.ExclusiveOpen : FolderLockIdiom.AdvisoryLock;

    /// <summary>
    /// Japanese-capable system fonts the desktop has, most wanted first, with the face to take of a
    /// collection: Windows' Yu Gothic, Meiryo and MS PGothic; macOS's Hiragino Sans; Linux's usual
    /// packages (fontconfig is asked first there, by the font loader). Only those that exist.
    /// </summary>
    public static IEnumerable<(string path, int face)> SystemJapaneseFonts(PlatformFacts f)
    {
        IEnumerable<(string, int)> all = f.OS switch
        {
            DesktopOS.Windows => WindowsFonts(f),
            DesktopOS.MacOS => new (string, int)[]
            {
                ("/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc", 0),
                ("/System/Library/Fonts/Hiragino Sans W3.ttc", 0),
                ("/System/Library/Fonts/ヒラギノ角ゴ ProN W3.otf", 0),
                ("/Library/Fonts/ヒラギノ角ゴ ProN W3.otf", 0),
                ("/System/Library/Fonts/Hiragino Sans GB.ttc", 0),
            },
            _ => new (string, int)[]
            {
                ("/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf", 0),
                ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 0),
                ("/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf", 0),
                ("/usr/share/fonts/truetype/vlgothic/VL-PGothic-Regular.ttf", 0),
                ("/usr/share/fonts/truetype/vlgothic/VL-Gothic-Regular.ttf", 0),
                ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0),
            },
        };
        return all.Where(p => f.FileExists(p.Item1));
    }

    static IEnumerable<(string, int)> WindowsFonts(PlatformFacts f)
    {
        var dir = !string.IsNullOrEmpty(f.WindowsFonts) ? f.WindowsFonts
                : f.Join(!string.IsNullOrEmpty(f.Env("WINDIR")) ? f.Env("WINDIR") : @"C:\Windows", "Fonts");
        // Yu Gothic Medium (Windows 8.1 on), Yu Gothic Regular, Meiryo (Vista on), MS Gothic (every Japanese Windows)
        yield return (f.Join(dir, "YuGothM.ttc"), 0);
        yield return (f.Join(dir, "YuGothR.ttc"), 0);
        yield return (f.Join(dir, "meiryo.ttc"), 0);
        yield return (f.Join(dir, "msgothic.ttc"), 0);
    }

    /// <summary>The font the package carries (fonts/ipagp.ttf beside the program), or null when this copy has none.</summary>
    public static string BundledFont(PlatformFacts f)
    {
        if (string.IsNullOrEmpty(f.AppDir)) return null;
        foreach (var p in new[] { f.Join(f.AppDir, "fonts", BundledFontFile), f.Join(f.AppDir, "..", "Resources", "fonts", BundledFontFile) })
            if (f.FileExists(p)) return p;
        return null;
    }

    /// <summary>Latin-only fonts to fall back on when neither the system nor the package has a Japanese one.</summary>
    public static IEnumerable<string> LatinFonts(PlatformFacts f)
    {
        string[] all = f.OS switch
        {
            DesktopOS.Windows => new[] { f.Join(f.WindowsFonts.Length > 0 ? f.WindowsFonts : @"C:\Windows\Fonts", "segoeui.ttf"), f.Join(f.WindowsFonts.Length > 0 ? f.WindowsFonts : @"C:\Windows\Fonts", "arial.ttf") },
            DesktopOS.MacOS => new[] { "/System/Library/Fonts/Helvetica.ttc", "/Library/Fonts/Arial.ttf" },
            _ => new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf" },
        };
        return all.Where(f.FileExists);
    }

    /// <summary>
    /// How a checked http(s) address is opened: on Windows the shell opens it with the default
    /// browser (ShellExecute of the address itself: no command line is built); on macOS /usr/bin/open
    /// and on Linux xdg-open get it as their one argument, started without a shell.
    /// </summary>
    public static UrlOpenPlan UrlOpener(PlatformFacts f, string checkedUrl) => f.OS switch
    {
        DesktopOS.Windows => new UrlOpenPlan(true, null, new[] { checkedUrl }),
        DesktopOS.MacOS => new UrlOpenPlan(false, "/usr/bin/open", new[] { checkedUrl }),
        _ => new UrlOpenPlan(false, "xdg-open", new[] { checkedUrl }),
    };

    /// <summary>Only Linux windows need an X display (the raylib build there speaks X11; Wayland desktops provide XWayland).</summary>
    public static bool NeedsXDisplay(PlatformFacts f) => f.OS == DesktopOS.Linux;
}
