/*
 * Turns script lines into immediate effects or queued steps, and answers questions about the
 * running world. RunCommand checks a line's words, then acts at once or adds steps that run later;
 * a returned string is an error, and null means the line was accepted, not that its steps have
 * succeeded. Conditions go through EvaluateCondition, which expect calls once on the spot and
 * await calls from a queued step until it holds or times out. Both sides find widgets by scanning
 * the live objects and reading their bindings and texts by reflection. The command and condition
 * tables are read under s_regLock, and each reflection cache is guarded by a lock on itself.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Engine;

public sealed partial class Autoplay
{
    /// <summary>
    /// Used when an await line carries no timeout of its own; see SplitTimeout.
    /// </summary>
    const float DefaultAwaitSeconds = 10f;
    const float DefaultDragSeconds = 0.3f;
    const float ClickthroughInterval = 0.5f;
    /// <summary>
    /// Bounds a clickthrough whose button never goes away, so the script moves on after this many
    /// taps.
    /// </summary>
    const int ClickthroughMaxTaps = 20;

    /// <summary>Runs one script line now; queued steps run after it. Answers an error or null.</summary>
    string RunCommand(ScriptLine line)
    {
        // The first token is read without a check, so the caller must pass a line with at least
        // one token.
        var t = line.Tokens;
        var cmd = t[0];
        var args = t.Skip(1).ToArray();
        switch (cmd)
        {
            case "frames":
                // NumberStyles.None admits digits alone, so a sign, a space or a decimal point
                // gives the usage text, while 0 is accepted.
                if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return "usage: frames N";
                AddStep(new FramesStep(n));
                return null;
            case "wait":
                if (args.Length != 1 || !TryFloat(args[0], out var s) || s < 0) return "usage: wait SECONDS";
                AddStep(new WaitStep(s));
                return null;
            case "tap":
            {
                // The mode is tested as the line runs, not when the step does, so a refused tap
                // queues nothing.
                if (Mode != InputMode.Pointer) return PointerRefused();
                if (args.Length < 2 || args.Length > 3 || !TryFloat(args[0], out var x) || !TryFloat(args[1], out var y)) return "usage: tap X Y [quick]";
                bool quick = args.Length == 3;
                if (quick && args[2] != "quick") return "usage: tap X Y [quick]";
                var p = new Vector2(x, y);
                // The point is converted inside the lambda, so the camera and window size at the
                // moment of the tap decide the pixel, not those at the time of queuing.
                AddStep(new TapStep(() => (DesignToPixel(p), null), quick));
                return null;
            }
            case "key":
            {
                // The "or" belongs to the pattern, so the length test guards both words; "key
                // hold" alone falls through to the single-key parse below.
                if (args.Length == 2 && args[0] is "hold" or "release")
                {
                    if (!KeyPress.TryParseKey(args[1], out var held)) return "usage: key hold|release NAME";
                    bool down = args[0] == "hold";
                    AddStep(new ActionStep(() => { m_world.Input.Enqueue(new KeyHold { key = held, down = down }); return null; }));
                    // Keeps a step between this key event and whatever the next line queues, so
                    // that a hold and a release on consecutive lines are not enqueued back to
                    // back.
                    AddStep(new FramesStep(1));
                    return null;
                }
                if (args.Length != 1 || !KeyPress.TryParse(args[0], out var press)) return "usage: key NAME (escape, enter, space, backspace, tab, shift+tab, left, right, up, down, 0-9, m, h, f11, alt+enter) or key hold|release NAME";
                AddStep(new KeyStep(press));
                return null;
            }
            case "pad":
                return PadCommand(args);
            case "focus":
                return FocusCommand(args);
            case "by":
            {
                if (args.Length != 1 || args[0] is not ("keys" or "pad" or "pointer")) return "usage: by keys|pad|pointer";
                // Takes effect at once rather than as a step: AddObjectTap reads Mode when it is
                // called, so taps already queued keep the form they were given.
                Mode = args[0] switch { "keys" => InputMode.Keys, "pad" => InputMode.Pad, _ => InputMode.Pointer };
                // Going back to keys or pointer does not clear this flag.
                if (Mode == InputMode.Pad) m_world.Input.PadConnected = true;
                EventLog.Write("autoplay", $"input by {args[0]}");
                return null;
            }
            case "drag":
            {
                if (Mode != InputMode.Pointer) return PointerRefused();
                if (args.Length < 4 || args.Length > 5) return "usage: drag X1 Y1 X2 Y2 [SECONDS]";
                var f = new float[4];
                for (int i = 0; i < 4; i++) if (!TryFloat(args[i], out f[i])) return "usage: drag X1 Y1 X2 Y2 [SECONDS]";
                float secs = DefaultDragSeconds;
                // TryFloat writes to secs, so the default survives just because the length test
                // short-circuits when four words are given.
                if (args.Length == 5 && (!TryFloat(args[4], out secs) || secs < 0)) return "usage: drag X1 Y1 X2 Y2 [SECONDS]";
                AddStep(new DragStep(new Vector2(f[0], f[1]), new Vector2(f[2], f[3]), secs));
                return null;
            }
            case "press":
            {
                if (args.Length != 1) return "usage: press NAME";
                var name = args[0];
                // The object is looked up now, so a wrong name fails on this line; its position is
                // read later, when the tap asks for it.
                var go = FindVisibleObject(name);
                if (go == null) return $"no visible object named '{name}'";
                // The lambda follows an object that moves before the tap and reports one destroyed
                // in between. In a run by keys or pad AddObjectTap ignores it and walks the focus
                // to the object instead.
                AddObjectTap(go, () => go.IsDestroyed ? (null, $"{name} is gone") : (WorldToPixel(CentreOf(go)), null));
                return null;
            }
            case "button":
            {
                if (args.Length < 1 || args.Length > 2) return "usage: button [CLASS.]HANDLER [ARG]";
                var arg = args.Length == 2 ? args[1] : null;
                var found = FindButtons(args[0], arg, visibleOnly: true);
                if (found.Count == 0) return $"no visible button bound to {Describe(args[0], arg)}{NearMisses(args[0])}";
                // When several buttons match, the first in scene and tree order is taken; a class
                // or an argument narrows the choice.
                var go = found[0].widget.gameObject;
                AddObjectTap(go, () => go.IsDestroyed ? (null, "the button is gone") : (WorldToPixel(CentreOf(go)), null));
                return null;
            }
            case "clickthrough":
            {
                if (args.Length < 1 || args.Length > 2) return "usage: clickthrough [CLASS.]HANDLER [ARG]";
                var handlerRef = args[0]; var arg = args.Length == 2 ? args[1] : null;
                // No match at the start is an error, which catches a misspelt handler. Once the
                // taps have begun, the same absence is how the sequence ends normally.
                if (FindButtons(handlerRef, arg, true).Count == 0) return $"no visible button bound to {Describe(handlerRef, arg)}{NearMisses(handlerRef)}";
                QueueClickthrough(handlerRef, arg, 0);
                return null;
            }
            case "clock":
            {
                // Date and time arrive as two words and are joined again with one space to fit the
                // exact format.
                var text = string.Join(" ", args);
                if (!DateTime.TryParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var when))
                    return "usage: clock YYYY-MM-DD HH:MM:SS";
                m_world.Clock.SetNow(when);
                EventLog.Write("clock", text);
                return null;
            }
            case "expect":
            {
                if (args.Length == 0) return "usage: expect CONDITION";
                // Looks once, with no waiting, and the reason the condition fails becomes the
                // error of the line.
                var (ok, reason) = EvaluateCondition(args);
                return ok ? null : reason;
            }
            case "await":
            {
                if (args.Length == 0) return "usage: await CONDITION [SECONDS]";
                var err = SplitTimeout(args, out var cond, out var timeout);
                if (err != null) return err;
                // An unknown name can never come true, so it is refused here instead of waiting
                // out the whole timeout.
                var missing = MissingCondition(cond[0]);
                if (missing != null) return missing;
                // The lambda evaluates the condition afresh at each call, so it sees the world as
                // it is then.
                AddStep(new AwaitStep(() => EvaluateCondition(cond), timeout));
                return null;
            }
            case "screenshot":
            {
                if (args.Length != 1) return "usage: screenshot PATH";
                var h = ScreenshotHandler;
                if (h == null)
                {
                    Log.Info($"autoplay: {line.Where ?? $"line {line.Number}"}: screenshot skipped (no window in this run)");
                    EventLog.Write("screenshot", "skipped (headless)");
                    return null;
                }
                var path = args[0];
                // Shared by the three steps below, which depend on their order: the first asks for
                // the picture, the second waits up to 10 seconds for the callback to set done, and
                // the third reads result. A null result means success and logs the path; any other
                // text becomes the error.
                string result = null; bool done = false;
                AddStep(new ActionStep(() =>
                {
                    h(m_world, path, e => { result = e; done = true; });
                    return null;
                }));
                AddStep(new AwaitStep(() => (done, "the screenshot was not written"), 10));
                AddStep(new ActionStep(() => { if (result == null) EventLog.Write("screenshot", path); return result; }));
                return null;
            }
            case "quit":
                if (args.Length != 0) return "usage: quit";
                // Discards the steps still waiting, so nothing queued before this point will run.
                m_steps.Clear();
                EventLog.Write("autoplay", "quit");
                return null;
        }
        Func<AutoplayContext, string[], string> fn;
        // The lock covers the lookup alone; the command is called after it is released. Built-in
        // names have already returned from the switch, so a registered command of the same name is
        // not reached.
        lock (s_regLock) s_commands.TryGetValue(cmd, out fn);
        // A name listed in GameCommandNames but not registered gets its own message, which tells a
        // missing feature from a typing error.
        if (fn == null)
            return Array.IndexOf(GameCommandNames, cmd) >= 0 ? $"'{cmd}' is not available yet (that part of the game has not landed)" : $"unknown command '{cmd}'";
        return fn(new AutoplayContext(this, line.Number, line.Text), args);
    }

    /// <summary>
    /// Taps a button again and again while it stays visible, one round per step. The nested call
    /// happens when the step runs, so it queues the next round rather than recursing deeply. With
    /// done counting from 0, rounds 0 to 19 tap and round 20 stops, which makes 20 taps at most.
    /// </summary>
    void QueueClickthrough(string handlerRef, string arg, int done)
    {
        AddStep(new ActionStep(() =>
        {
            // Searches again each round, because the game may have replaced the widget with
            // another bound to the same handler.
            var found = FindButtons(handlerRef, arg, true);
            // Both endings, button gone or limit reached, return null and so count as success.
            if (found.Count == 0 || done >= ClickthroughMaxTaps) return null;
            var go = found[0].widget.gameObject;
            AddObjectTap(go, () => go.IsDestroyed ? (null, "the button is gone") : (WorldToPixel(CentreOf(go)), null));
            // The pause must come between the tap and the next search, to give the game time to
            // change what is shown.
            AddStep(new WaitStep(ClickthroughInterval));
            QueueClickthrough(handlerRef, arg, done + 1);
            return null;
        }));
    }

    /// <summary>Splits "COND ARGS [S]" into the condition and its timeout by the condition's argument count.</summary>
    string SplitTimeout(string[] args, out string[] cond, out float timeout)
    {
        timeout = DefaultAwaitSeconds;
        cond = args;
        // "10s" is always a timeout
        if (args.Length > 1 && args[^1].EndsWith('s') && TryTimeout(args[^1], out var ts)) { cond = args[..^1]; timeout = ts; return null; }
        int arity = ConditionArity(args[0], args.Length - 1);
        // Exactly one word too many must be a bare timeout: "scene Main 5" has two words after the
        // name against an arity of 1, so 5 is split off. With an arity of -1 nothing is split and
        // the default timeout stands.
        if (arity >= 0 && args.Length - 1 == arity + 1)
        {
            if (!TryTimeout(args[^1], out timeout)) return $"bad timeout '{args[^1]}'";
            cond = args[..^1];
        }
        return null;
    }

    /// <summary>
    /// Number of words the condition takes, where given counts the words after its name. An answer
    /// of -1 means the count cannot tell an argument from a timeout, so a timeout then needs the
    /// "s" ending.
    /// </summary>
    int ConditionArity(string name, int given)
    {
        switch (name)
        {
            case "scene": case "text": case "textid": case "sound": case "nosound": case "music": case "fullscreen": case "device": return 1;
            // The argument is optional, so "focus OnBuy 5" reads 5 as the argument, while "focus
            // OnBuy 3 5" has three words and leaves 5 as the timeout.
            case "focus": return given >= 3 ? 2 : -1;
            case "visible": case "novisible": return given >= 3 ? 2 : -1;   // "visible H ARG S"; "visible H X" reads X as the argument
        }
        // A registered condition's own arity wins over the one in the game's table.
        lock (s_regLock) if (s_conditions.TryGetValue(name, out var e)) return e.Arity;
        return s_gameConditionArity.TryGetValue(name, out var a) ? a : -1;
    }

    /// <summary>Why a condition name cannot be evaluated at all, or null when it can.</summary>
    static string MissingCondition(string name)
    {
        // This list must match the cases in EvaluateCondition: a built-in added there but not here
        // would be refused by await, though expect would still evaluate it. ConditionArity needs
        // the same name if a bare timeout is to work.
        if (name is "scene" or "visible" or "novisible" or "text" or "textid" or "sound" or "nosound" or "music" or "fullscreen" or "focus" or "device") return null;
        lock (s_regLock) if (s_conditions.ContainsKey(name)) return null;
        return s_gameConditionArity.ContainsKey(name)
            ? $"condition '{name}' is not available yet (that part of the game has not landed)"
            : $"unknown condition '{name}'";
    }

    /// <summary>Evaluates a condition from its words. The reason says what was seen when it does not hold.</summary>
    internal (bool ok, string reason) EvaluateCondition(string[] c)
    {
        // Failures are returned, not thrown, since await may ask many times and show just the last
        // reason.
        if (c == null || c.Length == 0) return (false, "empty condition");
        var name = c[0];
        var args = c.Skip(1).ToArray();
        switch (name)
        {
            case "scene":
            {
                if (args.Length != 1) return (false, "usage: scene NAME");
                if (m_world.GetScene(args[0]) != null) return (true, null);
                return (false, $"scene {args[0]} is not loaded (loaded: {string.Join(", ", m_world.Scenes.Where(s => s.IsLoaded).Select(s => s.Name))})");
            }
            case "visible":
            {
                if (args.Length < 1 || args.Length > 2) return (false, "usage: visible [CLASS.]HANDLER [ARG]");
                var arg = args.Length == 2 ? args[1] : null;
                if (FindButtons(args[0], arg, true).Count > 0) return (true, null);
                return (false, $"no visible button bound to {Describe(args[0], arg)}{NearMisses(args[0])}");
            }
            case "novisible":
            {
                if (args.Length < 1 || args.Length > 2) return (false, "usage: novisible [CLASS.]HANDLER [ARG]");
                var arg = args.Length == 2 ? args[1] : null;
                return FindButtons(args[0], arg, true).Count == 0 ? (true, null) : (false, $"a button bound to {Describe(args[0], arg)} is visible");
            }
            case "text":
            {
                if (args.Length != 1) return (false, "usage: text \"...\"");
                var shown = VisibleTexts();
                // The whole text must be equal, not merely contain the words. Either form matches,
                // with its style tags or without them.
                if (shown.Any(s => s == args[0] || StripTags(s) == args[0])) return (true, null);
                var sample = string.Join(", ", shown.Take(8).Select(s => "\"" + Shorten(StripTags(s)) + "\""));
                return (false, $"no visible text shows \"{args[0]}\" (shown: {(sample.Length > 0 ? sample : "none")})");
            }
            case "textid":
            {
                if (args.Length != 1) return (false, "usage: textid ID");
                // TextLookup takes precedence, with TextById as the fallback.
                var lookup = TextLookup ?? TextById;
                if (lookup == null) return (false, "the game has no string table to read text ids from");
                string want;
                // A lookup that throws makes the condition fail with a reason instead of stopping
                // the run.
                try { want = lookup(args[0]); } catch (Exception ex) { return (false, $"the text of {args[0]} could not be read: {ex.Message}"); }
                if (string.IsNullOrEmpty(want)) return (false, $"the string table has no text {args[0]}");
                var shown = VisibleTexts();
                // The third comparison strips both sides, so a table entry with style tags still
                // matches a widget that shows the same words plain or styled differently.
                if (shown.Any(s => s == want || StripTags(s) == want || StripTags(s) == StripTags(want))) return (true, null);
                var sample = string.Join(", ", shown.Take(8).Select(s => "\"" + Shorten(StripTags(s)) + "\""));
                return (false, $"no visible text shows {args[0]} \"{Shorten(StripTags(want))}\" (shown: {(sample.Length > 0 ? sample : "none")})");
            }
            case "sound":
            case "nosound":
            {
                if (args.Length != 1) return (false, $"usage: {name} NAME");
                var heard = SoundLog.Of(m_world).EffectsSince(m_soundMark);
                bool played = heard.Any(e => e.Is(args[0]));
                // One test serves both names: "sound" needs played to be true and "nosound" needs
                // it false. A played effect under "nosound" compares true with false and goes on
                // to the failure text.
                if (played == (name == "sound")) return (true, null);
                var list = heard.Count == 0 ? "none" : string.Join(", ", heard.Select(e => e.Name).TakeLast(8));
                return (false, played ? $"{args[0]} was played (effects since {SoundWindow}: {list})"
                                      : $"no effect {args[0]} started since {SoundWindow} (started: {list})");
            }
            case "focus":
            {
                // A lone "none" is reserved for the absence of the ring and is not looked up as a
                // handler.
                if (args.Length == 1 && args[0] == "none")
                    return m_world.EventSystem.FocusVisible ? (false, $"the ring is on {m_world.EventSystem.Focused.Path}") : (true, null);
                if (args.Length < 1 || args.Length > 2) return (false, "usage: focus [CLASS.]HANDLER [ARG] | focus none");
                var arg = args.Length == 2 ? args[1] : null;
                // Treats a hidden ring as no focus, even if the event system still remembers a
                // focused object.
                var f = m_world.EventSystem.FocusVisible ? m_world.EventSystem.Focused : null;
                // The ring may be on any visible match, not just on the first one that the button
                // command would pick.
                if (f != null && FindButtons(args[0], arg, true).Any(b => b.widget.gameObject == f)) return (true, null);
                return (false, f == null ? "the focus ring is not shown" : $"the ring is on {f.Path}, not on {Describe(args[0], arg)}");
            }
            case "device":
            {
                if (args.Length != 1 || args[0] is not ("keys" or "pad" or "pointer")) return (false, "usage: device keys|pad|pointer");
                var want = args[0] switch { "keys" => InputDevice.Keyboard, "pad" => InputDevice.Pad, _ => InputDevice.Pointer };
                var now = m_world.Input.LastDevice;
                return now == want ? (true, null) : (false, $"the last device used is {now}");
            }
            case "fullscreen":
            {
                if (args.Length != 1 || args[0] is not ("on" or "off")) return (false, "usage: fullscreen on|off");
                return m_world.Fullscreen == (args[0] == "on") ? (true, null) : (false, $"the window is {(m_world.Fullscreen ? "" : "not ")}fullscreen");
            }
            case "music":
            {
                if (args.Length != 1) return (false, "usage: music NAME|none");
                var now = SoundLog.Of(m_world).Music;
                // Music can hold several tracks; "none" asks for an empty list, and other names
                // are left to SoundLog.Matches.
                if (args[0] == "none" ? now.Length == 0 : SoundLog.Matches(now, args[0])) return (true, null);
                return (false, $"the music is {(now.Length == 0 ? "none" : string.Join(" / track ", now))}, not {args[0]}");
            }
        }
        CondEntry e;
        lock (s_regLock) s_conditions.TryGetValue(name, out e);
        if (e == null) return (false, MissingCondition(name));
        // A negative arity switches this check off, and the condition's own function then judges
        // its words.
        if (e.Arity >= 0 && args.Length != e.Arity) return (false, $"condition '{name}' takes {e.Arity} argument{(e.Arity == 1 ? "" : "s")}");
        // The function runs outside the lock, and an exception from it is turned into a failed
        // condition. If it fails without a reason, the condition's words are quoted in its place.
        try
        {
            var (ok, reason) = e.Fn(args);
            return ok ? (true, null) : (false, reason ?? $"{string.Join(" ", c)} does not hold");
        }
        catch (Exception ex) { return (false, $"condition '{name}' failed: {ex.Message}"); }
    }

    string SoundWindow => m_soundMarkLine ?? "the script began";

    static string Describe(string handlerRef, string arg) => arg == null ? handlerRef : $"{handlerRef}({arg})";
    /// <summary>
    /// Keeps failure lines short: 40 characters pass whole, while 41 are cut to 37 plus three dots,
    /// again 40.
    /// </summary>
    static string Shorten(string s) => s.Length > 40 ? s[..37] + "..." : s.Replace("\n", "\\n");

    // made when the engine is built, and only on first use: a regex built at start-up costs it milliseconds
    [GeneratedRegex(@"</?(color|b|i|size)(=[^>]*)?>")] private static partial Regex TagPattern();
    /// <summary>
    /// Removes just the tags TagPattern names, so other text in angle brackets stays; null becomes
    /// an empty string.
    /// </summary>
    internal static string StripTags(string s) => s == null ? "" : TagPattern().Replace(s, "");

    // ---------------- the scene, as the driver sees it ----------------

    /// <summary>Active in the hierarchy, not hidden by a transparent alpha group, with a non-empty rect whose centre is on screen.</summary>
    public static bool IsVisible(GameObject go)
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        // Starts at the object itself and climbs to the root; one enabled group that is nearly
        // transparent hides it. The alphas are not multiplied, so two nested groups at 0.01 still
        // count as visible.
        for (var p = go; p != null; p = p.Parent)
        {
            var g = p.GetComponent<AlphaGroup>();
            if (g != null && g.enabled && g.alpha <= 0.001f) return false;
        }
        var m = go.WorldMatrix;
        // A determinant near zero means the object is scaled flat on some axis, so it covers no
        // area.
        if (MathF.Abs(m.Determinant) < 1e-9f || go.Size.X <= 0 || go.Size.Y <= 0) return false;
        var w = go.World;
        // Without a world there is no screen to test against, and the checks passed so far decide.
        if (w == null) return true;
        var px = PixelOf(w, CentreOf(go));
        // The right and bottom limits are exclusive: at a width of 800, X = 799.9 is on screen and
        // 800 is not. An object whose centre is outside counts as hidden even if its edge shows.
        return px.X >= 0 && px.Y >= 0 && px.X < w.ScreenWidth && px.Y < w.ScreenHeight;
    }

    /// <summary>World position of the centre of an object's rect.</summary>
    public static Vector2 CentreOf(GameObject go) => go.WorldMatrix.Apply(go.LocalRect.center);

    /// <summary>
    /// Takes two hops, design to world and then world to pixel, so the camera has its say in the
    /// result.
    /// </summary>
    public Vector2 DesignToPixel(Vector2 design) => WorldToPixel(AutoplayContext.DesignToWorld(design));
    public Vector2 WorldToPixel(Vector2 world) => PixelOf(m_world, world);

    /// <summary>World → device pixels through the main camera, or the default fit of the design area when there is none.</summary>
    public static Vector2 PixelOf(World w, Vector2 world)
    {
        var cam = w.MainCamera;
        return cam != null ? cam.WorldToScreen(world, w.ScreenWidth, w.ScreenHeight)
                           : Renderer2D.DefaultView(w.ScreenWidth, w.ScreenHeight).Apply(world);
    }

    internal GameObject FindVisibleObject(string name)
    {
        // Names may repeat: hidden objects with the same name are passed over and the first
        // visible one wins.
        foreach (var o in m_world.AllObjects()) if (o.Name == name && IsVisible(o)) return o;
        return null;
    }

    /// <summary>
    /// Remembers the member per widget type, null included, so types without a binding are not
    /// searched by reflection again.
    /// </summary>
    static readonly Dictionary<Type, MemberInfo> s_onClick = new();

    /// <summary>The content binding a widget calls when clicked: its field or property "onClick" of type Binding.</summary>
    internal static Binding OnClickOf(Component c)
    {
        var t = c.GetType();
        MemberInfo m;
        lock (s_onClick)
        {
            if (!s_onClick.TryGetValue(t, out m))
            {
                const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                // The field is preferred over a property of the same name. If the member found has
                // another type, the widget counts as unbound; the other kind is not tried
                // afterwards.
                m = (MemberInfo)t.GetField("onClick", F) ?? t.GetProperty("onClick", F);
                if (m is FieldInfo fi && fi.FieldType != typeof(Binding)) m = null;
                if (m is PropertyInfo pi && (pi.PropertyType != typeof(Binding) || !pi.CanRead)) m = null;
                s_onClick[t] = m;
            }
        }
        // Just the member is cached; the binding is read from the instance at each call, so a
        // changed binding is noticed.
        return m switch { FieldInfo f => f.GetValue(c) as Binding, PropertyInfo p => p.GetValue(c) as Binding, _ => null };
    }

    /// <summary>Live widgets bound to [CLASS.]HANDLER with the argument (null: any), in scene and tree order.</summary>
    internal List<(Component widget, Binding binding)> FindButtons(string handlerRef, string arg, bool visibleOnly)
    {
        string cls = null, handler = handlerRef;
        int dot = handlerRef.LastIndexOf('.');
        // Splits at the last dot: "Shop.Menu.OnBuy" gives class "Shop.Menu" and handler "OnBuy".
        // With a dot at position 0 the reference stays whole.
        if (dot > 0) { cls = handlerRef[..dot]; handler = handlerRef[(dot + 1)..]; }
        var r = new List<(Component, Binding)>();
        foreach (var o in m_world.AllObjects())
        {
            // Inactive objects are left out even when visibleOnly is false; that flag adds the
            // alpha, size and screen tests of IsVisible.
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (!c.isActiveAndEnabled) continue;
                var b = OnClickOf(c);
                if (b == null || b.Method != handler) continue;
                // A null argument accepts any binding, but a given one needs a binding that has an
                // argument, so one without is skipped.
                if (arg != null && !(b.HasArg && ArgEquals(b.Arg, arg))) continue;
                // The class name in the binding is compared first; if it differs, the resolved
                // target's type is tested, so a handler can also be found through a class its
                // target derives from.
                if (cls != null && b.ClassName != cls)
                {
                    var target = b.ResolveTarget();
                    if (target == null || !TypeRegistry.IsOfClass(target.GetType(), cls)) continue;
                }
                if (visibleOnly && !IsVisible(o)) continue;
                r.Add((c, b));
            }
        }
        return r;
    }

    /// <summary>
    /// Compares a binding's argument (a) with a script word (b). Whole numbers compare by value, so
    /// "07" equals "7"; booleans ignore case, so "True" equals "true"; other text must match
    /// exactly.
    /// </summary>
    static bool ArgEquals(string a, string b)
    {
        if (a == b) return true;
        if (long.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) && long.TryParse(b, NumberStyles.Integer, CultureInfo.InvariantCulture, out var y)) return x == y;
        return string.Equals(a, b, StringComparison.OrdinalIgnoreCase) && (a is "true" or "false" or "True" or "False");
    }

    /// <summary>For a failure line: the visible bindings with that handler name, to show what was there instead.</summary>
    string NearMisses(string handlerRef)
    {
        // Drops the class and never looks at the argument, so the message shows bindings that
        // failed on one of those two.
        int dot = handlerRef.LastIndexOf('.');
        var handler = dot > 0 ? handlerRef[(dot + 1)..] : handlerRef;
        var seen = new List<string>();
        foreach (var o in m_world.AllObjects())
        {
            if (!IsVisible(o)) continue;
            foreach (var c in o.Components)
            {
                var b = c.isActiveAndEnabled ? OnClickOf(c) : null;
                if (b != null && b.Method == handler) seen.Add($"{b.ClassName}.{b.Method}({b.Arg}) on {o.Path}");
                if (seen.Count >= 5) break;
            }
        }
        return seen.Count == 0 ? "" : " (visible: " + string.Join(", ", seen) + ")";
    }

    /// <summary>
    /// Same scheme as s_onClick: keyed by concrete type, with null stored when there is no such
    /// member.
    /// </summary>
    static readonly Dictionary<Type, MemberInfo> s_textMember = new();

    /// <summary>Texts of the visible text widgets (components of class Text or a subclass, member "text").</summary>
    List<string> VisibleTexts()
    {
        var r = new List<string>();
        foreach (var o in m_world.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (!c.isActiveAndEnabled || !TypeRegistry.IsOfClass(c.GetType(), "Text")) continue;
                MemberInfo m;
                lock (s_textMember)
                {
                    if (!s_textMember.TryGetValue(c.GetType(), out m))
                    {
                        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                        // Here the property comes before the field, the reverse of OnClickOf.
                        m = (MemberInfo)c.GetType().GetProperty("text", F) ?? c.GetType().GetField("text", F);
                        s_textMember[c.GetType()] = m;
                    }
                }
                // A member that does not hold a string gives null, and the widget is then left out
                // of the list.
                var v = m switch { FieldInfo f => f.GetValue(c) as string, PropertyInfo p => p.GetValue(c) as string, _ => null };
                // a text being typed out shows only its typed part
                if (v != null && c is Text t && t.visibleLength >= 0 && t.visibleLength < v.Length) v = v[..t.visibleLength];
                if (v != null && IsVisible(o)) r.Add(v);
            }
        }
        return r;
    }
}
