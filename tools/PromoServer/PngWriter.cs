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

    /// <summary>A header that claims the given size, with no pixels behind it (for refusals by size).</summary>
    public static byte[] HeaderOnly(int width, int height)
    {
        using var png = new MemoryStream();
        png.Write(Png.Signature);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6;
        Png.Chunk(png, "IHDR", ihdr);
        Png.Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }
}
