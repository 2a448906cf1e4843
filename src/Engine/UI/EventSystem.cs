using System.Numerics;

namespace Engine;

/// <summary>A component that can catch the pointer (images, tap areas, scroll views).</summary>
public interface IRaycastTarget
{
    bool RaycastTarget { get; }
    bool HitTest(Vector2 world);
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// One pointer as the UI sees it. Positions are in world units. Mouse buttons are pointers -1, -2,
/// -3 (primary first); touches use their finger id.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 delta;
    public bool dragging;
    /// <summary>The object that received the press (down or click handler).</summary>
    public GameObject pointerPress;
    /// <summary>The topmost raycast target under the pointer when the event was made.</summary>
    public GameObject hit;
    /// <summary>Wheel notches, positive away from the user (scroll up).</summary>
    public float scrollDelta;
}

/// <summary>
/// Delivers pointer events to UI components: topmost hit first in draw order; blocking images stop
/// touches beneath; a drag past a threshold cancels the click.
/// </summary>
public sealed partial class EventSystem : IWorldEvents
{
    readonly World m_world;
    public EventSystem(World w) { m_world = w; UiModule.Init(); }
    /// <summary>Called once per frame after input has been applied.</summary>
    public void Process() => ProcessImpl();

    /// <summary>Distance in design units a pressed pointer must move before it counts as a drag (and stops being a click).</summary>
    public float dragThreshold = 10f;

    /// <summary>Raised whenever a content-bound handler runs (owner object, binding) — for logs.</summary>
    public event Action<GameObject, Binding> HandlerInvoked;

    sealed class Pointer
    {
        public readonly PointerEventData data = new();
        public GameObject downTarget, clickTarget, dragTarget;
        public bool clickCancelled, blocked;
    }

    readonly Dictionary<int, Pointer> m_pressed = new();

    /// <summary>Runs a content binding owned by <paramref name="owner"/> and reports it through <see cref="HandlerInvoked"/>.</summary>
    public bool RunBinding(GameObject owner, Binding b)
    {
        if (b == null) return false;
        try { HandlerInvoked?.Invoke(owner, b); } catch (Exception e) { Log.Error($"HandlerInvoked listener: {e.Message}"); }
        return b.Invoke();
    }

    readonly List<PointerEvent> m_frameEvents = new();

    void ProcessImpl()
    {
        // copied (a handler may change the input state) into a list kept from frame to frame
        m_frameEvents.Clear();
        m_frameEvents.AddRange(m_world.Input.FrameEvents);
        foreach (var e in m_frameEvents)
        {
            int id = e.isTouch ? e.button : -1 - e.button;
            var pos = ScreenToWorld(e.pixel);
            if (e.kind is PointerEvent.Kind.Move or PointerEvent.Kind.Down or PointerEvent.Kind.Wheel) PointerUsed(e.pixel);
            // the right button means "back" and the middle one nothing: neither taps what is under it
            if (!e.isTouch && e.button != 0 && e.kind is PointerEvent.Kind.Down or PointerEvent.Kind.Up)
            {
                if (e.kind == PointerEvent.Kind.Down && e.button == 1) m_world.RaiseSecondaryClick();
                continue;
            }
            switch (e.kind)
            {
                case PointerEvent.Kind.Down: Down(id, pos); break;
                case PointerEvent.Kind.Move:
                    if (e.isTouch) Move(id, pos);
                    else for (int b = -1; b >= -3; b--) Move(b, pos);
                    break;
                case PointerEvent.Kind.Up: Up(id, pos); break;
                case PointerEvent.Kind.Wheel: Scroll(pos, e.wheel); break;
            }
        }
    }

    /// <summary>Device pixel (bottom-left, y up) to world units through the main camera, or the default design view.</summary>
    public Vector2 ScreenToWorld(Vector2 px)
    {
        var cam = m_world.MainCamera;
        if (cam != null) return cam.ScreenToWorld(px, m_world.ScreenWidth, m_world.ScreenHeight);
        return Renderer2D.DefaultView(m_world.ScreenWidth, m_world.ScreenHeight).Inverse().Apply(px);
    }

    void Down(int id, Vector2 pos)
    {
        if (m_pressed.ContainsKey(id)) Up(id, pos); // a lost release: finish the old press first
        var p = new Pointer();
        var d = p.data;
        d.pointerId = id; d.position = d.pressPosition = pos; d.delta = Vector2.Zero; d.dragging = false;
        var hit = TopHit(pos, out bool interactable);
        d.hit = hit;
        m_pressed[id] = p;
        if (hit == null || !interactable) { p.blocked = true; return; }
        p.downTarget = FindHandler<IPointerDownHandler>(hit);
        p.clickTarget = FindHandler<IPointerClickHandler>(hit);
        p.dragTarget = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        d.pointerPress = p.downTarget ?? p.clickTarget;
        Send<IPointerDownHandler>(p.downTarget, d, static (h, e) => h.OnPointerDown(e));
    }

    void Move(int id, Vector2 pos)
    {
        if (!m_pressed.TryGetValue(id, out var p)) return;
        var d = p.data;
        d.delta = pos - d.position; d.position = pos;
        if (p.blocked) return;
        if (!d.dragging && Vector2.Distance(pos, d.pressPosition) > dragThreshold)
        {
            p.clickCancelled = true;
            if (Live(p.dragTarget))
            {
                d.dragging = true;
                Send<IBeginDragHandler>(p.dragTarget, d, static (h, e) => h.OnBeginDrag(e));
            }
        }
        if (d.dragging && Live(p.dragTarget)) Send<IDragHandler>(p.dragTarget, d, static (h, e) => h.OnDrag(e));
    }

    void Up(int id, Vector2 pos)
    {
        if (!m_pressed.TryGetValue(id, out var p)) return;
        m_pressed.Remove(id);
        var d = p.data;
        d.delta = pos - d.position; d.position = pos;
        if (p.blocked) return;
        if (!d.dragging && Vector2.Distance(pos, d.pressPosition) > dragThreshold) p.clickCancelled = true;
        var hit = TopHit(pos, out bool interactable);
        d.hit = hit;
        Send<IPointerUpHandler>(p.downTarget, d, static (h, e) => h.OnPointerUp(e));
        if (!p.clickCancelled && p.clickTarget != null && hit != null && interactable && FindHandler<IPointerClickHandler>(hit) == p.clickTarget)
            Send<IPointerClickHandler>(p.clickTarget, d, static (h, e) => h.OnPointerClick(e));
        if (d.dragging) Send<IEndDragHandler>(p.dragTarget, d, static (h, e) => h.OnEndDrag(e));
        d.dragging = false;
    }

    void Scroll(Vector2 pos, float wheel)
    {
        var hit = TopHit(pos, out bool interactable);
        if (hit == null || !interactable) return;
        var target = FindHandler<IScrollHandler>(hit);
        var d = new PointerEventData { pointerId = -1, position = pos, pressPosition = pos, hit = hit, pointerPress = null, scrollDelta = wheel };
        Send<IScrollHandler>(target, d, static (h, e) => h.OnScroll(e));
    }

    static bool Live(GameObject go) => go != null && go.ActiveInHierarchy;

    /// <summary>The nearest object from <paramref name="go"/> upwards with a live component implementing T.</summary>
    static GameObject FindHandler<T>(GameObject go) where T : class
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var comps = o.m_components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>
    /// Calls every live T on the target. The components are copied first (a handler may add or remove
    /// some) into a list kept for the next call: a drag sends every frame and should cost no garbage.
    /// </summary>
    static void Send<T>(GameObject target, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        if (!Live(target)) return;
        var list = s_sendLists.Count > 0 ? s_sendLists.Pop() : new List<Component>();
        try
        {
            list.AddRange(target.m_components);
            foreach (var c in list)
                if (c is T h && c.isActiveAndEnabled)
                {
                    try { call(h, d); } catch (Exception e) { Log.Error($"{c.GetType().Name} on {target.Path}: {e}"); }
                }
        }
        finally { list.Clear(); s_sendLists.Push(list); }
    }

    // one list per nested send (a handler may send again); the main thread is the only sender
    [ThreadStatic] static Stack<List<Component>> t_sendLists;
    static Stack<List<Component>> s_sendLists => t_sendLists ??= new Stack<List<Component>>();

    GameObject TopHit(Vector2 pos, out bool interactable)
    {
        interactable = true;
        // asked every frame for the cursor's look: the hit list and root list are kept, not made anew
        var hits = RaycastInto(pos, m_hits);
        if (hits.Count == 0) return null;
        var hit = hits[0];
        hits.Clear();
        for (var o = hit; o != null; o = o.Parent)
        {
            var g = o.GetComponent<AlphaGroup>();
            if (g != null && g.enabled && !g.interactable) { interactable = false; break; }
        }
        return hit;
    }

    /// <summary>
    /// Every object with a live raycast target under the world point, topmost (drawn last) first.
    /// Subtrees under an AlphaGroup that does not block raycasts are skipped, and so are the parts of a
    /// clipped subtree (scroll view content) outside its clip.
    /// </summary>
    public List<GameObject> RaycastAll(Vector2 world) => RaycastInto(world, new List<GameObject>());

    /// <summary>The same, refilled into the caller's list (for callers asking every frame: no garbage).</summary>
    public List<GameObject> RaycastAll(Vector2 world, List<GameObject> into) => RaycastInto(world, into ?? new List<GameObject>());

    List<GameObject> RaycastInto(Vector2 world, List<GameObject> hits)
    {
        hits.Clear();
        var roots = m_world.RootsInDrawOrder(m_roots);
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], world, hits);
        roots.Clear();
        hits.Reverse();
        return hits;
    }
    readonly List<GameObject> m_hits = new(), m_roots = new();

    static void Collect(GameObject go, Vector2 p, List<GameObject> hits)
    {
        if (!go.ActiveInHierarchy) return;
        var g = go.GetComponent<AlphaGroup>();
        if (g != null && g.enabled && !g.blocksRaycasts) return;
        bool clippedOut = false;
        bool hit = false;
        var comps = go.m_components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            if (!hit && c is IRaycastTarget t && t.RaycastTarget && t.HitTest(p)) hit = true;
            if (c is IClipper cl && cl.TryGetClip(out var corners) && !InQuad(corners, p)) clippedOut = true;
        }
        if (hit) hits.Add(go);
        if (clippedOut) return;
        // hit tests only read the tree: no snapshot of the children needed
        var kids = go.m_children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], p, hits);
    }

    static bool InQuad(Vector2[] q, Vector2 p)
    {
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var v in q) { x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X); y0 = MathF.Min(y0, v.Y); y1 = MathF.Max(y1, v.Y); }
        return p.X >= x0 && p.X < x1 && p.Y >= y0 && p.Y < y1;
    }
}

/// <summary>The world's pointer events as the UI folder's own class: <c>world.EventSystem</c>.</summary>
public static class WorldEventSystem
{
    extension(World world)
    {
        public EventSystem EventSystem => (EventSystem)world.Events;
    }
}
