using System.Numerics;
using System.Reflection;
using Engine;

namespace PromoServer;

/// <summary>
/// The banner pictures, drawn when the server starts: one per language group, all 540 × 100,
/// advertising the studio's escape game "Lantern Cellar". Each is <c>banners/banner_base.art</c>
/// with the group's own <c>banners/banner_GROUP.art</c> over it, rasterised by the engine's
/// software renderer at four times the size and scaled down (16 samples a pixel, for smooth edges).
/// Texts are drawn in the banners' pixel lettering (<see cref="PixelFont"/>).
/// </summary>
public static class BannerArt
{
    public const int Width = 540, Height = 100;
    const int Oversample = 4;

    /// <summary>PNG bytes of the banner of a language group ("latin", "ja" or "intl").</summary>
    public static byte[] Png(string group)
    {
        var px = Draw(group);
        return Engine.Png.Encode(Width, Height, px, bottomUp: true);
    }

    /// <summary>The banner's pixels, rows bottom first.</summary>
    public static Color32[] Draw(string group)
    {
        int w = Width * Oversample, h = Height * Oversample;
        var sw = new SoftwareRenderer();
        sw.SetScreenSize(w, h);
        var lettering = new Lettering(sw);
        var ctx = new DrawContext { Renderer = lettering, Fonts = lettering, Matrix = Affine.Identity, UnitsPerPixel = 1f / Oversample };
        sw.BeginView(null, new Affine { a = Oversample, d = Oversample }, Color.clear);
        foreach (var name in new[] { "banner_base", "banner_" + group })
            ReadArt(name).Draw(ctx, new Rect(0, 0, Width, Height), Color.white);
        sw.EndView();
        return SoftwareRenderer.Downsample(sw.ScreenPixels, w, h, Oversample);
    }

    static ArtAsset ReadArt(string name)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream($"PromoServer.banners.{name}.art")
            ?? throw new FileNotFoundException($"banner art '{name}' is not built into the server");
        using var r = new StreamReader(s);
        return ArtAsset.Parse(r.ReadToEnd(), $"banners/{name}.art");
    }

    /// <summary>
    /// Hands every shape to the software renderer and turns texts into the pixel lettering: each ink
    /// cell of a glyph a filled square, capitals as tall as the text's size.
    /// </summary>
    sealed class Lettering : IRenderer, IFontMetrics
    {
        readonly IRenderer m_inner;
        public Lettering(IRenderer inner) { m_inner = inner; }

        public float AscentRatio => 1f;
        public void NoteText(string text) { }
        public float Advance(int codepoint, float size, bool bold) => (PixelFont.Glyph((char)Math.Min(codepoint, 0xFFFF)).Width + 1) * size / 7f;

        public void DrawText(string text, int length, Vector2 baselineLeft, float size, float rotationDeg, Color color, bool bold)
        {
            text = length < text.Length ? text[..Math.Max(0, length)] : text;
            float cell = size / 7f;
            var m = Affine.TRS(baselineLeft, rotationDeg, Vector2.One);
            var quads = new List<Vector2>();
            float x = 0;
            foreach (char ch in text)
            {
                var g = PixelFont.Glyph(ch);
                for (int row = 0; row < g.Rows.Length; row++)
                    for (int col = 0; col < g.Rows[row].Length; col++)
                    {
                        if (g.Rows[row][col] != '#') continue;
                        // rows run down from the top of the capitals; a glyph with a drop starts higher
                        float x0 = x + col * cell, x1 = x0 + cell, y1 = (7 - row - g.Drop) * cell, y0 = y1 - cell;
                        Vector2 a = m.Apply(new(x0, y0)), b = m.Apply(new(x0, y1)), c = m.Apply(new(x1, y1)), d = m.Apply(new(x1, y0));
                        quads.AddRange(new[] { a, b, c, a, c, d });
                    }
                x += (g.Width + 1) * cell;
            }
            var colours = new Color[quads.Count];
            Array.Fill(colours, color);
            m_inner.FillTriangles(quads.ToArray(), colours);
        }

        public void BeginView(RenderTexture target, Affine worldToPixel, Color clearColor) => m_inner.BeginView(target, worldToPixel, clearColor);
        public void EndView() => m_inner.EndView();
        public void FillTriangles(ReadOnlySpan<Vector2> pts, ReadOnlySpan<Color> colors) => m_inner.FillTriangles(pts, colors);
        public void StrokePolyline(ReadOnlySpan<Vector2> pts, bool closed, float width, Color color) => m_inner.StrokePolyline(pts, closed, width, color);
        public void DrawTexture(Texture2D tex, Vector2[] corners, Rect uv, Color tint) => m_inner.DrawTexture(tex, corners, uv, tint);
        public void PushClip(Rect world) => m_inner.PushClip(world);
        public void PopClip() => m_inner.PopClip();
        public Color32[] ReadPixels(RenderTexture rt) => m_inner.ReadPixels(rt);
    }
}
