namespace QxFrame;

/// <summary>
/// An ordered set of items, most recently touched first, that hands its least recently touched items to the owner's
/// handler whenever it holds more than the handler's bound. Main thread only.
/// </summary>
public class LRUCache<T> where T : notnull
{
    /// <summary>The owner's side of the cache.</summary>
    public interface ICacheHandler
    {
        /// <summary>Called once for each evicted item, oldest first.</summary>
        void ReleaseItem(T value);

        /// <summary>The bound; 0 or less means unbounded. Read at each check, so it may change.</summary>
        int MaxCount { get; }
    }

    private readonly Dictionary<T, LinkedListNode<T>> _dict;
    private readonly LinkedList<T> _list;
    private readonly ICacheHandler _cacheHandler;
    private float _touchTime;

    public LRUCache(ICacheHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _dict = new Dictionary<T, LinkedListNode<T>>();
        _list = new LinkedList<T>();
        _cacheHandler = handler;
    }

    public int Count => _list.Count;

    /// <summary>Seconds since start-up at the last <see cref="Touch"/>; 0 before the first.</summary>
    public float TouchTime => _touchTime;

    /// <summary>
    /// Makes <paramref name="obj"/> the most recently used item, adding it when new, then evicts from the back while the
    /// cache is over its bound. The item just touched is the last to go.
    /// </summary>
    public void Touch(T obj)
    {
        _touchTime = QxApplication.realtimeSinceStartup;
        if (_dict.TryGetValue(obj, out LinkedListNode<T>? node))
        {
            if (node != _list.First)
            {
                _list.Remove(node);
                _list.AddFirst(node);
            }
        }
        else
        {
            _dict.Add(obj, _list.AddFirst(obj));
        }
        // New items count against the bound at once; otherwise a cache that only ever grows would never evict.
        Check();
    }

    /// <summary>Evicts from the back while the count exceeds the handler's bound (when it is above 0).</summary>
    public void Check()
    {
        int max = _cacheHandler.MaxCount;
        if (max <= 0)
            return;
        while (_list.Count > max)
            RemoveLast();
    }

    /// <summary>Evicts the least recently touched item and hands it to the handler. An empty cache is an <see cref="InvalidOperationException"/>.</summary>
    public void RemoveLast()
    {
        LinkedListNode<T> last = _list.Last ?? throw new InvalidOperationException("The cache is empty.");
        _list.RemoveLast();
        _dict.Remove(last.Value);
        _cacheHandler.ReleaseItem(last.Value);
    }

    /// <summary>Drops the item without calling the handler; nothing when absent.</summary>
    public void Remove(T obj)
    {
        if (_dict.Remove(obj, out LinkedListNode<T>? node))
            _list.Remove(node);
    }

    /// <summary>Drops every item without calling the handler.</summary>
    public void Clear()
    {
        _list.Clear();
        _dict.Clear();
    }

    /// <summary>The items, most recently touched first.</summary>
    internal IEnumerable<T> Items => _list;
}
