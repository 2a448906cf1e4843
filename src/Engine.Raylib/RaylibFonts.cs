using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Text through raylib: one system font (a Japanese-capable one when installed, found through
/// fontconfig), glyph atlases built per pixel-size bucket from the codepoints the game has shown or
/// announced, and advance widths measured once per codepoint so layout and drawing agree exactly.
/// Glyphs the font lacks draw as '?'.
/// </summary>
public sealed class RaylibFonts : IFontMetrics
{
    /// <summary>Atlas pixel sizes; a run is drawn from the smallest bucket at least as large (slight downscale looks best).</summary>
    static readonly int[] Buckets = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160, 192 };
    /// <summary>Buckets up to this size hold every announced codepoint; larger ones only what was drawn at that size.</summary>
    const int SharedBucketLimit = 48;
    /// <summary>Pixel size at which advances are measured (raylib rounds advances to whole pixels of the load size).</summary>
    const int MetricSize = 128;

    sealed class Atlas
    {
        public Font font;
        public int noteVersion = -1, baselinePx;
        public readonly HashSet<int> cps = new();
        /// <summary>Codepoint → glyph slot (raylib's own lookup scans every glyph).</summary>
        public readonly Dictionary<int, int> slot = new();
    }
    struct Glyph { public float advanceEm; public bool present; }

    readonly object m_lock = new();
    readonly HashSet<int> m_noted = new();
    readonly List<int> m_unmeasured = new();
    readonly Dictionary<int, Glyph> m_glyphs = new();
    readonly Dictionary<int, Atlas> m_atlases = new();
    int m_noteVersion;
    bool m_located;
    byte[] m_font;
    string m_fileType = ".ttf";
    float m_baselineRatio = 0.8f, m_ascentRatio = 0.7f;
    float m_questionEm = 0.5f;
    bool m_glReady;

    string m_path;
    bool m_hasJapanese;
    /// <summary>Path of the font in use (loaded on first use), null when raylib's built-in font is used.</summary>
    public string FontPath { get { EnsureFont(); return m_path; } }
    /// <summary>True when the font in use has Japanese glyphs.</summary>
    public bool HasJapanese { get { EnsureFont(); return m_hasJapanese; } }

    public RaylibFonts()
    {
        for (int c = 32; c < 127; c++) m_noted.Add(c);
        m_noted.Add(0x3000); // ideographic space
        foreach (var c in m_noted) m_unmeasured.Add(c);
    }

    public float AscentRatio { get { EnsureFont(); return m_ascentRatio; } }

    /// <summary>Milliseconds spent so far measuring glyphs and filling atlases (the benchmark reads it per frame).</summary>
    public double GlyphWorkMs => m_workTicks * 1000.0 / Stopwatch.Frequency;
    long m_workTicks;

    public void NoteText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (m_lock)
        {
            bool added = false;
            foreach (var r in text.EnumerateRunes())
            {
                int cp = r.Value;
                if (cp < 32 || !m_noted.Add(cp)) continue;
                m_unmeasured.Add(cp);
                added = true;
            }
            if (added) m_noteVersion++;
        }
    }

    public float Advance(int codepoint, float size, bool bold)
    {
        EnsureFont();
        lock (m_lock)
        {
            if (!m_glyphs.TryGetValue(codepoint, out var g))
            {
                if (m_noted.Add(codepoint)) { m_unmeasured.Add(codepoint); m_noteVersion++; }
                MeasurePending();
                g = m_glyphs.GetValueOrDefault(codepoint);
            }
            return (g.present ? g.advanceEm : m_questionEm) * size;
        }
    }

    /// <summary>Loads the font file (once). Needs no window: advances are measured on the CPU.</summary>
    void EnsureFont()
    {
        lock (m_lock)
        {
            if (m_located) return;
            m_located = true;
            var (path, index) = FontLocator.Find();
            if (path != null)
            {
                try
                {
                    var bytes = File.ReadAllBytes(path);
                    if (TtcFont.IsCollection(bytes)) { bytes = TtcFont.ExtractFace(bytes, index); }
                    if (bytes != null)
                    {
                        m_font = bytes;
                        m_fileType = bytes.Length > 4 && bytes[0] == 'O' && bytes[1] == 'T' && bytes[2] == 'T' && bytes[3] == 'O' ? ".otf" : ".ttf";
                        m_path = path;
                        if (TtcFont.TryReadVerticalMetrics(bytes, out int asc, out int desc, out _)) m_baselineRatio = asc / (float)(asc - desc);
                    }
                }
                catch (Exception e) { Log.Warn($"font {path}: {e.Message}"); }
            }
            if (m_font == null) Log.Warn("fonts: no usable font file found; text uses raylib's built-in font (install fonts-ipafont-gothic)");
            foreach (int cp in new[] { '?', 'H', 0x65E5 }) if (m_noted.Add(cp)) m_unmeasured.Add(cp);
            MeasurePending();
            m_questionEm = m_glyphs.TryGetValue('?', out var q) && q.present ? q.advanceEm : 0.5f;
            m_hasJapanese = m_font != null && m_glyphs.TryGetValue(0x65E5, out var ja) && ja.present;
            if (m_font != null && !m_hasJapanese)
                Log.Warn($"fonts: {m_path} has no Japanese glyphs; Japanese text shows '?' (install fonts-ipafont-gothic)");
            else if (m_font != null) Log.Info($"fonts: using {m_path}");
        }
    }

    /// <summary>Measures every codepoint announced but not yet measured, in one pass over the font.</summary>
    unsafe void MeasurePending()
    {
        if (m_unmeasured.Count == 0) return;
        long t0 = Stopwatch.GetTimestamp();
        try { MeasureNow(); } finally { m_workTicks += Stopwatch.GetTimestamp() - t0; }
    }

    unsafe void MeasureNow()
    {
        var cps = m_unmeasured.ToArray();
        m_unmeasured.Clear();
        if (m_font == null)
        {
            // the built-in font: only ASCII, about half an em wide
            foreach (var cp in cps) m_glyphs[cp] = new Glyph { advanceEm = 0.5f, present = cp < 127 };
            return;
        }
        fixed (byte* data = m_font)
        fixed (int* cpp = cps)
        {
            // raylib warns about every glyph taller than the nominal size (brackets, accents): not news
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            var glyphs = RL.LoadFontData(data, m_font.Length, MetricSize, cpp, cps.Length, FontType.Default);
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            if (glyphs == null) { foreach (var cp in cps) m_glyphs[cp] = default; return; }
            for (int i = 0; i < cps.Length; i++)
            {
                var gi = glyphs[i];
                // raylib leaves glyphs the font lacks with no advance and no image
                bool present = gi.AdvanceX > 0 || gi.Image.Width > 0;
                m_glyphs[cps[i]] = new Glyph { advanceEm = gi.AdvanceX / (float)MetricSize, present = present };
                if (cps[i] == 'H' && gi.Image.Height > 0) m_ascentRatio = gi.Image.Height / (float)MetricSize;
            }
            RL.UnloadFontData(glyphs, cps.Length);
        }
    }

    /// <summary>Atlases need a GL context; the host says when it has one.</summary>
    internal void OnWindowOpened() => m_glReady = true;

    static int BucketFor(float px)
    {
        foreach (var b in Buckets) if (b >= px * 0.97f) return b;
        return Buckets[^1];
    }

    /// <summary>Draws a run with its baseline starting at a raylib pixel point, turned clockwise by angle degrees; gives the atlas used.</summary>
    internal Font DrawRun(string text, Vector2 origin, float px, float angleDeg, RColor color, bool bold)
    {
        EnsureFont();
        if (!m_glReady || px < 1f) return default;
        NoteText(text);
        var atlas = AtlasFor(BucketFor(px), text);
        float k = px / Math.Max(1, atlas.font.BaseSize);
        bool upright = MathF.Abs(angleDeg) < 0.01f;
        if (upright) origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        Rlgl.PushMatrix();
        Rlgl.Translatef(origin.X, origin.Y, 0);
        if (!upright) Rlgl.Rotatef(angleDeg, 0, 0, 1);
        float y = -atlas.baselinePx * k, x = 0, boldPx = MathF.Max(1f, px / 24f);
        lock (m_lock)
        {
            foreach (var r in text.EnumerateRunes())
            {
                int cp = r.Value;
                if (cp < 32) continue;
                var g = m_glyphs.GetValueOrDefault(cp);
                int draw = g.present ? cp : '?';
                if (draw != ' ' && draw != 0x3000)
                {
                    DrawGlyph(atlas, draw, x, y, k, color);
                    if (bold) DrawGlyph(atlas, draw, x + boldPx, y, k, color);
                }
                x += (g.present ? g.advanceEm : m_questionEm) * px;
            }
        }
        Rlgl.PopMatrix();
        return atlas.font;
    }

    /// <summary>One glyph quad from the atlas, placed as raylib places it (offsets and padding at the atlas size, scaled).</summary>
    static unsafe void DrawGlyph(Atlas a, int cp, float x, float y, float k, RColor color)
    {
        if (!a.slot.TryGetValue(cp, out int i) && !a.slot.TryGetValue('?', out i)) return;
        var g = a.font.Glyphs[i];
        var rec = a.font.Recs[i];
        float pad = a.font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(x + (g.OffsetX - pad) * k, y + (g.OffsetY - pad) * k, src.Width * k, src.Height * k);
        RL.DrawTexturePro(a.font.Texture, src, dst, Vector2.Zero, 0, color);
    }

    Atlas AtlasFor(int bucket, string text)
    {
        lock (m_lock)
        {
            MeasurePending();
            if (!m_atlases.TryGetValue(bucket, out var a)) m_atlases[bucket] = a = new Atlas();
            bool shared = bucket <= SharedBucketLimit;
            // a bucket is built again only when a run drawn from it needs a glyph it lacks (a shared one
            // then takes in everything noted so far, so the rest of a text typed out needs no other
            // build); buckets that draw nothing new keep their atlas when new text is noted
            bool stale = a.font.Texture.Id == 0;
            foreach (var r in text.EnumerateRunes())
                if (r.Value >= 32 && !a.cps.Contains(r.Value) && m_glyphs.GetValueOrDefault(r.Value).present) { a.cps.Add(r.Value); stale = true; }
            if (stale)
            {
                long t0 = Stopwatch.GetTimestamp();
                try { Build(a, bucket, shared); } finally { m_workTicks += Stopwatch.GetTimestamp() - t0; }
            }
            return a;
        }
    }

    unsafe void Build(Atlas a, int bucket, bool shared)
    {
        for (int c = 32; c < 127; c++) a.cps.Add(c);
        if (shared) foreach (var cp in m_noted) if (m_glyphs.GetValueOrDefault(cp).present) a.cps.Add(cp);
        a.noteVersion = m_noteVersion;
        var def = RL.GetFontDefault();
        if (a.font.Texture.Id != 0 && a.font.Texture.Id != def.Texture.Id) RL.UnloadFont(a.font);
        a.font = default;
        a.slot.Clear();
        if (m_font != null)
        {
            var cps = a.cps.Where(cp => m_glyphs.GetValueOrDefault(cp).present).Append('?').Distinct().OrderBy(c => c).ToArray();
            var sw = Stopwatch.StartNew();
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            var f = RL.LoadFontFromMemory(m_fileType, m_font, bucket, cps, cps.Length);
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            if (f.Texture.Id != 0 && f.Texture.Id != def.Texture.Id && f.GlyphCount > 0)
            {
                RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                a.font = f;
                for (int i = 0; i < f.GlyphCount; i++) a.slot[f.Glyphs[i].Value] = i;
                a.baselinePx = (int)(m_baselineRatio * bucket);
                if (sw.ElapsedMilliseconds > 30) Log.Info($"fonts: {cps.Length} glyphs at {bucket}px in {sw.ElapsedMilliseconds} ms");
                return;
            }
            Log.Warn($"fonts: raylib could not load {m_path} at {bucket}px; using the built-in font");
            m_font = null;
            m_hasJapanese = false;
            lock (m_lock) { foreach (var cp in m_glyphs.Keys.ToArray()) m_unmeasured.Add(cp); m_glyphs.Clear(); MeasurePending(); }
        }
        a.font = def;
        for (int i = 0; i < def.GlyphCount; i++) a.slot[def.Glyphs[i].Value] = i;
        a.baselinePx = (int)(def.BaseSize * 0.8f);
    }

    /// <summary>The atlases built so far, "size px: glyphs, width x height" each (the benchmark prints it).</summary>
    public string Describe()
    {
        lock (m_lock)
            return string.Join("; ", m_atlases.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key}px: {kv.Value.font.GlyphCount} glyphs {kv.Value.font.Texture.Width}x{kv.Value.font.Texture.Height}"));
    }

    public void Unload()
    {
        lock (m_lock)
        {
            var def = m_glReady ? RL.GetFontDefault().Texture.Id : 0;
            foreach (var a in m_atlases.Values) if (a.font.Texture.Id != 0 && a.font.Texture.Id != def) RL.UnloadFont(a.font);
            m_atlases.Clear();
            m_glReady = false;
        }
    }
}

/// <summary>Finds a font file: a Japanese-capable one through fontconfig or well-known paths, else any Latin one.</summary>
public static class FontLocator
{
    static readonly string[] KnownJapanese =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf",
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/vlgothic/VL-PGothic-Regular.ttf",
        "/usr/share/fonts/truetype/vlgothic/VL-Gothic-Regular.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    };
    /// <summary>The proportional IPA Gothic (Debian's fonts-ipafont-gothic), the font the credits name.</summary>
    public const string Credited = "/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf";
    static readonly string[] KnownLatin = { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf" };

    /// <summary>Path and face index; path null when nothing usable is installed. FOURKEYS_FONT overrides.</summary>
    public static (string path, int index) Find()
    {
        var env = Environment.GetEnvironmentVariable("FOURKEYS_FONT");
        if (!string.IsNullOrEmpty(env) && Usable(env)) return (env, 0);
        // the font that run.sh installs and the credits name, whenever it is there
        if (Usable(Credited)) return (Credited, 0);
        var fc = FcMatch("sans:lang=ja");
        if (fc.path != null && fc.langs.Split('|').Contains("ja"))
        {
            // IPAGothic sets Latin letters monospaced; its proportional sibling reads better in English
            var real = Resolve(fc.path);
            var p = Path.Combine(Path.GetDirectoryName(real) ?? "", "ipagp.ttf");
            if (Path.GetFileName(real) == "ipag.ttf" && File.Exists(p)) return (p, 0);
            return (fc.path, fc.index);
        }
        foreach (var k in KnownJapanese) if (Usable(k)) return (k, 0);
        var latin = FcMatch("sans");
        if (latin.path != null) return (latin.path, latin.index);
        foreach (var k in KnownLatin) if (Usable(k)) return (k, 0);
        return (null, 0);
    }

    static bool Usable(string p)
    {
        var ext = Path.GetExtension(p).ToLowerInvariant();
        return (ext is ".ttf" or ".otf" or ".ttc") && File.Exists(p);
    }

    static string Resolve(string p)
    {
        try { return new FileInfo(p).ResolveLinkTarget(true)?.FullName ?? p; } catch { return p; }
    }

    static (string path, int index, string langs) FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{index}\n%{lang}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return default;
            var outText = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch { } return default; }
            var lines = outText.Split('\n');
            if (lines.Length < 1 || !Usable(lines[0].Trim())) return default;
            int.TryParse(lines.Length > 1 ? lines[1].Trim() : "0", out int idx);
            return (lines[0].Trim(), idx, lines.Length > 2 ? lines[2].Trim() : "");
        }
        catch (Exception) { return default; } // no fontconfig tools: fall back to known paths
    }
}
