using System.Text;
using Engine;

namespace FourKeys;

/// <summary>
/// The story message window: breaks a message into lines that fit (a line may end with "。", "、",
/// "，" or "," that would not fit), places ruby readings over their base text, keeps rich-text tags
/// balanced on every line, types the text at <see cref="m_textTimer"/> seconds a character and
/// scrolls a full window by one line per tap.
/// </summary>
public class BrioText : Component
{
    public sealed class RubyData
    {
        public string text;
        public int line, start, end;
        public float startX;
    }

    /// <summary>The window's text widgets, top to bottom, and the ruby line above each (set in the scene).</summary>
    public Text[] m_mainText, m_rubyText;
    /// <summary>The same lines as the renderer sees them (made from the widgets, or given by tests).</summary>
    public IBrioTextLine[] m_mainLines = Array.Empty<IBrioTextLine>();
    public IBrioTextLine[] m_rubyLines = Array.Empty<IBrioTextLine>();

    bool m_rectSet;
    public float m_width;
    public List<RubyData> m_rubyData = new();
    /// <summary>Per text line, its whole ruby line (each reading padded with spaces to its place); per ruby, the length of that line up to its reading's end.</summary>
    string[] m_rubyLine = Array.Empty<string>();
    int[] m_rubyEnd = Array.Empty<int>();
    public List<string> m_text;
    /// <summary>Per text line: length of the tags carried over from the line before and put in front.</summary>
    readonly List<int> m_carried = new();
    /// <summary>Rich-text tags typed and not yet closed on the line being typed (a closing tag with none open is typed as text).</summary>
    public int m_openTags;
    public float m_rubySpaceWidth;
    public float m_timer;
    public int m_drawLine, m_writeLine, m_drawCount, m_drawRuby;
    public float m_textTimer = 0.05f;

    readonly List<float> m_x = new(), m_w = new();

    int L => m_mainLines?.Length ?? 0;

    protected override void Start() { Init(); }

    /// <summary>Sets the window and ruby lines (the scene's text widgets, or test lines).</summary>
    public void SetLines(IBrioTextLine[] main, IBrioTextLine[] ruby)
    {
        m_mainLines = main ?? Array.Empty<IBrioTextLine>();
        m_rubyLines = ruby ?? Array.Empty<IBrioTextLine>();
        m_rectSet = false;
    }

    public void Init()
    {
        if (m_rectSet) return;
        BindWidgets();
        if (L == 0) return;
        m_rectSet = true;
        m_width = m_mainLines[0].Width;
        if (m_rubyLines.Length > 0)
        {
            m_rubyLines[0].Layout("  ", m_x, m_w);
            m_rubySpaceWidth = m_x.Count > 1 ? m_x[1] - m_x[0] : 0;
        }
        if (m_rubySpaceWidth <= 0) Log.Warn($"{gameObject?.Path}: the ruby font has no space width; readings start at the line's left edge");
    }

    void BindWidgets()
    {
        if (m_mainLines.Length == 0 && m_mainText != null) m_mainLines = m_mainText.Select(t => (IBrioTextLine)new TextLineView(t)).ToArray();
        if (m_rubyLines.Length == 0 && m_rubyText != null) m_rubyLines = m_rubyText.Select(t => (IBrioTextLine)new TextLineView(t)).ToArray();
    }

    public bool IsEnd() => m_text == null || m_drawLine >= m_text.Count;

    /// <summary>Nothing more is typed until a tap: the message is all shown, or the window is full and scrolls on the tap.</summary>
    public bool IsWaitingForTap() => IsEnd() || L == 0 || m_writeLine >= L;

    public void ClearText()
    {
        foreach (var l in m_mainLines) if (l != null) { l.text = ""; l.visibleLength = -1; }
        foreach (var l in m_rubyLines) if (l != null) { l.text = ""; l.visibleLength = -1; }
    }

    /// <summary>The closing tag of an opening tag: "&lt;color=#f00&gt;" gives "&lt;/color&gt;".</summary>
    public static string GetRichEndString(string rich)
    {
        int eq = rich.IndexOf('=');
        if (eq >= 0) rich = rich.Remove(eq, rich.Length - 1 - eq);
        return "</" + rich[1..];
    }

    /// <summary>A letter of spaced writing (not a space, not a full-width character).</summary>
    static bool IsWordCharacter(char c) => LineBreaks.IsSpacedLetter(c);

    /// <summary>How many characters back from the edge a comma or stop may end a line of Japanese.</summary>
    const int NearPause = 4;

    static bool IsLineEndPunctuation(char c) => c == '\u3002' || c == '\u3001' || c == '\uFF0C' || c == ',';

    float RubyWidth(string s)
    {
        if (m_rubyLines.Length == 0 || string.IsNullOrEmpty(s)) return 0;
        m_rubyLines[0].Layout(s, m_x, m_w);
        return m_x.Count == 0 ? 0 : m_x[^1] - m_x[0];
    }

    /// <summary>Lays a new message out and starts typing it; the window is emptied.</summary>
    public void SetText(string text)
    {
        Init();
        text ??= "";
        var source = text.Split('\n');

        // rubies come out of the text, line by line
        var rubies = new List<RubyData>();
        for (int j = 0; j < source.Length; j++)
        {
            string line = source[j];
            int from = 0;
            while (true)
            {
                int s = line.IndexOf("<ruby=", from, StringComparison.Ordinal);
                if (s < 0) break;
                int e = line.IndexOf('>', s);
                if (e < 0) break;
                var rb = new RubyData { text = line.Substring(s + 6, e - s - 6), line = j, start = s };
                line = line.Remove(s, e - s + 1);
                // the closing tag belongs to this ruby only when it follows its start
                int c = line.IndexOf("</ruby>", s, StringComparison.Ordinal);
                if (c >= 0) { rb.end = c; line = line.Remove(c, 7); }
                else rb.end = line.Length;
                rubies.Add(rb);
                from = s;
            }
            source[j] = line;
        }

        // wrap
        m_text = new List<string>();
        float W = m_width;
        int r = 0;
        var starts = new List<int>();
        for (int j = 0; j < source.Length; j++)
        {
            string line = source[j];
            if (L > 0) m_mainLines[0].Layout(line, m_x, m_w);
            else { m_x.Clear(); m_w.Clear(); for (int k = 0; k <= line.Length; k++) { m_x.Add(0); m_w.Add(0); } }
            var x = m_x.ToArray(); var w = m_w.ToArray();
            int n = Math.Min(line.Length, x.Length - 1);

            // where the pieces of this line start
            starts.Clear();
            starts.Add(0);
            int p = 0; float P = 0;
            for (int k = 0; k <= n; k++)
            {
                if (!(W > 0 && k > p && x[k] + w[k] - P > W)) continue;
                int cut = k;
                if (k < line.Length && IsLineEndPunctuation(line[k])) cut = k + 1;   // the punctuation stays at the end of the piece
                else if (k < line.Length && IsWordCharacter(line[k]) && (IsWordCharacter(line[k - 1]) || (line[k - 1] == ' ' && !LineBreaks.SpaceBreaks(line, k - 1))))
                {
                    // a word of spaced writing moves whole to the next line when it can (a French
                    // "?" stays with the word before its space)
                    int sp = k - 1;
                    while (sp > p && !(line[sp] == ' ' && LineBreaks.SpaceBreaks(line, sp))) sp--;
                    if (sp > p) cut = sp + 1;
                }
                else if (k < line.Length)
                {
                    // Japanese: a comma or stop a few characters back ends the piece, as a reader pauses there
                    int c2 = k, near = Math.Max(p + 1, k - NearPause);
                    for (int q = k; q > near; q--)
                        if (IsLineEndPunctuation(line[q - 1]) || line[q - 1] == '\uFF01' || line[q - 1] == '\uFF1F') { c2 = q; break; }
                    // otherwise no kana of a word left alone at the start or end of a piece
                    if (c2 == k)
                        while (c2 > p + 1 && !LineBreaks.CanBreakBetween(c2 >= 2 ? line[c2 - 2] : '\0', line[c2 - 1], line[c2], c2 + 1 < line.Length ? line[c2 + 1] : '\0')) c2--;
                    if (c2 > p + 1) cut = c2;
                }
                starts.Add(cut);
                p = cut; P = x[cut];
                k = Math.Max(k, cut) - 1;   // look at the first character past the cut again
            }

            // a stop hung at the end of the last piece leaves nothing after it: no empty piece, which
            // would make the window scroll on the tap and show the message's last lines again
            while (starts.Count > 1 && starts[^1] >= line.Length) starts.RemoveAt(starts.Count - 1);
            int first = m_text.Count;
            for (int i = 0; i < starts.Count; i++)
            {
                int end = i + 1 < starts.Count ? starts[i + 1] : line.Length;
                m_text.Add(line.Substring(starts[i], end - starts[i]));
            }
            // each ruby goes to the piece that holds the start of its base
            for (; r < rubies.Count && rubies[r].line == j; r++)
            {
                int piece = starts.Count - 1;
                while (piece > 0 && starts[piece] > rubies[r].start) piece--;
                PlaceRuby(rubies[r], first + piece, starts[piece], x[Math.Min(starts[piece], n)], x, n, W);
            }
        }
        m_rubyData = rubies;

        // keep rich-text tags balanced on every line
        m_carried.Clear();
        var stack = new List<string>();
        for (int i = 0; i < m_text.Count; i++)
        {
            string prefix = string.Concat(stack);
            string t = prefix + m_text[i];
            m_carried.Add(prefix.Length);
            int pos = prefix.Length;
            while (pos < t.Length)
            {
                int a = t.IndexOf('<', pos);
                if (a < 0) break;
                int len = BrioRichText.TagAt(t, a, out _, out bool closing, out _);
                if (len == 0) { pos = a + 1; continue; }
                if (closing) { if (stack.Count > 0) stack.RemoveAt(stack.Count - 1); }
                else stack.Add(t.Substring(a, len));
                pos = a + len;
            }
            var sb = new StringBuilder(t);
            for (int k = stack.Count - 1; k >= 0; k--) sb.Append(GetRichEndString(stack[k]));
            m_text[i] = sb.ToString();
        }

        BuildRubyLines();
        ClearText();
        m_openTags = 0;
        m_drawRuby = m_writeLine = m_drawCount = m_drawLine = 0;
        m_timer = 0;
    }

    /// <summary>Places a ruby on text line <paramref name="lineIndex"/>, whose piece starts at character p, x = P: the reading centred over its base.</summary>
    void PlaceRuby(RubyData rb, int lineIndex, int p, float P, float[] x, int n, float W)
    {
        int s0 = Math.Clamp(rb.start, 0, n);
        rb.line = lineIndex;
        rb.startX = x[s0] - P;
        float B = x[Math.Clamp(rb.end, s0, n)] - x[s0];
        if (W > 0 && rb.startX + B > W) B = W - rb.startX;
        rb.start -= p; rb.end -= p;
        float R = RubyWidth(rb.text);
        rb.startX = rb.startX + B / 2 - R / 2;
    }

    /// <summary>
    /// Makes each text line's ruby line once per message: its readings in order, each after as many
    /// spaces as bring it to its place from the end of the readings before it.
    /// </summary>
    void BuildRubyLines()
    {
        m_rubyLine = new string[m_text.Count];
        m_rubyEnd = new int[m_rubyData.Count];
        for (int i = 0; i < m_rubyLine.Length; i++) m_rubyLine[i] = "";
        for (int no = 0; no < m_rubyData.Count; no++)
        {
            var rb = m_rubyData[no];
            if (rb.line < 0 || rb.line >= m_rubyLine.Length) continue;
            string t = m_rubyLine[rb.line];
            int k = m_rubySpaceWidth > 0 ? (int)((rb.startX - RubyWidth(t)) / m_rubySpaceWidth) : 0;
            t = t + (k > 0 ? new string(' ', k) : "") + rb.text;
            m_rubyLine[rb.line] = t;
            m_rubyEnd[no] = t.Length;
        }
    }

    /// <summary>Shows ruby <paramref name="no"/> on the ruby line above the current window line (the line is set whole and shown up to this reading).</summary>
    public void DrawRuby(int no)
    {
        if (no < 0 || no >= m_rubyData.Count || no >= m_rubyEnd.Length || m_writeLine >= m_rubyLines.Length) return;
        int of = m_rubyData[no].line;
        if (of < 0 || of >= m_rubyLine.Length) return;
        Show(m_rubyLines[m_writeLine], m_rubyLine[of], m_rubyEnd[no]);
    }

    /// <summary>Shows the first <paramref name="length"/> characters of <paramref name="whole"/> on a line; the line's string is set only when it changes, so its widget lays it out once.</summary>
    static void Show(IBrioTextLine line, string whole, int length)
    {
        if (line == null) return;
        if (!ReferenceEquals(line.text, whole)) line.text = whole;
        line.visibleLength = length;
    }

    // the frame time is read only while typing (reading it keeps the frames coming); typed at the
    // player's typing speed (the settings): slower, as written, faster, or the whole message at once
    public override void Update() { if (Typing) Type(Time.deltaTime * PlayerSettings.TypingFactor[Math.Clamp(PlayerSettings.TypingSpeed, 0, PlayerSettings.TypingFactor.Length - 1)]); }

    bool Typing => !(m_text == null || m_drawLine >= m_text.Count || m_writeLine >= L);

    /// <summary>Types characters for a frame of <paramref name="dt"/> seconds.</summary>
    public void Type(float dt)
    {
        if (!Typing) return;
        m_timer += dt;
        if (m_timer <= m_textTimer) return;
        bool shown = false;
        while (true)
        {
            string T = m_text[m_drawLine];
            if (m_drawCount >= T.Length)
            {
                Show(m_mainLines[m_writeLine], T, -1);
                m_openTags = 0;
                while (m_drawRuby < m_rubyData.Count && m_rubyData[m_drawRuby].line == m_drawLine) { DrawRuby(m_drawRuby); m_drawRuby++; }
                m_drawLine++; m_writeLine++;
                if (m_drawLine >= m_text.Count || m_writeLine >= L) return;
                m_drawCount = 0;
                shown = false;
                if (m_timer <= m_textTimer) break;
                continue;
            }
            int tag = BrioRichText.TagAt(T, m_drawCount, out _, out bool closing, out _);
            if (tag > 0 && (!closing || m_openTags > 0))
            {
                m_openTags += closing ? -1 : 1;
                m_drawCount += tag;
                continue;
            }
            m_drawCount++;
            int carried = m_drawLine < m_carried.Count ? m_carried[m_drawLine] : 0;
            while (m_drawRuby < m_rubyData.Count && m_rubyData[m_drawRuby].line == m_drawLine && m_rubyData[m_drawRuby].end + carried <= m_drawCount)
            { DrawRuby(m_drawRuby); m_drawRuby++; }
            shown = true;
            m_timer -= m_textTimer;
            if (m_timer > m_textTimer) continue;
            break;
        }
        if (shown) Show(m_mainLines[m_writeLine], m_text[m_drawLine], m_drawCount);
    }

    /// <summary>The player's tap: true once the whole message has been shown; otherwise completes the typing or scrolls.</summary>
    public bool OnClick()
    {
        if (m_text == null || m_drawLine >= m_text.Count) return true;
        if (L == 0) return true;
        if (m_writeLine < L) { m_timer = 10000f; return false; }
        for (int i = 1; i < L; i++)
        {
            Show(m_mainLines[i - 1], m_mainLines[i].text, m_mainLines[i].visibleLength);
            if (i < m_rubyLines.Length) Show(m_rubyLines[i - 1], m_rubyLines[i].text, m_rubyLines[i].visibleLength);
        }
        Show(m_mainLines[L - 1], "", -1);
        if (L - 1 < m_rubyLines.Length) Show(m_rubyLines[L - 1], "", -1);
        m_timer = 0;
        m_writeLine--;
        m_drawCount = 0;
        return false;
    }
}
