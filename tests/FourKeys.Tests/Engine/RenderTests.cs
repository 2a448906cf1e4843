/*
 * Tests drawing from the renderer up to the whole screen, then the PNG code that stores pictures.
 * Some tests drive SoftwareRenderer directly, in view and clip calls that open and close in order;
 * others go through a World on a HeadlessBackend, built by MakeWorld. All pixel checks use one
 * layout: index y * width + x, with row 0 at the bottom. The PNG tests encode and decode in
 * memory, and BuildPng and FixCrc make files by hand, so that the decoder also meets input with a
 * valid checksum but unusual or hostile content.
 */
using System.Numerics;
using Engine;

namespace FourKeys.Tests.Engine;

public class RenderTests
{
    sealed class Box : Component, IDrawable
    {
        public Color color = Color.red;
        public void Draw(DrawContext ctx) => ctx.FillRect(gameObject.LocalRect, color);
    }

    /// <summary>
    /// The root is 540 × 960, the design size that the screen test relies on to fill every pixel.
    /// </summary>
    static (World w, HeadlessBackend be, GameObject root) MakeWorld()
    {
        var be = new HeadlessBackend();
        var w = new World(null, be);
        var root = new GameObject("Root") { Size = new(540, 960) };
        w.CreateScene("s").AddRoot(root);
        return (w, be, root);
    }

    [Fact]
    public void FilledRectLandsInItsPixelsBottomRowFirst()
    {
        var (w, _, root) = MakeWorld();
        // a 4 × 2 box whose lower-left corner sits at world (1, 0)
        var box = new GameObject("Box") { Size = new(4, 2), Pivot = Vector2.Zero, LocalPosition = new(1, 0) };
        box.SetParent(root);
        box.AddComponent<Box>();
        var rt = new RenderTexture(8, 4);
        // The view rectangle is 8 × 4 world units on an 8 × 4 texture, so one unit is one pixel
        // and the expected edges need no rounding.
        RenderTextures.Render(w, box, rt, new Rect(0, 0, 8, 4), Color.black);
        var px = RenderTextures.Read(w, rt);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 8; x++)
            {
                // The box spans x 1 to 5 and y 0 to 2, which covers columns 1–4 of rows 0 and 1.
                // Upper edges are exclusive.
                bool inside = x >= 1 && x < 5 && y < 2;
                Assert.Equal(inside ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 0, 255), px[y * 8 + x]);
            }
    }

    [Fact]
    public void TranslucentQuadBlendsEvenlyAndClipsCut()
    {
        var r = new SoftwareRenderer();
        var rt = new RenderTexture(10, 10);
        r.BeginView(rt, Affine.Identity, Color.white);
        r.PushClip(new Rect(0, 0, 5, 10));
        // Two triangles share the diagonal from (0, 0) to (10, 10), and the centres of pixels with
        // x == y lie exactly on it. Half-transparent black over white gives 127.5, stored as 128;
        // a pixel filled by both triangles would fall to about 64.
        var p = new Vector2[] { new(0, 0), new(0, 10), new(10, 10), new(0, 0), new(10, 10), new(10, 0) };
        var c = Enumerable.Repeat(new Color(0, 0, 0, 0.5f), 6).ToArray();
        r.FillTriangles(p, c);
        r.PopClip();
        r.EndView();
        var px = r.ReadPixels(rt);
        for (int i = 0; i < px.Length; i++)
        {
            int x = i % 10;
            Assert.Equal(x < 5 ? (byte)128 : (byte)255, px[i].r);  // the diagonal is not blended twice
        }
    }

    [Fact]
    public void GradientTextureAndLineDraw()
    {
        // Without bilinear filtering each texel covers a plain 2 × 2 block of the 4 × 4 target, so
        // the corner pixels hold exact texel colours instead of mixtures.
        var r = new SoftwareRenderer { Bilinear = false };
        var rt = new RenderTexture(4, 4);
        var tex = new Texture2D(2, 2);
        tex.SetPixel(0, 0, new Color32(255, 0, 0, 255)); tex.SetPixel(1, 0, new Color32(0, 255, 0, 255));
        tex.SetPixel(0, 1, new Color32(0, 0, 255, 255)); tex.SetPixel(1, 1, new Color32(255, 255, 255, 255));
        r.BeginView(rt, Affine.Identity, Color.clear);
        r.DrawTexture(tex, new Vector2[] { new(0, 0), new(0, 4), new(4, 4), new(4, 0) }, new Rect(0, 0, 1, 1), Color.white);
        var px = r.ReadPixels(rt);
        Assert.Equal(new Color32(255, 0, 0, 255), px[0]);           // bottom-left texel at the bottom-left
        Assert.Equal(new Color32(255, 255, 255, 255), px[15]);
        // Beginning the view again clears the texture picture to black, so the line is measured on
        // its own.
        r.BeginView(rt, Affine.Identity, Color.black);
        // A line of width 2 along y = 2 covers y 1 to 3, so column 2 reads 0, 255, 255, 0 from the
        // bottom up.
        r.StrokePolyline(new Vector2[] { new(0, 2), new(4, 2) }, false, 2, Color.white);
        px = r.ReadPixels(rt);
        Assert.Equal(new byte[] { 0, 255, 255, 0 }, Enumerable.Range(0, 4).Select(y => px[y * 4 + 2].r).ToArray());

        // taken instead of copied: the array is the picture, and the texture draws into a fresh one after
        var taken = r.TakePixels(rt);
        Assert.Equal(px, taken);
        r.BeginView(rt, Affine.Identity, Color.clear);
        r.EndView();
        Assert.Equal(255, taken[1 * 4 + 2].r);
        Assert.All(r.ReadPixels(rt), c => Assert.Equal(0, c.a));
    }

    [Fact]
    public void HeadlessScreenShowsTheDesignArea()
    {
        var (w, be, root) = MakeWorld();
        root.AddComponent<Box>().color = new Color(0, 0, 1, 1);
        // 54 × 96 is a tenth of the design size in the same proportions, so the root reaches all
        // edges and no border shows.
        var px = be.RenderScreen(w, 54, 96);
        Assert.Equal(54 * 96, px.Length);
        Assert.All(px, p => Assert.Equal(new Color32(0, 0, 255, 255), p));
        // The world still reports its width in design units, not the 54 pixels rendered.
        Assert.Equal(540, w.ScreenWidth);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PngRoundTrip(bool bottomUp)
    {
        var px = new Color32[5 * 3];
        // Red climbs by 17 up to 14 * 17 = 238 without wrapping, so no two pixels are equal and a
        // swapped row or column shows. Alpha alternates to prove it survives too.
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)(i * 17), (byte)(255 - i), (byte)(i * 3), (byte)(i % 2 == 0 ? 255 : 40));
        var png = Png.Encode(5, 3, px, bottomUp);
        Assert.True(Png.TryDecode(png, out var w, out var h, out var back, out var err), err);
        Assert.Equal((5, 3), (w, h));
        // Decoded rows come back bottom first whichever way they were encoded. With bottomUp false
        // the input starts at the top, so decoded row 0 must equal input row 2.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                Assert.Equal(px[(bottomUp ? y : 2 - y) * 5 + x], back[y * 5 + x]);
    }

    public static IEnumerable<object[]> BadPngs()
    {
        var good = Png.Encode(4, 4, new Color32[16], true);
        yield return new object[] { null, "not a PNG" };
        yield return new object[] { new byte[] { 1, 2, 3 }, "not a PNG" };
        // Takes off the 12-byte IEND chunk and the last 8 bytes of the chunk before it.
        yield return new object[] { good[..(good.Length - 20)], "truncated" };
        // 33 bytes are the 8-byte signature plus the 25-byte IHDR chunk, so the header is whole
        // but nothing follows.
        yield return new object[] { good[..33], "truncated" };
        // Offset 40 is the last letter of the type of the chunk after IHDR. The checksum covers
        // the type, so the stored one no longer matches.
        var flipped = (byte[])good.Clone(); flipped[40] ^= 0xFF;
        yield return new object[] { flipped, "corrupt" };
        var huge = Png.Encode(1, 1, new Color32[1], true);
        huge[16] = 0x7F; // width ≈ 2 billion: rejected before anything is allocated (checksum fixed below)
        // Covers 4 type bytes and 13 header bytes from offset 12. With a stale checksum the file
        // could be refused as corrupt before its size is judged.
        FixCrc(huge, 12, 17);
        yield return new object[] { huge, "over the limit" };
    }

    /// <summary>
    /// Computes the CRC-32 that PNG uses over chunk type and data, and writes it big-endian
    /// straight after them. The array is changed in place and needs four bytes of room at typeAt +
    /// len.
    /// </summary>
    static void FixCrc(byte[] png, int typeAt, int len)
    {
        uint c = 0xFFFFFFFFu;
        for (int i = typeAt; i < typeAt + len; i++)
        {
            c ^= png[i];
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        c ^= 0xFFFFFFFFu;
        int at = typeAt + len;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at), c);
    }

    [Theory]
    [MemberData(nameof(BadPngs))]
    public void BadPngIsRefusedWithAReason(byte[] data, string reason)
    {
        // Null input must also come back as false with a message, not as an exception.
        Assert.False(Png.TryDecode(data, out _, out _, out var px, out var err));
        Assert.Null(px);
        Assert.Contains(reason, err);
    }

    [Fact]
    public void PalettePngDecodes()
    {
        // 2 × 1, palette of two colours, second one half transparent, 8-bit indices [0, 1]
        var raw = new byte[] { 0, 0, 1 };
        var z = new MemoryStream();
        // Disposing the stream writes the last of the compressed data, so it has to close before z
        // is read. The first byte of raw is the row's filter type, 0 for none; the other two are
        // the indices.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, true)) zs.Write(raw);
        // Depth 8 and colour type 3 mean one palette index per byte. PLTE holds three bytes per
        // colour and tRNS one alpha per colour, in the same order.
        var png = BuildPng((2, 1, 8, 3), ("PLTE", new byte[] { 10, 20, 30, 200, 100, 0 }), ("tRNS", new byte[] { 255, 128 }), ("IDAT", z.ToArray()));
        Assert.True(Png.TryDecode(png, out var w, out var h, out var px, out var err), err);
        Assert.Equal(new Color32(10, 20, 30, 255), px[0]);
        Assert.Equal(new Color32(200, 100, 0, 128), px[1]);
    }

    /// <summary>
    /// Puts IHDR before the given chunks and IEND after them, keeping their order. Width and height
    /// fill only the lowest byte of their fields, so both must stay below 256.
    /// </summary>
    static byte[] BuildPng((int w, int h, byte depth, byte type) hdr, params (string type, byte[] data)[] chunks)
    {
        var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ih = new byte[13];
        ih[3] = (byte)hdr.w; ih[7] = (byte)hdr.h; ih[8] = hdr.depth; ih[9] = hdr.type;
        foreach (var (t, d) in new[] { ("IHDR", ih) }.Concat(chunks).Append(("IEND", Array.Empty<byte>())))
        {
            // The 12 extra bytes are length, type and checksum, four each. The length counts the
            // data alone, while the checksum also takes in the type.
            var buf = new byte[12 + d.Length];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(buf, d.Length);
            System.Text.Encoding.ASCII.GetBytes(t).CopyTo(buf, 4);
            d.CopyTo(buf, 8);
            FixCrc(buf, 4, 4 + d.Length);
            ms.Write(buf);
        }
        return ms.ToArray();
    }
}
