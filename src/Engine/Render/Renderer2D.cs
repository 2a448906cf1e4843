using System.Numerics;

namespace Engine;

/// <summary>Components that draw themselves, in tree order.</summary>
public interface IDrawable
{
    void Draw(DrawContext ctx);
}

/// <summary>Components that clip their subtree (scroll views, masks). Return the clip rect in world space.</summary>
public interface IClipper
{
    bool TryGetClip(out Vector2[] worldCorners);
}

/// <summary>What a drawable gets: the renderer, the object's world matrix and the inherited alpha.</summary>
public sealed class DrawContext
{
    public IRenderer Renderer;
    public IFontMetrics Fonts;
    public World World;
    /// <summary>World matrix of the object being drawn.</summary>
    public Affine Matrix;
    /// <summary>Alpha multiplier inherited from <see cref="AlphaGroup"/> ancestors.</summary>
    public float Alpha = 1f;
    public GameObject Object;
    /// <summary>World units per target pixel (text sizes and hairlines use it).</summary>
    public float UnitsPerPixel = 1f;

    /// <summary>Fills the object's local rect (or a given local rect) with a colour.</summary>
    public void FillRect(Rect local, Color c)
    {
        c.a *= Alpha;
        if (c.a <= 0) return;
        Span<Vector2> p = stackalloc Vector2[6];
        var m = Matrix;
        Vector2 a = m.Apply(new(local.x, local.y)), b = m.Apply(new(local.x, local.yMax)), cc = m.Apply(new(local.xMax, local.yMax)), d = m.Apply(new(local.xMax, local.y));
        p[0] = a; p[1] = b; p[2] = cc; p[3] = a; p[4] = cc; p[5] = d;
        Span<Color> cols = stackalloc Color[6];
        cols.Fill(c);
        Renderer.FillTriangles(p, cols);
    }
}

/// <summary>Multiplies the alpha of everything drawn in its subtree; can also stop touches in it.</summary>
public sealed class AlphaGroup : Component
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
    public bool interactable = true;
}

/// <summary>Walks the scenes in draw order and calls every live <see cref="IDrawable"/>.</summary>
public static class Renderer2D
{
    public static void DrawFrame(World w, IRenderer r)
    {
        var cam = w.MainCamera;
        var view = cam != null ? cam.ViewMatrix(w.ScreenWidth, w.ScreenHeight) : DefaultView(w.ScreenWidth, w.ScreenHeight);
        float upp = cam != null ? cam.UnitsPerPixel(w.ScreenHeight) : 1f / view.a;
        r.BeginView(null, view, cam?.backgroundColor ?? Color.black);
        // one context and one root list per thread, reused every frame
        var ctx = t_screenContext ??= new DrawContext();
        ctx.Renderer = r; ctx.Fonts = w.Backend.Fonts; ctx.World = w; ctx.UnitsPerPixel = upp; ctx.Alpha = 1f;
        var roots = w.RootsInDrawOrder(t_roots ??= new List<GameObject>());
        for (int i = 0; i < roots.Count; i++) DrawTree(roots[i], ctx, 1f);
        roots.Clear();
        try { w.Events.DrawOverlay(r, upp); } catch (Exception e) { Log.Error($"focus ring: {e.Message}"); }
        ctx.Object = null; ctx.World = null;
        r.EndView();
    }

    [ThreadStatic] static DrawContext t_screenContext;
    [ThreadStatic] static List<GameObject> t_roots;

    /// <summary>The 540 × 960 design area fitted into the screen, centred.</summary>
    public static Affine DefaultView(int sw, int sh)
    {
        float k = Math.Min(sw / 540f, sh / 960f);
        return new Affine { a = k, d = k, tx = sw * 0.5f, ty = sh * 0.5f };
    }

    /// <summary>Draws one subtree (active parts only) into a render texture; worldArea maps onto the whole target.</summary>
    public static void DrawToTarget(World w, IRenderer r, GameObject root, RenderTexture rt, Rect worldArea, Color clear)
    {
        float kx = rt.width / Math.Max(1e-6f, worldArea.width), ky = rt.height / Math.Max(1e-6f, worldArea.height);
        var view = new Affine { a = kx, d = ky, tx = -worldArea.x * kx, ty = -worldArea.y * ky };
        r.BeginView(rt, view, clear);
        // a context per depth, kept: a target drawn while the screen (or another target) is being drawn
        // must not take the context in use there, and one made per call was garbage every frame
        var pool = t_targetContexts ??= new List<DrawContext>();
        int depth = t_targetDepth++;
        if (depth == pool.Count) pool.Add(new DrawContext());
        var ctx = pool[depth];
        ctx.Renderer = r; ctx.Fonts = w.Backend.Fonts; ctx.World = w; ctx.UnitsPerPixel = 1f / kx; ctx.Alpha = 1f; ctx.Matrix = default;
        try
        {
            float alpha = 1f;
            for (var p = root.Parent; p != null; p = p.Parent) { var g = p.GetComponent<AlphaGroup>(); if (g != null) alpha *= g.alpha; }
            if (root.ActiveInHierarchy) DrawTree(root, ctx, alpha);
        }
        finally
        {
            ctx.Object = null; ctx.World = null; ctx.Renderer = null;
            t_targetDepth--;
        }
        r.EndView();
    }

    [ThreadStatic] static List<DrawContext> t_targetContexts;
    [ThreadStatic] static int t_targetDepth;

    static void DrawTree(GameObject go, DrawContext ctx, float alpha)
    {
        if (!go.ActiveInHierarchy) return;
        var group = go.GetComponent<AlphaGroup>();
        if (group != null && group.enabled) alpha *= group.alpha;
        if (alpha <= 0.001f) return;
        ctx.Matrix = go.WorldMatrix;
        ctx.Alpha = alpha;
        ctx.Object = go;
        int clips = 0;
        foreach (var c in go.m_components)
        {
            if (!c.isActiveAndEnabled) continue;
            if (c is IDrawable d)
            {
                ctx.Matrix = go.WorldMatrix; ctx.Alpha = alpha; ctx.Object = go;
                try { d.Draw(ctx); } catch (Exception e) { Log.Error($"{c.GetType().Name}.Draw on {go.Path}: {e.Message}"); }
            }
            if (c is IClipper cl && cl.TryGetClip(out var corners))
            {
                float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
                foreach (var p in corners) { x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y); }
                ctx.Renderer.PushClip(new Rect(x0, y0, x1 - x0, y1 - y0));
                clips++;
            }
        }
        var kids = go.m_children;
        for (int i = 0; i < kids.Count; i++) DrawTree(kids[i], ctx, alpha);
        for (int i = 0; i < clips; i++) ctx.Renderer.PopClip();
    }
}
