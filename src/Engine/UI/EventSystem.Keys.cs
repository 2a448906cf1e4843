using System.Globalization;
using System.Numerics;

namespace Engine;

public sealed partial class EventSystem
{
    /// <summary>The pointer id of taps made for a key (never a mouse button or a finger).</summary>
    public const int KeyPointerId = -100;

    /// <summary>
    /// Taps the first live button or hotspot bound to [CLASS.]HANDLER (with that argument; null: any) that
    /// a tap at its centre would reach now: nothing lies over it there (a window, the tap block, a fade)
    /// and its group takes taps. The tap runs as a real one does (press, release, click), so a key does
    /// exactly what tapping the button would. Answers whether one was tapped.
    /// </summary>
    public bool TapBound(string handlerRef, string arg = null)
    {
        var go = ReachableBound(handlerRef, arg);
        if (go == null) return false;
        Tap(go);
        return true;
    }

    /// <summary>True when <see cref="TapBound"/> would tap something now.</summary>
    public bool CanTapBound(string handlerRef, string arg = null) => ReachableBound(handlerRef, arg) != null;

    GameObject ReachableBound(string handlerRef, string arg)
    {
        string cls = null, method = handlerRef;
        int dot = handlerRef.LastIndexOf('.');
        if (dot > 0) { cls = handlerRef[..dot]; method = handlerRef[(dot + 1)..]; }
        foreach (var o in m_world.AllObjects().ToList())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (!c.isActiveAndEnabled) continue;
                var b = c switch { Button bt => bt.interactable ? bt.onClick : null, TapArea t => t.onClick, _ => null };
                if (b == null || b.Method != method) continue;
                if (arg != null && !(b.HasArg && SameArg(b.Arg, arg))) continue;
                if (cls != null && b.ClassName != cls)
                {
                    var target = b.ResolveTarget();
                    if (target == null || !TypeRegistry.IsOfClass(target.GetType(), cls)) continue;
                }
                if (Reachable(o)) return o;
            }
        }
        return null;
    }

    bool Reachable(GameObject go)
    {
        if (go.Size.X <= 0 || go.Size.Y <= 0) return false;
        var hit = TopHit(CentreOf(go), out bool interactable);
        return hit != null && interactable && FindHandler<IPointerClickHandler>(hit) == go;
    }

    static Vector2 CentreOf(GameObject go) => go.WorldMatrix.Apply(go.LocalRect.center);

    void Tap(GameObject go)
    {
        var centre = CentreOf(go);
        var hit = TopHit(centre, out _);
        var click = go;
        var down = FindHandler<IPointerDownHandler>(hit);
        var d = new PointerEventData { pointerId = KeyPointerId, position = centre, pressPosition = centre, hit = hit, pointerPress = down ?? click };
        Send<IPointerDownHandler>(down, d, static (h, e) => h.OnPointerDown(e));
        Send<IPointerUpHandler>(down, d, static (h, e) => h.OnPointerUp(e));
        Send<IPointerClickHandler>(click, d, static (h, e) => h.OnPointerClick(e));
    }

    /// <summary>True while a pointer that pressed on this object holds it (not yet let go, not dragged away).</summary>
    public bool IsHeld(GameObject go)
    {
        foreach (var p in m_pressed.Values)
            if (!p.blocked && !p.clickCancelled && p.clickTarget == go) return true;
        return false;
    }

    /// <summary>
    /// True when a tap at this device pixel would do something: the topmost thing there takes taps and
    /// a live button (one that can be pressed) or hotspot answers it. The window shows a hand there.
    /// </summary>
    public bool IsTappableAt(Vector2 pixel)
    {
        var hit = TopHit(ScreenToWorld(pixel), out bool interactable);
        if (hit == null || !interactable) return false;
        var target = FindHandler<IPointerClickHandler>(hit);
        if (target == null) return false;
        var comps = target.m_components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].isActiveAndEnabled && comps[i] is IPointerClickHandler)
                return comps[i] is not Button b || b.interactable;
        return false;
    }

    static bool SameArg(string a, string b)
    {
        if (a == b) return true;
        if (long.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) && long.TryParse(b, NumberStyles.Integer, CultureInfo.InvariantCulture, out var y)) return x == y;
        return string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
    }
}
