using Engine;
using static FourKeys.GlobalData;

namespace FourKeys;

public partial class QuizBG
{
    /// <summary>
    /// The last presses of a button-order lock, the newest in element 0; -1 marks a place with no
    /// press yet. Wrong presses need no reset: it always holds the last presses.
    /// </summary>
    public class QuizRenzokuData
    {
        public int[] m_num;

        public QuizRenzokuData(int max)
        {
            m_num = new int[Math.Max(0, max)];
            NumberReset();
        }

        public void NumberReset() => Array.Fill(m_num, -1);

        public void OnClick(int no)
        {
            if (m_num.Length == 0) return;
            Array.Copy(m_num, 0, m_num, 1, m_num.Length - 1);
            m_num[0] = no;
        }

        /// <summary>The last presses equal <paramref name="answer"/>, newest first.</summary>
        public bool Matches(params int[] answer) => SameValues(m_num, answer);
    }

    /// <summary>
    /// A row of dials, each showing one of its choices and moving on by one per tap. Four forms:
    /// text dials over one list (<see cref="Texts"/>), digit dials 0-9 (<see cref="Digits"/>), text
    /// dials with a list each (<see cref="TextsPerDial"/>) and picture dials whose faces are the
    /// children of each dial object (<see cref="Pictures"/>). The constructors set every dial to 0
    /// without drawing; <see cref="Reset"/> draws them.
    /// </summary>
    public class QuizSelectData
    {
        public enum Form { Texts, Digits, TextsPerDial, Pictures }

        public int[] m_num;
        public Text[] m_text;
        public string[] m_q;
        public string[][] m_qq;
        public GameObject[] m_qImage;
        public int m_max;
        public readonly Form m_form;

        /// <summary>Text dials over the shared list <paramref name="q"/>, or digit dials when <paramref name="q"/> is null.</summary>
        public QuizSelectData(Text[] text, string[] q)
        {
            m_text = text ?? Array.Empty<Text>();
            m_q = q;
            m_form = q != null ? Form.Texts : Form.Digits;
            m_num = new int[m_text.Length];
        }

        /// <summary>Text dials, dial i stepping through its own list <paramref name="qq"/>[i].</summary>
        public QuizSelectData(Text[] text, string[][] qq)
        {
            m_text = text ?? Array.Empty<Text>();
            m_qq = qq ?? Array.Empty<string[]>();
            m_form = Form.TextsPerDial;
            m_num = new int[m_text.Length];
        }

        /// <summary>Picture dials: dial i shows exactly the child of <paramref name="q"/>[i] at its index.</summary>
        public QuizSelectData(GameObject[] q)
        {
            m_qImage = q ?? Array.Empty<GameObject>();
            m_form = Form.Pictures;
            m_max = m_qImage.Length > 0 && m_qImage[0] != null ? m_qImage[0].ChildCount : 0;
            m_num = new int[m_qImage.Length];
        }

        public static QuizSelectData Digits(Text[] text) => new(text, (string[])null);
        public static QuizSelectData Texts(Text[] text, string[] q) => new(text, q ?? Array.Empty<string>());
        public static QuizSelectData TextsPerDial(Text[] text, string[][] qq) => new(text, qq);
        public static QuizSelectData Pictures(GameObject[] q) => new(q);

        public int DialCount => m_num.Length;

        /// <summary>How many choices dial <paramref name="no"/> has.</summary>
        public int ChoiceCount(int no) => m_form switch
        {
            Form.Texts => m_q.Length,
            Form.Digits => 10,
            Form.TextsPerDial => no < m_qq.Length && m_qq[no] != null ? m_qq[no].Length : 0,
            _ => m_max,
        };

        /// <summary>Steps dial <paramref name="no"/> on by one (wrapping) and shows it. A dial number outside the row is ignored.</summary>
        public void OnClick(int no) => OnClick(no, back: false);

        /// <summary>Steps dial <paramref name="no"/> on by one, or back by one (the dial's ▼ half), wrapping either way.</summary>
        public void OnClick(int no, bool back)
        {
            if (no < 0 || no >= m_num.Length) { Log.Warn($"QuizSelectData: dial {no} is not in the row of {m_num.Length}; ignored"); return; }
            int count = ChoiceCount(no);
            if (count <= 0) { m_num[no] = 0; Show(no); return; }
            m_num[no] = ((m_num[no] + (back ? -1 : 1)) % count + count) % count;
            Show(no);
        }

        /// <summary>Shows the current choice on every dial; the values stay.</summary>
        public void Reset()
        {
            for (int i = 0; i < m_num.Length; i++) Show(i);
        }

        /// <summary>Every dial back to 0; what the dials show changes only at the next <see cref="Reset"/>.</summary>
        public void NumberReset() => Array.Clear(m_num);

        /// <summary>The dials show <paramref name="answer"/> (values, element by element).</summary>
        public bool Matches(params int[] answer) => SameValues(m_num, answer);

        /// <summary>The text shown on dial <paramref name="no"/> for text and digit dials ("" for an absent choice).</summary>
        public string ChoiceText(int no)
        {
            int v = m_num[no];
            return m_form switch
            {
                Form.Digits => v.ToString(),
                Form.Texts => v < m_q.Length ? m_q[v] ?? "" : "",
                Form.TextsPerDial => no < m_qq.Length && m_qq[no] != null && v < m_qq[no].Length ? m_qq[no][v] ?? "" : "",
                _ => "",
            };
        }

        void Show(int no)
        {
            if (m_form == Form.Pictures)
            {
                var dial = m_qImage[no];
                if (dial == null) return;
                for (int k = 0; k < dial.ChildCount; k++) dial.GetChild(k).SetActive(k == m_num[no]);
                return;
            }
            var label = no < m_text.Length ? m_text[no] : null;
            if (label != null) label.text = ChoiceText(no);
        }
    }

    /// <summary>
    /// What a tap on a drawer works with (see <see cref="HikidashiData.Hikidashi"/>), written with
    /// named values; anything not given is "none".
    /// </summary>
    public sealed class DrawerTap
    {
        /// <summary>Set when the content is taken; none: an empty drawer, whose open tap shows <see cref="CloseUp"/>.</summary>
        public FLAG_ID Content { get; init; } = FLAG_ID.FLAG_ID_NON;
        /// <summary>The drawer stays locked until this flag is set (the solve flag of its lock); none: never locked.</summary>
        public FLAG_ID Lock { get; init; } = FLAG_ID.FLAG_ID_NON;
        /// <summary>The lock room a tap on the locked drawer leads to; 0: the tap does nothing.</summary>
        public int LockRoom { get; init; }
        /// <summary>The picture of the content, hidden when it is taken.</summary>
        public GameObject ContentObject { get; init; }
        /// <summary>The picture of the open drawer.</summary>
        public GameObject OpenObject { get; init; }
        /// <summary>The item put into the bar when the content is taken; <c>ITEM_ID_CARD</c> counts a card instead.</summary>
        public ITEM_ID Item { get; init; } = ITEM_ID.ITEM_ID_NON;
        /// <summary>The close-up opened when the content is taken, or on a tap into the empty drawer.</summary>
        public ITEM_ID CloseUp { get; init; } = ITEM_ID.ITEM_ID_NON;
        public GLOBAL_SE_DEFINE OpenSe { get; init; } = GLOBAL_SE_DEFINE.GLOBAL_SE_NON_NO;
        public GLOBAL_SE_DEFINE CloseSe { get; init; } = GLOBAL_SE_DEFINE.GLOBAL_SE_NON_NO;
    }

    /// <summary>
    /// A drawer, or a group of drawers of which at most one is open (numbered from 1 within the
    /// group), with a delayed automatic opening once its lock has been solved elsewhere.
    /// </summary>
    public class HikidashiData
    {
        public const float AUTO_OPEN_TIME = 0.5f;

        /// <summary>The open drawer's number; 0 closed.</summary>
        public int m_openFlag;
        /// <summary>The drawer waiting to open by itself; 0 none.</summary>
        public int m_phase;
        public float m_timer;

        public bool IsOpen() => m_openFlag != 0;

        public void Reset() { m_openFlag = 0; m_phase = 0; m_timer = 0; }

        /// <summary>Arms the automatic opening of drawer <paramref name="openNo"/> (call from StartDraw).</summary>
        public void SetAutoOpen(int openNo) { m_phase = openNo; m_timer = 0; }

        /// <summary>
        /// The per-frame step (from the room's Update): half a second after <see cref="SetAutoOpen"/>
        /// the drawer opens: sound <paramref name="se"/> (none: silent), <paramref name="openObject"/>
        /// shown, <paramref name="setFlag"/> set (none: nothing), the record saved at once, the tap block lifted.
        /// </summary>
        public void Update(IRoomHost scene, GameObject openObject, FLAG_ID setFlag, GLOBAL_SE_DEFINE se)
        {
            if (m_phase == 0) return;
            m_timer += Time.deltaTime;
            if (m_timer < AUTO_OPEN_TIME) return;
            if (se != GLOBAL_SE_DEFINE.GLOBAL_SE_NON_NO) scene?.Sound.Play(se);
            m_openFlag = m_phase;
            openObject?.SetActive(true);
            if (setFlag != FLAG_ID.FLAG_ID_NON) SetFlag(setFlag);
            scene?.SaveGameNow();
            scene?.ClickNG(false);
            m_phase = 0;
        }

        /// <summary>
        /// A tap on drawer <paramref name="openNo"/>. Open: shows the close-up (a drawer without
        /// content), takes the content, or closes. Closed: a locked drawer leads to its lock room; one
        /// whose content is gone stays shut; otherwise it opens. True when the tap took the content,
        /// opened the close-up or changed the room (the room then plays the OK sound).
        /// </summary>
        /// <summary>Whether this drawer stands open as drawer <paramref name="openNo"/>.</summary>
        public bool IsOpen(int openNo) => m_openFlag == openNo;

        public bool Hikidashi(IRoomHost scene, int openNo, DrawerTap d)
        {
            if (m_openFlag == openNo)
            {
                if (d.Content == FLAG_ID.FLAG_ID_NON && d.CloseUp != ITEM_ID.ITEM_ID_NON)
                {
                    scene?.Items.StartDetailWindow(d.CloseUp);
                    return true;
                }
                if (d.Content != FLAG_ID.FLAG_ID_NON && !IsFlag(d.Content))
                {
                    GetItem(scene, d.Content, d.ContentObject, d.CloseUp, d.Item);
                    return true;
                }
                if (d.CloseSe != GLOBAL_SE_DEFINE.GLOBAL_SE_NON_NO) scene?.Sound.Play(d.CloseSe);
                m_openFlag = 0;
                d.OpenObject?.SetActive(false);
                return false;
            }
            if (d.Lock != FLAG_ID.FLAG_ID_NON && !IsFlag(d.Lock))
            {
                if (d.LockRoom == 0) return false;
                scene?.ChangeBG(d.LockRoom);
                return true;
            }
            if (d.Content != FLAG_ID.FLAG_ID_NON && IsFlag(d.Content)) return false;
            if (d.OpenSe != GLOBAL_SE_DEFINE.GLOBAL_SE_NON_NO) scene?.Sound.Play(d.OpenSe);
            m_openFlag = openNo;
            d.OpenObject?.SetActive(true);
            return false;
        }

        /// <summary>
        /// Takes a room's content: sets <paramref name="taken"/> (none: nothing), hides
        /// <paramref name="picture"/>, puts <paramref name="item"/> into the bar (<c>ITEM_ID_CARD</c>:
        /// counts a card instead), opens the close-up on <paramref name="closeUp"/> (none: no close-up)
        /// and saves at once.
        /// </summary>
        public static void GetItem(IRoomHost scene, FLAG_ID taken, GameObject picture, ITEM_ID closeUp, ITEM_ID item)
        {
            if (taken != FLAG_ID.FLAG_ID_NON) SetFlag(taken);
            picture?.SetActive(false);
            if (item == ITEM_ID.ITEM_ID_CARD) scene?.Items.AddCardNum();
            else if (item != ITEM_ID.ITEM_ID_NON) scene?.Items.SetItemList(item);
            if (closeUp != ITEM_ID.ITEM_ID_NON) scene?.Items.StartDetailWindow(closeUp);
            scene?.SaveGameNow();
        }
    }

    /// <summary>
    /// What a tap on a box works with (see <see cref="BoxData.Hikidashi"/>), written with named
    /// values; anything not given is "none".
    /// </summary>
    public sealed class BoxTap
    {
        /// <summary>Set when the content is taken; none: a box without content.</summary>
        public FLAG_ID Content { get; init; } = FLAG_ID.FLAG_ID_NON;
        /// <summary>The box stays locked until this flag is set; none: never locked.</summary>
        public FLAG_ID Lock { get; init; } = FLAG_ID.FLAG_ID_NON;
        /// <summary>The lock room a tap on the locked box leads to; 0: the tap does nothing.</summary>
        public int LockRoom { get; init; }
        /// <summary>The picture of the content, hidden when it is taken.</summary>
        public GameObject ContentObject { get; init; }
        /// <summary>The item put into the bar when the content is taken; <c>ITEM_ID_CARD</c> counts a card instead.</summary>
        public ITEM_ID Item { get; init; } = ITEM_ID.ITEM_ID_NON;
        /// <summary>The close-up opened when the content is taken, or on a tap on a box without content.</summary>
        public ITEM_ID CloseUp { get; init; } = ITEM_ID.ITEM_ID_NON;
        /// <summary>A box without content and close-up leads to this room; 0: stays.</summary>
        public int OpenRoom { get; init; }
        /// <summary>The room whose lock is reset when the content is taken, or null.</summary>
        public QuizBG ResetsLock { get; init; }
    }

    /// <summary>A box whose open state lives in the flags, with a delayed automatic opening.</summary>
    public class BoxData
    {
        public const float AUTO_OPEN_TIME = 0.5f;

        /// <summary>1 while an automatic opening is pending.</summary>
        public int m_phase;
        public float m_timer;

        public void Reset() { m_phase = 0; m_timer = 0; }

        public void SetAutoOpen() { m_phase = 1; m_timer = 0; }

        /// <summary>
        /// The per-frame step: half a second after <see cref="SetAutoOpen"/> plays the OK sound, sets
        /// <paramref name="openObject"/> active as <paramref name="objActive"/> says, sets
        /// <paramref name="setFlag"/> (none: nothing), saves at once and lifts the tap block.
        /// </summary>
        public void Update(IRoomHost scene, GameObject openObject, FLAG_ID setFlag, bool objActive)
        {
            if (m_phase == 0) return;
            m_timer += Time.deltaTime;
            if (m_timer < AUTO_OPEN_TIME) return;
            scene?.Sound.Play(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
            openObject?.SetActive(objActive);
            if (setFlag != FLAG_ID.FLAG_ID_NON) SetFlag(setFlag);
            scene?.SaveGameNow();
            scene?.ClickNG(false);
            m_phase = 0;
        }

        /// <summary>
        /// A tap on the box: locked → its lock room (true) or nothing; content there → taken (true);
        /// content gone → nothing; no content → the close-up, else the open room; true in both.
        /// </summary>
        public bool Hikidashi(IRoomHost scene, BoxTap b)
        {
            if (b.Lock != FLAG_ID.FLAG_ID_NON && !IsFlag(b.Lock))
            {
                if (b.LockRoom == 0) return false;
                scene?.ChangeBG(b.LockRoom);
                return true;
            }
            if (b.Content != FLAG_ID.FLAG_ID_NON)
            {
                if (IsFlag(b.Content)) return false;
                b.ResetsLock?.NumberReset();
                HikidashiData.GetItem(scene, b.Content, b.ContentObject, b.CloseUp, b.Item);
                return true;
            }
            if (b.CloseUp != ITEM_ID.ITEM_ID_NON) { scene?.Items.StartDetailWindow(b.CloseUp); return true; }
            if (b.OpenRoom != 0) { scene?.ChangeBG(b.OpenRoom); return true; }
            return true;
        }
    }

    static bool SameValues(int[] a, int[] b)
    {
        if (a == null || b == null || a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) return false;
        return true;
    }
}
