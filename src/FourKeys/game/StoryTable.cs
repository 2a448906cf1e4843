using F = FourKeys.GlobalData.FLAG_ID;

namespace FourKeys;

/// <summary>
/// The story scenes of the game and what each one leaves behind: the flag set at its end (which
/// also keeps it from playing again), the room whose entry starts it, the rooms whose locks it
/// puts back, and what follows. The game scene starts a scene with an entry room whenever that room
/// is entered through <see cref="GameMainScene.ChangeBG"/> while the end flag is clear, and applies
/// the line when the scene stops (or at once with story skip). A scene is one line.
/// </summary>
public static class StoryTable
{
    /// <param name="No">The scene's number (its "advN" and "textN" assets).</param>
    /// <param name="EndFlag">Set when the scene ends.</param>
    /// <param name="EntryRoom">Entering this room starts the scene; 0: it starts elsewhere (the opening, the cards, the ending).</param>
    /// <param name="ResetsLocks">Rooms whose locks are put back at the end.</param>
    /// <param name="Then">The phase after the scene: play, or leaving for the title after the ending.</param>
    /// <param name="FadesIn">The black fades in at the end (scenes played over a black screen).</param>
    /// <param name="ShowsHowToPlay">The how-to-play pages open at the end.</param>
    /// <param name="OnAllCards">Played next, once, when the scene ends with every card found (the all-cards scene played).</param>
    /// <param name="LeavesFor">Where leaving after the scene goes: the title, or the credits after the last word.</param>
    public sealed record Scene(int No, F EndFlag, int EntryRoom = 0, int[] ResetsLocks = null,
        GameMainScene.Phase Then = GameMainScene.Phase.Play, bool FadesIn = false, bool ShowsHowToPlay = false,
        int OnAllCards = 0, SCENE_NO LeavesFor = SCENE_NO.TITLE_SCENE_ID)
    {
        public int[] ResetsLocks { get; init; } = ResetsLocks ?? Array.Empty<int>();
    }

    public static readonly Scene[] Scenes =
    {
        new(1, F.FLAG_ID_SCRIPT_001, FadesIn: true, ShowsHowToPlay: true),   // the opening, on a new game
        new(2, F.FLAG_ID_SCRIPT_002, EntryRoom: 33),                          // behind the door of key 1
        new(3, F.FLAG_ID_SCRIPT_003, EntryRoom: 54, ResetsLocks: new[] { 53, 51 }),
        new(4, F.FLAG_ID_SCRIPT_004, EntryRoom: 68, ResetsLocks: new[] { 56, 57 }),
        // the ending of the main game; in the bonus game, with every card found, the last word follows
        // (once: after it has been seen, the credits follow at once)
        new(5, F.FLAG_ID_CLEAR, Then: GameMainScene.Phase.LeaveFadeOut, OnAllCards: 8, LeavesFor: SCENE_NO.TITLE_SCENE_ID),
        new(6, F.FLAG_ID_SCRIPT_SP_001, FadesIn: true),                       // the bonus game's opening
        new(7, F.FLAG_ID_SCRIPT_SP_002),                                      // the eleventh card
        new(8, F.FLAG_ID_SCRIPT_005, Then: GameMainScene.Phase.LeaveFadeOut, LeavesFor: SCENE_NO.CREDIT_SCENE_ID), // the last word, then the credits
    };

    /// <summary>Scene <paramref name="no"/>'s line, or null.</summary>
    public static Scene Get(int no) => Array.Find(Scenes, s => s.No == no);

    /// <summary>The scene that entering room <paramref name="room"/> starts, or null.</summary>
    public static Scene OnEntering(int room) => room == 0 ? null : Array.Find(Scenes, s => s.EntryRoom == room);
}
