using System.Reflection;
using Engine;
using FourKeys;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;

namespace HouseProver;

/// <summary>
/// Builds the prover's model from the real game: the game scene is loaded headless and every room
/// of its container read as the game has it. The patterns give most of the model by themselves: a
/// room's arrows and back link (its template), its zoom tables, the drawers of a chest, a lock's
/// solve flag and precondition (evaluated by the lock's own code under probe flag sets), keyholes
/// and door rooms, the travel buttons and the flags that show them (the game scene's own code,
/// probed), the items and cards (<see cref="ItemTable"/>), the story scenes (<see cref="StoryTable"/>).
/// What a room class decides in code of its own is in <see cref="CodeRooms"/>; a hotspot of a room
/// class that neither covers is reported.
/// </summary>
public static class RealHouse
{
    const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
    const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The main and the bonus game, from the game in <paramref name="contentDir"/> and the clue table of <paramref name="houseDoc"/>.</summary>
    public static (PassModel Main, PassModel Bonus) Build(string contentDir, string houseDoc)
    {
        var data = Path.Combine(Path.GetTempPath(), "fourkeys-prover-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var savedFolder = AppServices.DataFolder;
        var savedRecord = g_saveData;
        try
        {
            AppServices.DataFolder = data;
            var world = new World(contentDir);
            g_saveData = new SaveData();
            SetStringTable(BrioJsonFile.FromText(world.Assets.ReadTextFile("string", AssetKind.Text, out _), "string"));
            var op = world.LoadSceneAsync("GameMainScene");
            world.Frame(0.125f);
            var game = world.FindComponent<GameMainScene>(true);
            if (op.Failed || game?.m_quiz == null) throw new InvalidOperationException("the game scene did not load");
            var clues = ClueTable.Read(houseDoc);
            var main = BuildPass(game, false, clues);
            var bonus = BuildPass(game, true, clues);
            return (main, bonus);
        }
        finally
        {
            g_saveData = savedRecord;
            AppServices.DataFolder = savedFolder;
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static PassModel BuildPass(GameMainScene game, bool bonus, Dictionary<int, int[]> clues)
    {
        var m = new PassModel { Bonus = bonus, End = bonus ? F.FLAG_ID_SCRIPT_SP_002 : F.FLAG_ID_CLEAR };
        var quiz = game.m_quiz;
        var covered = new HashSet<(int, int)>();
        var rules = CodeRooms.Rules(bonus, no => quiz.GetRoom(no)).ToList();
        m.CodeRules.AddRange(rules);
        var ruled = rules.Select(r => (r.Room, r.Hotspot)).ToHashSet();

        for (int no = 1; no <= QuizData.ROOM_COUNT; no++)
        {
            var bg = quiz.GetRoom(no);
            if (bg == null) { m.NotBuilt.Add(no); continue; }
            m.Rooms.Add(no);

            // arrows and the back link, as the template gives them
            int back = bg.m_backBg;
            if (bg is PassView pv && bonus && pv.m_bonusBackBg > 0) back = pv.m_bonusBackBg;
            if (bg.m_leftBg > 0) m.Links.Add(new Link { From = no, To = bg.m_leftBg, Kind = LinkKind.Arrow, Via = "arrow left", Immediate = false });
            if (bg.m_rightBg > 0) m.Links.Add(new Link { From = no, To = bg.m_rightBg, Kind = LinkKind.Arrow, Via = "arrow right", Immediate = false });
            if (back > 0) m.Links.Add(new Link { From = no, To = back, Kind = LinkKind.Back, Via = "back arrow", Immediate = false });

            var hotspots = (bg as IRoomHotspots)?.Hotspots()?.ToList() ?? new List<int>();
            // hotspots that lie under a picture of the other pass cannot be tapped in this one
            if (bg is IPassOnlyHotspots po)
                foreach (var (h, _, onlyBonus) in po.PassOnlyHotspots())
                    if (onlyBonus != bonus) { hotspots.Remove(h); covered.Add((no, h)); }

            switch (bg)
            {
                case LockRoom:
                    AddLock(m, no, bg, bonus);
                    foreach (var h in hotspots) covered.Add((no, h));
                    break;
                case KeyholeRoom:
                {
                    var key = Get<I>(bg, "Key");
                    var flag = Get<F>(bg, "KeyholeFlag");
                    m.Acts.Add(new Act { Room = no, Kind = ActKind.Use, Name = $"use {Item(key)} in the keyhole", Guard = new Guard { Not = Flags.Of(flag), Holds = key }, Sets = Flags.Of(flag) });
                    covered.Add((no, RoomPatterns.NoNumber));
                    break;
                }
                case ChestRoom:
                    AddChest(m, no, bg, bonus, covered, ruled);
                    break;
            }
            if (bg is DoorRoom)
            {
                var door = Get<F>(bg, "DoorFlag");
                var keyhole = Get<F>(bg, "KeyholeFlag");
                m.Acts.Add(new Act { Room = no, Kind = ActKind.Open, Name = "the door opens (its key was turned)", Guard = new Guard { Need = Flags.Of(keyhole), Not = Flags.Of(door) }, Sets = Flags.Of(door) });
            }

            // zoom tables: every Zoom the class holds answers the hotspot of its number
            foreach (var field in bg.GetType().GetFields(Statics))
            {
                IEnumerable<RoomPatterns.Zoom> zooms = field.GetValue(null) switch
                {
                    RoomPatterns.Zoom z => new[] { z },
                    RoomPatterns.Zoom[] zs => zs,
                    _ => Array.Empty<RoomPatterns.Zoom>(),
                };
                foreach (var z in zooms)
                {
                    int h = z.No;
                    // a room with one hotspot bound to OnClick() answers it with its one zoom
                    if (!hotspots.Contains(h) && hotspots.Count == 1 && hotspots[0] == RoomPatterns.NoNumber) h = RoomPatterns.NoNumber;
                    if (ruled.Contains((no, h)) || !hotspots.Contains(h)) continue;
                    m.Links.Add(new Link { From = no, To = z.Room, Kind = LinkKind.Zoom, Via = Hotspot(h), Guard = Guard.NotDone(bonus ? z.BonusDone : z.MainDone) });
                    covered.Add((no, h));
                }
            }

            foreach (var h in hotspots)
                if (!covered.Contains((no, h)) && !ruled.Contains((no, h)))
                    m.Unmodelled.Add($"room {no} ({bg.GetType().Name}) {Hotspot(h)}");
        }

        foreach (var r in rules)
        {
            if (r.Link != null) m.Links.Add(r.Link);
            if (r.Act != null) m.Acts.Add(r.Act);
            if (r.Lock != null) m.Locks.Add(r.Lock);
            if (r.Door != null) m.Doors.Add(r.Door);
        }

        // back arrows return to the room whose hotspot led in (unless the room's back link is fixed)
        foreach (var l in m.Links.Where(l => l.Immediate && l.From > 0).ToList())
        {
            var to = quiz.GetRoom(l.To);
            if (to == null || to.m_backBg <= 0 || to.BackIsFixed) continue;
            if (to is PassView pvTo && bonus && pvTo.m_bonusBackBg > 0) continue;
            m.Links.Add(new Link { From = l.To, To = l.From, Kind = LinkKind.Back, Via = $"back arrow (entered from room {l.From})", Guard = l.Guard, Immediate = false });
        }

        AddTravel(m, game);
        AddStories(m, bonus);
        AddGoals(m, bonus);
        foreach (var (lockRoom, rooms) in clues) m.Clues[lockRoom] = rooms;
        return m;
    }

    static void AddLock(PassModel m, int no, QuizBG bg, bool bonus)
    {
        var solved = Get<F>(bg, "SolveFlag");
        int ret = Get<int>(bg, "ReturnRoom");
        m.LockRooms.Add(no);
        m.Locks.Add(new LockInfo(no, solved, no >= 80, ret));
        var need = Precondition(bg, bonus, out var odd);
        var act = new Act { Room = no, Kind = ActKind.Solve, Name = $"solve lock {no}", Guard = new Guard { Need = need, Not = Flags.Of(solved) }, Sets = Flags.Of(solved) };
        m.Acts.Add(act);
        if (odd != null) m.Unmodelled.Add($"room {no}: {odd}");
    }

    /// <summary>
    /// The flags a lock's precondition asks for, read from its own code: with every flag set it must
    /// hold; each flag whose absence alone breaks it is needed; and with just those it must hold.
    /// </summary>
    static Flags Precondition(QuizBG bg, bool bonus, out string odd)
    {
        odd = null;
        var prop = bg.GetType().GetProperty("Precondition", Any);
        bool Eval(Flags f)
        {
            g_saveData = new SaveData();
            foreach (var x in f.All()) SetFlag(x);
            if (bonus) SetFlag(F.FLAG_ID_CLEAR);
            return (bool)prop.GetValue(bg);
        }
        var every = AllFlags().Aggregate(Flags.None, (a, f) => a.With(f));
        if (!bonus) every = every.Without(F.FLAG_ID_CLEAR);
        if (!Eval(every)) { odd = "the precondition never holds"; return every; }
        var need = Flags.None;
        foreach (var f in every.All())
            if (!Eval(every.Without(f))) need = need.With(f);
        if (!Eval(need)) odd = "the precondition is not a plain list of flags (the prover cannot read it)";
        return need.Without(F.FLAG_ID_CLEAR);
    }

    static IEnumerable<F> AllFlags() => Enum.GetValues<F>().Where(f => f != F.FLAG_ID_NON && (int)f >= 0 && (int)f < 128);

    static void AddChest(PassModel m, int no, QuizBG bg, bool bonus, HashSet<(int, int)> covered, HashSet<(int, int)> ruled)
    {
        var drawers = (ChestRoom.Drawer[])bg.GetType().GetProperty("Drawers", Any).GetValue(bg);
        for (int i = 0; i < drawers.Length; i++)
        {
            var d = drawers[i];
            var lockFlag = bonus ? d.BonusLockFlag : d.MainLockFlag;
            var open = d.OpenFlag(bonus);
            var content = d.ContentFlag(bonus);
            int lockRoom = d.LockRoomNo(bonus);
            string name = $"drawer {i} of room {no}";
            if (lockFlag != F.FLAG_ID_NON && open != F.FLAG_ID_NON)
            {
                m.Acts.Add(new Act { Room = no, Kind = ActKind.Open, Name = $"{name} opens by itself (lock {lockRoom} solved)", Guard = new Guard { Need = Flags.Of(lockFlag), Not = Flags.Of(open) }, Sets = Flags.Of(open) });
                m.Goals.Add((open, $"{name} open"));
            }
            if (ruled.Contains((no, i))) continue;
            // a drawer without content in this pass does nothing here
            covered.Add((no, i));
            if (content == F.FLAG_ID_NON) continue;
            if (open != F.FLAG_ID_NON && lockRoom != 0)
                m.Links.Add(new Link { From = no, To = lockRoom, Kind = LinkKind.Drawer, Via = $"hotspot {i} (the locked {name})", Guard = Guard.Unless(open) });
            string what = bonus ? "the card" : Item(d.Item);
            m.Acts.Add(new Act { Room = no, Kind = ActKind.Take, Name = $"take {what} from {name}", Guard = new Guard { Need = Flags.Of(open), Not = Flags.Of(content) }, Sets = Flags.Of(content) });
        }
    }

    /// <summary>The travel buttons: which group the game scene shows for which flags, probed with its own code.</summary>
    static void AddTravel(PassModel m, GameMainScene game)
    {
        var groups = game.m_warpButtonGroup;
        var every = AllFlags().Aggregate(Flags.None, (a, f) => a.With(f));
        bool[] Shown(Flags f)
        {
            g_saveData = new SaveData();
            foreach (var x in f.All()) SetFlag(x);
            game.OnWarpButton();
            var r = groups.Select(g => g != null && g.ActiveSelf).ToArray();
            game.OnWarpOffButton();
            return r;
        }
        var all = Shown(every);
        var need = new Flags[groups.Length];
        foreach (var f in every.All())
        {
            var without = Shown(every.Without(f));
            for (int g = 0; g < groups.Length; g++) if (all[g] && !without[g]) need[g] = need[g].With(f);
        }
        for (int g = 0; g < groups.Length; g++)
        {
            if (groups[g] == null || !all[g]) continue;
            foreach (var b in groups[g].GetComponentsInChildren<WarpButton>(true))
            {
                if (b.onClick == null || !int.TryParse(b.onClick.Arg, out int to)) continue;
                m.Links.Add(new Link { From = 0, To = to, Kind = LinkKind.Travel, Via = $"travel button to room {to}", Guard = new Guard { Need = need[g] }, Immediate = false });
            }
        }
    }

    static void AddStories(PassModel m, bool bonus)
    {
        foreach (var s in StoryTable.Scenes)
        {
            if (s.EntryRoom > 0)
                m.Acts.Add(new Act { Room = s.EntryRoom, Kind = ActKind.Story, Name = $"story scene {s.No} (on entering room {s.EntryRoom})", Guard = Guard.Unless(s.EndFlag), Sets = Flags.Of(s.EndFlag) });
        }
        if (!bonus)
            m.Acts.Add(new Act { Room = 0, Kind = ActKind.Story, Name = "story scene 1 (the opening of a new game)", Guard = Guard.Unless(F.FLAG_ID_SCRIPT_001), Sets = Flags.Of(F.FLAG_ID_SCRIPT_001) });
        else
        {
            m.Acts.Add(new Act { Room = 0, Kind = ActKind.Story, Name = "story scene 6 (the bonus game's opening)", Guard = Guard.Unless(F.FLAG_ID_SCRIPT_SP_001), Sets = Flags.Of(F.FLAG_ID_SCRIPT_SP_001) });
            m.Acts.Add(new Act { Room = 0, Kind = ActKind.Story, Name = "story scene 7 (the eleventh card)", Guard = new Guard { Need = Flags.Of(ItemTable.Cards), Not = Flags.Of(F.FLAG_ID_SCRIPT_SP_002) }, Sets = Flags.Of(F.FLAG_ID_SCRIPT_SP_002) });
        }
    }

    static void AddGoals(PassModel m, bool bonus)
    {
        foreach (var l in m.Locks.Where(l => l.Bonus == bonus)) m.Goals.Add((l.Solved, $"lock {l.Room}"));
        if (!bonus)
            foreach (var it in ItemTable.Items) m.Goals.Add((it.Taken, $"item {Item(it.Id)}"));
        else
            foreach (var c in ItemTable.Cards) m.Goals.Add((c, $"card {Flags.Short(c)}"));
        int[] scenes = bonus ? new[] { 6, 7 } : new[] { 1, 2, 3, 4, 5 };
        foreach (var n in scenes) m.Goals.Add((StoryTable.Get(n).EndFlag, $"story scene {n}"));
        if (bonus)
            foreach (var s in StoryTable.Scenes.Where(s => s.No > 7))
                m.Notes.Add($"story scene {s.No} ({Flags.Short(s.EndFlag)}) is not part of the progress (nothing in the rooms starts it)");
        // drawers and locks of the other pass do not count; duplicates (a drawer's open flag twice) go
        var seen = new HashSet<F>();
        m.Goals.RemoveAll(g => !seen.Add(g.Flag));
    }

    static T Get<T>(object o, string name) => (T)o.GetType().GetProperty(name, Any).GetValue(o);
    public static string Item(I id) => id.ToString().Replace("ITEM_ID_", "");
    public static string Hotspot(int h) => h == RoomPatterns.NoNumber ? "hotspot" : $"hotspot {h}";
}
