using Engine;

namespace FourKeys;

/// <summary>The game scene when the program ends under it: nothing the player made is lost.</summary>
public partial class GameMainScene
{
    World m_closingWorld;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_closingWorld = World;
        if (m_closingWorld != null) m_closingWorld.Closing += OnRunClosing;
    }

    protected override void OnDisable()
    {
        if (m_closingWorld != null) m_closingWorld.Closing -= OnRunClosing;
        m_closingWorld = null;
        base.OnDisable();
    }

    /// <summary>
    /// The run is ending (window closed, quit, signal): an open memo pad saves as its own close would,
    /// and every save still queued is handed to the file store now, in queue order, instead of one per
    /// frame. The program waits for the file store before it exits.
    /// </summary>
    void OnRunClosing()
    {
        m_memo?.SaveForQuit();
        for (int guard = 0; guard < 4 * MEMO_PAGE_COUNT && (m_saveGameData || m_saveMemoData); guard++)
        {
            m_file = null; // writes to the store keep their order: no need to wait for the one before
            SaveQueueStep();
        }
    }
}
