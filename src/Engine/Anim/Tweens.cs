using System.Runtime.CompilerServices;

namespace Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad }

/// <summary>A value moving toward a target over time. Made by <see cref="Tweens.To(World, Func{float}, Action{float}, float, float, Ease, object)"/>.</summary>
public sealed class Tween
{
    internal Func<float> m_get;
    internal Action<float> m_set;
    internal float m_from, m_to, m_duration, m_elapsed;
    internal bool m_started;
    public readonly Ease ease;
    /// <summary>Anything to find the tween by (<see cref="Tweens.KillAll(World, object, bool)"/>).</summary>
    public object Tag;
    public bool IsActive { get; private set; } = true;
    /// <summary>Runs once when the tween reaches its target (or is killed with complete = true).</summary>
    public event Action OnComplete;

    internal Tween(Func<float> get, Action<float> set, float to, float duration, Ease ease, object tag)
    {
        m_get = get; m_set = set; m_to = to; m_duration = duration; this.ease = ease; Tag = tag;
    }

    /// <summary>Stops the tween; with complete the value jumps to the target and OnComplete runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { SafeSet(m_to); Finish(); }
        else IsActive = false;
    }

    internal void Step(float dt)
    {
        if (!IsActive) return;
        if (!m_started)
        {
            m_started = true;
            try { m_from = m_get(); }
            catch (Exception e) { Log.Error($"tween: reading the start value failed: {e.Message}"); IsActive = false; return; }
        }
        else m_elapsed += dt;
        float t = m_duration <= 0 ? 1f : Math.Clamp(m_elapsed / m_duration, 0f, 1f);
        if (!SafeSet(m_from + (m_to - m_from) * Tweens.Evaluate(ease, t))) return;
        if (t >= 1f) Finish();
    }

    bool SafeSet(float v)
    {
        try { m_set(v); return true; }
        catch (Exception e) { Log.Error($"tween: setting the value failed: {e.Message}"); IsActive = false; return false; }
    }

    void Finish()
    {
        IsActive = false;
        try { OnComplete?.Invoke(); } catch (Exception e) { Log.Error($"tween OnComplete: {e}"); }
    }
}

/// <summary>
/// The tweens of a world, stepped after the animators every frame. A tween reads its start value
/// in the first step after it was made (the frame it was made in) and writes the eased value in
/// every step; with duration 0 it lands on the target in that first step.
/// </summary>
public sealed class Tweens
{
    static readonly ConditionalWeakTable<World, Tweens> s_byWorld = new();
    readonly List<Tween> m_list = new();

    readonly World m_world;
    Tweens(World w) { m_world = w; w.AddLateSystem(Step); }

    public static Tweens Of(World w) => s_byWorld.GetValue(w, x => new Tweens(x));

    public int Count => m_list.Count(t => t.IsActive);

    public static Tween To(World w, Func<float> get, Action<float> set, float to, float duration, Ease ease = Ease.Linear, object tag = null)
    {
        var t = new Tween(get, set, to, duration, ease, tag);
        if (w == null || get == null || set == null) { Log.Error("Tweens.To: no world or no getter/setter"); t.Kill(); return t; }
        Of(w).m_list.Add(t);
        return t;
    }

    public static void KillAll(World w, object tag = null, bool complete = false)
    {
        if (w == null || !s_byWorld.TryGetValue(w, out var tw)) return;
        foreach (var t in tw.m_list.ToArray()) if (tag == null || Equals(t.Tag, tag)) t.Kill(complete);
    }

    void Step(float dt)
    {
        if (m_list.Count == 0) return;
        // a tween running moves what it drives: the frames keep coming until it ends
        m_world.Redraw.Moving(this);
        foreach (var t in m_list.ToArray()) t.Step(dt);
        m_list.RemoveAll(t => !t.IsActive);
    }

    public static float Evaluate(Ease e, float t) => e switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
        _ => t,
    };
}
