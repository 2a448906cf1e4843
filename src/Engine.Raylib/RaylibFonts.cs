using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Text through raylib: one system font (a Japanese-capable one when installed, found through
/// fontconfig), a glyph atlas per pixel-size bucket that takes in each glyph the first time a run
/// drawn from it needs one (rasterised alone into free space: new text never rebuilds an atlas),
/// and advance widths measured once per codepoint so layout and drawing agree exactly.
/// Glyphs the font lacks draw as '?'.
/// </summary>
public sealed class RaylibFonts : IFontMetrics, IGlyphCoverage
{
    /// <summary>Atlas pixel sizes; a run is drawn from the smallest bucket at least as large (slight downscale looks best).</summary>
    static readonly int[] Buckets = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160, 192 };
    /// <summary>Pixel size at which advances are measured (raylib rounds advances to whole pixels of the load size).</summary>
    const int MetricSize = 128;

    /// <summary>
    /// One size bucket: a texture that glyphs are added to as runs need them, packed in shelves (rows
    /// as tall as their tallest glyph). A new glyph is rasterised alone and copied into free space, so
    /// a text with new characters costs a few glyphs' work, not a rebuild. A full texture doubles (to
    /// <see cref="MaxAtlas"/> a side); a full largest one is emptied and refilled by what is drawn next.
    /// The glyph table is raylib's own font layout (in memory of ours), so the atlas is also a raylib font.
    /// A glyph's slot is keyed by its face and codepoint (<see cref="Key"/>): the same character drawn
    /// for Chinese and for Japanese readers is two glyphs.
    /// </summary>
    sealed unsafe class Atlas
    {
        public Font font;
        public int baselinePx, bucket;
        /// <summary>Face and codepoint key → glyph slot (raylib's own lookup scans every glyph).</summary>
        public readonly Dictionary<int, int> slot = new();
        /// <summary>Coverage of every texel (the texture's alpha), kept to copy into a larger texture.</summary>
        public byte[] alpha;
        public int width, height, capacity, shelfX, shelfY, shelfH, resets;
        /// <summary>The texels written since the texture was last sent (x0 &gt; x1: none); sent in one piece.</summary>
        public int dirtyX0 = int.MaxValue, dirtyY0 = int.MaxValue, dirtyX1 = -1, dirtyY1 = -1;
        public void Clean() { dirtyX0 = dirtyY0 = int.MaxValue; dirtyX1 = dirtyY1 = -1; }
        /// <summary>Glyph tables replaced by larger ones; freed with the atlas (a recorded frame may still point at one).</summary>
        public readonly List<IntPtr> retired = new();
        public bool own => font.Glyphs != null && alpha != null;
    }

    struct Glyph { public float advanceEm; public bool present; }

    /// <summary>
    /// A font face glyphs come from. Face 0 is the main font (Japanese-capable, with Latin, accented
    /// Latin and Cyrillic); the others are found when a text first needs them: the Korean and the
    /// Simplified and Traditional Chinese faces, each found through fontconfig for its language (or at
    /// the places Windows and macOS keep theirs), and a face with proportional Cyrillic. For a Chinese,
    /// Korean or Russian reader that language's face comes first; for everyone else it only fills in
    /// what the main font lacks (and Cyrillic letters, which a Japanese main font sets full-width). Every face is drawn
    /// at the main font's em size, its baseline on the main font's.
    /// </summary>
    sealed class Face
    {
        public string lang, path;
        public int index;
        public bool tried;
        public FontFile file;
        /// <summary>Load size per pixel of the main font's size (so one em is as large in every face).</summary>
        public float sizeMul = 1f;
        /// <summary>The face's baseline from the top of its glyph box, per pixel of size (main font's units).</summary>
        public float baselineRatio = 0.8f;
    }

    /// <summary>Faces: 0 the main font, then the Korean, Simplified Chinese and Traditional Chinese faces.</summary>
    readonly Face[] m_faces = { new() { lang = "" }, new() { lang = "ko" }, new() { lang = "zh-cn" }, new() { lang = "zh-tw" }, new() { lang = "ru" } };
    const int FaceKo = 1, FaceSc = 2, FaceTc = 3, FaceCy = 4;

    /// <summary>
    /// Cyrillic letters: a Japanese font sets them full-width (as its character set has them), which
    /// no Russian reader accepts, so they come from a face with proportional Cyrillic when there is one.
    /// </summary>
    static bool IsCyrillic(int cp) => cp >= 0x0400 && cp <= 0x052F;

    readonly object m_lock = new();
    readonly HashSet<int> m_noted = new();
    readonly List<int> m_unmeasured = new();
    /// <summary>Advances by face and codepoint (<see cref="Key"/>).</summary>
    readonly Dictionary<int, Glyph> m_glyphs = new();
    /// <summary>Codepoint → the face it is drawn from for the language in force (-1: no face has it).</summary>
    readonly Dictionary<int, int> m_choice = new();
    readonly Dictionary<int, Atlas> m_atlases = new();
    int[] m_order = { 0, FaceKo, FaceSc, FaceTc, FaceCy };
    int m_orderVersion = -1;
    bool m_located;
    FontFile m_font;
    float m_baselineRatio = 0.8f, m_ascentRatio = 0.7f;
    float m_questionEm = 0.5f;
    bool m_glReady;

    string m_path;
    bool m_hasJapanese;
    /// <summary>Path of the font in use (loaded on first use), null when raylib's built-in font is used.</summary>
    public string FontPath { get { EnsureFont(); return m_path; } }
    /// <summary>True when the font in use has Japanese glyphs.</summary>
    public bool HasJapanese { get { EnsureFont(); return m_hasJapanese; } }

    static int Key(int face, int cp) => (face << 21) | cp;

    public RaylibFonts()
    {
        NoteAscii();
    }

    void NoteAscii()
    {
        for (int c = 32; c < 127; c++) if (m_noted.Add(c)) m_unmeasured.Add(c);
        if (m_noted.Add(0x3000)) m_unmeasured.Add(0x3000); // ideographic space
    }

    public float AscentRatio { get { EnsureFont(); return m_ascentRatio; } }

    /// <summary>Milliseconds spent so far measuring glyphs and filling atlases (the benchmark reads it per frame).</summary>
    public double GlyphWorkMs => m_workTicks * 1000.0 / Stopwatch.Frequency;
    long m_workTicks;
    /// <summary>The part of <see cref="GlyphWorkMs"/> spent measuring advances (the rest fills atlases).</summary>
    public double MeasureWorkMs => m_measureTicks * 1000.0 / Stopwatch.Frequency;
    long m_measureTicks;

    public void NoteText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (m_lock)
        {
            CheckOrder();
            foreach (var r in text.EnumerateRunes())
            {
                int cp = r.Value;
                if (cp < 32 || !m_noted.Add(cp)) continue;
                m_unmeasured.Add(cp);
            }
        }
    }

    public float Advance(int codepoint, float size, bool bold)
    {
        EnsureFont();
        lock (m_lock)
        {
            CheckOrder();
            if (!m_choice.TryGetValue(codepoint, out int face))
            {
                if (m_noted.Add(codepoint) || !m_unmeasured.Contains(codepoint)) m_unmeasured.Add(codepoint);
                MeasurePending();
                face = m_choice.GetValueOrDefault(codepoint, -1);
            }
            return (face >= 0 ? m_glyphs[Key(face, codepoint)].advanceEm : m_questionEm) * size;
        }
    }

    /// <summary>True when some face draws <paramref name="codepoint"/> for the language in force (else it shows as '?').</summary>
    public bool Covers(int codepoint)
    {
        EnsureFont();
        lock (m_lock)
        {
            CheckOrder();
            if (!m_choice.ContainsKey(codepoint)) { m_noted.Add(codepoint); m_unmeasured.Add(codepoint); MeasurePending(); }
            return m_choice.GetValueOrDefault(codepoint, -1) >= 0;
        }
    }

    /// <summary>The file and face index a codepoint is drawn from for the language in force; null when none has it.</summary>
    public string FaceOf(int codepoint)
    {
        if (!Covers(codepoint)) return null;
        lock (m_lock) { var f = m_faces[m_choice[codepoint]]; return $"{f.path}#{f.index}"; }
    }

    /// <summary>
    /// The order faces are asked in for the language in force: a Chinese or Korean reader's own face
    /// first, then the main font, then the other faces. A change forgets which face each codepoint
    /// came from (the texts laid out again ask anew); glyphs and atlases are kept.
    /// </summary>
    void CheckOrder()
    {
        if (m_orderVersion == TextLanguage.Version) return;
        m_orderVersion = TextLanguage.Version;
        int own = TextLanguage.IsKorean ? FaceKo : TextLanguage.IsChinese ? (TextLanguage.IsTraditionalChinese ? FaceTc : FaceSc)
                : TextLanguage.Current.StartsWith("ru", StringComparison.OrdinalIgnoreCase) ? FaceCy : 0;
        var order = new List<int> { own };
        foreach (int f in new[] { 0, FaceKo, FaceSc, FaceTc, FaceCy }) if (!order.Contains(f)) order.Add(f);
        if (order.SequenceEqual(m_order) && m_choice.Count > 0) return;
        m_order = order.ToArray();
        m_choice.Clear();
        m_noted.Clear();
        m_unmeasured.Clear();
        NoteAscii();
    }

    /// <summary>Loads the font file (once). Needs no window: advances are measured on the CPU.</summary>
    void EnsureFont()
    {
        lock (m_lock)
        {
            if (m_located) return;
            m_located = true;
            var (path, index) = FontLocator.Find();
            var main = m_faces[0];
            main.tried = true;
            if (path != null && Open(main, path, index))
            {
                m_font = main.file;
                m_path = path;
                m_baselineRatio = main.baselineRatio;
            }
            if (m_font == null) Log.Warn("fonts: no usable font file found (this copy carries none in fonts/); text uses raylib's built-in font");
            // the other faces are found and opened in the background (fontconfig is a process to start,
            // a face of a collection is taken out once): a language's text showing first costs no frame
            if (m_font != null) m_facesReady = Task.Run(() => { for (int f = 1; f < m_faces.Length; f++) Locate(f); });
            CheckOrder();
            foreach (int cp in new[] { '?', 'H', 0x65E5 }) if (m_noted.Add(cp)) m_unmeasured.Add(cp);
            MeasurePending();
            m_questionEm = m_glyphs.TryGetValue(Key(0, '?'), out var q) && q.present ? q.advanceEm : 0.5f;
            // asked of the main font itself: for a Chinese or Korean reader their own face answered first
            if (m_font != null && !m_glyphs.ContainsKey(Key(0, 0x65E5))) MeasureFace(0, main, new[] { 0x65E5 });
            m_hasJapanese = m_font != null && m_glyphs.TryGetValue(Key(0, 0x65E5), out var ja) && ja.present;
            if (m_font != null && !m_hasJapanese)
                Log.Warn($"fonts: {m_path} has no Japanese glyphs; Japanese text shows '?' (this copy carries no font in fonts/)");
            else if (m_font != null) Log.Info($"fonts: using {m_path}");
        }
    }

    /// <summary>
    /// Opens a face: a single font is mapped, not read; a face of a collection is taken out once into
    /// the cache folder and mapped from there (an array when that cannot be written).
    /// </summary>
    bool Open(Face face, string path, int index)
    {
        try
        {
            var file = FontFile.Map(path);
            if (file == null || TtcFont.IsCollection(file.Span)) file = FontLocator.FaceOfCollection(path, index);
            if (file == null) return false;
            var b = file.Span;
            face.file = file;
            face.path = path;
            face.index = index;
            if (TtcFont.TryReadVerticalMetrics(b, out int asc, out int desc, out int upem))
            {
                face.baselineRatio = asc / (float)(asc - desc);
                if (face == m_faces[0] && upem > 0) m_emRatio = upem / (float)(asc - desc);
                if (face != m_faces[0] && upem > 0 && m_faces[0].file != null
                    && TtcFont.TryReadVerticalMetrics(m_faces[0].file.Span, out int a0, out int d0, out int u0) && u0 > 0)
                {
                    // raylib sizes a face by its ascent-to-descent height; scale it so its em matches the main font's
                    face.sizeMul = (asc - desc) / (float)upem * u0 / (a0 - d0);
                    face.baselineRatio = asc / (float)upem * u0 / (a0 - d0);
                }
            }
            return true;
        }
        catch (Exception e) { Log.Warn($"font {path}: {e.Message}"); return false; }
    }

    /// <summary>A face other than the main one, found and opened the first time it is asked for; null when there is none.</summary>
    Face FaceAt(int f)
    {
        var face = m_faces[f];
        if (f == 0) return face.file != null ? face : null;
        try { m_facesReady?.Wait(); } catch (AggregateException e) { Log.Warn($"fonts: finding the other faces failed: {e.InnerException?.Message}"); }
        if (!face.tried) Locate(f);
        return face.file != null ? face : null;
    }

    Task m_facesReady;

    void Locate(int f)
    {
        var face = m_faces[f];
        if (face.tried) return;
        face.tried = true;
        long t0 = Stopwatch.GetTimestamp();
        var (path, index) = FontLocator.FindFor(face.lang);
        // the same face as the main font adds nothing
        if (path != null && !(path == m_faces[0].path && index == m_faces[0].index) && Open(face, path, index))
            Log.Info($"fonts: {face.lang} from {path}#{index} ({(Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency:0.#} ms)");
        else face.file = null;
    }

    /// <summary>Measures every codepoint announced but not yet measured, face by face in the language's order.</summary>
    unsafe void MeasurePending()
    {
        if (m_unmeasured.Count == 0) return;
        long t0 = Stopwatch.GetTimestamp();
        try { MeasureNow(); } finally { long t = Stopwatch.GetTimestamp() - t0; m_workTicks += t; m_measureTicks += t; }
    }

    readonly List<int> m_need = new(), m_ask = new();

    unsafe void MeasureNow()
    {
        var cps = m_unmeasured.ToArray();
        m_unmeasured.Clear();
        if (m_font == null)
        {
            // the built-in font: only ASCII, about half an em wide
            foreach (var cp in cps) { m_glyphs[Key(0, cp)] = new Glyph { advanceEm = 0.5f, present = cp < 127 }; m_choice[cp] = cp < 127 ? 0 : -1; }
            return;
        }
        m_need.Clear();
        foreach (var cp in cps) if (!m_choice.ContainsKey(cp)) m_need.Add(cp);
        // Cyrillic asks the Cyrillic face first, whatever the language
        if (m_order[0] != FaceCy && m_need.Exists(IsCyrillic) && FaceAt(FaceCy) != null)
        {
            var cy = m_need.Where(c => IsCyrillic(c) && !m_glyphs.ContainsKey(Key(FaceCy, c))).ToArray();
            if (cy.Length > 0) MeasureFace(FaceCy, m_faces[FaceCy], cy);
            for (int i = m_need.Count - 1; i >= 0; i--)
                if (IsCyrillic(m_need[i]) && m_glyphs.TryGetValue(Key(FaceCy, m_need[i]), out var g) && g.present) { m_choice[m_need[i]] = FaceCy; m_need.RemoveAt(i); }
        }
        foreach (int f in m_order)
        {
            if (m_need.Count == 0) break;
            m_ask.Clear();
            foreach (var cp in m_need) if (!m_glyphs.ContainsKey(Key(f, cp))) m_ask.Add(cp);
            if (m_ask.Count > 0)
            {
                // a face is opened only for codepoints the faces before it lack
                var face = FaceAt(f);
                if (face == null) continue;
                MeasureFace(f, face, m_ask.ToArray());
            }
            for (int i = m_need.Count - 1; i >= 0; i--)
                if (m_glyphs.TryGetValue(Key(f, m_need[i]), out var g) && g.present) { m_choice[m_need[i]] = f; m_need.RemoveAt(i); }
        }
        foreach (var cp in m_need) m_choice[cp] = -1;
    }

    /// <summary>Characters that draw nothing but take room: the ideographic space and the no-break spaces.</summary>
    static bool IsBlank(int cp) => cp == 0x3000 || cp == 0xA0 || cp == 0x202F || cp == 0x2007;

    /// <summary>One em of the main font per pixel of size (raylib sizes a face by its ascent-to-descent height).</summary>
    float m_emRatio = 1f;

    unsafe void MeasureFace(int f, Face face, int[] cps)
    {
        int size = (int)MathF.Round(MetricSize * face.sizeMul);
        var glyphs = Rasterise(face.file, size, cps);
        if (glyphs == null) { foreach (var cp in cps) m_glyphs[Key(f, cp)] = default; return; }
        for (int i = 0; i < cps.Length; i++)
        {
            var gi = glyphs[i];
            // raylib leaves glyphs the font lacks with no advance and no image
            bool present = gi.AdvanceX > 0 || gi.Image.Width > 0;
            float adv = gi.AdvanceX / (float)MetricSize;
            // blanks a face has no outline for still take their room: the ideographic space an
            // em, the others (no-break spaces) a space's width
            if (!present && f == 0 && IsBlank(cps[i]))
            {
                present = true;
                adv = cps[i] == 0x3000 ? m_emRatio : m_glyphs.TryGetValue(Key(0, ' '), out var sp) && sp.present ? sp.advanceEm : 0.25f * m_emRatio;
            }
            m_glyphs[Key(f, cps[i])] = new Glyph { advanceEm = adv, present = present };
            if (f == 0 && cps[i] == 'H' && gi.Image.Height > 0) m_ascentRatio = gi.Image.Height / (float)MetricSize;
        }
        FreeGlyphs(glyphs, cps.Length);
    }

    /// <summary>Atlases need a GL context; the host says when it has one.</summary>
    internal void OnWindowOpened() => m_glReady = true;

    static int BucketFor(float px)
    {
        foreach (var b in Buckets) if (b >= px * 0.97f) return b;
        return Buckets[^1];
    }

    /// <summary>
    /// Draws the first <paramref name="length"/> characters of a run with its baseline starting at a raylib
    /// pixel point, turned clockwise by angle degrees; gives the atlas used. The whole run's glyphs go into
    /// the atlas at once, so a typed message adds none while it types.
    /// </summary>
    internal Font DrawRun(string text, int length, Vector2 origin, float px, float angleDeg, RColor color, bool bold)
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
            foreach (var r in text.AsSpan(0, Math.Clamp(length, 0, text.Length)).EnumerateRunes())
            {
                int cp = r.Value;
                if (cp < 32) continue;
                int f = m_choice.GetValueOrDefault(cp, -1);
                int key = f >= 0 ? Key(f, cp) : '?';
                if (cp != ' ' && cp != 0x3000)
                {
                    DrawGlyph(atlas, key, x, y, k, color);
                    if (bold) DrawGlyph(atlas, key, x + boldPx, y, k, color);
                }
                x += (f >= 0 ? m_glyphs[key].advanceEm : m_questionEm) * px;
            }
        }
        Rlgl.PopMatrix();
        return atlas.font;
    }

    /// <summary>One glyph quad from the atlas, placed as raylib places it (offsets and padding at the atlas size, scaled).</summary>
    static unsafe void DrawGlyph(Atlas a, int key, float x, float y, float k, RColor color)
    {
        if (!a.slot.TryGetValue(key, out int i) && !a.slot.TryGetValue('?', out i)) return;
        var g = a.font.Glyphs[i];
        var rec = a.font.Recs[i];
        float pad = a.font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(x + (g.OffsetX - pad) * k, y + (g.OffsetY - pad) * k, src.Width * k, src.Height * k);
        RL.DrawTexturePro(a.font.Texture, src, dst, Vector2.Zero, 0, color);
    }

    /// <summary>Padding around each glyph in its atlas, so bilinear sampling never reaches a neighbour.</summary>
    const int Pad = 2;
    /// <summary>Largest atlas side; at 2048 a bucket holds well over a thousand glyphs of 48 px.</summary>
    internal const int MaxAtlas = 2048;
    /// <summary>Test hook: a smaller largest side, to see an atlas fill up.</summary>
    internal int MaxAtlasSide = MaxAtlas;
    /// <summary>Largest bucket whose atlas starts with all of printable ASCII.</summary>
    const int PrefilledBucketLimit = 64;
    readonly List<int> m_missing = new();
    byte[] m_upload = Array.Empty<byte>();

    Atlas AtlasFor(int bucket, string text)
    {
        lock (m_lock)
        {
            MeasurePending();
            if (!m_atlases.TryGetValue(bucket, out var a)) m_atlases[bucket] = a = new Atlas { bucket = bucket };
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                if (a.font.Texture.Id == 0) Create(a);
                if (a.own) AddMissing(a, text);
            }
            finally { m_workTicks += Stopwatch.GetTimestamp() - t0; }
            return a;
        }
    }

    /// <summary>A new atlas with printable ASCII and '?'; the built-in font when no font file can be used.</summary>
    unsafe void Create(Atlas a)
    {
        if (m_font != null)
        {
            // sizes up to PrefilledBucketLimit start with printable ASCII; larger ones (headings, the
            // clear screen) start small with only the fallback glyph and take in what they draw: all of
            // ASCII at 80-128 px filled a 1024 x 1024 atlas each (2 MB of texture and 1 MB of coverage)
            bool prefill = a.bucket <= PrefilledBucketLimit;
            int side = Math.Min(MaxAtlasSide, !prefill || a.bucket <= 32 ? 256 : 512);
            if (NewTexture(a, side, side))
            {
                a.baselinePx = (int)(m_baselineRatio * a.bucket);
                var ascii = new System.Text.StringBuilder();
                if (prefill) for (int c = 33; c < 127; c++) ascii.Append((char)c);
                AddMissing(a, ascii.ToString()); // the fallback '?' always
                if (a.slot.Count > 0) return;
                FreeAtlas(a);
            }
            Log.Warn($"fonts: raylib could not load {m_path} at {a.bucket}px; using the built-in font");
            m_font = null;
            m_faces[0].file = null;
            m_hasJapanese = false;
            foreach (var cp in m_choice.Keys.ToArray()) m_unmeasured.Add(cp);
            m_glyphs.Clear();
            m_choice.Clear();
            MeasurePending();
        }
        var def = RL.GetFontDefault();
        a.font = def;
        a.slot.Clear();
        for (int i = 0; i < def.GlyphCount; i++) a.slot[def.Glyphs[i].Value] = i;
        a.baselinePx = (int)(def.BaseSize * 0.8f);
    }

    /// <summary>
    /// Rasterises the glyphs of <paramref name="text"/> the atlas lacks (and a face has) into its free
    /// space, face by face, and sends what changed to the texture in one piece: a texture update
    /// waits for the GL to finish what was queued before it, so one a glyph made a new language's
    /// first frame (a few hundred glyphs at once) run long.
    /// </summary>
    unsafe void AddMissing(Atlas a, string text, bool afterReset = false)
    {
        try { AddMissingGlyphs(a, text, afterReset); }
        finally { Upload(a); }
    }

    /// <summary>Sends the texels written since the last upload to the atlas's texture.</summary>
    unsafe void Upload(Atlas a)
    {
        if (a.dirtyX1 < a.dirtyX0 || a.alpha == null || a.font.Texture.Id == 0) { a.Clean(); return; }
        int x0 = a.dirtyX0, y0 = a.dirtyY0, w = a.dirtyX1 - x0, h = a.dirtyY1 - y0;
        a.Clean();
        if (w <= 0 || h <= 0) return;
        if (m_upload.Length < w * h * 2) m_upload = new byte[Math.Max(w * h * 2, 4096)];
        for (int j = 0; j < h; j++)
        {
            int row = (y0 + j) * a.width + x0, o = j * w * 2;
            for (int i = 0; i < w; i++) { m_upload[o + i * 2] = 255; m_upload[o + i * 2 + 1] = a.alpha[row + i]; }
        }
        // the texels around the new glyphs are sent as they were, so quads already queued this frame see no change
        fixed (byte* px = m_upload) RL.UpdateTextureRec(a.font.Texture, new Rectangle(x0, y0, w, h), px);
    }

    unsafe void AddMissingGlyphs(Atlas a, string text, bool afterReset)
    {
        m_missing.Clear();
        if (!a.slot.ContainsKey('?')) m_missing.Add('?');
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp <= 32 || cp == 0x3000) continue;
            int f = m_choice.GetValueOrDefault(cp, -1);
            if (f < 0) continue;
            int key = Key(f, cp);
            if (a.slot.ContainsKey(key) || m_missing.Contains(key)) continue;
            m_missing.Add(key);
        }
        if (m_missing.Count == 0) return;
        var keys = m_missing.ToArray();
        foreach (int f in keys.Select(k => k >> 21).Distinct().ToArray())
        {
            var face = f == 0 ? m_faces[0] : FaceAt(f);
            if (face?.file == null) continue;
            var cps = keys.Where(k => k >> 21 == f).Select(k => k & 0x1FFFFF).ToArray();
            int size = f == 0 ? a.bucket : Math.Max(1, (int)MathF.Round(a.bucket * face.sizeMul));
            var glyphs = Rasterise(face.file, size, cps);
            if (glyphs == null) { Log.Warn($"fonts: no glyph images at {a.bucket}px for {cps.Length} characters"); continue; }
            // a face's glyphs stand on the main font's baseline
            int shift = f == 0 ? 0 : a.baselinePx - (int)MathF.Round(face.baselineRatio * a.bucket);
            GrowFor(a, glyphs, cps.Length);
            try
            {
                for (int i = 0; i < cps.Length; i++)
                {
                    if (!Place(a, glyphs[i].Image.Width, glyphs[i].Image.Height, out int x, out int y))
                    {
                        // the largest atlas is full: start it again with what is being drawn now (a run that
                        // alone does not fit an empty one shows what fits, the rest as gaps)
                        if (afterReset) { Log.Warn($"fonts: a run of {keys.Length} new characters does not fit a {a.width}x{a.height} atlas at {a.bucket}px"); return; }
                        Reset(a);
                        AddMissing(a, text, true);
                        return;
                    }
                    Put(a, glyphs[i], Key(f, cps[i]), shift, x, y);
                }
            }
            finally { FreeGlyphs(glyphs, cps.Length); }
        }
    }

    /// <summary>Frees what <see cref="Rasterise"/> gave: each image by raylib (which made it), the table by us.</summary>
    static unsafe void FreeGlyphs(GlyphInfo* glyphs, int count)
    {
        for (int i = 0; i < count; i++) if (glyphs[i].Image.Data != null) RL.MemFree(glyphs[i].Image.Data);
        NativeMemory.Free(glyphs);
    }

    /// <summary>Glyphs rasterised together at once; a larger run is cut into pieces rasterised side by side.</summary>
    const int RasterPiece = 48;

    /// <summary>
    /// The glyph images of <paramref name="cps"/> at <paramref name="size"/> px, in their order, as one
    /// array the caller frees with <see cref="FreeGlyphs"/> (the images with it); null when the
    /// face gives none. A new language's first screen asks a few hundred glyphs of several sizes at
    /// once: they are rasterised on several cores, so the frame that shows them is not held up.
    /// </summary>
    static unsafe GlyphInfo* Rasterise(FontFile file, int size, int[] cps)
    {
        int pieces = (cps.Length + RasterPiece - 1) / RasterPiece;
        var got = new IntPtr[pieces];
        void One(int p)
        {
            int from = p * RasterPiece, n = Math.Min(RasterPiece, cps.Length - from);
            fixed (byte* data = file)
            fixed (int* cpp = &cps[from])
                got[p] = (IntPtr)RL.LoadFontData(data, file.Length, size, cpp, n, FontType.Default);
        }
        // raylib warns about every glyph taller than the nominal size (brackets, accents): not news
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            if (pieces == 1) One(0);
            else Parallel.For(0, pieces, One);
        }
        finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
        var all = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(cps.Length * sizeof(GlyphInfo)));
        bool any = false;
        for (int p = 0; p < pieces; p++)
        {
            int from = p * RasterPiece, n = Math.Min(RasterPiece, cps.Length - from);
            var g = (GlyphInfo*)got[p];
            if (g == null) continue;
            any = true;
            // the images stay where raylib put them; only the table that names them is gathered
            Buffer.MemoryCopy(g, all + from, n * sizeof(GlyphInfo), n * sizeof(GlyphInfo));
            RL.MemFree(g);
        }
        if (!any) { NativeMemory.Free(all); return null; }
        return all;
    }

    /// <summary>Finds room for a w x h glyph (padding added): this shelf, a new shelf, or a larger texture.</summary>
    static bool Fits(Atlas a, int w, int h, out int x, out int y)
    {
        x = y = 0;
        int W = w + 2 * Pad, H = h + 2 * Pad;
        if (a.shelfX + W > a.width) { a.shelfY += a.shelfH; a.shelfX = 0; a.shelfH = 0; }
        if (W > a.width || a.shelfY + H > a.height) return false;
        x = a.shelfX + Pad; y = a.shelfY + Pad;
        a.shelfX += W; a.shelfH = Math.Max(a.shelfH, H);
        return true;
    }

    /// <summary>
    /// Grows the atlas at once to a size that holds these glyphs, when its free space plainly does not:
    /// a new language's first screen brings hundreds, and growing one doubling at a time as they are
    /// placed made a new texture (and a wait for the GL) at every step.
    /// </summary>
    unsafe void GrowFor(Atlas a, GlyphInfo* glyphs, int count)
    {
        long need = 0;
        for (int i = 0; i < count; i++) need += (long)(glyphs[i].Image.Width + 2 * Pad) * (glyphs[i].Image.Height + 2 * Pad);
        long used = (long)a.shelfY * a.width + (long)a.shelfX * a.shelfH;
        // shelves waste some room: ask for a quarter more than the glyphs cover
        long want = used + need + need / 4;
        int nw = a.width, nh = a.height;
        while ((long)nw * nh < want)
        {
            if (nw <= nh && nw * 2 <= MaxAtlasSide) nw *= 2;
            else if (nh * 2 <= MaxAtlasSide) nh *= 2;
            else if (nw * 2 <= MaxAtlasSide) nw *= 2;
            else break;
        }
        if (nw != a.width || nh != a.height) Grow(a, nw, nh);
    }

    bool Place(Atlas a, int w, int h, out int x, out int y)
    {
        // a failed try may have opened a new shelf: try again after growing, from where it stands
        while (!Fits(a, w, h, out x, out y))
        {
            int nw = a.width, nh = a.height;
            if (nw <= nh && nw * 2 <= MaxAtlasSide) nw *= 2;
            else if (nh * 2 <= MaxAtlasSide) nh *= 2;
            else if (nw * 2 <= MaxAtlasSide) nw *= 2;
            else return false;
            Grow(a, nw, nh);
        }
        return true;
    }

    /// <summary>Copies a rasterised glyph (one byte of coverage a texel) into the atlas and notes its slot.</summary>
    unsafe void Put(Atlas a, GlyphInfo g, int key, int shift, int x, int y)
    {
        int w = g.Image.Width, h = g.Image.Height;
        if (w > 0 && h > 0 && g.Image.Data != null)
        {
            var src = (byte*)g.Image.Data;
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++) a.alpha[(y + j) * a.width + x + i] = src[j * w + i];
            // the region was empty until now; it goes to the texture with the others of this run (Upload)
            a.dirtyX0 = Math.Min(a.dirtyX0, x); a.dirtyY0 = Math.Min(a.dirtyY0, y);
            a.dirtyX1 = Math.Max(a.dirtyX1, x + w); a.dirtyY1 = Math.Max(a.dirtyY1, y + h);
        }
        if (a.font.GlyphCount == a.capacity) GrowTable(a);
        int k = a.font.GlyphCount++;
        a.font.Recs[k] = new Rectangle(x, y, w, h);
        a.font.Glyphs[k] = new GlyphInfo { Value = key, OffsetX = g.OffsetX, OffsetY = g.OffsetY + shift, AdvanceX = g.AdvanceX };
        a.slot[key] = k;
    }

    static unsafe void GrowTable(Atlas a)
    {
        int cap = Math.Max(128, a.capacity * 2);
        var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)(cap * sizeof(Rectangle)));
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(cap * sizeof(GlyphInfo)));
        if (a.font.GlyphCount > 0)
        {
            Buffer.MemoryCopy(a.font.Recs, recs, cap * sizeof(Rectangle), a.font.GlyphCount * sizeof(Rectangle));
            Buffer.MemoryCopy(a.font.Glyphs, glyphs, cap * sizeof(GlyphInfo), a.font.GlyphCount * sizeof(GlyphInfo));
        }
        if (a.font.Recs != null) { a.retired.Add((IntPtr)a.font.Recs); a.retired.Add((IntPtr)a.font.Glyphs); }
        a.font.Recs = recs; a.font.Glyphs = glyphs; a.capacity = cap;
    }

    /// <summary>A blank texture of the given size for the atlas, with its coverage copy.</summary>
    static unsafe bool NewTexture(Atlas a, int w, int h)
    {
        var ga = new byte[w * h * 2];
        Raylib_cs.Texture2D tex;
        fixed (byte* px = ga)
        {
            var img = new Raylib_cs.Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            tex = RL.LoadTextureFromImage(img);
        }
        if (tex.Id == 0) return false;
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        a.font.Texture = tex;
        a.font.BaseSize = a.bucket;
        a.font.GlyphPadding = Pad;
        a.alpha = new byte[w * h];
        a.width = w; a.height = h;
        a.shelfX = a.shelfY = a.shelfH = 0;
        if (a.font.Glyphs == null) GrowTable(a);
        return true;
    }

    /// <summary>A larger texture with what the atlas holds copied in at the same places (the slots stay valid).</summary>
    static unsafe void Grow(Atlas a, int w, int h)
    {
        var ga = new byte[w * h * 2];
        for (int y = 0; y < a.height; y++)
        {
            int o = y * w * 2, src = y * a.width;
            for (int x = 0; x < a.width; x++) { ga[o + x * 2] = 255; ga[o + x * 2 + 1] = a.alpha[src + x]; }
        }
        Raylib_cs.Texture2D tex;
        fixed (byte* px = ga)
        {
            var img = new Raylib_cs.Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            tex = RL.LoadTextureFromImage(img);
        }
        if (tex.Id == 0) return;
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        var alpha = new byte[w * h];
        for (int y = 0; y < a.height; y++) Buffer.BlockCopy(a.alpha, y * a.width, alpha, y * w, a.width);
        // quads queued this frame still name the old texture: draw them before it goes
        Rlgl.DrawRenderBatchActive();
        RL.UnloadTexture(a.font.Texture);
        a.font.Texture = tex;
        a.alpha = alpha;
        a.width = w; a.height = h;
        a.Clean();   // the new texture was made from the coverage, new glyphs and all
    }

    /// <summary>Empties a full atlas (same texture): every glyph is added again as it is drawn.</summary>
    static unsafe void Reset(Atlas a)
    {
        Rlgl.DrawRenderBatchActive();
        Array.Clear(a.alpha);
        var ga = new byte[a.width * a.height * 2];
        fixed (byte* px = ga) RL.UpdateTexture(a.font.Texture, px);
        a.slot.Clear();
        a.font.GlyphCount = 0;
        a.shelfX = a.shelfY = a.shelfH = 0;
        a.Clean();
        Log.Info($"fonts: the {a.bucket}px atlas ({a.width}x{a.height}) was full; it starts again");
        a.resets++;
    }

    static unsafe void FreeAtlas(Atlas a)
    {
        if (a.own)
        {
            if (a.font.Texture.Id != 0) RL.UnloadTexture(a.font.Texture);
            NativeMemory.Free(a.font.Recs);
            NativeMemory.Free(a.font.Glyphs);
        }
        foreach (var p in a.retired) NativeMemory.Free((void*)p);
        a.retired.Clear();
        a.font = default;
        a.alpha = null;
        a.slot.Clear();
        a.capacity = 0;
    }

    /// <summary>The atlases built so far, "size px: glyphs, width x height" each (the benchmark prints it).</summary>
    public string Describe()
    {
        lock (m_lock)
            return string.Join("; ", m_atlases.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key}px: {kv.Value.font.GlyphCount} glyphs {kv.Value.font.Texture.Width}x{kv.Value.font.Texture.Height}"));
    }

    /// <summary>A bucket's atlas: texture size, glyphs held, times it was full and started again (zeros when none).</summary>
    internal (int width, int height, int glyphs, int resets) AtlasState(int bucket)
    {
        lock (m_lock)
            return m_atlases.TryGetValue(bucket, out var a) ? (a.font.Texture.Width, a.font.Texture.Height, a.font.GlyphCount, a.resets) : default;
    }

    public void Unload()
    {
        lock (m_lock)
        {
            foreach (var a in m_atlases.Values) FreeAtlas(a);
            m_atlases.Clear();
            m_glReady = false;
        }
    }
}

/// <summary>
/// Finds a font file: a Japanese-capable one of the system (the desktop's own, see
/// <see cref="PlatformRules.SystemJapaneseFonts"/>; fontconfig first on Linux), else the one the
/// package carries, else any Latin one.
/// </summary>
public static class FontLocator
{
    /// <summary>The proportional IPA Gothic (Debian's fonts-ipafont-gothic), the font the credits name and the packages carry.</summary>
    public const string Credited = "/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf";

    /// <summary>Path and face index; path null when nothing usable is there. FOURKEYS_FONT overrides.</summary>
    public static (string path, int index) Find() => Find(PlatformFacts.Current, FcMatch);

    /// <summary>As <see cref="Find()"/> on the given machine; <paramref name="fcMatch"/> asks fontconfig (Linux only).</summary>
    public static (string path, int index) Find(PlatformFacts f, Func<string, (string path, int index, string langs)> fcMatch)
    {
        bool Usable(string p) => IsFontFile(p) && f.FileExists(p) && !IsSpecialFile(p);
        var env = f.Env("FOURKEYS_FONT");
        if (!string.IsNullOrEmpty(env) && Usable(env)) return (env, 0);
        if (f.OS == DesktopOS.Linux)
        {
            // the font the packages carry, when the system has it too
            if (Usable(Credited)) return (Credited, 0);
            var fc = fcMatch?.Invoke("sans:lang=ja") ?? default;
            if (fc.path != null && Usable(fc.path) && (fc.langs ?? "").Split('|').Contains("ja"))
            {
                // IPAGothic sets Latin letters monospaced; its proportional sibling reads better in English
                var real = Resolve(fc.path);
                var p = Path.Combine(Path.GetDirectoryName(real) ?? "", "ipagp.ttf");
                if (Path.GetFileName(real) == "ipag.ttf" && f.FileExists(p)) return (p, 0);
                return (fc.path, fc.index);
            }
        }
        foreach (var (path, face) in PlatformRules.SystemJapaneseFonts(f)) if (IsFontFile(path)) return (path, face);
        // no Japanese font on the system: the package's own
        var bundled = PlatformRules.BundledFont(f);
        if (bundled != null) return (bundled, 0);
        if (f.OS == DesktopOS.Linux)
        {
            var latin = fcMatch?.Invoke("sans") ?? default;
            if (latin.path != null && Usable(latin.path)) return (latin.path, latin.index);
        }
        foreach (var k in PlatformRules.LatinFonts(f)) if (IsFontFile(k)) return (k, 0);
        return (null, 0);
    }

    /// <summary>
    /// Where the faces for Korean ("ko"), Simplified ("zh-cn") and Traditional Chinese ("zh-tw") and
    /// a proportional Cyrillic one ("ru") are
    /// looked for when fontconfig has none: a font bundled beside the game (fonts/), then the places
    /// Linux distributions, Windows and macOS keep theirs. Noto Sans CJK collections hold the faces
    /// Japanese 0, Korean 1, Simplified 2, Traditional 3.
    /// </summary>
    static readonly Dictionary<string, (string path, int index)[]> KnownCjk = new()
    {
        ["ko"] = new[]
        {
            ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 1), ("/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc", 1),
            ("/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc", 1), ("/usr/share/fonts/truetype/nanum/NanumGothic.ttf", 0),
            ("/usr/share/fonts/truetype/unfonts-core/UnDotum.ttf", 0),
            (@"C:\Windows\Fonts\malgun.ttf", 0), ("/System/Library/Fonts/AppleSDGothicNeo.ttc", 0), ("/Library/Fonts/Arial Unicode.ttf", 0),
        },
        ["zh-cn"] = new[]
        {
            ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2), ("/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc", 2),
            ("/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc", 2), ("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0),
            ("/usr/share/fonts/truetype/arphic-gbsn00lp/gbsn00lp.ttf", 0),
            (@"C:\Windows\Fonts\msyh.ttc", 0), (@"C:\Windows\Fonts\simsun.ttc", 0), ("/System/Library/Fonts/PingFang.ttc", 0),
            ("/System/Library/Fonts/STHeiti Light.ttc", 0), ("/Library/Fonts/Arial Unicode.ttf", 0),
        },
        ["ru"] = new[]
        {
            ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0), ("/usr/share/fonts/dejavu/DejaVuSans.ttf", 0),
            ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", 0), ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", 0),
            (@"C:\Windows\Fonts\segoeui.ttf", 0), (@"C:\Windows\Fonts\arial.ttf", 0),
            ("/System/Library/Fonts/Supplemental/Arial.ttf", 0), ("/Library/Fonts/Arial.ttf", 0),
        },
        ["zh-tw"] = new[]
        {
            ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 3), ("/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc", 3),
            ("/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc", 3), ("/usr/share/fonts/truetype/arphic-bkai00mp/bkai00mp.ttf", 0),
            (@"C:\Windows\Fonts\msjh.ttc", 0), (@"C:\Windows\Fonts\mingliu.ttc", 0), ("/System/Library/Fonts/PingFang.ttc", 1),
            ("/Library/Fonts/Arial Unicode.ttf", 0),
        },
    };

    /// <summary>
    /// The face for a language other than the main font's: FOURKEYS_FONT_KO / _ZH_CN / _ZH_TW / _RU,
    /// fontconfig asked for the language, the known places, then the face the game carries in its
    /// fonts/ folder (beside the program, or Resources/fonts in a macOS bundle): the Korean and
    /// Chinese ones cut down to the game's own texts, so a system face draws any other text better.
    /// </summary>
    public static (string path, int index) FindFor(string lang)
    {
        var env = Environment.GetEnvironmentVariable("FOURKEYS_FONT_" + lang.Replace('-', '_').ToUpperInvariant());
        if (!string.IsNullOrEmpty(env) && Usable(env)) return (env, 0);
        if (!KnownCjk.TryGetValue(lang, out var known)) return (null, 0);
        var fc = FcMatch("sans:lang=" + lang);
        if (fc.path != null && fc.langs.Split('|').Contains(lang) && Usable(fc.path)) return (fc.path, fc.index);
        foreach (var (p, i) in known) if (Usable(p)) return (p, i);
        var bundled = BundledFaceFor(AppContext.BaseDirectory, lang);
        return bundled != null ? (bundled, 0) : (null, 0);
    }

    /// <summary>The file name of the face the game carries for a language ("ko", "zh-cn", "zh-tw", "ru"), or null.</summary>
    public static string BundledFaceFile(string lang) => lang switch
    {
        "ko" => "FourKeysSansKR.otf",
        "zh-cn" => "FourKeysSansSC.otf",
        "zh-tw" => "FourKeysSansTC.otf",
        "ru" => "DejaVuSans.ttf",
        _ => null,
    };

    /// <summary>The carried face for a language under a program folder (fonts/ or ../Resources/fonts/), or null.</summary>
    public static string BundledFaceFor(string appDir, string lang)
    {
        var file = BundledFaceFile(lang);
        if (file == null || string.IsNullOrEmpty(appDir)) return null;
        foreach (var p in new[] { Path.Combine(appDir, "fonts", file), Path.Combine(appDir, "..", "Resources", "fonts", file) })
            if (Usable(p)) return Path.GetFullPath(p);
        return null;
    }

    /// <summary>
    /// One face of a collection as a font of its own: taken out once into the cache folder and mapped
    /// from there (the system's file cache, not our heap: a CJK face is some 18 MB); read into an array
    /// when the cache cannot be written.
    /// </summary>
    public static FontFile FaceOfCollection(string path, int index)
    {
        try
        {
            var info = new FileInfo(path);
            string cached = null;
            try
            {
                var dir = Path.Combine(AppServices.CacheFolder, "fonts");
                Directory.CreateDirectory(dir);
                cached = Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(path)}-{index}-{info.Length}-{info.LastWriteTimeUtc.Ticks}.font");
                if (File.Exists(cached)) { var m = FontFile.Map(cached); if (m != null && !TtcFont.IsCollection(m.Span)) return m; }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { cached = null; }
            // read under the same rules as every file: a plain file, a size limit, a time limit
            var bytes = AppServices.ReadAllBytes(path, MaxFontBytes);
            if (bytes != null && TtcFont.IsCollection(bytes)) bytes = TtcFont.ExtractFace(bytes, index);
            if (bytes == null) return null;
            if (cached != null)
            {
                try
                {
                    var tmp = cached + "." + Environment.ProcessId + ".tmp";
                    File.WriteAllBytes(tmp, bytes);
                    File.Move(tmp, cached, true);
                    var m = FontFile.Map(cached);
                    if (m != null) return m;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return new FontFile(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"font {path}: {e.Message}"); return null; }
    }

    static bool Usable(string p) => IsFontFile(p) && File.Exists(p) && !IsSpecialFile(p);

    /// <summary>The largest font file taken (the big CJK collections are about 20-30 MB).</summary>
    public const int MaxFontBytes = 64 << 20;

    /// <summary>How long fc-match may take before it is given up (and ended).</summary>
    public const int FcMatchTimeoutMs = 3000;

    /// <summary>
    /// Something that is there but is no plain file: a pipe or a device named by FOURKEYS_FONT would
    /// hang the read (logged; the next candidate is taken).
    /// </summary>
    public static bool IsSpecialFile(string p)
    {
        if (!File.Exists(p) || AppServices.IsPlainFile(p, out var kind)) return false;
        Log.Warn($"fonts: {p} is {kind}, not a font file; not used");
        return true;
    }

    static bool IsFontFile(string p)
    {
        var ext = Path.GetExtension(p).ToLowerInvariant();
        return ext is ".ttf" or ".otf" or ".ttc";
    }

    static string Resolve(string p)
    {
        try { return new FileInfo(p).ResolveLinkTarget(true)?.FullName ?? p; } catch { return p; }
    }

    public static (string path, int index, string langs) FcMatch(string pattern) => FcMatch(pattern, null);

    /// <summary>
    /// <see cref="FcMatch(string)"/> with more variables in fc-match's environment (tests: the locale).
    /// A pattern with a language asks with that language as fontconfig's own (FC_LANG): otherwise the
    /// desktop's locale wins, and every CJK face claims every CJK language, so a Chinese desktop
    /// answered Korean and Japanese with its Simplified Chinese face (Han characters and punctuation
    /// in Chinese forms), a Japanese desktop Korean with its Japanese one.
    /// </summary>
    internal static (string path, int index, string langs) FcMatch(string pattern, IReadOnlyDictionary<string, string> env)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
            int at = pattern.IndexOf(":lang=", StringComparison.Ordinal);
            if (at >= 0)
            {
                var lang = pattern[(at + 6)..];
                int end = lang.IndexOf(':');
                psi.Environment["FC_LANG"] = end >= 0 ? lang[..end] : lang;
            }
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{index}\n%{lang}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return default;
            // the output is read while the time runs: a helper that hangs before it writes is ended
            // after its time, never waited for without limit
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(FcMatchTimeoutMs) || !output.Wait(500))
            {
                try { p.Kill(entireProcessTree: true); } catch { }
                Log.Warn($"fonts: fc-match gave no answer in {FcMatchTimeoutMs / 1000.0:0.#} s; ended, the known font places are tried instead");
                return default;
            }
            var outText = output.Result;
            var lines = outText.Split('\n');
            if (lines.Length < 1 || !IsFontFile(lines[0].Trim()) || !File.Exists(lines[0].Trim())) return default;
            int.TryParse(lines.Length > 1 ? lines[1].Trim() : "0", out int idx);
            return (lines[0].Trim(), idx, lines.Length > 2 ? lines[2].Trim() : "");
        }
        catch (Exception) { return default; } // no fontconfig tools: fall back to known paths
    }
}
