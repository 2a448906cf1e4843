namespace FourKeys;

/// <summary>The rich-text tags the game's text widgets understand, and how they are found in a string.</summary>
public static class BrioRichText
{
    /// <summary>Tag names a message may use; "ruby" is the renderer's own reading aid.</summary>
    public static readonly string[] KnownTags = { "color", "b", "size", "ruby" };

    /// <summary>
    /// When a recognised tag ("&lt;name&gt;", "&lt;name=value&gt;" or "&lt;/name&gt;") starts at
    /// <paramref name="i"/>, its length and name; otherwise 0.
    /// </summary>
    public static int TagAt(string s, int i, out string name, out bool closing, out string value)
    {
        name = null; value = null; closing = false;
        if (i >= s.Length || s[i] != '<') return 0;
        int gt = s.IndexOf('>', i + 1);
        if (gt < 0) return 0;
        int lt = s.IndexOf('<', i + 1);
        if (lt >= 0 && lt < gt) return 0;
        var body = s.Substring(i + 1, gt - i - 1);
        if (body.StartsWith('/')) { closing = true; body = body[1..]; }
        int eq = body.IndexOf('=');
        if (eq >= 0) { if (closing) return 0; value = body[(eq + 1)..]; body = body[..eq]; }
        if (Array.IndexOf(KnownTags, body) < 0) return 0;
        name = body;
        return gt - i + 1;
    }
}
