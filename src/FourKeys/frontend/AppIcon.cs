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
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
    /// <summary>The sizes inside the Windows icon (the program file's icon, Explorer's views up to 256).</summary>
    public static readonly int[] WindowsSizes = { 16, 24, 32, 48, 64, 256 };
    /// <summary>The macOS icon set: each entry's type and size (Finder and the Dock, up to 1024 for Retina screens).</summary>
    public static readonly (string type, int size)[] MacSizes =
        { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512) };

    /// <summary>The icon at size × size pixels, rows bottom first; null (and a log line) when the art is missing or broken.</summary>
    public static Color32[] Draw(string contentDir, int size)
    {
        var path = Path.Combine(contentDir, ArtPath);
        ArtAsset art;
        // read as every game file is read: a plain file, a size limit, a time limit
        try { art = ArtAsset.Parse(AppServices.ReadAllText(path) ?? throw new IOException("missing, or not a plain file"), ArtPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warn($"icon: {ArtPath} could not be read ({e.Message}); the window keeps the system's icon");
            return null;
        }
        // drawn four times larger and averaged down: smooth edges at the small desktop sizes
        int n = size >= 512 ? 2 : 4;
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

    /// <summary>
    /// Writes every icon file the packages need into DIR: SIZE.png for each desktop size, fourkeys.svg
    /// (the scalable one), fourkeys.ico (Windows) and fourkeys.icns (macOS). Answers 0, or 1 with a line on stderr.
    /// </summary>
    public static int WritePngs(string contentDir, string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var pngs = new Dictionary<int, byte[]>();
            byte[] PngOf(int size)
            {
                if (pngs.TryGetValue(size, out var b)) return b;
                var px = Draw(contentDir, size);
                if (px == null) return null;
                return pngs[size] = Png.Encode(size, size, px, bottomUp: true);
            }
            foreach (var size in Sizes.Concat(WindowsSizes).Concat(MacSizes.Select(m => m.size)).Distinct())
                if (PngOf(size) == null) { Console.Error.WriteLine($"FourKeys: the icon art {Path.Combine(contentDir, ArtPath)} could not be read"); return 1; }
            foreach (var size in Sizes) File.WriteAllBytes(Path.Combine(dir, $"{size}.png"), pngs[size]);
            File.WriteAllBytes(Path.Combine(dir, "fourkeys.ico"), Ico(WindowsSizes.Select(z => (z, pngs[z]))));
            File.WriteAllBytes(Path.Combine(dir, "fourkeys.icns"), Icns(MacSizes.Select(m => (m.type, pngs[m.size]))));
            var art = ArtAsset.Parse(File.ReadAllText(Path.Combine(contentDir, ArtPath)), ArtPath);
            File.WriteAllText(Path.Combine(dir, "fourkeys.svg"), ArtSvg.Write(art));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"FourKeys: cannot write the icons to {dir}: {e.Message}");
            return 1;
        }
    }

    /// <summary>A Windows .ico holding PNG images (read by Windows since Vista and by the program-file resource tools).</summary>
    public static byte[] Ico(IEnumerable<(int size, byte[] png)> images)
    {
        var list = images.ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        return ms.ToArray();
    }

    /// <summary>A macOS .icns icon set of PNG entries (big-endian lengths, as the format has them).</summary>
    public static byte[] Icns(IEnumerable<(string type, byte[] png)> entries)
    {
        var list = entries.ToList();
        int total = 8 + list.Sum(e => 8 + e.png.Length);
        var b = new byte[total];
        void Be(int at, int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(at), v);
        System.Text.Encoding.ASCII.GetBytes("icns").CopyTo(b, 0);
        Be(4, total);
        int o = 8;
        foreach (var (type, png) in list)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(b, o);
            Be(o + 4, 8 + png.Length);
            png.CopyTo(b, o + 8);
            o += 8 + png.Length;
        }
        return b;
    }
}
