using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// One frame's drawing as a list of renderer calls with their arguments, to compare with the frame
/// shown last and to hand to the real renderer only when it differs: the window draws and presents
/// a frame only when the picture changed. Recording walks the drawables as drawing would, without
/// touching the GPU; a list is kept from frame to frame and refilled, so a frame makes no garbage.
/// <para>
/// Two lists are the same when every call and every argument is: the same art, texture (and the
/// texture's version), font metrics and target, texts equal in characters, and every number equal
/// bit for bit. The same calls give the same pixels, so a frame equal to the last one shown need not
/// be drawn (the renderer's own state aside: see the window host).
/// </para>
/// </summary>
public sealed class DrawList : IRenderer, IArtRenderer
{
    enum Kind : byte { BeginView, EndView, Triangles, Shape, Stroke, Art, Texture, Text, PushClip, PopClip }

    struct Op
    {
        public Kind Kind;
        public int F, FN;     // floats
        public int I, IN;     // ints
        public int X;         // count, version, length
        public bool Flag;     // closed, bold
        public object A, B;   // art, texture, text, target; font metrics
    }

    Op[] m_ops = new Op[64];
    float[] m_f = new float[1024];
    int[] m_i = new int[256];
    int m_opCount, m_fCount, m_iCount;
    readonly Vector2[] m_corners = new Vector2[4];

    /// <summary>Calls recorded.</summary>
    public int Count => m_opCount;

    /// <summary>Empties the list (its storage is kept).</summary>
    public void Clear() { m_opCount = 0; m_fCount = 0; m_iCount = 0; }

    /// <summary>Records the world's screen drawing: the list is cleared first.</summary>
    public void Record(World w)
    {
        Clear();
        w.Draw(this);
    }

    ref Op Add(Kind k)
    {
        if (m_opCount == m_ops.Length) Array.Resize(ref m_ops, m_ops.Length * 2);
        ref var op = ref m_ops[m_opCount++];
        op = default;
        op.Kind = k;
        op.F = m_fCount;
        op.I = m_iCount;
        return ref op;
    }

    Span<float> Floats(ref Op op, int n)
    {
        if (m_fCount + n > m_f.Length) Array.Resize(ref m_f, Math.Max(m_f.Length * 2, m_fCount + n));
        var s = m_f.AsSpan(m_fCount, n);
        m_fCount += n;
        op.FN += n;
        return s;
    }

    void Ints(ref Op op, ReadOnlySpan<int> v)
    {
        if (m_iCount + v.Length > m_i.Length) Array.Resize(ref m_i, Math.Max(m_i.Length * 2, m_iCount + v.Length));
        v.CopyTo(m_i.AsSpan(m_iCount));
        m_iCount += v.Length;
        op.IN = v.Length;
    }

    static void Put(Span<float> s, int at, in Affine m) { s[at] = m.a; s[at + 1] = m.b; s[at + 2] = m.c; s[at + 3] = m.d; s[at + 4] = m.tx; s[at + 5] = m.ty; }
    static void Put(Span<float> s, int at, Color c) { s[at] = c.r; s[at + 1] = c.g; s[at + 2] = c.b; s[at + 3] = c.a; }
    static void Put(Span<float> s, int at, Vector2 v) { s[at] = v.X; s[at + 1] = v.Y; }
    Affine AffineAt(int at) => new() { a = m_f[at], b = m_f[at + 1], c = m_f[at + 2], d = m_f[at + 3], tx = m_f[at + 4], ty = m_f[at + 5] };
    Color ColorAt(int at) => new(m_f[at], m_f[at + 1], m_f[at + 2], m_f[at + 3]);
    Vector2 VecAt(int at) => new(m_f[at], m_f[at + 1]);

    // ---------- recording (the renderer the world draws into) ----------

    public void BeginView(RenderTexture target, Affine worldToPixel, Color clearColor)
    {
        ref var op = ref Add(Kind.BeginView);
        op.A = target;
        var s = Floats(ref op, 10);
        Put(s, 0, in worldToPixel); Put(s, 6, clearColor);
    }

    public void EndView() => Add(Kind.EndView);

    public void FillTriangles(ReadOnlySpan<Vector2> pts, ReadOnlySpan<Color> colors) => Fill(Kind.Triangles, pts, colors, default);

    public void FillShape(ReadOnlySpan<Vector2> pts, ReadOnlySpan<Color> colors, ReadOnlySpan<int> outline) => Fill(Kind.Shape, pts, colors, outline);

    void Fill(Kind k, ReadOnlySpan<Vector2> pts, ReadOnlySpan<Color> colors, ReadOnlySpan<int> outline)
    {
        int n = Math.Min(pts.Length, colors.Length);
        ref var op = ref Add(k);
        op.X = n;
        var s = Floats(ref op, n * 6);
        MemoryMarshal.Cast<Vector2, float>(pts[..n]).CopyTo(s);
        MemoryMarshal.Cast<Color, float>(colors[..n]).CopyTo(s[(n * 2)..]);
        if (k == Kind.Shape) Ints(ref op, outline);
    }

    public void StrokePolyline(ReadOnlySpan<Vector2> pts, bool closed, float width, Color color)
    {
        ref var op = ref Add(Kind.Stroke);
        op.X = pts.Length; op.Flag = closed;
        var s = Floats(ref op, pts.Length * 2 + 5);
        MemoryMarshal.Cast<Vector2, float>(pts).CopyTo(s);
        s[pts.Length * 2] = width;
        Put(s, pts.Length * 2 + 1, color);
    }

    public void DrawArt(ArtAsset art, Affine artToWorld, Color tint, IFontMetrics fonts)
    {
        ref var op = ref Add(Kind.Art);
        op.A = art; op.B = fonts;
        var s = Floats(ref op, 10);
        Put(s, 0, in artToWorld); Put(s, 6, tint);
    }

    public void DrawTexture(Texture2D tex, Vector2[] corners, Rect uv, Color tint)
    {
        if (tex == null || corners == null || corners.Length < 4) return;
        ref var op = ref Add(Kind.Texture);
        op.A = tex; op.X = tex.Version;
        var s = Floats(ref op, 16);
        for (int i = 0; i < 4; i++) Put(s, i * 2, corners[i]);
        s[8] = uv.x; s[9] = uv.y; s[10] = uv.width; s[11] = uv.height;
        Put(s, 12, tint);
    }

    public void DrawText(string text, int length, Vector2 baselineLeft, float size, float rotationDeg, Color color, bool bold)
    {
        ref var op = ref Add(Kind.Text);
        op.A = text; op.X = length; op.Flag = bold;
        var s = Floats(ref op, 8);
        Put(s, 0, baselineLeft); s[2] = size; s[3] = rotationDeg; Put(s, 4, color);
    }

    public void PushClip(Rect world)
    {
        ref var op = ref Add(Kind.PushClip);
        var s = Floats(ref op, 4);
        s[0] = world.x; s[1] = world.y; s[2] = world.width; s[3] = world.height;
    }

    public void PopClip() => Add(Kind.PopClip);

    /// <summary>A list reads nothing back: it only records.</summary>
    public Color32[] ReadPixels(RenderTexture rt) => new Color32[(rt?.width ?? 1) * (rt?.height ?? 1)];

    // ---------- playing back and comparing ----------

    /// <summary>Makes the recorded calls on a real renderer, in order.</summary>
    public void Replay(IRenderer r) => Replay(r, 0, m_opCount);

    /// <summary>Makes calls [from, to) on a real renderer, in order.</summary>
    public void Replay(IRenderer r, int from, int to)
    {
        to = Math.Min(to, m_opCount);
        for (int k = Math.Max(0, from); k < to; k++)
        {
            ref readonly var op = ref m_ops[k];
            int f = op.F;
            switch (op.Kind)
            {
                case Kind.BeginView: r.BeginView((RenderTexture)op.A, AffineAt(f), ColorAt(f + 6)); break;
                case Kind.EndView: r.EndView(); break;
                case Kind.Triangles:
                case Kind.Shape:
                {
                    int n = op.X;
                    var pts = MemoryMarshal.Cast<float, Vector2>(m_f.AsSpan(f, n * 2));
                    var cols = MemoryMarshal.Cast<float, Color>(m_f.AsSpan(f + n * 2, n * 4));
                    if (op.Kind == Kind.Shape) r.FillShape(pts, cols, m_i.AsSpan(op.I, op.IN)); else r.FillTriangles(pts, cols);
                    break;
                }
                case Kind.Stroke:
                {
                    int n = op.X;
                    r.StrokePolyline(MemoryMarshal.Cast<float, Vector2>(m_f.AsSpan(f, n * 2)), op.Flag, m_f[f + n * 2], ColorAt(f + n * 2 + 1));
                    break;
                }
                case Kind.Art: ((ArtAsset)op.A).DrawWith(r, AffineAt(f), ColorAt(f + 6), (IFontMetrics)op.B); break;
                case Kind.Texture:
                    for (int i = 0; i < 4; i++) m_corners[i] = VecAt(f + i * 2);
                    r.DrawTexture((Texture2D)op.A, m_corners, new Rect(m_f[f + 8], m_f[f + 9], m_f[f + 10], m_f[f + 11]), ColorAt(f + 12));
                    break;
                case Kind.Text: r.DrawText((string)op.A, op.X, VecAt(f), m_f[f + 2], m_f[f + 3], ColorAt(f + 4), op.Flag); break;
                case Kind.PushClip: r.PushClip(new Rect(m_f[f], m_f[f + 1], m_f[f + 2], m_f[f + 3])); break;
                case Kind.PopClip: r.PopClip(); break;
            }
        }
    }

    /// <summary>Pushes on a renderer the clips that are open after the first <paramref name="count"/> calls, outermost first.</summary>
    public void ReplayOpenClips(IRenderer r, int count)
    {
        Span<int> open = stackalloc int[64];
        int depth = 0;
        for (int k = 0; k < Math.Min(count, m_opCount); k++)
        {
            if (m_ops[k].Kind == Kind.PushClip) { if (depth < open.Length) open[depth] = k; depth++; }
            else if (m_ops[k].Kind == Kind.PopClip && depth > 0) depth--;
        }
        for (int i = 0; i < Math.Min(depth, open.Length); i++) Replay(r, open[i], open[i] + 1);
    }

    /// <summary>Calls of art and pictures among the first <paramref name="count"/> (what a still part of the screen saves drawing).</summary>
    public int PicturesIn(int count)
    {
        int n = 0;
        for (int k = 0; k < Math.Min(count, m_opCount); k++) if (m_ops[k].Kind is Kind.Art or Kind.Texture) n++;
        return n;
    }

    /// <summary>The view is begun by the first call, for the screen, and only there.</summary>
    public bool IsScreenView => m_opCount > 0 && m_ops[0].Kind == Kind.BeginView && m_ops[0].A == null;

    /// <summary>Makes this list the first <paramref name="count"/> calls of <paramref name="src"/>.</summary>
    public void CopyFrom(DrawList src, int count)
    {
        count = Math.Min(count, src.m_opCount);
        int fEnd = count < src.m_opCount ? src.m_ops[count].F : src.m_fCount;
        int iEnd = count < src.m_opCount ? src.m_ops[count].I : src.m_iCount;
        if (m_ops.Length < count) m_ops = new Op[Math.Max(count, m_ops.Length * 2)];
        if (m_f.Length < fEnd) m_f = new float[Math.Max(fEnd, m_f.Length * 2)];
        if (m_i.Length < iEnd) m_i = new int[Math.Max(iEnd, m_i.Length * 2)];
        Array.Copy(src.m_ops, m_ops, count);
        Array.Copy(src.m_f, m_f, fEnd);
        Array.Copy(src.m_i, m_i, iEnd);
        m_opCount = count; m_fCount = fEnd; m_iCount = iEnd;
    }

    /// <summary>The first calls of this list are all of <paramref name="prefix"/>'s.</summary>
    public bool StartsWith(DrawList prefix)
    {
        if (prefix.m_opCount > m_opCount) return false;
        int d = FirstDifference(prefix);
        return d < 0 || d >= prefix.m_opCount;
    }

    /// <summary>The same calls with the same arguments as <paramref name="o"/> (a texture's version is part of the call: one whose pixels changed is not the same).</summary>
    public bool SameAs(DrawList o) => FirstDifference(o) < 0;

    /// <summary>The index of the first call that differs from <paramref name="o"/>'s, or -1 when none does.</summary>
    public int FirstDifference(DrawList o)
    {
        if (o == null) return 0;
        int n = Math.Min(m_opCount, o.m_opCount);
        for (int k = 0; k < n; k++) if (!SameCall(k, o, k)) return k;
        return m_opCount == o.m_opCount ? -1 : n;
    }

    bool SameCall(int k, DrawList o, int j)
    {
        ref readonly var a = ref m_ops[k];
        ref readonly var b = ref o.m_ops[j];
        if (a.Kind != b.Kind || a.X != b.X || a.Flag != b.Flag || a.FN != b.FN || a.IN != b.IN || !ReferenceEquals(a.B, b.B)) return false;
        if (!ReferenceEquals(a.A, b.A) && !(a.A is string sa && b.A is string sb && sa == sb)) return false;
        if (!MemoryMarshal.Cast<float, int>(m_f.AsSpan(a.F, a.FN)).SequenceEqual(MemoryMarshal.Cast<float, int>(o.m_f.AsSpan(b.F, b.FN)))) return false;
        return a.IN == 0 || m_i.AsSpan(a.I, a.IN).SequenceEqual(o.m_i.AsSpan(b.I, b.IN));
    }

    /// <summary>
    /// Every call, one a line, with its transform for art and textures, those that differ from the
    /// same call of <paramref name="o"/> marked with '*' (what moves from frame to frame, for the benchmark).
    /// </summary>
    public string DescribeAll(DrawList o)
    {
        var sb = new System.Text.StringBuilder();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int k = 0; k < m_opCount; k++)
        {
            ref readonly var op = ref m_ops[k];
            bool same = o != null && k < o.m_opCount && SameCall(k, o, k);
            sb.Append(same ? "  " : "* ").Append(k.ToString(inv).PadLeft(3)).Append(' ').Append(Describe(k));
            if (op.Kind == Kind.Art) sb.Append(string.Create(inv, $" at {m_f[op.F + 4]:0.###},{m_f[op.F + 5]:0.###} [{m_f[op.F]:0.####} {m_f[op.F + 1]:0.####} {m_f[op.F + 2]:0.####} {m_f[op.F + 3]:0.####}] tint a {m_f[op.F + 9]:0.###}"));
            else if (op.Kind == Kind.Texture) sb.Append(string.Create(inv, $" v{op.X} corners {m_f[op.F]:0.#},{m_f[op.F + 1]:0.#} {m_f[op.F + 4]:0.#},{m_f[op.F + 5]:0.#} tint a {m_f[op.F + 15]:0.###}"));
            else if (op.Kind is Kind.Triangles or Kind.Shape or Kind.Stroke) sb.Append(string.Create(inv, $" ({op.X} points)"));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>What call <paramref name="index"/> draws, for a log line.</summary>
    public string Describe(int index)
    {
        if (index < 0 || index >= m_opCount) return index < 0 ? "nothing" : "the end of the list";
        ref readonly var op = ref m_ops[index];
        return op.Kind switch
        {
            Kind.Art => $"art of {((ArtAsset)op.A).Width}x{((ArtAsset)op.A).Height}",
            Kind.Text => $"text \"{Shorten((string)op.A)}\"",
            Kind.Texture => $"a {((Texture2D)op.A).width}x{((Texture2D)op.A).height} picture",
            _ => op.Kind.ToString().ToLowerInvariant(),
        };
    }

    static string Shorten(string s) => s == null ? "" : s.Length <= 24 ? s : s[..24] + "…";
}
