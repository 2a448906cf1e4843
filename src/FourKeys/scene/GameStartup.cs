using Engine;

namespace FourKeys;

/// <summary>
/// Starts the game in a world: builds the host scene "MainScene" from its content file (its
/// controller then asks for the boot scene), adds the compiled story scenes to the content roots and
/// registers what the autoplay driver can wait for.
/// </summary>
public static class GameStartup
{
    public const string HOST_SCENE = "MainScene";

    public static Scene Boot(World world)
    {
        RegisterAutoplay(world);
        // the compiled story scenes ("adv" N, "text" N) sit beside the executable, not under content/
        StoryAssets.AddGeneratedRoot(world);
        var scene = world.GetScene(HOST_SCENE) ?? world.CreateScene(HOST_SCENE);
        var text = world.Assets.ReadTextFile(HOST_SCENE, AssetKind.Scene, out var path);
        var doc = text != null ? ContentParser.Parse(text, path) : null;
        if (doc != null) ContentBuilder.Build(world, doc, scene, null);
        else BuildFallbackHost(world, scene);
        Log.Info($"host scene built ({scene.Roots.Count} roots)");
        return scene;
    }

    /// <summary>Without its content file the host is only a camera and the controller: the game still runs, silent and without fades.</summary>
    static void BuildFallbackHost(World world, Scene scene)
    {
        Log.Error("host scene content missing; starting with a bare host");
        var cam = new GameObject("MainSceneCamera");
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraAwake>();
        cam.AddComponent<MainSceneClass>();
        scene.AddRoot(cam);
    }

    static void RegisterAutoplay(World world)
    {
        // "window": open and waiting for the player (taps work); "nowindow": closed, animations done
        Autoplay.RegisterCondition("window", _ => FindWindow(world)?.m_status == (int)PurposeWindow.PURPOSE_STATUS.PURPOSE_STATUS_BUTTON_WAIT, 0);
        Autoplay.RegisterCondition("nowindow", _ => FindWindow(world)?.IsOpen != true, 0);
        MainSceneClass.SceneSwitching -= LogSwitch;
        MainSceneClass.SceneSwitching += LogSwitch;
    }

    static void LogSwitch(string from, string to) => Autoplay.LogEvent("scene-request", $"{from} -> {to}");

    static PurposeWindow FindWindow(World world) => world.Find("PurposeWindow", includeInactive: true)?.GetComponent<PurposeWindow>();
}
