/*
 * Collects the code points that a carried font maps and fails when a game text uses one outside
 * that set. ColumnTexts yields one language column of the string table and of each compiled story,
 * Covered reads the font's cmap table into a set, and the theory compares the two for each row of
 * Faces. ColumnTexts is lazy, so its own assertions run only while the theory enumerates it.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Engine;
using Engine.RaylibBackend;

namespace FourKeys.Tests.Engine;

/// <summary>
/// The Korean and Chinese faces the game carries hold only the characters its texts use: a text
/// that gains a new character fails here until scripts/subset-fonts.py is run again.
/// </summary>
public class BundledFontTests
{
    static string RepoRoot() => Path.GetDirectoryName(Assets.FindContentRoot())!;

    /// <summary>Every text of a column: the string table's and every story's names and messages.</summary>
    static IEnumerable<string> ColumnTexts(string column)
    {
        var root = Assets.FindContentRoot();
        var tables = new List<string> { File.ReadAllText(Path.Combine(root, "strings", "string.json")) };
        foreach (var story in Directory.GetFiles(Path.Combine(root, "story"), "*.story").Order())
        {
            var r = StoryCompiler.Compile(File.ReadAllText(story), Path.GetFileName(story));
            Assert.True(r.Ok, $"{story} does not compile");
            tables.Add(r.TextJson);
        }
        foreach (var json in tables)
        {
            var rows = JsonSerializer.Deserialize<string[][]>(json)!;
            // FindIndex gives -1 for a missing header, and col > 0 also turns down column 0, where
            // the string table keeps its ids.
            int col = Array.FindIndex(rows[0], h => string.Equals(h, column, StringComparison.OrdinalIgnoreCase));
            Assert.True(col > 0, $"no {column} column");
            // A row shorter than the header has no text in this column and is passed over.
            foreach (var row in rows.Skip(1)) if (col < row.Length) yield return row[col];
        }
    }

    /// <summary>The characters a font's cmap maps to a glyph (formats 4 and 12 of the Unicode tables).</summary>
    static HashSet<int> Covered(byte[] font)
    {
        var set = new HashSet<int>();
        Assert.True(TtcFont.TryFindTable(font, "cmap", out int cmap, out _), "no cmap");
        int U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(o));
        int I32(int o) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(o));
        for (int t = 0, n = U16(cmap + 2); t < n; t++)
        {
            int platform = U16(cmap + 4 + t * 8), encoding = U16(cmap + 6 + t * 8), sub = cmap + I32(cmap + 8 + t * 8);
            // Takes Unicode platform 0, and from platform 3 only encodings 1 (the basic plane) and
            // 10 (full Unicode).
            if (!(platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))) continue;
            if (U16(sub) == 4)
            {
                // The file stores twice the segment count, and two padding bytes part the ends
                // from the starts: with 3 segments they begin at sub + 14 and sub + 22.
                int segs = U16(sub + 6) / 2, ends = sub + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
                for (int s = 0; s < segs; s++)
                {
                    int end = U16(ends + s * 2), start = U16(starts + s * 2), delta = U16(deltas + s * 2), range = U16(ranges + s * 2);
                    // 0xFFFF belongs to the segment that closes the table and is no character.
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // A non-zero range is a byte offset counted from its own place in the
                        // table. With range 0 the sum wraps: 0x41 + 0xFFE0 gives glyph 0x21.
                        int g = range == 0 ? (c + delta) & 0xFFFF : U16(ranges + s * 2 + range + (c - start) * 2);
                        // Glyph 0 means missing, so it must not be shifted by delta into a seeming
                        // glyph.
                        if (g != 0 && range != 0) g = (g + delta) & 0xFFFF;
                        if (g != 0) set.Add(c);
                    }
                }
            }
            else if (U16(sub) == 12)
                for (int gi = 0, groups = I32(sub + 12); gi < groups; gi++)
                    for (int c = I32(sub + 16 + gi * 12), end = I32(sub + 20 + gi * 12); c <= end; c++) set.Add(c);
        }
        return set;
    }

    public static TheoryData<string, string, string> Faces => new()
    {
        { "ko", "KO", "Korean" },
        { "zh-tw", "ZH1", "Traditional Chinese" },
        { "zh-tw", "ZH2", "Simplified Chinese, drawn by the Traditional face for a character it lacks" },
        { "zh-cn", "ZH2", "Simplified Chinese" },
        { "zh-cn", "ZH1", "Traditional Chinese, drawn by the Simplified face for a character it lacks" },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void The_carried_face_has_every_character_of_its_texts(string lang, string column, string what)
    {
        var file = Path.Combine(RepoRoot(), "fonts", FontLocator.BundledFaceFile(lang));
        var covered = Covered(File.ReadAllBytes(file));
        // Runes join surrogate pairs into the single code point a cmap uses; control characters
        // below 0x20 need no glyph.
        var missing = ColumnTexts(column).SelectMany(t => t.EnumerateRunes()).Select(r => r.Value)
            .Where(c => c >= 0x20 && !covered.Contains(c)).Distinct().Select(char.ConvertFromUtf32).ToList();
        Assert.True(missing.Count == 0, $"{what}: {Path.GetFileName(file)} lacks {string.Concat(missing)}; run scripts/subset-fonts.py");
        // the build puts it beside the game, where the game looks for it
        Assert.NotNull(FontLocator.BundledFaceFor(AppContext.BaseDirectory, lang));
    }
}
