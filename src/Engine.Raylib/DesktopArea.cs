using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// What the window system says about the room a window has: the work area of a screen (the screen
/// less its panels, task bar or dock) and the frame it puts around a window. On X11 these are the
/// window manager's _NET_WORKAREA and _NET_FRAME_EXTENTS, on Windows the monitor's work rectangle
/// and the window's outer rectangle; macOS has no call raylib gives us, so the menu bar and a title
/// bar of the usual height are assumed.
/// </summary>
static class DesktopArea
{
    /// <summary>The work area inside a screen (x, y, w, h), or the screen itself when the system says nothing.</summary>
    public static (int x, int y, int w, int h) WorkArea((int x, int y, int w, int h) screen, IntPtr window)
    {
        try
        {
            var os = PlatformFacts.Current.OS;
            (int x, int y, int w, int h)? area = os switch
            {
                DesktopOS.Linux => X11WorkArea(),
                DesktopOS.Windows => WinWorkArea(screen),
                _ => (screen.x, screen.y + 25, screen.w, screen.h - 25 - 70), // the menu bar, and room for the dock
            };
            if (area is not { } a) return screen;
            // the part of it on this screen (X11 gives one area over all screens)
            int x0 = Math.Max(a.x, screen.x), y0 = Math.Max(a.y, screen.y);
            int x1 = Math.Min(a.x + a.w, screen.x + screen.w), y1 = Math.Min(a.y + a.h, screen.y + screen.h);
            return x1 - x0 >= 100 && y1 - y0 >= 100 ? (x0, y0, x1 - x0, y1 - y0) : screen;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return screen;
        }
    }

    /// <summary>
    /// The frame around the window (the native handle on Windows; on X11 the game's own window is
    /// found by its process id and size, as raylib gives no X window id), waiting up to
    /// <paramref name="waitMs"/> for the window manager to say (X11); a typical one when it does not.
    /// </summary>
    public static WindowFrame Frame(IntPtr window, int width, int height, int waitMs)
    {
        try
        {
            switch (PlatformFacts.Current.OS)
            {
                case DesktopOS.Linux:
                    // no window manager, no frame (a bare X server, as under Xvfb alone)
                    if (!X11HasWindowManager()) return new WindowFrame(0, 0, 0, 0);
                    var deadline = Environment.TickCount64 + waitMs;
                    do
                    {
                        if (X11FrameExtents(width, height) is { } f) return f;
                        Thread.Sleep(15);
                    } while (Environment.TickCount64 < deadline);
                    return WindowFrame.Typical;
                case DesktopOS.Windows:
                    return WinFrame(window) ?? WindowFrame.Typical;
                default:
                    return new WindowFrame(0, 0, 28, 0); // the title bar of a standard window
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return WindowFrame.Typical;
        }
    }

    // ---------- X11 ----------

    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr d);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr d);
    [DllImport(X11)] static extern IntPtr XInternAtom(IntPtr d, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XFree(IntPtr data);
    [DllImport(X11)] static extern int XGetWindowProperty(IntPtr d, IntPtr w, IntPtr property, IntPtr offset, IntPtr length, bool delete, IntPtr reqType,
        out IntPtr actualType, out int actualFormat, out IntPtr nItems, out IntPtr bytesAfter, out IntPtr prop);

    /// <summary>A CARDINAL list property (longs on the client side), or null.</summary>
    static long[] CardinalProperty(IntPtr d, IntPtr w, string name, int type = 6 /* XA_CARDINAL */)
    {
        var atom = XInternAtom(d, name, true);
        if (atom == IntPtr.Zero) return null;
        if (XGetWindowProperty(d, w, atom, IntPtr.Zero, (IntPtr)64, false, (IntPtr)type, out _, out int format, out var n, out _, out var data) != 0 || data == IntPtr.Zero)
            return null;
        try
        {
            if (format != 32 || (long)n <= 0) return null;
            var r = new long[(int)n];
            for (int i = 0; i < r.Length; i++) r[i] = Marshal.ReadIntPtr(data, i * IntPtr.Size);
            return r;
        }
        finally { XFree(data); }
    }

    static T WithDisplay<T>(Func<IntPtr, T> f)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return default;
        var d = XOpenDisplay(name);
        if (d == IntPtr.Zero) return default;
        try { return f(d); } finally { XCloseDisplay(d); }
    }

    static (int, int, int, int)? X11WorkArea() => WithDisplay<(int, int, int, int)?>(d =>
    {
        var v = CardinalProperty(d, XDefaultRootWindow(d), "_NET_WORKAREA");
        return v is { Length: >= 4 } && v[2] > 0 && v[3] > 0 ? ((int)v[0], (int)v[1], (int)v[2], (int)v[3]) : null;
    });

    static WindowFrame? X11FrameExtents(int width, int height) => WithDisplay<WindowFrame?>(d =>
    {
        var window = X11OwnWindow(d, width, height);
        if (window == IntPtr.Zero) return null;
        var v = CardinalProperty(d, window, "_NET_FRAME_EXTENTS");
        return v is { Length: >= 4 } ? new WindowFrame((int)v[0], (int)v[1], (int)v[2], (int)v[3]) : null;
    });

    [DllImport(X11)] static extern int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint n);

    /// <summary>This process's window (GLFW sets _NET_WM_PID) nearest the given size, among the root's children and their children.</summary>
    static unsafe IntPtr X11OwnWindow(IntPtr d, int width, int height)
    {
        long pid = Environment.ProcessId;
        IntPtr best = IntPtr.Zero;
        var stack = new Stack<(IntPtr w, int depth)>();
        stack.Push((XDefaultRootWindow(d), 0));
        while (stack.Count > 0)
        {
            var (w, depth) = stack.Pop();
            if (depth > 0 && CardinalProperty(d, w, "_NET_WM_PID") is [var owner, ..] && owner == pid)
            {
                best = w;
                break;
            }
            if (depth >= 2) continue; // the game's window is a child of the root or of its frame
            if (XQueryTree(d, w, out _, out _, out var children, out uint n) == 0) continue;
            for (int i = 0; i < n; i++) stack.Push((((IntPtr*)children)[i], depth + 1));
            if (children != IntPtr.Zero) XFree(children);
        }
        return best;
    }

    /// <summary>A window manager that follows the desktop conventions names its check window on the root.</summary>
    static bool X11HasWindowManager() => WithDisplay(d => CardinalProperty(d, XDefaultRootWindow(d), "_NET_SUPPORTING_WM_CHECK", 33 /* XA_WINDOW */) != null);

    // ---------- Windows ----------

    [StructLayout(LayoutKind.Sequential)] struct RECT { public int Left, Top, Right, Bottom; }
    [StructLayout(LayoutKind.Sequential)] struct POINT { public int X, Y; }
    [StructLayout(LayoutKind.Sequential)] struct MONITORINFO { public int cbSize; public RECT rcMonitor, rcWork; public uint dwFlags; }
    [DllImport("user32.dll")] static extern IntPtr MonitorFromPoint(POINT pt, uint flags);
    [DllImport("user32.dll")] static extern bool GetMonitorInfoW(IntPtr monitor, ref MONITORINFO info);
    [DllImport("user32.dll")] static extern bool GetWindowRect(IntPtr hwnd, out RECT r);
    [DllImport("user32.dll")] static extern bool GetClientRect(IntPtr hwnd, out RECT r);
    [DllImport("user32.dll")] static extern bool ClientToScreen(IntPtr hwnd, ref POINT p);

    static (int, int, int, int)? WinWorkArea((int x, int y, int w, int h) screen)
    {
        var mon = MonitorFromPoint(new POINT { X = screen.x + screen.w / 2, Y = screen.y + screen.h / 2 }, 2 /* MONITOR_DEFAULTTONEAREST */);
        var info = new MONITORINFO { cbSize = Marshal.SizeOf<MONITORINFO>() };
        if (mon == IntPtr.Zero || !GetMonitorInfoW(mon, ref info)) return null;
        var r = info.rcWork;
        return (r.Left, r.Top, r.Right - r.Left, r.Bottom - r.Top);
    }

    static WindowFrame? WinFrame(IntPtr hwnd)
    {
        if (hwnd == IntPtr.Zero || !GetWindowRect(hwnd, out var outer) || !GetClientRect(hwnd, out var inner)) return null;
        var origin = new POINT();
        if (!ClientToScreen(hwnd, ref origin)) return null;
        int left = origin.X - outer.Left, top = origin.Y - outer.Top;
        int right = outer.Right - (origin.X + inner.Right), bottom = outer.Bottom - (origin.Y + inner.Bottom);
        return left < 0 || top < 0 || right < 0 || bottom < 0 ? null : new WindowFrame(left, right, top, bottom);
    }
}
