using Engine;

namespace FourKeys;

/// <summary>
/// The sound of a scene: its effects and music go through the host's mixer and channels
/// (<see cref="MainSceneClass"/>). The interface sounds have names of their own (<see cref="Ok"/>,
/// <see cref="Cancel"/>, <see cref="Cursor"/>, <see cref="Page"/>, <see cref="Clear"/>); any other
/// effect plays by its number. Without a host (a scene loaded on its own, a test) every call is
/// silent and every question answers "nothing plays".
/// </summary>
public sealed class SceneSound
{
    readonly Func<MainSceneClass> m_host;

    public SceneSound(Func<MainSceneClass> host) { m_host = host; }

    MainSceneClass Host => m_host();

    // ---------- the named cues ----------

    /// <summary>A choice made, a button pressed.</summary>
    public void Ok() => Play(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO);
    /// <summary>Back, close, no.</summary>
    public void Cancel() => Play(GLOBAL_SE_DEFINE.GLOBAL_SE_CANCEL_NO);
    /// <summary>A small step: a dial turned, a page of the bar, an arrow.</summary>
    public void Cursor() => Play(GLOBAL_SE_DEFINE.GLOBAL_SE_CURSOR_NO);
    /// <summary>A story page finished.</summary>
    public void Page() => Play(GLOBAL_SE_DEFINE.GLOBAL_SE_PAGE_NO);
    /// <summary>A lock solved.</summary>
    public void Clear() => Play(GLOBAL_SE_DEFINE.GLOBAL_SE_CLEAR_NO);

    // ---------- effects ----------

    /// <summary>Effect <paramref name="se"/> on the first free channel; false when none is free (or there is no host).</summary>
    public bool Play(GLOBAL_SE_DEFINE se, bool loop = false) => Play((int)se, loop);

    /// <summary>Effect number <paramref name="seNo"/> on the first free channel; false when none is free.</summary>
    public bool Play(int seNo, bool loop = false) => Host is { } h && h.SEPlay(seNo, loop);

    /// <summary>A clip of the scene's own on the first free channel.</summary>
    public bool Play(AudioClip clip) => Host is { } h && h.SEPlay(clip);

    /// <summary>Effect number <paramref name="seNo"/> on channel <paramref name="channel"/>, whatever plays there.</summary>
    public void PlayOn(int channel, int seNo) => Host?.SEPlay(channel, seNo);

    public bool IsPlaying(int seNo) => Host is { } h && h.IsSePlay(seNo);

    /// <summary>Some effect plays on some channel.</summary>
    public bool IsAnyPlaying => Host is { } h && h.IsAllSePlay();

    /// <summary>The first free channel, -1 when all are busy (or there is no host).</summary>
    public int FreeChannel => Host?.GetSeNo() ?? -1;

    /// <summary>Stops the effects that loop (a room left, the scene left).</summary>
    public void StopLoops() => Host?.SeAllLoopStop();

    // ---------- music ----------

    /// <summary>Fades track <paramref name="no"/> in, unless it is the track already asked for.</summary>
    public void FadeInMusic(int no)
    {
        var h = Host;
        if (h == null || h.GetBgmNo() == no) return;
        h.BGMFadePlay(no, 0.5f);
    }

    public void FadeOutMusic() => Host?.BGMFadeStop(0.5f);

    public void PlayMusic(int no) => Host?.BGMPlay(no);

    public void StopMusic() => Host?.BGMStop();

    public void PauseMusic(bool pause) => Host?.BGMPause(pause);

    public bool IsMusicPlaying => Host is { } h && h.IsBGMPlay();

    // ---------- volumes (0 silent .. 1 full) ----------

    public void SetMusicVolume(float vol) => Host?.SetBGMVolume(vol);

    public void SetEffectsVolume(float vol) => Host?.SetSEVolume(vol);
}
