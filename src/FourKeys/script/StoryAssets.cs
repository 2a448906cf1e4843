using Engine;

namespace FourKeys;

/// <summary>
/// Where the compiled story scenes ("adv" N, "text" N) come from: the build compiles
/// content/story with tools/StoryCompiler into content-gen/ beside the executable (the game's and
/// the tests'). Without that folder the story scenes end at once, logged.
/// </summary>
public static class StoryAssets
{
    public const string GeneratedFolder = "content-gen";

    /// <summary>Adds the compiled story scenes to the world's content roots. Returns the folder used, or null.</summary>
    public static string AddGeneratedRoot(World world)
    {
        var built = Path.Combine(AppContext.BaseDirectory, GeneratedFolder);
        // beside the program, or in Contents/Resources of a macOS bundle (the program is in Contents/MacOS)
        foreach (var dir in new[] { built, Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "Resources", GeneratedFolder)) })
        {
            if (Directory.Exists(dir) && Directory.EnumerateFiles(dir, "adv*.bin").Any())
            {
                world.Assets.AddRoot(dir);
                return dir;
            }
        }
        Log.Error($"story: no compiled story scenes in {built} (the build writes them); story scenes will end at once");
        return null;
    }
}
