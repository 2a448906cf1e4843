using Engine;

namespace FourKeys;

/// <summary>The game's string tables: main texts by id, help texts by number, in the language in force.</summary>
public static partial class GlobalData
{
    public class StringData
    {
        /// <summary>The id string for main texts, the help number (int) for help texts.</summary>
        public object id;
        public string data;
    }

    public const string STRING_ASSET_KEY = "string";
    public const string HELP_PREFIX = "ST_HELP";

    /// <summary>The "string" asset while it loads; null once the tables are built.</summary>
    public static BrioJsonFile g_stringDataFile;
    /// <summary>The loaded asset, kept so a change of language can rebuild the tables without loading again.</summary>
    public static BrioJsonFile g_stringDataFileTaihi;
    public static List<StringData> g_stringData = new();
    public static List<StringData> g_helpStringData = new();

    static bool s_tablesBuilt;

    /// <summary>Starts loading the "string" asset (boot). Poll <see cref="IsLoad"/> until true.</summary>
    public static void Init()
    {
        ClearStringTables();
        g_stringDataFile = new BrioJsonFile(STRING_ASSET_KEY);
    }

    /// <summary>Forgets the tables and any load in progress (before a fresh <see cref="Init"/>).</summary>
    public static void ClearStringTables()
    {
        s_tablesBuilt = false;
        g_stringData.Clear();
        g_helpStringData.Clear();
        g_stringDataFile = null;
        g_stringDataFileTaihi = null;
    }

    /// <summary>
    /// True once the tables are built. Builds them on the first call after the asset has finished
    /// loading; a missing or broken asset still answers true (with empty texts) so the game goes on.
    /// </summary>
    public static bool IsLoad()
    {
        if (s_tablesBuilt) return true;
        if (g_stringDataFile == null || !g_stringDataFile.IsReadEnd()) return false;
        g_stringDataFileTaihi = g_stringDataFile;
        g_stringDataFile = null;
        BuildTables(g_stringDataFileTaihi);
        return true;
    }

    /// <summary>Makes an already loaded table current (tools, tests, scenes started directly).</summary>
    public static void SetStringTable(BrioJsonFile file)
    {
        g_stringDataFile = null;
        g_stringDataFileTaihi = file;
        BuildTables(file);
    }

    static void BuildTables(BrioJsonFile file)
    {
        g_stringData.Clear();
        g_helpStringData.Clear();
        s_tablesBuilt = true;
        var ids = file?.GetIdArray();
        string name = file?.Name ?? STRING_ASSET_KEY;
        if (ids == null) { Log.Error($"string table {name}: no texts available; every text will be empty"); return; }
        var texts = file.GetDataArrayForLanguage(BrioLanguage.GetLanguageName());
        // line breaking and the Chinese and Korean faces follow the language of the texts
        TextLanguage.Set(texts != null && file.ColumnOf(BrioLanguage.GetLanguageName()) > 0 ? BrioLanguage.TextTag(BrioLanguage.GetLangOrEnglish()) : "en");
        for (int i = 0; i < ids.Length; i++)
        {
            string id = ids[i] ?? "";
            string text = texts[i] ?? "";
            if (id.StartsWith(HELP_PREFIX, StringComparison.Ordinal))
            {
                if (TryHelpNumber(id, out int no)) g_helpStringData.Add(new StringData { id = no, data = text });
                else Log.Warn($"string table {name}: help id '{id}' needs three digits after {HELP_PREFIX}; row skipped");
            }
            else g_stringData.Add(new StringData { id = id, data = text });
        }
    }

    /// <summary>The help number of an id "ST_HELP" + three decimal digits (+ anything).</summary>
    public static bool TryHelpNumber(string id, out int no)
    {
        no = 0;
        int p = HELP_PREFIX.Length;
        if (id == null || id.Length < p + 3) return false;
        for (int k = p; k < p + 3; k++)
        {
            char ch = id[k];
            if (ch < '0' || ch > '9') return false;
            no = no * 10 + (ch - '0');
        }
        return true;
    }

    /// <summary>The main text of <paramref name="id"/>; "" when there is none (logged once per id, once the tables are built).</summary>
    public static string GetStringData(string id)
    {
        var text = FindStringData(id);
        if (text != null) return text;
        if (s_tablesBuilt && g_stringData.Count > 0)
            lock (s_missingLogged)
                if (s_missingLogged.Add(id ?? ""))
                    Log.Warn($"content: the string table has no text '{id}'; nothing is shown");
        return "";
    }

    /// <summary>The main text of <paramref name="id"/>, or null when the table has no such id (not logged).</summary>
    public static string FindStringData(string id)
    {
        foreach (var s in g_stringData)
            if (s.id is string sid && string.Equals(sid, id, StringComparison.Ordinal)) return s.data;
        return null;
    }

    static readonly HashSet<string> s_missingLogged = new();

    /// <summary>The help text with number <paramref name="id"/>; "" when there is none.</summary>
    public static string GetHelpStringData(int id)
    {
        foreach (var s in g_helpStringData)
            if (s.id is int n && n == id) return s.data;
        return "";
    }

    /// <summary>
    /// Sets the language override (-1 the device language, else a language number), stores it in the
    /// record and rebuilds both tables from the loaded asset. Values that are not languages are refused.
    /// Texts already on screen are set again by their owners.
    /// </summary>
    public static void ChangeLanguage(int lang)
    {
        if (!BrioLanguage.IsValidOverride(lang)) { Log.Warn($"GlobalData.ChangeLanguage: {lang} is not a language; ignored"); return; }
        SetLangChange(lang);
        BrioLanguage.ChangeLang(lang);
        if (g_stringDataFileTaihi == null)
        {
            // Not loaded yet: the build after the load uses the new language.
            if (s_tablesBuilt) Log.Warn("GlobalData.ChangeLanguage: no string table loaded");
            return;
        }
        BuildTables(g_stringDataFileTaihi);
    }
}
