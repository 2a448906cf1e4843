using Engine;

namespace FourKeys;

/// <summary>
/// The room container: its children are the room views in number order (room n is child n - 1),
/// exactly one of them shown. It answers the navigation arrows from the neighbour numbers each room
/// declares and is the only place that records the current room in the save record. Arrows show
/// the next room here directly, so arriving by an arrow never starts a story scene; rooms, fast
/// travel and story scenes change room through <see cref="GameMainScene.ChangeBG"/>, which adds
/// those (rooms never see this class).
/// </summary>
public class QuizData : Component
{
    /// <summary>The rooms of the house: the container's children 1 to 87.</summary>
    public const int ROOM_COUNT = 87;

    public QuizBG[] m_bgList;
    public GameMainScene m_scene;
    public int m_bgNo;

    /// <summary>Raised after every change of room with the new room number (logs, tests).</summary>
    public static event Action<int> RoomChanged;

    protected override void Awake() => BuildList();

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
        }
        m_bgList = list;
    }

    /// <summary>Art key of a room's own picture ("room001"); a fallback room shows it when there is one.</summary>
    public static string RoomArtKey(int no) => "room" + no.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The wall every placeholder room stands on.</summary>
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
        // a bare wall: its number says where the player is, as on a placeholder room
        var number = new GameObject("FallbackNumber") { Size = new System.Numerics.Vector2(200, 140) };
        number.SetParent(child);
        number.LocalPosition = new System.Numerics.Vector2(0, 112);
        number.AddComponent(new Text { text = no.ToString(System.Globalization.CultureInfo.InvariantCulture), fontSize = 88, bold = true, color = new Color(0.953f, 0.851f, 0.545f, 1f) });
        return room;
    }

    public int Count { get { BuildList(); return m_bgList?.Length ?? 0; } }

    /// <summary>Room <paramref name="no"/> exists in the container.</summary>
    public bool IsValidRoom(int no) => no >= 1 && no <= Count && m_bgList[no - 1] != null;

    public void SetScene(GameMainScene scene)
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
        GlobalData.SetBgNo(no);
        m_scene?.SetHintBtn(no);
        m_scene?.SeAllLoopStop();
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
        Follow(bg.m_backBg);
    }

    void Follow(int no)
    {
        if (no <= 0) return;
        m_scene?.CursorSePlay();
        ShowRoom(no);
    }

    protected override void OnDestroy()
    {
        m_bgList = null;
        m_scene = null;
    }
}
