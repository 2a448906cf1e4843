// TEMPORARY: stand-ins for engine types that other branches are delivering (animation, audio,
// autoplay, banner). Each block goes as soon as the real type lands on main.
namespace Engine
{
    public struct AnimatorStateInfo
    {
        public string name; public float normalizedTime; public bool loop;
        public bool IsName(string n) => name == n;
    }
    public class Animator : Component
    {
        public string controller;
        public string state = "";
        public float time;
        public readonly Dictionary<string, bool> bools = new();
        public readonly HashSet<string> triggers = new();
        public void SetTrigger(string n) => triggers.Add(n);
        public void SetBool(string n, bool v) => bools[n] = v;
        public bool GetBool(string n) => bools.TryGetValue(n, out var v) && v;
        public void SetInteger(string n, int v) { }
        public void Play(string s) { state = s; time = 0; }
        public string GetCurrentStateName() => state;
        public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => new() { name = state, normalizedTime = time };
    }

    public class AudioClip
    {
        public string name; public float length = 0.5f;
        public static AudioClip Load(World w, string key) => new() { name = key };
    }
    public class AudioMixer
    {
        readonly Dictionary<string, float> m_params = new();
        public void DefineGroup(string group, string param) { }
        public bool SetFloat(string p, float v) { m_params[p] = v; return true; }
        public bool GetFloat(string p, out float v) => m_params.TryGetValue(p, out v);
    }
    public class AudioSource : Component
    {
        public AudioClip clip; public bool loop; public float volume = 1; public string outputAudioMixerGroup;
        double m_end = -1; bool m_paused;
        public bool isPlaying => m_end >= 0 && !m_paused && (loop || Time.time < m_end);
        public void Play() { m_paused = false; m_end = clip == null ? -1 : Time.time + clip.length; }
        public void Stop() { m_end = -1; }
        public void Pause() { m_paused = true; }
        public void UnPause() { m_paused = false; }
    }

    public static class Autoplay
    {
        public static void RegisterCondition(string name, Func<string, bool> test) { }
        public static void LogEvent(string kind, string detail) { }
    }
}

namespace FourKeys
{
    public class MyBanner : Engine.Component
    {
        public void InitPos(float w, float h) { }
        public void BannerStart(string id, int a, int b) { }
        public void BannerStop() { }
    }
}
