/*
 * Translates a story source into little-endian script words and a JSON text table, or into a list
 * of faults. Compile splits the source into statements, numbers the labels, then has Emit read
 * each statement through a Cur cursor and append a Cmd. Jump targets and loops are checked only
 * after that, because both need the complete command list. One Ctx carries numbering, commands and
 * faults through these passes, and bytes and table are produced only when no fault was recorded.
 * Characters and speakers must be declared above their first use, whereas labels may be used
 * before they are defined. CompileFolder runs this for a folder's sources and writes the results.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace FourKeys;

/// <summary>A compile fault, with the file and line it points at.</summary>
public sealed record StoryDiagnostic(string File, int Line, string Message)
{
    /// <summary>
    /// Gives, for example, "scene3.story:12: undefined label 'end'", the form the check command
    /// prints; the build command formats the three parts itself.
    /// </summary>
    public override string ToString() => $"{File}:{Line}: {Message}";
}

/// <summary>What compiling one story source gives: the script words and the text table, or the faults.</summary>
public sealed class StoryCompileResult
{
    /// <summary>
    /// Stays empty until Compile has passed all its checks, so test Ok first. An empty source also
    /// gives an empty script, but with Ok true.
    /// </summary>
    public byte[] Script = Array.Empty<byte>();
    public string TextJson = "";
    public readonly List<StoryDiagnostic> Errors = new();
    /// <summary>
    /// Computed from the list at each call, so one fault added later turns the result bad.
    /// </summary>
    public bool Ok => Errors.Count == 0;
}

/// <summary>
/// Compiles a story source (content/story/sceneN.story, format in content/story/README.md) into the
/// engine's script words ("adv" N) and text table ("text" N). The compiler owns the numbers:
/// speaker names and messages are numbered in order of appearance, labels in order of definition.
/// It rejects what the engine would misbehave on.
/// </summary>
public static class StoryCompiler
{
    /// <summary>
    /// Language columns of the text table, in order (the codes of the game's language table). Every
    /// text needs the first <see cref="RequiredLanguages"/> (English and Japanese); a translation not
    /// written yet is an empty cell, which the game shows in English and the content check reports.
    /// </summary>
    public static readonly string[] Languages = { "EN", "JA", "ZH1", "ZH2", "KO", "FR", "DE", "ES", "PT", "RU" };
    /// <summary>
    /// Texts compares column indexes with this number, so the required languages must stay at the
    /// front of Languages; inserting a column before JA would change which one is mandatory.
    /// </summary>
    public const int RequiredLanguages = 2;
    /// <summary>Buttons of the choice panel.</summary>
    public const int MaxChoices = 3;
    /// <summary>Rooms of the game scene's catalogue.</summary>
    public const int FirstRoom = 1, LastRoom = 87;
    /// <summary>Rooms whose first entry starts a story scene of their own.</summary>
    public static readonly int[] StoryRooms = { 33, 54, 68 };
    /// <summary>
    /// Names and texts are counted separately against this limit. Their table ids are padded to
    /// four digits, so ST_TEXT9999 is the last that keeps the width.
    /// </summary>
    public const int MaxTextNumber = 9999;

    /// <summary>
    /// Numbers that the words after "show" and "face" turn into. Lookup is case-sensitive, and the
    /// keys are also listed in the unknown-face message.
    /// </summary>
    public static readonly Dictionary<string, int> Faces = new()
    {
        ["normal"] = 1, ["angry"] = 2, ["sad"] = 3, ["smile"] = 4, ["glare"] = 5, ["surprised"] = 6, ["troubled"] = 7,
    };

    /// <summary>
    /// Words DeclareKey refuses as character or speaker names. Emit tries its statement words
    /// before it looks up speakers, so a speaker called "wait" could never get a line. A new
    /// statement word in Emit belongs here too. Label names are not checked against this set.
    /// </summary>
    static readonly HashSet<string> s_keywords = new()
    {
        "character", "speaker", "label", "goto", "if", "flag", "bg", "load", "show", "hide", "face", "move", "turn",
        "scale", "wait", "fade", "clear", "narrate", "order", "anim", "music", "sound", "review", "alpha", "mask",
        "bganim", "room", "call", "choice", "en", "ja", "zh1", "zh2", "ko", "fr", "de", "es", "pt", "ru", "at", "to", "in", "on", "off", "after",
    };

    // ---------- tokens and statements ----------

    enum TK { Word, Number, String, Comma }

    /// <summary>
    /// One token. Value is set only for numbers; the Text of a string is its content with escapes
    /// resolved and without quotes, which ToString puts back for messages.
    /// </summary>
    sealed class Tok
    {
        /// <summary>
        /// The line is kept per token because a statement can run over several indented lines, and
        /// a fault should point at the right one.
        /// </summary>
        public TK Kind; public string Text; public int Value; public int Line;
        public override string ToString() => Kind == TK.String ? "\"" + Text + "\"" : Text;
    }

    /// <summary>
    /// A statement with its continuation lines merged in. Toks holds at least the head token, which
    /// Emit relies on when it reads Toks[0].
    /// </summary>
    sealed class Stmt
    {
        public int Line;
        public List<Tok> Toks = new();
        /// <summary>
        /// Each entry is a statement of its own whose first token is the word "choice".
        /// </summary>
        public List<Stmt> Choices = new();
    }

    /// <summary>
    /// One script command before it is flattened to bytes. Its position in Ctx.Cmds is what
    /// LabelIndex and the loop check count in.
    /// </summary>
    sealed class Cmd
    {
        public int Line;
        /// <summary>
        /// The command number first, then its operands in the order they are written to the script.
        /// </summary>
        public List<int> Words = new();
        /// <summary>
        /// Marks commands counted as pausing the script. It has no effect on the words; only the
        /// backward-jump check in Compile reads it.
        /// </summary>
        public bool Waits;
        /// <summary>
        /// Label names this command can jump to, with the source line to blame. A text with choices
        /// has one entry per choice.
        /// </summary>
        public List<(string label, int line)> Jumps = new();
        public string LabelName;
        public int LabelArgIndex = -1;   // word index of the label id to patch, for single jumps
    }

    /// <summary>
    /// State of a single compilation. Compile creates a fresh one per source, so numbers start
    /// again at 1 for each story.
    /// </summary>
    sealed class Ctx
    {
        public string File;
        public StoryCompileResult Result;
        /// <summary>
        /// Label name to its number, from 1 up; 0 is left over as LabelId's answer for an undefined
        /// name.
        /// </summary>
        public Dictionary<string, int> Labels = new();
        /// <summary>
        /// Filled while emitting, unlike Labels, which is complete before Emit first runs.
        /// </summary>
        public Dictionary<string, int> LabelIndex = new();   // label → command index
        public Dictionary<string, int> Charas = new();       // key → character id
        public Dictionary<string, int> Speakers = new();     // key → name number
        public List<string[]> Names = new();                 // by number − 1
        /// <summary>
        /// Messages and choice labels share this list and therefore one run of numbers, each being
        /// its position plus 1.
        /// </summary>
        public List<string[]> Texts = new();
        public List<Cmd> Cmds = new();
        /// <summary>
        /// Recording a fault does not stop the compilation, so one run can report faults from many
        /// statements.
        /// </summary>
        public void Err(int line, string msg) => Result.Errors.Add(new StoryDiagnostic(File, line, msg));
    }

    /// <summary>
    /// A null source is read as empty and a null file name shows as "&lt;story&gt;" in faults. An
    /// empty source compiles to no words and a table holding just its header row.
    /// </summary>
    public static StoryCompileResult Compile(string source, string file)
    {
        var ctx = new Ctx { File = file ?? "<story>", Result = new StoryCompileResult() };
        var stmts = ReadStatements(source ?? "", ctx);

        // labels are numbered in order of definition, so forward jumps resolve
        foreach (var s in stmts)
        {
            if (s.Toks.Count == 0 || s.Toks[0].Kind != TK.Word || s.Toks[0].Text != "label") continue;
            // The label's shape is faulted here only; Emit skips a malformed label silently so
            // that it is not reported twice.
            if (s.Toks.Count != 2 || s.Toks[1].Kind != TK.Word) { ctx.Err(s.Line, "expected: label NAME"); continue; }
            var name = s.Toks[1].Text;
            // The first definition keeps its number, and Emit likewise keeps the first position,
            // so later checks see one consistent label.
            if (ctx.Labels.ContainsKey(name)) { ctx.Err(s.Line, $"duplicate label '{name}'"); continue; }
            // The count is read before the entry is added, so the first label gets 1, the second
            // 2.
            ctx.Labels[name] = ctx.Labels.Count + 1;
        }

        // Statements are emitted in source order, which is why a speaker declared further down is
        // still unknown to a line above it.
        foreach (var s in stmts) Emit(s, ctx);

        // label references
        foreach (var c in ctx.Cmds)
            foreach (var (label, line) in c.Jumps)
                if (!ctx.Labels.ContainsKey(label)) ctx.Err(line, $"undefined label '{label}'");

        // a loop back must pass a command that waits, or the game freezes in one frame
        for (int i = 0; i < ctx.Cmds.Count; i++)
        {
            var c = ctx.Cmds[i];
            foreach (var (label, line) in c.Jumps)
            {
                // An undefined label was reported just above and has no index; a target beyond
                // this command is a forward jump and cannot form a loop by itself.
                if (!ctx.LabelIndex.TryGetValue(label, out int at) || at > i) continue;
                bool waits = false;
                // Looks from the label's command up to and including the jump. With a label at 0,
                // "bg 3" at 1 and "goto" at 2 nothing waits, so it is a fault; a line of text in
                // between makes it pass. Including the jump itself lets a question whose choice
                // leads back to it pass.
                for (int k = at; k <= i && !waits; k++) waits = ctx.Cmds[k].Waits;
                if (!waits) ctx.Err(line, $"backward jump to '{label}' with no waiting command in its loop (the game would freeze)");
            }
        }

        // Leaves before any output is built, so a faulty source never yields a partial script or
        // table.
        if (!ctx.Result.Ok) return ctx.Result;

        var words = new List<int>();
        foreach (var c in ctx.Cmds) words.AddRange(c.Words);
        var bytes = new byte[words.Count * 4];
        // Each word takes four bytes, low byte first: "goto" to label 1 is the words 5, 1 and
        // becomes 05 00 00 00 01 00 00 00.
        for (int i = 0; i < words.Count; i++) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), words[i]);
        ctx.Result.Script = bytes;
        ctx.Result.TextJson = WriteTable(ctx.Names, ctx.Texts);
        return ctx.Result;
    }

    // ---------- reading ----------

    static List<Stmt> ReadStatements(string source, Ctx ctx)
    {
        // An unindented line opens a statement and indented lines extend it. The depth of the
        // indent does not matter, only whether the first character is white space.
        var list = new List<Stmt>();
        var lines = source.Replace("\r\n", "\n").Split('\n');
        Stmt cur = null;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string raw = lines[i];
            var toks = Tokenize(raw, lineNo, ctx);
            // Null means a fault Tokenize has already reported; an empty list is a blank or
            // comment line. Neither closes the current statement, so an indented line after a
            // blank one still belongs to it.
            if (toks == null || toks.Count == 0) continue;
            bool indented = raw.Length > 0 && char.IsWhiteSpace(raw[0]);
            if (indented && cur != null)
            {
                // Once a choice is open, further indented lines extend that choice and no longer
                // the statement. Translations of the question must therefore stand above its first
                // choice.
                if (toks[0].Kind == TK.Word && toks[0].Text == "choice") cur.Choices.Add(new Stmt { Line = lineNo, Toks = toks });
                else if (cur.Choices.Count > 0) cur.Choices[^1].Toks.AddRange(toks);
                else cur.Toks.AddRange(toks);
                continue;
            }
            if (indented) { ctx.Err(lineNo, "indented line with no statement above it"); continue; }
            cur = new Stmt { Line = lineNo, Toks = toks };
            list.Add(cur);
        }
        return list;
    }

    /// <summary>
    /// Splits one line into tokens. "show mei smile at -120, 40" gives four words, a number, a
    /// comma and a number. Returns null when the scan has to stop; an unknown escape is reported
    /// but scanning goes on to find further faults.
    /// </summary>
    static List<Tok> Tokenize(string line, int lineNo, Ctx ctx)
    {
        var toks = new List<Tok>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // Starts a comment only outside quotes; the string branch below consumes its own
            // characters, so a colour such as #ff0000 inside a text survives.
            if (c == '#') break;
            if (c == ',') { toks.Add(new Tok { Kind = TK.Comma, Text = ",", Line = lineNo }); i++; continue; }
            if (c == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char d = line[i];
                    if (d == '"') { closed = true; i++; break; }
                    // A backslash as the last character of the line is not an escape; it is kept
                    // as text and the string then ends as unterminated.
                    if (d == '\\' && i + 1 < line.Length)
                    {
                        char e = line[i + 1];
                        switch (e)
                        {
                            case 'n': sb.Append('\n'); break;
                            case '"': sb.Append('"'); break;
                            case '\\': sb.Append('\\'); break;
                            default: ctx.Err(lineNo, $"unknown escape \\{e} (use \\n, \\\" or \\\\)"); break;
                        }
                        // Steps over both characters, so an escaped quote does not close the
                        // string.
                        i += 2; continue;
                    }
                    sb.Append(d); i++;
                }
                // A string must close on its own line; a line feed in a text is written as \n.
                if (!closed) { ctx.Err(lineNo, "unterminated string"); return null; }
                toks.Add(new Tok { Kind = TK.String, Text = sb.ToString(), Line = lineNo });
                continue;
            }
            // A minus sign is only ever the start of a number, so a lone "-" ends as a bad number
            // below.
            if (c == '-' || char.IsDigit(c))
            {
                int s = i; i++;
                while (i < line.Length && char.IsDigit(line[i])) i++;
                var text = line[s..i];
                // Also catches values that do not fit 32 bits, such as 2147483648.
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) { ctx.Err(lineNo, $"bad number '{text}'"); return null; }
                toks.Add(new Tok { Kind = TK.Number, Text = text, Value = v, Line = lineNo });
                continue;
            }
            // Letters are judged by Unicode, so labels and speaker keys may be written in
            // Japanese, for instance. Digits are allowed after the first character, as "zh1"
            // needs.
            if (char.IsLetter(c) || c == '_')
            {
                int s = i;
                while (i < line.Length && (char.IsLetterOrDigit(line[i]) || line[i] == '_')) i++;
                toks.Add(new Tok { Kind = TK.Word, Text = line[s..i], Line = lineNo });
                continue;
            }
            ctx.Err(lineNo, $"unexpected character '{c}'");
            return null;
        }
        return toks;
    }

    // ---------- a small cursor over a statement's tokens ----------

    sealed class Cur
    {
        /// <summary>
        /// The cursor starts at 1 because the head word at index 0 has already been read by whoever
        /// created it.
        /// </summary>
        readonly List<Tok> m_t; int m_i; readonly Ctx m_ctx; readonly int m_line;
        /// <summary>
        /// Stays set after the first fault, which silences further messages for the statement.
        /// Reads then return 0 or "", so callers must test this before they add a command. Helpers
        /// that report through Ctx directly set it themselves.
        /// </summary>
        public bool Failed;
        public Cur(Stmt s, Ctx ctx) { m_t = s.Toks; m_ctx = ctx; m_line = s.Line; m_i = 1; }
        public bool AtEnd => m_i >= m_t.Count;
        public Tok Peek => m_i < m_t.Count ? m_t[m_i] : null;
        /// <summary>
        /// Line of the next token, or the statement's own line when none is left. Take it before
        /// reading a token if a later message should point at that token.
        /// </summary>
        public int Line => Peek?.Line ?? m_line;
        void Fail(string msg) { if (!Failed) m_ctx.Err(Line, msg); Failed = true; }
        public bool IsWord(string w) => Peek is { Kind: TK.Word } p && p.Text == w;
        /// <summary>
        /// Moves on only when the word matches, which lets callers chain alternatives such as "on"
        /// then "off".
        /// </summary>
        public bool Accept(string w) { if (IsWord(w)) { m_i++; return true; } return false; }
        public void Expect(string w) { if (!Accept(w)) Fail($"expected '{w}'" + (Peek != null ? $" but found {Peek}" : "")); }
        public int Int(string what)
        {
            // On a mismatch the cursor stays put, so the fault names the offending token and its
            // line.
            if (Peek is { Kind: TK.Number } p) { m_i++; return p.Value; }
            Fail($"expected {what}" + (Peek != null ? $" but found {Peek}" : "")); return 0;
        }
        public string Word(string what)
        {
            if (Peek is { Kind: TK.Word } p) { m_i++; return p.Text; }
            Fail($"expected {what}" + (Peek != null ? $" but found {Peek}" : "")); return "";
        }
        public (int, int) Pair(string what)
        {
            int a = Int(what);
            // The comma is required: "10, 20" reads as a pair, "10 20" is a fault.
            if (Peek is { Kind: TK.Comma }) m_i++; else Fail($"expected ',' in {what}");
            int b = Int(what);
            return (a, b);
        }
        public string String(string what)
        {
            if (Peek is { Kind: TK.String } p) { m_i++; return p.Text; }
            Fail($"expected {what}" + (Peek != null ? $" but found {Peek}" : "")); return "";
        }
        /// <summary>
        /// Called last in a statement so that leftover tokens become a fault instead of being
        /// dropped.
        /// </summary>
        public void End() { if (!AtEnd) Fail($"unexpected {Peek} at the end of the statement"); }
        /// <summary>
        /// Unlike the other readers this reports nothing, and gives null at the end; Texts checks
        /// the token beforehand.
        /// </summary>
        public Tok Take() => m_i < m_t.Count ? m_t[m_i++] : null;
    }

    // ---------- emitting ----------

    static Cmd Add(Ctx ctx, int line, params int[] words)
    {
        // The returned command is already in the list; callers use it to set Waits or add jumps.
        var c = new Cmd { Line = line };
        c.Words.AddRange(words);
        ctx.Cmds.Add(c);
        return c;
    }

    /// <summary>
    /// Builds a function call: command 15, the function number, the argument count, then the
    /// arguments. "music 3" becomes 15, 14, 1, 3 and "music stop" becomes 15, 15, 0.
    /// </summary>
    static Cmd Function(Ctx ctx, int line, int no, params int[] args)
    {
        var w = new List<int> { 15, no, args.Length };
        w.AddRange(args);
        return Add(ctx, line, w.ToArray());
    }

    /// <summary>
    /// Gives 0 for an undefined label. That 0 never reaches a finished script, because callers also
    /// record the jump and Compile faults the missing name.
    /// </summary>
    static int LabelId(Ctx ctx, string name) => ctx.Labels.TryGetValue(name, out int id) ? id : 0;

    static Cmd Jump(Ctx ctx, Cmd c, string label, int line)
    {
        c.Jumps.Add((label, line));
        return c;
    }

    /// <summary>
    /// Reads a character key and answers its declared number. An unknown key sets Failed so that
    /// the caller emits nothing; a key declared with "speaker" alone is unknown here.
    /// </summary>
    static int Chara(Cur c, Ctx ctx)
    {
        // Taken before Word moves the cursor, so the fault points at the name and not at what
        // follows it.
        int line = c.Line;
        var key = c.Word("a character name");
        if (c.Failed) return 0;
        if (!ctx.Charas.TryGetValue(key, out int id)) { ctx.Err(line, $"unknown character '{key}' (declare it with: character {key} NUMBER)"); c.Failed = true; return 0; }
        return id;
    }

    static int Face(Cur c, Ctx ctx)
    {
        // A number is passed on as written; only words go through the Faces table.
        if (c.Peek is { Kind: TK.Number }) return c.Int("a face");
        int line = c.Line;
        var w = c.Word("a face");
        if (c.Failed) return 0;
        if (Faces.TryGetValue(w, out int f)) return f;
        ctx.Err(line, $"unknown face '{w}' (one of {string.Join(", ", Faces.Keys)} or a number)");
        c.Failed = true;
        return 0;
    }

    /// <summary>
    /// Turns one statement into commands or declarations. The cases share a pattern: read the
    /// operands, call End, and add the command only if the cursor has not failed.
    /// </summary>
    static void Emit(Stmt s, Ctx ctx)
    {
        var head = s.Toks[0];
        if (head.Kind != TK.Word) { ctx.Err(s.Line, $"a statement starts with a word, not {head}"); return; }
        var c = new Cur(s, ctx);
        // Checked before the switch, since the other statements never look at Choices and would
        // drop them silently. A speaker not declared yet also ends here when its line has choices.
        if (s.Choices.Count > 0 && head.Text != "narrate" && !ctx.Speakers.ContainsKey(head.Text))
        {
            if (head.Text == "clear") ctx.Err(s.Choices[0].Line, "choices on a question without text");
            else ctx.Err(s.Choices[0].Line, "choices belong under a line of text");
            return;
        }
        switch (head.Text)
        {
            case "character":
            {
                var key = c.Word("a character name");
                int id = c.Int("the character number");
                string[] names = null;
                // The spoken name is optional. Without it the character can be shown and moved,
                // but a line of text by it is faulted at the end of this method.
                if (!c.AtEnd) names = Texts(c, ctx, "the speaker name");
                c.End();
                if (c.Failed) return;
                // The key is checked before anything is stored. A missing required language does
                // not set Failed, so the character is still declared and its later uses cause no
                // follow-on faults.
                if (!DeclareKey(ctx, key, s.Line)) return;
                ctx.Charas[key] = id;
                if (names != null) ctx.Speakers[key] = NewName(ctx, names, s.Line);
                return;
            }
            case "speaker":
            {
                // Declares a name that can speak but has no character number, so "show" and "move"
                // do not accept it.
                var key = c.Word("a speaker name");
                var names = Texts(c, ctx, "the speaker name");
                c.End();
                if (c.Failed || !DeclareKey(ctx, key, s.Line)) return;
                ctx.Speakers[key] = NewName(ctx, names, s.Line);
                return;
            }
            case "label":
                if (s.Toks.Count == 2 && s.Toks[1].Kind == TK.Word)
                {
                    var name = s.Toks[1].Text;
                    // The index is the count before the label's own command is added, which makes
                    // it the position of that command.
                    if (!ctx.LabelIndex.ContainsKey(name)) ctx.LabelIndex[name] = ctx.Cmds.Count;
                    Add(ctx, s.Line, 4, LabelId(ctx, name));
                }
                return;
            case "goto":
            {
                int line = c.Line;
                var l = c.Word("a label");
                c.End();
                if (c.Failed) return;
                // The label number goes into the words at once, while the name is kept for the
                // checks after emitting.
                Jump(ctx, Add(ctx, s.Line, 5, LabelId(ctx, l)), l, line);
                return;
            }
            case "if":
            {
                if (c.Accept("flag"))
                {
                    int bit = c.Int("a flag bit");
                    c.Expect("goto");
                    int line = c.Line;
                    var l = c.Word("a label");
                    c.End();
                    if (c.Failed) return;
                    // Flag tests have a command of their own, 11, with the bit and the label.
                    Jump(ctx, Add(ctx, s.Line, 11, bit, LabelId(ctx, l)), l, line);
                    return;
                }
                // These tests are function calls with the label as their argument: "if japanese
                // goto skip", where skip is label 2, gives 15, 17, 1, 2. Zero means no test word
                // matched.
                int fn = c.Accept("japanese") ? 17 : c.Accept("allcards") ? 18 : c.Accept("cleared") ? 29 : 0;
                if (fn == 0) { ctx.Err(s.Line, "expected: if flag N goto LABEL, if japanese goto LABEL, if allcards goto LABEL or if cleared goto LABEL"); return; }
                c.Expect("goto");
                int ln = c.Line;
                var lab = c.Word("a label");
                c.End();
                if (c.Failed) return;
                Jump(ctx, Function(ctx, s.Line, fn, LabelId(ctx, lab)), lab, ln);
                return;
            }
            case "flag":
            {
                int bit = c.Int("a flag bit");
                // -1 stands for neither word, since 0 is the valid value for "off".
                int on = c.Accept("on") ? 1 : c.Accept("off") ? 0 : -1;
                if (on < 0) { ctx.Err(s.Line, "expected: flag N on|off"); return; }
                c.End();
                if (!c.Failed) Add(ctx, s.Line, 10, bit, on);
                return;
            }
            case "bg":
            {
                int id = c.Int("a background number");
                c.End();
                if (!c.Failed) Add(ctx, s.Line, 1, id);
                return;
            }
            case "load":
            {
                // The word after "load" selects the command number itself; 0 means neither
                // matched.
                int kind = c.Accept("bg") ? 12 : c.Accept("chara") ? 13 : 0;
                if (kind == 0) { ctx.Err(s.Line, "expected: load bg N or load chara N"); return; }
                int id = c.Int("a number");
                c.End();
                if (!c.Failed) Add(ctx, s.Line, kind, id);
                return;
            }
            case "show":
            {
                int id = Chara(c, ctx);
                // Without a face word the character appears with face 1, "normal" in the Faces
                // table.
                int face = 1;
                if (!c.IsWord("at")) face = Face(c, ctx);
                c.Expect("at");
                var (x, y) = c.Pair("a position x, y");
                c.End();
                // The vertical position changes sign on the way into the script. With mei declared
                // as 2, "show mei smile at -120, 40" gives 2, 2, 4, -120, -40.
                if (!c.Failed) Add(ctx, s.Line, 2, id, face, x, -y);
                return;
            }
            case "hide":
            {
                int id = Chara(c, ctx);
                c.End();
                if (!c.Failed) Add(ctx, s.Line, 8, id);
                return;
            }
            case "face":
            {
                int id = Chara(c, ctx);
                int face = Face(c, ctx);
                c.End();
                if (!c.Failed) Add(ctx, s.Line, 9, id, face);
                return;
            }
            case "move":
            {
                int id = Chara(c, ctx);
                c.Expect("to");
                var (x, y) = c.Pair("a position x, y");
                c.Expect("in");
                int ms = c.Int("a time in milliseconds");
                c.End();
                // The time goes before the position although the source names it last: "move mei
                // to 100, 20 in 500" with mei as 2 gives 7, 2, 500, 100, -20. The command does not
                // count as waiting; "wait moves" does.
                if (!c.Failed) Add(ctx, s.Line, 7, id, ms, x, -y);
                return;
            }
            case "turn":
            {
                int id = Chara(c, ctx);
                c.Expect("to");
                int r = c.Int("an angle in degrees");
                c.Expect("in");
                int ms = c.Int("a time in milliseconds");
                c.End();
                if (!c.Failed) Add(ctx, s.Line, 17, id, ms, r);
                return;
            }
            case "scale":
            {
                int id = Chara(c, ctx);
                c.Expect("to");
                var (x, y) = c.Pair("a scale x, y");
                c.Expect("in");
                int ms = c.Int("a time in milliseconds");
                c.End();
                // Same word order as "move", but y keeps its sign because it is a factor and not a
                // position.
                if (!c.Failed) Add(ctx, s.Line, 18, id, ms, x, y);
                return;
            }
            case "wait":
            {
                if (c.Accept("moves")) { c.End(); if (!c.Failed) Add(ctx, s.Line, 16).Waits = true; return; }
                // Not marked as waiting, so a backward loop containing nothing but "wait load" is
                // refused.
                if (c.Accept("load")) { c.End(); if (!c.Failed) Add(ctx, s.Line, 14); return; }
                if (c.Accept("anim"))
                {
                    int id = Chara(c, ctx); int a = c.Int("an animation number"); c.End();
                    if (!c.Failed) Function(ctx, s.Line, 5, id, a).Waits = true;
                    return;
                }
                if (c.Accept("mask")) { c.End(); if (!c.Failed) Function(ctx, s.Line, 22).Waits = true; return; }
                if (c.Accept("bganim")) { c.End(); if (!c.Failed) Function(ctx, s.Line, 25).Waits = true; return; }
                ctx.Err(s.Line, "expected: wait moves, wait load, wait anim CHARACTER N, wait mask or wait bganim");
                return;
            }
            case "fade":
            {
                // Null means that neither word was found, which keeps a missing word apart from a
                // valid "in" or "white".
                bool? outFade = c.Accept("out") ? true : c.Accept("in") ? false : null;
                bool? black = c.Accept("black") ? true : c.Accept("white") ? false : null;
                if (outFade == null || black == null) { ctx.Err(s.Line, "expected: fade out|in black|white MS"); return; }
                int ms = c.Int("a time in milliseconds");
                c.End();
                // Black out is 0, black in 1, white out 2 and white in 3, so "fade in white 500"
                // gives 6, 3, 500.
                int flag = black.Value ? (outFade.Value ? 0 : 1) : (outFade.Value ? 2 : 3);
                if (!c.Failed) Add(ctx, s.Line, 6, flag, ms).Waits = true;
                return;
            }
            case "clear":
                c.End();
                // A text command with name 0, text 0 and no choices, in the layout EmitText
                // writes. Unlike a real line of text it is not marked as waiting.
                if (!c.Failed) Add(ctx, s.Line, 3, 0, 0, 0, 0);
                return;
            case "order":
            {
                int id = Chara(c, ctx); c.End();
                if (!c.Failed) Function(ctx, s.Line, 1, id);
                return;
            }
            case "anim":
            {
                int id = Chara(c, ctx); int a = c.Int("an animation number"); c.End();
                if (!c.Failed) Function(ctx, s.Line, 2, id, a);
                return;
            }
            case "music":
            {
                // "stop" is tried first because Int would fault on a word.
                if (c.Accept("stop")) { c.End(); if (!c.Failed) Function(ctx, s.Line, 15); return; }
                int no = c.Int("a music number"); c.End();
                if (!c.Failed) Function(ctx, s.Line, 14, no);
                return;
            }
            case "sound":
            {
                int no = c.Int("a sound number");
                // The delay is an extra argument and shows in the count: "sound 5 after 300" gives
                // 15, 16, 2, 5, 300, while "sound 5" gives 15, 16, 1, 5.
                if (c.Accept("after"))
                {
                    int ms = c.Int("a delay in milliseconds"); c.End();
                    if (!c.Failed) Function(ctx, s.Line, 16, no, ms);
                    return;
                }
                c.End();
                if (!c.Failed) Function(ctx, s.Line, 16, no);
                return;
            }
            case "review":
                c.End();
                if (!c.Failed) Function(ctx, s.Line, 20).Waits = true;
                return;
            case "alpha":
            {
                int id = Chara(c, ctx);
                int line = c.Line;
                int a = c.Int("an alpha 0 to 255");
                c.Expect("in");
                int ms = c.Int("a time in milliseconds");
                c.End();
                if (c.Failed) return;
                // Both ends are allowed. The line was noted before the value was read, so the
                // fault points at the number.
                if (a < 0 || a > 255) { ctx.Err(line, $"alpha {a} is outside 0 to 255"); return; }
                Function(ctx, s.Line, 19, id, a, ms);
                return;
            }
            case "mask":
            {
                int fn = c.Accept("on") ? 21 : c.Accept("off") ? 23 : 0;
                if (fn == 0) { ctx.Err(s.Line, "expected: mask on|off"); return; }
                c.End();
                if (!c.Failed) Function(ctx, s.Line, fn);
                return;
            }
            case "bganim":
            {
                // Without a number this is a different function, 24 instead of 26, not a default
                // argument.
                if (c.AtEnd) { Function(ctx, s.Line, 24); return; }
                int no = c.Int("an animation number"); c.End();
                if (!c.Failed) Function(ctx, s.Line, 26, no);
                return;
            }
            case "room":
            {
                int line = c.Line;
                int no = c.Int("a room number"); c.End();
                if (c.Failed) return;
                // Tested before the range so that the story rooms, which lie inside 1 to 87, get
                // their own message. Room 87 passes, 88 and 54 do not.
                if (Array.IndexOf(StoryRooms, no) >= 0) { ctx.Err(line, $"room {no} starts a story scene of its own; a story cannot change to it"); return; }
                if (no < FirstRoom || no > LastRoom) { ctx.Err(line, $"room {no} is outside the catalogue ({FirstRoom} to {LastRoom})"); return; }
                Function(ctx, s.Line, 27, no);
                return;
            }
            case "call":
            {
                // Calls a function by its bare number with whole-number arguments. The command is
                // not marked as waiting, so "call 20" does not satisfy the loop check where
                // "review" does.
                int no = c.Int("a function number");
                var args = new List<int>();
                while (!c.AtEnd && !c.Failed) args.Add(c.Int("an argument"));
                if (c.Failed) return;
                // Function 27 is what "room" emits; with arguments it would get past the room
                // checks above.
                if (no == 27 && args.Count > 0) { ctx.Err(s.Line, "use: room N"); return; }
                Function(ctx, s.Line, no, args.ToArray());
                return;
            }
            case "narrate":
                // Name number 0 means no speaker; declared names start at 1.
                EmitText(s, c, ctx, 0);
                return;
        }
        // Reached only when no statement word matched, so the head is taken as a speaker's key.
        if (ctx.Speakers.TryGetValue(head.Text, out int nameNo)) { EmitText(s, c, ctx, nameNo); return; }
        if (ctx.Charas.ContainsKey(head.Text)) { ctx.Err(s.Line, $"character '{head.Text}' has no speaker name; give one in its declaration"); return; }
        ctx.Err(s.Line, $"unknown statement or speaker '{head.Text}'");
    }

    static bool DeclareKey(Ctx ctx, string key, int line)
    {
        if (s_keywords.Contains(key)) { ctx.Err(line, $"'{key}' is a keyword and cannot name a character"); return false; }
        // Characters and speakers share one set of keys, because a line of text finds its speaker
        // by the head word alone.
        if (ctx.Charas.ContainsKey(key) || ctx.Speakers.ContainsKey(key)) { ctx.Err(line, $"'{key}' is declared twice"); return false; }
        return true;
    }

    /// <summary>
    /// Stores a speaker name and answers its number, the position plus 1, which is the number
    /// WriteTable puts into the matching ST_NAME id.
    /// </summary>
    static int NewName(Ctx ctx, string[] names, int line)
    {
        ctx.Names.Add(names);
        if (ctx.Names.Count > MaxTextNumber) ctx.Err(line, $"name number {ctx.Names.Count} is above {MaxTextNumber}");
        return ctx.Names.Count;
    }

    /// <summary>
    /// Numbers a message or a choice label the same way for the ST_TEXT ids. Going above the limit
    /// is a fault, yet the number is still returned so that compiling can go on.
    /// </summary>
    static int NewText(Ctx ctx, string[] texts, int line)
    {
        ctx.Texts.Add(texts);
        if (ctx.Texts.Count > MaxTextNumber) ctx.Err(line, $"text number {ctx.Texts.Count} is above {MaxTextNumber}");
        return ctx.Texts.Count;
    }

    /// <summary>
    /// Reads "en "…" ja "…" ko "…" …" (any order, each language once; the translations may continue on
    /// indented lines below) and checks the markup of each.
    /// </summary>
    static string[] Texts(Cur c, Ctx ctx, string what)
    {
        var texts = new string[Languages.Length];
        int line = c.Line;
        // Stops at the first token that is not a word; the caller's End then reports anything left
        // over.
        while (!c.AtEnd && c.Peek.Kind == TK.Word && !c.Failed)
        {
            var langTok = c.Take();
            // Language codes match in either case, unlike statement words.
            int li = Array.FindIndex(Languages, l => string.Equals(l, langTok.Text, StringComparison.OrdinalIgnoreCase));
            if (li < 0) { c.Failed = true; ctx.Err(langTok.Line, $"unknown language '{langTok.Text}' (the table has {string.Join(", ", Languages.Select(l => l.ToLowerInvariant()))})"); return texts; }
            if (texts[li] != null) { c.Failed = true; ctx.Err(langTok.Line, $"{langTok.Text} text given twice"); return texts; }
            // Kept for its line number, since String moves past it. It is null at the end of the
            // statement, but String then fails and the markup loop is skipped.
            var str = c.Peek;
            texts[li] = c.String($"the {langTok.Text} text");
            if (!c.Failed) foreach (var m in CheckMarkup(texts[li])) ctx.Err(str.Line, $"{Languages[li]} text: {m}");
        }
        if (c.Failed) return texts;
        for (int i = 0; i < texts.Length; i++)
            if (texts[i] == null)
            {
                // Only a language that was not given is missing; an explicit empty string counts
                // as given. The cursor is not marked failed, so the message still gets its number.
                if (i < RequiredLanguages) ctx.Err(line, $"missing {Languages[i].ToLowerInvariant()} text for {what}");
                texts[i] = "";
            }
        return texts;
    }

    /// <summary>
    /// Emits a line of text with its choices. The words are 3, name, text, 0, choice count, then a
    /// text and label pair per choice. Speaker 1's first message with choices to labels 1 and 2
    /// gives 3, 1, 1, 0, 2, 2, 1, 3, 2.
    /// </summary>
    static void EmitText(Stmt s, Cur c, Ctx ctx, int nameNo)
    {
        var texts = Texts(c, ctx, "the message");
        c.End();
        if (c.Failed) return;
        // Taken before the choices are read, so a question has a lower number than its own
        // answers.
        int textNo = NewText(ctx, texts, s.Line);
        var words = new List<int> { 3, nameNo, textNo, 0, s.Choices.Count };
        var jumps = new List<(string, int)>();
        if (s.Choices.Count > 0 && texts.All(string.IsNullOrEmpty)) ctx.Err(s.Choices[0].Line, "choices on a question without text");
        // The fault points at the first choice too many, the fourth.
        if (s.Choices.Count > MaxChoices) ctx.Err(s.Choices[MaxChoices].Line, $"{s.Choices.Count} choices, but the choice panel has {MaxChoices} buttons");
        foreach (var ch in s.Choices)
        {
            var cc = new Cur(ch, ctx);
            int line = cc.Line;
            var label = cc.Word("the label the choice jumps to");
            var labels = Texts(cc, ctx, "the choice");
            cc.End();
            // One bad choice drops the whole command, which is harmless to the output because the
            // recorded fault already prevents any.
            if (cc.Failed) return;
            int no = NewText(ctx, labels, ch.Line);
            words.Add(no);
            words.Add(LabelId(ctx, label));
            jumps.Add((label, line));
        }
        var cmd = Add(ctx, s.Line, words.ToArray());
        // A text counts as waiting, so a loop that passes through a line of text is accepted.
        cmd.Waits = true;
        cmd.Jumps.AddRange(jumps);
    }

    /// <summary>
    /// Faults in a message's markup: a "&lt;" that starts no tag, tags the text widgets do not know,
    /// closing tags that close nothing or the wrong tag, and rubies that are not
    /// "&lt;ruby=READING&gt;BASE&lt;/ruby&gt;" on one line.
    /// </summary>
    public static List<string> CheckMarkup(string s)
    {
        var faults = new List<string>();
        // Stack of the names of open tags, innermost last. Rubies are tracked apart in rubyAt,
        // which holds the index where the ruby's base begins, or -1 outside a ruby.
        var open = new List<string>();
        int rubyAt = -1;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\n' && rubyAt >= 0) { faults.Add("a ruby's base runs over a line feed"); rubyAt = -1; continue; }
            if (ch != '<') continue;
            int len = BrioRichText.TagAt(s, i, out var name, out bool closing, out var value);
            if (len == 0)
            {
                int gt = s.IndexOf('>', i + 1);
                var inner = gt > i ? s.Substring(i + 1, gt - i - 1) : "";
                // Tells a mistyped tag from a plain sign: "<blink>" is an unknown tag, whereas the
                // '<' in "a < b" is a bare one. Without a '>' after it, it is bare too.
                bool tagLike = gt > i && inner.Length > 0 && System.Text.RegularExpressions.Regex.IsMatch(inner, "^/?[A-Za-z]+(=[^<>]*)?$");
                if (tagLike) faults.Add($"unknown rich tag <{inner}> (known: {string.Join(", ", BrioRichText.KnownTags.Where(t => t != "ruby"))} and ruby)");
                else faults.Add("bare '<' (the text widgets read it as a tag; use '＜' instead)");
                // Skips the rest of an unknown tag; after a bare '<' only that one character is
                // passed.
                if (gt > i && tagLike) i = gt;
                continue;
            }
            if (name == "ruby")
            {
                if (closing)
                {
                    // In "<ruby=a></ruby>" the opening tag is 8 long, so rubyAt is 8 and the
                    // closing tag also starts at 8: the base is empty.
                    if (rubyAt < 0) faults.Add("</ruby> without <ruby=…>");
                    else if (i == rubyAt) faults.Add("a ruby with an empty base");
                    rubyAt = -1;
                }
                else
                {
                    if (rubyAt >= 0) faults.Add("a ruby inside a ruby");
                    if (string.IsNullOrEmpty(value)) faults.Add("a ruby with an empty reading");
                    else if (value.IndexOfAny(new[] { '<', '>', '\n' }) >= 0) faults.Add("a malformed ruby reading");
                    rubyAt = i + len;
                }
            }
            else if (closing)
            {
                if (open.Count == 0) faults.Add($"</{name}> closes nothing");
                else if (open[^1] != name) faults.Add($"</{name}> closes <{open[^1]}>");
                // The innermost tag is removed even when the names differ, so the stack depth
                // stays in step with the number of closing tags.
                if (open.Count > 0) open.RemoveAt(open.Count - 1);
            }
            else
            {
                if (name == "color" && !IsHexColour(value)) faults.Add($"<color={value}>: colours are written #rrggbb or #rrggbbaa");
                // Sizes must lie strictly between 0 and 1000, with a point as the decimal sign
                // whatever the machine's culture.
                if (name == "size" && !(float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float sz) && sz > 0 && sz < 1000)) faults.Add($"<size={value}>: sizes are numbers above 0");
                if (name == "b" && value != null) faults.Add("<b> takes no value");
                open.Add(name);
            }
            // The loop adds the last step itself, so scanning resumes right after the tag, at the
            // index rubyAt was given.
            i += len - 1;
        }
        if (rubyAt >= 0) faults.Add("a ruby without </ruby>");
        return faults;
    }

    /// <summary>
    /// Accepts 7 or 9 characters including the '#', so the short form #fff is refused, as is a tag
    /// without a value.
    /// </summary>
    static bool IsHexColour(string v) =>
        v != null && (v.Length == 7 || v.Length == 9) && v[0] == '#' && v.Skip(1).All(Uri.IsHexDigit);

    // ---------- the text table ----------

    static string WriteTable(List<string[]> names, List<string[]> texts)
    {
        // The header row comes first, then names, then texts. Rows follow the list order, so index
        // 0 becomes ST_NAME0001 and agrees with the numbers in the script.
        var sb = new StringBuilder();
        sb.Append("[\n");
        sb.Append(Row("ID", Languages));
        for (int i = 0; i < names.Count; i++) sb.Append(",\n").Append(Row($"ST_NAME{i + 1:D4}", names[i]));
        for (int i = 0; i < texts.Count; i++) sb.Append(",\n").Append(Row($"ST_TEXT{i + 1:D4}", texts[i]));
        sb.Append("\n]\n");
        return sb.ToString();
    }

    static string Row(string id, string[] cells)
    {
        var sb = new StringBuilder("[");
        sb.Append(Json(id));
        foreach (var c in cells) sb.Append(',').Append(Json(c ?? ""));
        return sb.Append(']').ToString();
    }

    public static string Json(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append($"\\u{(int)c:x4}"); else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>Story number of a source file named "sceneN.story"; -1 otherwise.</summary>
    public static int SceneNumberOf(string path)
    {
        var n = Path.GetFileNameWithoutExtension(path ?? "");
        if (!n.StartsWith("scene", StringComparison.Ordinal)) return -1;
        // Accepts bare digits only: "scene12" gives 12, while "scene0", "scene+1" and "scene" give
        // -1. The prefix must be lower case.
        return int.TryParse(n.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : -1;
    }

    /// <summary>
    /// Compiles every "sceneN.story" of a folder into "advN.bin" and "textN.json" in the output folder.
    /// Files whose output is already up to date with the same bytes are left alone. Faults are returned; nothing is written for a faulty source.
    /// </summary>
    public static List<StoryDiagnostic> CompileFolder(string sourceDir, string outDir, TextWriter log = null)
    {
        var faults = new List<StoryDiagnostic>();
        Directory.CreateDirectory(outDir);
        // Sorted by character code so that faults and log come in the same order on each machine;
        // scene10 comes before scene2.
        foreach (var file in Directory.EnumerateFiles(sourceDir, "*.story").OrderBy(f => f, StringComparer.Ordinal))
        {
            int no = SceneNumberOf(file);
            if (no < 0) { faults.Add(new StoryDiagnostic(file, 1, "story sources are named sceneN.story")); continue; }
            var r = Compile(File.ReadAllText(file, Encoding.UTF8), file);
            // A faulty source leaves its earlier output files untouched.
            if (!r.Ok) { faults.AddRange(r.Errors); continue; }
            WriteIfChanged(Path.Combine(outDir, $"adv{no}.bin"), r.Script);
            // Encoded without a byte order mark, so the file starts directly with the bracket.
            WriteIfChanged(Path.Combine(outDir, $"text{no}.json"), new UTF8Encoding(false).GetBytes(r.TextJson));
            log?.WriteLine($"story: {Path.GetFileName(file)} → adv{no}.bin ({r.Script.Length / 4} words), text{no}.json");
        }
        return faults;
    }

    static void WriteIfChanged(string path, byte[] bytes)
    {
        // Leaving an equal file alone keeps its time stamp, so tools that compare times see no
        // change.
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        // The bytes go to a temporary file first and are then moved over the target, so a failed
        // write does not leave a half-written script under the real name.
        File.Move(tmp, path, true);
    }
}
