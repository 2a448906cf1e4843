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
        public void OnClick(int no)
        {
            if (no < 0 || no >= m_num.Length) { Log.Warn($"QuizSelectData: dial {no} is not in the row of {m_num.Length}; ignored"); return; }
            m_num[no]++;
            if (m_num[no] >= ChoiceCount(no)) m_num[no] = 0;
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
        /// the drawer opens: sound <paramref name="se"/> (-1 silent), <paramref name="openObject"/> shown,
        /// <paramref name="setFlag"/> set (-1 none), an immediate save, the tap block lifted.
        /// </summary>
        public void Update(GameMainScene scene, GameObject openObject, int setFlag, int se)
        {
            if (m_phase == 0) return;
            m_timer += Time.deltaTime;
            if (m_timer < AUTO_OPEN_TIME) return;
            if (se != (int)GLOBAL_SE_DEFINE.GLOBAL_SE_NON_NO) scene?.SEPlay(se);
            m_openFlag = m_phase;
            openObject?.SetActive(true);
            if (setFlag != (int)FLAG_ID.FLAG_ID_NON) SetFlag(setFlag);
            scene?.StartSaveData();
            scene?.ClickNG(false);
            m_phase = 0;
        }

        public void Update(GameMainScene scene, GameObject openObject, FLAG_ID setFlag, GLOBAL_SE_DEFINE se)
            => Update(scene, openObject, (int)setFlag, (int)se);

        /// <summary>
        /// A tap on drawer <paramref name="openNo"/>. Open: shows the close-up (empty drawer with a
        /// <paramref name="detailItemId"/>), takes the content, or closes. Closed: a locked drawer
        /// leads to its lock room <paramref name="notClearMoveBg"/>; one whose content is gone stays
        /// shut; otherwise it opens. True when the tap took the content, opened the close-up or changed
        /// the room (the room then plays the OK sound).
        /// </summary>
        public bool Hikidashi(GameMainScene scene, int openNo, int getFlagId, int clearFlagId, GameObject getItemObject,
            GameObject openItemObject, int detailItemId, int openSe, int closeSe, int getItemId, int notClearMoveBg,
            GameObject[] otherOpenItemObject, QuizBG resetBG)
        {
            if (m_openFlag == openNo)
            {
                if (getFlagId == (int)FLAG_ID.FLAG_ID_NON && detailItemId != 0)
                {
                    scene?.StartDetailWindow(detailItemId);
                    return true;
                }
                if (getFlagId != (int)FLAG_ID.FLAG_ID_NON && !IsFlag(getFlagId))
                {
                    resetBG?.NumberReset();
                    GetItem(scene, getFlagId, getItemObject, detailItemId, getItemId);
                    return true;
                }
                if (closeSe != (int)GLOBAL_SE_DEFINE.GLOBAL_SE_NON_NO) scene?.SEPlay(closeSe);
                m_openFlag = 0;
                openItemObject?.SetActive(false);
                return false;
            }
            if (clearFlagId != (int)FLAG_ID.FLAG_ID_NON && !IsFlag(clearFlagId))
            {
                if (notClearMoveBg == 0) return false;
                scene?.ChangeBG(notClearMoveBg);
                return true;
            }
            if (getFlagId != (int)FLAG_ID.FLAG_ID_NON && IsFlag(getFlagId)) return false;
            if (openSe != (int)GLOBAL_SE_DEFINE.GLOBAL_SE_NON_NO) scene?.SEPlay(openSe);
            m_openFlag = openNo;
            openItemObject?.SetActive(true);
            if (otherOpenItemObject != null) foreach (var o in otherOpenItemObject) o?.SetActive(false);
            return false;
        }

        public bool Hikidashi(GameMainScene scene, int openNo, FLAG_ID getFlagId, FLAG_ID clearFlagId, GameObject getItemObject,
            GameObject openItemObject, GameMainScene.ITEM_ID detailItemId, GLOBAL_SE_DEFINE openSe, GLOBAL_SE_DEFINE closeSe,
            GameMainScene.ITEM_ID getItemId, int notClearMoveBg, GameObject[] otherOpenItemObject, QuizBG resetBG)
            => Hikidashi(scene, openNo, (int)getFlagId, (int)clearFlagId, getItemObject, openItemObject, (int)detailItemId,
                (int)openSe, (int)closeSe, (int)getItemId, notClearMoveBg, otherOpenItemObject, resetBG);

        /// <summary>
        /// Takes a room's content: sets <paramref name="getFlagId"/> (-1 none), hides
        /// <paramref name="getItemObject"/>, puts item <paramref name="getItemId"/> into the bar (0: counts
        /// a card instead), opens the close-up on <paramref name="detailItemId"/> and saves at once.
        /// </summary>
        public static void GetItem(GameMainScene scene, int getFlagId, GameObject getItemObject, int detailItemId, int getItemId)
        {
            if (getFlagId != (int)FLAG_ID.FLAG_ID_NON) SetFlag(getFlagId);
            getItemObject?.SetActive(false);
            if (getItemId != 0) scene?.SetItemList(getItemId);
            else scene?.AddCardNum();
            if (detailItemId > 0) scene?.StartDetailWindow(detailItemId);
            scene?.StartSaveData();
        }

        public static void GetItem(GameMainScene scene, FLAG_ID getFlagId, GameObject getItemObject, GameMainScene.ITEM_ID detailItemId, GameMainScene.ITEM_ID getItemId)
            => GetItem(scene, (int)getFlagId, getItemObject, (int)detailItemId, (int)getItemId);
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
        /// <paramref name="setFlag"/> (-1 none), saves at once and lifts the tap block.
        /// </summary>
        public void Update(GameMainScene scene, GameObject openObject, int setFlag, bool objActive)
        {
            if (m_phase == 0) return;
            m_timer += Time.deltaTime;
            if (m_timer < AUTO_OPEN_TIME) return;
            scene?.SEPlay((int)GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
            openObject?.SetActive(objActive);
            if (setFlag != (int)FLAG_ID.FLAG_ID_NON) SetFlag(setFlag);
            scene?.StartSaveData();
            scene?.ClickNG(false);
            m_phase = 0;
        }

        public void Update(GameMainScene scene, GameObject openObject, FLAG_ID setFlag, bool objActive)
            => Update(scene, openObject, (int)setFlag, objActive);

        /// <summary>
        /// A tap on the box: locked → its lock room (true) or nothing; content there → taken (true);
        /// content gone → nothing; no content → the close-up of <paramref name="detailItemId"/>, else
        /// room <paramref name="clearMoveBg"/>; true in both.
        /// </summary>
        public bool Hikidashi(GameMainScene scene, int getFlagId, int clearFlagId, GameObject getItemObject, GameObject openItemObject,
            int detailItemId, int getItemId, int notClearMoveBg, int clearMoveBg, QuizBG resetBG)
        {
            if (clearFlagId != (int)FLAG_ID.FLAG_ID_NON && !IsFlag(clearFlagId))
            {
                if (notClearMoveBg == 0) return false;
                scene?.ChangeBG(notClearMoveBg);
                return true;
            }
            if (getFlagId != (int)FLAG_ID.FLAG_ID_NON)
            {
                if (IsFlag(getFlagId)) return false;
                resetBG?.NumberReset();
                HikidashiData.GetItem(scene, getFlagId, getItemObject, detailItemId, getItemId);
                return true;
            }
            if (detailItemId != 0) { scene?.StartDetailWindow(detailItemId); return true; }
            if (clearMoveBg != 0) { scene?.ChangeBG(clearMoveBg); return true; }
            return true;
        }

        public bool Hikidashi(GameMainScene scene, FLAG_ID getFlagId, FLAG_ID clearFlagId, GameObject getItemObject, GameObject openItemObject,
            GameMainScene.ITEM_ID detailItemId, GameMainScene.ITEM_ID getItemId, int notClearMoveBg, int clearMoveBg, QuizBG resetBG)
            => Hikidashi(scene, (int)getFlagId, (int)clearFlagId, getItemObject, openItemObject, (int)detailItemId, (int)getItemId,
                notClearMoveBg, clearMoveBg, resetBG);
    }

    static bool SameValues(int[] a, int[] b)
    {
        if (a == null || b == null || a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) return false;
        return true;
    }
}
