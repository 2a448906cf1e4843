using Engine;

namespace FourKeys;

/// <summary>
/// The game's words for autoplay scripts that rest on the game state alone: "flag F" and
/// "noflag F" (F a FLAG_ID name, with or without its FLAG_ID_ prefix, or a flag number), and
/// "opened TEXT" (the last page the game asked to open has TEXT in its address). The game
/// scene registers its own moves and conditions (room, item, cards, window, story; hotspot, arrow,
/// navigate, slot, item) where it knows them.
/// </summary>
public static class AutoplayGame
{
    public static void Register()
    {
        Autoplay.RegisterCondition("flag", a => Flag(a[0], true), 1);
        Autoplay.RegisterCondition("noflag", a => Flag(a[0], false), 1);
        Autoplay.RegisterCondition("opened", a => Opened(a[0]), 1);
    }

    /// <summary>A flag number from a script word; -1 when it names no flag.</summary>
    public static int ParseFlag(string word)
    {
        if (string.IsNullOrEmpty(word)) return -1;
        if (int.TryParse(word, out var n)) return n >= 0 && n < (int)GlobalData.FLAG_ID.FLAG_MAX ? n : -1;
        var name = word.StartsWith("FLAG_ID_") ? word : "FLAG_ID_" + word;
        if (Enum.TryParse<GlobalData.FLAG_ID>(name, false, out var f) && f >= 0 && f < GlobalData.FLAG_ID.FLAG_MAX) return (int)f;
        return -1;
    }

    /// <summary>The last page the game asked to open (a link, the banner) has this in its address.</summary>
    static (bool, string) Opened(string part)
    {
        var last = ExternalPage.LastOpened;
        if (last == null) return (false, "no page has been opened");
        return last.Contains(part, StringComparison.Ordinal) ? (true, null) : (false, $"the last page opened is {last}");
    }

    static (bool, string) Flag(string word, bool wanted)
    {
        int no = ParseFlag(word);
        if (no < 0) return (false, $"'{word}' is not a flag");
        bool set = GlobalData.IsFlag(no);
        return set == wanted ? (true, null) : (false, $"{(GlobalData.FLAG_ID)no} ({no}) is {(set ? "set" : "not set")}");
    }
}
