using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>What a layer is playing. For looping states the normalised time wraps into 0..1; for the others it keeps growing past 1.</summary>
public struct AnimatorStateInfo
{
    public string name;
    public float normalizedTime;
    public float length;
    public bool loop;
    public bool IsName(string n) => name == n;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> (the <c>.anim</c> asset named by <see cref="controller"/>).
///
/// Timing: parameters and triggers set during a frame's updates are looked at in the animation step
/// of the same frame; a transition taken there shows in the next frame's queries, with the new
/// state's normalised time at 0. Each step advances the current state by dt × speed (firing events
/// passed on the way) and writes its tracks, then takes at most one transition per layer; a new
/// state writes its tracks at time 0 at once.
/// A trigger stays set until a transition uses it (or ResetTrigger). Non-looping states keep
/// counting past normalised time 1 (their tracks hold the last key).
///
/// When the object is activated again the layers restart in their default states at time 0 and
/// pending triggers are dropped; bool, int and float parameters keep their values.
/// Without a controller (missing or broken file) every query answers state "" at time 1.
/// </summary>
public sealed class Animator : Component, IAnimationStep
{
    /// <summary>Key of the .anim asset.</summary>
    public string controller;
    public float speed = 1f;

    sealed class LayerRun
    {
        public AnimatorController.Layer Def;
        public AnimatorController.State State;
        public float Time;            // seconds into the state
        public string PendingPlay; public float PendingTime;
    }

    AnimatorController m_ctrl;
    string m_loadedKey;
    bool m_loadFailed;
    LayerRun[] m_layers = Array.Empty<LayerRun>();
    readonly Dictionary<string, float> m_values = new();
    readonly HashSet<string> m_triggers = new();
    readonly HashSet<string> m_warned = new();
    readonly Dictionary<string, GameObject> m_pathCache = new();

    public AnimatorController Controller { get { EnsureLoaded(); return m_ctrl; } }
    public int layerCount { get { EnsureLoaded(); return m_layers.Length; } }

    void EnsureLoaded()
    {
        if (m_loadedKey == controller && (m_ctrl != null || m_loadFailed)) return;
        m_loadedKey = controller;
        m_ctrl = null; m_loadFailed = false; m_pathCache.Clear();
        var w = World ?? World.Current;
        if (w == null) { m_loadedKey = null; m_layers = Array.Empty<LayerRun>(); return; } // not in a world yet: try again later
        if (string.IsNullOrEmpty(controller)) { m_loadFailed = true; m_layers = Array.Empty<LayerRun>(); return; } // said when it is used
        m_ctrl = w.Assets.GetParsed<AnimatorController>(controller, AssetKind.Anim, AnimatorController.Parse);
        if (m_ctrl == null) { Fail($"Animator on {gameObject?.Path}: controller '{controller}' missing or broken"); return; }
        foreach (var p in m_ctrl.Params.Values) if (p.Type != AnimParamType.Trigger && !m_values.ContainsKey(p.Name)) m_values[p.Name] = p.Default;
        m_layers = m_ctrl.Layers.Select(l => new LayerRun { Def = l, State = l.DefaultState }).ToArray();
    }

    void Fail(string msg)
    {
        m_loadFailed = true;
        m_layers = Array.Empty<LayerRun>();
        if (m_warned.Add("\0load")) Log.Error(msg);
    }

    protected override void OnEnable()
    {
        EnsureLoaded();
        m_triggers.Clear();
        foreach (var l in m_layers)
        {
            l.State = l.Def.DefaultState; l.Time = 0;
            FireEvents(l, -1f, 0f);
            ApplyTracks(l);
        }
    }

    // ---------- parameters ----------

    AnimatorController.Param P(string name, AnimParamType type)
    {
        EnsureLoaded();
        if (m_ctrl == null) { if (string.IsNullOrEmpty(controller)) Warn("no controller set"); return null; }
        if (name != null && m_ctrl.Params.TryGetValue(name, out var p))
        {
            if (p.Type == type || (type == AnimParamType.Float && p.Type == AnimParamType.Int)) return p;
            Warn($"parameter '{name}' is a {p.Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
            return null;
        }
        Warn($"no parameter '{name}'");
        return null;
    }

    void Warn(string what)
    {
        if (m_warned.Add(what)) Log.Warn($"Animator on {gameObject?.Path} ({controller}): {what}");
    }

    public bool HasParameter(string name) { EnsureLoaded(); return m_ctrl != null && name != null && m_ctrl.Params.ContainsKey(name); }
    public void SetTrigger(string name) { if (P(name, AnimParamType.Trigger) != null) m_triggers.Add(name); }
    public void ResetTrigger(string name) { if (P(name, AnimParamType.Trigger) != null) m_triggers.Remove(name); }
    public void SetBool(string name, bool v) { if (P(name, AnimParamType.Bool) != null) m_values[name] = v ? 1 : 0; }
    public bool GetBool(string name) => P(name, AnimParamType.Bool) != null && m_values.GetValueOrDefault(name) != 0;
    public void SetInteger(string name, int v) { if (P(name, AnimParamType.Int) != null) m_values[name] = v; }
    public void SetFloat(string name, float v) { if (P(name, AnimParamType.Float) != null) m_values[name] = v; }
    public float GetFloat(string name) => P(name, AnimParamType.Float) != null ? m_values.GetValueOrDefault(name) : 0;

    // ---------- states ----------

    /// <summary>Switches a layer to a state at the given normalised time, in this frame's animation step.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0)
    {
        EnsureLoaded();
        if (layer < 0 || layer >= m_layers.Length) { Warn($"Play: no layer {layer}"); return; }
        if (m_layers[layer].Def.Find(state) == null) { Warn($"Play: no state '{state}' in layer {layer}"); return; }
        m_layers[layer].PendingPlay = state;
        m_layers[layer].PendingTime = normalizedTime;
    }

    public string GetCurrentStateName(int layer = 0) => GetCurrentAnimatorStateInfo(layer).name;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        EnsureLoaded();
        if (layer < 0 || layer >= m_layers.Length || m_layers[layer].State == null)
            return new AnimatorStateInfo { name = "", normalizedTime = 1f };
        var l = m_layers[layer];
        return new AnimatorStateInfo { name = l.State.Name, normalizedTime = Normalized(l), length = l.State.Length, loop = l.State.Loop };
    }

    static float Normalized(LayerRun l)
    {
        if (l.State.Length <= 0) return 1f;
        float n = l.Time / l.State.Length;
        return l.State.Loop ? n - MathF.Floor(n) : n;
    }

    // ---------- the step ----------

    public void AnimationStep(float dt)
    {
        EnsureLoaded();
        foreach (var l in m_layers)
        {
            if (l.State == null) continue;
            if (IsMoving(l)) World?.Redraw.Moving(this);
            if (l.PendingPlay != null)
            {
                l.State = l.Def.Find(l.PendingPlay) ?? l.State;
                l.Time = Math.Max(0, l.PendingTime) * l.State.Length;
                l.PendingPlay = null;
                FireEvents(l, l.Time - 1e-6f, l.Time);
                ApplyTracks(l);
                continue;
            }
            float before = l.Time;
            l.Time += Math.Max(0, dt * speed);
            FireEvents(l, before, l.Time);
            // the state's pose at this time is written even when it is left now (a door ends fully open)
            ApplyTracks(l);
            var tn = Pick(l);
            if (tn != null)
            {
                foreach (var c in tn.Conditions) if (c.Op == "trigger") m_triggers.Remove(c.Param);
                l.State = l.Def.Find(tn.To);
                l.Time = 0;
                FireEvents(l, -1f, 0f);
                ApplyTracks(l);
            }
        }
    }

    /// <summary>
    /// The layer changes something as time goes: a state played or asked for, a state not yet at its
    /// end (its pose, its events, a transition after its exit), a looping state whose pose moves.
    /// A state at its end holding its last pose, or looping on one pose, is still.
    /// </summary>
    static bool IsMoving(LayerRun l) =>
        l.PendingPlay != null || (l.State.Loop ? l.State.Length > 0 && l.State.ChangesOverTime : l.Time < l.State.Length);

    AnimatorController.Transition Pick(LayerRun l)
    {
        foreach (var tn in l.Def.Transitions)
        {
            if (tn.From != null && tn.From != l.State.Name) continue;
            if (tn.From == null && tn.To == l.State.Name && tn.Conditions.Count == 0) continue;
            if (tn.AfterExit && (l.State.Loop || Normalized(l) < 1f)) continue;
            bool ok = true;
            foreach (var c in tn.Conditions)
            {
                float v = m_values.GetValueOrDefault(c.Param);
                ok = c.Op switch
                {
                    "trigger" => m_triggers.Contains(c.Param),
                    "=" => v == c.Value,
                    "!=" => v != c.Value,
                    ">" => v > c.Value,
                    _ => v < c.Value,
                };
                if (!ok) break;
            }
            if (ok) return tn;
        }
        return null;
    }

    /// <summary>Events with from &lt; time ≤ to (in state seconds; looping states fire every round).</summary>
    void FireEvents(LayerRun l, float from, float to)
    {
        var s = l.State;
        if (s == null || s.Events.Count == 0) return;
        foreach (var e in s.Events)
        {
            if (s.Loop && s.Length > 0)
            {
                // every occurrence e.Time + k·length inside (from, to]
                float k0 = MathF.Floor((from - e.Time) / s.Length) + 1;
                for (float k = k0; e.Time + k * s.Length <= to && k < k0 + 64; k++) if (k >= 0) Call(e);
            }
            else if (e.Time > from && e.Time <= to) Call(e);
        }
    }

    static readonly Dictionary<(Type, string), MethodInfo> s_methods = new();

    void Call(AnimatorController.AnimEvent e)
    {
        foreach (var comp in gameObject.Components.ToArray())
        {
            var key = (comp.GetType(), e.Method);
            MethodInfo m;
            lock (s_methods)
            {
                if (!s_methods.TryGetValue(key, out m))
                {
                    m = comp.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                        .Where(x => x.Name == e.Method && x.GetParameters().Length <= 1)
                        .OrderBy(x => (x.GetParameters().Length == 1) == (e.Arg != null) ? 0 : 1).FirstOrDefault();
                    s_methods[key] = m;
                }
            }
            if (m == null) continue;
            object[] args = Array.Empty<object>();
            var ps = m.GetParameters();
            if (ps.Length == 1)
            {
                var v = ContentBuilder.ConvertScalar(e.Arg ?? "0", ps[0].ParameterType, out var ok);
                if (!ok) { Warn($"event {e.Method}: cannot pass '{e.Arg}' as {ps[0].ParameterType.Name}"); return; }
                args = new[] { v };
            }
            try { m.Invoke(comp, args); }
            catch (TargetInvocationException x) { Log.Error($"Animator event {e.Method} on {gameObject.Path}: {x.InnerException}"); }
            return;
        }
        Warn($"event {e.Method}: no component has such a method");
    }

    // ---------- tracks ----------

    void ApplyTracks(LayerRun l)
    {
        var s = l.State;
        if (s == null || s.Tracks.Count == 0) return;
        float t = l.Time;
        if (s.Loop && s.Length > 0) t -= MathF.Floor(t / s.Length) * s.Length;
        foreach (var tr in s.Tracks)
        {
            var go = Target(tr.Path);
            if (go == null) continue;
            try { Apply(go, tr, t); }
            catch (Exception e) { Warn($"track {tr.Path} {tr.Property}: {e.Message}"); }
        }
    }

    GameObject Target(string path)
    {
        if (m_pathCache.TryGetValue(path, out var go) && go != null && !go.IsDestroyed) return go;
        go = gameObject.Find(path);
        if (go == null) Warn($"track path '{path}' not found under {gameObject.Path}");
        m_pathCache[path] = go;
        return go;
    }

    static void Sample(AnimatorController.Track tr, float t, bool step, Span<float> outV, out AnimatorController.Key stepKey)
    {
        var keys = tr.Keys;
        int i = 0;
        while (i + 1 < keys.Count && keys[i + 1].Time <= t) i++;
        stepKey = keys[i];
        var a = keys[i];
        if (step || i + 1 >= keys.Count || t <= a.Time) { for (int j = 0; j < outV.Length && j < a.V?.Length; j++) outV[j] = a.V[j]; return; }
        var b = keys[i + 1];
        float u = (t - a.Time) / Math.Max(1e-6f, b.Time - a.Time);
        for (int j = 0; j < outV.Length; j++) outV[j] = a.V[j] + (b.V[j] - a.V[j]) * u;
    }

    void Apply(GameObject go, AnimatorController.Track tr, float t)
    {
        Span<float> v = stackalloc float[4];
        switch (tr.Property)
        {
            case "active":
                Sample(tr, t, true, v, out _);
                go.SetActive(v[0] != 0);
                break;
            case "pos": Sample(tr, t, false, v[..2], out _); go.LocalPosition = new Vector2(v[0], v[1]); break;
            case "scale": Sample(tr, t, false, v[..2], out _); go.LocalScale = new Vector2(v[0], v[1]); break;
            case "rot": Sample(tr, t, false, v[..1], out _); go.LocalRotation = v[0]; break;
            case "alpha":
            {
                Sample(tr, t, false, v[..1], out _);
                var g = go.GetComponent<AlphaGroup>();
                if (g != null) { g.alpha = v[0]; break; }
                ForColor(go, true, new Color(0, 0, 0, v[0]));
                break;
            }
            case "color":
            {
                Sample(tr, t, false, v, out _);
                ForColor(go, false, new Color(v[0], v[1], v[2], v[3]));
                break;
            }
            case "art":
            {
                Sample(tr, t, true, v[..0], out var key);
                SetArt(go, key);
                break;
            }
        }
    }

    /// <summary>Rewrites the <c>color</c> field of the object's widgets (pictures and texts).</summary>
    /// <remarks>
    /// A held pose is written every frame: pictures and texts are set directly (no closure, no boxing);
    /// other components with a colour go through reflection.
    /// </remarks>
    void ForColor(GameObject go, bool alphaOnly, Color value)
    {
        bool any = false;
        var comps = go.m_components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Image im) { im.color = alphaOnly ? im.color.WithAlpha(value.a) : value; any = true; continue; }
            if (c is Text tx) { tx.color = alphaOnly ? tx.color.WithAlpha(value.a) : value; any = true; continue; }
            Color f(Color old) => alphaOnly ? old.WithAlpha(value.a) : value;
            var m = ContentBuilder.FindMember(c.GetType(), "color");
            if (m is FieldInfo fi && fi.FieldType == typeof(Color)) { fi.SetValue(c, f((Color)fi.GetValue(c)!)); any = true; }
            else if (m is PropertyInfo pi && pi.PropertyType == typeof(Color) && pi.CanRead) { pi.SetValue(c, f((Color)pi.GetValue(c)!)); any = true; }
        }
        if (!any) Warn($"{go.Path} has nothing with a colour");
    }

    readonly Dictionary<(AnimatorController.Key, Type), object> m_artValues = new();

    void SetArt(GameObject go, AnimatorController.Key key)
    {
        var comps = go.m_components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // a picture: the key is its art name as it is (written every frame while the pose is held)
            if (c is Image im) { im.art = key.S; return; }
            var m = ContentBuilder.FindMember(c.GetType(), "art");
            if (m == null) continue;
            var ft = m is FieldInfo fi ? fi.FieldType : ((PropertyInfo)m).PropertyType;
            if (!m_artValues.TryGetValue((key, ft), out var val))
            {
                var cv = new ContentValue { Kind = ValueKind.Scalar, Text = key.S };
                val = ContentBuilder.Convert(cv, ft, new ContentBuilder.Ctx { World = World, Owner = go, File = m_ctrl.File }, out var ok);
                if (!ok) { Warn($"art '{key.S}' cannot be used"); val = null; }
                m_artValues[(key, ft)] = val;
            }
            if (val == null && ft != typeof(string)) return;
            if (m is FieldInfo f) f.SetValue(c, val); else ((PropertyInfo)m).SetValue(c, val);
            return;
        }
        Warn($"{go.Path} has no picture to swap");
    }
}
