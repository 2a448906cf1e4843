using System.Globalization;

namespace Engine;

/// <summary>
/// Turns a sound recipe (<c>.sfx</c> effect or <c>.music</c> loop) into 16-bit mono PCM.
/// <code>
/// tempo 100            # beats per minute; a beat is a quarter note (default 120)
/// rate 22050           # sample rate (8000..48000)
/// volume 0.8           # master volume
/// loop                 # the clip loops (the default for .music); release tails wrap to the start
/// length 2.5           # total seconds (default: the longest voice)
/// pattern riff         # a named run of notes, used in voices as @riff
///   C4/8 E4/8 G4/8 E4/8
/// voice lead square vol=0.3 adsr=0.01,0.1,0.6,0.15 duty=0.25 lp=3000 at=0.5
///   (@riff)x2 | C5/4. r/8 G4~C5/4 | 880hz:0.05
/// </code>
/// Waves: sine, square, triangle, saw, noise (a new random value every cycle of the note: "20000hz"
/// hisses, low notes rumble). Notes: C4, D#5, Eb3, a frequency "440hz", or r (rest);
/// a length "/4" (quarter), "/8." (dotted eighth), "/1" (whole) by tempo, or ":0.05" in seconds
/// (default: a quarter). "A~B" glides from A to B over the note. "( ... )xN" repeats, "|" is ignored.
/// adsr: attack, decay and release seconds, sustain level 0..1. lp: one-pole low-pass cut-off in Hz.
/// at: start of the voice in seconds. oct: the same notes an octave up, at that share of the voice's
/// level (oct=0.5), so that a low voice is still heard on small speakers that do not play its
/// fundamental. Voices are mixed and softly limited.
/// </summary>
public static class Synth
{
    public const float MaxSeconds = 300f;

    sealed class Note { public float F0, F1, Start, Len; }

    sealed class Voice
    {
        public string Wave = "sine";
        /// <summary>The voice's place in its recipe (0 the first): with the recipe's name it seeds the voice's noise.</summary>
        public int Index;
        public float Vol = 0.5f, A = 0.005f, D = 0.05f, S = 0.8f, R = 0.05f, Duty = 0.5f, Lp, At, Oct;
        public readonly List<(string tok, int line)> Tokens = new();
    }

    static readonly string[] s_waves = { "sine", "square", "triangle", "saw", "noise" };

    /// <summary>Faults logged by builds on this thread (a clip whose recipe had faults is not shared).</summary>
    [ThreadStatic] static int t_faults;

    static void Fault(string message) { t_faults++; Log.Error(message); }

    // Clips made from fault-free recipes, shared by every world of the process: synthesis is costly (the
    // title music alone takes a good part of a second of CPU), and the clips never change.
    static readonly Dictionary<(string name, bool music, string text), AudioClip> s_made = new();
    static long s_madeSamples;
    const long MaxSharedSamples = 64L << 20;

    /// <summary>
    /// <see cref="Build"/>, with the clip of a recipe already made in this process handed out again.
    /// A recipe with faults is built (and its faults logged) every time.
    /// </summary>
    public static AudioClip BuildShared(string name, string text, string file, bool music)
    {
        var key = (name ?? "", music, text ?? "");
        lock (s_made) if (s_made.TryGetValue(key, out var made)) return made;
        int before = t_faults;
        var clip = Build(name, text, file, music);
        if (clip == null || t_faults != before) return clip;
        lock (s_made)
        {
            if (s_made.TryGetValue(key, out var other)) return other;
            if (s_madeSamples + clip.SampleCount <= MaxSharedSamples)
            {
                s_made[key] = clip;
                s_madeSamples += clip.SampleCount;
            }
        }
        return clip;
    }

    /// <summary>
    /// Builds a clip; faults are logged as file:line. Null when the recipe yields no sound. The recipe is
    /// read (and its faults logged) here; the samples are rendered in the background (see <see cref="AudioClip.Samples"/>).
    /// </summary>
    public static AudioClip Build(string name, string text, string file, bool music)
    {
        float tempo = 120, master = 0.8f, length = -1;
        int rate = 22050;
        bool loop = music;
        var voices = new List<Voice>();
        var patterns = new Dictionary<string, List<(string, int)>>();
        List<(string, int)> target = null;
        var lines = (text ?? "").Split('\n');
        for (int ln = 0; ln < lines.Length; ln++)
        {
            void Err(string m) => Fault($"{file}:{ln + 1}: {m}");
            // a recipe's groups "(C4/8 E4/8)x2" are read word by word further on, so split on blanks only
            var raw = ContentLexer.StripComment(lines[ln]);
            string[] t;
            try { t = ContentLexer.Split(raw, brackets: false).ToArray(); }
            catch (FormatException e) { Err(e.Message); continue; }
            if (t.Length == 0) continue;
            bool indented = raw.Length > 0 && char.IsWhiteSpace(raw[0]);
            if (indented && target != null) { target.AddRange(t.Select(x => (x, ln + 1))); continue; }
            target = null;
            switch (t[0])
            {
                case "tempo": if (t.Length < 2 || !F(t[1], out tempo) || tempo < 10 || tempo > 1000) { Err("tempo 10..1000"); tempo = 120; } break;
                case "rate": if (t.Length < 2 || !int.TryParse(t[1], out rate) || rate < 8000 || rate > 48000) { Err("rate 8000..48000"); rate = 22050; } break;
                case "volume": if (t.Length < 2 || !F(t[1], out master)) { Err("volume needs a number"); master = 0.8f; } break;
                case "loop": loop = t.Length < 2 || t[1] != "false"; break;
                case "length": if (t.Length < 2 || !F(t[1], out length) || length <= 0) { Err("length needs seconds"); length = -1; } break;
                case "pattern":
                    if (t.Length < 2) { Err("pattern needs a name"); break; }
                    target = patterns[t[1]] = new List<(string, int)>();
                    target.AddRange(t.Skip(2).Select(x => (x, ln + 1)));
                    break;
                case "voice":
                {
                    var v = new Voice { Index = voices.Count };
                    for (int i = 1; i < t.Length; i++)
                    {
                        var w = t[i];
                        if (s_waves.Contains(w)) { v.Wave = w; continue; }
                        int eq = w.IndexOf('=');
                        var key = eq > 0 ? w[..eq] : w; var val = eq > 0 ? w[(eq + 1)..] : "";
                        bool ok = key switch
                        {
                            "vol" => F(val, out v.Vol),
                            "duty" => F(val, out v.Duty),
                            "lp" => F(val, out v.Lp),
                            "at" => F(val, out v.At),
                            "oct" => F(val, out v.Oct),
                            "adsr" => Adsr(val, v),
                            _ => i == 1, // a bare first word is the voice's name
                        };
                        if (!ok) Err($"voice: bad setting '{w}'");
                    }
                    voices.Add(v);
                    target = v.Tokens;
                    break;
                }
                default:
                    Err($"unknown statement '{t[0]}'");
                    break;
            }
        }
        float beat = 60f / tempo;
        var lists = new List<(Voice v, List<Note> notes, float end)>();
        float longest = 0;
        for (int vi = 0; vi < voices.Count; vi++)
        {
            var notes = new List<Note>();
            float at = Math.Max(0, voices[vi].At);
            Expand(voices[vi].Tokens, patterns, beat, notes, ref at, file, 0); // a fault is logged; the notes read before it still play
            lists.Add((voices[vi], notes, at));
            longest = Math.Max(longest, at + (loop ? 0 : voices[vi].R));
        }
        if (length > 0) longest = length;
        if (longest <= 0 || lists.All(l => l.notes.Count == 0)) { Fault($"{file}: recipe makes no sound"); return null; }
        if (longest > MaxSeconds) { Fault($"{file}: {longest:0.#} s is too long; cut to {MaxSeconds} s"); longest = MaxSeconds; }

        int n = Math.Max(1, (int)(longest * rate));
        return new AudioClip(name, n, () => Mix(name, lists, n, rate, loop, master), 1, rate) { IsMusic = music, LoopHint = loop };
    }

    /// <summary>The voices rendered, mixed and softly limited into n samples.</summary>
    static short[] Mix(string name, List<(Voice v, List<Note> notes, float end)> lists, int n, int rate, bool loop, float master)
    {
        var mix = new float[n];
        foreach (var (v, notes, _) in lists) Render(v, notes, mix, rate, loop, NoiseSeed(name, v.Index));
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            float x = mix[i] * master;
            if (MathF.Abs(x) > 0.5f) x = MathF.Sign(x) * (0.5f + 0.5f * MathF.Tanh((MathF.Abs(x) - 0.5f) * 2f)); // soft limit above half scale
            pcm[i] = (short)Math.Clamp((int)(x * 32767f), -32768, 32767);
        }
        return pcm;
    }

    static bool Adsr(string s, Voice v)
    {
        var p = s.Split(',');
        if (p.Length != 4 || !F(p[0], out var a) || !F(p[1], out var d) || !F(p[2], out var su) || !F(p[3], out var r)) return false;
        v.A = Math.Max(0, a); v.D = Math.Max(0, d); v.S = Math.Clamp(su, 0, 1); v.R = Math.Max(0, r);
        return true;
    }

    static bool Expand(List<(string tok, int line)> tokens, Dictionary<string, List<(string, int)>> patterns, float beat, List<Note> notes, ref float at, string file, int depth)
    {
        if (depth > 8) { Fault($"{file}: patterns nested too deep"); return false; }
        for (int i = 0; i < tokens.Count; i++)
        {
            var (tok, line) = tokens[i];
            string where = $"{file}:{line}";
            if (tok == "|") continue;
            if (at > MaxSeconds) return false;
            if (tok.StartsWith("("))
            {
                // gather up to the matching ")xN"
                var inner = new List<(string, int)>();
                int level = 0, times = 1, j = i;
                for (; j < tokens.Count; j++)
                {
                    var (w, wl) = tokens[j];
                    level += w.Count(ch => ch == '(') - w.Count(ch => ch == ')');
                    if (j == i) w = w[1..];
                    if (level == 0)
                    {
                        int close = w.LastIndexOf(')');
                        var head = close >= 0 ? w[..close] : w;
                        var tail = close >= 0 ? w[(close + 1)..] : "";
                        if (head.Length > 0) inner.Add((head, wl));
                        if (tail.StartsWith("x") && (!int.TryParse(tail[1..], out times) || times < 0 || times > 256)) { Fault($"{file}:{wl}: bad repeat '{tokens[j].tok}'"); times = 1; }
                        break;
                    }
                    if (w.Length > 0) inner.Add((w, wl));
                }
                if (level != 0) { Fault($"{where}: '(' without ')'"); return false; }
                for (int k = 0; k < times; k++) if (!Expand(inner, patterns, beat, notes, ref at, file, depth + 1)) return false;
                i = j;
                continue;
            }
            if (tok.StartsWith("@"))
            {
                if (!patterns.TryGetValue(tok[1..], out var pat)) { Fault($"{where}: no pattern '{tok[1..]}'"); continue; }
                if (!Expand(pat, patterns, beat, notes, ref at, file, depth + 1)) return false;
                continue;
            }
            if (!ParseNote(tok, beat, out var f0, out var f1, out var len)) { Fault($"{where}: bad note '{tok}'"); continue; }
            if (f0 > 0) notes.Add(new Note { F0 = f0, F1 = f1, Start = at, Len = len });
            at += len;
        }
        return true;
    }

    static bool ParseNote(string tok, float beat, out float f0, out float f1, out float len)
    {
        f0 = f1 = 0; len = beat;
        string pitch = tok;
        int slash = tok.IndexOf('/'), colon = tok.IndexOf(':');
        if (slash >= 0)
        {
            pitch = tok[..slash];
            var d = tok[(slash + 1)..];
            bool dotted = d.EndsWith('.');
            if (dotted) d = d[..^1];
            if (!F(d, out var div) || div <= 0) return false;
            len = beat * 4f / div * (dotted ? 1.5f : 1f);
        }
        else if (colon >= 0)
        {
            pitch = tok[..colon];
            if (!F(tok[(colon + 1)..], out len) || len < 0 || len > MaxSeconds) return false;
        }
        if (pitch == "r") return true;
        var parts = pitch.Split('~');
        if (parts.Length > 2 || !Freq(parts[0], out f0)) return false;
        f1 = f0;
        return parts.Length == 1 || Freq(parts[1], out f1);
    }

    static readonly int[] s_semis = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C

    /// <summary>"A4" = 440 Hz, "C#5", "Bb3", or "523hz".</summary>
    public static bool Freq(string s, out float f)
    {
        f = 0;
        if (s.EndsWith("hz")) return F(s[..^2], out f) && f > 0 && f <= 48000; // noise above the sample rate: a new value every sample
        if (s.Length < 2) return false;
        int letter = char.ToUpperInvariant(s[0]) - 'A';
        if (letter < 0 || letter > 6) return false;
        int semi = s_semis[letter], i = 1;
        if (s[i] == '#') { semi++; i++; } else if (s[i] == 'b') { semi--; i++; }
        if (!int.TryParse(s[i..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var oct) || oct < 0 || oct > 9) return false;
        int midi = (oct + 1) * 12 + semi;
        f = 440f * MathF.Pow(2, (midi - 69) / 12f);
        return true;
    }

    /// <summary>
    /// The first state of a voice's noise: a hash of the recipe's name and the voice's place in it
    /// (FNV-1a over the UTF-16 code units), the same in every run and on every machine, and
    /// different for every noise voice of the game.
    /// </summary>
    public static uint NoiseSeed(string recipe, int voice)
    {
        uint h = 2166136261u;
        foreach (char c in recipe ?? "") { h ^= c; h *= 16777619u; }
        h ^= '/'; h *= 16777619u;
        h ^= (uint)voice; h *= 16777619u;
        return 0x9E3779B9u ^ h;
    }

    static void Render(Voice v, List<Note> notes, float[] mix, int rate, bool loop, uint seed)
    {
        int n = mix.Length;
        float lpK = v.Lp > 0 ? 1 - MathF.Exp(-2 * MathF.PI * v.Lp / rate) : 1;
        float duty = Math.Clamp(v.Duty, 0.01f, 0.99f);
        int wave = Array.IndexOf(s_waves, v.Wave); // looked up once: this loop runs for every sample of every note
        foreach (var note in notes)
        {
            int start = (int)(note.Start * rate);
            int gate = Math.Max(1, (int)(note.Len * rate));
            int total = gate + (int)(v.R * rate);
            double phase = 0;
            float y = 0, noiseHold = 0, noiseHold2 = 0;
            for (int k = 0; k < total; k++)
            {
                int idx = start + k;
                if (idx >= n) { if (!loop) break; idx %= n; }
                float t = k / (float)rate;
                float u = Math.Min(1f, k / (float)gate);
                float f = note.F0 + (note.F1 - note.F0) * u;
                double prev = phase;
                phase += f / rate;
                phase -= Math.Floor(phase);
                float p = (float)phase, x;
                switch (wave)
                {
                    // a pulse narrower or wider than half the cycle carries a constant offset (-0.6 at duty 0.2):
                    // taken out, so that a short effect does not thump at its start and end
                    case 1: x = (p < duty ? 1 : -1) - (2 * duty - 1); break; // square
                    case 2: x = 4 * MathF.Abs(p - 0.5f) - 1; break; // triangle
                    case 3: x = 2 * p - 1; break; // saw
                    case 4: // noise
                        // new random value each cycle of the note's pitch: high notes hiss, low notes rumble
                        if (phase < prev || k == 0) { seed = seed * 1664525u + 1013904223u; noiseHold = (seed >> 8) / 8388608f - 1; }
                        x = noiseHold; break;
                    default: x = MathF.Sin(2 * MathF.PI * p); break;
                }
                if (v.Oct > 0)
                {
                    // the octave above: the same wave at twice the phase speed
                    float p2 = 2 * p - MathF.Floor(2 * p), x2;
                    switch (wave)
                    {
                        case 1: x2 = (p2 < duty ? 1 : -1) - (2 * duty - 1); break;
                        case 2: x2 = 4 * MathF.Abs(p2 - 0.5f) - 1; break;
                        case 3: x2 = 2 * p2 - 1; break;
                        case 4:
                            if (phase < prev || k == 0 || (p >= 0.5f && prev - Math.Floor(prev) < 0.5)) { seed = seed * 1664525u + 1013904223u; noiseHold2 = (seed >> 8) / 8388608f - 1; }
                            x2 = noiseHold2; break;
                        default: x2 = MathF.Sin(2 * MathF.PI * p2); break;
                    }
                    x += v.Oct * x2;
                }
                y += (x - y) * lpK;
                mix[idx] += y * v.Vol * Envelope(v, t, note.Len);
            }
        }
    }

    static float Envelope(Voice v, float t, float gate)
    {
        float level;
        float held = Math.Min(t, gate);
        if (held < v.A) level = v.A > 0 ? held / v.A : 1;
        else if (held < v.A + v.D) level = 1 - (1 - v.S) * (held - v.A) / Math.Max(1e-6f, v.D);
        else level = v.S;
        if (t > gate) level *= v.R > 0 ? Math.Max(0, 1 - (t - gate) / v.R) : 0;
        return level;
    }

    static bool F(string s, out float f) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f);
}
