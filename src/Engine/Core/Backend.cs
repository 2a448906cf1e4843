using System.Numerics;

namespace Engine;

/// <summary>8-bit RGBA pixel.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static implicit operator Color32(Color c) => new(c.R8, c.G8, c.B8, c.A8);
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    public bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object obj) => obj is Color32 c && Equals(c);
    public override int GetHashCode() => r | g << 8 | b << 16 | a << 24;
    public override string ToString() => $"({r},{g},{b},{a})";
}

/// <summary>How a texture is sampled when drawn larger or smaller than its pixels.</summary>
public enum FilterMode { Bilinear, Point }

/// <summary>A CPU pixel array that can be drawn. Rows bottom first (y up), like the rest of the world.</summary>
public sealed class Texture2D
{
    public readonly int width, height;
    /// <summary>Point keeps hard pixel edges (drawn pages, pixel art); backends honour it when they upload.</summary>
    public FilterMode filterMode = FilterMode.Bilinear;
    readonly Color32[] m_pixels;
    /// <summary>Bumped by <see cref="Apply"/>; backends re-upload when it changes.</summary>
    public int Version { get; private set; }
    public Texture2D(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); m_pixels = new Color32[width * height]; }
    public Color32[] GetPixels32() => (Color32[])m_pixels.Clone();
    /// <summary>Direct access to the pixel array (row-major, bottom row first). Call Apply after writing.</summary>
    public Color32[] Pixels => m_pixels;
    public void SetPixels32(Color32[] px)
    {
        if (px == null) return;
        Array.Copy(px, m_pixels, Math.Min(px.Length, m_pixels.Length));
    }
    public Color32 GetPixel(int x, int y) => (uint)x < width && (uint)y < height ? m_pixels[y * width + x] : default;
    public void SetPixel(int x, int y, Color32 c) { if ((uint)x < width && (uint)y < height) m_pixels[y * width + x] = c; }
    public void Apply() { Version++; m_rowsFrom = 0; m_rowsTo = height; }

    /// <summary>
    /// Only rows [rowFrom, rowTo) changed since the last Apply: a backend that holds the version before
    /// uploads those rows alone (a stroke on the memo page changes a few rows of hundreds a frame).
    /// </summary>
    public void Apply(int rowFrom, int rowTo)
    {
        rowFrom = Math.Clamp(rowFrom, 0, height); rowTo = Math.Clamp(rowTo, rowFrom, height);
        // the rows changed since the version a backend holds: the union of those applied since
        if (m_rowsTo <= m_rowsFrom) { m_rowsFrom = rowFrom; m_rowsTo = rowTo; }
        else if (rowTo > rowFrom) { m_rowsFrom = Math.Min(m_rowsFrom, rowFrom); m_rowsTo = Math.Max(m_rowsTo, rowTo); }
        Version++;
    }

    int m_rowsFrom, m_rowsTo, m_rowsBase = -1;

    /// <summary>
    /// The rows changed since <paramref name="version"/>, when that is the version last taken by
    /// <see cref="TakeRows"/>; false: the whole texture may have changed.
    /// </summary>
    public bool ChangedRowsSince(int version, out int rowFrom, out int rowTo)
    {
        rowFrom = m_rowsFrom; rowTo = m_rowsTo;
        return version == m_rowsBase && version != Version;
    }

    /// <summary>The backend holds this version now: the rows changed are counted from here.</summary>
    public void TakeRows() { m_rowsBase = Version; m_rowsFrom = m_rowsTo = 0; }
}

/// <summary>An off-screen target that a subtree can be drawn into and read back.</summary>
public sealed class RenderTexture
{
    public readonly int width, height;
    public RenderTexture(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); }
    /// <summary>Backend handle.</summary>
    public object Native;
}

/// <summary>
/// Drawing primitives a backend provides. Geometry is in world units; the backend maps it through
/// the view set by <see cref="BeginView"/> (world → target pixels, y up).
/// </summary>
public interface IRenderer
{
    /// <summary>Starts drawing to the screen (target null) or a render texture, cleared to a colour.</summary>
    void BeginView(RenderTexture target, Affine worldToPixel, Color clearColor);
    void EndView();
    /// <summary>Triangles (three points each) with a colour per vertex.</summary>
    void FillTriangles(ReadOnlySpan<Vector2> pts, ReadOnlySpan<Color> colors);
    /// <summary>
    /// The triangles of one shape whose outline is already known: <paramref name="outline"/> lists the
    /// vertices k whose triangle edge k → next corner of the same triangle lies on the shape's outline
    /// (see <see cref="OutlineEdges"/>), so a backend that smooths outlines need not search for them.
    /// </summary>
    void FillShape(ReadOnlySpan<Vector2> pts, ReadOnlySpan<Color> colors, ReadOnlySpan<int> outline) => FillTriangles(pts, colors);
    void StrokePolyline(ReadOnlySpan<Vector2> pts, bool closed, float width, Color color);
    /// <summary>Draws a texture on a quad with world corners lower-left, upper-left, upper-right, lower-right; uv in 0..1, y up.</summary>
    void DrawTexture(Texture2D tex, Vector2[] corners, Rect uv, Color tint);
    /// <summary>
    /// The first <paramref name="length"/> characters of a run of text (a typed prefix is drawn from the
    /// whole string, without cutting a new one); the position is the left end of the baseline; rotation in degrees.
    /// </summary>
    void DrawText(string text, int length, Vector2 baselineLeft, float size, float rotationDeg, Color color, bool bold);
    /// <summary>One whole run of text.</summary>
    void DrawText(string text, Vector2 baselineLeft, float size, float rotationDeg, Color color, bool bold) =>
        DrawText(text, text?.Length ?? 0, baselineLeft, size, rotationDeg, color, bold);
    /// <summary>Axis-aligned clip in world units; nested clips intersect.</summary>
    void PushClip(Rect world);
    void PopClip();
    /// <summary>Reads the render texture back, rows bottom first.</summary>
    Color32[] ReadPixels(RenderTexture rt);
}

/// <summary>Finds the outline of a triangle list: the triangle edges no other triangle of the list shares.</summary>
public static class OutlineEdges
{
    /// <summary>Vertex k for every edge k → (next corner of k's triangle) that is not shared, in order.</summary>
    public static int[] Find(ReadOnlySpan<Vector2> pts)
    {
        int n = pts.Length - pts.Length % 3;
        var count = new Dictionary<(Vector2, Vector2), int>();
        for (int i = 0; i < n; i++) { var k = Key(pts, i, Next(i)); count[k] = count.GetValueOrDefault(k) + 1; }
        var outline = new List<int>();
        for (int i = 0; i < n; i++) if (count[Key(pts, i, Next(i))] == 1) outline.Add(i);
        return outline.ToArray();
    }

    /// <summary>The corner after k in k's triangle.</summary>
    public static int Next(int k) => k % 3 == 2 ? k - 2 : k + 1;

    static (Vector2, Vector2) Key(ReadOnlySpan<Vector2> p, int i, int j)
    {
        var a = p[i]; var b = p[j];
        return a.X < b.X || (a.X == b.X && a.Y <= b.Y) ? (a, b) : (b, a);
    }
}

/// <summary>Glyph metrics in world units for text layout.</summary>
public interface IFontMetrics
{
    float Advance(int codepoint, float size, bool bold);
    /// <summary>Distance from baseline to the top of capitals, as a fraction of size.</summary>
    float AscentRatio { get; }
    /// <summary>Registers text that will be drawn (backends build atlases from the codepoints seen).</summary>
    void NoteText(string text);
}

/// <summary>Font systems that can say whether they draw a character (else it shows as a stand-in).</summary>
public interface IGlyphCoverage
{
    /// <summary>True when a face draws <paramref name="codepoint"/> for the language of the texts in force.</summary>
    bool Covers(int codepoint);
}

/// <summary>A sound device. Clips are PCM 16-bit; voices are handles.</summary>
public interface IAudioDevice
{
    bool Available { get; }
    object CreateClip(short[] pcm, int channels, int sampleRate);
    int Play(object clip, float volume, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Called once per frame (streams, loop restarts).</summary>
    void Update();
}

public interface IBackend
{
    /// <summary>Draws the screen every frame; null when nothing is shown (headless).</summary>
    IRenderer Renderer { get; }
    /// <summary>Draws into render textures and reads them back (a software renderer headless).</summary>
    IRenderer OffscreenRenderer { get; }
    IAudioDevice Audio { get; }
    IFontMetrics Fonts { get; }
}

/// <summary>Fixed-width metrics: CJK and full-width forms one em, others 0.55 em. Deterministic for tests.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public float AscentRatio => 0.8f;
    public float Advance(int cp, float size, bool bold) => (IsWide(cp) ? 1f : 0.55f) * size;
    public static bool IsWide(int cp) => cp >= 0x1100 && (cp <= 0x115F || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) || (cp >= 0xFFE0 && cp <= 0xFFE6));
    public void NoteText(string text) { }
}

/// <summary>Backend with no window: no drawing to screen, silent audio that still reports play time.</summary>
public class NullBackend : IBackend
{
    public virtual IRenderer Renderer => null;
    public virtual IRenderer OffscreenRenderer => null;
    public virtual IAudioDevice Audio { get; } = new SilentAudio();
    public virtual IFontMetrics Fonts { get; } = new FixedFontMetrics();
}

/// <summary>No sound; a voice "plays" for the clip's length in game time (looping voices play until stopped).</summary>
public sealed class SilentAudio : IAudioDevice
{
    sealed class Clip { public double seconds; }
    sealed class Voice { public Clip clip; public bool loop, paused; public double left; }
    readonly Dictionary<int, Voice> m_voices = new();
    int m_next = 1;
    double m_lastTime = -1;
    public bool Available => false;
    public object CreateClip(short[] pcm, int channels, int rate) => new Clip { seconds = pcm.Length / (double)Math.Max(1, channels) / Math.Max(1, rate) };
    public int Play(object clip, float volume, bool loop)
    {
        if (clip is not Clip c) return 0;
        int id = m_next++;
        m_voices[id] = new Voice { clip = c, loop = loop, left = c.seconds };
        return id;
    }
    public void Stop(int v) => m_voices.Remove(v);
    public void Pause(int v) { if (m_voices.TryGetValue(v, out var x)) x.paused = true; }
    public void Resume(int v) { if (m_voices.TryGetValue(v, out var x)) x.paused = false; }
    public void SetVolume(int v, float vol) { }
    public bool IsPlaying(int v) => m_voices.TryGetValue(v, out var x) && !x.paused && (x.loop || x.left > 0);
    public void Update()
    {
        double now = World.Current?.Clock.TimeSinceStart ?? 0; // not Time.time: the clock read here waits on nothing
        double dt = m_lastTime < 0 ? 0 : now - m_lastTime;
        m_lastTime = now;
        foreach (var v in m_voices.Values) if (!v.paused && !v.loop) v.left -= dt;
    }
}
