/*
 * Builds desktop facts from plain data and compares what the platform rules and the font search
 * return with a hand-written answer. Each row of Cases pairs a Machine with an Expect;
 * Machine.Facts turns the first into a PlatformFacts, and the theory gathers seven results into a
 * second Expect for one comparison. Paths, environment and file checks come from the row, so
 * Windows and macOS rows can run on Linux too. A separate fact calls PlatformFacts.Detect, the one
 * place where the host itself is read.
 */
using Engine;
using Engine.RaylibBackend;

namespace FourKeys.Tests.Engine;

/// <summary>
/// The rules of each desktop the game is published for, checked on any machine with the machine
/// faked: one row per desktop and situation, what the game must do there.
/// </summary>
public class PlatformRulesTests
{
    /// <summary>A faked machine: its desktop, environment, known folders and the files it has.</summary>
    public sealed record Machine(string Name, DesktopOS OS, string Home, string[] Env, string[] Files,
        string Roaming = "", string Local = "", string Fonts = "", string AppDir = "")
    {
        /// <summary>
        /// Builds new lookups on each call, so rows share no state. Roaming, Local, Fonts and
        /// AppDir pass through as given, and a row that omits one hands the rules an empty string.
        /// </summary>
        public PlatformFacts Facts()
        {
            // Splitting at the first '=' only keeps any later '=' in the value. "XDG_CACHE_HOME="
            // yields an empty value, while a name not listed gives null from the lookup below, so
            // rows can test both. An entry without '=' or a repeated name throws here.
            var env = Env.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
            // Matching is exact, including case and separators, even for Windows rows: a path must
            // be listed just as the font search will build it, hence the "MacOS/../Resources"
            // spelling in a macOS row.
            var files = new HashSet<string>(Files);
            return new PlatformFacts
            {
                OS = OS, Home = Home, RoamingAppData = Roaming, LocalAppData = Local, WindowsFonts = Fonts, AppDir = AppDir,
                Env = k => env.GetValueOrDefault(k), FileExists = files.Contains,
            };
        }

        /// <summary>
        /// Replaces the text a record would generate from all its members, so a failing row is
        /// reported by its short name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>What the game must do on that machine.</summary>
    public sealed record Expect(string Data, string Cache, FolderLockIdiom Lock, string Font, int Face, string Opener, bool XDisplay);

    const string Ipa = "/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf";
    const string Hiragino = "/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc";
    /// <summary>
    /// The '&amp;' and the quotes must come through unchanged in the opener's expected text.
    /// </summary>
    const string Url = "https://example.com/a?b=1&c=\"2\"";

    /// <summary>
    /// Rows often include a decoy that must lose. With Roaming given, APPDATA=D:\elsewhere is
    /// ignored; without it, APPDATA=E:\Roam gives E:\Roam\FourKeys. Meiryo wins although
    /// msgothic.ttc is listed first, so list order is not preference. DejaVu is expected only where
    /// no bundled font exists. AppDir appears with and without a trailing separator, and both must
    /// give the same kind of path.
    /// </summary>
    public static TheoryData<Machine, Expect> Cases => new()
    {
        // Windows: the known folders, never XDG; a share-nothing lock; Windows' own fonts, the package's when none
        { new("windows, Yu Gothic", DesktopOS.Windows, @"C:\Users\ann", new[] { "XDG_DATA_HOME=/x", "APPDATA=D:\\elsewhere" },
              new[] { @"C:\Windows\Fonts\YuGothM.ttc", @"C:\Windows\Fonts\meiryo.ttc", @"C:\Games\FourKeys\fonts\ipagp.ttf" },
              Roaming: @"C:\Users\ann\AppData\Roaming", Local: @"C:\Users\ann\AppData\Local", Fonts: @"C:\Windows\Fonts", AppDir: @"C:\Games\FourKeys\"),
          new(@"C:\Users\ann\AppData\Roaming\FourKeys", @"C:\Users\ann\AppData\Local\FourKeys\Cache", FolderLockIdiom.ExclusiveOpen,
              @"C:\Windows\Fonts\YuGothM.ttc", 0, $"shell({Url})", false) },
        { new("windows 7, Meiryo and MS Gothic", DesktopOS.Windows, @"C:\Users\bo", new string[0],
              new[] { @"C:\Windows\Fonts\msgothic.ttc", @"C:\Windows\Fonts\meiryo.ttc" },
              Roaming: @"C:\Users\bo\AppData\Roaming", Local: @"C:\Users\bo\AppData\Local", Fonts: @"C:\Windows\Fonts"),
          new(@"C:\Users\bo\AppData\Roaming\FourKeys", @"C:\Users\bo\AppData\Local\FourKeys\Cache", FolderLockIdiom.ExclusiveOpen,
              @"C:\Windows\Fonts\meiryo.ttc", 0, $"shell({Url})", false) },
        { new("windows, no Japanese font, no known folder", DesktopOS.Windows, @"C:\Users\cy", new[] { "APPDATA=E:\\Roam", "WINDIR=C:\\Win" },
              new[] { @"C:\Win\Fonts\segoeui.ttf", @"C:\Games\FourKeys\fonts\ipagp.ttf" }, AppDir: @"C:\Games\FourKeys"),
          new(@"E:\Roam\FourKeys", @"C:\Users\cy\AppData\Local\FourKeys\Cache", FolderLockIdiom.ExclusiveOpen,
              @"C:\Games\FourKeys\fonts\ipagp.ttf", 0, $"shell({Url})", false) },
        // macOS: Application Support; Hiragino, else the font inside the bundle (Contents/Resources/fonts)
        { new("macos, Hiragino", DesktopOS.MacOS, "/Users/dee", new[] { "XDG_DATA_HOME=/x" }, new[] { Hiragino },
              AppDir: "/Applications/Four Keys.app/Contents/MacOS/"),
          new("/Users/dee/Library/Application Support/FourKeys", "/Users/dee/Library/Caches/FourKeys", FolderLockIdiom.AdvisoryLock,
              Hiragino, 0, $"/usr/bin/open [{Url}]", false) },
        { new("macos, no Japanese font", DesktopOS.MacOS, "/Users/eve", new string[0],
              new[] { "/System/Library/Fonts/Helvetica.ttc", "/Applications/Four Keys.app/Contents/MacOS/../Resources/fonts/ipagp.ttf" },
              AppDir: "/Applications/Four Keys.app/Contents/MacOS/"),
          new("/Users/eve/Library/Application Support/FourKeys", "/Users/eve/Library/Caches/FourKeys", FolderLockIdiom.AdvisoryLock,
              "/Applications/Four Keys.app/Contents/MacOS/../Resources/fonts/ipagp.ttf", 0, $"/usr/bin/open [{Url}]", false) },
        // Linux: XDG (an absolute value only), the system's IPA font, else the package's, xdg-open
        { new("linux, XDG set, IPA installed", DesktopOS.Linux, "/home/fay", new[] { "XDG_DATA_HOME=/data/fay", "XDG_CACHE_HOME=/tmp/c" }, new[] { Ipa, "/opt/fk/fonts/ipagp.ttf" }, AppDir: "/opt/fk"),
          new("/data/fay/fourkeys", "/tmp/c/fourkeys", FolderLockIdiom.AdvisoryLock, Ipa, 0, $"xdg-open [{Url}]", true) },
        { new("linux, relative XDG, no Japanese font", DesktopOS.Linux, "/home/gus", new[] { "XDG_DATA_HOME=rel/data", "XDG_CACHE_HOME=" },
              new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/home/gus/.local/lib/fourkeys/fonts/ipagp.ttf" }, AppDir: "/home/gus/.local/lib/fourkeys/"),
          new("/home/gus/.local/share/fourkeys", "/home/gus/.cache/fourkeys", FolderLockIdiom.AdvisoryLock,
              "/home/gus/.local/lib/fourkeys/fonts/ipagp.ttf", 0, $"xdg-open [{Url}]", true) },
        { new("linux, a build without the bundled font", DesktopOS.Linux, "/home/hal", new string[0], new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" }, AppDir: "/src/bin"),
          new("/home/hal/.local/share/fourkeys", "/home/hal/.cache/fourkeys", FolderLockIdiom.AdvisoryLock,
              "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0, $"xdg-open [{Url}]", true) },
    };

    [Theory, MemberData(nameof(Cases))]
    public void EachDesktopKeepsItsOwnRules(Machine machine, Expect expect)
    {
        var f = machine.Facts();
        var (font, face) = FontLocator.Find(f, _ => default); // fontconfig has nothing to add here
        // Arguments follow the order of Expect's parameters; several are strings, so a swap would
        // still compile.
        var got = new Expect(PlatformRules.DataFolder(f), PlatformRules.CacheFolder(f), PlatformRules.LockIdiom(f), font, face,
            PlatformRules.UrlOpener(f, Url).ToString(), PlatformRules.NeedsXDisplay(f));
        // Records compare by value, so one assert checks all seven answers, and a failure shows
        // both sides in full.
        Assert.Equal(expect, got);
    }

    [Fact]
    public void TheRealMachineIsReadAsItIs()
    {
        // Only the system and the program folder are checked, since the test can learn both
        // independently on any host.
        var f = PlatformFacts.Detect();
        // A host that is neither Windows nor macOS is expected to count as Linux.
        Assert.Equal(OperatingSystem.IsWindows() ? DesktopOS.Windows : OperatingSystem.IsMacOS() ? DesktopOS.MacOS : DesktopOS.Linux, f.OS);
        // Trimming both sides lets the folder end with a separator or not.
        Assert.Equal(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory), Path.TrimEndingDirectorySeparator(f.AppDir));
    }
}
