namespace FourKeys;

/// <summary>
/// What the memo pad needs of the scene it lives in: the page save, the three button sounds and the
/// yes/no window (answers 0 yes, 1 no, anything else while open). The game scene's controller offers
/// all of these; the pad finds it among its ancestors or in its scene when it starts.
/// </summary>
public interface IMemoScene
{
    void StartMemoSave();
    void KetteiSePlay();
    void CancelSePlay();
    void CursorSePlay();
    void StartYNWindow(string text);
    int GetWindowSelectButton();
}
