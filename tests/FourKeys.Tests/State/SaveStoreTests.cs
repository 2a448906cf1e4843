/*
 * Runs saves and loads of the record against real files in a temporary folder. The constructor
 * resets the shared game state and points AppServices.DataFolder at that folder, and Dispose
 * undoes this after each test, which is why the class belongs to the global state collection.
 * Saves and loads run in the background: StartSave and StartLoad return a BrioFile, and the
 * helpers WaitLoad and WaitEnd poll it until it has ended. The tests then look at the file, the
 * record in GlobalData or the log.
 */
using Engine;

namespace FourKeys.Tests.State;

[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class SaveStoreTests : IDisposable
{
    readonly TempDir m_dir = new();
    readonly string m_oldDataFolder;

    public SaveStoreTests()
    {
        GlobalStateCollection.ResetState();
        m_oldDataFolder = AppServices.DataFolder;
        AppServices.DataFolder = m_dir.Path;
    }

    /// <summary>
    /// The order matters: pending saves are flushed while the folder is still in place, then the
    /// old data folder is restored, and the temporary one is deleted last.
    /// </summary>
    public void Dispose()
    {
        SaveStore.FlushSaves();
        AppServices.DataFolder = m_oldDataFolder;
        m_dir.Dispose();
    }

    string SavePath => m_dir.File("save.bin");

    /// <summary>
    /// Gives up after ten seconds and then returns LOAD_RUNNING, so a load that hangs fails the
    /// caller's comparison instead of blocking the test run.
    /// </summary>
    static int WaitLoad(BrioFile f)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        int r;
        while ((r = SaveStore.CheckLoad(f)) == SaveStore.LOAD_RUNNING && DateTime.UtcNow < until) Thread.Sleep(1);
        return r;
    }

    static void WaitEnd(BrioFile f)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!f.IsEnd() && DateTime.UtcNow < until) Thread.Sleep(1);
        Assert.True(f.IsEnd());
    }

    /// <summary>
    /// A missing file is a normal first start: the load reports LOAD_DONE, the record stays the
    /// same object, and no file is created on the way.
    /// </summary>
    [Fact]
    public void NoFileKeepsTheRecordAndWritesNothing()
    {
        var record = GlobalData.g_saveData;
        Assert.Equal(SaveStore.LOAD_DONE, WaitLoad(SaveStore.StartLoad()));
        Assert.Same(record, GlobalData.g_saveData);
        Assert.False(File.Exists(SavePath));
    }

    [Theory]
    [InlineData(10, SaveStore.LOAD_UNUSABLE)]
    [InlineData(36, SaveStore.LOAD_UNUSABLE)]
    [InlineData(37, SaveStore.LOAD_DONE)]
    [InlineData(40, SaveStore.LOAD_DONE)]
    public void LoadReplacesTheRecordOnlyWithAUsableFile(int length, int expected)
    {
        var stored = new SaveData { bgNo = 48, fps = 2 };
        var bin = new byte[length];
        // At most 37 bytes are copied: 10 and 36 give a truncated record, while 40 gives a whole
        // one followed by three zero bytes.
        Array.Copy(SaveData.SaveDataToByte(stored), bin, Math.Min(length, 37));
        File.WriteAllBytes(SavePath, bin);
        var before = GlobalData.g_saveData;

        var f = SaveStore.StartLoad();
        Assert.Equal(expected, WaitLoad(f));
        Assert.Equal(expected, SaveStore.CheckLoad(f)); // asking again gives the same answer

        if (expected == SaveStore.LOAD_DONE) Assert.Equal(48, GlobalData.GetBgNo());
        else Assert.Same(before, GlobalData.g_saveData);
    }

    [Fact]
    public void SaveTakesTheBytesWhenAsked()
    {
        GlobalData.SetBgNo(5);
        var f = SaveStore.StartSave();
        GlobalData.SetBgNo(6); // a change after asking does not reach this save
        WaitEnd(f);
        Assert.True(f.m_success);
        Assert.Equal(5, SaveData.SaveDataFromByte(File.ReadAllBytes(SavePath)).bgNo);
    }

    /// <summary>
    /// Each save carries its own bgNo, so the final value 200 proves that the last request was also
    /// the last to be written.
    /// </summary>
    [Fact]
    public void ManySavesLandInOrderAndWhole()
    {
        var files = new List<BrioFile>();
        for (int i = 1; i <= 200; i++)
        {
            GlobalData.SetBgNo(i);
            files.Add(SaveStore.StartSave());
            if (i % 20 == 0)
            {
                // a load in between sees a complete record
                var l = new BrioFile();
                l.LoadFileData("save.bin");
                WaitEnd(l);
                Assert.Equal(37, l.GetData().Length);
            }
        }
        foreach (var f in files) WaitEnd(f);
        Assert.True(files.All(f => f.m_success));
        Assert.Equal(200, SaveData.SaveDataFromByte(File.ReadAllBytes(SavePath)).bgNo);
        // No other file may remain in the folder once the saves have ended.
        Assert.Equal(new[] { "save.bin" }, Directory.GetFiles(m_dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void WriteFailureIsLoggedAndStillEnds()
    {
        // A folder of the same name makes the write fail without any change of permissions. The
        // temporary path is unique, so the log line searched for cannot come from another test.
        Directory.CreateDirectory(SavePath); // a folder where the file should be
        var f = SaveStore.StartSave();
        WaitEnd(f);
        Assert.False(f.m_success);
        Assert.Contains(Log.Recent.ToArray(), l => l.StartsWith("[error]") && l.Contains(SavePath));
    }

    /// <summary>
    /// Unlike a file that is too short, a read error ends as LOAD_DONE with the record untouched;
    /// the log entry is what tells it apart from a missing file.
    /// </summary>
    [Fact]
    public void ReadErrorOtherThanMissingIsLoggedAndKeepsTheRecord()
    {
        Directory.CreateDirectory(SavePath);
        var record = GlobalData.g_saveData;
        Assert.Equal(SaveStore.LOAD_DONE, WaitLoad(SaveStore.StartLoad()));
        Assert.Same(record, GlobalData.g_saveData);
        Assert.Contains(Log.Recent.ToArray(), l => l.StartsWith("[error] read") && l.Contains(SavePath));
    }

    [Theory]
    [InlineData("../save.bin")]
    [InlineData("sub/save.bin")]
    [InlineData("")]
    [InlineData("..")]
    public void FileNamesMustStayInTheFolder(string name)
    {
        var f = new BrioFile();
        f.SaveFileData(name, new byte[] { 1 });
        // A refused name ends at once, so there is no waiting here. The last check looks in the
        // parent folder, where "../save.bin" would have landed.
        Assert.True(f.IsEnd());
        Assert.False(f.m_success);
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(m_dir.Path), "save.bin")));
    }

    [Fact]
    public void WriteCopiesTheCallersArray()
    {
        var data = new byte[] { 1, 2, 3 };
        var f = new BrioFile();
        f.SaveFileData("memo0.bin", data);
        data[0] = 9;
        WaitEnd(f);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(m_dir.File("memo0.bin")));
    }

    /// <summary>Starts a read and a write in its first frame and notes, in the next, whether both had ended.</summary>
    sealed class FileUser : Component
    {
        public string dir;
        BrioFile m_read, m_write;
        public bool? endedByNextFrame;
        public override void Update()
        {
            if (m_read == null)
            {
                m_read = new BrioFile();
                m_read.LoadFullPathFileData(Path.Combine(dir, "save.bin"));
                m_write = new BrioFile();
                m_write.SaveFileData("other.bin", new byte[4096]);
            }
            else endedByNextFrame ??= m_read.IsEnd() && m_write.IsEnd();
        }
    }

    [Fact]
    public void HeadlessFramesWaitForTheFileWorkOfTheFrameBefore()
    {
        // so that how many frames a load or a save takes is the same on every run and machine
        File.WriteAllBytes(SavePath, SaveData.SaveDataToByte(new SaveData()));
        for (int run = 0; run < 3; run++)
        {
            var w = new World(null);
            var go = new GameObject("user");
            var user = go.AddComponent<FileUser>();
            user.dir = m_dir.Path;
            w.CreateScene("s").AddRoot(go);
            HeadlessRunner.Run(w, 3);
            Assert.True(user.endedByNextFrame, $"run {run}: the file work had not ended by the next frame");
        }
    }
}
