using System.Runtime.InteropServices;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the engine's primitives with raylib, to the window or into render textures. The engine hands
/// world geometry and a world → pixel transform with y up; raylib's pixels run y down, so the view
/// transform is composed with a flip once in <see cref="BeginView"/> and every point goes through it.
/// </summary>
public sealed class RaylibDraw : IRenderer, IArtRenderer
{
    readonly RaylibFonts m_fonts;
    readonly GpuTextures m_gpu;
    readonly Stack<(int x, int y, int w, int h)> m_clips = new();
    Affine m_view;          // world → raylib pixels (y down)
    float m_scale = 1f;     // pixels per world unit
    int m_viewW, m_viewH;
    bool m_inView, m_toTarget, m_toComposite;
    Raylib_cs.RenderTexture2D m_viewTarget;

    public RaylibDraw(RaylibFonts fonts, GpuTextures gpu)
    {
        m_fonts = fonts; m_gpu = gpu;
        m_pictures = new PictureCache<ArtKey>(Rlgl.UnloadTexture);
        gpu.Unloading += FreePictures;
    }

    /// <summary>When set, every primitive of the screen is also noted here as raylib pixels (the benchmark replays a frame with it).</summary>
    public FrameRecording Recording;

    public void BeginView(RenderTexture target, Affine worldToPixel, Color clearColor)
    {
        if (m_inView) EndView();
        if (target != null)
        {
            var rt = m_gpu.TargetOf(target);
            RL.BeginTextureMode(rt);
            CoverageBlend();
            m_toTarget = true;
            m_viewTarget = rt;
            m_viewW = target.width; m_viewH = target.height;
        }
        else
        {
            m_toTarget = false;
            m_viewW = RL.GetScreenWidth(); m_viewH = RL.GetScreenHeight();
            // the screen's drawing made into the composite picture instead: the same blending, another framebuffer
            if (m_composing) { RL.BeginTextureMode(m_composite); m_toComposite = true; }
            // pictures of art drawn for another window size would only wait to be thrown away
            if ((m_viewW, m_viewH) != m_screenSize)
            {
                if (m_screenSize != default) m_pictures.Clear();
                m_screenSize = (m_viewW, m_viewH);
                m_pictures.Budget = Math.Max(PictureBudgetMin, (long)(PictureBudgetScreens * m_viewW * m_viewH * 4L));
            }
        }
        // the composite's drawing begins the frame the screen's view then goes on with
        if (!m_frameBegun)
        {
            m_pictures.NextFrame();
            m_lastVertices = m_frameVertices; m_lastPictures = m_framePictures;
            m_frameVertices = m_framePictures = 0;
        }
        m_frameBegun = m_composing;
        m_inView = true;
        m_premultiplied = false;
        // the engine may hand mirrored transforms; raylib culls clockwise triangles otherwise
        Rlgl.DisableBackfaceCulling();
        var flip = new Affine { a = 1, d = -1, ty = m_viewH };
        m_view = flip * worldToPixel;
        m_scale = worldToPixel.ScaleFactor;
        m_clips.Clear();
        RL.ClearBackground(ToRl(clearColor));
    }

    public void EndView()
    {
        if (!m_inView) return;
        StraightBlend();
        if (m_clips.Count > 0) { RL.EndScissorMode(); m_clips.Clear(); }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (m_toTarget) { RL.EndBlendMode(); RL.EndTextureMode(); }
        if (m_toComposite) RL.EndTextureMode();
        m_inView = false;
        m_toTarget = false;
        m_toComposite = false;
    }

    // render targets keep colour multiplied by coverage: alpha accumulates coverage (src·a + dst·(1−a)
    // on all four channels would square it), so colour goes src·a + dst·(1−a), alpha src + dst·(1−a)
    static void CoverageBlend()
    {
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    // ---------- art kept as pictures ----------

    /// <summary>
    /// Keeps art that stays put as a picture: a run of fills and strokes drawn on two frames in a row with
    /// the same tint, the same pixel scale and rotation and the same fraction of a pixel in its position is
    /// drawn once, fringe included, into a texture of its own, and from then on shown as one quad on
    /// whole pixels until it is not drawn for a while. Art sliding by fractions of a pixel shares one
    /// picture shown in between pixels while it moves. Labels are drawn as text between the pictures.
    /// </summary>
    public bool CacheArt;
    /// <summary>Runs cheaper than this many vertices are drawn directly (a quad of its own texture breaks the batch).</summary>
    public int PictureMinVertices = 64;
    // pictures hold up to four and a half screens of pixels (a room's pictures at 540 x 960 take about
    // 5 MB, a story over a room about 8.5 MB with its characters; the GL driver keeps textures in the
    // process's memory)
    const double PictureBudgetScreens = 4.5;
    const long PictureBudgetMin = 4L << 20;
    const int PictureMargin = 4; // pixels around the ink's box: the fringe, hairlines' widening, rounding

    readonly PictureCache<ArtKey> m_pictures;
    (int w, int h) m_screenSize;
    bool m_premultiplied;
    uint m_pictureFbo;

    public PictureCache<ArtKey> Pictures => m_pictures;

    /// <summary>
    /// The last view, drawn again unchanged, would give the very same pixels: no art is about to get
    /// its picture (see <see cref="PictureCache{TKey}.Unsettled"/>). The window draws until it is.
    /// </summary>
    public bool Settled => !CacheArt || !m_pictures.Unsettled;

    /// <summary>The last view was shown <paramref name="n"/> more frames without being drawn (see <see cref="PictureCache{TKey}.Repeat"/>).</summary>
    public void RepeatLastView(int n) { if (CacheArt) m_pictures.Repeat(n); }
    int m_frameVertices, m_framePictures, m_lastVertices, m_lastPictures;

    /// <summary>The last whole view: triangle vertices drawn (fringes not counted) and pictures shown.</summary>
    public string Describe() => $"{m_pictures.Describe()}; last view: {m_lastPictures} pictures shown, {m_lastVertices} triangle vertices drawn directly";

    /// <summary>What a picture of art depends on; the whole pixels of its position only when cut to the view.</summary>
    public readonly struct ArtKey : IEquatable<ArtKey>
    {
        readonly ArtAsset m_art;
        readonly int m_run, m_ix, m_iy;
        readonly Color32 m_tint;
        readonly float m_a, m_b, m_c, m_d, m_fx, m_fy;
        public ArtKey(ArtAsset art, int run, Color32 tint, in Affine p, float fx, float fy, int ix, int iy)
        {
            m_art = art; m_run = run; m_tint = tint; m_a = p.a; m_b = p.b; m_c = p.c; m_d = p.d; m_fx = fx; m_fy = fy; m_ix = ix; m_iy = iy;
        }
        public bool Equals(ArtKey o) => ReferenceEquals(m_art, o.m_art) && m_run == o.m_run && m_tint.Equals(o.m_tint)
            && m_a == o.m_a && m_b == o.m_b && m_c == o.m_c && m_d == o.m_d && m_fx == o.m_fx && m_fy == o.m_fy && m_ix == o.m_ix && m_iy == o.m_iy;
        public override bool Equals(object obj) => obj is ArtKey k && Equals(k);
        public override int GetHashCode()
        {
            var h = new HashCode();
            h.Add(RuntimeHelpers.GetHashCode(m_art)); h.Add(m_run); h.Add(m_tint.GetHashCode());
            h.Add(m_a); h.Add(m_b); h.Add(m_c); h.Add(m_d); h.Add(m_fx); h.Add(m_fy); h.Add(m_ix); h.Add(m_iy);
            return h.ToHashCode();
        }
    }

    public void DrawArt(ArtAsset art, Affine artToWorld, Color tint, IFontMetrics fonts)
    {
        // the benchmark's recording notes the plain triangles of every shape
        if (!CacheArt || Recording != null || !m_inView) { art.DrawShapes(this, artToWorld, tint, fonts); return; }
        var runs = art.Runs;
        var p = m_view * artToWorld;
        Color32 tint8 = tint;
        for (int i = 0; i < runs.Length; i++)
        {
            ref readonly var run = ref runs[i];
            if (run.Labels || run.Vertices < PictureMinVertices || !DrawPicture(art, i, in run, in p, artToWorld, tint, tint8, fonts))
                art.DrawShapes(this, artToWorld, tint, fonts, run.From, run.To);
        }
    }

    /// <summary>Shows the run's picture, making it first when it is due; false: draw it directly.</summary>
    bool DrawPicture(ArtAsset art, int index, in ArtAsset.Run run, in Affine p, Affine artToWorld, Color tint, Color32 tint8, IFontMetrics fonts)
    {
        if (!float.IsFinite(p.tx) || !float.IsFinite(p.ty) || MathF.Abs(p.tx) > 1e6f || MathF.Abs(p.ty) > 1e6f) return false;
        float fx = MathF.Floor(p.tx), fy = MathF.Floor(p.ty);
        int ix = (int)fx, iy = (int)fy;
        fx = p.tx - fx; fy = p.ty - fy;
        // the ink's box in pixels, relative to the whole pixels of the position
        var q = p; q.tx = fx; q.ty = fy;
        Vector2 c0 = q.Apply(run.Min), c1 = q.Apply(new Vector2(run.Max.X, run.Min.Y)), c2 = q.Apply(run.Max), c3 = q.Apply(new Vector2(run.Min.X, run.Max.Y));
        var lo = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3)); var hi = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
        int x0 = (int)MathF.Floor(lo.X) - PictureMargin, y0 = (int)MathF.Floor(lo.Y) - PictureMargin;
        int x1 = (int)MathF.Ceiling(hi.X) + PictureMargin, y1 = (int)MathF.Ceiling(hi.Y) + PictureMargin;
        // art reaching out of the view keeps only what is in it, and then its place is part of the key
        int kx = int.MinValue, ky = int.MinValue;
        if (ix + x0 < 0 || iy + y0 < 0 || ix + x1 > m_viewW || iy + y1 > m_viewH)
        {
            x0 = Math.Max(x0, -ix); y0 = Math.Max(y0, -iy); x1 = Math.Min(x1, m_viewW - ix); y1 = Math.Min(y1, m_viewH - iy);
            if (x1 <= x0 || y1 <= y0) return true; // nothing of it shows
            kx = ix; ky = iy;
        }
        int w = x1 - x0, h = y1 - y0;
        var key = new ArtKey(art, index, tint8, in p, fx, fy, kx, ky);
        if (Turning(art, index, in key)) { m_pictures.Note(in key); m_looked?.Add(key); return false; }
        var verdict = m_pictures.Look(in key, w, h, out var e);
        m_looked?.Add(key);
        if (verdict == PictureCache<ArtKey>.Verdict.Draw) { ShowPicture(e.Texture, ix + e.X, iy + e.Y, e.W, e.H); return true; }
        if (verdict == PictureCache<ArtKey>.Verdict.Make)
        {
            uint tex = MakePicture(art, in run, artToWorld, tint, fonts, ix + x0, iy + y0, w, h, smooth: false);
            if (tex == 0) return false;
            m_pictures.Store(in key, tex, x0, y0, w, h);
            ShowPicture(tex, ix + x0, iy + y0, w, h);
            return true;
        }
        // not yet a picture where it is: art sliding by fractions of a pixel (a list scrolled by hand)
        // shares one picture whatever the fraction, shown in between pixels, smoothed, while it moves
        if (kx != int.MinValue) return false; // cut to the view: its place is in its key
        var sliding = new ArtKey(art, index, tint8, in p, -1f, -1f, kx, ky);
        verdict = m_pictures.Look(in sliding, w, h, out e);
        m_looked?.Add(sliding);
        if (verdict == PictureCache<ArtKey>.Verdict.Draw) { ShowPicture(e.Texture, ix + e.X + (fx - e.FX), iy + e.Y + (fy - e.FY), e.W, e.H); return true; }
        if (verdict == PictureCache<ArtKey>.Verdict.Make)
        {
            uint tex = MakePicture(art, in run, artToWorld, tint, fonts, ix + x0, iy + y0, w, h, smooth: true);
            if (tex == 0) return false;
            m_pictures.Store(in sliding, tex, x0, y0, w, h, fx, fy);
            ShowPicture(tex, ix + x0, iy + y0, w, h);
            return true;
        }
        return false;
    }

    // Art that takes a new place, turn or tint each time it changes and never comes back to one it had
    // (a clock's hand, once a second) would earn a picture for a place it is about to leave, and each new
    // place drawn directly leaves the frame unsettled: a second frame drawn for every change. After
    // TurningAfter new places in a row such a run is drawn directly, with no picture and nothing left
    // unsettled, until it comes back to a place it had (a loop, as breathing) or keeps one for more than
    // twice as long as it kept the last (a fade that has ended). Changes and frames are counted alike
    // whether every frame is drawn or only those that changed, so both draw the same pixels.
    const int TurningAfter = 3;
    struct RunMotion { public ArtKey Last; public int ChangedAt, Interval, NewInARow; public bool Turning; }
    readonly Dictionary<(ArtAsset, int), RunMotion> m_motion = new();

    bool Turning(ArtAsset art, int index, in ArtKey key)
    {
        if (m_motion.Count > 4096) m_motion.Clear(); // art of scenes gone: start afresh
        ref var m = ref CollectionsMarshal.GetValueRefOrAddDefault(m_motion, (art, index), out bool seen);
        int frame = m_pictures.Frame;
        if (!seen || !m.Last.Equals(key))
        {
            if (seen && !m_pictures.Contains(in key)) { if (++m.NewInARow >= TurningAfter) m.Turning = true; }
            else { m.NewInARow = 0; m.Turning = false; }
            m.Interval = seen ? frame - m.ChangedAt : 0;
            m.Last = key;
            m.ChangedAt = frame;
        }
        else if (m.Turning && frame - m.ChangedAt > 2 * m.Interval + 2) { m.Turning = false; m.NewInARow = 0; }
        return m.Turning;
    }

    /// <summary>
    /// Draws the run into a new texture covering view pixels (x, y) to (x + w, y + h), with colour
    /// multiplied by coverage so it can be laid over anything as it would have been drawn there.
    /// </summary>
    unsafe uint MakePicture(ArtAsset art, in ArtAsset.Run run, Affine artToWorld, Color tint, IFontMetrics fonts, int x, int y, int w, int h, bool smooth)
    {
        StraightBlend();
        Rlgl.DrawRenderBatchActive();
        uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (tex == 0) return 0;
        // texel for pixel where it stays; between pixels a sliding picture is sampled bilinearly
        const int Nearest = 0x2600, Linear = 0x2601, ClampToEdge = 0x812F;
        Rlgl.TextureParameters(tex, 0x2800, smooth ? Linear : Nearest); // mag filter
        Rlgl.TextureParameters(tex, 0x2801, smooth ? Linear : Nearest); // min filter
        Rlgl.TextureParameters(tex, 0x2802, ClampToEdge);
        Rlgl.TextureParameters(tex, 0x2803, ClampToEdge);
        // one framebuffer without a depth buffer, lent to each picture while it is drawn
        if (m_pictureFbo == 0) m_pictureFbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(m_pictureFbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(m_pictureFbo))
        {
            Rlgl.FramebufferAttach(m_pictureFbo, 0, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.UnloadTexture(tex);
            if (m_toTarget) RL.BeginTextureMode(m_viewTarget);
            if (m_toComposite) RL.BeginTextureMode(m_composite);
            return 0;
        }
        bool clipped = m_clips.Count > 0;
        if (clipped) RL.EndScissorMode();
        if (m_toTarget || m_toComposite) RL.EndTextureMode();
        var picture = new Raylib_cs.RenderTexture2D
        {
            Id = m_pictureFbo,
            Texture = new Raylib_cs.Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        RL.BeginTextureMode(picture);
        RL.ClearBackground(new RColor(0, 0, 0, 0));
        CoverageBlend();
        var view = m_view;
        m_view = new Affine { a = 1, d = 1, tx = -x, ty = -y } * view;
        try { art.DrawShapes(this, artToWorld, tint, fonts, run.From, run.To); }
        finally
        {
            m_view = view;
            RL.EndBlendMode();
            RL.EndTextureMode();
            Rlgl.FramebufferAttach(m_pictureFbo, 0, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (m_toTarget) { RL.BeginTextureMode(m_viewTarget); CoverageBlend(); }
            if (m_toComposite) RL.BeginTextureMode(m_composite);
            Rlgl.DisableBackfaceCulling();
            if (clipped) { var c = m_clips.Peek(); RL.BeginScissorMode(c.x, c.y, c.w, c.h); }
        }
        return tex;
    }

    /// <summary>A picture laid on whole view pixels, texel for pixel (rows were drawn y down, GL keeps them bottom first).</summary>
    void ShowPicture(uint tex, float x, float y, int w, int h)
    {
        if (!m_premultiplied) { RL.BeginBlendMode(BlendMode.AlphaPremultiply); m_premultiplied = true; }
        m_framePictures++;
        Rlgl.SetTexture(tex);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Back to the view's own blending after pictures (everything but pictures is straight alpha).</summary>
    void StraightBlend()
    {
        if (!m_premultiplied) return;
        m_premultiplied = false;
        if (m_toTarget) CoverageBlend(); else RL.EndBlendMode();
    }

    // ---------- the still part of the screen as one picture ----------

    // While something moves over a still screen (text typing out over a room, a list dragged over
    // it, a stroke drawn on the memo pad), the frame's first calls are the same every frame. They are
    // drawn once into a screen-sized picture, with the very blending the screen would get, starting
    // from the same clear: the picture holds the very pixels the screen would hold at that point. Each
    // frame copies it to the screen (no blending) and draws only the calls after it. The software GL
    // pays for every layer of pixels it blends; a room's pictures cover the screen two to three times.
    Raylib_cs.RenderTexture2D m_composite;
    bool m_composing, m_frameBegun;
    readonly List<ArtKey> m_composedKeys = new();
    List<ArtKey> m_looked;

    /// <summary>The composite picture is being drawn: the view begun next goes into it.</summary>
    internal void BeginComposite(int width, int height)
    {
        if (m_composite.Id == 0 || m_composite.Texture.Width != width || m_composite.Texture.Height != height)
        {
            FreeComposite();
            m_composite = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(m_composite.Texture, TextureFilter.Point);
            RL.SetTextureWrap(m_composite.Texture, TextureWrap.Clamp);
        }
        m_composing = true;
        m_composedKeys.Clear();
        m_looked = m_composedKeys;
    }

    /// <summary>Ends the composite's view; false when no picture could be made.</summary>
    internal bool EndComposite(out bool settled)
    {
        if (m_inView) EndView();
        m_composing = false;
        m_looked = null;
        // art drawn directly in it would be a picture in the frames after: then it holds this frame only
        settled = !m_pictures.Unsettled;
        return m_composite.Id != 0;
    }

    /// <summary>
    /// Copies the composite to the screen in the view just begun, pixel for pixel (no blending: it holds
    /// what the screen would), then brings back the clips open at that point. The art pictures in it
    /// count as drawn this frame.
    /// </summary>
    internal void ShowComposite()
    {
        StraightBlend();
        bool clipped = m_clips.Count > 0;
        if (clipped) RL.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(m_composite.Texture.Id);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        float w = m_composite.Texture.Width, h = m_composite.Texture.Height;
        // a render target's rows are kept bottom first
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(w, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (clipped) { var c = m_clips.Peek(); RL.BeginScissorMode(c.x, c.y, c.w, c.h); }
        foreach (var k in m_composedKeys) m_pictures.Touch(in k);
    }

    void FreeComposite()
    {
        if (m_composite.Id != 0) RL.UnloadRenderTexture(m_composite);
        m_composite = default;
    }

    /// <summary>Frees every picture (the window is closing).</summary>
    void FreePictures()
    {
        FreeComposite();
        m_pictures.Clear();
        if (m_pictureFbo != 0) { Rlgl.UnloadFramebuffer(m_pictureFbo); m_pictureFbo = 0; }
        m_screenSize = default;
    }

    public void FillTriangles(ReadOnlySpan<Vector2> pts, ReadOnlySpan<Color> colors)
        => Fill(pts, colors, default, false);

    public void FillShape(ReadOnlySpan<Vector2> pts, ReadOnlySpan<Color> colors, ReadOnlySpan<int> outline)
        => Fill(pts, colors, outline, true);

    /// <summary>Triangles into view pixels, then drawn; with a known outline the fringe follows it instead of searching for edges.</summary>
    void Fill(ReadOnlySpan<Vector2> pts, ReadOnlySpan<Color> colors, ReadOnlySpan<int> outline, bool hasOutline)
    {
        int n = pts.Length - pts.Length % 3;
        if (n == 0) return;
        StraightBlend();
        EnsureScratch(n);
        for (int i = 0; i < n; i++)
        {
            m_px[i] = m_view.Apply(pts[i]);
            m_col[i] = i < colors.Length ? colors[i] : colors.Length > 0 ? colors[^1] : Color.white;
        }
        DrawPixelTriangles(n, outline, hasOutline);
    }

    /// <summary>Smooth edges without relying on multisampling (which render targets and many drivers lack).</summary>
    public bool AntiAlias = true;
    const float Feather = 1f; // pixels

    Vector2[] m_px = new Vector2[64];
    Color32[] m_col = new Color32[64];
    readonly Dictionary<(Vector2, Vector2), int> m_edgeCount = new();
    int[] m_outline = new int[64];

    void EnsureScratch(int n)
    {
        if (m_px.Length < n) { Array.Resize(ref m_px, Math.Max(n, m_px.Length * 2)); Array.Resize(ref m_col, m_px.Length); }
    }

    /// <summary>
    /// Draws m_px/m_col as triangles, then a one-pixel fringe fading to transparent along every edge not
    /// shared with another triangle of the same batch (outlines only: inner seams stay closed). When the
    /// caller knows the outline (art shapes find theirs once, strokes build theirs) it is used as given;
    /// otherwise the unshared edges are searched for.
    /// </summary>
    void DrawPixelTriangles(int n, ReadOnlySpan<int> outline, bool outlineKnown)
    {
        Recording?.Triangles(m_px.AsSpan(0, n), m_col.AsSpan(0, n));
        m_frameVertices += n;
        // everything goes out as triangles: a change of primitive mode costs a separate GL draw call
        Rlgl.CheckRenderBatchLimit(AntiAlias ? n * 7 : n);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++) { var c = m_col[i]; Rlgl.Color4ub(c.r, c.g, c.b, c.a); Rlgl.Vertex2f(m_px[i].X, m_px[i].Y); }
        if (!AntiAlias) { Rlgl.End(); return; }
        if (outlineKnown)
        {
            foreach (int i in outline) if ((uint)i < (uint)n) Fringe(i);
            Rlgl.End();
            return;
        }

        bool small = n <= 48;
        if (!small)
        {
            m_edgeCount.Clear();
            for (int i = 0; i < n; i++) { var k = Key(i, i % 3 == 2 ? i - 2 : i + 1); m_edgeCount[k] = m_edgeCount.GetValueOrDefault(k) + 1; }
        }
        for (int i = 0; i < n; i++)
        {
            int j = i % 3 == 2 ? i - 2 : i + 1;
            var a = m_px[i]; var b = m_px[j];
            if (a == b) continue;
            bool shared = false;
            if (small)
            {
                for (int e = 0; e < n && !shared; e++)
                {
                    if (e == i) continue;
                    int f = e % 3 == 2 ? e - 2 : e + 1;
                    shared = (m_px[e] == a && m_px[f] == b) || (m_px[e] == b && m_px[f] == a);
                }
            }
            else shared = m_edgeCount[Key(i, j)] > 1;
            if (!shared) Fringe(i);
        }
        Rlgl.End();
    }

    /// <summary>The fringe quad outside triangle edge i → next corner, fading from the edge's colours to transparent.</summary>
    void Fringe(int i)
    {
        {
            int j = i % 3 == 2 ? i - 2 : i + 1, o = i % 3 == 0 ? i + 2 : i - 1; // edge i→j, opposite vertex o
            var a = m_px[i]; var b = m_px[j];
            if (a == b) return;
            var d = b - a;
            var nrm = Vector2.Normalize(new Vector2(-d.Y, d.X));
            float side = Vector2.Dot(nrm, m_px[o] - a);
            if (MathF.Abs(side) < 1e-4f) return; // degenerate triangle
            if (side > 0) nrm = -nrm;
            nrm *= Feather;
            var ca = m_col[i]; var cb = m_col[j];
            Vector2 ao = a + nrm, bo = b + nrm;
            Rlgl.Color4ub(ca.r, ca.g, ca.b, ca.a); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Color4ub(ca.r, ca.g, ca.b, 0); Rlgl.Vertex2f(ao.X, ao.Y);
            Rlgl.Color4ub(cb.r, cb.g, cb.b, 0); Rlgl.Vertex2f(bo.X, bo.Y);
            Rlgl.Color4ub(ca.r, ca.g, ca.b, ca.a); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Color4ub(cb.r, cb.g, cb.b, 0); Rlgl.Vertex2f(bo.X, bo.Y);
            Rlgl.Color4ub(cb.r, cb.g, cb.b, cb.a); Rlgl.Vertex2f(b.X, b.Y);
        }
    }

    (Vector2, Vector2) Key(int i, int j)
    {
        var a = m_px[i]; var b = m_px[j];
        return a.X < b.X || (a.X == b.X && a.Y <= b.Y) ? (a, b) : (b, a);
    }

    public void StrokePolyline(ReadOnlySpan<Vector2> pts, bool closed, float width, Color color)
    {
        int n = pts.Length;
        if (n < 2 || color.a <= 0) return;
        StraightBlend();
        float half = MathF.Max(1f, width * m_scale) * 0.5f;
        Span<Vector2> p = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++) p[i] = m_view.Apply(pts[i]);
        if (closed && Vector2.DistanceSquared(p[0], p[n - 1]) < 1e-6f) n--;
        // one offset pair per vertex, mitred, so translucent strokes do not double up at the joints
        Span<Vector2> l = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        Span<Vector2> r = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            bool hasPrev = closed || i > 0, hasNext = closed || i < n - 1;
            var prev = p[(i - 1 + n) % n]; var cur = p[i]; var next = p[(i + 1) % n];
            Vector2 dIn = hasPrev ? Norm(cur - prev) : Norm(next - cur);
            Vector2 dOut = hasNext ? Norm(next - cur) : dIn;
            var nIn = new Vector2(-dIn.Y, dIn.X); var nOut = new Vector2(-dOut.Y, dOut.X);
            var m = Norm(nIn + nOut);
            float cos = Vector2.Dot(m, nOut);
            if (m == Vector2.Zero || cos < 0.25f) { m = nOut; cos = 1f; } // hairpin: no mitre spike
            var off = m * (half / cos);
            l[i] = cur + off; r[i] = cur - off;
        }
        int segs = closed ? n : n - 1;
        EnsureScratch(segs * 6);
        int k = 0;
        Color32 col = color;
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % n;
            m_px[k++] = l[i]; m_px[k++] = r[i]; m_px[k++] = r[j];
            m_px[k++] = l[i]; m_px[k++] = r[j]; m_px[k++] = l[j];
        }
        m_col.AsSpan(0, k).Fill(col);
        // the outline of a stroke: both long sides of every segment, and the two ends of an open one
        int nOutline = segs * 2 + (closed ? 0 : 2);
        if (m_outline.Length < nOutline) m_outline = new int[Math.Max(nOutline, m_outline.Length * 2)];
        int q = 0;
        for (int s = 0; s < segs; s++) { m_outline[q++] = 6 * s + 1; m_outline[q++] = 6 * s + 5; }
        if (!closed) { m_outline[q++] = 0; m_outline[q++] = 6 * (segs - 1) + 4; }
        DrawPixelTriangles(k, m_outline.AsSpan(0, q), true);
    }

    static Vector2 Norm(Vector2 v) { float len = v.Length(); return len > 1e-6f ? v / len : Vector2.Zero; }

    public void DrawTexture(Engine.Texture2D tex, Vector2[] corners, Rect uv, Color tint)
    {
        if (tex == null || corners == null || corners.Length < 4) return;
        var t = m_gpu.Upload(tex);
        if (t.Id == 0) return;
        StraightBlend();
        Recording?.Quad(t, m_view.Apply(corners[0]), m_view.Apply(corners[1]), m_view.Apply(corners[2]), m_view.Apply(corners[3]), uv, tint);
        // pixel rows are uploaded bottom first, so texture v runs up like the engine's uv
        Rlgl.SetTexture(t.Id);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        Q(corners[0], uv.x, uv.y);
        Q(corners[1], uv.x, uv.yMax);
        Q(corners[2], uv.xMax, uv.yMax);
        Q(corners[3], uv.xMax, uv.y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Q(Vector2 w, float u, float v)
    {
        var p = m_view.Apply(w);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawText(string text, int length, Vector2 baselineLeft, float size, float rotationDeg, Color color, bool bold)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0 || size <= 0) return;
        length = Math.Min(length, text.Length);
        if (length <= 0) return;
        StraightBlend();
        // the baseline direction in raylib pixels gives the on-screen angle (clockwise positive, y down)
        float rad = rotationDeg * MathF.PI / 180f;
        var dir = m_view.ApplyVector(new Vector2(MathF.Cos(rad), MathF.Sin(rad)));
        float angle = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
        var origin = m_view.Apply(baselineLeft);
        var font = m_fonts.DrawRun(text, length, origin, size * m_scale, angle, ToRl(color), bold);
        // only the benchmark records, and its replay wants the very characters drawn
        Recording?.Text(font, length < text.Length ? text[..length] : text, origin, size * m_scale, angle, ToRl(color));
    }

    public void PushClip(Rect world)
    {
        var a = m_view.Apply(new Vector2(world.x, world.y));
        var b = m_view.Apply(new Vector2(world.xMax, world.yMax));
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X)), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X));
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y)), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        if (m_clips.Count > 0)
        {
            var o = m_clips.Peek();
            x0 = Math.Max(x0, o.x); y0 = Math.Max(y0, o.y);
            x1 = Math.Min(x1, o.x + o.w); y1 = Math.Min(y1, o.y + o.h);
        }
        var c = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        m_clips.Push(c);
        Recording?.Clip(c.Item1, c.Item2, c.Item3, c.Item4);
        RL.BeginScissorMode(c.Item1, c.Item2, c.Item3, c.Item4);
    }

    public void PopClip()
    {
        if (m_clips.Count == 0) return;
        m_clips.Pop();
        if (m_clips.Count == 0) { Recording?.Clip(-1, 0, 0, 0); RL.EndScissorMode(); }
        else { var c = m_clips.Peek(); Recording?.Clip(c.x, c.y, c.w, c.h); RL.BeginScissorMode(c.x, c.y, c.w, c.h); }
    }

    /// <summary>The render texture's pixels, bottom row first (raylib reads GL textures bottom up already), straight alpha.</summary>
    public unsafe Color32[] ReadPixels(RenderTexture rt)
    {
        if (rt?.Native is not Raylib_cs.RenderTexture2D t || t.Id == 0) return new Color32[(rt?.width ?? 1) * (rt?.height ?? 1)];
        if (m_inView) Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromTexture(t.Texture);
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var outp = new Color32[img.Width * img.Height];
            fixed (Color32* dst = outp) Buffer.MemoryCopy(img.Data, dst, outp.Length * 4L, outp.Length * 4L);
            // blending over a transparent clear leaves colours multiplied by coverage; hand back straight alpha
            for (int i = 0; i < outp.Length; i++)
            {
                ref var c = ref outp[i];
                if (c.a == 255 || c.a == 0) continue;
                c.r = (byte)Math.Min(255, (c.r * 255 + c.a / 2) / c.a);
                c.g = (byte)Math.Min(255, (c.g * 255 + c.a / 2) / c.a);
                c.b = (byte)Math.Min(255, (c.b * 255 + c.a / 2) / c.a);
            }
            return outp;
        }
        finally { RL.UnloadImage(img); }
    }

    public static RColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}

/// <summary>
/// One frame's primitives as raylib pixels, in drawing order: triangles without their edge fringe, textured
/// quads, text runs with the atlas they were drawn from, and scissor changes. The benchmark draws it again
/// with plain Raylib-cs calls as the floor the game's own drawing is measured against.
/// </summary>
public sealed class FrameRecording
{
    public enum Kind : byte { Triangles, Quad, Text, Clip }
    public readonly List<(Kind kind, int index, int count)> Ops = new();
    public readonly List<Vector2> Points = new();
    public readonly List<RColor> Colors = new();
    public readonly List<(Raylib_cs.Texture2D tex, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rect uv, RColor tint)> Quads = new();
    public readonly List<(Font font, string text, Vector2 origin, float px, float angle, RColor color)> Texts = new();
    public readonly List<(int x, int y, int w, int h)> Clips = new();

    internal void Triangles(ReadOnlySpan<Vector2> px, ReadOnlySpan<Color32> col)
    {
        Ops.Add((Kind.Triangles, Points.Count, px.Length));
        foreach (var p in px) Points.Add(p);
        foreach (var c in col) Colors.Add(new RColor(c.r, c.g, c.b, c.a));
    }
    internal void Quad(Raylib_cs.Texture2D t, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rect uv, Color tint)
    {
        Ops.Add((Kind.Quad, Quads.Count, 1));
        Quads.Add((t, a, b, c, d, uv, RaylibDraw.ToRl(tint)));
    }
    internal void Text(Font font, string text, Vector2 origin, float px, float angle, RColor color)
    {
        if (font.Texture.Id == 0) return;
        Ops.Add((Kind.Text, Texts.Count, 1));
        Texts.Add((font, text, origin, px, angle, color));
    }
    internal void Clip(int x, int y, int w, int h)
    {
        Ops.Add((Kind.Clip, Clips.Count, 1));
        Clips.Add((x, y, w, h));
    }
    public int TriangleCount => Points.Count / 3;
}

/// <summary>GPU copies of the engine's CPU textures and the render targets, shared by the screen and off-screen renderers.</summary>
public sealed class GpuTextures
{
    readonly ConditionalWeakTable<Engine.Texture2D, Uploaded> m_textures = new();
    readonly List<Uploaded> m_uploads = new();
    readonly List<Raylib_cs.RenderTexture2D> m_targets = new();
    // which game render texture each target belongs to, so a target whose owner is gone can be freed
    readonly List<(WeakReference<RenderTexture> owner, Raylib_cs.RenderTexture2D rt)> m_targetsByOwner = new();

    sealed class Uploaded { public Raylib_cs.Texture2D tex; public int version = -1; public WeakReference<Engine.Texture2D> owner; }

    /// <summary>The raylib target behind a render texture, made on first use (and again if the size changed).</summary>
    public Raylib_cs.RenderTexture2D TargetOf(RenderTexture target)
    {
        if (target.Native is Raylib_cs.RenderTexture2D rt && m_targets.Contains(rt))
        {
            if (rt.Texture.Width == target.width && rt.Texture.Height == target.height) return rt;
            RL.UnloadRenderTexture(rt);
            m_targets.Remove(rt);
        }
        rt = RL.LoadRenderTexture(target.width, target.height);
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        target.Native = rt;
        m_targets.Add(rt);
        m_targetsByOwner.RemoveAll(t => t.owner.TryGetTarget(out var o) && o == target);
        m_targetsByOwner.Add((new WeakReference<RenderTexture>(target), rt));
        return rt;
    }

    /// <summary>The GPU copy of a CPU texture, uploaded the first time and again whenever its version changes.</summary>
    public unsafe Raylib_cs.Texture2D Upload(Engine.Texture2D tex)
    {
        if (!m_textures.TryGetValue(tex, out var u))
        {
            u = new Uploaded { owner = new WeakReference<Engine.Texture2D>(tex) };
            m_textures.Add(tex, u);
            lock (m_uploads) m_uploads.Add(u);
        }
        if (u.version == tex.Version && u.tex.Id != 0) return u.tex;
        fixed (Color32* px = tex.Pixels)
        {
            if (u.tex.Id == 0 || u.tex.Width != tex.width || u.tex.Height != tex.height)
            {
                if (u.tex.Id != 0) RL.UnloadTexture(u.tex);
                var img = new Raylib_cs.Image { Data = px, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                u.tex = RL.LoadTextureFromImage(img);
                RL.SetTextureFilter(u.tex, tex.filterMode == Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                RL.SetTextureWrap(u.tex, TextureWrap.Clamp);
            }
            else if (tex.ChangedRowsSince(u.version, out int y0, out int y1))
            {
                // only the rows changed since the version held (rows of the array are rows of the texture)
                if (y1 > y0) RL.UpdateTextureRec(u.tex, new Rectangle(0, y0, tex.width, y1 - y0), px + (long)y0 * tex.width);
            }
            else RL.UpdateTexture(u.tex, px);
        }
        u.version = tex.Version;
        tex.TakeRows();
        return u.tex;
    }

    /// <summary>Frees GPU copies of textures the game no longer holds (call now and then, on the main thread).</summary>
    public void CollectTextures()
    {
        // ConditionalWeakTable drops entries with their keys; our list keeps the handles so they can be freed.
        // Each upload knows its texture weakly, so a sweep allocates nothing (it runs every 600 frames)
        lock (m_uploads)
        {
            for (int i = m_uploads.Count - 1; i >= 0; i--)
                if (m_uploads[i].owner == null || !m_uploads[i].owner.TryGetTarget(out _))
                {
                    if (m_uploads[i].tex.Id != 0) RL.UnloadTexture(m_uploads[i].tex);
                    m_uploads.RemoveAt(i);
                }
        }
        // off-screen targets (with their depth buffers) of render textures the game has dropped
        for (int i = m_targetsByOwner.Count - 1; i >= 0; i--)
        {
            var (owner, rt) = m_targetsByOwner[i];
            if (owner.TryGetTarget(out _)) continue;
            m_targetsByOwner.RemoveAt(i);
            int k = m_targets.FindIndex(t => t.Id == rt.Id);
            if (k < 0) continue;
            RL.UnloadRenderTexture(rt);
            m_targets.RemoveAt(k);
        }
    }

    /// <summary>Off-screen targets and uploaded textures held on the GPU now (tests read it).</summary>
    public (int targets, int textures) Held { get { lock (m_uploads) return (m_targets.Count, m_uploads.Count); } }

    /// <summary>Raised first by <see cref="Unload"/>: renderers free what they keep of their own.</summary>
    public event Action Unloading;

    /// <summary>Frees every GPU resource; called before the window closes.</summary>
    public void Unload()
    {
        Unloading?.Invoke();
        lock (m_uploads)
        {
            foreach (var u in m_uploads) if (u.tex.Id != 0) RL.UnloadTexture(u.tex);
            m_uploads.Clear();
        }
        m_textures.Clear();
        foreach (var t in m_targets) RL.UnloadRenderTexture(t);
        m_targets.Clear();
        m_targetsByOwner.Clear();
    }
}
