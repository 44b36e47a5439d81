using Engine.Content;

namespace Engine.Web;

/// <summary>
/// One web request: GET, POST of a form or other methods, to http(s) URLs, "file://" URLs or plain local paths (a found
/// file answers 200). Send it with <see cref="SendWebRequest"/> and wait on the operation in a routine, or poll
/// <see cref="IsDone"/>. The transfer runs off the main thread; the request becomes done at the end of the frame it was
/// sent in or of a later one, never earlier. Dispose it when finished with.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string MethodGet = "GET", MethodPost = "POST", MethodPut = "PUT", MethodHead = "HEAD", MethodDelete = "DELETE";

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private Dictionary<string, string>? _responseHeaders;
    private CancellationTokenSource? _cancel;
    private WebRequestAsyncOperation? _operation;
    private volatile bool _aborted;
    private long _received, _expected = -1;
    private bool _disposed;

    public WebRequest(string url, string method = MethodGet, DownloadHandler? downloadHandler = null, UploadHandler? uploadHandler = null)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        Method = method ?? throw new ArgumentNullException(nameof(method));
        DownloadHandler = downloadHandler;
        UploadHandler = uploadHandler;
    }

    #region Kinds

    /// <summary>A GET whose body is kept as bytes and text.</summary>
    public static WebRequest Get(string url) => new(url, MethodGet, new DownloadHandlerBuffer());

    /// <summary>A POST of a form (URL-encoded, or multipart with binary fields).</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(url, MethodPost, new DownloadHandlerBuffer(), new UploadHandler(form.Data, form.ContentType));
    }

    /// <summary>A POST of raw data with its content type.</summary>
    public static WebRequest Post(string url, string data, string contentType) =>
        new(url, MethodPost, new DownloadHandlerBuffer(), new UploadHandler(System.Text.Encoding.UTF8.GetBytes(data ?? ""), contentType));

    /// <summary>A GET whose body is decoded into a texture.</summary>
    public static WebRequest GetTexture(string url) => new(url, MethodGet, new DownloadHandlerTexture());

    /// <summary>A GET whose body is opened as a bundle; <paramref name="crc"/> 0 skips the CRC check.</summary>
    public static WebRequest GetAssetBundle(string url, uint crc = 0) => new(url, MethodGet, new DownloadHandlerAssetBundle(url, crc));

    /// <summary>A GET whose body is decoded into a clip of the given type (<see cref="AudioType.Unknown"/>: told from the data).</summary>
    public static WebRequest GetAudioClip(string url, AudioType audioType) => new(url, MethodGet, new DownloadHandlerAudioClip(url, audioType));

    #endregion

    public string Url { get; set; }

    public string Method { get; set; }

    /// <summary>Seconds the whole transfer may take; 0 means no limit. Running out is a connection error "Request timeout".</summary>
    public int Timeout { get; set; }

    /// <summary>
    /// The most bytes of body the response may bring (after decompression); 0 (at start) means no limit. A larger answer
    /// is stopped as it arrives and ends as a connection error "Response exceeds the size limit of N bytes", with no body.
    /// </summary>
    public long MaxResponseSize { get; set; }

    public DownloadHandler? DownloadHandler { get; set; }

    public UploadHandler? UploadHandler { get; set; }

    /// <summary>
    /// The HTTP status, 200 for a local file read, 0 while no answer has come and for connection errors before one. A
    /// redirect that was not followed or an answer over <see cref="MaxResponseSize"/> keeps its status.
    /// </summary>
    public long ResponseCode { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>What went wrong, or null.</summary>
    public string? Error { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1; 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone)
                return 1f;
            long expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Min(1f, Interlocked.Read(ref _received) / (float)expected) : 0f;
        }
    }

    public float UploadProgress => IsDone || _operation is not null ? 1f : 0f;

    public ulong DownloadedBytes => (ulong)Interlocked.Read(ref _received);

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Contains('\r') || name.Contains('\n') || value.Contains('\r') || value.Contains('\n'))
            throw new ArgumentException("Header names and values cannot hold line breaks.");
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new KeyValuePair<string, string>(name, value));
    }

    public string? GetRequestHeader(string name) =>
        _headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>A header of the response (names ignore case), null before the answer or when absent.</summary>
    public string? GetResponseHeader(string name) => _responseHeaders?.GetValueOrDefault(name);

    /// <summary>Every response header, or null before the answer.</summary>
    public IReadOnlyDictionary<string, string>? GetResponseHeaders() => _responseHeaders;

    /// <summary>Starts the request; a request is sent once. Main thread only.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MainThread.Assert();
        if (_operation is not null)
            throw new InvalidOperationException("The request has been sent already; make a new one to send again.");
        var op = new WebRequestAsyncOperation(this);
        _operation = op;
        _cancel = new CancellationTokenSource();
        if (Timeout > 0)
            _cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        CancellationToken ct = _cancel.Token;
        var spec = new WebTransport.Spec(Url, Method, new List<KeyValuePair<string, string>>(_headers), UploadHandler, MaxResponseSize);
        DownloadHandler? handler = DownloadHandler;
        Task<(WebResponse Response, string? ProcessError)> task = Task.Run(async () =>
        {
            WebResponse r = await WebTransport.SendAsync(spec, (got, total) =>
            {
                Interlocked.Exchange(ref _received, got);
                Interlocked.Exchange(ref _expected, total);
            }, ct, () => _aborted ? "Request aborted" : "Request timeout").ConfigureAwait(false);
            string? processError = null;
            if (handler is not null && r.Result != WebRequestResult.ConnectionError)
            {
                r.Headers.TryGetValue("Content-Type", out string? type);
                processError = handler.Receive(r.Body, type, r.Result == WebRequestResult.Success);
            }
            return (r, processError);
        });
        ContentSystem.Current.AtEndOfFrame(() =>
        {
            if (!task.IsCompleted)
                return false;
            Finish(task);
            return true;
        });
        return op;
    }

    private void Finish(Task<(WebResponse Response, string? ProcessError)> task)
    {
        if (IsDone)
            return;
        if (task.IsCompletedSuccessfully)
        {
            var (r, processError) = task.CompletedResult();
            ResponseCode = r.Code;
            _responseHeaders = r.Headers;
            Interlocked.Exchange(ref _received, r.Body.Length);
            Result = r.Result;
            Error = r.Error;
            if (r.Result == WebRequestResult.Success && processError is null && DownloadHandler is { } h)
            {
                try
                {
                    processError = h.Finish(success: true);
                }
                catch (Exception e)
                {
                    processError = e.Message;
                }
            }
            else
            {
                DownloadHandler?.Finish(success: false);
            }
            if (processError is not null && Result == WebRequestResult.Success)
            {
                Result = WebRequestResult.DataProcessingError;
                Error = processError;
            }
        }
        else
        {
            Result = WebRequestResult.ConnectionError;
            Error = task.Exception?.InnerException?.Message ?? "The request failed";
        }
        IsDone = true;
        _cancel?.Dispose();
        _cancel = null;
        _operation!.Finish();
    }

    /// <summary>Stops a request under way; it ends as a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (IsDone || _cancel is null)
            return;
        _aborted = true;
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Aborts a request under way and lets go of its handlers. Disposing twice does nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Abort();
        DownloadHandler?.Dispose();
        UploadHandler?.Dispose();
    }
}
