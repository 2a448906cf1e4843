using Engine;
using static FourKeys.GlobalData;

namespace FourKeys;

/// <summary>
/// A lock room: one widget, stepped by the hotspots. Every press plays the cursor sound (a note
/// lock plays its note), steps the widget and, once the lock's precondition holds, compares it with
/// the answer; on a match the clear sound plays, taps are blocked and, a second later, the solve
/// flag is set and the room changes to the chest it guards (which lifts the block when its drawer
/// opens). The lock never tests its own solve flag: the way in closes once it is solved.
/// A class that resets its lock overrides <see cref="QuizBG.NumberReset"/> with <see cref="ResetWidget"/>.
/// </summary>
public abstract class LockBG : QuizBG, IRoomHotspots
{
    public const float SOLVE_WAIT = 1.0f;

    public bool m_ok;
    public float m_timer;

    /// <summary>The flag set when the lock is solved.</summary>
    protected abstract FLAG_ID SolveFlag { get; }
    /// <summary>The room the lock returns to once solved.</summary>
    protected abstract int ReturnRoom { get; }
    /// <summary>Flags that must all be set before the answer counts (none: always).</summary>
    protected virtual FLAG_ID[] Preconditions => Array.Empty<FLAG_ID>();
    /// <summary>The note locks play note <c>no</c> instead of the cursor sound.</summary>
    protected virtual bool IsNoteLock => false;

    /// <summary>The hotspot numbers: one per dial or button.</summary>
    public abstract IEnumerable<int> Hotspots();

    protected abstract void EnsureWidget();
    protected abstract void StepWidget(int no);
    protected abstract bool WidgetMatches();
    /// <summary>Dials and sequences back to their start values (dials are redrawn at the next entry).</summary>
    protected abstract void ResetWidget();

    public bool PreconditionHolds()
    {
        foreach (var f in Preconditions) if (!IsFlag(f)) return false;
        return true;
    }

    public override void StartDraw()
    {
        base.StartDraw();
        EnsureWidget();
    }

    public void OnClick(int no)
    {
        if (IsNoteLock) m_scene?.SEPlay((int)GLOBAL_SE_DEFINE.GLOBAL_SE_DOREMI1_NO + no);
        else m_scene?.CursorSePlay();
        EnsureWidget();
        StepWidget(no);
        if (!PreconditionHolds() || !WidgetMatches()) return;
        m_scene?.ClearSePlay();
        m_timer = 0;
        m_ok = true;
        m_scene?.ClickNG(true);
    }

    public override void Update()
    {
        base.Update();
        if (!m_ok) return;
        m_timer += Time.deltaTime;
        if (m_timer < SOLVE_WAIT) return;
        m_ok = false;
        SetFlag(SolveFlag);
        m_scene?.ChangeBG(ReturnRoom);
        AfterSolve();
    }

    /// <summary>Runs after the change to the return room (a lock whose solve resets another lock).</summary>
    protected virtual void AfterSolve() { }
}

/// <summary>A lock of dials (digits, letters or pictures): <see cref="QuizBG.QuizSelectData"/>.</summary>
public abstract class DialLockBG : LockBG
{
    public QuizSelectData m_qsData;

    /// <summary>The dial values that open the lock, read at each press (the time lock reads the clock).</summary>
    public abstract int[] Answer();
    protected abstract QuizSelectData CreateWidget();

    /// <summary>The number of dials the content gives.</summary>
    public int DialCount => m_qsData?.DialCount ?? 0;

    public override IEnumerable<int> Hotspots() { EnsureWidget(); return Enumerable.Range(0, DialCount); }

    protected override void EnsureWidget()
    {
        if (m_qsData == null) m_qsData = CreateWidget();
    }

    public override void StartDraw()
    {
        base.StartDraw();
        m_qsData.Reset();
    }

    protected override void StepWidget(int no) => m_qsData.OnClick(no);
    protected override bool WidgetMatches() => m_qsData.Matches(Answer());
    protected override void ResetWidget() => m_qsData?.NumberReset();
}

/// <summary>Digit dials 0-9, one label per dial in <see cref="m_txt"/>.</summary>
public abstract class DigitLockBG : DialLockBG
{
    public Text[] m_txt = Array.Empty<Text>();
    protected override QuizSelectData CreateWidget() => QuizSelectData.Digits(m_txt);
}

/// <summary>Text dials: <see cref="m_str"/> is one list shared by all dials, or one list per dial.</summary>
public abstract class TextLockBG : DialLockBG
{
    public Text[] m_txt = Array.Empty<Text>();
    /// <summary>The symbols of every dial (shared list); null when the lock has a list per dial.</summary>
    protected virtual string[] SharedSymbols => null;
    /// <summary>A list of symbols per dial; null when the dials share one list.</summary>
    protected virtual string[][] SymbolsPerDial => null;

    protected override QuizSelectData CreateWidget() =>
        SymbolsPerDial != null ? QuizSelectData.TextsPerDial(m_txt, SymbolsPerDial) : QuizSelectData.Texts(m_txt, SharedSymbols);

    /// <summary>The thirteen symbols of a card dial, values 0 to 12.</summary>
    public static readonly string[] CardSymbols = { "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" };
}

/// <summary>Picture dials: each object of <see cref="m_img"/> has the dial's faces as children.</summary>
public abstract class PictureLockBG : DialLockBG
{
    public GameObject[] m_img = Array.Empty<GameObject>();
    protected override QuizSelectData CreateWidget() => QuizSelectData.Pictures(m_img);
}

/// <summary>A button or note sequence: the last <see cref="Length"/> presses, newest first.</summary>
public abstract class SequenceLockBG : LockBG
{
    public QuizRenzokuData m_qsData;

    /// <summary>How many presses the lock remembers.</summary>
    protected abstract int Length { get; }
    /// <summary>The presses that open the lock, newest first.</summary>
    public abstract int[] Answer();
    /// <summary>How many buttons or keys the content has.</summary>
    public abstract int ButtonCount { get; }

    public override IEnumerable<int> Hotspots() => Enumerable.Range(0, ButtonCount);

    protected override void EnsureWidget()
    {
        if (m_qsData == null) m_qsData = new QuizRenzokuData(Length);
    }

    protected override void StepWidget(int no) => m_qsData.OnClick(no);
    protected override bool WidgetMatches() => m_qsData.Matches(Answer());
    protected override void ResetWidget() => m_qsData?.NumberReset();

    /// <summary>Presses in the order a player makes them, turned into the widget's newest-first answer.</summary>
    protected static int[] Pressed(params int[] oldestFirst) => oldestFirst.Reverse().ToArray();
}
