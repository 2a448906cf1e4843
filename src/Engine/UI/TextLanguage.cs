namespace Engine;

/// <summary>
/// The language texts are set in, as a BCP 47 tag ("en", "ja", "zh-Hans", "zh-Hant", "ko", "fr" ...).
/// Line breaking follows it (Chinese breaks between any two characters, Japanese keeps its words
/// whole) and the font system draws Han characters and Hangul from a face made for it. Text layouts
/// are made again when it changes. It belongs to the thread that lays text out (the game's main
/// thread), so tools measuring one language do not move another thread's texts.
/// </summary>
public static class TextLanguage
{
    [ThreadStatic] static string t_tag;
    [ThreadStatic] static int t_version;
    static string s_tag { get => t_tag ?? "en"; set => t_tag = value; }
    static int s_version { get => t_version; set => t_version = value; }

    /// <summary>The tag in force.</summary>
    public static string Current => s_tag;
    /// <summary>Raised by every change (text widgets compare it with the one they laid out for).</summary>
    public static int Version => s_version;

    /// <summary>Sets the language of the texts; an empty tag means English.</summary>
    public static void Set(string tag)
    {
        tag = string.IsNullOrWhiteSpace(tag) ? "en" : tag.Trim();
        if (tag == s_tag) return;
        s_tag = tag;
        s_version++;
    }

    public static bool IsChinese => s_tag.StartsWith("zh", StringComparison.OrdinalIgnoreCase);
    public static bool IsTraditionalChinese => IsChinese && (s_tag.Contains("Hant", StringComparison.OrdinalIgnoreCase) || s_tag.Contains("TW", StringComparison.OrdinalIgnoreCase) || s_tag.Contains("HK", StringComparison.OrdinalIgnoreCase));
    public static bool IsKorean => s_tag.StartsWith("ko", StringComparison.OrdinalIgnoreCase);
}
