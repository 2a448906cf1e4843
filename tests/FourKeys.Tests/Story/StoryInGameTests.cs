using System.Numerics;
using Engine;
using FourKeys.Tests.Spine;
using FourKeys.Tests.State;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Story;

/// <summary>
/// The story scenes in the running game: booted from cold, into the game scene by the title's
/// continue button, each scene started by its own trigger and tapped through on the screen (the
/// story layer's tap area and the choice panel, through the input path and over the host's fades)
/// until the game scene has applied its end effects.
/// </summary>
[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class StoryInGameTests
{
    /// <summary>A room view that counts the lock resets asked of it.</summary>
    public sealed class ResetSpy : QuizBG
    {
        public int Resets;
        public override void NumberReset() => Resets++;
    }

    static readonly FLAG_ID[] s_mainStories =
        { FLAG_ID.FLAG_ID_SCRIPT_001, FLAG_ID.FLAG_ID_SCRIPT_002, FLAG_ID.FLAG_ID_SCRIPT_003, FLAG_ID.FLAG_ID_SCRIPT_004 };

    /// <summary>The record a player has when the scene's trigger comes: the stories before it played.</summary>
    static byte[] RecordBefore(int scene, bool skip = false)
    {
        var d = new SaveData { scriptSkip = skip };
        void Set(FLAG_ID f) => BrioMain.SetBitArray(d.flag, (int)f);
        for (int i = 0; i < s_mainStories.Length && i < scene - 1; i++) Set(s_mainStories[i]);
        d.bgNo = scene switch { 2 => 3, 3 => 52, 4 => 46, 5 => 36, _ => 1 };
        if (scene >= 6) { Set(FLAG_ID.FLAG_ID_CLEAR); }
        if (scene >= 7) Set(FLAG_ID.FLAG_ID_SCRIPT_SP_001);
        if (scene == 7) foreach (var c in ItemTable.Cards.Take(GameMainScene.CARD_MAX - 1)) Set(c);
        if (scene == 8) { Set(FLAG_ID.FLAG_ID_SCRIPT_SP_002); foreach (var c in ItemTable.Cards) Set(c); }
        return SaveData.SaveDataToByte(d);
    }

    static GameMainScene Continue(GameHarness h)
    {
        var title = h.RunToTitle();
        title.ButtonClick(1);
        Assert.True(h.RunUntil(() => h.Find<GameMainScene>() is { m_phase: >= GameMainScene.Phase.ShowSavedRoom }, 1200), "the game scene loads");
        return h.Find<GameMainScene>();
    }

    /// <summary>Runs until the game plays and the host's fade has ended (the player can tap).</summary>
    static void RunToPlay(GameHarness h, GameMainScene game) =>
        Assert.True(h.RunUntil(() => game.m_phase == GameMainScene.Phase.Play && game.Overlays.IsBWOIEnd(), 1200), $"phase {game.m_phase}");

    /// <summary>What the player saw and did in one story scene.</summary>
    sealed class Played
    {
        public int Taps, Choices, Frames, Reviews;
        public readonly HashSet<string> Texts = new();
        public readonly HashSet<string> Names = new();
        public bool CharaShown, BgShown;
    }

    /// <summary>
    /// Taps the story area twice a second and, when the choice panel offers its buttons, the first
    /// one, until the game scene has left its story phases. Every tap goes through the input path.
    /// </summary>
    static Played TapThrough(GameHarness h, GameMainScene game, int maxFrames = 60 * 240)
    {
        var p = new Played();
        var stage = game.m_story;
        var script = stage.m_script;
        var touch = stage.gameObject.Find("TouchArea");
        var choice0 = stage.gameObject.Find("Choices/Choice0");
        Assert.NotNull(touch);
        Assert.NotNull(choice0);
        for (; p.Frames < maxFrames && game.IsStoryRunning; p.Frames++)
        {
            if (p.Frames % 30 == 0)
            {
                bool offered = choice0.ActiveInHierarchy && script.m_selectWait == 1 && script.m_selectButton.m_selectNo < 0;
                // the review prompt of the escape: "no" (the window of the host lies over the story)
                bool asked = h.Window.m_status == (int)PurposeWindow.PURPOSE_STATUS.PURPOSE_STATUS_BUTTON_WAIT;
                var no = asked ? h.Window.gameObject.Find("Window/Button2Node/Button2_1") : null;
                var at = asked ? no?.Position : offered ? choice0.Position : touch.ActiveInHierarchy ? touch.Position + new Vector2(0, 260) : (Vector2?)null;
                if (at != null)
                {
                    h.Press(at.Value); h.Frame(); h.Release(at.Value);
                    if (asked) p.Reviews++; else if (offered) p.Choices++; else p.Taps++;
                }
            }
            h.Frame();
            var shown = script.m_windowText?.m_text;
            if (shown != null && shown.Count > 0) p.Texts.Add(string.Concat(shown));
            if (!string.IsNullOrEmpty(script.m_nameText?.text)) p.Names.Add(script.m_nameText.text);
            p.CharaShown |= stage.m_chara.Any(c => c != null && c.gameObject.GetChild(0)?.ActiveInHierarchy == true);
            p.BgShown |= stage.m_scriptBg.Any(b => b != null && b.ActiveInHierarchy);
        }
        return p;
    }

    static void Trigger(GameMainScene game, int scene)
    {
        switch (scene)
        {
            case 2: game.ChangeBG(33); break;
            case 3: game.ChangeBG(54); break;
            case 4: game.ChangeBG(68); break;
            case 5: game.StartScript(5); break;          // the front door of room 36
            case 7:                                      // the eleventh card is taken
                SetFlag(ItemTable.Cards[GameMainScene.CARD_MAX - 1]);
                game.Items.AddCardNum();
                break;
            case 8: game.StartScript(8); break;
        }
    }

    [Theory]
    [InlineData(2, FLAG_ID.FLAG_ID_SCRIPT_002, 33)]
    [InlineData(3, FLAG_ID.FLAG_ID_SCRIPT_003, 54)]
    [InlineData(4, FLAG_ID.FLAG_ID_SCRIPT_004, 68)]
    [InlineData(5, FLAG_ID.FLAG_ID_CLEAR, 36)]
    [InlineData(6, FLAG_ID.FLAG_ID_SCRIPT_SP_001, 1)]
    [InlineData(7, FLAG_ID.FLAG_ID_SCRIPT_SP_002, 1)]
    [InlineData(8, FLAG_ID.FLAG_ID_SCRIPT_005, 1)]
    public void Each_scene_plays_from_its_trigger_by_taps_and_its_end_effects_follow(int scene, FLAG_ID endFlag, int room)
    {
        using var h = new GameHarness(RecordBefore(scene));
        var game = Continue(h);
        var spies = new[] { new GameObject("spy0").AddComponent<ResetSpy>(), new GameObject("spy1").AddComponent<ResetSpy>() };
        // the rooms whose locks scenes 3 and 4 put back: 53 and 51, 56 and 57
        int[] resets = scene switch { 3 => new[] { 53, 51 }, 4 => new[] { 56, 57 }, _ => Array.Empty<int>() };
        for (int i = 0; i < resets.Length; i++) game.m_quiz.m_bgList[resets[i] - 1] = spies[i];

        if (scene != 6) // scene 6 starts by itself when a cleared game is continued
        {
            RunToPlay(h, game);
            Trigger(game, scene);
            h.Frames(2);
        }
        else Assert.True(h.RunUntil(() => game.IsStoryRunning, 600));
        Assert.Equal(scene, game.m_scriptNo);
        Assert.False(IsFlag(endFlag));
        Assert.True(h.RunUntil(() => game.m_story.m_phase == (int)StoryStage.STORY_STAGE_PHASE.STORY_STAGE_RUN_PHASE, 120), "the scene loads");

        var played = TapThrough(h, game);
        Assert.False(game.IsStoryRunning, $"scene {scene} still runs after {played.Taps} taps, {played.Reviews} review answers (phase {game.m_phase}, line {game.m_script.m_scriptNo}, review {game.m_reviewCheck}, window {h.Window.m_status})");
        Assert.True(IsFlag(endFlag));
        Assert.True(played.Taps >= 4, $"{played.Taps} taps");
        Assert.True(played.CharaShown, "a character was shown");
        Assert.True(played.BgShown, "a story background was shown");
        Assert.Contains(played.Names, n => n == "Sora" || n == "Tock");
        Assert.Contains(played.Texts, t => t.Length > 20);
        Assert.Equal(room, game.m_quiz.GetBgNo());
        Assert.Equal(scene == 5 ? 1 : 0, played.Reviews);
        Assert.Empty(h.Opened); // the review was declined
        Assert.Equal(scene is 3 or 4 ? 1 : 0, spies[0].Resets);
        Assert.Equal(scene is 3 or 4 ? 1 : 0, spies[1].Resets);

        if (scene == 5)
        {
            // the escape ends the main game: back to the title
            Assert.True(h.RunUntil(() => h.Find<TitleScene>() != null && h.Find<GameMainScene>() == null, 900), "the title follows the escape");
            return;
        }
        if (scene == 8)
        {
            // the last word ends the bonus game: the credits follow
            Assert.True(h.RunUntil(() => h.Find<CreditScene>() != null && h.Find<GameMainScene>() == null, 900), "the credits follow the last word");
            return;
        }
        // the layer is put away: no window, no characters, no background left over the room
        h.Frames(30);
        var layer = game.m_story.gameObject;
        Assert.False(layer.Find("Window").ActiveInHierarchy);
        Assert.False(layer.Find("TouchArea").ActiveInHierarchy);
        Assert.All(game.m_story.m_scriptBg, b => Assert.False(b.ActiveInHierarchy));

        // the game goes on: the fade has cleared and a save was written with the flag
        Assert.True(h.RunUntil(() => game.m_phase == GameMainScene.Phase.Play && game.Overlays.IsBWOIEnd() && game.IsFileEnd(), 300), $"phase {game.m_phase}");
        Assert.False(game.m_bo.m_sprite.raycastTarget, "the fade overlay lets taps through again");
        SaveStore.FlushSaves();
        var saved = SaveData.SaveDataFromByte(File.ReadAllBytes(h.SavePath));
        Assert.True(BrioMain.GetBitArray(saved.flag, (int)endFlag));
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(5)]
    public void With_story_skip_on_no_story_asset_is_asked_for_and_the_end_effects_apply_at_once(int scene)
    {
        using var h = new GameHarness(RecordBefore(scene, skip: true));
        GameMainScene game;
        if (scene == 1)
        {
            var title = h.RunToTitle();
            title.ButtonClick(0); // a new game
            Assert.True(h.RunUntil(() => h.Find<GameMainScene>() is { m_phase: >= GameMainScene.Phase.ShowSavedRoom }, 1200));
            game = h.Find<GameMainScene>();
            Assert.True(h.RunUntil(() => game.m_phase == GameMainScene.Phase.Play, 60));
        }
        else
        {
            game = Continue(h);
            RunToPlay(h, game);
            Trigger(game, scene);
            h.Frames(2);
        }
        var endFlag = scene switch { 1 => FLAG_ID.FLAG_ID_SCRIPT_001, 2 => FLAG_ID.FLAG_ID_SCRIPT_002, _ => FLAG_ID.FLAG_ID_CLEAR };
        Assert.True(IsFlag(endFlag));
        Assert.False(game.m_story.IsPlaying);
        Assert.False(game.m_story.gameObject.Find("Window").ActiveInHierarchy);
        Assert.DoesNotContain(h.World.Assets.Requested, k => k.StartsWith("adv") || k.StartsWith("text") && k.Length > 4 && char.IsDigit(k[4]));
        if (scene == 5) Assert.True(h.RunUntil(() => h.Find<TitleScene>() != null, 900), "the title follows the escape");
    }
}
