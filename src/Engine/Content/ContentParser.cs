using System.Globalization;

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

    /// <summary>
    /// Parses a content file as <see cref="Parse"/> does, and refuses (null, with a line naming the
    /// file) one that holds no object at all or that ends in the middle of a line: an empty file, or
    /// one cut short by a full disk or a broken copy, would otherwise load as a scene with no
    /// controller (a loading screen for ever) or a template missing the parts the game looks for. A
    /// refused file is broken content, with the fallback broken content has.
    /// </summary>
    public static ContentDoc ParseFile(string text, string file)
    {
        text ??= "";
        int lines = text.Length == 0 ? 1 : text.Count(c => c == '\n') + (text.EndsWith('\n') ? 0 : 1);
        if (text.Length > 0 && !text.EndsWith('\n'))
        {
            Log.Error($"{file}:{lines}: the file ends in the middle of a line (cut short?); not used");
            return null;
        }
        var doc = Parse(text, file);
        if (doc != null && doc.Roots.Count == 0)
        {
            Log.Error($"{file}:1: the file holds no objects (empty or cut short); not used");
            return null;
        }
        return doc;
    }

    /// <summary>Parses and throws <see cref="ContentException"/> with file:line on the first fault.</summary>
    public static ContentDoc ParseOrThrow(string text, string file) => new P(text, file, strict: true).Run();

    sealed class P
    {
        readonly string[] m_lines; readonly string m_file; readonly bool m_strict;
        /// <summary>
        /// Line endings are unified first so that no carriage return stays at the end of a line.
        /// The text must not be null, while a null file name is replaced because it only labels
        /// messages.
        /// </summary>
        public P(string text, string file, bool strict) { m_lines = text.Replace("\r\n", "\n").Split('\n'); m_file = file ?? "<text>"; m_strict = strict; }

        /// <summary>
        /// Builds the exception without throwing it; callers write "throw Err(...)".
        /// </summary>
        ContentException Err(int line, string msg) => new($"{m_file}:{line}: {msg}");

        /// <summary>
        /// Counts a tab as one character, the same as a space, so depths compare correctly only
        /// because Run rejects tabs in indentation.
        /// </summary>
        static int IndentOf(string raw) => raw.Length - raw.TrimStart(' ', '\t').Length;

        public ContentDoc Run()
        {
            var doc = new ContentDoc { File = m_file };
            var stack = new List<(int indent, ContentNode node)>();
            // The component that later field lines attach to; null means a field line here is an
            // error.
            ContentComponent lastComp = null; int lastCompIndent = -1;
            int skipDeeperThan = -1;   // after a faulty line: its own deeper lines are skipped too
            for (int i = 0; i < m_lines.Length; i++)
            {
                int lineNo = i + 1;
                string raw = m_lines[i];
                if (ContentLexer.StripComment(raw).Trim().Length == 0) continue;
                int rawIndent = IndentOf(raw);
                // -1 means nothing is being skipped, since 0 is a real indent. After a faulty
                // object at indent 2, lines at 4 are dropped, and the next line at 2 or less ends
                // the skipping and is parsed normally.
                if (skipDeeperThan >= 0)
                {
                    if (rawIndent > skipDeeperThan) continue;
                    skipDeeperThan = -1;
                }
                try
                {
                    if (raw[..rawIndent].Contains('\t')) throw Err(lineNo, "tab in indentation; use spaces");
                    string body = ContentLexer.StripComment(raw).TrimEnd();
                    // a value runs on over the following lines while a bracket is open; those lines
                    // are indented deeper, or start by closing the bracket
                    int first = i;
                    // "[a b" followed by a deeper "c]" becomes "[a b c]"; the added blank keeps b
                    // and c separate tokens. Advancing i consumes the joined lines, so the outer
                    // loop doesn't read them again. Blank and comment-only lines inside the
                    // brackets are passed over.
                    while (ContentLexer.Depth(body) > 0 && i + 1 < m_lines.Length)
                    {
                        var next = ContentLexer.StripComment(m_lines[i + 1]);
                        var t = next.Trim();
                        // Stopping here leaves the next line unread, so one forgotten bracket
                        // doesn't swallow the objects after it.
                        if (t.Length > 0 && IndentOf(next) <= rawIndent && t[0] != ']' && t[0] != '}' && t[0] != ')') break;
                        i++;
                        body += " " + t;
                    }
                    if (ContentLexer.Depth(body) != 0) throw Err(lineNo, ContentLexer.Depth(body) > 0 ? "bracket not closed" : "unbalanced brackets");
                    int indent = rawIndent;
                    string line = body.Trim();

                    if (line.StartsWith('.'))
                    {
                        // Must be deeper than the component itself; a field at the same indent is
                        // refused.
                        if (lastComp == null || indent <= lastCompIndent) throw Err(lineNo, "field line not under a component");
                        // The first '=' ends the name, so the value may contain more of them. The
                        // value is not split on blanks here, so ".text = a b" gives the single
                        // scalar "a b", unlike a field on the component's own line.
                        int eq = line.IndexOf('=');
                        if (eq < 0) throw Err(lineNo, "expected .field = value");
                        var name = line[1..eq].Trim();
                        var vtext = line[(eq + 1)..].Trim();
                        lastComp.Fields.Add(new ContentField(name, ParseValue(vtext, lineNo), lineNo));
                        continue;
                    }
                    while (stack.Count > 0 && stack[^1].indent >= indent) stack.RemoveAt(stack.Count - 1);
                    // Siblings and deeper objects have just been popped, so the top of the stack
                    // is the nearest object with a smaller indent. With Title at 0 and Panel at 2,
                    // a new line at 2 pops Panel and gets Title as parent.
                    var parent = stack.Count > 0 ? stack[^1].node : null;
                    if (line.StartsWith('+'))
                    {
                        lastComp = null;
                        if (parent == null) throw Err(lineNo, "component line outside an object");
                        var toks = Tokenize(line[1..], lineNo);
                        if (toks.Count == 0) throw Err(lineNo, "component type missing");
                        var comp = new ContentComponent { Type = toks[0], Line = lineNo };
                        foreach (var t in toks.Skip(1)) comp.Fields.Add(KeyValue(t, lineNo));
                        // Attached only after all its fields have parsed, so a fault leaves no
                        // half-filled component in the tree.
                        parent.Components.Add(comp);
                        lastComp = comp; lastCompIndent = indent;
                        continue;
                    }
                    // A new object closes the previous component, so field lines can't reach back
                    // to one on an earlier object.
                    lastComp = null;
                    var tk = Tokenize(line, lineNo);
                    var node = new ContentNode { Name = ContentLexer.Unquote(tk[0]), Line = lineNo };
                    int k = 1;
                    // The '<' must stand between blanks. "Panel <key" gives the token "<key",
                    // which then fails as a key=value pair.
                    if (tk.Count > 1 && tk[1] == "<")
                    {
                        if (tk.Count < 3) throw Err(lineNo, "template key missing after '<'");
                        node.TemplateKey = tk[2]; k = 3;
                    }
                    for (; k < tk.Count; k++)
                    {
                        var (key, val, _) = KeyValue(tk[k], lineNo);
                        // A repeated key overwrites the earlier one here, whereas a component's
                        // field list keeps both in order.
                        node.Props[key] = val;
                    }
                    if (parent == null) doc.Roots.Add(node); else parent.Children.Add(node);
                    stack.Add((indent, node));
                }
                catch (ContentException e)
                {
                    // Strict mode stops at the first fault. Otherwise a bad field line costs only
                    // itself and its component stays open, while a bad object or component takes
                    // its deeper lines along.
                    if (m_strict) throw;
                    Log.Error(e.Message);
                    // the faulty line's own deeper lines go with it
                    if (!raw.TrimStart().StartsWith('.')) { skipDeeperThan = rawIndent; lastComp = null; }
                }
            }
            return doc;
        }

        List<string> Tokenize(string s, int lineNo)
        {
            // Rethrown as ContentException because that is the type Run catches to skip a line,
            // and it adds the file and line number.
            try { return ContentLexer.Split(s); }
            catch (FormatException e) { throw Err(lineNo, e.Message); }
        }

        ContentField KeyValue(string tok, int lineNo)
        {
            // Only an '=' outside strings and brackets counts, so "a={x=1}" splits into a and
            // {x=1}. The test below refuses both a missing '=' (-1) and an empty key (0). As
            // tokens are already split on blanks, "a = 1" on an object or component line fails.
            int eq = ContentLexer.IndexOfTopLevel(tok, '=');
            if (eq <= 0) throw Err(lineNo, $"expected key=value, got '{tok}'");
            return new ContentField(tok[..eq], ParseValue(tok[(eq + 1)..], lineNo), lineNo);
        }

        /// <summary>
        /// The first character picks the kind, and lists and records recurse into their elements:
        /// "[1 {a=2}]" gives a list holding a scalar and a record. Nested values carry the line
        /// where the whole entry starts, even if they were written on a continuation line.
        /// </summary>
        ContentValue ParseValue(string s, int lineNo)
        {
            s = s.Trim();
            if (s.Length == 0) return new ContentValue { Kind = ValueKind.Scalar, Text = "", Line = lineNo };
            if (s[0] == '"')
            {
                // Refuses text after the closing quote, such as "a"b, as well as a string that
                // never closes.
                if (!ContentLexer.IsQuoted(s)) throw Err(lineNo, $"bad string {s}");
                return new ContentValue { Kind = ValueKind.Scalar, Text = ContentLexer.Unquote(s), Quoted = true, Line = lineNo };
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
                // Pairs keep their written order, and a repeated name is kept twice.
                foreach (var t in Tokenize(s[1..^1], lineNo)) { var f = KeyValue(t, lineNo); v.Fields.Add((f.Name, f.Value)); }
                return v;
            }
            if (s[0] == '@') return new ContentValue { Kind = ValueKind.Ref, Text = s[1..], Line = lineNo };
            // Numbers, vectors, colours and bindings all end up here as unconverted text.
            return new ContentValue { Kind = ValueKind.Scalar, Text = s, Line = lineNo };
        }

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

/// <summary>
/// Kind tells which members are filled: Text for Scalar and Ref (without the '@'), Items for List,
/// Fields for Record. Text stays null for lists and records. Quoted tells "5" in quotes from a bare
/// 5.
/// </summary>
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

    /// <summary>
    /// The invariant culture makes "1.5" read the same on every machine. Thousands separators are
    /// not accepted, so "0,200" returns false, with f set to 0.
    /// </summary>
    public static bool TryFloat(string s, out float f) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f);
}
