using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// A renderer with its own way to draw vector art: through <paramref name="artToWorld"/> with a tint
/// (alpha included), fonts measuring its labels. It may keep what it drew and show it again while the
/// art, tint and transform stay the same. Other renderers get the art shape after shape
/// (<see cref="ArtAsset.DrawShapes"/>).
/// </summary>
public interface IArtRenderer
{
    void DrawArt(ArtAsset art, Affine artToWorld, Color tint, IFontMetrics fonts);
}

/// <summary>
/// Vector art from a <c>.art</c> text file. The art lives in a box of <c>size W H</c> units with the
/// origin at the box's LOWER-LEFT corner and y up; drawing maps the box onto a rect.
/// <code>
/// # a button frame
/// size 300 80
/// rect 0 0 300 80 fill=grad(#4060a0,#203050,90) stroke=#ffffff width=2 radius=12
/// circle 40 40 16 fill=#ffcc00
/// ellipse 150 40 60 20 fill=#00000040
/// line 10 10 290 10 stroke=#ffffff width=1
/// poly 0,0 20,40 40,0 20,10 fill=#ff0000        (concave shapes are fine)
/// text 150 30 28 "Start" fill=#ffffff align=center bold
/// group translate=150,40 rotate=45 scale=1
///   rect -10 -10 20 20 fill=#ffffff
/// end
/// </code>
/// Options: <c>fill=#hex|none|grad(#from,#to,angleDeg)</c> (angle 0 runs left to right, 90 bottom to
/// top), <c>stroke=#hex</c>, <c>width=N</c> (stroke width), <c>radius=N</c> (rect corners),
/// <c>align=left|center|right</c> and <c>bold</c> (text). A shape with neither fill nor stroke is
/// filled white, so an Image's colour tints it. Text x y is the anchor on the baseline.
/// A bad line is logged as <c>file:line: fault</c> and skipped; the rest of the art still draws.
/// </summary>
public sealed class ArtAsset
{
    public float Width = 100, Height = 100;
    public readonly List<Shape> Shapes = new();
    /// <summary>The shapes as outlines in art units, as written (before they are cut into triangles): the SVG export draws these.</summary>
    public readonly List<VectorPath> Paths = new();

    /// <summary>One outline with its fill (a colour or a linear gradient between two points) and stroke.</summary>
    public sealed class VectorPath
    {
        public Vector2[] Points;
        public bool Closed;
        public bool HasFill, Gradient;
        public Color Fill, GradFrom, GradTo;
        public Vector2 GradStart, GradEnd;
        public bool HasStroke;
        public Color Stroke;
        public float StrokeWidth;
    }
    public string File;
    IFontMetrics m_notedFonts;

    public enum ShapeKind { Fill, Stroke, Label }

    /// <summary>A baked shape in art units: triangles with vertex colours, a polyline, or a text label.</summary>
    public sealed class Shape
    {
        public ShapeKind Kind;
        public Vector2[] Points;      // triangles (Fill) or the polyline (Stroke)
        public Color[] Colors;        // per triangle vertex (Fill)
        /// <summary>The triangle edges on the shape's outline (Fill), found once: backends smooth them.</summary>
        public int[] Outline => m_outline ??= OutlineEdges.Find(Points);
        int[] m_outline;
        public Color Color;           // Stroke and Label
        public bool Closed;
        public float Width;
        // labels
        public string Label; public Vector2 Anchor; public float Size; public float Rotation; public float Align; public bool Bold;
        // the label's width, measured once for the fonts it was last drawn with
        internal IFontMetrics WidthFonts; internal float LabelWidth;
    }

    // the transformed points and tinted colours of one shape, reused shape after shape, frame after frame
    [ThreadStatic] static Vector2[] t_points;
    [ThreadStatic] static Color[] t_colors;
    static readonly FixedFontMetrics s_fixedFonts = new();

    static Span<Vector2> Points(int n) => (t_points is { } p && p.Length >= n ? p : t_points = new Vector2[Math.Max(n, 256)]).AsSpan(0, n);
    static Span<Color> Colors(int n) => (t_colors is { } c && c.Length >= n ? c : t_colors = new Color[Math.Max(n, 256)]).AsSpan(0, n);

    public Vector2 Size => new(Width, Height);

    // ---------- parsing ----------

    public static ArtAsset Parse(string text, string file)
    {
        var art = new ArtAsset { File = file ?? "<art>" };
        var stack = new Stack<Affine>();
        var m = Affine.Identity;
        var lines = (text ?? "").Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = ContentLexer.StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            try
            {
                var toks = ContentLexer.Split(line);
                var cmd = toks[0];
                var args = new List<string>(); var opts = new Dictionary<string, string>();
                foreach (var t in toks.Skip(1))
                {
                    int eq = t.IndexOf('=');
                    if (eq > 0 && !t.StartsWith('"')) opts[t[..eq]] = t[(eq + 1)..];
                    else if (t == "bold") opts["bold"] = "true";
                    else args.Add(t);
                }
                switch (cmd)
                {
                    case "size":
                        Need(args, 2);
                        art.Width = Num(args[0]); art.Height = Num(args[1]);
                        if (art.Width <= 0 || art.Height <= 0) throw new FormatException("size must be positive");
                        break;
                    case "group":
                        stack.Push(m);
                        var tr = opts.TryGetValue("translate", out var tv) ? Vec(tv) : Vector2.Zero;
                        float rot = opts.TryGetValue("rotate", out var rv) ? Num(rv) : 0;
                        var sc = opts.TryGetValue("scale", out var sv) ? (sv.Contains(',') ? Vec(sv) : new Vector2(Num(sv))) : Vector2.One;
                        m = m * Affine.TRS(tr, rot, sc);
                        break;
                    case "end":
                        if (stack.Count == 0) throw new FormatException("'end' without 'group'");
                        m = stack.Pop();
                        break;
                    case "rect":
                        Need(args, 4);
                        art.AddOutline(RoundedRect(Num(args[0]), Num(args[1]), Num(args[2]), Num(args[3]), opts.TryGetValue("radius", out var rad) ? Num(rad) : 0), true, opts, m);
                        break;
                    case "circle":
                        Need(args, 3);
                        art.AddOutline(Ellipse(Num(args[0]), Num(args[1]), Num(args[2]), Num(args[2])), true, opts, m);
                        break;
                    case "ellipse":
                        Need(args, 4);
                        art.AddOutline(Ellipse(Num(args[0]), Num(args[1]), Num(args[2]), Num(args[3])), true, opts, m);
                        break;
                    case "poly":
                        if (args.Count < 3) throw new FormatException("poly needs at least 3 points");
                        art.AddOutline(args.Select(Vec).ToList(), false, opts, m);
                        break;
                    case "line":
                        if (args.Count < 4 || args.Count % 2 != 0) throw new FormatException("line needs x1 y1 x2 y2 [x y ...]");
                        var pts = new List<Vector2>();
                        for (int k = 0; k < args.Count; k += 2) pts.Add(m.Apply(new Vector2(Num(args[k]), Num(args[k + 1]))));
                        art.Shapes.Add(new Shape
                        {
                            Kind = ShapeKind.Stroke, Points = pts.ToArray(),
                            Color = opts.TryGetValue("stroke", out var lc) ? Col(lc) : opts.TryGetValue("fill", out lc) ? Col(lc) : Color.black,
                            Width = (opts.TryGetValue("width", out var lw) ? Num(lw) : 2) * m.ScaleFactor,
                        });
                        art.Paths.Add(new VectorPath { Points = pts.ToArray(), HasStroke = true, Stroke = art.Shapes[^1].Color, StrokeWidth = art.Shapes[^1].Width });
                        break;
                    case "text":
                        Need(args, 4);
                        if (!ContentLexer.IsQuoted(args[3])) throw new FormatException("text label must be \"quoted\"");
                        float align = 0;
                        if (opts.TryGetValue("align", out var av))
                            align = av switch { "left" => 0f, "center" => 0.5f, "right" => 1f, _ => throw new FormatException($"bad align '{av}'") };
                        art.Shapes.Add(new Shape
                        {
                            Kind = ShapeKind.Label, Anchor = m.Apply(new Vector2(Num(args[0]), Num(args[1]))),
                            Size = Num(args[2]) * m.ScaleFactor, Rotation = m.RotationDeg,
                            Label = ContentLexer.Unquote(args[3]), Color = opts.TryGetValue("fill", out var fc) ? Col(fc) : Color.black,
                            Align = align, Bold = opts.ContainsKey("bold"),
                        });
                        break;
                    default:
                        throw new FormatException($"unknown shape '{cmd}'");
                }
            }
            catch (FormatException e) { Log.Error($"{art.File}:{i + 1}: {e.Message}"); }
        }
        if (stack.Count > 0) Log.Error($"{art.File}: {stack.Count} group(s) not closed with 'end'");
        return art;
    }

    void AddOutline(List<Vector2> outline, bool convex, Dictionary<string, string> opts, Affine m)
    {
        bool hasFill = opts.TryGetValue("fill", out var fill), hasStroke = opts.TryGetValue("stroke", out var stroke);
        if (!hasFill && !hasStroke) { hasFill = true; fill = "#ffffff"; }
        var path = new VectorPath { Points = outline.Select(m.Apply).ToArray(), Closed = true };
        Paths.Add(path);
        if (hasFill && fill != "none")
        {
            var tris = convex ? Fan(outline) : Triangulate(outline);
            var cols = new Color[tris.Count];
            if (fill.StartsWith("grad("))
            {
                var g = fill[5..].TrimEnd(')').Split(',');
                if (g.Length != 3) throw new FormatException($"bad gradient '{fill}', expected grad(#from,#to,angle)");
                Color a = Col(g[0]), b = Col(g[1]);
                float ang = Num(g[2]) * MathF.PI / 180f;
                var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                float lo = outline.Min(p => Vector2.Dot(p, dir)), hi = outline.Max(p => Vector2.Dot(p, dir));
                for (int i = 0; i < tris.Count; i++) cols[i] = Color.Lerp(a, b, hi - lo < 1e-6f ? 0 : (Vector2.Dot(tris[i], dir) - lo) / (hi - lo));
                var centre = outline.Aggregate(Vector2.Zero, (acc, p) => acc + p) / outline.Count;
                float c0 = Vector2.Dot(centre, dir);
                path.HasFill = path.Gradient = true;
                path.GradFrom = a; path.GradTo = b;
                path.GradStart = m.Apply(centre + dir * (lo - c0));
                path.GradEnd = m.Apply(centre + dir * (hi - c0));
            }
            else
            {
                Array.Fill(cols, Col(fill));
                path.HasFill = true; path.Fill = Col(fill);
            }
            Shapes.Add(new Shape { Kind = ShapeKind.Fill, Points = tris.Select(m.Apply).ToArray(), Colors = cols });
        }
        if (hasStroke && stroke != "none")
        {
            path.HasStroke = true; path.Stroke = Col(stroke);
            path.StrokeWidth = (opts.TryGetValue("width", out var pw) ? Num(pw) : 2) * m.ScaleFactor;
        }
        if (hasStroke && stroke != "none")
            Shapes.Add(new Shape
            {
                Kind = ShapeKind.Stroke, Points = outline.Select(m.Apply).ToArray(), Closed = true, Color = Col(stroke),
                Width = (opts.TryGetValue("width", out var w) ? Num(w) : 2) * m.ScaleFactor,
            });
    }

    static List<Vector2> RoundedRect(float x, float y, float w, float h, float r)
    {
        if (w <= 0 || h <= 0) throw new FormatException("rect needs a positive width and height");
        r = Math.Clamp(r, 0, Math.Min(w, h) / 2);
        if (r <= 0) return new() { new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h) };
        var pts = new List<Vector2>();
        var centres = new[] { new Vector2(x + w - r, y + r), new Vector2(x + w - r, y + h - r), new Vector2(x + r, y + h - r), new Vector2(x + r, y + r) };
        const int seg = 8;
        for (int c = 0; c < 4; c++)
            for (int i = 0; i <= seg; i++)
            {
                float a = (c * 90 - 90 + 90f * i / seg) * MathF.PI / 180f;
                pts.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        return pts;
    }

    static List<Vector2> Ellipse(float cx, float cy, float rx, float ry)
    {
        if (rx <= 0 || ry <= 0) throw new FormatException("radius must be positive");
        int seg = Math.Clamp((int)(MathF.Max(rx, ry) / 2), 24, 96);
        var pts = new List<Vector2>(seg);
        for (int i = 0; i < seg; i++) { float a = i * MathF.Tau / seg; pts.Add(new(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry)); }
        return pts;
    }

    static List<Vector2> Fan(List<Vector2> p)
    {
        var r = new List<Vector2>();
        for (int i = 1; i + 1 < p.Count; i++) { r.Add(p[0]); r.Add(p[i]); r.Add(p[i + 1]); }
        return r;
    }

    /// <summary>Ear clipping for a simple polygon (either winding, concave allowed).</summary>
    public static List<Vector2> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var idx = Enumerable.Range(0, poly.Count).ToList();
        float area = 0;
        for (int i = 0; i < poly.Count; i++) { var a = poly[i]; var b = poly[(i + 1) % poly.Count]; area += a.X * b.Y - b.X * a.Y; }
        if (area < 0) idx.Reverse();
        var tris = new List<Vector2>();
        int guard = idx.Count * idx.Count;
        int k = 0;
        while (idx.Count > 3 && guard-- > 0)
        {
            int n = idx.Count;
            int i0 = idx[(k + n - 1) % n], i1 = idx[k % n], i2 = idx[(k + 1) % n];
            Vector2 a = poly[i0], b = poly[i1], c = poly[i2];
            bool ear = Cross(b - a, c - b) > 1e-9f;
            if (ear)
                foreach (var j in idx)
                    if (j != i0 && j != i1 && j != i2 && InTriangle(poly[j], a, b, c)) { ear = false; break; }
            if (ear) { tris.Add(a); tris.Add(b); tris.Add(c); idx.RemoveAt(k % n); }
            else k++;
        }
        if (idx.Count == 3) { tris.Add(poly[idx[0]]); tris.Add(poly[idx[1]]); tris.Add(poly[idx[2]]); }
        return tris;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        => Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    static void Need(List<string> args, int n) { if (args.Count < n) throw new FormatException($"expected {n} numbers"); }

    static float Num(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f)) throw new FormatException($"bad number '{s}'");
        return f;
    }

    static Vector2 Vec(string s)
    {
        var p = s.Split(',');
        if (p.Length != 2) throw new FormatException($"bad point '{s}', expected x,y");
        return new(Num(p[0]), Num(p[1]));
    }

    static Color Col(string s)
    {
        if (!Color.TryParse(s.Trim(), out var c)) throw new FormatException($"bad colour '{s}'");
        return c;
    }

    // ---------- drawing ----------

    /// <summary>Draws the art with its box stretched onto <paramref name="localRect"/> of the context's object.</summary>
    public void Draw(DrawContext ctx, Rect localRect, Color tint)
    {
        var r = ctx.Renderer;
        if (r == null) return;
        tint.a *= ctx.Alpha;
        if (tint.a <= 0) return;
        if (ctx.Fonts != null && m_notedFonts != ctx.Fonts)
        {
            m_notedFonts = ctx.Fonts;
            foreach (var s in Shapes) if (s.Kind == ShapeKind.Label) ctx.Fonts.NoteText(s.Label);
        }
        var box = new Affine { a = localRect.width / Width, d = localRect.height / Height, tx = localRect.x, ty = localRect.y };
        DrawWith(r, ctx.Matrix * box, tint, ctx.Fonts);
    }

    /// <summary>The art through <paramref name="artToWorld"/>: the renderer's own way (<see cref="IArtRenderer"/>), else shape after shape.</summary>
    public void DrawWith(IRenderer r, Affine artToWorld, Color tint, IFontMetrics fonts)
    {
        if (r is IArtRenderer own) own.DrawArt(this, artToWorld, tint, fonts);
        else DrawShapes(r, artToWorld, tint, fonts);
    }

    /// <summary>
    /// Draws shapes [from, to) of the art through <paramref name="m"/> (art units → world) with the
    /// primitives of <paramref name="r"/>: what drawing an art does unless a backend (an <see cref="IArtRenderer"/>)
    /// has a quicker way.
    /// </summary>
    public void DrawShapes(IRenderer r, Affine m, Color tint, IFontMetrics fonts, int from = 0, int to = int.MaxValue)
    {
        float scale = m.ScaleFactor;
        to = Math.Min(to, Shapes.Count);
        for (int k = Math.Max(0, from); k < to; k++)
        {
            var s = Shapes[k];
            switch (s.Kind)
            {
                case ShapeKind.Fill:
                {
                    var pts = Points(s.Points.Length); var cols = Colors(s.Points.Length);
                    for (int i = 0; i < pts.Length; i++) { pts[i] = m.Apply(s.Points[i]); cols[i] = s.Colors[i] * tint; }
                    r.FillShape(pts, cols, s.Outline);
                    break;
                }
                case ShapeKind.Stroke:
                {
                    var pts = Points(s.Points.Length);
                    for (int i = 0; i < pts.Length; i++) pts[i] = m.Apply(s.Points[i]);
                    r.StrokePolyline(pts, s.Closed, s.Width * scale, s.Color * tint);
                    break;
                }
                case ShapeKind.Label:
                {
                    fonts ??= s_fixedFonts;
                    if (s.WidthFonts != fonts)
                    {
                        float lw = 0;
                        foreach (var rune in s.Label.EnumerateRunes()) lw += fonts.Advance(rune.Value, s.Size, s.Bold);
                        s.LabelWidth = lw; s.WidthFonts = fonts;
                    }
                    float w = s.LabelWidth;
                    float rot = s.Rotation * MathF.PI / 180f;
                    var start = s.Anchor - new Vector2(MathF.Cos(rot), MathF.Sin(rot)) * (w * s.Align);
                    r.DrawText(s.Label, m.Apply(start), s.Size * scale, s.Rotation + m.RotationDeg, s.Color * tint, s.Bold);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// A stretch of consecutive shapes that are all fills and strokes, or all labels, with the box their
    /// ink can reach in art units (strokes with their width and mitres). A backend that keeps drawn art as
    /// pictures keeps the fill-and-stroke runs and draws the labels through its text path in between.
    /// </summary>
    public readonly struct Run
    {
        public readonly int From, To;
        public readonly bool Labels;
        public readonly Vector2 Min, Max;
        /// <summary>Vertices the run costs drawn as triangles, fringes included (an estimate).</summary>
        public readonly int Vertices;
        public Run(int from, int to, bool labels, Vector2 min, Vector2 max, int vertices) { From = from; To = to; Labels = labels; Min = min; Max = max; Vertices = vertices; }
    }

    Run[] m_runs;

    /// <summary>The art's shapes in runs (see <see cref="Run"/>), found once.</summary>
    public Run[] Runs => m_runs ??= FindRuns();

    Run[] FindRuns()
    {
        var runs = new List<Run>();
        int i = 0;
        while (i < Shapes.Count)
        {
            bool labels = Shapes[i].Kind == ShapeKind.Label;
            int j = i;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            int vertices = 0;
            for (; j < Shapes.Count && (Shapes[j].Kind == ShapeKind.Label) == labels; j++)
            {
                var s = Shapes[j];
                if (labels || s.Points == null) continue;
                // a stroke's mitres reach out up to four half widths (sharper joints are cut)
                float reach = s.Kind == ShapeKind.Stroke ? s.Width * 2f : 0f;
                foreach (var p in s.Points) { min = Vector2.Min(min, p - new Vector2(reach)); max = Vector2.Max(max, p + new Vector2(reach)); }
                vertices += s.Kind == ShapeKind.Fill ? s.Points.Length + 6 * s.Outline.Length : 18 * s.Points.Length;
            }
            if (min.X > max.X) min = max = Vector2.Zero;
            runs.Add(new Run(i, j, labels, min, max, vertices));
            i = j;
        }
        return runs.ToArray();
    }
}
