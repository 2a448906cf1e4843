/*
 * Measures what individual differences in render state, vertex order, texture kind and layer count
 * add to the cost of drawing one PNG. Run opens a window, loads the picture, renders a second copy
 * of it through a framebuffer, and then works down a table of draw closures, timing each inside an
 * identical frame. Quad and QuadOther feed rlgl directly, so they need the open window and are
 * called while a frame is being drawn. The cases share one GL context and run in order, so each
 * one puts back the culling, blending or wrap state it changed; otherwise the later figures would
 * include it.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace FourKeys.Bench;

/// <summary>
/// <c>--probe PNG</c>: one full-window picture drawn the ways the game's renderer draws its art pictures,
/// one difference at a time from a bare program's <c>DrawTexture</c>, each uncapped for a while: what
/// makes the software GL rasteriser slow on the game's pictures.
/// </summary>
static class Probe
{
    public static int Run(string png, bool hidden, int frames)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Window flags take effect only when set before InitWindow, and LoadTexture needs the GL
        // context that InitWindow creates.
        RL.SetConfigFlags(hidden ? ConfigFlags.HiddenWindow | ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow);
        RL.InitWindow(540, 960, "Four Keys bench (probe)");
        RL.SetTargetFPS(0);
        var tex = RL.LoadTexture(png);
        // Everything is drawn at the picture's own size, not scaled to the window: only a 540x960
        // PNG covers it exactly, and a larger one is clipped.
        int w = tex.Width, h = tex.Height;
        // a picture as the game makes one: an empty texture drawn into through a framebuffer, nearest, clamped
        uint made; unsafe { made = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1); }
        Rlgl.TextureParameters(made, 0x2800, 0x2600); Rlgl.TextureParameters(made, 0x2801, 0x2600);
        Rlgl.TextureParameters(made, 0x2802, 0x812F); Rlgl.TextureParameters(made, 0x2803, 0x812F);
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, made, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // Wraps the two raw rlgl ids so that BeginTextureMode can take its viewport size from the
        // texture. No depth buffer is attached, since these flat draws don't need one.
        var rt = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Id = made, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };
        RL.BeginTextureMode(rt);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        RL.DrawTexture(tex, 0, 0, Color.White);
        RL.EndTextureMode();
        // Detaches the texture so that it is only sampled from here on. This has to follow
        // EndTextureMode, which flushes the queued draw into it.
        Rlgl.FramebufferAttach(fbo, 0, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);

        // rlgl queues vertices, while culling applies when the queue is flushed. A case that turns
        // culling off must therefore flush before turning it on again, either with
        // DrawRenderBatchActive or through EndBlendMode, which flushes on the change of mode. The
        // seventeen small pictures all lie at the same corner: for a 540x960 PNG each is 180x320,
        // 57,600 pixels, so together they fill 979,200, about 1.9 full pictures.
        var cases = new (string name, Action draw)[]
        {
            ("DrawTexture (the floor)", () => RL.DrawTexture(tex, 0, 0, Color.White)),
            ("backface culling off", () => { Rlgl.DisableBackfaceCulling(); RL.DrawTexture(tex, 0, 0, Color.White); Rlgl.DrawRenderBatchActive(); Rlgl.EnableBackfaceCulling(); }),
            ("premultiplied blending", () => { RL.BeginBlendMode(BlendMode.AlphaPremultiply); RL.DrawTexture(tex, 0, 0, Color.White); RL.EndBlendMode(); }),
            ("a made picture (framebuffer, nearest)", () => RL.DrawTexture(rt.Texture, 0, 0, Color.White)),
            ("the game's quad (rows flipped)", () => Quad(tex.Id, w, h)),
            ("the game's quad, culling off", () => { Rlgl.DisableBackfaceCulling(); Quad(tex.Id, w, h); Rlgl.DrawRenderBatchActive(); Rlgl.EnableBackfaceCulling(); }),
            ("the game's quad, culling off, premultiplied", () => { Rlgl.DisableBackfaceCulling(); RL.BeginBlendMode(BlendMode.AlphaPremultiply); Quad(tex.Id, w, h); RL.EndBlendMode(); Rlgl.EnableBackfaceCulling(); }),
            ("all: a made picture as the game shows it", () => { Rlgl.DisableBackfaceCulling(); RL.BeginBlendMode(BlendMode.AlphaPremultiply); Quad(made, w, h); RL.EndBlendMode(); Rlgl.EnableBackfaceCulling(); }),
            ("all, culling left on", () => { RL.BeginBlendMode(BlendMode.AlphaPremultiply); Quad(made, w, h); RL.EndBlendMode(); }),
            ("all, with the other winding", () => { Rlgl.DisableBackfaceCulling(); RL.BeginBlendMode(BlendMode.AlphaPremultiply); QuadOther(made, w, h); RL.EndBlendMode(); Rlgl.EnableBackfaceCulling(); }),
            ("all, other winding, culling on", () => { RL.BeginBlendMode(BlendMode.AlphaPremultiply); QuadOther(made, w, h); RL.EndBlendMode(); }),
            ("made, other winding, culling on, straight alpha", () => QuadOther(made, w, h)),
            ("loaded (repeat), other winding, culling on, premultiplied", () => { RL.BeginBlendMode(BlendMode.AlphaPremultiply); QuadOther(tex.Id, w, h); RL.EndBlendMode(); }),
            ("loaded, clamped, other winding, culling on, premultiplied", () => { RL.SetTextureWrap(tex, TextureWrap.Clamp); RL.BeginBlendMode(BlendMode.AlphaPremultiply); QuadOther(tex.Id, w, h); RL.EndBlendMode(); RL.SetTextureWrap(tex, TextureWrap.Repeat); }),
            ("five layers of DrawTexture", () => { for (int k = 0; k < 5; k++) RL.DrawTexture(tex, 0, 0, new Color(255, 255, 255, 120)); }),
            ("five layers, made pictures, premultiplied, game quad", () => { Rlgl.DisableBackfaceCulling(); RL.BeginBlendMode(BlendMode.AlphaPremultiply); for (int k = 0; k < 5; k++) Quad(made, w, h); RL.EndBlendMode(); Rlgl.EnableBackfaceCulling(); }),
            ("seventeen small pictures (a room's worth)", () => { Rlgl.DisableBackfaceCulling(); RL.BeginBlendMode(BlendMode.AlphaPremultiply); for (int k = 0; k < 17; k++) Quad(made, w / 3, h / 3); RL.EndBlendMode(); Rlgl.EnableBackfaceCulling(); }),
            ("DrawTexture of the made picture, premultiplied", () => { RL.BeginBlendMode(BlendMode.AlphaPremultiply); RL.DrawTexture(rt.Texture, 0, 0, Color.White); RL.EndBlendMode(); }),
        };
        Console.WriteLine($"one {w}x{h} picture, {frames} frames each, uncapped: wall and process CPU per frame");
        foreach (var (name, draw) in cases)
        {
            void Frame() { RL.BeginDrawing(); RL.ClearBackground(Color.Black); draw(); RL.EndDrawing(); }
            // Thirty untimed frames keep first-use costs, such as JIT compilation of the closure,
            // out of the averages.
            for (int i = 0; i < 30; i++) Frame();
            var p = Process.GetCurrentProcess();
            var cpu0 = p.TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Frame();
            // Discards cached process figures so that the second CPU reading is current.
            p.Refresh();
            // CPU time is summed over the process's threads, so it can exceed wall time: 300
            // frames taking 600 ms of wall and 1200 ms of CPU print 2.000 and 4.000. The divisor,
            // frames, must be positive.
            double wall = sw.Elapsed.TotalMilliseconds / frames, cpu = (p.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
            Console.WriteLine($"  {name,-46} {wall,7:0.000} ms {cpu,7:0.000} ms cpu");
        }
        RL.CloseWindow();
        return 0;
    }

    /// <summary>The game's picture quad: corners lower-left, upper-left, upper-right, lower-right of the screen rows (y down), rows of the texture flipped.</summary>
    static void Quad(uint id, int w, int h)
    {
        Rlgl.SetTexture(id);
        // Makes room for the four vertices before Begin, flushing the batch if it is nearly full,
        // so the quad isn't split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The v coordinate runs from 1 at y = 0 to 0 at y = h, which flips the rows. The corners
        // go down the left edge first.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(w, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The same quad wound the way raylib's own DrawTexture winds it.</summary>
    static void QuadOther(uint id, int w, int h)
    {
        Rlgl.SetTexture(id);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Each corner keeps the texture coordinates it has in Quad; only the order changes, going
        // along y = 0 first, which reverses the winding.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(w, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, h);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
