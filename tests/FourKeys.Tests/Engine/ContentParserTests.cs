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
        Assert.Equal(2, root.Components[0].Fields.Count);
        Assert.Equal("Child", root.Children[0].Name);
    }
}
