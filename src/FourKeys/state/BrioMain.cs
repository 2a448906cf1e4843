using System.Buffers.Binary;
namespace FourKeys;

/// <summary>
/// Small stateless helpers: bit arrays, little-endian integers and fixed-width number strings.
/// Bit number n is bit n mod W of element n div W (W = 8 for bytes, 32 for ints). A negative bit
/// number (the "no flag" value -1 and friends) reads as clear and changes nothing.
/// </summary>
public static class BrioMain
{
    // ---------- bit arrays over bytes ----------

    public static bool GetBitArray(byte[] arrayData, int no)
    {
        if (no < 0) return false;
        return (arrayData[no / 8] & (1 << (no % 8))) != 0;
    }

    public static void SetBitArray(byte[] arrayData, int no)
    {
        if (no < 0) return;
        arrayData[no / 8] |= (byte)(1 << (no % 8));
    }

    public static void UnsetBitArray(byte[] arrayData, int no)
    {
        if (no < 0) return;
        arrayData[no / 8] &= (byte)~(1 << (no % 8));
    }

    // ---------- bit arrays over 32-bit ints ----------

    public static bool GetBitArray(int[] arrayData, int no)
    {
        if (no < 0) return false;
        return (arrayData[no / 32] & (1 << (no % 32))) != 0;
    }

    public static void SetBitArray(int[] arrayData, int no)
    {
        if (no < 0) return;
        arrayData[no / 32] |= 1 << (no % 32);
    }

    public static void UnsetBitArray(int[] arrayData, int no)
    {
        if (no < 0) return;
        arrayData[no / 32] &= ~(1 << (no % 32));
    }

    // ---------- little-endian integers ----------

    /// <summary>Writes <paramref name="set"/> as four bytes, least significant first, at bin[bin_no..bin_no+3].</summary>
    public static void SetByteFromInt(byte[] bin, int set, int bin_no) => BinaryPrimitives.WriteInt32LittleEndian(bin.AsSpan(bin_no, 4), set);

    /// <summary>The int32 stored least significant byte first at bin[bin_no..bin_no+3].</summary>
    public static int GetByteToInt(byte[] bin, int bin_no)
        => BinaryPrimitives.ReadInt32LittleEndian(bin.AsSpan(bin_no, 4));

    /// <summary>0 .. 16777215 from three bytes, least significant first.</summary>
    public static int GetByteTo3Byte(byte[] bin, int bin_no)
        => BinaryPrimitives.ReadUInt16LittleEndian(bin.AsSpan(bin_no, 2)) | bin[bin_no + 2] << 16;

    /// <summary>0 .. 65535 from two bytes, least significant first.</summary>
    public static int GetByteToShort(byte[] bin, int bin_no)
        => BinaryPrimitives.ReadUInt16LittleEndian(bin.AsSpan(bin_no, 2));

    // ---------- number strings ----------

    const string Digits = "0123456789abcdefghijklmnopqrstuvwxyz";

    /// <summary>
    /// <paramref name="num"/> in base <paramref name="radix"/> with exactly <paramref name="zero"/> digits:
    /// padded with leading zeros, capped at the largest value the digits can show, negatives shown as 0.
    /// (7, 3, 10) → "007"; (1234, 3, 10) → "999"; (300, 2, 16) → "ff".
    /// </summary>
    public static string BrioNumberString(int num, int zero, int radix)
    {
        if (zero <= 0) return "";
        if (radix < 2 || radix > Digits.Length)
        {
            Engine.Log.Warn($"BrioNumberString: base {radix} is not supported; using base 10");
            radix = 10;
        }
        long max = 0;
        for (int i = 0; i < zero && max <= int.MaxValue; i++) max = max * radix + radix - 1;
        long value = Math.Clamp((long)num, 0, max);

        var chars = new char[zero];
        for (int i = zero - 1; i >= 0; i--)
        {
            chars[i] = Digits[(int)(value % radix)];
            value /= radix;
        }
        return new string(chars);
    }

    /// <summary><paramref name="t"/> moved by <paramref name="d"/> whole days (negative goes back).</summary>
    public static DateTime BrioAddDays(DateTime t, int d) => t.AddDays(d);
}
