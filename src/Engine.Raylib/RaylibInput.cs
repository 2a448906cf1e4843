using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Turns the window's mouse into the engine's pointer events (device pixels, origin bottom-left, y up).
/// raylib only keeps the button state as of its last event poll, so a click whose press and release
/// both arrive within one poll (a quick tap, `xdotool click`) vanishes. On X11 the buttons therefore
/// come from XInput2 raw events on a second display connection, which queue every press and release;
/// the pointer position is then asked of the server on that connection too, after the buttons: raylib's
/// position dates from its last poll, and a move and a click that arrive after it (`xdotool mousemove
/// ... click`) would otherwise put the click where the pointer was before the move. Raw events reach
/// every client whatever window is under the pointer, so a press only counts when the deepest window
/// under the pointer is the game's own: a click on another window lying over the game, or anywhere
/// outside it, never reaches the game. Without XInput2 the raylib state is sampled once per frame
/// (raylib itself only hears the clicks meant for its window).
/// </summary>
public sealed class RaylibInput : IDisposable
{
    readonly bool[] m_held = new bool[3];
    Vector2 m_last = new(float.NaN, float.NaN);
    XRawButtons m_raw;

    public RaylibInput()
    {
        m_raw = XRawButtons.TryOpen();
        if (m_raw == null && PlatformRules.NeedsXDisplay(PlatformFacts.Current)) Log.Info("input: no XInput2; clicks are sampled once per frame");
    }

    /// <summary>
    /// Queues this frame's key presses. raylib queues every press as it arrives (GetKeyPressed), so a key
    /// pressed and let go within one poll still counts; an Alt pressed earlier in the same queue counts
    /// as held for the keys after it (`xdotool key alt+Return` sends all four events at once), and so does
    /// an Alt pressed in the poll before, when it was let go together with the key that came with it.
    /// </summary>
    public static void PollKeys(InputState input)
    {
        bool altDown = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        bool alt = altDown || s_altLatched, altInQueue = false;
        for (int guard = 0; guard < 32; guard++)
        {
            var k = (KeyboardKey)RL.GetKeyPressed();
            if (k == KeyboardKey.Null) break;
            if (k is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) { alt = altInQueue = true; continue; }
            var key = k switch
            {
                KeyboardKey.Escape => Key.Escape,
                KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
                KeyboardKey.Space => Key.Space,
                KeyboardKey.Backspace => Key.Backspace,
                KeyboardKey.Tab => Key.Tab,
                KeyboardKey.Left => Key.Left,
                KeyboardKey.Right => Key.Right,
                KeyboardKey.Up => Key.Up,
                KeyboardKey.Down => Key.Down,
                KeyboardKey.F11 => Key.F11,
                KeyboardKey.M => Key.M,
                KeyboardKey.H => Key.H,
                >= KeyboardKey.One and <= KeyboardKey.Nine => Key.Digit1 + (k - KeyboardKey.One),
                KeyboardKey.Zero => Key.Digit0,
                >= KeyboardKey.Kp1 and <= KeyboardKey.Kp9 => Key.Digit1 + (k - KeyboardKey.Kp1),
                KeyboardKey.Kp0 => Key.Digit0,
                _ => Key.None,
            };
            if (key != Key.None) input.Enqueue(new KeyPress { key = key, alt = alt, shift = shift });
        }
        s_altLatched = altDown || altInQueue;
        // the keys a player holds (the memo pad's pen): their state as raylib saw it at this poll
        foreach (var (rk, key) in HeldKeys)
        {
            bool down = RL.IsKeyDown(rk);
            if (down == s_held[(int)key]) continue;
            s_held[(int)key] = down;
            input.Enqueue(new KeyHold { key = key, down = down });
        }
    }

    static readonly (KeyboardKey, Key)[] HeldKeys =
    {
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    };
    static readonly bool[] s_held = new bool[(int)Key.H + 1];

    // ---------- the gamepad ----------

    static readonly (GamepadButton raylib, PadButton pad)[] PadMap =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.Middle, PadButton.Guide), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    };
    readonly bool[] m_padHeld = new bool[(int)PadButton.DpadRight + 1];
    int m_pad = -1;

    /// <summary>
    /// Reads the first connected gamepad through raylib's gamepad interface (its standard layout: A
    /// below, B right, ...): button changes become pad events, the left stick the pad's stick. A pad
    /// plugged in or pulled out while playing is noticed here; pulling it out lets go of everything held.
    /// </summary>
    public void PollPad(InputState input)
    {
        int pad = -1;
        for (int i = 0; i < 4; i++) if (RL.IsGamepadAvailable(i)) { pad = i; break; }
        if (pad != m_pad)
        {
            if (m_pad >= 0) Log.Info($"pad: {input.PadName ?? "gamepad"} disconnected");
            ReleaseAll(input);
            m_pad = pad;
            input.PadConnected = pad >= 0;
            input.PadName = pad >= 0 ? SafeName(pad) : null;
            if (pad >= 0) Log.Info($"pad: {input.PadName} connected");
            EventLog.Write("pad", pad >= 0 ? "connected" : "disconnected");
        }
        if (pad < 0) return;
        foreach (var (rb, b) in PadMap)
        {
            bool down = RL.IsGamepadButtonDown(pad, rb);
            if (down == m_padHeld[(int)b]) continue;
            m_padHeld[(int)b] = down;
            input.Enqueue(new PadEvent { button = b, down = down });
        }
        // raylib's stick y grows downwards; the engine's up is positive
        input.SetPadStick(new Vector2(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
    }

    /// <summary>True when the pad would report something now: plugged in or out, a button changed, the stick pushed.</summary>
    public bool PadChanged()
    {
        int pad = -1;
        for (int i = 0; i < 4; i++) if (RL.IsGamepadAvailable(i)) { pad = i; break; }
        if (pad != m_pad) return true;
        if (pad < 0) return false;
        foreach (var (rb, b) in PadMap)
            if (RL.IsGamepadButtonDown(pad, rb) != m_padHeld[(int)b]) return true;
        var v = new Vector2(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        return v.Length() >= InputState.StickDeadZone;
    }

    void ReleaseAll(InputState input)
    {
        for (int i = 1; i < m_padHeld.Length; i++)
            if (m_padHeld[i]) { m_padHeld[i] = false; input.Enqueue(new PadEvent { button = (PadButton)i, down = false }); }
        input.SetPadStick(Vector2.Zero);
    }

    static string SafeName(int pad)
    {
        try { var n = RL.GetGamepadName_(pad); return string.IsNullOrWhiteSpace(n) ? $"gamepad {pad}" : n; }
        catch (Exception) { return $"gamepad {pad}"; }
    }

    static bool s_altLatched;

    readonly List<(int xButton, bool down)> m_buttons = new();
    Action<int, bool> m_addButton;

    /// <summary>Queues this frame's pointer events (call after raylib polled, before the world frame).</summary>
    public void Poll(InputState input)
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        var m = RL.GetMousePosition();
        bool inside = RL.IsCursorOnScreen();
        // polled every frame: the list and its filler are kept, so a frame makes no garbage
        var buttons = m_buttons;
        buttons.Clear();
        if (m_raw != null)
        {
            // the buttons first, then the position: the server has handled every move before them
            m_raw.Drain(m_addButton ??= (xButton, down) => m_buttons.Add((xButton, down)));
            if (m_raw.PointerInWindow(w, h, out var local, out bool ours))
            {
                m = local;
                inside = ours && m.X >= 0 && m.Y >= 0 && m.X < w && m.Y < h;
            }
            else
            {
                var wp = RL.GetWindowPosition();
                if (m_raw.PointerOnRoot(out var root))
                {
                    m = root - wp;
                    inside = m.X >= 0 && m.Y >= 0 && m.X < w && m.Y < h;
                }
            }
        }
        var p = new Vector2(m.X, h - m.Y);
        bool anyHeld = m_held[0] || m_held[1] || m_held[2];
        if (p != m_last && (inside || anyHeld))
        {
            m_last = p;
            input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Move, pixel = p });
        }

        if (m_raw != null)
        {
            foreach (var (xButton, down) in buttons)
            {
                if (xButton is 4 or 5) { if (down && inside) input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Wheel, pixel = p, wheel = xButton == 4 ? 1 : -1 }); continue; }
                int b = xButton switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (b < 0) continue;
                if (down && !m_held[b] && inside) { m_held[b] = true; input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = b, pixel = p }); }
                else if (!down && m_held[b]) { m_held[b] = false; input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = b, pixel = p }); }
            }
            return;
        }

        for (int b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b; // raylib: 0 left, 1 right, 2 middle, like the engine
            bool down = RL.IsMouseButtonDown(mb);
            if (down && !m_held[b] && inside) { m_held[b] = true; input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = b, pixel = p }); }
            else if (!down && m_held[b]) { m_held[b] = false; input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = b, pixel = p }); }
        }
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0 && inside) input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Wheel, pixel = p, wheel = wheel });
    }

    public void Dispose() { m_raw?.Dispose(); m_raw = null; }

    /// <summary>The second display connection (null without XInput2): the window host waits on it.</summary>
    internal XRawButtons Raw => m_raw;
}

/// <summary>
/// XInput2 raw button events from the root window. Raw events reach every client that asks, unlike
/// core button events (one client per window), and carry no position: the caller pairs them with the
/// pointer position and ignores presses unless the game's window is the one under the pointer.
/// The game's window is found once by its owner's process id (_NET_WM_PID, which GLFW sets).
/// </summary>
sealed unsafe class XRawButtons : IDisposable
{
    const int GenericEvent = 35, XI_RawKeyPress = 13, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    const int ExposeEv = 12, VisibilityNotifyEv = 15, UnmapNotifyEv = 18, MapNotifyEv = 19, ConfigureNotifyEv = 22;
    IntPtr m_dpy;
    readonly int m_opcode;
    IntPtr m_window;
    int m_findTries;

    XRawButtons(IntPtr dpy, int opcode) { m_dpy = dpy; m_opcode = opcode; }

    public static XRawButtons TryOpen()
    {
        // X11 only: on Windows and macOS the window system sends a window only the clicks on it
        if (!PlatformRules.NeedsXDisplay(PlatformFacts.Current)) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return null;
        try
        {
            var dpy = XOpenDisplay(name);
            if (dpy == IntPtr.Zero) return null;
            int major = 2, minor = 2; // 2.1+ delivers raw events during grabs too
            if (XQueryExtension(dpy, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(dpy, ref major, ref minor) != 0)
            {
                XCloseDisplay(dpy);
                return null;
            }
            byte* mask = stackalloc byte[4];
            for (int i = 0; i < 4; i++) mask[i] = 0;
            // raw keys too, only to wake a sleeping window: a key the window manager keeps (closing the
            // window) should not wait for the next look at the window
            mask[XI_RawKeyPress >> 3] |= (byte)(1 << (XI_RawKeyPress & 7));
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
            XISelectEvents(dpy, XDefaultRootWindow(dpy), &em, 1);
            XFlush(dpy);
            CatchErrorsOf(dpy);
            return new XRawButtons(dpy, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Hands every queued raw press/release to the callback (X button number, pressed?).</summary>
    public void Drain(Action<int, bool> onButton)
    {
        if (m_dpy == IntPtr.Zero) return;
        byte* ev = stackalloc byte[192]; // sizeof(XEvent)
        while (XPending(m_dpy) > 0)
        {
            XNextEvent(m_dpy, ev);
            int type = *(int*)ev;
            if (type != GenericEvent) { WindowEvent(type, ev); continue; }
            // XGenericEventCookie: type @0, extension @32, evtype @36, data @48 (LP64)
            if (*(int*)(ev + 32) != m_opcode) continue;
            if (XGetEventData(m_dpy, ev) == 0) continue;
            int evtype = *(int*)(ev + 36);
            byte* data = *(byte**)(ev + 48);
            // XIRawEvent: detail (the button) @56
            if (data != null && (evtype == XI_RawButtonPress || evtype == XI_RawButtonRelease))
                onButton(*(int*)(data + 56), evtype == XI_RawButtonPress);
            XFreeEventData(m_dpy, ev);
        }
    }

    // ---------- what the window host needs to sleep ----------

    /// <summary>The window was exposed (its pixels must be presented again) since this was last cleared.</summary>
    public bool Exposed;
    /// <summary>The game's window is wholly covered by others, or unmapped (minimised), as the server last said.</summary>
    public bool Covered { get; private set; }
    bool m_unmapped, m_obscured, m_selected;

    void WindowEvent(int type, byte* ev)
    {
        switch (type)
        {
            case ExposeEv: Exposed = true; break;
            // XVisibilityEvent: state @40 (0 unobscured, 1 partly, 2 fully obscured)
            case VisibilityNotifyEv: m_obscured = *(int*)(ev + 40) == 2; if (!m_obscured) Exposed = true; break;
            case UnmapNotifyEv: m_unmapped = true; break;
            case MapNotifyEv: m_unmapped = false; Exposed = true; break;
            case ConfigureNotifyEv: Exposed = true; break;
        }
        Covered = m_unmapped || m_obscured;
    }

    /// <summary>
    /// Once the game's window is known, asks for its events on this connection too (keys, pointer
    /// motion, exposure, visibility, mapping, size): they wake the host's wait. Buttons come raw.
    /// </summary>
    void SelectWindowEvents()
    {
        if (m_selected || m_window == IntPtr.Zero) return;
        m_selected = true;
        const long mask = 1 /* KeyPress */ | 2 /* KeyRelease */ | 1 << 4 /* EnterWindow */ | 1 << 5 /* LeaveWindow */ | 1 << 6 /* PointerMotion */
            | 1 << 15 /* Exposure */ | 1 << 16 /* VisibilityChange */ | 1 << 17 /* StructureNotify */ | 1 << 21 /* FocusChange */;
        XSelectInput(m_dpy, m_window, (IntPtr)mask);
        XFlush(m_dpy);
    }

    /// <summary>The connection's socket, for a wait on it (-1 when closed).</summary>
    public int Fd => m_dpy == IntPtr.Zero ? -1 : XConnectionNumber(m_dpy);

    /// <summary>Events already read from the server and not handled yet (then a wait would miss them).</summary>
    public bool HasQueued
    {
        get
        {
            if (m_dpy == IntPtr.Zero) return false;
            XFlush(m_dpy);
            return XEventsQueued(m_dpy, 1 /* QueuedAfterReading */) > 0;
        }
    }

    /// <summary>The pointer's position now, in pixels of the screen (origin top-left); false when unknown.</summary>
    public bool PointerOnRoot(out Vector2 pos)
    {
        pos = default;
        if (m_dpy == IntPtr.Zero) return false;
        if (XQueryPointer(m_dpy, XDefaultRootWindow(m_dpy), out _, out _, out int rx, out int ry, out _, out _, out _) == 0) return false;
        pos = new Vector2(rx, ry);
        return true;
    }

    /// <summary>
    /// The pointer's position in the game's window (pixels, origin top-left) and whether that window is the
    /// deepest one under the pointer (no other window lies over it there). False when the window is unknown.
    /// </summary>
    public bool PointerInWindow(int width, int height, out Vector2 pos, out bool ours)
    {
        pos = default;
        ours = false;
        if (m_dpy == IntPtr.Zero) return false;
        if (m_window == IntPtr.Zero)
        {
            // a hidden window (the benchmark's) is never mapped and no click can reach it: nothing to look for
            if (Raylib_cs.Raylib.IsWindowHidden()) return false;
            // the window may not be mapped on the first frames: look again now and then, then give up
            if (m_findTries > 600 || m_findTries++ % 30 != 0) return false;
            m_window = FindOwnWindow(width, height);
            if (m_window == IntPtr.Zero) { if (m_findTries > 600) Log.Info("input: the game's X window was not found; clicks on windows over it may reach it"); return false; }
            SelectWindowEvents();
        }
        if (XQueryPointer(m_dpy, m_window, out _, out _, out _, out _, out int wx, out int wy, out _) == 0) return false;
        pos = new Vector2(wx, wy);
        // walk down from the root to the deepest window under the pointer
        var w = XDefaultRootWindow(m_dpy);
        for (int depth = 0; depth < 64; depth++)
        {
            if (!ChildUnderPointer(w, out var child)) break;
            w = child;
        }
        ours = w == m_window;
        NoteErrors();
        return true;
    }

    /// <summary>The child of <paramref name="w"/> under the pointer; false when none, or when the window has gone (another program's, closed meanwhile).</summary>
    internal bool ChildUnderPointer(IntPtr w, out IntPtr child)
        => XQueryPointer(m_dpy, w, out _, out child, out _, out _, out _, out _, out _) != 0 && child != IntPtr.Zero;

    readonly Stack<(IntPtr w, int depth)> m_findStack = new();

    /// <summary>Our process's mapped top-level window closest to the given size, or zero.</summary>
    IntPtr FindOwnWindow(int width, int height)
    {
        var pidAtom = XInternAtom(m_dpy, "_NET_WM_PID", 0);
        if (pidAtom == IntPtr.Zero) return IntPtr.Zero;
        long pid = Environment.ProcessId;
        IntPtr best = IntPtr.Zero;
        long bestScore = long.MaxValue;
        // kept: a hidden window is looked for now and then for its first 600 frames, and a search should cost no garbage
        var stack = m_findStack;
        stack.Clear();
        stack.Push((XDefaultRootWindow(m_dpy), 0));
        while (stack.Count > 0)
        {
            var (w, depth) = stack.Pop();
            if (depth > 0 && WindowPid(w, pidAtom) == pid && XGetWindowAttributes(m_dpy, w, out var a) != 0 && a.map_state == 2 /* IsViewable */)
            {
                long score = Math.Abs(a.width - width) + Math.Abs(a.height - height);
                if (score < bestScore) { bestScore = score; best = w; }
            }
            if (depth >= 4) continue; // the game's window is a child of the root or of its frame
            if (XQueryTree(m_dpy, w, out _, out _, out var children, out uint n) == 0) continue;
            for (int i = 0; i < n; i++) stack.Push((((IntPtr*)children)[i], depth + 1));
            if (children != IntPtr.Zero) XFree(children);
        }
        return best;
    }

    long WindowPid(IntPtr w, IntPtr atom)
    {
        if (XGetWindowProperty(m_dpy, w, atom, 0, 1, 0, (IntPtr)6 /* XA_CARDINAL */, out _, out int format, out var count, out _, out var data) != 0) return -1;
        long pid = -1;
        if (data != IntPtr.Zero)
        {
            if (format == 32 && count == 1) pid = *(long*)data; // 32-bit items come as longs
            XFree(data);
        }
        return pid;
    }

    // ---------- errors of our own connection ----------

    // The looks at other windows (the walk down to the window under the pointer, the search for our
    // own window) name windows of other programs, which may close between two requests: the server
    // then answers BadWindow, and Xlib's default handler ends the process. Errors on this
    // connection are counted and dropped (the handler runs inside Xlib: it takes no lock and logs
    // nothing; the count is logged by the frames); those of raylib's own connection go to the
    // handler it had.
    static IntPtr s_ourDisplay, s_previousHandler;
    static int s_errors, s_errorsLogged;
    static readonly IntPtr s_handler = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError;

    static void CatchErrorsOf(IntPtr dpy)
    {
        s_ourDisplay = dpy;
        var previous = XSetErrorHandler(s_handler);
        if (previous != s_handler) s_previousHandler = previous;
    }

    /// <summary>Gives Xlib back the handler it had (the connection closes).</summary>
    static void StopCatchingErrors()
    {
        s_ourDisplay = IntPtr.Zero;
        var current = XSetErrorHandler(s_previousHandler);
        // someone put a handler over ours meanwhile (raylib's, for a moment): it stays
        if (current != s_handler) XSetErrorHandler(current);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        if (display == s_ourDisplay || s_previousHandler == IntPtr.Zero)
        {
            Interlocked.Increment(ref s_errors);
            return 0;
        }
        return ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)s_previousHandler)(display, errorEvent);
    }

    /// <summary>Says in the log, now and then, that the server refused looks at windows that had gone.</summary>
    static void NoteErrors()
    {
        int n = Volatile.Read(ref s_errors);
        if (n == s_errorsLogged || s_errorsLogged >= 1000) return;
        if (s_errorsLogged < 5 || n >= s_errorsLogged * 10)
            Log.Info($"input: the X server refused {n} look(s) at windows that closed meanwhile; ignored");
        s_errorsLogged = n;
    }

    public void Dispose()
    {
        if (m_dpy != IntPtr.Zero)
        {
            if (m_dpy == s_ourDisplay) StopCatchingErrors();
            XCloseDisplay(m_dpy);
        }
        m_dpy = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)] struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }
    [StructLayout(LayoutKind.Sequential)]
    struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public IntPtr visual, root;
        public int c_class, bit_gravity, win_gravity, backing_store;
        public ulong backing_planes, backing_pixel;
        public int save_under;
        public IntPtr colormap;
        public int map_installed, map_state;
        public long all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }
    [DllImport("libX11.so.6")] static extern IntPtr XInternAtom(IntPtr d, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint n);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] static extern int XGetWindowAttributes(IntPtr d, IntPtr w, out XWindowAttributes a);
    [DllImport("libX11.so.6")] static extern int XGetWindowProperty(IntPtr d, IntPtr w, IntPtr prop, long offset, long length, int delete, IntPtr reqType,
        out IntPtr actualType, out int actualFormat, out ulong nItems, out ulong bytesAfter, out IntPtr data);

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr d);
    [DllImport("libX11.so.6")] static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr d);
    [DllImport("libX11.so.6")] static extern int XQueryExtension(IntPtr d, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] static extern int XPending(IntPtr d);
    [DllImport("libX11.so.6")] static extern int XNextEvent(IntPtr d, byte* ev);
    [DllImport("libX11.so.6")] static extern int XGetEventData(IntPtr d, byte* cookie);
    [DllImport("libX11.so.6")] static extern void XFreeEventData(IntPtr d, byte* cookie);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr d);
    [DllImport("libX11.so.6")] static extern int XSelectInput(IntPtr d, IntPtr w, IntPtr mask);
    [DllImport("libX11.so.6")] static extern int XConnectionNumber(IntPtr d);
    [DllImport("libX11.so.6")] static extern int XEventsQueued(IntPtr d, int mode);
    [DllImport("libX11.so.6")] static extern int XQueryPointer(IntPtr d, IntPtr w, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport("libXi.so.6")] static extern int XIQueryVersion(IntPtr d, ref int major, ref int minor);
    [DllImport("libXi.so.6")] static extern int XISelectEvents(IntPtr d, IntPtr win, XIEventMask* masks, int n);
}
