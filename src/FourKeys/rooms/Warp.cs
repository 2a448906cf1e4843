using System.Numerics;
using Engine;

using F = FourKeys.GlobalData.FLAG_ID;

namespace FourKeys;

/// <summary>
/// A button of the fast-travel list. It fires its <see cref="onClick"/> when the finger is lifted
/// over it, unless the press was cancelled meanwhile (the list was dragged far enough, see
/// <see cref="WarpButtonEvent"/>). Its look follows its image like a normal button's.
/// </summary>
public class WarpButton : Component, IPointerDownHandler, IPointerUpHandler, IFocusTarget
{
    /// <summary>The focus ring may rest on a travel button that has somewhere to go.</summary>
    public bool Focusable => onClick != null || Clicked != null;

    public Binding onClick;
    public event Action Clicked;
    public Color normalColor = Color.white, pressedColor = new(0.78f, 0.78f, 0.78f, 1);
    /// <summary>The image whose tint shows the pressed look; the one on this object when not set.</summary>
    public Image targetGraphic;

    /// <summary>The current press may still fire the button.</summary>
    public bool m_on;

    protected override void OnEnable() => Look(false);
    protected override void OnDisable() { m_on = false; Look(false); }

    void Look(bool pressed)
    {
        targetGraphic ??= GetComponent<Image>();
        if (targetGraphic != null) targetGraphic.StateTint = pressed ? pressedColor : normalColor;
    }

    public void OnPointerDown(PointerEventData e)
    {
        Look(true);
        m_on = true;
    }

    /// <summary>The release: a click when it ends over the button (the list may have moved it along with the finger).</summary>
    public void OnPointerUp(PointerEventData e)
    {
        bool over = e.hit != null && (e.hit == gameObject || e.hit.IsDescendantOf(gameObject));
        bool fire = m_on && over;
        m_on = false;
        Look(false);
        if (fire) Click();
    }

    /// <summary>Runs the button's action as if tapped.</summary>
    public void Click()
    {
        if (onClick != null) World?.EventSystem.RunBinding(gameObject, onClick);
        Clicked?.Invoke();
    }

    /// <summary>Cancels the current press: it will not fire, and the button looks released.</summary>
    public void ButtonSelctOff(PointerEventData eventData)
    {
        m_on = false;
        Look(false);
    }
}

/// <summary>
/// Sits beside a <see cref="WarpButton"/>: every drag and wheel turn that starts on the button goes
/// on to the list's scroll view, and once the finger has moved 40 units from where it went down the
/// button's press is cancelled, so scrolling the list never warps.
/// </summary>
public class WarpButtonEvent : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Squared distance (design units) at which a drag cancels the press: 40 units.</summary>
    public const float CANCEL_DISTANCE_SQ = 1600f;
    public const int POINTER_NONE = -2;

    public ScrollView m_mainScroll;
    /// <summary>The pointer whose drag is watched; -2 when none.</summary>
    public int m_pointerId = POINTER_NONE;
    /// <summary>Where the watched drag began, in design-area coordinates.</summary>
    public Vector2 m_pos;
    // Mouse buttons other than the primary one have ids -2 and -3, so "watching" is kept apart from the id.
    bool m_watching;
    // the drag handed to the list, to be ended if the panel closes under the finger (a warp does that)
    PointerEventData m_drag;

    public void SetData(ScrollView scroll) => m_mainScroll = scroll;

    /// <summary>The list's scroll view: the one handed over, else the nearest one above the button.</summary>
    ScrollView Scroll
    {
        get
        {
            if (m_mainScroll == null && gameObject?.Parent != null) m_mainScroll = gameObject.Parent.GetComponentInParent<ScrollView>();
            return m_mainScroll;
        }
    }

    /// <summary>A world point as a point of the 540 × 960 design area (origin lower-left).</summary>
    public static Vector2 ToDesign(Vector2 world) =>
        world + new Vector2((float)GLOBAL_DATA_DEFINE.STANDARD_WIDTH * 0.5f, (float)GLOBAL_DATA_DEFINE.STANDARD_HEIGHT * 0.5f);

    public void OnBeginDrag(PointerEventData e)
    {
        Scroll?.OnBeginDrag(e);
        m_drag = e;
        m_pointerId = e.pointerId;
        m_watching = true;
        // the drag is measured from the point where the finger went down, not from where the
        // event system first saw it move, so 40 units mean 40 units of finger travel
        m_pos = ToDesign(e.pressPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        Scroll?.OnDrag(e);
        if (!m_watching || e.pointerId != m_pointerId) return;
        if (Vector2.DistanceSquared(ToDesign(e.position), m_pos) >= CANCEL_DISTANCE_SQ)
        {
            GetComponent<WarpButton>()?.ButtonSelctOff(e);
            m_pointerId = POINTER_NONE;
            m_watching = false;
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        Scroll?.OnEndDrag(e);
        m_drag = null;
        m_pointerId = POINTER_NONE;
        m_watching = false;
    }

    /// <summary>Hidden in mid-drag (the warp closed the panel): the list's drag ends here, as the release would have ended it.</summary>
    protected override void OnDisable()
    {
        if (m_drag != null) Scroll?.OnEndDrag(m_drag);
        m_drag = null;
        m_pointerId = POINTER_NONE;
        m_watching = false;
    }

    public void OnScroll(PointerEventData e) => Scroll?.OnScroll(e);
}

/// <summary>On the fast-travel list's scroll view: <see cref="PosReset"/> jumps the list to its end on the next frame.</summary>
public class WarpScroll : Component
{
    /// <summary>1 asks for the jump on the next frame; 0 otherwise.</summary>
    public int m_posReset;

    public void PosReset() => m_posReset = 1;

    public override void Update()
    {
        if (m_posReset == 0) return;
        var sv = GetComponent<ScrollView>();
        if (sv != null) sv.verticalNormalizedPosition = 0f;
        m_posReset = 0;
    }
}

/// <summary>
/// What is left to find at each place of the fast-travel list in the bonus game: the flags that,
/// all set, leave nothing more there or in the views behind it (its cards taken, the locks whose
/// clues stand there solved). The list leaves out a place with nothing left; the exit door always
/// stays. In the main game every place stays on the list.
/// </summary>
public static class WarpLeft
{
    static readonly Dictionary<int, GlobalData.FLAG_ID[]> s_done = new()
    {
        // the hutch of the first room: room 17's two cards, the ornaments' lock, the tool board's note
        [1] = new[] { F.FLAG_ID_BG017_ITEM_CENTER_RIGHT2, F.FLAG_ID_BG017_ITEM_RIGHT2, F.FLAG_ID_BG083_CLEAR, F.FLAG_ID_BG085_CLEAR },
        [15] = new[] { F.FLAG_ID_BG017_ITEM_CENTER_RIGHT2, F.FLAG_ID_BG017_ITEM_RIGHT2, F.FLAG_ID_BG083_CLEAR, F.FLAG_ID_BG085_CLEAR },
        [17] = new[] { F.FLAG_ID_BG017_ITEM_CENTER_RIGHT2, F.FLAG_ID_BG017_ITEM_RIGHT2 },
        [22] = new[] { F.FLAG_ID_BG083_CLEAR, F.FLAG_ID_BG085_CLEAR },
        // the small chest and the sampler's patch
        [3] = new[] { F.FLAG_ID_BG004_ITEM_LEFT2, F.FLAG_ID_BG004_ITEM_RIGHT2, F.FLAG_ID_BG081_CLEAR },
        [4] = new[] { F.FLAG_ID_BG004_ITEM_LEFT2, F.FLAG_ID_BG004_ITEM_RIGHT2, F.FLAG_ID_BG081_CLEAR },
        // the key chest's card
        [27] = new[] { F.FLAG_ID_BG029_ITEM_CENTER2 },
        [29] = new[] { F.FLAG_ID_BG029_ITEM_CENTER2 },
        // behind door 1: the stopped clock, the piano room (the question's card, the moon tune), the corridor and all behind it
        [33] = new[] { F.FLAG_ID_BG080_CLEAR },
        [40] = new[] { F.FLAG_ID_BG041_ITEM, F.FLAG_ID_BG084_CLEAR },
        [44] = new[] { F.FLAG_ID_BG081_CLEAR, F.FLAG_ID_BG082_CLEAR, F.FLAG_ID_BG086_CLEAR, F.FLAG_ID_BG048_ITEM_RIGHT2,
                       F.FLAG_ID_BG055_ITEM_LEFT_DOWN2, F.FLAG_ID_BG055_ITEM_RIGHT2, F.FLAG_ID_BG065_ITEM, F.FLAG_ID_BG087_CLEAR },
        // behind door 2: the big chest's two cards, the cubby's patch, the alcove's card, the small pictures
        [54] = new[] { F.FLAG_ID_BG055_ITEM_LEFT_DOWN2, F.FLAG_ID_BG055_ITEM_RIGHT2, F.FLAG_ID_BG081_CLEAR, F.FLAG_ID_BG065_ITEM, F.FLAG_ID_BG087_CLEAR },
        [55] = new[] { F.FLAG_ID_BG055_ITEM_LEFT_DOWN2, F.FLAG_ID_BG055_ITEM_RIGHT2, F.FLAG_ID_BG081_CLEAR },
        [60] = new[] { F.FLAG_ID_BG087_CLEAR },
        // the distance dial has nothing for the bonus game
        [66] = Array.Empty<GlobalData.FLAG_ID>(),
        // behind door 3: the changed picture, the switch pictures; the loft's patch
        [68] = new[] { F.FLAG_ID_BG082_CLEAR, F.FLAG_ID_BG086_CLEAR },
        [69] = new[] { F.FLAG_ID_BG086_CLEAR },
        [45] = new[] { F.FLAG_ID_BG081_CLEAR },
        [73] = new[] { F.FLAG_ID_BG081_CLEAR },
    };

    /// <summary>Whether room <paramref name="room"/> still has something to find in the pass in force.</summary>
    public static bool HasSomethingLeft(int room)
    {
        if (!GlobalData.IsFlag(F.FLAG_ID_CLEAR)) return true;
        return !s_done.TryGetValue(room, out var done) || !done.All(GlobalData.IsFlag);
    }
}
