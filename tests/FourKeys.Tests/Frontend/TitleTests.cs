/*
 * Runs the title scene through its entry animation, main buttons, other-games panel, language
 * switch and quitting. Tests choose their starting point by the save they pass: none for a first
 * run, or the bytes of WithProgress for a player under way. They then tap buttons and follow
 * m_phase, where 10 is waiting for input, 100 fading out and 200 asking about a new game. Static
 * game data outlives a harness, so tests that restart the game or change the device language reset
 * it themselves.
 */
using System.Text.Json;
using Engine;
using FourKeys.Tests.State;

namespace FourKeys.Tests.Spine;

[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class TitleTests
{
    /// <summary>
    /// Builds the bytes of a save with two progress flags set. The callback runs last, so it can
    /// add to or override what is set here.
    /// </summary>
    static byte[] WithProgress(Action<SaveData> more = null)
    {
        var d = new SaveData();
        BrioMain.SetBitArray(d.flag, (int)GlobalData.FLAG_ID.FLAG_ID_SCRIPT_001);
        BrioMain.SetBitArray(d.flag, (int)GlobalData.FLAG_ID.FLAG_ID_BG018_CLEAR);
        // A room other than 1, so that the return to room 1 on a new game can be seen.
        d.bgNo = 36;
        more?.Invoke(d);
        return SaveData.SaveDataToByte(d);
    }

    /// <summary>
    /// The extra argument lets Find return hidden objects too, as the test of the hidden language
    /// button relies on.
    /// </summary>
    static string Label(GameHarness g, string button) => g.World.Find(button, true).FindChild("Label").GetComponent<Text>().text;

    [Fact]
    public void FirstRunShowsTheOtherGamesPanelAndTheTitleAnimationWaitsForItToClose()
    {
        using var g = new GameHarness();
        // RunToTitle closes the panel unless told otherwise, and this test needs to see it open.
        var title = g.RunToTitle(closePanel: false);
        Assert.True(title.m_otherMat.ActiveSelf);
        Assert.False(title.m_animStart);
        Assert.Equal("TitleWait", title.m_anim.GetCurrentStateName());
        g.Tap("Play");
        Assert.False(title.m_otherMat.ActiveSelf);
        Assert.True(title.m_animStart);
        // Closing the panel only sets m_animStart; the animator changes state on the next frame.
        g.Frame();
        Assert.Equal("TitleStart", title.m_anim.GetCurrentStateName());
        g.Frames(90);
        Assert.Equal("TitleIdle", title.m_anim.GetCurrentStateName());
        // opening and closing the panel again does not replay the animation
        g.Tap("OtherGamesButton");
        Assert.True(title.m_otherMat.ActiveSelf);
        g.Tap("Play");
        g.Frame();
        Assert.Equal("TitleIdle", title.m_anim.GetCurrentStateName());
    }

    [Fact]
    public void WithProgressThePanelStaysClosedAndTheAnimationStartsOnEntry()
    {
        using var g = new GameHarness(WithProgress());
        // With closePanel false the helper leaves the panel alone, so a panel wrongly opened would
        // be seen here.
        var title = g.RunToTitle(closePanel: false);
        Assert.False(title.m_otherMat.ActiveSelf);
        Assert.True(title.m_animStart);
        Assert.Equal(0, g.Host.GetBgmNo());
        Assert.True(g.Host.IsBGMPlay());
    }

    [Fact]
    public void NewGameOverProgressAsksAndYesResetsFlagsAndRoomButKeepsSettings()
    {
        // Music off and langChange 0 differ from a fresh record, which has music on and -1, so a
        // reset that went too far would show.
        using var g = new GameHarness(WithProgress(d => { d.bgm = false; d.fps = 2; d.scriptSkip = true; d.langChange = 0; }));
        var title = g.RunToTitle();
        g.Tap("NewGame");
        Assert.Equal(200, title.m_phase);
        Assert.Equal(GlobalData.GetStringData("ST_TITLE008"), g.Window.m_text.text);
        // The question window takes a while to open; status 2 means it is ready for an answer, so
        // the tap waits for it.
        Assert.True(g.RunUntil(() => g.Window.m_status == 2));
        // Button2_0 is yes and Button2_1 is no.
        g.Tap("Button2_0");
        Assert.True(g.RunUntil(() => title.m_phase == 101));
        Assert.False(GlobalData.IsFlag((int)GlobalData.FLAG_ID.FLAG_ID_SCRIPT_001));
        Assert.False(GlobalData.IsFlag((int)GlobalData.FLAG_ID.FLAG_ID_BG018_CLEAR));
        Assert.Equal(1, GlobalData.GetBgNo());
        Assert.False(GlobalData.GetBGM());
        Assert.Equal(2, GlobalData.GetFps());
        Assert.True(GlobalData.IsScriptSkip());
        Assert.Equal(0, GlobalData.GetLangChange());
        Assert.Equal("GameMainScene", g.Host.m_nextScene);
    }

    [Fact]
    public void NewGameOverProgressAnsweredNoReturnsToTheButtonsWithoutAFade()
    {
        using var g = new GameHarness(WithProgress());
        var title = g.RunToTitle();
        g.Tap("NewGame");
        Assert.True(g.RunUntil(() => g.Window.m_status == 2));
        g.Tap("Button2_1");
        Assert.True(g.RunUntil(() => title.m_phase == 10));
        Assert.True(title.Overlays.IsBWOIEnd());
        // Phase 10 alone would not rule out a fade, so the overlay's alpha must be 0 as well.
        Assert.Equal(0f, title.m_bo.m_alpha);
        Assert.True(GlobalData.IsFlag((int)GlobalData.FLAG_ID.FLAG_ID_SCRIPT_001));
        // The next scene is still the title, so no change of scene was requested.
        Assert.Equal("TitleScene", g.Host.m_nextScene);
    }

    [Theory]
    [InlineData("NewGame", "GameMainScene")]    // no progress: no question
    [InlineData("Continue", "GameMainScene")]
    [InlineData("Credits", "CreditScene")]
    public void MainButtonsFadeOutAndLeave(string button, string scene)
    {
        using var g = new GameHarness();
        var title = g.RunToTitle();
        g.Tap(button);
        // Phase 100 is the fade itself. A new game over progress would be at 200 here, waiting for
        // an answer.
        Assert.Equal(100, title.m_phase);
        g.Tap("Settings");                       // ignored while fading
        Assert.False(title.m_menu.IsOpen);
        Assert.True(g.RunUntil(() => g.Host.m_nextScene == scene, 60));
        Assert.False(g.Window.IsOpen);
    }

    /// <summary>Every text shown anywhere in the title scene (menu and pages included), with its widget.</summary>
    static List<Text> Texts(GameHarness g) =>
        g.World.GetScene("TitleScene").AllObjects().SelectMany(o => o.GetComponents<Text>()).Where(t => !string.IsNullOrEmpty(t.text)).ToList();

    /// <summary>
    /// Collects the English and Japanese texts from the second and third columns, skipping the
    /// heading row. Rows that read the same in both are left out, since such a text would seem
    /// untranslated whichever language is showing.
    /// </summary>
    static (HashSet<string> en, HashSet<string> ja) Columns()
    {
        var rows = JsonSerializer.Deserialize<string[][]>(File.ReadAllText(Path.Combine(Assets.FindContentRoot(), "strings", "string.json")));
        var en = new HashSet<string>(); var ja = new HashSet<string>();
        foreach (var r in rows.Skip(1)) if (r.Length >= 3 && r[1] != r[2]) { en.Add(r[1]); ja.Add(r[2]); }
        return (en, ja);
    }

    [Fact]
    public void LanguageSwitchFlipsEveryTextAtOnceAndSurvivesARestart()
    {
        var (en, ja) = Columns();
        using var dir = new TempDir();
        GlobalStateCollection.ResetState();
        using (var g = new GameHarness(dir: dir))
        {
            g.RunToTitle();
            var before = Texts(g);
            // Guards the checks that follow: DoesNotContain would pass on an empty list if the
            // search found no texts.
            Assert.True(before.Count > 30);
            Assert.DoesNotContain(before, t => ja.Contains(t.text));
            // The button names the language it switches to, not the one in use.
            Assert.Equal("日本語", Label(g, "Language"));
            g.Tap("Language");
            var after = Texts(g);
            Assert.Equal(before.Count, after.Count);
            Assert.DoesNotContain(after, t => en.Contains(t.text));
            Assert.Equal("English", Label(g, "Language"));
            // 0 is the stored choice of Japanese; -1 means no choice, so the device's language is
            // used.
            Assert.Equal(0, GlobalData.GetLangChange());
        }
        GlobalStateCollection.ResetState();   // a new run: device language English, no override
        // The same folder is used again, so the language can only come from the save the first run
        // left there.
        using (var g = new GameHarness(dir: dir))
        {
            g.RunToTitle();
            Assert.Equal("はじめから", Label(g, "NewGame"));
            Assert.DoesNotContain(Texts(g), t => en.Contains(t.text));
            g.Tap("Language");                 // back to the device language, with the cancel sound
            Assert.True(g.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_CANCEL_NO));
            Assert.Equal("New game", Label(g, "NewGame"));
            Assert.Equal(-1, GlobalData.GetLangChange());
        }
    }

    [Fact]
    public void OnAJapaneseDeviceTheLanguageButtonIsHidden()
    {
        GlobalStateCollection.ResetState();
        // Set after the reset, which puts the device language back to English, and before the
        // harness starts the game.
        BrioLanguage.g_lang = (int)BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_JA;
        var dir = new TempDir();
        using var g = new GameHarness(dir: dir);
        g.RunToTitle();
        Assert.False(g.World.Find("Language", true).ActiveSelf);
        Assert.Equal("はじめから", Label(g, "NewGame"));
        dir.Dispose();
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(201)] [InlineData(202)] [InlineData(203)]
    public void EachOtherGameOpensItsOwnStorePage(int no) => Assert.Equal(GameSettings.OtherGameStorePage(no), TitleScene.OtherGamePage(no));

    [Fact]
    public void PanelLinksOpenTheirSettings()
    {
        Assert.Equal(GameSettings.StorePage, TitleScene.OtherGamePage(5));
        Assert.Equal(TitleScene.OtherGamePage(77), TitleScene.OtherGamePage(0));   // any other number: the ninth game
        // The fallback page must differ from the numbered ones, or a missing case would go
        // unnoticed.
        Assert.DoesNotContain(TitleScene.OtherGamePage(77), new[] { 1, 2, 3, 4, 5, 201, 202, 203 }.Select(TitleScene.OtherGamePage));

        using var g = new GameHarness();
        g.RunToTitle(closePanel: false);
        g.Tap("Game2"); g.Tap("Social"); g.Tap("Review"); g.Tap("Contact");
        // The list is compared in the order of the taps, so two links swapped between buttons
        // would fail.
        Assert.Equal(new[] { GameSettings.OtherGameStorePage(2), GameSettings.MakerSocial, GameSettings.StorePage, GameSettings.WebForm }, g.Opened);
        Assert.All(g.Opened, u => Assert.StartsWith("https://example.com/", u));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]   // any other number: caption 0
    public void PressFeedbackColoursTheCaption(int no, int caption)
    {
        using var g = new GameHarness();
        var title = g.RunToTitle();
        // Half alpha beforehand shows that press and release change the colour but keep the
        // caption's own alpha.
        title.m_btnText[caption].color = title.m_btnText[caption].color.WithAlpha(0.5f);
        title.OnButtonDown(no);
        Assert.Equal(new Color(207 / 255f, 1, 247 / 255f, 0.5f), title.m_btnText[caption].color);
        title.OnButtonUp(no);
        Assert.Equal(new Color(1, 1, 1, 0.5f), title.m_btnText[caption].color);
    }

    [Fact]
    public void QuitEndsTheProgramOnceTheSavesHaveFinished()
    {
        using var g = new GameHarness();
        var title = g.RunToTitle();
        // Starts a save just before quitting, so that the quit has a write to wait for.
        title.StartGameSave();
        g.Tap("QuitButton");
        Assert.True(g.RunUntil(() => g.World.QuitRequested, 120));
        // Checked once the quit has been requested: by then no save may be pending. The file then
        // has the full 37 bytes of a record, so it was not cut short.
        Assert.False(SaveStore.SavesPending);
        Assert.Equal(37, new FileInfo(g.SavePath).Length);
    }
}
