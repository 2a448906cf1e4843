/*
 * A small web server that answers banner requests with JSON and image requests with pictures drawn
 * beforehand, and can fail on demand. Create configures the host, draws the pictures and maps the
 * routes; StartAsync must follow before BaseUrl has a value. A handler first drains the request
 * body, then applies any delay, chooses its reply and passes it to Answer, which sends it whole or
 * cut short. Record puts the outcome in the Requests queue and on the output. Requests run
 * concurrently and share the faults, the queue, the pictures and the output writer.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace PromoServer;

/// <summary>One request as the server saw it.</summary>
public sealed record PromoRequest(string Method, string Path, string RawQuery, IReadOnlyDictionary<string, string> Query, long BodyLength, int Status, string Note)
{
    /// <summary>
    /// RawQuery brings its own "?", so a plain image request reads "GET /promo/img/ja.png body=0
    /// -&gt; 200".
    /// </summary>
    public string Line => $"{Method} {Path}{RawQuery} body={BodyLength} -> {Status}{(Note != null ? " " + Note : "")}";
}

/// <summary>
/// The stand-in for the studio's promotion server. Banner request:
/// <c>POST {base}?TYPE=myBanner&amp;ID=&lt;app id&gt;&amp;LANG=&lt;code&gt;&amp;t=&lt;n&gt;</c> with an empty form,
/// answered with <c>{"banner": "&lt;image path relative to base&gt;", "google": "&lt;store page&gt;", "url": "&lt;web page&gt;"}</c>,
/// or <c>{"ERROR_NO": 300}</c> for a bad argument. Images: <c>GET {base}img/&lt;group&gt;.png</c>.
/// Each request is logged on one line.
/// </summary>
public sealed class PromoServerApp : IAsyncDisposable
{
    public const string BasePath = "/promo/";
    public static readonly string[] KnownApps = { "fourkeys" };

    public readonly WebApplication App;
    /// <summary>
    /// Consulted anew on each request, so a change made while the server runs affects later
    /// answers.
    /// </summary>
    public readonly PromoFaults Faults;
    public readonly ConcurrentQueue<PromoRequest> Requests = new();
    /// <summary>
    /// Filled in the constructor and only read afterwards, so concurrent requests need no lock.
    /// </summary>
    readonly Dictionary<string, byte[]> m_images = new();
    readonly TextWriter m_out;

    /// <summary>The banner base address (ends with "/"), known once started.</summary>
    public string BaseUrl { get; private set; }

    PromoServerApp(WebApplication app, PromoFaults faults, TextWriter output)
    {
        App = app; Faults = faults; m_out = output;
        // Drawing here means missing banner art makes Create throw, before the server listens. The
        // names must match what GroupOf returns, or a banner reply would point to an image that
        // gives 404.
        foreach (var g in new[] { "latin", "ja", "intl" }) m_images[g] = BannerArt.Png(g);
    }

    /// <summary>Builds the server. <paramref name="args"/> take the ASP.NET Core forms (--urls ...); with no address given it listens on http://127.0.0.1:8765.</summary>
    public static PromoServerApp Create(string[] args, PromoFaults faults = null, TextWriter output = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args ?? Array.Empty<string>());
        // Only warnings and worse from the framework reach the console, which keeps the request
        // lines readable.
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);
        // The default applies only if neither setting names an address; otherwise it would compete
        // with the caller's choice.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
            builder.WebHost.UseUrls("http://127.0.0.1:8765");
        var app = builder.Build();
        var server = new PromoServerApp(app, faults ?? new PromoFaults(), output ?? Console.Out);
        server.Map();
        return server;
    }

    public async Task StartAsync()
    {
        await App.StartAsync();
        // Asked after the start because port 0 is replaced by a real port only then. With several
        // addresses the first is used.
        var addr = App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                   ?? App.Urls.FirstOrDefault() ?? "http://127.0.0.1:8765";
        BaseUrl = addr.TrimEnd('/') + BasePath;
        Write($"PromoServer listening: {BaseUrl}");
    }

    public async ValueTask DisposeAsync()
    {
        // Open requests get up to two seconds to finish; a failed stop is swallowed so that the
        // app is still disposed.
        try { await App.StopAsync(TimeSpan.FromSeconds(2)); } catch { }
        await App.DisposeAsync();
    }

    void Write(string line)
    {
        // The lock keeps lines of concurrent requests whole, and the flush lets a reader of
        // redirected output see each at once.
        lock (m_out) { m_out.WriteLine(line); m_out.Flush(); }
    }

    void Record(HttpContext ctx, long bodyLength, int status, string note)
    {
        // Copied into plain strings because the context is not valid once the request ends, while
        // the record stays in the queue. A repeated key has its values joined by commas.
        var q = ctx.Request.Query.ToDictionary(kv => kv.Key, kv => kv.Value.ToString());
        var r = new PromoRequest(ctx.Request.Method, ctx.Request.Path.ToString(), ctx.Request.QueryString.ToString(), q, bodyLength, status, note);
        Requests.Enqueue(r);
        Write(r.Line);
    }

    void Map()
    {
        App.MapPost(BasePath, BannerRequest);
        App.MapGet(BasePath + "img/{name}", ImageRequest);
        App.MapFallback(async ctx =>
        {
            long len = await BodyLength(ctx);
            ctx.Response.StatusCode = 404;
            Record(ctx, len, 404, "no such page");
        });
    }

    /// <summary>
    /// Counts the bytes by reading to the end, so it needs no Content-Length. If the client breaks
    /// off, the count so far is returned. The body is used up afterwards; handlers take their
    /// arguments from the query.
    /// </summary>
    static async Task<long> BodyLength(HttpContext ctx)
    {
        long n = 0;
        var buf = new byte[4096];
        int r;
        try { while ((r = await ctx.Request.Body.ReadAsync(buf, ctx.RequestAborted)) > 0) n += r; }
        catch (Exception) { }
        return n;
    }

    /// <summary>The language group whose banner a language code gets (the Dutch code "NL " keeps its blank; it is trimmed here).</summary>
    public static string GroupOf(string lang)
    {
        // Null, blank and unlisted codes fall through to "latin", and " ja" gives "ja". Invariant
        // casing matters: under Turkish rules "hi" would not become "HI".
        switch ((lang ?? "").Trim().ToUpperInvariant())
        {
            case "JA": return "ja";
            case "KO": case "ZH1": case "ZH2": case "AR": case "TH": case "HI": case "AM":
            case "RU": case "UK": case "BG": case "SR": case "EL":
                return "intl";
            default: return "latin";
        }
    }

    async Task BannerRequest(HttpContext ctx)
    {
        long bodyLen = await BodyLength(ctx);
        var f = Faults;
        if (f.BannerDelayMs > 0)
        {
            // A client that leaves during the wait gets no answer; 499 appears only in the record.
            try { await Task.Delay(f.BannerDelayMs, ctx.RequestAborted); }
            catch (OperationCanceledException) { Record(ctx, bodyLen, 499, "client gave up during the delay"); return; }
        }
        string body; string note;
        // A set body skips the argument check, so even a bad request receives it.
        if (f.BannerBody != null) { body = f.BannerBody; note = "fault: body"; }
        else
        {
            var q = ctx.Request.Query;
            string type = q["TYPE"], id = q["ID"], lang = q["LANG"];
            if (type != "myBanner" || string.IsNullOrEmpty(id) || !KnownApps.Contains(id) || lang.Length == 0)
            {
                // A refusal still goes out with HTTP status 200, unless a status fault is set; the
                // client has to look at the body.
                body = "{\"ERROR_NO\":300}"; note = "bad argument";
            }
            else
            {
                string group = GroupOf(lang);
                body = JsonSerializer.Serialize(new Dictionary<string, string>
                {
                    ["banner"] = $"img/{group}.png",
                    ["google"] = "https://play.example.com/store/apps/details?id=com.example.lanterncellar",
                    ["url"] = "https://www.example.com/games/lantern-cellar/",
                }, PromoJson.Default.DictionaryStringString);
                note = $"lang='{lang}' banner={group}";
            }
        }
        // The status fault changes the code and the note but leaves the body as chosen above.
        int status = f.BannerStatus > 0 ? f.BannerStatus : 200;
        if (f.BannerStatus > 0) note = $"fault: status {status}";
        await Answer(ctx, status, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(body), f.BannerCutMidBody, bodyLen, note);
    }

    async Task ImageRequest(HttpContext ctx, string name)
    {
        long bodyLen = await BodyLength(ctx);
        var f = Faults;
        if (f.ImageDelayMs > 0)
        {
            try { await Task.Delay(f.ImageDelayMs, ctx.RequestAborted); }
            catch (OperationCanceledException) { Record(ctx, bodyLen, 499, "client gave up during the delay"); return; }
        }
        byte[] bytes = null; int status; string note = null;
        // The route value is a file name: "ja.png" gives "ja". It names a group, not a language,
        // so "ko.png" ends in 404.
        string group = name.EndsWith(".png") ? name[..^4] : null;
        // The replacement body wins over the lookup, whatever name was asked for.
        if (f.ImageBody != null) { bytes = f.ImageBody; status = 200; note = "fault: body"; }
        else if (group != null && m_images.TryGetValue(group, out bytes)) status = 200;
        else { status = 404; bytes = Encoding.UTF8.GetBytes("no such image"); }
        // Applied last, so it overrides a 404 as well; the bytes stay the same, but any status
        // other than 200 is sent as a generic binary type.
        if (f.ImageStatus > 0) { status = f.ImageStatus; note = $"fault: status {status}"; }
        await Answer(ctx, status, status == 200 && f.ImageBody == null ? "image/png" : "application/octet-stream", bytes, f.ImageCutMidBody, bodyLen, note);
    }

    async Task Answer(HttpContext ctx, int status, string contentType, byte[] body, bool cut, long requestBodyLength, string note)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = contentType;
        // Keeps clients from reusing a stored answer, so repeated requests reach the server and
        // its log.
        ctx.Response.Headers.CacheControl = "no-store";
        if (cut)
        {
            // promise more than is sent, then drop the connection
            ctx.Response.ContentLength = body.Length + 1000;
            // A 100-byte body is announced as 1100 bytes and 50 are sent. The flush pushes them
            // out before the abort, so the client sees a started answer break off.
            await ctx.Response.Body.WriteAsync(body.AsMemory(0, Math.Max(1, body.Length / 2)));
            await ctx.Response.Body.FlushAsync();
            Record(ctx, requestBodyLength, status, (note != null ? note + ", " : "") + "fault: connection cut mid-body");
            ctx.Abort();
            return;
        }
        ctx.Response.ContentLength = body.Length;
        // Recorded before sending, so a caller that has the full reply already finds the request
        // in the queue.
        Record(ctx, requestBodyLength, status, note);
        await ctx.Response.Body.WriteAsync(body);
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal partial class PromoJson : System.Text.Json.Serialization.JsonSerializerContext { }
