using Engine;

namespace FourKeys;

/// <summary>
/// A fixed label of a layout: shows the string <see cref="textId"/> in the language in force when
/// it starts and whenever its scene re-applies its texts after a change of language.
/// </summary>
public class LocalizedText : Component
{
    public string textId = "";

    protected override void Start() => Apply();

    public void Apply()
    {
        if (string.IsNullOrEmpty(textId)) return;
        var text = GetComponent<Text>();
        if (text != null) text.text = GlobalData.GetStringData(textId);
    }

    /// <summary>Re-applies every label of the scene, shown or hidden.</summary>
    public static void ApplyAll(Scene scene)
    {
        if (scene == null) return;
        foreach (var o in scene.AllObjects())
            foreach (var l in o.GetComponents<LocalizedText>()) l.Apply();
    }
}
