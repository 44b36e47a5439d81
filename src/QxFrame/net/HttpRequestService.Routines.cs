using System.Collections;
using Engine;
using Engine.Content;
using Engine.Web;

namespace QxFrame;

// The starters and the routines of each kind of request.
public static partial class HttpRequestService
{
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

    /// <summary>The same as <see cref="HttpGetRequest"/>, with the body decoded into a texture.</summary>
    /// <exception cref="InvalidOperationException">No component is given and there is no system manager to run it on.</exception>
    public static void HttpGetRequestTexture(string url, Action<Texture2D>? callback, int retryTimes = 2, Action<string>? errorcall = null,
        Behaviour? behaviour = null, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null) =>
        Host(behaviour).StartRoutine(GetRequestTexture(url, callback, retryTimes, errorcall, TimeOut, webRequestCallBack));

    /// <summary>The same as <see cref="HttpGetRequest"/>, with the body opened as a bundle.</summary>
    /// <exception cref="InvalidOperationException">No component is given and there is no system manager to run it on.</exception>
    public static void HttpGetRequestAssetBundle(string url, Action<AssetBundle>? callback, int retryTimes = 2, Action<string>? errorcall = null,
        Behaviour? behaviour = null, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null) =>
        Host(behaviour).StartRoutine(GetRequestAssetBundle(url, callback, retryTimes, errorcall, TimeOut, webRequestCallBack));

    /// <summary>The same as <see cref="HttpGetRequest"/>, with the body decoded into a clip of <paramref name="audioType"/>.</summary>
    /// <exception cref="InvalidOperationException">No component is given and there is no system manager to run it on.</exception>
    public static void HttpGetRequestAudioClip(string url, AudioType audioType, Action<AudioClip>? callback, int retryTimes = 2,
        Action<string>? errorcall = null, Behaviour? behaviour = null, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null) =>
        Host(behaviour).StartRoutine(GetRequestAudioClip(url, audioType, callback, retryTimes, errorcall, TimeOut, webRequestCallBack));

    /// <summary>Starts <see cref="PostRequest"/>: <paramref name="form"/> posted, the answer handed over as text.</summary>
    /// <exception cref="InvalidOperationException">No component is given and there is no system manager to run it on.</exception>
    public static void HttpPostRequest(string url, WebForm form, Action<string>? callback, int retryTimes = 2, Action<string>? errorcall = null,
        Behaviour? behaviour = null, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null) =>
        Host(behaviour).StartRoutine(PostRequest(url, form, callback, retryTimes, errorcall, TimeOut, webRequestCallBack));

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
        Send(new Request(Kind.Text, callback, errorcall, webRequestCallBack), url, retryTimes, TimeOut, proxyIndex);

    /// <summary>The same as <see cref="GetRequest"/>, with the body handed to <paramref name="callback"/> as bytes.</summary>
    public static IEnumerator GetRequestBytes(string url, Action<byte[]>? callback, int retryTimes, Action<string>? errorcall,
        int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null, int proxyIndex = 0) =>
        Send(new Request(Kind.Bytes, callback, errorcall, webRequestCallBack), url, retryTimes, TimeOut, proxyIndex);

    /// <summary>
    /// The same as <see cref="GetRequest"/>, with the body decoded into a texture. A body that is no image is a failure
    /// (retried, then <paramref name="errorcall"/>). <paramref name="webRequestCallBack"/> runs before the texture callback.
    /// </summary>
    public static IEnumerator GetRequestTexture(string url, Action<Texture2D>? callback, int retryTimes, Action<string>? errorcall,
        int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null, int proxyIndex = 0) =>
        Send(new Request(Kind.Texture, callback, errorcall, webRequestCallBack), url, retryTimes, TimeOut, proxyIndex);

    /// <summary>The same as <see cref="GetRequestTexture"/>, with the body opened as a bundle.</summary>
    public static IEnumerator GetRequestAssetBundle(string url, Action<AssetBundle>? callback, int retryTimes, Action<string>? errorcall,
        int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null, int proxyIndex = 0) =>
        Send(new Request(Kind.AssetBundle, callback, errorcall, webRequestCallBack), url, retryTimes, TimeOut, proxyIndex);

    /// <summary>The same as <see cref="GetRequestTexture"/>, with the body decoded into a clip of <paramref name="audioType"/>.</summary>
    public static IEnumerator GetRequestAudioClip(string url, AudioType audioType, Action<AudioClip>? callback, int retryTimes,
        Action<string>? errorcall, int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null, int proxyIndex = 0) =>
        Send(new Request(Kind.AudioClip, callback, errorcall, webRequestCallBack, audioType), url, retryTimes, TimeOut, proxyIndex);

    /// <summary>
    /// A POST of <paramref name="form"/> (the engine's form encoding) whose answer reaches <paramref name="callback"/> as
    /// text; retries go through the POST proxy addresses (<see cref="HttpPostProxyConfig"/>). Otherwise as <see cref="GetRequest"/>.
    /// </summary>
    public static IEnumerator PostRequest(string url, WebForm form, Action<string>? callback, int retryTimes, Action<string>? errorcall,
        int TimeOut = DefaultTimeOut, Action<WebRequest>? webRequestCallBack = null, int proxyIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(form);
        return Send(new Request(Kind.Post, callback, errorcall, webRequestCallBack, Form: form), url, retryTimes, TimeOut, proxyIndex);
    }

    #endregion
}
