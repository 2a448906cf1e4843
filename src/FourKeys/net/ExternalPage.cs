using Engine;

namespace FourKeys;

/// <summary>Opens web and store pages through the platform's safe opener (the address is one argument, never a command).</summary>
public static class ExternalPage
{
    /// <summary>Replaced by tests to see which page would open.</summary>
    public static Action<string> Opener = DefaultOpen;

    /// <summary>The last page asked for (what the autoplay check "opened" reads); null before any.</summary>
    public static string LastOpened { get; private set; }

    public static void Open(string url)
    {
        // a page the publisher has not set (settings.txt): nothing opens
        if (string.IsNullOrWhiteSpace(url)) { Log.Info("open: no address set for this link; nothing opened"); return; }
        Autoplay.LogEvent("open", url);
        LastOpened = url;
        Opener?.Invoke(url);
    }

    static void DefaultOpen(string url) => AppServices.OpenURL(url);
}
