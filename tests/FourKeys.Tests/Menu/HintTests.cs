/*
 * Checks which hint texts a room gets and that the shipped string table has them in both
 * languages. Hint.TextIds picks the ids from a list of room and text id pairs, and FLAG_ID_CLEAR
 * decides whether that is the main or the bonus list. One test compares the lists with the room
 * classes found by reflection, so a new lock room without a hint fails here. The language and
 * string table are static and get replaced during the tests.
 */
using Engine;
using FourKeys.Tests.State;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Answers;

[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class HintTests
{
    /// <summary>
    /// Runs before each case, so the clear flag set by the bonus theory cannot turn the main game's
    /// cases to the bonus list.
    /// </summary>
    public HintTests() => GlobalStateCollection.ResetState();

    [Theory]
    [InlineData(8, new[] { "ST_HINT_001" })]
    [InlineData(37, new[] { "ST_HINT_011" })]   // the list is not in room order
    [InlineData(58, new[] { "ST_HINT_017", "ST_HINT_020" })]
    [InlineData(20, new[] { "ST_HINT_021" })]
    [InlineData(36, new string[0])]              // no hint for this room (a wall)
    [InlineData(0, new string[0])]
    public void EachRoomGetsTheHintsOfItsLines(int room, string[] ids)
    {
        Assert.Equal(ids, Hint.TextIds(room));
        // A null list gives no ids rather than an exception.
        Assert.Empty(Hint.TextIds(null, room));
    }

    /// <summary>The rule: every lock room and keyhole of a pass has a hint, and no other room.</summary>
    [Fact]
    public void EveryLockAndKeyholeHasAHintAndNoOtherRoom()
    {
        // Rooms are found by class name, BG and exactly three digits, and by base class; BG030
        // becomes room 30.
        var locks = typeof(QuizBG).Assembly.GetTypes()
            .Where(t => System.Text.RegularExpressions.Regex.IsMatch(t.Name, @"^BG\d{3}$") && (typeof(LockRoom).IsAssignableFrom(t) || typeof(KeyholeRoom).IsAssignableFrom(t)))
            .Select(t => int.Parse(t.Name[2..])).ToHashSet();
        // The tool board room is added by its constant, as it needs a hint whatever its class
        // derives from.
        locks.Add(Hint.TOOL_BOARD_ROOM);
        // Rooms below 80 belong to the main list and the rest to the bonus list. Distinct is
        // needed because a room may have two hints, as 58 does, and both sides are sorted because
        // the list is not.
        Assert.Equal(locks.Where(r => r < 80).OrderBy(r => r), Hint.Hints.Select(h => h.Room).Distinct().OrderBy(r => r));
        Assert.Equal(locks.Where(r => r >= 80).OrderBy(r => r), Hint.BonusHints.Select(h => h.Room).Distinct().OrderBy(r => r));
    }

    [Fact]
    public void ARoomListedTwiceGetsBothHintsInOrder()
    {
        Assert.Equal(new[] { "A", "C" }, Hint.TextIds(new[] { (5, "A"), (6, "B"), (5, "C") }, 5));
    }

    static Dictionary<string, string> Table(BrioLanguage.BRIO_LANGUAGE lang)
    {
        BrioLanguage.g_lang = (int)lang;
        var path = Path.Combine(Assets.FindContentRoot(), "strings", "string.json");
        SetStringTable(BrioJsonFile.FromText(File.ReadAllText(path), "string"));
        var ids = g_stringDataFileTaihi.GetIdArray();
        // The prefix leaves out the bonus ids, which start with ST_HINT2_. Distinct keeps a
        // repeated id from making ToDictionary throw, and the texts are read at once, so the
        // result outlives the next table load.
        return ids.Where(i => i != null && i.StartsWith("ST_HINT_")).Distinct().ToDictionary(i => i, GetStringData);
    }

    [Fact]
    public void EveryHintHasEnglishAndJapaneseAndTheLaterRoomsAllHaveOne()
    {
        var en = Table(BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_EN);
        var ja = Table(BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_JA);
        foreach (var (room, id) in Hint.Hints)
        {
            // Rooms up to 26 may lack a text and are then skipped; above that a missing id is an
            // error.
            if (room > 26) Assert.True(en.ContainsKey(id), $"{id} (room {room}) is missing");
            if (!en.ContainsKey(id)) continue;
            Assert.NotEqual("", en[id]);
            Assert.NotEqual("", ja[id]);
            // Equal texts would mean that one language was copied into the other's column.
            Assert.NotEqual(en[id], ja[id]);
        }
        // The other direction: a hint text in the table that no room uses also fails.
        Assert.All(en.Keys, id => Assert.Contains(id, Hint.Hints.Select(h => h.TextId)));
    }

    [Theory]
    [InlineData(83, new[] { "ST_HINT2_004" })]
    [InlineData(87, new[] { "ST_HINT2_008" })]
    [InlineData(30, new string[0])]    // the main game's hint of the ring lock is done with
    [InlineData(12, new string[0])]
    public void TheBonusGameHasHintsOfItsOwn(int room, string[] ids)
    {
        // The flag must be set before the lookup, since it is what selects the bonus list.
        SetFlag(FLAG_ID.FLAG_ID_CLEAR);
        Assert.Equal(ids, Hint.TextIds(room));
    }

    [Fact]
    public void EveryBonusHintHasEnglishAndJapanese()
    {
        foreach (var (_, id) in Hint.BonusHints)
        {
            // Each language gets its own load of the table, and the English text is fetched before
            // the second load replaces it.
            BrioLanguage.g_lang = (int)BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_EN;
            var path = Path.Combine(Assets.FindContentRoot(), "strings", "string.json");
            SetStringTable(BrioJsonFile.FromText(File.ReadAllText(path), "string"));
            var en = GetStringData(id);
            BrioLanguage.g_lang = (int)BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_JA;
            SetStringTable(BrioJsonFile.FromText(File.ReadAllText(path), "string"));
            var ja = GetStringData(id);
            Assert.False(string.IsNullOrEmpty(en), $"{id} has no English");
            Assert.False(string.IsNullOrEmpty(ja), $"{id} has no Japanese");
            Assert.NotEqual(en, ja);
        }
    }
}
