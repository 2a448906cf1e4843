using Engine;

namespace FourKeys;

/// <summary>Outcome numbers of requests to the promotion server. The client sets -1, 0 and 100; the others come from the server.</summary>
public enum BRIO_RESULT_ERROR_NO
{
    RESULT_ERROR_NO_NETWORK = -1,
    RESULT_ERROR_NO_NON = 0,
    RESULT_ERROR_NO_DBERROR = 100,
    RESULT_ERROR_NO_VERSION = 200,
    RESULT_ERROR_NO_ARGUMENT = 300,
    RESULT_ERROR_NO_USER_ERROR = 400,
    RESULT_ERROR_NO_SERVER = 500,
}

/// <summary>
/// One request at a time to the promotion server: a POST whose parameters travel in the query,
/// with a cache-busting "t" added. The owner polls <see cref="m_isEnd"/> once per frame and then
/// reads <see cref="m_errNo"/> and the result that matches the request's kind. Results of an
/// earlier request stay until a later one of the same kind succeeds.
///
/// Only the latest request writes the fields: when a request is started while an earlier one still
/// runs, the earlier one's reply is dropped when it arrives, so it can never pass for the newer one.
/// </summary>
public sealed class BrioHttp : Component
{
    public bool m_isEnd;
    public string m_url;
    public IReadOnlyDictionary<string, string> m_post;
    public byte[] m_result_byte;
    public string m_result_text;
    public PromoReply m_result_data;
    public int m_errNo;

    /// <summary>Number of the latest request started (1, 2, ...); 0 before the first.</summary>
    public int m_requestNo;
    /// <summary>Number of the request whose outcome the fields hold.</summary>
    public int m_endRequestNo;

    /// <summary>Time allowed for the whole exchange.</summary>
    public float m_timeoutSeconds = 10f;
    /// <summary>Reply bodies larger than this are refused (error 100).</summary>
    public int m_maxReplyBytes = 256 * 1024;

    /// <summary>Starts a request and returns its number at once. <paramref name="handler"/>, when given, receives the body instead of the result fields.</summary>
    public int HttpRequest(string url, IReadOnlyDictionary<string, string> postData, bool isJson, bool isBinary, Action<byte[]> handler = null)
    {
        m_url = AddTimeParameter(url);
        m_post = postData ?? new Dictionary<string, string>();
        m_isEnd = false;
        int no = ++m_requestNo;
        bool json = isJson, binary = isBinary;
        var options = new HttpOptions { Timeout = TimeSpan.FromSeconds(Math.Max(0.05f, m_timeoutSeconds)), MaxBytes = Math.Max(1, m_maxReplyBytes) };
        Http.Post(m_url, m_post, reply => OnReply(no, reply, json, binary, handler), options, World);
        return no;
    }

    public bool IsEnd() => m_isEnd;
    public int GetErrorNo() => m_errNo;
    public byte[] GetResultByte() => m_result_byte;
    public string GetResultText() => m_result_text;
    public PromoReply GetResultData() => m_result_data;

    void OnReply(int no, HttpReply reply, bool isJson, bool isBinary, Action<byte[]> handler)
    {
        if (gameObject == null || gameObject.IsDestroyed) return;
        if (no != m_requestNo)
        {
            Log.Info($"BrioHttp: reply to an earlier request dropped ({reply.Url})");
            return;
        }
        m_endRequestNo = no;
        switch (reply.Outcome)
        {
            case HttpOutcome.HttpError:
                m_errNo = (int)BRIO_RESULT_ERROR_NO.RESULT_ERROR_NO_DBERROR;
                break;
            case HttpOutcome.TransferFailed:
                m_errNo = (int)BRIO_RESULT_ERROR_NO.RESULT_ERROR_NO_NETWORK;
                break;
            case HttpOutcome.TooLarge:
                // the server answered, but nothing that size is a reply we can read
                m_errNo = (int)BRIO_RESULT_ERROR_NO.RESULT_ERROR_NO_DBERROR;
                break;
            default:
                m_errNo = (int)BRIO_RESULT_ERROR_NO.RESULT_ERROR_NO_NON;
                if (handler != null)
                {
                    try { handler(reply.Body); }
                    catch (Exception e) { Log.Error($"BrioHttp: download handler failed: {e.Message}"); }
                }
                else if (isBinary) m_result_byte = reply.Body;
                else if (isJson) m_errNo = ReadJson(reply.Body);
                else m_result_text = reply.Text;
                break;
        }
        if (m_errNo != 0) Log.Warn($"BrioHttp: {reply.Url}: error {m_errNo} ({reply.Error ?? "server"})");
        m_isEnd = true;
    }

    /// <summary>Stores a JSON object reply and returns the error number it carries.</summary>
    int ReadJson(byte[] body)
    {
        if (!PromoReply.TryRead(body, out var reply, out var error))
        {
            Log.Warn($"BrioHttp: reply refused: {error}");
            return (int)BRIO_RESULT_ERROR_NO.RESULT_ERROR_NO_DBERROR;
        }
        m_result_data = reply;
        return reply.ErrorNo;
    }

    /// <summary>"&amp;t=" or "?t=" and the time number, depending on whether the address already has a query.</summary>
    public static string AddTimeParameter(string url)
    {
        url ??= "";
        return url + (url.Contains('?') ? "&t=" : "?t=") + TimeNumber();
    }

    /// <summary>
    /// 100-nanosecond intervals since 1 January of year 1 (UTC) with the highest bit set, read as a
    /// signed number (so always negative). It only has to make every address unique, so that no
    /// cache between us and the server answers in its place.
    /// </summary>
    public static string TimeNumber() => TimeNumber(DateTime.UtcNow);

    public static string TimeNumber(DateTime utc)
    {
        ulong ticks = (ulong)utc.ToUniversalTime().Ticks | 0x8000_0000_0000_0000UL;
        return unchecked((long)ticks).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
