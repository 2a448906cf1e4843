using System.Buffers.Binary;
namespace Engine;

/// <summary>
/// Reading just enough of TrueType/OpenType files to feed a font rasteriser: pulling one face out of a
/// ".ttc" collection (rasterisers that read single fonts only need this) and the vertical metrics.
/// All numbers in these files are big-endian. Malformed input gives null / false and a log line.
/// </summary>
public static class TtcFont
{
    /// <summary>True when the bytes start a font collection ("ttcf").</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f';

    /// <summary>Number of faces in a collection; 1 for a single font, 0 when it is neither.</summary>
    public static int FaceCount(byte[] data)
    {
        if (data == null) return 0;
        if (IsCollection(data)) return (int)Math.Min(U32(data, 8), int.MaxValue);
        return IsSingleFont(data) ? 1 : 0;
    }

    /// <summary>
    /// Builds a stand-alone font file from face <paramref name="index"/> of a collection: the face's
    /// 12-byte header, its table directory with the offsets rewritten, then each table copied and padded
    /// to 4 bytes. A single font is returned as it is for index 0. Null when the data is malformed.
    /// </summary>
    public static byte[] ExtractFace(byte[] data, int index)
    {
        if (data == null) { Log.Warn("font collection: no data"); return null; }
        if (!IsCollection(data))
        {
            if (index == 0 && IsSingleFont(data)) return data;
            Log.Warn("font collection: not a collection (no 'ttcf' tag)");
            return null;
        }
        uint faces = U32(data, 8);
        if (index < 0 || index >= faces) { Log.Warn($"font collection: face {index} of {faces}"); return null; }
        long dirPos = 12L + 4L * index;
        if (dirPos + 4 > data.Length) { Log.Warn("font collection: truncated face list"); return null; }
        long face = U32(data, (int)dirPos);
        if (face + 12 > data.Length) { Log.Warn($"font collection: face {index} starts past the end"); return null; }
        int tables = U16(data, (int)face + 4);
        long recEnd = face + 12 + 16L * tables;
        if (tables == 0 || recEnd > data.Length) { Log.Warn($"font collection: face {index} has a broken table directory"); return null; }

        long total = 12 + 16L * tables;
        for (int t = 0; t < tables; t++)
        {
            int rec = (int)face + 12 + 16 * t;
            long off = U32(data, rec + 8), len = U32(data, rec + 12);
            if (off + len > data.Length) { Log.Warn($"font collection: face {index} table {Tag(data, rec)} runs past the end"); return null; }
            total += (len + 3) & ~3L;
        }
        if (total > int.MaxValue) { Log.Warn("font collection: face too large"); return null; }

        var outp = new byte[total];
        Array.Copy(data, face, outp, 0, 12);
        long pos = 12 + 16L * tables;
        for (int t = 0; t < tables; t++)
        {
            int rec = (int)face + 12 + 16 * t, orec = 12 + 16 * t;
            long off = U32(data, rec + 8), len = U32(data, rec + 12);
            Array.Copy(data, rec, outp, orec, 16);
            W32(outp, orec + 8, (uint)pos);
            Array.Copy(data, off, outp, pos, len);
            pos += (len + 3) & ~3L;
        }
        return outp;
    }

    /// <summary>Ascender and descender (font units, descender negative) from the 'hhea' table, and units per em from 'head'.</summary>
    public static bool TryReadVerticalMetrics(ReadOnlySpan<byte> font, out int ascender, out int descender, out int unitsPerEm)
    {
        ascender = descender = unitsPerEm = 0;
        if (!TryFindTable(font, "hhea", out int hhea, out int hlen) || hlen < 8) return false;
        ascender = (short)U16(font, hhea + 4);
        descender = (short)U16(font, hhea + 6);
        if (TryFindTable(font, "head", out int head, out int len) && len >= 20) unitsPerEm = U16(font, head + 18);
        return ascender - descender > 0;
    }

    /// <summary>Offset and length of a table of a single font.</summary>
    public static bool TryFindTable(ReadOnlySpan<byte> font, string tag, out int offset, out int length)
    {
        offset = length = 0;
        if (!IsSingleFont(font)) return false;
        int tables = U16(font, 4);
        for (int t = 0; t < tables; t++)
        {
            int rec = 12 + 16 * t;
            if (rec + 16 > font.Length) return false;
            if (Tag(font, rec) != tag) continue;
            long off = U32(font, rec + 8), len = U32(font, rec + 12);
            if (off + len > font.Length) return false;
            offset = (int)off; length = (int)len;
            return true;
        }
        return false;
    }

    static bool IsSingleFont(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12) return false;
        uint v = U32(d, 0);
        // TrueType 1.0, 'OTTO' (CFF outlines), 'true' (old Apple)
        return v == 0x00010000 || v == 0x4F54544F || v == 0x74727565;
    }

    static string Tag(ReadOnlySpan<byte> d, int p) => new(new[] { (char)d[p], (char)d[p + 1], (char)d[p + 2], (char)d[p + 3] });
    static int U16(ReadOnlySpan<byte> d, int p) => BinaryPrimitives.ReadUInt16BigEndian(d[p..]);
    static uint U32(ReadOnlySpan<byte> d, int p) => BinaryPrimitives.ReadUInt32BigEndian(d[p..]);
    static void W32(byte[] d, int p, uint v) => BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(p), v);
}
