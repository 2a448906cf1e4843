using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// How the window host waits between frames without spinning: a sleep to the next frame while things
/// move, and while nothing does, a wait on the display connection (input or a change of the window
/// wakes it) and on a pipe that <see cref="Wake"/> writes to from any thread, up to a deadline.
/// Without a display connection of its own (no XInput2) it sleeps in short steps instead.
/// </summary>
sealed unsafe class FrameWaiter : IDisposable
{
    readonly Stopwatch m_clock = Stopwatch.StartNew();
    readonly int m_read = -1, m_write = -1;
    int m_signalled;

    public FrameWaiter()
    {
        try
        {
            int* fds = stackalloc int[2];
            if (pipe2(fds, O_NONBLOCK | O_CLOEXEC) == 0) { m_read = fds[0]; m_write = fds[1]; }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Seconds on the host's own clock.</summary>
    public double Now => m_clock.Elapsed.TotalSeconds;

    /// <summary>Ends a <see cref="WaitForEvent"/> now or the next one at once. Any thread.</summary>
    public void Wake()
    {
        if (Interlocked.Exchange(ref m_signalled, 1) != 0) return;
        if (m_write < 0) return;
        byte b = 1;
        write(m_write, &b, 1);
    }

    /// <summary>Sleeps until the given time on <see cref="Now"/>'s clock (the frame pacing: a sleep, never a spin).</summary>
    public void SleepUntil(double until)
    {
        double left = until - Now;
        if (left <= 0) return;
        // the kernel's sleep is good to a few tens of microseconds; a frame is 16 ms or more
        Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    /// <summary>
    /// Waits until an event comes in on the display connection <paramref name="x"/>, <see cref="Wake"/>
    /// is called, or the deadline passes. Answers whether it was woken (by either) rather than timed out.
    /// </summary>
    public bool WaitForEvent(XRawButtons x, double until)
    {
        if (Interlocked.Exchange(ref m_signalled, 0) != 0) { Drain(); return true; }
        if (x != null && x.HasQueued) return true;
        int fd = x?.Fd ?? -1;
        var p = stackalloc PollFd[2];
        while (true)
        {
            double left = until - Now;
            if (left <= 0) return false;
            if (fd < 0 || m_read < 0)
            {
                // nothing to wait on: look again every few milliseconds
                Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.005)));
                if (Volatile.Read(ref m_signalled) != 0) { Interlocked.Exchange(ref m_signalled, 0); return true; }
                continue;
            }
            p[0] = new PollFd { fd = fd, events = POLLIN };
            p[1] = new PollFd { fd = m_read, events = POLLIN };
            int r = poll(p, 2, (int)Math.Clamp(Math.Ceiling(left * 1000), 1, int.MaxValue));
            if (r > 0)
            {
                if ((p[1].revents & POLLIN) != 0) { Interlocked.Exchange(ref m_signalled, 0); Drain(); }
                return true;
            }
            if (r < 0 && Marshal.GetLastPInvokeError() != EINTR) { Thread.Sleep(1); }
        }
    }

    void Drain()
    {
        if (m_read < 0) return;
        byte* buf = stackalloc byte[64];
        while (read(m_read, buf, 64) > 0) { }
    }

    public void Dispose()
    {
        if (m_read >= 0) close(m_read);
        if (m_write >= 0) close(m_write);
    }

    [StructLayout(LayoutKind.Sequential)] struct PollFd { public int fd; public short events, revents; }
    const short POLLIN = 1;
    const int O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000, EINTR = 4;
    [DllImport("libc", SetLastError = true)] static extern int pipe2(int* fds, int flags);
    [DllImport("libc", SetLastError = true)] static extern nint write(int fd, byte* buf, nint n);
    [DllImport("libc", SetLastError = true)] static extern nint read(int fd, byte* buf, nint n);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] static extern int poll(PollFd* fds, ulong n, int timeoutMs);
}
