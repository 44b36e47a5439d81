using System.Collections;
using Engine;

namespace QxFrame;

/// <summary>
/// The service that owns one <see cref="ImageDownloader"/> per cache folder (relative to the storage root), made on first
/// demand. Registered in <see cref="Services"/> as <see cref="DownloadService"/>; the client's game system adds it at
/// start-up, and a script reload empties it with <see cref="Destory"/>. Main thread only.
/// </summary>
public class DownloadService : ServiceBehaviour, IService
{
    private readonly OrderedDictionary<string, ImageDownloader> downloaders = new(StringComparer.Ordinal);

    /// <summary>
    /// The downloader of <paramref name="cachePath"/>: the existing one (the limits given now are ignored), or a new one
    /// over the folder storage root + <paramref name="cachePath"/> + "/", made when missing.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="cachePath"/> is rooted or has a ".." part.</exception>
    public ImageDownloader GetDownloader(string cachePath, int cacheFileSize, int cacheMemorySize)
    {
        ArgumentNullException.ThrowIfNull(cachePath);
        if (downloaders.TryGetValue(cachePath, out ImageDownloader? existing))
            return existing;
        if (!LocalPaths.TryConfine(cachePath, out _, QxFrameConfig.Instance.AppStoragePath()) || Path.IsPathRooted(cachePath))
            throw new ArgumentException("The cache folder '" + cachePath + "' must be a folder under the storage root.", nameof(cachePath));
        string folder = QxFrameConfig.Instance.AppStoragePath() + cachePath + "/";
        if (!Directory.Exists(folder))
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Diagnostic.Level_Error("创建目录失败：{0}", folder);
                Diagnostic.Error(e, true);
            }
        }
        var downloader = new ImageDownloader(folder, this, this, cacheFileSize, cacheMemorySize);
        downloaders.Add(cachePath, downloader);
        return downloader;
    }

    /// <summary>The downloader of a cache kind; none for none.</summary>
    public ImageDownloader? GetDownloader(DownloadCacheInfo? cacheInfo) =>
        cacheInfo is null ? null : GetDownloader(cacheInfo.cachePath, cacheInfo.Max_CacheFile, cacheInfo.Max_CacheMemory);

    /// <summary>The table itself, in the order the downloaders were made.</summary>
    public OrderedDictionary<string, ImageDownloader> GetDownloaderDic() => downloaders;

    public string[] GetCacheKeys() => downloaders.Keys.ToArray();

    public ImageDownloader[] GetCacheObjects() => downloaders.Values.ToArray();

    /// <summary>Trims each downloader's file cache.</summary>
    public void CheckCachedImages()
    {
        foreach (ImageDownloader d in GetCacheObjects())
            d.CheckCachedImages();
    }

    /// <summary>Destroys every downloader and empties the table; later requests make fresh ones.</summary>
    public void Destory()
    {
        foreach (ImageDownloader d in GetCacheObjects())
            d.Destroy();
        downloaders.Clear();
    }

    /// <summary>Registers the service and ends at once.</summary>
    public override IEnumerator BindService()
    {
        Services.AddService(this);
        yield break;
    }

    protected override void OnDestroy()
    {
        Destory();
        base.OnDestroy();
    }
}
