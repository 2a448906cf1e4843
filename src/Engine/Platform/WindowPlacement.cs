using System.Globalization;

namespace Engine;

/// <summary>
/// Where the window was and how big, and whether it filled the screen: kept in the data folder when
/// the window closes and given back to the next start, fitted onto the screens that exist then.
/// Position and size are the window's inner area in screen pixels (origin top-left); the size is the
/// windowed one even when the window was closed fullscreen.
/// </summary>
public sealed class WindowPlacement
{
    public const string FileName = "window.txt";
    /// <summary>The largest window side taken, from window.txt as from --size (X servers fail on larger ones, some by crashing).</summary>
    public const int MaxSize = 8192;
    /// <summary>The smallest window side --size takes.</summary>
    public const int MinSize = 64;
    public int X, Y, Width, Height;
    public bool Fullscreen;

    public string Format() => string.Create(CultureInfo.InvariantCulture, $"x={X} y={Y} width={Width} height={Height} fullscreen={(Fullscreen ? 1 : 0)}\n");

    /// <summary>
    /// Reads what <see cref="Format"/> wrote (a byte order mark before it is skipped); null (with the
    /// reason) for anything else. Sides beyond <see cref="MaxSize"/> are taken as that.
    /// </summary>
    public static WindowPlacement Parse(string text, out string error)
    {
        error = null;
        if (text != null && text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var p = new WindowPlacement();
        var seen = new HashSet<string>();
        foreach (var word in (text ?? "").Split((char[])null, StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = word.IndexOf('=');
            if (eq <= 0 || !int.TryParse(word[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) { error = $"'{word}' is not NAME=NUMBER"; return null; }
            var name = word[..eq];
            switch (name)
            {
                case "x": p.X = v; break;
                case "y": p.Y = v; break;
                case "width": p.Width = v; break;
                case "height": p.Height = v; break;
                case "fullscreen": p.Fullscreen = v != 0; break;
                default: continue; // a later version's setting
            }
            seen.Add(name);
        }
        foreach (var need in new[] { "x", "y", "width", "height" })
            if (!seen.Contains(need)) { error = $"no {need}"; return null; }
        if (p.Width < 1 || p.Height < 1) { error = $"size {p.Width}x{p.Height}"; return null; }
        p.Width = Math.Min(p.Width, MaxSize);
        p.Height = Math.Min(p.Height, MaxSize);
        if (Math.Abs((long)p.X) > 1_000_000 || Math.Abs((long)p.Y) > 1_000_000) { error = $"position {p.X},{p.Y}"; return null; }
        return p;
    }

    /// <summary>The placement kept in the folder, or null when there is none or it cannot be read (logged).</summary>
    public static WindowPlacement Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var text = AppServices.ReadAllText(path, 4096);
        if (text == null) return null;
        var p = Parse(text, out var error);
        if (p == null) Log.Warn($"window: {path} is not a window placement ({error}); the window opens at its default place");
        return p;
    }

    /// <summary>
    /// The size to open the window at before the screens can be asked one by one: within
    /// the minimum and <see cref="MaxSize"/>, and within the whole screen area when it is known.
    /// </summary>
    public static (int w, int h) OpeningSize(int w, int h, int minW, int minH, (int w, int h)? screenArea)
    {
        int maxW = MaxSize, maxH = MaxSize;
        if (screenArea is { } a && a.w > 0 && a.h > 0) { maxW = Math.Min(maxW, a.w); maxH = Math.Min(maxH, a.h); }
        return (Math.Clamp(w, Math.Min(minW, maxW), maxW), Math.Clamp(h, Math.Min(minH, maxH), maxH));
    }

    /// <summary>Writes the placement into the folder (at once; the program is ending).</summary>
    public void Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!AppServices.WriteFileSync(path, System.Text.Encoding.UTF8.GetBytes(Format())))
            Log.Warn($"window: could not keep the window's place in {path}");
    }

    /// <summary>
    /// This placement moved and shrunk as little as needed to lie on one of the screens (x, y, width,
    /// height): the screen it overlaps most, or the first one, centred, when it overlaps none by at least
    /// a title bar's worth. No screens known: unchanged.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<(int x, int y, int w, int h)> screens, int minWidth = 1, int minHeight = 1)
    {
        var r = new WindowPlacement { X = X, Y = Y, Width = Width, Height = Height, Fullscreen = Fullscreen };
        if (screens == null || screens.Count == 0) return r;
        int best = -1;
        long bestArea = 0;
        for (int i = 0; i < screens.Count; i++)
        {
            var s = screens[i];
            long ow = Math.Min(X + (long)Width, s.x + (long)s.w) - Math.Max(X, s.x);
            long oh = Math.Min(Y + (long)Height, s.y + (long)s.h) - Math.Max(Y, s.y);
            if (ow < 64 || oh < 32) continue; // too little on this screen to take hold of
            if (ow * oh > bestArea) { bestArea = ow * oh; best = i; }
        }
        var scr = screens[best < 0 ? 0 : best];
        r.Width = Math.Clamp(Width, Math.Min(minWidth, scr.w), Math.Max(1, scr.w));
        r.Height = Math.Clamp(Height, Math.Min(minHeight, scr.h), Math.Max(1, scr.h));
        if (best < 0)
        {
            r.X = scr.x + (scr.w - r.Width) / 2;
            r.Y = scr.y + (scr.h - r.Height) / 2;
        }
        else
        {
            r.X = Math.Clamp(X, scr.x, scr.x + scr.w - r.Width);
            r.Y = Math.Clamp(Y, scr.y, scr.y + scr.h - r.Height);
        }
        return r;
    }

    /// <summary>
    /// The first place of a window that has none remembered: its inner area as big as asked, or
    /// smaller with the same shape, so that the whole window, frame and title bar included, fits the
    /// work area (the screen less its panels and docks), centred there.
    /// </summary>
    public static WindowPlacement FirstPlace(int width, int height, (int x, int y, int w, int h) work, WindowFrame frame, int minWidth = 1, int minHeight = 1)
    {
        int availW = Math.Max(1, work.w - frame.Left - frame.Right), availH = Math.Max(1, work.h - frame.Top - frame.Bottom);
        float k = MathF.Min(1f, MathF.Min(availW / (float)Math.Max(1, width), availH / (float)Math.Max(1, height)));
        int w = Math.Max(Math.Min(minWidth, availW), (int)MathF.Floor(width * k));
        int h = Math.Max(Math.Min(minHeight, availH), (int)MathF.Floor(height * k));
        return new WindowPlacement
        {
            Width = w, Height = h,
            X = work.x + frame.Left + Math.Max(0, (availW - w) / 2),
            Y = work.y + frame.Top + Math.Max(0, (availH - h) / 2),
        };
    }

    /// <summary>
    /// As <see cref="FitTo"/>, for work areas and a window frame: the whole window, frame included,
    /// is brought inside the work area it overlaps most. The answer is again the inner area.
    /// </summary>
    public WindowPlacement FitToWork(IReadOnlyList<(int x, int y, int w, int h)> workAreas, WindowFrame frame, int minWidth = 1, int minHeight = 1)
    {
        var outer = new WindowPlacement
        {
            X = X - frame.Left, Y = Y - frame.Top, Width = Width + frame.Left + frame.Right, Height = Height + frame.Top + frame.Bottom, Fullscreen = Fullscreen,
        };
        var fit = outer.FitTo(workAreas, minWidth + frame.Left + frame.Right, minHeight + frame.Top + frame.Bottom);
        return new WindowPlacement
        {
            X = fit.X + frame.Left, Y = fit.Y + frame.Top, Fullscreen = Fullscreen,
            Width = Math.Max(1, fit.Width - frame.Left - frame.Right), Height = Math.Max(1, fit.Height - frame.Top - frame.Bottom),
        };
    }
}

/// <summary>How far the window system's frame reaches past the window's inner area on each side (the title bar is most of Top).</summary>
public readonly record struct WindowFrame(int Left, int Right, int Top, int Bottom)
{
    /// <summary>What a frame usually takes where it cannot be asked: a title bar and thin borders.</summary>
    public static readonly WindowFrame Typical = new(4, 4, 32, 4);
}
