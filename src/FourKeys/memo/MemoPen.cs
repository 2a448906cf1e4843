using System.Numerics;
using Engine;

namespace FourKeys;

/// <summary>
/// Drawing on the memo pad without a mouse: the left stick or the arrow keys move a pen cursor over
/// the page, and A, Space or Enter held down draws (a press alone makes a dot). The stroke goes through
/// the pad's own stroke code as a pointer of its own (<see cref="EventSystem.KeyPointerId"/>), so undo,
/// pen sizes and colours work as with a finger. While the pen is in use the focus ring is hidden; Tab or
/// the d-pad bring the ring back to the pad's buttons. Made by the pad when it first opens.
/// </summary>
public sealed class MemoPen : Component, IDrawable
{
    /// <summary>Design units a second at full stick and for an arrow key held.</summary>
    public const float StickSpeed = 360f, KeySpeed = 260f;

    public Memo m_memo;
    /// <summary>The pen's place in world units, and whether it is in use (moved since the ring was last shown).</summary>
    public Vector2 m_pos;
    public bool m_active, m_placed;
    bool m_down;
    int m_ringVersion;

    /// <summary>The pen of the open pad that is in use, or null.</summary>
    public static MemoPen Active
    {
        get
        {
            var p = World.Current?.FindComponent<MemoPen>();
            return p != null && p.m_active && p.m_memo != null && p.m_memo.IsOpen ? p : null;
        }
    }

    /// <summary>The pen is pressed on the page (a stroke of <see cref="EventSystem.KeyPointerId"/>).</summary>
    public static bool Held => Active is { m_down: true };
    public static Vector2 Position => World.Current?.FindComponent<MemoPen>()?.m_pos ?? Vector2.Zero;

    GameObject Surface => m_memo?.m_event?.gameObject;

    public override void Update()
    {
        var w = World;
        var surface = Surface;
        if (w == null || surface == null || m_memo == null || !m_memo.IsOpen) { End(); m_active = false; return; }
        var ev = w.EventSystem;
        // the ring came back (Tab, the d-pad): the pen rests until it is moved again
        if (m_active && ev.FocusVisible && ev.FocusVersion != m_ringVersion) { End(); m_active = false; }
        var input = w.Input;
        var move = input.PadStick * StickSpeed;
        var keys = Vector2.Zero;
        if (input.GetKey(Key.Left)) keys.X -= 1;
        if (input.GetKey(Key.Right)) keys.X += 1;
        if (input.GetKey(Key.Up)) keys.Y += 1;
        if (input.GetKey(Key.Down)) keys.Y -= 1;
        move += keys * KeySpeed;
        // the page takes the pen only where a tap would reach it (no chooser or window over it)
        bool reachable = ev.IsTappableAt(w.MainCamera?.WorldToScreen(CentreOf(surface), w.ScreenWidth, w.ScreenHeight) ?? Vector2.Zero) || PageReachable(ev, surface);
        if (!reachable) { End(); return; }
        if (move != Vector2.Zero)
        {
            if (!m_placed) { m_pos = CentreOf(surface); m_placed = true; }
            if (!m_active) { m_active = true; ev.HideFocus(); }
            m_pos = Clamp(m_pos + move * w.Clock.DeltaTime, surface);
            m_ringVersion = ev.FocusVersion;
        }
        if (!m_active) return;
        bool press = input.GetPadButton(PadButton.A) || input.GetKey(Key.Space) || input.GetKey(Key.Enter);
        if (press && !m_down)
        {
            m_down = true;
            m_memo.OnPointerDownImage(EventSystem.KeyPointerId, m_pos);
            var px = m_memo.WorldToPixel(m_pos);
            Autoplay.LogEvent("memo", $"pen down at page {(int)px.X},{(int)px.Y}");
        }
        else if (!press) m_down = false;
    }

    static bool PageReachable(EventSystem ev, GameObject surface)
    {
        // asked every frame the memo pad is open: the list is kept
        var hits = ev.RaycastAll(CentreOf(surface), s_hits);
        bool reachable = hits.Count > 0 && (hits[0] == surface || hits[0].IsDescendantOf(surface));
        hits.Clear();
        return reachable;
    }

    static readonly List<GameObject> s_hits = new();

    void End() => m_down = false;

    static Vector2 CentreOf(GameObject go) => go.WorldMatrix.Apply(go.LocalRect.center);

    static Vector2 Clamp(Vector2 p, GameObject surface)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        surface.WorldCorners(c);
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var q in c) { x0 = MathF.Min(x0, q.X); x1 = MathF.Max(x1, q.X); y0 = MathF.Min(y0, q.Y); y1 = MathF.Max(y1, q.Y); }
        return new Vector2(Math.Clamp(p.X, x0, x1 - 1), Math.Clamp(p.Y, y0, y1 - 1));
    }

    readonly Vector2[] m_seg = new Vector2[2];

    void Cross(IRenderer r, Vector2 p, float k, float width, Color col)
    {
        Seg(r, p + new Vector2(-k - 8, 0), p + new Vector2(-k, 0), width, col);
        Seg(r, p + new Vector2(k, 0), p + new Vector2(k + 8, 0), width, col);
        Seg(r, p + new Vector2(0, -k - 8), p + new Vector2(0, -k), width, col);
        Seg(r, p + new Vector2(0, k), p + new Vector2(0, k + 8), width, col);
    }

    void Seg(IRenderer r, Vector2 a, Vector2 b, float width, Color col) { m_seg[0] = a; m_seg[1] = b; r.StrokePolyline(m_seg, false, width, col); }

    /// <summary>A cross with a ring where the pen is, dark-edged so it shows on any page.</summary>
    public void Draw(DrawContext ctx)
    {
        if (!m_active || m_memo == null || !m_memo.IsOpen) return;
        var r = ctx.Renderer;
        var p = m_pos;
        float k = m_down ? 5f : 9f;
        var dark = new Color(0.05f, 0.05f, 0.1f, 0.9f);
        var core = new Color(1f, 0.84f, 0.12f, 1f);
        Cross(r, p, k, 5f, dark);
        Cross(r, p, k, 2f, core);
    }
}
