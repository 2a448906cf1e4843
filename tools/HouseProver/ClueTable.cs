using System.Text.RegularExpressions;

namespace HouseProver;

/// <summary>
/// The clue tables of docs/house.md (the contract of where each lock's clue is): every table whose
/// header reads "| Lock | Answer | Where the clue is |". The first number of a row's first cell is
/// the lock's room; the rooms named in its last cell ("room 25", "rooms 49, 59, 74", "rooms 41-43",
/// outside brackets) are where its clue is shown. Rows of the same lock in several tables add up.
/// </summary>
public static class ClueTable
{
    static readonly Regex s_rooms = new(@"\brooms?\s+(\d+)((?:\s*(?:,|and|-|to)\s*\d+)*)", RegexOptions.Compiled);
    static readonly Regex s_number = new(@"\d+", RegexOptions.Compiled);
    static readonly Regex s_brackets = new(@"\([^()]*\)", RegexOptions.Compiled);

    public static Dictionary<int, int[]> Read(string file)
    {
        var clues = new Dictionary<int, SortedSet<int>>();
        bool inTable = false;
        foreach (var raw in File.ReadLines(file))
        {
            var line = raw.Trim();
            if (!line.StartsWith('|')) { inTable = false; continue; }
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (cells.Length >= 3 && cells[0] == "Lock" && cells[^1].StartsWith("Where the clue is")) { inTable = true; continue; }
            if (!inTable || cells.Length < 3 || cells[0].StartsWith("---")) continue;
            var lockNo = s_number.Match(cells[0]);
            if (!lockNo.Success) continue;
            int no = int.Parse(lockNo.Value);
            if (!clues.TryGetValue(no, out var set)) clues[no] = set = new SortedSet<int>();
            foreach (var r in Rooms(cells[^1])) set.Add(r);
        }
        return clues.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray());
    }

    /// <summary>The rooms a clue cell names, outside brackets.</summary>
    public static IEnumerable<int> Rooms(string cell)
    {
        var text = cell;
        for (string before = null; before != text;) { before = text; text = s_brackets.Replace(text, " "); }
        foreach (Match m in s_rooms.Matches(text))
        {
            int first = int.Parse(m.Groups[1].Value);
            yield return first;
            int last = first;
            foreach (Match part in Regex.Matches(m.Groups[2].Value, @"(,|and|-|to)\s*(\d+)"))
            {
                int n = int.Parse(part.Groups[2].Value);
                if (part.Groups[1].Value is "-" or "to") for (int r = last + 1; r <= n; r++) yield return r;
                else yield return n;
                last = n;
            }
        }
    }
}
