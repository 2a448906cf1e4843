using Engine;
using FourKeys.Tests.Rooms;
using FourKeys.Tests.State;

namespace FourKeys.Tests.Memo;

/// <summary>The pad inside the real game scene: its save queue and its loading phases.</summary>
[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class MemoGameSceneTests
{
    static void Played(SaveData d) => BrioMain.SetBitArray(d.flag, (int)GlobalData.FLAG_ID.FLAG_ID_SCRIPT_001);

    /// <summary>Runs frames and lists the file operations the scene starts, in order.</summary>
    static List<string> Ops(GameFixture f, int frames)
    {
        var ops = new List<string>();
        var last = f.Game.m_file;
        for (int i = 0; i < frames; i++)
        {
            f.Frame();
            var cur = f.Game.m_file;
            if (cur != null && cur != last) ops.Add((cur.m_isRead ? "read " : "write ") + Path.GetFileName(cur.m_path));
            last = cur;
        }
        return ops;
    }

    [Fact]
    public void TenPagesSavedAfterTheRecordComeBackExactlyAfterARestart()
    {
        var drawn = new Color32[10][];
        var keep = Path.Combine(Path.GetTempPath(), "fk-memo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(keep);
        try
        {
            using (var f = new GameFixture(Played))
            {
                f.RunUntilPlay();
                var m = f.Game.m_memo;
                Assert.True(m.HasPages);
                f.Game.MemoButtonClick();
                f.Frames(4);
                var rnd = new Random(8);
                for (int n = 0; n < 10; n++)
                {
                    m.OnSaveFileNo(n);
                    m.m_setDot = n % 3;
                    m.m_setColor = m.m_colorSelectImage[n].color;
                    for (int k = 0; k < 5; k++) m.SetColorLine(rnd.Next(500), rnd.Next(640), rnd.Next(500), rnd.Next(640));
                }
                m.OnSaveFileNo(0);
                // the record and the pages are asked for in the same frame: the record goes first
                f.Game.StartGameSave();
                m.OnButtonPush(4);
                for (int n = 0; n < 10; n++) drawn[n] = (Color32[])m.GetBuffer(n).Clone();
                // drawing on after the ask does not reach the files
                m.SetColorLine(0, 0, 499, 639);
                var ops = Ops(f, 20);
                Assert.Equal(new[] { "write save.bin" }.Concat(Enumerable.Range(0, 10).Select(i => $"write memo{i}.bin")), ops);
                SaveStore.FlushSaves(5000);
                foreach (var p in Directory.GetFiles(f.DataDir)) File.Copy(p, Path.Combine(keep, Path.GetFileName(p)));
            }
            Assert.All(Enumerable.Range(0, 10), n => Assert.Equal(500 * 640 * 3, new FileInfo(Path.Combine(keep, $"memo{n}.bin")).Length));

            using var g = new GameFixture(Played, start: false);
            foreach (var p in Directory.GetFiles(keep)) File.Copy(p, Path.Combine(g.DataDir, Path.GetFileName(p)), true);
            g.Load();
            g.RunUntilPlay();
            var pad = g.Game.m_memo;
            for (int n = 0; n < 10; n++) Assert.True(drawn[n].AsSpan().SequenceEqual(pad.GetBuffer(n)), $"page {n}");
            // the page shown is uploaded
            Assert.Equal((Color32)drawn[0][320 * 500 + 250], pad.m_drawTexture.Pixels[320 * 500 + 250]);
        }
        finally { try { Directory.Delete(keep, true); } catch { } }
    }

    /// <summary>
    /// (bytes in memo3.bin relative to a page, or null for none): short and missing files leave the
    /// page blank; a few bytes over are ignored, a file well past a page is not read at all.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1000, true)]
    [InlineData(5000, false)]
    public void ThePhasesOfLoadingTakeWholeFilesOnly(int? extra, bool taken)
    {
        using var f = new GameFixture(Played, start: false);
        if (extra != null)
        {
            var bin = new byte[500 * 640 * 3 + extra.Value];
            Array.Fill(bin, (byte)51);
            File.WriteAllBytes(Path.Combine(f.DataDir, "memo3.bin"), bin);
        }
        f.Load();
        f.RunUntilPlay();
        var page = f.Game.m_memo.GetBuffer(3);
        var blank = f.Game.m_memo.m_initBuffer;
        if (taken) Assert.All(page, c => Assert.Equal<Color32>(new Color(0.2f, 0.2f, 0.2f, 1f), c));
        else Assert.True(blank.AsSpan().SequenceEqual(page));
    }

    /// <summary>Opens the pad in a game that plays and draws one stroke on each page given.</summary>
    static FourKeys.Memo OpenAndDraw(GameFixture f, params int[] pages)
    {
        f.RunUntilPlay();
        var m = f.Game.m_memo;
        f.Game.MemoButtonClick();
        f.Frames(4);
        foreach (var p in pages)
        {
            m.OnSaveFileNo(p);
            m.SetColorLine(10 + 30 * p, 10, 200, 300 + 20 * p);
        }
        return m;
    }

    [Fact]
    public void ClosingThePadWritesOnlyThePagesChangedSinceTheyWereWritten()
    {
        using var f = new GameFixture(Played);
        var m = OpenAndDraw(f, 2);
        m.OnButtonPush(4);
        Assert.Equal(new[] { "write memo2.bin" }, Ops(f, 14));
        // opened and closed again without a stroke: nothing to write
        f.Game.MemoButtonClick();
        f.Frames(4);
        m.OnButtonPush(4);
        Assert.Empty(Ops(f, 14));
    }

    [Fact]
    public void TheProgramEndingWithThePadOpenSavesItsPagesBeforeItExits()
    {
        using var f = new GameFixture(Played);
        var m = OpenAndDraw(f, 0, 5);
        var drawn = new[] { (Color32[])m.GetBuffer(0).Clone(), (Color32[])m.GetBuffer(5).Clone() };
        Assert.True(m.IsOpen);

        f.World.NotifyClosing(); // what the run loops do as the window closes
        Assert.True(AppServices.FlushWrites());

        var files = Directory.GetFiles(f.DataDir, "memo*.bin").Select(Path.GetFileName).Order();
        Assert.Equal(new[] { "memo0.bin", "memo5.bin" }, files);
        Assert.Equal(MemoFile.PageToBytes(drawn[0]), File.ReadAllBytes(Path.Combine(f.DataDir, "memo0.bin")));
        Assert.Equal(MemoFile.PageToBytes(drawn[1]), File.ReadAllBytes(Path.Combine(f.DataDir, "memo5.bin")));
        Assert.NotEqual(MemoFile.PageToBytes(m.m_initBuffer), File.ReadAllBytes(Path.Combine(f.DataDir, "memo5.bin")));
    }
}
