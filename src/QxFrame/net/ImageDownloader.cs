using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Content;
using Engine.Web;

namespace QxFrame;

/// <summary>
/// Fetches images by URL for one cache folder and hands them to callbacks (url, image or none, error or none): decoded
/// images stay in a bounded memory cache, their bytes in a file cache trimmed to the newest files, and every request for
/// one URL while it is "open" shares one fetch. Main thread only.
/// </summary>
/// <remarks>
/// <para>A URL is open from its first request until it is answered (<see cref="DoCallback"/>) or dropped
/// (<see cref="UnLoad(string)"/>, <see cref="Destroy"/>); an answer for a closed URL saves, caches and calls nothing.
/// Callbacks run in registration order, each guarded: one that throws is logged and the rest still run.</para>
/// <para>Only bytes that decode into an image are saved; a cached file that no longer decodes is deleted and fetched
/// again. A memory hit is this downloader's own entry; an image another cache kind holds is fetched (or read from this
/// kind's files) for this one. A refresh (<c>isAgainLoad</c>) keeps the URL open, so its result is saved and cached.</para>
/// <para>A given file name is a path under the cache folder: one with a ".." part, or a rooted one, is refused.</para>
/// </remarks>
public class ImageDownloader
{
    /// <summary>The error of an answer that found no image to give.</summary>
    public const string NoImageError = "内存中的图片为空";

    private readonly Dictionary<string, List<Action<string, EngineObject?, string?>?>> Tasks = new(StringComparer.Ordinal);
    private readonly LoadedAssetContainer memoryCache;
    private readonly QxBehaviour? behaviour;
    private readonly DownloadService? service;
    private readonly int maxFileCaches;
    private readonly int maxMemoryCache;
    private int evictCursor;
    private readonly Dictionary<string, string> fileNames = new(StringComparer.Ordinal);

    // Registrations made through LoadFromCacheOrDownloadToBehaviour, by the wrapper, so UnLoad finds them by the callback they wrap.
    private readonly Dictionary<Action<string, EngineObject?, string?>, Action<string, EngineObject?, string?>> wrapped = new();

    /// <summary>Makes the downloader of <paramref name="cachePath"/> (absolute, ending in "/") and trims its folder.</summary>
    /// <param name="cachePath">The cache folder.</param>
    /// <param name="behaviour">The component its routines run on.</param>
    /// <param name="maxFileCaches">Files kept by a trim (0 or more).</param>
    /// <param name="maxMemoryCache">Images kept in memory (1 or more).</param>
    public ImageDownloader(string cachePath, QxBehaviour? behaviour, int maxFileCaches, int maxMemoryCache)
        : this(cachePath, behaviour, null, maxFileCaches, maxMemoryCache)
    {
    }

    internal ImageDownloader(string cachePath, QxBehaviour? behaviour, DownloadService? service, int maxFileCaches, int maxMemoryCache)
    {
        CachePath = cachePath;
        this.behaviour = behaviour;
        this.service = service;
        this.maxFileCaches = Math.Max(0, maxFileCaches);
        this.maxMemoryCache = Math.Max(1, maxMemoryCache);
        memoryCache = new LoadedAssetContainer(cachePath);
        CheckCachedImages();
    }

    /// <summary>The absolute cache folder, ending in "/".</summary>
    public string CachePath { get; set; }

    #region Requests

    /// <summary>
    /// Asks for the image of <paramref name="url"/>; its handle is retained by <paramref name="behaviour"/> (released when
    /// that component goes), or by the system manager when it is gone by then. A file hit answers before this returns.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="fileName"/> is rooted or has a ".." part.</exception>
    public void LoadFromCacheOrDownloadToBehaviour(string? url, bool cacheInMemory, Action<string, EngineObject?, string?>? callback,
        bool isAgainLoad, string? fileName, QxBehaviour? behaviour)
    {
        CheckFileName(fileName);
        void Wrapper(string u, EngineObject? obj, string? error)
        {
            if (EngineObject.IsAlive(obj))
            {
                LoadedAsset? entry = memoryCache.GetLoaedAsset(url);
                if (entry is not null)
                {
                    if (EngineObject.IsAlive(behaviour))
                    {
                        behaviour.addToReleaseListAndRetain(entry);
                    }
                    else
                    {
                        SystemManager.getInstance().addToReleaseListAndRetain(entry);
                        Diagnostic.Error("[ImageDownloader]LoadFromCacheOrDownloadToBehaviour ERROR: behaviour is null url:" + url, true);
                    }
                }
                if (error is not null)
                    Diagnostic.Error("[ImageDownloader]LoadFromCacheOrDownloadToBehaviour ERROR: " + error + " url:" + url, true);
            }
            else
            {
                Diagnostic.Error("[ImageDownloader]LoadFromCacheOrDownloadToBehaviour obj is null. ERROR: " + error + " url:" + url, true);
            }
            callback?.Invoke(u, obj, error);
        }
        Action<string, EngineObject?, string?> wrapper = Wrapper;
        if (callback is not null)
            wrapped[wrapper] = callback;
        LoadFromCacheOrDownload(url, cacheInMemory, wrapper, isAgainLoad, fileName);
    }

    /// <summary>
    /// Puts the image of <paramref name="url"/> into the file cache; <paramref name="callback"/> gets (url, error or none).
    /// A file already cached answers at once with none.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="fileName"/> is rooted or has a ".." part.</exception>
    public void PreDownloadFromHttp(string? url, string? fileName, Action<string, string?>? callback)
    {
        CheckFileName(fileName);
        if (string.IsNullOrEmpty(url))
            return;
        if (CheckInCache(url, fileName))
        {
            callback?.Invoke(url, null);
            return;
        }
        LoadFromCacheOrDownload(url, true, (u, obj, error) =>
        {
            Diagnostic.ColorLog("[ImageDownloader]PreDownloadFromHttp callback " + error + " url:" + url + " obj:" + obj, LogColor.Red, true);
            callback?.Invoke(url, error);
        }, false, fileName);
    }

    /// <summary>Drops the URL's waiting callbacks uncalled; its fetch, if any, then saves and caches nothing.</summary>
    public void UnLoad(string? url)
    {
        if (url is null || !Tasks.Remove(url, out var list))
            return;
        foreach (var c in list)
            if (c is not null)
                wrapped.Remove(c);
    }

    /// <summary>
    /// Takes the first registration of <paramref name="callback"/> (also one made through
    /// <see cref="LoadFromCacheOrDownloadToBehaviour"/> with it) off the open URL; the URL stays open.
    /// </summary>
    public void UnLoad(string? url, Action<string, EngineObject?, string?>? callback)
    {
        if (url is null || callback is null || !Tasks.TryGetValue(url, out var list))
            return;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not null && (c.Equals(callback) || (wrapped.TryGetValue(c, out var inner) && inner.Equals(callback))))
            {
                list.RemoveAt(i);
                wrapped.Remove(c);
                return;
            }
        }
    }

    private void LoadFromCacheOrDownload(string? url, bool cacheInMemory, Action<string, EngineObject?, string?>? callback, bool isAgainLoad,
        string? fileName)
    {
        if (string.IsNullOrEmpty(url))
            return;
        bool open = Tasks.TryGetValue(url, out var list);
        if (!open)
            Tasks[url] = list = new List<Action<string, EngineObject?, string?>?>();
        list!.Add(callback);

        bool inMemory = EngineObject.IsAlive(memoryCache.GetLoaedAsset(url)?.GetAssetObject());
        if (open)
        {
            if (inMemory)
                DoCallback(url, memoryCache.GetLoaedAsset(url), null);
            return;
        }
        if (inMemory)
        {
            Diagnostic.Log(true, "[ImageDownloader]InMemory url={0} Tasks.Count={1}", url, Tasks.Count);
            DoCallback(url, memoryCache.GetLoaedAsset(url), null);
            if (isAgainLoad)
            {
                Diagnostic.Log(true, "[ImageDownloader]AgainLoad Download url={0} Tasks.Count={1}", url, Tasks.Count);
                // Open again, so the refreshed image is saved and cached although nobody waits for it.
                if (!Tasks.ContainsKey(url))
                    Tasks[url] = new List<Action<string, EngineObject?, string?>?>();
                Start(LoadFromHttp(url, cacheInMemory, fileName));
            }
            return;
        }
        if (isAgainLoad || !CheckInCache(url, fileName))
            Start(LoadFromHttp(url, cacheInMemory, fileName));
        else
            LoadTexture2DFromCache(url, cacheInMemory, fileName);
    }

    private void Start(IEnumerator routine)
    {
        if (EngineObject.IsAlive(behaviour))
            behaviour.StartRoutine(routine);
        else if (SystemManager.getInstance() is { } manager)
            manager.StartRoutine(routine);
        else
            Diagnostic.Error("[ImageDownloader] no component to run the download on", true);
    }

    private IEnumerator LoadFromHttp(string url, bool cacheInMemory, string? fileName)
    {
        byte[]? raw = null;
        yield return HttpRequestService.GetRequestTexture(url, texture =>
        {
            if (!Tasks.ContainsKey(url))
                return;
            if (!EngineObject.IsAlive(texture))
            {
                DoCallback(url, null, NoImageError);
                return;
            }
            // Only bytes that made an image are worth keeping.
            SaveImageData(url, raw, fileName);
            DoCallback(url, AddToCache(url, texture, cacheInMemory), null);
        }, 2, error =>
        {
            if (Tasks.ContainsKey(url))
                DoCallback(url, null, error);
        }, 5, request =>
        {
            if (request.Error is null && Tasks.ContainsKey(url))
                raw = request.DownloadHandler?.Data;
        }, 0);
    }

    private void LoadTexture2DFromCache(string url, bool cacheInMemory, string? fileName)
    {
        string path = GetLocalPath(url, fileName);
        byte[]? data = FileUtils.getDataFromFile(path);
        var texture = new Texture2D(1, 1) { Name = url };
        if (data is null || !texture.LoadImage(data))
        {
            EngineObject.Destroy(texture);
            Diagnostic.Warn("[ImageDownloader]the cached file does not decode, fetching again: " + path, true);
            try
            {
                FileUtils.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Diagnostic.Warn(true, "[ImageDownloader]SaveImageData {0} error:{1}", url, e.Message);
            }
            Start(LoadFromHttp(url, cacheInMemory, fileName));
            return;
        }
        DoCallback(url, AddToCache(url, texture, cacheInMemory), null);
    }

    /// <summary>
    /// Answers the open URL: closes it first (so a callback asking again starts a new request), then calls each of its
    /// callbacks with the entry's image or none and the error. An answer for a URL that is not open is logged.
    /// </summary>
    private void DoCallback(string url, LoadedAsset? entry, string? error)
    {
        if (!Tasks.TryGetValue(url, out var list))
        {
            Diagnostic.Error("[ImageDownloader]Error:The given key '" + url + "' was not present in the dictionary. @DoCallback url=" + url
                             + " Tasks.Count=" + Tasks.Count, true);
            return;
        }
        UnLoad(url);
        EngineObject? obj = entry?.GetAssetObject();
        if (obj is null && error is null)
            error = NoImageError;
        foreach (var callback in list)
        {
            if (callback is null)
                continue;
            try
            {
                callback(url, obj, error);
            }
            catch (Exception e)
            {
                Diagnostic.Error("[ImageDownloader]callback of " + url + " failed: " + e, true);
            }
        }
    }

    #endregion

    #region Caches

    /// <summary>Whether the file of <paramref name="url"/> (or <paramref name="fileName"/>) is in the file cache.</summary>
    public bool CheckInCache(string url, string? fileName)
    {
        try
        {
            return File.Exists(GetLocalPath(url, fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Diagnostic.Warn(true, "[ImageDownloader]CheckInCache {0} error:{1}", url, e.Message);
            return false;
        }
    }

    /// <summary><see cref="CachePath"/> followed by <paramref name="fileName"/> when given, else by the URL's hashed name.</summary>
    /// <exception cref="ArgumentException"><paramref name="fileName"/> is rooted or has a ".." part.</exception>
    public string GetLocalPath(string url, string? fileName)
    {
        CheckFileName(fileName);
        return CachePath + (string.IsNullOrEmpty(fileName) ? GetCacheFileName(url) : fileName);
    }

    /// <summary>The URL's cache file name: the MD5 of the MD5 of its UTF-8 bytes, as 32 upper-case hexadecimal digits.</summary>
    public string GetCacheFileName(string url)
    {
        if (fileNames.TryGetValue(url, out string? name))
            return name;
        name = Convert.ToHexString(MD5.HashData(MD5.HashData(Encoding.UTF8.GetBytes(url))));
        fileNames[url] = name;
        return name;
    }

    /// <summary>Keeps the newest <c>maxFileCaches</c> files of the folder (by creation time) and deletes the rest.</summary>
    public void CheckCachedImages()
    {
        if (!Directory.Exists(CachePath))
            return;
        try
        {
            FileInfo[] files = new DirectoryInfo(CachePath).GetFiles();
            if (files.Length <= maxFileCaches)
                return;
            foreach (FileInfo f in files.OrderByDescending(f => f.CreationTimeUtc).Skip(maxFileCaches))
                f.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Warn(true, "[ImageDownloader]CheckCachedImages {0} error:{1}", CachePath, e.Message);
        }
    }

    /// <summary>
    /// Adds a memory entry; when the cache is full, first removes the entry at a rotating index (oldest first), without
    /// disposing it: owners that retained it keep the image.
    /// </summary>
    public LoadedAsset AddToCache(string url, EngineObject obj, bool cacheable)
    {
        if (memoryCache.Count >= maxMemoryCache)
        {
            memoryCache.RemoveLoadedAsset(evictCursor % memoryCache.Count);
            evictCursor++;
        }
        return Add(url, obj, cacheable);
    }

    /// <summary>Adds a memory entry without the limit check.</summary>
    public LoadedAsset Add(string url, EngineObject obj, bool cacheable) => memoryCache.NewLoaedAsset(CachePath, url, cacheable, obj);

    /// <summary>This downloader's image of <paramref name="url"/>, or none.</summary>
    public EngineObject? GetValue(string url) => memoryCache.GetLoaedAsset(url)?.GetAssetObject();

    public bool Contains(string url) => memoryCache.Contains(url);

    public int Count() => memoryCache.Count;

    public void Remove(string url) => memoryCache.RemoveLoadedAsset(url);

    public void Remove(int removeIndex) => memoryCache.RemoveLoadedAsset(removeIndex);

    /// <summary>Drops every waiting callback uncalled, disposes the memory cache and stops the owner's routines.</summary>
    public void Destroy()
    {
        Tasks.Clear();
        wrapped.Clear();
        if (!memoryCache.IsDisposed)
            memoryCache.Dispose();
        if (EngineObject.IsAlive(behaviour))
            behaviour.StopAllRoutines();
    }

    private void SaveImageData(string url, byte[]? data, string? fileName)
    {
        if (data is null || data.Length == 0)
        {
            Diagnostic.Warn("[ImageDownloader]SaveImageData data is nill...", true);
            return;
        }
        try
        {
            string path = GetLocalPath(url, fileName);
            if (!FileUtils.SaveFile(path, data))
                return;
            UpdateImageData(url, data, fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Diagnostic.Warn(true, "[ImageDownloader]SaveImageData {0} error:{1}", url, e.Message);
        }
    }

    // Other cache kinds that already hold this image get the fresh bytes; their memory entry goes, so they read the file.
    private void UpdateImageData(string url, byte[] data, string? fileName)
    {
        DownloadService? owner = service ?? Services.GetService<DownloadService>();
        if (owner is null)
            return;
        foreach (ImageDownloader other in owner.GetCacheObjects())
        {
            if (other == this || other.CachePath == CachePath || !other.CheckInCache(url, fileName))
                continue;
            try
            {
                FileUtils.SaveFile(other.GetLocalPath(url, fileName), data);
                if (other.memoryCache.Contains(url))
                    other.memoryCache.RemoveLoadedAsset(url);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Diagnostic.Warn(true, "[ImageDownloader]UpdateImageData {0} error:{1}", url, e.Message);
            }
        }
    }

    private static void CheckFileName(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName))
            return;
        if (Path.IsPathRooted(fileName) || fileName.StartsWith('/') || fileName.StartsWith('\\') || fileName.Contains('\0')
            || fileName.Split('/', '\\').Any(p => p == ".."))
            throw new ArgumentException("The cache file name '" + fileName + "' must be a path under the cache folder.", nameof(fileName));
    }

    #endregion
}
