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
/// Turns downloaded image bytes into a texture: the format is told by its first bytes (PNG or
/// JPEG, nothing else), the dimensions are read from the header and checked against the limits
/// before any pixel is decoded.
/// </summary>
public static class ImageDecode
{
    static readonly byte[] s_pngMagic = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static ImageFormat Sniff(byte[] b)
    {
        if (b == null) return ImageFormat.Unknown;
        if (b.Length >= 8 && b.AsSpan(0, 8).SequenceEqual(s_pngMagic)) return ImageFormat.Png;
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return ImageFormat.Jpeg;
        return ImageFormat.Unknown;
    }

    /// <summary>Width and height from the header, without decoding.</summary>
    public static bool TryReadSize(byte[] b, out int width, out int height)
    {
        width = height = 0;
        switch (Sniff(b))
        {
            case ImageFormat.Png:
                // signature, then the IHDR chunk: length (4), "IHDR", width (4, big-endian), height (4)
                if (b.Length < 24 || b[12] != (byte)'I' || b[13] != (byte)'H' || b[14] != (byte)'D' || b[15] != (byte)'R') return false;
                long w = BigEndian(b, 16), h = BigEndian(b, 20);
                if (w <= 0 || h <= 0 || w > int.MaxValue || h > int.MaxValue) return false;
                width = (int)w; height = (int)h;
                return true;
            case ImageFormat.Jpeg:
                return TryReadJpegSize(b, out width, out height);
            default:
                return false;
        }
    }

    static long BigEndian(byte[] b, int at) => ((long)b[at] << 24) | ((long)b[at + 1] << 16) | ((long)b[at + 2] << 8) | b[at + 3];

    static bool TryReadJpegSize(byte[] b, out int width, out int height)
    {
        width = height = 0;
        int i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return false;
            byte marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }                       // fill byte
            if (marker == 0xD8 || (marker >= 0xD0 && marker <= 0xD7) || marker == 0x01) { i += 2; continue; }
            if (marker == 0xD9 || marker == 0xDA) return false;           // end or scan before any frame header
            int len = (b[i + 2] << 8) | b[i + 3];
            if (len < 2) return false;
            bool sof = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (sof)
            {
                if (i + 9 > b.Length) return false;
                height = (b[i + 5] << 8) | b[i + 6];
                width = (b[i + 7] << 8) | b[i + 8];
                return width > 0 && height > 0;
            }
            i += 2 + len;
        }
        return false;
    }

    /// <summary>Decodes PNG or JPEG bytes into a texture (rows bottom first). False with a reason otherwise.</summary>
    public static bool TryDecode(byte[] bytes, ImageLimits limits, out Texture2D texture, out string error)
    {
        texture = null;
        limits ??= ImageLimits.Default;
        if (bytes == null || bytes.Length == 0) { error = "no image data"; return false; }
        if (bytes.Length > limits.MaxBytes) { error = $"image of {bytes.Length} bytes is over the limit of {limits.MaxBytes}"; return false; }
        var format = Sniff(bytes);
        if (format == ImageFormat.Unknown) { error = "not a PNG or JPEG image"; return false; }
        if (!TryReadSize(bytes, out int w, out int h)) { error = $"unreadable {format} header"; return false; }
        if (w > limits.MaxWidth || h > limits.MaxHeight) { error = $"image of {w}×{h} is over the limit of {limits.MaxWidth}×{limits.MaxHeight}"; return false; }
        int maxDim = Math.Max(limits.MaxWidth, limits.MaxHeight);
        int pw, ph; Color32[] pixels;
        bool ok = format == ImageFormat.Png
            ? Png.TryDecode(bytes, out pw, out ph, out pixels, out error, maxDim)
            : Jpeg.TryDecode(bytes, out pw, out ph, out pixels, out error, maxDim);
        if (!ok) { error = $"{format}: {error}"; return false; }
        if (pw != w || ph != h || pixels == null || pixels.Length < pw * ph) { error = $"{format}: decoded size does not match its header"; return false; }
        texture = new Texture2D(pw, ph);
        texture.SetPixels32(pixels);
        texture.Apply();
        error = null;
        return true;
    }
}
