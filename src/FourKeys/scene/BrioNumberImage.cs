/*
 * Draws a number by splitting it into decimal digits and giving each place the picture of the
 * matching template. Init collects the templates and creates the place objects once, either from
 * Start or from the first SetNumber, whichever comes first. SetNumber then clamps the value, fills
 * the places from the units upwards and positions them around this object's origin. The place list
 * therefore runs from right to left, index 0 being the units, and Update walks it in the same
 * order to carry later changes of the alpha to the images.
 */
using Engine;

namespace FourKeys;

/// <summary>
/// Shows a non-negative number with one picture per digit, copied from ten digit templates
/// (children "0" to "9" of <see cref="m_numberTemplate"/>): fixed places, optional leading zeros,
/// optional equal cells, a gap, left / centre / right alignment and a common alpha.
/// </summary>
public class BrioNumberImage : Component
{
    public enum BrioNumberImageClassDefine
    {
        BRIO_NUMBER_IMAGE_ALIGN_LEF = 0,
        BRIO_NUMBER_IMAGE_ALIGN_CENTER = 1,
        BRIO_NUMBER_IMAGE_ALIGN_RIGHT = 2,
    }

    /// <summary>The most places a counter can have: ten nines no longer fit an int.</summary>
    public const int MAX_DIGITS = 9;

    public GameObject m_numberTemplate;
    public int m_maxDigits = 1;
    public BrioNumberImageClassDefine m_Align;
    /// <summary>
    /// Added between neighbouring shown digits only, not at the outer ends.
    /// </summary>
    public int m_space;
    public bool m_Zero;
    public bool m_widthUnify;
    public float m_alpha = 1f;
    public int m_number;

    public float m_maxWidth;
    /// <summary>
    /// The largest number the places can hold, built as one nine per place: 3 places give 999, and
    /// SetNumber(1500) then shows 999.
    /// </summary>
    public int m_maxNum;
    public bool m_init;
    public List<GameObject> m_numObjList = new();
    public List<GameObject> m_numTemplateList = new();

    protected override void Start() { if (!m_init) Init(); }

    public void Init()
    {
        if (m_init) return;
        // Set before the work because Init ends by calling SetNumber, which calls Init again while
        // this is false.
        m_init = true;
        if (m_maxDigits > MAX_DIGITS) { Log.Warn($"BrioNumberImage on {gameObject.Path}: {m_maxDigits} places, showing {MAX_DIGITS}"); m_maxDigits = MAX_DIGITS; }
        if (m_maxDigits < 0) m_maxDigits = 0;
        if (m_numberTemplate == null) Log.Error($"BrioNumberImage on {gameObject.Path}: no digit template");

        m_numTemplateList.Clear();
        m_maxWidth = 0f;
        for (int d = 0; d < 10; d++)
        {
            var t = m_numberTemplate?.FindChild(d.ToString());
            if (t == null && m_numberTemplate != null) Log.Error($"BrioNumberImage: template {m_numberTemplate.Path} has no digit \"{d}\"");
            // A missing digit is stored as null so that the list index stays equal to the digit.
            m_numTemplateList.Add(t);
            if (t != null && t.Size.X > m_maxWidth) m_maxWidth = t.Size.X;
        }

        m_maxNum = 0;
        m_numObjList.Clear();
        var zero = m_numTemplateList[0];
        for (int i = 0; i < m_maxDigits; i++)
        {
            m_maxNum = m_maxNum * 10 + 9;
            GameObject place = zero != null && World != null ? World.Clone(zero, gameObject) : new GameObject("digit");
            if (place.Parent == null) place.SetParent(gameObject);
            place.Name = "digit" + i;
            place.LocalScale = System.Numerics.Vector2.One;
            place.SetActive(false);
            m_numObjList.Add(place);
        }
        // Draws the number already held in the field; when SetNumber triggered this Init, it goes
        // on to draw its own argument afterwards.
        SetNumber(m_number);
    }

    public void SetNumber(int num)
    {
        if (!m_init) Init();
        int a = Math.Clamp(num, 0, m_maxNum);
        m_number = a;

        var widths = new float[m_numObjList.Count];
        var shown = new bool[m_numObjList.Count];
        float total = 0f;
        int shownCount = 0;
        for (int i = 0; i < m_numObjList.Count; i++)
        {
            int d = a % 10;
            var place = m_numObjList[i];
            // The remaining value decides: 105 in four places shows 5, 0 and 1, since 10 and then
            // 1 are still left, and hides the fourth unless m_Zero is set. The units place is
            // exempt so that 0 shows one digit.
            bool show = a > 0 || d != 0 || i == 0 || m_Zero;
            var tmpl = m_numTemplateList[d];
            if (show && tmpl != null)
            {
                CopyPicture(tmpl, place);
                float w = m_widthUnify ? m_maxWidth : tmpl.Size.X;
                widths[i] = w;
                total += w + (shownCount > 0 ? m_space : 0);
                shownCount++;
                shown[i] = true;
                place.SetActive(true);
            }
            else place.SetActive(false);
            a /= 10;
        }

        // The right edge of the number, from which the digits are laid leftwards. Two digits 20
        // wide with a gap of 4 total 44: left alignment starts at 44 and puts the centres at 34
        // and 10, centre starts at 22 for 12 and -12, right starts at 0 for -10 and -34.
        float start = m_Align switch
        {
            BrioNumberImageClassDefine.BRIO_NUMBER_IMAGE_ALIGN_LEF => total,
            BrioNumberImageClassDefine.BRIO_NUMBER_IMAGE_ALIGN_CENTER => total * 0.5f,
            _ => 0f,
        };
        for (int i = 0; i < m_numObjList.Count && shown[i]; i++)
        {
            float w = widths[i];
            m_numObjList[i].LocalPosition = new System.Numerics.Vector2(start - w * 0.5f, 0f);
            start -= w + m_space;
        }
    }

    void CopyPicture(GameObject tmpl, GameObject place)
    {
        place.Size = tmpl.Size;
        var src = tmpl.GetComponent<Image>();
        var dst = place.GetComponent<Image>();
        if (src == null || dst == null) return;
        dst.art = src.art;
        dst.texture = src.texture;
        // Only the alpha is replaced; the place keeps its own red, green and blue, not the
        // template's.
        dst.color = dst.color.WithAlpha(m_alpha);
    }

    public override void Update()
    {
        for (int i = 0; i < m_numObjList.Count; i++)
        {
            var place = m_numObjList[i];
            if (!place.ActiveSelf) break;
            var img = place.GetComponent<Image>();
            if (img != null && img.color.a != m_alpha) img.color = img.color.WithAlpha(m_alpha);
        }
    }
}
