using Engine;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Rooms;

/// <summary>
/// The game scene in play with a crafted record, driven the way a player drives it: hotspots are
/// tapped through the pointer (so the tap block and the arrows on top are respected), items are
/// selected in the bar. Counts the file operations the scene starts (saves).
/// </summary>
public sealed class RoomKit : IDisposable
{
    public readonly GameFixture F;
    public int Saves { get; private set; }
    object m_lastFile;

    public RoomKit(int room = 1, bool bonus = false, params FLAG_ID[] flags)
    {
        F = new GameFixture(d =>
        {
            d.bgNo = room;
            BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001);
            if (bonus)
            {
                BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_CLEAR);
                BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_SP_001);
            }
            foreach (var f in flags) BrioMain.SetBitArray(d.flag, (int)f);
        });
        // the memo pages are read on background threads: give them real time, not a frame count
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (F.Game.m_phase != GameMainScene.Phase.Play && clock.ElapsedMilliseconds < 20000)
        {
            F.Frames(1);
            if (F.Game.m_phase != GameMainScene.Phase.Play) Thread.Sleep(1);
        }
        Assert.Equal(GameMainScene.Phase.Play, F.Game.m_phase);
        m_lastFile = F.Game.m_file;
        F.World.AfterUpdate += CountSaves;
    }

    void CountSaves()
    {
        var f = F.Game?.m_file;
        if (f != null && !ReferenceEquals(f, m_lastFile)) Saves++;
        m_lastFile = f;
    }

    public GameMainScene Game => F.Game;
    public int Room => F.Quiz.GetBgNo();
    public QuizBG View(int room) => F.Quiz.GetRoom(room);
    public T View<T>(int room) where T : QuizBG => (T)F.Quiz.GetRoom(room);
    public bool Blocked => Game.IsClickNG;

    /// <summary>Shows a room the way the game's own changes do (with the story triggers).</summary>
    public void Go(int room) { Game.ChangeBG(room); F.Frames(1); }

    public void Wait(float seconds) => F.Frames((int)Math.Ceiling(seconds / GameFixture.Dt - 1e-4));

    /// <summary>The active tap area of the shown room bound to its OnClick(no) (NoNumber: OnClick()).</summary>
    public GameObject HotspotObject(int no)
    {
        var view = F.Quiz.GetBG();
        foreach (var o in view.gameObject.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy) continue;
            var tap = o.GetComponent<TapArea>();
            if (tap?.onClick == null || tap.onClick.Method != "OnClick") continue;
            int n = tap.onClick.HasArg ? int.Parse(tap.onClick.Arg) : RoomPatterns.NoNumber;
            if (n == no) return o;
        }
        return null;
    }

    /// <summary>Taps the middle of hotspot <paramref name="no"/> of the shown room like a player.</summary>
    public void Tap(int no = RoomPatterns.NoNumber)
    {
        var o = HotspotObject(no);
        Assert.True(o != null, $"room {Room} shows no hotspot {no}");
        TapAt(o.Position);
    }

    public void TapAt(System.Numerics.Vector2 world)
    {
        var px = new System.Numerics.Vector2(world.X + 270, world.Y + 480);
        F.World.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = px });
        F.Frames(1);
        F.World.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = px });
        F.Frames(1);
    }

    /// <summary>Taps hotspot <paramref name="no"/> <paramref name="times"/> times.</summary>
    public void Taps(int no, int times) { for (int i = 0; i < times; i++) Tap(no); }

    /// <summary>Presses buttons or turns dials in this order, one tap each.</summary>
    public void Press(params int[] hotspots) { foreach (var h in hotspots) Tap(h); }

    /// <summary>Turns each dial from 0 to its value (the dials must stand at 0).</summary>
    public void Dial(params int[] values) { for (int i = 0; i < values.Length; i++) Taps(i, values[i]); }

    /// <summary>Selects an item in the bar (paging to it); -1 clears the selection.</summary>
    public void Select(ITEM_ID item)
    {
        var bar = F.Bar;
        int i = bar.m_listId.IndexOf((int)item);
        Assert.True(i >= 0, $"{item} is not in the bar");
        bar.ListPageChange(i / bar.ITEM_LIST_MAX);
        bar.OnListClick(i % bar.ITEM_LIST_MAX);
        Assert.Equal(item, Game.Items.GetSelectItem());
    }

    public void Give(ITEM_ID item) => Game.Items.SetItemList(item);

    public bool Has(ITEM_ID item) => F.Bar.m_listId.Contains((int)item);

    /// <summary>Closes the close-up window if it is open (a tap on its close control).</summary>
    public void CloseWindow()
    {
        for (int i = 0; i < 20 && !Game.Items.IsDetailWindow() && Game.Items.IsDetailWindowOpen(); i++) F.Frames(1);
        if (Game.Items.IsDetailWindow()) Game.CloseDetailWindow(true);
        for (int i = 0; i < 20 && Game.Items.IsDetailWindowOpen(); i++) F.Frames(1);
    }

    public void Dispose() { F.World.AfterUpdate -= CountSaves; F.Dispose(); }
}
