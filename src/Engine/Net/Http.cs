using System.Net;
using System.Text;

namespace Engine;

/// <summary>How a web request ended.</summary>
public enum HttpOutcome
{
    /// <summary>The server answered with a status below 400 and the whole body arrived.</summary>
    Success,
    /// <summary>The server answered with a status of 400 or above (the body, if any, is kept).</summary>
    HttpError,
    /// <summary>No usable answer: bad address, no connection, refused, time-out, connection cut mid-body.</summary>
    TransferFailed,
    /// <summary>The server answered, but the body was larger than the request allowed; the body is dropped.</summary>
    TooLarge,
}

/// <summary>The outcome of one request, handed to the caller on the main thread.</summary>
public sealed class HttpReply
{
    public string Url;
    public HttpOutcome Outcome;
    /// <summary>HTTP status code; 0 when no answer came.</summary>
    public int Status;
    /// <summary>The body bytes (empty when the answer had none); null on transfer failure or when too large.</summary>
    public byte[] Body;
    public string ContentType;
    /// <summary>Why the request failed, for the log; null on success.</summary>
    public string Error;

    public bool Succeeded => Outcome == HttpOutcome.Success;
    /// <summary>The body decoded as UTF-8 (invalid sequences become U+FFFD); null when there is no body.</summary>
    public string Text => Body == null ? null : Encoding.UTF8.GetString(Body);
    public override string ToString() => $"{Outcome} {Status} {Url}{(Error != null ? ": " + Error : "")}";
}

/// <summary>A request in flight; <see cref="isDone"/> turns true on the main thread, when the callback has run.</summary>
public sealed class HttpOp
{
    public readonly string Url;
    public bool isDone { get; private set; }
    public HttpReply Reply { get; private set; }
    internal HttpOp(string url) { Url = url; }
    internal void Complete(HttpReply r) { Reply = r; isDone = true; }
}

/// <summary>Per-request limits.</summary>
public sealed class HttpOptions
{
    /// <summary>The whole exchange (connect, send, headers and body) must end within this time.</summary>
    public TimeSpan Timeout = Http.DefaultTimeout;
    /// <summary>Bodies larger than this are refused (<see cref="HttpOutcome.TooLarge"/>).</summary>
    public int MaxBytes = Http.DefaultMaxBytes;
}

/// <summary>
/// A thin layer over System.Net.Http. Only absolute http and https addresses are requested.
/// The transfer runs in the background; its outcome is delivered on the main thread through
/// <see cref="World.Post"/> (the completion step of a later frame). Redirects are not followed, so
/// an answer always comes from the address asked. Nothing is thrown to the caller.
/// </summary>
public static class Http
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);
    public const int DefaultMaxBytes = 4 << 20;

    static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan, // each request has its own
    };

    static Http()
    {
        s_client.DefaultRequestHeaders.UserAgent.ParseAdd("FourKeys/1.0");
    }

    /// <summary>Whether the text is an absolute http or https address.</summary>
    public static bool IsWebAddress(string url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(u.Host);

    /// <summary>POST with a form (application/x-www-form-urlencoded; null or empty gives an empty body).</summary>
    public static HttpOp Post(string url, IEnumerable<KeyValuePair<string, string>> form, Action<HttpReply> done = null, HttpOptions options = null, World world = null)
    {
        var content = new FormUrlEncodedContent(form ?? Array.Empty<KeyValuePair<string, string>>());
        return Send(HttpMethod.Post, url, content, done, options, world);
    }

    public static HttpOp Get(string url, Action<HttpReply> done = null, HttpOptions options = null, World world = null)
        => Send(HttpMethod.Get, url, null, done, options, world);

    /// <summary>
    /// GET of an image: PNG or JPEG by its first bytes, dimensions within the limits, decoded on the
    /// request's own thread (a large picture must not stall a frame) and made a texture on the main
    /// thread. The callback gets the texture, or null and the reason.
    /// </summary>
    public static HttpOp GetTexture(string url, Action<HttpReply, Texture2D, string> done, ImageLimits limits = null, HttpOptions options = null, World world = null)
    {
        limits ??= ImageLimits.Default;
        options ??= new HttpOptions { MaxBytes = limits.MaxBytes };
        int w = 0, h = 0;
        Color32[] pixels = null;
        string decodeError = null;
        return Send(HttpMethod.Get, url, null, reply =>
        {
            Texture2D tex = null;
            string error = decodeError;
            if (!reply.Succeeded) error = reply.ToString();
            else if (pixels != null)
            {
                tex = new Texture2D(w, h);
                tex.SetPixels32(pixels);
                tex.Apply();
            }
            done?.Invoke(reply, tex, error);
        }, options, world, background: reply =>
        {
            if (reply.Succeeded && !ImageDecode.TryDecodePixels(reply.Body, limits, out w, out h, out pixels, out decodeError)) pixels = null;
        });
    }

    /// <summary>
    /// Starts a request; the callback runs on the main thread once it has ended, whatever the outcome.
    /// <paramref name="background"/>, when given, runs first on the request's thread (decoding the reply).
    /// </summary>
    public static HttpOp Send(HttpMethod method, string url, HttpContent content, Action<HttpReply> done = null, HttpOptions options = null, World world = null, Action<HttpReply> background = null)
    {
        world ??= World.Current;
        options ??= new HttpOptions();
        var op = new HttpOp(url);
        // every request the game makes is in the debug log: what a player's machine was asked to contact
        Log.Info($"http: {method} {url}");
        void Deliver(HttpReply r)
        {
            void Finish()
            {
                op.Complete(r);
                try { done?.Invoke(r); }
                catch (Exception e) { Log.Error($"http {url}: completion failed: {e}"); }
            }
            if (world != null) world.Post(Finish); else Finish();
        }

        if (!IsWebAddress(url))
        {
            content?.Dispose();
            Deliver(new HttpReply { Url = url, Outcome = HttpOutcome.TransferFailed, Error = "not an absolute http(s) address" });
            return op;
        }

        // a headless run holds its next frame until the reply is posted (or the request's own time
        // is up), so a script sees the reply in the same frame on every run, as a player would see it
        var work = BackgroundWork.Begin($"the request {url}", (int)Math.Min(int.MaxValue, options.Timeout.TotalMilliseconds + 500));
        _ = Task.Run(async () =>
        {
            try
            {
                var reply = await Transfer(method, url, content, options).ConfigureAwait(false);
                if (background != null)
                {
                    try { background(reply); }
                    catch (Exception e) { Log.Error($"http {url}: handling the reply failed: {e.Message}"); }
                }
                Deliver(reply);
            }
            finally { BackgroundWork.End(work); }
        });
        return op;
    }

    static async Task<HttpReply> Transfer(HttpMethod method, string url, HttpContent content, HttpOptions options)
    {
        var reply = new HttpReply { Url = url };
        using var cts = new CancellationTokenSource(options.Timeout);
        try
        {
            using var req = new HttpRequestMessage(method, url) { Content = content };
            using var resp = await s_client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            reply.Status = (int)resp.StatusCode;
            reply.ContentType = resp.Content.Headers.ContentType?.MediaType;
            long? declared = resp.Content.Headers.ContentLength;
            if (declared > options.MaxBytes)
            {
                reply.Outcome = HttpOutcome.TooLarge;
                reply.Error = $"body of {declared} bytes is over the limit of {options.MaxBytes}";
                return reply;
            }
            using var stream = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var (body, tooLarge) = await ReadCapped(stream, options.MaxBytes, cts.Token).ConfigureAwait(false);
            if (tooLarge)
            {
                reply.Outcome = HttpOutcome.TooLarge;
                reply.Error = $"body is over the limit of {options.MaxBytes} bytes";
                return reply;
            }
            reply.Body = body;
            reply.Outcome = reply.Status >= 400 ? HttpOutcome.HttpError : HttpOutcome.Success;
            if (reply.Status >= 400) reply.Error = $"HTTP {reply.Status}";
        }
        catch (OperationCanceledException)
        {
            reply.Outcome = HttpOutcome.TransferFailed; reply.Body = null;
            reply.Error = $"timed out after {options.Timeout.TotalSeconds:0.##} s";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or NotSupportedException or UriFormatException)
        {
            reply.Outcome = HttpOutcome.TransferFailed; reply.Body = null;
            reply.Error = Describe(e);
        }
        catch (Exception e)
        {
            reply.Outcome = HttpOutcome.TransferFailed; reply.Body = null;
            reply.Error = "unexpected: " + Describe(e);
        }
        return reply;
    }

    static async Task<(byte[] body, bool tooLarge)> ReadCapped(Stream s, int max, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        var buf = new byte[16384];
        while (true)
        {
            int n = await s.ReadAsync(buf, ct).ConfigureAwait(false);
            if (n == 0) break;
            if (ms.Length + n > max) return (null, true);
            ms.Write(buf, 0, n);
        }
        return (ms.ToArray(), false);
    }

    static string Describe(Exception e)
    {
        var sb = new StringBuilder(e.Message);
        for (var inner = e.InnerException; inner != null; inner = inner.InnerException) sb.Append(" / ").Append(inner.Message);
        return sb.ToString();
    }
}
