using Engine;

namespace FourKeys.Tests.Frontend;

/// <summary>The game's icon, drawn from its art for the window and the desktop entry.</summary>
public class AppIconTests
{
    [Fact]
    public void TheIconDrawsAtEveryDesktopSizeAsARoundedTile()
    {
        var content = Assets.FindContentRoot();
        foreach (var size in AppIcon.Sizes)
        {
            var px = AppIcon.Draw(content, size);
            Assert.NotNull(px);
            Assert.Equal(size * size, px.Length);
            // the tile's rounded corners are see-through, its middle is solid
            Assert.True(px[0].a < 16 && px[size - 1].a < 16 && px[^1].a < 16, $"{size}: a corner is not see-through");
            Assert.Equal(255, px[size / 2 * size + size / 2].a);
        }
        var rgba = AppIcon.Rgba(content, 64);
        Assert.Equal(64 * 64 * 4, rgba.Length);
    }

    [Fact]
    public void WithoutItsArtTheWindowKeepsTheSystemIcon()
    {
        var empty = Path.Combine(Path.GetTempPath(), "fourkeys-icon-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            Assert.Null(AppIcon.Rgba(empty, 64));
            Assert.Equal(1, AppIcon.WritePngs(empty, Path.Combine(empty, "icons")));
        }
        finally { Directory.Delete(empty, true); }
    }
}
