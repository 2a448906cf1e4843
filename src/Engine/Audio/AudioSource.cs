namespace Engine;

/// <summary>
/// Plays a clip on the world's sound device. The heard volume is volume × the gain of the mixer
/// group named by <see cref="outputAudioMixerGroup"/>, re-applied every frame (tweening volume
/// works). Disabling the source stops it; enabling it plays the clip again when playOnAwake is set.
/// Without a sound device everything still behaves (a silent voice lasts as long as the clip).
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip clip;
    public bool loop, playOnAwake;
    public float volume = 1f;
    public string outputAudioMixerGroup = "";

    int m_voice;
    AudioClip m_playing;
    bool m_paused;
    float m_time;

    IAudioDevice Device => World?.Backend.Audio;
    AudioMixer Mixer => AudioMixer.Of(World);

    /// <summary>The clip is sounding (false while paused).</summary>
    public bool isPlaying => Device is { } d && m_voice != 0 && !m_paused && d.IsPlaying(m_voice);

    /// <summary>Seconds into the main clip (game time; wraps when looping).</summary>
    public float time => m_voice != 0 ? m_time : 0f;

    float EffectiveVolume() => Math.Clamp(volume, 0f, 1f) * (Mixer?.GroupGain(outputAudioMixerGroup) ?? 1f);

    protected override void OnEnable()
    {
        var m = Mixer;
        if (m != null && !m.m_sources.Contains(this)) m.m_sources.Add(this);
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Mixer?.m_sources.Remove(this);
    }

    protected override void OnDestroy() => Stop();

    /// <summary>Plays the clip from the start (stopping what the source played before).</summary>
    public void Play()
    {
        Stop();
        var d = Device;
        if (clip == null) { Log.Warn($"AudioSource on {gameObject?.Path}: Play with no clip"); return; }
        if (d == null || !isActiveAndEnabled) return;
        var h = clip.GetHandle(d);
        if (h == null) return;
        m_voice = d.Play(h, EffectiveVolume(), loop);
        m_playing = clip;
        m_time = 0;
    }

    public void Stop()
    {
        if (m_voice != 0) Device?.Stop(m_voice);
        m_voice = 0; m_paused = false; m_time = 0; m_playing = null;
    }

    public void Pause()
    {
        if (m_voice == 0 || m_paused) return;
        m_paused = true;
        Device?.Pause(m_voice);
    }

    public void UnPause()
    {
        if (m_voice == 0 || !m_paused) return;
        m_paused = false;
        Device?.Resume(m_voice);
    }

    internal void Step(float dt)
    {
        var d = Device;
        if (d == null) return;
        if (m_voice != 0)
        {
            if (!m_paused)
            {
                m_time += dt;
                float len = m_playing?.seconds ?? 0;
                if (len > 0) m_time = loop ? m_time % len : Math.Min(m_time, len);
            }
            d.SetVolume(m_voice, EffectiveVolume());
        }
    }
}
