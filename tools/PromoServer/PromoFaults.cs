namespace PromoServer;

/// <summary>
/// Ways to make the server misbehave on purpose, so the game's failure handling can be seen and
/// tested. All off by default. Set in code (tests) or with <c>--faults key=value,key=value</c>.
/// </summary>
public sealed class PromoFaults
{
    /// <summary>HTTP status for banner requests (0: answer normally).</summary>
    public volatile int BannerStatus;
    /// <summary>Raw body sent instead of the banner reply (with status 200 unless <see cref="BannerStatus"/> says otherwise).</summary>
    public volatile string BannerBody;
    /// <summary>Wait this long before answering a banner request.</summary>
    public volatile int BannerDelayMs;
    /// <summary>Announce a longer body, send part of it and drop the connection.</summary>
    public volatile bool BannerCutMidBody;

    /// <summary>HTTP status for image requests (0: answer normally).</summary>
    public volatile int ImageStatus;
    /// <summary>Bytes sent instead of the banner image.</summary>
    public volatile byte[] ImageBody;
    public volatile int ImageDelayMs;
    public volatile bool ImageCutMidBody;

    public void Clear()
    {
        BannerStatus = 0; BannerBody = null; BannerDelayMs = 0; BannerCutMidBody = false;
        ImageStatus = 0; ImageBody = null; ImageDelayMs = 0; ImageCutMidBody = false;
    }

    /// <summary>
    /// Reads "banner-status=500,banner-delay=3000,banner-cut,image-status=404,image-junk,
    /// image-huge,banner-body=&lt;text&gt;" (banner-body must come last: it takes the rest).
    /// </summary>
    public static PromoFaults Parse(string faultList, out string error)
    {
        var f = new PromoFaults(); error = null;
        if (string.IsNullOrWhiteSpace(faultList)) return f;
        var rest = faultList;
        while (rest.Length > 0)
        {
            string item;
            if (rest.StartsWith("banner-body=")) { item = rest; rest = ""; }
            else
            {
                int comma = rest.IndexOf(',');
                item = comma < 0 ? rest : rest[..comma];
                rest = comma < 0 ? "" : rest[(comma + 1)..];
            }
            int eq = item.IndexOf('=');
            string key = (eq < 0 ? item : item[..eq]).Trim(), val = eq < 0 ? "" : item[(eq + 1)..];
            int.TryParse(val, out int n);
            switch (key)
            {
                case "banner-status": f.BannerStatus = n; break;
                case "banner-delay": f.BannerDelayMs = n; break;
                case "banner-cut": f.BannerCutMidBody = true; break;
                case "banner-body": f.BannerBody = val; break;
                case "image-status": f.ImageStatus = n; break;
                case "image-delay": f.ImageDelayMs = n; break;
                case "image-cut": f.ImageCutMidBody = true; break;
                case "image-junk": f.ImageBody = System.Text.Encoding.ASCII.GetBytes("<html>not a picture</html>"); break;
                case "image-huge": f.ImageBody = PngWriter.HeaderOnly(20000, 20000); break;
                case "": break;
                default: error = $"unknown fault '{key}'"; break;
            }
        }
        return f;
    }
}
