using System.Globalization;
using System.Numerics;

namespace Engine;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Where one character of the raw text ended up. Tag characters have width 0 and are not drawn.</summary>
public struct CharLayout
{
    /// <summary>Index into the raw text (tags included).</summary>
    public int index;
    public char ch;
    /// <summary>Left end of the character on its baseline, in the object's local units (pivot at the origin).</summary>
    public float x, y;
    /// <summary>Advance width; 0 for tag characters and line breaks.</summary>
    public float width;
    public float size;
    public Color color;
    public bool bold;
    /// <summary>False for tag characters and line breaks.</summary>
    public bool visible;
    /// <summary>The line breaks after this character inside a word: a hyphen is drawn after it.</summary>
    public bool hyphen;
    public int line;
}

public struct LineLayout
{
    /// <summary>First raw index and one past the last raw index of the line.</summary>
    public int start, end;
    /// <summary>Baseline height and left x in local units; width without trailing spaces; height of the line box.</summary>
    public float baseline, x, width, height;
}

/// <summary>The laid-out text: one entry per raw character, the lines, and the size of the whole block.</summary>
public sealed class TextLayout
{
    public readonly List<CharLayout> chars = new();
    public readonly List<LineLayout> lines = new();
    /// <summary>Widest line and total height of all lines, in local units.</summary>
    public float width, height;
    /// <summary>The runs drawn (one per line and style), made on the first draw of this layout and kept with it.</summary>
    internal List<TextRun> runs;
}

/// <summary>
/// Characters of one line sharing size, weight and colour, drawn as one string; <c>first</c> and
/// <c>end</c> are the range of <see cref="TextLayout.chars"/> it was made from (to draw a typed prefix).
/// </summary>
internal readonly record struct TextRun(string text, Vector2 start, float size, Color color, bool bold, int first, int end);

/// <summary>
/// A text widget. Rich tags <c>&lt;color=#rrggbb[aa]&gt;</c> or <c>&lt;color=red&gt;</c>, <c>&lt;b&gt;</c> and
/// <c>&lt;size=N&gt;</c> with their closing tags style the text between them; a tag that is unknown or
/// has no partner is drawn as plain text. Wraps at the rect width on spaces and between CJK characters,
/// as a Japanese typesetter would: closing marks and small kana never start a line, and a word is not
/// split so that one kana stands alone at the start or end of a line (see <see cref="LineBreaks"/>).
/// A text may carry break hints: U+200B marks a place where it may break, U+2060 one where it must not,
/// U+00AD (soft hyphen) one where a word may break with a hyphen. How Han characters break follows
/// <see cref="TextLanguage"/> (Chinese between any two, Japanese keeping words whole); Hangul and
/// alphabets break at spaces, never before French <c>? ! : ;</c> after their space; a word longer
/// than the line breaks with a hyphen rather than run out of it.
/// </summary>
public sealed class Text : Component, IDrawable, IRaycastTarget
{
    public string text = "";
    public float fontSize = 28;
    public Color color = Color.black;
    public TextAlign alignment = TextAlign.MiddleCenter;
    public bool richText = true;
    public bool wrap = true;
    public float lineSpacing = 1f;
    public bool bold;
    public bool raycastTarget = false;
    /// <summary>
    /// Shrinks the font (down to <see cref="minFontSize"/>) until the text fits its rect; what still does
    /// not fit is cut with an ellipsis on the last line that fits, and logged once as a content fault.
    /// </summary>
    public bool shrinkToFit;
    public float minFontSize = 12;
    /// <summary>
    /// Only the first this many characters of <see cref="text"/> (counted in the text as written, tags
    /// included) are drawn; -1 draws them all. The layout is made for the whole text, so a message
    /// typed out by raising it keeps its place and is laid out once.
    /// </summary>
    public int visibleLength = -1;

    /// <summary>Line box height as a multiple of the largest font size on the line.</summary>
    public const float LineHeightFactor = 1.2f;

    TextLayout m_layout;
    (string, float, Color, TextAlign, bool, bool, float, bool, Vector2, Vector2, IFontMetrics, bool, float, int) m_key;
    static readonly HashSet<string> s_clipLogged = new();
    string m_noted;

    public bool RaycastTarget => raycastTarget && isActiveAndEnabled;
    public bool HitTest(Vector2 world) => gameObject.ContainsWorldPoint(world);

    IFontMetrics Fonts => World?.Backend?.Fonts ?? s_fixed;
    static readonly FixedFontMetrics s_fixed = new();

    /// <summary>Height of the text wrapped at the current rect width.</summary>
    public float PreferredHeight => GetLayout().height;

    /// <summary>The layout for the current text and rect (cached until something changes).</summary>
    public TextLayout GetLayout()
    {
        var fonts = Fonts;
        var key = (text ?? "", fontSize, color, alignment, richText, wrap, lineSpacing, bold, gameObject.Size, gameObject.Pivot, fonts, shrinkToFit, minFontSize, TextLanguage.Version);
        if (m_layout != null && key.Equals(m_key)) return m_layout;
        if (m_noted != key.Item1) { m_noted = key.Item1; fonts.NoteText(m_noted); }
        m_key = key;
        m_layout = Fit(fonts, text ?? "", out bool clipped, out bool overflow);
        if (clipped)
        {
            lock (s_clipLogged)
                if (s_clipLogged.Add(text ?? ""))
                    Log.Warn($"content: text does not fit {gameObject.Path} ({gameObject.Size.X}x{gameObject.Size.Y}) even at size {minFontSize}; cut with an ellipsis: \"{text}\"");
        }
        else if (overflow && !shrinkToFit && RunsOut(m_layout))
        {
            lock (s_clipLogged)
                if (s_clipLogged.Add(text ?? ""))
                    Log.Warn($"content: text runs out of {gameObject.Path} ({gameObject.Size.X}x{gameObject.Size.Y}) at size {fontSize}: \"{text}\"");
        }
        return m_layout;
    }

    /// <summary>
    /// Lays out <paramref name="s"/> as this widget would show it with these metrics: shrunk and cut
    /// when <see cref="shrinkToFit"/> is on. <paramref name="overflow"/>: it does not fit the rect at the
    /// size laid out (for a shrinking text: not even at its smallest, so it was cut).
    /// </summary>
    public TextLayout LayoutWith(IFontMetrics fonts, string s, out bool overflow)
    {
        var lay = Fit(fonts ?? s_fixed, s ?? "", out bool clipped, out bool over);
        overflow = shrinkToFit ? clipped : over;
        return lay;
    }

    TextLayout Fit(IFontMetrics fonts, string s, out bool clipped, out bool overflow)
    {
        clipped = false;
        float max = wrap ? gameObject.Size.X : float.PositiveInfinity;
        var lay = Layout(fonts, s, fontSize, max);
        overflow = !Fits(lay);
        if (!shrinkToFit || !overflow) return lay;
        for (float size = fontSize - 1; size >= minFontSize - 0.001f; size -= 1)
        {
            lay = Layout(fonts, s, size, max);
            if (Fits(lay)) return lay;
        }
        // still too long at the smallest size: keep what fits and end it with an ellipsis
        clipped = true;
        float small = Math.Max(1, minFontSize);
        int keep = s.Length;
        while (keep > 0)
        {
            keep = Shorter(lay, s, keep);
            lay = Layout(fonts, s[..keep].TrimEnd() + "\u2026", small, max);
            if (Fits(lay)) break;
        }
        return lay;
    }

    /// <summary>Where to cut next: at the end of the last line that fits, then a character at a time.</summary>
    int Shorter(TextLayout lay, string s, int keep)
    {
        float room = gameObject.Size.Y + 0.5f, h = 0;
        int end = keep;
        foreach (var ln in lay.lines)
        {
            if (h + ln.height > room) { end = Math.Min(end, ln.start); break; }
            h += ln.height;
        }
        if (end >= keep) end = keep - 1;
        if (end > 0 && char.IsLowSurrogate(s[end]) ) end--;
        return Math.Max(0, end);
    }

    /// <summary>
    /// A line wider than the box, or more lines than it holds: what a player sees as a text running
    /// out. One line a little taller than a one-line box (its line box has room above the letters) is
    /// not, nor a comma or a stop hung past the right edge (the story window sets its lines so).
    /// </summary>
    bool RunsOut(TextLayout lay)
    {
        var size = gameObject.Size;
        for (int l = 0; l < lay.lines.Count; l++)
        {
            var ln = lay.lines[l];
            if (ln.width <= size.X + 0.5f) continue;
            int last = -1;
            for (int i = 0; i < lay.chars.Count; i++) if (lay.chars[i].line == l && lay.chars[i].visible) last = i;
            if (last < 0 || !IsHangingStop(lay.chars[last].ch) || lay.chars[last].x - ln.x > size.X + 0.5f) return true;
        }
        return lay.lines.Count > 1 && lay.height > size.Y + 0.5f;
    }

    static bool IsHangingStop(char c) => c is '\u3002' or '\u3001' or '\uFF0C' or ',';

    bool Fits(TextLayout lay)
    {
        var size = gameObject.Size;
        if (lay.height > size.Y + 0.5f) return false;
        foreach (var ln in lay.lines) if (ln.width > size.X + 0.5f) return false;
        return true;
    }

    protected override void OnEnable() { if (text != m_noted) { m_noted = text; Fonts.NoteText(text ?? ""); } }

    public void Draw(DrawContext ctx)
    {
        var lay = GetLayout();
        if (ctx.Renderer == null) return;
        var m = ctx.Matrix;
        float scale = m.ScaleFactor, rot = m.RotationDeg;
        var runs = lay.runs ??= Runs(lay);
        int shown = visibleLength;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            int length = shown < 0 ? run.text.Length : ShownOf(lay, run, shown);
            if (length <= 0) break;
            var c = run.color; c.a *= ctx.Alpha;
            if (c.a > 0) ctx.Renderer.DrawText(run.text, length, m.Apply(run.start), run.size * scale, rot, c, run.bold);
        }
    }

    /// <summary>How many characters of a run's string lie within the first <paramref name="shown"/> characters of the text.</summary>
    static int ShownOf(TextLayout lay, TextRun run, int shown)
    {
        var chars = lay.chars;
        if (run.first >= chars.Count || chars[run.first].index >= shown) return 0;
        int n = 0, all = 0;
        for (int k = run.first; k < run.end; k++)
            if (chars[k].visible) { all++; if (chars[k].index < shown) n++; }
        // a hyphen drawn after the run's last letter shows with it
        return n == all ? run.text.Length : n;
    }

    [ThreadStatic] static System.Text.StringBuilder t_runText;

    /// <summary>Splits a layout into the runs drawn: characters on one line sharing size, weight and colour.</summary>
    static List<TextRun> Runs(TextLayout lay)
    {
        var runs = new List<TextRun>();
        var chars = lay.chars;
        var sb = t_runText ??= new System.Text.StringBuilder();
        int i = 0;
        while (i < chars.Count)
        {
            if (!chars[i].visible) { i++; continue; }
            var first = chars[i];
            sb.Clear();
            int j = i;
            while (j < chars.Count && (!chars[j].visible || (chars[j].line == first.line && chars[j].size == first.size && chars[j].bold == first.bold && chars[j].color.Equals(first.color))))
            {
                if (chars[j].visible) sb.Append(chars[j].ch);
                else if (chars[j].ch == '\n' || chars[j].line != first.line) break;
                if (chars[j].hyphen) sb.Append('-');
                j++;
            }
            var s = sb.ToString();
            if (!string.IsNullOrWhiteSpace(s)) runs.Add(new TextRun(s, new Vector2(first.x, first.y), first.size, first.color, first.bold, i, j));
            i = j;
        }
        return runs;
    }

    // ---------- layout ----------

    struct Tag { public int start, end; public string kind; public bool close; public string value; public bool matched; }
    /// <summary>The tags of a text without any '&lt;' (read only).</summary>
    static readonly List<Tag> s_noTags = new();

    static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["gray"] = Color.gray, ["grey"] = Color.gray,
        ["green"] = new(0, 0.5f, 0), ["lime"] = new(0, 1, 0), ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 0.92f, 0.016f),
        ["orange"] = new(1, 0.65f, 0), ["cyan"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1), ["purple"] = new(0.5f, 0, 0.5f),
        ["brown"] = new(0.65f, 0.16f, 0.16f),
    };

    static bool TryTagColor(string v, out Color c) => Color.TryParse(v, out c) || s_named.TryGetValue(v ?? "", out c);

    /// <summary>Finds the rich tags of a text and marks the ones with a partner (the others are plain text).</summary>
    static List<Tag> FindTags(string s)
    {
        var tags = new List<Tag>();
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '<') continue;
            int gt = s.IndexOf('>', i + 1);
            if (gt < 0) break;
            var body = s[(i + 1)..gt];
            var t = new Tag { start = i, end = gt + 1 };
            if (body == "b" || body == "/b" || body == "/color" || body == "/size") { t.close = body[0] == '/'; t.kind = body.TrimStart('/'); }
            else if (body.StartsWith("color=") && TryTagColor(body[6..].Trim('"'), out _)) { t.kind = "color"; t.value = body[6..].Trim('"'); }
            else if (body.StartsWith("size=") && float.TryParse(body[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) && sz > 0 && sz < 1000) { t.kind = "size"; t.value = body[5..]; }
            else continue;
            tags.Add(t);
            i = gt;
        }
        // pair closers with the nearest open tag of their kind; tags left open inside a pair and unpaired tags stay text
        var open = new List<int>();
        for (int k = 0; k < tags.Count; k++)
        {
            if (!tags[k].close) { open.Add(k); continue; }
            int at = open.FindLastIndex(o => tags[o].kind == tags[k].kind);
            if (at < 0) continue;
            var o = tags[open[at]]; o.matched = true; tags[open[at]] = o;
            var c = tags[k]; c.matched = true; tags[k] = c;
            open.RemoveRange(at, open.Count - at);
        }
        tags.RemoveAll(t => !t.matched);
        return tags;
    }

    /// <summary>Characters that break like Han and kana (Hangul breaks at spaces, as words do).</summary>
    static bool IsWide(char c) => LineBreaks.IsCjkBreakable(c);

    const string NoLineStartMarks = "、。，．・：；？！ー）」』】〕〉》〗〙〛”’ゝゞ々ぁぃぅぇぉっゃゅょァィゥェォッャュョ!?,.:;)]}»";
    /// <summary>Marks that must not begin a line (closing brackets, stops, small kana, the long-vowel mark).</summary>
    public static bool IsNoLineStart(char c) => NoLineStartMarks.IndexOf(c) >= 0;

    TextLayout Layout(IFontMetrics fonts, string s, float fontSize, float maxWidth)
    {
        s ??= "";
        var lay = new TextLayout();
        // one entry per character: sized once (a typed message lays its line out again for every character)
        lay.chars.Capacity = s.Length;
        var tags = richText && s.Contains('<') ? FindTags(s) : s_noTags;

        // 1. style every character
        var colors = new Stack<Color>(); var sizes = new Stack<float>(); int boldDepth = 0;
        int ti = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (ti < tags.Count && tags[ti].start == i)
            {
                var t = tags[ti++];
                switch (t.kind)
                {
                    case "color": if (t.close) colors.TryPop(out _); else { TryTagColor(t.value, out var c); colors.Push(c); } break;
                    case "size": if (t.close) sizes.TryPop(out _); else sizes.Push(float.Parse(t.value, CultureInfo.InvariantCulture)); break;
                    case "b": boldDepth += t.close ? -1 : 1; break;
                }
                for (int k = t.start; k < t.end; k++) lay.chars.Add(new CharLayout { index = k, ch = s[k], size = sizes.Count > 0 ? sizes.Peek() : fontSize });
                i = t.end - 1;
                continue;
            }
            char ch = s[i];
            float size = sizes.Count > 0 ? sizes.Peek() : fontSize;
            bool b = bold || boldDepth > 0;
            bool vis = ch != '\n' && ch != '\r' && ch != LineBreaks.BreakHere && ch != LineBreaks.NoBreak && ch != LineBreaks.SoftHyphen;
            float adv = vis ? fonts.Advance(char.IsSurrogate(ch) ? 0xFFFD : ch, size, b) : 0;
            lay.chars.Add(new CharLayout { index = i, ch = ch, width = adv, size = size, bold = b, color = colors.Count > 0 ? colors.Peek() : color, visible = vis });
        }

        // 2. break into lines: x positions relative to the line start
        var chars = lay.chars;
        var lineStarts = new List<int> { 0 };
        float x = 0; int lastBreak = -1, lastHint = -1; // index of the first char after a break opportunity / a break hint
        float hyphenW = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.ch == '\n') { c.x = x; chars[i] = c; lineStarts.Add(i + 1); x = 0; lastBreak = -1; lastHint = -1; continue; }
            if (c.width > 0 && x + c.width > maxWidth + 0.01f && c.ch != ' ' && x > 0)
            {
                int brk = IsWide(c.ch) || (PrevVisible(chars, i) is char p && IsWide(p)) ? i : lastBreak;
                if (brk <= lineStarts[^1] && !IsWide(c.ch))
                {
                    // a word longer than the line: break it with a hyphen, at a soft hyphen if one
                    // fits, else after the last letter that leaves room for the hyphen
                    if (hyphenW <= 0) hyphenW = fonts.Advance('-', c.size, c.bold);
                    brk = HyphenBreak(chars, lineStarts[^1], i, x, maxWidth, hyphenW);
                    if (brk > lineStarts[^1]) { int h = LastVisible(chars, brk); if (h >= 0) { var q = chars[h]; q.hyphen = true; chars[h] = q; } }
                }
                else if (brk > lineStarts[^1] && chars[brk - 1].ch == LineBreaks.SoftHyphen)
                { int h = LastVisible(chars, brk); if (h >= 0) { var q = chars[h]; q.hyphen = true; chars[h] = q; } }
                // Japanese line breaking: closing marks and small kana never start a line, and a word
                // is not split leaving one kana alone; the characters before move down with them
                if (brk == i)
                {
                    // a break hint on the line wins; else the last place the rules allow; else the
                    // last place that at least does not start a line with a closing mark
                    int start = lineStarts[^1];
                    if (lastHint > start) brk = lastHint;
                    else
                    {
                        int k = i;
                        while (k > start && !CanBreakBefore(chars, k, strict: true)) k--;
                        if (k <= start) { k = i; while (k > start && !CanBreakBefore(chars, k, strict: false)) k--; }
                        if (k > start) brk = k;
                    }
                }
                if (brk > lineStarts[^1])
                {
                    lineStarts.Add(brk);
                    x = 0;
                    for (int k = brk; k < i; k++) { var q = chars[k]; q.x = x; chars[k] = q; x += q.width; }
                    lastBreak = -1; lastHint = -1;
                }
            }
            c.x = x; chars[i] = c;
            x += c.width;
            if ((c.ch == ' ' && LineBreaks.SpaceBreaks(chars, i)) || c.ch == LineBreaks.BreakHere || (c.ch != ' ' && LineBreaks.IsSpacedBreak(c.ch))) lastBreak = i + 1;
            if (c.ch == LineBreaks.BreakHere) lastHint = i + 1;
        }
        lineStarts.Add(chars.Count);

        // 3. lines: width, height, then alignment within the rect
        var rect = gameObject.LocalRect;
        float asc = fonts.AscentRatio;
        float total = 0;
        for (int l = 0; l + 1 < lineStarts.Count; l++)
        {
            int a = lineStarts[l], e = lineStarts[l + 1];
            float maxSize = 0, w = 0;
            for (int k = a; k < e; k++)
            {
                if (chars[k].visible || k == a) maxSize = Math.Max(maxSize, chars[k].size);
                if (chars[k].visible && chars[k].ch != ' ') w = chars[k].x + chars[k].width + (chars[k].hyphen ? fonts.Advance('-', chars[k].size, chars[k].bold) : 0);
            }
            if (maxSize <= 0) maxSize = fontSize;
            float h = maxSize * LineHeightFactor * lineSpacing;
            lay.lines.Add(new LineLayout { start = a < chars.Count ? chars[a].index : s.Length, end = e < chars.Count ? chars[e].index : s.Length, width = w, height = h, baseline = -(total + (h - maxSize) / 2 + maxSize * asc) });
            total += h;
            lay.width = Math.Max(lay.width, w);
        }
        lay.height = total;

        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => rect.yMax, 1 => rect.y + (rect.height + total) / 2, _ => rect.y + total };
        for (int l = 0; l < lay.lines.Count; l++)
        {
            var ln = lay.lines[l];
            ln.x = col switch { 0 => rect.x, 1 => rect.x + (rect.width - ln.width) / 2, _ => rect.xMax - ln.width };
            ln.baseline += top;
            lay.lines[l] = ln;
            for (int k = lineStarts[l]; k < lineStarts[l + 1]; k++)
            {
                var c = chars[k]; c.line = l; c.x += ln.x; c.y = ln.baseline; chars[k] = c;
            }
        }
        return lay;
    }

    static int LastVisible(List<CharLayout> chars, int before)
    {
        for (int k = before - 1; k >= 0; k--) if (chars[k].visible) return k;
        return -1;
    }

    /// <summary>
    /// Where a word too long for its line breaks (the index the next line starts at): the last soft
    /// hyphen whose letters and hyphen fit, else the last letter that leaves room for the hyphen
    /// (at least two letters on each side of the break where the word allows); the line start when
    /// nothing fits.
    /// </summary>
    static int HyphenBreak(List<CharLayout> chars, int start, int over, float overX, float maxWidth, float hyphenW)
    {
        for (int k = over - 1; k > start; k--)
            if (chars[k].ch == LineBreaks.SoftHyphen && chars[k].x + hyphenW <= maxWidth + 0.01f && LastVisible(chars, k) >= start) return k + 1;
        int best = -1;
        for (int k = over; k > start; k--)
        {
            // chars[over] is not placed yet: it would start at overX
            float xk = k == over ? overX : chars[k].x;
            if (!chars[k].visible || xk + hyphenW > maxWidth + 0.01f) continue;
            int left = 0; for (int q = start; q < k; q++) if (chars[q].visible) left++;
            if (left < 1) break;
            if (best < 0) best = k;
            if (left >= 2 && char.IsLetter(chars[k].ch) && char.IsLetter(chars[k - 1].ch)) return k;
        }
        return best < 0 ? start : best;
    }

    static char? PrevVisible(List<CharLayout> chars, int i)
    {
        for (int k = i - 1; k >= 0; k--) if (chars[k].visible) return chars[k].ch;
        return null;
    }

    /// <summary>May a line start at chars[i]? The characters around it (tags skipped; break hints seen).</summary>
    static bool CanBreakBefore(List<CharLayout> chars, int i, bool strict)
    {
        char At(int k, int step)
        {
            for (; k >= 0 && k < chars.Count; k += step)
            {
                var c = chars[k];
                if (c.visible || c.ch == LineBreaks.BreakHere || c.ch == LineBreaks.NoBreak || c.ch == '\n') return c.ch;
            }
            return '\0';
        }
        char a = At(i - 1, -1), b = At(i, 1);
        int ia = i - 1; while (ia >= 0 && chars[ia].ch != a) ia--;
        int ib = i; while (ib < chars.Count && chars[ib].ch != b) ib++;
        if (!strict) return a != '\0' && b != '\0' && b != ' ' && !IsNoLineStart(b) && !LineBreaks.IsNoLineEnd(a) && (LineBreaks.IsCjkBreakable(a) || LineBreaks.IsCjkBreakable(b) || a == ' ');
        return LineBreaks.CanBreakBetween(At(ia - 1, -1), a, b, At(ib + 1, 1));
    }
}

/// <summary>
/// Where Japanese text may break, as a typesetter breaks it: never before a closing mark, a stop or a
/// small kana; never so that one kana of a word stands alone at the start of a line (引き出|し, アッ|プ)
/// or at its end (わ|たくし); never inside a katakana word, nor between a kanji and the kana after it,
/// nor so that one kanji of a run stands alone (部|屋). Texts may carry hints: U+200B (zero-width
/// space) allows a break, U+2060 (word joiner) forbids one. Latin text breaks at spaces only.
/// </summary>
public static class LineBreaks
{
    public const char BreakHere = '\u200B', NoBreak = '\u2060', SoftHyphen = '\u00AD';

    /// <summary>Hangul syllables and jamo: Korean is written with spaces and breaks at them.</summary>
    public static bool IsHangul(char c) => (c >= '\uAC00' && c <= '\uD7A3') || (c >= '\u1100' && c <= '\u11FF') || (c >= '\u3130' && c <= '\u318F');

    /// <summary>A full-width character a line may break beside (Han, kana, CJK marks; not Hangul).</summary>
    public static bool IsCjkBreakable(char c) => FixedFontMetrics.IsWide(c) && !IsHangul(c);

    /// <summary>A letter of spaced writing: not a space, not a character that breaks like Han and kana.</summary>
    public static bool IsSpacedLetter(char c) => !char.IsWhiteSpace(c) && !IsCjkBreakable(c);

    /// <summary>Besides spaces, a place spaced writing may break after: the soft hyphen.</summary>
    public static bool IsSpacedBreak(char c) => c == SoftHyphen;

    const string NoLineEndMarks = "（「『【〔〈《〖〘〚“‘([{«";
    /// <summary>Marks that must not end a line (opening brackets and quotes).</summary>
    public static bool IsNoLineEnd(char c) => NoLineEndMarks.IndexOf(c) >= 0;

    /// <summary>
    /// May the line break at the space chars[i]? Not before the marks French sets after a space
    /// (<c>? ! : ; »</c>) nor after an opening «, so they never stand alone at a line's start or end.
    /// </summary>
    public static bool SpaceBreaks(List<CharLayout> chars, int i)
    {
        for (int k = i + 1; k < chars.Count; k++)
        {
            var c = chars[k];
            if (!c.visible) { if (c.ch == '\n') break; continue; }
            if (c.ch == ' ') continue;
            if (c.ch is '?' or '!' or ':' or ';' or '»') return false;
            break;
        }
        for (int k = i - 1; k >= 0; k--)
        {
            var c = chars[k];
            if (!c.visible) continue;
            if (c.ch == '«') return false;
            break;
        }
        return true;
    }

    /// <summary>The same rule on a plain string: may a line break at the space s[i]?</summary>
    public static bool SpaceBreaks(string s, int i)
    {
        int k = i + 1;
        while (k < s.Length && s[k] == ' ') k++;
        if (k < s.Length && s[k] is '?' or '!' or ':' or ';' or '»') return false;
        int j = i - 1;
        while (j >= 0 && s[j] == ' ') j--;
        return !(j >= 0 && s[j] == '«');
    }

    enum Script { Other, Hiragana, Katakana, Kanji }

    static Script Of(char c)
    {
        if (c >= '\u3041' && c <= '\u309F') return Script.Hiragana;
        if ((c >= '\u30A0' && c <= '\u30FF') || (c >= '\u31F0' && c <= '\u31FF') || (c >= '\uFF66' && c <= '\uFF9F')) return Script.Katakana;
        if ((c >= '\u4E00' && c <= '\u9FFF') || (c >= '\u3400' && c <= '\u4DBF') || c == '\u3005') return Script.Kanji;
        return Script.Other;
    }

    static bool IsKana(Script s) => s is Script.Hiragana or Script.Katakana;

    /// <summary>
    /// May a line break between <paramref name="a"/> and <paramref name="b"/>? <paramref name="beforeA"/>
    /// and <paramref name="afterB"/> are their neighbours ('\0' for none).
    /// </summary>
    public static bool CanBreakBetween(char beforeA, char a, char b, char afterB)
    {
        if (a == BreakHere || b == BreakHere) return true;
        if (a == NoBreak || b == NoBreak || a == '\0' || b == '\0') return false;
        if (a == ' ' || a == '\u3000') return true;
        if (b == ' ' || b == '\u3000') return false;
        if (!IsCjkBreakable(a) && !IsCjkBreakable(b)) return false; // inside a Latin or Hangul word
        if (Text.IsNoLineStart(b) || IsNoLineEnd(a)) return false;
        // a group of digits joined by a middle dot or a full-width comma (4・8・2, 5，7) reads as one
        if (IsDigitJoint(a) && IsDigit(beforeA) && IsDigit(b)) return false;
        if (IsDigit(a) && IsDigit(b)) return false;
        // Chinese breaks between any two characters, keeping its stops and closing marks off a
        // line's start, its opening marks off a line's end, and an ellipsis or a dash in one piece
        if (TextLanguage.IsChinese) return !(a == b && (a is '…' or '—' or '‥')) && b != '…' && b != '—';
        Script sa = Of(a), sb = Of(b);
        // the long-vowel mark and the small kana belong to the word before them
        if (b == '\u30FC') return false;
        if (b == 'ん' || b == 'ン') return false;                                  // no word begins with n (たくさ|ん)
        if (sa == Script.Katakana && sb == Script.Katakana) return false;          // inside a katakana word
        if (sa == Script.Kanji && sb == Script.Hiragana) return false;            // a kanji keeps its kana ending (変わる, 窓の)
        // a word of kanji stays whole: no kanji alone at either end of a run (部屋, 図書館); a run of four
        // or more may break inside, away from its ends (一二|三四)
        if (sa == Script.Kanji && sb == Script.Kanji && (Of(beforeA) != Script.Kanji || Of(afterB) != Script.Kanji)) return false;
        if (IsKana(sb) && Of(afterB) != sb) return false;                           // one kana alone at the start ("し。" too)
        // one kana alone at the end (わ|たくし); a kanji and the particle after it end a phrase, so a
        // line may end there (数字の|錠, 錠が|かかる)
        if (IsKana(sa) && sa == sb && Of(beforeA) != sa && !(Of(beforeA) == Script.Kanji && IsParticle(a))) return false;
        return true;
    }

    /// <summary>The one-kana particles after which a phrase ends.</summary>
    static bool IsParticle(char c) => "のがをはにへとでもや".IndexOf(c) >= 0;
    static bool IsDigit(char c) => (c >= '0' && c <= '9') || (c >= '\uFF10' && c <= '\uFF19');
    static bool IsDigitJoint(char c) => c == '\u30FB' || c == '\uFF0C' || c == '\uFF65';

    /// <summary>
    /// Where a laid-out text splits a group of digits joined by ・ or ， over two lines: the line
    /// number after which it splits, or -1. <paramref name="lineTexts"/> are the lines in order.
    /// </summary>
    public static int SplitDigitGroup(IReadOnlyList<string> lineTexts)
    {
        for (int l = 0; l + 1 < lineTexts.Count; l++)
        {
            string a = Visible(lineTexts[l]).TrimEnd(), b = Visible(lineTexts[l + 1]).TrimStart();
            if (a.Length == 0 || b.Length == 0) continue;
            char last = a[^1], first = b[0];
            if (IsDigitJoint(last) && a.Length >= 2 && IsDigit(a[^2]) && IsDigit(first)) return l;
            if (IsDigit(last) && IsDigitJoint(first) && b.Length >= 2 && IsDigit(b[1])) return l;
        }
        return -1;
    }

    static string Visible(string s) => s.Replace("\n", "").Replace(BreakHere.ToString(), "").Replace(NoBreak.ToString(), "");

    /// <summary>
    /// Half-width spaces that stand next to a Japanese character (kana, kanji, Japanese punctuation):
    /// Japanese is written without them. Answers the index of each.
    /// </summary>
    public static IEnumerable<int> StraySpaces(string s)
    {
        for (int i = 0; i < s.Length; i++)
            if (s[i] == ' ' && ((i > 0 && IsJapanese(s[i - 1])) || (i + 1 < s.Length && IsJapanese(s[i + 1])))) yield return i;
    }

    /// <summary>Kana, kanji and the Japanese stops, brackets and marks.</summary>
    public static bool IsJapanese(char c) => Of(c) != Script.Other || (c >= '\u3000' && c <= '\u303F') || (c >= '\uFF01' && c <= '\uFF60') || c == '\u30FB';
}
