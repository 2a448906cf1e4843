using System.Numerics;

namespace Engine;

/// <summary>
/// A scrolling viewport over its own rect. The <see cref="content"/> object (the first child when not
/// set) is moved by drags and the mouse wheel and kept inside its bounds: content smaller than the
/// view sits at the top-left. Its subtree is clipped to the view. Buttons inside still click on a tap;
/// a drag past the event system's threshold scrolls instead.
/// </summary>
public sealed class ScrollView : Component, IClipper, IRaycastTarget, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public GameObject content;
    public bool vertical = true, horizontal = false;
    /// <summary>Keeps moving after a flick, slowing down.</summary>
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Design units moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    /// <summary>Catches the pointer over the whole view so empty space can be dragged too.</summary>
    public bool raycastTarget = true;
    public event Action<Vector2> onValueChanged;

    Vector2 m_velocity;
    bool m_dragging;
    Vector2 m_lastNormalized = new(-1, -1);

    public bool RaycastTarget => raycastTarget && isActiveAndEnabled;
    public bool HitTest(Vector2 world) => gameObject.ContainsWorldPoint(world);
    public bool IsDragging => m_dragging;

    public bool TryGetClip(out Vector2[] worldCorners) { gameObject.WorldCorners(m_clipCorners); worldCorners = m_clipCorners; return true; }
    readonly Vector2[] m_clipCorners = new Vector2[4];

    GameObject Content => content != null && !content.IsDestroyed ? content : gameObject.ChildCount > 0 ? gameObject.GetChild(0) : null;

    /// <summary>The content's rect in the view's local space.</summary>
    Rect ContentRect(GameObject c)
    {
        var m = gameObject.WorldMatrix.Inverse() * c.WorldMatrix;
        var r = c.LocalRect;
        Vector2 a = m.Apply(new(r.x, r.y)), b = m.Apply(new(r.xMax, r.yMax));
        return new Rect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    /// <summary>Moves the content by a delta in the view's local space (enabled axes only), clamped. Returns the move made.</summary>
    Vector2 MoveContent(Vector2 localDelta)
    {
        var c = Content;
        if (c == null) return Vector2.Zero;
        if (!horizontal) localDelta.X = 0;
        if (!vertical) localDelta.Y = 0;
        var v = gameObject.LocalRect; var cr = ContentRect(c);
        // allowed range of the content's offset: top-left pinned when smaller than the view
        float left = cr.width <= v.width ? v.x : Math.Clamp(cr.x + localDelta.X, v.xMax - cr.width, v.x);
        float top = cr.height <= v.height ? v.yMax : Math.Clamp(cr.yMax + localDelta.Y, v.yMax, v.y + cr.height);
        float dx = left - cr.x, dy = top - cr.yMax;
        if (!horizontal) dx = 0;
        if (!vertical) dy = 0;
        var move = new Vector2(dx, dy);
        if (move != Vector2.Zero)
        {
            var toParent = (c.Parent != null ? c.Parent.WorldMatrix.Inverse() : Affine.Identity) * gameObject.WorldMatrix;
            c.LocalPosition += toParent.ApplyVector(move);
        }
        NotifyIfChanged();
        return move;
    }

    /// <summary>Scroll position, 0..1 on each axis: x 0 = left edge shown, y 1 = top shown.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            var c = Content;
            if (c == null) return new Vector2(0, 1);
            var v = gameObject.LocalRect; var cr = ContentRect(c);
            float nx = cr.width > v.width ? (v.x - cr.x) / (cr.width - v.width) : 0;
            float ny = cr.height > v.height ? 1 - (cr.yMax - v.yMax) / (cr.height - v.height) : 1;
            return new Vector2(Math.Clamp(nx, 0, 1), Math.Clamp(ny, 0, 1));
        }
        set
        {
            var c = Content;
            if (c == null) return;
            var v = gameObject.LocalRect; var cr = ContentRect(c);
            float wantX = v.x - Math.Clamp(value.X, 0, 1) * Math.Max(0, cr.width - v.width);
            float wantTop = v.yMax + (1 - Math.Clamp(value.Y, 0, 1)) * Math.Max(0, cr.height - v.height);
            bool h = horizontal, vt = vertical;
            horizontal = vertical = true; // setting the position works on both axes
            MoveContent(new Vector2(wantX - cr.x, wantTop - cr.yMax));
            horizontal = h; vertical = vt;
            m_velocity = Vector2.Zero;
        }
    }

    /// <summary>Scrolls the least distance that shows all of a descendant's rect (as far as it fits); answers whether it moved.</summary>
    public bool ScrollIntoView(GameObject target)
    {
        if (target == null || !target.IsDescendantOf(gameObject)) return false;
        var m = gameObject.WorldMatrix.Inverse() * target.WorldMatrix;
        var r = target.LocalRect;
        Vector2 a = m.Apply(new(r.x, r.y)), b = m.Apply(new(r.xMax, r.yMax));
        float x0 = Math.Min(a.X, b.X), x1 = Math.Max(a.X, b.X), y0 = Math.Min(a.Y, b.Y), y1 = Math.Max(a.Y, b.Y);
        var v = gameObject.LocalRect;
        float dx = x0 < v.x ? v.x - x0 : x1 > v.xMax ? v.xMax - x1 : 0;
        float dy = y1 > v.yMax ? v.yMax - y1 : y0 < v.y ? v.y - y0 : 0;
        if (dx == 0 && dy == 0) return false;
        m_velocity = Vector2.Zero;
        return MoveContent(new Vector2(dx, dy)) != Vector2.Zero;
    }

    public float verticalNormalizedPosition { get => normalizedPosition.Y; set => normalizedPosition = new Vector2(normalizedPosition.X, value); }

    void NotifyIfChanged()
    {
        var n = normalizedPosition;
        if (n == m_lastNormalized) return;
        m_lastNormalized = n;
        try { onValueChanged?.Invoke(n); } catch (Exception e) { Log.Error($"ScrollView.onValueChanged on {gameObject.Path}: {e}"); }
    }

    Vector2 ToLocal(Vector2 worldDelta) => gameObject.WorldMatrix.Inverse().ApplyVector(worldDelta);

    public void OnBeginDrag(PointerEventData e) { m_dragging = true; m_velocity = Vector2.Zero; }

    public void OnDrag(PointerEventData e)
    {
        var moved = MoveContent(ToLocal(e.delta));
        float dt = Math.Max(1e-4f, World?.Clock.DeltaTime ?? 1f / 60);
        m_velocity = Vector2.Lerp(m_velocity, moved / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) { m_dragging = false; if (!inertia) m_velocity = Vector2.Zero; }

    public void OnScroll(PointerEventData e)
    {
        m_velocity = Vector2.Zero;
        var d = new Vector2(0, -e.scrollDelta * scrollSensitivity);
        if (!vertical && horizontal) d = new Vector2(e.scrollDelta * scrollSensitivity, 0);
        MoveContent(d);
    }

    public override void Update()
    {
        if (m_dragging || m_velocity == Vector2.Zero) { NotifyIfChanged(); return; }
        World?.Redraw.Moving(this); // still gliding
        float dt = World?.Clock.DeltaTime ?? 0;
        var moved = MoveContent(m_velocity * dt);
        if (horizontal && MathF.Abs(moved.X) < MathF.Abs(m_velocity.X * dt) * 0.5f) m_velocity.X = 0; // hit an edge
        if (vertical && MathF.Abs(moved.Y) < MathF.Abs(m_velocity.Y * dt) * 0.5f) m_velocity.Y = 0;
        m_velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0, 1), dt);
        if (m_velocity.Length() < 5f) m_velocity = Vector2.Zero;
    }
}
