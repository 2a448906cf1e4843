using Engine;

namespace FourKeys;

/// <summary>
/// The hint texts of the game screen: the rooms that have a hint, in hint order, and the string ids
/// of their texts ("ST_HINT_" and the place in the list, from 1, in three digits).
/// </summary>
public static class Hint
{
    /// <summary>The rooms with a hint, in hint order: room <c>HINT_BG_NO[i]</c> has hint i + 1.</summary>
    public static readonly int[] HINT_BG_NO = { 8, 12, 13, 14, 26, 27, 28, 29, 39, 42, 36, 49, 50, 51, 52, 53, 55, 56, 57, 58, 20 };

    /// <summary>The string id of hint <paramref name="index"/> (from 0).</summary>
    public static string TextId(int index) => "ST_HINT_" + BrioMain.BrioNumberString(index + 1, 3, 10);

    /// <summary>The string ids of the hints of <paramref name="room"/>, in list order (none for a room without a hint).</summary>
    public static List<string> TextIds(int[] hintBGNo, int room)
    {
        var ids = new List<string>();
        if (hintBGNo == null) return ids;
        for (int i = 0; i < hintBGNo.Length; i++)
            if (hintBGNo[i] == room) ids.Add(TextId(i));
        return ids;
    }
}
