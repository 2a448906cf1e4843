using Engine;
using static FourKeys.GlobalData;

namespace FourKeys;

/// <summary>
/// Controller of the game scene, its conductor: it runs the phases (set up, memo pages, the saved
/// room, play, story scenes, leaving), the change of room with its story triggers, the windows on
/// top (close-up, hints, fast travel, menu, memo pad) and the save queue (one file operation at a
/// time, the game record before memo pages). What is not its own it owns and hands out: the items
/// (<see cref="Items"/>: bar, cards, close-up), the sound and the overlays (<see cref="ParentScene.Sound"/>,
/// <see cref="ParentScene.Overlays"/>) and the story bridge (<see cref="Story"/>, what the story
/// engine asks of the game). Rooms see it as an <see cref="IRoomHost"/>, the memo pad as an
/// <see cref="IMemoScene"/>, the menu as an <see cref="IMenuGameScene"/>.
/// </summary>
public partial class GameMainScene : ParentScene, IMenuGameScene, IRoomContainerHost, IMemoScene
{
    /// <summary>
    /// What the scene is doing (<see cref="m_phase"/>), in the order a visit runs through them: set up,
    /// read the memo pages, show the saved room, fade in, play; story scenes interrupt play; leaving
    /// fades out and asks for the title. The numbers only keep the order readable in logs.
    /// </summary>
    public enum Phase
    {
        /// <summary>Wires the screen's parts and rebuilds the bar and the card count from the flags; starts the answer pages' load.</summary>
        Init = 0,
        /// <summary>The saved room is shown and the black fades in; play starts when the fade ends.</summary>
        FadeIn = 10,
        /// <summary>Starts reading memo page <see cref="m_memoSaveNo"/>.</summary>
        MemoLoadStart = 50,
        /// <summary>Waits for that page's read and for the answer pages; then the next page, or the room after page 9.</summary>
        MemoLoadWait = 51,
        /// <summary>Shows the saved room (room 1 for one outside the house) and starts the opening story where one is due.</summary>
        ShowSavedRoom = 52,
        /// <summary>Play: the info line's timer; the eleventh card starts story scene 7.</summary>
        Play = 100,
        /// <summary>Leaving for the title: waits for the black-out, then drops the answer pages and shows the loading screen.</summary>
        LeaveFadeOut = 300,
        /// <summary>Asks the host for the title scene.</summary>
        LeaveToTitle = 310,
        /// <summary>Gone: nothing more happens until the scene is unloaded.</summary>
        Left = 311,
        /// <summary>Prepares story scene <see cref="m_scriptNo"/> on the story layer (with story skip: straight to its end).</summary>
        StoryPrepare = 600,
        /// <summary>Waits for the story scene's assets.</summary>
        StoryLoadWait = 601,
        /// <summary>The story scene plays; when it stops its end effects apply and the phase they name follows.</summary>
        StoryRun = 602,
    }

    public const int MEMO_PAGE_COUNT = 10;
    public const int CARD_MAX = 11;

    // ---------- the parts of the screen (wired by the scene file) ----------

    internal DetailWindow m_detailWindow;
    internal ItemList m_itemList;
    internal Menu m_menu;
    internal Memo m_memo;
    internal Answer m_answer;
    internal QuizData m_quiz;
    internal BrioScript m_script;
    internal GameObject m_leftButton, m_rightButton, m_backButton;
    internal Text[] m_changeText = Array.Empty<Text>();
    internal GameObject m_clickNgObject;
    internal Text m_infoText;
    internal GameObject m_card;
    internal Text m_cardNumText;
    internal GameObject m_hintButton;
    internal GameObject m_warpBG;
    internal GameObject[] m_warpButtonGroup = Array.Empty<GameObject>();
    internal GameObject m_warpContent;
    internal ScrollView m_warpScroll;

    // ---------- run-time state ----------

    /// <summary>What the scene is doing.</summary>
    public Phase m_phase;
    internal int m_scriptNo = -1;
    internal bool m_saveGameData;
    internal bool m_saveMemoData;
    internal int m_memoSaveNo;
    internal float m_infoTimer, m_infoMaxTime;
    internal GameObject m_answerObject;

    bool m_answerArrived, m_answerLoading;
    GameObject m_answerResult;
    GameItems m_items;

    /// <summary>The inventory bar, the cards and the close-up window of the screen.</summary>
    public GameItems Items => m_items ??= new GameItems(m_itemList, m_detailWindow, m_card, m_cardNumText, Sound, SetInfoText);

    static readonly string[] s_changeTextIds = { "ST_GAME002", "ST_MENU004", "ST_MENU022", "ST_MENU024" };

    // ---------- start and per frame ----------

    protected override void Start()
    {
        base.Start();
        GameAutoplay.Register(); // the game's script words (also there from start-up; again here in case a test replaced them)
        foreach (var group in m_warpButtonGroup)
            if (group != null) foreach (var b in group.Children) b.GetComponent<WarpButtonEvent>()?.SetData(m_warpScroll);
        StoryInit();
        for (int i = 0; i < m_changeText.Length && i < s_changeTextIds.Length; i++) SetText(m_changeText[i], s_changeTextIds[i]);
        m_warpBG?.SetActive(false);
        m_hintButton?.SetActive(false);
        m_detailWindow?.SetCloseSePlayFunc(Sound.Cancel);
        m_phase = Phase.Init;
    }

    public override void Update()
    {
        base.Update();
        SaveQueueStep();
        switch (m_phase)
        {
            case Phase.Init: InitPhase(); break;
            case Phase.MemoLoadStart: MemoLoadStart(); break;
            case Phase.MemoLoadWait: MemoLoadWait(); break;
            case Phase.ShowSavedRoom: ShowSavedRoom(); break;
            case Phase.FadeIn: if (Overlays.IsBWOIEnd()) m_phase = Phase.Play; break;
            case Phase.Play: PlayPhase(); break;
            case Phase.LeaveFadeOut: LeaveStart(); break;
            case Phase.LeaveToTitle: NextScene(m_leaveFor); m_phase = Phase.Left; break;
            case Phase.Left: break;
            case Phase.StoryPrepare: ScriptPrepare(); break;
            case Phase.StoryLoadWait: ScriptLoadWait(); break;
            case Phase.StoryRun: ScriptRun(); break;
        }
    }

    void InitPhase()
    {
        m_quiz?.SetScene(this);
        Items.Wire();
        m_answer?.SetScene(this);
        if (m_memo != null) m_memo.m_scene = this;

        StartAnswerLoad();

        Items.Rebuild(IsFlag);

        m_memoSaveNo = 0;
        m_phase = Phase.MemoLoadStart;
    }

    // ---------- the answer pages ----------

    void StartAnswerLoad()
    {
        string key = IsFlag(FLAG_ID.FLAG_ID_CLEAR) ? "Answer2" : "Answer1";
        m_answerArrived = false;
        var world = World;
        if (world == null || !world.Assets.Exists(key, AssetKind.Template))
        {
            // A missing page set counts as arrived: the game goes on without answers.
            Log.Error($"game scene: answer pages '{key}' are missing; the answer browser stays empty");
            m_answerArrived = true;
            return;
        }
        var parent = m_answer?.m_subParent ?? gameObject;
        m_answerLoading = true;
        // Built on a later frame like any asset load; whatever happens, the load ends, so the
        // loading screen never waits for ever.
        world.Post(() =>
        {
            try { m_answerResult = IsDestroyed(parent) ? null : world.Instantiate(key, parent); }
            catch (Exception e) { Log.Error($"game scene: answer pages '{key}': {e.Message}"); m_answerResult = null; }
            m_answerLoading = false;
        });
    }

    static bool IsDestroyed(GameObject o) => o == null || o.IsDestroyed;

    /// <summary>The answer pages have arrived, or failed to (both let the scene go on).</summary>
    bool AnswerArrived()
    {
        if (m_answerArrived) return true;
        if (m_answerLoading) return false;
        m_answerArrived = true;
        var obj = m_answerResult;
        m_answerResult = null;
        if (obj == null) { Log.Error("game scene: the answer pages failed to load; the answer browser stays empty"); return true; }
        m_answerObject = obj;
        if (m_answer != null) m_answer.SetAnswerSub(obj);
        else obj.SetActive(false);
        return true;
    }

    // ---------- memo pages ----------

    public static string MemoFileName(int no) => "memo" + no + ".bin";

    void MemoLoadStart()
    {
        m_file = new BrioFile();
        m_file.LoadFileData(MemoFileName(m_memoSaveNo), MemoFile.MaxFileBytes(m_memo?.Width ?? 0, m_memo?.Height ?? 0));
        m_phase = Phase.MemoLoadWait;
    }

    void MemoLoadWait()
    {
        bool read = m_file == null || m_file.IsEnd();
        if (!AnswerArrived() || !read) return;
        var data = m_file?.GetData();
        if (data != null) m_memo?.SetLoadBytes(m_memoSaveNo, data);
        if (m_memoSaveNo >= MEMO_PAGE_COUNT - 1)
        {
            m_memo?.SetBuffer();
            m_phase = Phase.ShowSavedRoom;
        }
        else
        {
            m_memoSaveNo++;
            m_phase = Phase.MemoLoadStart;
        }
    }

    /// <summary>
    /// The save queue, the one way anything in play reaches a file: run at the start of every frame
    /// (and by <see cref="SaveGameNow"/>), it starts the next write once the last file operation of
    /// the scene has ended, the game record before memo pages, one memo page per turn.
    /// </summary>
    void SaveQueueStep()
    {
        if (m_file != null && !m_file.IsEnd()) return;
        if (m_saveGameData)
        {
            WriteRecordNow();
            m_saveGameData = false;
        }
        else if (m_saveMemoData)
        {
            int page = m_memoSaveNo;
            var bytes = m_memo?.TakePageToWrite(page); // null: the page has not changed since it was written
            if (bytes != null)
            {
                m_file = new BrioFile();
                m_file.SaveFileData(MemoFileName(page), bytes);
            }
            m_memoSaveNo++;
            if (page >= MEMO_PAGE_COUNT - 1) m_saveMemoData = false;
        }
    }

    // ---------- showing the saved room ----------

    void ShowSavedRoom()
    {
        Overlays.SetLoadingVisible(false);
        ClickNG(false);
        int no = GetBgNo();
        if (m_quiz != null && !m_quiz.IsValidRoom(no))
        {
            // The number comes from the save file: anything outside the catalogue starts in room 1.
            Log.Warn($"game scene: saved room {no} does not exist; showing room 1");
            no = 1;
        }
        m_quiz?.ShowRoom(no);
        if (!IsFlag(FLAG_ID.FLAG_ID_SCRIPT_001)) StartScript(1);
        else if (IsFlag(FLAG_ID.FLAG_ID_CLEAR) && !IsFlag(FLAG_ID.FLAG_ID_SCRIPT_SP_001)) StartScript(6);
        else
        {
            Overlays.BWIn(0.5f);
            m_phase = Phase.FadeIn;
        }
    }

    void PlayPhase()
    {
        if (Items.CardNum > CARD_MAX - 1 && !Items.IsDetailWindowOpen() && !IsFlag(FLAG_ID.FLAG_ID_SCRIPT_SP_002))
        {
            StartScript(7);
            return;
        }
        if (m_infoMaxTime > 0f)
        {
            m_infoTimer += Time.deltaTime;
            if (m_infoTimer >= m_infoMaxTime) SetInfoText(0, 0);
        }
    }

    // ---------- leaving ----------

    public void ToTitle()
    {
        if (m_phase != Phase.Play) return;
        m_leaveFor = SCENE_NO.TITLE_SCENE_ID;
        Sound.StopLoops();
        Sound.Ok();
        Overlays.BlackOut(0.5f);
        m_phase = Phase.LeaveFadeOut;
    }

    void LeaveStart()
    {
        if (!Overlays.IsBWOIEnd()) return;
        if (m_answerObject != null)
        {
            m_answerObject.Destroy();
            m_answerObject = null;
        }
        Overlays.SetLoadingVisible(true);
        m_phase = Phase.LeaveToTitle;
    }

    // ---------- operations for rooms and widgets ----------

    /// <summary>Change of room that starts the story scene due on entering it (<see cref="StoryTable"/>: rooms 33, 54 and 68).</summary>
    public void ChangeBG(int no)
    {
        m_quiz?.ShowRoom(no);
        var story = StoryTable.OnEntering(no);
        if (story != null && !IsFlag(story.EndFlag)) StartScript(story.No);
        else World?.NotePause(); // a room just shown: a moment the window may give memory back
    }

    public bool IsValidRoom(int no) => m_quiz != null && m_quiz.IsValidRoom(no);

    /// <summary>Where leaving goes: the title, or the credits after the bonus game's last word.</summary>
    SCENE_NO m_leaveFor = SCENE_NO.TITLE_SCENE_ID;

    public void StartScript(int no)
    {
        m_scriptNo = no;
        m_phase = Phase.StoryPrepare;
        Autoplay.LogEvent("story", "start " + no);
        World?.NotePause(); // a story scene loads: a moment the window may give memory back
    }

    public void ClickNG(bool ng) => m_clickNgObject?.SetActive(ng);

    public bool IsClickNG => m_clickNgObject != null && m_clickNgObject.ActiveSelf;

    public QuizBG GetRoom(int no) => m_quiz?.GetRoom(no);

    /// <summary>Clears the info line and closes the close-up window (bound to the window's own close control too).</summary>
    public void CloseDetailWindow(bool se) => Items.CloseDetailWindow(se);

    /// <summary>The info line shows "ST_INFO_" + three digits of <paramref name="no"/> (0 empties it) for <paramref name="maxTime"/> seconds (0: until replaced).</summary>
    public void SetInfoText(int no, float maxTime)
    {
        m_infoMaxTime = maxTime;
        m_infoTimer = 0f;
        if (m_infoText != null) m_infoText.text = no == 0 ? "" : GetStringData(InfoTextId(no));
    }

    public static string InfoTextId(int no) => "ST_INFO_" + BrioMain.BrioNumberString(no, 3, 10);

    /// <summary>Asks for a save of the game record as soon as no file operation of the scene runs (the save queue).</summary>
    public override void StartGameSave() => m_saveGameData = true;

    /// <summary>Asks for a save of the game record and, when no file operation runs, starts writing it in this frame (the save queue, run at once).</summary>
    public void SaveGameNow()
    {
        m_saveGameData = true;
        SaveQueueStep();
    }

    /// <summary>Starts writing the ten memo pages, one per free frame, from page 0.</summary>
    public void StartMemoSave()
    {
        m_memoSaveNo = 0;
        m_saveMemoData = true;
    }

    // ---------- what the room container and the memo pad ask ----------

    void IRoomContainerHost.SetLeftButtonActive(bool active) => m_leftButton?.SetActive(active);
    void IRoomContainerHost.SetRightButtonActive(bool active) => m_rightButton?.SetActive(active);
    void IRoomContainerHost.SetBackButtonActive(bool active) => m_backButton?.SetActive(active);

    /// <summary>Shows the hint button in a room that has a hint (the Hint table), hides it elsewhere.</summary>
    void IRoomContainerHost.SetHintBtn(int no) => m_hintButton?.SetActive(Hint.TextIds(no).Count > 0);

    void IMemoScene.KetteiSePlay() => Sound.Ok();
    void IMemoScene.CancelSePlay() => Sound.Cancel();
    void IMemoScene.CursorSePlay() => Sound.Cursor();
    void IMemoScene.StartYNWindow(string text) => Overlays.StartYNWindow(text);
    int IMemoScene.GetWindowSelectButton() => Overlays.GetWindowSelectButton();

    // ---------- handlers bound in the scene ----------

    /// <summary>The arrows do nothing while an item's close-up is open over the room (the keys' back closes it first).</summary>
    public void OnLRButtonClick(bool left) { if (!Items.IsDetailWindowOpen()) m_quiz?.OnLRButtonClick(left); }
    public void OnBackButtonClick() { if (!Items.IsDetailWindowOpen()) m_quiz?.OnBackButtonClick(); }

    public void MenuButtonClick()
    {
        Sound.Ok();
        m_menu?.MenuStart(this, true);
    }

    public void MemoButtonClick()
    {
        Sound.Ok();
        m_memo?.MemoStart(m_quiz?.m_bgNo ?? 0);
    }

    public void OnClickHintButton()
    {
        Sound.Ok();
        int room = m_quiz?.m_bgNo ?? 0;
        // a room's hints in one window (one window at a time: each would replace the one before)
        var texts = Hint.TextIds(room).Select(GetStringData).Where(t => t.Length > 0).ToList();
        if (texts.Count > 0) Overlays.StartWindow(string.Join("\n\n", texts), 0, null);
    }

    /// <summary>Opens the answer browser on the page that fits the progress.</summary>
    public void AnswerStart() => m_answer?.DrawStart(AnswerPage(IsFlag));

    /// <summary>The answer page for the progress (the answer browser keeps the lists of both passes).</summary>
    public static int AnswerPage(Func<FLAG_ID, bool> isFlag) => Answer.ChoosePage(isFlag);

    // ---------- fast travel ----------

    public void OnWarpButton()
    {
        Sound.Ok();
        for (int i = 1; i < m_warpButtonGroup.Length; i++) m_warpButtonGroup[i]?.SetActive(false);
        float height = 340f;
        if (IsFlag(FLAG_ID.FLAG_ID_SCRIPT_002)) { ShowWarpGroup(1); height = 680f; }
        if (IsFlag(FLAG_ID.FLAG_ID_SCRIPT_003)) { ShowWarpGroup(2); height = 680f; }
        if (IsFlag(FLAG_ID.FLAG_ID_SCRIPT_004))
        {
            ShowWarpGroup(3); height = 850f;
            if (IsFlag(FLAG_ID.FLAG_ID_BG045_SET_ITEM2)) ShowWarpGroup(4);
        }
        height = LayoutWarpList(height);
        if (m_warpContent != null) m_warpContent.Size = new System.Numerics.Vector2(m_warpContent.Size.X, height);
        m_warpBG?.SetActive(true);
    }

    /// <summary>The travel list's row height and its viewport's height.</summary>
    const float WARP_ROW = 85f, WARP_VIEW = 580f;
    /// <summary>The exit door's room: always on the list; when it is all that is left, the note says so.</summary>
    const int EXIT_ROOM = 36;

    /// <summary>
    /// In the bonus game the list offers only places with something left to find (the exit door
    /// always): the others are left out and the rows of each group close up; a group left empty is
    /// hidden, and with nothing left anywhere but the exit the note says so. The list is never shorter than its
    /// view, so a list that fits does not scroll. Answers the list's height.
    /// </summary>
    float LayoutWarpList(float height)
    {
        bool any = false;
        if (IsFlag(FLAG_ID.FLAG_ID_CLEAR))
        {
            float top = 0;
            foreach (var group in m_warpButtonGroup)
            {
                if (group == null || !group.ActiveSelf) continue;
                var buttons = group.Children.Where(c => c.GetComponent<WarpButton>() != null).ToList();
                int shown = 0;
                foreach (var b in buttons)
                {
                    var on = b.GetComponent<WarpButton>().onClick;
                    int room = 0;
                    bool known = on != null && int.TryParse(on.Arg, out room);
                    bool left = !known || WarpLeft.HasSomethingLeft(room);
                    b.SetActive(left);
                    if (!left) continue;
                    if (!known || room != EXIT_ROOM) any = true;
                    int row = shown / 2, col = shown % 2;
                    shown++;
                    b.LocalPosition = new System.Numerics.Vector2(col == 0 ? -102f : 102f, 0);
                    b.LocalPosition = new System.Numerics.Vector2(b.LocalPosition.X, -row * WARP_ROW);
                }
                int rows = (shown + 1) / 2;
                if (rows == 0) { group.SetActive(false); continue; }
                float h = rows * WARP_ROW;
                group.Size = new System.Numerics.Vector2(group.Size.X, h);
                // rows from the group's top, the group from the list's top
                foreach (var b in buttons.Where(b => b.ActiveSelf))
                    b.LocalPosition = new System.Numerics.Vector2(b.LocalPosition.X, h / 2 - WARP_ROW / 2 + b.LocalPosition.Y);
                var rule = group.FindChild("Rule");
                if (rule != null) rule.LocalPosition = new System.Numerics.Vector2(rule.LocalPosition.X, h / 2 - 2);
                group.LocalPosition = new System.Numerics.Vector2(group.LocalPosition.X, -top - h / 2);
                top += h;
            }
            height = top;
        }
        else any = true;
        var note = m_warpBG?.FindDeep("Note")?.GetComponent<LocalizedText>();
        if (note != null) { note.textId = any ? "ST_WARP_NOTE" : "ST_WARP_NONE"; note.Apply(); }
        return Math.Max(height, WARP_VIEW);
    }

    void ShowWarpGroup(int i) { if (i < m_warpButtonGroup.Length) m_warpButtonGroup[i]?.SetActive(true); }

    public void OnWarpOffButton()
    {
        Sound.Cancel();
        m_warpBG?.SetActive(false);
    }

    public void OnWarp(int no)
    {
        Sound.Ok();
        ChangeBG(no);
        m_warpBG?.SetActive(false);
    }
}
