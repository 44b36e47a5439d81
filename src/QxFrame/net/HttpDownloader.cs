using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace QxFrame;

/// <summary>
/// The blocking HTTP work of the fragment download service, on its worker threads: the size of a file, and one
/// fragment fetched by a byte-range request straight into the temporary data file. Never on the main thread.
/// </summary>
/// <remarks>
/// <para>Requests go through one shared client with the platform's certificate checks and no keep-alive. Redirects are
/// followed here, at most <see cref="MaxRedirects"/> in a row, each resolved against the URL that answered, never from
/// https to http; they spend no retry. A failing status is retried <see cref="DefaultRetryTimes"/> times, each through
/// the next proxy address.</para>
/// <para>An answer is used only where it fits the request: a range from offset N must come back as 206 with a
/// Content-Range starting at N, or as a whole-file 200 when N is the fragment's start of 0 (its bytes are then taken
/// from 0). A 200 for any other offset is refused: its body would land at the wrong place. An answer of the wrong size
/// is a login page of a captive network when it is text, else an abnormal answer.</para>
/// </remarks>
public class HttpDownloader
{
    /// <summary>Extra attempts of one request after a failing status, each through the next proxy address.</summary>
    public static int DefaultRetryTimes = 3;

    /// <summary>Redirects followed in a row before the request fails.</summary>
    public const int MaxRedirects = 10;

    /// <summary>Milliseconds to connect and to get the answer's headers.</summary>
    public static int Timeout = 8000;

    /// <summary>Milliseconds a read of the body may wait for data.</summary>
    public static int ReadWriteTimeout = 8000;

    // Each read is written and counted as it returns, with what the socket holds up to this: a slow link's bytes move
    // the state file as they come (a kill loses none that were written), a fast link's come in large pieces.
    private const int BufferSize = 1 << 20;

    internal const string WebAuthText =
        "The network is abnormal. There may be a page that requires your login authentication. It is recommended that you open the browser to check the status.";

    internal const string AbnormalText = "Network response is abnormal, please try again!";

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        ConnectTimeout = TimeSpan.FromMilliseconds(Timeout),
        MaxConnectionsPerServer = 128,
        ConnectCallback = ConnectBlocking,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    // Connects a blocking socket, so that the download thread's reads of the body are plain blocking reads. The
    // handler's own connect leaves the socket non-blocking for good, and then every read that waits goes through the
    // runtime's socket event thread and the thread pool: more CPU than the transfer itself. The connect blocks the
    // pool thread that makes the connection until the connect time-out at most, which closes the socket and so ends
    // the connect; the watchdog's dispose ends a blocked read the same way.
    private static async ValueTask<Stream> ConnectBlocking(SocketsHttpConnectionContext context, CancellationToken token)
    {
        IPAddress[] addresses = await Dns.GetHostAddressesAsync(context.DnsEndPoint.Host, token).ConfigureAwait(false);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            using (token.UnsafeRegister(static s => ((Socket)s!).Dispose(), socket))
                socket.Connect(addresses, context.DnsEndPoint.Port);
            token.ThrowIfCancellationRequested();
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Downloads the rest of <paramref name="flagment"/> into <paramref name="savePath"/> at its offset. True when the
    /// fragment is complete or the plan was closed meanwhile; false when the attempt failed (the bytes that arrived are
    /// written and counted, so the next attempt resumes after them).
    /// </summary>
    public bool startDownloadFile(string fileURL, string savePath, DownFlagment flagment, FlagmentManager flagmentManager, ExceptionListener? listener)
    {
        int tid = Environment.CurrentManagedThreadId;
        int i = flagment.mFlagmentIndex;
        string prefix = "[ThreadID:" + tid + "] [Flagment]Index:" + i;
        Diagnostic.Log(prefix + " URL:" + fileURL, true);
        FileStream? file = getFileStream(savePath);
        if (file is null)
        {
            Diagnostic.Error("[Flagment]Index:" + i + " 打开本地文件异常", true);
            return false;
        }
        HttpResponseMessage? response = null;
        Stream? net = null;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            // The end check sums the bytes as they are written; those of an earlier run are read back first, before
            // the request, which asks for what follows them.
            flagment.HashWritten(file, buffer);
            int position = flagment.mStartRange + flagment.getDownloadCount();
            net = getNetStream(fileURL, position, flagment.mEndRange, out response, listener, DefaultRetryTimes, 0,
                flagment.mStartRange, flagmentManager.getTotalSize());
            if (net is null)
            {
                Diagnostic.Log(prefix + " 打开网络连接异常", true);
                return false;
            }
            // A whole-file answer to a fragment that starts the file: its bytes count from 0 again.
            if (response!.StatusCode == HttpStatusCode.OK && flagment.getDownloadCount() > 0)
                flagment.resetDownloadCount();
            position = flagment.mStartRange + flagment.getDownloadCount();
            file.Seek(position, SeekOrigin.Begin);

            using var watchdog = new ReadWatchdog(response, ReadWriteTimeout);
            while (true)
            {
                if (flagmentManager.Exit)
                    return Finished(prefix);
                int remaining = flagment.mFlagmentSizeTotal - flagment.getDownloadCount();
                if (remaining < 0)
                {
                    Diagnostic.ReportError("flagment_size", "");
                    return Finished(prefix);
                }
                if (remaining == 0)
                    return Finished(prefix);
                watchdog.Kick();
                // What came before a dropped connection is already written and counted when the read fails.
                int n = net.Read(buffer, 0, Math.Min(remaining, BufferSize));
                if (flagmentManager.Exit)
                    return Finished(prefix);
                if (n <= 0)
                {
                    string text = "[ThreadID:" + tid + "[startDownloadFile] the answer ended, but DownloadedCount is not full!";
                    Diagnostic.Error(text, true);
                    throw new IOException(text);
                }
                lock (flagmentManager.WriteGate)
                    file.Write(buffer, 0, n);
                flagment.addWritten(buffer.AsSpan(0, n));
            }
        }
        // A worker thread's boundary: any failure of the transfer or the file is a failed attempt, retried by the caller.
        catch (Exception e)
        {
            Diagnostic.Error(prefix + " [ERROR]HttpDownloader url=" + fileURL + " Exception:" + e.Message, true);
            return false;
        }
        finally
        {
            file.Dispose();
            net?.Dispose();
            response?.Dispose();
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static bool Finished(string prefix)
    {
        Diagnostic.Log(prefix + " 分片下载结束", true);
        return true;
    }

    /// <summary>The file's size in bytes, asked with an open range from 0; 0 when it cannot be learned.</summary>
    public static int getTotalSizeInNetStream(string fileURL, ExceptionListener? listener) =>
        getTotalSizeInNetStream(fileURL, listener, out _);

    /// <summary>
    /// The same, also telling whether the server answered the range (206): only then may the file be fetched in
    /// several fragments.
    /// </summary>
    public static int getTotalSizeInNetStream(string fileURL, ExceptionListener? listener, out bool acceptsRanges)
    {
        acceptsRanges = false;
        using Stream? stream = getNetStream(fileURL, 0, -1, out HttpResponseMessage? response, listener, DefaultRetryTimes, 0);
        using (response)
        {
            if (stream is null || response is null)
                return 0;
            long contentLength = response.Content.Headers.ContentLength ?? -1;
            long rangeSize = getTotalSizeInRange(ContentRange(response));
            acceptsRanges = response.StatusCode == HttpStatusCode.PartialContent && rangeSize > 0;
            Diagnostic.Log("ContentLength:" + contentLength + " RangeSize:" + rangeSize, true);
            long size = rangeSize >= 1 ? rangeSize : contentLength;
            if (size > int.MaxValue)
            {
                Diagnostic.Error("[HttpDownloader] the file of " + size + " bytes is too large: " + fileURL, true);
                return 0;
            }
            return (int)Math.Max(size, 0);
        }
    }

    /// <summary>
    /// Opens the body of a GET of <paramref name="url"/> from <paramref name="startRange"/> (when 0 or more) to
    /// <paramref name="endRange"/> (when not below it; else to the end), following redirects and retrying failing
    /// statuses; none after a failure (a connection failure tells no listener).
    /// </summary>
    public static Stream? getNetStream(string url, int startRange, int endRange, out HttpResponseMessage? response,
        ExceptionListener? listener, int retryTimes, int proxyIndex) =>
        getNetStream(url, startRange, endRange, out response, listener, retryTimes, proxyIndex, startRange, -1);

    private static Stream? getNetStream(string url, int startRange, int endRange, out HttpResponseMessage? response,
        ExceptionListener? listener, int retryTimes, int proxyIndex, int flagmentStart, long expectedTotal)
    {
        response = null;
        int redirects = 0;
        while (true)
        {
            Diagnostic.Log("[HttpDownloader]getNetStream1:" + url + " proxyIndex:" + proxyIndex, true);
            if (HttpProxyConfig.isProxyable(url))
                url = HttpProxyConfig.GetProxyUrl(url, proxyIndex);
            if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                Diagnostic.Warn("GetResponse Exception: not an http(s) URL: " + url, true);
                return null;
            }

            HttpResponseMessage r;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                if (startRange >= 0)
                    request.Headers.Range = new RangeHeaderValue(startRange, endRange >= startRange ? endRange : null);
                request.Headers.ConnectionClose = true;
                using var cts = new CancellationTokenSource(Timeout);
                r = s_client.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                Diagnostic.Warn("GetResponse Exception:" + e, true);
                return null;
            }

            int status = (int)r.StatusCode;
            if (status is >= 200 and <= 206)
            {
                string? refusal = CheckAnswer(r, startRange, flagmentStart, expectedTotal);
                if (refusal is null)
                {
                    Stream? body = r.Content.ReadAsStream();
                    response = r;
                    return body;
                }
                string headers = DescribeHeaders(r);
                r.Dispose();
                if (refusal == WebAuthText)
                {
                    Diagnostic.Warn("The network is abnormal. The authentication page may appear.\r\n" + headers, true);
                    listener?.notifyWebAuth(WebAuthText);
                }
                else
                {
                    Diagnostic.Warn("HttpDownloader url=" + url + " response=" + status + " " + refusal, true);
                    listener?.notifyDownloadError(0, 0, AbnormalText);
                }
                return null;
            }

            if (status is >= 300 and <= 307)
            {
                Uri? location = r.Headers.Location;
                r.Dispose();
                Uri? next = location is null ? null : location.IsAbsoluteUri ? location : new Uri(uri, location);
                Diagnostic.Log("HttpDownloader url=" + url + " response=" + status + " Redirec_tUrL=" + next, true);
                string? refusal = next is null ? "without a location"
                    : next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps ? "to another protocol"
                    : uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp ? "from https to http"
                    : ++redirects > MaxRedirects ? "past " + MaxRedirects + " redirects"
                    : null;
                if (refusal is not null)
                {
                    Diagnostic.Warn("HttpDownloader redirect refused, " + refusal + ": " + url, true);
                    listener?.notifyDownloadError(0, 0, "Network exception, please try again!");
                    return null;
                }
                url = next!.AbsoluteUri;
                continue;
            }

            Diagnostic.Log("HttpDownloader url=" + url + " response=" + status, true);
            r.Dispose();
            if (retryTimes > 0)
            {
                retryTimes--;
                proxyIndex++;
                redirects = 0;
                continue;
            }
            listener?.notifyDownloadError(0, 0, status switch
            {
                >= 400 and <= 417 => "Network request exception, please try again!",
                >= 500 and <= 505 => "Server error, please try again!",
                _ => "Network exception, please try again!",
            });
            return null;
        }
    }

    // Null when the answer fits the request, else why not (the captive-network text for a text answer of the wrong size).
    private static string? CheckAnswer(HttpResponseMessage r, int startRange, int flagmentStart, long expectedTotal)
    {
        bool text = r.Content.Headers.ContentType?.MediaType?.Contains("text", StringComparison.OrdinalIgnoreCase) == true;
        long length = r.Content.Headers.ContentLength ?? -1;
        if (r.StatusCode == HttpStatusCode.PartialContent)
        {
            ContentRangeHeaderValue? range = r.Content.Headers.ContentRange;
            bool fits = range is { HasRange: true, From: { } from } && from == Math.Max(startRange, 0)
                        && (expectedTotal < 0 || range.Length is null || range.Length == expectedTotal);
            return fits ? null : text ? WebAuthText : "a range other than the one asked for";
        }
        if (startRange > 0 && flagmentStart != 0)
            return "the server ignored the range from " + startRange;
        if (expectedTotal >= 0 && length >= 0 && length != expectedTotal)
            return text ? WebAuthText : "a whole file of " + length + " bytes where " + expectedTotal + " were expected";
        if (expectedTotal >= 0 && length < 0 && text)
            return WebAuthText;
        return null;
    }

    private static string DescribeHeaders(HttpResponseMessage r)
    {
        var sb = new StringBuilder();
        int i = 0;
        foreach (var h in r.Headers.Concat(r.Content.Headers))
            sb.Append("<Header ").Append(i++).Append("\t=\t").Append(h.Key).Append(">: ").Append(string.Join("#", h.Value)).Append("\r\n");
        return sb.ToString();
    }

    private static string? ContentRange(HttpResponseMessage r) =>
        r.Content.Headers.TryGetValues("Content-Range", out IEnumerable<string>? v) ? string.Join(",", v) : null;

    /// <summary>
    /// Opens the data file, unbuffered, for writing (and reading back what an earlier run wrote), shared with the other
    /// download threads; none after a logged failure.
    /// </summary>
    public static FileStream? getFileStream(string path)
    {
        try
        {
            // Unbuffered: a write is in the kernel's hands when it returns, before its bytes are counted.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Diagnostic.Error("getFileStream at OpenWrite:" + e + " path:" + path, true);
            return null;
        }
    }

    /// <summary>The total after the last "/" of a Content-Range value; -1 when absent, unparsable or "*".</summary>
    public static int getTotalSizeInRange(string? rangeStr)
    {
        if (string.IsNullOrEmpty(rangeStr))
            return -1;
        int slash = rangeStr.LastIndexOf('/');
        if (slash <= 0)
            return -1;
        string total = rangeStr[(slash + 1)..].Trim();
        if (int.TryParse(total, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return n;
        Diagnostic.Error("[ERROR]getTotalSizeInRange:" + rangeStr + " at:not a size", true);
        return -1;
    }

    /// <summary>Reads until <paramref name="len"/> bytes arrived or the stream ended; the count read.</summary>
    public static int readFully(Stream netStream, byte[] b, int off, int len)
    {
        int total = 0;
        while (len > 0)
        {
            int n = netStream.Read(b, off, len);
            if (n < 1)
                break;
            total += n;
            off += n;
            len -= n;
        }
        return total;
    }

    // Ends the answer when a read has waited too long: the blocked read then fails instead of hanging the thread.
    private sealed class ReadWatchdog : IDisposable
    {
        private readonly System.Threading.Timer _timer;
        private readonly int _timeout;

        public ReadWatchdog(HttpResponseMessage response, int timeout)
        {
            _timeout = timeout;
            _timer = new System.Threading.Timer(static r => ((HttpResponseMessage)r!).Dispose(), response,
                System.Threading.Timeout.Infinite, System.Threading.Timeout.Infinite);
        }

        public void Kick() => _timer.Change(_timeout, System.Threading.Timeout.Infinite);

        public void Dispose() => _timer.Dispose();
    }
}
