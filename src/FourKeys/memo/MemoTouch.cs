using System.Numerics;
using Engine;

namespace FourKeys;

/// <summary>
/// Pointer questions for strokes, by pointer id as the UI numbers them (-1, -2, -3 the mouse buttons,
/// 0 and up the fingers). Positions are world units, converted the way the event system converts
/// presses, so a dot lands exactly under the pointer whatever the window's shape.
/// </summary>
public static class MemoTouch
{
    /// <summary>The pointer is still held down.</summary>
    public static bool IsTouch(World w, int pointerId)
    {
        if (w == null) return false;
        if (pointerId == EventSystem.KeyPointerId) return MemoPen.Held;
        if (pointerId < 0) return w.Input.GetMouseButton(-pointerId - 1);
        foreach (var t in w.Input.Touches)
            if (t.fingerId == pointerId) return t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        return false;
    }

    /// <summary>The pointer's current position in world units.</summary>
    public static Vector2 GetWorldPos(World w, int pointerId)
    {
        if (w == null) return Vector2.Zero;
        if (pointerId == EventSystem.KeyPointerId) return MemoPen.Position;
        Vector2 px = w.Input.MousePosition;
        if (pointerId >= 0)
            foreach (var t in w.Input.Touches)
                if (t.fingerId == pointerId) { px = t.position; break; }
        return w.EventSystem.ScreenToWorld(px);
    }

    static bool IsOf(PointerEvent e, int pointerId)
    {
        if (pointerId >= 0) return e.isTouch && e.button == pointerId;
        if (e.isTouch) return false;
        // mouse moves carry no button: they move every mouse pointer
        return e.kind == PointerEvent.Kind.Move || -1 - e.button == pointerId;
    }

    /// <summary>
    /// Every position the pointer passed through this frame, in arrival order (moves and the release),
    /// in world units. With <paramref name="afterPress"/> only the samples after the pointer's last
    /// press of this frame count (the press itself was painted already).
    /// </summary>
    public static void GetSamples(World w, int pointerId, bool afterPress, List<Vector2> into)
    {
        into.Clear();
        if (w == null) return;
        if (pointerId == EventSystem.KeyPointerId) { into.Add(MemoPen.Position); return; }
        var events = w.Input.FrameEvents;
        int start = 0;
        if (afterPress)
            for (int i = events.Count - 1; i >= 0; i--)
                if (events[i].kind == PointerEvent.Kind.Down && IsOf(events[i], pointerId)) { start = i + 1; break; }
        for (int i = start; i < events.Count; i++)
        {
            var e = events[i];
            if (!IsOf(e, pointerId)) continue;
            if (e.kind == PointerEvent.Kind.Down) { into.Clear(); continue; }   // a new press: only what follows it
            if (e.kind is PointerEvent.Kind.Move or PointerEvent.Kind.Up) into.Add(w.EventSystem.ScreenToWorld(e.pixel));
        }
    }
}
