using static FourKeys.GlobalData;

namespace FourKeys;

/// <summary>
/// All a room view may ask of the game scene (<see cref="QuizBG.m_scene"/>): moving to another room,
/// the story scenes, the tap block, the info line and saves; the items and cards, the close-up
/// window, the sound and the yes/no window are the scene's parts it hands out (<see cref="Items"/>,
/// <see cref="Sound"/>, <see cref="Overlays"/>). Flags are read and set through
/// <see cref="GlobalData"/> (<c>IsFlag</c>, <c>SetFlag</c>). The game scene's controller implements
/// it; nothing else of the scene is a room's business.
/// </summary>
public interface IRoomHost
{
    /// <summary>Shows room <paramref name="room"/>, starting the story scene due on entering it (rooms 33, 54, 68).</summary>
    void ChangeBG(int room);

    /// <summary>Starts story scene <paramref name="no"/> (its line in the story table) on the next frame.</summary>
    void StartScript(int no);

    /// <summary>Room <paramref name="no"/> of the house, or null (for a room that resets or reads another).</summary>
    QuizBG GetRoom(int no);

    /// <summary>Puts up (true) or lifts (false) the tap block over the room and the bars.</summary>
    void ClickNG(bool ng);

    /// <summary>Text "ST_INFO_" + three digits of <paramref name="no"/> in the info line for <paramref name="seconds"/> (0: until replaced; no 0 empties it).</summary>
    void SetInfoText(int no, float seconds);

    /// <summary>Asks for a save of the game record; it is written as soon as no file operation runs, in order.</summary>
    void StartGameSave();

    /// <summary>Asks for a save of the game record and starts it in this frame when no file operation runs (a drawer that opened by itself, a pick-up).</summary>
    void SaveGameNow();

    /// <summary>The inventory bar, the cards and the close-up window.</summary>
    GameItems Items { get; }

    SceneSound Sound { get; }

    /// <summary>The yes/no window (and the fade).</summary>
    SceneOverlays Overlays { get; }
}

/// <summary>What the room container adds: the hint button and the three arrows of the room shown.</summary>
public interface IRoomContainerHost : IRoomHost
{
    /// <summary>Shows the hint button in a room that has a hint, hides it elsewhere.</summary>
    void SetHintBtn(int room);
    void SetLeftButtonActive(bool active);
    void SetRightButtonActive(bool active);
    void SetBackButtonActive(bool active);
}
