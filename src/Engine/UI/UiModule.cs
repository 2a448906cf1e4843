namespace Engine;

/// <summary>
/// One-time set-up of the UI widgets, run when the first world's event system is made. Widget fields
/// (art keys, colours, alignments, bindings) are all read by the content builder's built-in
/// conversions, so nothing needs registering yet; new field types get their converter here.
/// </summary>
public static class UiModule
{
    static bool s_done;
    static readonly object s_lock = new();

    public static void Init()
    {
        lock (s_lock)
        {
            if (s_done) return;
            s_done = true;
        }
    }
}
