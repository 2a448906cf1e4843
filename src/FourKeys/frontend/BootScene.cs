using Engine;

namespace FourKeys;

/// <summary>
/// The first content scene: waits for the string tables, reads the save record, applies the
/// player's language and settings, tells the player when the save file was unusable, and goes on
/// to the title.
/// </summary>
public class BootScene : ParentScene
{
    public enum BOOT_SCENE_PHASE
    {
        BOOT_SCENE_INIT_PHASE = 0,
        BOOT_SCENE_LOAD_WAIT_PHASE = 1,
    }

    const int BOOT_SCENE_MESSAGE_WAIT = (int)BOOT_SCENE_PHASE.BOOT_SCENE_LOAD_WAIT_PHASE + 1;   // 2
    const int BOOT_SCENE_FADE_WAIT = (int)BOOT_SCENE_PHASE.BOOT_SCENE_LOAD_WAIT_PHASE + 2;      // 3
    const int BOOT_SCENE_DONE = (int)BOOT_SCENE_PHASE.BOOT_SCENE_LOAD_WAIT_PHASE + 3;           // 4

    public int m_phase;

    protected override void Start()
    {
        base.Start();
        m_main_scene?.SetRelease();
        GlobalData.Init();
        m_phase = (int)BOOT_SCENE_PHASE.BOOT_SCENE_INIT_PHASE;
        Autoplay.LogEvent("scene", "BootScene");
    }

    public override void Update()
    {
        base.Update();
        switch (m_phase)
        {
            case (int)BOOT_SCENE_PHASE.BOOT_SCENE_INIT_PHASE:
                if (GlobalData.IsLoad())
                {
                    SetText("InitText", "ST_TITLE003");
                    StartLoadData();
                    m_phase = (int)BOOT_SCENE_PHASE.BOOT_SCENE_LOAD_WAIT_PHASE;
                }
                break;
            case (int)BOOT_SCENE_PHASE.BOOT_SCENE_LOAD_WAIT_PHASE:
                switch (CheckLoadData())
                {
                    case 1:
                        if (GlobalData.IsLangChange()) GlobalData.ChangeLanguage(GlobalData.GetLangChange());
                        m_phase = BOOT_SCENE_FADE_WAIT;
                        break;
                    case -1:
                        // the player reads the message and the fade is watched: frames keep time again
                        if (World != null) World.Clock.Unpaced = false;
                        Overlays.SetLoadingVisible(false);
                        Overlays.StartWindow(DevicePrompt.Text("ST_BOOT001"), 0, null);
                        m_phase = BOOT_SCENE_MESSAGE_WAIT;
                        Overlays.BWIn(0.5f);
                        break;
                }
                break;
            case BOOT_SCENE_MESSAGE_WAIT:
                // any answer means the message has been closed (a window without buttons answers 0,
                // and a scene without a window answers 1 at once)
                if (Overlays.GetWindowSelectButton() >= 0)
                {
                    WriteRecordNow();
                    Overlays.BlackOut(0.5f);
                    m_phase = BOOT_SCENE_FADE_WAIT;
                }
                break;
            case BOOT_SCENE_FADE_WAIT:
                if (Overlays.IsBWOIEnd())
                {
                    PlayerSettings.Load();
                    Sound.SetMusicVolume(PlayerSettings.MusicVolume);
                    Sound.SetEffectsVolume(PlayerSettings.EffectsVolume);
                    SetFps(GlobalData.GetFps());
                    NextScene(SCENE_NO.TITLE_SCENE_ID);
                    m_phase = BOOT_SCENE_DONE;
                }
                break;
        }
    }
}
