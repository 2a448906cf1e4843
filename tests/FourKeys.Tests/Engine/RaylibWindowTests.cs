using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using RL = Raylib_cs.Raylib;

namespace FourKeys.Tests.Engine;

/// <summary>
/// A test that needs an X display (run under Xvfb); skipped with a note when there is none (and
/// test.sh fails a CI run that skipped one). Its tools are asked for through <see cref="Needs"/>.
/// </summary>
public sealed class WindowFactAttribute : SkippableFactAttribute
{
    public WindowFactAttribute() { Skip = Needs.NoDisplay(); }
}

/// <summary>
/// Opens real (hidden or shown) raylib windows through the engine. Window tests share raylib's global
/// state, so they live in one class and run one after another.
/// </summary>
[Trait("Category", "Window")]
[Collection("raylib")]
public class RaylibWindowTests
{
    static readonly Color Background = new(0.1f, 0.15f, 0.3f);

    sealed class Fill : Component, IDrawable
    {
        public Color color;
        public void Draw(DrawContext ctx) => ctx.FillRect(gameObject.LocalRect, color);
    }

    sealed class Label : Component, IDrawable
    {
        public string text;
        public float size = 40;
        public void Draw(DrawContext ctx)
        {
            ctx.Fonts.NoteText(text);
            ctx.Renderer.DrawText(text, ctx.Matrix.Apply(Vector2.Zero), size, 0, Color.white, false);
        }
    }

    /// <summary>Records the frames where the left button went down and up, with the pointer position.</summary>
    sealed class ClickRecorder : Component
    {
        public readonly List<(long frame, bool down, Vector2 pos)> events = new();
        public override void Update()
        {
            if (Input.GetMouseButtonDown(0)) events.Add((Time.frameCount, true, Input.mousePosition));
            if (Input.GetMouseButtonUp(0)) events.Add((Time.frameCount, false, Input.mousePosition));
        }
    }

    static (World world, RaylibBackend backend, Scene host) NewWorld()
    {
        var backend = new RaylibBackend();
        var world = new World(Path.Combine(Path.GetTempPath(), "fourkeys-window-test-content"), backend);
        var host = world.CreateScene("Host");
        var cam = new GameObject("Camera");
        host.AddRoot(cam);
        cam.AddComponent<Camera>().backgroundColor = Background;
        return (world, backend, host);
    }

    static GameObject Rect(Scene s, Vector2 pos, Vector2 size, Color c)
    {
        var g = new GameObject("rect") { LocalPosition = pos, Size = size };
        s.AddRoot(g);
        g.AddComponent<Fill>().color = c;
        return g;
    }

    static void Text(Scene s, Vector2 baselineLeft, string text)
    {
        var g = new GameObject("text") { LocalPosition = baselineLeft };
        s.AddRoot(g);
        g.AddComponent<Label>().text = text;
    }

    /// <summary>Pixel at a point given in window pixels with origin bottom-left (the image rows run top down).</summary>
    static Color32 At(Raylib_cs.Image img, int x, int yUp)
    {
        var c = RL.GetImageColor(img, x, img.Height - 1 - yUp);
        return new Color32(c.R, c.G, c.B, c.A);
    }

    static bool Near(Color32 a, Color32 b, int tol = 6) =>
        Math.Abs(a.r - b.r) <= tol && Math.Abs(a.g - b.g) <= tol && Math.Abs(a.b - b.b) <= tol;

    static string TempPath(string name) => Path.Combine(Path.GetTempPath(), "fourkeys-tests", Guid.NewGuid().ToString("N"), "nested", name);

    [WindowFact]
    public void Screenshot_shows_the_scene_the_right_way_up_with_japanese_text()
    {
        var (world, backend, host) = NewWorld();
        // 540 × 960 window, camera at the origin: world (x, y) is pixel (x + 270, y + 480) from the bottom-left
        Rect(host, new(-170, 330), new(100, 100), new Color(1, 0, 0));     // red, top-left
        Rect(host, new(170, -330), new(100, 100), new Color(0, 0.8f, 0));  // green, bottom-right
        Text(host, new(-200, 40), "日本語の鍵");
        Text(host, new(-200, -60), "?????");
        var shot = TempPath("shot.png");

        int rc = RaylibHost.Run(world, new HostOptions { HiddenWindow = true, ScreenshotPath = shot, ScreenshotFrame = 3, QuitAfterScreenshot = true, MaxFrames = 60 });

        Assert.Equal(0, rc);
        Assert.True(File.Exists(shot), "screenshot written into a directory that did not exist");
        var img = RL.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (img.Width, img.Height));
            Color32 bg = Background;
            Assert.True(Near(At(img, 100, 810), new Color32(255, 0, 0, 255)), $"red square at top-left, got {At(img, 100, 810)}");
            Assert.True(Near(At(img, 440, 150), new Color32(0, 204, 0, 255)), $"green square at bottom-right, got {At(img, 440, 150)}");
            Assert.True(Near(At(img, 270, 900), bg), $"background elsewhere, got {At(img, 270, 900)}");
            Assert.True(Near(At(img, 100, 150), bg), $"background elsewhere, got {At(img, 100, 150)}");

            // the text rows: ink present, and the Japanese line is not drawn as the '?' fallback
            var ja = Ink(img, 70, 520, 200, 40, bg);
            var q = Ink(img, 70, 420, 200, 40, bg);
            Assert.True(ja.Count > 150, $"Japanese text has ink ({ja.Count} pixels)");
            Assert.True(q.Count > 50, $"'?' text has ink ({q.Count} pixels)");
            if (backend.FontSystem.HasJapanese)
                Assert.NotEqual(q.OrderBy(p => p).ToList(), ja.OrderBy(p => p).ToList());
            else
                Console.WriteLine("no Japanese font installed: Japanese text falls back to '?' (install fonts-ipafont-gothic)");
        }
        finally { RL.UnloadImage(img); }
    }

    // ~300 distinct kanji: more than a 256 x 256 atlas holds at 28 px
    static readonly string ManyKanji = new(Enumerable.Range(0x4E00, 600).Where(c => c % 2 == 0).Select(c => (char)c).ToArray());

    /// <summary>
    /// Glyphs join an atlas as runs need them. However they arrive (all at once, one text after
    /// another, after the atlas grew, after a full atlas started again) the text draws the same.
    /// </summary>
    [WindowFact]
    public void Glyphs_added_to_an_atlas_later_draw_as_glyphs_present_from_the_start()
    {
        const string target = "鍵と日本語 Keys?";
        // case, largest atlas side, what is drawn (off screen) before the target text shows
        var cases = new (string name, int maxSide, string before)[]
        {
            ("all at once", RaylibFonts.MaxAtlas, null),
            ("added one text at a time", RaylibFonts.MaxAtlas, "日と"),
            ("after the atlas grew", RaylibFonts.MaxAtlas, ManyKanji + "鍵"),
            ("after a full atlas started again", 256, "鍵" + ManyKanji),
        };
        List<Color32> reference = null;
        foreach (var (name, maxSide, before) in cases)
        {
            var (world, backend, host) = NewWorld();
            Needs.That(backend.FontSystem.HasJapanese, "no Japanese font is installed (fonts-ipafont-gothic)");
            backend.FontSystem.MaxAtlasSide = maxSide;
            var shown = new GameObject("shown") { LocalPosition = new(-200, 0) };
            host.AddRoot(shown);
            var label = shown.AddComponent<Label>();
            label.size = 28;
            label.text = before == null ? target : "";
            var early = new GameObject("early") { LocalPosition = new(-200, -2000) };
            host.AddRoot(early);
            var other = early.AddComponent<Label>();
            other.size = 28;
            other.text = before ?? "";
            Raylib_cs.Image img = default;
            var state = default((int width, int height, int glyphs, int resets));
            int rc = RaylibHost.Run(world, new HostOptions
            {
                HiddenWindow = true,
                MaxFrames = 6,
                AfterFrame = f =>
                {
                    if (f == 2) { label.text = target; other.text = ""; }
                    if (f == 4) { img = RL.LoadImageFromScreen(); state = backend.FontSystem.AtlasState(28); }
                },
            });
            Assert.Equal(0, rc);
            try
            {
                var px = new List<Color32>();
                for (int y = 470; y < 520; y++)
                    for (int x = 60; x < 360; x++) px.Add(At(img, x, y));
                int ink = px.Count(p => !Near(p, Background, 40));
                Assert.True(ink > 300, $"{name}: the text has ink");
                if (reference == null) reference = px;
                else
                {
                    // a larger texture samples glyph edges a shade differently; a lost or wrong glyph differs by far more
                    int wrong = px.Where((p, i) => !Near(p, reference[i], 64)).Count();
                    int shaded = px.Where((p, i) => !Near(p, reference[i], 8)).Count();
                    Assert.True(wrong == 0 && shaded < ink / 20, $"{name}: {wrong} pixels differ from the text drawn with every glyph at once, {shaded} by a shade (of {ink} inked)");
                }
            }
            finally { RL.UnloadImage(img); }
            if (name == "after the atlas grew") Assert.True(state.width * state.height > 256 * 256, $"{name}: the atlas is {state.width}x{state.height}");
            if (name == "after a full atlas started again")
            {
                Assert.True(state.resets > 0, $"{name}: the atlas never filled ({state})");
                Assert.True(state.width <= 256 && state.height <= 256, $"{name}: the atlas stays within its limit ({state})");
            }
        }
    }

    static List<int> Ink(Raylib_cs.Image img, int x0, int y0Up, int w, int h, Color32 bg)
    {
        var pts = new List<int>();
        for (int y = y0Up; y < y0Up + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (!Near(At(img, x, y), bg, 40)) pts.Add((y - y0Up) * w + (x - x0));
        return pts;
    }

    [WindowFact]
    public void Work_done_beside_the_opening_window_is_drawn_in_the_first_frame_and_its_fault_fails_the_run()
    {
        var (world, _, host) = NewWorld();
        var shot = TempPath("first.png");
        int rc = RaylibHost.Run(world, new HostOptions
        {
            HiddenWindow = true, ScreenshotPath = shot, ScreenshotFrame = 1, QuitAfterScreenshot = true, MaxFrames = 10,
            StartWhileOpening = () => Rect(host, new(-170, 330), new(100, 100), new Color(1, 0, 0)),
        });
        Assert.Equal(0, rc);
        var img = RL.LoadImage(shot);
        try { Assert.True(Near(At(img, 100, 810), new Color32(255, 0, 0, 255)), $"the square built beside the opening window is in frame 1, got {At(img, 100, 810)}"); }
        finally { RL.UnloadImage(img); }

        // a start-up that fails fails the run as it would have on the main thread, and leaves no window open
        var (again, _, _) = NewWorld();
        var e = Assert.Throws<InvalidOperationException>(() => RaylibHost.Run(again, new HostOptions
        {
            HiddenWindow = true, MaxFrames = 10,
            StartWhileOpening = () => throw new InvalidOperationException("no host scene"),
        }));
        Assert.Equal("no host scene", e.Message);
        Assert.False(RL.IsWindowReady());
    }

    [WindowFact]
    public void Render_target_reads_back_bottom_row_first_with_straight_alpha()
    {
        var (world, backend, _) = NewWorld();
        Color32[] px = null;
        var rt = new RenderTexture(8, 4);
        int rc = OnSecondFrame(world, () =>
            {
                var r = backend.OffscreenRenderer;
                r.BeginView(rt, Affine.Identity, Color.clear);
                // one opaque pixel bottom-left, one half-transparent pixel top-right
                var red = new Color(1, 0, 0);
                var blue = new Color(0, 0, 1, 0.5f);
                r.FillTriangles(new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(0, 0), new(1, 1), new(1, 0) }, new[] { red, red, red, red, red, red });
                r.FillTriangles(new Vector2[] { new(7, 3), new(7, 4), new(8, 4), new(7, 3), new(8, 4), new(8, 3) }, new[] { blue, blue, blue, blue, blue, blue });
                r.EndView();
                px = r.ReadPixels(rt);
            });

        Assert.Equal(0, rc);
        Assert.NotNull(px);
        Assert.Equal(32, px.Length);
        Assert.Equal(new Color32(255, 0, 0, 255), px[0]);
        var tr = px[3 * 8 + 7];
        Assert.True(tr.b > 200 && tr.r == 0 && Math.Abs(tr.a - 128) <= 2, $"top-right pixel keeps its colour with alpha 0.5, got {tr}");
        Assert.Equal(0, px[3 * 8 + 0].a);
    }

    /// <summary>
    /// A texture changed a few rows at a time goes up to the window by those rows alone: whatever the
    /// order of changes and uploads (rows applied twice before one upload, a whole apply among them, an
    /// empty band), the copy drawn shows exactly the CPU pixels.
    /// </summary>
    [WindowFact]
    public void A_texture_changed_by_rows_shows_its_pixels_after_every_upload()
    {
        var (world, backend, _) = NewWorld();
        const int W = 8, H = 16;
        // each step: the row bands applied (from, to; null: the whole texture) before it is drawn again
        var steps = new (int, int)?[][]
        {
            new (int, int)?[] { (3, 5) },
            new (int, int)?[] { (0, 1), (14, 16) },      // two bands before one upload: both go up
            new (int, int)?[] { (6, 7), null, (2, 3) },  // a whole apply among bands: everything goes up
            new (int, int)?[] { (9, 9) },                // an empty band changes nothing drawn
            new (int, int)?[] { (-4, 40) },              // out of range: clamped to the texture
        };
        var failures = new List<string>();
        var tex = new Texture2D(W, H) { filterMode = FilterMode.Point };
        var rt = new RenderTexture(W, H);
        int rc = OnSecondFrame(world, () =>
            {
                var r = backend.OffscreenRenderer;
                var corners = new Vector2[] { new(0, 0), new(0, H), new(W, H), new(W, 0) };
                Color32[] Drawn()
                {
                    r.BeginView(rt, Affine.Identity, Color.clear);
                    r.DrawTexture(tex, corners, new Rect(0, 0, 1, 1), Color.white);
                    r.EndView();
                    return r.ReadPixels(rt);
                }
                for (int i = 0; i < tex.Pixels.Length; i++) tex.Pixels[i] = new Color32((byte)i, 10, 20, 255);
                tex.Apply();
                Drawn();
                for (int s = 0; s < steps.Length; s++)
                {
                    foreach (var band in steps[s])
                    {
                        // every pixel is written; only the band is said to have changed
                        int from = band?.Item1 ?? 0, to = band?.Item2 ?? H;
                        for (int y = Math.Max(0, from); y < Math.Min(H, to); y++)
                            for (int x = 0; x < W; x++) tex.Pixels[y * W + x] = new Color32((byte)(y * W + x), (byte)(40 * (s + 1)), (byte)(band == null ? 200 : 90), 255);
                        if (band == null) tex.Apply(); else tex.Apply(from, to);
                    }
                    var px = Drawn();
                    for (int i = 0; i < px.Length; i++)
                        if (!px[i].Equals(tex.Pixels[i])) { failures.Add($"step {s}: pixel {i % W},{i / W} is {px[i]}, the texture holds {tex.Pixels[i]}"); break; }
                }
            });
        Assert.Equal(0, rc);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [WindowFact]
    public void When_a_scene_goes_the_gpu_copies_of_its_dropped_targets_and_textures_are_freed()
    {
        var (world, backend, _) = NewWorld();
        RenderTexture rt = null;
        Texture2D tex = null;
        var scene = world.CreateScene("Leaving");
        (int, int) drawn = default, kept = default, freed = default;
        long changedAt = 0;
        int rc = RaylibHost.Run(world, new HostOptions
        {
            HiddenWindow = true,
            MaxFrames = 10 + MemoryTrim.QuietFrames + 5,
            AfterFrame = f =>
            {
                if (f == 1)
                {
                    // made in here, not in the test method, whose frame would keep them reachable
                    rt = new RenderTexture(64, 64);
                    tex = new Texture2D(4, 4);
                    var r = backend.OffscreenRenderer;
                    r.BeginView(rt, Affine.Identity, Color.clear);
                    r.DrawTexture(tex, new Vector2[] { new(0, 0), new(0, 4), new(4, 4), new(4, 0) }, new Rect(0, 0, 1, 1), Color.white);
                    r.EndView();
                    drawn = backend.GpuHeld;
                }
                if (f == 5)
                {
                    // the scene that held them goes away, and with it the last references
                    rt = null; tex = null;
                    world.UnloadSceneNow(scene);
                    changedAt = f;
                }
                if (f == 4) kept = backend.GpuHeld;
                if (changedAt > 0 && f == changedAt + 1) freed = backend.GpuHeld; // trimmed at the end of the frame it went
            },
        });
        Assert.Equal(0, rc);
        Assert.Equal((1, 1), drawn);
        Assert.Equal((1, 1), kept);   // held while their scene is there
        Assert.Equal((0, 0), freed);
    }

    [WindowFact]
    public void A_quick_click_arrives_as_a_press_then_a_release_and_a_resize_reaches_the_world()
    {
        Needs.Tool("xdotool");
        // a hidden window first, as other tests of the process may open: this one must still show
        var (w0, _, _) = NewWorld();
        Assert.Equal(0, RaylibHost.Run(w0, new HostOptions { HiddenWindow = true, MaxFrames = 2 }));
        var (world, backend, host) = NewWorld();
        Rect(host, Vector2.Zero, new(540, 960), new Color(0.3f, 0.3f, 0.3f));
        var rec = new GameObject("recorder");
        host.AddRoot(rec);
        var clicks = rec.AddComponent<ClickRecorder>();
        string title = "FourKeys click test " + Guid.NewGuid().ToString("N")[..8];
        Process xdo = null, resize = null;
        long doneAt = 0;
        var sizes = new List<(int, int)>();

        int rc = RaylibHost.Run(world, new HostOptions
        {
            Title = title,
            MaxFrames = 600,
            AfterFrame = f =>
            {
                if (f == 10)
                {
                    // one `click`: press and release back to back, well inside one frame
                    xdo = Process.Start(new ProcessStartInfo("xdotool", new[] { "search", "--sync", "--onlyvisible", "--name", title, "mousemove", "--window", "%1", "100", "200", "click", "1" }) { UseShellExecute = false });
                }
                if (doneAt == 0 && clicks.events.Count >= 2)
                {
                    doneAt = f;
                    resize = Process.Start(new ProcessStartInfo("xdotool", new[] { "search", "--onlyvisible", "--name", title, "windowsize", "%1", "600", "800" }) { UseShellExecute = false });
                }
                sizes.Add((world.ScreenWidth, world.ScreenHeight));
                if (doneAt > 0 && world.ScreenWidth == 600 && world.ScreenHeight == 800) world.RequestQuit();
            },
        });
        xdo?.WaitForExit(5000);
        resize?.WaitForExit(5000);

        Assert.Equal(0, rc);
        Assert.True(clicks.events.Count == 2, $"one press and one release, got {string.Join(", ", clicks.events)}");
        var (fDown, down, pDown) = clicks.events[0];
        var (fUp, up, pUp) = clicks.events[1];
        Assert.True(down && !up);
        Assert.Equal(fDown + 1, fUp); // the engine splits a press and release that came in one frame
        Assert.Equal(new Vector2(100, 960 - 200), pDown); // y up from the bottom edge
        Assert.Equal(pDown, pUp);
        Assert.Equal((540, 960), sizes[0]);
        Assert.Equal((600, 800), sizes[^1]);
        _ = backend;
    }

    [Theory]
    [InlineData(1, -1, false, 0.0, 60)]
    [InlineData(2, -1, false, 0.0, 30)]
    [InlineData(0, 45, false, 0.0, 45)]
    [InlineData(0, -1, false, 0.0, 0)]
    [InlineData(2, -1, true, 0.5, 0)]     // start-up frames asked to run unpaced
    [InlineData(2, -1, true, 3.5, 30)]    // not for ever: a start-up that hangs does not spin a core
    public void The_window_paces_frames_by_the_clock(int vsync, int target, bool unpaced, double since, int fps)
    {
        var w = new World(null);
        w.Clock.VSyncCount = vsync;
        w.Clock.TargetFrameRate = target;
        w.Clock.Unpaced = unpaced;
        if (since > 0) w.Frame((float)since);
        Assert.Equal(fps, RaylibHost.TargetFps(w.Clock));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(":free", null)]        // named but nobody listening: raylib would crash on it
    [InlineData(null, "wayland-0")]    // raylib here is X11 only
    public void Without_a_usable_display_run_refuses_before_touching_raylib(string display, string wayland)
    {
        // the display variables are changed for the moment; tests in this collection run one at a time
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display == ":free" ? UnusedDisplay() : display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            var world = new World(null, new RaylibBackend()); // no content needed
            var err = new StringWriter();
            var old = Console.Error;
            Console.SetError(err);
            int rc;
            try { rc = RaylibHost.Run(world, new HostOptions()); } finally { Console.SetError(old); }
            Assert.Equal(RaylibHost.ExitNoDisplay, rc);
            Assert.Contains("no display to open a window on", err.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }

    [WindowFact]
    public void A_window_that_closes_while_the_pointer_is_looked_for_does_not_end_the_game()
    {
        // another program's window may close between two looks at the windows under the pointer;
        // the server then answers BadWindow, which Xlib's default handler turns into an exit
        // a second connection to the display, as the window host opens (a busy server may turn one away for a moment)
        XRawButtons x = null;
        for (int i = 0; i < 10 && x == null; i++) { x = XRawButtons.TryOpen(); if (x == null) Thread.Sleep(200); }
        Assert.True(x != null, $"no XInput2 connection to {Environment.GetEnvironmentVariable("DISPLAY")}");
        using var connection = x;
        var gone = (IntPtr)0x7ffffff1; // no window has this id
        Assert.False(x.ChildUnderPointer(gone, out _));
        Assert.False(x.ChildUnderPointer(gone, out _)); // and again: the process is still here
    }

    /// <summary>Runs a hidden window for two frames and calls <paramref name="work"/> after the second (the GPU is up and a frame has been drawn).</summary>
    static int OnSecondFrame(World world, Action work) => RaylibHost.Run(world, new HostOptions
    {
        HiddenWindow = true,
        MaxFrames = 2,
        AfterFrame = f => { if (f == 1) work(); },
    });

    /// <summary>A display number no X server on this machine listens on (a fixed one may be a server someone started by hand).</summary>
    static string UnusedDisplay()
    {
        for (int n = 971; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
    }

    static bool ToolExists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));
}
