using System.Numerics;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch of this frame. Positions in device pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vector2 position;
}

/// <summary>A raw pointer event from a backend or the autoplay driver, in device pixels (origin bottom-left, y up).</summary>
public struct PointerEvent
{
    public enum Kind { Down, Move, Up, Wheel }
    public Kind kind;
    /// <summary>Mouse button 0/1/2 for mouse events; finger id for touch events.</summary>
    public int button;
    public bool isTouch;
    public Vector2 pixel;
    public float wheel;
}

/// <summary>The keys the game answers to (a backend maps its own key codes onto these).</summary>
public enum Key { None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down, F11 }

/// <summary>One key press from a backend or the autoplay driver; <see cref="alt"/> when an Alt key was held.</summary>
public struct KeyPress
{
    public Key key;
    public bool alt;
    public override string ToString() => alt ? "alt+" + key.ToString().ToLowerInvariant() : key.ToString().ToLowerInvariant();

    /// <summary>Reads "escape", "left", "f11", "alt+enter" (any case); false for anything else.</summary>
    public static bool TryParse(string text, out KeyPress press)
    {
        press = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        if (t.StartsWith("alt+", StringComparison.OrdinalIgnoreCase)) { press.alt = true; t = t[4..]; }
        if (t.Equals("esc", StringComparison.OrdinalIgnoreCase)) t = "escape";
        if (t.Equals("return", StringComparison.OrdinalIgnoreCase)) t = "enter";
        if (!Enum.TryParse(t, true, out Key k) || k == Key.None || int.TryParse(t, out _)) return false;
        press.key = k;
        return true;
    }
}

/// <summary>
/// Per-frame input state, built from queued pointer events at the start of the frame. A press and
/// release that both arrive within one frame still report the press this frame and the release
/// the next, so a quick click always counts as a tap.
/// </summary>
public sealed class InputState
{
    readonly Queue<PointerEvent> m_queue = new();
    readonly List<PointerEvent> m_drained = new();
    readonly object m_lock = new();
    readonly bool[] m_held = new bool[3], m_down = new bool[3], m_up = new bool[3];
    readonly bool[] m_pendingUp = new bool[3];
    readonly List<Touch> m_touches = new();
    readonly Dictionary<int, Vector2> m_touchPos = new();
    readonly HashSet<int> m_pendingTouchUp = new();

    public Vector2 MousePosition { get; private set; }
    public float WheelDelta { get; private set; }
    public IReadOnlyList<Touch> Touches => m_touches;
    /// <summary>All events consumed this frame, in arrival order (the event system reads these).</summary>
    public readonly List<PointerEvent> FrameEvents = new();

    public void Enqueue(PointerEvent e) { lock (m_lock) m_queue.Enqueue(e); }

    readonly Queue<KeyPress> m_keyQueue = new();
    /// <summary>The key presses of this frame, in arrival order.</summary>
    public readonly List<KeyPress> KeysPressed = new();
    public void Enqueue(KeyPress k) { lock (m_lock) m_keyQueue.Enqueue(k); }

    public bool GetMouseButton(int b) => b >= 0 && b < 3 && m_held[b];
    /// <summary>A button or a finger is down (or a release waits for the next frame).</summary>
    public bool AnyHeld => m_held[0] || m_held[1] || m_held[2] || m_pendingUp[0] || m_pendingUp[1] || m_pendingUp[2] || m_touches.Count > 0 || m_pendingTouchUp.Count > 0;
    /// <summary>Events queued for the next frame (any thread).</summary>
    public bool HasQueued { get { lock (m_lock) return m_queue.Count > 0 || m_keyQueue.Count > 0; } }
    public bool GetMouseButtonDown(int b) => b >= 0 && b < 3 && m_down[b];
    public bool GetMouseButtonUp(int b) => b >= 0 && b < 3 && m_up[b];

    internal void BeginFrame()
    {
        Array.Clear(m_down); Array.Clear(m_up);
        WheelDelta = 0;
        FrameEvents.Clear();
        // releases deferred from a one-frame click happen now
        for (int b = 0; b < 3; b++) if (m_pendingUp[b]) { m_pendingUp[b] = false; m_held[b] = false; m_up[b] = true; FrameEvents.Add(new PointerEvent { kind = PointerEvent.Kind.Up, button = b, pixel = MousePosition }); }
        // touches: drop ended ones, mark the rest stationary
        m_touches.RemoveAll(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < m_touches.Count; i++) { var t = m_touches[i]; t.phase = TouchPhase.Stationary; m_touches[i] = t; }
        foreach (var id in m_pendingTouchUp) SetTouch(id, TouchPhase.Ended, m_touchPos.GetValueOrDefault(id));
        m_pendingTouchUp.Clear();

        // drained into a kept list: a pointer held down and moving queues events every frame
        var evs = m_drained;
        evs.Clear();
        KeysPressed.Clear();
        lock (m_lock)
        {
            while (m_queue.TryDequeue(out var q)) evs.Add(q);
            while (m_keyQueue.TryDequeue(out var k)) KeysPressed.Add(k);
        }
        foreach (var e in evs)
        {
            if (e.isTouch) { ApplyTouch(e); continue; }
            switch (e.kind)
            {
                case PointerEvent.Kind.Move: MousePosition = e.pixel; FrameEvents.Add(e); break;
                case PointerEvent.Kind.Wheel: WheelDelta += e.wheel; MousePosition = e.pixel; FrameEvents.Add(e); break;
                case PointerEvent.Kind.Down:
                    if (e.button < 0 || e.button > 2) break;
                    MousePosition = e.pixel;
                    if (m_down[e.button] && m_pendingUp[e.button]) break; // third event in one frame: ignore
                    m_held[e.button] = true; m_down[e.button] = true; FrameEvents.Add(e);
                    break;
                case PointerEvent.Kind.Up:
                    if (e.button < 0 || e.button > 2) break;
                    MousePosition = e.pixel;
                    if (m_down[e.button]) { m_pendingUp[e.button] = true; } // pressed this frame: release next frame
                    else if (m_held[e.button]) { m_held[e.button] = false; m_up[e.button] = true; FrameEvents.Add(e); }
                    break;
            }
        }
    }

    void ApplyTouch(PointerEvent e)
    {
        int id = e.button;
        switch (e.kind)
        {
            case PointerEvent.Kind.Down: m_touchPos[id] = e.pixel; SetTouch(id, TouchPhase.Began, e.pixel); FrameEvents.Add(e); break;
            case PointerEvent.Kind.Move:
                m_touchPos[id] = e.pixel;
                int i = m_touches.FindIndex(t => t.fingerId == id);
                if (i >= 0 && m_touches[i].phase != TouchPhase.Began) SetTouch(id, TouchPhase.Moved, e.pixel);
                FrameEvents.Add(e);
                break;
            case PointerEvent.Kind.Up:
                int j = m_touches.FindIndex(t => t.fingerId == id);
                if (j >= 0 && m_touches[j].phase == TouchPhase.Began) m_pendingTouchUp.Add(id);
                else SetTouch(id, TouchPhase.Ended, e.pixel);
                FrameEvents.Add(e);
                break;
        }
    }

    void SetTouch(int id, TouchPhase ph, Vector2 p)
    {
        int i = m_touches.FindIndex(t => t.fingerId == id);
        var t = new Touch { fingerId = id, phase = ph, position = p };
        if (i >= 0) m_touches[i] = t; else m_touches.Add(t);
    }
}

/// <summary>Static access to the current world's input (<c>Input.touchCount</c> without holding the world).</summary>
public static class Input
{
    static InputState S => World.Current?.Input;
    public static Vector2 mousePosition => S?.MousePosition ?? Vector2.Zero;
    public static IReadOnlyList<Touch> touches => S?.Touches ?? Array.Empty<Touch>();
    public static bool GetMouseButton(int b) => S?.GetMouseButton(b) ?? false;
    public static bool GetMouseButtonDown(int b) => S?.GetMouseButtonDown(b) ?? false;
    public static bool GetMouseButtonUp(int b) => S?.GetMouseButtonUp(b) ?? false;
}

/// <summary>Device screen size in pixels.</summary>
public static class Screen
{
    public static int width => World.Current?.ScreenWidth ?? 540;
    public static int height => World.Current?.ScreenHeight ?? 960;
}
