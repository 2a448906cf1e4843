using Engine;

namespace FourKeys;

/// <summary>
/// The camera of the room-picture copy. While its object is active it draws the room view on screen
/// into <see cref="targetTexture"/> once a frame, after every update. The room view shown is the first
/// active child of <see cref="m_target"/> (the room container); the area drawn is that view's rect,
/// widened to the texture's shape and centred, so the whole room fits without distortion.
/// </summary>
public class MemoRenderCamera : Component, IAnimationStep
{
    /// <summary>The room container. When not set, the object with the room navigation (class QuizData) is used.</summary>
    public GameObject m_target;
    /// <summary>Fills the parts of the texture the room does not cover.</summary>
    public Color backgroundColor = Color.white;
    public RenderTexture targetTexture;
    /// <summary>Frames drawn since the last switch-on.</summary>
    public int m_renderCount;

    protected override void OnEnable() { m_renderCount = 0; }

    public void AnimationStep(float dt) { if (Render()) m_renderCount++; }

    /// <summary>The room view that would be drawn, or null.</summary>
    public GameObject GetShownView()
    {
        var container = m_target != null && !m_target.IsDestroyed ? m_target : FindContainer();
        if (container == null) return null;
        if (container.ChildCount == 0) return container;
        var kids = container.Children;
        for (int i = 0; i < kids.Count; i++) if (kids[i].ActiveInHierarchy) return kids[i];
        return null;
    }

    GameObject FindContainer()
    {
        if (World == null) return null;
        foreach (var o in World.AllObjects())
            foreach (var c in o.Components)
                if (TypeRegistry.IsOfClass(c.GetType(), "QuizData")) return m_target = o;
        return m_target = World.Find("QuizData");
    }

    /// <summary>Draws the shown room view into the texture now; false when there is nothing to draw or nowhere to.</summary>
    public bool Render()
    {
        if (targetTexture == null || World == null) return false;
        var view = GetShownView();
        if (view == null || !view.ActiveInHierarchy) return false;
        RenderTextures.Render(World, view, targetTexture, AreaOf(view, targetTexture.width / (float)targetTexture.height), backgroundColor);
        return true;
    }

    /// <summary>The view's world bounds widened to the aspect (w / h), centred on them.</summary>
    public static Rect AreaOf(GameObject view, float aspect)
    {
        // drawn every frame the memo pad is open: the corners go on the stack
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        view.WorldCorners(c);
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < 4; i++) { x0 = Math.Min(x0, c[i].X); x1 = Math.Max(x1, c[i].X); y0 = Math.Min(y0, c[i].Y); y1 = Math.Max(y1, c[i].Y); }
        float w = Math.Max(1e-3f, x1 - x0), h = Math.Max(1e-3f, y1 - y0);
        if (w / h < aspect) w = h * aspect; else h = w / aspect;
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        return new Rect(cx - w * 0.5f, cy - h * 0.5f, w, h);
    }
}
