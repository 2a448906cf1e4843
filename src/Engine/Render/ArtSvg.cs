using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Writes vector art as an SVG document: the outlines the art is made of, with their fills,
/// gradients and strokes, in a view box of the art's size (the desktop's scalable icon is the game's
/// icon art written this way). Text labels are left out.
/// </summary>
public static class ArtSvg
{
    public static string Write(ArtAsset art)
    {
        var ci = CultureInfo.InvariantCulture;
        string N(float v) => MathF.Round(v, 2).ToString("0.##", ci);
        string Hex(Color c) => $"#{(int)MathF.Round(Math.Clamp(c.r, 0, 1) * 255):x2}{(int)MathF.Round(Math.Clamp(c.g, 0, 1) * 255):x2}{(int)MathF.Round(Math.Clamp(c.b, 0, 1) * 255):x2}";
        var sb = new StringBuilder();
        sb.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{N(art.Width)}\" height=\"{N(art.Height)}\" viewBox=\"0 0 {N(art.Width)} {N(art.Height)}\">\n");
        var defs = new StringBuilder();
        var body = new StringBuilder();
        int grads = 0;
        foreach (var p in art.Paths)
        {
            if (p.Points.Length < 2) continue;
            // the art's y runs up from its lower edge, SVG's down from its top
            var d = new StringBuilder();
            for (int i = 0; i < p.Points.Length; i++)
                d.Append(i == 0 ? 'M' : 'L').Append(N(p.Points[i].X)).Append(',').Append(N(art.Height - p.Points[i].Y));
            if (p.Closed) d.Append('Z');
            string fill = "none";
            if (p.HasFill && p.Gradient)
            {
                var id = $"g{grads++}";
                defs.Append($"  <linearGradient id=\"{id}\" gradientUnits=\"userSpaceOnUse\" x1=\"{N(p.GradStart.X)}\" y1=\"{N(art.Height - p.GradStart.Y)}\" x2=\"{N(p.GradEnd.X)}\" y2=\"{N(art.Height - p.GradEnd.Y)}\">");
                defs.Append($"<stop offset=\"0\" stop-color=\"{Hex(p.GradFrom)}\" stop-opacity=\"{N(p.GradFrom.a)}\"/><stop offset=\"1\" stop-color=\"{Hex(p.GradTo)}\" stop-opacity=\"{N(p.GradTo.a)}\"/></linearGradient>\n");
                fill = $"url(#{id})";
            }
            else if (p.HasFill) fill = Hex(p.Fill) + (p.Fill.a < 1 ? $"\" fill-opacity=\"{N(p.Fill.a)}" : "");
            body.Append($"  <path d=\"{d}\" fill=\"{fill}\"");
            if (p.HasStroke)
            {
                body.Append($" stroke=\"{Hex(p.Stroke)}\" stroke-width=\"{N(p.StrokeWidth)}\" stroke-linejoin=\"round\"");
                if (p.Stroke.a < 1) body.Append($" stroke-opacity=\"{N(p.Stroke.a)}\"");
            }
            body.Append("/>\n");
        }
        if (defs.Length > 0) sb.Append("<defs>\n").Append(defs).Append("</defs>\n");
        sb.Append(body).Append("</svg>\n");
        return sb.ToString();
    }
}
