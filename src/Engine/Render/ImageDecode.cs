using System.Buffers.Binary;
using System.Runtime.InteropServices;
using StbImageSharp;

namespace Engine;

/// <summary>Limits for images that arrive from outside (downloads).</summary>
public sealed class ImageLimits
{
    public int MaxBytes = 1 << 20;
    public int MaxWidth = 2048;
    public int MaxHeight = 2048;
    public static readonly ImageLimits Default = new();
}

public enum ImageFormat { Unknown, Png, Jpeg }

/// <summary>
/// Turns image bytes into pixels or a texture through StbImageSharp (managed code, so the headless
/// engine needs nothing native). Only PNG and JPEG (baseline or progressive) are taken, told by
/// their first bytes; the size is read from the header and checked against the limits before any
/// pixel is decoded, and a file cut short is refused rather than shown half grey.
/// Bad input gives false and a reason, never an exception.
/// </summary>
public static class ImageDecode
{
    static readonly byte[] s_pngMagic = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    /// <summary>The chunk every whole PNG ends with: length 0, "IEND", its checksum.</summary>
    static readonly byte[] s_pngEnd = { 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 };
    /// <summary>The start-of-scan marker that begins a JPEG's picture data.</summary>
    static readonly byte[] s_jpegScan = { 0xFF, 0xDA };

    public static ImageFormat Sniff(byte[] b)
    {
        if (b == null) return ImageFormat.Unknown;
        if (b.Length >= 8 && b.AsSpan(0, 8).SequenceEqual(s_pngMagic)) return ImageFormat.Png;
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return ImageFormat.Jpeg;
        return ImageFormat.Unknown;
    }

    /// <summary>Width and height from the header of a PNG or JPEG, without decoding.</summary>
    public static bool TryReadSize(byte[] b, out int width, out int height)
    {
        width = height = 0;
        switch (Sniff(b))
        {
            case ImageFormat.Png:
                // the IHDR chunk comes first: length (4), "IHDR", width and height (4 each, big-endian)
                if (b.Length < 24 || !b.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return false;
                int w = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), h = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20));
                if (w <= 0 || h <= 0) return false;
                width = w; height = h;
                return true;
            case ImageFormat.Jpeg:
                // the frame header may stand after any number of tables and application segments
                ImageInfo? info;
                try { info = ImageInfo.FromStream(new MemoryStream(b, writable: false)); }
                catch (Exception) { return false; }
                if (info is not { Width: > 0, Height: > 0 } i) return false;
                width = i.Width; height = i.Height;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// True when the file is all there: a PNG has its IEND chunk; a JPEG has a scan and ends with its
    /// EOI marker (trailing zero padding allowed). The decoder would fill a cut scan with grey, and
    /// give a blank picture for a file without one.
    /// </summary>
    static bool IsWhole(byte[] b, ImageFormat format)
    {
        if (format == ImageFormat.Png) return b.AsSpan(8).LastIndexOf(s_pngEnd) >= 0;
        int end = b.Length;
        while (end > 0 && b[end - 1] == 0) end--;
        return end >= 4 && b[end - 2] == 0xFF && b[end - 1] == 0xD9 && b.AsSpan(2, end - 4).IndexOf(s_jpegScan) >= 0;
    }

    /// <summary>Bytes of inflated data a PNG may hold beyond what its header allows (the zlib stream's slack).</summary>
    public const int PngInflateMargin = 64 * 1024;

    /// <summary>
    /// Why a PNG's picture data would inflate past what its header allows, or null. The decoder
    /// inflates the whole stream before it looks at the size, so a small file of zeros (a few hundred
    /// KB inflating to half a gigabyte) would take that memory; here the data is inflated into a small
    /// buffer that is thrown away, and given up the moment it passes the limit: every row's filter
    /// byte and pixels (for the largest pixel a PNG has, 16-bit RGBA, and the interlaced passes'
    /// extra filter bytes) and a margin, so at least width × height × 4 plus the margin.
    /// </summary>
    public static string PngInflatesTooFar(byte[] png, int width, int height)
    {
        long rowBytes = (long)width * 8;   // 16-bit RGBA, the widest pixel
        long limit = Math.Max((long)width * height * 4, height * (1 + rowBytes) + 7L * (height + 7)) + PngInflateMargin;
        var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            if (len < 0 || pos + 12L + len > png.Length) return "a chunk runs past the end of the file";
            var type = png.AsSpan(pos + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) idat.Write(png, pos + 8, len);
            else if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + len;
        }
        idat.Position = 0;
        try
        {
            using var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionMode.Decompress);
            var sink = new byte[64 * 1024];
            long total = 0;
            int n;
            while ((n = z.Read(sink, 0, sink.Length)) > 0)
            {
                total += n;
                if (total > limit) return $"its picture data inflates past {limit} bytes, more than a {width}×{height} picture holds";
            }
        }
        catch (InvalidDataException e) { return $"corrupt picture data ({e.Message})"; }
        return null;
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes into 8-bit RGBA pixels, bottom row first (as textures hold them).
    /// False with a reason when the data is missing, not PNG/JPEG, over a limit, cut short or corrupt.
    /// </summary>
    public static bool TryDecodePixels(byte[] bytes, ImageLimits limits, out int width, out int height, out Color32[] pixels, out string error)
    {
        width = height = 0; pixels = null;
        limits ??= ImageLimits.Default;
        if (bytes == null || bytes.Length == 0) { error = "no image data"; return false; }
        if (bytes.Length > limits.MaxBytes) { error = $"image of {bytes.Length} bytes is over the limit of {limits.MaxBytes}"; return false; }
        var format = Sniff(bytes);
        if (format == ImageFormat.Unknown) { error = "not a PNG or JPEG image"; return false; }
        if (!TryReadSize(bytes, out int w, out int h)) { error = $"unreadable {format} header"; return false; }
        if (w > limits.MaxWidth || h > limits.MaxHeight) { error = $"image of {w}×{h} is over the limit of {limits.MaxWidth}×{limits.MaxHeight}"; return false; }
        if (!IsWhole(bytes, format)) { error = $"{format}: truncated (the picture data or its end marker is missing)"; return false; }
        if (format == ImageFormat.Png && PngInflatesTooFar(bytes, w, h) is string bomb) { error = $"PNG: {bomb}"; return false; }
        ImageResult img;
        try { img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e)
        {
            var why = e.Message?.Trim();
            error = $"{format}: corrupt image data{(string.IsNullOrEmpty(why) ? "" : $" ({why})")}";
            return false;
        }
        if (img == null || img.Width != w || img.Height != h || img.Data == null || img.Data.Length < w * h * 4)
        {
            error = $"{format}: decoded size does not match its header";
            return false;
        }
        // the decoder gives rows top first
        pixels = new Color32[w * h];
        var dst = MemoryMarshal.AsBytes(pixels.AsSpan());
        int row = w * 4;
        for (int y = 0; y < h; y++) img.Data.AsSpan((h - 1 - y) * row, row).CopyTo(dst.Slice(y * row, row));
        width = w; height = h;
        error = null;
        return true;
    }

    /// <summary>Decodes PNG or JPEG bytes into a texture (rows bottom first). False with a reason otherwise.</summary>
    public static bool TryDecode(byte[] bytes, ImageLimits limits, out Texture2D texture, out string error)
    {
        texture = null;
        if (!TryDecodePixels(bytes, limits, out int w, out int h, out var pixels, out error)) return false;
        texture = new Texture2D(w, h);
        texture.SetPixels32(pixels);
        texture.Apply();
        return true;
    }
}
