using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine;

/// <summary>
/// PNG files: writing RGBA screenshots, reading downloaded banners. Reads greyscale, grey+alpha, RGB,
/// RGBA and palette images, 8 bits per channel (1, 2 and 4 for grey and palette, 16 reduced to 8),
/// not interlaced. Bad input gives false and a reason, never an exception.
/// </summary>
public static class Png
{
    static readonly byte[] s_sig = { 137, 80, 78, 71, 13, 10, 26, 10 };
    static readonly uint[] s_crc = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var x in a) c = s_crc[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = s_crc[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>An RGBA PNG of the pixels; bottomUp tells whether the array's first row is the bottom one.</summary>
    public static byte[] Encode(int w, int h, Color32[] pixels, bool bottomUp)
    {
        if (w <= 0 || h <= 0 || pixels == null || pixels.Length < w * h) throw new ArgumentException("Png.Encode: size and pixels do not match");
        var raw = new byte[h * (1 + w * 4)];
        for (int y = 0; y < h; y++)
        {
            int src = (bottomUp ? h - 1 - y : y) * w, o = y * (1 + w * 4);
            raw[o++] = 1; // "sub" filter: smaller files for flat areas
            for (int x = 0; x < w; x++)
            {
                var p = pixels[src + x];
                var q = x > 0 ? pixels[src + x - 1] : default;
                raw[o++] = (byte)(p.r - q.r); raw[o++] = (byte)(p.g - q.g); raw[o++] = (byte)(p.b - q.b); raw[o++] = (byte)(p.a - q.a);
            }
        }
        var zs = new MemoryStream();
        using (var z = new ZLibStream(zs, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        var ms = new MemoryStream();
        ms.Write(s_sig);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", zs.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>The eight signature bytes every PNG file starts with.</summary>
    public static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Writes one chunk: length, type, data and its checksum.</summary>
    public static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, data.Length); s.Write(b);
        var t = Encoding.ASCII.GetBytes(type); s.Write(t); s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(b, Crc(t, data)); s.Write(b);
    }

    /// <summary>Decodes a PNG; pixels come bottom row first. Images wider or taller than maxDimension are refused.</summary>
    public static bool TryDecode(byte[] data, out int w, out int h, out Color32[] pixels, out string error, int maxDimension = 4096)
    {
        w = h = 0; pixels = null;
        try { return Decode(data, ref w, ref h, ref pixels, out error, maxDimension); }
        catch (Exception e) { w = h = 0; pixels = null; error = "unreadable image data: " + e.Message; return false; }
    }

    static bool Decode(byte[] data, ref int w, ref int h, ref Color32[] pixels, out string error, int maxDim)
    {
        error = null;
        if (data == null || data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(s_sig)) { error = "not a PNG file"; return false; }
        int pos = 8, depth = 0, ctype = -1;
        byte[] plte = null, trns = null;
        var idat = new MemoryStream();
        bool end = false;
        while (!end)
        {
            if (pos + 12 > data.Length) { error = "truncated file"; return false; }
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            if (len < 0 || pos + 12L + len > data.Length) { error = "truncated chunk"; return false; }
            var type = Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (Crc(data.AsSpan(pos + 4, 4), body) != BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + len))) { error = $"bad checksum in {type}"; return false; }
            pos += 12 + len;
            switch (type)
            {
                case "IHDR":
                    if (len != 13) { error = "bad header"; return false; }
                    w = BinaryPrimitives.ReadInt32BigEndian(body); h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8]; ctype = body[9];
                    if (w <= 0 || h <= 0 || w > maxDim || h > maxDim) { error = $"image size {w}x{h} refused"; return false; }
                    if (body[12] != 0) { error = "interlaced images are not supported"; return false; }
                    bool okDepth = ctype switch { 0 => depth is 1 or 2 or 4 or 8 or 16, 3 => depth is 1 or 2 or 4 or 8, 2 or 4 or 6 => depth is 8 or 16, _ => false };
                    if (!okDepth) { error = $"colour type {ctype} with {depth} bits is not supported"; return false; }
                    break;
                case "PLTE": plte = body.ToArray(); break;
                case "tRNS": trns = body.ToArray(); break;
                case "IDAT": if (ctype < 0) { error = "image data before header"; return false; } idat.Write(body); break;
                case "IEND": end = true; break;
            }
        }
        if (ctype < 0) { error = "no header"; return false; }
        if (ctype == 3 && (plte == null || plte.Length < 3)) { error = "palette missing"; return false; }
        int channels = ctype switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        int stride = (w * bitsPerPixel + 7) / 8, bpp = Math.Max(1, bitsPerPixel / 8);
        var raw = new byte[(long)h * (stride + 1)];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int got = 0;
            while (got < raw.Length) { int n = z.Read(raw, got, raw.Length - got); if (n <= 0) break; got += n; }
            if (got < raw.Length) { error = "image data is truncated"; return false; }
        }
        var prev = new byte[stride];
        var cur = new byte[stride];
        pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            int o = y * (stride + 1);
            int filter = raw[o];
            Array.Copy(raw, o + 1, cur, 0, stride);
            if (!Unfilter(filter, cur, prev, bpp)) { error = $"bad filter {filter} in row {y}"; pixels = null; return false; }
            int dst = (h - 1 - y) * w;
            for (int x = 0; x < w; x++) pixels[dst + x] = Pixel(cur, x, ctype, depth, plte, trns);
            (prev, cur) = (cur, prev);
        }
        return true;
    }

    static bool Unfilter(int f, byte[] cur, byte[] prev, int bpp)
    {
        switch (f)
        {
            case 0: return true;
            case 1: for (int i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp]; return true;
            case 2: for (int i = 0; i < cur.Length; i++) cur[i] += prev[i]; return true;
            case 3: for (int i = 0; i < cur.Length; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) / 2); return true;
            case 4:
                for (int i = 0; i < cur.Length; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default: return false;
        }
    }

    static Color32 Pixel(byte[] row, int x, int ctype, int depth, byte[] plte, byte[] trns)
    {
        if (depth < 8)
        {
            int perByte = 8 / depth, shift = 8 - depth * (x % perByte + 1);
            int v = (row[x / perByte] >> shift) & ((1 << depth) - 1);
            if (ctype == 3) return Pal(v, plte, trns);
            byte g = (byte)(v * 255 / ((1 << depth) - 1));
            bool key = trns != null && trns.Length >= 2 && BinaryPrimitives.ReadUInt16BigEndian(trns) == v;
            return new Color32(g, g, g, key ? (byte)0 : (byte)255);
        }
        int s = depth / 8; // bytes per sample; 16-bit samples keep their high byte
        byte S(int i) => row[(x * Chan(ctype) + i) * s];
        switch (ctype)
        {
            case 0:
            {
                byte g = S(0);
                bool key = trns != null && trns.Length >= 2 && (depth == 8 ? trns[1] == g : BinaryPrimitives.ReadUInt16BigEndian(trns) >> 8 == g);
                return new Color32(g, g, g, key ? (byte)0 : (byte)255);
            }
            case 2:
            {
                byte r = S(0), g = S(1), b = S(2);
                int k = s == 1 ? 1 : 0; // the key is three 16-bit samples; compare the byte we keep
                bool key = trns != null && trns.Length >= 6 && trns[k] == r && trns[2 + k] == g && trns[4 + k] == b;
                return new Color32(r, g, b, key ? (byte)0 : (byte)255);
            }
            case 3: return Pal(row[x], plte, trns);
            case 4: return new Color32(S(0), S(0), S(0), S(1));
            default: return new Color32(S(0), S(1), S(2), S(3));
        }
    }

    static int Chan(int ctype) => ctype switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    static Color32 Pal(int i, byte[] plte, byte[] trns)
    {
        if (i * 3 + 2 >= plte.Length) return default;
        byte a = trns != null && i < trns.Length ? trns[i] : (byte)255;
        return new Color32(plte[i * 3], plte[i * 3 + 1], plte[i * 3 + 2], a);
    }
}
