using Engine;
using Engine.RaylibBackend;

namespace FourKeys.Tests.Engine;

/// <summary>When the window host gives memory back: once, after the scenes have stopped changing.</summary>
public class MemoryTrimTests
{
    [Fact]
    public void Trims_once_the_scenes_have_been_quiet_and_waits_again_after_each_change()
    {
        using var dir = ContentDir.Make(("b.scene", "B\n"), ("c.scene", "C\n"));
        var w = new World(dir.Path);
        var trim = new MemoryTrim();
        trim.Attach(w);
        int freed = 0;
        bool Frame() => trim.AfterFrame(() => freed++);

        Assert.False(Frame()); // nothing changed yet: nothing to give back
        // a scene gone: trimmed at the end of that frame, before the next scene builds
        w.UnloadSceneNow(w.CreateScene("A"));
        Assert.True(Frame());
        Assert.Equal(1, freed);
        for (int i = 0; i < 3 * MemoryTrim.QuietFrames; i++) Assert.False(Frame());

        // a scene loaded: half a second later, the wait starting again with each change
        w.LoadSceneAsync("b");
        w.Frame(1 / 60f); // the build runs at the start of the next frame
        Assert.NotNull(w.GetScene("b"));
        for (int i = 1; i < MemoryTrim.QuietFrames - 5; i++) Assert.False(Frame());
        w.LoadSceneAsync("c");
        w.Frame(1 / 60f);
        for (int i = 1; i < MemoryTrim.QuietFrames; i++) Assert.False(Frame());
        Assert.True(Frame());
        Assert.Equal(2, trim.Trims);

        trim.Detach();
        w.UnloadSceneNow(w.CreateScene("D"));
        for (int i = 0; i < 2 * MemoryTrim.QuietFrames; i++) Assert.False(Frame());
        Assert.Equal(2, freed);
    }

    [Fact]
    public void A_few_megabytes_allocated_since_the_last_collection_bring_a_young_collection()
    {
        var trim = new MemoryTrim();
        trim.AfterFrame(null); // starts counting
        int before = trim.YoungCollections;
        var keep = new object[64];
        int collections = GC.CollectionCount(0);
        // a frame that allocates well past the budget (in small pieces, as a scene build does)
        for (int i = 0; i < (int)(MemoryTrim.YoungBudget * 2 / 1024); i++) keep[i & 63] = new byte[1000];
        GC.KeepAlive(keep);
        bool byItself = GC.CollectionCount(0) != collections; // a collector with a small budget of its own
        trim.AfterFrame(null);
        if (!byItself) Assert.Equal(before + 1, trim.YoungCollections);
        // a frame that allocates nothing does not collect
        int after = trim.YoungCollections;
        trim.AfterFrame(null);
        Assert.Equal(after, trim.YoungCollections);
    }

    [Fact]
    public void A_pause_in_play_trims_only_when_the_collector_holds_enough_beyond_its_heap()
    {
        var w = new World(null);
        var trim = new MemoryTrim();
        trim.Attach(w);
        long slack = 0;
        trim.Slack = () => slack;
        int Run() { int n = 0; for (int i = 0; i < 2 * MemoryTrim.QuietFrames; i++) if (trim.AfterFrame(null)) n++; return n; }

        w.NotePause();
        Assert.Equal(0, Run()); // little to give back: no long frame for nothing
        slack = MemoryTrim.SlackWorthTrimming * 2;
        w.NotePause();
        Assert.Equal(1, Run());
        // a scene change trims whatever there is, and a pause meanwhile does not make it conditional
        slack = 0;
        w.UnloadSceneNow(w.CreateScene("A"));
        w.NotePause();
        Assert.Equal(1, Run());
    }
}
