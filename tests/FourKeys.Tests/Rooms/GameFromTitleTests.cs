using Engine;
using FourKeys.Tests.Spine;
using FourKeys.Tests.State;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Rooms;

/// <summary>The game scene reached the way a player reaches it: boot, title, new game or continue, with the host's sounds and fades.</summary>
[Collection(GlobalStateCollection.Name)]
public class GameFromTitleTests
{
    static byte[] Record(Action<SaveData> make)
    {
        var d = new SaveData();
        make(d);
        return SaveData.SaveDataToByte(d);
    }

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
        Assert.True(h.RunUntil(() => game.m_phase == GameMainScene.Phase.Play && !game.m_saveGameData && game.IsFileEnd() && !game.m_file.m_isRead, 300), $"phase {game.m_phase}, file {game.m_file?.IsEnd()}");
        SaveStore.FlushSaves();
        var saved = SaveData.SaveDataFromByte(File.ReadAllBytes(h.SavePath));
        Assert.True(BrioMain.GetBitArray(saved.flag, 91), $"file {game.m_file?.m_path} success {game.m_file?.m_success}; in memory {IsFlag(91)}; bytes {BitConverter.ToString(File.ReadAllBytes(h.SavePath))}");
        Assert.Equal(1, saved.bgNo);
        Assert.Equal(1, game.m_quiz.GetBgNo());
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
        Assert.Equal(new[] { 7 }, game.m_itemList.m_listId);
        h.Frames(40); // the fade-in ends

        var bar = game.m_itemList;
        bar.OnListClick(0);
        Assert.True(h.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO));
        h.Frames(60);
        bar.OnListClick(0);
        Assert.True(h.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO));
        Assert.Equal(GetStringData("ST_INFO_007"), game.m_infoText.text);
        h.Frames(60);
        Assert.True(game.IsDetailWindow());
        bar.OnListClick(0);
        Assert.True(h.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_CANCEL_NO));
        h.Frames(60);
        Assert.False(game.IsDetailWindowOpen());

        bar.OnListClick(3); // an empty slot: no sound
        h.Frames(1);
        Assert.False(h.Host.IsAllSePlay());
        Assert.Equal(GameMainScene.ITEM_ID.ITEM_ID_RING, game.GetSelectItem());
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
        Assert.True(h.RunUntil(() => h.Find<TitleScene>() != null && h.Find<GameMainScene>() == null, 300), "the title scene replaces the game scene");
    }
}
