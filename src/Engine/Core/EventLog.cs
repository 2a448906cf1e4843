using System.Globalization;

namespace Engine;

/// <summary>
/// The event log of a run (--log FILE): one line per game event, so an automated run can be read
/// afterwards. Lines look like "000123 2.050 scene+ TitleScene": frame, game seconds, kind, detail.
/// Without an open log every call is a no-op. Safe from any thread.
/// </summary>
public static class EventLog
{
    static readonly object s_lock = new();
    static StreamWriter s_writer;
    static World s_attached;

    /// <summary>Starts a new log file (overwriting an old one). False with a log line when it cannot be created.</summary>
    public static bool Open(string path)
    {
        lock (s_lock)
        {
            try
            {
                s_writer?.Dispose();
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                s_writer = new StreamWriter(path, append: false) { AutoFlush = true, NewLine = "\n" };
                return true;
            }
            catch (Exception e) { s_writer = null; Log.Error($"event log {path}: {e.Message}"); return false; }
        }
    }

    public static void Close()
    {
        lock (s_lock) { s_writer?.Dispose(); s_writer = null; }
        if (s_attached != null) { s_attached.SceneChanged -= OnSceneChanged; s_attached = null; }
    }

    /// <summary>Logs scene loads and unloads of this world ("scene+ NAME" / "scene- NAME").</summary>
    public static void Attach(World w)
    {
        if (s_attached == w) return;
        if (s_attached != null) s_attached.SceneChanged -= OnSceneChanged;
        s_attached = w;
        if (w != null) w.SceneChanged += OnSceneChanged;
    }

    static void OnSceneChanged(string name, bool loaded) => Write(loaded ? "scene+" : "scene-", name);

    /// <summary>Writes one event line. Kind is one word ("room", "flag", "item+", "save"); the detail may be empty.</summary>
    public static void Write(string kind, string detail)
    {
        lock (s_lock)
        {
            if (s_writer == null) return;
            var w = World.Current;
            long frame = w?.Clock.FrameCount ?? 0;
            double t = w?.Clock.TimeSinceStart ?? 0;
            string k = string.IsNullOrWhiteSpace(kind) ? "event" : kind.Trim().Replace(' ', '_');
            string d = (detail ?? "").Replace('\n', ' ').Replace('\r', ' ');
            try { s_writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame:D6} {t:F3} {k}{(d.Length > 0 ? " " + d : "")}")); }
            catch (Exception e) { Log.Warn($"event log: {e.Message}"); }
        }
    }
}
