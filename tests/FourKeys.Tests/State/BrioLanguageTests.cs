/*
 * Checks the language table, the choice of a language from the system's locale, and which language
 * is in force at run time. Locale mapping and detection are tested as plain functions of their
 * input, so that class needs no reset. The second class changes the static device language and its
 * override, so it shares the global state collection and resets before each case.
 */
using L = FourKeys.BrioLanguage.BRIO_LANGUAGE;

namespace FourKeys.Tests.State;

public class BrioLanguageTests
{
    [Fact]
    public void FortyTwoCodesMatchTheirMembers()
    {
        Assert.Equal(42, BrioLanguage.name.Length);
        // The table's entry keeps a trailing space, which is why the comparison below trims;
        // LanguageNameInForce expects the space too.
        Assert.Equal("NL ", BrioLanguage.name[(int)L.BRIO_LANGUAGE_NL]);
        foreach (var m in Enum.GetValues<L>().Where(m => m != L.BRIO_LANGUAGE_NON))
            Assert.Equal(m.ToString()["BRIO_LANGUAGE_".Length..], BrioLanguage.name[(int)m].TrimEnd());
        // Values come back in ascending order once the negative one is dropped, so a gap or a
        // duplicate breaks the match with 0 to 41.
        Assert.Equal(Enumerable.Range(0, 42), Enum.GetValues<L>().Select(m => (int)m).Where(v => v >= 0));
    }

    /// <summary>
    /// Encoding, modifier and letter case do not matter, and a hyphen separates as well as an
    /// underscore. Chinese is split by region or script: TW, HK and Hant give ZH1, CN or a bare
    /// "zh" gives ZH2. Unsupported, empty or null locales fall back to English.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", L.BRIO_LANGUAGE_JA)]
    [InlineData("en_US", L.BRIO_LANGUAGE_EN)]
    [InlineData("en_GB.UTF-8", L.BRIO_LANGUAGE_EN)]
    [InlineData("nl_NL", L.BRIO_LANGUAGE_NL)]
    [InlineData("pt_BR", L.BRIO_LANGUAGE_PT)]
    [InlineData("zh_TW", L.BRIO_LANGUAGE_ZH1)]
    [InlineData("zh_HK.UTF-8", L.BRIO_LANGUAGE_ZH1)]
    [InlineData("zh_CN.GB18030", L.BRIO_LANGUAGE_ZH2)]
    [InlineData("zh", L.BRIO_LANGUAGE_ZH2)]
    [InlineData("zh-Hant-TW", L.BRIO_LANGUAGE_ZH1)]
    [InlineData("id", L.BRIO_LANGUAGE_ID_IN)]
    [InlineData("id_ID.UTF-8", L.BRIO_LANGUAGE_ID_IN)]
    [InlineData("fil_PH", L.BRIO_LANGUAGE_EN)]
    [InlineData("tl", L.BRIO_LANGUAGE_EN)]
    [InlineData("de_DE@euro", L.BRIO_LANGUAGE_DE)]
    [InlineData("nb_NO.UTF-8", L.BRIO_LANGUAGE_NO)]
    [InlineData("sr_RS@latin", L.BRIO_LANGUAGE_HR)]
    [InlineData("KO_KR", L.BRIO_LANGUAGE_KO)]
    [InlineData("vi_VN", L.BRIO_LANGUAGE_EN)]
    [InlineData("he_IL", L.BRIO_LANGUAGE_EN)]
    [InlineData("C", L.BRIO_LANGUAGE_EN)]
    [InlineData("POSIX", L.BRIO_LANGUAGE_EN)]
    [InlineData("C.UTF-8", L.BRIO_LANGUAGE_EN)]
    [InlineData("", L.BRIO_LANGUAGE_EN)]
    [InlineData(null, L.BRIO_LANGUAGE_EN)]
    [InlineData("xx_YY", L.BRIO_LANGUAGE_EN)]
    public void LocaleMapsToLanguage(string locale, L expected)
        => Assert.Equal((int)expected, BrioLanguage.FromLocale(locale));

    [Theory]
    [InlineData("ja_JP.UTF-8", "fr_FR", "de_DE", L.BRIO_LANGUAGE_JA)]
    [InlineData("", "fr_FR", "de_DE", L.BRIO_LANGUAGE_FR)]
    [InlineData(null, null, "de_DE", L.BRIO_LANGUAGE_DE)]
    [InlineData(null, null, null, L.BRIO_LANGUAGE_EN)]
    public void LocaleVariablesAreReadInOrder(string lcAll, string lcMessages, string lang, L expected)
    {
        // An empty LC_ALL counts as unset, so the second row goes on to LC_MESSAGES.
        var env = new Dictionary<string, string> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal((int)expected, BrioLanguage.DetectFromEnvironment(k => env.GetValueOrDefault(k)));
    }
}

[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class BrioLanguageStateTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so this reset runs before every one.
    /// </summary>
    public BrioLanguageStateTests() => GlobalStateCollection.ResetState();

    /// <summary>
    /// An override of -1 leaves the device language in force, while 0 is a real override: a French
    /// device then reads "JA". Device numbers outside the table give "EN".
    /// </summary>
    [Theory]
    [InlineData((int)L.BRIO_LANGUAGE_ZH1, -1, "ZH1")]
    [InlineData((int)L.BRIO_LANGUAGE_FR, 0, "JA")]
    [InlineData((int)L.BRIO_LANGUAGE_NL, -1, "NL ")]
    [InlineData(99, -1, "EN")]
    [InlineData(-1, -1, "EN")]
    public void LanguageNameInForce(int device, int change, string expected)
    {
        BrioLanguage.g_lang = device;
        BrioLanguage.ChangeLang(change);
        Assert.Equal(expected, BrioLanguage.GetLanguageName());
    }

    [Fact]
    public void ChangeLangRefusesUnknownLanguages()
    {
        // A valid choice is set first, so a refusal shows as the value staying 0. 42 is the first
        // number past the table.
        BrioLanguage.ChangeLang(0);
        BrioLanguage.ChangeLang(42);
        BrioLanguage.ChangeLang(-7);
        Assert.Equal(0, BrioLanguage.GetChangeLang());
    }
}
