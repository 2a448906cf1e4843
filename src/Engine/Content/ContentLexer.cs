namespace Engine;

/// <summary>
/// The one reading of a content line, shared by scenes, templates, art, animators and sound recipes,
/// so that a string, a colour and a comment mean the same in every text format:
/// <list type="bullet">
/// <item>A string runs from <c>"</c> to the next unescaped <c>"</c>; inside it <c>\"</c>, <c>\\</c>,
/// <c>\n</c> and <c>\t</c> are escapes, and nothing in it is a comment or a bracket.</item>
/// <item><c>#</c> starts a comment at the start of a line or after a blank, outside strings (also
/// inside an open list, so the lines of a long list can carry notes), unless it is a value: right after <c>=</c> (<c>color = #c8c8c8</c>), or a whole colour
/// <c>#rgb</c>, <c>#rgba</c>, <c>#rrggbb</c> or <c>#rrggbbaa</c> (a list's continuation line
/// <c>  #00ff00]</c>). A <c>#</c> inside a word (<c>G#4</c>, <c>0:#ffffff</c>) is part of it.</item>
/// <item>Tokens are split on blanks outside strings and brackets (<c>[ ]</c>, <c>{ }</c>, <c>( )</c>).</item>
/// </list>
/// </summary>
public static class ContentLexer
{
    /// <summary>The line without its comment (trailing blanks are kept).</summary>
    public static string StripComment(string line)
    {
        if (line == null) return "";
        bool q = false; char prev = '\0';
        for (int i = 0; i < line.Length; i++)
        {
            if (InString(line, ref i, ref q)) { prev = '"'; continue; }
            char c = line[i];
            if (c == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])) && prev != '=' && !IsColourAt(line, i))
                return line[..i];
            if (!char.IsWhiteSpace(c)) prev = c;
        }
        return line;
    }

    /// <summary>
    /// Splits on blanks outside strings and, when <paramref name="brackets"/> is set, outside brackets.
    /// Tokens keep their quotes and escapes (see <see cref="Unquote"/>).
    /// </summary>
    /// <exception cref="FormatException">"unterminated string" when a string is still open at the end.</exception>
    public static List<string> Split(string s, bool brackets = true)
    {
        var r = new List<string>();
        bool q = false; int depth = 0, start = -1;
        for (int i = 0; i < s.Length; i++)
        {
            int at = i;
            if (InString(s, ref i, ref q)) { if (start < 0) start = at; continue; }
            char c = s[i];
            if (brackets && IsOpen(c)) depth++;
            else if (brackets && IsClose(c)) depth--;
            if (depth == 0 && char.IsWhiteSpace(c))
            {
                if (start >= 0) { r.Add(s[start..i]); start = -1; }
                continue;
            }
            if (start < 0) start = i;
        }
        if (q) throw new FormatException("unterminated string");
        if (start >= 0) r.Add(s[start..]);
        return r;
    }

    /// <summary>Brackets opened and not closed, strings skipped: above 0, a value runs on to the next line.</summary>
    public static int Depth(string s)
    {
        bool q = false; int depth = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (InString(s, ref i, ref q)) continue;
            if (IsOpen(s[i])) depth++;
            else if (IsClose(s[i])) depth--;
        }
        return depth;
    }

    /// <summary>The first <paramref name="ch"/> outside strings and brackets, or -1.</summary>
    public static int IndexOfTopLevel(string s, char ch)
    {
        bool q = false; int depth = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (InString(s, ref i, ref q)) continue;
            char c = s[i];
            if (IsOpen(c)) depth++;
            else if (IsClose(c)) depth--;
            else if (depth == 0 && c == ch) return i;
        }
        return -1;
    }

    /// <summary>The text of a quoted token with its escapes resolved; a token without quotes comes back as it is.</summary>
    public static string Unquote(string s)
    {
        if (s == null || s.Length < 2 || s[0] != '"' || s[^1] != '"') return s;
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 1; i < s.Length - 1; i++)
        {
            char c = s[i];
            if (c == '\\' && i + 1 < s.Length - 1)
            {
                char n = s[++i];
                sb.Append(n switch { 'n' => '\n', 't' => '\t', _ => n });
            }
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>True when the token is one whole string, "like \"this\"".</summary>
    public static bool IsQuoted(string s)
    {
        if (s == null || s.Length < 2 || s[0] != '"') return false;
        bool q = false;
        for (int i = 0; i < s.Length; i++)
        {
            if (!InString(s, ref i, ref q)) return false;
            if (!q) return i == s.Length - 1;
        }
        return false;
    }

    /// <summary>
    /// True when the character at <paramref name="i"/> belongs to a string: an opening or closing quote,
    /// a character inside, or an escape (whose second character <paramref name="i"/> is moved onto).
    /// </summary>
    static bool InString(string s, ref int i, ref bool q)
    {
        char c = s[i];
        if (q)
        {
            if (c == '\\' && i + 1 < s.Length) i++;
            else if (c == '"') q = false;
            return true;
        }
        if (c != '"') return false;
        q = true;
        return true;
    }

    static bool IsOpen(char c) => c == '[' || c == '{' || c == '(';
    static bool IsClose(char c) => c == ']' || c == '}' || c == ')';

    /// <summary>"#rgb", "#rgba", "#rrggbb" or "#rrggbbaa" at i, ending at a blank, a closing bracket, a comma or the end.</summary>
    static bool IsColourAt(string s, int i)
    {
        int j = i + 1;
        while (j < s.Length && Uri.IsHexDigit(s[j])) j++;
        int n = j - i - 1;
        if (n != 3 && n != 4 && n != 6 && n != 8) return false;
        return j == s.Length || char.IsWhiteSpace(s[j]) || IsClose(s[j]) || s[j] == ',';
    }
}
