/*
 * After each world update, compares the flags and the scene's current file operation with what it
 * saw last, and logs flags newly set and writes that have ended. Enabling the scene subscribes
 * this check to the world; disabling it unsubscribes.
 */
using Engine;
using static FourKeys.GlobalData;

namespace FourKeys;

/// <summary>The game scene's lines in the run's event log: flags set and saves written.</summary>
public partial class GameMainScene
{
    byte[] m_loggedFlags;
    BrioFile m_loggedFile;
    bool m_loggedFileEnded = true;
    World m_eventWorld;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Kept so that OnDisable unsubscribes from the same world.
        m_eventWorld = World;
        if (m_eventWorld != null) { m_eventWorld.AfterUpdate += LogEvents; m_eventWorld.Closing += OnRunClosing; }
    }

    protected override void OnDisable()
    {
        if (m_eventWorld != null) { m_eventWorld.AfterUpdate -= LogEvents; m_eventWorld.Closing -= OnRunClosing; }
        m_eventWorld = null;
        base.OnDisable();
    }

    void LogEvents()
    {
        var flags = g_saveData.flag;
        // The first pass takes a baseline, so flags already set by then are not logged.
        if (m_loggedFlags == null || m_loggedFlags.Length != flags.Length) m_loggedFlags = (byte[])flags.Clone();
        for (int i = 0; i < flags.Length; i++)
        {
            if (flags[i] == m_loggedFlags[i]) continue;
            for (int b = 0; b < 8; b++)
            {
                int bit = 1 << b;
                if ((flags[i] & bit) != 0 && (m_loggedFlags[i] & bit) == 0)
                {
                    // Eight flags to a byte, lowest bit first: byte 2, bit 3 is flag 19.
                    int no = i * 8 + b;
                    Autoplay.LogEvent("flag", Enum.IsDefined(typeof(FLAG_ID), no) ? ((FLAG_ID)no).ToString() : no.ToString());
                }
            }
            // Copies cleared bits too, so a flag cleared and later set again is logged again.
            m_loggedFlags[i] = flags[i];
        }
        if (m_file != m_loggedFile) { m_loggedFile = m_file; m_loggedFileEnded = false; }
        if (!m_loggedFileEnded && m_loggedFile != null && m_loggedFile.IsEnd())
        {
            // Marked before the read check, so an operation is reported at most once and a read
            // not at all.
            m_loggedFileEnded = true;
            if (!m_loggedFile.m_isRead)
                Autoplay.LogEvent("saved", $"{Path.GetFileName(m_loggedFile.m_path)} {(m_loggedFile.m_success ? "ok" : "failed")}");
        }
    }
}
