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
            EnsureFolder(s_dataFolder, "data folder");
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
            EnsureFolder(s_cacheFolder, "cache folder");
            return s_cacheFolder;
        }
        set => s_cacheFolder = value;
    }

    static readonly HashSet<string> s_badFolders = new();

    /// <summary>Creates a folder when missing; a folder that cannot be made is reported once, not on every use.</summary>
    static void EnsureFolder(string folder, string what)
    {
        try
        {
            Directory.CreateDirectory(folder);
            lock (s_badFolders) s_badFolders.Remove(folder);
        }
        catch (Exception e)
        {
            bool first;
            lock (s_badFolders) first = s_badFolders.Add(folder);
            if (first) Log.Error($"{what} {folder}: {e.Message.TrimEnd('.')}; nothing can be saved there");
        }
    }
}
