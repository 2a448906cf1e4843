/*
 * Exercises the settings menu, mostly as opened from the title and once as a game scene would open
 * it. A tap changes the global setting and its visible or audible effect at once, while the save
 * is started only on closing, and only if a value differs. The title's m_file shows whether a save
 * was started, and menu.m_phase whether the how-to pages cover the menu. MenuGameStandIn takes the
 * place of the real game scene and counts the calls it gets.
 */
using Engine;
using FourKeys.Tests.State;

namespace FourKeys.Tests.Spine;

/// <summary>Stands in for the game scene: records what the menu asks of it.</summary>
public sealed class MenuGameStandIn : ParentScene, IMenuGameScene
{
    /// <summary>
    /// Plain counters, so a test can tell one call from none or from two.
    /// </summary>
    public int Answers, ToTitles;
    public void AnswerStart() => Answers++;
    public void ToTitle() => ToTitles++;
}

[Collection(GlobalStateCollection.Name)]
public class MenuTests
{
    /// <summary>
    /// Runs to the title, with an optional save, and opens the menu by its button. The caller
    /// disposes the harness.
    /// </summary>
    static (GameHarness, TitleScene, Menu) OpenMenu(byte[] save = null)
    {
        var g = new GameHarness(save);
        var title = g.RunToTitle();
        g.Tap("Settings");
        Assert.True(title.m_menu.IsOpen);
        return (g, title, title.m_menu);
    }

    /// <summary>
    /// Shares its name with the component type: Text(...) calls this, while Text as a type still
    /// means the component.
    /// </summary>
    static string Text(Text t) => t.text;

    [Fact]
    public void FrameRateButtonCyclesAndWrapsToZero()
    {
        // 3 is the last frame rate, so the next tap has to wrap round.
        var d = new SaveData { fps = 3 };
        var (g, title, menu) = OpenMenu(SaveData.SaveDataToByte(d));
        using (g)
        {
            g.Tap("Fps");
            Assert.Equal(0, GlobalData.GetFps());
            // The sync count is the setting plus one, so 0 gives 1.
            Assert.Equal(1, g.World.Clock.VSyncCount);
            Assert.Equal(GlobalData.GetStringData("ST_MENU015"), Text(menu.m_fpsText));
            g.Tap("Fps");
            Assert.Equal(GlobalData.GetStringData("ST_MENU016"), Text(menu.m_fpsText));
        }
    }

    [Fact]
    public void MusicOffTakesEffectAtOnceAndIsSavedOnceWhenTheMenuCloses()
    {
        var (g, title, menu) = OpenMenu();
        using (g)
        {
            g.Tap("Music");
            Assert.False(GlobalData.GetBGM());
            Assert.Equal(-80f, g.MixerDb("BGMVolume"));
            // Two objects stand for on and off, and exactly one of them should be active.
            Assert.False(menu.m_bgmVolume.ActiveSelf);
            Assert.True(menu.m_bgmVolumeNon.ActiveSelf);
            // The setting is already in force here, but the save waits until the menu closes, so
            // several changes cost one write.
            Assert.Null(title.m_file);                 // nothing written yet
            g.Tap("Close");
            Assert.False(menu.IsOpen);
            Assert.Equal(Menu.MENU_RETURN.MENU_RETURN_RETURN, menu.GetReturn());
            Assert.NotNull(title.m_file);
            SaveStore.FlushSaves();
            // Byte 8 of the record holds the music switch. The index is tied to the record's
            // layout and must move with it.
            Assert.Equal(0, File.ReadAllBytes(g.SavePath)[8]);
        }
    }

    [Fact]
    public void SoundOffSilencesTheEffectsGroup()
    {
        var (g, _, menu) = OpenMenu();
        using (g)
        {
            g.Tap("Sound");
            Assert.False(GlobalData.GetSE());
            Assert.Equal(-80f, g.MixerDb("SEVolume"));
            Assert.True(menu.m_seVolumeNon.ActiveSelf);
            g.Tap("Sound");
            // The second tap undoes the first: -80 dB is silence, 0 dB full level.
            Assert.Equal(0f, g.MixerDb("SEVolume"));
        }
    }

    [Fact]
    public void ToggledBackBeforeClosingWritesNothing()
    {
        var (g, title, menu) = OpenMenu();
        using (g)
        {
            g.Tap("Story");
            Assert.Equal(GlobalData.GetStringData("ST_MENU027"), Text(menu.m_storyText));
            // The second tap restores the value the menu was opened with. What counts on closing
            // is the difference in values, not the number of taps.
            g.Tap("Story");
            Assert.Equal(GlobalData.GetStringData("ST_MENU026"), Text(menu.m_storyText));
            g.Tap("Close");
            Assert.Null(title.m_file);
            // The harness began without a save, so a file here could only come from an unwanted
            // write.
            Assert.False(File.Exists(g.SavePath));
        }
    }

    [Fact]
    public void HowToPlayPagesTurnOnTapsAndBlockTheMenuMeanwhile()
    {
        var (g, title, menu) = OpenMenu();
        using (g)
        {
            Assert.All(menu.m_infoText, t => Assert.NotEqual("", t.text));
            g.Tap("HowTo");
            // The phase is 200 plus the page shown: 200, 201, 202, and the tap after the third
            // page returns it to 0.
            Assert.Equal(200, menu.m_phase);
            Assert.True(menu.m_info[0].ActiveSelf);
            // Sent straight to the handler, past the pages that cover the buttons, so the refusal
            // must come from the menu's phase.
            menu.OnClick(5);                           // ignored while the pages show
            Assert.True(GlobalData.GetBGM());
            g.Tap(new System.Numerics.Vector2(0, 0));
            Assert.True(menu.m_info[1].ActiveSelf);
            Assert.Equal(201, menu.m_phase);
            g.Tap(new System.Numerics.Vector2(0, 0));
            g.Tap(new System.Numerics.Vector2(0, 0));
            Assert.Equal(0, menu.m_phase);
            Assert.All(menu.m_info, p => Assert.False(p.ActiveSelf));
            // A late click from the pages must neither start them again nor close the menu.
            menu.OnInfoClick();                        // no pages open: nothing
            Assert.Equal(0, menu.m_phase);
            Assert.True(menu.IsOpen);
        }
    }

    [Fact]
    public void SocialButtonOpensTheStudioPage()
    {
        var (g, _, _) = OpenMenu();
        using (g)
        {
            g.Tap("Social");
            Assert.Equal(new[] { GameSettings.MakerSocial }, g.Opened);
        }
    }

    [Fact]
    public void TitleModeHidesTheGameButtons()
    {
        var (g, _, menu) = OpenMenu();
        using (g)
        {
            Assert.False(menu.m_gameButtons.ActiveSelf);
            // The buttons are switched off as well as hidden with their parent, so they do not
            // depend on visibility alone.
            Assert.False(menu.m_titleButton.interactable);
            Assert.False(menu.m_answerButton.interactable);
            Assert.False(menu.m_answerButton2.interactable);
        }
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void GameModeOffersTheAnswersThatFitAndTheWayToTheTitle(bool cleared, bool main, bool bonus)
    {
        var (g, title, menu) = OpenMenu();
        using (g)
        {
            // The title has already opened the menu, so it gets this click before it is started
            // anew with a game scene.
            menu.OnClick(0);
            var game = title.gameObject.AddComponent<MenuGameStandIn>();
            // Set before MenuStart, since the answer buttons are checked straight after it with no
            // frame between.
            if (cleared) GlobalData.SetFlag(GlobalData.FLAG_ID.FLAG_ID_CLEAR);
            menu.MenuStart(game, true);
            Assert.True(menu.m_gameButtons.ActiveSelf);
            Assert.Equal(main, menu.m_answerButton.interactable);
            Assert.Equal(bonus, menu.m_answerButton2.interactable);
            Assert.True(menu.m_titleButton.interactable);
            // 10 is the main answer and 11 the bonus one; both end in the same AnswerStart call on
            // the game scene.
            menu.OnClick(cleared ? 11 : 10);
            Assert.Equal(1, game.Answers);
            menu.OnClick(7);
            Assert.Equal(1, game.ToTitles);
            // Leaving for the title closes the menu too, but with a return value other than that
            // of a plain close.
            Assert.Equal(Menu.MENU_RETURN.MENU_RETURN_TITLE, menu.GetReturn());
            Assert.False(menu.IsOpen);
        }
    }
}
