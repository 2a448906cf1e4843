/*
 * Measures game and story texts against the boxes that show them, using the installed font where
 * it can draw Japanese. The first test covers the string table, labels filled in by running scenes
 * and Japanese spacing, and falls back to fixed metrics without such a font. The other two need a
 * real font, because they also ask whether characters can be drawn. Each check returns a list of
 * problems, and faulty samples are fed in to show that the checks do report something.
 */
using Engine;
using Engine.RaylibBackend;

namespace FourKeys.Tests.Rooms;

/// <summary>Every text of the string table against the box that shows it, with the font the window draws with.</summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class TextFitTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the shared game state is reset before every
    /// one of them.
    /// </summary>
    public TextFitTests() => FourKeys.Tests.State.GlobalStateCollection.ResetState();

    [Fact]
    public void No_text_runs_out_of_its_box_in_english_or_japanese()
    {
        var fonts = new RaylibFonts();
        if (fonts.FontPath == null || !fonts.HasJapanese) { Console.WriteLine("text fit: no Japanese font installed (fonts-ipafont-gothic); measured with the fixed metrics instead"); }
        // Fixed metrics keep the test running on a machine without a Japanese font, though the
        // widths are then not those of the drawn glyphs.
        IFontMetrics metrics = fonts.FontPath != null && fonts.HasJapanese ? fonts : new FixedFontMetrics();
        var world = new World(Assets.FindContentRoot());
        var problems = TextFitCheck.Check(world, metrics);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // and the labels the scenes fill in from code as they start (menu, title, game screen)
        var data = AppServices.DataFolder;
        // The scenes are really started, so the data folder points to an empty temporary one
        // meanwhile. The finally block puts the old path back even when an assertion fails, and a
        // failed delete is ignored.
        AppServices.DataFolder = Directory.CreateTempSubdirectory("fk-textfit-").FullName;
        try
        {
            var shown = TextFitCheck.CheckShown(Assets.FindContentRoot(), metrics, out int measured);
            Assert.True(shown.Count == 0, string.Join("\n", shown));
            // A check that measured next to nothing would also report no problems, so a minimum
            // count is required.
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
        // Twenty repeats of 18 characters make 360, far more than the menu label can hold.
        label.LayoutWith(metrics, string.Concat(Enumerable.Repeat("Hints and answers ", 20)), out bool overflow);
        Assert.True(overflow);
    }

    [SkippableFact]
    public void Every_language_has_every_text_drawn_and_its_story_names_and_choices_fit()
    {
        var fonts = new RaylibFonts();
        Needs.That(fonts.FontPath != null && fonts.HasJapanese, "no Japanese font installed (fonts-ipafont-gothic)");
        var world = new World(Assets.FindContentRoot());
        var stories = TextFitCheck.StoryTables(Path.Combine(AppContext.BaseDirectory, StoryAssets.GeneratedFolder));
        // A missing story table would otherwise go unnoticed, since the check sees just the tables
        // it is given.
        Assert.Equal(8, stories.Count);
        // The fonts are passed directly, without the fixed metrics as a fallback, because missing
        // glyphs can be found only in a real font.
        var problems = TextFitCheck.CheckEveryLanguage(world, fonts, stories);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [SkippableFact]
    public void An_empty_cell_a_character_no_face_draws_and_a_long_story_name_are_reported()
    {
        var fonts = new RaylibFonts();
        Needs.That(fonts.FontPath != null, "no font installed");
        string header = "[\"ID\"," + string.Join(",", BrioLanguage.Shipped.Select(l => "\"" + BrioLanguage.name[(int)l].Trim() + "\"")) + "]";
        // Builds one table row in the column order of the header: the same text for each shipped
        // language, except Korean, which gets its own.
        string Row(string id, string text, string ko) => "[\"" + id + "\"," + string.Join(",", BrioLanguage.Shipped.Select(l => "\"" + (l == BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_KO ? ko : text) + "\"")) + "]";
        // ST_A lacks its Korean cell, the # row is empty throughout, and ST_B holds a private use
        // character everywhere but in Korean.
        var table = BrioJsonFile.FromText("[" + header + "," + Row("ST_A", "a", "") + "," + Row("#SECTION", "", "") + "," + Row("ST_B", "b\uE123", "비") + "]");
        var cells = TextFitCheck.CheckCells(table, "t");
        // Comparing the whole list also proves that the empty # row is not taken for missing text.
        Assert.Equal(new[] { "missing cell: ST_A (KO) in t is empty" }, cells);
        var glyphs = TextFitCheck.CheckGlyphs(table, "t", fonts);
        Assert.Contains(glyphs, g => g.StartsWith("glyph missing: ST_B (EN) in t: U+E123"));
        Assert.DoesNotContain(glyphs, g => g.Contains("(KO)") && g.Contains("ST_B"));

        var world = new World(Assets.FindContentRoot());
        // The name is 100 characters long, and the text ends in 80 letters without a space, which
        // leaves no place to break the line. The short Korean cells must pass.
        var story = BrioJsonFile.FromText("[" + header + "," + Row("ST_NAME0001", string.Concat(Enumerable.Repeat("Name ", 20)), "소라") + "," + Row("ST_TEXT0001", "Fine. " + new string('x', 80), "좋아") + "]");
        var fit = TextFitCheck.CheckStoriesWith(world, fonts, new[] { ("story", story) });
        Assert.Contains(fit, f => f.Contains("ST_NAME0001 (EN)") && f.Contains("Window/Name"));
        Assert.Contains(fit, f => f.Contains("ST_TEXT0001 (EN)") && f.Contains("wider than a line"));
        Assert.DoesNotContain(fit, f => f.Contains("(KO)"));
    }
}
