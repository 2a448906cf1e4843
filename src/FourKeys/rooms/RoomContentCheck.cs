using Engine;

namespace FourKeys;

/// <summary>
/// Checks the room container of a loaded game scene against what the room classes rely on: one
/// room view per child, links inside the catalogue and never into a lock room, an animator with
/// every trigger a room class fires, item pick-ups with the game scene's item objects, a row of the
/// placeholder table for each room still on the placeholder template and for no other. Tests run it
/// over the real content; each problem is one line naming the room.
/// </summary>
public static class RoomContentCheck
{
    public const int ROOM_COUNT = 87;

    public static List<string> Check(QuizData quiz)
    {
        var problems = new List<string>();
        if (quiz == null) { problems.Add("no room container"); return problems; }
        int count = quiz.Count;
        if (count != ROOM_COUNT) problems.Add($"the container holds {count} rooms, not {ROOM_COUNT}");
        for (int n = 1; n <= count; n++)
        {
            var room = quiz.GetRoom(n);
            if (room == null) { problems.Add($"room {n}: child {n - 1} carries no room view"); continue; }
            string name = $"room {n} ({room.GetType().Name})";
            foreach (var (dir, to) in new[] { ("left", room.m_leftBg), ("right", room.m_rightBg), ("back", room.m_backBg) })
            {
                if (to <= 0) continue;
                if (to > count) { problems.Add($"{name}: the {dir} arrow leads to room {to}, outside the catalogue"); continue; }
                if (to == n) problems.Add($"{name}: the {dir} arrow leads back into the room itself");
                if (quiz.GetRoom(to) is LockRoom) problems.Add($"{name}: the {dir} arrow leads into lock room {to}");
            }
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
        }
        CheckPlaceholders(quiz, problems);
        return problems;
    }

    /// <summary>Every room on the placeholder template has a row in the table, and no row is left over for a room with its own.</summary>
    static void CheckPlaceholders(QuizData quiz, List<string> problems)
    {
        var table = quiz.gameObject.GetComponent<PlaceholderRooms>();
        var rows = (table?.m_rooms ?? Array.Empty<PlaceholderRooms.Row>()).Where(r => r != null).ToList();
        foreach (var dup in rows.GroupBy(r => r.no).Where(g => g.Count() > 1))
            problems.Add($"placeholder table: {dup.Count()} rows for room {dup.Key}");
        var numbers = rows.Select(r => r.no).ToHashSet();
        for (int n = 1; n <= quiz.Count; n++)
        {
            bool placeholder = quiz.GetRoom(n) is PlaceholderRoom;
            if (placeholder && !numbers.Contains(n)) problems.Add($"room {n}: uses the placeholder template but has no row in the placeholder table");
            if (!placeholder && numbers.Contains(n)) problems.Add($"room {n}: has its own template; drop its row from the placeholder table");
        }
        foreach (var r in rows.Where(r => r.no < 1 || r.no > quiz.Count))
            problems.Add($"placeholder table: a row for room {r.no}, outside the catalogue");
    }
}

/// <summary>
/// A room with hotspots that exist in one pass only: each lies under an object the room shows in that
/// pass only, so that a tap of the other pass finds nothing there (the content check tests both).
/// </summary>
public interface IPassOnlyHotspots
{
    /// <summary>Per pass-only hotspot: its number, the object it lies under, and whether that is the bonus game's.</summary>
    IEnumerable<(int hotspot, GameObject cover, bool bonus)> PassOnlyHotspots();
}
