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
        // the boot screen is a label and the loading indicator while the tables and the save load:
        // nothing there needs the frame rate, so the frames up to the title run unpaced (the host
        // clears this once the title, or whatever follows the boot scene, has loaded)
        world.Clock.Unpaced = true;
        // the compiled story scenes ("adv" N, "text" N) sit beside the executable, not under content/
        StoryAssets.AddGeneratedRoot(world);
        var scene = world.GetScene(HOST_SCENE) ?? world.CreateScene(HOST_SCENE);
        var text = world.Assets.ReadTextFile(HOST_SCENE, AssetKind.Scene, out var path);
        var doc = text != null ? ContentParser.ParseFile(text, path) : null;
        if (doc != null) ContentBuilder.Build(world, doc, scene, null);
        if (scene.Roots.Count == 0)
        {
            Log.Error("host scene content missing; starting with a plain, silent host");
            ContentBuilder.Build(world, ContentParser.Parse(FallbackHost, "(built-in host)"), scene, null);
        }
        EnsureHostObjects(world, scene);
        KeyCommands.Attach(world, scene);
        PlayerInput.Attach(world, scene);
        BackgroundQuiet.Attach(world, scene);
        Log.Info($"host scene built ({scene.Roots.Count} roots)");
        return scene;
    }

    /// <summary>
    /// The host when its content file is missing: the camera with the controller and its
    /// sound channels (no clips: the game runs silent), the fade, and the window, banner and loading
    /// indicator from their templates. Whatever of these cannot be built is added bare, so that the
    /// scenes still find every host object by name and the game can be played.
    /// </summary>
    const string FallbackHost = @"
MainSceneCamera sort=0
  +Camera orthographicSize=480 backgroundColor=#0b0f1c
  +CameraAwake
  +MainSceneClass SCREEN_WIDTH=540 SCREEN_HEIGHT=960
  +AudioSource outputAudioMixerGroup=BGM loop=true
  +AudioSource outputAudioMixerGroup=SE
  +AudioSource outputAudioMixerGroup=SE
  +AudioSource outputAudioMixerGroup=SE
  +AudioSource outputAudioMixerGroup=SE
MyBannerCanvas < MyBanner sort=900
PurposeWindow < purpose_window sort=1500
BOMat size=6000,6000 sort=2000
  +Image color=#000000ff raycastTarget=true
  +BOMatScript
LoadingAnim < loading_indicator pos=0,-380 sort=2100 active=false
";

    /// <summary>Adds, bare, each host object (or its component) that the content did not give, so that the scenes still find them.</summary>
    static void EnsureHostObjects(World world, Scene scene)
    {
        GameObject Ensure(string name, int sort)
        {
            var go = world.Find(name, includeInactive: true);
            if (go != null) return go;
            go = new GameObject(name) { SortOrder = sort };
            scene.AddRoot(go);
            return go;
        }
        void Need<T>(GameObject go, Action<T> setUp = null) where T : Component, new()
        {
            if (go.GetComponent<T>() != null) return;
            Log.Error($"host scene: {go.Name} has no {typeof(T).Name}; using a plain one");
            var c = go.AddComponent<T>();
            setUp?.Invoke(c);
        }
        var cam = Ensure("MainSceneCamera", 0);
        Need<Camera>(cam);
        Need<CameraAwake>(cam);
        Need<MainSceneClass>(cam);
        Ensure("MyBannerCanvas", 900);
        Need<PurposeWindow>(Ensure("PurposeWindow", 1500));
        var bo = Ensure("BOMat", 2000);
        if (bo.GetComponent<Image>() == null)
        {
            bo.Size = new System.Numerics.Vector2(6000, 6000);
            Need<Image>(bo, i => i.color = Color.black);
        }
        Need<BOMatScript>(bo);
        if (world.Find(SaveNotice.OBJECT_NAME, includeInactive: true) == null) SaveNotice.Create(scene);
    }

    static void RegisterAutoplay(World world)
    {
        // "window": open and waiting for the player (taps work); "nowindow": closed, animations done
        Autoplay.RegisterCondition("window", _ => FindWindow(world)?.m_status == (int)PurposeWindow.PURPOSE_STATUS.PURPOSE_STATUS_BUTTON_WAIT, 0);
        Autoplay.RegisterCondition("nowindow", _ => FindWindow(world)?.IsOpen != true, 0);
        // "textid ID": the text of that id as the string table gives it in the language in force
        Autoplay.TextById = GlobalData.FindStringData;
        MainSceneClass.SceneSwitching -= LogSwitch;
        MainSceneClass.SceneSwitching += LogSwitch;
    }

    static void LogSwitch(string from, string to) => Autoplay.LogEvent("scene-request", $"{from} -> {to}");

    static PurposeWindow FindWindow(World world) => world.Find("PurposeWindow", includeInactive: true)?.GetComponent<PurposeWindow>();
}
