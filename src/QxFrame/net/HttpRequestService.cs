using System.Collections;
using Engine;
using Engine.Web;

namespace QxFrame;

/// <summary>
/// HTTP requests as frame-stepped routines on the engine's <see cref="WebRequest"/>. Every request is numbered, logged to
/// the log file, bounded by a time-out clamped to <see cref="MinTimeOut"/>..<see cref="MaxTimeOut"/> seconds, retried
/// through the next proxy address, and ends in exactly one of its two callbacks (when that callback is given).
/// </summary>
/// <remarks>
/// <para>Callbacks run on the main thread, never in the frame the request was sent in, each through
/// <see cref="QxCallback.CallActionWithTryCatch{T}"/>: an exception is logged and goes no further. The request handed to
/// <c>webRequestCallBack</c> is disposed when the routine ends and must not be kept.</para>
/// <para>A routine lives as long as the component it runs on; stopping that component stops it without callbacks.
/// Retry delays are real seconds, so a paused game does not hold its requests back. Main thread only.</para>
/// </remarks>
// Provisional(net): GETs of text and bytes only; textures, bundles, audio clips and form POSTs come with the rest of
// the request service.
public static class HttpRequestService
{
    /// <summary>The time-out a request is given when none is asked for, in seconds.</summary>
    public const int DefaultTimeOut = 12;

    private const float WaitResponseStep = 0.2f;
    private const float WaitResponseLimit = 5.0f;

    private static int s_requestIndex;

    /// <summary>The shortest time-out a request is given, in seconds.</summary>
    public static int MinTimeOut { get; set; } = 12;

    /// <summary>The longest time-out a request is given, in seconds.</summary>
    public static int MaxTimeOut { get; set; } = 30;

    /// <summary>Characters of a response text from an http(s) URL printed to the log.</summary>
    public static int HttpPrintLen { get; set; } = 5120;

    /// <summary>Characters of a response text from a local file printed to the log.</summary>
    public static int LocalPrintLen { get; set; } = 512;

    /// <summary>The number the next request takes; every attempt, retries included, takes one.</summary>
    public static int RequestIndex => Volatile.Read(ref s_requestIndex);

    private enum Kind { Text, Bytes }

    #region Starters

    /// <summary>
    /// Starts <see cref="GetRequest"/> (proxy index 0) on <paramref name="behaviour"/>, or on the system manager when none
    /// is given.
    /// </summary>
    /// <exception cref="InvalidOperationException">No component is given and there is no system manager to run it on.</exception>
    public static void HttpGetRequest(string url, Action<string>? callback, int retryTimes = 2, Action<string>? errorcall = null,
        Behaviour? behaviour = null, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null) =>
        Host(behaviour).StartRoutine(GetRequest(url, callback, retryTimes, errorcall, TimeOut, webRequestCallBack));

    /// <summary>The same as <see cref="HttpGetRequest"/>, with the body handed over as bytes.</summary>
    /// <exception cref="InvalidOperationException">No component is given and there is no system manager to run it on.</exception>
    public static void HttpGetRequestBytes(string url, Action<byte[]>? callback, int retryTimes = 2, Action<string>? errorcall = null,
        Behaviour? behaviour = null, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null) =>
        Host(behaviour).StartRoutine(GetRequestBytes(url, callback, retryTimes, errorcall, TimeOut, webRequestCallBack));

    #endregion

    #region Routines

    /// <summary>
    /// A GET whose body reaches <paramref name="callback"/> as text; after <paramref name="retryTimes"/> failed retries,
    /// <paramref name="errorcall"/> gets the request's error text instead. Run it to its end (yield it in a routine).
    /// </summary>
    /// <param name="url">An http(s) URL, a "file://" URL or a plain path. A URL the proxy configuration serves is
    /// rewritten to the proxy of <paramref name="proxyIndex"/>.</param>
    /// <param name="callback">Gets the body as text on success.</param>
    /// <param name="retryTimes">Attempts after the first failed one, each through the next proxy.</param>
    /// <param name="errorcall">Gets the last attempt's error text when every attempt failed.</param>
    /// <param name="TimeOut">Seconds, clamped to <see cref="MinTimeOut"/>..<see cref="MaxTimeOut"/>.</param>
    /// <param name="webRequestCallBack">Gets the finished request just before the result callback.</param>
    /// <param name="proxyIndex">The proxy entry of this attempt; each retry takes the next.</param>
    public static IEnumerator GetRequest(string url, Action<string>? callback, int retryTimes, Action<string>? errorcall,
        int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null, int proxyIndex = 0) =>
        Get(new Request(Kind.Text, callback, null, errorcall, webRequestCallBack), url, retryTimes, TimeOut, proxyIndex);

    /// <summary>The same as <see cref="GetRequest"/>, with the body handed to <paramref name="callback"/> as bytes.</summary>
    public static IEnumerator GetRequestBytes(string url, Action<byte[]>? callback, int retryTimes, Action<string>? errorcall,
        int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null, int proxyIndex = 0) =>
        Get(new Request(Kind.Bytes, null, callback, errorcall, webRequestCallBack), url, retryTimes, TimeOut, proxyIndex);

    /// <summary>What stays the same along a retry chain.</summary>
    private sealed record Request(Kind Kind, Action<string>? TextCallback, Action<byte[]>? BytesCallback,
        Action<string>? Errorcall, Action<WebRequest>? WebRequestCallBack);

    private static IEnumerator Get(Request r, string url, int retryTimes, int timeOut, int proxyIndex)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (HttpProxyConfig.isProxyable(url))
            url = HttpProxyConfig.GetProxyUrl(url, proxyIndex);
        int frame = Time.FrameCount;
        int n = Interlocked.Increment(ref s_requestIndex) - 1;
        Print("[Http Send #" + n + "] " + (r.Kind == Kind.Text ? "GetRequest" : "GetRequestBytes") + " url:" + url);
        WebRequest request = WebRequest.Get(url);
        try
        {
            timeOut = Math.Min(Math.Max(timeOut, MinTimeOut), MaxTimeOut);
            if (timeOut >= 0)
                request.Timeout = timeOut;
            yield return request.SendWebRequest();
            if (IsNotFinished(request))
                yield return WaitResponse(request);
            // Callbacks never run in the frame the request was sent in.
            if (frame == Time.FrameCount)
                yield return WaitForEndOfFrame.Instance;

            if (IsHttpError(request))
            {
                byte[]? data = request.DownloadHandler?.Data;
                if (r.Kind == Kind.Bytes && data is { Length: > 0 })
                    Print("[Http Error #" + n + "] Length:" + data.Length + " crc:" + System.IO.Hashing.Crc32.HashToUInt32(data)
                          + " <Response:" + request.ResponseCode + "> url:" + url);
                if (retryTimes > 0)
                {
                    yield return RetryDelay(retryTimes);
                    Print("[Http #" + n + "] retry:" + retryTimes + GetErrorText(request) + " url:" + url);
                    // This level's request is kept, and disposed, until the rest of the chain has ended.
                    yield return Get(r, url, retryTimes - 1, timeOut, proxyIndex + 1);
                    yield break;
                }
                Print("[Http #" + n + "]" + GetErrorText(request) + " url:" + url);
                if (r.WebRequestCallBack is not null)
                    QxCallback.CallActionWithTryCatch(r.WebRequestCallBack, request);
                if (r.Errorcall is not null)
                    QxCallback.CallActionWithTryCatch(r.Errorcall, request.Error ?? "");
                yield break;
            }

            if (r.Kind == Kind.Text)
            {
                string text = request.DownloadHandler?.Text ?? "";
                Print("[Http Receive #" + n + "] Length:" + GetPrintText(url, text) + " <Response:" + request.ResponseCode + "> url:" + url);
                if (r.WebRequestCallBack is not null)
                    QxCallback.CallActionWithTryCatch(r.WebRequestCallBack, request);
                if (r.TextCallback is not null)
                    QxCallback.CallActionWithTryCatch(r.TextCallback, text);
            }
            else
            {
                byte[] data = request.DownloadHandler?.Data ?? [];
                Print("[Http Receive #" + n + "] Length:" + data.Length + " <Response:" + request.ResponseCode + "> url:" + url);
                if (r.WebRequestCallBack is not null)
                    QxCallback.CallActionWithTryCatch(r.WebRequestCallBack, request);
                if (r.BytesCallback is not null)
                    QxCallback.CallActionWithTryCatch(r.BytesCallback, data);
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    // Polls a request that the engine reported done without an answer, for up to five seconds.
    private static IEnumerator WaitResponse(WebRequest request)
    {
        float waited = 0;
        while (IsNotFinished(request) && waited < WaitResponseLimit)
        {
            waited += WaitResponseStep;
            yield return new WaitForSecondsRealtime(WaitResponseStep);
        }
        if (waited > 0.01f)
            Print("[Http]waitResponse WaitForSeconds:" + waited);
    }

    // Short pauses before a retry; while the network is unreachable, up to a second for it to come back.
    private static IEnumerator RetryDelay(int retryTimes)
    {
        if (Network.Reachability != NetworkReachability.NotReachable)
        {
            yield return new WaitForSecondsRealtime(retryTimes switch { 1 => 0.2f, 2 => 0.1f, _ => 0.05f });
            yield break;
        }
        Print("[Http Network NotReachable] retryTimes:" + retryTimes);
        yield return new WaitForSecondsRealtime(0.5f);
        if (Network.Reachability != NetworkReachability.NotReachable)
            yield break;
        Print("[Http Network NotReachable]");
        yield return new WaitForSecondsRealtime(0.5f);
    }

    #endregion

    #region Request state

    /// <summary>False once the request failed; otherwise true while no response code has come, or while it is in progress.</summary>
    internal static bool IsNotFinished(WebRequest request)
    {
        if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError or WebRequestResult.DataProcessingError)
            return false;
        return request.ResponseCode == 0 || request.Result == WebRequestResult.InProgress;
    }

    /// <summary>A response code outside 200..399, or a connection, protocol or data-processing error.</summary>
    internal static bool IsHttpError(WebRequest request) =>
        request.ResponseCode is < 200 or > 399
        || request.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError or WebRequestResult.DataProcessingError;

    /// <summary>"&lt;ERROR:" error " Response:" code " Result:" result name "&gt;".</summary>
    internal static string GetErrorText(WebRequest request) =>
        "<ERROR:" + request.Error + " Response:" + request.ResponseCode + " Result:" + request.Result + ">";

    /// <summary>"0" for no text; else its length, " Text:" and the text cut to the print length of its kind of URL.</summary>
    internal static string GetPrintText(string url, string? text)
    {
        if (text is null)
            return "0";
        int limit = url.StartsWith("http", StringComparison.Ordinal) ? HttpPrintLen : LocalPrintLen;
        return text.Length + " Text:" + (text.Length > limit ? text[..Math.Max(0, limit)] : text);
    }

    #endregion

    private static Behaviour Host(Behaviour? behaviour) =>
        behaviour ?? SystemManager.getInstance()
        ?? throw new InvalidOperationException("An HTTP request needs a component to run on, and there is no system manager yet.");

    private static void Print(string line) => Diagnostic.ColorLog(line, LogColor.Fuchsia, true);
}
