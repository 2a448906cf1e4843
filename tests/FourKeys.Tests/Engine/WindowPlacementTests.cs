using Engine;

namespace FourKeys.Tests.Engine;

public class WindowPlacementTests
{
    static readonly (int, int, int, int)[] TwoScreens = { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };

    [Theory]
    // where it was                 screens     where it opens
    [InlineData(100, 50, 540, 960, 2, 100, 50, 540, 960)]      // on the first screen: as it was
    [InlineData(2000, 40, 540, 960, 2, 2000, 40, 540, 960)]    // on the second screen: as it was
    [InlineData(1500, 40, 540, 960, 2, 1380, 40, 540, 960)]    // mostly on the first: pulled onto it
    [InlineData(1800, 40, 540, 960, 2, 1920, 40, 540, 960)]    // mostly on the second: pulled onto that one
    [InlineData(2000, 40, 540, 960, 1, 690, 60, 540, 960)]     // the second screen is gone: centred on the first
    [InlineData(-3000, -3000, 540, 960, 2, 690, 60, 540, 960)] // far away: centred
    [InlineData(10, 10, 2400, 1300, 2, 0, 0, 1920, 1080)]      // larger than the screen: shrunk to it
    public void A_placement_is_fitted_onto_the_screens_there_are(int x, int y, int w, int h, int screens, int ex, int ey, int ew, int eh)
    {
        var p = new WindowPlacement { X = x, Y = y, Width = w, Height = h }.FitTo(TwoScreens.Take(screens).ToList(), 120, 200);
        Assert.Equal((ex, ey, ew, eh), (p.X, p.Y, p.Width, p.Height));
    }

    [Theory]
    [InlineData("x=1 y=2 width=540 height=960 fullscreen=1", true)]
    [InlineData("x=-40 y=2 width=540 height=960 later=7\n", true)]   // a later version's setting is passed over
    [InlineData("x=1 y=2 width=540", false)]
    [InlineData("x=1 y=2 width=0 height=960", false)]
    [InlineData("x=1 y=2 width=540 height=big", false)]
    [InlineData("\u0000\u0001garbage", false)]
    [InlineData("", false)]
    public void Only_a_whole_placement_is_read_back(string text, bool ok)
    {
        var p = WindowPlacement.Parse(text, out var error);
        Assert.Equal(ok, p != null);
        if (ok) Assert.Equal(p.Format(), WindowPlacement.Parse(p.Format(), out _).Format());
        else Assert.False(string.IsNullOrEmpty(error));
    }
}
