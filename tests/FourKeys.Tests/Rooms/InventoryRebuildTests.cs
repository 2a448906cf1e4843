/*
 * Checks that the items held, the number of cards and the answer page can all be worked out from
 * the flags alone. The methods under test take a function that tells whether a flag is set, so a
 * test passes in the Contains of a plain set, or a lambda, and needs neither a running game nor
 * the global state.
 */
using static FourKeys.GlobalData;
using Id = FourKeys.ITEM_ID;

namespace FourKeys.Tests.Rooms;

public class InventoryRebuildTests
{
    /// <summary>
    /// A row gives the flags set and the items they must yield. An item is held once its pick-up
    /// flag is set and until the flag of its use is set: BG029_ITEM_LEFT gives KEY1, and
    /// BG008_SET_ITEM takes it away again. The two balls share their places, so the first placing
    /// uses up ball 2 whenever that one has been found.
    /// </summary>
    public static TheoryData<FLAG_ID[], Id[]> Cases => new()
    {
        { new FLAG_ID[0], new Id[0] },
        { new[] { FLAG_ID.FLAG_ID_BG029_ITEM_LEFT }, new[] { Id.ITEM_ID_KEY1 } },
        { new[] { FLAG_ID.FLAG_ID_BG029_ITEM_LEFT, FLAG_ID.FLAG_ID_BG008_SET_ITEM }, new Id[0] },
        // both balls found, the first placed: exactly ball 1 is left
        { new[] { FLAG_ID.FLAG_ID_BG017_ITEM_LEFT, FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_LEFT, FLAG_ID.FLAG_ID_BG023_ITEM1 }, new[] { Id.ITEM_ID_BALL1 } },
        { new[] { FLAG_ID.FLAG_ID_BG017_ITEM_LEFT, FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_LEFT }, new[] { Id.ITEM_ID_BALL1, Id.ITEM_ID_BALL2 } },
        { new[] { FLAG_ID.FLAG_ID_BG017_ITEM_LEFT, FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_LEFT, FLAG_ID.FLAG_ID_BG023_ITEM1, FLAG_ID.FLAG_ID_BG023_ITEM2 }, new Id[0] },
        // only the centre-left ball found: ball 2; once placed, none
        { new[] { FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_LEFT }, new[] { Id.ITEM_ID_BALL2 } },
        { new[] { FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_LEFT, FLAG_ID.FLAG_ID_BG023_ITEM1 }, new Id[0] },
        { new[] { FLAG_ID.FLAG_ID_BG017_ITEM_LEFT }, new[] { Id.ITEM_ID_BALL1 } },
        {
            new[]
            {
                FLAG_ID.FLAG_ID_BG055_ITEM_LEFT_DOWN, FLAG_ID.FLAG_ID_BG048_ITEM_LEFT, FLAG_ID.FLAG_ID_BG004_ITEM_RIGHT,
                FLAG_ID.FLAG_ID_BG017_ITEM_RIGHT, FLAG_ID.FLAG_ID_BG029_ITEM_CENTER, FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_RIGHT,
            },
            // always in the order of the table, whatever the order of finding
            new[] { Id.ITEM_ID_KEY2, Id.ITEM_ID_KEY4, Id.ITEM_ID_RING, Id.ITEM_ID_TAORU, Id.ITEM_ID_MASHER, Id.ITEM_ID_HASHIGO }
        },
        {
            new[]
            {
                FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_RIGHT, FLAG_ID.FLAG_ID_BG028_SET_ITEM, FLAG_ID.FLAG_ID_BG004_ITEM_LEFT,
                FLAG_ID.FLAG_ID_BG014_SET_ITEM, FLAG_ID.FLAG_ID_BG048_ITEM_RIGHT, FLAG_ID.FLAG_ID_BG055_ITEM_RIGHT,
                FLAG_ID.FLAG_ID_BG029_ITEM_RIGHT,
            },
            new[] { Id.ITEM_ID_KEY3, Id.ITEM_ID_SPOON, Id.ITEM_ID_HOOK }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Items_held_follow_the_flags(FLAG_ID[] set, Id[] expected)
    {
        var flags = new HashSet<FLAG_ID>(set);
        var items = ItemTable.Held(flags.Contains);
        // The comparison covers order as well as content, so a reordered table fails here.
        Assert.Equal(expected, items);
    }

    /// <summary>
    /// Walks the ids from KEY1 to TAORU, so the enum must stay contiguous between them. The card
    /// has no single pick-up flag and yields NON, as cards are counted through flags of their own.
    /// </summary>
    [Fact]
    public void Each_items_pick_up_flag_alone_holds_that_item()
    {
        for (var id = Id.ITEM_ID_KEY1; id <= Id.ITEM_ID_TAORU; id++)
        {
            var taken = ItemTable.TakenFlag(id);
            Assert.Equal(new[] { id }, ItemTable.Held(f => f == taken));
        }
        Assert.Equal(FLAG_ID.FLAG_ID_NON, ItemTable.TakenFlag(Id.ITEM_ID_CARD));
    }

    /// <summary>
    /// Two flags that are not cards are mixed in, and the count must still be 11.
    /// </summary>
    [Fact]
    public void Cards_are_the_eleven_card_flags()
    {
        var flags = new HashSet<FLAG_ID>(ItemTable.Cards) { FLAG_ID.FLAG_ID_BG017_ITEM_RIGHT, FLAG_ID.FLAG_ID_CLEAR };
        Assert.Equal(11, ItemTable.CountCards(flags.Contains));
        flags.Remove(FLAG_ID.FLAG_ID_BG065_ITEM);
        Assert.Equal(10, ItemTable.CountCards(flags.Contains));
    }

    /// <summary>
    /// The page is the index of the first unset flag in the list of the current pass: two leading
    /// flags set give 2, while a gap after the first gives 1 whatever is set beyond it.
    /// FLAG_ID_CLEAR selects the bonus list and is not counted itself, so alone it gives page 0,
    /// and with the nine flags after it page 9.
    /// </summary>
    [Theory]
    [InlineData(new FLAG_ID[0], 0)]
    [InlineData(new[] { FLAG_ID.FLAG_ID_BG017_ITEM_LEFT, FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_LEFT }, 2)]
    [InlineData(new[] { FLAG_ID.FLAG_ID_BG017_ITEM_LEFT, FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_RIGHT }, 1)] // a later set flag does not count
    [InlineData(new[] { FLAG_ID.FLAG_ID_CLEAR }, 0)]
    [InlineData(new[] { FLAG_ID.FLAG_ID_CLEAR, FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_RIGHT2, FLAG_ID.FLAG_ID_BG017_ITEM_RIGHT2, FLAG_ID.FLAG_ID_BG029_ITEM_CENTER2,
        FLAG_ID.FLAG_ID_BG004_ITEM_LEFT2, FLAG_ID.FLAG_ID_BG004_ITEM_RIGHT2, FLAG_ID.FLAG_ID_BG048_ITEM_RIGHT2, FLAG_ID.FLAG_ID_BG055_ITEM_LEFT_DOWN2,
        FLAG_ID.FLAG_ID_BG055_ITEM_RIGHT2, FLAG_ID.FLAG_ID_BG041_ITEM }, 9)]
    public void Answer_page_is_the_first_unset_flag_of_the_pass(FLAG_ID[] set, int page)
    {
        var flags = new HashSet<FLAG_ID>(set);
        Assert.Equal(page, GameMainScene.AnswerPage(flags.Contains));
    }
}
