/*
 * Rasterises triangles, polylines, textured quads and text boxes on the CPU into Color32 arrays.
 * BeginView must come first: it picks the target, stores the world-to-pixel transform, resets the
 * clip and clears the pixels; after EndView the draw calls return at once. Polylines and glyphs
 * become quads, and quads become two triangles for Tri. Tri and DrawTexture each find the covered
 * pixel centres inside the current clip and pass them to Blend, which does no bounds check of its
 * own.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Draws into CPU pixel buffers: render textures (their buffer lives in <see cref="RenderTexture.Native"/>)
/// and a screen buffer for headless screenshots. Rows are bottom first (y up) like the world.
/// Pixels are covered by their centres; shared triangle edges are filled once, so a translucent
/// quad made of two triangles blends evenly. Alpha blending is straight-alpha "over".
/// Text is drawn as one filled box per glyph (headless runs only need to see where text is).
/// </summary>
public sealed class SoftwareRenderer : IRenderer
{
    /// <summary>
    /// Px holds W * H pixels, with pixel (x, y) at index y * W + x.
    /// </summary>
    sealed class Target { public Color32[] Px; public int W, H; }

    /// <summary>Bilinear texture filtering (else nearest).</summary>
    public bool Bilinear = true;

    /// <summary>
    /// Starts as a single pixel, so the screen properties work before SetScreenSize is called.
    /// </summary>
    Target m_screen = new() { Px = new Color32[1], W = 1, H = 1 };
    Target m_cur;
    Affine m_view = Affine.Identity;
    /// <summary>
    /// Holds the outer clips, while m_clip is the one in force. Clips are in target pixels with x1
    /// and y1 exclusive.
    /// </summary>
    readonly Stack<(int x0, int y0, int x1, int y1)> m_clips = new();
    (int x0, int y0, int x1, int y1) m_clip;

    public int ScreenWidth => m_screen.W;
    public int ScreenHeight => m_screen.H;
    /// <summary>The screen buffer (rows bottom first). Not a copy.</summary>
    public Color32[] ScreenPixels => m_screen.Px;

    public void SetScreenSize(int w, int h)
    {
        w = Math.Clamp(w, 1, 8192); h = Math.Clamp(h, 1, 8192);
        // An unchanged size keeps the buffer and its contents. A new size brings a new array, so
        // one fetched earlier from ScreenPixels is no longer the screen.
        if (w != m_screen.W || h != m_screen.H) m_screen = new Target { Px = new Color32[w * h], W = w, H = h };
    }

    /// <summary>
    /// Reuses the texture's buffer only while its size still matches. Otherwise a zeroed one
    /// replaces it, so a resized texture loses its picture.
    /// </summary>
    static Target TargetOf(RenderTexture rt)
    {
        if (rt.Native is Target t && t.W == rt.width && t.H == rt.height) return t;
        t = new Target { Px = new Color32[rt.width * rt.height], W = rt.width, H = rt.height };
        rt.Native = t;
        return t;
    }

    public void BeginView(RenderTexture target, Affine worldToPixel, Color clearColor)
    {
        m_cur = target == null ? m_screen : TargetOf(target);
        m_view = worldToPixel;
        m_clips.Clear();
        m_clip = (0, 0, m_cur.W, m_cur.H);
        // Overwrites the whole target without blending, so nothing of the previous picture shows
        // through a translucent clear colour.
        Array.Fill(m_cur.Px, (Color32)clearColor);
    }

    public void EndView() { m_cur = null; m_clips.Clear(); }

    public void PushClip(Rect world)
    {
        m_clips.Push(m_clip);
        // The view may flip an axis, so the mapped corners are sorted with Min and Max before use.
        Vector2 a = m_view.Apply(new(world.x, world.y)), b = m_view.Apply(new(world.xMax, world.yMax));
        int x0 = (int)MathF.Round(MathF.Min(a.X, b.X)), x1 = (int)MathF.Round(MathF.Max(a.X, b.X));
        int y0 = (int)MathF.Round(MathF.Min(a.Y, b.Y)), y1 = (int)MathF.Round(MathF.Max(a.Y, b.Y));
        // Intersecting means a nested clip can only shrink, which keeps it inside the target:
        // 50..150 within 0..100 gives 50..100. Clips that don't overlap end with x1 <= x0 or y1 <=
        // y0, and the pixel loops then run zero times.
        m_clip = (Math.Max(m_clip.x0, x0), Math.Max(m_clip.y0, y0), Math.Min(m_clip.x1, x1), Math.Min(m_clip.y1, y1));
    }

    /// <summary>
    /// A pop without a matching push leaves the clip as it is.
    /// </summary>
    public void PopClip() { if (m_clips.Count > 0) m_clip = m_clips.Pop(); }

    /// <summary>
    /// Returns a clone, so the caller may change it freely. A texture with no buffer yet gives
    /// zeroed pixels.
    /// </summary>
    public Color32[] ReadPixels(RenderTexture rt) => rt == null ? Array.Empty<Color32>() : (Color32[])TargetOf(rt).Px.Clone();

    /// <summary>
    /// The render texture's own pixel array, handed over instead of copied: the texture lets go of it
    /// (drawing into it again starts a fresh, cleared array). For one-off pictures, where a copy would be
    /// a second page-sized array made only to be dropped.
    /// </summary>
    public Color32[] TakePixels(RenderTexture rt)
    {
        if (rt == null) return Array.Empty<Color32>();
        var px = TargetOf(rt).Px;
        rt.Native = null;
        return px;
    }

    // ---------- triangles ----------

    public void FillTriangles(ReadOnlySpan<Vector2> pts, ReadOnlySpan<Color> colors)
    {
        if (m_cur == null) return;
        // Takes three points per triangle and ignores leftovers: 7 points draw two triangles.
        for (int i = 0; i + 2 < pts.Length; i += 3)
        {
            Color c0 = At(colors, i), c1 = At(colors, i + 1), c2 = At(colors, i + 2);
            Tri(m_view.Apply(pts[i]), m_view.Apply(pts[i + 1]), m_view.Apply(pts[i + 2]), c0, c1, c2);
        }
    }

    /// <summary>
    /// With too few colours the last one repeats, so a single colour paints the whole mesh.
    /// </summary>
    static Color At(ReadOnlySpan<Color> c, int i) => c.Length == 0 ? Color.white : c[Math.Min(i, c.Length - 1)];

    /// <summary>
    /// Twice the signed area of triangle a, b, p, positive when p lies left of a→b with y up. For
    /// a=(0,0), b=(4,0), p=(0,3) it is 4*3 - 0 = 12.
    /// </summary>
    static float Edge(Vector2 a, Vector2 b, float px, float py) => (b.X - a.X) * (py - a.Y) - (b.Y - a.Y) * (px - a.X);
    // a pixel centre exactly on an edge belongs to one of the two triangles sharing it
    static bool Owns(Vector2 a, Vector2 b) => b.Y - a.Y > 0 || (b.Y == a.Y && b.X - a.X < 0);

    void Tri(Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc)
    {
        float area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-9f || float.IsNaN(area)) return;
        // Swaps two corners, with their colours, to make the order counter-clockwise. The inside
        // test and Owns both rely on that winding.
        if (area < 0) { (b, c) = (c, b); (cb, cc) = (cc, cb); area = -area; }
        // Limiting the bounding box to the clip is what keeps Blend's index inside the buffer.
        int x0 = Math.Max(m_clip.x0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(m_clip.x1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(m_clip.y0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(m_clip.y1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        // Two counter-clockwise triangles run along their shared edge in opposite directions, so
        // Owns is true for just one of them.
        bool oa = Owns(b, c), ob = Owns(c, a), oc = Owns(a, b);
        bool flat = ca.Equals(cb) && cb.Equals(cc);
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                // Each value belongs to the corner opposite its edge. Divided by area they are
                // weights that sum to 1: at corner a, w0 equals area, giving ca alone.
                float w0 = Edge(b, c, px, py), w1 = Edge(c, a, px, py), w2 = Edge(a, b, px, py);
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                if ((w0 == 0 && !oa) || (w1 == 0 && !ob) || (w2 == 0 && !oc)) continue;
                Color col = flat ? ca : Mix(ca, cb, cc, w0 / area, w1 / area, w2 / area);
                Blend(x, y, col);
            }
        }
    }

    static Color Mix(Color a, Color b, Color c, float u, float v, float w) =>
        new(a.r * u + b.r * v + c.r * w, a.g * u + b.g * v + c.g * w, a.b * u + b.b * v + c.b * w, a.a * u + b.a * v + c.a * w);

    void Blend(int x, int y, Color s)
    {
        if (s.a <= 0) return;
        ref var d = ref m_cur.Px[y * m_cur.W + x];
        if (s.a >= 1) { d = s; return; }
        float da = d.a / 255f, oa = s.a + da * (1 - s.a);
        if (oa <= 0) { d = default; return; }
        // Half-transparent white over opaque black: da = 1, oa = 0.5 + 0.5 = 1, k = 0.5, so each
        // channel is (0.5 + 0) / 1 = 0.5. Dividing by oa keeps the stored colour unmultiplied by
        // alpha.
        float k = da * (1 - s.a);
        d = new Color((s.r * s.a + d.r / 255f * k) / oa, (s.g * s.a + d.g / 255f * k) / oa, (s.b * s.a + d.b / 255f * k) / oa, oa);
    }

    /// <summary>
    /// Corners must go round the outline in order, since the split runs along a–c.
    /// </summary>
    void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        Tri(a, b, c, col, col, col);
        Tri(a, c, d, col, col, col);
    }

    // ---------- lines ----------

    public void StrokePolyline(ReadOnlySpan<Vector2> pts, bool closed, float width, Color color)
    {
        if (m_cur == null || pts.Length < 2) return;
        // Width is scaled to pixels, and the half width never drops below 0.5, so thin lines don't
        // vanish between pixel centres.
        float half = Math.Max(0.5f, width * m_view.ScaleFactor * 0.5f);
        // A closed line has one more segment, which the modulo below joins back to the first
        // point.
        int n = closed ? pts.Length : pts.Length - 1;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = m_view.Apply(pts[i]), q = m_view.Apply(pts[(i + 1) % pts.Length]);
            var dir = q - p;
            float len = dir.Length();
            // Coincident points have no direction, and dividing by their length would give NaN.
            if (len < 1e-6f) continue;
            var nrm = new Vector2(-dir.Y, dir.X) / len * half;
            Quad(p - nrm, p + nrm, q + nrm, q - nrm, color);
        }
    }

    // ---------- textures ----------

    public void DrawTexture(Texture2D tex, Vector2[] corners, Rect uv, Color tint)
    {
        if (m_cur == null || tex == null || corners == null || corners.Length < 4) return;
        // Corners 0, 1 and 3 span a parallelogram; corner 2 is taken as implied and not read.
        Vector2 o = m_view.Apply(corners[0]), up = m_view.Apply(corners[1]) - o, right = m_view.Apply(corners[3]) - o;
        float det = right.X * up.Y - right.Y * up.X;
        if (MathF.Abs(det) < 1e-9f) return;
        float minX = o.X, maxX = o.X, minY = o.Y, maxY = o.Y;
        foreach (var c in new[] { o + up, o + right, o + up + right })
        { minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X); minY = MathF.Min(minY, c.Y); maxY = MathF.Max(maxY, c.Y); }
        int x0 = Math.Max(m_clip.x0, (int)MathF.Floor(minX)), x1 = Math.Min(m_clip.x1, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(m_clip.y0, (int)MathF.Floor(minY)), y1 = Math.Min(m_clip.y1, (int)MathF.Ceiling(maxY));
        var px = tex.Pixels;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float rx = x + 0.5f - o.X, ry = y + 0.5f - o.Y;
                // Solves r = s * right + t * up for the pixel centre. With right=(4,0), up=(0,2)
                // and r=(1,1), det is 8, s = 2/8 = 0.25 and t = 4/8 = 0.5.
                float s = (rx * up.Y - ry * up.X) / det, t = (right.X * ry - right.Y * rx) / det;
                if (s < 0 || s >= 1 || t < 0 || t >= 1) continue;
                float u = (uv.x + s * uv.width) * tex.width, v = (uv.y + t * uv.height) * tex.height;
                Blend(x, y, Sample(px, tex.width, tex.height, u, v, Bilinear && tex.filterMode != FilterMode.Point) * tint);
            }
    }

    static Color Sample(Color32[] px, int w, int h, float u, float v, bool bilinear)
    {
        if (!bilinear)
        {
            int ix = Math.Clamp((int)MathF.Floor(u), 0, w - 1), iy = Math.Clamp((int)MathF.Floor(v), 0, h - 1);
            return px[iy * w + ix];
        }
        // Texel centres lie at half units, so u = 0.5 yields texel 0 exactly. At u = 0, x0 is -1
        // and P clamps it to 0, repeating the border texel.
        u -= 0.5f; v -= 0.5f;
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        Color P(int x, int y) => px[Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)];
        return Color.Lerp(Color.Lerp(P(x0, y0), P(x0 + 1, y0), fx), Color.Lerp(P(x0, y0 + 1), P(x0 + 1, y0 + 1), fx), fy);
    }

    // ---------- text ----------

    public void DrawText(string text, int length, Vector2 baselineLeft, float size, float rotationDeg, Color color, bool bold)
    {
        if (m_cur == null || string.IsNullOrEmpty(text) || size <= 0) return;
        // Glyphs are laid out unrotated from (0, 0); this matrix then rotates them about the
        // baseline start and applies the view.
        var m = m_view * Affine.TRS(baselineLeft, rotationDeg, Vector2.One);
        float x = 0, top = size * 0.7f;
        int n = Math.Clamp(length, 0, text.Length);
        for (int i = 0; i < n; i++)
        {
            // A surrogate pair is one glyph, so i also steps over its second half.
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i++) : text[i];
            float adv = (FixedFontMetrics.IsWide(cp) ? 1f : 0.55f) * size;
            // Capping at 0xFFFF stops the cast from wrapping: U+10020 would otherwise become
            // 0x0020, a space, and not be drawn.
            if (!char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)))
            {
                float gx0 = x + adv * 0.1f, gx1 = x + adv * (bold ? 0.95f : 0.85f);
                float gy1 = char.IsLower((char)Math.Min(cp, 0xFFFF)) ? top * 0.72f : top;
                Quad(m.Apply(new(gx0, 0)), m.Apply(new(gx0, gy1)), m.Apply(new(gx1, gy1)), m.Apply(new(gx1, 0)), color);
            }
            x += adv;
        }
    }

    /// <summary>Shrinks a picture n times: each output pixel is the mean of its n × n block (colours weighted by their alpha).</summary>
    public static Color32[] Downsample(Color32[] src, int w, int h, int n)
    {
        // Integer division drops leftover columns and rows: w = 10 with n = 4 gives 2 columns and
        // ignores the last two.
        int ow = w / n, oh = h / n;
        var dst = new Color32[ow * oh];
        for (int y = 0; y < oh; y++)
            for (int x = 0; x < ow; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                    {
                        var p = src[(y * n + sy) * w + x * n + sx];
                        // Weighting by alpha keeps transparent pixels from darkening edges: one
                        // opaque red pixel among four gives r = 65025 / 255 = 255 and alpha 255 /
                        // 4 = 63. The int sums hold for n up to 181.
                        r += p.r * p.a; g += p.g * p.a; b += p.b * p.a; a += p.a;
                    }
                dst[y * ow + x] = a == 0 ? default : new Color32((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(a / (n * n)));
            }
        return dst;
    }
}
