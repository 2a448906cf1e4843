using Engine;
using FourKeys.Tests.State;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Answers;

[Collection(GlobalStateCollection.Name)]
public class HintTests
{
    public HintTests() => GlobalStateCollection.ResetState();

    [Theory]
    [InlineData(8, new[] { "ST_HINT_001" })]
    [InlineData(36, new[] { "ST_HINT_011" })]   // the list is not in room order
    [InlineData(58, new[] { "ST_HINT_020" })]
    [InlineData(20, new[] { "ST_HINT_021" })]
    [InlineData(21, new string[0])]              // no hint for this room
    [InlineData(0, new string[0])]
    public void HintIdsFollowThePlaceOfTheRoomInTheList(int room, string[] ids)
    {
        Assert.Equal(ids, Hint.TextIds(Hint.HINT_BG_NO, room));
        Assert.Empty(Hint.TextIds(null, room));
    }

    [Fact]
    public void ARoomListedTwiceGetsBothHintsInOrder()
    {
        Assert.Equal(new[] { "ST_HINT_001", "ST_HINT_003" }, Hint.TextIds(new[] { 5, 6, 5 }, 5));
    }

    static Dictionary<string, string> Table(BrioLanguage.BRIO_LANGUAGE lang)
    {
        BrioLanguage.g_lang = (int)lang;
        var path = Path.Combine(Assets.FindContentRoot(), "strings", "string.json");
        SetStringTable(BrioJsonFile.FromText(File.ReadAllText(path), "string"));
        var ids = g_stringDataFileTaihi.GetIdArray();
        return ids.Where(i => i != null && i.StartsWith("ST_HINT_")).Distinct().ToDictionary(i => i, GetStringData);
    }

    [Fact]
    public void EveryHintHasEnglishAndJapaneseAndTheLaterRoomsAllHaveOne()
    {
        var en = Table(BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_EN);
        var ja = Table(BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_JA);
        for (int i = 0; i < Hint.HINT_BG_NO.Length; i++)
        {
            var id = Hint.TextId(i);
            if (Hint.HINT_BG_NO[i] > 26) Assert.True(en.ContainsKey(id), $"{id} (room {Hint.HINT_BG_NO[i]}) is missing");
            if (!en.ContainsKey(id)) continue;
            Assert.NotEqual("", en[id]);
            Assert.NotEqual("", ja[id]);
            Assert.NotEqual(en[id], ja[id]);
        }
        Assert.All(en.Keys, id => Assert.Contains(id, Enumerable.Range(0, Hint.HINT_BG_NO.Length).Select(Hint.TextId)));
    }
}
