/*
 * Runs short autoplay scripts against the game scene loaded headless, and checks the arrow-route
 * search on its own. A test fills the save record in the GameFixture callback, because the scene
 * reads its flags and start room from it while loading. Run then attaches an Autoplay to the
 * fixture's world, pumps frames until the script ends, and hands back success and the failure
 * text. The tests share static game state, so the collection keeps them from running beside other
 * tests that use it.
 */
using Engine;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Rooms;

[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class GameAutoplayTests
{
    /// <summary>
    /// Steps at 1/30 s, so the default limit of 3000 frames is 100 s of game time. A script still
    /// running at the limit gives ok = false, with an empty text unless a failure message was
    /// recorded.
    /// </summary>
    static (bool ok, string output) Run(GameFixture f, string script, int maxFrames = 3000)
    {
        var d = new Autoplay(f.World, script, "test.txt") { QuitWhenDone = false, Output = new StringWriter() };
        d.Attach();
        for (int i = 0; i < maxFrames && !d.Finished; i++) f.Frame(1f / 30);
        d.Detach();
        return (d.Finished && !d.Failed, d.FailureMessage ?? "");
    }

    [Fact]
    public void A_script_walks_the_walls_selects_an_item_and_checks_the_state()
    {
        using var f = new GameFixture(d =>
        {
            foreach (var fl in new[] { FLAG_ID.FLAG_ID_SCRIPT_001, FLAG_ID.FLAG_ID_BG029_ITEM_LEFT, FLAG_ID.FLAG_ID_BG029_ITEM_CENTER,
                FLAG_ID.FLAG_ID_BG029_ITEM_RIGHT, FLAG_ID.FLAG_ID_BG017_ITEM_RIGHT, FLAG_ID.FLAG_ID_BG004_ITEM_LEFT })
                BrioMain.SetBitArray(d.flag, (int)fl);
            d.bgNo = 1;
        });
        // The switch sits in slot 0 of the page that `item SWITCH` turns to, so `slot 0` taps the
        // item already selected, and that second tap opens its close-up.
        var (ok, output) = Run(f, """
            await room 1
            expect nostory
            expect item KEY1
            expect noitem RING
            navigate 27
            expect room 27
            navigate 26
            expect room 26
            arrow right
            await room 27
            item SWITCH
            expect cards 0
            slot 0
            expect room 27
            await closeup SWITCH
            button GameMainScene.CloseDetailWindow true
            await closeup none
            navigate 1
            give RING
            setflag BG038_CLEAR
            expect item RING
            expect flag BG038_CLEAR
            """);
        Assert.True(ok, output);
        Assert.Equal(1, f.Quiz.GetBgNo());
        Assert.Equal(1, f.Bar.m_page); // the switch's page stays shown
        Assert.Equal(ITEM_ID.ITEM_ID_NON, f.Game.Items.GetSelectItem()); // the ring given last cleared the selection
        Assert.Contains(7, f.Bar.m_listId);
    }

    /// <summary>
    /// Each line runs after `await room 1` on a record holding one story flag, so the room is known
    /// and the bar has no RING to select.
    /// </summary>
    [Theory]
    [InlineData("navigate 200", "no room 200")]
    [InlineData("arrow back", "no back arrow")]
    [InlineData("item RING", "not in the bar")]
    [InlineData("hotspot 3", "no visible hotspot")]
    [InlineData("expect room 2", "room is 1, not 2")]
    [InlineData("expect item 99", "not an item")]
    public void Script_faults_name_what_is_wrong(string line, string reason)
    {
        using var f = new GameFixture(d => { BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001); d.bgNo = 1; });
        var (ok, output) = Run(f, "await room 1\n" + line);
        Assert.False(ok);
        Assert.Contains(reason, output);
    }

    [Fact]
    public void Hotspot_taps_the_current_rooms_hotspot_by_its_number()
    {
        using var f = new GameFixture(d => { BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001); d.bgNo = 1; });
        f.RunUntilPlay();
        var lockRoom = Assert.IsType<BG018>(f.Quiz.GetRoom(18)); // the real number lock, its dials as the content lays them out
        f.Game.ChangeBG(18);
        var (ok, output) = Run(f, "hotspot 1\nhotspot 1\nhotspot 2\nwait 0.2");
        Assert.True(ok, output);
        // Hotspot numbers match dial indexes here: two taps on hotspot 1 and one on hotspot 2 turn
        // 0,0,0 into 0,2,1.
        Assert.Equal(new[] { 0, 2, 1 }, lockRoom.m_qsData.m_num);
    }

    [Fact]
    public void The_shortest_route_uses_arrows_only()
    {
        using var f = new GameFixture(d => BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001));
        f.RunUntilPlay();
        var route = GameAutoplay.Route(f.Quiz, 1, 18);
        Assert.Null(route); // lock rooms are reached by hotspots, never by arrows
        route = GameAutoplay.Route(f.Quiz, 17, 1);
        // Each step pairs the arrow with the room it leads to, so the start room 17 is not listed.
        Assert.Equal(new[] { ("back", 16), ("back", 15), ("back", 1) }, route);
    }
}
