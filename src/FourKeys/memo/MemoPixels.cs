using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;

namespace FourKeys;

/// <summary>
/// Fast conversions of page pixels (four floats each) to bytes: rounded for the texture shown, truncated
/// for the page files. Runs on whole vectors where the processor has them; a page of 320 000 pixels
/// takes well under a millisecond.
/// </summary>
public static class MemoPixels
{
    /// <summary>Colours to 8-bit pixels, each component × 255 rounded and held to 0..255.</summary>
    public static void ToColor32(ReadOnlySpan<Color> src, Span<Color32> dst)
        => Convert(MemoryMarshal.Cast<Color, float>(src), MemoryMarshal.AsBytes(dst[..src.Length]), 0.5f);

    /// <summary>Colours to file bytes: red, green, blue of each pixel, each component × 255 truncated and held to 0..255.</summary>
    public static void ToRgbBytes(ReadOnlySpan<Color> src, Span<byte> dst)
    {
        const int Chunk = 4096;
        Span<byte> rgba = stackalloc byte[Chunk * 4];
        for (int start = 0; start < src.Length; start += Chunk)
        {
            int n = Math.Min(Chunk, src.Length - start);
            Convert(MemoryMarshal.Cast<Color, float>(src.Slice(start, n)), rgba[..(n * 4)], 0f);
            var o = dst.Slice(start * 3, n * 3);
            ref byte from = ref MemoryMarshal.GetReference(rgba);
            ref byte to = ref MemoryMarshal.GetReference(o);
            for (int k = 0; k < n; k++)
            {
                Unsafe.Add(ref to, 3 * k) = Unsafe.Add(ref from, 4 * k);
                Unsafe.Add(ref to, 3 * k + 1) = Unsafe.Add(ref from, 4 * k + 1);
                Unsafe.Add(ref to, 3 * k + 2) = Unsafe.Add(ref from, 4 * k + 2);
            }
        }
    }

    static void Convert(ReadOnlySpan<float> src, Span<byte> dst, float bias)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int n = Vector<float>.Count;
            var scale = new Vector<float>(255f);
            var add = new Vector<float>(bias);
            var lo = Vector<float>.Zero;
            for (; i + 4 * n <= src.Length; i += 4 * n)
            {
                var a = Vector.ConvertToInt32(Vector.Min(Vector.Max(new Vector<float>(src.Slice(i)) * scale + add, lo), scale));
                var b = Vector.ConvertToInt32(Vector.Min(Vector.Max(new Vector<float>(src.Slice(i + n)) * scale + add, lo), scale));
                var c = Vector.ConvertToInt32(Vector.Min(Vector.Max(new Vector<float>(src.Slice(i + 2 * n)) * scale + add, lo), scale));
                var d = Vector.ConvertToInt32(Vector.Min(Vector.Max(new Vector<float>(src.Slice(i + 3 * n)) * scale + add, lo), scale));
                var s0 = Vector.AsVectorUInt16(Vector.Narrow(a, b));
                var s1 = Vector.AsVectorUInt16(Vector.Narrow(c, d));
                Vector.Narrow(s0, s1).CopyTo(dst.Slice(i));
            }
        }
        for (; i < src.Length; i++)
        {
            float v = src[i];
            dst[i] = !(v > 0f) ? (byte)0 : v >= 1f ? (byte)255 : (byte)(int)(v * 255f + bias);
        }
    }
}
