// TEMPORARY: stand-ins until the scene spine and the story engine land on main; only what the
// game scene calls. Deleted as soon as the real types arrive.
using Engine;

namespace FourKeys {

/// <summary>
/// The calls here finish at once or do nothing: IsBWOIEnd answers true straight after BlackOut or
/// WhiteOut, so a caller waiting for a fade goes on without delay, and GetWindowSelectButton
/// answers 1 whatever window was asked for.
/// </summary>
public class ParentScene : Component
{
    public BrioFile m_file;
    public int m_scriptSeNo = -1;
    public float m_scriptSeTimer;
    public bool m_scriptSkip;
    public int m_reviewCheck = -2;
    /// <summary>
    /// Static, so every scene adds to the same list; it gets the number of each SEPlay(int) call in
    /// order, while SEPlay(AudioClip) leaves no entry.
    /// </summary>
    public static readonly List<int> PlayedSe = new();
    protected override void Start() { }
    public override void Update() { }
    public void BWIn(float timer) { }
    public void BlackOut(float timer) { }
    public void WhiteOut(float timer) { }
    public bool IsBWOIEnd() => true;
    public object FadeObject => null;
    public void BGMFadePlay(int no) { }
    public void BGMFadeStop() { }
    public int PleaseReview(int[] setData, object scliptData) => -2;
    public void StartWindow(string text, int buttonNum, string[] buttonText) { }
    public int GetWindowSelectButton() => 1;
    public void KetteiSePlay() => SEPlay(0);
    public void CancelSePlay() => SEPlay(1);
    public void CursorSePlay() => SEPlay(2);
    public void ClearSePlay() => SEPlay(4);
    public bool SEPlay(int seNo) { PlayedSe.Add(seNo); return true; }
    public bool SEPlay(AudioClip clip) => true;
    public void SeAllLoopStop() { }
    public void SetLoadingVisible(bool visible) { }
    public void NextScene(SCENE_NO scene) { }
    /// <summary>
    /// Looks the id up through GlobalData at the moment of the call; a null target is skipped
    /// before the lookup.
    /// </summary>
    public static void SetText(Text text, string textId) { if (text != null) text.text = GlobalData.GetStringData(textId); }
    public void StartSaveData() => m_file = SaveStore.StartSave();
}

public enum SCENE_NO { BOOT_SCENE_ID = 0, TITLE_SCENE_ID = 1, GAME_MAIN_SCENE_ID = 2 }

/// <summary>
/// The values are the numbers handed to SEPlay, and KetteiSePlay and its siblings pass 0, 1, 2 and
/// 4 as literals, so renumbering here must be matched there.
/// </summary>
public enum GLOBAL_SE_DEFINE
{
    GLOBAL_SE_NON_NO = -1, GLOBAL_SE_OK_NO = 0, GLOBAL_SE_CANCEL_NO = 1, GLOBAL_SE_CURSOR_NO = 2, GLOBAL_SE_PAGE_NO = 3,
    GLOBAL_SE_CLEAR_NO = 4, GLOBAL_SE_DOOR_OPEN_NO = 5, GLOBAL_SE_HIKIDASHI_CLOSE_NO = 6, GLOBAL_SE_HIKIDASHI_OPEN_NO = 7,
    GLOBAL_SE_KEY_NO = 8, GLOBAL_SE_TANA_OPEN_NO = 10, GLOBAL_SE_DOREMI1_NO = 14, GLOBAL_SE_TANA_CLOSE_NO = 11, GLOBAL_SE_NG_NO = 22,
}

public interface IMenuGameScene { void AnswerStart(); void ToTitle(); }

public class LocalizedText : Component
{
    /// <summary>
    /// Read once, in Start; an id assigned after that does not change the shown text.
    /// </summary>
    public string textId = "";
    protected override void Start() { var t = GetComponent<Text>(); if (t != null) t.text = GlobalData.GetStringData(textId); }
}

public class Menu : Component
{
    public GameObject m_answerBG;
    public void OnAnswerBack() => m_answerBG?.SetActive(false);
    public void MenuStart(ParentScene scene, bool game) { }
    public void InfoStart(ParentScene scene) { }
}

}

