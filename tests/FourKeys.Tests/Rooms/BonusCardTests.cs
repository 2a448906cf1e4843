/*
 * Plays the taking of the last of eleven cards, once with each card as the last one. A row of
 * LastCards gives the card, its room, the taps and the flags that make it reachable, and the
 * theory starts a bonus game in which the other ten cards are already found. It then checks the
 * count, the close-up and the story in that order, because the story must stay idle while the
 * close-up is open. Flags are global state, so the class joins the shared collection, whose tests
 * do not run in parallel.
 */
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;

namespace FourKeys.Tests.Rooms;

/// <summary>
/// The eleventh card, whichever it is: taken with the other ten found, it is counted and shown close
/// up, and story scene 7 starts only once that close-up has closed.
/// </summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class BonusCardTests
{
    /// <summary>
    /// Two taps on one hotspot open a drawer and then take its card. The open flag in such a row
    /// matters: with only the lock cleared, the drawer opens by itself on entry and the first tap
    /// already takes the card.
    /// </summary>
    public static IEnumerable<object[]> LastCards() => new[]
    {
        //            card                                  room  hotspot taps  flags that open the way to it
        new object[] { F.FLAG_ID_BG004_ITEM_LEFT2,          4,  new[] { 0, 0 }, Of(F.FLAG_ID_BG080_CLEAR, F.FLAG_ID_BG004_OPEN_LEFT2) },
        new object[] { F.FLAG_ID_BG004_ITEM_RIGHT2,         4,  new[] { 1, 1 }, Of(F.FLAG_ID_BG081_CLEAR, F.FLAG_ID_BG004_OPEN_RIGHT2) },
        new object[] { F.FLAG_ID_BG017_ITEM_CENTER_RIGHT2,  17, new[] { 2, 2 }, Of(F.FLAG_ID_BG083_CLEAR, F.FLAG_ID_BG017_OPEN_CENTER_RIGHT2) },
        new object[] { F.FLAG_ID_BG017_ITEM_RIGHT2,         17, new[] { 3, 3 }, Of(F.FLAG_ID_BG084_CLEAR, F.FLAG_ID_BG017_OPEN_RIGHT2) },
        new object[] { F.FLAG_ID_BG029_ITEM_CENTER2,        29, new[] { 1, 1 }, Of(F.FLAG_ID_BG085_CLEAR, F.FLAG_ID_BG029_OPEN_CENTER2) },
        new object[] { F.FLAG_ID_BG048_ITEM_RIGHT2,         48, new[] { 1, 1 }, Of(F.FLAG_ID_BG082_CLEAR, F.FLAG_ID_BG048_OPEN_RIGHT2) },
        new object[] { F.FLAG_ID_BG055_ITEM_LEFT_DOWN2,     55, new[] { 1, 1 }, Of(F.FLAG_ID_BG086_CLEAR, F.FLAG_ID_BG055_OPEN_LEFT_DOWN2) },
        new object[] { F.FLAG_ID_BG055_ITEM_RIGHT2,         55, new[] { 2, 2 }, Of(F.FLAG_ID_BG087_CLEAR, F.FLAG_ID_BG055_OPEN_RIGHT2) },
        new object[] { F.FLAG_ID_BG041_ITEM,                41, new[] { 2 },    Of(F.FLAG_ID_BG041_CLEAR) },
        new object[] { F.FLAG_ID_BG038_ITEM,                38, new[] { 1 },    Of() },
        new object[] { F.FLAG_ID_BG065_ITEM,                65, new[] { RoomPatterns.NoNumber }, Of() },
    };

    static F[] Of(params F[] f) => f;

    [Theory]
    [MemberData(nameof(LastCards))]
    public void The_eleventh_card_starts_story_scene_7_once_its_close_up_has_closed(F card, int room, int[] taps, F[] way)
    {
        // The card under test is left out, so the count starts at ten and its own flag can only
        // come from the taps.
        var others = ItemTable.Cards.Where(f => f != card);
        using var k = new RoomKit(room, true, BonusRouteTests.ClearedMainGame.Concat(others).Concat(way).ToArray());
        Assert.Equal(10, k.Game.Items.CardNum);
        k.Wait(1f);
        k.Press(taps);
        Assert.True(IsFlag(card));
        Assert.Equal(11, k.Game.Items.CardNum);
        Assert.False(k.Has(I.ITEM_ID_CARD), "a card is counted, not put into the bar");
        k.Wait(1f);
        Assert.True(k.Game.Items.IsDetailWindowOpen(), "the card shows close up");
        Assert.False(k.Game.IsStoryRunning, "the story waits for the close-up");
        k.CloseWindow();
        k.Wait(0.5f);
        Assert.True(k.Game.IsStoryRunning);
        Assert.Equal(7, k.Game.m_scriptNo);
    }
}
