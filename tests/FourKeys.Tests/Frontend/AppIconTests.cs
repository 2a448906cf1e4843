/*
 * Checks the icon that is drawn from the content folder's art, first as raw pixels and then as the
 * files written for packaging. The drawing test works in memory, while the other two each make a
 * temporary folder and delete it in a finally block, so a failed assertion leaves nothing behind.
 * The packaging test reads the Windows and Mac containers back byte by byte, following their own
 * offsets and lengths, so a wrong header or table shows up even when the images are good.
 */
using Engine;

namespace FourKeys.Tests.Frontend;

/// <summary>The game's icon, drawn from its art for the window and the desktop entry.</summary>
public class AppIconTests
{
    [Fact]
    public void TheIconDrawsAtEveryDesktopSizeAsARoundedTile()
    {
        var content = Assets.FindContentRoot();
        foreach (var size in AppIcon.Sizes)
        {
            var px = AppIcon.Draw(content, size);
            Assert.NotNull(px);
            Assert.Equal(size * size, px.Length);
            // the tile's rounded corners are see-through, its middle is solid
            Assert.True(px[0].a < 16 && px[size - 1].a < 16 && px[^1].a < 16, $"{size}: a corner is not see-through");
            // Row size/2 times the row length, plus column size/2, is the middle pixel: for size
            // 16 that is 8 * 16 + 8 = 136.
            Assert.Equal(255, px[size / 2 * size + size / 2].a);
        }
        var rgba = AppIcon.Rgba(content, 64);
        Assert.Equal(64 * 64 * 4, rgba.Length);
    }

    [Fact]
    public void WithoutItsArtTheWindowKeepsTheSystemIcon()
    {
        var empty = Path.Combine(Path.GetTempPath(), "fourkeys-icon-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            Assert.Null(AppIcon.Rgba(empty, 64));
            // The result works like an exit code: 1 when there is no art to draw, 0 after a full
            // export.
            Assert.Equal(1, AppIcon.WritePngs(empty, Path.Combine(empty, "icons")));
        }
        finally { Directory.Delete(empty, true); }
    }

    [Fact]
    public void ThePackagesGetEveryDesktopSizeAScalableIconAWindowsIconAndAMacIconSet()
    {
        var dir = Directory.CreateTempSubdirectory("fourkeys-icons-").FullName;
        try
        {
            Assert.Equal(0, AppIcon.WritePngs(Assets.FindContentRoot(), dir));
            Assert.All(new[] { 16, 24, 32, 48, 64, 128, 256, 512 }, s => Assert.True(File.Exists(Path.Combine(dir, $"{s}.png")), $"{s}.png"));

            var ico = File.ReadAllBytes(Path.Combine(dir, "fourkeys.ico"));
            Assert.Equal((0, 1, AppIcon.WindowsSizes.Length), (BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2), (int)BitConverter.ToUInt16(ico, 4)));
            for (int i = 0; i < AppIcon.WindowsSizes.Length; i++)
            {
                // The 6-byte header is followed by 16-byte directory entries, so entry 2 starts at
                // 6 + 32 = 38.
                int size = AppIcon.WindowsSizes[i], at = 6 + 16 * i;
                // The width is a single byte, which cannot hold 256; the format writes 0 for it.
                Assert.Equal(size >= 256 ? 0 : size, ico[at]);
                int len = BitConverter.ToInt32(ico, at + 8), off = BitConverter.ToInt32(ico, at + 12);
                Assert.True(off + len <= ico.Length);
                Assert.Equal(0x89, ico[off]);                     // a PNG image
            }

            var icns = File.ReadAllBytes(Path.Combine(dir, "fourkeys.icns"));
            Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
            // Unlike the .ico fields, these lengths are big-endian, and the total counts the
            // 8-byte file header too.
            Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
            var types = new List<string>();
            // Each entry's length includes its own 8-byte type and length header, so adding it to
            // the offset lands on the next entry.
            for (int o = 8; o < icns.Length; o += System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(o + 4)))
                types.Add(System.Text.Encoding.ASCII.GetString(icns, o, 4));
            Assert.Equal(AppIcon.MacSizes.Select(m => m.type), types);

            var svg = System.Xml.Linq.XDocument.Load(Path.Combine(dir, "fourkeys.svg")).Root!;
            Assert.Equal("0 0 256 256", svg.Attribute("viewBox")!.Value);
            Assert.True(svg.Descendants().Count(e => e.Name.LocalName == "path") >= 20);
            Assert.Single(svg.Descendants(), e => e.Name.LocalName == "linearGradient");
        }
        finally { Directory.Delete(dir, true); }
    }
}
