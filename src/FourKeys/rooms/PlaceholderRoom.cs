using Engine;

namespace FourKeys;

/// <summary>
/// A room whose own template is not written yet: the game scene's line "Room030 &lt; room030|room_placeholder"
/// falls back on the shared template content/rooms/room_placeholder.tmpl, which shows the room's
/// number on a plain picture of its kind. What differs from room to room (picture, tint, arrows) is
/// a row of the <see cref="PlaceholderRooms"/> table on the room container. Once the room's own
/// template exists it is used instead and the row is left over (the content check reports it).
/// </summary>
public class PlaceholderRoom : QuizBG
{
    /// <summary>Takes the facts of its row: the arrows, the picture and its tint, the number.</summary>
    public void Apply(int no, PlaceholderRooms.Row row)
    {
        m_leftBg = row.left; m_rightBg = row.right; m_backBg = row.back;
        var picture = gameObject.FindChild("Picture")?.GetComponent<Image>();
        if (picture != null) { picture.art = row.art; picture.color = row.tint; }
        var number = gameObject.FindChild("Number")?.GetComponent<Text>();
        if (number != null) number.text = no.ToString();
    }
}

/// <summary>
/// The table of the placeholder rooms, on the room container: one row per room that still uses
/// the shared placeholder template. Rows are applied when the container wakes, before any room is shown.
/// </summary>
public class PlaceholderRooms : Component
{
    public sealed class Row
    {
        /// <summary>The room number (child no - 1 of the container).</summary>
        public int no;
        /// <summary>The picture: room_wall, room_closeup or room_lock.</summary>
        public string art = "room_closeup";
        public Color tint = Color.white;
        /// <summary>The arrows (0: none), as <see cref="QuizBG.m_leftBg"/> and the others.</summary>
        public int left, right, back;
    }

    public Row[] m_rooms = Array.Empty<Row>();

    protected override void Awake() => ApplyAll();

    /// <summary>Gives every placeholder room its row; a placeholder without one is logged (it would have no way out).</summary>
    public void ApplyAll()
    {
        if (gameObject == null) return;
        var rows = new Dictionary<int, Row>();
        foreach (var r in m_rooms ?? Array.Empty<Row>()) if (r != null) rows[r.no] = r;
        for (int i = 0; i < gameObject.ChildCount; i++)
        {
            var room = gameObject.GetChild(i).GetComponent<PlaceholderRoom>();
            if (room == null) continue;
            if (rows.TryGetValue(i + 1, out var row)) room.Apply(i + 1, row);
            else Log.Error($"PlaceholderRooms: room {i + 1} uses the placeholder template but has no row in the table; it shows no arrows");
        }
    }
}
