using FourKeys.Tests.State;
using HouseProver;
using static FourKeys.GlobalData;
using I = FourKeys.ITEM_ID;

namespace FourKeys.Tests.Rooms;

/// <summary>
/// The prover's rules for what room classes decide in code (tools/HouseProver/CodeRooms.cs) are
/// played on the real game scene: each link rule's hotspot, tapped with the flags its guard asks
/// for, leads to its room, and does not with a flag the guard forbids or with its done condition
/// met; each action rule, tapped with its flags and its item selected, sets its flags. A room class
/// changed without its rule fails here, and so does a run that probed fewer rules than the prover
/// reads from the real house (every rule with a link or an action, but the few named below).
/// </summary>
[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class CodeRoomsTests
{
    /// <summary>Rules a single tap cannot show (they need several taps in order, or a story scene played out).</summary>
    static bool NotProbed(Rule r) =>
        r.Act?.Name == "solve the tool board" || r.Act?.Name?.StartsWith("go out by the exit door") == true;

    public static TheoryData<bool> Passes => new() { false, true };

    /// <summary>The prover's model of the real house, read once for both passes.</summary>
    static readonly Lazy<(PassModel Main, PassModel Bonus)> s_house = new(() =>
    {
        var content = global::Engine.Assets.FindContentRoot();
        try { return RealHouse.Build(content, Path.Combine(Path.GetDirectoryName(content)!, "docs", "house.md")); }
        finally { GlobalStateCollection.ResetState(); }
    });

    [Theory]
    [MemberData(nameof(Passes))]
    public void EveryRuleIsWhatItsRoomDoes(bool bonus)
    {
        List<Rule> rules;
        using (var kit = new RoomKit(1, bonus)) rules = CodeRooms.Rules(bonus, kit.View).ToList();
        var faults = new List<string>();
        var probed = new List<Rule>();
        foreach (var r in rules.Where(r => (r.Link != null || r.Act != null) && !NotProbed(r)))
        {
            if (r.Link != null) ProbeLink(r, bonus, faults);
            else ProbeAct(r, bonus, faults);
            probed.Add(r);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // every rule the prover reads from the house was tried here, and none was skipped on the way
        var house = (bonus ? s_house.Value.Bonus : s_house.Value.Main).CodeRules
            .Where(r => (r.Link != null || r.Act != null) && !NotProbed(r)).Select(Describe).ToList();
        Assert.NotEmpty(house);
        var missed = house.Except(probed.Select(Describe)).ToList();
        Assert.True(missed.Count == 0 && probed.Count == house.Count,
            $"{probed.Count} rules probed, the house has {house.Count}; not probed: {string.Join("; ", missed)}");
    }

    static string Describe(Rule r) => $"room {r.Room} {RealHouse.Hotspot(r.Hotspot)}: {(r.Link != null ? "to room " + r.Link.To : r.Act.Name)}";

    static void ProbeLink(Rule r, bool bonus, List<string> faults)
    {
        var l = r.Link;
        var need = l.Guard.Need.All().ToArray();
        string where = $"{(bonus ? "bonus" : "main")}: room {r.Room} {RealHouse.Hotspot(r.Hotspot)} -> room {l.To} ({l.Guard})";
        int got = TapFrom(r.Room, r.Hotspot, bonus, need, I.ITEM_ID_NON);
        if (got != l.To) faults.Add($"{where}: led to room {got}");
        foreach (var f in l.Guard.Not.All())
        {
            got = TapFrom(r.Room, r.Hotspot, bonus, need.Append(f).ToArray(), I.ITEM_ID_NON);
            if (got == l.To) faults.Add($"{where}: still leads there with {f}");
        }
        foreach (var done in l.Guard.NotAll)
        {
            got = TapFrom(r.Room, r.Hotspot, bonus, need.Concat(done.All()).ToArray(), I.ITEM_ID_NON);
            if (got == l.To) faults.Add($"{where}: still leads there once done ({done})");
        }
    }

    static void ProbeAct(Rule r, bool bonus, List<string> faults)
    {
        var a = r.Act;
        using var kit = new RoomKit(r.Room, bonus, a.Guard.Need.All().ToArray());
        kit.Wait(1f);
        if (a.Guard.Holds != I.ITEM_ID_NON) { kit.Give(a.Guard.Holds); kit.Select(a.Guard.Holds); }
        if (r.Hotspot != Rule.Entry) for (int t = 0; t < r.Taps; t++) { kit.Tap(r.Hotspot); kit.Wait(0.5f); }
        kit.Wait(4f);
        kit.CloseWindow();
        kit.Wait(1f);
        var missing = a.Sets.All().Where(f => !IsFlag(f)).ToList();
        if (missing.Count > 0) faults.Add($"{(bonus ? "bonus" : "main")}: {a} ({a.Guard}): {string.Join(" ", missing)} not set");
    }

    /// <summary>The room shown after tapping hotspot <paramref name="hotspot"/> of room <paramref name="room"/> with these flags.</summary>
    static int TapFrom(int room, int hotspot, bool bonus, FLAG_ID[] flags, I item)
    {
        using var kit = new RoomKit(room, bonus, flags);
        kit.Wait(1f);
        if (kit.HotspotObject(hotspot) == null) return room;
        kit.Tap(hotspot);
        kit.Wait(2f);
        return kit.Room;
    }
}
