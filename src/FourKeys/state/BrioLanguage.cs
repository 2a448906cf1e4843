namespace FourKeys;

/// <summary>
/// The languages the game knows, the device language (detected once) and the player's override.
/// The code strings are the column keys of the string tables and the language sent to the promotion
/// server; the Dutch code keeps its trailing blank.
/// </summary>
public static class BrioLanguage
{
    public enum BRIO_LANGUAGE
    {
        BRIO_LANGUAGE_NON = -1,
        BRIO_LANGUAGE_JA = 0,
        BRIO_LANGUAGE_AF = 1,
        BRIO_LANGUAGE_AM = 2,
        BRIO_LANGUAGE_IT = 3,
        BRIO_LANGUAGE_ID_IN = 4,
        BRIO_LANGUAGE_UK = 5,
        BRIO_LANGUAGE_ET = 6,
        BRIO_LANGUAGE_NL = 7,
        BRIO_LANGUAGE_CA = 8,
        BRIO_LANGUAGE_EL = 9,
        BRIO_LANGUAGE_HR = 10,
        BRIO_LANGUAGE_SV = 11,
        BRIO_LANGUAGE_ZU = 12,
        BRIO_LANGUAGE_ES = 13,
        BRIO_LANGUAGE_SK = 14,
        BRIO_LANGUAGE_SL = 15,
        BRIO_LANGUAGE_SW = 16,
        BRIO_LANGUAGE_SR = 17,
        BRIO_LANGUAGE_TH = 18,
        BRIO_LANGUAGE_CS = 19,
        BRIO_LANGUAGE_DA = 20,
        BRIO_LANGUAGE_DE = 21,
        BRIO_LANGUAGE_TR = 22,
        BRIO_LANGUAGE_NO = 23,
        BRIO_LANGUAGE_HU = 24,
        BRIO_LANGUAGE_HI = 25,
        BRIO_LANGUAGE_FIL = 26,
        BRIO_LANGUAGE_FI = 27,
        BRIO_LANGUAGE_FR = 28,
        BRIO_LANGUAGE_BG = 29,
        BRIO_LANGUAGE_PL = 30,
        BRIO_LANGUAGE_PT = 31,
        BRIO_LANGUAGE_MS = 32,
        BRIO_LANGUAGE_LV = 33,
        BRIO_LANGUAGE_LT = 34,
        BRIO_LANGUAGE_RO = 35,
        BRIO_LANGUAGE_RU = 36,
        BRIO_LANGUAGE_EN = 37,
        BRIO_LANGUAGE_KO = 38,
        BRIO_LANGUAGE_ZH1 = 39,
        BRIO_LANGUAGE_ZH2 = 40,
        BRIO_LANGUAGE_AR = 41,
    }

    /// <summary>Language codes indexed by <see cref="BRIO_LANGUAGE"/> value.</summary>
    public static readonly string[] name =
    {
        "JA", "AF", "AM", "IT", "ID_IN", "UK", "ET", "NL ", "CA", "EL",
        "HR", "SV", "ZU", "ES", "SK", "SL", "SW", "SR", "TH", "CS",
        "DA", "DE", "TR", "NO", "HU", "HI", "FIL", "FI", "FR", "BG",
        "PL", "PT", "MS", "LV", "LT", "RO", "RU", "EN", "KO", "ZH1",
        "ZH2", "AR",
    };

    public const int LANGUAGE_COUNT = 42;

    /// <summary>The device language.</summary>
    public static int g_lang;
    /// <summary>The player's override; -1 means the device language applies.</summary>
    public static int g_changeLang;

    static BrioLanguage()
    {
        g_lang = SetLanguage();
        g_changeLang = -1;
    }

    /// <summary>True for -1 (no override) and every known language number.</summary>
    public static bool IsValidOverride(int lang) => lang >= -1 && lang < LANGUAGE_COUNT;

    /// <summary>Detects the device language from the locale environment; English when unknown.</summary>
    public static int SetLanguage() => DetectFromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>Sets the override (-1 for none). Values that are not languages are refused.</summary>
    public static void ChangeLang(int lang)
    {
        if (!IsValidOverride(lang)) { Engine.Log.Warn($"BrioLanguage.ChangeLang: {lang} is not a language; ignored"); return; }
        g_changeLang = lang;
    }

    public static int GetChangeLang() => g_changeLang;

    /// <summary>The language in force: the override when there is one, else the device language.</summary>
    public static int GetLang() => g_changeLang != -1 ? g_changeLang : g_lang;

    /// <summary>The code of the language in force; "EN" when nothing valid is set.</summary>
    public static string GetLanguageName()
    {
        if (g_changeLang != -1 && (uint)g_changeLang < LANGUAGE_COUNT) return name[g_changeLang];
        if ((uint)g_lang < LANGUAGE_COUNT) return name[g_lang];
        return "EN";
    }

    /// <summary>
    /// The languages the game's texts are written in, in the order the settings list them; every
    /// text of the string table and of the story scenes has a cell for each.
    /// </summary>
    public static readonly BRIO_LANGUAGE[] Shipped =
    {
        BRIO_LANGUAGE.BRIO_LANGUAGE_EN, BRIO_LANGUAGE.BRIO_LANGUAGE_JA, BRIO_LANGUAGE.BRIO_LANGUAGE_ZH2, BRIO_LANGUAGE.BRIO_LANGUAGE_ZH1,
        BRIO_LANGUAGE.BRIO_LANGUAGE_KO, BRIO_LANGUAGE.BRIO_LANGUAGE_FR, BRIO_LANGUAGE.BRIO_LANGUAGE_DE, BRIO_LANGUAGE.BRIO_LANGUAGE_ES,
        BRIO_LANGUAGE.BRIO_LANGUAGE_PT, BRIO_LANGUAGE.BRIO_LANGUAGE_RU,
    };

    /// <summary>True when <paramref name="code"/> is the column code of a language the game ships ("KO", "ZH1" ...).</summary>
    public static bool IsShippedCode(string code) => code != null && Array.Exists(Shipped, l => name[(int)l] == code);

    /// <summary>
    /// The shipped languages whose translation is complete: the content check reports a text of
    /// theirs left empty. The others show English where a text has not been translated yet.
    /// </summary>
    public static readonly BRIO_LANGUAGE[] Translated = Shipped;

    /// <summary>
    /// The language tag text is set in for a language number (line breaking and the choice of Chinese
    /// and Korean glyphs follow it): "ja", "zh-Hant" (ZH1), "zh-Hans" (ZH2), "ko", "fr" ...; "en" when unknown.
    /// </summary>
    public static string TextTag(int lang)
    {
        if ((uint)lang >= LANGUAGE_COUNT) return "en";
        return (BRIO_LANGUAGE)lang switch
        {
            BRIO_LANGUAGE.BRIO_LANGUAGE_ZH1 => "zh-Hant",
            BRIO_LANGUAGE.BRIO_LANGUAGE_ZH2 => "zh-Hans",
            BRIO_LANGUAGE.BRIO_LANGUAGE_ID_IN => "id",
            BRIO_LANGUAGE.BRIO_LANGUAGE_FIL => "fil",
            _ => name[lang].Trim().ToLowerInvariant(),
        };
    }

    /// <summary>
    /// A shipped language named in itself ("한국어", "Français" ...), as a switch or a list of
    /// languages shows it; null for a language the game does not ship.
    /// </summary>
    public static string SelfName(int lang) => (BRIO_LANGUAGE)lang switch
    {
        BRIO_LANGUAGE.BRIO_LANGUAGE_EN => "English",
        BRIO_LANGUAGE.BRIO_LANGUAGE_JA => "日本語",
        BRIO_LANGUAGE.BRIO_LANGUAGE_ZH2 => "简体中文",
        BRIO_LANGUAGE.BRIO_LANGUAGE_ZH1 => "繁體中文",
        BRIO_LANGUAGE.BRIO_LANGUAGE_KO => "한국어",
        BRIO_LANGUAGE.BRIO_LANGUAGE_FR => "Français",
        BRIO_LANGUAGE.BRIO_LANGUAGE_DE => "Deutsch",
        BRIO_LANGUAGE.BRIO_LANGUAGE_ES => "Español",
        BRIO_LANGUAGE.BRIO_LANGUAGE_PT => "Português",
        BRIO_LANGUAGE.BRIO_LANGUAGE_RU => "Русский",
        _ => null,
    };

    /// <summary>The language in force as a number: the override, else the device language, else English.</summary>
    public static int GetLangOrEnglish()
    {
        int l = GetLang();
        return (uint)l < LANGUAGE_COUNT ? l : (int)BRIO_LANGUAGE.BRIO_LANGUAGE_EN;
    }

    // ---------- device language ----------

    /// <summary>
    /// The locale that names the language of messages: LC_ALL, else LC_MESSAGES, else LANG (the first
    /// that is set and not empty), mapped by <see cref="FromLocale"/>.
    /// </summary>
    public static int DetectFromEnvironment(Func<string, string> getenv)
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string s;
            try { s = getenv(v); } catch { s = null; }
            if (!string.IsNullOrWhiteSpace(s)) return FromLocale(s);
        }
        return (int)BRIO_LANGUAGE.BRIO_LANGUAGE_EN;
    }

    /// <summary>
    /// A POSIX locale such as "ja_JP.UTF-8", "pt_BR", "zh_TW" or "sr_RS@latin" (also with '-') to a
    /// language number. Chinese is traditional for Taiwan, Hong Kong, Macau and "Hant", simplified
    /// otherwise. Anything unknown, "C" and "POSIX" give English.
    /// </summary>
    public static int FromLocale(string locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return (int)BRIO_LANGUAGE.BRIO_LANGUAGE_EN;
        string s = locale.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@' });
        string modifier = "";
        int at = s.IndexOf('@');
        if (at >= 0) modifier = s.Substring(at + 1);
        if (cut >= 0) s = s.Substring(0, cut);
        var parts = s.Split('_', '-');
        string lang = parts[0].ToLowerInvariant();
        string rest = string.Join("_", parts.Skip(1)).ToUpperInvariant();

        if (lang == "zh")
        {
            bool traditional = rest.Contains("TW") || rest.Contains("HK") || rest.Contains("MO") || rest.Contains("HANT")
                               || modifier.Equals("hant", StringComparison.OrdinalIgnoreCase);
            return (int)(traditional ? BRIO_LANGUAGE.BRIO_LANGUAGE_ZH1 : BRIO_LANGUAGE.BRIO_LANGUAGE_ZH2);
        }
        return s_isoToLanguage.TryGetValue(lang, out var l) ? (int)l : (int)BRIO_LANGUAGE.BRIO_LANGUAGE_EN;
    }

    // The system setting knows Serbo-Croatian as one language (HR); Amharic, Zulu, Swahili, Serbian,
    // Hindi and Malay codes are only ever reported by the phone plugin, and Filipino plays in English.
    static readonly Dictionary<string, BRIO_LANGUAGE> s_isoToLanguage = new()
    {
        ["ja"] = BRIO_LANGUAGE.BRIO_LANGUAGE_JA, ["af"] = BRIO_LANGUAGE.BRIO_LANGUAGE_AF,
        ["am"] = BRIO_LANGUAGE.BRIO_LANGUAGE_EN, ["it"] = BRIO_LANGUAGE.BRIO_LANGUAGE_IT,
        ["id"] = BRIO_LANGUAGE.BRIO_LANGUAGE_ID_IN, ["in"] = BRIO_LANGUAGE.BRIO_LANGUAGE_ID_IN,
        ["uk"] = BRIO_LANGUAGE.BRIO_LANGUAGE_UK, ["et"] = BRIO_LANGUAGE.BRIO_LANGUAGE_ET,
        ["nl"] = BRIO_LANGUAGE.BRIO_LANGUAGE_NL, ["ca"] = BRIO_LANGUAGE.BRIO_LANGUAGE_CA,
        ["el"] = BRIO_LANGUAGE.BRIO_LANGUAGE_EL, ["hr"] = BRIO_LANGUAGE.BRIO_LANGUAGE_HR,
        ["sh"] = BRIO_LANGUAGE.BRIO_LANGUAGE_HR, ["bs"] = BRIO_LANGUAGE.BRIO_LANGUAGE_HR,
        ["sv"] = BRIO_LANGUAGE.BRIO_LANGUAGE_SV, ["zu"] = BRIO_LANGUAGE.BRIO_LANGUAGE_EN,
        ["es"] = BRIO_LANGUAGE.BRIO_LANGUAGE_ES, ["sk"] = BRIO_LANGUAGE.BRIO_LANGUAGE_SK,
        ["sl"] = BRIO_LANGUAGE.BRIO_LANGUAGE_SL, ["sw"] = BRIO_LANGUAGE.BRIO_LANGUAGE_EN,
        ["sr"] = BRIO_LANGUAGE.BRIO_LANGUAGE_HR, ["th"] = BRIO_LANGUAGE.BRIO_LANGUAGE_TH,
        ["cs"] = BRIO_LANGUAGE.BRIO_LANGUAGE_CS, ["da"] = BRIO_LANGUAGE.BRIO_LANGUAGE_DA,
        ["de"] = BRIO_LANGUAGE.BRIO_LANGUAGE_DE, ["tr"] = BRIO_LANGUAGE.BRIO_LANGUAGE_TR,
        ["no"] = BRIO_LANGUAGE.BRIO_LANGUAGE_NO, ["nb"] = BRIO_LANGUAGE.BRIO_LANGUAGE_NO,
        ["nn"] = BRIO_LANGUAGE.BRIO_LANGUAGE_NO, ["hu"] = BRIO_LANGUAGE.BRIO_LANGUAGE_HU,
        ["hi"] = BRIO_LANGUAGE.BRIO_LANGUAGE_EN, ["fil"] = BRIO_LANGUAGE.BRIO_LANGUAGE_EN,
        ["tl"] = BRIO_LANGUAGE.BRIO_LANGUAGE_EN, ["fi"] = BRIO_LANGUAGE.BRIO_LANGUAGE_FI,
        ["fr"] = BRIO_LANGUAGE.BRIO_LANGUAGE_FR, ["bg"] = BRIO_LANGUAGE.BRIO_LANGUAGE_BG,
        ["pl"] = BRIO_LANGUAGE.BRIO_LANGUAGE_PL, ["pt"] = BRIO_LANGUAGE.BRIO_LANGUAGE_PT,
        ["ms"] = BRIO_LANGUAGE.BRIO_LANGUAGE_EN, ["lv"] = BRIO_LANGUAGE.BRIO_LANGUAGE_LV,
        ["lt"] = BRIO_LANGUAGE.BRIO_LANGUAGE_LT, ["ro"] = BRIO_LANGUAGE.BRIO_LANGUAGE_RO,
        ["ru"] = BRIO_LANGUAGE.BRIO_LANGUAGE_RU, ["en"] = BRIO_LANGUAGE.BRIO_LANGUAGE_EN,
        ["ko"] = BRIO_LANGUAGE.BRIO_LANGUAGE_KO, ["ar"] = BRIO_LANGUAGE.BRIO_LANGUAGE_AR,
    };
}
