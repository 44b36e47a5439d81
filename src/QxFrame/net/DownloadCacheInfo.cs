namespace QxFrame;

/// <summary>A cache kind of the image downloader: a folder under the storage root and its file and memory limits.</summary>
public class DownloadCacheInfo
{
    /// <summary>The cache folder relative to the storage root; the stored setting of its key when one exists.</summary>
    public string cachePath;

    /// <summary>The most files kept in the folder.</summary>
    public int Max_CacheFile;

    /// <summary>The most images kept in memory.</summary>
    public int Max_CacheMemory;

    public DownloadCacheInfo(int Max_CacheFile, int Max_CacheMemory, string cachePath)
    {
        this.Max_CacheFile = Max_CacheFile;
        this.Max_CacheMemory = Max_CacheMemory;
        this.cachePath = cachePath;
    }

    // Made together on first use of the type; each folder is read from (or stored into) the stored settings.
    public static readonly DownloadCacheInfo Temp_Cache = new(100, 6, QxFrameConfig.GetPath("Cache/Temp", "TempCache"));
    public static readonly DownloadCacheInfo Stranger_Cache = new(100, 5, QxFrameConfig.GetPath("Cache/StrangerHead", "StrangerHeadCache"));
    public static readonly DownloadCacheInfo Friend_Cache = new(300, 10, QxFrameConfig.GetPath("Cache/FriendHead", "FriendHeadCache"));
    public static readonly DownloadCacheInfo Activity_Cache = new(100, 10, QxFrameConfig.GetPath("Cache/ActivityImage", "ActivityImageCache"));
}
