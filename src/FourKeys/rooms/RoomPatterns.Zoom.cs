using Engine;
using static FourKeys.GlobalData;

namespace FourKeys;

/// <summary>
/// What a room class tells the content check about its hotspots: every hotspot number it answers
/// (the room's content must have exactly these, bound to its <c>OnClick</c>). A room with a single
/// hotspot bound to <c>OnClick()</c> answers <see cref="RoomPatterns.NoNumber"/>.
/// </summary>
public interface IRoomHotspots
{
    IEnumerable<int> Hotspots();
}

/// <summary>
/// Helpers the room classes share besides the patterns of the room-view base: zoom hotspots
/// written as tables, objects shown in one pass only, and the look-up of other rooms.
/// </summary>
public static class RoomPatterns
{
    /// <summary>The hotspot number that stands for a hotspot bound to <c>OnClick()</c> without a number.</summary>
    public const int NoNumber = -1;

    static readonly FLAG_ID[] s_none = Array.Empty<FLAG_ID>();

    /// <summary>Every flag given is set; an empty list never holds (a zoom without a done condition stays open).</summary>
    public static bool All(FLAG_ID[] flags)
    {
        if (flags == null || flags.Length == 0) return false;
        foreach (var f in flags) if (!IsFlag(f)) return false;
        return true;
    }

    /// <summary>
    /// One zoom hotspot: hotspot <see cref="No"/> leads to room <see cref="Room"/> unless every flag
    /// of the current pass's done condition is set.
    /// </summary>
    public sealed class Zoom
    {
        public readonly int No, Room;
        public readonly FLAG_ID[] MainDone, BonusDone;

        Zoom(int no, int room, FLAG_ID[] main, FLAG_ID[] bonus) { No = no; Room = room; MainDone = main ?? s_none; BonusDone = bonus ?? s_none; }

        /// <summary>The same done condition in both passes.</summary>
        public static Zoom Both(int no, int room, params FLAG_ID[] done) => new(no, room, done, done);
        /// <summary>A done condition per pass.</summary>
        public static Zoom Pass(int no, int room, FLAG_ID[] main, FLAG_ID[] bonus) => new(no, room, main, bonus);
        /// <summary>Never closes.</summary>
        public static Zoom Always(int no, int room) => new(no, room, null, null);

        public bool IsDone => All(QuizBG.IsBonus ? BonusDone : MainDone);
    }

    /// <summary>Runs the zoom of hotspot <paramref name="no"/> from the table; false when the table has none or it is done.</summary>
    public static bool ZoomTable(QuizBG room, int no, Zoom[] table)
    {
        foreach (var z in table)
            if (z.No == no) return room.ZoomTo(z.Room, z.IsDone);
        return false;
    }

    public static IEnumerable<int> Numbers(Zoom[] table) => table.Select(z => z.No);

    /// <summary>Shows <paramref name="mainOnly"/> in the main game and <paramref name="bonusOnly"/> in the bonus game.</summary>
    public static void ShowByPass(GameObject mainOnly, GameObject bonusOnly)
    {
        PassPictures.ShowMainOnly(mainOnly);
        PassPictures.ShowEndItem(bonusOnly);
    }

    /// <summary>An end item: shown exactly in the bonus game.</summary>
    public static void EndItem(GameObject endItem) => PassPictures.ShowEndItem(endItem);

    /// <summary>
    /// Room <paramref name="no"/> of the room container as class <typeparamref name="T"/>, for the
    /// rooms that reset or read another room whose reference the content did not give.
    /// </summary>
    public static T Room<T>(QuizBG from, int no) where T : QuizBG
    {
        var r = (from?.m_scene?.GetRoom(no) ?? from?.gameObject?.Parent?.GetComponent<QuizData>()?.GetRoom(no)) as T;
        if (r == null) Log.Warn($"room {from?.RoomNo}: room {no} is not a {typeof(T).Name}");
        return r;
    }

    /// <summary>Hotspots 0 to n - 1 (one per dial, button or key of a lock).</summary>
    public static IEnumerable<int> Range(int n) => Enumerable.Range(0, Math.Max(0, n));
}
