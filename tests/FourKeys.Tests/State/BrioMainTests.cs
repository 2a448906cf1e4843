/*
 * Checks the stateless helpers for bit arrays, little-endian integers, fixed-width numbers and day
 * arithmetic. The save record's flags use the same low-bit-first order, so a change in bit
 * numbering here would alter how stored flags read. Each test passes its own arrays and values, so
 * the class needs no shared-state collection.
 */
namespace FourKeys.Tests.State;

public class BrioMainTests
{
    [Theory]
    [InlineData(-1)]
    [InlineData(-9)]
    [InlineData(-33)]
    [InlineData(int.MinValue)]
    public void NegativeBitNumbersReadClearAndChangeNothingInAllSixForms(int no)
    {
        // Mixed clear and full elements reveal a wrong set as well as a wrong unset. Negative
        // numbers need a guard because C# division truncates: -1 / 8 is 0 and would reach the
        // first byte, while -9 / 8 is -1 and would throw.
        var bytes = new byte[] { 0x00, 0xFF, 0x00, 0xFF };
        var ints = new[] { 0, -1, 0, -1 };
        var bytesBefore = (byte[])bytes.Clone();
        var intsBefore = (int[])ints.Clone();

        Assert.False(BrioMain.GetBitArray(bytes, no));
        Assert.False(BrioMain.GetBitArray(ints, no));
        BrioMain.SetBitArray(bytes, no);
        BrioMain.SetBitArray(ints, no);
        BrioMain.UnsetBitArray(bytes, no);
        BrioMain.UnsetBitArray(ints, no);

        Assert.Equal(bytesBefore, bytes);
        Assert.Equal(intsBefore, ints);
    }

    /// <summary>
    /// The byte is no / 8 and the bit no % 8: 97 is 12 * 8 + 1, so byte 12 becomes 0x02.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0x01)]
    [InlineData(7, 0, 0x80)]
    [InlineData(9, 1, 0x02)]
    [InlineData(97, 12, 0x02)]
    [InlineData(159, 19, 0x80)]
    public void ByteBitsAreLowBitFirst(int no, int index, int value)
    {
        var a = new byte[20];
        BrioMain.SetBitArray(a, no);
        for (int i = 0; i < a.Length; i++) Assert.Equal(i == index ? value : 0, a[i]);
        Assert.True(BrioMain.GetBitArray(a, no));
        BrioMain.UnsetBitArray(a, no);
        Assert.All(a, b => Assert.Equal(0, b));
    }

    /// <summary>
    /// Bit 31 is the sign bit, so setting it alone gives int.MinValue; 33 is bit 1 of the second
    /// int.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(31, 0, int.MinValue)]
    [InlineData(33, 1, 2)]
    public void IntBitsAreLowBitFirst(int no, int index, int value)
    {
        var a = new int[3];
        BrioMain.SetBitArray(a, no);
        for (int i = 0; i < a.Length; i++) Assert.Equal(i == index ? value : 0, a[i]);
        Assert.True(BrioMain.GetBitArray(a, no));
        BrioMain.UnsetBitArray(a, no);
        Assert.All(a, v => Assert.Equal(0, v));
    }

    [Fact]
    public void LittleEndianIntegers()
    {
        var b = new byte[] { 0x34, 0x12, 0xE8, 0x03, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF };
        Assert.Equal(0x1234, BrioMain.GetByteToShort(b, 0));
        Assert.Equal(1000, BrioMain.GetByteToInt(b, 2));
        Assert.Equal(-1, BrioMain.GetByteToInt(b, 6));
        // Two- and three-byte reads are unsigned: all-ones bytes give 0xFFFFFF and 0xFFFF, where
        // the four-byte read gives -1.
        Assert.Equal(0xFFFFFF, BrioMain.GetByteTo3Byte(b, 7));
        Assert.Equal(0xFFFF, BrioMain.GetByteToShort(b, 8));

        var w = new byte[6];
        BrioMain.SetByteFromInt(w, -2, 1);
        // The zeros at both ends show that exactly four bytes are written, starting at offset 1.
        Assert.Equal(new byte[] { 0, 0xFE, 0xFF, 0xFF, 0xFF, 0 }, w);
        Assert.Equal(-2, BrioMain.GetByteToInt(w, 1));
    }

    /// <summary>
    /// The largest value shown is radix to the power of the width, less one: 300 in two hex digits
    /// becomes ff, and 64, which is 100 in octal, becomes 77. Negatives become zeros. Twelve
    /// decimal digits put that limit beyond the int range, so it must not overflow.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 10, "007")]
    [InlineData(42, 3, 10, "042")]
    [InlineData(1234, 3, 10, "999")]
    [InlineData(0, 3, 10, "000")]
    [InlineData(-5, 3, 10, "000")]
    [InlineData(int.MinValue, 3, 10, "000")]
    [InlineData(255, 2, 16, "ff")]
    [InlineData(300, 2, 16, "ff")]
    [InlineData(10, 2, 16, "0a")]
    [InlineData(5, 4, 2, "0101")]
    [InlineData(64, 2, 8, "77")]
    [InlineData(int.MaxValue, 12, 10, "002147483647")]
    [InlineData(12, 0, 10, "")]
    public void BrioNumberStringPadsCapsAndClamps(int num, int zero, int radix, string expected)
        => Assert.Equal(expected, BrioMain.BrioNumberString(num, zero, radix));

    [Fact]
    public void BrioAddDaysMovesWholeDays()
    {
        var t = new DateTime(2024, 2, 28, 23, 30, 0);
        Assert.Equal(new DateTime(2024, 3, 1, 23, 30, 0), BrioMain.BrioAddDays(t, 2));
        // 28 February is day 59 of the year, so going back 59 days ends on the last day of the
        // year before.
        Assert.Equal(new DateTime(2023, 12, 31, 23, 30, 0), BrioMain.BrioAddDays(t, -59));
    }
}
