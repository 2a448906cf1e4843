namespace FourKeys;

/// <summary>
/// The items of the house, by the number their pictures and flags carry (the last three digits of
/// an icon's, close-up's or room object's name): the four keys, then the tools; 14 stands for the
/// cards of the bonus game.
/// </summary>
public enum ITEM_ID
{
    /// <summary>No item (nothing selected, nothing taken).</summary>
    ITEM_ID_NON = 0,
    ITEM_ID_KEY1 = 1,
    ITEM_ID_KEY2 = 2,
    ITEM_ID_KEY3 = 3,
    ITEM_ID_KEY4 = 4,
    ITEM_ID_BALL1 = 5,
    ITEM_ID_BALL2 = 6,
    ITEM_ID_RING = 7,
    ITEM_ID_SWITCH = 8,
    ITEM_ID_SPOON = 9,
    ITEM_ID_MASHER = 10,
    ITEM_ID_HOOK = 11,
    ITEM_ID_HASHIGO = 12,
    ITEM_ID_TAORU = 13,
    ITEM_ID_CARD = 14,
}
