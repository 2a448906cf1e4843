/*
 * Tests the message window BrioText: breaking a message into lines, placing rubies over their base
 * text, typing character by character and reacting to taps. SetText prepares the lines and ruby
 * data, Type advances the typing by a time in seconds, and OnClick either completes the typing,
 * scrolls a full window or returns true once the message is finished. Apart from the drawing test,
 * which uses real Text components, the windows are built from MetricsTextLine objects with fixed
 * character widths, so expected positions can be worked out by hand.
 */
using Engine;

namespace FourKeys.Tests.Story;

/// <summary>
/// One character is typed for each 0.05 s, once the timer is strictly above that value. The times
/// below, such as 0.06 followed by 0.05, are chosen to land just past a step.
/// </summary>
public class BrioTextTests
{
    /// <summary>A window of <paramref name="lines"/> lines, 10 units a character, rubies 5 units a character.</summary>
    static (BrioText text, MetricsTextLine[] main, MetricsTextLine[] ruby) Window(int lines = 3, float width = 100, IFontMetrics rubyMetrics = null)
    {
        // With the default width of 100, ten main characters fit on a line, and a reading may hold
        // twice as many characters as its base before it is wider.
        var main = Enumerable.Range(0, lines).Select(_ => new MetricsTextLine(new EvenMetrics(), 10, width)).ToArray();
        var ruby = Enumerable.Range(0, lines).Select(_ => new MetricsTextLine(rubyMetrics ?? new EvenMetrics(), 5, width)).ToArray();
        var t = new GameObject("Window").AddComponent<BrioText>();
        t.SetLines(main, ruby);
        return (t, main, ruby);
    }

    /// <summary>(message, text lines after wrapping and tag balancing, joined by "|").</summary>
    [Theory]
    [InlineData("abcdefghijkl", "abcdefghij|kl")]
    [InlineData("abcdefghij。l", "abcdefghij。|l")]
    [InlineData("abcdefghij、l", "abcdefghij、|l")]
    [InlineData("abcdefghij，l", "abcdefghij，|l")]
    [InlineData("abcdefghij,l", "abcdefghij,|l")]
    [InlineData("abcdefghij.l", "abcdefghij|.l")]
    [InlineData("abcdefghij", "abcdefghij")]
    [InlineData("abcdefghij。", "abcdefghij。")]   // a stop hung at the edge leaves no empty line after it
    [InlineData("a\nb", "a|b")]
    [InlineData("a\n", "a|")]
    [InlineData("<color=#ff0000>abcdefghijkl", "<color=#ff0000>abcdefghij</color>|<color=#ff0000>kl</color>")]
    [InlineData("<color=#ff0000>abcdefghijk</color>l", "<color=#ff0000>abcdefghij</color>|<color=#ff0000>k</color>l")]
    [InlineData("<b>ab\ncd</b>", "<b>ab</b>|<b>cd</b>")]
    [InlineData("<ruby=よみ>漢字</ruby>ab", "漢字ab")]
    // spaced writing breaks between words where it can
    [InlineData("abc defghijk", "abc |defghijk")]
    [InlineData("abcd efgh ijkl", "abcd efgh |ijkl")]
    [InlineData("abcdefghijklmno pq", "abcdefghij|klmno pq")]
    [InlineData("ab cdefghi。k", "ab cdefghi。|k")]
    [InlineData("あいうえお かきくけこさ", "あいうえお かきくけ|こさ")]   // no word breaks in full-width writing
    [InlineData("あいうえおかき、くけこさしす", "あいうえおかき、|くけこさしす")]   // a comma near the edge ends the line
    [InlineData("あいうえお、かきくけこさし", "あいうえお、かきくけ|こさし")]   // one too far back does not
    public void MessagesBreakIntoLinesThatFit(string message, string expected)
    {
        // Ten characters fit. The marks 。 、 ， and the ASCII comma may hang past the edge as an
        // eleventh, while an ASCII full stop moves to the next line. Without a blank to break at,
        // a long word is cut at ten. Tags take no width, and an open one is closed at the line's
        // end and opened again on the next.
        var (t, _, _) = Window();
        t.SetText(message);
        Assert.Equal(expected, string.Join("|", t.m_text));
    }

    [Fact]
    public void RubyIsCentredOverItsBaseAndDrawnOnceTheBaseIsTyped()
    {
        var (t, main, ruby) = Window();
        t.SetText("<ruby=よみ>漢字</ruby>ab");
        var rb = Assert.Single(t.m_rubyData);
        Assert.Equal((0, 0, 2), (rb.line, rb.start, rb.end));
        Assert.Equal(5f, rb.startX);          // base 0..20, reading 10 wide: 10 − 5
        // The timer passes one step, so 漢 appears and 0.01 s is carried. The next 0.05 s then
        // completes the base, and with it the reading appears.
        t.Type(0.06f);
        Assert.Equal("漢", main[0].Shown);
        Assert.Equal("", ruby[0].Shown);
        t.Type(0.05f);
        Assert.Equal("漢字", main[0].Shown);
        Assert.Equal(" よみ", ruby[0].Shown);   // one 5-unit space, then the reading at 5
        t.Type(1f);
        Assert.Equal(" よみ", ruby[0].Shown);   // drawn once
    }

    [Fact]
    public void RubyAfterTextIsPaddedToItsPlace()
    {
        var (t, _, ruby) = Window();
        t.SetText("ab<ruby=x>cd</ruby><ruby=y>e</ruby>");
        // The base cd spans 20 to 40 and its centre is 30; half of the 5-unit reading is taken
        // off, giving 27.5. The base e spans 40 to 50, hence 45 - 2.5 = 42.5.
        Assert.Equal(new[] { 27.5f, 42.5f }, t.m_rubyData.Select(r => r.startX));
        // The tap asks for the rest of the text, and the next Type call shows it even though 0.02
        // s is less than one character takes.
        t.OnClick(); t.Type(0.02f);
        Assert.Equal("     x  y", ruby[0].Shown);   // 27.5 → 5 spaces; then (42.5 − 30) / 5 → 2 more
    }

    [Fact]
    public void RubyOnAWordMovedToTheNextLineGoesWithIt()
    {
        var (t, _, _) = Window();
        t.SetText("abc de<ruby=r>fgh</ruby>ij");
        Assert.Equal("abc |defghij", string.Join("|", t.m_text));
        var rb = Assert.Single(t.m_rubyData);
        Assert.Equal((1, 2, 5, 32.5f), (rb.line, rb.start, rb.end, rb.startX));
    }

    /// <summary>
    /// The line break bounds the base: bcd gives start 1 and end 4, and the text on the next line
    /// is not covered.
    /// </summary>
    [Fact]
    public void RubyWithoutClosingTagRunsToTheEndOfItsLine()
    {
        var (t, _, _) = Window();
        t.SetText("a<ruby=r>bcd\nef");
        var rb = Assert.Single(t.m_rubyData);
        Assert.Equal((0, 1, 4), (rb.line, rb.start, rb.end));
    }

    /// <summary>
    /// The stray closing tag stays in the line as ordinary text and counts as seven characters: a
    /// is index 0, the tag 1 to 7, b is 8, so cd runs from 9 to 11.
    /// </summary>
    [Fact]
    public void ClosingRubyTagIsSearchedFromTheRubysOwnStart()
    {
        var (t, _, _) = Window();
        t.SetText("a</ruby>b<ruby=r>cd</ruby>e");
        var rb = Assert.Single(t.m_rubyData);
        Assert.Equal("a</ruby>bcde", t.m_text[0]);
        Assert.Equal((9, 11), (rb.start, rb.end));
    }

    [Fact]
    public void RubyOverPunctuationKeptAtALineEndIsNotLostNorAreTheRubiesAfterIt()
    {
        var (t, _, ruby) = Window();
        t.SetText("abcdefghij<ruby=x>。</ruby>k<ruby=y>l</ruby>");
        Assert.Equal("abcdefghij。|kl", string.Join("|", t.m_text));
        Assert.Equal(new[] { 0, 1 }, t.m_rubyData.Select(r => r.line));
        t.OnClick(); t.Type(0.02f);
        Assert.EndsWith("x", ruby[0].Shown);
        Assert.EndsWith("y", ruby[1].Shown);
    }

    /// <summary>
    /// The colour tag repeated at the start of the second line adds 15 characters ahead of k. If
    /// the base's end were counted without them, the reading would appear before l is typed.
    /// </summary>
    [Fact]
    public void RubyOnALineThatCarriesAnOpenTagWaitsForItsWholeBase()
    {
        var (t, main, ruby) = Window(lines: 1);
        t.SetText("<color=#ff0000>abcdefghij<ruby=よ>kl</ruby>m");
        t.OnClick(); t.Type(0.02f);          // line 1 whole; the window is full
        Assert.False(t.OnClick());           // scroll
        t.Type(0.06f);                       // the carried tag, then "k"
        Assert.Equal("<color=#ff0000>k", main[0].Shown);
        Assert.Equal("<color=#ff0000>klm</color>", main[0].text);
        Assert.Equal("", ruby[0].Shown);
        t.Type(0.05f);                       // "l": the base is typed
        Assert.Equal("よ", ruby[0].Shown.Trim());
    }

    /// <summary>
    /// A tag is passed over without costing typing time, so two steps show two visible characters
    /// plus the tags before them. The timer keeps 0.12 - 2 × 0.05 = 0.02 s.
    /// </summary>
    [Theory]
    [InlineData("<b>abcd</b>", "<b>ab")]
    [InlineData("<b><color=#ff0000>abcd</color></b>", "<b><color=#ff0000>ab")]
    [InlineData("a</b>bcd", "a<")]   // a closing tag with nothing open is typed as text
    public void PartlyTypedLinesShowAPrefixOfTheirWholeLine(string message, string afterTwoCharacters)
    {
        var (t, main, _) = Window();
        t.SetText(message);
        t.Type(0.12f);                       // two characters, 0.02 s carried
        Assert.Equal(afterTwoCharacters, main[0].Shown);
        Assert.Equal(message, main[0].text);  // the widget has the whole line, its tags closed, from the first character
        Assert.Equal(0.02f, t.m_timer, 4);
    }

    [Fact]
    public void TypingCostsOneStepACharacterAndCarriesTheRestOfLongFrames()
    {
        var (t, main, _) = Window(width: 300);
        t.SetText("abcdefghijklmnopqrst");   // 20 characters
        t.Type(0.05f);
        Assert.Equal("", main[0].Shown);       // not above 0.05 yet
        t.Type(0.001f);
        Assert.Equal("a", main[0].Shown);
        // The timer holds 0.001 + 0.52 = 0.521 s, enough for ten more characters after the a, with
        // 0.021 s carried. The 0.44 s below make 0.461 s, which types the last nine.
        t.Type(0.52f);
        Assert.Equal(11, main[0].Shown.Length);
        t.Type(0.44f);                        // 1.011 s in all: 20 characters
        Assert.Equal("abcdefghijklmnopqrst", main[0].Shown);
        Assert.False(t.IsEnd());              // the line counts as done at the next step
        t.Type(0.05f);
        Assert.True(t.IsEnd());
    }

    /// <summary>
    /// A tap during typing returns false and the next Type call shows the rest. A caller may move
    /// on to the next message when OnClick returns true, here at the second tap.
    /// </summary>
    [Fact]
    public void TapCompletesTheTypingThenReportsTheMessageShown()
    {
        var (t, main, _) = Window();
        t.SetText("abcdefghijkl");
        t.Type(0.06f);
        Assert.False(t.OnClick());
        t.Type(1 / 60f);
        Assert.Equal(new[] { "abcdefghij", "kl", "" }, main.Select(l => l.Shown));
        Assert.True(t.OnClick());
    }

    [Fact]
    public void FullWindowScrollsOneLinePerTap()
    {
        var (t, main, ruby) = Window(lines: 2);
        t.SetText("aaaaaaaaaab<ruby=r>b</ruby>bbbbbbbbcc");
        t.OnClick(); t.Type(0.02f);
        Assert.Equal(new[] { "aaaaaaaaaa", "bbbbbbbbbb" }, main.Select(l => l.Shown));
        Assert.Equal(" r", ruby[1].Shown.Substring(ruby[1].Shown.Length - 2));
        Assert.False(t.OnClick());            // scrolls
        Assert.Equal(new[] { "bbbbbbbbbb", "" }, main.Select(l => l.Shown));
        Assert.Equal("", ruby[1].Shown);
        Assert.EndsWith("r", ruby[0].Shown);
        t.Type(0.06f);
        Assert.Equal("c", main[1].Shown);      // typed from its first character
        t.Type(0.05f);
        Assert.Equal("cc", main[1].Shown);
        t.Type(0.06f);
        Assert.True(t.OnClick());
    }

    [Fact]
    public void AMessageThatFillsTheWindowEndsOnTheTapWithoutShowingItsLinesAgain()
    {
        // two lines, the stop hung at the end of the second: the whole message is shown, the tap ends it
        var (t, main, _) = Window(lines: 2);
        t.SetText("aaaaaaaaaabbbbbbbbbb。");
        // These 60 steps add up to 3 s, well over the 21 × 0.05 s the characters need, so the
        // typing has surely ended by itself.
        for (int i = 0; i < 60; i++) t.Type(0.05f);
        Assert.Equal(new[] { "aaaaaaaaaa", "bbbbbbbbbb。" }, main.Select(l => l.Shown));
        Assert.True(t.IsEnd());
        Assert.True(t.OnClick());
        Assert.Equal(new[] { "aaaaaaaaaa", "bbbbbbbbbb。" }, main.Select(l => l.Shown));
    }

    /// <summary>
    /// A window without lines accepts a message and reports it finished at the first tap. With a
    /// blank of zero width, no number of spaces can move the reading to its place, so it is shown
    /// without padding.
    /// </summary>
    [Fact]
    public void WindowWithoutLinesAndRubyFontWithoutSpaceWidthAreHarmless()
    {
        var none = new GameObject("W").AddComponent<BrioText>();
        none.SetText("abc");
        none.Type(1f);
        Assert.True(none.OnClick());

        var (t, _, ruby) = Window(rubyMetrics: new ZeroMetrics());
        t.SetText("ab<ruby=x>cd</ruby>");
        t.OnClick(); t.Type(0.02f);
        Assert.Equal("x", ruby[0].Shown);
    }

    sealed class ZeroMetrics : IFontMetrics
    {
        public float AscentRatio => 0.8f;
        /// <summary>
        /// The blank has no width while other characters are as wide as the font size, which is the
        /// case the ruby padding has to survive.
        /// </summary>
        public float Advance(int cp, float size, bool bold) => cp == ' ' ? 0 : size;
        public void NoteText(string text) { }
    }

    /// <summary>Keeps what each text run drew: the characters up to the length it was given.</summary>
    sealed class DrawnText : IRenderer
    {
        /// <summary>
        /// Collects the text across all runs of one draw, so a line split into coloured and plain
        /// runs reads as one string. The other drawing calls do nothing, as the test looks at text
        /// alone.
        /// </summary>
        public readonly System.Text.StringBuilder Drawn = new();
        public void DrawText(string text, int length, System.Numerics.Vector2 at, float size, float rot, Color color, bool bold) => Drawn.Append(text, 0, length);
        public void BeginView(RenderTexture target, Affine worldToPixel, Color clearColor) { }
        public void EndView() { }
        public void FillTriangles(ReadOnlySpan<System.Numerics.Vector2> pts, ReadOnlySpan<Color> colors) { }
        public void StrokePolyline(ReadOnlySpan<System.Numerics.Vector2> pts, bool closed, float width, Color color) { }
        public void DrawTexture(Texture2D tex, System.Numerics.Vector2[] corners, Rect uv, Color tint) { }
        public void PushClip(Rect world) { }
        public void PopClip() { }
        public Color32[] ReadPixels(RenderTexture rt) => Array.Empty<Color32>();
    }

    /// <summary>
    /// A Text receives its whole line once and then just a growing count of characters to draw.
    /// This test compares the drawn characters with the typed part at each step and checks that the
    /// layout is not computed again.
    /// </summary>
    [Fact]
    public void TypedLinesDrawTheTypedCharactersFromOneLayoutAMessage()
    {
        var w = new World(null, new HeadlessBackend());
        var root = new GameObject("Root") { Size = new(540, 960) };
        w.CreateScene("s").AddRoot(root);
        Text Line(string name, float size)
        {
            var go = new GameObject(name) { Size = new(400, 40) };
            go.SetParent(root);
            var t = go.AddComponent<Text>();
            t.fontSize = size;
            return t;
        }
        var main = new[] { Line("Main0", 28), Line("Main1", 28) };
        var ruby = new[] { Line("Ruby0", 14), Line("Ruby1", 14) };
        var holder = new GameObject("Window");
        holder.SetParent(root);
        var window = holder.AddComponent<BrioText>();
        // The components are assigned to the fields first, because Init takes the window's lines
        // from them; SetText follows once the window has its lines.
        window.m_mainText = main; window.m_rubyText = ruby;
        window.Init();
        window.SetText("<ruby=よみ>漢字</ruby>を<color=#ff0000>読む</color>。");
        string line = window.m_text[0];

        string Drawn(Text t)
        {
            var r = new DrawnText();
            t.Draw(new DrawContext { Renderer = r, Matrix = Affine.Identity, World = w, Object = t.gameObject });
            return r.Drawn.ToString();
        }
        TextLayout layout = null;
        var seen = new List<string>();
        // The limit of 40 steps keeps the test from looping forever if the window never reports
        // its end. Each step of 0.051 s is just long enough for one character.
        for (int step = 0; step < 40 && !window.IsEnd(); step++)
        {
            window.Type(0.051f);
            if (window.IsEnd()) break;
            // what the window showed before it kept whole lines: the typed part of the line, tags left out
            string typed = System.Text.RegularExpressions.Regex.Replace(line[..window.m_drawCount], "<[^>]*>", "");
            Assert.Equal(typed, Drawn(main[0]));
            // The ruby's base 漢字 takes indices 0 and 1, so the reading must be drawn as soon as
            // the count reaches 2 and not before.
            Assert.Equal(window.m_drawCount >= 2 ? "よみ" : "", Drawn(ruby[0]).Trim());
            // Remembers the layout seen at the first step; later steps must return that same
            // object, not an equal one built anew.
            layout ??= main[0].GetLayout();
            Assert.Same(layout, main[0].GetLayout());   // raising the count lays nothing out again
            seen.Add(typed);
        }
        Assert.Equal(new[] { "漢", "漢字", "漢字を", "漢字を読", "漢字を読む", "漢字を読む。" }, seen.Distinct());
        Assert.Equal("漢字を読む。", Drawn(main[0]));
        Assert.Equal("よみ", Drawn(ruby[0]).Trim());
    }

    /// <summary>
    /// The closing tag is made from the tag's name without its value: for the colour tag,
    /// everything from the equals sign on is dropped.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>", "</color>")]
    [InlineData("<b>", "</b>")]
    [InlineData("<size=20>", "</size>")]
    public void ClosingTagOfAnOpeningTag(string open, string close) => Assert.Equal(close, BrioText.GetRichEndString(open));
}
