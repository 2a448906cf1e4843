using System.Globalization;
using System.Text;
using Engine;

namespace FourKeys;

/// <summary>
/// The settings a desktop player looks for that the 37-byte save record has no room for, kept in
/// <c>settings.ini</c> beside the save (one <c>key=value</c> a line): the music and effect volumes as
/// levels 0-10, the typing speed of the story, and whether the game goes quiet when its window is not
/// in front. The record keeps what it always kept, with its meaning unchanged: music and effects on
/// (a level above 0), the frame rate, the story skip and the language. A save from before this file
/// existed loads with the values it had: a sound that was on plays at level 10, one that was off at 0.
/// A file that cannot be read, or a line that makes no sense, is logged and the value falls back.
/// </summary>
public static class PlayerSettings
{
    public const string FILE_NAME = "settings.ini";
    public const int LEVEL_MAX = 10;
    /// <summary>The story's typing speeds, slowest first; <see cref="TYPING_NORMAL"/> is the speed the scripts were written for.</summary>
    public const int TYPING_SLOW = 0, TYPING_NORMAL = 1, TYPING_FAST = 2, TYPING_INSTANT = 3;
    /// <summary>How much faster than the scripts' own pace each speed types (instant: the whole message at once).</summary>
    public static readonly float[] TypingFactor = { 0.6f, 1f, 2f, 100000f };

    public static int MusicLevel { get; private set; } = LEVEL_MAX;
    public static int EffectsLevel { get; private set; } = LEVEL_MAX;
    public static int TypingSpeed { get; private set; } = TYPING_NORMAL;
    public static bool MuteWhenBehind { get; private set; } = true;
    /// <summary>The file was read and had these values (false: they came from the record).</summary>
    public static bool FromFile { get; private set; }

    public static string FilePath => Path.Combine(AppServices.DataFolder, FILE_NAME);

    /// <summary>Back to the values of a record with no settings file (tests, a new data folder).</summary>
    public static void Reset()
    {
        MusicLevel = GlobalData.GetBGM() ? LEVEL_MAX : 0;
        EffectsLevel = GlobalData.GetSE() ? LEVEL_MAX : 0;
        TypingSpeed = TYPING_NORMAL;
        MuteWhenBehind = true;
        FromFile = false;
    }

    /// <summary>Reads the file beside the save (after the record has been read: the levels fall back to it).</summary>
    public static void Load()
    {
        Reset();
        string text;
        try { text = File.Exists(FilePath) ? AppServices.ReadAllText(FilePath, 4096) : null; }
        catch (Exception e) { Log.Warn($"settings: {FILE_NAME} could not be read ({e.Message}); using the save's values"); return; }
        if (text == null) return;
        Parse(text);
        FromFile = true;
        // the record decides on or off: a level that says otherwise (the record written by a copy without this file) follows it
        if (GlobalData.GetBGM() != (MusicLevel > 0)) MusicLevel = GlobalData.GetBGM() ? LEVEL_MAX : 0;
        if (GlobalData.GetSE() != (EffectsLevel > 0)) EffectsLevel = GlobalData.GetSE() ? LEVEL_MAX : 0;
    }

    /// <summary>Reads the lines of a settings file; each bad line is logged and skipped.</summary>
    public static void Parse(string text)
    {
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#' || line[0] == ';') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) { Log.Warn($"settings: {FILE_NAME}:{n}: not key=value: {Short(line)}"); continue; }
            var key = line[..eq].Trim().ToLowerInvariant();
            var value = line[(eq + 1)..].Trim();
            bool ok = key switch
            {
                "music" => Level(value, v => MusicLevel = v),
                "effects" => Level(value, v => EffectsLevel = v),
                "typing" => Typing(value),
                "mute-behind" => Bool(value, v => MuteWhenBehind = v),
                _ => true, // a key of a later version: kept out of the way, not a fault
            };
            if (!ok) Log.Warn($"settings: {FILE_NAME}:{n}: bad value for {key}: {Short(value)}");
        }
    }

    static string Short(string s) => s.Length > 40 ? s[..40] + "…" : s;

    static bool Level(string v, Action<int> set)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0 || n > LEVEL_MAX) return false;
        set(n);
        return true;
    }

    static bool Bool(string v, Action<bool> set)
    {
        switch (v.ToLowerInvariant()) { case "on": case "true": case "1": set(true); return true; case "off": case "false": case "0": set(false); return true; }
        return false;
    }

    static readonly string[] s_typingNames = { "slow", "normal", "fast", "instant" };

    static bool Typing(string v)
    {
        int i = Array.IndexOf(s_typingNames, v.ToLowerInvariant());
        if (i < 0) return false;
        TypingSpeed = i;
        return true;
    }

    /// <summary>The file's text for the values now.</summary>
    public static string Format() => new StringBuilder()
        .Append("# Four Keys settings (the save record keeps the rest)\n")
        .Append("music=").Append(MusicLevel.ToString(CultureInfo.InvariantCulture)).Append('\n')
        .Append("effects=").Append(EffectsLevel.ToString(CultureInfo.InvariantCulture)).Append('\n')
        .Append("typing=").Append(s_typingNames[TypingSpeed]).Append('\n')
        .Append("mute-behind=").Append(MuteWhenBehind ? "on" : "off").Append('\n')
        .ToString();

    /// <summary>Writes the file (in the background, as every save is written: a temporary file renamed over it).</summary>
    public static Task<bool> Save()
    {
        FromFile = true;
        return AppServices.WriteFileAsync(FilePath, Encoding.UTF8.GetBytes(Format()));
    }

    /// <summary>Sets the music level; the record's music switch follows (on above 0).</summary>
    public static void SetMusicLevel(int level)
    {
        MusicLevel = Math.Clamp(level, 0, LEVEL_MAX);
        GlobalData.SetBGM(MusicLevel > 0);
    }

    public static void SetEffectsLevel(int level)
    {
        EffectsLevel = Math.Clamp(level, 0, LEVEL_MAX);
        GlobalData.SetSE(EffectsLevel > 0);
    }

    public static void SetTypingSpeed(int speed) => TypingSpeed = Math.Clamp(speed, TYPING_SLOW, TYPING_INSTANT);
    public static void SetMuteWhenBehind(bool on) => MuteWhenBehind = on;

    /// <summary>The music level as the host's 0..1 music volume (its scale runs linearly from -80 dB to -2 dB).</summary>
    public static float MusicVolume => 1f + (LevelToDecibel(MusicLevel, -2f) + 2f) / 78f;
    /// <summary>The effects level as the host's 0..1 effect volume (-80 dB to 0 dB).</summary>
    public static float EffectsVolume => 1f + LevelToDecibel(EffectsLevel, 0f) / 80f;

    /// <summary>
    /// A level as mixer decibels below the full level's: 0 dB at 10, about -6 dB a halving of the level
    /// twice over (40 log10 of the share: level 5 is -12 dB, 1 is -40 dB), silence (-80 dB) at 0, so the
    /// steps sound even; level 10 is exactly the volume of the old "on".
    /// </summary>
    public static float LevelToDecibel(int level, float fullDb) =>
        level <= 0 ? -80f : Math.Max(-80f, fullDb + 40f * MathF.Log10(Math.Clamp(level, 1, LEVEL_MAX) / (float)LEVEL_MAX));
}
