namespace FourKeys;

/// <summary>
/// Build settings: every web address the game opens, the promotion server and the application id.
/// Each has a placeholder default and can be overridden by the environment variable
/// FOURKEYS_&lt;NAME&gt; (for example FOURKEYS_REVIEW_SITE). Addresses must be absolute http(s)
/// addresses; any other override is ignored with a log line so a stray value cannot make the game
/// open something that is not a web page.
/// </summary>
public static class GameSettings
{
    public const string EnvPrefix = "FOURKEYS_";

    /// <summary>The game's own store page (review prompt).</summary>
    public static string ReviewSite => Url("REVIEW_SITE", "https://example.com/fourkeys/review");
    /// <summary>The game's store page.</summary>
    public static string StorePage => Url("STORE_PAGE", "https://example.com/fourkeys/store");
    /// <summary>The maker's web site.</summary>
    public static string MakerSite => Url("MAKER_SITE", "https://example.com/");
    /// <summary>The maker's social-network page.</summary>
    public static string MakerSocial => Url("MAKER_SOCIAL", "https://example.com/social");
    /// <summary>The maker's web form (contact, feedback).</summary>
    public static string WebForm => Url("WEB_FORM", "https://example.com/contact");
    /// <summary>Base address of the promotion server.</summary>
    public static string PromoServerBaseUrl => Url("PROMO_SERVER_BASE_URL", "https://example.com/promo/");
    /// <summary>The application identifier sent to the promotion server.</summary>
    public static string ApplicationId => Get("APPLICATION_ID", "fourkeys");

    /// <summary>Store page of the maker's other game number <paramref name="no"/> (FOURKEYS_OTHER_GAME_&lt;no&gt;).</summary>
    public static string OtherGameStorePage(int no) => Url($"OTHER_GAME_{no}", $"https://example.com/games/{no}");

    /// <summary>Page of a credited source, by a short upper-case key such as FONT (FOURKEYS_CREDIT_&lt;key&gt;).</summary>
    public static string CreditSource(string key) => Url($"CREDIT_{key}", $"https://example.com/credits/{key?.ToLowerInvariant()}");

    /// <summary>A plain setting: the environment override when set, else the default.</summary>
    public static string Get(string name, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(EnvPrefix + name);
        return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim();
    }

    /// <summary>An address setting: the override only when it is an absolute http or https address.</summary>
    public static string Url(string name, string fallback)
    {
        var v = Get(name, null);
        if (v == null) return fallback;
        if (IsWebAddress(v)) return v;
        Engine.Log.Warn($"settings: {EnvPrefix}{name} is not an http(s) address; using {fallback}");
        return fallback;
    }

    public static bool IsWebAddress(string s)
        => Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);
}
