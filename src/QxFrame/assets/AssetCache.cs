using Engine;

namespace QxFrame;

/// <summary>
/// Keeps recently used cacheable handles alive after their users let them go, within a count (40) and a memory budget
/// (<see cref="MemCapacity"/>, counted in <see cref="LoadedAsset.MemorySize"/>). Handles it lets go wait in a recycle
/// list while the engine still holds their objects, so a new lookup of the same asset takes the object back instead of
/// loading it again. Every container lookup and every new handle is reported here. Main thread only.
/// </summary>
/// <remarks>
/// Eviction takes first the first handle that nothing but the cache holds and that has not been touched for more than 3
/// seconds of the application clock, else the one touched longest ago. Of the recycled handles nobody holds, the
/// <see cref="PersistUnusedCount"/> most recent are kept and older ones disposed; after more than 10 such disposals the
/// engine's unload of unused assets is started (not awaited).
/// </remarks>
public class AssetCache : ObjectCache
{
    private const float IdleSeconds = 3.0f;

    private readonly List<LoadedAsset> recyceList = new();
    private int removeCountSinceLastGC;
    private float? _addingAt;

    public AssetCache() : base(50) => Capacity = 40;

    /// <summary>The memory budget in bytes (100 MiB at start).</summary>
    public int MemCapacity { get; set; } = 104857600;

    /// <summary>How many unreferenced recycled handles are kept (10 at start).</summary>
    public int PersistUnusedCount { get; set; } = 10;

    /// <summary>Handles waiting in the recycle list, in the order they were evicted.</summary>
    internal int RecycleCount => recyceList.Count;

    /// <summary>Recycled handles disposed since the cache last started the engine's unload (tests and diagnostics).</summary>
    internal int RemoveCountSinceLastGC => removeCountSinceLastGC;

    /// <summary>
    /// Reports a lookup or a new handle: a recycled handle of the same asset gives back its object while the engine still
    /// holds it and leaves the recycle list; then the handle is touched (<see cref="AddToCache"/>).
    /// </summary>
    public void AddAssetToCache(LoadedAsset? asset)
    {
        if (asset is null)
            return;
        if (recyceList.Count > 0)
        {
            for (int i = 0; i < recyceList.Count; i++)
            {
                LoadedAsset r = recyceList[i];
                if (r.AssetName != asset.AssetName || r.BundlePath != asset.BundlePath)
                    continue;
                if (r.assetWeakRef is { IsAlive: true, Target: EngineObject target } && EngineObject.IsAlive(target))
                    asset.Asset = target;
                recyceList.RemoveAt(i);
                break;
            }
        }
        AddToCache(asset);
    }

    /// <summary>Stamps a handle's visit time; a cacheable one enters the cache (retained once) unless it is there already. Only handles are taken.</summary>
    public override void AddToCache(IRefDisposable? obj)
    {
        if (obj is not LoadedAsset asset)
            return;
        float now = QxApplication.realtimeSinceStartup;
        asset.visitTime = now;
        if (!asset.cacheable)
            return;
        // Reading the clock costs more than the rest of a lookup: the eviction below takes its time from this stamp.
        _addingAt = now;
        try
        {
            base.AddToCache(asset);
        }
        finally
        {
            _addingAt = null;
        }
    }

    /// <summary>The sum of <see cref="LoadedAsset.MemorySize"/> over the cached handles.</summary>
    public int getTotalAssetMem()
    {
        long total = 0;
        foreach (IRefDisposable e in cacheList)
            if (e is LoadedAsset a)
                total += a.MemorySize;
        return (int)Math.Min(int.MaxValue, total);
    }

    /// <summary>Over the memory budget, or holding <see cref="ObjectCache.Capacity"/> entries.</summary>
    public override bool isCacheFull() =>
        base.isCacheFull()
        // The sum is never above the count times the largest size any handle has had: below the budget, no need to add up.
        || ((long)cacheList.Count * LoadedAsset.LargestMemorySize > MemCapacity && MemCapacity < getTotalAssetMem());

    /// <summary>The first handle only the cache holds and idle for more than 3 seconds; else the one touched longest ago (0 when empty).</summary>
    public override int findOldestIndex()
    {
        // One pass finds both candidates. Every stamp lies at or before now, so the oldest is the smallest stamp, the
        // first of equal ones winning, as when the search starts from the engine's seconds since start-up.
        float now = _addingAt ?? QxApplication.realtimeSinceStartup;
        float best = float.PositiveInfinity;
        int oldest = 0;
        List<IRefDisposable> list = cacheList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not LoadedAsset a)
                continue;
            float visit = a.visitTime;
            if (a.RefCount <= 1 && now - visit > IdleSeconds)
                return i;
            if (visit < best)
            {
                best = visit;
                oldest = i;
            }
        }
        return oldest;
    }

    /// <summary>Evicts into the recycle list until the cache is no longer full, then prunes the recycle list.</summary>
    public override void CheckCapacity()
    {
        if (!isCacheFull())
            return;
        int index = findOldestIndex();
        if (index >= cacheList.Count || cacheList[index] is not LoadedAsset)
            return;
        while (index < cacheList.Count && cacheList[index] is LoadedAsset evicted)
        {
            recyceList.Add(evicted);
            cacheList.RemoveAt(index);
            evicted.Release();
            if (!isCacheFull())
                break;
            index = findOldestIndex();
        }
        PruneRecycleList();
        if (removeCountSinceLastGC > 10)
        {
            Log.ColorInfo(LogColor.Red, "AssetCache: starting the engine's unload of unused assets removeCountSinceLastGC:{0}", removeCountSinceLastGC);
            removeCountSinceLastGC = 0;
            Engine.Content.Resources.UnloadUnusedAssets();
        }
    }

    private void PruneRecycleList()
    {
        int unused = 0;
        for (int i = recyceList.Count - 1; i >= 0; i--)
        {
            LoadedAsset a = recyceList[i];
            if (!a.IsLoaded && !HeldByEngine(a))
            {
                recyceList.RemoveAt(i);
                continue;
            }
            if (a.RefCount != 0 || ++unused <= PersistUnusedCount)
                continue;
            recyceList.RemoveAt(i);
            a.Dispose();
            removeCountSinceLastGC++;
        }
    }

    private static bool HeldByEngine(LoadedAsset a) =>
        a.assetWeakRef is { IsAlive: true, Target: EngineObject target } && EngineObject.IsAlive(target);

    /// <summary>
    /// Releases every cached handle into the recycle list, then drops recycled handles whose objects are gone, disposes
    /// those nobody holds, keeps the held ones, and starts the engine's unload of unused assets and a garbage collection.
    /// </summary>
    public void ClearCache()
    {
        for (int i = cacheList.Count - 1; i >= 0; i--)
        {
            if (i >= cacheList.Count)
                continue;
            IRefDisposable e = cacheList[i];
            cacheList.RemoveAt(i);
            if (e is LoadedAsset a)
                recyceList.Add(a);
            e.Release();
        }
        for (int i = recyceList.Count - 1; i >= 0; i--)
        {
            LoadedAsset a = recyceList[i];
            if (!a.IsLoaded && !HeldByEngine(a))
                recyceList.RemoveAt(i);
            else if (a.RefCount == 0)
            {
                recyceList.RemoveAt(i);
                a.Dispose();
            }
        }
        Engine.Content.Resources.UnloadUnusedAssets();
        GC.Collect();
    }
}
