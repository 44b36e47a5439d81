namespace QxFrame;

/// <summary>
/// A bounded cache of reference-counted objects, oldest first: adding retains an object once, evicting and removing
/// release it once. The list is also the cache's release list. Main thread only.
/// </summary>
public class ObjectCache : IReleaseList
{
    /// <summary>The cached objects, oldest first.</summary>
    protected List<IRefDisposable> cacheList;

    private int _capacity;

    /// <summary>An empty cache that counts as full at <paramref name="capacity"/> entries (at least 1).</summary>
    public ObjectCache(int capacity)
    {
        _capacity = Math.Max(1, capacity);
        cacheList = new List<IRefDisposable>(_capacity);
    }

    /// <summary>The number of entries at which the cache counts as full; at least 1.</summary>
    public int Capacity
    {
        get => _capacity;
        set => _capacity = Math.Max(1, value);
    }

    /// <summary>The number of entries.</summary>
    public int Count => cacheList.Count;

    /// <summary>The cached objects themselves (the release list).</summary>
    public virtual List<IRefDisposable>? AutoReleaseList
    {
        get => cacheList;
        set => cacheList = value ?? new List<IRefDisposable>(_capacity);
    }

    /// <summary>
    /// Adds <paramref name="obj"/> at the end, retained once, after evicting while the cache is full; an object the cache
    /// holds already keeps its place and is not retained again. None is ignored.
    /// </summary>
    public virtual void AddToCache(IRefDisposable? obj)
    {
        if (obj is null || IndexOf(obj) >= 0)
            return;
        CheckCapacity();
        obj.Retain();
        this.addToReleaseList(obj);
    }

    /// <summary>Removes and releases <paramref name="obj"/> when the cache holds it; otherwise nothing.</summary>
    public virtual void removeFromCache(IRefDisposable? obj)
    {
        if (obj is null)
            return;
        int i = IndexOf(obj);
        if (i < 0)
            return;
        cacheList.RemoveAt(i);
        obj.Release();
    }

    /// <summary>While the cache is full, evicts (releases) the entry that <see cref="findOldestIndex"/> names.</summary>
    public virtual void CheckCapacity()
    {
        while (isCacheFull() && cacheList.Count > 0)
        {
            int i = findOldestIndex();
            IRefDisposable obj = cacheList[i];
            cacheList.RemoveAt(i);
            obj.Release();
        }
    }

    /// <summary>The position of this very object in the cache, or -1.</summary>
    protected int IndexOf(IRefDisposable obj)
    {
        List<IRefDisposable> list = cacheList;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], obj))
                return i;
        return -1;
    }

    /// <summary>Whether the number of entries has reached <see cref="Capacity"/>.</summary>
    public virtual bool isCacheFull() => cacheList.Count >= _capacity;

    /// <summary>The entry to evict: the oldest (0).</summary>
    public virtual int findOldestIndex() => 0;
}
