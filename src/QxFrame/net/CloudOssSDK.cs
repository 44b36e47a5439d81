using System.Net.Http.Headers;
using Engine.Storage;

namespace QxFrame;

/// <summary>
/// Uploads one local file to an object-storage bucket on a worker thread and deletes the local file once it is stored.
/// One upload at a time: a new upload cancels the one still running.
/// </summary>
/// <remarks>
/// <para>Credentials arrive with each call and are never logged. Each set of endpoint and credentials gets its own client,
/// so a later upload with other credentials uses those. Long-lived keys in client scripts can be read by anyone who has
/// the client: prefer <see cref="UploadLogFileToUrl"/> with a short-lived URL that the game's server signs for one object.</para>
/// <para>Failures on the worker (the store's refusal included) are logged, without credentials, and the local file is
/// kept.</para>
/// <para>Only files of the log folder (<see cref="Diagnostic.LogFileName"/>) and of the temporary cache folder, where the
/// log archive is made, are uploaded (and so deleted): scripts and servers name the path, so any other path is refused
/// and logged.</para>
/// </remarks>
public static class CloudOssSDK
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<(string Endpoint, string KeyId, string Secret), ObjectStorageClient> s_clients = new();
    private static Thread? uploadThread;
    private static CancellationTokenSource? s_cancel;

    /// <summary>The options of new clients (tests set the region of their store).</summary>
    internal static ObjectStorageOptions Options { get; set; } = new();

    /// <summary>Raised on the worker when an upload has ended: the local path and whether the object was stored.</summary>
    internal static event Action<string, bool>? Finished;

    /// <summary>
    /// <paramref name="param"/>: endpoint, access key id, access key secret, bucket, local file path and object name,
    /// joined by "|". A bad parameter is logged (without its text) and nothing is uploaded.
    /// </summary>
    public static void UploadLogFile(string? param)
    {
        if (string.IsNullOrEmpty(param))
        {
            Engine.Log.Info("Cloud oss upload file: param is empty");
            return;
        }
        string[] p = param.Split('|');
        if (p.Length != 6)
        {
            Engine.Log.Info("Cloud oss upload file: param is error: ");
            return;
        }
        string[] names = ["endpoint", "accessKeyId", "accessKeySecret", "bucketName", "localpath", "objectName"];
        for (int i = 0; i < 6; i++)
        {
            if (string.IsNullOrEmpty(p[i]))
            {
                Engine.Log.Info("Cloud oss upload file: " + names[i] + " is empty");
                return;
            }
        }
        string endpoint = p[0], keyId = p[1], secret = p[2], bucket = p[3], objectName = p[5];
        if (Confine(p[4]) is not { } localPath)
            return;
        try
        {
            ObjectStorageClient client;
            lock (s_lock)
            {
                if (!s_clients.TryGetValue((endpoint, keyId, secret), out client!))
                    s_clients[(endpoint, keyId, secret)] = client = new ObjectStorageClient(endpoint, keyId, secret, Options);
            }
            Start(localPath, token => client.PutObject(bucket, objectName, localPath, token));
        }
        catch (Exception e)
        {
            Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Cloud oss upload file: Put object failed, {0}", e.Message));
        }
    }

    /// <summary>
    /// Puts <paramref name="localPath"/> to <paramref name="signedUrl"/>, a URL the game's server signed for one object
    /// (no keys on the client); the local file is deleted once stored. The URL's query (its signature) is never logged.
    /// </summary>
    public static void UploadLogFileToUrl(string signedUrl, string localPath)
    {
        if (!Uri.TryCreate(signedUrl, UriKind.Absolute, out Uri? url) || (url.Scheme != Uri.UriSchemeHttps && url.Scheme != Uri.UriSchemeHttp))
        {
            Engine.Log.Info("Cloud oss upload file: the signed url is not an http(s) address");
            return;
        }
        if (Confine(localPath) is not { } confined)
            return;
        localPath = confined;
        Start(localPath, token =>
        {
            using var http = new HttpClient { Timeout = Options.Timeout };
            using var body = new StreamContent(File.OpenRead(localPath));
            body.Headers.ContentType = new MediaTypeHeaderValue(Options.ContentType);
            using HttpResponseMessage response = http.Send(new HttpRequestMessage(HttpMethod.Put, url) { Content = body }, token);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException("the store answered " + (int)response.StatusCode + " for " + url.GetLeftPart(UriPartial.Path));
        });
    }

    // The full path of an existing file of the log or temporary cache folder; else none, logged.
    private static string? Confine(string path)
    {
        if (!LocalPaths.TryConfine(path, out string full, Diagnostic.LogFileName, Engine.Application.TemporaryCachePath))
        {
            Engine.Log.Info("Cloud oss upload file: localpath is not in the log or cache folder");
            return null;
        }
        if (!File.Exists(full))
        {
            Engine.Log.Info("Cloud oss upload file: localpath not exist");
            return null;
        }
        return full;
    }

    private static void Start(string localPath, Action<CancellationToken> put)
    {
        var cancel = new CancellationTokenSource();
        lock (s_lock)
        {
            s_cancel?.Cancel();
            s_cancel = cancel;
            uploadThread = new Thread(() => Upload(localPath, put, cancel)) { IsBackground = true, Name = "CloudOssSDK upload" };
            uploadThread.Start();
        }
    }

    private static void Upload(string localPath, Action<CancellationToken> put, CancellationTokenSource cancel)
    {
        bool stored = false;
        try
        {
            put(cancel.Token);
            stored = true;
            File.Delete(localPath);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            Engine.Log.Info("Cloud oss upload file: cancelled by a newer upload");
        }
        catch (Exception e)
        {
            // The store's message names no secret; the credentials never reach a log line.
            Engine.Log.Info("Cloud oss upload file: Put object failed, " + e.Message);
        }
        finally
        {
            lock (s_lock)
            {
                if (s_cancel == cancel)
                    s_cancel = null;
            }
            cancel.Dispose();
            Finished?.Invoke(localPath, stored);
        }
    }

    /// <summary>An instance operation that does nothing, kept for callers.</summary>
    public static void CloudOssSDk()
    {
    }

    /// <summary>Forgets the clients (tests only).</summary>
    internal static void Reset()
    {
        lock (s_lock)
        {
            s_cancel?.Cancel();
            foreach (ObjectStorageClient c in s_clients.Values)
                c.Dispose();
            s_clients.Clear();
        }
    }
}
