using System.Collections;
using System.Text;
using Engine;
using Engine.Content;
using Engine.Web;

namespace QxFrame;

/// <summary>
/// HTTP requests as frame-stepped routines on the engine's <see cref="WebRequest"/>: GETs of text, bytes, a texture, an
/// audio clip or a bundle, and form POSTs of text. Every request is numbered, logged to the log file, bounded by a
/// time-out clamped to <see cref="MinTimeOut"/>..<see cref="MaxTimeOut"/> seconds, retried through the next proxy
/// address, and ends in exactly one of its two callbacks (when that callback is given).
/// </summary>
/// <remarks>
/// <para>Callbacks run on the main thread, never in the frame the request was sent in, each through
/// <see cref="QxCallback.CallActionWithTryCatch{T}"/>: an exception is logged and goes no further. The request handed to
/// <c>webRequestCallBack</c> is disposed when the routine ends and must not be kept.</para>
/// <para>A routine lives as long as the component it runs on; stopping that component stops it without callbacks.
/// Retry delays are real seconds, so a paused game does not hold its requests back. Main thread only.</para>
/// <para>The log file, which is uploaded, holds no secrets: URL query values and form field values are masked by the log
/// channel, a multipart form is logged by its length, and a response from a server by its length alone unless
/// <see cref="HttpPrintLen"/> is raised.</para>
/// </remarks>
public static partial class HttpRequestService
{
    /// <summary>The time-out a request is given when none is asked for, in seconds.</summary>
    public const int DefaultTimeOut = 12;

    private const float WaitResponseStep = 0.2f;
    private const float WaitResponseLimit = 5.0f;
    private const int FormPrintLimit = 2048;

    private static int s_requestIndex;

    /// <summary>The shortest time-out a request is given, in seconds.</summary>
    public static int MinTimeOut { get; set; } = 12;

    /// <summary>The longest time-out a request is given, in seconds.</summary>
    public static int MaxTimeOut { get; set; } = 30;

    /// <summary>
    /// Characters of a response text from an http(s) URL printed to the log; 0 (the default) prints the length alone, since
    /// server answers carry tokens and the log file is uploaded.
    /// </summary>
    public static int HttpPrintLen { get; set; }

    /// <summary>Characters of a response text from a local file printed to the log.</summary>
    public static int LocalPrintLen { get; set; } = 512;

    /// <summary>
    /// The most bytes of body a request takes (counted after decompression, as it arrives); a larger answer fails the
    /// attempt with "Response exceeds the size limit of N bytes". 16 MiB by default; 0 or less means no limit.
    /// </summary>
    public static long MaxResponseSize { get; set; } = 16 * 1024 * 1024;

    /// <summary>The same limit for bundles (<see cref="GetRequestAssetBundle"/>): 256 MiB by default.</summary>
    public static long MaxAssetBundleSize { get; set; } = 256 * 1024 * 1024;

    /// <summary>The number the next request takes; every attempt, retries included, takes one.</summary>
    public static int RequestIndex => Volatile.Read(ref s_requestIndex);

    private enum Kind { Text, Bytes, Texture, AssetBundle, AudioClip, Post }

    private static readonly string[] s_sendNames =
        ["GetRequest", "GetRequestBytes", "GetRequestTexture", "GetRequestAssetBundle", "GetRequestAudioClip", "PostRequest"];

    /// <summary>What stays the same along a retry chain. <c>Callback</c> is an action of the kind's result type.</summary>
    private sealed record Request(Kind Kind, Delegate? Callback, Action<string>? Errorcall, Action<WebRequest>? WebRequestCallBack,
        AudioType AudioType = AudioType.Unknown, WebForm? Form = null);

    private static IEnumerator Send(Request r, string url, int retryTimes, int timeOut, int proxyIndex)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (r.Kind == Kind.Post ? HttpPostProxyConfig.isProxyable(url) : HttpProxyConfig.isProxyable(url))
            url = r.Kind == Kind.Post ? HttpPostProxyConfig.GetProxyUrl(url, proxyIndex) : HttpProxyConfig.GetProxyUrl(url, proxyIndex);
        int frame = Time.FrameCount;
        int n = Interlocked.Increment(ref s_requestIndex) - 1;
        Print("[Http Send #" + n + "] " + s_sendNames[(int)r.Kind] + " url:" + url + (r.Kind == Kind.Post ? " WWWForm:" + FormText(r.Form!) : ""));
        WebRequest request = r.Kind switch
        {
            Kind.Texture => WebRequest.GetTexture(url),
            Kind.AssetBundle => WebRequest.GetAssetBundle(url),
            Kind.AudioClip => WebRequest.GetAudioClip(url, r.AudioType),
            Kind.Post => WebRequest.Post(url, r.Form!),
            _ => WebRequest.Get(url),
        };
        try
        {
            timeOut = Math.Min(Math.Max(timeOut, MinTimeOut), MaxTimeOut);
            if (timeOut >= 0)
                request.Timeout = timeOut;
            long limit = r.Kind == Kind.AssetBundle ? MaxAssetBundleSize : MaxResponseSize;
            if (limit > 0)
                request.MaxResponseSize = limit;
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
                    yield return Send(r, url, retryTimes - 1, timeOut, proxyIndex + 1);
                    yield break;
                }
                Print("[Http #" + n + "]" + GetErrorText(request) + " url:" + url);
                if (r.WebRequestCallBack is not null)
                    QxCallback.CallActionWithTryCatch(r.WebRequestCallBack, request);
                if (r.Errorcall is not null)
                    QxCallback.CallActionWithTryCatch(r.Errorcall, request.Error ?? "");
                yield break;
            }
            if (Deliver(r, request, n, url) is { } failed)
            {
                // Exactly one of the two callbacks: a result that could not be handed over becomes the error.
                Print("[Http #" + n + "]<ERROR:" + failed.GetType().Name + ": " + failed.Message + "> url:" + url);
                if (r.Errorcall is not null)
                    QxCallback.CallActionWithTryCatch(r.Errorcall, failed.Message);
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    // Hands the result over; an exception before the result callback ran (the body's text, the content) is returned.
    private static Exception? Deliver(Request r, WebRequest request, int n, string url)
    {
        try
        {
            DeliverResult(r, request, n, url);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    private static void DeliverResult(Request r, WebRequest request, int n, string url)
    {
        string response = " <Response:" + request.ResponseCode + "> url:" + url;
        switch (r.Kind)
        {
            case Kind.Text or Kind.Post:
            {
                string text = request.DownloadHandler?.Text ?? "";
                Print("[Http Receive #" + n + "] Length:" + GetPrintText(url, text) + response);
                CallBack(r.WebRequestCallBack, request);
                CallBack(r.Callback as Action<string>, text);
                break;
            }
            case Kind.Bytes:
            {
                byte[] data = request.DownloadHandler?.Data ?? [];
                Print("[Http Receive #" + n + "] Length:" + data.Length + response);
                CallBack(r.WebRequestCallBack, request);
                CallBack(r.Callback as Action<byte[]>, data);
                break;
            }
            case Kind.Texture:
                DeliverContent(r, request, n, "texture", DownloadHandlerTexture.GetContent, response);
                break;
            case Kind.AssetBundle:
                DeliverContent(r, request, n, "bundle", DownloadHandlerAssetBundle.GetContent, response);
                break;
            case Kind.AudioClip:
                DeliverContent(r, request, n, "audioClip", DownloadHandlerAudioClip.GetContent, response);
                break;
        }
    }

    // Decoded kinds: the request callback first; the content is taken (and logged) only when someone wants it.
    private static void DeliverContent<T>(Request r, WebRequest request, int n, string kind, Func<WebRequest, T?> content, string response)
        where T : EngineObject
    {
        CallBack(r.WebRequestCallBack, request);
        if (r.Callback is Action<T> callback && content(request) is { } value)
        {
            Print("[Http Receive #" + n + "] " + kind + " " + value.Name + response);
            QxCallback.CallActionWithTryCatch(callback, value);
        }
    }

    private static void CallBack<T>(Action<T>? callback, T value)
    {
        if (callback is not null)
            QxCallback.CallActionWithTryCatch(callback, value);
    }

    // The form as the log shows it: its fields (whose values the log channel masks), or its length when it is long or
    // multipart (file parts hold bytes, not text).
    private static string FormText(WebForm form)
    {
        byte[] data = form.Data;
        if (data.Length >= FormPrintLimit || form.ContentType.StartsWith("multipart/", StringComparison.Ordinal))
            return data.Length + "bytes";
        return Encoding.UTF8.GetString(data);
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

    /// <summary>Whether the request failed by running out of time: "timeout" in its error (any case) or no response code.</summary>
    internal static bool IsTimeout(WebRequest request) =>
        request.Error?.Contains("timeout", StringComparison.OrdinalIgnoreCase) == true || request.ResponseCode == 0;

    /// <summary>"&lt;ERROR:" error " Response:" code " Result:" result name "&gt;".</summary>
    internal static string GetErrorText(WebRequest request) =>
        "<ERROR:" + request.Error + " Response:" + request.ResponseCode + " Result:" + request.Result + ">";

    /// <summary>
    /// "0" for no text; else its length, and when the print length of its kind of URL (<see cref="HttpPrintLen"/> for
    /// http(s), <see cref="LocalPrintLen"/> otherwise) is above 0, " Text:" and the text cut to it.
    /// </summary>
    internal static string GetPrintText(string url, string? text)
    {
        if (text is null)
            return "0";
        int limit = url.StartsWith("http", StringComparison.Ordinal) ? HttpPrintLen : LocalPrintLen;
        if (limit <= 0)
            return text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text.Length + " Text:" + (text.Length > limit ? text[..limit] : text);
    }

    #endregion

    private static Behaviour Host(Behaviour? behaviour) =>
        behaviour ?? SystemManager.getInstance()
        ?? throw new InvalidOperationException("An HTTP request needs a component to run on, and there is no system manager yet.");

    private static void Print(string line) => Diagnostic.ColorLog(line, LogColor.Fuchsia, true);
}
