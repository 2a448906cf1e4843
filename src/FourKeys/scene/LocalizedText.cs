using Engine;

namespace FourKeys;

/// <summary>
/// A fixed label of a layout: shows the string <see cref="textId"/> in the language in force when
/// it starts and whenever its scene re-applies its texts after a change of language.
/// </summary>
public class LocalizedText : Component
{
    public string textId = "";
    /// <summary>
    /// A prompt that names the device in use: the text <c>textId_KEYS</c> or <c>textId_PAD</c> while the
    /// keyboard or a pad was used last (where the table has it), else <c>textId</c> (the mouse's words).
    /// </summary>
    public bool followDevice;

    int m_deviceChanges = -1;

    protected override void Start() => Apply();

    public void Apply()
    {
        if (string.IsNullOrEmpty(textId)) return;
        var text = GetComponent<Text>();
        var input = World?.Input;
        if (input != null) m_deviceChanges = input.LastDeviceChanges;
        if (text != null) text.text = GlobalData.GetStringData(followDevice ? DevicePrompt.Id(textId, input?.LastDevice ?? InputDevice.Pointer) : textId);
    }

    public override void Update()
    {
        if (followDevice && World?.Input is { } input && input.LastDeviceChanges != m_deviceChanges) Apply();
    }

    /// <summary>Re-applies every label of the scene, shown or hidden.</summary>
    public static void ApplyAll(Scene scene)
    {
        if (scene == null) return;
        foreach (var o in scene.AllObjects())
            foreach (var l in o.GetComponents<LocalizedText>()) l.Apply();
    }
}

/// <summary>The words of a prompt for the device in use: "Click to continue", "Press Enter to continue", "Press A to continue".</summary>
public static class DevicePrompt
{
    /// <summary>The id of the prompt for that device: the base id with _KEYS or _PAD where the table has that row.</summary>
    public static string Id(string baseId, InputDevice device)
    {
        var suffix = device switch { InputDevice.Keyboard => "_KEYS", InputDevice.Pad => "_PAD", _ => null };
        if (suffix == null) return baseId;
        return string.IsNullOrEmpty(GlobalData.FindStringData(baseId + suffix)) ? baseId : baseId + suffix;
    }

    /// <summary>The prompt's text for the device used last in the current world.</summary>
    public static string Text(string baseId) => GlobalData.GetStringData(Id(baseId, World.Current?.Input.LastDevice ?? InputDevice.Pointer));
}
