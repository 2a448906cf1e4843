using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// What the game asked its speakers to do, for the event log and for autoplay checks: every effect
/// started (with its channel), every effect dropped because all channels were busy, every music
/// start, fade and stop, and every volume change. It is kept whether or not a sound device is open,
/// so a run on a machine without a card can still be heard in the log.
/// <code>
/// se GLOBAL_SE_CLEAR_NO channel 1
/// se-dropped GLOBAL_SE_OK_NO (all 6 channels busy)
/// bgm bgm_title track 0 fade-in 0.5
/// bgm fade-out 0.5
/// bgm stop
/// volume SEVolume -80 dB
/// </code>
/// One log per world (<see cref="Of"/>); the lines go to the run's event log. Safe from any thread;
/// the game calls it from the main thread.
/// </summary>
public sealed class SoundLog
{
    /// <summary>An effect that started: its names (the first is the one logged) and its channel.</summary>
    public readonly record struct Effect(long Seq, string[] Names, int Channel, bool Loop)
    {
        public string Name => Names.Length > 0 ? Names[0] : "";
        public bool Is(string name) => Matches(Names, name);
    }

    const int Kept = 512;
    static readonly ConditionalWeakTable<World, SoundLog> s_byWorld = new();
    static readonly SoundLog s_noWorld = new();
    readonly object m_lock = new();
    readonly LinkedList<Effect> m_effects = new();
    readonly LinkedList<(long seq, string line)> m_lines = new();
    long m_seq;
    string[] m_music = Array.Empty<string>();

    SoundLog() { }

    /// <summary>The sound log of a world (of no world: one shared log).</summary>
    public static SoundLog Of(World w) => w == null ? s_noWorld : s_byWorld.GetValue(w, _ => new SoundLog());

    /// <summary>Number of sound events so far; an autoplay check remembers it to look only at later ones.</summary>
    public long Seq { get { lock (m_lock) return m_seq; } }

    /// <summary>Names of the music that plays now (after a start, before a fade-out or stop); empty for none.</summary>
    public string[] Music { get { lock (m_lock) return m_music; } }

    /// <summary>An effect started on a channel. names: the effect's number name first, then others it may be asked by (the clip's).</summary>
    public void EffectStarted(string[] names, int channel, bool loop = false)
    {
        names = Clean(names);
        lock (m_lock)
        {
            m_effects.AddLast(new Effect(++m_seq, names, channel, loop));
            while (m_effects.Count > Kept) m_effects.RemoveFirst();
        }
        Emit("se", string.Create(CultureInfo.InvariantCulture, $"{Show(names)} channel {channel}{(loop ? " loop" : "")}"));
    }

    /// <summary>An effect asked for without a channel was dropped: every one of the channels was busy.</summary>
    public void EffectDropped(string[] names, int channels)
    {
        names = Clean(names);
        lock (m_lock) m_seq++;
        Emit("se-dropped", string.Create(CultureInfo.InvariantCulture, $"{Show(names)} (all {channels} channels busy)"));
    }

    /// <summary>Music started: the track's name and number (negative: a track given as a clip); fadeIn &gt; 0: rising from silence over that many seconds.</summary>
    public void MusicStarted(string name, int track, float fadeIn = 0)
    {
        var names = track >= 0 ? Clean(new[] { name, track.ToString(CultureInfo.InvariantCulture) }) : Clean(new[] { name });
        lock (m_lock) { m_seq++; m_music = names; }
        Emit("bgm", string.Create(CultureInfo.InvariantCulture,
            $"{Show(names)}{(track >= 0 ? $" track {track}" : "")}{(fadeIn > 0 ? $" fade-in {fadeIn:0.###}" : "")}"));
    }

    /// <summary>The music fades out over t seconds and stops.</summary>
    public void MusicFadeOut(float t)
    {
        lock (m_lock) { m_seq++; m_music = Array.Empty<string>(); }
        Emit("bgm", string.Create(CultureInfo.InvariantCulture, $"fade-out {t:0.###}"));
    }

    public void MusicStopped()
    {
        lock (m_lock) { m_seq++; m_music = Array.Empty<string>(); }
        Emit("bgm", "stop");
    }

    /// <summary>A volume was set (a mixer parameter, in decibels).</summary>
    public void VolumeSet(string param, float dB)
    {
        if (dB == 0) dB = 0; // no "-0 dB"
        lock (m_lock) m_seq++;
        Emit("volume", string.Create(CultureInfo.InvariantCulture, $"{param} {dB:0.#} dB"));
    }

    /// <summary>The event-log lines ("se GLOBAL_SE_OK_NO channel 0") written after sequence number <paramref name="since"/>, oldest first.</summary>
    public List<string> LinesSince(long since)
    {
        lock (m_lock) return m_lines.Where(l => l.seq > since).Select(l => l.line).ToList();
    }

    /// <summary>Keeps the line of the event just counted and writes it to the event log.</summary>
    void Emit(string kind, string detail)
    {
        lock (m_lock)
        {
            m_lines.AddLast((m_seq, kind + " " + detail));
            while (m_lines.Count > Kept) m_lines.RemoveFirst();
        }
        EventLog.Write(kind, detail);
    }

    /// <summary>Effects started after sequence number <paramref name="since"/>, oldest first.</summary>
    public List<Effect> EffectsSince(long since)
    {
        lock (m_lock) return m_effects.Where(e => e.Seq > since).ToList();
    }

    /// <summary>
    /// Whether one of the names is meant by <paramref name="asked"/>: the name itself (any case), or its
    /// short form, "CLEAR" for GLOBAL_SE_CLEAR_NO.
    /// </summary>
    public static bool Matches(string[] names, string asked)
    {
        if (string.IsNullOrEmpty(asked) || names == null) return false;
        foreach (var n in names)
        {
            if (string.Equals(n, asked, StringComparison.OrdinalIgnoreCase)) return true;
            var s = Short(n);
            if (s != null && string.Equals(s, asked, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>"CLEAR" for "GLOBAL_SE_CLEAR_NO"; null for a name without that form.</summary>
    static string Short(string n)
    {
        const string Head = "GLOBAL_SE_", Tail = "_NO";
        return n.Length > Head.Length + Tail.Length && n.StartsWith(Head, StringComparison.Ordinal) && n.EndsWith(Tail, StringComparison.Ordinal)
            ? n[Head.Length..^Tail.Length] : null;
    }

    static string[] Clean(string[] names) =>
        names == null ? Array.Empty<string>() : names.Where(n => !string.IsNullOrWhiteSpace(n)).Select(n => n.Trim().Replace(' ', '_')).Distinct().ToArray();

    static string Show(string[] names) => names.Length > 0 ? names[0] : "(unnamed)";
}
