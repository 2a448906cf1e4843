using Engine;

namespace FourKeys.Tests.Story;

/// <summary>Every character as wide as the font size; tags take no width.</summary>
sealed class EvenMetrics : IFontMetrics
{
    public float AscentRatio => 0.8f;
    public float Advance(int codepoint, float size, bool bold) => size;
    public void NoteText(string text) { }
}

static class Words
{
    public static byte[] Bytes(params int[] words)
    {
        var b = new byte[words.Length * 4];
        for (int i = 0; i < words.Length; i++) BitConverter.TryWriteBytes(b.AsSpan(i * 4), words[i]);
        return b;
    }
}

/// <summary>Records what the engine's sound callback hears.</summary>
sealed class SeLog
{
    public readonly List<string> Calls = new();
    public int Func(object setData, object ctx)
    {
        var a = (int[])setData;
        Calls.Add($"{a[0]},{a[1]}");
        return 0;
    }
}

/// <summary>An animator whose layers report whatever the test says.</summary>
sealed class FakeAnimator : Component, IScriptAnimator
{
    public readonly List<string> Triggers = new();
    public readonly Dictionary<string, int> Ints = new();
    public readonly Dictionary<string, bool> Bools = new();
    public float[] Times = { 1f, 1f };
    public bool[] Loops = { false, false };
    public void SetTrigger(string name) => Triggers.Add(name);
    public void SetBool(string name, bool value) => Bools[name] = value;
    public void SetInteger(string name, int value) => Ints[name] = value;
    public int LayerCount => Times.Length;
    public bool TryGetState(int layer, out float t, out bool loop)
    {
        t = 1; loop = false;
        if (layer < 0 || layer >= Times.Length) return false;
        t = Times[layer]; loop = Loops[layer];
        return true;
    }
}

/// <summary>
/// A story engine in a live scene: a message window of a few 30-character lines (10 units a character),
/// a name line, a three-button choice panel, a character node and a background node. Assets are
/// written into a fresh content folder per call of <see cref="AddAssets"/>.
/// </summary>
sealed class StoryRig : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "fk-story-" + Guid.NewGuid().ToString("N"));
    public readonly World W;
    public readonly Scene S;
    public readonly BrioScript Script;
    public readonly BrioText Text;
    public readonly MetricsTextLine[] Lines, Rubies;
    public readonly MetricsTextLine Name = new(new EvenMetrics(), 10, 200);
    public readonly BrioScriptSelectButton Panel;
    public readonly FakeAnimator PanelAnim;
    public readonly MetricsTextLine[] ChoiceLabels;
    public readonly SeLog Se = new();
    public readonly GameObject CharaNode, BgNode;
    int m_roots;

    public StoryRig(int lines = 3, float width = 300, float dt = 1 / 60f)
    {
        Directory.CreateDirectory(Dir);
        W = new World(null);
        S = W.CreateScene("story");
        var root = new GameObject("Story");
        CharaNode = new GameObject("Charas"); CharaNode.SetParent(root);
        BgNode = new GameObject("Bgs"); BgNode.SetParent(root);
        var win = new GameObject("Window"); win.SetParent(root);
        var panel = new GameObject("Panel"); panel.SetParent(root);
        Lines = Enumerable.Range(0, lines).Select(_ => new MetricsTextLine(new EvenMetrics(), 10, width)).ToArray();
        Rubies = Enumerable.Range(0, lines).Select(_ => new MetricsTextLine(new EvenMetrics(), 5, width)).ToArray();
        Text = win.AddComponent<BrioText>();
        Text.SetLines(Lines, Rubies);
        ChoiceLabels = Enumerable.Range(0, 3).Select(_ => new MetricsTextLine(new EvenMetrics(), 10, 200)).ToArray();
        Panel = panel.AddComponent<BrioScriptSelectButton>();
        Panel.m_buttonLabels = ChoiceLabels;
        PanelAnim = panel.AddComponent<FakeAnimator>();
        Script = root.AddComponent<BrioScript>();
        Script.m_charaNode = CharaNode; Script.m_bgNode = BgNode;
        Script.m_nameLine = Name;
        Script.m_windowText = Text;
        Script.m_selectButton = Panel;
        Script.SetSeFunc(Se.Func);
        S.AddRoot(root);
        Dt = dt;
    }

    public float Dt;

    public void AddAssets(params (string file, object content)[] files)
    {
        var d = Path.Combine(Dir, "r" + m_roots++);
        Directory.CreateDirectory(d);
        foreach (var (file, content) in files)
        {
            var p = Path.Combine(d, file);
            if (content is byte[] b) File.WriteAllBytes(p, b); else File.WriteAllText(p, (string)content);
        }
        W.Assets.AddRoot(d);
    }

    /// <summary>A text table with names "N1".. and messages as given (numbered from 1).</summary>
    public static string Table(string[] names, params string[] texts)
    {
        var rows = new List<string> { "[\"ID\",\"EN\",\"JA\"]" };
        for (int i = 0; i < names.Length; i++) rows.Add($"[\"ST_NAME{i + 1:D4}\",{StoryCompiler.Json(names[i])},\"\"]");
        for (int i = 0; i < texts.Length; i++) rows.Add($"[\"ST_TEXT{i + 1:D4}\",{StoryCompiler.Json(texts[i])},\"\"]");
        return "[" + string.Join(",\n", rows) + "]";
    }

    /// <summary>Loads script words and texts as adv1/text1, runs frames until loaded and starts it.</summary>
    public void Load(int[] words, string[] texts, string[] names = null, int maxFrames = 10)
    {
        AddAssets(("adv1.bin", Words.Bytes(words)), ("text1.json", Table(names ?? new[] { "Mio" }, texts)));
        Script.SetScript("adv1", "text1", null);
        for (int i = 0; i < maxFrames && !Script.IsScriptLoad(); i++) Frame();
        Assert.True(Script.IsScriptLoad(), "script did not load");
        Script.StartScript();
    }

    public void Frame(float? dt = null) => W.Frame(dt ?? Dt);
    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
    public string Shown => string.Join("|", Lines.Select(l => l.Shown));

    /// <summary>A character object made in code: root with the component, a body child, a face node with faces 1..faces.</summary>
    public GameObject MakeChara(string name, int faces = 7, bool ceap = false)
    {
        var root = new GameObject(name);
        var body = new GameObject("Body"); body.SetParent(root);
        var face = new GameObject("face"); face.SetParent(body);
        for (int i = 1; i <= faces; i++) new GameObject("face" + i).SetParent(face);
        if (ceap) root.AddComponent<CeapChara>(); else root.AddComponent<BrioScriptChara>();
        S.AddRoot(root);
        return root;
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch { }
    }
}
