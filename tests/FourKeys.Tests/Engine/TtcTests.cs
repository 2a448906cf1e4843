/*
 * Tests how TtcFont takes one face out of a font collection and how it refuses broken ones.
 * BuildTtc assembles a small collection from the tables in FaceA and FaceB, and ReadTables reads
 * the extracted font back so that its tables can be compared byte for byte. The broken cases start
 * mostly from a good collection and spoil one field or cut it short. The tables hold filler, apart
 * from the two metrics in hhea.
 */
using System.Buffers.Binary;
using System.Text;
using Engine;

namespace FourKeys.Tests.Engine;

public class TtcTests
{
    // A face is a list of (tag, bytes). Lengths are deliberately not multiples of 4 to exercise padding.
    static readonly (string tag, byte[] data)[] FaceA =
    {
        ("head", Filled(54, 1)), ("hhea", Hhea(880, -120)), ("glyf", Filled(7, 3)), ("name", Filled(13, 4)),
    };
    static readonly (string tag, byte[] data)[] FaceB =
    {
        ("head", Filled(54, 9)), ("hhea", Hhea(700, -300)), ("cmap", Filled(5, 6)),
    };

    /// <summary>
    /// The bytes count up from seed * 31 and wrap at 256: seed 1 starts at 31, seed 9 at 279 − 256
    /// = 23. The two head tables are equally long but differ, so taking the wrong face's table
    /// shows.
    /// </summary>
    static byte[] Filled(int n, byte seed) { var b = new byte[n]; for (int i = 0; i < n; i++) b[i] = (byte)(seed * 31 + i); return b; }
    /// <summary>
    /// Only the ascender at offset 4 and the descender at offset 6 are set; the rest stays zero.
    /// </summary>
    static byte[] Hhea(short asc, short desc)
    {
        var b = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(4), asc);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(6), desc);
        return b;
    }

    /// <summary>A collection whose faces share one data area, table data placed in reverse order so offsets really move.</summary>
    static byte[] BuildTtc(params (string tag, byte[] data)[][] faces)
    {
        // The header is 12 bytes plus a 4-byte offset per face, and each directory 12 bytes plus
        // 16 per table. For FaceA and FaceB that is 20 + 76 + 60, so table data begins at 156.
        int headerLen = 12 + 4 * faces.Length;
        int dirLen = faces.Sum(f => 12 + 16 * f.Length);
        // Three spare bytes per table more than cover the one-byte gaps, so the buffer ends in
        // unused zeros.
        var buf = new byte[headerLen + dirLen + faces.Sum(f => f.Sum(t => t.data.Length + 3))];
        Encoding.ASCII.GetBytes("ttcf").CopyTo(buf, 0);
        BinaryPrimitives.WriteUInt32BigEndian(buf.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(buf.AsSpan(8), (uint)faces.Length);
        int dir = headerLen, data = headerLen + dirLen;
        for (int f = 0; f < faces.Length; f++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(buf.AsSpan(12 + 4 * f), (uint)dir);
            BinaryPrimitives.WriteUInt32BigEndian(buf.AsSpan(dir), 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(buf.AsSpan(dir + 4), (ushort)faces[f].Length);
            // Records keep the list's order while the data is laid down from the last table. In
            // FaceA name lands at 156, glyf at 170, hhea at 178 and head at 215.
            for (int t = faces[f].Length - 1; t >= 0; t--)
            {
                var (tag, bytes) = faces[f][t];
                int rec = dir + 12 + 16 * t;
                Encoding.ASCII.GetBytes(tag).CopyTo(buf, rec);
                // Offsets count from the start of the whole collection, not from the face, so
                // extraction has to rewrite them. The record's checksum field at rec + 4 stays
                // zero.
                BinaryPrimitives.WriteUInt32BigEndian(buf.AsSpan(rec + 8), (uint)data);
                BinaryPrimitives.WriteUInt32BigEndian(buf.AsSpan(rec + 12), (uint)bytes.Length);
                bytes.CopyTo(buf, data);
                data += bytes.Length + 1; // odd gaps: the source need not be aligned
            }
            dir += 12 + 16 * faces[f].Length;
        }
        return buf;
    }

    /// <summary>
    /// Reads a single font, whose directory starts at byte 0, and itself fails on a table that is
    /// not aligned to four bytes.
    /// </summary>
    static Dictionary<string, byte[]> ReadTables(byte[] font)
    {
        var d = new Dictionary<string, byte[]>();
        int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < n; t++)
        {
            int rec = 12 + 16 * t;
            string tag = Encoding.ASCII.GetString(font, rec, 4);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12));
            Assert.True(off % 4 == 0, $"table {tag} at unaligned offset {off}");
            d[tag] = font.AsSpan(off, len).ToArray();
        }
        return d;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ExtractFace_gives_a_single_font_with_that_face_tables(int index)
    {
        var ttc = BuildTtc(FaceA, FaceB);
        Assert.True(TtcFont.IsCollection(ttc));
        Assert.Equal(2, TtcFont.FaceCount(ttc));

        var font = TtcFont.ExtractFace(ttc, index);

        Assert.NotNull(font);
        Assert.False(TtcFont.IsCollection(font));
        Assert.Equal(1, TtcFont.FaceCount(font));
        var expect = index == 0 ? FaceA : FaceB;
        var tables = ReadTables(font);
        // The comparison is ordered, so the extracted directory must also keep the face's table
        // order.
        Assert.Equal(expect.Select(t => t.tag), tables.Keys);
        foreach (var (tag, data) in expect) Assert.Equal(data, tables[tag]);
        Assert.True(TtcFont.TryReadVerticalMetrics(font, out int asc, out int desc, out _));
        Assert.Equal(index == 0 ? (880, -120) : (700, -300), (asc, desc));
    }

    public static IEnumerable<object[]> Broken()
    {
        var good = BuildTtc(FaceA, FaceB);
        yield return new object[] { "face index past the count", good, 2 };
        yield return new object[] { "negative index", good, -1 };
        // Face 0's directory runs from 20 to 96, so byte 40 falls inside its first table record.
        yield return new object[] { "truncated inside the directory", good[..40], 0 };
        var badOffset = (byte[])good.Clone();
        // Still positive as an int, but adding even 16 overflows, so a bounds check by plain int
        // addition would be fooled.
        BinaryPrimitives.WriteUInt32BigEndian(badOffset.AsSpan(12), 0x7FFFFFF0);
        yield return new object[] { "face offset past the end", badOffset, 0 };
        var badTable = (byte[])good.Clone();
        int dir0 = (int)BinaryPrimitives.ReadUInt32BigEndian(good.AsSpan(12));
        // Read as a signed int this length is −256, which could slip through a check for lengths
        // that are too large.
        BinaryPrimitives.WriteUInt32BigEndian(badTable.AsSpan(dir0 + 12 + 12), 0xFFFFFF00); // first table's length
        yield return new object[] { "table longer than the file", badTable, 0 };
        yield return new object[] { "not a font at all", Encoding.ASCII.GetBytes("hello, this is not a font file"), 0 };
        yield return new object[] { "empty", Array.Empty<byte>(), 0 };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void ExtractFace_refuses_malformed_collections(string why, byte[] data, int index)
    {
        // Refusal means a null result; an exception would fail the test.
        Assert.Null(TtcFont.ExtractFace(data, index));
        // The text only labels the case in test results; the discard marks the parameter as used.
        _ = why;
    }

    [Fact]
    public void A_single_font_passes_through_unchanged()
    {
        var single = TtcFont.ExtractFace(BuildTtc(FaceA), 0);
        // Same instance, not merely equal bytes: the caller gets its own array back, so changing
        // one changes the other.
        Assert.Same(single, TtcFont.ExtractFace(single, 0));
        Assert.Null(TtcFont.ExtractFace(single, 1));
    }
}
