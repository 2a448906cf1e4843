using static FourKeys.GlobalData;

namespace FourKeys;

/// <summary>
/// All a room view may ask of the game scene (<see cref="QuizBG.m_scene"/>): moving to another room,
/// the tap block, the items and cards, the close-up window, the info line, saves, sounds, the yes/no window and the story scene of the exit. Flags
/// are read and set through <see cref="GlobalData"/> (<c>IsFlag</c>, <c>SetFlag</c>). The game
/// scene's controller implements it; nothing else of the scene is a room's business.
/// </summary>
public interface IRoomHost
{
    /// <summary>Shows room <paramref name="room"/>, starting the story scene due on entering it (rooms 33, 54, 68).</summary>
    void ChangeBG(int room);

    /// <summary>Starts story scene <paramref name="no"/> (its line in <see cref="StoryTable"/>) on the next frame.</summary>
    void StartScript(int no);

    /// <summary>Room <paramref name="no"/> of the house, or null (for a room that resets or reads another).</summary>
    QuizBG GetRoom(int no);

    /// <summary>Puts up (true) or lifts (false) the tap block over the room and the bars.</summary>
    void ClickNG(bool ng);

    /// <summary>The item selected in the bar; <see cref="GameMainScene.ITEM_ID.ITEM_ID_NON"/> when none is.</summary>
    GameMainScene.ITEM_ID GetSelectItem();

    /// <summary>Puts an item into the bar (nothing if it is there already).</summary>
    void SetItemList(GameMainScene.ITEM_ID item);

    /// <summary>Takes an item out of the bar.</summary>
    void UnsetItemList(GameMainScene.ITEM_ID item);

    /// <summary>Counts one more card of the bonus game.</summary>
    void AddCardNum();

    /// <summary>Opens the close-up window on an item (false while another window is opening or closing).</summary>
    bool StartDetailWindow(GameMainScene.ITEM_ID item);

    /// <summary>Text "ST_INFO_" + three digits of <paramref name="no"/> in the info line for <paramref name="seconds"/> (0: until replaced; no 0 empties it).</summary>
    void SetInfoText(int no, float seconds);

    /// <summary>Asks for a save of the game record; it is written as soon as no file operation runs, in order.</summary>
    void StartGameSave();

    /// <summary>Asks for a save of the game record and starts it in this frame when no file operation runs (a drawer that opened by itself, a pick-up).</summary>
    void SaveGameNow();

    /// <summary>Opens the yes/no window with <paramref name="text"/>.</summary>
    void StartYNWindow(string text);

    /// <summary>The yes/no window's answer: -1 while it is open, 0 yes, 1 no.</summary>
    int GetWindowSelectButton();

    void KetteiSePlay();
    void CursorSePlay();
    void ClearSePlay();
    bool SEPlay(GLOBAL_SE_DEFINE se);
}
