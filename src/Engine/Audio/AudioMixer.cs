using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The mixer of a world: named groups, each with a gain in decibels that a named exposed parameter
/// sets (gain = 10^(dB/20), so 0 dB is 1 and −80 dB is 0.0001). Sources routed to a group are
/// multiplied by its gain; sources with no or an unknown group play at their own volume.
/// Every frame, after animators and tweens, the mixer re-applies the volume of every live source
/// and lets the sound device do its per-frame work.
/// </summary>
public sealed class AudioMixer
{
    static readonly ConditionalWeakTable<World, AudioMixer> s_byWorld = new();

    sealed class Group { public string Name, Param; public float Db; }

    readonly World m_world;
    readonly Dictionary<string, Group> m_groups = new();
    readonly Dictionary<string, Group> m_params = new();
    internal readonly List<AudioSource> m_sources = new();
    readonly List<AudioSource> m_stepping = new();

    AudioMixer(World w)
    {
        m_world = w;
        Tweens.Of(w); // tweens step first, so a volume tween is heard in the frame it moves
        w.AddLateSystem(Step);
    }

    public static AudioMixer Of(World w) => w == null ? null : s_byWorld.GetValue(w, x => new AudioMixer(x));

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Adds (or redefines) a group with the parameter that drives it.</summary>
    public void DefineGroup(string group, string exposedParam, float dB = 0)
    {
        if (string.IsNullOrEmpty(group)) { Log.Error("AudioMixer.DefineGroup: empty group name"); return; }
        if (m_groups.TryGetValue(group, out var old) && old.Param != null) m_params.Remove(old.Param);
        var g = new Group { Name = group, Param = string.IsNullOrEmpty(exposedParam) ? null : exposedParam, Db = dB };
        m_groups[group] = g;
        if (g.Param != null) m_params[g.Param] = g;
    }

    public bool HasGroup(string group) => group != null && m_groups.ContainsKey(group);

    /// <summary>Sets an exposed parameter in dB; false (nothing changes) when no group exposes it.</summary>
    public bool SetFloat(string param, float dB)
    {
        if (param == null || !m_params.TryGetValue(param, out var g)) return false;
        if (float.IsNaN(dB)) return false;
        g.Db = Math.Clamp(dB, -80f, 20f);
        return true;
    }

    public bool GetFloat(string param, out float dB)
    {
        dB = 0;
        if (param == null || !m_params.TryGetValue(param, out var g)) return false;
        dB = g.Db;
        return true;
    }

    /// <summary>Linear gain of a group; 1 for none or unknown.</summary>
    public float GroupGain(string group) =>
        !string.IsNullOrEmpty(group) && m_groups.TryGetValue(group, out var g) ? DbToGain(g.Db) : 1f;

    void Step(float dt)
    {
        // a source may stop or go away while stepping: step a copy, kept from frame to frame
        m_stepping.Clear();
        m_stepping.AddRange(m_sources);
        foreach (var s in m_stepping) s.Step(dt);
        m_stepping.Clear();
        try { m_world.Backend.Audio?.Update(); } catch (Exception e) { Log.Error($"audio device update: {e.Message}"); }
    }
}
