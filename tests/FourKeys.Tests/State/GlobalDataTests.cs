/*
 * Pins down the save record behind GlobalData: its defaults, the numbering and packing of its
 * flags, what a reset keeps, and which values are refused. The accessors work on one static
 * record, so the constructor resets it before each case and the class runs in the global state
 * collection. Expected bytes are written out by hand, because the layout is a file format that
 * saved games depend on.
 */
using static FourKeys.GlobalData;

namespace FourKeys.Tests.State;

[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class GlobalDataTests
{
    public GlobalDataTests() => GlobalStateCollection.ResetState();

    [Fact]
    public void FreshRecordDefaults()
    {
        Assert.Equal(1, GetBgNo());
        Assert.True(GetBGM());
        Assert.True(GetSE());
        Assert.Equal(0, GetFps()); // 60 fps
        Assert.False(IsScriptSkip());
        Assert.False(IsLangChange());
        Assert.Equal(-1, GetLangChange());
        for (int n = 0; n < (int)FLAG_ID.FLAG_MAX; n++) Assert.False(IsFlag(n));
    }

    /// <summary>
    /// A flag's number is its bit position in the saved bytes, so renumbering a member would make
    /// existing saves read as different flags. New flags have to take numbers after the present
    /// ones.
    /// </summary>
    [Fact]
    public void FlagNumbersAreTheFileFormat()
    {
        // The enum uses 98 numbers, while the record has room for 160 bits in its 20 bytes.
        Assert.Equal(98, Enum.GetValues<FLAG_ID>().Length - 2); // less NON and FLAG_MAX
        Assert.Equal(-1, (int)FLAG_ID.FLAG_ID_NON);
        Assert.Equal(0, (int)FLAG_ID.FLAG_ID_BG018_CLEAR);
        Assert.Equal(37, (int)FLAG_ID.FLAG_ID_BG022_CLEAR);
        Assert.Equal(62, (int)FLAG_ID.FLAG_ID_CLEAR);
        Assert.Equal(95, (int)FLAG_ID.FLAG_ID_SCRIPT_005);
        Assert.Equal(97, (int)FLAG_ID.FLAG_ID_SCRIPT_SP_002);
        Assert.Equal(98, (int)FLAG_ID.FLAG_MAX);
        // every value from 0 to 97 is used exactly once
        var values = Enum.GetValues<FLAG_ID>().Select(v => (int)v).Where(v => v >= 0 && v < 98).OrderBy(v => v);
        Assert.Equal(Enumerable.Range(0, 98), values);
    }

    [Fact]
    public void SetFlagNineSetsBitOneOfByteOneOnly()
    {
        SetFlag(9);
        var expected = new byte[20];
        // Flag 9 falls in byte 9 / 8 = 1 at bit 9 % 8 = 1, so the value is 1 << 1 = 0x02.
        expected[1] = 0x02;
        Assert.Equal(expected, g_saveData.flag);
        Assert.True(IsFlag(FLAG_ID.FLAG_ID_BG017_OPEN_CENTER_RIGHT));
        // The flag bytes start at offset 13 of the saved form, so byte 1 of the flags is byte 14
        // there.
        Assert.Equal(0x02, GetSaveBin()[13 + 1]);
    }

    [Fact]
    public void NoFlagIsSafe()
    {
        // The value is -1, which has no bit; setting it changes nothing and reading it gives
        // false.
        SetFlag(FLAG_ID.FLAG_ID_NON);
        Assert.All(g_saveData.flag, b => Assert.Equal(0, b));
        Assert.False(IsFlag(FLAG_ID.FLAG_ID_NON));
    }

    [Fact]
    public void ResetSaveDataKeepsSettings()
    {
        SetFlag(FLAG_ID.FLAG_ID_CLEAR);
        SetBgNo(36);
        SetBGM(false); SetSE(false); SetFps(3); SetScriptSkipFlag(true); SetLangChange(0);
        var record = g_saveData;

        ResetSaveData();

        // The record is cleared in place and not replaced, so references taken earlier stay valid.
        // Progress (flags and room) goes back to the start, while sound, frame rate, script skip
        // and language survive.
        Assert.Same(record, g_saveData);
        Assert.False(IsFlag(FLAG_ID.FLAG_ID_CLEAR));
        Assert.Equal(1, GetBgNo());
        Assert.False(GetBGM()); Assert.False(GetSE());
        Assert.Equal(3, GetFps()); Assert.True(IsScriptSkip());
        Assert.Equal(0, GetLangChange());
    }

    [Theory]
    [InlineData(-2)]
    [InlineData(42)]
    [InlineData(1000)]
    public void OutOfRangeLanguageOverridesAreRefused(int lang)
    {
        // Starts from a valid 0, so that a refused value is seen to leave the old one and not to
        // fall back to -1.
        SetLangChange(0);
        SetLangChange(lang);
        Assert.Equal(0, GetLangChange());
        ChangeLanguage(lang);
        Assert.Equal(0, GetLangChange());
        // BrioLanguage holds its own override, still at -1 from the reset, so ChangeLanguage must
        // not have passed the bad value on.
        Assert.Equal(-1, BrioLanguage.GetChangeLang());
    }

    [Fact]
    public void SaveBinIsASnapshot()
    {
        var bin = GetSaveBin();
        // Flag 0 is the lowest bit of byte 13; the bytes taken before must not see it, so
        // GetSaveBin has to return a copy.
        SetFlag(0);
        Assert.Equal(0, bin[13]);
    }

    [Fact]
    public void NullRecordIsRefused()
    {
        var record = g_saveData;
        SetSaveData(null);
        Assert.Same(record, g_saveData);
    }

    [Fact]
    public void ConstantsAndSettings()
    {
        Assert.Equal("save.bin", GLOBAL_DATA_CONST.SAVE_DATA_FILE_NAME);
        Assert.Equal(160, GLOBAL_DATA_CONST.FLAG_MAX);
        Assert.Equal(540, (int)GLOBAL_DATA_DEFINE.STANDARD_WIDTH);
        Assert.Equal(960, (int)GLOBAL_DATA_DEFINE.STANDARD_HEIGHT);
        Assert.True(GameSettings.IsWebAddress(GLOBAL_DATA_CONST.REVIEW_SITE));
    }

    [Theory]
    [InlineData("https://store.example.org/fourkeys", "https://store.example.org/fourkeys")]
    [InlineData("file:///etc/passwd", "https://example.com/fourkeys/review")]
    [InlineData("javascript:alert(1)", "https://example.com/fourkeys/review")]
    [InlineData("", "https://example.com/fourkeys/review")]
    public void AddressSettingsTakeOnlyWebOverrides(string env, string expected)
    {
        // The variable belongs to the whole process, so the old value is put back even when the
        // assertion fails; restoring null removes it.
        var old = Environment.GetEnvironmentVariable("FOURKEYS_REVIEW_SITE");
        try
        {
            Environment.SetEnvironmentVariable("FOURKEYS_REVIEW_SITE", env);
            // The setting is read after the variable changes, so it must look at the environment
            // on access. Only web addresses replace the default; other schemes are ignored.
            Assert.Equal(expected, GameSettings.ReviewSite);
        }
        finally { Environment.SetEnvironmentVariable("FOURKEYS_REVIEW_SITE", old); }
    }
}
