/*
 * Checks the answer browser: which page it opens on for a given progress, and how its pages, tabs,
 * buttons and texts behave in a headless world. The first theory calls Answer.ChoosePage with bare
 * flags. The other tests go through Fixture, which builds a world and scene, instances the panel
 * and hangs a page set in it. Answer then holds the page number and tab, while AnswerSub shows or
 * hides the matching child objects. Flags, language and string table are static, so a test that
 * needs its own strings loads them before it builds the panel.
 */
using System.Numerics;
using Engine;
using FourKeys.Tests.State;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Answers;

/// <summary>
/// Tests of one xUnit collection do not run at the same time as each other, which the static flags,
/// language and string table need.
/// </summary>
[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class AnswerTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, theory rows included, so the reset comes before
    /// every one. PageFollowsTheProgress depends on it: it sets flags and leaves them set.
    /// </summary>
    public AnswerTests() => GlobalStateCollection.ResetState();

    /// <summary>
    /// These are the game's own lists, so a case built from them follows a reordering, while the
    /// page numbers written out in PageCases, such as 15 and 9 for every step, do not.
    /// </summary>
    static readonly FLAG_ID[] Main = Answer.MAIN_PAGE_FLAGS, Bonus = Answer.BONUS_PAGE_FLAGS;

    /// <summary>
    /// Progress with the first n steps done and the rest open, which must open page n: First(Main,
    /// 9) sets entries 0 to 8 and expects page 9.
    /// </summary>
    static FLAG_ID[] First(FLAG_ID[] list, int n) => list.Take(n).ToArray();

    /// <summary>Progress (the flags set) and the page the browser must open on.</summary>
    public static TheoryData<string, FLAG_ID[], int> PageCases => new()
    {
        { "fresh game", Array.Empty<FLAG_ID>(), 0 },
        { "first ball taken", new[] { FLAG_ID.FLAG_ID_BG017_ITEM_LEFT }, 1 },
        { "both balls taken", new[] { FLAG_ID.FLAG_ID_BG017_ITEM_LEFT, FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_LEFT }, 2 },
        { "later steps ahead of an open one do not count", new[] { FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_LEFT, FLAG_ID.FLAG_ID_SCRIPT_002, FLAG_ID.FLAG_ID_BG022_CLEAR }, 0 },
        { "all but the second door", Main.Where(f => f != FLAG_ID.FLAG_ID_SCRIPT_003).ToArray(), 6 },
        { "up to the tool board", First(Main, 9), 9 },
        { "every step of the main game", Main, 15 },
        { "cleared, no card yet", new[] { FLAG_ID.FLAG_ID_CLEAR }, 0 },
        { "cleared: the main game's flags do not count", Main.Append(FLAG_ID.FLAG_ID_CLEAR).ToArray(), 0 },
        { "cleared, four cards", First(Bonus, 4).Append(FLAG_ID.FLAG_ID_CLEAR).ToArray(), 4 },
        { "cleared, the question still open", First(Bonus, 8).Append(FLAG_ID.FLAG_ID_CLEAR).ToArray(), 8 },
        { "cleared, every step", Bonus.Append(FLAG_ID.FLAG_ID_CLEAR).ToArray(), 9 },
    };

    /// <summary>
    /// The page is the count of flags set before the first open one. With only FLAG_ID_SCRIPT_003
    /// missing the count stops at 6, whatever is set after it. FLAG_ID_CLEAR switches the count to
    /// the bonus list, so a full main list then gives 0 again.
    /// </summary>
    [Theory]
    [MemberData(nameof(PageCases))]
    public void PageFollowsTheProgress(string why, FLAG_ID[] set, int page)
    {
        // This call reads only the given set, so it runs before any flag is stored; the second
        // call must reach the same page from the global flags.
        Assert.Equal(page, Answer.ChoosePage(f => set.Contains(f)));
        // the same through the record in memory
        foreach (var f in set) SetFlag((int)f);
        Assert.True(page == Answer.ChoosePage(), why);
    }

    // ---------- the page sets as shipped ----------

    sealed class Fixture
    {
        public readonly World World = new(Assets.FindContentRoot());
        public readonly Scene Scene;
        /// <summary>
        /// The log is static and may already hold errors of other tests, so a test compares against
        /// this count instead of expecting zero. Field initialisers run in order, so it is taken
        /// after the world is built but before the scene and any template.
        /// </summary>
        public readonly int ErrorsBefore = Log.Recent.Count(l => l.StartsWith("[error]"));
        public Fixture() { Scene = World.CreateScene("AnswerTest"); }

        public GameObject Make(string key, GameObject parent = null)
        {
            var go = World.Instantiate(key, parent, Scene);
            Assert.True(go != null, $"template {key} did not build");
            return go;
        }

        /// <summary>The panel with a page set hung in it, as the game scene sets it up, shown.</summary>
        public (GameObject panel, Answer answer, AnswerSub sub) Panel(string pages)
        {
            // The set must be built under the panel's own m_subParent and handed to SetAnswerSub
            // before the frame runs. The sub returned is read back from the browser, so tests look
            // at the one it really uses.
            var panel = Make("answer_panel");
            var answer = panel.GetComponentInChildren<Answer>(true);
            Assert.NotNull(answer);
            var set = Make(pages, answer.m_subParent);
            answer.SetAnswerSub(set);
            World.Frame(1f / 60);
            return (panel, answer, answer.m_answerSub);
        }
    }

    /// <summary>
    /// The language is set before the table is loaded, and the caller loads the table again for
    /// each language instead of only switching g_lang.
    /// </summary>
    static void UseShippedStrings(BrioLanguage.BRIO_LANGUAGE lang)
    {
        BrioLanguage.g_lang = (int)lang;
        var path = Path.Combine(Assets.FindContentRoot(), "strings", "string.json");
        SetStringTable(BrioJsonFile.FromText(File.ReadAllText(path), "string"));
    }

    [Theory]
    [InlineData("Answer1", false)]
    [InlineData("Answer2", true)]
    public void PageSetsHaveAPagePerStepEachWithThreeTabsAndEveryTextWritten(string key, bool bonus)
    {
        var fx = new Fixture();
        var root = fx.Make(key);
        var sub = root.GetComponent<AnswerSub>();
        Assert.NotNull(sub);
        // Before anything is drawn, m_textNo holds the number used in the set's text ids: 2 leads
        // to ids such as ST_ANSWER2_001.
        Assert.Equal(bonus ? 2 : 1, sub.m_textNo);
        Assert.Equal(Answer.PageCount(bonus), sub.PageCount);
        // Child p of the root is page p, and its first three children are the tabs. A page may
        // have more children, hence at least and not exactly.
        for (int p = 0; p < sub.PageCount; p++) Assert.True(root.GetChild(p).ChildCount >= Answer.TAB_NUM, $"page {p} lacks tabs");
        Assert.Equal(4 * sub.PageCount, sub.m_drawText.Length);
        Assert.All(sub.m_drawText, t => Assert.NotNull(t));

        foreach (var lang in new[] { BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_EN, BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_JA })
        {
            UseShippedStrings(lang);
            // Text ids count from 1 and the array from 0, so m_drawText[0] belongs to id 001 and
            // the loop runs up to Length itself.
            for (int k = 1; k <= sub.m_drawText.Length; k++)
                Assert.True(GetStringData(AnswerSub.TextId(sub.m_textNo, k)) != "", $"{AnswerSub.TextId(sub.m_textNo, k)} has no {lang} text");
        }
        // An image without art is allowed; one that names art must find it among the assets.
        foreach (var img in root.GetComponentsInChildren<Image>(true))
            Assert.True(img.art == null || fx.World.Assets.Exists(img.art, AssetKind.Art), $"{img.gameObject.Path}: no art {img.art}");
        // Checked last, so that errors logged while the template was built or the strings were
        // loaded count too.
        Assert.Equal(fx.ErrorsBefore, Log.Recent.Count(l => l.StartsWith("[error]")));
    }

    [Fact]
    public void The_page_buttons_go_back_and_forth_and_every_page_opens_on_its_first_hint()
    {
        var fx = new Fixture();
        var (_, answer, sub) = fx.Panel("Answer1");
        Assert.NotNull(answer.m_prevButton);
        Assert.NotNull(answer.m_nextButton);
        int last = sub.PageCount - 1;

        // Starting from tab 2 proves that a page step resets the tab: without the reset the next
        // check would see (4, 2).
        answer.DrawStart(3);
        answer.OnTagClikc(2); // the answer of page 3
        // The tap goes through the button bound to this handler and argument, so the template's
        // wiring is tested along with the method.
        fx.World.EventSystem.TapBound("Answer.OnPageStep", "1");
        Assert.Equal((4, 0), (answer.m_drawNo, answer.ShownTab));
        Assert.True(sub.gameObject.GetChild(4).GetChild(0).ActiveSelf, "page 4 shows its first hint, not its answer");
        fx.World.EventSystem.TapBound("Answer.OnPageStep", "-1");
        fx.World.EventSystem.TapBound("Answer.OnPageStep", "-1");
        Assert.Equal((2, 0), (answer.m_drawNo, answer.ShownTab));

        // the ends: the button there is greyed and does nothing
        answer.DrawStart(0);
        Assert.False(answer.m_prevButton.interactable);
        Assert.True(answer.m_nextButton.interactable);
        // Called directly, because the greyed button cannot show that the method itself stops at
        // the ends.
        answer.OnPageStep(-1);
        Assert.Equal(0, answer.m_drawNo);
        answer.DrawStart(last);
        Assert.False(answer.m_nextButton.interactable);
        answer.OnPageStep(1);
        Assert.Equal(last, answer.m_drawNo);
        for (int p = 0; p < sub.PageCount; p++) Assert.Equal(p == last, sub.gameObject.GetChild(p).ActiveSelf);
    }

    [Fact]
    public void BrowserOpensOnTabZeroOfThePageAndTabsSwitchWithinIt()
    {
        var fx = new Fixture();
        var (_, answer, sub) = fx.Panel("Answer1");
        Assert.NotNull(sub);

        answer.DrawStart(2);
        Assert.Equal(2, answer.m_drawNo);
        Assert.Equal(0, answer.ShownTab);
        for (int p = 0; p < sub.PageCount; p++) Assert.Equal(p == 2, sub.gameObject.GetChild(p).ActiveSelf);
        var page2 = sub.gameObject.GetChild(2);
        Assert.True(page2.GetChild(0).ActiveSelf);
        Assert.False(page2.GetChild(1).ActiveSelf || page2.GetChild(2).ActiveSelf);

        answer.DrawStart(4);
        answer.OnTagClikc(2);
        var page4 = sub.gameObject.GetChild(4);
        Assert.False(page2.ActiveSelf);
        Assert.True(page4.ActiveSelf);
        // Exactly one tab of the page is active: choosing tab 2 must also hide tab 0, which
        // DrawStart had shown.
        Assert.Equal(new[] { false, false, true }, Enumerable.Range(0, 3).Select(i => page4.GetChild(i).ActiveSelf));
        Assert.Equal(2, answer.ShownTab);
        Assert.Equal(4, answer.m_drawNo);

        // opening again starts on tab 0
        answer.DrawStart(4);
        // Page 4 was already open on tab 2, so opening the same page again must still reset the
        // tab.
        Assert.Equal(0, answer.ShownTab);
        Assert.True(page4.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void TabButtonsOfThePanelReachTheBrowser()
    {
        var fx = new Fixture();
        var (panel, answer, sub) = fx.Panel("Answer1");
        answer.DrawStart(1);
        fx.World.Frame(1f / 60);
        var tab = panel.Find("Card/Tabs/Tab1");
        // The offset is half of 540 by 960: a position of (0, 0) lies at pixel (270, 480).
        var px = tab.Position + new Vector2(270, 480); // no camera: the design area maps 1:1 onto the screen
        // Press and release go into separate frames, as a real tap would arrive.
        fx.World.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = px });
        fx.World.Frame(1f / 60);
        fx.World.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = px });
        fx.World.Frame(1f / 60);
        Assert.Equal(1, answer.ShownTab);
        Assert.True(sub.gameObject.GetChild(1).GetChild(1).ActiveSelf);
    }

    [Fact]
    public void TextsAreFilledOnceFromTheSetsOwnIds()
    {
        // ST_ANSWER1_001 is a decoy: it would show up if the texts were taken from the other set's
        // ids.
        SetStringTable(BrioJsonFile.FromText("[[\"ID\",\"EN\",\"JA\"],[\"ST_ANSWER2_001\",\"first\",\"一\"],[\"ST_ANSWER2_004\",\"fourth\",\"四\"],[\"ST_ANSWER1_001\",\"wrong set\",\"x\"]]"));
        var fx = new Fixture();
        var (_, answer, sub) = fx.Panel("Answer2");
        answer.DrawStart(0);
        // The first draw fills the texts and sets m_textNo from 2 to 0, which marks them as done.
        Assert.Equal(0, sub.m_textNo);
        Assert.Equal("first", sub.m_drawText[0].text);
        Assert.Equal("fourth", sub.m_drawText[3].text);
        Assert.Equal("", sub.m_drawText[1].text); // a missing id shows nothing

        // A second fill would put "first" back, so the changed text surviving a new page and a new
        // tab shows there was none.
        sub.m_drawText[0].text = "kept";
        answer.DrawStart(3);
        answer.OnTagClikc(1);
        Assert.Equal("kept", sub.m_drawText[0].text);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(99)]
    [InlineData(-1)]
    public void APageTheSetDoesNotHaveShowsNothingNew(int page)
    {
        var fx = new Fixture();
        var (_, answer, sub) = fx.Panel("Answer1");
        answer.DrawStart(3);
        // The request also asks for tab 1, yet tab 0 of page 3 stays: a bad page number drops the
        // whole request, not just the page.
        sub.OnClickNo(page, 1);
        Assert.Equal(3, sub.m_drawNo);
        Assert.True(sub.gameObject.GetChild(3).ActiveSelf);
        Assert.True(sub.gameObject.GetChild(3).GetChild(0).ActiveSelf);
        Assert.Single(Enumerable.Range(0, sub.PageCount), p => sub.gameObject.GetChild(p).ActiveSelf);
    }

    [Fact]
    public void WithoutAPageSetTheBrowserStillMovesItsTabs()
    {
        var fx = new Fixture();
        var panel = fx.Make("answer_panel");
        var answer = panel.GetComponentInChildren<Answer>(true);
        // With no set there are no page objects to check, so only the tab number can show that the
        // browser still works.
        answer.SetAnswerSub(null);
        answer.DrawStart(5);
        answer.OnTagClikc(1);
        Assert.Equal(1, answer.ShownTab);
        answer.OnTagClikc(7); // not a tab: ignored
        Assert.Equal(1, answer.ShownTab);
    }

    [Fact]
    public void TabLabelsComeFromTheIndexIds()
    {
        // The table must be in place before the panel is built: this test never calls DrawStart,
        // so the labels are filled by the time Panel returns.
        SetStringTable(BrioJsonFile.FromText("[[\"ID\",\"EN\",\"JA\"],[\"ST_ANSWER_INDEX_001\",\"Hint 1\",\"\"],[\"ST_ANSWER_INDEX_002\",\"Hint 2\",\"\"],[\"ST_ANSWER_INDEX_003\",\"Answer\",\"\"]]"));
        var fx = new Fixture();
        var (_, answer, _) = fx.Panel("Answer1");
        Assert.Equal(new[] { "Hint 1", "Hint 2", "Answer" }, answer.m_kindText.Select(t => t.text));
    }
}
