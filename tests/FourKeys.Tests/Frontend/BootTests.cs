/*
 * Runs the boot sequence frame by frame against different save files and checks what the player
 * sees, what is logged and what ends up on disk. Most tests start a GameHarness with the bytes or
 * folder of a save and step it until a scene reaches a given m_phase; one builds a bare World to
 * boot without the host. Saves are flushed before a rewritten file is read. The tests share
 * process-wide state such as AppServices.DataFolder, the save store and the log.
 */
using Engine;
using FourKeys.Tests.State;

namespace FourKeys.Tests.Spine;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps two boots from
/// changing the shared state at once.
/// </summary>
[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class BootTests
{
    /// <summary>
    /// Starts from a default record, so a test names only the settings it cares about and the rest
    /// keep their defaults.
    /// </summary>
    static byte[] Record(Action<SaveData> change)
    {
        var d = new SaveData();
        change(d);
        return SaveData.SaveDataToByte(d);
    }

    [Fact]
    public void WithoutASaveFileTheTitleIsReachedWithNoWindowAndNothingWritten()
    {
        using var g = new GameHarness();
        bool windowSeen = false, bootPaced = false;
        Assert.True(g.RunUntil(() =>
        {
            // The flags are gathered with |= while the condition is polled, so a window that
            // opened and closed again before the title would still be caught.
            windowSeen |= g.Window?.IsOpen == true;
            // the boot screen shows nothing that needs time: its frames are not held to the frame rate
            bootPaced |= g.Find<BootScene>() != null && !g.World.Clock.IsUnpaced;
            return g.Find<TitleScene>() is { m_phase: 10 };
        }));
        Assert.False(windowSeen);
        Assert.False(bootPaced);
        Assert.False(g.World.Clock.IsUnpaced);                  // the title keeps time
        Assert.False(File.Exists(g.SavePath));
        Assert.Null(g.World.GetScene("BootScene"));
        Assert.False(g.Host.m_debugText.gameObject.ActiveSelf);   // release build: no debug line
    }

    [Fact]
    public void UnusableSaveShowsTheNoticeUntilATapThenWritesTheDefaultRecord()
    {
        // Ten bytes are not a usable record, yet the file exists, so this differs from a first
        // start.
        using var g = new GameHarness(new byte[10]);
        Assert.True(g.RunUntil(() => g.Window?.m_status == 2));
        Assert.Equal(GlobalData.GetStringData("ST_BOOT001"), g.Window.m_text.text);
        Assert.NotEqual("", g.Window.m_text.text);
        Assert.False(g.Window.m_button2.ActiveSelf);
        g.Frames(120);                                          // waits for the player
        Assert.Equal(2, g.Find<BootScene>().m_phase);
        Assert.False(g.World.Clock.IsUnpaced);                  // the message and its fade keep time
        // The old file must stay untouched while the notice is up; only the tap leads to the
        // default record being written.
        Assert.Equal(10, new FileInfo(g.SavePath).Length);

        g.Tap(new System.Numerics.Vector2(0, -200));
        Assert.True(g.RunUntil(() => g.Find<TitleScene>() is { m_phase: 10 }));
        // Pending saves have to reach the disk before the file is compared.
        SaveStore.FlushSaves();
        Assert.Equal(SaveData.SaveDataToByte(new SaveData()), File.ReadAllBytes(g.SavePath));
    }

    [Fact]
    public void WithoutTheHostTheBootGoesOnPastTheUnusableSaveMessage()
    {
        // A scene without a window answers 1 at once: that closes the message too.
        GlobalStateCollection.ResetState();
        using var dir = new TempDir();
        var old = AppServices.DataFolder;
        AppServices.DataFolder = dir.Path;
        try
        {
            File.WriteAllBytes(dir.File("save.bin"), new byte[10]);
            var w = new World(Assets.FindContentRoot(), new HeadlessBackend());
            var op = w.LoadSceneAsync("BootScene");
            BootScene boot = null;
            // A null boot also compares as not 4, so the loop goes on until the scene exists and
            // reaches that phase, for at most 600 frames, or 10 seconds of game time.
            for (int i = 0; i < 600 && boot?.m_phase != 4; i++)
            {
                // Simulated frames run faster than real file access, so background work is waited
                // for before each step.
                BackgroundWork.WaitIdle(HeadlessRunner.FileWaitMs);
                w.Frame(1f / 60);
                // Keeps the first instance found, so its phase can still be read if a later search
                // would no longer find it.
                boot ??= w.FindComponent<BootScene>();
            }
            Assert.Equal(4, boot.m_phase);
            SaveStore.FlushSaves();
            // The length differs from the 10 bytes put there, which shows that the record was
            // rewritten without any tap.
            Assert.Equal(37, new FileInfo(dir.File("save.bin")).Length);
        }
        finally { AppServices.DataFolder = old; }
    }

    [Theory]
    [InlineData("pipe", "named pipe")]
    [InlineData("device", "device")]
    [InlineData("huge", "larger than")]
    public void ASaveThatIsNoFileOrFarTooLargeIsLoggedAndTheTitleComesAsOnAFirstStart(string what, string logged)
    {
        GlobalStateCollection.ResetState();
        var dir = new TempDir();
        var save = dir.File("save.bin");
        switch (what)
        {
            case "pipe": System.Diagnostics.Process.Start("mkfifo", save)!.WaitForExit(); break;
            // Reading this device never reaches an end, so a loader that simply read to the end
            // would hang here.
            case "device": File.CreateSymbolicLink(save, "/dev/zero"); break;
            case "huge": using (var f = File.Create(save)) f.SetLength(3L << 30); break;   // sparse: no disk used
        }
        using var g = new GameHarness(dir: dir);
        try
        {
            Assert.True(g.RunUntil(() => g.Find<TitleScene>() is { m_phase: 10 }));
            Assert.Contains(Log.Recent, l => l.StartsWith("[error]") && l.Contains(save) && l.Contains(logged));
            Assert.False(g.Window?.IsOpen == true);       // nothing to tell the player: it reads as no save
        }
        finally { dir.Dispose(); }
    }

    [Fact]
    public void SavedSettingsApplyBeforeTheTitleStarts()
    {
        // Each value is seen again below: bgm off becomes -80 dB, se on 0 dB, and fps 3 a
        // VSyncCount of 4.
        var bytes = Record(d => { d.langChange = 0; d.bgm = false; d.se = true; d.fps = 3; });
        using var g = new GameHarness(bytes);
        // Stops as soon as the title scene exists, not at phase 10, so the checks below see the
        // settings before the title has finished starting.
        Assert.True(g.RunUntil(() => g.Find<TitleScene>() != null));
        Assert.Equal(-80f, g.MixerDb("BGMVolume"));          // music silent from its first note
        Assert.Equal(0f, g.MixerDb("SEVolume"));
        Assert.Equal(4, g.World.Clock.VSyncCount);
        Assert.Equal(0, BrioLanguage.GetLang());
        g.RunToTitle();
        Assert.Equal(GlobalData.GetStringData("ST_TITLE005"), g.World.Find("NewGame").FindChild("Label").GetComponent<Text>().text);
        // The literal pins the language itself; the lookup above would also pass if label and
        // table were both in another one.
        Assert.Equal("はじめから", g.World.Find("NewGame").FindChild("Label").GetComponent<Text>().text);
    }
}
