using Engine;

namespace FourKeys;

/// <summary>One how-to-play page made from the shared page layout: its picture and its page label.</summary>
public class HowToPage : Component
{
    public string art = "";
    public string page = "";

    protected override void Awake()
    {
        var picture = gameObject.Find("Card/Picture")?.GetComponent<Image>();
        if (picture != null) picture.art = art;
        var label = gameObject.Find("Card/Page")?.GetComponent<Text>();
        if (label != null) label.text = page;
    }
}
