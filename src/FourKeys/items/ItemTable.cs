using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;

namespace FourKeys;

/// <summary>
/// Every item of the bar with the flag that says it was taken and the flag that says it was used,
/// and the flags of the eleven cards. The bar is rebuilt from this table when the game starts, the
/// chests hand out the items by it and the autoplay <c>give</c> reads it. A new item is one line.
/// </summary>
public static class ItemTable
{
    /// <summary>
    /// One item: held while <see cref="Taken"/> is set and it is not used. Items that go into the
    /// same place in either order (the two balls into the stand) share their <see cref="Used"/>
    /// flags: of those taken, the first in table order are held, one fewer for each flag set.
    /// </summary>
    public sealed record Item(I Id, F Taken, params F[] Used);

    /// <summary>The items in the order the bar adds them when it is rebuilt.</summary>
    public static readonly Item[] Items =
    {
        new(I.ITEM_ID_KEY1, F.FLAG_ID_BG029_ITEM_LEFT, F.FLAG_ID_BG008_SET_ITEM),
        new(I.ITEM_ID_KEY2, F.FLAG_ID_BG029_ITEM_CENTER, F.FLAG_ID_BG053_SET_ITEM),
        new(I.ITEM_ID_KEY3, F.FLAG_ID_BG029_ITEM_RIGHT, F.FLAG_ID_BG047_SET_ITEM),
        new(I.ITEM_ID_KEY4, F.FLAG_ID_BG017_ITEM_RIGHT, F.FLAG_ID_BG037_SET_ITEM),
        new(I.ITEM_ID_BALL1, F.FLAG_ID_BG017_ITEM_LEFT, F.FLAG_ID_BG023_ITEM1, F.FLAG_ID_BG023_ITEM2),
        new(I.ITEM_ID_BALL2, F.FLAG_ID_BG017_ITEM_CENTER_LEFT, F.FLAG_ID_BG023_ITEM1, F.FLAG_ID_BG023_ITEM2),
        new(I.ITEM_ID_RING, F.FLAG_ID_BG017_ITEM_CENTER_RIGHT, F.FLAG_ID_BG028_SET_ITEM),
        new(I.ITEM_ID_SWITCH, F.FLAG_ID_BG004_ITEM_LEFT, F.FLAG_ID_BG014_SET_ITEM),
        new(I.ITEM_ID_TAORU, F.FLAG_ID_BG004_ITEM_RIGHT, F.FLAG_ID_BG009_SET_ITEM),
        new(I.ITEM_ID_SPOON, F.FLAG_ID_BG048_ITEM_RIGHT, F.FLAG_ID_BG022_SET_ITEM1),
        new(I.ITEM_ID_MASHER, F.FLAG_ID_BG048_ITEM_LEFT, F.FLAG_ID_BG022_SET_ITEM2),
        new(I.ITEM_ID_HOOK, F.FLAG_ID_BG055_ITEM_RIGHT, F.FLAG_ID_BG045_SET_ITEM1),
        new(I.ITEM_ID_HASHIGO, F.FLAG_ID_BG055_ITEM_LEFT_DOWN, F.FLAG_ID_BG045_SET_ITEM2),
    };

    /// <summary>The eleven flags that each stand for one card of the bonus game.</summary>
    public static readonly F[] Cards =
    {
        F.FLAG_ID_BG004_ITEM_LEFT2, F.FLAG_ID_BG004_ITEM_RIGHT2, F.FLAG_ID_BG017_ITEM_CENTER_RIGHT2,
        F.FLAG_ID_BG017_ITEM_RIGHT2, F.FLAG_ID_BG029_ITEM_CENTER2, F.FLAG_ID_BG041_ITEM,
        F.FLAG_ID_BG048_ITEM_RIGHT2, F.FLAG_ID_BG055_ITEM_LEFT_DOWN2, F.FLAG_ID_BG055_ITEM_RIGHT2,
        F.FLAG_ID_BG038_ITEM, F.FLAG_ID_BG065_ITEM,
    };

    /// <summary>The item's line of the table, or null (the card and "none" have none).</summary>
    public static Item Find(I id) => Array.Find(Items, e => e.Id == id);

    /// <summary>The flag that marks item <paramref name="id"/> as taken (none for the card).</summary>
    public static F TakenFlag(I id) => Find(id)?.Taken ?? F.FLAG_ID_NON;

    /// <summary>The items held according to the flags, in table order.</summary>
    public static List<I> Held(Func<F, bool> isFlag)
    {
        var held = new List<I>();
        foreach (var e in Items)
        {
            if (!isFlag(e.Taken)) continue;
            if (e.Used.Length <= 1)
            {
                if (e.Used.Length == 0 || !isFlag(e.Used[0])) held.Add(e.Id);
                continue;
            }
            // items sharing their places: the first (taken − placed) of those taken are held
            var group = Items.Where(o => o.Used.SequenceEqual(e.Used)).ToList();
            int taken = group.Count(o => isFlag(o.Taken));
            int placed = e.Used.Count(isFlag);
            int takenBefore = group.TakeWhile(o => o != e).Count(o => isFlag(o.Taken));
            if (takenBefore < taken - placed) held.Add(e.Id);
        }
        return held;
    }

    /// <summary>The number of cards found according to the flags.</summary>
    public static int CountCards(Func<F, bool> isFlag) => Cards.Count(isFlag);
}
