namespace Engine;

/// <summary>
/// Declares mixer groups in content, on the object that owns the sound:
/// <code>+AudioMixerSetup groups=[{name=BGM param=BGMVolume} {name=SE param=SEVolume dB=0}]</code>
/// The groups are defined on the world's mixer when the object first wakes up.
/// </summary>
public sealed class AudioMixerSetup : Component
{
    public sealed class Group
    {
        public string name = "";
        public string param = "";
        public float dB;
    }

    public List<Group> groups = new();

    protected override void Awake()
    {
        var m = AudioMixer.Of(World);
        if (m == null) return;
        foreach (var g in groups)
        {
            if (g == null || string.IsNullOrEmpty(g.name)) { Log.Error($"AudioMixerSetup on {gameObject.Path}: a group without a name"); continue; }
            m.DefineGroup(g.name, g.param, g.dB);
        }
    }
}
