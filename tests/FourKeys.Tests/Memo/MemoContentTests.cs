using Engine;

namespace FourKeys.Tests.Memo;

/// <summary>The pad as the game ships it: the template, its art and its animation.</summary>
public class MemoContentTests
{
    static readonly string Root = Assets.FindContentRoot();

    [Fact]
    public void MemoArtParsesWithoutFaults()
    {
        var files = Directory.GetFiles(Path.Combine(Root, "art", "memo"), "*.art");
        Assert.NotEmpty(files);
        var faults = new List<string>();
        void Note(string line) { if (line.Contains("/art/memo/") || line.Contains("\\art\\memo\\")) lock (faults) faults.Add(line); }
        Log.LineWritten += Note;
        try
        {
            foreach (var f in files)
            {
                var art = ArtAsset.Parse(File.ReadAllText(f), f);
                Assert.NotEmpty(art.Shapes);
            }
        }
        finally { Log.LineWritten -= Note; }
        Assert.Empty(faults);
    }

    [Fact]
    public void TheTemplateBuildsAPadWithEveryPartWired()
    {
        // the log is shared with tests running alongside: keep only this thread's lines
        var faults = new List<string>();
        int me = Environment.CurrentManagedThreadId;
        void Note(string line) { if (Environment.CurrentManagedThreadId == me && (line.StartsWith("[error]") || line.StartsWith("[warn]"))) lock (faults) faults.Add(line); }
        Log.LineWritten += Note;
        World w;
        GameObject pad;
        try
        {
            w = new World(Root, new HeadlessBackend());
            var scene = w.CreateScene("game");
            var canvas = new GameObject("GameCanvas") { Size = new(540, 960) };
            canvas.AddComponent(new FakeMemoScene());
            scene.AddRoot(canvas);
            pad = w.Instantiate("Memo", canvas);
            w.RunFrames(40);
        }
        finally { Log.LineWritten -= Note; }
        Assert.Empty(faults);

        var m = pad.GetComponent<FourKeys.Memo>();
        Assert.NotNull(m);
        foreach (var f in typeof(FourKeys.Memo).GetFields().Where(f => f.Name.StartsWith("m_") && (typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(GameObject))))
            Assert.True(f.GetValue(m) != null, f.Name + " is not set by the template");
        Assert.Equal(FourKeys.Memo.MEMO_MAX, m.m_fileButton.Length);
        Assert.Equal(FourKeys.Memo.CHANGE_TEXT_ID.Length, m.m_changeText.Length);
        // alpha is not kept in the page files: the pen colours and the blank page are opaque, so pages come back as drawn
        Assert.All(m.m_colorSelectImage, i => Assert.Equal(1f, i.color.a));
        Assert.All(m.m_initBuffer, c => Assert.Equal(255, c.a));
        Assert.True(m.HasPages);
        // the blank page sets the page size; the room picture takes all but the bottom forty rows
        Assert.Equal((500, 640), (m.Width, m.Height));
        Assert.Equal((500, 600), (m.m_renderTexture.width, m.m_renderTexture.height));
        // the hint picture is drawn only when a hint stroke first asks for it
        Assert.Null(m.m_hintBuffer);
        Assert.Equal(m.HintBuffer.Length, m.Width * m.Height);
        Assert.Contains(m.HintBuffer, c => c.a > 0);
        Assert.Contains(m.HintBuffer, c => c.a == 0);
        Assert.Equal(new System.Numerics.Vector2(500, 640), m.m_image.gameObject.Size);

        // hidden until opened; open: the surface takes presses; close slides it away again
        Assert.False(m.m_image.gameObject.ActiveInHierarchy);
        m.MemoStart(1);
        w.RunFrames(30);
        Assert.True(m.m_image.gameObject.ActiveInHierarchy);
        Assert.Equal(m.m_image.gameObject, w.EventSystem.RaycastAll(m.m_image.gameObject.Position)[0]);
        m.OnButtonPush(4);
        w.RunFrames(30);
        Assert.False(m.m_image.gameObject.ActiveInHierarchy);
    }
}
