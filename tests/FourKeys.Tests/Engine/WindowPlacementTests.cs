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

    // a laptop screen of 1366 x 768 with a 32-pixel panel at the foot, a frame of 4 px and a 24-pixel title bar
    static readonly (int, int, int, int) Laptop = (0, 0, 1366, 736);
    static readonly WindowFrame Jwm = new(4, 4, 28, 4);

    [Theory]
    // the design size does not fit: smaller with the same shape, the title bar on the screen, centred
    [InlineData(540, 960, 0, 0, 1366, 736, 4, 4, 28, 4, 396, 704, 485, 28)]
    // it fits: as asked, centred in the work area
    [InlineData(540, 960, 0, 0, 1920, 1050, 4, 4, 28, 4, 540, 960, 690, 57)]
    // a panel at the top moves the window down (the work area starts below it)
    [InlineData(400, 600, 0, 40, 1366, 728, 0, 0, 0, 0, 400, 600, 483, 104)]
    // a second screen to the right
    [InlineData(540, 960, 1366, 0, 1280, 1024, 2, 2, 30, 2, 540, 960, 1736, 46)]
    public void AFirstWindowFitsTheWorkAreaFrameIncluded(int w, int h, int wx, int wy, int ww, int wh, int fl, int fr, int ft, int fb,
        int expectW, int expectH, int expectX, int expectY)
    {
        var p = WindowPlacement.FirstPlace(w, h, (wx, wy, ww, wh), new WindowFrame(fl, fr, ft, fb), 120, 200);
        Assert.Equal((expectW, expectH, expectX, expectY), (p.Width, p.Height, p.X, p.Y));
        // the outer window lies in the work area
        Assert.True(p.X - fl >= wx && p.Y - ft >= wy && p.X + p.Width + fr <= wx + ww && p.Y + p.Height + fb <= wy + wh);
        Assert.Equal(w / (float)h, p.Width / (float)p.Height, 2);
    }

    [Fact]
    public void ARememberedPlaceIsBroughtBackInsideTheWorkAreaWithItsFrame()
    {
        // left at the top edge of a bigger screen: the title bar would be above this one
        var p = new WindowPlacement { X = 200, Y = 0, Width = 540, Height = 960 }.FitToWork(new[] { Laptop }, Jwm, 120, 200);
        Assert.Equal((200, 28, 540 - 0, 736 - 28 - 4), (p.X, p.Y, p.Width, p.Height));
        // a place that fits stays
        var q = new WindowPlacement { X = 100, Y = 100, Width = 300, Height = 500 }.FitToWork(new[] { Laptop }, Jwm);
        Assert.Equal((100, 100, 300, 500), (q.X, q.Y, q.Width, q.Height));
    }
}
