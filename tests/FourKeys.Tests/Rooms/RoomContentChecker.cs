using Engine;

namespace FourKeys.Tests.Rooms;

/// <summary>
/// Reads the room views of a loaded game scene and lists what would break play: a trigger a room
/// class fires that its animator lacks, a hotspot number a class answers that its content lacks (or
/// content bound to a number the class does not answer), picture dials of one lock with different
/// face counts or too few faces for the answer, the shelf room without one shelf more than
/// ornaments, an arrow into a lock room, and an arrow that crosses a door before it is open.
/// </summary>
public static class RoomContentChecker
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
        var faults = new List<string>();
        int count = quiz.Count;
        for (int no = 1; no <= count; no++)
        {
            var room = quiz.GetRoom(no);
            if (room == null) { faults.Add($"room {no}: no room view"); continue; }
            CheckTriggers(no, room, faults);
            CheckHotspots(no, room, faults);
            CheckDials(no, room, faults);
            CheckArrows(no, room, count, faults);
            if (room is BG016 shelves && shelves.m_tana.Length != shelves.m_okimono.Length + 1)
                faults.Add($"room {no}: {shelves.m_tana.Length} shelves for {shelves.m_okimono.Length} ornaments (one shelf more than ornaments)");
        }
        return faults;
    }

    static void CheckTriggers(int no, QuizBG room, List<string> faults)
    {
        var wanted = room.AnimTriggers().ToList();
        if (wanted.Count == 0) return;
        var anim = room.gameObject.GetComponent<Animator>();
        var ctrl = anim?.Controller;
        foreach (var t in wanted)
            if (ctrl == null || !ctrl.Params.TryGetValue(t, out var p) || p.Type != AnimParamType.Trigger)
                faults.Add($"room {no}: {room.GetType().Name} fires \"{t}\", which its animator does not have");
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

    static string Name(int n) => n == RoomPatterns.NoNumber ? "OnClick()" : n.ToString();

    static void CheckDials(int no, QuizBG room, List<string> faults)
    {
        if (room is not DialLockBG dials) return;
        dials.Hotspots();  // builds the widget from the content
        var data = dials.m_qsData;
        // the time lock's answer changes with the clock: its highest values are at 11:59
        int[] answer = room is BG005 ? BG005.TimeAnswer(new DateTime(2000, 1, 1, 11, 59, 0)) : dials.Answer();
        if (answer.Length != data.DialCount)
            faults.Add($"room {no}: {data.DialCount} dials for an answer of {answer.Length}");
        if (room is PictureLockBG pictures)
        {
            var counts = pictures.m_img.Select(d => d?.ChildCount ?? 0).ToList();
            if (counts.Distinct().Count() > 1)
                faults.Add($"room {no}: its picture dials have {string.Join(", ", counts)} faces; all dials of a lock need the same");
        }
        for (int i = 0; i < answer.Length && i < data.DialCount; i++)
            if (answer[i] >= data.ChoiceCount(i))
                faults.Add($"room {no}: dial {i} has {data.ChoiceCount(i)} faces, too few to show {answer[i]}");
    }

    static void CheckArrows(int no, QuizBG room, int count, List<string> faults)
    {
        foreach (var (dir, to) in new[] { ("left", room.m_leftBg), ("right", room.m_rightBg), ("back", room.m_backBg) })
        {
            if (to <= 0) continue;
            if (to > count) { faults.Add($"room {no}: {dir} arrow to room {to}, which does not exist"); continue; }
            if (LockRooms.Contains(to)) faults.Add($"room {no}: {dir} arrow leads into lock room {to}");
            if (!ArrowAllowed(Part(no), Part(to))) faults.Add($"room {no}: {dir} arrow to room {to} crosses a door that may still be shut");
        }
    }
}
