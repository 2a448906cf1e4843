using System.Reflection;
using Engine;

namespace FourKeys;

/// <summary>
/// Checks the room container of a loaded game scene against what the room classes rely on. Each
/// problem is one line naming the room:
/// <list type="bullet">
/// <item>one room view per child; arrows inside the catalogue, never into the room itself, never into
/// a lock room and never across a door that may still be shut;</item>
/// <item>an animator with every trigger the room class fires; only item objects under "Item";</item>
/// <item>every hotspot number the class answers is in its content and nothing else is;</item>
/// <item>all picture dials of a lock have the same number of faces, and enough for the answer;</item>
/// <item>the shelf room has one shelf more than ornaments;</item>
/// <item>no card of the bonus game shows in any room set up for the main game.</item>
/// </list>
/// The tests run it over the real content, and so does tools/ContentCheck.
/// </summary>
public static class RoomContentCheck
{
    /// <summary>The lock rooms of the whole house: only their chest or guarding room may lead in.</summary>
    public static readonly HashSet<int> LockRooms = new()
    {
        5, 6, 18, 19, 20, 21, 30, 31, 32, 39, 50, 51, 56, 57, 58, 80, 81, 82, 83, 84, 85, 86, 87,
    };

    /// <summary>
    /// The part of the house a room belongs to: 0 the first room, 1 behind the door of key 1 (entered
    /// at room 33), 2 behind door 2 (room 54), 3 behind door 3 (room 68). Doors 2 and 3 open from part 1.
    /// </summary>
    public static int Part(int room) => room switch
    {
        >= 9 and <= 12 => 1,
        >= 33 and <= 53 => 1,
        73 or 74 or 82 => 1,
        >= 54 and <= 67 => 2,
        86 or 87 => 2,
        >= 68 and <= 72 => 3,
        79 => 3,   // the tree figure of room 71; in the bonus game its back arrow leads to room 16 instead
        _ => 0,
    };

    static int ParentPart(int part) => part switch { 1 => 0, 2 => 1, 3 => 1, _ => -1 };

    /// <summary>An arrow from part <paramref name="from"/> may lead into the same part or back toward the first room.</summary>
    public static bool ArrowAllowed(int from, int to)
    {
        for (int p = from; p >= 0; p = ParentPart(p)) if (p == to) return true;
        return false;
    }

    public static List<string> Check(QuizData quiz)
    {
        var problems = new List<string>();
        if (quiz == null) { problems.Add("no room container"); return problems; }
        int count = quiz.Count;
        if (count != QuizData.ROOM_COUNT) problems.Add($"the container holds {count} rooms, not {QuizData.ROOM_COUNT}");
        for (int n = 1; n <= count; n++)
        {
            var room = quiz.GetRoom(n);
            if (room == null) { problems.Add($"room {n}: child {n - 1} carries no room view"); continue; }
            string name = $"room {n} ({room.GetType().Name})";
            CheckArrows(quiz, n, room, name, problems);
            var triggers = room.AnimTriggers().ToList();
            if (triggers.Count > 0)
            {
                var anim = room.gameObject.GetComponent<Animator>();
                if (anim == null) problems.Add($"{name}: fires {string.Join(", ", triggers)} but has no animator");
                else
                    foreach (var t in triggers)
                        if (!anim.HasParameter(t)) problems.Add($"{name}: fires trigger '{t}', which its animator ({anim.controller}) lacks");
            }
            var items = room.gameObject.FindChild("Item");
            if (items != null)
                foreach (var child in items.Children)
                    if (child.GetComponent<ItemMainObject>() == null)
                        problems.Add($"{name}: '{child.Name}' under Item is not an item object");
            CheckHotspots(n, room, problems);
            CheckClearOfArrows(quiz, n, room, problems);
            CheckDials(quiz, n, room, problems);
            CheckPassOnly(n, room, problems);
            if (room is BG016 shelves && shelves.m_tana.Length != shelves.m_okimono.Length + 1)
                problems.Add($"room {n}: {shelves.m_tana.Length} shelves for {shelves.m_okimono.Length} ornaments (one shelf more than ornaments)");
            CheckEndItem(n, room, problems);
            CheckPictureRooms(quiz, n, room, count, problems);
        }
        CheckPasses(quiz, problems);
        return problems;
    }

    /// <summary>The picture of a card (the close-up item 14): what the bonus game hides about the house.</summary>
    public const string CARD_ART = "item_014";

    /// <summary>
    /// Each room set up for the main game from a record with nothing else done: no card shows anywhere
    /// (the cards belong to the bonus game). The record is put back afterwards.
    /// </summary>
    static void CheckPasses(QuizData quiz, List<string> problems)
    {
        var saved = (byte[])GlobalData.g_saveData.flag.Clone();
        try
        {
            Array.Clear(GlobalData.g_saveData.flag);
            for (int n = 1; n <= quiz.Count; n++)
            {
                var room = quiz.GetRoom(n);
                if (room == null) continue;
                try { room.StartDraw(); }
                catch (Exception e) { problems.Add($"room {n}: setting it up for the main game fails: {e.Message}"); continue; }
                var root = room.gameObject;
                foreach (var o in root.SelfAndDescendants())
                    if (o.GetComponent<Image>()?.art == CARD_ART && Shown(o, root))
                        problems.Add($"room {n}: the card '{o.Name}' shows in the main game");
            }
        }
        finally
        {
            Array.Copy(saved, GlobalData.g_saveData.flag, saved.Length);
        }
    }

    /// <summary>Whether <paramref name="o"/> and every object up to the room's own are active.</summary>
    static bool Shown(GameObject o, GameObject root)
    {
        for (var p = o; p != null && p != root; p = p.Parent) if (!p.ActiveSelf) return false;
        return true;
    }

    static void CheckArrows(QuizData quiz, int n, QuizBG room, string name, List<string> problems)
    {
        int count = quiz.Count;
        var arrows = new List<(string, int)> { ("left", room.m_leftBg), ("right", room.m_rightBg), ("back", room.m_backBg) };
        if (room is PassView pass) arrows.Add(("bonus game's back", pass.m_bonusBackBg));
        foreach (var (dir, to) in arrows)
        {
            if (to <= 0) continue;
            if (to > count) { problems.Add($"{name}: the {dir} arrow leads to room {to}, outside the catalogue"); continue; }
            if (to == n) problems.Add($"{name}: the {dir} arrow leads back into the room itself");
            if (quiz.GetRoom(to) is LockRoom || LockRooms.Contains(to)) problems.Add($"{name}: the {dir} arrow leads into lock room {to}");
            if (!ArrowAllowed(Part(n), Part(to))) problems.Add($"{name}: the {dir} arrow to room {to} crosses a door that may still be shut");
        }
    }

    /// <summary>The hotspot numbers of the room's content bound to the room's own OnClick.</summary>
    public static List<int> ContentHotspots(QuizBG room)
    {
        var list = new List<int>();
        foreach (var o in room.gameObject.SelfAndDescendants())
            foreach (var c in o.Components)
            {
                var b = c is TapArea t ? t.onClick : c is Button btn ? btn.onClick : null;
                if (b == null || b.Method != "OnClick" || !TypeRegistry.IsOfClass(room.GetType(), b.ClassName)) continue;
                list.Add(b.HasArg && int.TryParse(b.Arg, out var n) ? n : RoomPatterns.NoNumber);
            }
        return list;
    }

    static void CheckHotspots(int no, QuizBG room, List<string> faults)
    {
        var content = ContentHotspots(room);
        if (room is not IRoomHotspots declared)
        {
            if (content.Count > 0) faults.Add($"room {no}: hotspots bound to {room.GetType().Name}, which answers none");
            return;
        }
        var want = declared.Hotspots().ToHashSet();
        foreach (var n in want)
            if (!content.Contains(n)) faults.Add($"room {no}: {room.GetType().Name} answers hotspot {Name(n)}, which the room's content lacks");
        foreach (var n in content.Distinct())
            if (!want.Contains(n)) faults.Add($"room {no}: content binds hotspot {Name(n)}, which {room.GetType().Name} does not answer");
    }

    /// <summary>
    /// A pass-only hotspot lies under its cover, and the room's entry shows the cover in that pass and
    /// hides it in the other (the pass is switched for the look and put back).
    /// </summary>
    static void CheckPassOnly(int no, QuizBG room, List<string> faults)
    {
        if (room is not IPassOnlyHotspots passOnly) return;
        bool cleared = GlobalData.IsFlag(GlobalData.FLAG_ID.FLAG_ID_CLEAR);
        try
        {
            foreach (var (hotspot, cover, bonus) in passOnly.PassOnlyHotspots())
            {
                string game = bonus ? "bonus" : "main";
                if (cover == null) { faults.Add($"room {no}: hotspot {Name(hotspot)} of the {game} game has no cover object"); continue; }
                foreach (var spot in HotspotObjects(room, hotspot))
                    if (!IsUnder(spot, cover)) faults.Add($"room {no}: hotspot {Name(hotspot)} of the {game} game does not lie under {cover.Name}");
                foreach (bool inBonus in new[] { false, true })
                {
                    SetPass(inBonus);
                    room.StartDraw();
                    if (cover.ActiveSelf != (inBonus == bonus))
                        faults.Add($"room {no}: {cover.Name}, over hotspot {Name(hotspot)} of the {game} game, is {(cover.ActiveSelf ? "shown" : "hidden")} in the {(inBonus ? "bonus" : "main")} game");
                }
            }
        }
        finally { SetPass(cleared); }
    }

    static void SetPass(bool bonus)
    {
        var flags = GlobalData.g_saveData.flag;
        if (bonus) BrioMain.SetBitArray(flags, (int)GlobalData.FLAG_ID.FLAG_ID_CLEAR);
        else BrioMain.UnsetBitArray(flags, (int)GlobalData.FLAG_ID.FLAG_ID_CLEAR);
    }

    static bool IsUnder(GameObject o, GameObject cover)
    {
        for (var p = o; p != null; p = p.Parent) if (p == cover) return true;
        return false;
    }

    /// <summary>
    /// No hotspot of a room lies mostly under the arrows the room shows: an arrow is drawn over the
    /// room and takes the tap, so at least half of every hotspot must be left to touch beside them.
    /// </summary>
    static void CheckClearOfArrows(QuizData quiz, int no, QuizBG room, List<string> faults)
    {
        var arrows = quiz.gameObject.Parent?.FindChild("Arrows");
        if (arrows == null) return;
        int bonusBack = room is PassView pv ? pv.m_bonusBackBg : 0;
        var shown = new List<Rect>();
        void Arrow(string name, bool on) { var a = arrows.FindChild(name); if (on && a != null) shown.Add(Bounds(a)); }
        Arrow("Left", room.m_leftBg > 0);
        Arrow("Right", room.m_rightBg > 0);
        Arrow("Back", room.m_backBg > 0 || bonusBack > 0);
        if (shown.Count == 0) return;
        foreach (var o in room.gameObject.SelfAndDescendants())
        {
            var b = o.GetComponent<TapArea>()?.onClick ?? o.GetComponent<Button>()?.onClick;
            if (b == null || b.Method != "OnClick" || !TypeRegistry.IsOfClass(room.GetType(), b.ClassName)) continue;
            var r = Bounds(o);
            float area = r.width * r.height, covered = 0;
            foreach (var a in shown) // the arrows never overlap one another
                covered += MathF.Max(0, MathF.Min(r.xMax, a.xMax) - MathF.Max(r.x, a.x)) * MathF.Max(0, MathF.Min(r.yMax, a.yMax) - MathF.Max(r.y, a.y));
            if (area > 0 && covered > area / 2)
                faults.Add($"room {no}: hotspot '{o.Name}' ({Name(b.HasArg && int.TryParse(b.Arg, out var k) ? k : RoomPatterns.NoNumber)}) lies {covered / area * 100:0}% under the arrows; move it clear of them");
        }
    }

    static Rect Bounds(GameObject o)
    {
        var c = o.WorldCorners();
        float x0 = c.Min(p => p.X), x1 = c.Max(p => p.X), y0 = c.Min(p => p.Y), y1 = c.Max(p => p.Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    static List<GameObject> HotspotObjects(QuizBG room, int no) =>
        room.gameObject.SelfAndDescendants().Where(o =>
        {
            var b = o.GetComponent<TapArea>()?.onClick ?? o.GetComponent<Button>()?.onClick;
            return b != null && b.Method == "OnClick" && (no == RoomPatterns.NoNumber ? !b.HasArg : b.HasArg && b.Arg == no.ToString());
        }).ToList();

    static string Name(int n) => n == RoomPatterns.NoNumber ? "OnClick()" : n.ToString();

    const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>The answer of a lock room; the time lock is read at 11:59, where its values are highest.</summary>
    static int[] AnswerOf(QuizData quiz, LockRoom room)
    {
        var prop = room.GetType().GetProperty("Answer", Inside);
        if (room is not BG005) return (int[])prop.GetValue(room);
        quiz.World.Clock.SetNow(new DateTime(2000, 1, 1, 11, 59, 0));
        try { return (int[])prop.GetValue(room); }
        finally { quiz.World.Clock.ClearNow(); }
    }

    static void CheckDials(QuizData quiz, int no, QuizBG room, List<string> faults)
    {
        if (room is not DialLockRoom dials) return;
        var data = dials.m_qsData ?? (QuizBG.QuizSelectData)room.GetType().GetMethod("MakeDials", Inside).Invoke(room, null);
        var answer = AnswerOf(quiz, dials);
        if (answer.Length != data.DialCount)
            faults.Add($"room {no}: {data.DialCount} dials for an answer of {answer.Length}");
        if (data.m_form == QuizBG.QuizSelectData.Form.Pictures)
        {
            var counts = dials.m_img.Select(d => d?.ChildCount ?? 0).ToList();
            if (counts.Distinct().Count() > 1)
                faults.Add($"room {no}: its picture dials have {string.Join(", ", counts)} faces; all dials of a lock need the same");
        }
        for (int i = 0; i < answer.Length && i < data.DialCount; i++)
            if (answer[i] >= data.ChoiceCount(i))
                faults.Add($"room {no}: dial {i} has {data.ChoiceCount(i)} faces, too few to show {answer[i]}");
    }

    /// <summary>A room class with an end item (shown in the bonus game) has it in its content.</summary>
    static void CheckEndItem(int no, QuizBG room, List<string> faults)
    {
        foreach (var name in new[] { "m_endItem", "m_clear", "m_end" })
        {
            var field = room.GetType().GetField(name, Inside);
            if (field != null && field.FieldType == typeof(GameObject) && field.GetValue(room) == null)
                faults.Add($"room {no}: {room.GetType().Name}.{name} (its end item) is not set");
        }
    }

    static int Count(GameObject[] a) => a?.Count(o => o != null) ?? 0;

    /// <summary>The rooms whose code reads their pictures by number or measures taps: the numbers must be there.</summary>
    static void CheckPictureRooms(QuizData quiz, int no, QuizBG room, int count, List<string> faults)
    {
        switch (room)
        {
            case BG060:
                foreach (var n in ContentHotspots(room))
                {
                    int to = n + BG060.FIRST_CLOSE_UP;
                    if (n < 0 || to > count) faults.Add($"room {no}: hotspot {n} leads to room {to}, outside the catalogue");
                    else if (to == no || LockRooms.Contains(to)) faults.Add($"room {no}: hotspot {n} leads to room {to}, which is not a picture's close-up");
                }
                break;
            case BG066 display:
                if (Count(display.m_img) != 3 || Count(display.m_onp) != 3)
                    faults.Add($"room {no}: {Count(display.m_img)} level pictures and {Count(display.m_onp)} lamps; levels 1 to 3 need one each");
                break;
            case BG067 dial:
                if (Count(dial.m_img) != 4) faults.Add($"room {no}: {Count(dial.m_img)} dial pictures; the dark dial and levels 1 to 3 need one each");
                if (dial.m_touchObj == null || dial.m_event == null) { faults.Add($"room {no}: the dial's centre or touch area is not set"); break; }
                var area = dial.m_event.gameObject;
                var mid = area.WorldMatrix.Apply(area.LocalRect.center);
                if (System.Numerics.Vector2.Distance(mid, dial.m_touchObj.Position) > 0.5f)
                    faults.Add($"room {no}: the dial's centre stands {System.Numerics.Vector2.Distance(mid, dial.m_touchObj.Position):0.#} units off the middle of its touch area");
                if (Math.Min(area.Size.X, area.Size.Y) / 2 <= BG067.LEVEL2_DISTANCE)
                    faults.Add($"room {no}: the dial's touch area is too small to reach level 1 (beyond {BG067.LEVEL2_DISTANCE} units)");
                break;
            case BG069 left:
                if (Count(left.m_img) != 4 || Count(left.m_switchImg) != 2)
                    faults.Add($"room {no}: {Count(left.m_img)} lit pictures and {Count(left.m_switchImg)} levers; two switches here and two seen of room 71 need 4 and 2");
                break;
            case BG071 right:
                if (Count(right.m_img) != 2) faults.Add($"room {no}: {Count(right.m_img)} lit switches; its two switches need one each");
                break;
            case ChestRoom chest:
                var drawers = (Array)chest.GetType().GetProperty("Drawers", Inside).GetValue(chest);
                if (Count(chest.m_hikidashi) != drawers.Length)
                    faults.Add($"room {no}: {Count(chest.m_hikidashi)} open pictures for {drawers.Length} drawers");
                break;
        }
    }

}
