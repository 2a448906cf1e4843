using Engine;
using FourKeys.Tests.State;

namespace FourKeys.Tests.Spine;

/// <summary>Stands in for the game scene: records what the menu asks of it.</summary>
public sealed class MenuGameStandIn : ParentScene, IMenuGameScene
{
    /// <summary>
    /// Counters rather than flags, so that a request sent twice for one click fails the test.
    /// </summary>
    public int Answers, ToTitles;
    public void AnswerStart() => Answers++;
    public void ToTitle() => ToTitles++;
}

[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class MenuTests
{
    /// <summary>
    /// The caller must dispose the returned harness. With no save given the game starts without a
    /// record, at full music and effects levels.
    /// </summary>
    static (GameHarness, TitleScene, Menu) OpenMenu(byte[] save = null)
    {
        var g = new GameHarness(save);
        var title = g.RunToTitle();
        g.Tap("Settings");
        Assert.True(title.m_menu.IsOpen);
        return (g, title, title.m_menu);
    }

    static string Text(Text t) => t.text;

    [Fact]
    public void FrameRateButtonCyclesAndWrapsToZero()
    {
        // 3 is the last frame rate choice, so a single tap has to wrap to 0 and a second one gives
        // 1.
        var d = new SaveData { fps = 3 };
        var (g, title, menu) = OpenMenu(SaveData.SaveDataToByte(d));
        using (g)
        {
            g.Tap("Fps");
            Assert.Equal(0, GlobalData.GetFps());
            Assert.Equal(1, g.World.Clock.VSyncCount);
            Assert.Equal(GlobalData.GetStringData("ST_MENU015"), Text(menu.m_fpsText));
            g.Tap("Fps");
            Assert.Equal(GlobalData.GetStringData("ST_MENU016"), Text(menu.m_fpsText));
        }
    }

    /// <summary>Taps a level step button of the menu (0 music down, 1 up, 2 effects down, 3 up) as a finger would.</summary>
    static void Step(GameHarness g, int button, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            // TapBound finds the button by its bound handler and argument and tells whether it
            // could be tapped. Asserting this keeps an unreachable button from passing as a level
            // that did not change.
            Assert.True(g.World.EventSystem.TapBound("Menu.OnLevel", button.ToString()), $"level button {button} reachable");
            g.Frames(2);
        }
    }

    [Fact]
    public void MusicDownToZeroTakesEffectAtOnceAndIsSavedOnceWhenTheMenuCloses()
    {
        var (g, title, menu) = OpenMenu();
        using (g)
        {
            // Levels start at LEVEL_MAX, 10, and each step takes off one, so ten steps end exactly
            // at 0, where music also counts as switched off.
            Step(g, 0, PlayerSettings.LEVEL_MAX);
            Assert.False(GlobalData.GetBGM());
            Assert.Equal(0, PlayerSettings.MusicLevel);
            Assert.Equal("0", menu.m_bgmLevelText.text);
            Assert.Equal(-80f, g.MixerDb("BGMVolume"));
            Assert.False(menu.m_bgmVolume.ActiveSelf);
            Assert.True(menu.m_bgmVolumeNon.ActiveSelf);
            Assert.Null(title.m_file);                 // nothing written yet
            g.Tap("Close");
            Assert.False(menu.IsOpen);
            Assert.Equal(Menu.MENU_RETURN.MENU_RETURN_RETURN, menu.GetReturn());
            Assert.NotNull(title.m_file);
            // Saving goes on behind the game, so both writers are flushed before the disk is read;
            // without this the files could be missing or old.
            SaveStore.FlushSaves();
            AppServices.FlushWrites();
            // The record can hold music just as on or off; the level itself goes to the settings
            // file, so both files are checked.
            Assert.Equal(0, File.ReadAllBytes(g.SavePath)[8]);
            Assert.Contains("music=0", File.ReadAllText(g.Dir.File(PlayerSettings.FILE_NAME)));
        }
    }

    /// <summary>
    /// The expected decibels fit 40 × log10(level / 10) plus a top value, -2 for music and 0 for
    /// effects. Effects level 5 gives 40 × log10(0.5) = -12.04; music level 1 gives -40 - 2 = -42.
    /// Level 0 has no logarithm and is expected at -80.
    /// </summary>
    [Theory]
    // button  steps  music level  effects level  BGM dB   SE dB
    [InlineData(2, 10, 10, 0, -2f, -80f)]      // effects down to nothing
    [InlineData(2, 5, 10, 5, -2f, -12.04f)]    // half way: even steps to the ear
    [InlineData(0, 9, 1, 10, -42f, 0f)]        // music at its lowest audible level
    [InlineData(1, 3, 10, 10, -2f, 0f)]        // up past the top: stays at 10
    public void A_level_step_is_applied_to_the_mixer_and_sounds(int button, int steps, int music, int effects, float bgmDb, float seDb)
    {
        var (g, _, menu) = OpenMenu();
        using (g)
        {
            Step(g, button, steps);
            Assert.Equal(music, PlayerSettings.MusicLevel);
            Assert.Equal(effects, PlayerSettings.EffectsLevel);
            // The last argument is the number of decimals compared, so -12.04 has to match to one
            // decimal place.
            Assert.Equal(bgmDb, g.MixerDb("BGMVolume"), 1);
            Assert.Equal(seDb, g.MixerDb("SEVolume"), 1);
            // The on/off flags follow the levels: 0 reads as off, 1 and above as on.
            Assert.Equal(music > 0, GlobalData.GetBGM());
            Assert.Equal(effects > 0, GlobalData.GetSE());
        }
    }

    /// <summary>
    /// Without a file, the record's flags give level 10 or 0. With one, its levels count unless the
    /// record has that sound off: music=4 with bgm false gives 0, not 4. An entry that cannot be
    /// used, such as 11, x or warp, leaves that setting at its default and does not stop the rest
    /// of the file from being read.
    /// </summary>
    [Theory]
    // record music, effects   settings file                       music  effects  typing  quiet behind
    [InlineData(true, true, null, 10, 10, 1, true)]                    // a save from before the file: its own values
    [InlineData(false, true, null, 0, 10, 1, true)]
    [InlineData(true, true, "music=4\neffects=7\ntyping=fast\nmute-behind=off\n", 4, 7, 2, false)]
    [InlineData(false, true, "music=4\neffects=7\n", 0, 7, 1, true)]      // the record says music is off: it is
    [InlineData(true, true, "music=11\neffects=x\ntyping=warp\nnonsense\nlater-key=1\n", 10, 10, 1, true)] // bad lines fall back
    public void Settings_come_from_the_file_beside_the_save_or_from_the_record(bool bgm, bool se, string file, int music, int effects, int typing, bool quiet)
    {
        // Settings are static and outlive a harness, so they are reset first; otherwise values of
        // an earlier test could pass for ones read here.
        GlobalStateCollection.ResetState();
        var d = new SaveData { bgm = bgm, se = se };
        // Declared before the harness because using declarations end in reverse order: the game
        // stops first, then its folder is disposed.
        using var dir = new TempDir();
        // The file has to exist before the harness runs to the title, since the settings are read
        // on the way there.
        if (file != null) File.WriteAllText(dir.File(PlayerSettings.FILE_NAME), file.Replace("\\n", "\n"));
        using var g = new GameHarness(SaveData.SaveDataToByte(d), dir: dir);
        g.RunToTitle();
        Assert.Equal(music, PlayerSettings.MusicLevel);
        Assert.Equal(effects, PlayerSettings.EffectsLevel);
        Assert.Equal(typing, PlayerSettings.TypingSpeed);
        Assert.Equal(quiet, PlayerSettings.MuteWhenBehind);
        Assert.Equal(PlayerSettings.LevelToDecibel(music, -2f), g.MixerDb("BGMVolume"), 1);
        // the record is read as before: 37 bytes, its music byte unchanged by the levels
        Assert.Equal(37, SaveData.SaveDataToByte(GlobalData.g_saveData).Length);
        Assert.Equal(bgm, GlobalData.GetBGM());
    }

    /// <summary>
    /// The first row needs both conditions, the setting on and the window behind. The other two
    /// take away one each and expect the player's own levels, -42 for music level 1 and 0 for full
    /// effects.
    /// </summary>
    [Theory]
    [InlineData(true, false, -80f, -80f)]   // behind another window, the setting on: silent
    [InlineData(true, true, -42f, 0f)]      // in front: the player's levels
    [InlineData(false, false, -42f, 0f)]    // the setting off: the sound plays on behind
    public void The_game_goes_quiet_behind_other_windows_when_the_setting_asks(bool quietSetting, bool inFront, float bgmDb, float seDb)
    {
        var (g, _, menu) = OpenMenu();
        using (g)
        {
            Step(g, 0, 9); // music at level 1
            // Handler argument 0 opens the second page and 4 switches the setting there. The order
            // matters, and && stops at the first tap that fails.
            if (!quietSetting) Assert.True(g.World.EventSystem.TapBound("Menu.OnMore", "0") && g.World.EventSystem.TapBound("Menu.OnMore", "4"));
            Assert.Equal(quietSetting, PlayerSettings.MuteWhenBehind);
            // The window goes behind in each case before taking its final place, so the row with
            // the window in front tests that the sound comes back, not merely that it was never
            // muted.
            g.World.WindowInFront = false;
            g.Frames(2);
            g.World.WindowInFront = inFront;
            g.Frames(2);
            Assert.Equal(bgmDb, g.MixerDb("BGMVolume"), 1);
            Assert.Equal(seDb, g.MixerDb("SEVolume"), 1);
            Assert.Equal(1, PlayerSettings.MusicLevel); // the level itself is kept
        }
    }

    [Fact]
    public void The_language_of_the_settings_changes_every_text_on_screen()
    {
        var (g, title, menu) = OpenMenu();
        using (g)
        {
            var ev = g.World.EventSystem;
            // The language button is on the second page, so this page must be opened before the
            // loop taps it.
            Assert.True(ev.TapBound("Menu.OnMore", "0"));
            g.Frames(2);
            var names = new List<string>();
            // The widget is held from before the first change, which shows that text already on
            // screen is rewritten in place.
            var shownTitle = menu.m_changeText[0];
            // round every language of the table, back to English
            for (int i = 0; i < LanguageChoice.Available().Count; i++)
            {
                Assert.True(ev.TapBound("Menu.OnMore", "2"));
                g.Frames(2);
                // The name is noted after the tap, so the starting language, English, comes last
                // in the list and its successor first.
                names.Add(menu.m_languageText.text);
                Assert.Equal(GlobalData.GetStringData("ST_MENU007"), shownTitle.text);
                Assert.Equal(LanguageChoice.NameOf(BrioLanguage.GetLangOrEnglish()), menu.m_languageText.text);
                // the title behind the menu and the labels of the second page follow
                Assert.Equal(GlobalData.GetStringData("ST_TITLE005"), title.m_btnText[0].text);
                Assert.Equal(GlobalData.GetStringData("ST_MENU_LANGUAGE"), menu.m_more.Find("Card/Language/Label").GetComponent<Text>().text);
            }
            Assert.Equal("English", names[^1]);
            Assert.Equal("日本語", names[0]);
            // As many taps as there are languages, with no name repeated, means that none was
            // skipped.
            Assert.Equal(names.Count, names.Distinct().Count());
            Assert.Equal(-1, GlobalData.GetLangChange()); // back on the device's language: no choice kept
        }
    }

    [Fact]
    public void ToggledBackBeforeClosingWritesNothing()
    {
        var (g, title, menu) = OpenMenu();
        using (g)
        {
            // Two taps bring the story setting back to its saved value. Closing compares values,
            // not taps, so it finds nothing to write.
            g.Tap("Story");
            Assert.Equal(GlobalData.GetStringData("ST_MENU027"), Text(menu.m_storyText));
            g.Tap("Story");
            Assert.Equal(GlobalData.GetStringData("ST_MENU026"), Text(menu.m_storyText));
            g.Tap("Close");
            Assert.Null(title.m_file);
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
            // While the pages show, the phase is 200 plus the page number: 200 for the first, 201
            // for the second. Phase 0 is the menu itself.
            Assert.Equal(200, menu.m_phase);
            Assert.True(menu.m_info[0].ActiveSelf);
            // Button 0 would lower the music from 10 to 9. The direct call goes past whatever
            // covers the button and reaches the menu's own check.
            menu.OnLevel(0);                           // ignored while the pages show
            Assert.Equal(PlayerSettings.LEVEL_MAX, PlayerSettings.MusicLevel);
            g.Tap(new System.Numerics.Vector2(0, 0));
            Assert.True(menu.m_info[1].ActiveSelf);
            Assert.Equal(201, menu.m_phase);
            // The first of these taps turns to the last page, the second leaves it and brings the
            // phase back to 0.
            g.Tap(new System.Numerics.Vector2(0, 0));
            g.Tap(new System.Numerics.Vector2(0, 0));
            Assert.Equal(0, menu.m_phase);
            Assert.All(menu.m_info, p => Assert.False(p.ActiveSelf));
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
            // Opened lists the requested pages in order, so comparing the whole list also rules
            // out a second request.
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
            Assert.False(menu.m_titleButton.interactable);
            Assert.False(menu.m_answerButton.interactable);
            Assert.False(menu.m_answerButton2.interactable);
        }
    }

    /// <summary>
    /// Before the game is cleared the main answer is offered, afterwards the bonus answer, and
    /// never both.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void GameModeOffersTheAnswersThatFitAndTheWayToTheTitle(bool cleared, bool main, bool bonus)
    {
        var (g, title, menu) = OpenMenu();
        using (g)
        {
            // OpenMenu leaves the menu open for the title, so that session is ended before
            // MenuStart opens it for the game.
            menu.OnClick(0);
            var game = title.gameObject.AddComponent<MenuGameStandIn>();
            // Set before MenuStart, so that the flag is there when the menu decides which answer
            // button to enable.
            if (cleared) GlobalData.SetFlag(GlobalData.FLAG_ID.FLAG_ID_CLEAR);
            menu.MenuStart(game, true);
            Assert.True(menu.m_gameButtons.ActiveSelf);
            Assert.Equal(main, menu.m_answerButton.interactable);
            Assert.Equal(bonus, menu.m_answerButton2.interactable);
            Assert.True(menu.m_titleButton.interactable);
            // 10 and 11 are the main and bonus answer buttons; both are expected to end in the
            // same AnswerStart call.
            menu.OnClick(cleared ? 11 : 10);
            Assert.Equal(1, game.Answers);
            // 7 asks the game for the title and closes the menu, and GetReturn then tells this
            // apart from a plain close.
            menu.OnClick(7);
            Assert.Equal(1, game.ToTitles);
            Assert.Equal(Menu.MENU_RETURN.MENU_RETURN_TITLE, menu.GetReturn());
            Assert.False(menu.IsOpen);
        }
    }
}
