using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;

namespace FourKeys;

/// <summary>
/// What autoplay scripts can ask of the memo pad. Conditions: <c>memoink X Y</c> / <c>memoblank X Y</c>
/// (page pixel X, Y of the current page, y up from the bottom row, differs from / equals the blank
/// page), <c>memodrawn</c> / <c>memoempty</c> (the current page has ink somewhere / none), <c>memopage N</c> (the current page, 1 to 10 as the pad numbers them), <c>memosaved</c> (the
/// game scene has no page save waiting and no file write running).
/// </summary>
public static class MemoAutoplay
{
    [ModuleInitializer]
    public static void Register()
    {
        Autoplay.RegisterCondition("memoink", a => Pixel(a, true), 2);
        Autoplay.RegisterCondition("memoblank", a => Pixel(a, false), 2);
        Autoplay.RegisterCondition("memopage", a => Pad(out var m, out var why)
            ? (int.TryParse(a[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && m.buffNo + 1 == n, $"the pad shows page {m.buffNo + 1}")
            : (false, why), 1);
        Autoplay.RegisterCondition("memodrawn", _ => Drawn(true), 0);
        Autoplay.RegisterCondition("memoempty", _ => Drawn(false), 0);
        Autoplay.RegisterCondition("memosaved", _ =>
        {
            var g = World.Current?.FindComponent<GameMainScene>();
            if (g == null) return (false, "the game scene is not loaded");
            bool idle = !g.m_saveMemoData && (g.m_file == null || g.m_file.IsEnd());
            return (idle, g.m_saveMemoData ? $"memo page {g.m_memoSaveNo} is still to be written" : "a file write is running");
        }, 0);
    }

    static bool Pad(out Memo m, out string why)
    {
        m = World.Current?.FindComponent<Memo>(includeInactive: true);
        why = m == null ? "there is no memo pad" : !m.HasPages ? "the memo pad has no pages" : null;
        return why == null;
    }

    /// <summary><c>memodrawn</c> / <c>memoempty</c>: the current page has ink somewhere / none at all.</summary>
    static (bool, string) Drawn(bool ink)
    {
        if (!Pad(out var m, out var why)) return (false, why);
        var page = m.m_buffer[m.buffNo];
        int inked = 0;
        if (page != null)
            for (int k = 0; k < page.Length; k++) if (!page[k].Equals(m.m_initBuffer[k])) inked++;
        return ((inked > 0) == ink, inked == 0 ? $"page {m.buffNo + 1} is blank" : $"page {m.buffNo + 1} has {inked} pixels of ink");
    }

    static (bool, string) Pixel(string[] a, bool ink)
    {
        if (!Pad(out var m, out var why)) return (false, why);
        if (!int.TryParse(a[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x) || !int.TryParse(a[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int y)
            || x < 0 || y < 0 || x >= m.Width || y >= m.Height)
            return (false, $"'{a[0]} {a[1]}' is not a pixel of the {m.Width} x {m.Height} page");
        int k = y * m.Width + x;
        var c = m.m_buffer[m.buffNo]?[k] ?? m.m_initBuffer[k];
        bool blank = c.Equals(m.m_initBuffer[k]);
        return (blank != ink, $"page pixel {x},{y} is {c}{(blank ? ", the blank page's" : "")}");
    }
}
