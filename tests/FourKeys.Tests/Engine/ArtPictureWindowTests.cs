using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using RL = Raylib_cs.Raylib;

namespace FourKeys.Tests.Engine;

/// <summary>
/// Art kept as a picture must look as it does drawn shape by shape: translucent shapes over each other,
/// gradients, strokes, a label between runs, a tint, a turn and a fraction of a pixel in the position,
/// under a clip and partly out of the view, on the screen and in a render texture.
/// </summary>
[Trait("Category", "Window")]
[Collection("raylib")]
public class ArtPictureWindowTests
{
    const string ArtText = """
        size 200 120
        rect 0 0 200 120 fill=#20406080 radius=16
        circle 70 60 40 fill=#ff000099
        circle 110 60 40 fill=#00ff0099
        poly 10,10 190,20 100,110 60,60 fill=grad(#ffffff60,#0000ffe0,45)
        line 10 110 190 10 40 90 stroke=#ffff00c0 width=3
        rect 30 30 60 30 stroke=#000000 width=1.5
        text 100 20 16 "Key" fill=#ffffff align=center
        circle 160 90 14 fill=#ff00ff
        """;

    static readonly ArtAsset Art = ArtAsset.Parse(ArtText, "test.art");

    // the art's box in the world: turned, scaled, off whole pixels; and a second copy hanging out of the view
    static readonly Affine Placed = Affine.TRS(new Vector2(-60.3f, 40.7f), 30f, new Vector2(1.3f)) * new Affine { a = 1, d = 1, tx = -100, ty = -60 };
    static readonly Affine Hanging = Affine.TRS(new Vector2(-300.6f, -450.2f), 0f, Vector2.One);
    static readonly Color Tint = new(1f, 0.8f, 0.9f, 0.85f);
    static readonly Rect Clip = new(-150, -200, 260, 330);

    static void DrawScene(IRenderer r, IFontMetrics fonts)
    {
        r.PushClip(Clip);
        Art.DrawWith(r, Placed, Tint, fonts);
        r.PopClip();
        Art.DrawWith(r, Hanging, Color.white, fonts);
    }

    sealed class Scene : Component, IDrawable
    {
        public void Draw(DrawContext ctx) => DrawScene(ctx.Renderer, ctx.Fonts);
    }

    static (World world, RaylibBackend backend) NewWorld()
    {
        var backend = new RaylibBackend();
        var world = new World(Path.Combine(Path.GetTempPath(), "fourkeys-window-test-content"), backend);
        var host = world.CreateScene("Host");
        var cam = new GameObject("Camera");
        host.AddRoot(cam);
        cam.AddComponent<Camera>().backgroundColor = new Color(0.3f, 0.25f, 0.2f);
        return (world, backend);
    }

    /// <summary>Runs a hidden window for three frames and hands its renderer to <paramref name="draw"/> in the second, inside the frame.</summary>
    static int OnSecondFrame(World world, RaylibBackend backend, Action<RaylibDraw> draw) =>
        RaylibHost.Run(world, new HostOptions
        {
            HiddenWindow = true,
            MaxFrames = 3,
            AfterFrame = f => { if (f == 2) draw((RaylibDraw)backend.Renderer); },
        });

    [WindowFact]
    public void A_picture_of_art_looks_as_the_art_drawn_shape_by_shape_on_the_screen()
    {
        var (world, backend) = NewWorld();
        var go = new GameObject("art");
        world.Scenes[0].AddRoot(go);
        go.AddComponent<Scene>();
        string dir = Path.Combine(Path.GetTempPath(), "fourkeys-tests", Guid.NewGuid().ToString("N"));
        string kept = Path.Combine(dir, "kept.png"), direct = Path.Combine(dir, "direct.png");
        int pictures = -1, picturesAfter = -1;
        int rc = RaylibHost.Run(world, new HostOptions
        {
            HiddenWindow = true,
            MaxFrames = 12,
            AfterFrame = f =>
            {
                var draw = (RaylibDraw)backend.Renderer;
                if (f == 4) { pictures = draw.Pictures.Pictures; backend.RequestScreenshot(kept, _ => { }); }
                if (f == 6) draw.CacheArt = false;
                if (f == 8) { picturesAfter = draw.Pictures.Pictures; backend.RequestScreenshot(direct, _ => { }); }
            },
        });
        Assert.Equal(0, rc);
        Assert.True(pictures >= 3, $"the art's runs were kept as pictures ({pictures})");
        Assert.Equal(pictures, picturesAfter);

        var a = RL.LoadImage(kept); var b = RL.LoadImage(direct);
        try
        {
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            int worst = 0, inked = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    var p = RL.GetImageColor(a, x, y); var q = RL.GetImageColor(b, x, y);
                    worst = Math.Max(worst, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
                    if (Math.Abs(q.R - 77) + Math.Abs(q.G - 64) + Math.Abs(q.B - 51) > 30) inked++;
                }
            Assert.True(inked > 5000, $"the art shows ({inked} pixels off the background)");
            Assert.True(worst <= 3, $"kept and direct drawing differ by {worst} levels at most");
        }
        finally { RL.UnloadImage(a); RL.UnloadImage(b); }
    }

    /// <summary>The worst difference of two readbacks, comparing colour times coverage (straight colour of a nearly clear pixel says little), and how many pixels have ink.</summary>
    static (int worst, int inked, int far) Compare(Color32[] kept, Color32[] direct)
    {
        int worst = 0, inked = 0, far = 0;
        for (int i = 0; i < kept.Length; i++)
        {
            var p = kept[i]; var q = direct[i];
            if (q.a > 0) inked++;
            int d = Math.Abs(p.a - q.a);
            d = Math.Max(d, Math.Abs(p.r * p.a - q.r * q.a) / 255);
            d = Math.Max(d, Math.Abs(p.g * p.a - q.g * q.a) / 255);
            d = Math.Max(d, Math.Abs(p.b * p.a - q.b * q.a) / 255);
            worst = Math.Max(worst, d);
            if (d > 48) far++;
        }
        return (worst, inked, far);
    }

    [WindowFact]
    public void Art_sliding_by_fractions_of_a_pixel_shares_a_picture_shown_between_pixels()
    {
        var (world, backend) = NewWorld();
        var rt = new RenderTexture(300, 200);
        Color32[] kept = null, direct = null;
        int pictures = 0;
        int rc = OnSecondFrame(world, backend, r =>
        {
            var at = new Affine { a = 1, d = 1, tx = 40, ty = 30 };
            Color32[] Draw(float y)
            {
                r.BeginView(rt, Affine.Identity, Color.clear);
                at.ty = y;
                r.DrawArt(Art, at, Color.white, backend.Fonts);
                r.EndView();
                return r.ReadPixels(rt);
            }
            for (int i = 0; i < 6; i++) Draw(30 + 3.37f * i);
            kept = Draw(51.1f);
            pictures = r.Pictures.Pictures;
            r.CacheArt = false;
            direct = Draw(51.1f);
            r.CacheArt = true;
        });
        Assert.Equal(0, rc);
        Assert.Equal(2, pictures); // one per run of the art, not one per place
        var (_, inked, far) = Compare(kept, direct);
        Assert.True(inked > 5000, $"the art shows ({inked} pixels with ink)");
        // in between pixels the picture is sampled bilinearly: smooth edges soften a little and nothing
        // moves; only where shapes cross without a fringe (the stroke doubling back) do pixels differ much
        Assert.True(far <= 100, $"{far} pixels differ by more than 48 levels");
    }

    [WindowFact]
    public void A_picture_of_art_looks_as_the_art_drawn_shape_by_shape_in_a_render_texture()
    {
        var (world, backend) = NewWorld();
        var rt = new RenderTexture(540, 960);
        var view = Renderer2D.DefaultView(540, 960);
        Color32[] kept = null, direct = null;
        int pictures = 0;
        int rc = OnSecondFrame(world, backend, r =>
        {
            Color32[] Draw(int frames)
            {
                for (int i = 0; i < frames; i++) { r.BeginView(rt, view, Color.clear); DrawScene(r, backend.Fonts); r.EndView(); }
                return r.ReadPixels(rt);
            }
            kept = Draw(3);
            pictures = r.Pictures.Pictures;
            r.CacheArt = false;
            direct = Draw(1);
            r.CacheArt = true;
        });
        Assert.Equal(0, rc);
        Assert.True(pictures >= 3, $"the art's runs were kept as pictures ({pictures})");
        var (worst, inked, _) = Compare(kept, direct);
        Assert.True(inked > 5000, $"the art shows ({inked} pixels with ink)");
        Assert.True(worst <= 3, $"kept and direct drawing differ by {worst} levels at most");
    }

    /// <summary>Art turned to a new angle every few frames, as a clock's hand: <see cref="Turner.Angle"/> from the frame number.</summary>
    sealed class Turner : Component, IDrawable
    {
        public Func<int, float> Angle = _ => 0;
        public int Frame;
        public void Draw(DrawContext ctx) => Art.DrawWith(ctx.Renderer, Affine.TRS(Vector2.Zero, Angle(Frame), Vector2.One) * new Affine { a = 1, d = 1, tx = -100, ty = -60 }, Color.white, ctx.Fonts);
        public override void Update() { Frame++; World.Redraw.Moving(this); }
    }

    /// <summary>
    /// Art that takes a new angle at every change and never comes back to one (a clock's hand) stops
    /// leaving the frame unsettled (a second frame drawn for every change) after three such changes; a
    /// return to an angle it had, or an angle kept long, gives it pictures again.
    /// </summary>
    [WindowFact]
    public void Art_turning_to_ever_new_angles_stops_asking_for_a_second_frame_and_a_return_brings_its_pictures_back()
    {
        var (world, backend) = NewWorld();
        var go = new GameObject("hand");
        world.Scenes[0].AddRoot(go);
        var turner = go.AddComponent<Turner>();
        // a new angle every 8 frames for 64 frames, then the first angle again and held
        turner.Angle = f => f < 64 ? 6f * (f / 8 + 1) : 6f;
        var unsettledAtChange = new List<int>();
        int picturesAt31 = -1, picturesAt63 = -1, picturesAtEnd = -1;
        bool settledAtEnd = false;
        int rc = RaylibHost.Run(world, new HostOptions
        {
            HiddenWindow = true,
            MaxFrames = 100,
            AfterFrame = f =>
            {
                var draw = (RaylibDraw)backend.Renderer;
                // the frames in which the angle changed: the 8th, 16th, ...
                if (f > 0 && f < 64 && f % 8 == 0 && !draw.Settled) unsettledAtChange.Add((int)(f / 8));
                if (f == 31) picturesAt31 = draw.Pictures.Pictures;
                if (f == 63) picturesAt63 = draw.Pictures.Pictures;
                if (f == 99) { picturesAtEnd = draw.Pictures.Pictures; settledAtEnd = draw.Settled; }
            },
        });
        Assert.Equal(0, rc);
        // the first changes are new art to the pictures as any other; from the third new angle on, none
        // leaves the frame unsettled or is made into a picture it is about to leave
        Assert.Contains(1, unsettledAtChange);
        Assert.True(unsettledAtChange.All(c => c < 3), $"changes left unsettled: {string.Join(" ", unsettledAtChange)}");
        Assert.Equal(picturesAt31, picturesAt63);
        // back at an angle it had and held there: its picture is drawn again
        Assert.True(settledAtEnd);
        Assert.True(picturesAtEnd >= 1, $"pictures after the return: {picturesAtEnd}");
    }
}
