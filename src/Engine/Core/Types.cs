/*
 * Supplies the value types for colour, rectangle and 2D transform maths, and the debug log the
 * engine reports errors to. GameObject builds one Affine per node with TRS and multiplies it onto
 * its parent's, so a world matrix is the product of the chain from the root down. Hit-testing runs
 * the other way: Inverse takes a world point into local space, where Rect.Contains decides. The
 * structs hold plain mutable fields and copy on assignment, while Log keeps static state shared by
 * all threads behind one lock.
 */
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
    /// <summary>
    /// The lower and left edges count as inside, the upper and right ones do not, so rects that
    /// share an edge never both claim a point on it. A rect of zero width or height contains
    /// nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        // Rects that do not overlap give a size clamped to zero on the separated axis, never a
        // negative one.
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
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

/// <summary>The debug log: stderr and, once a path is set, a log file. Thread-safe.</summary>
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

    public static void SetFile(string path)
    {
        lock (s_lock)
        {
            try
            {
                // The old file is closed first, so if opening the new one fails, logging goes on
                // without a file.
                s_file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                s_file = new StreamWriter(path, append: true) { AutoFlush = true };
            }
            catch (Exception e) { s_file = null; Console.Error.WriteLine($"log: cannot open {path}: {e.Message}"); }
        }
    }

    public static void Info(string msg) => Write("info", msg);
    public static void Warn(string msg) => Write("warn", msg);
    public static void Error(string msg) => Write("error", msg);

    static void Write(string level, string msg)
    {
        string line = $"[{level}] {msg}";
        lock (s_lock)
        {
            s_recent.Add(line);
            // Drops the oldest 500 at once, from 2001 lines to 1501, so the list is not shifted on
            // every write.
            if (s_recent.Count > 2000) s_recent.RemoveRange(0, 500);
            // writing a log line never throws: a closed stream or a faulty listener must not turn a
            // warning into a crash of the code that was reporting it
            if (!Quiet) try { Console.Error.WriteLine(line); } catch { }
            try { s_file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}"); } catch { }
        }
        // Listeners are called outside the lock, so a slow one does not hold up other threads'
        // logging.
        var listeners = LineWritten;
        if (listeners == null) return;
        // Invoked one by one, so an exception in one listener does not keep the line from the
        // rest.
        foreach (var listener in listeners.GetInvocationList())
            try { ((Action<string>)listener)(line); } catch { }
    }
}
