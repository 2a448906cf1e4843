using Engine;
using Xunit.Abstractions;
using FourKeys.Tests.State;
using HouseProver;
using F = FourKeys.GlobalData.FLAG_ID;

namespace FourKeys.Tests.Rooms;

/// <summary>
/// The prover of the house over the real game (both passes), and over broken copies of it: each
/// fixture is the real model with one fault put in, and the prover must name it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class HouseProverTests
{
    readonly ITestOutputHelper m_out;
    public HouseProverTests(ITestOutputHelper output) => m_out = output;

    

    static (PassModel Main, PassModel Bonus) Real()
    {
        var content = Assets.FindContentRoot();
        var house = Path.Combine(Path.GetDirectoryName(content)!, "docs", "house.md");
        try { return RealHouse.Build(content, house); }
        finally { GlobalStateCollection.ResetState(); }
    }

    [Fact]
    public void TheRealHouseIsProvenInBothPasses()
    {
        var (main, bonus) = Real();
        var (r1, r2) = Prover.ProveGame(main, bonus);
        Assert.True(r1.Ok, r1.ToString());
        Assert.True(r2.Ok, r2.ToString());
        Assert.Empty(main.NotBuilt); // every room of the catalogue is in the game scene
        // the bonus game starts where the main game ended, with every key door open
        Assert.True(bonus.Start.Has(F.FLAG_ID_CLEAR) && bonus.Start.Has(F.FLAG_ID_BG036_CLEAR));
        // the model is read from the rooms, not empty: every lock of both passes, the four doors
        Assert.Equal(16, main.Locks.Count(l => !l.Bonus));
        Assert.Equal(9, bonus.Locks.Count(l => l.Bonus));
        Assert.Equal(new[] { 3, 36, 46, 52 }, main.Doors.Select(d => d.Room).OrderBy(x => x));
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "an arrow into a lock room", "leads into lock room 18" },
        { "a door room linked past its door", "room 33 behind the door of room 3 is reached while the door is shut" },
        { "a clue room closed before its lock", "the clue of lock 18 in room 25 is never reachable while the lock is unsolved" },
        { "a drawer whose lock can no longer be reached", "drawer 1 of room 48 open can no longer be reached: room 48 cannot be entered again" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABrokenHouseFailsWithAnAccountOfTheFault(string fault, string expected)
    {
        var (main, bonus) = Real();
        Link Find(int from, int to) => main.Links.Single(l => l.From == from && l.To == to && l.Kind is LinkKind.Zoom or LinkKind.Drawer);
        switch (fault)
        {
            case "an arrow into a lock room":
                main.Links.Add(new Link { From = 17, To = 18, Kind = LinkKind.Arrow, Via = "arrow right", Immediate = false });
                break;
            case "a door room linked past its door":
                main.Links.Add(new Link { From = 3, To = 33, Kind = LinkKind.Arrow, Via = "arrow left", Immediate = false });
                break;
            case "a clue room closed before its lock":
                // the closed notebook shuts once the opening has played: its open pages are never seen
                Find(15, 24).Guard = Guard.NotDone(new[] { F.FLAG_ID_SCRIPT_001 });
                break;
            case "a drawer whose lock can no longer be reached":
                // the corridor's chest is done once the masher is taken (no travel button leads to it)
                Find(44, 48).Guard = Guard.NotDone(new[] { F.FLAG_ID_BG048_ITEM_LEFT });
                break;
        }
        var report = Prover.Prove(main);
        var text = report.ToString();
        m_out.WriteLine(text);
        Assert.False(report.Ok, $"{fault}: the prover passed\n{text}");
        Assert.Contains(expected, text);
        // an account: the state and the moves that lead to it
        Assert.Contains("state: ", text);
        Assert.Contains("moves from the start", text);
    }

    [Theory]
    [InlineData("room 25: three boxes of dots (4, 8, 2) under the number emblem (15 → 24 → 25)", new[] { 25 })]
    [InlineData("rooms 70 (5, I), 79 (7, II), 69 (3, III), 71 (4, IV), each under the bulb emblem", new[] { 70, 79, 69, 71 })]
    [InlineData("rooms 41-43 (later). Board positions: 0-3 top row", new[] { 41, 42, 43 })]
    [InlineData("room 2's panes I-VIII; room 65 and story scene 3 may point at them", new[] { 2, 65 })]
    public void TheClueTableNamesTheRoomsOutsideBrackets(string cell, int[] rooms)
    {
        Assert.Equal(rooms, ClueTable.Rooms(cell).ToArray());
    }
}
