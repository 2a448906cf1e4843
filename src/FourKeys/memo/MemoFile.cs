using Engine;

namespace FourKeys;

/// <summary>
/// The file form of a memo page: "memo" N ".bin" in the data folder, the page's pixels in array order
/// (rows bottom first), three bytes each (red, green, blue, each the component × 255 truncated), no
/// header, no alpha. A file is W × H × 3 bytes.
/// </summary>
public static class MemoFile
{
    public const int BYTES_PER_PIXEL = 3;

    /// <summary>
    /// The most of a page file that is read: a page of this size and a small margin; before the pad
    /// knows its size, the largest page the design area could hold.
    /// </summary>
    public static int MaxFileBytes(int width, int height)
    {
        long page = width > 0 && height > 0 ? (long)width * height : 540L * 960L;
        return (int)Math.Min(int.MaxValue, page * BYTES_PER_PIXEL + 1024);
    }

    /// <summary>"memo0.bin" .. "memo9.bin".</summary>
    public static string GetFileName(int no) => "memo" + no.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".bin";

    /// <summary>The page in file form.</summary>
    public static byte[] PageToBytes(Color32[] page)
    {
        if (page == null) return Array.Empty<byte>();
        var bin = new byte[page.Length * BYTES_PER_PIXEL];
        for (int k = 0, o = 0; k < page.Length; k++, o += 3) { var c = page[k]; bin[o] = c.r; bin[o + 1] = c.g; bin[o + 2] = c.b; }
        return bin;
    }

    /// <summary>The component × 255, truncated toward zero (0.5 gives 127).</summary>
    public static byte ToByte(float v)
    {
        if (!(v > 0f)) return 0;           // also NaN
        if (v >= 1f) return 255;
        return (byte)(int)(v * 255f);
    }

    /// <summary>
    /// Stores file bytes into a page: pixel k takes red, green and blue from bytes 3k .. 3k + 2 and keeps
    /// its own alpha. Nothing happens (false) when there is no page or the data is missing or shorter
    /// than the page; a longer file is read for the page's length only.
    /// </summary>
    public static bool BytesToPage(byte[] data, Color32[] page)
    {
        if (page == null || page.Length == 0 || data == null) return false;
        if (data.Length < (long)page.Length * BYTES_PER_PIXEL) return false;
        for (int k = 0, o = 0; k < page.Length; k++, o += 3)
            page[k] = new Color32(data[o], data[o + 1], data[o + 2], page[k].a);
        return true;
    }
}
