using Engine;
using Engine.RaylibBackend;

namespace FourKeys.Tests.Engine;

/// <summary>Font metrics come from the installed font on the CPU, so they work before any window exists.</summary>
[Collection("raylib")]
public class RaylibFontTests
{
    [SkippableFact]
    public void Advances_follow_the_font_and_missing_glyphs_measure_as_the_fallback()
    {
        var fonts = new RaylibFonts();
        fonts.NoteText("Wi日?");
        Needs.That(fonts.FontPath != null, "no font file is installed (the metrics would be the built-in font's)");
        float w = fonts.Advance('W', 100, false), i = fonts.Advance('i', 100, false), q = fonts.Advance('?', 100, false);
        Assert.True(w > i, $"a proportional font: W ({w}) wider than i ({i})");
        Assert.Equal(2 * w, fonts.Advance('W', 200, false), 3);                 // linear in size
        Assert.Equal(q, fonts.Advance(0xE123, 100, false), 3);                   // private-use: not in the font
        Assert.True(fonts.AscentRatio is > 0.4f and < 1f, $"cap height ratio {fonts.AscentRatio}");
        if (fonts.HasJapanese)
        {
            float ja = fonts.Advance(0x65E5, 100, false);
            Assert.True(ja > w * 0.9f && ja < 110f, $"a kanji is about one em wide, got {ja}");
        }
    }

    [SkippableFact]
    public void A_font_without_japanese_says_so_and_draws_kanji_as_the_fallback()
    {
        const string latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        Needs.That(File.Exists(latin), $"{latin} is not installed");
        var saved = Environment.GetEnvironmentVariable("FOURKEYS_FONT");
        try
        {
            Environment.SetEnvironmentVariable("FOURKEYS_FONT", latin);
            var fonts = new RaylibFonts();
            Assert.Equal(latin, fonts.FontPath);
            Assert.False(fonts.HasJapanese);
            // the kanji comes from a CJK face when one is installed, else it is drawn as '?'
            if (FontLocator.FindFor("ko").path == null && FontLocator.FindFor("zh-cn").path == null)
                Assert.Equal(fonts.Advance('?', 50, false), fonts.Advance(0x65E5, 50, false), 3);
            else
            {
                Assert.True(fonts.Covers(0x65E5));
                Assert.InRange(fonts.Advance(0x65E5, 50, false), 38f, 55f); // one em of the main font (DejaVu's em is smaller than its size)
            }
        }
        finally { Environment.SetEnvironmentVariable("FOURKEYS_FONT", saved); }
    }

    [SkippableFact]
    public void Every_language_draws_from_a_face_that_has_its_letters()
    {
        var fonts = new RaylibFonts();
        Needs.That(fonts.FontPath != null, "no font file is installed");
        var saved = TextLanguage.Current;
        try
        {
            // accented Latin and Cyrillic come from the main font for every reader
            TextLanguage.Set("fr");
            foreach (var c in "éèçœàùÉÀßäöüñãõêçЖжЁё«»") Assert.True(fonts.Covers(c), $"'{c}' is not drawn");
            string main = fonts.FaceOf('A');
            Needs.That(FontLocator.FindFor("ko").path != null, "no Korean face is installed (fonts-noto-cjk)");
            // Hangul fills in from the Korean face even for a Japanese reader; a Korean reader gets
            // all of the Korean face, a Chinese reader Han characters in Chinese forms
            TextLanguage.Set("ja");
            Assert.True(fonts.Covers('한'));
            string jaHan = fonts.FaceOf('直');
            TextLanguage.Set("ko");
            Assert.NotEqual(main, fonts.FaceOf('한'));
            Assert.Equal(fonts.FaceOf('한'), fonts.FaceOf('A'));
            TextLanguage.Set("zh-Hans");
            Assert.NotEqual(jaHan, fonts.FaceOf('直'));
            Assert.True(fonts.Covers('钥') && fonts.Covers('锁'));
            TextLanguage.Set("zh-Hant");
            Assert.True(fonts.Covers('鑰') && fonts.Covers('鎖'));
            Assert.NotEqual(fonts.FaceOf('直'), jaHan);
            // every face is drawn at the same em: a Han character is about one em wide in each
            foreach (var lang in new[] { "ja", "ko", "zh-Hans", "zh-Hant" })
            {
                TextLanguage.Set(lang);
                Assert.InRange(fonts.Advance('中', 100, false), 90f, 110f);
            }
        }
        finally { TextLanguage.Set(saved); }
    }

    [SkippableTheory]
    [InlineData("zh_CN.UTF-8", "ko")]      // a Chinese desktop answered Korean with its Simplified Chinese face
    [InlineData("zh_CN.UTF-8", "zh-tw")]   // and Traditional Chinese too
    [InlineData("zh_CN.UTF-8", "ja")]
    [InlineData("zh_TW.UTF-8", "ko")]
    [InlineData("ko_KR.UTF-8", "zh-cn")]
    [InlineData("ja_JP.UTF-8", "ko")]      // a Japanese desktop answered Korean with its Japanese face
    public void A_language_gets_its_own_face_whatever_the_desktops_locale(string locale, string lang)
    {
        var neutral = new Dictionary<string, string> { ["LC_ALL"] = "C", ["LANG"] = "C" };
        var own = FontLocator.FcMatch("sans:lang=" + lang, neutral);
        Needs.That(own.path != null, "fontconfig's fc-match is not installed or has no face for " + lang);
        Needs.That(FontLocator.FcMatch("sans:lang=zh-cn", neutral) != FontLocator.FcMatch("sans:lang=ko", neutral),
                   "the system has one face for every CJK language (fonts-noto-cjk has one per region)");
        var under = FontLocator.FcMatch("sans:lang=" + lang, new Dictionary<string, string> { ["LC_ALL"] = locale, ["LANG"] = locale });
        Assert.Equal((own.path, own.index), (under.path, under.index));
    }

    [SkippableFact]
    public void A_font_file_is_mapped_with_the_bytes_on_disk_and_pins_like_an_array()
    {
        var path = Path.Combine(Path.GetTempPath(), "fourkeys-fontfile-" + Guid.NewGuid().ToString("N") + ".ttf");
        // The cast keeps the low eight bits: i = 8 gives 255 and i = 9 gives 286 - 256 = 30.
        var bytes = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 31 + 7)).ToArray();
        File.WriteAllBytes(path, bytes);
        try
        {
            var mapped = FontFile.Map(path);
            Assert.NotNull(mapped);
            Assert.True(mapped.Mapped);
            Assert.Equal(bytes.Length, mapped.Length);
            Assert.True(mapped.Span.SequenceEqual(bytes));
            // what a fixed statement pins: the first byte of the bytes
            Assert.True(System.Runtime.CompilerServices.Unsafe.AreSame(
                ref System.Runtime.CompilerServices.Unsafe.AsRef(in mapped.GetPinnableReference()),
                ref System.Runtime.InteropServices.MemoryMarshal.GetReference(mapped.Span)));

            var copy = new FontFile(bytes);
            Assert.False(copy.Mapped);
            Assert.Equal(bytes[0], copy.GetPinnableReference());

            // nothing to map: the caller reads the file instead (and logs what it cannot)
            Assert.Null(FontFile.Map(path + ".missing"));
            // File.Delete ignores a missing file, so the cleanup also works when an earlier
            // assertion fails before this one exists.
            File.WriteAllBytes(path + ".empty", Array.Empty<byte>());
            Assert.Null(FontFile.Map(path + ".empty"));
        }
        finally { File.Delete(path); File.Delete(path + ".empty"); }
    }
}
