using Engine;
using FourKeys.Tests.State;

namespace FourKeys.Tests.Memo;

/// <summary>Page files through the file store in a data folder of their own.</summary>
[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public sealed class MemoSaveRestartTests : IDisposable
{
    readonly TempDir m_dir = new();
    readonly string m_oldData = AppServices.DataFolder;

    public MemoSaveRestartTests()
    {
        GlobalStateCollection.ResetState();
        AppServices.DataFolder = m_dir.Path;
    }

    public void Dispose()
    {
        AppServices.DataFolder = m_oldData;
        m_dir.Dispose();
    }

    static void Run(BrioFile f) { for (int i = 0; i < 500 && !f.IsEnd(); i++) Thread.Sleep(5); Assert.True(f.IsEnd()); }

    static void WriteAll(FourKeys.Memo m)
    {
        for (int n = 0; n < FourKeys.Memo.MEMO_MAX; n++)
        {
            var f = new BrioFile();
            f.SaveFileData(MemoFile.GetFileName(n), m.GetSaveBytes(n));
            Run(f);
        }
    }

    static void ReadAll(FourKeys.Memo m)
    {
        for (int n = 0; n < FourKeys.Memo.MEMO_MAX; n++)
        {
            var f = new BrioFile();
            f.LoadFileData(MemoFile.GetFileName(n));
            Run(f);
            if (f.GetData() != null) m.SetLoadBytes(n, f.GetData());
        }
        m.SetBuffer();
    }

    /// <summary>Alpha is not in the files: pages come back exactly when, as in the game, the blank page and the pen are opaque.</summary>
    [Fact]
    public void TenPagesComeBackExactlyAfterARestart()
    {
        var a = new MemoFixture(40, 30, blank: Color.white);
        var rnd = new Random(5);
        for (int n = 0; n < 10; n++)
        {
            a.Memo.OnSaveFileNo(n);
            a.Memo.m_setDot = n % 3;
            // whole 8-bit colours: what the swatches give
            a.Memo.m_setColor = new Color32((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), 255);
            a.Memo.SetColorLine(rnd.Next(40), rnd.Next(30), rnd.Next(40), rnd.Next(30));
            a.Memo.SetColorDot(n * 3, n * 2);
        }
        a.Memo.OnSaveFileNo(4);
        a.Memo.OnButtonPush(3);
        WriteAll(a.Memo);
        Assert.Equal(10, Directory.GetFiles(m_dir.Path, "memo*.bin").Length);
        Assert.All(Directory.GetFiles(m_dir.Path, "memo*.bin"), p => Assert.Equal(40 * 30 * 3, new FileInfo(p).Length));
        Assert.Empty(Directory.GetFiles(m_dir.Path, "*.tmp"));

        var b = new MemoFixture(40, 30, blank: Color.white);
        ReadAll(b.Memo);
        for (int n = 0; n < 10; n++) Assert.Equal(a.Memo.GetBuffer(n), b.Memo.GetBuffer(n));
        // the page shown after loading is the current page, on the texture
        Assert.Equal((Color32)b.Memo.GetBuffer(0)[0], b.Memo.m_drawTexture.Pixels[0]);
    }

    [Fact]
    public void AWriteCutShortLeavesTheLastWholePage()
    {
        var a = new MemoFixture(20, 10, blank: Color.white);
        a.Memo.SetColorDot(5, 5);
        a.Memo.OnButtonPush(3);
        WriteAll(a.Memo);
        // a kill in the middle of the next write leaves its half-written temporary file beside the page
        File.WriteAllBytes(Path.Combine(m_dir.Path, "memo0.bin.tmp"), new byte[123]);
        // and a page file cut short by something else is ignored rather than read in part
        File.WriteAllBytes(Path.Combine(m_dir.Path, "memo1.bin"), new byte[20 * 10 * 3 - 3]);
        File.Delete(Path.Combine(m_dir.Path, "memo2.bin"));
        var b = new MemoFixture(20, 10, blank: Color.white);
        ReadAll(b.Memo);
        Assert.Equal(a.Memo.GetBuffer(0), b.Memo.GetBuffer(0));
        Assert.All(b.Memo.GetBuffer(1), c => Assert.Equal<Color32>(Color.white, c));
        Assert.All(b.Memo.GetBuffer(2), c => Assert.Equal<Color32>(Color.white, c));
    }
}
