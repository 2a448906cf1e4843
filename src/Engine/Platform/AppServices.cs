namespace Engine;

/// <summary>
/// Operating-system services the game uses: the persistent data folder, the cache folder, whole-file
/// reads and writes, opening web addresses, quitting, the system language.
/// </summary>
public static partial class AppServices
{
    static string s_dataFolder, s_cacheFolder;

    /// <summary>Persistent data folder: --data-dir, else $XDG_DATA_HOME/fourkeys, else ~/.local/share/fourkeys. Created when missing.</summary>
    public static string DataFolder
    {
        get
        {
            if (s_dataFolder == null)
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
                s_dataFolder = Path.Combine(baseDir, "fourkeys");
            }
            try { Directory.CreateDirectory(s_dataFolder); } catch (Exception e) { Log.Error($"data folder {s_dataFolder}: {e.Message}"); }
            return s_dataFolder;
        }
        set => s_dataFolder = value;
    }

    /// <summary>Cache folder: $XDG_CACHE_HOME/fourkeys, else ~/.cache/fourkeys. Created when missing.</summary>
    public static string CacheFolder
    {
        get
        {
            if (s_cacheFolder == null)
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
                var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
                s_cacheFolder = Path.Combine(baseDir, "fourkeys");
            }
            try { Directory.CreateDirectory(s_cacheFolder); } catch (Exception e) { Log.Error($"cache folder {s_cacheFolder}: {e.Message}"); }
            return s_cacheFolder;
        }
        set => s_cacheFolder = value;
    }
}
