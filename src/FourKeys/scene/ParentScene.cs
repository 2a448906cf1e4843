using Engine;

namespace FourKeys;

/// <summary>
/// Base of every content scene's controller. When the scene starts it finds the host, the fade
/// overlay, the message window and the banner in the host scene by name; its <see cref="Sound"/>,
/// its <see cref="Overlays"/> and every shortcut below work without them and then do nothing or
/// give a neutral answer. Derived controllers call
/// <c>base.Start()</c> first in their Start and <c>base.Update()</c> first in their Update. Partial:
/// the story functions every controller installs live in the story folder.
/// </summary>
public partial class ParentScene : Component
{
    public enum BGM_NO { BGM_TITLE = 0 }

    public const int ADV_FUNCTION_RETURN_STOP = -1;
    public const int ADV_FUNCTION_RETURN_CONTINUE = -2;

    /// <summary>The application identifier handed to the banner.</summary>
    public static string HTML_ID => GameSettings.ApplicationId;

    static readonly string[] s_sceneNames = { "BootScene", "TitleScene", "GameMainScene", "RankingScene", "CreditScene", "HelpScene" };

    public MainSceneClass m_main_scene;
    public BOMatScript m_bo;
    public PurposeWindow m_purposeWindow;
    public MyBanner m_myBanner;
    public BrioFile m_file;
    public int m_scriptSeNo = -1;
    public float m_scriptSeTimer;
    public bool m_scriptSkip;
    public int m_reviewCheck = -2;

    /// <summary>The scene's sound and music (through the host's mixer).</summary>
    public SceneSound Sound { get; }

    /// <summary>The fade, the message window and the loading indicator over the scene (in the host scene).</summary>
    public SceneOverlays Overlays { get; }

    public ParentScene()
    {
        Sound = new SceneSound(() => m_main_scene);
        Overlays = new SceneOverlays(this);
    }

    // ---------- start and per frame ----------

    protected override void Start() => ParentSceneLookups();

    /// <summary>The start-up look-ups of every controller.</summary>
    protected void ParentSceneLookups()
    {
        m_main_scene = null; m_bo = null; m_purposeWindow = null; m_myBanner = null;
        var world = World;
        if (world == null) return;

        var banner = world.Find("MyBannerCanvas", includeInactive: true);
        if (banner == null) { Log.Warn($"{GetType().Name}: no MyBannerCanvas; running without host"); return; }
        m_myBanner = banner.GetComponent<MyBanner>();
        m_myBanner?.InitPos((float)GLOBAL_DATA_DEFINE.STANDARD_WIDTH, (float)GLOBAL_DATA_DEFINE.STANDARD_HEIGHT);

        var bo = world.Find("BOMat", includeInactive: true)?.GetComponent<BOMatScript>();
        var host = world.Find("MainSceneCamera", includeInactive: true)?.GetComponent<MainSceneClass>();
        var window = world.Find("PurposeWindow", includeInactive: true)?.GetComponent<PurposeWindow>();
        if (bo == null || host == null || window == null)
        {
            Log.Warn($"{GetType().Name}: host objects missing (BOMat {bo != null}, MainSceneCamera {host != null}, PurposeWindow {window != null}); running without host");
            return;
        }
        m_bo = bo;
        m_main_scene = host;
        m_purposeWindow = window;
        // the window's button sound: OK for the first button or a tap, cancel for the second
        m_purposeWindow.SetSePlay(no => { if (no == 0) Sound.Ok(); else Sound.Cancel(); });
    }

    public override void Update() => ParentSceneUpdate();

    /// <summary>The two per-frame duties: the delayed story sound and the review prompt.</summary>
    protected void ParentSceneUpdate()
    {
        if (m_scriptSeNo >= 0)
        {
            m_scriptSeTimer -= Time.deltaTime;
            if (m_scriptSeTimer < 0f)
            {
                Sound.Play(m_scriptSeNo);
                m_scriptSeNo = -1;
            }
        }
        if (m_reviewCheck == -1)
        {
            int answer = Overlays.GetWindowSelectButton();
            if (answer == 1) m_reviewCheck = 1;
            else if (answer == 0)
            {
                ExternalPage.Open(GLOBAL_DATA_CONST.REVIEW_SITE);
                m_reviewCheck = 0;
            }
        }
    }

    /// <summary>Story function 20: asks once per story scene for a review, then lets the story go on.</summary>
    public int PleaseReview(object setData, object scliptData) => PleaseReview();

    public int PleaseReview()
    {
        if (m_reviewCheck == -2)
        {
            m_reviewCheck = -1;
            Overlays.StartYNWindow(GlobalData.GetStringData("ST_GAME001"));
            return ADV_FUNCTION_RETURN_STOP;
        }
        return m_reviewCheck < 0 ? ADV_FUNCTION_RETURN_STOP : ADV_FUNCTION_RETURN_CONTINUE;
    }

    // ---------- scenes, settings and texts ----------

    public static string GetSceneString(int scene) => scene >= 0 && scene < s_sceneNames.Length ? s_sceneNames[scene] : "";
    public static string GetSceneString(SCENE_NO scene) => GetSceneString((int)scene);

    public void NextScene(int scene) { if (m_main_scene != null) m_main_scene.m_nextScene = GetSceneString(scene); }
    public void NextScene(SCENE_NO scene) => NextScene((int)scene);

    /// <summary>Frame-rate setting 0..3 (clamped): the display runs at every (setting + 1)-th refresh.</summary>
    public void SetFps(int fps)
    {
        fps = Math.Clamp(fps, 0, 3);
        GlobalData.SetFps(fps);
        var world = World ?? World.Current;
        if (world != null) world.Clock.VSyncCount = fps + 1;
    }

    public static void SetText(string nodeName, string textId)
    {
        var text = World.Current?.Find(nodeName, includeInactive: true)?.GetComponent<Text>();
        if (text != null) SetText(text, textId);
    }

    public static void SetText(Text text, string textId)
    {
        if (text != null) text.text = GlobalData.GetStringData(textId);
    }

    // ---------- the game record ----------

    public void StartLoadData() => m_file = SaveStore.StartLoad();

    /// <summary>
    /// Starts writing the current record (its bytes as they are now) at once, past any queue. The
    /// game scene calls it from its save queue only; the boot and title scenes, which have no other
    /// file operation to wait for, call it directly.
    /// </summary>
    protected void WriteRecordNow() => m_file = SaveStore.StartSave();

    /// <summary>
    /// Asks for a save of the record: written at once here; the game scene overrides it with its
    /// queue (one file operation at a time, the record before memo pages).
    /// </summary>
    public virtual void StartGameSave() => WriteRecordNow();

    /// <summary>0 while the read runs; 1 when the record is in place (or there was no file); -1 when the file was unusable.</summary>
    public int CheckLoadData() => SaveStore.CheckLoad(m_file);

    /// <summary>The last file operation of this scene has finished (or none was started).</summary>
    public bool IsFileEnd() => m_file == null || m_file.IsEnd();

    // ---------- banner ----------

    public void MyBannerStart() => m_myBanner?.BannerStart(HTML_ID, 1, 0);
    public void MyBannerStop() => m_myBanner?.BannerStop();
}
