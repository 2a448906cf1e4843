using Engine;

namespace FourKeys;

/// <summary>
/// One line of the message window (or of its ruby row) as the text renderer sees it: the string it
/// shows, the width of its rectangle, and the layout of a string on one unbroken line with this
/// line's font settings.
/// </summary>
public interface IBrioTextLine : IScriptTextView
{
    /// <summary>
    /// How many characters of <see cref="IScriptTextView.text"/> are shown (counted in the string as set,
    /// tags included); -1 shows it all. The message window sets a whole line once and raises this as it types.
    /// </summary>
    int visibleLength { get; set; }
    float Width { get; }
    /// <summary>
    /// Lays <paramref name="s"/> out on one line: for each of its n characters its left edge x(k) and
    /// advance w(k) from the line's left edge, then the end of the text (x(n), width 0): n + 1
    /// entries. Rich-text tag characters take no width.
    /// </summary>
    void Layout(string s, List<float> x, List<float> w);
}

/// <summary>
/// A text line measured with font metrics: each character advances by the font's width at the
/// line's size (bold inside &lt;b&gt;, scaled inside &lt;size=…&gt;); tags take no width.
/// </summary>
public class MetricsTextLine : IBrioTextLine
{
    public IFontMetrics Metrics;
    public float FontSize;
    public float LineWidth;
    public bool Bold;
    public string text { get; set; } = "";
    public int visibleLength { get; set; } = -1;
    public float Width => LineWidth;
    /// <summary>The part of the text shown now.</summary>
    public string Shown => visibleLength < 0 || visibleLength >= (text ?? "").Length ? text ?? "" : text[..visibleLength];

    public MetricsTextLine(IFontMetrics metrics, float fontSize, float width)
    {
        Metrics = metrics ?? new FixedFontMetrics(); FontSize = fontSize; LineWidth = width;
    }

    public void Layout(string s, List<float> x, List<float> w) => LayoutWith(Metrics, FontSize, Bold, s, x, w);

    public static void LayoutWith(IFontMetrics metrics, float fontSize, bool bold, string s, List<float> x, List<float> w)
    {
        x.Clear(); w.Clear();
        s ??= "";
        float pos = 0;
        int boldDepth = 0;
        var sizes = new List<float>();
        for (int i = 0; i < s.Length;)
        {
            int n = BrioRichText.TagAt(s, i, out var name, out var closing, out var value);
            if (n > 0)
            {
                if (name == "b") boldDepth = Math.Max(0, boldDepth + (closing ? -1 : 1));
                else if (name == "size")
                {
                    if (closing) { if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); }
                    else sizes.Add(ContentValue.TryFloat(value, out var f) && f > 0 ? f : fontSize);
                }
                for (int k = 0; k < n; k++) { x.Add(pos); w.Add(0); }
                i += n;
                continue;
            }
            float size = sizes.Count > 0 ? sizes[^1] : fontSize;
            int cp = s[i];
            int len = 1;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); len = 2; }
            float adv = metrics.Advance(cp, size, bold || boldDepth > 0);
            x.Add(pos); w.Add(adv);
            for (int k = 1; k < len; k++) { x.Add(pos + adv); w.Add(0); }
            pos += adv;
            i += len;
        }
        x.Add(pos); w.Add(0);
    }
}
