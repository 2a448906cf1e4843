using System.Runtime.InteropServices;
using StbImageWriteSharp;

namespace Engine;

/// <summary>
/// PNG files the program writes and reads back itself (screenshots, contact sheets): written through
/// StbImageWriteSharp, read through <see cref="ImageDecode"/> with room for large screens.
/// </summary>
public static class Png
{
    /// <summary>Screenshots of tall phone screens are larger than any download may be.</summary>
    static readonly ImageLimits s_ownFiles = new() { MaxBytes = 256 << 20, MaxWidth = 8192, MaxHeight = 8192 };

    /// <summary>Decodes a PNG; pixels come bottom row first. Bad input gives false and a reason, never an exception.</summary>
    public static bool TryDecode(byte[] data, out int w, out int h, out Color32[] pixels, out string error)
    {
        if (ImageDecode.Sniff(data) != ImageFormat.Png) { w = h = 0; pixels = null; error = "not a PNG file"; return false; }
        return ImageDecode.TryDecodePixels(data, s_ownFiles, out w, out h, out pixels, out error);
    }

    /// <summary>An RGBA PNG of the pixels; bottomUp tells whether the array's first row is the bottom one.</summary>
    public static byte[] Encode(int w, int h, Color32[] pixels, bool bottomUp)
    {
        if (w <= 0 || h <= 0 || pixels == null || pixels.Length < w * h) throw new ArgumentException("Png.Encode: size and pixels do not match");
        var src = MemoryMarshal.AsBytes(pixels.AsSpan(0, w * h));
        var rgba = new byte[w * h * 4];
        int row = w * 4;
        for (int y = 0; y < h; y++) src.Slice((bottomUp ? h - 1 - y : y) * row, row).CopyTo(rgba.AsSpan(y * row, row));
        var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
