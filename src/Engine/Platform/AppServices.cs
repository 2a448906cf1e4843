namespace Engine;

/// <summary>
/// Operating-system services the game uses: the persistent data folder, the cache folder, whole-file
/// reads and writes, opening web addresses, quitting, the system language.
/// </summary>
public static partial class AppServices
{
    static string s_dataFolder, s_cacheFolder;

    /// <summary>Persistent data folder: --data-dir, else the desktop's own (see <see cref="PlatformRules.DataFolder"/>). Created when missing.</summary>
    public static string DataFolder
    {
        get
        {
            s_dataFolder ??= PlatformRules.DataFolder(PlatformFacts.Current);
            EnsureFolder(s_dataFolder, "data folder");
            return s_dataFolder;
        }
        set => s_dataFolder = value;
    }

    /// <summary>Cache folder: the desktop's own (see <see cref="PlatformRules.CacheFolder"/>). Created when missing.</summary>
    public static string CacheFolder
    {
        get
        {
            s_cacheFolder ??= PlatformRules.CacheFolder(PlatformFacts.Current);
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
