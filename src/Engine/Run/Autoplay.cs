using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Drives a running game from a script, through the normal input path: a tap is a press and a
/// release at device pixels, queued like the window's own mouse events. One command per line,
/// "#" starts a comment. The driver runs after each frame's updates (<see cref="World.AfterUpdate"/>),
/// so conditions see the state of the frame just finished and queued input is applied at the
/// input step of the next frame.
///
/// Built-in commands: frames N, wait S, tap X Y [quick], drag X1 Y1 X2 Y2 [S], press NAME,
/// button [CLASS.]HANDLER [ARG], clickthrough [CLASS.]HANDLER [ARG], clock YYYY-MM-DD HH:MM:SS,
/// expect COND, await COND [S], screenshot PATH, quit. Two forms are read before the run:
/// "include FILE" puts the lines of another script (a path relative to this one) in its place, and
/// a last word "xN" repeats an acting line N times ("hotspot 2 x7"). Built-in conditions: scene NAME,
/// visible [CLASS.]HANDLER [ARG], text "...", textid ID (a visible text is the game's text of that id
/// in the language in force, see <see cref="TextById"/>), sound NAME / nosound NAME (an effect of that name
/// started, or not, since the last acting line: see <see cref="MarkSounds"/>), music NAME|none.
/// The game adds its own commands and conditions with
/// <see cref="RegisterCommand"/> and <see cref="RegisterCondition"/>.
///
/// Design points have their origin at the lower-left corner of the 540 × 960 design area, y up.
/// </summary>
public sealed partial class Autoplay
{
    // ---------------- registry (filled by the game at start-up) ----------------

    sealed class CondEntry { public Func<string[], (bool ok, string reason)> Fn; public int Arity; }
    static readonly Dictionary<string, CondEntry> s_conditions = new();
    static readonly Dictionary<string, Func<AutoplayContext, string[], string>> s_commands = new();
    static readonly object s_regLock = new();

    /// <summary>
    /// The game's text of a string id in the language in force ("" or null when there is none), for
    /// the condition "textid ID": a script that checks a text this way holds in every language.
    /// </summary>
    public static Func<string, string> TextById;

    /// <summary>This run's own lookup for "textid" (tests); null uses <see cref="TextById"/>.</summary>
    public Func<string, string> TextLookup;

    /// <summary>Game commands the script language knows of; until the game registers them they fail as "not available yet".</summary>
    public static readonly string[] GameCommandNames = { "hotspot", "arrow", "navigate", "slot", "item" };
    /// <summary>Game conditions the script language knows of, with their argument counts.</summary>
    static readonly Dictionary<string, int> s_gameConditionArity = new()
    {
        ["room"] = 1, ["flag"] = 1, ["noflag"] = 1, ["item"] = 1, ["noitem"] = 1, ["cards"] = 1,
        ["window"] = 0, ["nowindow"] = 0, ["story"] = 0, ["nostory"] = 0, ["dials"] = -1, ["hand"] = 3,
    };

    /// <summary>
    /// Adds (or replaces) a condition: the function gets the arguments after the name and answers
    /// whether it holds, with a reason when it does not ("room is 4, not 5"). argCount: how many
    /// arguments it takes, so "await NAME ARGS S" can tell the timeout apart; -1 uses the known
    /// count for the game's conditions (room, flag, ...) and 1 for others.
    /// </summary>
    public static void RegisterCondition(string name, Func<string[], (bool ok, string reason)> fn, int argCount = -1)
    {
        if (argCount < 0) argCount = s_gameConditionArity.TryGetValue(name, out var a) ? a : 1;
        lock (s_regLock) s_conditions[name] = new CondEntry { Fn = fn, Arity = argCount };
    }

    /// <summary>A condition that only answers yes or no; the failure reason names the condition and its arguments.</summary>
    public static void RegisterCondition(string name, Func<string[], bool> fn, int argCount = -1) =>
        RegisterCondition(name, a => fn(a) ? (true, (string)null) : (false, $"{name}{(a.Length > 0 ? " " + string.Join(" ", a) : "")} does not hold"), argCount);

    /// <summary>
    /// Adds (or replaces) a command. The function runs when the script reaches the line; it
    /// answers an error text, or null when it went well. To act over several frames it queues steps
    /// on the context (taps, waits, awaits, further actions); they run before the next line.
    /// </summary>
    public static void RegisterCommand(string name, Func<AutoplayContext, string[], string> fn)
    {
        lock (s_regLock) s_commands[name] = fn;
    }

    public static void UnregisterCondition(string name) { lock (s_regLock) s_conditions.Remove(name); }
    public static void UnregisterCommand(string name) { lock (s_regLock) s_commands.Remove(name); }

    // the sound checks look at effects started after this sound-log number (taken at the start of the last acting line)
    long m_soundMark;
    string m_soundMarkLine;

    /// <summary>
    /// A line that acts (a tap, a game move, anything but expect, await, wait and frames) starts a new
    /// window for the sound checks: "sound X" then asks whether X started since that line began, so
    /// "hotspot 2", "wait 1", "expect sound CURSOR", "expect sound OK" all look at what the hotspot did.
    /// </summary>
    void MarkSounds(ScriptLine line)
    {
        if (line.Tokens.Length == 0 || line.Tokens[0] is "expect" or "await" or "wait" or "frames") return;
        m_soundMark = SoundLog.Of(m_world).Seq;
        m_soundMarkLine = line.Where ?? $"line {line.Number}";
    }

    /// <summary>Writes one line to the event log of the run (--log); does nothing without one.</summary>
    public static void LogEvent(string kind, string detail) => EventLog.Write(kind, detail);

    /// <summary>
    /// Captures the screen to a PNG file: (world, path, done) where done gets an error or null once
    /// the file is written (a window writes it after the next frame is drawn; headless at once).
    /// Set by the program for its backend; without it "screenshot" lines are skipped with a note.
    /// </summary>
    public static Action<World, string, Action<string>> ScreenshotHandler;

    /// <summary>Raised once when the script has ended, well or not (before the world is asked to quit).</summary>
    public event Action<Autoplay> Ended;

    /// <summary>The driver of this run, if any.</summary>
    public static Autoplay Current { get; private set; }

    // ---------------- the driver ----------------

    internal readonly World m_world;
    readonly List<ScriptLine> m_lines;
    readonly LinkedList<Step> m_steps = new();
    List<Step> m_adding;
    bool m_started, m_attached;

    public string FileName { get; }
    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    /// <summary>The failure line as printed ("autoplay: line 3: tap 1 2: ..."), or null.</summary>
    public string FailureMessage { get; private set; }
    /// <summary>0 when the script ran to its end (or "quit"), 1 after a failure.</summary>
    public int ExitCode => Failed ? 1 : 0;
    /// <summary>Where failures are printed (stderr by default; tests capture it).</summary>
    public TextWriter Output = Console.Error;
    /// <summary>Ask the world to quit when the script ends or fails (the game's runs); tests may turn it off.</summary>
    public bool QuitWhenDone = true;

    internal sealed record ScriptLine(int Number, string Text, string[] Tokens)
    {
        /// <summary>Where the line is, as a failure names it: "line 12", "line 12 (3 of 7)", "line 4 > lib/continue.txt line 2".</summary>
        public string Where { get; init; }
    }

    /// <summary>A fault found while reading the script (a bad include or repeat count); the run fails with it at once.</summary>
    (ScriptLine line, string reason)? m_readFault;

    public Autoplay(World world, string scriptText, string fileName = "<script>")
    {
        m_world = world;
        FileName = fileName;
        m_lines = ReadScript(scriptText ?? "", fileName, out m_readFault);
        m_soundMark = SoundLog.Of(m_world).Seq;
        foreach (var l in m_lines) m_steps.AddLast(new CommandStep(l));
    }

    /// <summary>Reads a script file; null with a printed line when it cannot be read.</summary>
    public static Autoplay Load(World world, string path)
    {
        try { return new Autoplay(world, File.ReadAllText(path, Encoding.UTF8), path); }
        catch (Exception e) { Console.Error.WriteLine($"autoplay: cannot read {path}: {e.Message}"); return null; }
    }

    /// <summary>Hooks the driver into the world: it runs after the updates of every frame.</summary>
    public void Attach()
    {
        if (m_attached) return;
        m_attached = true;
        Current = this;
        m_world.AfterUpdate += Tick;
    }

    public void Detach()
    {
        if (!m_attached) return;
        m_attached = false;
        m_world.AfterUpdate -= Tick;
        if (Current == this) Current = null;
    }

    /// <summary>Called when the world stops before the script ended (the game quit by itself).</summary>
    public void NoteWorldStopped()
    {
        if (Finished) return;
        var head = m_steps.First?.Value;
        Fail(head?.Line ?? (m_lines.Count > 0 ? m_lines[^1] : new ScriptLine(0, "", Array.Empty<string>())), "the game quit before the script ended");
    }

    /// <summary>One driver step: runs steps until one has to wait for frames.</summary>
    public void Tick()
    {
        if (Finished) return;
        if (!m_started)
        {
            m_started = true;
            var bad = Validate();
            if (bad != null) { Fail(bad.Value.line, bad.Value.reason); return; }
        }
        int guard = 0;
        while (!Finished && m_steps.First != null)
        {
            var node = m_steps.First;
            var step = node.Value;
            m_adding = new List<Step>();
            bool done;
            string error;
            try { done = step.Run(this, out error); }
            catch (Exception e) { done = true; error = "internal error: " + e.Message; Log.Error($"autoplay: {e}"); }
            var added = m_adding; m_adding = null;
            if (error != null) { Fail(step.Line, error); return; }
            if (done && node.List == m_steps) m_steps.Remove(node);
            // steps a command queued run next, before the following lines
            var at = done ? null : node;
            foreach (var s in added)
            {
                s.Line ??= step.Line;
                if (at == null) at = m_steps.AddFirst(s); else at = m_steps.AddAfter(at, s);
            }
            if (!done)
            {
                // a wait for seconds needs only the frame at its end; anything else looks every frame
                if (step is WaitStep ws && ws.Until is double until) m_world.Redraw.At(until); else m_world.Redraw.Moving(this);
                return;
            }
            if (++guard > 10000) { Fail(step.Line, "too many steps in one frame"); return; }
        }
        if (!Finished && m_steps.First == null) Finish();
    }

    void Finish()
    {
        Finished = true;
        EventLog.Write("autoplay", "end");
        Detach();
        RaiseEnded();
        if (QuitWhenDone && !m_world.QuitRequested) m_world.RequestQuit(0);
    }

    void RaiseEnded()
    {
        try { Ended?.Invoke(this); } catch (Exception e) { Log.Error($"autoplay end hook: {e}"); }
    }

    internal void Fail(ScriptLine line, string reason)
    {
        if (Finished) return;
        Finished = true; Failed = true;
        var where = line?.Where ?? $"line {line?.Number ?? 0}";
        FailureMessage = $"autoplay: {where}: {line?.Text ?? ""}: {reason}";
        try { Output?.WriteLine(FailureMessage); Output?.Flush(); } catch { }
        EventLog.Write("fail", $"{where}: {reason}");
        Detach();
        RaiseEnded();
        if (QuitWhenDone) m_world.RequestQuit(1);
    }

    internal void AddStep(Step s)
    {
        if (m_adding == null) throw new InvalidOperationException("autoplay steps can only be queued while a command runs");
        m_adding.Add(s);
    }

    /// <summary>Every line's command must be one the driver knows (built in, registered or announced game commands).</summary>
    (ScriptLine line, string reason)? Validate()
    {
        if (m_readFault != null) return m_readFault;
        foreach (var l in m_lines)
        {
            var cmd = l.Tokens[0];
            if (s_builtinCommands.Contains(cmd)) continue;
            lock (s_regLock) if (s_commands.ContainsKey(cmd)) continue;
            if (Array.IndexOf(GameCommandNames, cmd) >= 0) continue;
            return (l, $"unknown command '{cmd}'");
        }
        return null;
    }

    // ---------------- script text ----------------

    static readonly HashSet<string> s_builtinCommands = new()
    {
        "frames", "wait", "tap", "key", "drag", "press", "button", "clickthrough", "clock", "expect", "await", "screenshot", "quit", "pad", "by", "focus",
    };

    /// <summary>Commands a repeat count does not fit: checks, waits and one-off settings.</summary>
    static readonly HashSet<string> s_noRepeat = new() { "include", "expect", "await", "frames", "wait", "clock", "screenshot", "quit", "by" };
    const int MaxRepeat = 1000, MaxIncludeDepth = 8;
    static readonly System.Text.RegularExpressions.Regex s_repeat = new(@"^x(\d+)$");

    /// <summary>
    /// Reads a script into its lines, with includes put in place and repeated lines written out.
    /// The first fault (an include that cannot be read or that includes itself, a bad repeat count)
    /// comes back in <paramref name="fault"/>; the lines before it are kept.
    /// </summary>
    internal static List<ScriptLine> ReadScript(string text, string path, out (ScriptLine line, string reason)? fault)
    {
        var r = new List<ScriptLine>();
        fault = null;
        var file = string.IsNullOrEmpty(path) || path.StartsWith('<') ? null : Path.GetFullPath(path);
        Read(text, file, null, 0, new List<string>(), r, ref fault);
        return r;
    }

    static void Read(string text, string file, ScriptLine from, int depth, List<string> chain, List<ScriptLine> into, ref (ScriptLine line, string reason)? fault)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length && fault == null; i++)
        {
            var toks = Tokenize(lines[i], out var shown);
            if (toks.Length == 0) continue;
            // a line of an included script counts as the include line; Where says which line it is
            var line = from == null
                ? new ScriptLine(i + 1, shown, toks) { Where = $"line {i + 1}" }
                : new ScriptLine(from.Number, shown, toks) { Where = $"{from.Where} > {IncludeName(from)} line {i + 1}" };
            if (toks[0] == "include")
            {
                if (toks.Length != 2) { fault = (line, "usage: include FILE"); return; }
                var dir = file != null ? Path.GetDirectoryName(file) : Directory.GetCurrentDirectory();
                var target = Path.GetFullPath(Path.Combine(dir!, toks[1]));
                if (target == file || chain.Contains(target)) { fault = (line, $"{toks[1]} includes itself"); return; }
                if (depth >= MaxIncludeDepth) { fault = (line, $"includes nested more than {MaxIncludeDepth} deep"); return; }
                string inner;
                try { inner = File.ReadAllText(target, Encoding.UTF8); }
                catch (Exception e) { fault = (line, $"cannot read {toks[1]}: {e.Message}"); return; }
                if (file != null) chain.Add(file);
                Read(inner, target, line with { Where = line.Where, Tokens = toks }, depth + 1, chain, into, ref fault);
                if (file != null) chain.RemoveAt(chain.Count - 1);
                continue;
            }
            int times = 1;
            var m = toks.Length >= 2 && shown.EndsWith(toks[^1]) ? s_repeat.Match(toks[^1]) : null;
            if (m != null && m.Success)
            {
                if (s_noRepeat.Contains(toks[0])) { fault = (line, $"a repeat count does not fit '{toks[0]}'"); return; }
                if (!int.TryParse(m.Groups[1].Value, out times) || times < 1 || times > MaxRepeat) { fault = (line, $"a repeat count is 1 to {MaxRepeat}"); return; }
                toks = toks[..^1];
            }
            for (int k = 1; k <= times; k++)
                into.Add(line with { Tokens = toks, Where = times > 1 ? $"{line.Where} ({k} of {times})" : line.Where });
        }
    }

    /// <summary>The file an include line names, as it wrote it.</summary>
    static string IncludeName(ScriptLine include) => include.Tokens.Length > 1 ? include.Tokens[1] : "?";

    /// <summary>Splits on blanks outside double quotes; a "#" that starts a word outside quotes starts a comment.</summary>
    internal static string[] Tokenize(string line, out string shown)
    {
        var toks = new List<string>();
        var sb = new StringBuilder();
        bool inQ = false, have = false;
        int end = line.Length;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (inQ)
            {
                if (c == '\\' && i + 1 < line.Length) { sb.Append(line[++i]); continue; }
                if (c == '"') { inQ = false; continue; }
                sb.Append(c);
                continue;
            }
            if (c == '"') { inQ = true; have = true; continue; }
            if (char.IsWhiteSpace(c)) { if (have) { toks.Add(sb.ToString()); sb.Clear(); have = false; } continue; }
            if (c == '#' && !have) { end = i; break; }
            sb.Append(c); have = true;
        }
        if (have) toks.Add(sb.ToString());
        shown = line[..end].Trim();
        return toks.ToArray();
    }

    internal static bool TryFloat(string s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    /// <summary>A timeout token: "10", "2.5" or "10s".</summary>
    internal static bool TryTimeout(string s, out float seconds)
    {
        if (s.EndsWith('s')) s = s[..^1];
        return TryFloat(s, out seconds) && seconds >= 0;
    }
}
