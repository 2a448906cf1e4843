using Engine;
using Engine.RaylibBackend;

namespace FourKeys.Tests.Rooms;

/// <summary>Every text of the string table against the box that shows it, with the font the window draws with.</summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
public class TextFitTests
{
    public TextFitTests() => FourKeys.Tests.State.GlobalStateCollection.ResetState();

    [Fact]
    public void No_text_runs_out_of_its_box_in_english_or_japanese()
    {
        var fonts = new RaylibFonts();
        if (fonts.FontPath == null || !fonts.HasJapanese) { Console.WriteLine("text fit: no Japanese font installed (fonts-ipafont-gothic); measured with the fixed metrics instead"); }
        IFontMetrics metrics = fonts.FontPath != null && fonts.HasJapanese ? fonts : new FixedFontMetrics();
        var world = new World(Assets.FindContentRoot());
        var problems = TextFitCheck.Check(world, metrics);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // and the labels the scenes fill in from code as they start (menu, title, game screen)
        var data = AppServices.DataFolder;
        AppServices.DataFolder = Directory.CreateTempSubdirectory("fk-textfit-").FullName;
        try
        {
            var shown = TextFitCheck.CheckShown(Assets.FindContentRoot(), metrics, out int measured);
            Assert.True(shown.Count == 0, string.Join("\n", shown));
            Assert.True(measured > 40, $"only {measured} shown texts measured");
        }
        finally { try { Directory.Delete(AppServices.DataFolder, true); } catch { } AppServices.DataFolder = data; }

        // what was measured: labels, answer pages, the info line and the message window
        var boxes = TextFitCheck.Boxes(world);
        Assert.Contains(boxes, b => b.id == "ST_MENU020");
        Assert.Contains(boxes, b => b.id.StartsWith("ST_ANSWER1_"));
        Assert.Contains(boxes, b => b.id.StartsWith("ST_ANSWER2_"));
        Assert.Contains(boxes, b => b.id == "ST_INFO_120" && b.box.gameObject.Path.EndsWith("Info/Text"));
        Assert.Contains(boxes, b => b.id == "ST_HINT_005" && b.box.gameObject.Path.EndsWith("WindowText"));

        // Japanese is set without half-width spaces, in the table and in the story sources
        var spacing = TextFitCheck.CheckJapaneseSpacing(Assets.FindContentRoot());
        Assert.True(spacing.Count == 0, string.Join("\n", spacing));

        // and a text too long for its box is caught
        var label = boxes.First(b => b.id == "ST_MENU020").box;
        label.LayoutWith(metrics, string.Concat(Enumerable.Repeat("Hints and answers ", 20)), out bool overflow);
        Assert.True(overflow);
    }
}
