namespace FourKeys;

/// <summary>The content scenes the host can switch to. The names are in <see cref="ParentScene.GetSceneString"/>.</summary>
public enum SCENE_NO
{
    BOOT_SCENE_ID = 0,
    TITLE_SCENE_ID = 1,
    GAME_MAIN_SCENE_ID = 2,
    RANKING_SCENE_ID = 3,
    CREDIT_SCENE_ID = 4,
    HELP_SCENE_ID = 5,
}

/// <summary>Numbers of the shared sound effects: indexes into the host's effect list.</summary>
public enum GLOBAL_SE_DEFINE
{
    GLOBAL_SE_NON_NO = -1,
    GLOBAL_SE_OK_NO = 0,
    GLOBAL_SE_CANCEL_NO = 1,
    GLOBAL_SE_CURSOR_NO = 2,
    GLOBAL_SE_PAGE_NO = 3,
    GLOBAL_SE_CLEAR_NO = 4,
    GLOBAL_SE_DOOR_OPEN_NO = 5,
    GLOBAL_SE_HIKIDASHI_CLOSE_NO = 6,
    GLOBAL_SE_HIKIDASHI_OPEN_NO = 7,
    GLOBAL_SE_KEY_NO = 8,
    GLOBAL_SE_WARAI_NO = 9,
    GLOBAL_SE_TANA_OPEN_NO = 10,
    GLOBAL_SE_TANA_CLOSE_NO = 11,
    GLOBAL_SE_WIPE_NO = 12,
    GLOBAL_SE_PI_NO = 13,
    /// <summary>First note of the seven-note scale; note n (0..6) is this + n.</summary>
    GLOBAL_SE_DOREMI1_NO = 14,
    GLOBAL_SE_DOREMI2_NO = 15,
    GLOBAL_SE_DOREMI3_NO = 16,
    GLOBAL_SE_DOREMI4_NO = 17,
    GLOBAL_SE_DOREMI5_NO = 18,
    GLOBAL_SE_DOREMI6_NO = 19,
    GLOBAL_SE_DOREMI7_NO = 20,
    GLOBAL_SE_SWICH_NO = 21,
    GLOBAL_SE_NG_NO = 22,
}
