/*
 * Turns RGB pixels into a complete JPEG file in memory. Encode splits them into brightness and
 * colour planes, walks the picture MCU by MCU and hands each 8×8 block to EncodeBlock, which
 * transforms, quantizes and Huffman-codes it into a BitWriter. The scan is coded first; the header
 * segments are then built and the scan bytes appended after them. The static count and value
 * arrays feed both the codes used in the scan and the table segment, so the two must stay in step.
 */
namespace FourKeys.Tests.Net;

/// <summary>
/// A plain baseline JPEG writer for the decoder's tests: greyscale or YCbCr with 4:4:4 or 4:2:0
/// sampling, optional restart markers, and Huffman tables whose codes have several lengths, so
/// the decoder's table handling is exercised. Slow and simple on purpose.
/// </summary>
public static class JpegTestEncoder
{
    /// <summary>
    /// Maps a position in scan order to the natural index row * 8 + column: entry 2 is 8, which is
    /// column 0 of row 1.
    /// </summary>
    static readonly int[] s_zigzag =
    {
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5,
        12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51,
        58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    };

    // code lengths: DC 1×2, 3×3, 4×4, 3×5, 1×6 bits (12 symbols); AC 4×4, 8×6, 50×8, 100×9 bits (162 symbols)
    static readonly byte[] s_dcCounts = { 0, 1, 3, 4, 3, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
    /// <summary>
    /// Listed in code order, shortest first: size 4 gets the only 2-bit code, 00, then sizes 3, 5
    /// and 2 get 010, 011 and 100.
    /// </summary>
    static readonly byte[] s_dcValues = { 4, 3, 5, 2, 6, 1, 7, 0, 8, 9, 10, 11 };
    static readonly byte[] s_acCounts = { 0, 0, 0, 4, 0, 8, 0, 50, 100, 0, 0, 0, 0, 0, 0, 0 };
    static readonly byte[] s_acValues = MakeAcValues();

    static byte[] MakeAcValues()
    {
        // Place in the list decides code length, so the first four get the 4-bit codes. 0x00 (end
        // of block) and 0xF0 (sixteen zeros) have size 0 and can't come from the loop below, which
        // starts at size 1.
        var v = new List<byte> { 0x00, 0x01, 0x02, 0x11, 0xF0 };
        for (int run = 0; run < 16; run++)
            for (int size = 1; size <= 10; size++)
            {
                byte s = (byte)(run << 4 | size);
                // Without this check 0x01, 0x02 and 0x11 would appear twice, giving 165 values
                // where the counts announce 162.
                if (!v.Contains(s)) v.Add(s);
            }
        return v.ToArray();
    }

    static Dictionary<int, (int code, int len)> Codes(byte[] counts, byte[] values)
    {
        var map = new Dictionary<int, (int, int)>();
        int code = 0, k = 0;
        for (int len = 1; len <= 16; len++)
        {
            for (int i = 0; i < counts[len - 1]; i++) map[values[k++]] = (code++, len);
            // Canonical numbering: the shift carries the next free code over to the next length.
            // After 100 for size 2 comes 101, which becomes 1010 for size 6.
            code <<= 1;
        }
        return map;
    }

    sealed class BitWriter
    {
        public readonly List<byte> Out = new();
        int m_acc, m_n;
        public void Write(int value, int bits)
        {
            for (int i = bits - 1; i >= 0; i--)
            {
                m_acc = (m_acc << 1) | ((value >> i) & 1);
                if (++m_n == 8) Flush8();
            }
        }
        /// <summary>
        /// A 0xFF data byte is followed by a zero so that a decoder doesn't take it for a marker.
        /// Real markers are therefore added to Out directly.
        /// </summary>
        void Flush8() { Out.Add((byte)m_acc); if (m_acc == 0xFF) Out.Add(0); m_acc = 0; m_n = 0; }
        /// <summary>
        /// Fills the last byte with 1 bits, and does nothing on a byte boundary. It must run before
        /// a marker goes into Out, or bits still held here would land behind the marker.
        /// </summary>
        public void Pad() { while (m_n != 0) Write(1, 1); }
    }

    /// <summary>RGB pixels, rows top first, 3 bytes each.</summary>
    public static byte[] Encode(int w, int h, byte[] rgb, bool grey = false, bool subsample = false, int restartInterval = 0, int quality = 2)
    {
        var q = new int[64];
        // At quality 2 the steps run from 2 to 16, so a larger quality means a coarser picture.
        // The steps are written as single bytes, which holds up to quality 31 (largest step 248).
        for (int k = 0; k < 64; k++) q[k] = Math.Max(1, quality * (1 + k / 8)); // zigzag order, coarser at high frequencies
        int nc = grey ? 1 : 3, hs = !grey && subsample ? 2 : 1;
        var planes = new float[nc][];
        for (int c = 0; c < nc; c++) planes[c] = new float[w * h];
        for (int i = 0; i < w * h; i++)
        {
            float r = rgb[i * 3], g = rgb[i * 3 + 1], b = rgb[i * 3 + 2];
            float y = 0.299f * r + 0.587f * g + 0.114f * b;
            planes[0][i] = y;
            if (!grey)
            {
                planes[1][i] = -0.168736f * r - 0.331264f * g + 0.5f * b + 128f;
                planes[2][i] = 0.5f * r - 0.418688f * g - 0.081312f * b + 128f;
            }
        }

        var dc = Codes(s_dcCounts, s_dcValues);
        var ac = Codes(s_acCounts, s_acValues);
        var bw = new BitWriter();
        var pred = new int[nc];
        int mcuW = 8 * hs, mcuH = 8 * hs;
        // Rounds up so that a partly covered MCU is still coded: 37 pixels at 16 per MCU give 3.
        int mcusX = (w + mcuW - 1) / mcuW, mcusY = (h + mcuH - 1) / mcuH, count = 0, rst = 0;
        for (int my = 0; my < mcusY; my++)
            for (int mx = 0; mx < mcusX; mx++)
            {
                // Tested before an MCU rather than after it, so no restart marker follows the last
                // one.
                if (restartInterval > 0 && count > 0 && count % restartInterval == 0)
                {
                    bw.Pad();
                    bw.Out.Add(0xFF); bw.Out.Add((byte)(0xD0 + (rst++ & 7)));
                    // The decoder starts its DC predictions from zero after a restart marker, so
                    // the encoder must too.
                    Array.Clear(pred);
                }
                for (int c = 0; c < nc; c++)
                {
                    // n is the component's blocks per MCU side, scale the source pixels per sample
                    // side. With 4:2:0 brightness has n 2 and scale 1, colour n 1 and scale 2.
                    int n = c == 0 ? hs : 1, scale = c == 0 ? 1 : hs;
                    for (int by = 0; by < n; by++)
                        for (int bx = 0; bx < n; bx++)
                        {
                            var block = new float[64];
                            for (int y = 0; y < 8; y++)
                                for (int x = 0; x < 8; x++)
                                {
                                    // average the source pixels this sample covers (edges repeat)
                                    float s = 0;
                                    for (int dy = 0; dy < scale; dy++)
                                        for (int dx = 0; dx < scale; dx++)
                                        {
                                            int px = Math.Min(w - 1, ((mx * n + bx) * 8 + x) * scale + dx);
                                            int py = Math.Min(h - 1, ((my * n + by) * 8 + y) * scale + dy);
                                            s += planes[c][py * w + px];
                                        }
                                    block[y * 8 + x] = s / (scale * scale) - 128f;
                                }
                            EncodeBlock(bw, block, q, ref pred[c], dc, ac);
                        }
                }
                count++;
            }
        bw.Pad();

        var f = new List<byte> { 0xFF, 0xD8 };
        // The big-endian length counts its own two bytes but not the marker.
        void Segment(int marker, List<byte> body) { f.Add(0xFF); f.Add((byte)marker); f.Add((byte)((body.Count + 2) >> 8)); f.Add((byte)(body.Count + 2)); f.AddRange(body); }
        var dqt = new List<byte> { 0 }; dqt.AddRange(q.Select(x => (byte)x));
        Segment(0xDB, dqt);
        var sof = new List<byte> { 8, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, (byte)nc };
        // The sampling byte is 0x22 for brightness in 4:2:0 and 0x11 otherwise.
        for (int c = 0; c < nc; c++) { sof.Add((byte)(c + 1)); sof.Add((byte)(c == 0 ? (hs << 4 | hs) : 0x11)); sof.Add(0); }
        Segment(0xC0, sof);
        var dht = new List<byte> { 0x00 }; dht.AddRange(s_dcCounts); dht.AddRange(s_dcValues);
        dht.Add(0x10); dht.AddRange(s_acCounts); dht.AddRange(s_acValues);
        Segment(0xC4, dht);
        if (restartInterval > 0) Segment(0xDD, new List<byte> { (byte)(restartInterval >> 8), (byte)restartInterval });
        var sos = new List<byte> { (byte)nc };
        for (int c = 0; c < nc; c++) { sos.Add((byte)(c + 1)); sos.Add(0x00); }
        sos.AddRange(new byte[] { 0, 63, 0 });
        Segment(0xDA, sos);
        f.AddRange(bw.Out);
        f.Add(0xFF); f.Add(0xD9);
        return f.ToArray();
    }

    static void EncodeBlock(BitWriter bw, float[] block, int[] q, ref int pred, Dictionary<int, (int code, int len)> dc, Dictionary<int, (int code, int len)> ac)
    {
        var zz = new int[64];
        for (int v = 0; v < 8; v++)
            for (int u = 0; u < 8; u++)
            {
                double s = 0;
                for (int y = 0; y < 8; y++)
                    for (int x = 0; x < 8; x++)
                        s += block[y * 8 + x] * Math.Cos((2 * x + 1) * u * Math.PI / 16) * Math.Cos((2 * y + 1) * v * Math.PI / 16);
                double cu = u == 0 ? Math.Sqrt(0.5) : 1, cv = v == 0 ? Math.Sqrt(0.5) : 1;
                int natural = v * 8 + u;
                int k = Array.IndexOf(s_zigzag, natural);
                // A flat block of -28 sums to -1792, which gives -224 after scaling and -112 with
                // step 2.
                zz[k] = (int)Math.Round(s * cu * cv / 4 / q[k]);
            }
        int diff = zz[0] - pred; pred = zz[0];
        int size = Size(diff);
        Put(bw, dc[size]); bw.Write(Bits(diff, size), size);
        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            if (zz[k] == 0) { run++; continue; }
            // A symbol holds a run of at most 15, so a run of 35 becomes two 0xF0 symbols and a
            // run of 3.
            while (run > 15) { Put(bw, ac[0xF0]); run -= 16; }
            // The AC table ends at size 10, so size and value are limited together; 1023 is the
            // largest 10-bit value.
            int s = Math.Min(10, Size(zz[k]));
            int val = Math.Clamp(zz[k], -1023, 1023);
            Put(bw, ac[run << 4 | s]); bw.Write(Bits(val, s), s);
            run = 0;
        }
        // Needed only when zeros trail; a block whose last coefficient is non-zero ends by its
        // count.
        if (run > 0) Put(bw, ac[0x00]);
    }

    static void Put(BitWriter bw, (int code, int len) c) => bw.Write(c.code, c.len);
    static int Size(int v) { v = Math.Abs(v); int n = 0; while (v > 0) { n++; v >>= 1; } return n; }
    /// <summary>
    /// Negative values are stored as value + 2^size - 1, so their top bit is 0: -5 in 3 bits is 2
    /// (010), while 5 is 101.
    /// </summary>
    static int Bits(int v, int size) => v >= 0 ? v : v + (1 << size) - 1;
}
