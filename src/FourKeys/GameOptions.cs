using System.Globalization;

namespace FourKeys;

/// <summary>
/// The command line of the game, read once at start. Other parts of the game read these
/// (the banner reads <see cref="PromoUrl"/>, the autoplay glue reads <see cref="AutoplayFile"/>).
/// </summary>
public static class GameOptions
{
    /// <summary>Run with no window and no sound device, at a fixed step, as fast as the machine goes.</summary>
    public static bool Headless;
    /// <summary>An autoplay script to drive the game with, or null.</summary>
    public static string AutoplayFile;
    /// <summary>Persistent data folder given with --data-dir, or null for the default.</summary>
    public static string DataDir;
    /// <summary>Event log file given with --log, or null.</summary>
    public static string EventLogFile;
    /// <summary>Windowed: a picture of the window is written here after start-up (or at the end of an autoplay run).</summary>
    public static string ScreenshotPath;
    /// <summary>Window (or headless screen) size in pixels.</summary>
    public static int Width = 540, Height = 960;
    /// <summary>True when --size was given (it wins over the window's remembered size).</summary>
    public static bool SizeGiven;
    /// <summary>Content folder given with --content, or null to find it next to the program.</summary>
    public static string ContentDir;
    /// <summary>Base address of the promotion server: --promo-url, else $FOURKEYS_PROMO_URL, else null (the built-in setting applies).</summary>
    public static string PromoUrl { get => MyBanner.PromoUrlOption; set => MyBanner.PromoUrlOption = value; }
    /// <summary>Headless: stop after this many frames (0 = run until the game quits).</summary>
    public static int Frames;
    /// <summary>Show the demo scene instead of the game.</summary>
    public static bool Demo;
    /// <summary>--fixed-step: the window runs on the game's fixed-step clock, unpaced.</summary>
    public static bool FixedStep;
    /// <summary>--language CODE: the device language for this run (a language number), or null to detect it.</summary>
    public static int? Language;
    /// <summary>--measure-text: headless, the texts on screen are laid out with the real font and a text that does not fit is logged.</summary>
    public static bool MeasureText;
    /// <summary>Print the usage and exit.</summary>
    public static bool Help;
    /// <summary>Print the version and exit.</summary>
    public static bool Version;
    /// <summary>Hidden: rewrite a file for ever (the atomic-write test kills this process at random).</summary>
    public static string WriteStressPath;
    /// <summary>Hidden: write the icon's PNG files into this folder and exit (the published build's desktop entry).</summary>
    public static string WriteIconDir;
    /// <summary>--monkey SEED FRAMES: play headless with random input from this seed for this many frames.</summary>
    public static int? MonkeySeed;
    public static long MonkeyFrames;
    /// <summary>Hidden: a fault the monkey puts in on purpose (its own tests).</summary>
    public static string MonkeyFault;

    public const string PromoUrlEnv = "FOURKEYS_PROMO_URL";

    public const string Usage =
@"Four Keys - an escape-room puzzle game

usage: FourKeys [options]        (an option's value may follow it, or be joined with '=': --size=540x960)

  --headless          run with no window, no sound and no browser (fixed 1/60 s steps, deterministic)
  --fixed-step        in the window, step the game's clock by whole frames and draw as fast as the
                      window can, waiting for files and replies as a headless run does (the same
                      frames and event log as real time, without the waiting; for tests)
  --autoplay FILE     drive the game with the commands in FILE; exit 0 when it ends, 1 on failure
  --data-dir DIR      keep saves, memo pages and the debug log in DIR
  --log FILE          write one line per game event (scene, room, flag, item, save, story) to FILE
  --screenshot PATH   save a PNG of the screen after start-up (or when the autoplay ends)
  --size WxH          window size in pixels (default 540x960)
  --content DIR       read game content from DIR instead of the bundled content folder
  --promo-url URL     base address of the promotion server (overrides $FOURKEYS_PROMO_URL)
  --frames N          run N frames, then quit
  --language CODE     play as if the device were set to this language: EN, JA, ZH1 (Traditional
                      Chinese), ZH2 (Simplified Chinese), KO, FR, DE, ES, PT or RU; a language
                      chosen in the settings still wins, as it does over the device's
  --measure-text      headless: lay out the texts on screen with the real font every few frames
                      and log each one that does not fit its box, as the window would
  --monkey SEED FRAMES  play headless with random taps, drags, arrows and keys for FRAMES frames;
                      exit 1, naming the seed and the frame, on an error, a hang, a soft-lock or
                      a screen that takes no tap for 30 s; a quit starts again from the boot scene
  --demo              show the engine demo scene instead of the game
  --version           print the game's version
  --help              print this text
";

    /// <summary>Puts every option back to its default (tests).</summary>
    public static void Reset()
    {
        Headless = false; AutoplayFile = null; DataDir = null; EventLogFile = null; ScreenshotPath = null;
        Width = 540; Height = 960; SizeGiven = false; ContentDir = null; PromoUrl = null; Frames = 0; Demo = false; FixedStep = false; Help = false; Version = false;
        Language = null; MeasureText = false; WriteStressPath = null; WriteIconDir = null; MonkeySeed = null; MonkeyFrames = 0; MonkeyFault = null;
    }

    /// <summary>Reads the command line. False with a one-line reason on a bad option.</summary>
    public static bool Parse(string[] args, out string error, Func<string, string> env = null)
    {
        Reset();
        error = null;
        env ??= Environment.GetEnvironmentVariable;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // --name=value is the same as --name value
            string joined = null;
            int eq = a.StartsWith("--") ? a.IndexOf('=') : -1;
            if (eq > 2) { joined = a[(eq + 1)..]; a = a[..eq]; }
            // an empty value ("--data-dir ''") is as good as none: it would name the working folder
            string Value()
            {
                if (joined != null)
                {
                    var j = joined;
                    joined = null;
                    return string.IsNullOrWhiteSpace(j) ? null : j;
                }
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--")) return null;
                var value = args[++i];
                return string.IsNullOrWhiteSpace(value) ? null : value;
            }
            string v;
            switch (a)
            {
                case "--headless": Headless = true; break;
                case "--demo": Demo = true; break;
                case "--fixed-step": FixedStep = true; break;
                case "--measure-text": MeasureText = true; break;
                case "--help": case "-h": Help = true; break;
                case "--version": Version = true; break;
                case "--autoplay":
                    if ((v = Value()) == null) { error = "--autoplay needs a file"; return false; }
                    AutoplayFile = v; break;
                case "--data-dir":
                    if ((v = Value()) == null) { error = "--data-dir needs a folder"; return false; }
                    DataDir = v; break;
                case "--log":
                    if ((v = Value()) == null) { error = "--log needs a file"; return false; }
                    EventLogFile = v; break;
                case "--screenshot":
                    if ((v = Value()) == null) { error = "--screenshot needs a file"; return false; }
                    ScreenshotPath = v; break;
                case "--content":
                    if ((v = Value()) == null) { error = "--content needs a folder"; return false; }
                    ContentDir = v; break;
                case "--promo-url":
                    if ((v = Value()) == null) { error = "--promo-url needs an address"; return false; }
                    PromoUrl = v; break;
                case "--write-stress":
                    if ((v = Value()) == null) { error = "--write-stress needs a file"; return false; }
                    WriteStressPath = v; break;
                case "--write-icon":
                    if ((v = Value()) == null) { error = "--write-icon needs a folder"; return false; }
                    WriteIconDir = v; break;
                case "--monkey":
                {
                    string seed = Value(), frames = seed == null ? null : Value();
                    if (seed == null || frames == null || !Monkey.TryParse(seed, frames, out var ms, out var mf))
                    { error = "--monkey needs a seed and a number of frames, for example --monkey 7 20000"; return false; }
                    MonkeySeed = ms; MonkeyFrames = mf; Headless = true;
                    break;
                }
                case "--monkey-fault":
                    if ((v = Value()) == null || Array.IndexOf(Monkey.FaultKinds, v) < 0) { error = $"--monkey-fault needs one of {string.Join(", ", Monkey.FaultKinds)}"; return false; }
                    MonkeyFault = v; break;
                case "--size":
                    if ((v = Value()) == null || !TryParseSize(v, out Width, out Height)) { error = "--size needs WIDTHxHEIGHT, for example 540x960"; return false; }
                    SizeGiven = true;
                    break;
                case "--language":
                    if ((v = Value()) == null || LanguageCode(v) is not int lang)
                    { error = $"--language needs one of {string.Join(", ", BrioLanguage.Shipped.Select(l => BrioLanguage.name[(int)l]))}"; return false; }
                    Language = lang; break;
                case "--frames":
                    if ((v = Value()) == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out Frames) || Frames <= 0)
                    { error = "--frames needs a positive number"; return false; }
                    break;
                default:
                    error = $"unknown option '{a}' (try --help)";
                    return false;
            }
            if (joined != null) { error = $"{a} takes no value"; return false; }
        }
        if (MonkeySeed != null && AutoplayFile != null) { error = "--monkey plays by itself: it cannot follow an --autoplay script too"; return false; }
        if (PromoUrl == null)
        {
            var e = env(PromoUrlEnv);
            if (!string.IsNullOrWhiteSpace(e)) PromoUrl = e.Trim();
        }
        return true;
    }

    /// <summary>The language number of a code the game ships texts in ("ko", "ZH1" ...), or null.</summary>
    public static int? LanguageCode(string code)
    {
        foreach (var l in BrioLanguage.Shipped)
            if (string.Equals(BrioLanguage.name[(int)l].Trim(), code.Trim(), StringComparison.OrdinalIgnoreCase)) return (int)l;
        return null;
    }

    /// <summary>"540x960" → 540, 960; sizes from 64 to 8192.</summary>
    public static bool TryParseSize(string s, out int w, out int h)
    {
        w = 540; h = 960;
        var parts = s.ToLowerInvariant().Split('x');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pw)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var ph)) return false;
        if (pw < Engine.WindowPlacement.MinSize || ph < Engine.WindowPlacement.MinSize || pw > Engine.WindowPlacement.MaxSize || ph > Engine.WindowPlacement.MaxSize) return false;
        w = pw; h = ph;
        return true;
    }
}
