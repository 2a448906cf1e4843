using Engine;

namespace FourKeys;

/// <summary>
/// The publisher's settings: the promotion server, the application id and every web page the game
/// opens (its store and review page, the maker's site, social page and web form, the other games'
/// store pages, the credited sources). They come from <see cref="FileName"/> in the content folder,
/// which every package ships, and which ships with every value empty: a game nobody configured
/// contacts no server and opens no page. The environment variable FOURKEYS_&lt;NAME&gt; (for
/// example FOURKEYS_REVIEW_SITE) wins over the file. Addresses must be absolute http(s) addresses;
/// any other value is ignored with a log line, so a stray value cannot make the game open something
/// that is not a web page.
/// </summary>
public static class GameSettings
{
    public const string EnvPrefix = "FOURKEYS_";
    /// <summary>The settings file in the content folder: lines NAME = value, '#' starts a comment.</summary>
    public const string FileName = "settings.txt";
    /// <summary>Longest settings file read (it holds a few dozen addresses).</summary>
    public const int MaxFileBytes = 64 * 1024;

    static Dictionary<string, string> s_values = new(StringComparer.Ordinal);

    /// <summary>The game's own store page (review prompt).</summary>
    public static string ReviewSite => Url("REVIEW_SITE");
    /// <summary>The game's store page.</summary>
    public static string StorePage => Url("STORE_PAGE");
    /// <summary>The maker's web site.</summary>
    public static string MakerSite => Url("MAKER_SITE");
    /// <summary>The maker's social-network page.</summary>
    public static string MakerSocial => Url("MAKER_SOCIAL");
    /// <summary>The maker's web form (contact, feedback).</summary>
    public static string WebForm => Url("WEB_FORM");
    /// <summary>Base address of the promotion server; empty: no banner, no request.</summary>
    public static string PromoServerBaseUrl => Url("PROMO_SERVER_BASE_URL");
    /// <summary>The application identifier sent to the promotion server.</summary>
    public static string ApplicationId => Get("APPLICATION_ID", "fourkeys");

    /// <summary>Store page of the maker's other game number <paramref name="no"/> (OTHER_GAME_&lt;no&gt;).</summary>
    public static string OtherGameStorePage(int no) => Url($"OTHER_GAME_{no}");

    /// <summary>Page of a credited source, by a short upper-case key such as FONT (CREDIT_&lt;key&gt;).</summary>
    public static string CreditSource(string key) => Url($"CREDIT_{key}");

    /// <summary>Reads the settings file of a content folder; a missing or broken file leaves every setting empty (logged).</summary>
    public static void Load(string contentDir)
    {
        var path = Path.Combine(contentDir ?? "", FileName);
        var bytes = AppServices.ReadAllBytes(path, MaxFileBytes, out var fault);
        if (bytes == null)
        {
            if (fault == ReadFault.Missing) Log.Info($"settings: no {path}; no promotion server, no pages to open");
            Use("", path);
            return;
        }
        Use(System.Text.Encoding.UTF8.GetString(bytes), path);
    }

    /// <summary>Takes the settings from the text of a settings file (tests, and <see cref="Load"/>).</summary>
    public static void Use(string text, string origin = "settings")
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        int lineNo = 0;
        foreach (var raw in (text ?? "").Split('\n'))
        {
            lineNo++;
            var line = raw.Trim().TrimStart('\uFEFF');
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            var name = eq > 0 ? line[..eq].Trim() : "";
            if (name.Length == 0 || !name.All(c => char.IsAsciiLetterUpper(c) || char.IsAsciiDigit(c) || c == '_'))
            {
                Log.Warn($"settings: {origin} line {lineNo} is not NAME = value; ignored");
                continue;
            }
            values[name] = line[(eq + 1)..].Trim();
        }
        s_values = values;
    }

    /// <summary>A plain setting: the environment when set, else the file, else the fallback.</summary>
    public static string Get(string name, string fallback = "")
    {
        var v = Environment.GetEnvironmentVariable(EnvPrefix + name);
        if (!string.IsNullOrWhiteSpace(v)) return v.Trim();
        return s_values.TryGetValue(name, out var f) && f.Length > 0 ? f : fallback;
    }

    /// <summary>
    /// An address setting: the environment's value, else the file's, each only when it is an absolute
    /// http or https address (another value is logged and passed over); "" when neither is.
    /// </summary>
    public static string Url(string name)
    {
        var env = Environment.GetEnvironmentVariable(EnvPrefix + name);
        if (!string.IsNullOrWhiteSpace(env))
        {
            if (IsWebAddress(env.Trim())) return env.Trim();
            Log.Warn($"settings: {EnvPrefix}{name} is not an http(s) address; ignored");
        }
        if (!s_values.TryGetValue(name, out var f) || f.Length == 0) return "";
        if (IsWebAddress(f)) return f;
        Log.Warn($"settings: {name} in {FileName} is not an http(s) address; the game opens nothing for it");
        return "";
    }

    public static bool IsWebAddress(string s)
        => Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);
}
