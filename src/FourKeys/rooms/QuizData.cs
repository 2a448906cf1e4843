using Engine;

namespace FourKeys;

/// <summary>
/// The room container: its children are the room views in number order (room n is child n - 1),
/// exactly one of them shown. It answers the navigation arrows from the neighbour numbers each room
/// declares and is the only place that records the current room in the save record. Arrows show
/// the next room here directly, so arriving by an arrow never starts a story scene; rooms, fast
/// travel and story scenes change room through <see cref="IRoomHost.ChangeBG"/>, which adds
/// those (rooms never see this class).
/// A room that two places lead into by hotspots (lock 21 from the piano and from the drawer chest)
/// goes back where the player came from: a room entered by a tap on a hotspot of another room
/// remembers that room for this visit, and its back arrow leads there. The visit lasts while the
/// player comes back to it by back arrows; any other arrival (side arrows, travel, a story, a lock
/// that sends the player on) forgets it, and so does a restart: then the room's own back link applies.
/// </summary>
public class QuizData : Component
{
    /// <summary>The rooms of the house: the container's children 1 to 87.</summary>
    public const int ROOM_COUNT = GLOBAL_DATA_CONST.ROOM_COUNT;

    public QuizBG[] m_bgList;
    public IRoomContainerHost m_scene;
    public int m_bgNo;

    /// <summary>Raised after every change of room with the new room number (logs, tests).</summary>
    public static event Action<int> RoomChanged;

    // for each room, the room whose hotspot led into it in this visit (0: none known)
    readonly int[] m_cameFrom = new int[ROOM_COUNT + 1];
    // the frame and room of the last tap on a hotspot of the room shown
    long m_hotspotFrame = -1;
    int m_hotspotRoom;
    bool m_goingBack;
    EventSystem m_events;

    protected override void Awake() => BuildList();

    protected override void OnEnable()
    {
        m_events = World?.EventSystem;
        if (m_events != null) m_events.HandlerInvoked += NoteTap;
    }

    protected override void OnDisable()
    {
        if (m_events != null) m_events.HandlerInvoked -= NoteTap;
        m_events = null;
    }

    /// <summary>A binding ran: when it is a hotspot of the room shown, a change of room in this frame comes from that room.</summary>
    void NoteTap(GameObject owner, Binding b)
    {
        var room = GetBG();
        if (owner == null || room == null || !owner.IsDescendantOf(room.gameObject) && owner != room.gameObject) return;
        m_hotspotFrame = Time.frameCount;
        m_hotspotRoom = m_bgNo;
    }

    /// <summary>Where the back arrow of room <paramref name="no"/> leads now: the room the player came from, else its own back link.</summary>
    public int BackTarget(int no)
    {
        var bg = GetRoom(no);
        if (bg == null || bg.m_backBg <= 0) return 0;
        if (bg.BackIsFixed) return bg.m_backBg;
        int from = no >= 0 && no < m_cameFrom.Length ? m_cameFrom[no] : 0;
        return from > 0 && from != no && IsValidRoom(from) ? from : bg.m_backBg;
    }

    /// <summary>
    /// Builds the room list from the children once. A child without a room view (its template
    /// missing or broken) becomes a bare room, logged once: its own picture (or a wall with its number), no hotspots, no
    /// arrows. The player still has the top bar (travel, menu), and a save never points at a room
    /// that cannot be shown.
    /// </summary>
    public void BuildList()
    {
        if (m_bgList != null || gameObject == null) return;
        var list = new QuizBG[gameObject.ChildCount];
        for (int i = 0; i < list.Length; i++)
        {
            var child = gameObject.GetChild(i);
            list[i] = child.GetComponent<QuizBG>() ?? MakeFallbackRoom(child, i + 1);
            CheckHotspots(list[i], i + 1);
        }
        m_bgList = list;
    }

    /// <summary>
    /// A room whose template lost some of its hotspots (a file cut short at a line's end still
    /// parses) says which, naming its template: the room is shown with what it has, and the log
    /// tells where the game cannot be finished.
    /// </summary>
    static void CheckHotspots(QuizBG room, int no)
    {
        if (room is not IRoomHotspots spots) return;
        var bound = new HashSet<string>();
        void Walk(GameObject o)
        {
            foreach (var c in o.GetComponents<Component>())
            {
                var b = c is Button button ? button.onClick : c is TapArea tap ? tap.onClick : null;
                if (b != null) bound.Add(b.HasArg ? $"{b.Method}({b.Arg})" : b.Method + "()");
            }
            for (int k = 0; k < o.ChildCount; k++) Walk(o.GetChild(k));
        }
        Walk(room.gameObject);
        // -1 stands for the room's one hotspot without an argument
        var missing = spots.Hotspots().Where(n => !bound.Contains(n < 0 ? "OnClick()" : $"OnClick({n.ToString(System.Globalization.CultureInfo.InvariantCulture)})")).ToList();
        if (missing.Count > 0)
            Log.Error($"{RoomArtKey(no)}.tmpl: room {no} has no hotspot {string.Join(", ", missing)} (no tap area bound to OnClick of it: the file cut short?); the room plays without it");
    }

    /// <summary>Art key of a room's own picture ("room001"); a fallback room shows it when there is one.</summary>
    public static string RoomArtKey(int no) => "room" + no.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The wall a room that failed to load stands on when it has no picture of its own.</summary>
    public const string FallbackArt = "room_wall";

    QuizBG MakeFallbackRoom(GameObject child, int no)
    {
        var assets = World?.Assets;
        string art = assets != null && assets.Exists(RoomArtKey(no), AssetKind.Art) ? RoomArtKey(no) : FallbackArt;
        Log.Error($"QuizData: room {no} ({child.Name}) did not load; it shows its picture '{art}' with no hotspots and no arrows");
        var room = child.AddComponent<QuizBG>();
        var size = gameObject.Size;
        if (child.Size != size) child.Size = size;
        var picture = new GameObject("FallbackPicture") { Size = size };
        picture.SetParent(child);
        picture.AddComponent(new Image { art = art, raycastTarget = false });
        if (art != FallbackArt) return room;
        // a bare wall: its number says where the player is
        var number = new GameObject("FallbackNumber") { Size = new System.Numerics.Vector2(200, 140) };
        number.SetParent(child);
        number.LocalPosition = new System.Numerics.Vector2(0, 112);
        number.AddComponent(new Text { text = no.ToString(System.Globalization.CultureInfo.InvariantCulture), fontSize = 88, bold = true, color = new Color(0.953f, 0.851f, 0.545f, 1f) });
        return room;
    }

    public int Count { get { BuildList(); return m_bgList?.Length ?? 0; } }

    /// <summary>Room <paramref name="no"/> exists in the container.</summary>
    public bool IsValidRoom(int no) => no >= 1 && no <= Count && m_bgList[no - 1] != null;

    public void SetScene(IRoomContainerHost scene)
    {
        BuildList();
        m_scene = scene;
        if (m_bgList == null) return;
        foreach (var bg in m_bgList) bg?.SetScene(scene);
    }

    public int GetBgNo() => m_bgNo;

    public QuizBG GetBG() => GetRoom(m_bgNo);

    public QuizBG GetRoom(int no) => no >= 1 && no <= Count ? m_bgList[no - 1] : null;

    /// <summary>Shows room <paramref name="no"/>: records it, clears the info line, stops looping sounds, sets the room up and shows its arrows.</summary>
    public void ShowRoom(int no)
    {
        BuildList();
        if (!IsValidRoom(no))
        {
            Log.Error($"QuizData.ShowRoom: there is no room {no} (1..{Count}); staying in room {m_bgNo}");
            return;
        }
        if (no < m_cameFrom.Length)
        {
            if (m_hotspotFrame == Time.frameCount && m_hotspotRoom != no && m_hotspotRoom > 0) m_cameFrom[no] = m_hotspotRoom;
            else if (!m_goingBack) m_cameFrom[no] = 0;
        }
        m_hotspotFrame = -1;
        GlobalData.SetBgNo(no);
        m_scene?.SetHintBtn(no);
        m_scene?.Sound.StopLoops();
        m_scene?.SetInfoText(0, 0);
        m_bgNo = no;
        for (int i = 0; i < m_bgList.Length; i++)
        {
            var bg = m_bgList[i];
            if (bg == null) continue;
            if (i + 1 == no)
            {
                bg.StartDraw();
                bg.gameObject.SetActive(true);
                bg.ActiveAfterDraw();
                m_scene?.SetLeftButtonActive(bg.m_leftBg > 0);
                m_scene?.SetRightButtonActive(bg.m_rightBg > 0);
                m_scene?.SetBackButtonActive(bg.m_backBg > 0);
            }
            else bg.gameObject.SetActive(false);
        }
        Autoplay.LogEvent("room", no.ToString());
        RoomChanged?.Invoke(no);
    }

    public void OnLRButtonClick(bool left)
    {
        var bg = GetBG();
        if (bg == null) return;
        Follow(left ? bg.m_leftBg : bg.m_rightBg);
    }

    public void OnBackButtonClick()
    {
        var bg = GetBG();
        if (bg == null) return;
        m_goingBack = true;
        try { Follow(BackTarget(m_bgNo)); }
        finally { m_goingBack = false; }
    }

    void Follow(int no)
    {
        if (no <= 0) return;
        m_scene?.Sound.Cursor();
        ShowRoom(no);
    }

    protected override void OnDestroy()
    {
        m_bgList = null;
        m_scene = null;
    }
}
