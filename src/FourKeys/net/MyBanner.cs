using System.Numerics;
using System.Text;
using Engine;

namespace FourKeys;

/// <summary>
/// The cross-promotion banner at the top of the title screen. It asks the promotion server which
/// banner to show, downloads that picture, and shows it only when both steps have worked; a tap
/// opens the promoted page. Every failure hides it and writes one log line; the player sees nothing.
///
/// Lives on "MyBannerCanvas" in the host scene with a <see cref="BrioHttp"/>; its child
/// "MyBannerImage" carries the Image that shows the picture and the Button bound to OnClick().
/// Phases: 0 stopped, 1 request to send, 2 waiting for the reply, 3 waiting for the image, 4 shown.
/// </summary>
public sealed class MyBanner : Component
{
    public const string HTTP_REQUEST = "?TYPE=myBanner&ID=";
    /// <summary>Environment variable that points the game at another promotion server.</summary>
    public const string PromoUrlEnv = "FOURKEYS_PROMO_URL";

    public string HTTP_SERVER_URL;
    public string HTTP_IMG_URL;
    public BrioHttp m_http;
    public GameObject m_imgObj;
    public string m_url;
    public string m_imgUrl;
    public string m_urlId;
    public bool m_google;
    public bool m_imgFinish;
    public bool m_success;
    public int m_phase;

    /// <summary>Server base address for this banner; empty: the game's setting (see <see cref="PromoServerUrl"/>).</summary>
    public string serverUrl;
    /// <summary>The widest the banner may be drawn, in design units; wider pictures are scaled down.</summary>
    public float maxWidth = 540f;
    /// <summary>Time allowed for the image download.</summary>
    public float imageTimeoutSeconds = 10f;
    /// <summary>Largest picture accepted, in bytes and pixels.</summary>
    public int maxImageBytes = 512 * 1024, maxImageWidth = 1080, maxImageHeight = 400;
    /// <summary>Opens a page; null: the platform's opener. Tests put a recorder here.</summary>
    public Func<string, bool> urlOpener;

    Image m_image;
    bool m_setUp;
    int m_generation;        // bumped by every start and stop: an older download's answer is ignored
    int m_requestNo;         // the banner request of the current start, as numbered by m_http
    string m_requestUrl;     // that request's address without "t", for the log
    Vector2 m_design = new(540, 960);
    bool m_placed;
    int m_placedScreenW, m_placedScreenH;

    /// <summary>
    /// The promotion server's base address: the --promo-url option, else FOURKEYS_PROMO_URL, else the
    /// build setting. Always ends with "/". Null when the first override given is not an absolute
    /// http(s) address (logged): whoever pointed the game elsewhere did not mean the built-in
    /// server, so there is no banner.
    /// </summary>
    /// <summary>The --promo-url option of the command line (null when not given).</summary>
    public static string PromoUrlOption;

    public static string PromoServerUrl
    {
        get
        {
            foreach (var (what, value) in new[] { ("--promo-url", PromoUrlOption), (PromoUrlEnv, Environment.GetEnvironmentVariable(PromoUrlEnv)) })
            {
                if (string.IsNullOrWhiteSpace(value)) continue;
                if (Http.IsWebAddress(value.Trim())) return WithSlash(value.Trim());
                Log.Warn($"Banner: {what} '{Printable(value)}' is not an http(s) address; no banner");
                return null;
            }
            return WithSlash(GameSettings.PromoServerBaseUrl);
        }
    }

    static string WithSlash(string s) => string.IsNullOrEmpty(s) || s.EndsWith('/') ? s : s + "/";

    protected override void Awake() => SetUp();

    void SetUp()
    {
        if (m_setUp || gameObject == null) return;
        m_setUp = true;
        m_http = GetComponent<BrioHttp>();
        if (m_http == null)
        {
            Log.Warn($"MyBanner on {gameObject.Path}: no BrioHttp beside it; adding one");
            m_http = gameObject.AddComponent<BrioHttp>();
        }
        m_imgObj = gameObject.FindDeep("MyBannerImage");
        if (m_imgObj == null) Log.Warn($"MyBanner on {gameObject.Path}: no MyBannerImage child; the banner cannot be shown");
        m_image = m_imgObj?.GetComponent<Image>();
        if (m_imgObj != null && m_image == null) Log.Warn($"MyBanner: {m_imgObj.Path} has no Image");
        m_imgObj?.SetActive(false);
    }

    // ---------- operations ----------

    /// <summary>Starts the exchange: request, image, show. <paramref name="debug"/> has no effect.</summary>
    public void BannerStart(string urlId, bool google, bool debug)
    {
        SetUp();
        m_generation++;
        m_success = false;
        m_imgObj?.SetActive(false);
        m_urlId = urlId ?? "";
        m_google = google;
        HTTP_SERVER_URL = string.IsNullOrWhiteSpace(serverUrl) ? PromoServerUrl : WithSlash(serverUrl.Trim());
        HTTP_IMG_URL = HTTP_SERVER_URL;
        // no server to ask (none set, or an override that is no web address): the banner stays
        // stopped and hidden, and nothing is sent anywhere
        m_phase = string.IsNullOrEmpty(HTTP_SERVER_URL) ? 0 : 1;
        if (m_phase == 0) Log.Info("Banner: no promotion server set; no banner, no request");
    }

    /// <summary>The controllers pass the flags as numbers (non-zero: true).</summary>
    public void BannerStart(string urlId, int google, int debug) => BannerStart(urlId, google != 0, debug != 0);

    /// <summary>Stops and hides the banner; a transfer still running finishes unseen.</summary>
    public void BannerStop()
    {
        m_generation++;
        m_phase = 0;
        m_imgObj?.SetActive(false);
    }

    public bool IsStop() => m_phase == 0;
    public bool IsSuccess() => m_success;

    /// <summary>A tap on the banner: opens the promoted page, without a sound, only if it is a web address.</summary>
    public void OnClick()
    {
        if (!m_success || m_phase != 4) return;
        if (!Http.IsWebAddress(m_url))
        {
            Log.Warn($"Banner: not opening '{Printable(m_url)}': not an http(s) address");
            return;
        }
        if (urlOpener != null) urlOpener(m_url);
        else ExternalPage.Open(m_url);
    }

    /// <summary>
    /// Puts the banner's top edge at the top of the visible area, for a design of this size fitted
    /// to the device screen: a taller screen shows more above the design area, a wider one does not.
    /// </summary>
    public void InitPos(float screenWidth, float screenHeight)
    {
        SetUp();
        if (screenWidth > 0 && screenHeight > 0) m_design = new Vector2(screenWidth, screenHeight);
        m_placed = true;
        Place();
    }

    /// <summary>Visible height in design units on a device screen of the given pixels.</summary>
    public static float VisibleHeight(float designW, float designH, float deviceW, float deviceH)
    {
        if (designW <= 0 || designH <= 0 || deviceW <= 0 || deviceH <= 0) return designH;
        float r = (deviceW / deviceH) / (designW / designH);
        return r >= 1f ? designH : designH / r;
    }

    void Place()
    {
        m_placedScreenW = Screen.width; m_placedScreenH = Screen.height;
        if (m_imgObj == null) return;
        float visible = VisibleHeight(m_design.X, m_design.Y, Screen.width, Screen.height);
        float own = m_imgObj.Size.Y * MathF.Abs(m_imgObj.LocalScale.Y);
        m_imgObj.LocalPosition = new Vector2(m_imgObj.LocalPosition.X, (visible - own) * 0.5f);
    }

    // ---------- the frame ----------

    public override void Update()
    {
        // the window can change shape while the title is shown
        if (m_placed && (Screen.width != m_placedScreenW || Screen.height != m_placedScreenH)) Place();

        switch (m_phase)
        {
            case 1: SendRequest(); break;
            case 2: ReadReply(); break;
            case 3:
                if (!m_imgFinish) break;
                m_imgObj?.SetActive(true);
                m_success = true;
                m_phase = 4;
                Autoplay.LogEvent("banner", "shown");
                break;
        }
    }

    void SendRequest()
    {
        if (!Http.IsWebAddress(HTTP_SERVER_URL))
        {
            Log.Warn($"Banner Result Error:{Printable(HTTP_SERVER_URL)} (not an http(s) address)");
            BannerStop();
            return;
        }
        m_requestUrl = BannerRequestUrl(HTTP_SERVER_URL, m_urlId, BrioLanguage.GetLanguageName());
        m_requestNo = m_http.HttpRequest(m_requestUrl, new Dictionary<string, string>(), true, false);
        m_phase = 2;
    }

    /// <summary>
    /// The banner request's address (without "t"). The identifier and the language code are escaped,
    /// so they travel as values whatever they hold ("NL " arrives with its blank).
    /// </summary>
    public static string BannerRequestUrl(string baseUrl, string id, string lang) =>
        baseUrl + HTTP_REQUEST + Uri.EscapeDataString(id ?? "") + "&LANG=" + Uri.EscapeDataString(lang ?? "EN");

    void ReadReply()
    {
        // only the answer to this start's request counts
        if (!m_http.IsEnd() || m_http.m_endRequestNo != m_requestNo) return;
        if (m_http.GetErrorNo() != 0)
        {
            Log.Warn("Banner Result Error:" + m_requestUrl);
            BannerStop();
            return;
        }
        if (m_http.GetResultData() is not { Banner: string banner, Google: string google, Url: string url })
        {
            Log.Warn("Banner Error");
            BannerStop();
            return;
        }
        m_imgUrl = ImageAddress(HTTP_IMG_URL, banner);
        if (m_imgUrl == null)
        {
            Log.Warn($"Banner Error: image '{Printable(banner)}' is not on the promotion server");
            BannerStop();
            return;
        }
        m_url = m_google ? google : url;
        m_imgFinish = false;
        StartImageDownload();
        m_phase = 3;
    }

    /// <summary>
    /// The image address: the reply's path resolved against the base, kept only when it stays on
    /// the same scheme, host and port as the base. Null otherwise.
    /// </summary>
    public static string ImageAddress(string baseUrl, string path)
    {
        if (path == null || !Uri.TryCreate(baseUrl, UriKind.Absolute, out var b)) return null;
        if (path.Any(char.IsControl)) return null;
        if (!Uri.TryCreate(b, path, out var u) || !u.IsAbsoluteUri) return null;
        if (u.Scheme != b.Scheme || !string.Equals(u.Host, b.Host, StringComparison.OrdinalIgnoreCase) || u.Port != b.Port) return null;
        if (!string.IsNullOrEmpty(u.UserInfo)) return null;
        return u.AbsoluteUri;
    }

    void StartImageDownload()
    {
        int generation = m_generation;
        // always "?t=", whatever the address holds: the server ignores it, caches do not
        string address = m_imgUrl + "?t=" + BrioHttp.TimeNumber();
        var limits = new ImageLimits { MaxBytes = maxImageBytes, MaxWidth = maxImageWidth, MaxHeight = maxImageHeight };
        var options = new HttpOptions { Timeout = TimeSpan.FromSeconds(Math.Max(0.05f, imageTimeoutSeconds)), MaxBytes = maxImageBytes };
        Http.GetTexture(address, (reply, texture, error) => OnImage(generation, texture, error), limits, options, World);
    }

    void OnImage(int generation, Texture2D texture, string error)
    {
        if (gameObject == null || gameObject.IsDestroyed) return;
        if (generation != m_generation || m_phase != 3) return; // stopped (and maybe started again) meanwhile
        if (texture == null)
        {
            Log.Warn($"Banner Image Error: {m_imgUrl}: {error}");
            BannerStop();
            return;
        }
        if (m_image != null) m_image.texture = texture;
        if (m_imgObj != null)
        {
            float w = texture.width, h = texture.height;
            if (maxWidth > 0 && w > maxWidth) { h *= maxWidth / w; w = maxWidth; }
            m_imgObj.Size = new Vector2(w, h);
            Place();
        }
        m_imgFinish = true;
    }

    /// <summary>Server-supplied text made safe for a one-line log entry.</summary>
    static string Printable(string s)
    {
        if (s == null) return "(none)";
        var sb = new StringBuilder(Math.Min(s.Length, 200));
        foreach (var ch in s.Length > 200 ? s[..200] + "…" : s) sb.Append(char.IsControl(ch) ? '?' : ch);
        return sb.ToString();
    }
}
