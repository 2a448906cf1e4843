using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Text form of scenes and templates. One object per line, children indented two spaces deeper:
/// <code>
/// # comment
/// Title pos=0,200 size=400,120 active=false sort=10
///   +Image art=title_logo color=#ffffffff
///   +Button onClick=TitleScene.OnClick(0)
///     .pressedColor = #c8c8c8
///   Panel &lt; other_games_panel pos=0,-300     (an instance of template "other_games_panel")
/// </code>
/// "+Type k=v ..." attaches a component and sets fields; ".field = value" lines under it set more.
/// Values: numbers, words, "quoted text", x,y vectors, #rrggbb[aa] colours, [a b c] lists,
/// {k=v k=v} records, @Path/To/Object references, Class.Method(arg) bindings. A value may
/// continue on following lines while its brackets are open.
/// </summary>
public static class ContentParser
{
    /// <summary>
    /// Parses leniently: a faulty line is logged as file:line and skipped together with the lines
    /// that belong to it (an object's subtree, a component's field lines); the rest of the file loads.
    /// </summary>
    public static ContentDoc Parse(string text, string file)
    {
        try { return new P(text, file, strict: false).Run(); }
        catch (ContentException e) { Log.Error(e.Message); return null; }
    }

    /// <summary>Parses and throws <see cref="ContentException"/> with file:line on the first fault.</summary>
    public static ContentDoc ParseOrThrow(string text, string file) => new P(text, file, strict: true).Run();

    sealed class P
    {
        readonly string[] m_lines; readonly string m_file; readonly bool m_strict;
        public P(string text, string file, bool strict) { m_lines = text.Replace("\r\n", "\n").Split('\n'); m_file = file ?? "<text>"; m_strict = strict; }

        ContentException Err(int line, string msg) => new($"{m_file}:{line}: {msg}");

        static int IndentOf(string raw) => raw.Length - raw.TrimStart(' ', '\t').Length;

        public ContentDoc Run()
        {
            var doc = new ContentDoc { File = m_file };
            var stack = new List<(int indent, ContentNode node)>();
            ContentComponent lastComp = null; int lastCompIndent = -1;
            int skipDeeperThan = -1;   // after a faulty line: its own deeper lines are skipped too
            for (int i = 0; i < m_lines.Length; i++)
            {
                int lineNo = i + 1;
                string raw = m_lines[i];
                if (StripComment(raw).Trim().Length == 0) continue;
                int rawIndent = IndentOf(raw);
                if (skipDeeperThan >= 0)
                {
                    if (rawIndent > skipDeeperThan) continue;
                    skipDeeperThan = -1;
                }
                try
                {
                    if (raw[..rawIndent].Contains('\t')) throw Err(lineNo, "tab in indentation; use spaces");
                    string body = StripComment(raw).TrimEnd();
                    // a value runs on over the following lines while a bracket is open; those lines
                    // are indented deeper, or start by closing the bracket
                    int first = i;
                    while (Depth(body) > 0 && i + 1 < m_lines.Length)
                    {
                        var next = StripComment(m_lines[i + 1]);
                        var t = next.Trim();
                        if (t.Length > 0 && IndentOf(next) <= rawIndent && t[0] != ']' && t[0] != '}' && t[0] != ')') break;
                        i++;
                        body += " " + t;
                    }
                    if (Depth(body) != 0) throw Err(lineNo, Depth(body) > 0 ? "bracket not closed" : "unbalanced brackets");
                    int indent = rawIndent;
                    string line = body.Trim();

                    if (line.StartsWith('.'))
                    {
                        if (lastComp == null || indent <= lastCompIndent) throw Err(lineNo, "field line not under a component");
                        int eq = line.IndexOf('=');
                        if (eq < 0) throw Err(lineNo, "expected .field = value");
                        var name = line[1..eq].Trim();
                        var vtext = line[(eq + 1)..].Trim();
                        lastComp.Fields.Add(new ContentField(name, ParseValue(vtext, lineNo), lineNo));
                        continue;
                    }
                    while (stack.Count > 0 && stack[^1].indent >= indent) stack.RemoveAt(stack.Count - 1);
                    var parent = stack.Count > 0 ? stack[^1].node : null;
                    if (line.StartsWith('+'))
                    {
                        lastComp = null;
                        if (parent == null) throw Err(lineNo, "component line outside an object");
                        var toks = Tokenize(line[1..], lineNo);
                        if (toks.Count == 0) throw Err(lineNo, "component type missing");
                        var comp = new ContentComponent { Type = toks[0], Line = lineNo };
                        foreach (var t in toks.Skip(1)) comp.Fields.Add(KeyValue(t, lineNo));
                        parent.Components.Add(comp);
                        lastComp = comp; lastCompIndent = indent;
                        continue;
                    }
                    lastComp = null;
                    var tk = Tokenize(line, lineNo);
                    var node = new ContentNode { Name = Unquote(tk[0]), Line = lineNo };
                    int k = 1;
                    if (tk.Count > 1 && tk[1] == "<")
                    {
                        if (tk.Count < 3) throw Err(lineNo, "template key missing after '<'");
                        node.TemplateKey = tk[2]; k = 3;
                    }
                    for (; k < tk.Count; k++)
                    {
                        var (key, val, _) = KeyValue(tk[k], lineNo);
                        node.Props[key] = val;
                    }
                    if (parent == null) doc.Roots.Add(node); else parent.Children.Add(node);
                    stack.Add((indent, node));
                }
                catch (ContentException e)
                {
                    if (m_strict) throw;
                    Log.Error(e.Message);
                    // the faulty line's own deeper lines go with it
                    if (!raw.TrimStart().StartsWith('.')) { skipDeeperThan = rawIndent; lastComp = null; }
                }
            }
            return doc;
        }

        /// <summary>
        /// A '#' starts a comment at the start of a line or after a space, except where a value is
        /// expected: right after '=' (a colour such as "color = #c8c8c8"), inside brackets, or where
        /// it begins a colour (a list's continuation line "  #00ff00]").
        /// </summary>
        static string StripComment(string s)
        {
            bool q = false; int depth = 0; char prev = '\0';
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                if (c == '\\' && q) { i++; continue; }
                if (c == '"') q = !q;
                else if (!q && (c == '[' || c == '{' || c == '(')) depth++;
                else if (!q && (c == ']' || c == '}' || c == ')')) depth--;
                else if (c == '#' && !q && depth <= 0 && (i == 0 || char.IsWhiteSpace(s[i - 1])) && prev != '=' && !IsColourAt(s, i)) return s[..i];
                if (!char.IsWhiteSpace(c)) prev = c;
            }
            return s;
        }

        /// <summary>"#rgb", "#rgba", "#rrggbb" or "#rrggbbaa" at i, ending at a blank, a closing bracket or the end.</summary>
        static bool IsColourAt(string s, int i)
        {
            int j = i + 1;
            while (j < s.Length && Uri.IsHexDigit(s[j])) j++;
            int n = j - i - 1;
            if (n != 3 && n != 4 && n != 6 && n != 8) return false;
            return j == s.Length || char.IsWhiteSpace(s[j]) || s[j] == ']' || s[j] == '}' || s[j] == ')' || s[j] == ',';
        }

        static int Depth(string s)
        {
            int d = 0; bool q = false;
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                if (c == '\\' && q) { i++; continue; }
                if (c == '"') q = !q;
                else if (!q && (c == '[' || c == '{' || c == '(')) d++;
                else if (!q && (c == ']' || c == '}' || c == ')')) d--;
            }
            return d;
        }

        /// <summary>Splits on whitespace outside quotes and brackets.</summary>
        List<string> Tokenize(string s, int lineNo)
        {
            var r = new List<string>(); var sb = new StringBuilder(); int d = 0; bool q = false;
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                if (q && c == '\\' && i + 1 < s.Length) { sb.Append(c).Append(s[++i]); continue; }
                if (c == '"') q = !q;
                if (!q && (c == '[' || c == '{' || c == '(')) d++;
                if (!q && (c == ']' || c == '}' || c == ')')) d--;
                if (!q && d == 0 && char.IsWhiteSpace(c)) { if (sb.Length > 0) { r.Add(sb.ToString()); sb.Clear(); } continue; }
                sb.Append(c);
            }
            if (q) throw Err(lineNo, "unterminated string");
            if (sb.Length > 0) r.Add(sb.ToString());
            return r;
        }

        ContentField KeyValue(string tok, int lineNo)
        {
            int eq = IndexOfTopLevel(tok, '=');
            if (eq <= 0) throw Err(lineNo, $"expected key=value, got '{tok}'");
            return new ContentField(tok[..eq], ParseValue(tok[(eq + 1)..], lineNo), lineNo);
        }

        static int IndexOfTopLevel(string s, char ch)
        {
            bool q = false; int d = 0;
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                if (c == '"') q = !q;
                else if (!q && (c == '[' || c == '{' || c == '(')) d++;
                else if (!q && (c == ']' || c == '}' || c == ')')) d--;
                else if (!q && d == 0 && c == ch) return i;
            }
            return -1;
        }

        ContentValue ParseValue(string s, int lineNo)
        {
            s = s.Trim();
            if (s.Length == 0) return new ContentValue { Kind = ValueKind.Scalar, Text = "", Line = lineNo };
            if (s[0] == '"')
            {
                if (s.Length < 2 || s[^1] != '"') throw Err(lineNo, $"bad string {s}");
                return new ContentValue { Kind = ValueKind.Scalar, Text = Unquote(s), Quoted = true, Line = lineNo };
            }
            if (s[0] == '[')
            {
                if (s[^1] != ']') throw Err(lineNo, $"bad list {s}");
                var v = new ContentValue { Kind = ValueKind.List, Line = lineNo };
                foreach (var t in Tokenize(s[1..^1], lineNo)) v.Items.Add(ParseValue(t, lineNo));
                return v;
            }
            if (s[0] == '{')
            {
                if (s[^1] != '}') throw Err(lineNo, $"bad record {s}");
                var v = new ContentValue { Kind = ValueKind.Record, Line = lineNo };
                foreach (var t in Tokenize(s[1..^1], lineNo)) { var f = KeyValue(t, lineNo); v.Fields.Add((f.Name, f.Value)); }
                return v;
            }
            if (s[0] == '@') return new ContentValue { Kind = ValueKind.Ref, Text = s[1..], Line = lineNo };
            return new ContentValue { Kind = ValueKind.Scalar, Text = s, Line = lineNo };
        }

        static string Unquote(string s)
        {
            if (s.Length < 2 || s[0] != '"') return s;
            var sb = new StringBuilder();
            for (int i = 1; i < s.Length - 1; i++)
            {
                char c = s[i];
                if (c == '\\' && i + 1 < s.Length - 1)
                {
                    char n = s[++i];
                    sb.Append(n switch { 'n' => '\n', 't' => '\t', _ => n });
                }
                else sb.Append(c);
            }
            return sb.ToString();
        }
    }
}

/// <summary>Helpers shared by the line-based content formats (animators, sound recipes).</summary>
public static class ContentLines
{
    /// <summary>
    /// Cuts a '#' comment off a line. A comment starts the line or follows a space, so colours
    /// (#c8c8c8) and sharps (G#4) inside a token are kept.
    /// </summary>
    public static string StripComment(string raw)
    {
        int hash = raw.IndexOf('#');
        while (hash > 0 && !char.IsWhiteSpace(raw[hash - 1])) hash = raw.IndexOf('#', hash + 1);
        return hash >= 0 ? raw[..hash] : raw;
    }
}

public sealed class ContentException : Exception { public ContentException(string m) : base(m) { } }

public sealed class ContentDoc
{
    public string File;
    public readonly List<ContentNode> Roots = new();
}

public sealed class ContentNode
{
    public string Name; public int Line; public string TemplateKey;
    public readonly Dictionary<string, ContentValue> Props = new();
    public readonly List<ContentComponent> Components = new();
    public readonly List<ContentNode> Children = new();
}

public sealed class ContentComponent
{
    public string Type; public int Line;
    public readonly List<ContentField> Fields = new();
}

public readonly record struct ContentField(string Name, ContentValue Value, int Line);

public enum ValueKind { Scalar, List, Record, Ref }

public sealed class ContentValue
{
    public ValueKind Kind; public string Text; public bool Quoted; public int Line;
    public readonly List<ContentValue> Items = new();
    public readonly List<(string Name, ContentValue Value)> Fields = new();
    public override string ToString() => Kind switch
    {
        ValueKind.Scalar => Quoted ? $"\"{Text}\"" : Text,
        ValueKind.Ref => "@" + Text,
        ValueKind.List => "[" + string.Join(" ", Items) + "]",
        _ => "{" + string.Join(" ", Fields.Select(f => f.Name + "=" + f.Value)) + "}",
    };

    public static bool TryFloat(string s, out float f) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f);
}
