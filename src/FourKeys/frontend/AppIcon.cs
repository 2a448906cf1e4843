using Engine;

namespace FourKeys;

/// <summary>
/// The game's icon, drawn from <c>art/front/app_icon.art</c> by the software renderer: the window's
/// icon at start-up, and the PNG files of the desktop entry that the published build installs.
/// </summary>
public static class AppIcon
{
    public const string ArtPath = "art/front/app_icon.art";
    /// <summary>The sizes written for the desktop entry (the window uses the first that fits its use).</summary>
    public static readonly int[] Sizes = { 48, 64, 128, 256 };

    /// <summary>The icon at size × size pixels, rows bottom first; null (and a log line) when the art is missing or broken.</summary>
    public static Color32[] Draw(string contentDir, int size)
    {
        var path = Path.Combine(contentDir, ArtPath);
        ArtAsset art;
        try { art = ArtAsset.Parse(File.ReadAllText(path), ArtPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warn($"icon: {ArtPath} could not be read ({e.Message}); the window keeps the system's icon");
            return null;
        }
        // drawn four times larger and averaged down: smooth edges at the small desktop sizes
        const int n = 4;
        int big = size * n;
        var soft = new SoftwareRenderer();
        var rt = new RenderTexture(big, big);
        float s = big / MathF.Max(1f, MathF.Max(art.Width, art.Height));
        soft.BeginView(rt, new Affine { a = s, d = s }, Color.clear);
        var ctx = new DrawContext { Renderer = soft, Fonts = new FixedFontMetrics(), Matrix = Affine.Identity, Alpha = 1f, UnitsPerPixel = 1f / s };
        art.Draw(ctx, new Rect(0, 0, art.Width, art.Height), Color.white);
        soft.EndView();
        return SoftwareRenderer.Downsample(soft.ReadPixels(rt), big, big, n);
    }

    /// <summary>The icon as RGBA bytes, top row first (what a window system takes).</summary>
    public static byte[] Rgba(string contentDir, int size)
    {
        var px = Draw(contentDir, size);
        if (px == null) return null;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = px[(size - 1 - y) * size + x];
                int o = (y * size + x) * 4;
                rgba[o] = p.r; rgba[o + 1] = p.g; rgba[o + 2] = p.b; rgba[o + 3] = p.a;
            }
        return rgba;
    }

    /// <summary>Writes DIR/SIZE.png for every desktop size. Answers 0, or 1 with a line on stderr.</summary>
    public static int WritePngs(string contentDir, string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var size in Sizes)
            {
                var px = Draw(contentDir, size);
                if (px == null) { Console.Error.WriteLine($"FourKeys: the icon art {Path.Combine(contentDir, ArtPath)} could not be read"); return 1; }
                File.WriteAllBytes(Path.Combine(dir, $"{size}.png"), Png.Encode(size, size, px, bottomUp: true));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"FourKeys: cannot write the icons to {dir}: {e.Message}");
            return 1;
        }
    }
}
