/*
 * Pins down the low-level text rules of ContentLexer: where a comment starts, where a line splits
 * into tokens and how a quoted string is unescaped. The first tests call the lexer directly with
 * single lines. The last two run art, scene and animator text through their own parsers and expect
 * the same readings, so a change to a lexer rule has to suit those formats as well.
 */
using Engine;

namespace FourKeys.Tests.Engine;

/// <summary>The one reading of strings, colours and comments that every text format shares.</summary>
public class ContentLexerTests
{
    /// <summary>
    /// In these cases a hash opens a comment when it is outside a string and a blank follows it, so
    /// #c8c8c8, #1 and G#4 stay whole. Blanks before the comment are kept. In "back\\" the second
    /// backslash is itself escaped, so the next quote does close the string.
    /// </summary>
    [Theory]
    [InlineData("# a whole line of notes", "")]
    [InlineData("Root pos=1,2 # where it sits", "Root pos=1,2 ")]
    [InlineData("    .backgroundColor = #c8c8c8", "    .backgroundColor = #c8c8c8")]
    [InlineData("    .backgroundColor = #c8c8c8  # grey", "    .backgroundColor = #c8c8c8  ")]
    [InlineData("    .label = #1 prize", "    .label = #1 prize")]
    [InlineData("rect 0 0 10 10 fill=#ff000080 # red", "rect 0 0 10 10 fill=#ff000080 ")]
    [InlineData("  #00ff00 #0000ff]", "  #00ff00 #0000ff]")]
    [InlineData("  items=[a b  # the first two", "  items=[a b  ")]
    [InlineData("  fill=grad(#000000, #ffffff, 90)", "  fill=grad(#000000, #ffffff, 90)")]
    [InlineData("text 10 10 20 \"a \\\" # b\"", "text 10 10 20 \"a \\\" # b\"")]
    [InlineData("text 10 10 20 \"a # b\" # c", "text 10 10 20 \"a # b\" ")]
    [InlineData("text 1 1 9 \"back\\\\\" # slash", "text 1 1 9 \"back\\\\\" ")]
    [InlineData("track . color 0:#ffffff 1:#ff000080", "track . color 0:#ffffff 1:#ff000080")]
    [InlineData("  E4/8 G#4/8 # sharp", "  E4/8 G#4/8 ")]
    public void CommentsAreCutWhereNoValueOrStringHoldsTheHash(string line, string expected)
        => Assert.Equal(expected, ContentLexer.StripComment(line));

    /// <summary>
    /// With brackets true, blanks inside (), [] or {} do not split, and a bracket within a string
    /// does not count. With false, "(C4/8 E4/8)x2" falls into two tokens. Quotes stay on the
    /// tokens.
    /// </summary>
    [Theory]
    [InlineData("a  b\tc", true, new[] { "a", "b", "c" })]
    [InlineData("text 10 \"a b\" fill=#fff", true, new[] { "text", "10", "\"a b\"", "fill=#fff" })]
    [InlineData("text 10 10 20 \"a \\\" # b\"", true, new[] { "text", "10", "10", "20", "\"a \\\" # b\"" })]
    [InlineData("fill=grad(#000, #fff, 90) width=2", true, new[] { "fill=grad(#000, #fff, 90)", "width=2" })]
    [InlineData("groups=[{name=BGM dB=-2} {name=SE}] x=\"]\"", true, new[] { "groups=[{name=BGM dB=-2} {name=SE}]", "x=\"]\"" })]
    [InlineData("  (C4/8 E4/8)x2 r/4", false, new[] { "(C4/8", "E4/8)x2", "r/4" })]
    [InlineData("", true, new string[0])]
    public void TokensSplitOnBlanksOutsideStringsAndBrackets(string line, bool brackets, string[] expected)
        => Assert.Equal(expected, ContentLexer.Split(line, brackets));

    /// <summary>
    /// In the second line the last quote is escaped, so it belongs to the text and the string never
    /// closes.
    /// </summary>
    [Theory]
    [InlineData("text 1 1 9 \"open")]
    [InlineData("text 1 1 9 \"ends in an escape\\\"")]
    public void AnOpenStringIsAFault(string line)
        => Assert.Equal("unterminated string", Assert.Throws<FormatException>(() => ContentLexer.Split(line)).Message);

    /// <summary>
    /// "a"b" has quotes at both ends, but the bare one in the middle means it is not one whole
    /// string; Unquote still removes the outer pair.
    /// </summary>
    [Theory]
    [InlineData("\"a \\\" b\"", "a \" b", true)]
    [InlineData("\"two\\nlines\\tand a tab\"", "two\nlines\tand a tab", true)]
    [InlineData("\"back\\\\\"", "back\\", true)]
    [InlineData("plain", "plain", false)]
    [InlineData("\"a\"b\"", "a\"b", false)]
    public void QuotedTokensUnquoteTheirEscapes(string token, string text, bool wholeString)
    {
        Assert.Equal(text, ContentLexer.Unquote(token));
        Assert.Equal(wholeString, ContentLexer.IsQuoted(token));
    }

    [Fact]
    public void ArtTextWithAnEscapedQuoteAndAHashDraws()
    {
        // The log may already hold lines from earlier tests, so only those added after this count
        // are searched.
        var before = LogSnapshot.LogLines().Length;
        var art = ArtAsset.Parse("size 100 40\ntext 10 10 20 \"a \\\" # b\" fill=#ffffff\n", "quote.art");
        var label = Assert.Single(art.Shapes);
        Assert.Equal("a \" # b", label.Label);
        Assert.Equal(Color.white, label.Color);
        Assert.DoesNotContain(LogSnapshot.LogLines().Skip(before), l => l.Contains("quote.art"));
    }

    [Fact]
    public void ScenesAndAnimatorsReadTheSameStringsAndComments()
    {
        // The note after #ff0000 sits inside an open list; it must be cut without ending the list,
        // which closes on the next line.
        var doc = ContentParser.ParseOrThrow(
            "Root label=\"a \\\" # b\" # a note\n" +
            "  +Palette colors=[#ff0000 # red\n" +
            "    #00ff00]  # and green\n", "t.scene");
        Assert.Equal("a \" # b", doc.Roots[0].Props["label"].Text);
        var colors = doc.Roots[0].Components[0].Fields[0].Value;
        Assert.Equal(new[] { "#ff0000", "#00ff00" }, colors.Items.Select(v => v.Text));

        var anim = AnimatorController.Parse("param Go trigger # a note\nstate A 1 # first\n  track . color 0:#ffffff 1:#ff000080\n", "t.anim");
        // Two keys show that neither hash in the track line was taken for a comment.
        Assert.Equal(2, anim.Layers[0].States[0].Tracks[0].Keys.Count);
    }
}
