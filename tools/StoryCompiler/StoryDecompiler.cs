using System.Globalization;
using System.Text;

namespace FourKeys;

/// <summary>
/// Prints compiled story data ("adv" N with its "text" N table) back as a story source that the
/// compiler turns into the same bytes. Characters are named c1, c2, ..., speakers n1, n2, ... and
/// labels l1, l2, ... after their numbers.
/// </summary>
public static class StoryDecompiler
{
    /// <summary>
    /// Position must be set before parsing starts, because each load callback calls it at once to
    /// learn how many records precede it.
    /// </summary>
    sealed class Sink : BrioScript.IParseSink
    {
        /// <summary>
        /// An entry with at = 3 came after three records, so it is printed just before parsed[3].
        /// Entries with the same position keep their parse order.
        /// </summary>
        public readonly List<(int at, string stmt)> Loads = new();
        public Func<int> Position;
        public void LoadBg(int id) => Loads.Add((Position(), $"load bg {id}"));
        public void LoadChara(int id) => Loads.Add((Position(), $"load chara {id}"));
        public void LoadWait() => Loads.Add((Position(), "wait load"));
    }

    /// <summary>
    /// With textJson null or unreadable the script is still printed, with empty quotes for the
    /// required languages.
    /// </summary>
    public static string Decompile(byte[] script, string textJson, string title = null)
    {
        var names = new Dictionary<int, string[]>();
        var texts = new Dictionary<int, string[]>();
        if (textJson != null)
        {
            List<string[]> rows = null;
            try { rows = BrioJsonFile.Parse(textJson, title ?? "text"); } catch { }
            if (rows != null && rows.Count > 0)
            {
                // The search starts at column 1 because column 0 holds the row key. A language
                // missing from the header gives -1, which the row loop turns into empty text.
                var cols = StoryCompiler.Languages.Select(l => Array.IndexOf(rows[0], l, 1)).ToArray();
                foreach (var row in rows.Skip(1))
                {
                    if (row.Length == 0 || row[0] == null || row[0].Length < 4) continue;
                    var dict = row[0].StartsWith("ST_NAME", StringComparison.Ordinal) ? names : row[0].StartsWith("ST_TEXT", StringComparison.Ordinal) ? texts : null;
                    // The last four characters of the key are the number, so ST_TEXT0012 is stored
                    // under 12. NumberStyles.None accepts digits only, so a sign or space there
                    // skips the row.
                    if (dict == null || !int.TryParse(row[0].AsSpan(row[0].Length - 4), NumberStyles.None, CultureInfo.InvariantCulture, out int no)) continue;
                    // The first row wins when a number repeats. The stored array runs parallel to
                    // StoryCompiler.Languages, which Langs relies on when it indexes both with i.
                    dict.TryAdd(no, cols.Select(c => c >= 1 && c < row.Length ? row[c] ?? "" : "").ToArray());
                }
            }
        }

        // records go into a list the sink can see, so each load command knows where it stands
        var parsed = new List<BrioScript.ADV_DATA_CLASS>();
        // The lambda reads the count at the time of each call, so it must watch the same list that
        // is handed to the parser.
        var sink = new Sink { Position = () => parsed.Count };
        BrioScript.ParseScriptData(script, sink, title ?? "story", parsed);

        // BrioScriptJump is the label itself, not the branch: Statement prints it as a label, and
        // BrioScriptMove as the goto.
        var labels = new HashSet<int>(parsed.OfType<BrioScript.BrioScriptJump>().Select(j => j.id));
        var charas = new SortedSet<int>();
        foreach (var r in parsed)
        {
            switch (r)
            {
                case BrioScript.BrioScriptAdvChara c: charas.Add(c.id); break;
                case BrioScript.BrioScriptCharaMove c: charas.Add(c.id); break;
                case BrioScript.BrioScriptCharaOff c: charas.Add(c.id); break;
                case BrioScript.BrioScriptCharaSetFace c: charas.Add(c.id); break;
                case BrioScript.BrioScriptCharaRot c: charas.Add(c.id); break;
                case BrioScript.BrioScriptCharaScale c: charas.Add(c.id); break;
                // These function numbers carry a character id first, matching the cases in
                // Function that print c{a[0]}. A new case of that sort must be added here too, or
                // its character may go undeclared.
                case BrioScript.BrioScriptFunction f when f.argArray.Length > 0 && (f.funcNo is 1 or 2 or 5 or 19): charas.Add(f.argArray[0]); break;
            }
        }
        // Speakers are declared without gaps up to the highest number in either the table or the
        // script. If the table ends at 5 and a text uses name 7, n6 and n7 are declared with empty
        // names.
        int maxName = names.Count > 0 ? names.Keys.Max() : 0;
        foreach (var t in parsed.OfType<BrioScript.BrioScriptText>()) maxName = Math.Max(maxName, t.name);

        var sb = new StringBuilder();
        sb.AppendLine($"# {title ?? "story"}, decompiled");
        foreach (var id in charas) sb.AppendLine($"character c{id} {id}");
        for (int k = 1; k <= maxName; k++)
            sb.AppendLine($"speaker n{k} {Langs(names.TryGetValue(k, out var n) ? n : null)}");
        sb.AppendLine();

        string L(int id) => labels.Contains(id) ? "l" + id : null;
        // The loop runs one step past the last record so that loads after it are printed too.
        for (int i = 0; i <= parsed.Count; i++)
        {
            foreach (var (at, stmt) in sink.Loads) if (at == i) sb.AppendLine(stmt);
            if (i == parsed.Count) break;
            sb.AppendLine(Statement(parsed[i], texts, L));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Null or short input counts as empty text: required languages still print empty quotes, the
    /// others are dropped.
    /// </summary>
    static string Langs(string[] t)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < StoryCompiler.Languages.Length; i++)
        {
            string text = t != null && i < t.Length ? t[i] : "";
            // a translation not written yet is left out (the source then gives it as not there)
            if (i >= StoryCompiler.RequiredLanguages && string.IsNullOrEmpty(text)) continue;
            if (i > 0) sb.Append(' ');
            sb.Append(StoryCompiler.Languages[i].ToLowerInvariant()).Append(' ').Append(Quote(text));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Backslash, quote and newline are escaped and other characters pass through, so a"b becomes
    /// "a\"b". Null gives an empty pair of quotes.
    /// </summary>
    public static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in s ?? "")
        {
            if (c == '\\') sb.Append("\\\\");
            else if (c == '"') sb.Append("\\\"");
            else if (c == '\n') sb.Append("\\n");
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    /// <summary>
    /// The first name listed for the value is used; a value without a name is printed as its
    /// number.
    /// </summary>
    static string FaceName(int f)
    {
        foreach (var (k, v) in StoryCompiler.Faces) if (v == f) return k;
        return f.ToString(CultureInfo.InvariantCulture);
    }

    static string Statement(BrioScript.ADV_DATA_CLASS r, Dictionary<int, string[]> texts, Func<int, string> label)
    {
        string T(int no) => Langs(texts.TryGetValue(no, out var t) ? t : null);
        switch (r)
        {
            case BrioScript.BrioScriptBg b: return $"bg {b.id}";
            case BrioScript.BrioScriptAdvChara c: return $"show c{c.id} {FaceName(c.face)} at {c.x}, {c.y}";
            case BrioScript.BrioScriptText t:
            {
                // This test must precede the next one, which would also catch text 0 and turn a
                // clear into a # line.
                if (t.name == 0 && t.text == 0 && t.q == null) return "clear";
                if (t.text <= 0) return $"# a text command with no message (name {t.name}) cannot be written as source";
                var sb = new StringBuilder(t.name > 0 ? $"n{t.name} " : "narrate ");
                sb.Append(T(t.text));
                if (t.q != null)
                    foreach (var q in t.q)
                        sb.Append("\n  choice ").Append(label(q.jump) ?? $"missing_label_{q.jump}").Append(' ').Append(T(q.text));
                return sb.ToString();
            }
            case BrioScript.BrioScriptJump j: return $"\nlabel l{j.id}";
            case BrioScript.BrioScriptMove m: return label(m.id) is { } l ? $"goto {l}" : $"# goto to the missing label {m.id}";
            case BrioScript.BrioScriptBwoi f:
                return f.flag switch
                {
                    0 => $"fade out black {f.time}", 1 => $"fade in black {f.time}",
                    2 => $"fade out white {f.time}", 3 => $"fade in white {f.time}",
                    _ => $"# a fade of unknown kind {f.flag}",
                };
            case BrioScript.BrioScriptCharaMove m: return $"move c{m.id} to {m.x}, {m.y} in {m.time}";
            case BrioScript.BrioScriptCharaOff o: return $"hide c{o.id}";
            case BrioScript.BrioScriptCharaSetFace sf: return $"face c{sf.id} {FaceName(sf.face)}";
            case BrioScript.BrioScriptSetFlag fl: return $"flag {fl.id} {(fl.flag != 0 ? "on" : "off")}";
            case BrioScript.BrioScriptCheckFlag cf: return label(cf.jump) is { } l2 ? $"if flag {cf.id} goto {l2}" : $"# if flag {cf.id} to the missing label {cf.jump}";
            case BrioScript.BrioScriptCharaMoveWait: return "wait moves";
            case BrioScript.BrioScriptCharaRot rt: return $"turn c{rt.id} to {rt.r} in {rt.time}";
            case BrioScript.BrioScriptCharaScale sc: return $"scale c{sc.id} to {sc.x}, {sc.y} in {sc.time}";
            case BrioScript.BrioScriptFunction fn: return Function(fn.funcNo, fn.argArray, label);
        }
        return $"# unknown record {r.kind}";
    }

    /// <summary>
    /// Cases match on number and argument count together, so any other shape falls through to the
    /// generic call with its arguments kept. Function 16 with 5 and 30 gives "sound 5 after 30",
    /// but with a third argument 1 it gives "call 16 5 30 1".
    /// </summary>
    static string Function(int no, int[] a, Func<int, string> label)
    {
        switch (no, a.Length)
        {
            case (1, 1): return $"order c{a[0]}";
            case (2, 2): return $"anim c{a[0]} {a[1]}";
            case (5, 2): return $"wait anim c{a[0]} {a[1]}";
            case (14, 1): return $"music {a[0]}";
            case (15, 0): return "music stop";
            case (16, 1): return $"sound {a[0]}";
            case (16, 2): return $"sound {a[0]} after {a[1]}";
            // For the three conditional jumps a missing label also leads to the numeric call,
            // which keeps the raw id.
            case (17, 1) when label(a[0]) != null: return $"if japanese goto {label(a[0])}";
            case (18, 1) when label(a[0]) != null: return $"if allcards goto {label(a[0])}";
            case (29, 1) when label(a[0]) != null: return $"if cleared goto {label(a[0])}";
            // A middle value outside 0 to 255 is left to the generic form: 4, 300, 10 prints as
            // "call 19 4 300 10".
            case (19, 3) when a[1] >= 0 && a[1] <= 255: return $"alpha c{a[0]} {a[1]} in {a[2]}";
            case (20, 0): return "review";
            case (21, 0): return "mask on";
            case (22, 0): return "wait mask";
            case (23, 0): return "mask off";
            case (24, 0): return "bganim";
            case (25, 0): return "wait bganim";
            case (26, 1): return $"bganim {a[0]}";
            case (27, 1): return $"room {a[0]}";
        }
        return a.Length == 0 ? $"call {no}" : $"call {no} {string.Join(' ', a)}";
    }
}
