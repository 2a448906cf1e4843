using System.Numerics;

namespace Engine;

/// <summary>A component the focus ring may land on besides buttons and tap areas (a press-and-release widget of the game's own).</summary>
public interface IFocusTarget
{
    /// <summary>False while it would not act on a tap (nothing to do, switched off).</summary>
    bool Focusable { get; }
}

/// <summary>The ways the focus ring moves.</summary>
public enum FocusMove { Next, Previous, Up, Down, Left, Right }

/// <summary>
/// The focus ring: keys and the pad move it over everything a tap would act on now and tap what it is on.
/// A target is a live button that can be pressed, a tap area or an <see cref="IFocusTarget"/>, with a
/// size, that a tap at its centre would reach (nothing over it there, its group taking taps), or one in
/// a scroll view whose view is reachable (focusing it scrolls it into view). So the ring never rests on
/// anything hidden, covered by a window or under the tap block. Tab order is reading order (rows from
/// the top, left to right in a row); a direction goes to the nearest target that way. Activating taps
/// the target as a finger would (press, release, click at its centre), through the same handlers.
/// The ring shows after a key or pad press and hides when the pointer moves.
/// </summary>
public sealed partial class EventSystem
{
    GameObject m_focus;
    Vector2 m_focusPos;
    bool m_focusShown;
    int m_focusLostFrames;
    readonly List<GameObject> m_targets = new();

    /// <summary>The object the ring is on (null when none), whether the ring shows or not.</summary>
    public GameObject Focused => m_focus;
    /// <summary>The ring is drawn: it was asked for by a key or the pad and sits on a live target.</summary>
    public bool FocusVisible => m_focusShown && m_focus != null;
    /// <summary>
    /// The player put the ring where it is (a press showed or moved it there), rather than the ring having
    /// followed on its own when its target went or was covered.
    /// </summary>
    public bool FocusChosen { get; private set; }
    /// <summary>Changes whenever the ring moves, shows or hides (the window redraws then).</summary>
    public int FocusVersion { get; private set; }
    /// <summary>Raised when the ring moves, shows or hides.</summary>
    public event Action FocusChanged;

    /// <summary>The game may leave some targets out of the ring (a whole-screen "tap to go on" area).</summary>
    public Func<GameObject, bool> FocusFilter;
    /// <summary>The game may choose where the ring first lands among the targets (the default button of a window); null: the first in reading order.</summary>
    public Func<IReadOnlyList<GameObject>, GameObject> FocusDefault;

    /// <summary>The colours of the ring: a bright core between dark edges, clear on light and dark rooms alike.</summary>
    public Color focusCore = new(1f, 0.84f, 0.12f, 1f), focusEdge = new(0.05f, 0.05f, 0.1f, 0.9f);

    void Changed()
    {
        FocusVersion++;
        try { FocusChanged?.Invoke(); } catch (Exception e) { Log.Error($"FocusChanged listener: {e.Message}"); }
    }

    void PointerUsed(Vector2 pixel)
    {
        if (pixel == m_lastPointerPixel && !float.IsNaN(m_lastPointerPixel.X)) return;
        m_lastPointerPixel = pixel;
        HideFocus();
    }
    Vector2 m_lastPointerPixel = new(float.NaN, float.NaN);

    /// <summary>Hides the ring (it stays where it was for the next key).</summary>
    public void HideFocus()
    {
        if (!m_focusShown) return;
        m_focusShown = false;
        Changed();
    }

    /// <summary>Shows the ring where it was, or on the default target; answers whether there is one now.</summary>
    public bool ShowFocus()
    {
        bool was = FocusVisible;
        m_focusShown = true;
        FocusChosen = true;
        if (m_focus == null || !IsFocusable(m_focus)) SetFocus(PickDefault(), scroll: true);
        if (FocusVisible != was) Changed();
        return m_focus != null;
    }

    /// <summary>
    /// Moves the ring (showing it first if hidden: the first press only shows where it is). Answers whether
    /// the ring is on a target afterwards.
    /// </summary>
    public bool MoveFocus(FocusMove move)
    {
        if (!m_focusShown || m_focus == null || !IsFocusable(m_focus)) return ShowFocus();
        var targets = FocusTargets();
        if (targets.Count == 0) return false;
        GameObject next;
        if (move is FocusMove.Next or FocusMove.Previous)
        {
            int i = m_targets.IndexOf(m_focus);
            int n = targets.Count;
            next = i < 0 ? targets[0] : targets[((i + (move == FocusMove.Next ? 1 : -1)) % n + n) % n];
        }
        else next = Nearest(targets, m_focus, move);
        FocusChosen = true;
        if (next == null) return true; // nothing further that way: the ring stays
        SetFocus(next, scroll: true);
        Changed();
        return true;
    }

    /// <summary>Taps what the ring is on, as a finger would. Answers whether something was tapped.</summary>
    public bool ActivateFocus()
    {
        if (m_focus == null || !IsFocusable(m_focus)) return false;
        if (!m_focusShown) { m_focusShown = true; Changed(); }
        ScrollIntoView(m_focus);
        var hit = TopHit(CentreOf(m_focus), out bool interactable);
        if (hit == null || !interactable || (hit != m_focus && FindClickOrPress(hit) != m_focus)) return false;
        Tap(m_focus);
        return true;
    }

    /// <summary>Every target the ring may land on now, in reading order (a list kept by the event system).</summary>
    public IReadOnlyList<GameObject> FocusTargets()
    {
        var all = m_targets;
        all.Clear();
        var roots = m_world.RootsInDrawOrder(m_focusRoots);
        for (int i = 0; i < roots.Count; i++) CollectTargets(roots[i], all);
        roots.Clear();
        for (int i = all.Count - 1; i >= 0; i--)
            if (!TargetReachable(all[i]) || (FocusFilter != null && !SafeFilter(all[i]))) all.RemoveAt(i);
        SortReadingOrder(all);
        return all;
    }
    readonly List<GameObject> m_focusRoots = new();

    bool SafeFilter(GameObject go)
    {
        try { return FocusFilter(go); } catch (Exception e) { Log.Error($"focus filter: {e.Message}"); return true; }
    }

    /// <summary>True when the ring may be on this object now.</summary>
    public bool IsFocusable(GameObject go)
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy || !HasTargetComponent(go)) return false;
        if (FocusFilter != null && !SafeFilter(go)) return false;
        return TargetReachable(go);
    }

    static bool HasTargetComponent(GameObject go)
    {
        var comps = go.m_components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            switch (c)
            {
                case Button b when b.interactable: return true;
                case TapArea t when t.raycastTarget: return true;
                case IFocusTarget f when f.Focusable: return true;
            }
        }
        return false;
    }

    static void CollectTargets(GameObject go, List<GameObject> into)
    {
        if (!go.ActiveInHierarchy) return;
        var g = go.GetComponent<AlphaGroup>();
        if (g != null && g.enabled && (!g.blocksRaycasts || !g.interactable || g.alpha <= 0.01f)) return;
        if (go.Size.X > 0 && go.Size.Y > 0 && HasTargetComponent(go)) into.Add(go);
        var kids = go.m_children;
        for (int i = 0; i < kids.Count; i++) CollectTargets(kids[i], into);
    }

    /// <summary>A tap at the centre would reach it, or it lies in a scroll view whose visible part a tap reaches.</summary>
    bool TargetReachable(GameObject go)
    {
        if (go.Size.X <= 0 || go.Size.Y <= 0) return false;
        var hit = TopHit(CentreOf(go), out bool interactable);
        if (hit != null && interactable && (hit == go || FindClickOrPress(hit) == go)) return true;
        var sv = go.Parent?.GetComponentInParent<ScrollView>();
        if (sv == null || !sv.isActiveAndEnabled) return false;
        // scrolled out of view: the view itself must be reachable where it is
        var vh = TopHit(CentreOf(sv.gameObject), out bool vi);
        return vh != null && vi && (vh == sv.gameObject || vh.IsDescendantOf(sv.gameObject));
    }

    /// <summary>The nearest object upwards that a tap acts on (a click handler or a press-and-release widget).</summary>
    static GameObject FindClickOrPress(GameObject go)
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var comps = o.m_components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].isActiveAndEnabled && (comps[i] is IPointerClickHandler || comps[i] is IFocusTarget)) return o;
        }
        return null;
    }

    static void ScrollIntoView(GameObject go)
    {
        var sv = go.Parent?.GetComponentInParent<ScrollView>();
        sv?.ScrollIntoView(go);
    }

    void SetFocus(GameObject go, bool scroll)
    {
        m_focus = go;
        m_focusLostFrames = 0;
        if (go == null) return;
        if (scroll) ScrollIntoView(go);
        m_focusPos = CentreOf(go);
    }

    GameObject PickDefault()
    {
        var targets = FocusTargets();
        if (targets.Count == 0) return null;
        if (FocusDefault != null)
        {
            try { var d = FocusDefault(targets); if (d != null && targets.Contains(d)) return d; }
            catch (Exception e) { Log.Error($"focus default: {e.Message}"); }
        }
        return targets[0];
    }

    /// <summary>Rows from the top (centres within half the smaller height of the row's first), left to right in each.</summary>
    static void SortReadingOrder(List<GameObject> l)
    {
        if (l.Count < 2) return;
        var keyed = new List<(GameObject go, Vector2 c, float h)>(l.Count);
        foreach (var go in l) keyed.Add((go, CentreOf(go), WorldHeight(go)));
        keyed.Sort((a, b) => b.c.Y.CompareTo(a.c.Y) is var k && k != 0 ? k : a.c.X.CompareTo(b.c.X));
        l.Clear();
        int start = 0;
        while (start < keyed.Count)
        {
            var first = keyed[start];
            int end = start + 1;
            while (end < keyed.Count && first.c.Y - keyed[end].c.Y < 0.5f * Math.Min(first.h, keyed[end].h)) end++;
            var row = keyed.GetRange(start, end - start);
            row.Sort((a, b) => a.c.X.CompareTo(b.c.X) is var k && k != 0 ? k : b.c.Y.CompareTo(a.c.Y));
            foreach (var r in row) l.Add(r.go);
            start = end;
        }
    }

    static float WorldHeight(GameObject go)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        go.WorldCorners(c);
        float y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var p in c) { y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y); }
        return y1 - y0;
    }

    /// <summary>
    /// The nearest target that way: among those ahead (centre more than a unit along the direction), the one
    /// with the least distance along plus twice the distance across (to its rect's span, so a wide button
    /// straight below counts as in line), among those within 60 degrees of the direction; none there: null.
    /// </summary>
    static GameObject Nearest(IReadOnlyList<GameObject> targets, GameObject from, FocusMove move)
    {
        var dir = move switch { FocusMove.Up => Vector2.UnitY, FocusMove.Down => -Vector2.UnitY, FocusMove.Left => -Vector2.UnitX, _ => Vector2.UnitX };
        var c = CentreOf(from);
        GameObject best = null; float bestScore = float.MaxValue;
        foreach (var t in targets)
        {
            if (t == from) continue;
            var d = CentreOf(t) - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            // across: from the ring's centre to the target's span on the other axis (0 when it lies in line: a wide button below)
            WorldBounds(t, out float x0, out float y0, out float x1, out float y1);
            float across = dir.X != 0 ? Gap(c.Y, y0, y1) : Gap(c.X, x0, x1);
            // only what lies that way (within 60 degrees): nothing there, the ring stays
            if (across > along * 1.75f) continue;
            float score = along + 2f * across;
            if (score < bestScore) { best = t; bestScore = score; }
        }
        return best;
    }

    static float Gap(float v, float lo, float hi) => v < lo ? lo - v : v > hi ? v - hi : 0f;

    static void WorldBounds(GameObject go, out float x0, out float y0, out float x1, out float y1)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        go.WorldCorners(c);
        x0 = y0 = float.MaxValue; x1 = y1 = float.MinValue;
        foreach (var p in c) { x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y); }
    }

    /// <summary>Once a frame after the input: the ring leaves a target that has gone, been covered or switched off.</summary>
    public void AfterInput()
    {
        if (m_focusShown) Revalidate();
        bool drawn = m_focusShown && m_focus != null && IsFocusable(m_focus);
        var pos = drawn ? CentreOf(m_focus) : default;
        if (drawn != m_ringDrawn || (drawn && pos != m_ringDrawnPos)) { m_ringDrawn = drawn; m_ringDrawnPos = pos; Changed(); }
    }
    bool m_ringDrawn;
    Vector2 m_ringDrawnPos;

    void Revalidate()
    {
        if (m_focus != null && IsFocusable(m_focus)) { m_focusPos = CentreOf(m_focus); m_focusLostFrames = 0; return; }
        // looked for again every few frames (a full walk of the objects), not every frame
        if (m_focusLostFrames++ % 4 != 0) return;
        var targets = FocusTargets();
        if (targets.Count == 0)
        {
            // nothing takes taps now (the tap block, a fade): the ring waits hidden and comes back where it was
            if (m_focus != null && (m_focus.IsDestroyed || !m_focus.ActiveInHierarchy)) m_focus = null;
            return;
        }
        GameObject best = null;
        if (m_focus != null && !m_focus.IsDestroyed && m_focus.ActiveInHierarchy) best = PickDefaultFrom(targets); // covered by a window: its default
        else
        {
            float bd = float.MaxValue;
            foreach (var t in targets)
            {
                float d = Vector2.DistanceSquared(CentreOf(t), m_focusPos);
                if (d < bd) { bd = d; best = t; }
            }
        }
        SetFocus(best, scroll: false);
        FocusChosen = false;
    }

    GameObject PickDefaultFrom(IReadOnlyList<GameObject> targets)
    {
        if (FocusDefault != null)
        {
            try { var d = FocusDefault(targets); if (d != null) return d; }
            catch (Exception e) { Log.Error($"focus default: {e.Message}"); }
        }
        return targets[0];
    }

    /// <summary>Draws the ring around the focused target's rect (after everything else, in world units).</summary>
    public void DrawOverlay(IRenderer r, float unitsPerPixel) => DrawFocusRing(r, unitsPerPixel);

    public void DrawFocusRing(IRenderer r, float unitsPerPixel)
    {
        if (!FocusVisible || !IsFocusable(m_focus)) return;
        Span<Vector2> c = stackalloc Vector2[4];
        m_focus.WorldCorners(c);
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var p in c) { x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y); }
        // a caption under or beside the button (a child with a text) is inside the ring, never under its edge
        var children = m_focus.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            var t = child.GetComponent<Text>();
            if (t == null || !t.isActiveAndEnabled || string.IsNullOrEmpty(t.text)) continue;
            child.WorldCorners(c);
            float cx0 = float.MaxValue, cx1 = float.MinValue, cy0 = float.MaxValue, cy1 = float.MinValue;
            foreach (var p in c) { cx0 = MathF.Min(cx0, p.X); cx1 = MathF.Max(cx1, p.X); cy0 = MathF.Min(cy0, p.Y); cy1 = MathF.Max(cy1, p.Y); }
            // as big as the words, not as their box
            var lay = t.GetLayout();
            float sx = (cx1 - cx0) / MathF.Max(1e-3f, child.LocalRect.width), sy = (cy1 - cy0) / MathF.Max(1e-3f, child.LocalRect.height);
            float hw = MathF.Min(cx1 - cx0, lay.width * sx) / 2, hh = MathF.Min(cy1 - cy0, lay.height * sy) / 2;
            float mx = (cx0 + cx1) / 2, my = (cy0 + cy1) / 2;
            x0 = MathF.Min(x0, mx - hw); x1 = MathF.Max(x1, mx + hw); y0 = MathF.Min(y0, my - hh); y1 = MathF.Max(y1, my + hh);
        }
        // clipped to the scroll view it lies in
        var sv = m_focus.Parent?.GetComponentInParent<ScrollView>();
        float pad = 4f;
        x0 -= pad; y0 -= pad; x1 += pad; y1 += pad;
        float px = Math.Max(unitsPerPixel, 0.25f);
        var ring = m_ringPoints;
        void Box(float inset, float width, Color col)
        {
            ring[0] = new(x0 + inset, y0 + inset); ring[1] = new(x0 + inset, y1 - inset); ring[2] = new(x1 - inset, y1 - inset); ring[3] = new(x1 - inset, y0 + inset);
            r.StrokePolyline(ring, true, width, col);
        }
        if (sv != null)
        {
            Span<Vector2> v = stackalloc Vector2[4];
            sv.gameObject.WorldCorners(v);
            float vx0 = float.MaxValue, vx1 = float.MinValue, vy0 = float.MaxValue, vy1 = float.MinValue;
            foreach (var p in v) { vx0 = MathF.Min(vx0, p.X); vx1 = MathF.Max(vx1, p.X); vy0 = MathF.Min(vy0, p.Y); vy1 = MathF.Max(vy1, p.Y); }
            r.PushClip(new Rect(vx0, vy0, vx1 - vx0, vy1 - vy0));
        }
        Box(-3f * px, 8f * px, focusEdge);
        Box(0, 4f * px, focusCore);
        Box(3f * px, 2f * px, focusEdge);
        if (sv != null) r.PopClip();
    }
    readonly Vector2[] m_ringPoints = new Vector2[4];
}
