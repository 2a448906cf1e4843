using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>Colour with float channels 0..1, straight (not premultiplied) alpha.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping keeps t outside 0..1 from overshooting: 1.5 gives y, not a colour beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }
    public byte R8 => ToByte(r);
    public byte G8 => ToByte(g);
    public byte B8 => ToByte(b);
    public byte A8 => ToByte(a);
    /// <summary>
    /// Rounds to the nearest step, then clamps, so channels slightly outside 0..1 still fit a byte:
    /// 0.5 becomes 127.5 and then 128, and 1.2 becomes 306 and then 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParse(string s, out Color c)
    {
        // Set before any check, so a failed parse leaves opaque white in c.
        c = white;
        if (string.IsNullOrEmpty(s) || s[0] != '#') return false;
        var h = s.Substring(1);
        // Doubles each digit of the short form: "f80" becomes "ff8800".
        if (h.Length == 3) h = string.Concat(h[0], h[0], h[1], h[1], h[2], h[2]);
        if (h.Length != 6 && h.Length != 8) return false;
        if (!uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Appends opaque alpha, so both lengths unpack with the same shifts: ff8800 becomes
        // ff8800ff.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => $"#{R8:x2}{G8:x2}{B8:x2}{A8:x2}";
}

/// <summary>Axis-aligned rectangle, y up: (x, y) is the lower-left corner.</summary>
public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public override string ToString() => $"({x},{y},{width},{height})";
}

/// <summary>2D affine transform: [a c tx; b d ty].</summary>
public struct Affine
{
    public float a, b, c, d, tx, ty;
    public static readonly Affine Identity = new() { a = 1, d = 1 };
    /// <summary>
    /// Scales first, then rotates counter-clockwise, then translates. With 90 degrees and scale (2,
    /// 1), the point (1, 0) lands at about (0, 2) plus t.
    /// </summary>
    public static Affine TRS(Vector2 t, float rotDeg, Vector2 s)
    {
        float r = rotDeg * MathF.PI / 180f, cs = MathF.Cos(r), sn = MathF.Sin(r);
        return new Affine { a = cs * s.X, b = sn * s.X, c = -sn * s.Y, d = cs * s.Y, tx = t.X, ty = t.Y };
    }
    /// <summary>
    /// The product applies n first and m second, so the parent goes on the left; swapping the
    /// operands changes the result.
    /// </summary>
    public static Affine operator *(Affine m, Affine n) => new()
    {
        a = m.a * n.a + m.c * n.b,
        b = m.b * n.a + m.d * n.b,
        c = m.a * n.c + m.c * n.d,
        d = m.b * n.c + m.d * n.d,
        tx = m.a * n.tx + m.c * n.ty + m.tx,
        ty = m.b * n.tx + m.d * n.ty + m.ty,
    };
    public Vector2 Apply(Vector2 p) => new(a * p.X + c * p.Y + tx, b * p.X + d * p.Y + ty);
    /// <summary>
    /// Leaves out the translation, for directions and offsets rather than points.
    /// </summary>
    public Vector2 ApplyVector(Vector2 v) => new(a * v.X + c * v.Y, b * v.X + d * v.Y);
    public float Determinant => a * d - b * c;
    public Affine Inverse()
    {
        float det = Determinant;
        // A collapsed transform, such as one with a zero scale, has no inverse; Identity avoids
        // dividing by zero. Callers that must tell the cases apart check Determinant first, as
        // GameObject.ContainsWorldPoint does.
        if (MathF.Abs(det) < 1e-12f) return Identity;
        float ia = d / det, ib = -b / det, ic = -c / det, id = a / det;
        // The translation is undone through the inverted linear part: scale 2 with tx 10 gives ia
        // 0.5 and tx -5, so 10 maps back to 0.
        return new Affine { a = ia, b = ib, c = ic, d = id, tx = -(ia * tx + ic * ty), ty = -(ib * tx + id * ty) };
    }
    /// <summary>Uniform-ish scale factor (geometric mean of the axes).</summary>
    public float ScaleFactor => MathF.Sqrt(MathF.Abs(Determinant));
    /// <summary>
    /// Angle of the transformed x axis, within -180..180; a negative x scale therefore shows up as
    /// a half turn.
    /// </summary>
    public float RotationDeg => MathF.Atan2(b, a) * 180f / MathF.PI;
}

/// <summary>
/// The debug log: stderr and, once a path is set, a log file. Thread-safe, and a line never waits for
/// the terminal or the disk: lines go into a bounded queue that a thread of their own writes out, so a
/// stalled stderr (a pipe nobody reads, a terminal on hold) or a slow disk cannot freeze the game. Lines
/// that find the queue full are dropped and counted, and the count is logged once the writer catches up.
/// Control characters in a line (from a bad file name or a broken reply) are written escaped, so a log
/// line cannot move the terminal's cursor or change its colours.
/// </summary>
public static class Log
{
    static readonly object s_lock = new();
    static StreamWriter s_file;
    /// <summary>
    /// Silences stderr only; the file, the recent lines and the listeners still receive everything.
    /// </summary>
    public static bool Quiet;
    static readonly List<string> s_recent = new();
    /// <summary>A copy of the last lines written (up to 2000), safe to read while other threads log.</summary>
    public static IReadOnlyList<string> Recent { get { lock (s_lock) return s_recent.ToArray(); } }
    /// <summary>
    /// Handlers run on whichever thread logged the line.
    /// </summary>
    public static event Action<string> LineWritten;

    /// <summary>Lines waiting for the writer at most; more are dropped (and counted).</summary>
    public const int QueueLimit = 4096;
    static readonly Queue<(string line, string stamp)> s_queue = new();
    static long s_dropped, s_droppedTotal;
    static bool s_writing;
    static Thread s_writer;
    /// <summary>Where terminal lines go (tests put a blocked stream here); null is stderr.</summary>
    public static TextWriter Terminal;

    /// <summary>Lines dropped so far because the queue was full.</summary>
    public static long DroppedLines => Interlocked.Read(ref s_droppedTotal);

    public static void SetFile(string path)
    {
        lock (s_lock)
        {
            try
            {
                s_file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                s_file = new StreamWriter(path, append: true) { AutoFlush = true };
            }
            catch (Exception e) { s_file = null; Enqueue($"[warn] log: cannot open {Escape(path)}: {Escape(e.Message)}", null); }
        }
    }

    public static void Info(string msg) => Write("info", msg);
    public static void Warn(string msg) => Write("warn", msg);
    public static void Error(string msg) => Write("error", msg);

    /// <summary>The text with control characters written as escapes (\n, \t, \x1b, \u0085).</summary>
    public static string Escape(string s)
    {
        if (s == null) return "";
        int i = 0;
        while (i < s.Length && !char.IsControl(s[i])) i++;
        if (i == s.Length) return s;
        var b = new System.Text.StringBuilder(s.Length + 16);
        b.Append(s, 0, i);
        for (; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsControl(c)) { b.Append(c); continue; }
            b.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => c < 0x100 ? $"\\x{(int)c:x2}" : $"\\u{(int)c:x4}" });
        }
        return b.ToString();
    }

    static void Write(string level, string msg)
    {
        string line = $"[{level}] {Escape(msg)}";
        lock (s_lock)
        {
            s_recent.Add(line);
            if (s_recent.Count > 2000) s_recent.RemoveRange(0, 500);
            Enqueue(line, s_file != null ? LocalClock.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) : null);
        }
        var listeners = LineWritten;
        if (listeners == null) return;
        foreach (var listener in listeners.GetInvocationList())
            try { ((Action<string>)listener)(line); } catch { }
    }

    // under s_lock
    static void Enqueue(string line, string stamp)
    {
        if (s_queue.Count >= QueueLimit) { s_dropped++; Interlocked.Increment(ref s_droppedTotal); return; }
        s_queue.Enqueue((line, stamp));
        if (s_writer == null)
        {
            s_writer = new Thread(WriteOut) { IsBackground = true, Name = "log writer" };
            s_writer.Start();
        }
        else Monitor.PulseAll(s_lock);
    }

    static void WriteOut()
    {
        while (true)
        {
            (string line, string stamp) item;
            bool quiet;
            StreamWriter file;
            lock (s_lock)
            {
                while (s_queue.Count == 0)
                {
                    if (s_dropped > 0)
                    {
                        s_queue.Enqueue(($"[warn] log: {s_dropped} line(s) dropped: the terminal or the log file did not keep up", null));
                        s_dropped = 0;
                        break;
                    }
                    s_writing = false;
                    Monitor.PulseAll(s_lock);
                    Monitor.Wait(s_lock);
                }
                item = s_queue.Dequeue();
                s_writing = true;
                quiet = Quiet;
                file = s_file;
            }
            // a closed stream or a full disk must not end the writer: the line is lost, the game goes on
            if (!quiet) try { (Terminal ?? Console.Error).WriteLine(item.line); } catch { }
            if (file != null) try { file.WriteLine(item.stamp != null ? $"{item.stamp} {item.line}" : item.line); } catch { }
        }
    }

    /// <summary>Waits until the lines logged so far are written, at most <paramref name="timeoutMs"/> (the program ends).</summary>
    public static bool Flush(int timeoutMs = 1000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        lock (s_lock)
        {
            while (s_queue.Count > 0 || s_writing || s_dropped > 0)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(s_lock, (int)Math.Min(left, 100));
            }
        }
        return true;
    }

    static Log()
    {
        // whatever ends the program, the last lines get their chance to reach the terminal and the file
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush(500);
    }
}
