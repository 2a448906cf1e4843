using Engine;
using static FourKeys.GlobalData;

namespace FourKeys;

// The patterns most rooms are built from, written once: lock rooms, drawer chests, keyholes and
// door rooms, end items. A room class derives from the pattern and declares its values; anything
// a single room does differently it overrides.

/// <summary>
/// A lock room: one widget, stepped by the room's hotspots (<c>OnClick(no)</c>), compared with the
/// answer after every press; a match before the precondition holds only shows a line in the info
/// bar (<see cref="NotYetInfo"/>); on a match once it holds the clear sound, the tap
/// block and a one-second wait, then the solve flag and the change to the return room (whose
/// drawer or door lifts the block). Use <see cref="DialLockRoom"/> or <see cref="SequenceLockRoom"/>.
/// </summary>
public abstract class LockRoom : QuizBG
{
    public const float SOLVE_WAIT = 1f;

    public bool m_ok;
    public float m_timer;

    /// <summary>The values that open the lock (for a sequence: the presses, newest first).</summary>
    protected abstract int[] Answer { get; }
    protected abstract FLAG_ID SolveFlag { get; }
    /// <summary>The room changed to once solved (the chest or door the lock guards).</summary>
    protected abstract int ReturnRoom { get; }
    /// <summary>The lock ignores its answer until this holds (a flag set elsewhere, which also resets the lock).</summary>
    protected virtual bool Precondition => true;
    /// <summary>Whether <see cref="NumberReset"/> resets this lock (rooms without one keep their entries).</summary>
    protected virtual bool CanReset => true;

    /// <summary>The sound of a press: the cursor sound, or a note for the piano locks.</summary>
    protected virtual void PressSound(int no) => m_scene?.Sound.Cursor();

    protected abstract void Press(int no);
    protected abstract bool Matches(int[] answer);

    /// <summary>Every key, button and dial of a lock darkens while held, so that a press shows without sound.</summary>
    public override void StartDraw()
    {
        base.StartDraw();
        foreach (var o in gameObject.SelfAndDescendants())
            if (o.GetComponent<TapArea>() is TapArea t && t.onClick is { Method: "OnClick", HasArg: true }) t.pressedLook = true;
    }

    /// <summary>After the one-second wait: the solve flag and the return room. Locks that do more override and call this.</summary>
    protected virtual void Solved()
    {
        SetFlag(SolveFlag);
        m_scene?.ChangeBG(ReturnRoom);
    }

    /// <summary>The info line of the right entry while the precondition does not hold yet (ST_INFO_ + three digits).</summary>
    public const int NOT_YET_INFO = 120;

    /// <summary>The info line shown for the right entry before the precondition holds; a lock may give its own.</summary>
    protected virtual int NotYetInfo => NOT_YET_INFO;

    public void OnClick(int no)
    {
        PressSound(no);
        Press(no);
        if (!Matches(Answer)) return;
        // the right entry, but the lock cannot open yet: say so rather than nothing
        if (!Precondition) { SetInfoText(NotYetInfo); return; }
        m_scene?.Sound.Clear();
        m_timer = 0f;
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
        Solved();
    }
}

/// <summary>
/// A lock of dials (<see cref="QuizBG.QuizSelectData"/> in one of its four forms). The widget is made
/// by <see cref="MakeDials"/> at the first entry and its dials redrawn on every entry, so entries
/// survive leaving the room.
/// </summary>
public abstract class DialLockRoom : LockRoom
{
    /// <summary>The labels of text and digit dials.</summary>
    public Text[] m_txt = Array.Empty<Text>();
    /// <summary>The dial objects of picture dials (each dial's children are its faces).</summary>
    public GameObject[] m_img = Array.Empty<GameObject>();
    public QuizSelectData m_qsData;

    /// <summary>The widget: <c>QuizSelectData.Digits(m_txt)</c>, <c>Texts(m_txt, symbols)</c>, <c>TextsPerDial(m_txt, lists)</c> or <c>Pictures(m_img)</c>.</summary>
    protected abstract QuizSelectData MakeDials();

    public override void StartDraw()
    {
        base.StartDraw();
        m_qsData ??= MakeDials();
        m_qsData.Reset();
    }

    /// <summary>A tap on a dial's lower half (its ▼) steps it back; anywhere else (and a key or script) on.</summary>
    protected override void Press(int no)
    {
        m_qsData ??= MakeDials();
        m_qsData.OnClick(no, back: TapArea.Running?.TapPoint is { } p && p.Y < 0);
    }
    protected override bool Matches(int[] answer) => m_qsData != null && m_qsData.Matches(answer);

    public override void NumberReset() { if (CanReset) m_qsData?.NumberReset(); }
}

/// <summary>A lock opened by pressing buttons in order (<see cref="QuizBG.QuizRenzokuData"/>); the answer is the last presses, newest first.</summary>
public abstract class SequenceLockRoom : LockRoom
{
    public QuizRenzokuData m_qsData;

    protected int Length => Answer.Length;

    public override void StartDraw()
    {
        base.StartDraw();
        m_qsData ??= new QuizRenzokuData(Length);
    }

    protected override void Press(int no) { m_qsData ??= new QuizRenzokuData(Length); m_qsData.OnClick(no); }
    protected override bool Matches(int[] answer) => m_qsData != null && m_qsData.Matches(answer);

    public override void NumberReset() { if (CanReset) m_qsData?.NumberReset(); }
}

/// <summary>A sequence lock whose keys play the notes of the scale instead of the cursor sound.</summary>
public abstract class NoteLockRoom : SequenceLockRoom
{
    protected override void PressSound(int no) => m_scene?.Sound.Play(GLOBAL_SE_DEFINE.GLOBAL_SE_DOREMI1_NO + no);
}

/// <summary>
/// A chest of drawers (or cabinets), one <see cref="QuizBG.HikidashiData"/> each, given per drawer
/// and per pass by <see cref="Drawers"/>. A locked drawer leads to its lock room; a solved lock
/// opens its drawer by itself half a second after entry; an open drawer hands out its content
/// (an item in the main game, a card in the bonus game) and then closes for good.
/// </summary>
public abstract class ChestRoom : QuizBG
{
    /// <summary>
    /// One drawer in both passes. The main game's content is an item, taken by the flag the item
    /// table gives it; the bonus game's is a card with its own flag. A pass without content
    /// (<c>ITEM_ID_NON</c>, no card flag) leaves the drawer still.
    /// </summary>
    public readonly struct Drawer
    {
        public readonly int MainLock, BonusLock;
        public readonly FLAG_ID MainLockFlag, MainOpen, BonusLockFlag, BonusOpen, BonusCardFlag;
        public readonly ITEM_ID Item;

        public Drawer(int mainLock, FLAG_ID mainLockFlag, FLAG_ID mainOpen, ITEM_ID item,
            int bonusLock = 0, FLAG_ID bonusLockFlag = FLAG_ID.FLAG_ID_NON, FLAG_ID bonusOpen = FLAG_ID.FLAG_ID_NON, FLAG_ID bonusCardFlag = FLAG_ID.FLAG_ID_NON)
        {
            MainLock = mainLock; MainLockFlag = mainLockFlag; MainOpen = mainOpen; Item = item;
            BonusLock = bonusLock; BonusLockFlag = bonusLockFlag; BonusOpen = bonusOpen; BonusCardFlag = bonusCardFlag;
        }

        /// <summary>The flag of taking the main game's item (from the item table).</summary>
        public FLAG_ID MainItemFlag => ItemTable.TakenFlag(Item);

        public FLAG_ID OpenFlag(bool bonus) => bonus ? BonusOpen : MainOpen;
        public FLAG_ID ContentFlag(bool bonus) => bonus ? BonusCardFlag : MainItemFlag;
        public int LockRoomNo(bool bonus) => bonus ? BonusLock : MainLock;

        /// <summary>
        /// The drawer opens by itself on entry: its lock of a pass is solved while its open flag of the
        /// same pass is clear. A pass without an open flag never arms.
        /// </summary>
        public bool AutoOpenDue()
            => Pair(MainLockFlag, MainOpen) || Pair(BonusLockFlag, BonusOpen);

        static bool Pair(FLAG_ID lockFlag, FLAG_ID open)
            => lockFlag != FLAG_ID.FLAG_ID_NON && open != FLAG_ID.FLAG_ID_NON && IsFlag(lockFlag) && !IsFlag(open);
    }

    /// <summary>Per drawer: the open picture.</summary>
    public GameObject[] m_hikidashi = Array.Empty<GameObject>();
    /// <summary>Per drawer: the item lying in it (main game); an entry may be empty.</summary>
    public GameObject[] m_hikidashiItem = Array.Empty<GameObject>();
    /// <summary>Per drawer: the card lying in it (bonus game); an entry may be empty.</summary>
    public GameObject[] m_hikidashiCard = Array.Empty<GameObject>();
    /// <summary>
    /// Per drawer: the emblem of its bonus lock, shown on the drawer in the bonus game in place of
    /// the main lock's emblem (<see cref="m_emblem"/>), so that the drawer and the lock it now leads
    /// to carry the same emblem; an empty entry keeps the main emblem in both passes.
    /// </summary>
    public GameObject[] m_emblemBonus = Array.Empty<GameObject>();
    /// <summary>Per drawer: the emblem of its main lock (needed where <see cref="m_emblemBonus"/> has an entry).</summary>
    public GameObject[] m_emblem = Array.Empty<GameObject>();
    public HikidashiData[] m_hikidashiData;

    protected abstract Drawer[] Drawers { get; }
    /// <summary>The sound of an automatic opening.</summary>
    protected virtual GLOBAL_SE_DEFINE AutoOpenSe => GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO;
    /// <summary>The sound of drawer <paramref name="no"/> opening by itself (a chest whose parts sound different overrides it).</summary>
    protected virtual GLOBAL_SE_DEFINE AutoOpenSeOf(int no) => AutoOpenSe;
    protected virtual GLOBAL_SE_DEFINE OpenSe(int no) => GLOBAL_SE_DEFINE.GLOBAL_SE_HIKIDASHI_OPEN_NO;
    protected virtual GLOBAL_SE_DEFINE CloseSe(int no) => GLOBAL_SE_DEFINE.GLOBAL_SE_HIKIDASHI_CLOSE_NO;

    protected static GameObject At(GameObject[] a, int i) => a != null && i >= 0 && i < a.Length ? a[i] : null;

    public override void StartDraw()
    {
        base.StartDraw();
        var drawers = Drawers;
        if (m_hikidashiData == null)
        {
            m_hikidashiData = new HikidashiData[Math.Max(drawers.Length, m_hikidashiItem.Length)];
            for (int i = 0; i < m_hikidashiData.Length; i++) m_hikidashiData[i] = new HikidashiData();
        }
        bool bonus = IsBonus;
        for (int i = 0; i < m_hikidashiData.Length; i++)
        {
            m_hikidashiData[i].Reset();
            At(m_hikidashi, i)?.SetActive(false);
            At(m_hikidashiItem, i)?.SetActive(!bonus);
            At(m_hikidashiCard, i)?.SetActive(bonus);
        }
        for (int i = 0; i < m_emblemBonus.Length; i++)
        {
            if (m_emblemBonus[i] == null) continue;
            m_emblemBonus[i].SetActive(bonus);
            At(m_emblem, i)?.SetActive(!bonus);
        }
        for (int i = 0; i < drawers.Length && i < m_hikidashiData.Length; i++)
            if (drawers[i].AutoOpenDue()) m_hikidashiData[i].SetAutoOpen(i + 1);
    }

    public override void Update()
    {
        base.Update();
        if (m_hikidashiData == null) return;
        var drawers = Drawers;
        bool bonus = IsBonus;
        for (int i = 0; i < drawers.Length && i < m_hikidashiData.Length; i++)
        {
            var open = drawers[i].OpenFlag(bonus);
            if (open == FLAG_ID.FLAG_ID_NON) continue;
            m_hikidashiData[i].Update(m_scene, At(m_hikidashi, i), open, AutoOpenSeOf(i));
        }
    }

    /// <summary>Closes drawer <paramref name="i"/> without a sound (tapping one drawer closes the others).</summary>
    protected void CloseDrawer(int i)
    {
        if (m_hikidashiData == null || i < 0 || i >= m_hikidashiData.Length) return;
        m_hikidashiData[i].Reset();
        At(m_hikidashi, i)?.SetActive(false);
    }

    /// <summary>The others a tap on drawer <paramref name="no"/> closes: every other drawer here.</summary>
    protected virtual IEnumerable<int> ClosedByTap(int no) => Enumerable.Range(0, m_hikidashiData?.Length ?? 0).Where(i => i != no);

    /// <summary>The hotspot of drawer <paramref name="no"/> (from 0).</summary>
    public virtual void OnClick(int no)
    {
        var drawers = Drawers;
        if (no < 0 || no >= drawers.Length || m_hikidashiData == null || no >= m_hikidashiData.Length) return;
        bool bonus = IsBonus;
        var d = drawers[no];
        var content = d.ContentFlag(bonus);
        foreach (int i in ClosedByTap(no)) CloseDrawer(i);
        // a drawer with nothing in this pass, or whose content is taken, says it is empty
        // (an open one still shuts with its sound)
        if (content == FLAG_ID.FLAG_ID_NON || (IsFlag(content) && !m_hikidashiData[no].IsOpen(no + 1))) { SayNothingLeft(EMPTY_INFO); return; }
        var item = bonus ? ITEM_ID.ITEM_ID_CARD : d.Item;
        bool acted = m_hikidashiData[no].Hikidashi(m_scene, no + 1, new DrawerTap
        {
            Content = content,
            Lock = d.OpenFlag(bonus),
            LockRoom = d.LockRoomNo(bonus),
            ContentObject = bonus ? At(m_hikidashiCard, no) : At(m_hikidashiItem, no),
            OpenObject = At(m_hikidashi, no),
            Item = item,
            CloseUp = item,
            OpenSe = OpenSe(no),
            CloseSe = CloseSe(no),
        });
        if (acted) m_scene?.Sound.Ok();
    }
}

/// <summary>A keyhole close-up: with its key selected the key turns and the door room opens; otherwise refusal 117.</summary>
public abstract class KeyholeRoom : QuizBG
{
    public const int REFUSAL = 117;

    protected abstract ITEM_ID Key { get; }
    protected abstract FLAG_ID KeyholeFlag { get; }
    protected abstract int DoorRoom { get; }

    public override IEnumerable<string> AnimTriggers() => new[] { "Start" };

    public void OnClick() =>
        TryUseItem(Key, REFUSAL, () => new UseItem { Trigger = "Start", Item = Key, SetsFlag = KeyholeFlag, GoesTo = DoorRoom },
            GLOBAL_SE_DEFINE.GLOBAL_SE_KEY_NO);
}

/// <summary>
/// A door room: the open door is shown once its flag is set; entered right after its keyhole was
/// used, the door opens (sound, animation, flag, tap block lifted, save).
/// </summary>
public abstract class DoorRoom : QuizBG
{
    /// <summary>The picture of the opened door.</summary>
    public GameObject m_door;

    protected abstract FLAG_ID DoorFlag { get; }
    protected abstract FLAG_ID KeyholeFlag { get; }
    protected virtual string DoorTrigger => "Start";

    public override IEnumerable<string> AnimTriggers() => new[] { DoorTrigger };

    public override void StartDraw()
    {
        base.StartDraw();
        if (IsFlag(DoorFlag)) { SetDrawObject(m_door); return; }
        if (!IsFlag(KeyholeFlag)) return;
        m_scene?.Sound.Play(GLOBAL_SE_DEFINE.GLOBAL_SE_DOOR_OPEN_NO);
        m_scene?.ClickNG(true);
        m_useItem = new UseItem { Trigger = DoorTrigger, SetsFlag = DoorFlag, LiftsBlock = true };
    }
}

/// <summary>A view whose only behaviour is its end item, shown in the bonus game.</summary>
public abstract class EndItemRoom : QuizBG
{
    /// <summary>The end item (rooms name the field as the house does; this is the one shown).</summary>
    protected abstract GameObject EndItemObject { get; }

    public override void StartDraw()
    {
        base.StartDraw();
        PassPictures.ShowEndItem(EndItemObject);
    }
}

/// <summary>Helpers for the pictures that differ by pass.</summary>
public static class PassPictures
{
    /// <summary>An end item: shown exactly in the bonus game.</summary>
    public static void ShowEndItem(GameObject obj) => obj?.SetActive(QuizBG.IsBonus);
    /// <summary>Shown exactly in the main game.</summary>
    public static void ShowMainOnly(GameObject obj) => obj?.SetActive(!QuizBG.IsBonus);
}

/// <summary>
/// A view with no puzzle of its own whose look differs by pass: <see cref="m_end"/> is shown in the
/// bonus game only, <see cref="m_noEnd"/> in the main game only. A view entered from another place
/// in the bonus game (the tree figure: room 71 in the main game, the shelves of room 16 in the
/// bonus game) names that place in <see cref="m_bonusBackBg"/>, and its back arrow leads there.
/// </summary>
public class PassView : QuizBG
{
    public GameObject m_end;
    public GameObject m_noEnd;
    /// <summary>The back arrow in the bonus game; 0: the same as in the main game.</summary>
    public int m_bonusBackBg;
    int m_mainBackBg = -1;

    public override void StartDraw()
    {
        base.StartDraw();
        RoomPatterns.ShowByPass(m_noEnd, m_end);
        if (m_mainBackBg < 0) m_mainBackBg = m_backBg;
        m_backBg = IsBonus && m_bonusBackBg > 0 ? m_bonusBackBg : m_mainBackBg;
    }
}
