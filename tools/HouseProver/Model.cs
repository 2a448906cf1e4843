using FourKeys;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;

namespace HouseProver;

/// <summary>A set of progress flags (the game has fewer than 128).</summary>
public readonly record struct Flags(ulong Lo, ulong Hi)
{
    public static readonly Flags None = default;
    public static Flags Of(params F[] flags)
    {
        var r = None;
        foreach (var f in flags) r = r.With(f);
        return r;
    }
    public bool Has(F f) => f != F.FLAG_ID_NON && ((int)f < 64 ? (Lo >> (int)f & 1) != 0 : (Hi >> ((int)f - 64) & 1) != 0);
    public Flags With(F f) => f == F.FLAG_ID_NON ? this : (int)f < 64 ? new(Lo | 1UL << (int)f, Hi) : new(Lo, Hi | 1UL << ((int)f - 64));
    public Flags Without(F f) => f == F.FLAG_ID_NON ? this : (int)f < 64 ? new(Lo & ~(1UL << (int)f), Hi) : new(Lo, Hi & ~(1UL << ((int)f - 64)));
    public Flags Or(Flags o) => new(Lo | o.Lo, Hi | o.Hi);
    public bool HasAll(Flags o) => (Lo & o.Lo) == o.Lo && (Hi & o.Hi) == o.Hi;
    public bool HasAny(Flags o) => (Lo & o.Lo) != 0 || (Hi & o.Hi) != 0;
    public bool IsEmpty => Lo == 0 && Hi == 0;
    public IEnumerable<F> All()
    {
        for (int i = 0; i < 128; i++)
            if (i < 64 ? (Lo >> i & 1) != 0 : (Hi >> (i - 64) & 1) != 0) yield return (F)i;
    }
    public override string ToString() => IsEmpty ? "(none)" : string.Join(" ", All().Select(Short));
    public static string Short(F f) => f.ToString().Replace("FLAG_ID_", "");
}

/// <summary>
/// When a link or an action is there: every flag of <see cref="Need"/> set, none of <see cref="Not"/>,
/// not all of any <see cref="NotAll"/> (a zoom's done condition), and the item <see cref="Holds"/> in the bar.
/// </summary>
public sealed class Guard
{
    public Flags Need, Not;
    public Flags[] NotAll = Array.Empty<Flags>();
    public I Holds = I.ITEM_ID_NON;

    public static Guard Always => new();
    public static Guard When(params F[] need) => new() { Need = Flags.Of(need) };
    public static Guard Unless(params F[] not) => new() { Not = Flags.Of(not) };
    public static Guard NotDone(F[] done) => done == null || done.Length == 0 ? new() : new() { NotAll = new[] { Flags.Of(done) } };

    public Guard And(Guard o) => new()
    {
        Need = Need.Or(o.Need), Not = Not.Or(o.Not), NotAll = NotAll.Concat(o.NotAll).ToArray(),
        Holds = Holds != I.ITEM_ID_NON ? Holds : o.Holds,
    };

    public bool Holds_(Flags s, Func<I, bool> held)
    {
        if (!s.HasAll(Need) || s.HasAny(Not)) return false;
        foreach (var d in NotAll) if (s.HasAll(d)) return false;
        return Holds == I.ITEM_ID_NON || held(Holds);
    }

    public override string ToString()
    {
        var parts = new List<string>();
        if (!Need.IsEmpty) parts.Add("with " + Need);
        if (!Not.IsEmpty) parts.Add("without " + Not);
        foreach (var d in NotAll) parts.Add("until " + d);
        if (Holds != I.ITEM_ID_NON) parts.Add("holding " + Holds.ToString().Replace("ITEM_ID_", ""));
        return parts.Count == 0 ? "always" : string.Join(", ", parts);
    }
}

public enum LinkKind { Arrow, Back, Travel, Zoom, Door, Drawer, Moves }

/// <summary>A way from one room to another: an arrow, a back link, a travel button, a hotspot.</summary>
public sealed class Link
{
    public int From, To;
    public LinkKind Kind;
    public Guard Guard = Guard.Always;
    /// <summary>What the player taps: "arrow left", "hotspot 1", "travel button".</summary>
    public string Via;
    /// <summary>The change of room comes in the frame of the tap (the back arrow then returns to <see cref="From"/>).</summary>
    public bool Immediate = true;
    public override string ToString() => $"{(From == 0 ? "any room" : "room " + From)} {Via} -> room {To}";
}

public enum ActKind { Solve, Open, Take, Use, Story, Other }

/// <summary>Something the player does that sets flags: solve a lock, take an item, use one, watch a scene.</summary>
public sealed class Act
{
    /// <summary>The room it is done in (0: anywhere, e.g. a story scene started by the card count).</summary>
    public int Room;
    public string Name;
    public ActKind Kind;
    public Guard Guard = Guard.Always;
    public Flags Sets;
    public override string ToString() => Room == 0 ? Name : $"room {Room}: {Name}";
}

/// <summary>A lock: its room, the flag that says it is solved, and the pass it belongs to.</summary>
public sealed record LockInfo(int Room, F Solved, bool Bonus, int ReturnRoom);

/// <summary>A door: its room, its open flag, and the rooms the open door leads to.</summary>
public sealed record DoorInfo(int Room, F Open, int[] Beyond);

/// <summary>One pass of the game (main or bonus) as the prover sees it.</summary>
public sealed class PassModel
{
    public bool Bonus;
    public string Name => Bonus ? "bonus game" : "main game";
    public int StartRoom = 1;
    public Flags Start;
    /// <summary>The end of the pass: FLAG_ID_CLEAR (main), story scene 7's flag (bonus).</summary>
    public F End;
    public readonly List<Link> Links = new();
    public readonly List<Act> Acts = new();
    public readonly List<LockInfo> Locks = new();
    public readonly List<DoorInfo> Doors = new();
    /// <summary>The rules of the rooms that decide in code (<see cref="CodeRooms"/>) the model was read with.</summary>
    public readonly List<Rule> CodeRules = new();
    /// <summary>What must be reachable: a name per flag (every lock, drawer, item, card, story scene of the pass).</summary>
    public readonly List<(F Flag, string What)> Goals = new();
    /// <summary>Per lock room: the rooms that show its clue (from docs/house.md).</summary>
    public readonly Dictionary<int, int[]> Clues = new();
    public readonly HashSet<int> LockRooms = new();
    public readonly HashSet<int> Rooms = new();
    /// <summary>Rooms of the catalogue missing from the game scene: reported, their links and goals not proven.</summary>
    public readonly HashSet<int> NotBuilt = new();
    public readonly List<string> Notes = new();
    /// <summary>Hotspots of room classes the model has no rule for (room, hotspot).</summary>
    public readonly List<string> Unmodelled = new();

    /// <summary>The whole model, one line per link, action, lock, door and clue.</summary>
    public string Describe()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"== {Name}: start room {StartRoom}, start flags {Start}, end {Flags.Short(End)}");
        foreach (var l in Links.OrderBy(l => l.From).ThenBy(l => l.To)) sb.AppendLine($"link  {l} [{l.Kind}] {l.Guard}");
        foreach (var a in Acts.OrderBy(a => a.Room)) sb.AppendLine($"act   {a} [{a.Kind}] {a.Guard} => {a.Sets}");
        foreach (var k in Locks) sb.AppendLine($"lock  {k.Room}: {Flags.Short(k.Solved)}, back to {k.ReturnRoom}{(k.Bonus ? ", bonus" : "")}{(Clues.TryGetValue(k.Room, out var c) ? ", clues in rooms " + string.Join(" ", c) : "")}");
        foreach (var d in Doors) sb.AppendLine($"door  {d.Room}: {Flags.Short(d.Open)}, beyond {string.Join(" ", d.Beyond)}");
        foreach (var g in Goals) sb.AppendLine($"goal  {g.What} ({Flags.Short(g.Flag)})");
        return sb.ToString();
    }
}
