using Engine;
using static FourKeys.GlobalData;

namespace FourKeys;

/// <summary>
/// Base of every room view (the children of the room container, room n being child n - 1).
///
/// <para><b>Writing a room class.</b> A room <c>BGnnn : QuizBG</c> sits on the room's object in its
/// template (content/rooms/roomNNN.tmpl). The template sets <see cref="m_leftBg"/>,
/// <see cref="m_rightBg"/>, <see cref="m_backBg"/> (0 = no arrow) and the room's own scene
/// references. The room then overrides, in this slot order:</para>
/// <list type="number">
/// <item><see cref="StartDraw"/>: set the room up from the flags while it is still hidden. Call
/// <c>base.StartDraw()</c> first (it draws the room's item pick-ups). Create widgets here on first
/// use and keep them (<c>m_qsData ??= QuizSelectData.Digits(m_txt)</c>).</item>
/// <item><see cref="ActiveAfterDraw"/>: work that needs the object active (start an animation).</item>
/// <item><see cref="UseItemEndFunc"/>: called when an item-use sequence ends; return whether to save.</item>
/// <item><see cref="NumberReset"/>: put the lock widgets back to their start values.</item>
/// </list>
/// <para>Hotspots are <c>TapArea</c>s (or buttons) in the template bound to the room's own handler,
/// <c>onClick=BG017.OnClick(2)</c> (or <c>OnClick()</c> for a room with one hotspot). A room with
/// per-frame work overrides <see cref="Update"/> and calls <c>base.Update()</c> first, which runs the
/// item-use sequence.</para>
/// <para><b>Zoom hotspots</b>: <c>if (ZoomTo(22, IsBonus ? AllSet(F.FLAG_ID_BG083_CLEAR, F.FLAG_ID_BG085_CLEAR) : IsFlag(F.FLAG_ID_BG022_CLEAR))) return;</c>
/// changes room with the story triggers and the OK sound unless the done condition holds (then
/// nothing happens, no sound).</para>
/// <para><b>Locks</b>: build one widget (<see cref="QuizSelectData"/> in its four forms,
/// <see cref="QuizRenzokuData"/>), step it in <c>OnClick</c>, compare with <c>m_qsData.Matches(...)</c>;
/// on a match <c>Sound.Clear()</c>, <c>ClickNG(true)</c> and a one-second wait in <c>Update</c>, then set
/// the solve flag and <c>ChangeBG</c> to the return room (the tap block stays up: the return room lifts it).</para>
/// <para><b>Drawers and boxes</b>: keep one <see cref="HikidashiData"/> per drawer (or a
/// <see cref="BoxData"/>), arm them in <c>StartDraw</c> with <c>SetAutoOpen</c>, run their
/// <c>Update(scene, openObject, setFlag, se)</c> from the room's <c>Update</c>, and call
/// <c>Hikidashi(...)</c> from the drawer's hotspot. A pick-up outside a drawer is
/// <see cref="HikidashiData.GetItem"/>.</para>
/// <para><b>Item uses</b>: <c>if (TryUseItem(I.ITEM_ID_TAORU, 100, () => new UseItem { Trigger = "Start", Item = I.ITEM_ID_TAORU, SetsFlag = F.FLAG_ID_BG009_SET_ITEM, ResetsLock = m_bg, LiftsBlock = true })) ...</c>
/// puts up the tap block and starts the sequence when the item is selected, or shows refusal text
/// 100; both end with the OK sound. A sequence fires a trigger of the room's <see cref="Animator"/>
/// (on the room object), waits for its state to play through, waits the end time, then sets the
/// flag, changes room, resets a lock, calls <see cref="UseItemEndFunc"/> and (when asked) lifts the
/// tap block and saves. Declare every trigger the class fires in <see cref="AnimTriggers"/> so the
/// content check can tell a room whose animator lacks one.</para>
/// </summary>
public partial class QuizBG : Component
{
    public int m_leftBg, m_rightBg, m_backBg;

    /// <summary>
    /// The back arrow always leads to <see cref="m_backBg"/>, wherever the player came from (a view
    /// that stands on one side of a door, whose back arrow steps back from the door).
    /// </summary>
    public virtual bool BackIsFixed => false;
    public ItemMainObject[] m_itemData;
    /// <summary>The game scene, as far as a room may reach it.</summary>
    public IRoomHost m_scene;
    public int m_animTime;
    public UseItem m_useItem;
    /// <summary>The room's animation component; the Animator on the room object when not set.</summary>
    public Animator m_anim;

    // ---------- set-up ----------

    /// <summary>Called by the room container when the game scene starts.</summary>
    public virtual void SetScene(IRoomHost scene)
    {
        m_scene = scene;
        SetItemData();
        foreach (var item in m_itemData) item?.SetSound(scene?.Sound);
    }

    /// <summary>Collects the item pick-ups under the child "Item" once.</summary>
    public void SetItemData()
    {
        if (m_itemData != null || gameObject == null) return;
        var list = new List<ItemMainObject>();
        var parent = gameObject.FindChild("Item");
        if (parent != null)
            foreach (var child in parent.Children)
            {
                var item = child.GetComponent<ItemMainObject>();
                if (item != null) list.Add(item);
            }
        m_itemData = list.ToArray();
        if (m_scene != null) foreach (var item in m_itemData) item.SetSound(m_scene.Sound);
    }

    protected override void Awake() => SetItemData();

    // ---------- the four slots ----------

    /// <summary>Sets the room up from the flags before it is shown. Overrides call this first.</summary>
    public virtual void StartDraw()
    {
        SetItemData();
        foreach (var item in m_itemData) item?.StartDraw();
    }

    /// <summary>Runs right after the room's object has become active.</summary>
    public virtual void ActiveAfterDraw() { }

    /// <summary>Called at the end of an item-use sequence; true asks for a save (when the sequence lifts the tap block).</summary>
    public virtual bool UseItemEndFunc() => true;

    /// <summary>Puts the room's lock widgets back to their start values.</summary>
    public virtual void NumberReset() { }

    /// <summary>The animation triggers this room class fires (for the content check). Override in rooms that fire any.</summary>
    public virtual IEnumerable<string> AnimTriggers() => Array.Empty<string>();

    // ---------- per frame ----------

    /// <summary>The base per-frame step: the item-use sequence. Rooms with their own step call this first.</summary>
    public override void Update() => UseItemStep();

    void UseItemStep()
    {
        var u = m_useItem;
        if (u == null) return;
        if (u.m_phase == 0)
        {
            if (u.Item != ITEM_ID.ITEM_ID_NON) m_scene?.Items.UnsetItemList(u.Item);
            if (!string.IsNullOrEmpty(u.Trigger))
            {
                if (StartAnimTrigger(u.Trigger)) u.m_phase = 1;
                else
                {
                    // No animation to wait for: the sequence goes on as if it had played, so the tap block comes down.
                    Log.Error($"room {RoomLabel}: item use needs the animation trigger '{u.Trigger}', which the room does not have; going on without it");
                    u.m_phase = 2;
                }
            }
            else u.m_phase = 2;
            if (u.m_phase == 1) return;
        }
        if (u.m_phase == 1)
        {
            var anim = RoomAnimator;
            if (anim == null || anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f) u.m_phase = 2;
            else return;
        }
        if (u.m_phase == 2)
        {
            u.m_timer += Time.deltaTime;
            if (u.m_timer <= u.EndTime) return;
            if (u.SetsFlag != FLAG_ID.FLAG_ID_NON) SetFlag(u.SetsFlag);
            if (u.GoesTo != 0) m_scene?.ChangeBG(u.GoesTo);
            u.ResetsLock?.NumberReset();
            bool save = UseItemEndFunc();
            if (u.LiftsBlock)
            {
                m_scene?.ClickNG(false);
                if (save) m_scene?.StartGameSave();
            }
            // UseItemEndFunc may have started the room's next sequence; only this one ends here.
            if (m_useItem == u) m_useItem = null;
        }
    }

    // ---------- operations for the rooms ----------

    /// <summary>The room's animation component, if it has one.</summary>
    public Animator RoomAnimator => m_anim ??= gameObject?.GetComponent<Animator>();

    /// <summary>
    /// Fires an animation trigger of the room and restarts the completion test. False (and nothing
    /// fired) when the room has no animator or its animator has no such trigger.
    /// </summary>
    public bool StartAnimTrigger(string trig)
    {
        m_animTime = 0;
        var anim = RoomAnimator;
        if (anim == null || string.IsNullOrEmpty(trig) || !anim.HasParameter(trig)) return false;
        anim.SetTrigger(trig);
        return true;
    }

    /// <summary>
    /// True while the animation started by <see cref="StartAnimTrigger"/> runs on layer <paramref name="no"/>.
    /// The first call after the trigger answers true without looking (the animator has not moved yet).
    /// </summary>
    public bool IsAnim(int no)
    {
        if (m_animTime == 0) { m_animTime = 1; return true; }
        var anim = RoomAnimator;
        if (anim == null) return false;
        return anim.GetCurrentAnimatorStateInfo(no).normalizedTime < 1f;
    }

    /// <summary>Shows an object in its final state: active and, if it has an image, fully opaque (colour kept).</summary>
    public static void SetDrawObject(GameObject obj)
    {
        if (obj == null) return;
        obj.SetActive(true);
        var img = obj.GetComponent<Image>();
        if (img != null) { var c = img.color; c.a = 1f; img.color = c; }
    }

    /// <summary>Shows text "ST_INFO_" + three digits of <paramref name="no"/> in the info line for two seconds.</summary>
    public void SetInfoText(int no) => m_scene?.SetInfoText(no, 2f);

    /// <summary>The info line of a place that has nothing more to give ("Nothing more to find here.").</summary>
    public const int NOTHING_LEFT_INFO = 123;
    /// <summary>The info line of a drawer whose content is taken, or that holds nothing in this pass.</summary>
    public const int EMPTY_INFO = 124;

    /// <summary>
    /// A tap on something that has nothing more to give still answers: info line <paramref name="info"/>
    /// and the soft refusal sound, so the tap never feels lost.
    /// </summary>
    public void SayNothingLeft(int info)
    {
        SetInfoText(info);
        m_scene?.Sound.Play(GLOBAL_SE_DEFINE.GLOBAL_SE_CANCEL_NO);
    }

    // ---------- small helpers the room classes share ----------

    /// <summary>The bonus game is on (the main game has been cleared).</summary>
    public static bool IsBonus => IsFlag(FLAG_ID.FLAG_ID_CLEAR);

    /// <summary>Every flag given is set (the done condition of a zoom that lists several flags).</summary>
    public static bool AllSet(params FLAG_ID[] flags)
    {
        foreach (var f in flags) if (!IsFlag(f)) return false;
        return true;
    }

    /// <summary>
    /// A zoom hotspot: unless <paramref name="done"/> holds, changes to room <paramref name="room"/>
    /// (with the story triggers) and plays the OK sound; once done it says there is nothing more to
    /// find (<see cref="SayNothingLeft"/>). Answers whether it went.
    /// </summary>
    public bool ZoomTo(int room, bool done = false)
    {
        if (m_scene == null) return false;
        if (done) { SayNothingLeft(NOTHING_LEFT_INFO); return false; }
        m_scene.ChangeBG(room);
        m_scene.Sound.Ok();
        return true;
    }

    /// <summary>
    /// A hotspot that takes an item: with <paramref name="wanted"/> selected, puts up the tap block and
    /// starts the sequence that <paramref name="makeUse"/> builds; otherwise shows refusal text
    /// <paramref name="refusal"/> (0: none). Both end with the OK sound. Answers whether the item was used.
    /// </summary>
    public bool TryUseItem(ITEM_ID wanted, int refusal, Func<UseItem> makeUse, GLOBAL_SE_DEFINE useSe = GLOBAL_SE_DEFINE.GLOBAL_SE_NON_NO)
    {
        if (m_scene == null) return false;
        bool used = m_scene.Items.GetSelectItem() == wanted;
        if (used)
        {
            m_scene.ClickNG(true);
            if (useSe != GLOBAL_SE_DEFINE.GLOBAL_SE_NON_NO) m_scene.Sound.Play(useSe);
            m_useItem = makeUse();
        }
        else if (refusal != 0) SetInfoText(refusal);
        m_scene.Sound.Ok();
        return used;
    }

    /// <summary>The room's number in the container (1-based), or 0 outside one.</summary>
    public int RoomNo => gameObject?.Parent != null ? gameObject.SiblingIndex + 1 : 0;

    string RoomLabel => RoomNo > 0 ? $"{RoomNo} ({GetType().Name})" : gameObject?.Path ?? GetType().Name;

    // ---------- the item-use sequence ----------

    /// <summary>
    /// One item-use sequence, written with named values:
    /// <c>new UseItem { Trigger = "Start", Item = I.ITEM_ID_TAORU, SetsFlag = F.FLAG_ID_BG009_SET_ITEM, ResetsLock = m_bg, LiftsBlock = true }</c>.
    /// It takes <see cref="Item"/> out of the bar, fires <see cref="Trigger"/> and waits for the
    /// animation, waits <see cref="EndTime"/>, then sets <see cref="SetsFlag"/>, goes to
    /// <see cref="GoesTo"/>, resets <see cref="ResetsLock"/>, calls <see cref="QuizBG.UseItemEndFunc"/>
    /// and, with <see cref="LiftsBlock"/>, lifts the tap block and saves (if the room agrees).
    /// </summary>
    public sealed class UseItem
    {
        /// <summary>Trigger of the room's animator; "" for none.</summary>
        public string Trigger { get; init; } = "";
        /// <summary>The item taken out of the bar at the start; none by default.</summary>
        public ITEM_ID Item { get; init; } = ITEM_ID.ITEM_ID_NON;
        /// <summary>The flag set at the end; none by default.</summary>
        public FLAG_ID SetsFlag { get; init; } = FLAG_ID.FLAG_ID_NON;
        /// <summary>The room changed to at the end (with the story triggers); 0 stays.</summary>
        public int GoesTo { get; init; }
        /// <summary>The room whose lock is reset at the end, or null.</summary>
        public QuizBG ResetsLock { get; init; }
        /// <summary>Seconds waited after the animation.</summary>
        public float EndTime { get; init; } = 0.5f;
        /// <summary>Lift the tap block at the end and save if the room agrees; false leaves the block up for the next room.</summary>
        public bool LiftsBlock { get; init; }

        /// <summary>0 start, 1 the animation plays, 2 the wait after it.</summary>
        public int m_phase;
        public float m_timer;
    }
}
