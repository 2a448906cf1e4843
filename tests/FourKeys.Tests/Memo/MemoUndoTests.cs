using Engine;

namespace FourKeys.Tests.Memo;

public class MemoUndoTests
{
    // stroke k is a single tap at its own place in its own colour, so a page tells which strokes it holds
    static (int x, int y) PlaceOf(int k) => (4 + 5 * ((k - 1) % 12), 4 + 6 * ((k - 1) / 12));
    static Color ColourOf(int k) => new(k / 32f, 0.5f, 0f, 1f);

    sealed class Run
    {
        public readonly MemoFixture F = new(64, 48);
        int m_strokes;
        public void Do(string step)
        {
            switch (step[0])
            {
                case 'S':
                    m_strokes++;
                    F.Memo.m_setColor = ColourOf(m_strokes);
                    var (x, y) = PlaceOf(m_strokes);
                    F.Tap(x, y);
                    break;
                case 'U': F.Memo.OnUndoButton(); break;
                case 'R': F.Memo.OnRedoButton(); break;
                case 'P': F.Memo.OnSaveFileNo(step[1] - '0'); break;
                case 'C': F.Memo.OnButtonPush(4); F.Memo.MemoStart(0); break;   // closed (history packed) and opened again
            }
        }
        /// <summary>The strokes the current page shows, "1 2 5", or "" for none.</summary>
        public string Visible()
        {
            var seen = new List<int>();
            for (int k = 1; k <= m_strokes; k++)
            {
                var (x, y) = PlaceOf(k);
                if (F.Px(x, y).Equals(FourKeys.Memo.PenPixel(ColourOf(k)))) seen.Add(k);
            }
            return string.Join(" ", seen);
        }
    }

    static IEnumerable<string> Steps(string script)
    {
        foreach (var part in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int star = part.IndexOf('*');
            int n = star < 0 ? 1 : int.Parse(part[(star + 1)..]);
            for (int i = 0; i < n; i++) yield return star < 0 ? part : part[..star];
        }
    }

    /// <summary>(steps: S stroke, U undo, R redo, Pn page n, C close and reopen; strokes the page shows; undo usable; redo usable).</summary>
    [Theory]
    [InlineData("S*9 U*9", "", false, true)]                       // back to the blank page
    [InlineData("S*9 U*10", "", false, true)]                      // a tenth undo does nothing
    [InlineData("S*9 U*9 R*9", "1 2 3 4 5 6 7 8 9", true, false)]
    [InlineData("S*10 U*9", "1", false, true)]                     // the blank snapshot made room for the newest
    [InlineData("S*10 U*10", "1", false, true)]
    [InlineData("S*12 U*12", "1 2 3", false, true)]
    [InlineData("S*10 U*9 R*9", "1 2 3 4 5 6 7 8 9 10", true, false)]
    [InlineData("S S S U U S", "1 4", true, false)]                // a new stroke after undos drops the redo steps
    [InlineData("S S S U U S R", "1 4", true, false)]
    [InlineData("S S S U U S U", "1", true, true)]
    [InlineData("S S U R", "1 2", true, false)]
    [InlineData("S S S C U U", "1", true, true)]
    [InlineData("S S S U U C R R", "1 2 3", true, false)]
    [InlineData("S*10 C U*9", "1", false, true)]
    [InlineData("S S U R R", "1 2", true, false)]
    [InlineData("S U", "", false, true)]
    [InlineData("U R", "", false, false)]                           // nothing to undo or redo on a fresh pad
    [InlineData("S S P1", "", false, false)]                       // page switch drops the history
    [InlineData("S S P1 P0", "1 2", false, false)]
    [InlineData("S S P1 P0 U", "1 2", false, false)]
    [InlineData("S S U P1 P0 S U", "1", false, true)]
    public void UndoAndRedo(string script, string visible, bool undo, bool redo)
    {
        var run = new Run();
        foreach (var s in Steps(script)) run.Do(s);
        Assert.Equal(visible, run.Visible());
        Assert.Equal(undo, run.F.Memo.m_undoButton == null ? run.F.Memo.m_undoNum > 0 : run.F.Memo.m_undoButton.interactable);
        Assert.Equal(redo, run.F.Memo.m_undoNum + 1 < run.F.Memo.m_undoMax);
        Assert.InRange(run.F.Memo.m_undoMax, 0, FourKeys.Memo.UNDO_MAX);
        Assert.InRange(run.F.Memo.m_undoNum, 0, run.F.Memo.m_undoMax);
    }

    [Fact]
    public void UndoButtonsFollowTheHistory()
    {
        var f = new MemoFixture(setUp: (m, root, _) =>
        {
            m.m_undoButton = new GameObject("Undo").AddComponent<Button>();
            m.m_redoButton = new GameObject("Redo").AddComponent<Button>();
        });
        Assert.False(f.Memo.m_undoButton.interactable);
        Assert.False(f.Memo.m_redoButton.interactable);
        f.Tap(5, 5);
        Assert.True(f.Memo.m_undoButton.interactable);
        Assert.False(f.Memo.m_redoButton.interactable);
        f.Memo.OnUndoButton();
        Assert.False(f.Memo.m_undoButton.interactable);
        Assert.True(f.Memo.m_redoButton.interactable);
        Assert.Equal(new[] { "cursor" }, f.Scene.Calls);
        f.Memo.OnRedoButton();
        Assert.True(f.Memo.m_undoButton.interactable);
        Assert.False(f.Memo.m_redoButton.interactable);
        // reopening keeps the history and sets the buttons from it
        f.Memo.MemoStart(3);
        Assert.True(f.Memo.m_undoButton.interactable);
        Assert.False(f.Memo.m_redoButton.interactable);
    }
}
