/*
 * Boots the whole game through GameHarness, goes through the title and checks what the game scene
 * does on a new game, a continued one and the way back. Record builds the bytes of a save for the
 * harness to start from, and EnterGame presses a title button and returns the scene once it
 * exists. From there each test waits for the phase it needs, since the story, file operations and
 * fades advance only as frames run. Broken content is added as an extra asset root before entering
 * the game.
 */
using Engine;
using FourKeys.Tests.Spine;
using FourKeys.Tests.State;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Rooms;

/// <summary>The game scene reached the way a player reaches it: boot, title, new game or continue, with the host's sounds and fades.</summary>
[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class GameFromTitleTests
{
    static byte[] Record(Action<SaveData> make)
    {
        var d = new SaveData();
        make(d);
        return SaveData.SaveDataToByte(d);
    }

    /// <summary>
    /// Button 0 starts a new game and button 1 continues the saved one. The scene is returned as
    /// soon as it is found, which can be before it reaches Play, so callers wait for the phase
    /// themselves.
    /// </summary>
    static GameMainScene EnterGame(GameHarness h, int button)
    {
        var title = h.RunToTitle();
        title.ButtonClick(button);
        Assert.True(h.RunUntil(() => h.Find<GameMainScene>() != null), "the game scene loads");
        return h.Find<GameMainScene>();
    }

    [Fact]
    public void New_game_with_story_skip_sets_the_first_story_flag_opens_the_pages_and_saves_with_bit_91()
    {
        using var h = new GameHarness(Record(d => d.scriptSkip = true));
        var game = EnterGame(h, 0);
        Assert.True(h.RunUntil(() => IsFlag(FLAG_ID.FLAG_ID_SCRIPT_001), 300));
        Assert.True(h.RunUntil(() => game.m_menu.IsInfoOpen, 30), "the how-to-play pages open");
        // Being in Play is not enough to read the save: no save may still be queued, the last file
        // operation must have ended, and it must be a write, as the scene also reads files through
        // m_file.
        Assert.True(h.RunUntil(() => game.m_phase == GameMainScene.Phase.Play && !game.m_saveGameData && game.IsFileEnd() && !game.m_file.m_isRead, 300), $"phase {game.m_phase}, file {game.m_file?.IsEnd()}");
        SaveStore.FlushSaves();
        var saved = SaveData.SaveDataFromByte(File.ReadAllBytes(h.SavePath));
        // The bit is checked by number in the bytes read back from disk, which ties the test to
        // the saved layout. The long message tells a flag that was never set from one that was set
        // but not written.
        Assert.True(BrioMain.GetBitArray(saved.flag, 91), $"file {game.m_file?.m_path} success {game.m_file?.m_success}; in memory {IsFlag(91)}; bytes {BitConverter.ToString(File.ReadAllBytes(h.SavePath))}");
        Assert.Equal(1, saved.bgNo);
        Assert.Equal(1, game.m_quiz.GetBgNo());
    }

    /// <summary>
    /// The random case is 4096 bytes, which the reader takes as 1024 words of four bytes, and
    /// expects every one to be skipped.
    /// </summary>
    [Theory]
    [InlineData("empty", "story script adv1: 0 bytes give no story command")]
    [InlineData("random", "story script adv1: 1024 word(s) of no known record kind skipped")]
    public void A_broken_opening_script_is_logged_by_name_and_the_new_game_goes_on_in_room_1(string what, string logged)
    {
        using var h = new GameHarness();
        using var dir = new TempDir();
        var bytes = new byte[what == "empty" ? 0 : 4096];
        // The fixed seed makes the bytes the same on each run. Another seed could produce a word
        // of a known kind and change the logged count. For the empty case this fills nothing.
        new Random(11).NextBytes(bytes);
        File.WriteAllBytes(dir.File("adv1.bin"), bytes);
        h.World.Assets.AddRoot(dir.Path);                 // later roots win: this adv1 replaces the built one
        var game = EnterGame(h, 0);
        Assert.True(h.RunUntil(() => IsFlag(FLAG_ID.FLAG_ID_SCRIPT_001) && game.m_phase == GameMainScene.Phase.Play, 900), $"phase {game.m_phase}");
        Assert.Contains(Log.Recent, l => l.StartsWith("[warn]") && l.Contains(logged));
        Assert.Equal(1, game.m_quiz.GetBgNo());
    }

    [Fact]
    public void A_first_room_that_did_not_load_is_logged_once_and_shown_bare_with_its_own_picture()
    {
        using var h = new GameHarness(Record(d => d.scriptSkip = true));
        using var dir = new TempDir();
        // The template is valid in form but names a component class that does not exist, so only
        // the building of room 1 fails. It has to be in place before EnterGame, because the rooms
        // are built with the game scene.
        File.WriteAllText(dir.File("room001.tmpl"), "Room001 size=540,676\n  +NoSuchRoomClass m_leftBg=27\n");
        h.World.Assets.AddRoot(dir.Path);
        var game = EnterGame(h, 0);
        Assert.True(h.RunUntil(() => game.m_phase == GameMainScene.Phase.Play, 900), $"phase {game.m_phase}");
        Assert.Equal(1, game.m_quiz.GetBgNo());
        // The failed room still has an entry in the catalogue and an active object, so code that
        // asks for room 1 gets no null.
        var room = game.m_quiz.GetRoom(1);
        Assert.True(room.gameObject.ActiveSelf);
        Assert.Equal("room001", room.gameObject.FindChild("FallbackPicture").GetComponent<Image>().art);
        Assert.Null(room.gameObject.FindChild("FallbackNumber"));      // its own picture needs no number
        Assert.Single(Log.Recent, l => l.Contains("QuizData: room 1 (Room001) did not load"));
        // the other rooms are whole, and travel still leads there
        game.ChangeBG(27);
        Assert.Equal(27, game.m_quiz.GetBgNo());
    }

    [Fact]
    public void Continue_shows_the_saved_room_with_its_items_and_the_close_up_plays_its_sounds()
    {
        using var h = new GameHarness(Record(d =>
        {
            d.bgNo = 15;
            BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001);
            BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_RIGHT);
        }));
        var game = EnterGame(h, 1);
        Assert.True(h.RunUntil(() => game.m_phase == GameMainScene.Phase.Play, 600));
        Assert.Equal(15, game.m_quiz.GetBgNo());
        // The one item flag in the record gives the bar a single entry, id 7, which is the ring
        // that the last line finds selected.
        Assert.Equal(new[] { 7 }, game.m_itemList.m_listId);
        h.Frames(40); // the fade-in ends

        var bar = game.m_itemList;
        // Three taps on the same slot take three different paths: the first selects the ring, the
        // second opens its close-up and sets the info line, and the third closes the window with
        // the cancel sound.
        bar.OnListClick(0);
        Assert.True(h.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO));
        h.Frames(60);
        bar.OnListClick(0);
        Assert.True(h.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO));
        Assert.Equal(GetStringData("ST_INFO_007"), game.m_infoText.text);
        h.Frames(60);
        Assert.True(game.Items.IsDetailWindow());
        bar.OnListClick(0);
        Assert.True(h.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_CANCEL_NO));
        // These frames also let the cancel sound run out. The check after the empty-slot tap asks
        // that no sound at all is playing, so a leftover one would fail it.
        h.Frames(60);
        Assert.False(game.Items.IsDetailWindowOpen());

        bar.OnListClick(3); // an empty slot: no sound
        h.Frames(1);
        Assert.False(h.Host.IsAllSePlay());
        // Neither closing the window nor tapping the empty slot drops the selection.
        Assert.Equal(ITEM_ID.ITEM_ID_RING, game.Items.GetSelectItem());
    }

    [Fact]
    public void The_menu_leads_back_to_the_title()
    {
        using var h = new GameHarness(Record(d => BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001)));
        var game = EnterGame(h, 1);
        Assert.True(h.RunUntil(() => game.m_phase == GameMainScene.Phase.Play, 600));
        h.Frames(40);
        game.MenuButtonClick();
        var menu = game.m_menu;
        Assert.True(menu.IsOpen);
        Assert.True(menu.m_titleButton.interactable);
        Assert.True(menu.m_answerButton.interactable);
        menu.OnClick(10); // the answers
        Assert.True(game.m_answer.gameObject.ActiveInHierarchy);
        menu.OnAnswerBack();
        menu.OnClick(7); // back to the title
        // Both conditions are needed: the title must be there and the game scene gone, so two
        // scenes living side by side would not pass.
        Assert.True(h.RunUntil(() => h.Find<TitleScene>() != null && h.Find<GameMainScene>() == null, 300), "the title scene replaces the game scene");
    }
}
