using System.Runtime.CompilerServices;
using Engine;

namespace FourKeys;

/// <summary>
/// What autoplay scripts can ask of the game scene (flags are the game state's, <see cref="AutoplayGame"/>).
/// Conditions: <c>room N</c>, <c>item ID</c> / <c>noitem ID</c>
/// (in the bar; a number or an item name), <c>selected ID|none</c>, <c>closeup ID|none</c> (the close-up
/// window stands open on it, or is closed), <c>cards N</c>, <c>story</c> / <c>nostory</c>, <c>dials ROOM V...</c> (the values of a lock's dials or
/// its last presses, newest first; -1 for none yet), <c>hand ROOM hour|minute|second DEG</c> (a clock
/// hand's angle, negative clockwise from twelve). Commands:
/// <c>hotspot [N]</c> (tap the current room's hotspot N, or its only one), <c>arrow left|right|back</c>,
/// <c>navigate N</c> (the shortest route by arrows), <c>slot K</c> (tap slot K of the bar),
/// <c>item ID</c> (select an item in the bar, paging to it). Taps go through the normal input path,
/// so the tap block and windows stop them as they would stop a player. For crafted test states:
/// <c>setflag F</c> (set a flag in the record) and <c>give ID</c> (the item counts as picked up: its
/// flag is set and, in the game scene, it enters the bar).
/// </summary>
public static class GameAutoplay
{
    [ModuleInitializer]
    public static void Register()
    {
        AutoplayGame.Register(); // flag, noflag
        Autoplay.RegisterCondition("room", a => Need(a, 1, out var g, out var why) && int.TryParse(a[0], out var n)
            ? (g.m_quiz?.GetBgNo() == n, $"room is {g.m_quiz?.GetBgNo()}, not {n}") : (false, why ?? $"'{a[0]}' is not a room number"));
        Autoplay.RegisterCondition("item", a => ItemCond(a, true));
        Autoplay.RegisterCondition("noitem", a => ItemCond(a, false));
        Autoplay.RegisterCondition("cards", a => Need(a, 1, out var g, out var why) && int.TryParse(a[0], out var n)
            ? (g.Items.CardNum == n, $"{g.Items.CardNum} cards, not {n}") : (false, why ?? $"'{a[0]}' is not a number"));
        Autoplay.RegisterCondition("story", a => Scene(out var g, out var why) ? (g.IsStoryRunning, "no story scene runs") : (false, why));
        Autoplay.RegisterCondition("nostory", a => Scene(out var g, out var why) ? (!g.IsStoryRunning, $"story scene {g.m_scriptNo} runs") : (false, why));

        Autoplay.RegisterCondition("selected", a => Selected(a), 1);
        Autoplay.RegisterCondition("closeup", a => CloseUp(a), 1);
        Autoplay.RegisterCondition("dials", Dials);
        Autoplay.RegisterCondition("hand", Hand, 3);

        Autoplay.RegisterCommand("hotspot", Hotspot);
        Autoplay.RegisterCommand("arrow", Arrow);
        Autoplay.RegisterCommand("navigate", Navigate);
        Autoplay.RegisterCommand("slot", Slot);
        Autoplay.RegisterCommand("item", Item);
        Autoplay.RegisterCommand("setflag", SetFlagCommand);
        Autoplay.RegisterCommand("give", Give);
    }

    static bool Scene(out GameMainScene g, out string why)
    {
        g = World.Current?.FindComponent<GameMainScene>();
        why = g == null ? "the game scene is not loaded" : null;
        return g != null;
    }

    static bool Need(string[] a, int n, out GameMainScene g, out string why)
    {
        g = null;
        if (a.Length != n) { why = $"needs {n} argument(s)"; return false; }
        return Scene(out g, out why);
    }

    public static bool TryItem(string s, out int id)
    {
        if (int.TryParse(s, out id)) return id >= 1 && id <= 14;
        var name = s.StartsWith("ITEM_ID_") ? s : "ITEM_ID_" + s;
        if (Enum.TryParse<ITEM_ID>(name, out var i)) { id = (int)i; return true; }
        id = -1;
        return false;
    }

    static (bool, string) ItemCond(string[] a, bool held)
    {
        if (!Need(a, 1, out var g, out var why)) return (false, why);
        if (!TryItem(a[0], out var id)) return (false, $"'{a[0]}' is not an item");
        bool has = g.m_itemList != null && g.m_itemList.Has(id);
        return (has == held, $"item {(ITEM_ID)id} is {(has ? "" : "not ")}in the bar");
    }

    static (bool, string) Selected(string[] a)
    {
        if (!Need(a, 1, out var g, out var why)) return (false, why);
        int want = a[0] == "none" ? -1 : TryItem(a[0], out var id) ? id : -2;
        if (want == -2) return (false, $"'{a[0]}' is not an item");
        var sel = g.Items.GetSelectItem();
        bool none = sel == ITEM_ID.ITEM_ID_NON;
        return ((none ? -1 : (int)sel) == want, none ? "nothing is selected" : $"item {sel} is selected");
    }

    /// <summary>The close-up window stands open on an item ("none": it is closed).</summary>
    static (bool, string) CloseUp(string[] a)
    {
        if (!Need(a, 1, out var g, out var why)) return (false, why);
        var w = g.m_detailWindow;
        if (a[0] == "none") return (w == null || !w.IsOpen(), "the close-up window is open");
        if (!TryItem(a[0], out var id)) return (false, $"'{a[0]}' is not an item");
        bool ok = w != null && w.IsDraw() && w.GetItemId() == id;
        return (ok, w == null || !w.IsOpen() ? "the close-up window is closed" : $"the close-up window shows item {w.GetItemId()} (status {w.m_status})");
    }

    /// <summary>The values of lock room N's widget (dials, or the last presses newest first).</summary>
    static (bool, string) Dials(string[] a)
    {
        if (a.Length < 2 || !int.TryParse(a[0], out var no)) return (false, "usage: dials ROOM V...");
        if (!Scene(out var g, out var why)) return (false, why);
        var want = new int[a.Length - 1];
        for (int i = 0; i < want.Length; i++)
            if (!int.TryParse(a[i + 1], out want[i])) return (false, $"'{a[i + 1]}' is not a number");
        int[] have = g.GetRoom(no) switch
        {
            DialLockRoom d => d.m_qsData?.m_num,
            SequenceLockRoom s => s.m_qsData?.m_num,
            _ => null,
        };
        if (have == null) return (false, $"room {no} has no lock widget (yet)");
        return (have.SequenceEqual(want), $"room {no}'s dials read {string.Join(" ", have)}");
    }

    /// <summary>The angle of a hand of the clock of room 34 or 38.</summary>
    static (bool, string) Hand(string[] a)
    {
        if (!Need(a, 3, out var g, out var why)) return (false, why);
        if (!int.TryParse(a[0], out var no)) return (false, $"'{a[0]}' is not a room number");
        if (!float.TryParse(a[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var deg))
            return (false, $"'{a[2]}' is not an angle");
        var (hour, minute, second) = g.GetRoom(no) switch
        {
            BG034 c => (c.m_time, c.m_min, c.m_sec),
            BG038 c => (c.m_time, c.m_min, c.m_sec),
            _ => (null, null, null),
        };
        var hand = a[1] switch { "hour" => hour, "minute" => minute, "second" => second, _ => null };
        if (hand == null) return (false, $"room {no} has no {a[1]} hand");
        return (Math.Abs(hand.LocalRotation - deg) < 0.01f, $"room {no}'s {a[1]} hand stands at {hand.LocalRotation:0.##} degrees");
    }

    // ---------- commands ----------

    static string Hotspot(AutoplayContext ctx, string[] a)
    {
        if (!Scene(out var g, out var why)) return why;
        if (a.Length > 1) return "usage: hotspot [N]";
        string want = a.Length == 1 ? a[0] : null;
        var room = g.m_quiz?.GetBG();
        if (room == null) return "no room is shown";
        var spots = new List<GameObject>();
        foreach (var o in room.gameObject.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy) continue;
            Binding b = o.GetComponent<TapArea>()?.onClick ?? o.GetComponent<Button>()?.onClick;
            if (b == null || b.Method != "OnClick") continue;
            if (want == null ? !b.HasArg : b.HasArg && b.Arg == want) spots.Add(o);
        }
        if (spots.Count == 0) return $"room {room.RoomNo} has no visible hotspot {(want ?? "without a number")}";
        ctx.TapObject(spots[0]);
        return null;
    }

    static GameObject ArrowObject(GameMainScene g, string dir) => dir switch
    {
        "left" => g.m_leftButton, "right" => g.m_rightButton, "back" => g.m_backButton, _ => null,
    };

    static string Arrow(AutoplayContext ctx, string[] a)
    {
        if (!Scene(out var g, out var why)) return why;
        if (a.Length != 1) return "usage: arrow left|right|back";
        var o = ArrowObject(g, a[0]);
        if (o == null) return "usage: arrow left|right|back";
        if (!o.ActiveInHierarchy) return $"room {g.m_quiz?.GetBgNo()} has no {a[0]} arrow";
        ctx.TapObject(o);
        return null;
    }

    /// <summary>The shortest list of arrows from room <paramref name="from"/> to <paramref name="to"/>, or null.</summary>
    public static List<(string dir, int room)> Route(QuizData quiz, int from, int to)
    {
        var prev = new Dictionary<int, (int from, string dir)>();
        var queue = new Queue<int>();
        queue.Enqueue(from);
        prev[from] = (0, null);
        while (queue.Count > 0)
        {
            int cur = queue.Dequeue();
            if (cur == to) break;
            var bg = quiz.GetRoom(cur);
            if (bg == null) continue;
            foreach (var (dir, next) in new[] { ("left", bg.m_leftBg), ("right", bg.m_rightBg), ("back", bg.m_backBg) })
                if (next > 0 && quiz.GetRoom(next) != null && !prev.ContainsKey(next)) { prev[next] = (cur, dir); queue.Enqueue(next); }
        }
        if (!prev.ContainsKey(to)) return null;
        var path = new List<(string, int)>();
        for (int r = to; r != from; r = prev[r].from) path.Add((prev[r].dir, r));
        path.Reverse();
        return path;
    }

    static string Navigate(AutoplayContext ctx, string[] a)
    {
        if (!Scene(out var g, out var why)) return why;
        if (a.Length != 1 || !int.TryParse(a[0], out var to)) return "usage: navigate ROOM";
        if (g.m_quiz == null || !g.m_quiz.IsValidRoom(to)) return $"there is no room {to}";
        var route = Route(g.m_quiz, g.m_quiz.GetBgNo(), to);
        if (route == null) return $"no route by arrows from room {g.m_quiz.GetBgNo()} to room {to}";
        foreach (var (dir, room) in route)
        {
            var d = dir; var r = room;
            ctx.Then(() =>
            {
                var o = ArrowObject(g, d);
                if (o == null || !o.ActiveInHierarchy) return $"room {g.m_quiz.GetBgNo()} has no {d} arrow";
                ctx.TapObject(o);
                return null;
            });
            ctx.Await(() => (g.m_quiz.GetBgNo() == r, $"room is {g.m_quiz.GetBgNo()}, not {r} after the {d} arrow"), 5f);
        }
        return null;
    }

    static string SetFlagCommand(AutoplayContext ctx, string[] a)
    {
        if (a.Length != 1) return "usage: setflag FLAG";
        int no = AutoplayGame.ParseFlag(a[0]);
        if (no < 0) return $"'{a[0]}' is not a flag";
        GlobalData.SetFlag(no);
        return null;
    }

    static string Give(AutoplayContext ctx, string[] a)
    {
        if (a.Length != 1 || !TryItem(a[0], out var id)) return "usage: give ITEM";
        var flag = ItemTable.TakenFlag((ITEM_ID)id);
        if (flag == GlobalData.FLAG_ID.FLAG_ID_NON) return $"item {(ITEM_ID)id} is not kept in the bar";
        GlobalData.SetFlag(flag);
        if (Scene(out var g, out _)) g.Items.SetItemList((ITEM_ID)id);
        return null;
    }

    static GameObject SlotObject(GameMainScene g, int k) =>
        g.m_itemList?.m_listImage != null && k >= 0 && k < g.m_itemList.m_listImage.ChildCount ? g.m_itemList.m_listImage.GetChild(k) : null;

    static string Slot(AutoplayContext ctx, string[] a)
    {
        if (!Scene(out var g, out var why)) return why;
        if (a.Length != 1 || !int.TryParse(a[0], out var k)) return "usage: slot K";
        var o = SlotObject(g, k);
        if (o == null) return $"the bar has no slot {k}";
        ctx.TapObject(o);
        return null;
    }

    static string Item(AutoplayContext ctx, string[] a)
    {
        if (!Scene(out var g, out var why)) return why;
        if (a.Length != 1 || !TryItem(a[0], out var id)) return "usage: item ID";
        var bar = g.m_itemList;
        if (bar == null || !bar.Has(id)) return $"item {(ITEM_ID)id} is not in the bar";
        if (bar.GetSelectId() == id) return null;
        int page = bar.ITEM_LIST_MAX > 0 ? bar.m_listId.IndexOf(id) / bar.ITEM_LIST_MAX : 0;
        // page with the right button until the item's page shows (paging wraps round)
        for (int i = 0; i < bar.LastPage + 1; i++)
        {
            ctx.Then(() =>
            {
                if (bar.m_page == page) return null;
                if (bar.m_rightButton == null) return "the bar has no page button";
                ctx.TapObject(bar.m_rightButton.gameObject);
                return null;
            });
            ctx.WaitFrames(2);
        }
        ctx.Then(() =>
        {
            if (bar.m_page != page) return $"the bar did not page to item {id}";
            var o = SlotObject(g, bar.SlotOf(id));
            if (o == null) return $"item {id} is not on the page shown";
            ctx.TapObject(o);
            return null;
        });
        ctx.Await(() => (bar.GetSelectId() == id, $"item {bar.GetSelectId()} is selected, not {id}"), 5f);
        return null;
    }
}
