using Engine;
using Engine.RaylibBackend;

namespace FourKeys.Tests.Engine;

/// <summary>When the window host gives memory back: once, after the scenes have stopped changing.</summary>
public class MemoryTrimTests
{
    [Fact]
    public void Trims_once_the_scenes_have_been_quiet_and_waits_again_after_each_change()
    {
        var w = new World(null);
        var trim = new MemoryTrim();
        trim.Attach(w);
        int freed = 0;
        bool Frame() => trim.AfterFrame(() => freed++);

        Assert.False(Frame()); // nothing changed yet: nothing to give back
        w.UnloadSceneNow(w.CreateScene("A"));
        for (int i = 1; i < MemoryTrim.QuietFrames - 5; i++) Assert.False(Frame());
        w.UnloadSceneNow(w.CreateScene("B")); // a second change restarts the wait
        for (int i = 1; i < MemoryTrim.QuietFrames; i++) Assert.False(Frame());
        Assert.True(Frame());
        Assert.Equal(1, freed);
        for (int i = 0; i < 3 * MemoryTrim.QuietFrames; i++) Assert.False(Frame());
        Assert.Equal(1, trim.Trims);

        trim.Detach();
        w.UnloadSceneNow(w.CreateScene("C"));
        for (int i = 0; i < 2 * MemoryTrim.QuietFrames; i++) Assert.False(Frame());
        Assert.Equal(1, freed);
    }
}
