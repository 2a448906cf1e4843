/*
 * Shapes and text painted onto an in-memory picture, one over the other in call order. The shape
 * methods describe themselves to Fill as a bounding box and an inside test; Fill turns the share
 * of samples hit into a coverage and hands it to Blend, which, like the gradient and the glow,
 * mixes the colour into the shared pixel array. Text goes the same way, one FillRect per inked
 * font cell. ToRgba8 converts the result to bytes and leaves the canvas usable.
 */
namespace PromoServer;

/// <summary>
/// A small RGBA raster for drawing the banner pictures: solid and gradient fills, anti-aliased
/// shapes (each pixel sampled 4 × 4 times) and a built-in pixel font. Rows top first, y down.
/// </summary>
public sealed class Canvas
{
    public readonly int Width, Height;
    /// <summary>
    /// Four floats a pixel, starting at (y * Width + x) * 4; colour is not multiplied by alpha. A
    /// new canvas is all zero, so fully transparent.
    /// </summary>
    readonly float[] m_px; // straight RGBA, 0..1

    public Canvas(int width, int height)
    {
        Width = width; Height = height;
        m_px = new float[width * height * 4];
    }

    public readonly record struct Rgba(float R, float G, float B, float A = 1f)
    {
        /// <summary>
        /// Takes six digits (opaque) or eight (alpha last), with or without "#". "#FF8000" becomes
        /// 0xFF8000FF, so R = 1, G = 128/255, B = 0, A = 1.
        /// </summary>
        public static Rgba Hex(string s)
        {
            s = s.TrimStart('#');
            uint v = Convert.ToUInt32(s, 16);
            if (s.Length == 6) v = (v << 8) | 0xFF;
            return new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        }
        public Rgba WithAlpha(float a) => this with { A = a };
        public static Rgba Lerp(Rgba x, Rgba y, float t) => new(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);
    }

    /// <summary>Blends a colour over a pixel with the given coverage (source-over).</summary>
    public void Blend(int x, int y, Rgba c, float coverage = 1f)
    {
        // The cast turns a negative coordinate into a huge one, so one comparison covers both
        // edges.
        if ((uint)x >= Width || (uint)y >= Height) return;
        float a = c.A * Math.Clamp(coverage, 0f, 1f);
        if (a <= 0) return;
        int i = (y * Width + x) * 4;
        float da = m_px[i + 3];
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        // Dividing by the combined alpha keeps the colour straight: half-opaque white over opaque
        // black gives 0.5 with alpha 1, while over an empty pixel it stays white with alpha 0.5.
        m_px[i] = (c.R * a + m_px[i] * da * (1 - a)) / oa;
        m_px[i + 1] = (c.G * a + m_px[i + 1] * da * (1 - a)) / oa;
        m_px[i + 2] = (c.B * a + m_px[i + 2] * da * (1 - a)) / oa;
        m_px[i + 3] = oa;
    }

    public void VerticalGradient(Rgba top, Rgba bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // The first row gets exactly top and the last exactly bottom; a single row would
            // divide by zero, so it takes top.
            var c = Rgba.Lerp(top, bottom, Height <= 1 ? 0 : y / (float)(Height - 1));
            for (int x = 0; x < Width; x++) Blend(x, y, c);
        }
    }

    /// <summary>Fills every pixel whose samples fall inside the shape, within the bounding box.</summary>
    public void Fill(float x0, float y0, float x1, float y1, Func<float, float, bool> inside, Rgba c)
    {
        // The box must enclose the shape, since nothing outside it is tested; too large a box only
        // costs time.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1));
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (inside(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) hits++;
                if (hits > 0) Blend(x, y, c, hits / 16f);
            }
    }

    public void FillRect(float x, float y, float w, float h, Rgba c) =>
        Fill(x, y, x + w, y + h, (px, py) => px >= x && px < x + w && py >= y && py < y + h, c);

    public void FillRoundRect(float x, float y, float w, float h, float r, Rgba c) =>
        Fill(x, y, x + w, y + h, (px, py) =>
        {
            if (px < x || px >= x + w || py < y || py >= y + h) return false;
            // Clamping finds the nearest point of the rectangle inset by r; beyond it only a
            // corner's quarter circle passes. Keep r within half of w and h, or Math.Clamp throws.
            float cx = Math.Clamp(px, x + r, x + w - r), cy = Math.Clamp(py, y + r, y + h - r);
            float dx = px - cx, dy = py - cy;
            return dx * dx + dy * dy <= r * r;
        }, c);

    public void FillCircle(float cx, float cy, float r, Rgba c) =>
        Fill(cx - r, cy - r, cx + r, cy + r, (px, py) => (px - cx) * (px - cx) + (py - cy) * (py - cy) <= r * r, c);

    public void FillRing(float cx, float cy, float r, float thickness, Rgba c)
    {
        // The thickness grows inwards: r = 10 and thickness 3 keep squared distances from 49 to
        // 100.
        float ri = r - thickness;
        Fill(cx - r, cy - r, cx + r, cy + r, (px, py) =>
        {
            float d = (px - cx) * (px - cx) + (py - cy) * (py - cy);
            return d <= r * r && d >= ri * ri;
        }, c);
    }

    /// <summary>A polygon by its corners (even-odd rule).</summary>
    public void FillPolygon(Rgba c, params (float x, float y)[] pts)
    {
        float x0 = pts.Min(p => p.x), x1 = pts.Max(p => p.x), y0 = pts.Min(p => p.y), y1 = pts.Max(p => p.y);
        Fill(x0, y0, x1, y1, (px, py) =>
        {
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var (xi, yi) = pts[i]; var (xj, yj) = pts[j];
                // Counts edges crossed to the right of the sample. A horizontal edge fails the
                // first test, so the division never meets a zero height.
                if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside;
        }, c);
    }

    /// <summary>A soft radial glow: alpha falls off from the centre to the radius.</summary>
    public void Glow(float cx, float cy, float r, Rgba c)
    {
        for (int y = Math.Max(0, (int)(cy - r)); y <= Math.Min(Height - 1, (int)(cy + r)); y++)
            for (int x = Math.Max(0, (int)(cx - r)); x <= Math.Min(Width - 1, (int)(cx + r)); x++)
            {
                // Distance as a fraction of the radius, measured once at the pixel's centre;
                // halfway out the coverage is 0.25.
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / r;
                if (d < 1) Blend(x, y, c, (1 - d) * (1 - d));
            }
    }

    /// <summary>Text in the pixel font; each font pixel becomes a square of <paramref name="scale"/> pixels. Returns the width drawn.</summary>
    public float DrawText(string text, float x, float y, float scale, Rgba c, Rgba? shadow = null)
    {
        // The shadow goes first, 0.6 of a font pixel right and down, so the text covers it.
        if (shadow is Rgba s) DrawTextRaw(text, x + scale * 0.6f, y + scale * 0.6f, scale, s);
        return DrawTextRaw(text, x, y, scale, c);
    }

    /// <summary>
    /// A blank column follows each glyph and the last one is taken off: two glyphs 5 wide at scale
    /// 2 measure 12 + 12 - 2 = 22.
    /// </summary>
    public static float MeasureText(string text, float scale) =>
        text.Sum(ch => (PixelFont.Glyph(ch).Width + 1) * scale) - (text.Length > 0 ? scale : 0);

    float DrawTextRaw(string text, float x, float y, float scale, Rgba c)
    {
        float start = x;
        foreach (var ch in text)
        {
            var g = PixelFont.Glyph(ch);
            for (int row = 0; row < g.Rows.Length; row++)
                for (int col = 0; col < g.Rows[row].Length; col++)
                    if (g.Rows[row][col] == '#') FillRect(x + col * scale, y + (row + g.Drop) * scale, scale, scale, c);
            x += (g.Width + 1) * scale;
        }
        return x - start - scale;
    }

    /// <summary>8-bit RGBA, rows top first, as the PNG writer wants it.</summary>
    public byte[] ToRgba8()
    {
        var b = new byte[m_px.Length];
        for (int i = 0; i < m_px.Length; i++) b[i] = (byte)Math.Clamp((int)MathF.Round(m_px[i] * 255f), 0, 255);
        return b;
    }
}
