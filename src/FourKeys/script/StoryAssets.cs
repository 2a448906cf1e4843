using Engine;

namespace FourKeys;

/// <summary>
/// Where the compiled story scenes ("adv" N, "text" N) come from. The build writes them to
/// content-gen/ beside the executable; when that folder is missing (a run from a tool or a test
/// host that does not copy it), the sources in content/story are compiled into the cache folder.
/// </summary>
public static class StoryAssets
{
    public const string GeneratedFolder = "content-gen";

    /// <summary>Adds the compiled story scenes to the world's content roots. Returns the folder used, or null.</summary>
    public static string AddGeneratedRoot(World world)
    {
        var built = Path.Combine(AppContext.BaseDirectory, GeneratedFolder);
        if (Directory.Exists(built) && Directory.EnumerateFiles(built, "adv*.bin").Any())
        {
            world.Assets.AddRoot(built);
            return built;
        }
        foreach (var root in world.Assets.Roots)
        {
            var sources = Path.Combine(root, "story");
            if (!Directory.Exists(sources)) continue;
            var outDir = Path.Combine(AppServices.CacheFolder, "story");
            try
            {
                var faults = StoryCompiler.CompileFolder(sources, outDir);
                foreach (var f in faults) Log.Error(f.ToString());
            }
            catch (Exception e) { Log.Error($"story: cannot compile {sources}: {e.Message}"); return null; }
            world.Assets.AddRoot(outDir);
            return outDir;
        }
        Log.Error("story: no compiled story scenes and no story sources; story scenes will end at once");
        return null;
    }
}
