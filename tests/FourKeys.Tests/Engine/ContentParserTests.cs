/*
 * Feeds small scene texts to ContentParser.ParseOrThrow and checks the tree that comes back:
 * roots, children, components and the text of their values. The second class pins down when '#'
 * opens a comment and when it belongs to a value.
 */
using Engine;

namespace FourKeys.Tests.Engine;

public class ContentParserTests
{
    [Fact]
    public void NestedObjectsComponentsAndFieldLinesParse()
    {
        var doc = ContentParser.ParseOrThrow("Root size=540,960\n  +Camera orthographicSize=480\n    .backgroundColor = #102030\n  Child pos=1,2\n", "t.scene");
        Assert.Single(doc.Roots);
        var root = doc.Roots[0];
        Assert.Equal("Camera", root.Components[0].Type);
        // One field is orthographicSize, written on the +Camera line itself; the other is the
        // deeper line that starts with a dot.
        Assert.Equal(2, root.Components[0].Fields.Count);
        Assert.Equal("Child", root.Children[0].Name);
    }
}

public class ContentCommentTests
{
    [Theory]
    [InlineData("    .backgroundColor = #c8c8c8", "#c8c8c8")]
    [InlineData("    .backgroundColor = #c8c8c8  # grey", "#c8c8c8")]
    [InlineData("    .backgroundColor=#102030ff", "#102030ff")]
    public void ColourAfterEqualsIsAValueNotAComment(string fieldLine, string expected)
    {
        var doc = ContentParser.ParseOrThrow("Root\n  +Camera\n" + fieldLine + "\n", "t.scene");
        Assert.Equal(expected, doc.Roots[0].Components[0].Fields[0].Value.Text);
    }

    [Fact]
    public void CommentsAfterObjectsAndInsideListsBehave()
    {
        var doc = ContentParser.ParseOrThrow("# heading\nRoot pos=1,2 # where it sits\n  +Camera\n    .backgroundColor = #000000\n" +
                                             "  +Palette names=[\"a # b\" c  # two names\n    d]  # and a third\n", "t.scene");
        Assert.Equal("1,2", doc.Roots[0].Props["pos"].Text);
        // A single property shows that the words after '#' were not read as more of them.
        Assert.Single(doc.Roots[0].Props);
        // The quoted '#' stays in its item, the one after c ends the line, and the list runs on to
        // the next line.
        Assert.Equal(new[] { "a # b", "c", "d" }, doc.Roots[0].Components[1].Fields[0].Value.Items.Select(v => v.Text));
    }
}
