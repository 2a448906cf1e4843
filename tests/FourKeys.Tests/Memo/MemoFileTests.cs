using Engine;

namespace FourKeys.Tests.Memo;

public class MemoFileTests
{
    [Fact]
    public void APixelIsStoredTruncatedAndReadBackWithTheBlankAlpha()
    {
        var f = new MemoFixture(8, 4);
        f.Page[5] = FourKeys.Memo.PenPixel(new Color(0.5f, 0.25f, 1f, 0.6f));
        var bin = f.Memo.GetBufferBytes(0);
        Assert.Equal(8 * 4 * 3, bin.Length);
        Assert.Equal(new byte[] { 127, 63, 255 }, bin[15..18]);
        Assert.Equal(new byte[] { 255, 255, 255 }, bin[0..3]);

        var g = new MemoFixture(8, 4);
        Assert.True(g.Memo.SetBufferBytes(0, bin));
        Assert.Equal<Color32>(new Color(127 / 255f, 63 / 255f, 1f, MemoFixture.Blank.a), g.Page[5]);
        Assert.Equal<Color32>(MemoFixture.Blank, g.Page[0]);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.999f, 254)]
    [InlineData(-0.5f, 0)]
    [InlineData(7f, 255)]
    [InlineData(float.NaN, 0)]
    public void ComponentsOutsideTheRangeAreHeldToIt(float v, int b) => Assert.Equal((byte)b, MemoFile.ToByte(v));

    [Fact]
    public void EveryByteValueSurvivesARoundTrip()
    {
        var page = new Color32[256];
        var bin = new byte[256 * 3];
        for (int k = 0; k < 256; k++) { bin[3 * k] = (byte)k; bin[3 * k + 1] = (byte)(255 - k); bin[3 * k + 2] = (byte)(k * 7); page[k] = Color.white; }
        Assert.True(MemoFile.BytesToPage(bin, page));
        Assert.Equal(bin, MemoFile.PageToBytes(page));
    }

    /// <summary>(bytes in the file relative to a page's 3 × W × H, or null for no file; stored?).</summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(-1, false)]      // one byte short: ignored, the page stays blank
    [InlineData(-96, false)]
    [InlineData(0, true)]
    [InlineData(7, true)]        // longer: its first 3 × W × H bytes
    public void ShortLongAndMissingFiles(int? extra, bool stored)
    {
        var f = new MemoFixture(8, 4);
        byte[] bin = null;
        if (extra != null)
        {
            bin = new byte[8 * 4 * 3 + extra.Value];
            for (int i = 0; i < bin.Length; i++) bin[i] = (byte)(i % 3 == 0 ? 10 : 20);
        }
        Assert.Equal(stored, f.Memo.SetBufferBytes(2, bin));
        var page = f.Memo.GetBuffer(2);
        var want = stored ? new Color(10 / 255f, 20 / 255f, 20 / 255f, MemoFixture.Blank.a) : MemoFixture.Blank;
        Assert.All(page, c => Assert.Equal<Color32>(want, c));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    [InlineData(int.MaxValue)]
    public void PageNumbersOutsideTheTenAreRefused(int no)
    {
        var f = new MemoFixture(8, 4);
        Assert.Null(f.Memo.GetBuffer(no));
        Assert.Null(f.Memo.GetBufferBytes(no));
        Assert.False(f.Memo.SetBufferBytes(no, new byte[96]));
        f.Memo.OnSaveFileNo(no);
        Assert.Equal(0, f.Memo.buffNo);
    }

    [Fact]
    public void SaveBytesHoldThePagesAsTheyWereWhenAskedFor()
    {
        var f = new MemoFixture(16, 16);
        f.Tap(3, 3);
        var asked = f.Memo.GetSaveBytes();
        Assert.Equal(FourKeys.Memo.MEMO_MAX, asked.Length);
        var before = (byte[])asked[0].Clone();
        // the player goes on drawing on the page and on another one while the files are written
        f.Tap(10, 10);
        f.Memo.OnSaveFileNo(4);
        f.Tap(8, 8);
        Assert.Equal(before, asked[0]);
        Assert.All(asked[4], b => Assert.Equal(255, b));
        Assert.NotEqual(before, f.Memo.GetBufferBytes(0));
    }

    /// <summary>(pen colour component, the byte the page and its file hold): × 255 truncated, held to 0..255.</summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 127)]
    [InlineData(0.9999999f, 254)]
    [InlineData(-3f, 0)]
    [InlineData(4f, 255)]
    [InlineData(float.NaN, 0)]
    public void PenColoursBecomePagePixelsByTheFileRule(float v, int expected)
    {
        var px = FourKeys.Memo.PenPixel(new Color(v, v, v, 1f));
        Assert.Equal(new Color32((byte)expected, (byte)expected, (byte)expected, 255), px);
        Assert.Equal(new byte[] { (byte)expected, (byte)expected, (byte)expected }, MemoFile.PageToBytes(new[] { px }));
    }

    /// <summary>(what changes page 0 after its file form was taken): the next file form shows the change.</summary>
    [Theory]
    [InlineData("stroke")]
    [InlineData("written through GetBuffer")]
    [InlineData("file stored")]
    [InlineData("cleared")]
    [InlineData("undone")]
    public void FileFormFollowsEveryChangeOfThePage(string change)
    {
        var f = new MemoFixture(16, 16);
        f.Tap(3, 3);
        var first = f.Memo.GetBufferBytes(0);
        Assert.Same(first, f.Memo.GetBufferBytes(0));   // unchanged: not converted again
        switch (change)
        {
            case "stroke": f.Tap(10, 10); break;
            case "written through GetBuffer": f.Memo.GetBuffer(0)[200] = Color.red; break;
            case "file stored": f.Memo.SetBufferBytes(0, new byte[16 * 16 * 3]); break;
            case "cleared": f.Memo.OnButtonPush(2); f.Scene.Answer = 0; f.World.RunFrames(1); break;
            case "undone": f.Memo.OnUndoButton(); break;
        }
        var now = f.Memo.GetBufferBytes(0);
        Assert.NotEqual(first, now);
        Assert.Equal(MemoFile.PageToBytes(f.Page), now);
    }

    /// <summary>(the pad button that asks for the save: 3 save, 4 close).</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void PagesWrittenAfterTheAskHoldTheStateAtTheAsk(int button)
    {
        var f = new MemoFixture(16, 16);
        f.Tap(3, 3);
        var atAsk = MemoFile.PageToBytes(f.Page);
        f.Memo.OnButtonPush(button);
        Assert.Equal(1, f.Scene.SaveCount);
        // the game scene writes a page a frame; the player draws in between
        var written = new List<byte[]>();
        for (int n = 0; n < FourKeys.Memo.MEMO_MAX; n++)
        {
            written.Add(f.Memo.TakePageToWrite(n));
            f.Memo.OnSaveFileNo(n == 9 ? 0 : n + 1);
            f.Tap(8, 8);
        }
        Assert.Equal(atAsk, written[0]);
        // the other pages had not changed at the ask: no file to write for them
        Assert.All(written.Skip(1), Assert.Null);
        // used up: a save asked for elsewhere writes the pages that changed since, as they are then
        var page1 = MemoFile.PageToBytes(f.Memo.GetBuffer(1));
        Assert.Equal(page1, f.Memo.TakePageToWrite(1));
        Assert.Null(f.Memo.TakePageToWrite(1));
        Assert.Null(f.Memo.TakePageToWrite(10));
        Assert.Null(f.Memo.TakePageToWrite(-1));
    }
}
