using Engine.RaylibBackend;
using V = Engine.RaylibBackend.PictureCache<int>.Verdict;

namespace FourKeys.Tests.Engine;

/// <summary>When art becomes a picture, and when pictures are freed: the bookkeeping alone, with keys as numbers.</summary>
public class PictureCacheTests
{
    /// <summary>A cache whose textures are numbers; freed ones are noted.</summary>
    sealed class Fixture
    {
        public readonly List<uint> Freed = new();
        public readonly PictureCache<int> Cache;
        uint m_next = 1;
        public Fixture(long budget) { Cache = new PictureCache<int>(Freed.Add) { Budget = budget }; }

        /// <summary>One frame drawing these keys (each 10 x 10 pixels, 400 bytes); makes the pictures asked for.</summary>
        public string Frame(params int[] keys)
        {
            Cache.NextFrame();
            var said = new List<string>();
            foreach (var k in keys)
            {
                var v = Cache.Look(k, 10, 10, out _);
                if (v == V.Make) Cache.Store(k, m_next++, 0, 0, 10, 10);
                said.Add(v switch { V.Direct => "d", V.Make => "M", _ => "p" });
            }
            return string.Join(" ", said);
        }
    }

    [Fact]
    public void Art_becomes_a_picture_on_its_second_frame_in_a_row_and_what_moves_never_does()
    {
        var f = new Fixture(10_000);
        Assert.Equal("d", f.Frame(1));
        Assert.Equal("M", f.Frame(1));
        Assert.Equal("p p", f.Frame(1, 1)); // a second copy in the same place shares the picture
        // a gap starts the count again
        Assert.Equal("d", f.Frame(2));
        f.Frame();
        Assert.Equal("d", f.Frame(2));
        Assert.Equal("M", f.Frame(2));
        // a new key every frame (moving, fading) is only ever drawn directly, and its keys do not pile up
        for (int i = 0; i < 200; i++) Assert.Equal("d", f.Frame(1000 + i));
        Assert.True(f.Cache.Count < 40, $"{f.Cache.Count} keys kept");
        Assert.Equal(2, f.Cache.Pictures);
        Assert.Empty(f.Freed);
    }

    [Fact]
    public void Pictures_stay_within_the_budget_freeing_the_one_drawn_longest_ago_but_never_one_in_use()
    {
        var f = new Fixture(800); // room for two
        f.Frame(1, 2);
        Assert.Equal("M M", f.Frame(1, 2));
        // 1 and 2 are both in use: 3 waits, drawn directly
        f.Frame(1, 2, 3);
        Assert.Equal("p p d", f.Frame(1, 2, 3));
        Assert.Empty(f.Freed);
        // 1 falls out of use: after a frame away it makes room for 3
        f.Frame(2, 3);
        Assert.Equal("p M", f.Frame(2, 3));
        Assert.Equal(new uint[] { 1 }, f.Freed);
        Assert.Equal(800, f.Cache.Bytes);
        // a picture bigger than the whole budget is never made
        f.Cache.NextFrame(); f.Cache.Look(9, 100, 100, out _);
        f.Cache.NextFrame();
        Assert.Equal(V.Direct, f.Cache.Look(9, 100, 100, out _));
    }

    [Fact]
    public void Pictures_not_drawn_for_a_while_are_freed_and_clear_frees_all()
    {
        var f = new Fixture(10_000);
        f.Cache.IdleFrames = 100;
        f.Cache.MakesPerFrame = 2;
        f.Frame(1, 2, 3);
        Assert.Equal("M M d", f.Frame(1, 2, 3)); // at most two made in one frame
        Assert.Equal("p p M", f.Frame(1, 2, 3));
        for (int i = 0; i < 150; i++) f.Frame(1);
        Assert.Equal(new uint[] { 2, 3 }, f.Freed.OrderBy(x => x));
        Assert.Equal(1, f.Cache.Pictures);
        f.Cache.Clear();
        Assert.Equal(new uint[] { 1, 2, 3 }, f.Freed.OrderBy(x => x));
        Assert.Equal((0, 0L, 0), (f.Cache.Pictures, f.Cache.Bytes, f.Cache.Count));
    }
}
