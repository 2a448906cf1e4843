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
public enum Key { None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down, F11, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, Digit0, M, H }

/// <summary>One key press from a backend or the autoplay driver; <see cref="alt"/> / <see cref="shift"/> when that key was held.</summary>
public struct KeyPress
{
    public Key key;
    public bool alt, shift;
    public override string ToString() => (alt ? "alt+" : "") + (shift ? "shift+" : "") + Name(key);

    /// <summary>The key's name in scripts and logs ("escape", "1", "m").</summary>
    public static string Name(Key k) => k is >= Key.Digit1 and <= Key.Digit0 ? (k == Key.Digit0 ? "0" : ((int)(k - Key.Digit1) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) : k.ToString().ToLowerInvariant();

    /// <summary>Reads "escape", "left", "f11", "1", "m", "alt+enter", "shift+tab" (any case); false for anything else.</summary>
    public static bool TryParse(string text, out KeyPress press)
    {
        press = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        while (true)
        {
            if (t.StartsWith("alt+", StringComparison.OrdinalIgnoreCase)) { press.alt = true; t = t[4..]; continue; }
            if (t.StartsWith("shift+", StringComparison.OrdinalIgnoreCase)) { press.shift = true; t = t[6..]; continue; }
            break;
        }
        if (!TryParseKey(t, out var k)) return false;
        press.key = k;
        return true;
    }

    /// <summary>A key's name alone (no modifiers).</summary>
    public static bool TryParseKey(string t, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(t)) return false;
        t = t.Trim();
        if (t.Length == 1 && t[0] is >= '0' and <= '9') { key = t[0] == '0' ? Key.Digit0 : Key.Digit1 + (t[0] - '1'); return true; }
        if (t.Equals("esc", StringComparison.OrdinalIgnoreCase)) t = "escape";
        if (t.Equals("return", StringComparison.OrdinalIgnoreCase)) t = "enter";
        if (!Enum.TryParse(t, true, out Key k) || k == Key.None || int.TryParse(t, out _) || t.StartsWith("digit", StringComparison.OrdinalIgnoreCase)) return false;
        key = k;
        return true;
    }

    /// <summary>1 for the 1 key ... 9, 10 for 0; 0 for any other key.</summary>
    public int Number => key is >= Key.Digit1 and <= Key.Digit0 ? key - Key.Digit1 + 1 : 0;
}

/// <summary>The buttons of a gamepad in the standard layout (A below, B right, X left, Y above).</summary>
public enum PadButton { None, A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Back, Start, Guide, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight }

/// <summary>A gamepad button going down or up, from a backend or the autoplay driver.</summary>
public struct PadEvent
{
    public PadButton button;
    public bool down;
}

/// <summary>The device the player touched last: what the prompts on screen should name.</summary>
public enum InputDevice { Pointer, Keyboard, Pad }

/// <summary>A key going down or up (for keys held: the memo pad's pen), besides <see cref="KeyPress"/>.</summary>
public struct KeyHold
{
    public Key key;
    public bool down;
}

public static class PadNames
{
    /// <summary>Reads "a", "b", "start", "lb", "rt", "up", "dpad-left", "leftshoulder" (any case).</summary>
    public static bool TryParse(string text, out PadButton b)
    {
        b = PadButton.None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim().ToLowerInvariant().Replace("-", "").Replace("_", "");
        b = t switch
        {
            "lb" or "l1" => PadButton.LeftShoulder,
            "rb" or "r1" => PadButton.RightShoulder,
            "lt" or "l2" => PadButton.LeftTrigger,
            "rt" or "r2" => PadButton.RightTrigger,
            "up" => PadButton.DpadUp, "down" => PadButton.DpadDown, "left" => PadButton.DpadLeft, "right" => PadButton.DpadRight,
            "select" or "view" => PadButton.Back, "menu" => PadButton.Start,
            "ls" or "l3" => PadButton.LeftStick, "rs" or "r3" => PadButton.RightStick,
            _ => Enum.TryParse(t, true, out PadButton p) && !int.TryParse(t, out _) ? p : PadButton.None,
        };
        return b != PadButton.None;
    }

    /// <summary>The short name a prompt shows ("A", "LB", "Start").</summary>
    public static string Short(PadButton b) => b switch
    {
        PadButton.LeftShoulder => "LB", PadButton.RightShoulder => "RB", PadButton.LeftTrigger => "LT", PadButton.RightTrigger => "RT",
        PadButton.DpadUp => "Up", PadButton.DpadDown => "Down", PadButton.DpadLeft => "Left", PadButton.DpadRight => "Right",
        PadButton.LeftStick => "LS", PadButton.RightStick => "RS",
        _ => b.ToString(),
    };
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

    readonly Queue<KeyHold> m_holdQueue = new();
    readonly HashSet<Key> m_keysHeld = new();
    /// <summary>A key went down or up (backends that can tell; the autoplay's `key hold`).</summary>
    public void Enqueue(KeyHold k) { lock (m_lock) m_holdQueue.Enqueue(k); }
    /// <summary>True while the key is held down.</summary>
    public bool GetKey(Key k) => m_keysHeld.Contains(k);

    readonly Queue<PadEvent> m_padQueue = new();
    readonly bool[] m_padHeld = new bool[(int)PadButton.DpadRight + 1];
    /// <summary>The pad buttons that went down this frame, in arrival order.</summary>
    public readonly List<PadButton> PadPressed = new();
    public void Enqueue(PadEvent e) { lock (m_lock) m_padQueue.Enqueue(e); }
    /// <summary>True while the pad button is held.</summary>
    public bool GetPadButton(PadButton b) => (int)b > 0 && (int)b < m_padHeld.Length && m_padHeld[(int)b];

    Vector2 m_stickIn;
    bool m_stickSet;
    /// <summary>Sets the left stick (x right, y up, each -1..1); it stays there until set again.</summary>
    public void SetPadStick(Vector2 v) { lock (m_lock) { m_stickIn = v; m_stickSet = true; } }
    /// <summary>The left stick this frame (x right, y up), zero inside the dead zone.</summary>
    public Vector2 PadStick { get; private set; }
    /// <summary>The stick's dead zone (a resting stick rarely reads exactly zero).</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>
    /// The left stick read as a d-pad this frame: the direction it was pushed (past half way) when it got
    /// there, again after 0.4 s held and every 0.12 s after that; <see cref="PadButton.None"/> otherwise.
    /// </summary>
    public PadButton StickStep { get; private set; }
    PadButton m_stickDir;
    float m_stickHeld, m_stickNext;

    internal void StepStick(float dt)
    {
        StickStep = PadButton.None;
        var v = PadStick;
        var dir = v.Length() < 0.5f ? PadButton.None
            : MathF.Abs(v.X) >= MathF.Abs(v.Y) ? (v.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft)
            : (v.Y > 0 ? PadButton.DpadUp : PadButton.DpadDown);
        if (dir != m_stickDir) { m_stickDir = dir; m_stickHeld = 0; m_stickNext = 0.4f; StickStep = dir; return; }
        if (dir == PadButton.None) return;
        m_stickHeld += dt;
        if (m_stickHeld >= m_stickNext) { StickStep = dir; m_stickNext += 0.12f; }
    }

    /// <summary>A pad is connected (set by the backend each frame; the autoplay's pad counts as one).</summary>
    public bool PadConnected { get; set; }
    /// <summary>The connected pad's name as the system gives it, or null.</summary>
    public string PadName { get; set; }

    /// <summary>The device used last (a pointer move or press, a key, a pad button or the stick).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;
    /// <summary>Frame count at which <see cref="LastDevice"/> last changed (for views that follow it).</summary>
    public int LastDeviceChanges { get; private set; }
    void Use(InputDevice d) { if (d != LastDevice) { LastDevice = d; LastDeviceChanges++; } }

    public bool GetMouseButton(int b) => b >= 0 && b < 3 && m_held[b];
    /// <summary>A button or a finger is down (or a release waits for the next frame).</summary>
    public bool AnyHeld => m_held[0] || m_held[1] || m_held[2] || m_pendingUp[0] || m_pendingUp[1] || m_pendingUp[2] || m_touches.Count > 0 || m_pendingTouchUp.Count > 0;
    /// <summary>Events queued for the next frame (any thread).</summary>
    public bool HasQueued
    {
        get
        {
            lock (m_lock)
                return m_queue.Count > 0 || m_keyQueue.Count > 0 || m_padQueue.Count > 0 || m_holdQueue.Count > 0
                    // a stick pushed or a key held steers something every frame (the ring's repeat, the memo pad's pen)
                    || (m_stickSet && m_stickIn.Length() >= StickDeadZone) || PadStick != Vector2.Zero || m_keysHeld.Count > 0;
        }
    }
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
        PadPressed.Clear();
        Vector2 stick = PadStick;
        lock (m_lock)
        {
            while (m_queue.TryDequeue(out var q)) evs.Add(q);
            while (m_keyQueue.TryDequeue(out var k)) KeysPressed.Add(k);
            while (m_holdQueue.TryDequeue(out var h)) { if (h.down) m_keysHeld.Add(h.key); else m_keysHeld.Remove(h.key); }
            while (m_padQueue.TryDequeue(out var p))
            {
                int i = (int)p.button;
                if (i <= 0 || i >= m_padHeld.Length) continue;
                if (p.down && !m_padHeld[i]) PadPressed.Add(p.button);
                m_padHeld[i] = p.down;
            }
            if (m_stickSet) { stick = m_stickIn; m_stickSet = false; }
        }
        PadStick = stick.Length() < StickDeadZone ? Vector2.Zero : (stick.Length() > 1 ? Vector2.Normalize(stick) : stick);
        if (KeysPressed.Count > 0) Use(InputDevice.Keyboard);
        if (PadPressed.Count > 0 || PadStick != Vector2.Zero) Use(InputDevice.Pad);
        foreach (var e in evs)
        {
            if (e.isTouch) { ApplyTouch(e); Use(InputDevice.Pointer); continue; }
            switch (e.kind)
            {
                case PointerEvent.Kind.Move: if (e.pixel != MousePosition) Use(InputDevice.Pointer); MousePosition = e.pixel; FrameEvents.Add(e); break;
                case PointerEvent.Kind.Wheel: WheelDelta += e.wheel; MousePosition = e.pixel; FrameEvents.Add(e); break;
                case PointerEvent.Kind.Down:
                    if (e.button < 0 || e.button > 2) break;
                    MousePosition = e.pixel;
                    if (m_down[e.button] && m_pendingUp[e.button]) break; // third event in one frame: ignore
                    m_held[e.button] = true; m_down[e.button] = true; FrameEvents.Add(e); Use(InputDevice.Pointer);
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
