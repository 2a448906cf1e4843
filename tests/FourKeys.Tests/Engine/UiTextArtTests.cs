using System.Numerics;
using Engine;

namespace FourKeys.Tests.Engine;

public class UiTextArtTests
{
    /// <summary>
    /// At size 20 a Latin letter is 11 units wide and a CJK one 20, and the expected widths and
    /// line breaks in the tests rest on that. The object is 200 high unless a test sets another
    /// size.
    /// </summary>
    static Text MakeText(string s, float width = 1000, bool rich = true)
    {
        var w = new World(null);
        var go = new GameObject("T") { Size = new(width, 200) };
        w.CreateScene("t").AddRoot(go);
        var t = go.AddComponent<Text>();
        t.text = s; t.fontSize = 20; t.richText = rich; t.alignment = TextAlign.UpperLeft;
        return t;
    }

    // FixedFontMetrics: 0.55 em per Latin character, 1 em for CJK.
    [Theory]
    [InlineData("ab<b>cd</b>e", "abcde")]
    [InlineData("<color=#ff0000>red</color> x", "red x")]
    [InlineData("<color=red>a</color><size=40>b</size>", "ab")]
    public void RichTagsTakeNoWidthAndAreNotDrawn(string raw, string visible)
    {
        var lay = MakeText(raw).GetLayout();
        // Tag characters keep their place in the list, so positions in the layout match positions
        // in the raw string. "ab<b>cd</b>e" gives 12 entries, of which 5 are visible.
        Assert.Equal(raw.Length, lay.chars.Count);
        Assert.Equal(visible, string.Concat(lay.chars.Where(c => c.visible).Select(c => c.ch)));
        Assert.All(lay.chars.Where(c => !c.visible), c => Assert.Equal(0f, c.width));
        for (int i = 0; i < lay.chars.Count; i++) Assert.Equal(i, lay.chars[i].index);
    }

    [Fact]
    public void TagsStyleTheirCharacters()
    {
        var lay = MakeText("a<color=#00ff00><b>b</b></color><size=40>c</size>").GetLayout();
        // The visible test matters: the tags themselves contain the letters b and c, and First
        // would otherwise find those.
        var b = lay.chars.First(c => c.visible && c.ch == 'b');
        var c = lay.chars.First(x => x.visible && x.ch == 'c');
        Assert.True(b.bold);
        Assert.Equal(new Color(0, 1, 0, 1), b.color);
        Assert.Equal(40f, c.size);
        // The two letters before it are 11 wide each, so c starts 22 to the right of a. Bold adds
        // no width here, and c's own size of 40 does not move its left edge.
        Assert.Equal(0.55f * 20 * 2, c.x - lay.chars[0].x, 3); // after 'a' and 'b'
    }

    [Theory]
    [InlineData("a</b>b")]            // closer without an opener
    [InlineData("<b>ab")]             // opener never closed
    [InlineData("<i>ab</i>")]         // unknown tag
    [InlineData("<color=nope>ab</color>")]
    [InlineData("<size=abc>x</size>")]
    [InlineData("a < b > c <")]
    public void UnknownOrUnbalancedTagsAreDrawnAsText(string raw)
    {
        // A tag that is not accepted loses nothing: its brackets and name come out as visible
        // characters, so the shown text equals the raw text.
        var lay = MakeText(raw).GetLayout();
        Assert.Equal(raw.Replace("\n", ""), string.Concat(lay.chars.Where(c => c.visible).Select(c => c.ch)));
    }

    [Fact]
    public void RichTextOffShowsTagsLiterally()
    {
        var lay = MakeText("<b>x</b>", rich: false).GetLayout();
        Assert.All(lay.chars, c => Assert.True(c.visible));
    }

    [Theory]
    [InlineData("aaaa bbbb cccc", 90, new[] { "aaaa ", "bbbb ", "cccc" })]  // 11 units a char: two words (99) do not fit
    [InlineData("ああああああ", 50, new[] { "ああ", "ああ", "ああ" })]                 // CJK breaks anywhere
    [InlineData("ab\ncd", 1000, new[] { "ab\n", "cd" })]
    [InlineData("ああ。ああ", 50, new[] { "あ", "あ。", "ああ" })]                // "。" never starts a line: it takes the kana before it along
    [InlineData("あ」ああ", 50, new[] { "あ」", "ああ" })]
    public void WrapsAtTheRectWidth(string s, float width, string[] lines)
    {
        var t = MakeText(s, width);
        var lay = t.GetLayout();
        // Start and end index the source string, with end exclusive. The space or newline at which
        // a line breaks belongs to the line before it, so the slices join up to the whole input.
        Assert.Equal(lines, lay.lines.Select(l => s[l.start..l.end]).ToArray());
        Assert.All(lay.lines, l => Assert.True(l.width <= width + 0.01f));
        // Height follows from the line count alone: three lines at size 20 give 60 times the line
        // height factor.
        Assert.Equal(lines.Length * 20 * Text.LineHeightFactor, t.PreferredHeight, 3);
        // lines go downwards
        for (int i = 1; i < lay.lines.Count; i++) Assert.True(lay.lines[i].baseline < lay.lines[i - 1].baseline);
    }

    [Fact]
    public void ArtParseErrorIsLoggedWithFileAndLineAndOtherShapesSurvive()
    {
        const string src = "size 100 50\n" +
                           "rect 0 0 100 50 fill=#ff0000 radius=8\n" +
                           "circle 10 10 oops\n" +
                           "poly 0,0 50,40 100,0 50,20 fill=grad(#000000,#ffffff,90)\n" +
                           "blob 1 2 3\n" +
                           "text 50 10 12 \"Hi\" fill=#ffffff align=center bold\n";
        // Entries logged before the parse are skipped, so an older message cannot satisfy the
        // checks.
        int before = Log.Recent.Count;
        var art = ArtAsset.Parse(src, "test.art");
        var lines = Log.Recent.Skip(before).ToList();
        Assert.Contains(lines, l => l.Contains("test.art:3:"));
        Assert.Contains(lines, l => l.Contains("test.art:5:") && l.Contains("blob"));
        // The two bad lines add no shape, and parsing goes on after them: the rect and the poly
        // become fills, the text a label.
        Assert.Equal(new[] { ArtAsset.ShapeKind.Fill, ArtAsset.ShapeKind.Fill, ArtAsset.ShapeKind.Label }, art.Shapes.Select(s => s.Kind));
        Assert.Equal(new Vector2(100, 50), art.Size);
    }

    [Fact]
    public void ConcavePolygonTriangulatesToItsArea()
    {
        // an arrow head: area = 100*40/2 - 100*20/2 = 1000
        var poly = new List<Vector2> { new(0, 0), new(50, 40), new(100, 0), new(50, 20) };
        // The same outline is tried in both winding directions, since a triangulation that assumes
        // one of them would fail on the other.
        foreach (var order in new[] { poly, Enumerable.Reverse(poly).ToList() })
        {
            // The result is a flat list of corner points, three to a triangle.
            var tris = ArtAsset.Triangulate(order);
            float area = 0;
            for (int i = 0; i < tris.Count; i += 3)
            {
                var (a, b, c) = (tris[i], tris[i + 1], tris[i + 2]);
                // Half the cross product of two edges, made positive so that winding does not
                // matter. Because areas cannot cancel, a triangle laid across the notch shows up:
                // cutting from (0,0) to (100,0) would give 2000 + 1000 instead of 500 + 500.
                area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            }
            Assert.Equal(1000f, area, 2);
        }
    }


    [Fact]
    public void ArtRunsSplitAtLabelsAndTheirBoxReachesPastAStrokesWidth()
    {
        var art = ArtAsset.Parse("size 100 50\nrect 10 10 20 20 fill=#ff0000\nline 0 40 100 40 stroke=#000000 width=4\ntext 50 5 10 \"A\"\ntext 50 15 10 \"B\"\ncircle 80 25 5\n", "runs.art");
        var runs = art.Runs.Select(r => (r.From, r.To, r.Labels)).ToArray();
        // From is inclusive and To exclusive, counted in shapes: rect and line, then the two
        // labels, then the circle. Neighbouring shapes of the same sort share a run, and drawing
        // order is kept.
        Assert.Equal(new[] { (0, 2, false), (2, 4, true), (4, 5, false) }, runs);
        // the line's mitres may reach two widths out: the box holds them
        Assert.Equal(new Vector2(-8, 10), art.Runs[0].Min);
        // The line at y 40 with width 4 reaches 8 out, to x -8 and 108 and y 48. The top edge of
        // 10 comes from the rect.
        Assert.Equal(new Vector2(108, 48), art.Runs[0].Max);
        // The circle has no stroke, so its box is just centre minus radius: 80 - 5 and 25 - 5.
        Assert.Equal(new Vector2(75, 20), art.Runs[2].Min);
    }
    /// <summary>
    /// Cuts the source at the layout's line bounds and drops newlines and break hints, which take
    /// part in breaking but are not part of the expected text.
    /// </summary>
    static string[] LinesOf(TextLayout lay, string s) =>
        lay.lines.Select(l => new string(s[l.start..l.end].Where(ch => ch != '\n' && ch != LineBreaks.BreakHere && ch != LineBreaks.NoBreak).ToArray())).ToArray();

    // FixedFontMetrics: a CJK character is 1 em, so at size 20 a box 100 wide holds five of them
    [Theory]
    [InlineData("あの引き出し。", 100, "あの引き|出し。")]       // not 引き出|し
    [InlineData("はい、わたくし", 80, "はい、|わたくし")]        // not わ|たくし
    [InlineData("ここでアップ", 100, "ここで|アップ")]           // not アッ|プ
    [InlineData("かぎをあける。", 100, "かぎをあ|ける。")]     // not あけ|る。
    [InlineData("ピアノの上の楽譜", 100, "ピアノの|上の楽譜")]
    [InlineData("一二三四五六七", 100, "一二三四五|六七")]        // a long run of kanji breaks inside
    [InlineData("あいう部屋です", 100, "あいう|部屋です")]       // not 部|屋
    [InlineData("あのたくさんの", 100, "あのたく|さんの")]     // not たくさ|ん
    [InlineData("ここは図書館です", 100, "ここは|図書館です")]   // not 図書|館
    [InlineData("チャンネルが変わり、絵が映る。", 140, "チャンネルが|変わり、絵が|映る。")] // not 変|わり
    [InlineData("ありがとう\u200bございます", 140, "ありがとう|ございます")] // a break hint
    [InlineData("あいうえおかきくけこさ", 100, "あいうえお|かきくけ|こさ")]
    [InlineData("ーーーーーーー", 100, "ーーーーー|ーー")]          // no allowed place: the line still breaks
    [InlineData("三桁の数字の錠がかかっている。", 160, "三桁の数字の錠が|かかっている。")] // a kanji and its particle end a line
    [InlineData("ダイヤルを4・8・2に合わせる", 140, "ダイヤルを|4・8・2に|合わせる")] // not 4・|8・2
    [InlineData("答えは5，7，7です", 100, "答えは|5，7，7|です")]                 // not 5，|7
    public void Japanese_lines_keep_a_kana_of_a_word_from_standing_alone(string text, float width, string expected)
    {
        var t = MakeText(text, width);
        // The bar marks a line break. In the first case five characters would fit, yet the line
        // ends after four so that the last kana is not parted from its word.
        Assert.Equal(expected, string.Join("|", LinesOf(t.GetLayout(), text)));
    }

    // FixedFontMetrics: 11 units a Latin letter and 20 a CJK character at size 20
    [Theory]
    [InlineData("zh-Hans", "一二三四五六七", 100, "一二三四五|六七")]
    [InlineData("zh-Hans", "你好我的朋友们", 100, "你好我的朋|友们")]           // any two characters
    [InlineData("zh-Hans", "这是什么呢，朋友", 100, "这是什么|呢，朋友")]       // "，" never starts a line
    [InlineData("zh-Hans", "我们去看「钥匙」", 100, "我们去看|「钥匙」")]        // "「" never ends one
    [InlineData("ja", "ここは図書館です", 100, "ここは|図書館です")]          // Japanese keeps its words whole
    [InlineData("zh-Hans", "ここは図書館です", 100, "ここは図書|館です")]
    [InlineData("ko", "열쇠는 서랍 안에", 100, "열쇠는 |서랍 안에")]           // Hangul breaks at spaces
    [InlineData("fr", "Où est-il ? Ici", 100, "Où |est-il ? |Ici")]          // "?" stays with its word
    [InlineData("fr", "Oui, vraiment ?", 150, "Oui, |vraiment ?")]
    [InlineData("fr", "Il dit : oui", 80, "Il |dit : |oui")]                // so does ":"
    [InlineData("de", "Schubladenschloss", 100, "Schublad-|enschloss")]     // too long for a line: hyphenated
    [InlineData("de", "Schub\u00adladen\u00adschloss", 125, "Schubladen-|schloss")]   // at its soft hyphen
    public void Lines_break_as_the_language_of_the_text_breaks(string lang, string text, float width, string expected)
    {
        var saved = TextLanguage.Current;
        try
        {
            TextLanguage.Set(lang);
            var t = MakeText(text, width);
            var lay = t.GetLayout();
            var lines = lay.lines.Select(l =>
            {
                var sb = new System.Text.StringBuilder();
                foreach (var c in lay.chars) if (c.index >= l.start && c.index < l.end && c.ch != LineBreaks.SoftHyphen) { sb.Append(c.ch); if (c.hyphen) sb.Append('-'); }
                return sb.ToString();
            });
            Assert.Equal(expected, string.Join("|", lines));
            Assert.All(lay.lines, l => Assert.True(l.width <= width + 0.01f, $"a line of {l.width} in {width}"));
        }
        finally { TextLanguage.Set(saved); }
    }

    [Fact]
    public void A_text_that_shrinks_to_fit_shrinks_then_ends_with_an_ellipsis()
    {
        var t = MakeText("The quick brown fox jumps over the lazy dog", 200);
        // Only the height is tightened. The box now holds one line of 24 but not two, which is
        // what forces the later texts to shrink or be cut.
        t.gameObject.Size = new(200, 30);
        t.shrinkToFit = true;
        t.minFontSize = 14;
        t.text = "A short line";
        var lay = t.GetLayout();
        Assert.Single(lay.lines);
        // Twelve characters are 132 wide at size 20, so one line is enough and the size stays
        // untouched.
        Assert.Equal(20f, lay.chars[0].size);   // fits as it is

        t.text = "A line somewhat longer than the box";   // 35 chars: 0.55 × 35 × 20 = 385 wide, two lines of 24 do not fit in 30
        lay = t.GetLayout();
        Assert.True(lay.height <= 30.5f && lay.lines.All(l => l.width <= 200.5f), "shrunk into the box");
        Assert.DoesNotContain('\u2026', LinesOf(lay, t.text)[0]);

        var longText = string.Join(" ", Enumerable.Repeat("word", 40));
        t.text = longText;
        // The overflow flag comes back only through this call, so the layout is asked for
        // directly, with the metrics passed in.
        lay = t.LayoutWith(new FixedFontMetrics(), longText, out bool overflow);
        Assert.True(overflow, "even at the smallest size it does not fit: reported");
        lay = t.GetLayout();
        Assert.True(lay.height <= 30.5f && lay.lines.All(l => l.width <= 200.5f), "cut to the box");
        // Shrinking stops at minFontSize; what still does not fit is cut.
        Assert.Equal(14f, lay.chars[0].size);
        // The ellipsis is not in the source text, so the shown text is gathered from the layout's
        // visible characters.
        var shown = string.Concat(lay.chars.Where(c => c.visible).Select(c => c.ch));
        Assert.EndsWith("\u2026", shown);
        Assert.Contains(Log.Recent, l => l.Contains("does not fit") && l.Contains(t.gameObject.Path));
    }

    [Theory]
    [InlineData(false, 100, 30, "A line far longer than its box", true)]
    [InlineData(false, 210, 30, "一二三四五六七八九十。", false)]          // the stop hangs past the edge, as the story window sets it
    [InlineData(false, 190, 30, "一二三四五六七八九十。", true)]           // the letters themselves do not fit
    [InlineData(true, 200, 30, "word word word word word word", true)]    // two lines in a box of one
    [InlineData(true, 200, 20, "Short", false)]                          // one line, its line box a little taller than the box
    public void A_text_that_runs_out_of_its_box_is_logged_as_a_content_fault(bool wrap, float width, float height, string text, bool logged)
    {
        var t = MakeText(text, width);
        t.wrap = wrap;
        t.gameObject.Size = new(width, height);
        // a text is logged once a run: the box in the name keeps the cases apart
        t.gameObject.Name = $"RunsOut{width}x{height}{(wrap ? "w" : "")}";
        t.GetLayout();
        Assert.Equal(logged, Log.Recent.Any(l => l.Contains("content: text runs out of") && l.Contains(t.gameObject.Path) && l.Contains(text)));
    }
}
