/*
 * Checks the 37-byte binary form of the saved record: what SaveData writes, what it reads back and
 * which input it refuses. The tests start either from FreshBytes, the expected encoding of a new
 * record, often with single bytes changed, or from a record with its fields set. They pass it
 * through SaveDataToByte and SaveDataFromByte, and AssertSameRecord compares the outcome field by
 * field.
 */
namespace FourKeys.Tests.State;

public class SaveDataTests
{
    /// <summary>
    /// The version comes first, little-endian: 0xE8 0x03 is 1000. The 20 flag bytes start at offset
    /// 13 and langChange at 33, where four 0xFF bytes mean -1, so the length is 13 + 20 + 4 = 37.
    /// </summary>
    static readonly byte[] FreshBytes =
        new byte[] { 0xE8, 0x03, 0x00, 0x00, 0x01, 0x00, 0x00, 0x00, 0x01, 0x01, 0x00, 0x00, 0x00 } // music on, effects on, 60 fps, no skip
        .Concat(new byte[20])
        .Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF })
        .ToArray();

    /// <summary>
    /// A field added to SaveData must be added here too, or the round-trip tests will not notice
    /// when it is lost. The flag arrays are compared by content.
    /// </summary>
    static void AssertSameRecord(SaveData a, SaveData b)
    {
        Assert.Equal(a.version, b.version);
        Assert.Equal(a.bgNo, b.bgNo);
        Assert.Equal(a.flag, b.flag);
        Assert.Equal(a.bgm, b.bgm);
        Assert.Equal(a.se, b.se);
        Assert.Equal(a.langChange, b.langChange);
        Assert.Equal(a.scriptSkip, b.scriptSkip);
        Assert.Equal(a.fps, b.fps);
    }

    [Fact]
    public void FreshRecordEncodesExactlyAndDecodesBack()
    {
        Assert.Equal(37, SaveData.SaveDataByteSize());
        var bin = SaveData.SaveDataToByte(new SaveData());
        Assert.Equal(FreshBytes, bin);
        AssertSameRecord(new SaveData(), SaveData.SaveDataFromByte(bin));
    }

    /// <summary>
    /// The fields other than version get values that differ from a fresh record, so one left out of
    /// the encoding shows up. The first and last flag bytes pin the block's ends: 13 and 13 + 19 =
    /// 32.
    /// </summary>
    [Fact]
    public void EveryFieldSurvivesARoundTrip()
    {
        var d = new SaveData { bgNo = 74, bgm = false, se = false, fps = 3, scriptSkip = true, langChange = 0 };
        d.flag[0] = 0x81; d.flag[19] = 0xFF;
        var bin = SaveData.SaveDataToByte(d);
        Assert.Equal(4, bin[11]);
        Assert.Equal(0x81, bin[13]);
        Assert.Equal(0xFF, bin[32]);
        AssertSameRecord(d, SaveData.SaveDataFromByte(bin));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(10, false)]
    [InlineData(36, false)]
    [InlineData(37, true)]
    [InlineData(40, true)]
    public void UsableOnlyFrom37Bytes(int length, bool usable)
    {
        var bin = new byte[length];
        Array.Copy(FreshBytes, bin, Math.Min(length, FreshBytes.Length));
        for (int i = 37; i < length; i++) bin[i] = 0x55; // trailing bytes are ignored
        var d = SaveData.SaveDataFromByte(bin);
        if (!usable) { Assert.Null(d); return; }
        AssertSameRecord(new SaveData(), d);
    }

    [Fact]
    public void NullBytesAreUnusable() => Assert.Null(SaveData.SaveDataFromByte(null));

    /// <summary>
    /// In byte 11 the bit 0x04 alone decides scriptSkip, so 0xFB, which has every other bit set,
    /// reads as false. For bgm and se any non-zero byte is true. Encoding again normalises the
    /// byte: 7 comes back as 1, and 0xFB as 0.
    /// </summary>
    [Theory]
    [InlineData(11, 0xFB, "scriptSkip", false)]
    [InlineData(11, 0x04, "scriptSkip", true)]
    [InlineData(8, 7, "bgm", true)]
    [InlineData(8, 0, "bgm", false)]
    [InlineData(9, 200, "se", true)]
    public void SwitchBytesDecode(int offset, int value, string field, bool expected)
    {
        var bin = (byte[])FreshBytes.Clone();
        bin[offset] = (byte)value;
        var d = SaveData.SaveDataFromByte(bin);
        bool actual = field switch { "scriptSkip" => d.scriptSkip, "bgm" => d.bgm, _ => d.se };
        Assert.Equal(expected, actual);
        var back = SaveData.SaveDataToByte(d);
        Assert.Equal(expected ? (offset == 11 ? 4 : 1) : 0, back[offset]);
    }

    [Fact]
    public void StoredVersionIsNotTakenOver()
    {
        var bin = (byte[])FreshBytes.Clone();
        bin[0] = 0x01; bin[1] = 0x02;
        Assert.Equal(1000, SaveData.SaveDataFromByte(bin).version);
    }

    /// <summary>
    /// The accepted range is -1 to 41; a value just outside either end, such as -2 or 42, reads as
    /// -1, meaning no override.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(41, 41)]
    [InlineData(42, -1)]
    [InlineData(-2, -1)]
    [InlineData(int.MaxValue, -1)]
    public void LanguageOverrideOutsideTheKnownLanguagesReadsAsNone(int stored, int expected)
    {
        var bin = (byte[])FreshBytes.Clone();
        SaveData.SetByteFromInt(bin, stored, 33);
        Assert.Equal(expected, SaveData.SaveDataFromByte(bin).langChange);
    }

    [Fact]
    public void ResetClearsProgressAndKeepsSettings()
    {
        var d = new SaveData { bgNo = 36, bgm = false, se = false, fps = 2, scriptSkip = true, langChange = 0 };
        d.flag[7] = 0x40;
        d.ResetSaveData();
        Assert.Equal(1, d.bgNo);
        Assert.All(d.flag, b => Assert.Equal(0, b));
        Assert.False(d.bgm); Assert.False(d.se);
        Assert.Equal(2, d.fps); Assert.True(d.scriptSkip); Assert.Equal(0, d.langChange);
    }
}
