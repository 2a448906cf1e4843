using System.Text.Json;
using Engine;

namespace FourKeys;

/// <summary>
/// One string-table asset: a JSON array of rows, each an array of strings. Row 0 is the header
/// (cell 0 unused, then the language codes); every later row is an id followed by its texts.
/// The load completes on the main thread between frames; a missing or broken asset ends as loaded
/// with no data (logged). The table is forgiving: short rows read as empty texts, numbers and
/// booleans read as their JSON text, other non-string cells and non-array rows as empty.
/// </summary>
public class BrioJsonFile
{
    public bool m_end;
    /// <summary>The rows, each as plain strings; null until loaded and for good when the asset is unusable.</summary>
    public List<string[]> m_data;

    readonly string m_name;

    /// <summary>The table as its log lines name it: the asset key and, once found, its file.</summary>
    public string Name => m_name;

    /// <summary>Starts loading the text asset with key <paramref name="fileName"/>; returns at once.</summary>
    public BrioJsonFile(string fileName)
    {
        m_name = fileName;
        var world = World.Current;
        if (world == null) { Log.Error($"string table {fileName}: no running world to load it"); m_end = true; return; }
        // the faults of a table name its file, so that whoever mends it knows which one to open
        string file = Assets.IsValidKey(fileName) ? world.Assets.PathOf(fileName, AssetKind.Text) : null;
        if (file != null) m_name = $"{fileName} ({file})";
        AssetOp<string> op;
        try { op = world.Assets.LoadTextAsync(fileName); }
        catch (Exception e) { Log.Error($"string table {fileName}: {e.Message}"); m_end = true; return; }
        // The loader's own completion is posted first, so this normally finds it done; if a loader ever
        // completes later, look again on the next frame.
        void OnComplete()
        {
            if (!op.isDone) { world.Post(OnComplete); return; }
            Complete(op.Result);
        }
        world.Post(OnComplete);
    }

    /// <summary>A table from text in hand (tools and tests); loaded at once.</summary>
    protected BrioJsonFile(string name, string text)
    {
        m_name = name;
        Complete(text);
    }

    public static BrioJsonFile FromText(string text, string name = "table") => new BrioJsonFile(name, text);

    void Complete(string text)
    {
        try { m_data = text == null ? null : Parse(text, m_name); }
        catch (Exception e) { Log.Error($"string table {m_name}: {e.Message}"); m_data = null; }
        m_end = true;
    }

    static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The rows of a table text, or null (logged) when it is not JSON or not an array.</summary>
    public static List<string[]> Parse(string text, string name)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, s_options); }
        catch (JsonException e) { Log.Error($"string table {name}: not valid JSON ({e.Message})"); return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) { Log.Error($"string table {name}: the top level is not an array"); return null; }
            var rows = new List<string[]>();
            int odd = 0, rowNo = 0;
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Array)
                {
                    Log.Warn($"string table {name}: row {rowNo} is not an array; read as empty");
                    rows.Add(Array.Empty<string>());
                }
                else
                {
                    var cells = new string[row.GetArrayLength()];
                    int i = 0;
                    foreach (var c in row.EnumerateArray()) cells[i++] = Cell(c, ref odd);
                    rows.Add(cells);
                }
                rowNo++;
            }
            if (odd > 0) Log.Warn($"string table {name}: {odd} cell(s) are not strings");
            if (rows.Count > 1)
            {
                int width = rows[0].Length, shorter = rows.Skip(1).Count(r => r.Length < width);
                if (shorter > 0) Log.Warn($"string table {name}: {shorter} row(s) have fewer cells than the header; their missing texts fall back to English or stay empty");
            }
            return rows;
        }
    }

    static string Cell(JsonElement c, ref int odd)
    {
        switch (c.ValueKind)
        {
            case JsonValueKind.String: return c.GetString() ?? "";
            case JsonValueKind.Number:
            case JsonValueKind.True:
            case JsonValueKind.False: odd++; return c.GetRawText();
            case JsonValueKind.Null: odd++; return "";
            default: odd++; return "";
        }
    }

    public bool IsReadEnd() => m_end;

    int TextCount => m_data == null ? 0 : Math.Max(0, m_data.Count - 1);

    static string At(string[] row, int i) => row != null && i < row.Length ? row[i] : "";

    /// <summary>The column keys (header cells 1..K); null when there is no data.</summary>
    public string[] GetKeyArray()
    {
        if (m_data == null) return null;
        if (m_data.Count == 0) return Array.Empty<string>();
        return m_data[0].Skip(1).ToArray();
    }

    /// <summary>The ids (cell 0 of every row after the header); null when there is no data.</summary>
    public string[] GetIdArray()
    {
        if (m_data == null) return null;
        var ids = new string[TextCount];
        for (int i = 0; i < ids.Length; i++) ids[i] = At(m_data[i + 1], 0);
        return ids;
    }

    /// <summary>Column index of a header key (ordinal, exact), or -1.</summary>
    public int ColumnOf(string key)
    {
        if (m_data == null || m_data.Count == 0 || key == null) return -1;
        var header = m_data[0];
        for (int c = 1; c < header.Length; c++) if (string.Equals(header[c], key, StringComparison.Ordinal)) return c;
        return -1;
    }

    /// <summary>The texts of column <paramref name="key"/>, one per id; null when there is no data or no such column.</summary>
    public string[] GetDataArray(string key)
    {
        int col = ColumnOf(key);
        if (col < 0) return null;
        var texts = new string[TextCount];
        for (int i = 0; i < texts.Length; i++) texts[i] = At(m_data[i + 1], col);
        return texts;
    }

    /// <summary>The text of column <paramref name="key"/> in the first row with this id; "" when there is none.</summary>
    public string GetDataOne(string key, string id)
    {
        int col = ColumnOf(key);
        if (col < 0) return "";
        for (int i = 1; i < m_data.Count; i++)
            if (string.Equals(At(m_data[i], 0), id, StringComparison.Ordinal)) return At(m_data[i], col);
        return "";
    }

    /// <summary>
    /// The texts of the language in force, falling back to English and then to empty texts (both
    /// logged), so a table without the player's language still shows something. A row too short to
    /// hold its text in that language, or whose cell in it is empty, takes its English text (a text
    /// not yet translated shows in English).
    /// </summary>
    public string[] GetDataArrayForLanguage(string lang)
    {
        var texts = GetDataArray(lang);
        if (texts != null)
        {
            int col = ColumnOf(lang), en = lang == "EN" ? -1 : ColumnOf("EN");
            if (en > 0)
            {
                var fell = new List<string>();
                for (int i = 0; i < texts.Length; i++)
                    if (m_data[i + 1].Length <= col || string.IsNullOrEmpty(texts[i]))
                    {
                        texts[i] = At(m_data[i + 1], en);
                        if (!string.IsNullOrEmpty(texts[i])) fell.Add(At(m_data[i + 1], 0) ?? $"row {i + 2}");
                    }
                // an untranslated text is a fault of the content, not of the player's machine: say which
                if (fell.Count > 0)
                    Log.Warn($"content: string table {m_name}: {fell.Count} text(s) have no '{lang}' cell and show in English: {string.Join(", ", fell.Take(10))}{(fell.Count > 10 ? ", ..." : "")}");
            }
            return texts;
        }
        if (m_data == null) return null;
        if (lang != "EN")
        {
            texts = GetDataArray("EN");
            // for a language the game ships its texts in, a missing column is a fault of the content
            if (texts != null) { Log.Warn($"{(BrioLanguage.IsShippedCode(lang) ? "content: " : "")}string table {m_name}: no column '{lang}'; showing English"); return texts; }
        }
        Log.Error($"string table {m_name}: neither '{lang}' nor English is in the table; texts are empty");
        return new string[TextCount];
    }
}

/// <summary>Asked for each row while a <see cref="BrioJsonString"/> is built; true leaves the row out.</summary>
public delegate bool BrioJsonStringIndexCheck(string[] ids, string[] texts, int index);

/// <summary>A table reduced to the language in force, built once after the load (story texts).</summary>
public class BrioJsonString : BrioJsonFile
{
    public class StringData
    {
        public object id;
        public string data;
    }

    public List<StringData> m_stringData = new();
    public bool m_initEnd;
    public BrioJsonStringIndexCheck m_func;

    public BrioJsonString(string fileName, BrioJsonStringIndexCheck func = null) : base(fileName) { m_func = func; }

    /// <summary>Builds the list on the first call after the load; true from then on.</summary>
    public bool IsInit()
    {
        if (m_initEnd) return true;
        if (!m_end) return false;
        m_initEnd = true;
        var ids = GetIdArray();
        var texts = GetDataArrayForLanguage(BrioLanguage.GetLanguageName());
        if (ids == null || texts == null) return true;
        for (int i = 0; i < ids.Length; i++)
        {
            bool skip = false;
            if (m_func != null)
            {
                try { skip = m_func(ids, texts, i); }
                catch (Exception e) { Log.Error($"string table filter failed on row {i + 1}: {e.Message}"); }
            }
            if (!skip) m_stringData.Add(new StringData { id = ids[i], data = texts[i] ?? "" });
        }
        return true;
    }

    /// <summary>The text of the first entry with this id; "" when there is none.</summary>
    public string GetStringData(string id)
    {
        foreach (var s in m_stringData)
            if (s.id is string sid && string.Equals(sid, id, StringComparison.Ordinal)) return s.data;
        return "";
    }
}
