using static PromoServer.Canvas;

namespace PromoServer;

/// <summary>
/// The banner pictures, drawn when the server starts: one per language group, all 540 × 100,
/// advertising the studio's escape game "Lantern Cellar".
/// </summary>
public static class BannerArt
{
    public const int Width = 540, Height = 100;

    public static readonly Rgba Night = Rgba.Hex("#13243a");
    public static readonly Rgba Teal = Rgba.Hex("#1f5a66");
    public static readonly Rgba Amber = Rgba.Hex("#ffc45a");
    public static readonly Rgba Cream = Rgba.Hex("#fff4dc");
    public static readonly Rgba Shadow = Rgba.Hex("#00000080");

    /// <summary>PNG bytes of the banner of a language group ("latin", "ja" or "intl").</summary>
    public static byte[] Png(string group)
    {
        var c = Draw(group);
        return PngWriter.Encode(c.Width, c.Height, c.ToRgba8());
    }

    public static Canvas Draw(string group)
    {
        var c = new Canvas(Width, Height);
        c.VerticalGradient(Teal, Night);
        // a thin warm frame, as if lit from the lantern
        c.FillRoundRect(3, 3, Width - 6, Height - 6, 12, Amber.WithAlpha(0.85f));
        c.FillRoundRect(6, 6, Width - 12, Height - 12, 10, Night);
        c.FillRoundRect(6, 6, Width - 12, Height - 12, 10, Teal.WithAlpha(0.55f));
        Stars(c);
        Lantern(c, 50, 52);
        PlayButton(c, 462, 50);

        switch (group)
        {
            case "ja":
                c.DrawText("ナゾトキ", 100, 22, 4.2f, Amber, Shadow);
                c.DrawText("NEW!", 290, 30, 3.4f, Cream, Shadow);
                c.DrawText("LANTERN CELLAR", 100, 70, 2f, Cream);
                break;
            case "intl":
                // pictures only: no words for the many scripts the font does not know
                Key(c, 130, 50, Amber);
                Door(c, 205, 50);
                Key(c, 260, 50, Cream);
                c.DrawText("NEW!", 310, 34, 4f, Amber, Shadow);
                break;
            default:
                c.DrawText("LANTERN CELLAR", 100, 21, 3.6f, Amber, Shadow);
                c.DrawText("A NEW ESCAPE GAME", 102, 62, 2.4f, Cream);
                break;
        }
        return c;
    }

    static void Stars(Canvas c)
    {
        var rnd = new Random(7); // the same sky every start
        for (int i = 0; i < 40; i++)
            c.FillCircle(10 + rnd.Next(Width - 20), 10 + rnd.Next(Height - 20), 0.6f + (float)rnd.NextDouble() * 0.8f, Cream.WithAlpha(0.25f + (float)rnd.NextDouble() * 0.35f));
    }

    static void Lantern(Canvas c, float x, float y)
    {
        c.Glow(x, y + 4, 42, Amber.WithAlpha(0.55f));
        c.FillRect(x - 2, y - 34, 4, 8, Cream);                              // hook
        c.FillRing(x, y - 36, 6, 2, Cream);
        c.FillPolygon(Rgba.Hex("#2b1a10"), (x - 16, y - 24), (x + 16, y - 24), (x + 11, y - 30), (x - 11, y - 30)); // cap
        c.FillRoundRect(x - 14, y - 24, 28, 42, 5, Amber);                   // glass
        c.FillRoundRect(x - 9, y - 18, 18, 30, 4, Cream.WithAlpha(0.9f));    // flame light
        c.FillPolygon(Rgba.Hex("#ff8a2a"), (x, y - 12), (x + 5, y + 2), (x, y + 8), (x - 5, y + 2)); // flame
        c.FillRect(x - 16, y + 18, 32, 6, Rgba.Hex("#2b1a10"));              // base
        for (int i = -1; i <= 1; i += 2) c.FillRect(x + i * 14 - 1.5f, y - 24, 3, 42, Rgba.Hex("#2b1a10"));
    }

    static void Key(Canvas c, float x, float y, Rgba col)
    {
        c.FillRing(x - 14, y, 10, 4, col);
        c.FillRect(x - 5, y - 2.5f, 30, 5, col);
        c.FillRect(x + 17, y + 2, 4, 8, col);
        c.FillRect(x + 9, y + 2, 4, 6, col);
    }

    static void Door(Canvas c, float x, float y)
    {
        c.FillRoundRect(x - 18, y - 34, 36, 68, 4, Rgba.Hex("#6b3f22"));
        c.FillRect(x - 13, y - 28, 26, 26, Rgba.Hex("#7d4c2b"));
        c.FillRect(x - 13, y + 2, 26, 26, Rgba.Hex("#7d4c2b"));
        c.FillCircle(x + 10, y + 2, 3, Amber);
    }

    static void PlayButton(Canvas c, float x, float y)
    {
        c.FillRoundRect(x - 46, y - 24, 92, 48, 24, Shadow);
        c.FillRoundRect(x - 48, y - 26, 92, 48, 24, Amber);
        c.FillPolygon(Night, (x - 12, y - 14), (x - 12, y + 10), (x + 12, y - 2));
    }
}
