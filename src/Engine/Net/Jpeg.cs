/*
 * Turns the bytes of a JPEG file into a Color32 array. TryDecode calls DecodeImpl, which walks the
 * marker segments in file order and gathers quantisation tables, Huffman tables, the frame's
 * components and the restart interval in locals. Each scan goes to DecodeScan, where a BitReader
 * supplies bits and DecodeBlock writes 8×8 blocks of samples into the component's own plane. The
 * planes are sampled and converted to colours after the walk has ended. A scan can use just what
 * came before it, so the frame header and tables must precede it. The inner helpers report bad
 * data by throwing InvalidDataException, which TryDecode turns into false and a message.
 */
namespace Engine;

/// <summary>
/// A small decoder for baseline JPEG (sequential, Huffman coded, 8-bit), the form banner pictures
/// come in when they are not PNG: greyscale or three components (YCbCr, or RGB when an Adobe
/// marker says so), any sampling factors from 1 to 4, restart intervals. Progressive and
/// arithmetic-coded files are refused with a reason. Bad input gives false, never an exception.
/// </summary>
public static class Jpeg
{
    /// <summary>
    /// Maps a coefficient's place in the stream to row × 8 + column in the block: the third one (k
    /// = 2) goes to 8, row 1, column 0.
    /// </summary>
    static readonly int[] s_zigzag =
    {
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5,
        12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51,
        58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    };

    /// <summary>cos((2x + 1) u π / 16) × c(u) / 2, for the inverse transform.</summary>
    static readonly float[] s_idct = MakeIdctTable();

    static float[] MakeIdctTable()
    {
        // Indexed by sample position × 8 + frequency. The entry for frequency 0 is about 0.3536
        // and is applied once per direction, so a lone first coefficient of 8 adds 8 × 0.125 = 1
        // to every sample.
        var t = new float[64];
        for (int x = 0; x < 8; x++)
            for (int u = 0; u < 8; u++)
                t[x * 8 + u] = (u == 0 ? MathF.Sqrt(0.5f) : 1f) * MathF.Cos((2 * x + 1) * u * MathF.PI / 16f) / 2f;
        return t;
    }

    sealed class Huffman
    {
        // canonical code: for each length, the first code, the count, and where its values start
        public readonly int[] MinCode = new int[17], MaxCode = new int[18], ValPtr = new int[17];
        public byte[] Values;

        /// <summary>
        /// Codes of one length are consecutive, and the next length starts at the following code
        /// shifted left. With no codes of length 1, two of length 2 and one of length 3 this gives
        /// 00, 01 and 100; the last has MinCode 4 and ValPtr 2.
        /// </summary>
        public static Huffman Build(byte[] counts, byte[] values)
        {
            var h = new Huffman { Values = values };
            int code = 0, k = 0;
            for (int len = 1; len <= 16; len++)
            {
                h.ValPtr[len] = k;
                h.MinCode[len] = code;
                code += counts[len - 1];
                k += counts[len - 1];
                // -1 marks a length without codes; Decode tests for it before it compares.
                h.MaxCode[len] = counts[len - 1] == 0 ? -1 : code - 1;
                code <<= 1;
            }
            h.MaxCode[17] = int.MaxValue;
            return h;
        }
    }

    sealed class Comp
    {
        /// <summary>
        /// Td and Ta are set by each scan header that names the component; the others come from the
        /// frame header.
        /// </summary>
        public int Id, H, V, Tq, Td, Ta;
        public int BlocksW, BlocksH;   // blocks covering the padded image at this component's resolution
        public byte[] Pixels;          // BlocksW × 8 by BlocksH × 8 samples
        /// <summary>
        /// The last DC value, before quantisation is undone. Blocks store only the difference from
        /// it, so it must return to 0 at the start of a scan and at each restart.
        /// </summary>
        public int Pred;
    }

    sealed class BitReader
    {
        readonly byte[] m_b;
        /// <summary>
        /// m_pos is the next byte to load, m_bits the byte in use and m_count how many of its bits
        /// are still unread.
        /// </summary>
        int m_pos, m_bits, m_count;
        public bool Marker; // hit a marker inside the scan: the rest reads as zeros
        public BitReader(byte[] b, int pos) { m_b = b; m_pos = pos; }
        public int Position => m_pos;

        public int Bit()
        {
            if (m_count == 0)
            {
                // Past a marker or the end of the data, zero bits are supplied eight at a time and
                // m_pos stays put, so a cut-off scan does not fail here.
                if (Marker || m_pos >= m_b.Length) { m_bits = 0; m_count = 8; }
                else
                {
                    int v = m_b[m_pos];
                    if (v == 0xFF)
                    {
                        // An FF in the very last byte has no partner; it is treated as if an end
                        // marker followed.
                        int next = m_pos + 1 < m_b.Length ? m_b[m_pos + 1] : 0xD9;
                        // FF 00 stands for one data byte FF, so both bytes are passed and v keeps
                        // FF. For any other pair m_pos stays on the marker, where Restart and the
                        // search at the end of DecodeScan can find it.
                        if (next == 0x00) { m_pos += 2; }
                        else { Marker = true; v = 0; }
                    }
                    else m_pos++;
                    m_bits = v; m_count = 8;
                }
            }
            m_count--;
            return (m_bits >> m_count) & 1;
        }

        public int Bits(int n)
        {
            int v = 0;
            for (int i = 0; i < n; i++) v = (v << 1) | Bit();
            return v;
        }

        /// <summary>Skips to the restart marker that should follow; false when it is not there.</summary>
        public bool Restart()
        {
            // The unread bits are padding before the marker and must go, or the next interval
            // would start out of step. Clearing Marker lets Bit load real bytes again.
            m_count = 0; Marker = false;
            while (m_pos + 1 < m_b.Length && !(m_b[m_pos] == 0xFF && m_b[m_pos + 1] >= 0xD0 && m_b[m_pos + 1] <= 0xD7)) m_pos++;
            if (m_pos + 1 >= m_b.Length) return false;
            m_pos += 2;
            return true;
        }
    }

    /// <summary>
    /// Lengthens the code bit by bit until it falls in the range of its length. With the codes 00,
    /// 01 and 100, the bits 1, 0, 0 match nothing at lengths 1 and 2; at length 3 the code is 4,
    /// giving index 2 + 4 - 4 = 2.
    /// </summary>
    static int Decode(BitReader r, Huffman h)
    {
        if (h == null) throw new InvalidDataException("scan uses an undefined Huffman table");
        int code = 0;
        for (int len = 1; len <= 16; len++)
        {
            code = (code << 1) | r.Bit();
            if (h.MaxCode[len] >= 0 && code <= h.MaxCode[len] && code >= h.MinCode[len])
            {
                int idx = h.ValPtr[len] + code - h.MinCode[len];
                if ((uint)idx >= (uint)h.Values.Length) throw new InvalidDataException("bad Huffman code");
                return h.Values[idx];
            }
        }
        throw new InvalidDataException("bad Huffman code");
    }

    /// <summary>
    /// The lower half of the range stands for negative numbers. With 3 bits, 4 to 7 stay as they
    /// are and 0 to 3 become -7 to -4, so 2 gives 2 - 8 + 1 = -5.
    /// </summary>
    static int Extend(int v, int bits) => bits == 0 ? 0 : v < (1 << (bits - 1)) ? v - (1 << bits) + 1 : v;

    /// <summary>Width and height from the frame header.</summary>
    public static bool TryReadSize(byte[] data, out int width, out int height) => ImageDecode.TryReadSize(data, out width, out height) && ImageDecode.Sniff(data) == ImageFormat.Jpeg;

    /// <summary>Decodes a baseline JPEG; pixels come bottom row first, alpha 255.</summary>
    public static bool TryDecode(byte[] data, out int width, out int height, out Color32[] pixels, out string error, int maxDimension = 4096)
    {
        width = height = 0; pixels = null;
        // Much of the segment parsing reads without checking bounds first and relies on this
        // catch: an index or copy past the array ends as "truncated or corrupt data".
        try { return DecodeImpl(data, ref width, ref height, ref pixels, out error, maxDimension); }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            width = height = 0; pixels = null;
            error = e is InvalidDataException ? e.Message : "truncated or corrupt data";
            return false;
        }
    }

    static bool DecodeImpl(byte[] b, ref int width, ref int height, ref Color32[] pixels, out string error, int maxDimension)
    {
        error = null;
        if (b == null || b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) { error = "not a JPEG file"; return false; }
        // A null slot in these three arrays means that no segment has defined that table yet.
        var qt = new int[4][];
        var dc = new Huffman[4];
        var ac = new Huffman[4];
        Comp[] comps = null;
        int restartInterval = 0, hmax = 1, vmax = 1;
        bool adobeRgb = false, sawScan = false;
        int pos = 2;
        // Four bytes are needed for a marker and its length. An end marker in the last two bytes
        // therefore ends the walk here.
        while (pos + 4 <= b.Length)
        {
            if (b[pos] != 0xFF) { error = "marker expected"; return false; }
            int marker = b[pos + 1];
            // Extra FF bytes may pad the space before a marker; step over one and look again.
            if (marker == 0xFF) { pos++; continue; }
            if (marker == 0xD9) break;
            // These markers stand alone, with no length field to read.
            if (marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { pos += 2; continue; }
            // The length counts its own two bytes but not the marker. A segment with one 8-bit
            // quantisation table has 2 + 1 + 64 = 67.
            int len = (b[pos + 2] << 8) | b[pos + 3];
            int seg = pos + 4, end = pos + 2 + len;
            if (len < 2 || end > b.Length) { error = "segment runs past the end"; return false; }
            switch (marker)
            {
                case 0xDB: // quantisation tables
                    for (int p = seg; p < end;)
                    {
                        int pq = b[p] >> 4, tq = b[p] & 15; p++;
                        if (tq > 3) { error = "bad quantisation table id"; return false; }
                        var t = new int[64];
                        // Entries stay in stream order, which is why DecodeBlock indexes them by k
                        // and not by the zigzag position.
                        for (int i = 0; i < 64; i++) { t[i] = pq == 0 ? b[p] : (b[p] << 8) | b[p + 1]; p += pq == 0 ? 1 : 2; }
                        qt[tq] = t;
                    }
                    break;
                case 0xC4: // Huffman tables
                    for (int p = seg; p < end;)
                    {
                        int tc = b[p] >> 4, th = b[p] & 15; p++;
                        if (tc > 1 || th > 3) { error = "bad Huffman table id"; return false; }
                        var counts = new byte[16];
                        Array.Copy(b, p, counts, 0, 16); p += 16;
                        int total = counts.Sum(x => x);
                        if (total > 256 || p + total > end) { error = "bad Huffman table"; return false; }
                        var values = new byte[total];
                        Array.Copy(b, p, values, 0, total); p += total;
                        (tc == 0 ? dc : ac)[th] = Huffman.Build(counts, values);
                    }
                    break;
                case 0xDD:
                    // Counted in MCUs, or in blocks when a scan has one component; 0 means no
                    // restarts.
                    restartInterval = (b[seg] << 8) | b[seg + 1];
                    break;
                case 0xEE: // Adobe: transform 0 means the three components are RGB
                    // The transform byte is the twelfth of the payload, so the length must be at
                    // least 2 + 12.
                    if (len >= 14 && b[seg] == 'A' && b[seg + 1] == 'd' && b[seg + 2] == 'o' && b[seg + 3] == 'b' && b[seg + 4] == 'e')
                        adobeRgb = b[seg + 11] == 0;
                    break;
                case 0xC0:
                case 0xC1:
                {
                    if (b[seg] != 8) { error = $"{b[seg]}-bit samples are not supported"; return false; }
                    height = (b[seg + 1] << 8) | b[seg + 2];
                    width = (b[seg + 3] << 8) | b[seg + 4];
                    int n = b[seg + 5];
                    if (width <= 0 || height <= 0) { error = "image has no size"; return false; }
                    // Checked before the planes are allocated, so the caller's limit also bounds
                    // their memory.
                    if (width > maxDimension || height > maxDimension) { error = $"image of {width}×{height} is larger than {maxDimension}"; return false; }
                    if (n != 1 && n != 3) { error = $"{n} components are not supported"; return false; }
                    comps = new Comp[n];
                    for (int i = 0; i < n; i++)
                    {
                        int p = seg + 6 + i * 3;
                        comps[i] = new Comp { Id = b[p], H = b[p + 1] >> 4, V = b[p + 1] & 15, Tq = b[p + 2] };
                        if (comps[i].H is < 1 or > 4 || comps[i].V is < 1 or > 4 || comps[i].Tq > 3) { error = "bad component"; return false; }
                    }
                    hmax = comps.Max(c => c.H); vmax = comps.Max(c => c.V);
                    // Rounds up to whole MCUs. For a width of 100 and hmax 2, (100 + 15) / 16 = 7
                    // MCUs, so a component with H = 2 gets 14 blocks across and one with H = 1
                    // gets 7.
                    int mcusX = (width + 8 * hmax - 1) / (8 * hmax), mcusY = (height + 8 * vmax - 1) / (8 * vmax);
                    foreach (var c in comps)
                    {
                        c.BlocksW = mcusX * c.H; c.BlocksH = mcusY * c.V;
                        c.Pixels = new byte[c.BlocksW * 8 * c.BlocksH * 8];
                    }
                    break;
                }
                case 0xC2: case 0xC3: case 0xC5: case 0xC6: case 0xC7:
                case 0xC9: case 0xCA: case 0xCB: case 0xCD: case 0xCE: case 0xCF:
                    error = "only baseline JPEG is supported (this one is progressive, lossless or arithmetic-coded)";
                    return false;
                case 0xDA: // start of scan
                {
                    if (comps == null) { error = "scan before the frame header"; return false; }
                    int ns = b[seg];
                    var scan = new Comp[ns];
                    for (int i = 0; i < ns; i++)
                    {
                        int id = b[seg + 1 + i * 2], tables = b[seg + 2 + i * 2];
                        // These are the frame's own Comp objects, so components that arrive in
                        // separate scans still fill the same set of planes.
                        scan[i] = comps.FirstOrDefault(c => c.Id == id);
                        if (scan[i] == null) { error = "scan names an unknown component"; return false; }
                        scan[i].Td = tables >> 4; scan[i].Ta = tables & 15;
                        if (scan[i].Td > 3 || scan[i].Ta > 3) { error = "bad table in scan"; return false; }
                    }
                    // Looks at all components of the frame, including those this scan does not
                    // name.
                    foreach (var c in comps) if (qt[c.Tq] == null) { error = "missing quantisation table"; return false; }
                    int after = DecodeScan(b, end, scan, width, height, hmax, vmax, restartInterval, qt, dc, ac);
                    sawScan = true;
                    // Entropy-coded data has no length field, so the walk resumes where DecodeScan
                    // stopped and must not fall through to pos = end.
                    pos = after;
                    continue;
                }
            }
            // Segments with no case above are skipped whole.
            pos = end;
        }
        if (!sawScan || comps == null) { error = "no image data"; return false; }

        pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            int row = (height - 1 - y) * width; // bottom row first
            for (int x = 0; x < width; x++)
            {
                if (comps.Length == 1)
                {
                    byte g = Sample(comps[0], x, y, hmax, vmax);
                    pixels[row + x] = new Color32(g, g, g, 255);
                    continue;
                }
                float c0 = Sample(comps[0], x, y, hmax, vmax), c1 = Sample(comps[1], x, y, hmax, vmax), c2 = Sample(comps[2], x, y, hmax, vmax);
                if (adobeRgb) { pixels[row + x] = new Color32((byte)c0, (byte)c1, (byte)c2, 255); continue; }
                // Both colour differences are stored around 128. With c0 = 100, c1 = 128 and c2 =
                // 228 the result is red 240, green 29, blue 100.
                float cb = c1 - 128f, cr = c2 - 128f;
                pixels[row + x] = new Color32(Clamp(c0 + 1.402f * cr), Clamp(c0 - 0.344136f * cb - 0.714136f * cr), Clamp(c0 + 1.772f * cb), 255);
            }
        }
        return true;
    }

    static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    static byte Sample(Comp c, int x, int y, int hmax, int vmax)
    {
        // Takes the nearest lower sample without smoothing: at half resolution, x = 2 and 3 both
        // read sample 1. The planes are padded to whole MCUs, so positions inside the image stay
        // within them.
        int sx = x * c.H / hmax, sy = y * c.V / vmax;
        return c.Pixels[sy * c.BlocksW * 8 + sx];
    }

    /// <summary>Decodes one scan; returns the position after its entropy-coded data.</summary>
    static int DecodeScan(byte[] b, int start, Comp[] scan, int width, int height, int hmax, int vmax, int restartInterval, int[][] qt, Huffman[] dc, Huffman[] ac)
    {
        var r = new BitReader(b, start);
        foreach (var c in scan) c.Pred = 0;
        var coef = new int[64];
        int mcuCount = 0;
        if (scan.Length == 1)
        {
            // a single component is not interleaved: its blocks cover just the image, in raster order
            var c = scan[0];
            // For a width of 100 with H = hmax = 2 this is 13 blocks, while the padded plane has
            // 14; counting the padding would put the reader out of step.
            int bw = (int)Math.Ceiling(Math.Ceiling(width * c.H / (double)hmax) / 8), bh = (int)Math.Ceiling(Math.Ceiling(height * c.V / (double)vmax) / 8);
            for (int by = 0; by < bh; by++)
                for (int bx = 0; bx < bw; bx++)
                {
                    // Tested before a block and not after it, so no marker is demanded ahead of
                    // the first block or behind the last.
                    if (restartInterval > 0 && mcuCount > 0 && mcuCount % restartInterval == 0) { if (!r.Restart()) throw new InvalidDataException("restart marker missing"); c.Pred = 0; }
                    DecodeBlock(r, c, qt[c.Tq], dc[c.Td], ac[c.Ta], coef, bx, by);
                    mcuCount++;
                }
        }
        else
        {
            int mcusX = (width + 8 * hmax - 1) / (8 * hmax), mcusY = (height + 8 * vmax - 1) / (8 * vmax);
            for (int my = 0; my < mcusY; my++)
                for (int mx = 0; mx < mcusX; mx++)
                {
                    if (restartInterval > 0 && mcuCount > 0 && mcuCount % restartInterval == 0)
                    {
                        if (!r.Restart()) throw new InvalidDataException("restart marker missing");
                        foreach (var c in scan) c.Pred = 0;
                    }
                    // Each component in turn supplies V rows of H blocks per MCU; factors 2×2, 1×1
                    // and 1×1 make 4 + 1 + 1 = 6 blocks.
                    foreach (var c in scan)
                        for (int v = 0; v < c.V; v++)
                            for (int h = 0; h < c.H; h++)
                                DecodeBlock(r, c, qt[c.Tq], dc[c.Td], ac[c.Ta], coef, mx * c.H + h, my * c.V + v);
                    mcuCount++;
                }
        }
        // the scan's data ends at the next marker that is not a stuffed byte or a restart
        int p = r.Position;
        while (p + 1 < b.Length && !(b[p] == 0xFF && b[p + 1] != 0x00 && !(b[p + 1] >= 0xD0 && b[p + 1] <= 0xD7))) p++;
        return p;
    }

    static void DecodeBlock(BitReader r, Comp c, int[] q, Huffman dcTable, Huffman acTable, int[] coef, int bx, int by)
    {
        // The array is shared by all blocks of the scan, and skipped coefficients are never
        // written, so old values must be cleared.
        Array.Clear(coef);
        int t = Decode(r, dcTable);
        if (t > 16) throw new InvalidDataException("bad DC code");
        c.Pred += Extend(r.Bits(t), t);
        coef[0] = c.Pred * q[0];
        for (int k = 1; k < 64;)
        {
            int rs = Decode(r, acTable);
            // The high half is the number of zeros to skip, the low half the bit length of the
            // value. At k = 1, 0x23 skips two and stores a 3-bit value for k = 3.
            int run = rs >> 4, size = rs & 15;
            if (size == 0)
            {
                // F0 is sixteen zeros with no value after them.
                if (run == 15) { k += 16; continue; }
                break; // end of block
            }
            k += run;
            if (k > 63) throw new InvalidDataException("coefficient index past the block");
            coef[s_zigzag[k]] = Extend(r.Bits(size), size) * q[k];
            k++;
        }
        // separable inverse transform: rows then columns
        Span<float> tmp = stackalloc float[64];
        // Here y is still a vertical frequency; the column pass below turns it into a sample row.
        // Two passes cost 16 products per sample instead of 64.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                float s = 0;
                for (int u = 0; u < 8; u++) s += s_idct[x * 8 + u] * coef[y * 8 + u];
                tmp[y * 8 + x] = s;
            }
        int stride = c.BlocksW * 8;
        // The block's bits are already consumed, so leaving here keeps the reader in step.
        if (bx >= c.BlocksW || by >= c.BlocksH) return;
        for (int x = 0; x < 8; x++)
            for (int y = 0; y < 8; y++)
            {
                float s = 0;
                for (int v = 0; v < 8; v++) s += s_idct[y * 8 + v] * tmp[v * 8 + x];
                // Samples are coded around zero, so 128 is added back: a lone first coefficient of
                // 80 gives 10 + 128 = 138 throughout the block.
                c.Pixels[(by * 8 + y) * stride + bx * 8 + x] = Clamp(s + 128f);
            }
    }
}
