using System.Globalization;

namespace Engine;

/// <summary>
/// The member names double as the type words of a param line, matched without regard to case.
/// </summary>
public enum AnimParamType { Trigger, Bool, Int, Float }

/// <summary>
/// A state machine read from an <c>.anim</c> file. One statement per line, <c>#</c> comments,
/// indentation is only for the reader:
/// <code>
/// param Open trigger          # trigger | bool | int | float, optional default: param no int 2
/// layer Base                  # optional; states before any layer go to "Base"
/// state Closed 1 loop         # name, length in seconds, loop flag; the first state is the default
///   track Door/Left active 0:true
///   track Door alpha 0:1 0.5:0
///   track . color 0:#ffffff 1:#ff000080
///   track Door pos 0:0,0 0.5:40,0       # also rot, scale; art swaps the picture (step)
///   event 0.5 OnOpened 3               # calls OnOpened(3) on a component of the animator's object
/// default Closed              # overrides the default state of the layer
/// Closed -> Opening when Open
/// Opening -> Opened after exit         # once a non-looping state has played through
/// Opened -> Closed when open=false and no>2
/// any -> Closed when Reset
/// </code>
/// Tracks and events belong to the state above them. Conditions: a trigger name, <c>name=value</c>,
/// <c>!=</c>, <c>&gt;</c>, <c>&lt;</c> on bools, ints and floats; several joined by <c>and</c>.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Default is a float for every type; a bool is held as 1 or 0, the same form Animator.SetBool
    /// stores.
    /// </summary>
    public sealed class Param { public string Name; public AnimParamType Type; public float Default; }

    /// <summary>
    /// S keeps the raw text after the colon. V has one number for active, alpha and rot, two for
    /// pos and scale, four for color, and stays null for art.
    /// </summary>
    public sealed class Key { public float Time; public float[] V; public string S; }

    public sealed class Track
    {
        public string Path, Property;
        public readonly List<Key> Keys = new();
    }

    public sealed class AnimEvent { public float Time; public string Method; public string Arg; }

    /// <summary>
    /// Op is "trigger" or one of the four comparison signs. Animator.Pick treats whatever it
    /// doesn't list as "&lt;", so a new operator needs its own case there.
    /// </summary>
    public sealed class Condition { public string Param; public string Op; public float Value; }

    public sealed class Transition
    {
        public string From, To;   // From null: any state
        /// <summary>
        /// Holds a transition back until normalised time reaches 1, which Animator.Pick never
        /// grants to a looping state.
        /// </summary>
        public bool AfterExit;
        public readonly List<Condition> Conditions = new();
        public int Line;
    }

    public sealed class State
    {
        public string Name; public float Length = 1f; public bool Loop;
        public readonly List<Track> Tracks = new();
        public readonly List<AnimEvent> Events = new();
        bool? m_changes;
        /// <summary>
        /// Playing it changes something as time goes: an event, or a track whose keys differ. A looping
        /// state that only holds a pose is still; the window need not run frames for it.
        /// </summary>
        public bool ChangesOverTime => m_changes ??= Events.Count > 0 || Tracks.Exists(t => t.Keys.Count > 1 && t.Keys.Exists(k => !SameValue(k, t.Keys[0])));
        static bool SameValue(Key a, Key b) => a.S == b.S && (a.V == null ? b.V == null : b.V != null && a.V.AsSpan().SequenceEqual(b.V));
    }

    public sealed class Layer
    {
        public string Name;
        public readonly List<State> States = new();
        /// <summary>
        /// File order is priority: Animator.Pick takes the first transition whose conditions hold.
        /// </summary>
        public readonly List<Transition> Transitions = new();
        public string Default;
        /// <summary>
        /// With duplicate names the first state wins.
        /// </summary>
        public State Find(string n) { foreach (var s in States) if (s.Name == n) return s; return null; }
        public State DefaultState => (Default != null ? Find(Default) : null) ?? (States.Count > 0 ? States[0] : null);
    }

    public readonly Dictionary<string, Param> Params = new();
    public readonly List<Layer> Layers = new();
    public string File;

    /// <summary>
    /// Each name needs a case in Animator.Apply too, and one in ReadKeyValue unless its value is
    /// plain text, since the default branch there leaves V null.
    /// </summary>
    static readonly HashSet<string> s_props = new() { "active", "alpha", "color", "pos", "rot", "scale", "art" };

    /// <summary>Parses a controller; faults are logged as file:line and the line skipped. Null when nothing usable is left.</summary>
    public static AnimatorController Parse(string text, string file)
    {
        var c = new AnimatorController { File = file };
        Layer layer = null; State state = null;
        var lines = (text ?? "").Split('\n');
        for (int ln = 0; ln < lines.Length; ln++)
        {
            void Err(string m) => Log.Error($"{file}:{ln + 1}: {m}");
            string[] t;
            try { t = ContentLexer.Split(ContentLexer.StripComment(lines[ln])).ToArray(); }
            catch (FormatException e) { Err(e.Message); continue; }
            if (t.Length == 0) continue;
            // Creates "Base" only when a statement needs a layer, so a file that opens with a
            // layer line gets no extra one.
            Layer L() { if (layer == null) { layer = new Layer { Name = "Base" }; c.Layers.Add(layer); } return layer; }
            switch (t[0])
            {
                case "param":
                {
                    if (t.Length < 3 || !Enum.TryParse<AnimParamType>(t[2], true, out var pt)) { Err("expected: param NAME trigger|bool|int|float [default]"); continue; }
                    var p = new Param { Name = t[1], Type = pt };
                    // A bad default is logged but the parameter is kept with 0, so transitions
                    // that use it survive the reference check.
                    if (t.Length > 3 && !TryValue(t[3], out p.Default)) Err($"bad default '{t[3]}'");
                    c.Params[p.Name] = p;
                    continue;
                }
                case "layer":
                    if (t.Length < 2) { Err("layer needs a name"); continue; }
                    // Clearing the state keeps a following track or event from landing on a state
                    // of the previous layer.
                    layer = new Layer { Name = t[1] }; c.Layers.Add(layer); state = null;
                    continue;
                case "state":
                {
                    if (t.Length < 2) { Err("state needs a name"); continue; }
                    state = new State { Name = t[1] };
                    for (int i = 2; i < t.Length; i++)
                    {
                        var w = t[i].StartsWith("length=") ? t[i][7..] : t[i];
                        if (w == "loop") state.Loop = true;
                        else if (TryF(w, out var len) && len >= 0) state.Length = len;
                        else Err($"state {t[1]}: unknown word '{t[i]}'");
                    }
                    if (L().Find(state.Name) != null) Err($"state {state.Name} defined twice");
                    L().States.Add(state);
                    continue;
                }
                case "default":
                    if (t.Length < 2) Err("default needs a state"); else L().Default = t[1];
                    continue;
                case "track":
                {
                    if (state == null) { Err("track outside a state"); continue; }
                    if (t.Length < 4 || !s_props.Contains(t[2])) { Err("expected: track PATH active|alpha|color|pos|rot|scale|art TIME:VALUE ..."); continue; }
                    var tr = new Track { Path = t[1] == "." ? "" : t[1], Property = t[2] };
                    for (int i = 3; i < t.Length; i++)
                    {
                        // The first colon splits the key: "0.5:40,0" gives time 0.5 and text
                        // "40,0". A bad key is skipped alone; the track's other keys stay.
                        int colon = t[i].IndexOf(':');
                        if (colon <= 0 || !TryF(t[i][..colon], out var time)) { Err($"bad key '{t[i]}' (TIME:VALUE)"); continue; }
                        var k = new Key { Time = time, S = t[i][(colon + 1)..] };
                        if (!ReadKeyValue(tr.Property, k)) { Err($"bad {tr.Property} value '{k.S}'"); continue; }
                        tr.Keys.Add(k);
                    }
                    // Animator.Sample scans forward and stops at the first later key, so it needs
                    // ascending times. It also reads key 0 unasked, hence no empty track is
                    // stored.
                    tr.Keys.Sort((a, b) => a.Time.CompareTo(b.Time));
                    if (tr.Keys.Count > 0) state.Tracks.Add(tr);
                    continue;
                }
                case "event":
                    if (state == null) { Err("event outside a state"); continue; }
                    if (t.Length < 3 || !TryF(t[1], out var et)) { Err("expected: event TIME METHOD [ARG]"); continue; }
                    state.Events.Add(new AnimEvent { Time = et, Method = t[2], Arg = t.Length > 3 ? t[3] : null });
                    continue;
            }
            int arrow = Array.IndexOf(t, "->");
            // Only lines whose first word is no keyword get here, so the arrow must be the second
            // word.
            if (arrow != 1 || t.Length < 3) { Err($"unknown statement '{t[0]}'"); continue; }
            var tn = new Transition { From = t[0] == "any" ? null : t[0], To = t[2], Line = ln + 1 };
            bool ok = true;
            for (int i = 3; i < t.Length && ok; i++)
            {
                if (t[i] == "after" && i + 1 < t.Length && t[i + 1] == "exit") { tn.AfterExit = true; i++; }
                else if (t[i] == "when" || t[i] == "and") { }
                else if (ParseCondition(t[i], out var cond)) tn.Conditions.Add(cond);
                else { Err($"bad condition '{t[i]}'"); ok = false; }
            }
            // Dropping the whole transition matters: with one condition missing it would fire too
            // easily.
            if (!ok) continue;
            if (!tn.AfterExit && tn.Conditions.Count == 0) { Err("transition needs 'when ...' or 'after exit'"); continue; }
            L().Transitions.Add(tn);
        }
        // check references once everything is read
        foreach (var l in c.Layers)
        {
            // With Default back at null, DefaultState falls back to the first state.
            if (l.Default != null && l.Find(l.Default) == null) { Log.Error($"{file}: layer {l.Name}: default state {l.Default} does not exist"); l.Default = null; }
            // Animator.AnimationStep uses the state found for To without a null check, so a
            // transition to an unknown state must not survive.
            l.Transitions.RemoveAll(tn =>
            {
                string bad = tn.From != null && l.Find(tn.From) == null ? tn.From : l.Find(tn.To) == null ? tn.To : null;
                bad ??= tn.Conditions.Where(x => !c.Params.ContainsKey(x.Param)).Select(x => x.Param).FirstOrDefault();
                if (bad != null) Log.Error($"{file}:{tn.Line}: unknown state or parameter '{bad}'");
                return bad != null;
            });
        }
        // Removing empty layers shifts the later ones down, so the layer index given to
        // Animator.Play counts only layers with states.
        c.Layers.RemoveAll(l => l.States.Count == 0);
        if (c.Layers.Count == 0) { Log.Error($"{file}: no states"); return null; }
        return c;
    }

    static bool ParseCondition(string s, out Condition c)
    {
        c = null;
        // "!=" must be tried before "=", or "no!=2" would split into the name "no!" and 2. There
        // is no "<=": "no<=2" yields the name "no<", which the reference check rejects.
        foreach (var op in new[] { "!=", "=", ">", "<" })
        {
            int i = s.IndexOf(op, StringComparison.Ordinal);
            if (i <= 0) continue;
            if (!TryValue(s[(i + op.Length)..], out var v)) return false;
            c = new Condition { Param = s[..i], Op = op, Value = v };
            return true;
        }
        c = new Condition { Param = s, Op = "trigger" };
        return true;
    }

    static bool TryValue(string s, out float v)
    {
        if (s == "true") { v = 1; return true; }
        if (s == "false") { v = 0; return true; }
        return TryF(s, out v);
    }

    /// <summary>
    /// The invariant culture makes "0.5" read alike on every machine; a comma is not accepted
    /// within a number, which leaves it free to separate x and y.
    /// </summary>
    static bool TryF(string s, out float f) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f);

    /// <summary>
    /// The length of V must match the span Animator.Apply passes for the property, because blending
    /// between two keys indexes V for every slot.
    /// </summary>
    static bool ReadKeyValue(string prop, Key k)
    {
        switch (prop)
        {
            case "active": if (!TryValue(k.S, out var a)) return false; k.V = new[] { a }; return true;
            case "alpha": case "rot": if (!TryF(k.S, out var f)) return false; k.V = new[] { f }; return true;
            case "color": if (!Color.TryParse(k.S, out var col)) return false; k.V = new[] { col.r, col.g, col.b, col.a }; return true;
            case "pos": case "scale":
            {
                var p = k.S.Split(',');
                // One number serves both axes: "0:2" on scale gives (2, 2).
                if (p.Length == 1 && TryF(p[0], out var one)) { k.V = new[] { one, one }; return true; }
                if (p.Length == 2 && TryF(p[0], out var x) && TryF(p[1], out var y)) { k.V = new[] { x, y }; return true; }
                return false;
            }
            default: return k.S.Length > 0; // art: a picture key, converted when applied
        }
    }
}
