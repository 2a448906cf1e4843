using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Sound through raylib. Clips are 16-bit PCM wrapped in an in-memory WAV, held once in native memory.
/// Looping voices stream from that image; a clip played once gets a raylib sound the first time it is
/// played that way (raylib keeps a loaded sound in the device's format, 32-bit stereo at the device's
/// rate: eight to nine times our PCM, so a music track that only ever streams never gets one). Each
/// clip keeps a pool of raylib sounds (the loaded one plus aliases sharing its samples) so it can play on
/// several voices at once. Without a sound device everything goes to <see cref="SilentAudio"/>, which
/// still reports a voice as playing for the clip's length.
/// </summary>
public sealed class RaylibAudio : IAudioDevice
{
    sealed unsafe class Clip
    {
        public Sound sound;
        public readonly List<Sound> aliases = new();
        public readonly List<Sound> busy = new();
        public object silent;     // the silent clip, used when the device is missing
        public byte* native;      // the WAV image: streams read from it while they play, sounds load from it
        public int nativeLength;
        public bool soundFailed;  // raylib could not load a sound from the image: one-shots play silent
        public bool HasSound => Raylib.IsSoundValid(sound);
    }
    sealed class Voice { public Clip clip; public Sound sound; public Music music; public bool loop, paused, streamed; }

    /// <summary>
    /// Frames in each of a looping stream's two buffers: about a third of a second at the game's
    /// 22050 Hz, so a frame that takes long (a scene loading) does not starve the music.
    /// </summary>
    const int StreamBufferFrames = 8192;

    readonly SilentAudio m_silent = new();
    readonly Dictionary<int, Voice> m_voices = new();
    readonly List<Clip> m_clips = new();
    int m_next = 1;
    bool m_ready;

    // the device opens on a thread of its own (see StartOpening); m_opening is that work, null before it starts
    Task<bool> m_opening;
    bool m_settled;
    static bool s_deviceHung;

    /// <summary>A device is open and in use (waits for the opening to end if it is still going on).</summary>
    public bool Available { get { Settle(); return m_ready; } }

    /// <summary>Why the device runs silent though one opened (it kept a core busy while idle), or null.</summary>
    public string Refused { get; private set; }

    /// <summary>Share of one core the busiest thread of the device start-up used in the idle check (-1: not measured).</summary>
    public float IdleLoad { get; private set; } = -1;

    /// <summary>
    /// Watch the device thread for a moment after opening and run silent if it spins (on unless
    /// FOURKEYS_AUDIO_IDLE_CHECK=0; tests of the device itself turn it off to reach the device on any machine).
    /// </summary>
    public bool IdleCheck { get; init; } = Environment.GetEnvironmentVariable("FOURKEYS_AUDIO_IDLE_CHECK") != "0";

    /// <summary>A device thread busier than this while nothing plays is spinning, not waiting for the device.</summary>
    const float SpinLoad = 0.5f;

    /// <summary>How long the game waits for a device that is still opening when it first needs it; then it runs silent.</summary>
    public static int OpenTimeoutMs = 3000;

    /// <summary>
    /// Starts opening the device beside the game's own start-up: probing the device and watching its
    /// thread idle take a good part of a second on some machines, and nothing needs sound before the
    /// first clip is played. Does not wait. Every other call waits for the opening to end (at most
    /// <see cref="OpenTimeoutMs"/>), so a device that is refused is never played on.
    /// </summary>
    public void StartOpening()
    {
        lock (m_openLock) StartOpeningLocked();
    }

    readonly object m_openLock = new();

    void StartOpeningLocked()
    {
        if (m_opening != null) return;
        // after a device that did not answer, none is opened again in this run: it may still be hanging there
        if (s_deviceHung) { m_opening = Task.FromResult(false); Refused = "the sound device did not answer earlier in this run"; return; }
        // the sound library reads its configuration on the opening thread, and that thread cannot be
        // stopped once it reads: a pipe or a device named as its configuration is never opened at all
        if (AlsaConfigProblem(Environment.GetEnvironmentVariable) is string bad) { m_opening = Task.FromResult(false); Refused = bad; return; }
        QuietAlsa();
        m_opening = Task.Factory.StartNew(OpenDevice, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Opens the device and waits for the outcome; false (and silent from then on) when there is none, or when it cannot idle.</summary>
    public bool Open()
    {
        StartOpening();
        return Available;
    }

    /// <summary>
    /// On the opening thread: the device, its idle check, and closing it again when it spins. Touches no
    /// voice or clip (those wait for this to end), so raylib's sound state has one user at a time.
    /// </summary>
    bool OpenDevice()
    {
        try
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            var before = DeviceThreads.Snapshot();
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady()) return false;
            if (IdleCheck)
            {
                IdleLoad = DeviceThreads.BusiestSince(before, TimeSpan.FromMilliseconds(150));
                if (IdleLoad >= SpinLoad)
                {
                    Refused = $"the sound device keeps a core busy while idle ({IdleLoad:P0} of one core)";
                    RL.CloseAudioDevice();
                    return false;
                }
            }
            return true;
        }
        catch (Exception e) { Log.Warn($"audio: {e.Message}"); return false; }
    }

    /// <summary>Takes the outcome of the opening (waiting for it when it is still going on): called before any use of the device.</summary>
    void Settle() => Settle(wait: true);

    /// <summary>As <see cref="Settle()"/>; without <paramref name="wait"/> only when the opening has already ended. Answers whether it has.</summary>
    bool Settle(bool wait)
    {
        if (m_settled) return true;
        if (m_opening == null) { if (!wait) return false; StartOpening(); }
        if (!m_opening.IsCompleted)
        {
            if (!wait) return false;
            if (!m_opening.Wait(Math.Max(1, OpenTimeoutMs)))
            {
                // a device that does not answer: the game goes on silent and never plays on it; should it
                // open after all, it is closed again from the opening thread (nothing else uses it)
                s_deviceHung = true;
                m_opening.ContinueWith(t => { if (t.Result) RL.CloseAudioDevice(); }, TaskScheduler.Default);
                m_settled = true;
                m_ready = false;
                Refused = $"the sound device did not open within {OpenTimeoutMs / 1000.0:0.#} s";
                Log.Warn($"audio: {Refused}; running silent");
                return true;
            }
        }
        m_settled = true;
        m_ready = m_opening.Result;
        if (Refused != null) Log.Warn($"audio: {Refused}; running silent");
        else if (!m_ready) Log.Info("audio: no sound device, running silent");
        else if (IdleLoad >= 0) Log.Info($"audio: sound device open; its thread idles at {IdleLoad:P1} of one core");
        return true;
    }

    /// <summary>The most an ALSA configuration file may hold (the system's own is a few hundred KB).</summary>
    const long MaxAlsaConfigBytes = 4 << 20;

    /// <summary>
    /// Why the sound library's configuration files would not be read safely, or null: on Linux every
    /// file ALSA_CONFIG_PATH names (colon-separated), ~/.asoundrc and /etc/asound.conf, where they
    /// exist, must be plain files of a sane size (a FIFO or /dev/zero there made the device's thread
    /// read for ever).
    /// </summary>
    public static string AlsaConfigProblem(Func<string, string> env)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var files = new List<string>();
        var list = env("ALSA_CONFIG_PATH");
        if (!string.IsNullOrEmpty(list)) files.AddRange(list.Split(':', StringSplitOptions.RemoveEmptyEntries));
        var home = env("HOME");
        if (!string.IsNullOrEmpty(home)) files.Add(Path.Combine(home, ".asoundrc"));
        files.Add("/etc/asound.conf");
        foreach (var f in files)
        {
            if (!File.Exists(f) && !Directory.Exists(f)) continue;
            if (!AppServices.IsPlainFile(f, out var kind)) return $"the sound configuration {f} is {kind}, not a plain file";
            try { if (new FileInfo(f).Length > MaxAlsaConfigBytes) return $"the sound configuration {f} is larger than {MaxAlsaConfigBytes >> 20} MB"; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>
    /// On a machine without a sound card libasound prints some thirty "ALSA lib ... cannot find card"
    /// lines while the device is probed; the one line we log says the same. Its error handler is
    /// process-wide, so this is done once, before the first probe.
    /// </summary>
    static unsafe void QuietAlsa()
    {
        if (s_alsaQuiet) return;
        s_alsaQuiet = true;
        try { snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // no ALSA: nothing to quiet
    }
    static bool s_alsaQuiet;

    // the C handler is variadic; a callee that ignores the arguments is fine with the x86-64 and arm64 calling conventions
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    [DllImport("libasound.so.2")] static extern int snd_lib_error_set_handler(IntPtr handler);

    public unsafe object CreateClip(short[] pcm, int channels, int sampleRate)
    {
        if (pcm == null || channels <= 0 || sampleRate <= 0) return null;
        var c = new Clip { silent = m_silent.CreateClip(pcm, channels, sampleRate) };
        Settle();
        if (m_ready && pcm.Length > 0)
        {
            var wav = Wav(pcm, channels, sampleRate);
            c.native = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(c.native, wav.Length));
            c.nativeLength = wav.Length;
        }
        else if (m_ready) Log.Warn("audio: a clip without samples plays silent");
        m_clips.Add(c);
        return c;
    }

    /// <summary>Loads the clip's raylib sound from its image, the first time a voice needs one; false (logged once) when it cannot.</summary>
    unsafe bool EnsureSound(Clip c)
    {
        if (c.HasSound) return true;
        if (c.native == null || c.soundFailed) return false;
        Wave wave;
        fixed (byte* type = ".wav\0"u8) wave = RL.LoadWaveFromMemory((sbyte*)type, c.native, c.nativeLength);
        if (RL.IsWaveValid(wave))
        {
            c.sound = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
        }
        if (c.HasSound) { LoadedSounds++; return true; }
        c.soundFailed = true;
        Log.Warn($"audio: a clip of {c.nativeLength} bytes could not be loaded as a sound; it plays silent");
        return false;
    }

    /// <summary>How many clips have a raylib sound loaded (made the first time a clip is played once, never for a clip only streamed).</summary>
    public int LoadedSounds { get; private set; }

    /// <summary>Whether this clip has its raylib sound loaded (false for a clip never played once).</summary>
    public bool HasLoadedSound(object clip) => clip is Clip c && c.HasSound;

    /// <summary>A RIFF/WAVE file image of 16-bit PCM.</summary>
    public static byte[] Wav(short[] pcm, int channels, int sampleRate) => SoundAnalysis.Wav(pcm, channels, sampleRate);

    public unsafe int Play(object clip, float volume, bool loop)
    {
        if (clip is not Clip c) return 0;
        if (!m_ready || c.native == null) return m_silent.Play(c.silent, volume, loop);
        if (loop && Stream(c, volume) is { } music)
        {
            int sid = -(m_next++);
            m_voices[sid] = new Voice { clip = c, music = music, loop = true, streamed = true };
            return sid;
        }
        if (!EnsureSound(c)) return m_silent.Play(c.silent, volume, loop);
        var s = FreeSound(c);
        c.busy.Add(s);
        RL.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(s);
        int id = -(m_next++); // negative ids: real voices; positive: the silent mixer's
        m_voices[id] = new Voice { clip = c, sound = s, loop = loop };
        return id;
    }

    /// <summary>
    /// A looping voice plays as a stream that raylib refills from the clip's start as it reaches the
    /// end, so the loop closes without a gap; a sound restarted when it has ended leaves up to a frame
    /// of silence at every turn, heard as a click in the music. Null when no stream could be made.
    /// </summary>
    unsafe Music? Stream(Clip c, float volume)
    {
        if (c.native == null) return null;
        RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        Music m;
        fixed (byte* type = ".wav\0"u8) m = RL.LoadMusicStreamFromMemory((sbyte*)type, c.native, c.nativeLength);
        RL.SetAudioStreamBufferSizeDefault(0);
        if (!RL.IsMusicValid(m)) { Log.Warn("audio: a looping clip could not be streamed; it loops by restarting"); return null; }
        m.Looping = true;
        RL.SetMusicVolume(m, Math.Clamp(volume, 0f, 1f));
        RL.PlayMusicStream(m);
        RL.UpdateMusicStream(m); // filled now: a stream with empty buffers plays nothing until its first update
        return m;
    }

    /// <summary>The clip's sound if idle, else an idle alias, else a new alias (only ever of a valid sound).</summary>
    static Sound FreeSound(Clip c)
    {
        if (!c.busy.Contains(c.sound)) return c.sound;
        foreach (var a in c.aliases) if (!c.busy.Contains(a)) return a;
        var alias = RL.LoadSoundAlias(c.sound);
        c.aliases.Add(alias);
        return alias;
    }

    public void Stop(int voice)
    {
        if (voice > 0) { m_silent.Stop(voice); return; }
        if (!m_voices.Remove(voice, out var v)) return;
        if (v.streamed) { RL.StopMusicStream(v.music); RL.UnloadMusicStream(v.music); return; }
        RL.StopSound(v.sound);
        v.clip.busy.Remove(v.sound);
    }

    public void Pause(int voice)
    {
        if (voice > 0) { m_silent.Pause(voice); return; }
        if (m_voices.TryGetValue(voice, out var v) && !v.paused)
        {
            v.paused = true;
            if (v.streamed) RL.PauseMusicStream(v.music); else RL.PauseSound(v.sound);
        }
    }

    public void Resume(int voice)
    {
        if (voice > 0) { m_silent.Resume(voice); return; }
        if (m_voices.TryGetValue(voice, out var v) && v.paused)
        {
            v.paused = false;
            if (v.streamed) RL.ResumeMusicStream(v.music); else RL.ResumeSound(v.sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voice > 0) { m_silent.SetVolume(voice, volume); return; }
        if (!m_voices.TryGetValue(voice, out var v)) return;
        if (v.streamed) RL.SetMusicVolume(v.music, Math.Clamp(volume, 0f, 1f));
        else RL.SetSoundVolume(v.sound, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice)
    {
        if (voice > 0) return m_silent.IsPlaying(voice);
        // a looping voice between its end and the restart in Update still counts as playing
        return m_voices.TryGetValue(voice, out var v) && !v.paused && (v.loop || RL.IsSoundPlaying(v.sound));
    }

    public void Update()
    {
        m_silent.Update();
        // no real voice can exist before the device has settled (clips wait for it), so nothing to do till then
        if (!Settle(wait: false) || m_voices.Count == 0) return;
        List<int> done = null;
        foreach (var (id, v) in m_voices)
        {
            if (v.streamed) { if (!v.paused) RL.UpdateMusicStream(v.music); continue; }
            if (v.paused || RL.IsSoundPlaying(v.sound)) continue;
            if (v.loop) RL.PlaySound(v.sound);
            else (done ??= new()).Add(id);
        }
        if (done != null) foreach (var id in done) { var v = m_voices[id]; m_voices.Remove(id); v.clip.busy.Remove(v.sound); }
    }

    public unsafe void Close()
    {
        foreach (var v in m_voices.Values)
        {
            if (v.streamed) { RL.StopMusicStream(v.music); RL.UnloadMusicStream(v.music); }
            else RL.StopSound(v.sound);
        }
        m_voices.Clear();
        foreach (var c in m_clips)
        {
            foreach (var a in c.aliases) RL.UnloadSoundAlias(a);
            if (RL.IsSoundValid(c.sound)) RL.UnloadSound(c.sound);
            if (c.native != null) { NativeMemory.Free(c.native); c.native = null; }
        }
        m_clips.Clear();
        LoadedSounds = 0;
        // a device still opening is waited for, so that it is closed too (one that never answered is left alone)
        if (m_opening != null && !m_settled) Settle();
        if (m_ready) RL.CloseAudioDevice();
        m_ready = false;
        m_opening = null;
        m_settled = false;
        Refused = null;
        IdleLoad = -1;
    }
}
