using System.Text;
using FourKeys;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;

namespace HouseProver;

/// <summary>What the prover found in one pass.</summary>
public sealed class Report
{
    public PassModel Pass;
    public int States;
    public readonly List<string> Failures = new();
    public readonly List<string> Notes = new();
    /// <summary>The flags of the first state that reached the end (the bonus game starts from the main game's).</summary>
    public Flags EndState;
    public bool Ok => Failures.Count == 0;

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{Pass.Name}: {States} states of the progress flags explored from {(Pass.Bonus ? "a cleared game" : "a new game")}");
        foreach (var n in Notes) sb.AppendLine("  note: " + n);
        if (Ok) sb.AppendLine("  proven: every lock, drawer, item, card and story scene reachable; the end reachable from every state; no arrow, back link or travel button into a lock or across a shut door; every clue seen before its lock");
        foreach (var f in Failures) sb.AppendLine("  FAIL " + f.Replace("\n", "\n       "));
        return sb.ToString();
    }
}

/// <summary>
/// Explores every state of the progress flags a pass can reach (the player may stand in any room
/// the links reach in that state, so a state is its flags) and checks the house on it.
/// </summary>
public static class Prover
{
    /// <summary>More states than this and the search stops with a failure (the model would be wrong, not the house).</summary>
    public const int MaxStates = 3_000_000;
    const int MaxPerCheck = 3;

    sealed class Search
    {
        public PassModel M;
        public readonly List<Flags> States = new();
        public readonly Dictionary<Flags, int> Index = new();
        public readonly List<int> Parent = new();
        public readonly List<Act> By = new();
        /// <summary>Per state: what happened by itself after the move that led to it.</summary>
        public readonly List<List<Act>> Then = new();
        public readonly List<List<int>> Pred = new();
        public readonly List<List<int>> Succ = new();
        public Act[] Acts;
    }

    public static (Report Main, Report Bonus) ProveGame(PassModel main, PassModel bonus)
    {
        var r1 = Prove(main);
        bonus.Start = (r1.EndState.IsEmpty ? main.Start : r1.EndState).With(F.FLAG_ID_CLEAR).Or(bonus.Start);
        var r2 = Prove(bonus);
        return (r1, r2);
    }

    public static Report Prove(PassModel m)
    {
        var rep = new Report { Pass = m };
        foreach (var u in m.Unmodelled) rep.Failures.Add($"not modelled: {u} (describe it in tools/HouseProver/CodeRooms.cs)");
        rep.Notes.AddRange(m.Notes);
        if (m.NotBuilt.Count > 0) rep.Notes.Add($"rooms missing from the game scene (not proven): {Ranges(m.NotBuilt)}");

        var s = new Search { M = m, Acts = m.Acts.ToArray() };
        // a new game has played its opening, a cleared one the bonus game's (story skip or not, before any tap)
        var start = m.Start;
        foreach (var a in m.Acts.Where(a => a.Room == 0 && a.Kind == ActKind.Story && a.Guard.Need.IsEmpty))
            start = start.Or(a.Sets);
        Add(s, Closure(m, s.Acts, start, null), -1, null, null);

        var seen = new HashSet<string>();
        void Fail(string key, Func<string> text) { if (seen.Add(key) && seen.Count(k => k.StartsWith(key.Split(':')[0] + ":")) <= MaxPerCheck) rep.Failures.Add(text()); }

        var clueSeen = new Dictionary<(int Lock, int Room), bool>();
        var locks = m.Locks.Where(l => l.Bonus == m.Bonus).ToList();

        for (int i = 0; i < s.States.Count; i++)
        {
            if (s.States.Count > MaxStates) { rep.Failures.Add($"the search passed {MaxStates} states and stopped"); break; }
            var st = s.States[i];
            var held = Held(st);
            var reach = Reach(m, st, held, out var via);

            // links into lock rooms and across shut doors
            foreach (var l in m.Links)
            {
                if (l.Kind is not (LinkKind.Arrow or LinkKind.Back or LinkKind.Travel)) continue;
                if (!m.LockRooms.Contains(l.To) || m.NotBuilt.Contains(l.To)) continue;
                if (l.From != 0 && !reach.Contains(l.From)) continue;
                if (!l.Guard.Holds_(st, held)) continue;
                Fail($"lock:{l}", () => $"a{Kind(l.Kind)} leads into lock room {l.To}: {l}\n{Account(s, i)}\nroute to room {(l.From == 0 ? m.StartRoom : l.From)}: {RoomRoute(m, via, l.From == 0 ? m.StartRoom : l.From)}");
            }
            foreach (var d in m.Doors)
            {
                if (st.Has(d.Open)) continue;
                foreach (var b in d.Beyond)
                    if (reach.Contains(b))
                        Fail($"door:{d.Room}->{b}", () => $"room {b} behind the door of room {d.Room} is reached while the door is shut ({Flags.Short(d.Open)} clear)\n{Account(s, i)}\nroute: {RoomRoute(m, via, b)}");
            }
            // every room the player can walk into leads back to the start
            var back = ReachBack(m, st, held, reach);
            foreach (var r in reach)
                if (!back.Contains(r))
                    Fail($"strand:{r}", () => $"room {r} can be entered but not left for room {m.StartRoom} (the player is stranded)\n{Account(s, i)}\nroute: {RoomRoute(m, via, r)}");
            foreach (var l in locks)
            {
                if (st.Has(l.Solved) || !m.Clues.TryGetValue(l.Room, out var rooms)) continue;
                foreach (var c in rooms)
                {
                    if (!reach.Contains(c)) continue;
                    clueSeen[(l.Room, c)] = true;
                }
            }

            foreach (var a in s.Acts)
            {
                if (Forced(a)) continue;
                if (a.Room != 0 && !reach.Contains(a.Room)) continue;
                if (!a.Guard.Holds_(st, held)) continue;
                var then = new List<Act>();
                var next = Closure(m, s.Acts, st.Or(a.Sets), then);
                if (next == st) continue;
                int j = Add(s, next, i, a, then);
                s.Pred[j].Add(i);
                s.Succ[i].Add(j);
            }
        }
        rep.States = s.States.Count;

        // what was reached
        var union = s.States.Aggregate(Flags.None, (u, x) => u.Or(x));
        foreach (var (flag, what) in m.Goals)
            if (!union.Has(flag)) rep.Failures.Add($"never reached: {what} ({Flags.Short(flag)}){WhyNot(m, s, flag)}");
        int endIndex = s.States.FindIndex(x => x.Has(m.End));
        if (endIndex < 0) { rep.Failures.Add($"the end of the {m.Name} ({Flags.Short(m.End)}) is never reached"); return rep; }
        rep.EndState = s.States[endIndex];

        // no lock or drawer is lost for good while it is still closed: first the ones whose room
        // can no longer be reached (the fault), then those that only wait on them
        var roots = new List<string>();
        var follow = new List<string>();
        foreach (var (flag, what) in m.Goals.Where(g => union.Has(g.Flag) && (g.What.StartsWith("lock") || g.What.StartsWith("drawer"))))
        {
            var can = CoReach(s, x => x.Has(flag));
            int k = Enumerable.Range(0, s.States.Count).FirstOrDefault(i => !can[i] && !s.States[i].Has(flag), -1);
            if (k < 0) continue;
            var later = RoomsFrom(m, s, k);
            var rooms = m.Acts.Where(a => a.Sets.Has(flag) && a.Room != 0).Select(a => a.Room).Distinct().ToList();
            if (rooms.Count > 0 && rooms.All(r => !later.Contains(r)))
                roots.Add($"{what} can no longer be reached: room {string.Join(" or ", rooms)} cannot be entered again, and {Flags.Short(flag)} is still clear\n{Account(s, k)}");
            else follow.Add(what);
        }
        rep.Failures.AddRange(roots.Take(MaxPerCheck));
        if (follow.Count > 0)
            rep.Failures.Add($"{(roots.Count > 0 ? "so " : "")}these can no longer be done in some states either: {string.Join(", ", follow)}");

        // no soft-lock: the end stays reachable from every state
        var canEnd = CoReach(s, x => x.Has(m.End));
        int stuck = 0;
        for (int i = 0; i < s.States.Count && stuck < (roots.Count > 0 ? 1 : MaxPerCheck); i++)
        {
            if (canEnd[i]) continue;
            stuck++;
            var lacking = m.Goals.Where(g => !s.States[i].Has(g.Flag) && union.Has(g.Flag)).Select(g => g.What).Take(6);
            rep.Failures.Add($"soft-lock: the end can no longer be reached\n{Account(s, i)}\nstill to do: {string.Join(", ", lacking)}");
        }
        // every clue can be seen while its lock is still unsolved
        foreach (var l in locks)
        {
            if (!m.Clues.TryGetValue(l.Room, out var rooms)) { rep.Notes.Add($"lock {l.Room} has no row in the clue table"); continue; }
            foreach (var c in rooms)
            {
                if (m.NotBuilt.Contains(c) || !m.Rooms.Contains(c)) continue;
                if (!clueSeen.ContainsKey((l.Room, c)))
                {
                    int first = s.States.FindIndex(x => x.Has(l.Solved));
                    rep.Failures.Add($"the clue of lock {l.Room} in room {c} is never reachable while the lock is unsolved ({Flags.Short(l.Solved)} clear)"
                        + (first >= 0 ? $"; the lock is first solved here, room {c} unseen:\n{Account(s, first)}" : ""));
                    continue;
                }
            }
        }
        return rep;
    }

    /// <summary>
    /// What happens by itself, or what no player leaves undone, is done at once: a drawer opening on
    /// entry once its lock is solved (the lock returns the player to it), a door opening after its
    /// key, a story scene on entering its room, and the content of an open drawer taken.
    /// </summary>
    static bool Forced(Act a) => a.Kind is ActKind.Open or ActKind.Take || a.Kind == ActKind.Story && a.Room != 0 || a.Kind == ActKind.Story && a.Guard.Need.IsEmpty == false && a.Room == 0;

    static Flags Closure(PassModel m, Act[] acts, Flags st, List<Act> applied)
    {
        for (int round = 0; round < 64; round++)
        {
            var held = Held(st);
            var reach = Reach(m, st, held, out _);
            var next = st;
            foreach (var a in acts)
                if (Forced(a) && (a.Room == 0 || reach.Contains(a.Room)) && a.Guard.Holds_(next, held) && !next.HasAll(a.Sets))
                {
                    next = next.Or(a.Sets);
                    applied?.Add(a);
                }
            if (next == st) return st;
            st = next;
        }
        return st;
    }

    /// <summary>Every room reachable in state <paramref name="k"/> or any state that follows it.</summary>
    static HashSet<int> RoomsFrom(PassModel m, Search s, int k)
    {
        var rooms = new HashSet<int>();
        var seen = new HashSet<int> { k };
        var queue = new Queue<int>();
        queue.Enqueue(k);
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            rooms.UnionWith(Reach(m, s.States[i], Held(s.States[i]), out _));
            foreach (var j in s.Succ[i]) if (seen.Add(j)) queue.Enqueue(j);
        }
        return rooms;
    }

    static int Add(Search s, Flags f, int parent, Act by, List<Act> then)
    {
        if (s.Index.TryGetValue(f, out int j)) return j;
        j = s.States.Count;
        s.States.Add(f);
        s.Index[f] = j;
        s.Parent.Add(parent);
        s.By.Add(by);
        s.Then.Add(then);
        s.Pred.Add(new List<int>());
        s.Succ.Add(new List<int>());
        return j;
    }

    static Func<I, bool> Held(Flags st)
    {
        var held = ItemTable.Held(st.Has);
        return held.Contains;
    }

    /// <summary>The rooms reachable from the pass's start room in this state, with the link that first reached each.</summary>
    static HashSet<int> Reach(PassModel m, Flags st, Func<I, bool> held, out Dictionary<int, Link> via)
    {
        via = new Dictionary<int, Link>();
        var reach = new HashSet<int> { m.StartRoom };
        var queue = new Queue<int>();
        queue.Enqueue(m.StartRoom);
        var travel = m.Links.Where(l => l.From == 0 && l.Guard.Holds_(st, held)).ToList();
        // the links of the rooms first, the travel buttons after: a route shows the room links it can
        for (int phase = 0; phase < 2; phase++)
        {
            if (phase == 1)
                foreach (var l in travel)
                    if (reach.Add(l.To)) { via[l.To] = l; queue.Enqueue(l.To); }
            while (queue.Count > 0)
            {
                int r = queue.Dequeue();
                foreach (var l in m.Links)
                {
                    if (l.From != r || reach.Contains(l.To) || !l.Guard.Holds_(st, held)) continue;
                    reach.Add(l.To); via[l.To] = l; queue.Enqueue(l.To);
                }
            }
        }
        return reach;
    }

    /// <summary>The reachable rooms from which the start room can be reached again.</summary>
    static HashSet<int> ReachBack(PassModel m, Flags st, Func<I, bool> held, HashSet<int> reach)
    {
        var back = new HashSet<int> { m.StartRoom };
        bool travelHome = m.Links.Any(l => l.From == 0 && l.To == m.StartRoom && l.Guard.Holds_(st, held));
        if (travelHome) return reach;
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var l in m.Links)
            {
                if (l.From == 0 || back.Contains(l.From) || !reach.Contains(l.From) || !back.Contains(l.To) || !l.Guard.Holds_(st, held)) continue;
                back.Add(l.From); grew = true;
            }
        }
        return back;
    }

    /// <summary>Per state: whether a state that satisfies the condition (or is one of <paramref name="targets"/>) can still be reached from it.</summary>
    static bool[] CoReach(Search s, Func<Flags, bool> goal, HashSet<int> targets = null)
    {
        var ok = new bool[s.States.Count];
        var queue = new Queue<int>();
        for (int i = 0; i < ok.Length; i++)
            if (targets != null ? targets.Contains(i) : goal(s.States[i])) { ok[i] = true; queue.Enqueue(i); }
        while (queue.Count > 0)
        {
            int j = queue.Dequeue();
            foreach (var p in s.Pred[j]) if (!ok[p]) { ok[p] = true; queue.Enqueue(p); }
        }
        return ok;
    }

    static string WhyNot(PassModel m, Search s, F flag)
    {
        var setters = m.Acts.Where(a => a.Sets.Has(flag)).ToList();
        if (setters.Count == 0) return ": nothing in the house sets it";
        var sb = new StringBuilder();
        foreach (var a in setters)
        {
            bool roomSeen = a.Room == 0 || s.States.Any(st => Reach(m, st, Held(st), out _).Contains(a.Room));
            sb.Append($"\n  {a}: {(roomSeen ? $"needs {a.Guard}, which never holds where room {a.Room} is reached" : $"room {a.Room} is never reached")}");
        }
        return sb.ToString();
    }

    /// <summary>The state and the moves from the start that lead to it.</summary>
    static string Account(Search s, int i)
    {
        var moves = new List<string>();
        for (int k = i; k >= 0 && s.By[k] != null; k = s.Parent[k])
            moves.Add(s.By[k] + (s.Then[k] is { Count: > 0 } t ? " (then: " + string.Join(", ", t.Select(x => x.Name)) + ")" : ""));
        moves.Reverse();
        var st = s.States[i];
        return $"state: {st}\nmoves from the start ({moves.Count}): {(moves.Count == 0 ? "none" : string.Join("; ", moves))}";
    }

    static string RoomRoute(PassModel m, Dictionary<int, Link> via, int room)
    {
        var steps = new List<string>();
        for (int r = room, guard = 0; r != m.StartRoom && via.TryGetValue(r, out var l) && guard < 200; r = l.From == 0 ? m.StartRoom : l.From, guard++)
            steps.Add(l.ToString());
        steps.Reverse();
        return steps.Count == 0 ? $"room {room}" : string.Join(", ", steps);
    }

    static string Kind(LinkKind k) => k switch { LinkKind.Arrow => "n arrow", LinkKind.Back => " back link", LinkKind.Travel => " travel button", _ => k.ToString() };

    public static string Ranges(IEnumerable<int> rooms)
    {
        var list = rooms.OrderBy(x => x).ToList();
        var parts = new List<string>();
        for (int i = 0; i < list.Count;)
        {
            int j = i;
            while (j + 1 < list.Count && list[j + 1] == list[j] + 1) j++;
            parts.Add(i == j ? $"{list[i]}" : $"{list[i]}-{list[j]}");
            i = j + 1;
        }
        return string.Join(", ", parts);
    }
}
