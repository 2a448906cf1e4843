using System.Buffers.Binary;
using Engine;

namespace PromoServer;

/// <summary>The banners' PNG files, written by the game's own encoder.</summary>
public static class PngWriter
{
    /// <summary>8-bit RGBA pixels, rows top first.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba == null || rgba.Length < width * height * 4)
            throw new ArgumentException("pixel array does not match the size");
        var px = new Color32[width * height];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]);
        return Png.Encode(width, height, px, bottomUp: false);
    }

    /// <summary>
    /// A one-pixel PNG whose header claims the given size (for refusals by size): the game must turn
    /// it away on the header alone, before it looks at the pixels or the header's checksum.
    /// </summary>
    public static byte[] HeaderOnly(int width, int height)
    {
        var png = Png.Encode(1, 1, new[] { new Color32(0, 0, 0, 255) }, bottomUp: false);
        // signature (8), then the IHDR chunk: length (4), "IHDR" (4), width (4), height (4), ...
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }
}
