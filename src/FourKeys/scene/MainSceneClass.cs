using Engine;

namespace FourKeys;

/// <summary>
/// Controller of the host scene: it stays for the whole run, switches the content scenes one at a
/// time, plays all music and sound effects, and carries the loading indicator and the debug line.
/// Content scenes reach it only through the <see cref="ParentScene"/> shortcuts.
/// </summary>
public class MainSceneClass : Component
{
    public const string BGM_GROUP = "BGM";
    public const string SE_GROUP = "SE";
    public const string BGM_VOLUME_PARAM = "BGMVolume";
    public const string SE_VOLUME_PARAM = "SEVolume";
    /// <summary><see cref="m_bgmNo"/> of a track that was given as a clip.</summary>
    public const int BGM_NO_CLIP = 9999;

    // set in the host scene's content
    public float SCREEN_WIDTH = (float)GLOBAL_DATA_DEFINE.STANDARD_WIDTH;
    public float SCREEN_HEIGHT = (float)GLOBAL_DATA_DEFINE.STANDARD_HEIGHT;
    public AudioClip[] m_bgmData = Array.Empty<AudioClip>();
    public AudioClip[] m_seData = Array.Empty<AudioClip>();
    public AudioMixer m_mixer;

    // run time
    public string m_scene = "";
    public string m_nextScene = "";
    public AudioSource m_bgm;
    public AudioSource[] m_se = Array.Empty<AudioSource>();
    public int m_bgmNo = -1;
    public SoundList m_soundList;
    public GameObject m_loadingAnim;
    public Text m_debugText;

    SceneLoadOp m_loadOp;
    string m_previousScene = "";
    readonly HashSet<string> m_failedScenes = new();

    // the music fade: the volume runs from m_fadeFrom to m_fadeTo over m_fadeTime seconds
    bool m_fading;
    float m_fadeFrom, m_fadeTo, m_fadeTime, m_fadeTimer;
    bool m_fadeStopsMusic;

    /// <summary>Raised when a content scene has been asked for (old name, new name).</summary>
    public static event Action<string, string> SceneSwitching;

    protected override void Start()
    {
        CameraAwake.SetScreenSize(SCREEN_WIDTH, SCREEN_HEIGHT);

        // the world's mixer, with the two groups the volume settings drive (content may have declared them already)
        m_mixer ??= AudioMixer.Of(World);
        if (m_mixer != null)
        {
            if (!m_mixer.HasGroup(BGM_GROUP)) m_mixer.DefineGroup(BGM_GROUP, BGM_VOLUME_PARAM);
            if (!m_mixer.HasGroup(SE_GROUP)) m_mixer.DefineGroup(SE_GROUP, SE_VOLUME_PARAM);
        }

        m_bgm = null;
        var channels = new List<AudioSource>();
        foreach (var src in gameObject.GetComponents<AudioSource>())
        {
            if (m_bgm == null && IsBgmGroup(src)) m_bgm = src;
            else channels.Add(src);
        }
        m_se = channels.ToArray();
        if (m_bgm == null) Log.Warn("MainSceneClass: no audio source routed to \"BGM\"; music is silent");

        m_loadingAnim = World?.Find("LoadingAnim", includeInactive: true);
        m_debugText = World?.Find("DebugText", includeInactive: true)?.GetComponent<Text>();
        m_nextScene = ParentScene.GetSceneString(SCENE_NO.BOOT_SCENE_ID);
    }

    static bool IsBgmGroup(AudioSource src) => src.outputAudioMixerGroup == BGM_GROUP;

    public override void Update()
    {
        if (m_nextScene != m_scene)
        {
            SetLoadingVisible(true);
            string old = m_scene;
            if (!string.IsNullOrEmpty(m_scene)) World.UnloadScene(m_scene);
            m_previousScene = old;
            m_scene = m_nextScene;
            m_loadOp = string.IsNullOrEmpty(m_scene) ? null : World.LoadSceneAsync(m_scene);
            SceneSwitching?.Invoke(old, m_scene);
        }
        if (m_loadOp != null && m_loadOp.isDone)
        {
            var op = m_loadOp;
            m_loadOp = null;
            // the start-up runs unpaced up to the first scene after the boot screen (see GameStartup)
            if (op.Name != ParentScene.GetSceneString(SCENE_NO.BOOT_SCENE_ID) && World != null) World.Clock.Unpaced = false;
            if (op.Failed) SceneLoadFailed(op.Name);
        }
        // the frame time is read only while the music fades (reading it keeps the frames coming)
        if (m_fading) StepFade(Time.deltaTime);
    }

    /// <summary>
    /// A content scene that cannot be loaded leaves the player where they were: back to the scene
    /// they came from (the title, say, when the credits are missing). Without a scene to go back to
    /// (the boot scene itself, or a way back that failed too) the game cannot go on and ends with a fault.
    /// </summary>
    void SceneLoadFailed(string name)
    {
        m_failedScenes.Add(name ?? "");
        string back = m_previousScene;
        bool canGoBack = !string.IsNullOrEmpty(back) && back != ParentScene.GetSceneString(SCENE_NO.BOOT_SCENE_ID) && !m_failedScenes.Contains(back);
        if (canGoBack)
        {
            Log.Error($"MainSceneClass: scene \"{name}\" could not be loaded; back to {back}");
            m_nextScene = back;
            return;
        }
        Log.Error($"MainSceneClass: scene \"{name}\" could not be loaded and there is no scene to go back to; the game cannot go on");
        Console.Error.WriteLine($"Four Keys: the game content is incomplete (scene {name} is missing or broken); reinstall the game or check --content");
        SetLoadingVisible(false);
        World?.RequestQuit(1);
    }

    // ---------- scenes and screen ----------

    public void NextScene(string next) => m_nextScene = next ?? "";

    public void SetLoadingVisible(bool visible) { m_loadingAnim?.SetActive(visible); }

    public void SetDebugText(string text) { if (m_debugText != null) m_debugText.text = text ?? ""; }

    public void SetDebugTextActive(bool active) { m_debugText?.gameObject.SetActive(active); }

    /// <summary>Release build: the debug line is hidden.</summary>
    public void SetRelease() => SetDebugTextActive(false);

    // ---------- clip look-up ----------

    AudioClip FindClip(int no, AudioClip[] own, Func<SoundList, AudioClip[]> extra)
    {
        if (no < 0) return null;
        own ??= Array.Empty<AudioClip>();
        if (no < own.Length) return own[no];
        var list = m_soundList != null ? extra(m_soundList) : null;
        if (list != null && no - own.Length < list.Length) return list[no - own.Length];
        return null;
    }

    public AudioClip GetBgmClip(int no) => FindClip(no, m_bgmData, l => l.m_bgmData);
    public AudioClip GetSeClip(int no) => FindClip(no, m_seData, l => l.m_seData);

    // ---------- music ----------

    public void BGMPlay(int no) => PlayTrack(no, 0f);

    public void BGMPlay(AudioClip clip) => PlayTrack(clip, -1, 0f);

    public void BGMFadePlay(int no, float t) => PlayTrack(no, t);

    public void BGMFadePlay(AudioClip clip, float t) => PlayTrack(clip, -1, t);

    void PlayTrack(int no, float fadeIn)
    {
        if (no < 0) return;
        var clip = GetBgmClip(no);
        if (clip != null) PlayTrack(clip, no, fadeIn);
        m_bgmNo = no;
    }

    /// <summary>Starts a clip on the music source (track: its number, -1 for a clip given as such), rising over fadeIn seconds when above 0.</summary>
    void PlayTrack(AudioClip clip, int track, float fadeIn)
    {
        if (m_bgm == null) return;
        m_fading = false; // a new track cancels a fade still running
        m_bgm.clip = clip;
        m_bgm.loop = true;
        m_bgm.volume = 1f;
        m_bgm.Play();
        m_bgmNo = BGM_NO_CLIP;
        if (track < 0 && clip != null) track = Array.IndexOf(m_bgmData ?? Array.Empty<AudioClip>(), clip);
        Sounds.MusicStarted(clip?.name, track, fadeIn);
        if (fadeIn > 0f) StartFadeIn(fadeIn);
    }

    void StartFadeIn(float t)
    {
        if (m_bgm == null) return;
        m_bgm.volume = 0f;
        StartFade(0f, 1f, t, stopAtEnd: false);
    }

    public void BGMStop()
    {
        m_fading = false;
        m_bgm?.Stop();
        m_bgmNo = -1;
        Sounds.MusicStopped();
    }

    /// <summary>Fades the music out; the source stops once it is silent.</summary>
    public void BGMFadeStop(float t)
    {
        if (m_bgmNo >= 0 && m_bgm != null)
        {
            StartFade(m_bgm.volume, 0f, t, stopAtEnd: true);
            Sounds.MusicFadeOut(t);
        }
        m_bgmNo = -1;
    }

    void StartFade(float from, float to, float t, bool stopAtEnd)
    {
        m_fading = true;
        m_fadeFrom = from; m_fadeTo = to;
        m_fadeTime = t; m_fadeTimer = 0f;
        m_fadeStopsMusic = stopAtEnd;
        if (t <= 0f) StepFade(0f);
    }

    void StepFade(float dt)
    {
        if (!m_fading || m_bgm == null) return;
        m_fadeTimer += dt;
        float p = m_fadeTime <= 0f ? 1f : Math.Min(1f, m_fadeTimer / m_fadeTime);
        m_bgm.volume = m_fadeFrom + (m_fadeTo - m_fadeFrom) * p;
        if (p >= 1f)
        {
            m_fading = false;
            if (m_fadeStopsMusic) m_bgm.Stop();
        }
    }

    public void BGMPause(bool pause)
    {
        if (m_bgm == null) return;
        if (pause) m_bgm.Pause(); else m_bgm.UnPause();
    }

    /// <summary>
    /// The music source is playing. Music that is fading out to a stop no longer counts: it ends by
    /// itself, so a scene that asks for its music while the last one fades out starts it afresh.
    /// </summary>
    public bool IsBGMPlay() => m_bgm != null && m_bgm.isPlaying && !(m_fading && m_fadeStopsMusic);

    public int GetBgmNo() => m_bgmNo;

    /// <summary>Music volume 0..1 as mixer decibels: -2 dB at full, -80 dB at 0.</summary>
    public static float BGMVolumeToDecibel(float vol) => (1f - vol) * -78f - 2f;
    /// <summary>Effect volume 0..1 as mixer decibels: 0 dB at full, -80 dB at 0.</summary>
    public static float SEVolumeToDecibel(float vol) => (1f - vol) * -80f;

    public void SetBGMVolume(float vol) => SetVolume(BGM_VOLUME_PARAM, BGMVolumeToDecibel(vol));

    public void SetSEVolume(float vol) => SetVolume(SE_VOLUME_PARAM, SEVolumeToDecibel(vol));

    void SetVolume(string param, float dB)
    {
        if (m_mixer == null || !m_mixer.SetFloat(param, dB)) return;
        m_mixer.GetFloat(param, out dB);
        Sounds.VolumeSet(param, dB);
    }

    // ---------- sound effects ----------

    SoundLog Sounds => SoundLog.Of(World);

    bool IsChannel(int no) => m_se != null && no >= 0 && no < m_se.Length && m_se[no] != null;

    public void SEPlay(int no, AudioClip clip, bool loop) => PlayOn(no, clip, -1, loop);

    public void SEPlay(int no, AudioClip clip) => SEPlay(no, clip, false);

    public void SEPlay(int no, int seNo, bool loop)
    {
        var clip = GetSeClip(seNo);
        if (clip != null) PlayOn(no, clip, seNo, loop);
    }

    public void SEPlay(int no, int seNo) => SEPlay(no, seNo, false);

    /// <summary>Plays on the first free channel; false when every channel is busy.</summary>
    public bool SEPlay(AudioClip clip, bool loop) => PlayOnFree(clip, -1, loop);

    public bool SEPlay(AudioClip clip) => SEPlay(clip, false);

    public bool SEPlay(int seNo, bool loop)
    {
        var clip = GetSeClip(seNo);
        return clip != null && PlayOnFree(clip, seNo, loop);
    }

    bool PlayOnFree(AudioClip clip, int seNo, bool loop)
    {
        if (clip == null) return false;
        int no = GetSeNo();
        if (no < 0)
        {
            Sounds.EffectDropped(SeNames(clip, seNo), m_se?.Length ?? 0);
            return false;
        }
        PlayOn(no, clip, seNo, loop);
        return true;
    }

    void PlayOn(int no, AudioClip clip, int seNo, bool loop)
    {
        if (!IsChannel(no)) return;
        var src = m_se[no];
        src.loop = loop;
        src.clip = clip;
        src.Play();
        if (clip != null) Sounds.EffectStarted(SeNames(clip, seNo), no, loop);
    }

    /// <summary>
    /// The names an effect is known by in the event log and in autoplay checks: its number's name
    /// ("GLOBAL_SE_CLEAR_NO"; a clip played as such is looked up among the numbered ones), then its clip's.
    /// </summary>
    string[] SeNames(AudioClip clip, int seNo)
    {
        if (seNo < 0 && clip != null)
        {
            seNo = Array.IndexOf(m_seData ?? Array.Empty<AudioClip>(), clip);
            if (seNo < 0 && m_soundList?.m_seData is { } extra)
            {
                int i = Array.IndexOf(extra, clip);
                if (i >= 0) seNo = (m_seData?.Length ?? 0) + i;
            }
        }
        string numbered = seNo >= 0 && Enum.IsDefined(typeof(GLOBAL_SE_DEFINE), seNo) ? ((GLOBAL_SE_DEFINE)seNo).ToString()
            : seNo >= 0 ? "se" + seNo.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
        return new[] { numbered, clip?.name };
    }

    public bool SEPlay(int seNo) => SEPlay(seNo, false);
    public bool SEPlay(GLOBAL_SE_DEFINE seNo) => SEPlay((int)seNo, false);

    public int GetSeNo()
    {
        if (m_se == null) return -1;
        for (int i = 0; i < m_se.Length; i++) if (m_se[i] != null && !m_se[i].isPlaying) return i;
        return -1;
    }

    public void SeAllLoopStop()
    {
        if (m_se == null) return;
        foreach (var src in m_se)
            if (src != null && src.isPlaying && src.loop) { src.loop = false; src.Stop(); }
    }

    public bool IsSePlay(int no) => IsChannel(no) && m_se[no].isPlaying;

    public bool IsAllSePlay()
    {
        if (m_se == null) return false;
        foreach (var src in m_se) if (src != null && src.isPlaying) return true;
        return false;
    }

    // ---------- sound lists ----------

    public void SetSoundList(SoundList list) => m_soundList = list;
}

/// <summary>Extra music tracks and effects, numbered after the host's own.</summary>
public class SoundList : Component
{
    public AudioClip[] m_bgmData = Array.Empty<AudioClip>();
    public AudioClip[] m_seData = Array.Empty<AudioClip>();
}
