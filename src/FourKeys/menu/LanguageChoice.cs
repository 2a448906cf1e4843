using Engine;

namespace FourKeys;

/// <summary>A component whose texts come from code (not a <see cref="LocalizedText"/>): it sets them again when the language changes.</summary>
public interface ILanguageTexts
{
    void OnLanguageChanged();
}

/// <summary>
/// The languages the settings offer: every language the loaded string table has a column for, in the
/// table's order (English first), each named in itself. A language the game knows no name for shows its code.
/// </summary>
public static class LanguageChoice
{
    /// <summary>Each language named in its own words; the codes are those of the string table's header.</summary>
    static readonly Dictionary<string, string> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["EN"] = "English", ["JA"] = "日本語", ["ZH1"] = "繁體中文", ["ZH2"] = "简体中文", ["KO"] = "한국어",
        ["FR"] = "Français", ["DE"] = "Deutsch", ["ES"] = "Español", ["PT"] = "Português", ["RU"] = "Русский",
        ["IT"] = "Italiano", ["NL"] = "Nederlands", ["PL"] = "Polski", ["TR"] = "Türkçe", ["SV"] = "Svenska",
        ["DA"] = "Dansk", ["NO"] = "Norsk", ["FI"] = "Suomi", ["CS"] = "Čeština", ["SK"] = "Slovenčina",
        ["SL"] = "Slovenščina", ["HR"] = "Hrvatski", ["SR"] = "Српски", ["BG"] = "Български", ["UK"] = "Українська",
        ["EL"] = "Ελληνικά", ["HU"] = "Magyar", ["RO"] = "Română", ["ET"] = "Eesti", ["LV"] = "Latviešu",
        ["LT"] = "Lietuvių", ["CA"] = "Català", ["AF"] = "Afrikaans", ["AM"] = "አማርኛ", ["ZU"] = "isiZulu",
        ["SW"] = "Kiswahili", ["TH"] = "ไทย", ["HI"] = "हिन्दी", ["FIL"] = "Filipino", ["MS"] = "Bahasa Melayu",
        ["ID_IN"] = "Bahasa Indonesia", ["AR"] = "العربية",
    };

    /// <summary>A language number named in itself (its code when the game has no name for it).</summary>
    public static string NameOf(int lang)
    {
        if ((uint)lang >= BrioLanguage.LANGUAGE_COUNT) return "English";
        var code = BrioLanguage.name[lang].Trim();
        return s_names.TryGetValue(code, out var n) ? n : code;
    }

    /// <summary>The languages of the string table's columns, as language numbers in column order (English alone when no table is loaded).</summary>
    public static List<int> Available()
    {
        var list = new List<int>();
        var header = GlobalData.g_stringDataFileTaihi?.GetKeyArray();
        if (header != null)
            for (int i = 0; i < header.Length; i++)
            {
                var code = header[i]?.Trim();
                if (string.IsNullOrEmpty(code)) continue;
                int n = Array.FindIndex(BrioLanguage.name, c => string.Equals(c.Trim(), code, StringComparison.OrdinalIgnoreCase));
                if (n >= 0 && !list.Contains(n)) list.Add(n);
            }
        if (list.Count == 0) list.Add((int)BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_EN);
        return list;
    }

    /// <summary>The language after <paramref name="lang"/> in <see cref="Available"/>, round to the first.</summary>
    public static int Next(int lang)
    {
        var l = Available();
        int i = l.IndexOf(lang);
        return l[(i + 1) % l.Count];
    }

    /// <summary>Every text on screen in the language now in force: labels of every scene, and every owner of texts set from code.</summary>
    public static void ApplyToScreen(World world)
    {
        if (world == null) return;
        foreach (var scene in world.Scenes) LocalizedText.ApplyAll(scene);
        foreach (var o in world.AllObjects().ToList())
            foreach (var c in o.Components)
                if (c is ILanguageTexts t)
                {
                    try { t.OnLanguageChanged(); } catch (Exception e) { Log.Error($"language change: {c.GetType().Name} on {o.Path}: {e.Message}"); }
                }
    }
}
