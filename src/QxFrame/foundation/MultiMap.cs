namespace QxFrame;

/// <summary>
/// A map from a key to a list of values, ordered by key (the default order of <typeparamref name="T"/>). Emptied value
/// lists are kept for reuse, at most 101 of them. Main thread only.
/// </summary>
public class MultiMap<T, K> where T : notnull
{
    private const int SpareLimit = 100;

    private readonly SortedDictionary<T, List<K>> dictionary = new();
    private readonly Queue<List<K>> queue = new();

    /// <summary>Keys held.</summary>
    public int Count => dictionary.Count;

    /// <summary>Spare lists waiting for reuse.</summary>
    internal int SpareCount => queue.Count;

    /// <summary>The live list of <paramref name="t"/>, or none.</summary>
    public List<K>? this[T t] => dictionary.TryGetValue(t, out List<K>? list) ? list : null;

    /// <summary>Appends <paramref name="k"/> to the list of <paramref name="t"/>; the same value may be added more than once.</summary>
    public void Add(T t, K k)
    {
        if (!dictionary.TryGetValue(t, out List<K>? list))
        {
            list = FetchList();
            dictionary.Add(t, list);
        }
        list.Add(k);
    }

    /// <summary>Removes the first <paramref name="k"/> of <paramref name="t"/>; an emptied key goes too. False when it was not there.</summary>
    public bool Remove(T t, K k)
    {
        if (!dictionary.TryGetValue(t, out List<K>? list) || !list.Remove(k))
            return false;
        if (list.Count == 0)
        {
            RecycleList(list);
            dictionary.Remove(t);
        }
        return true;
    }

    /// <summary>Removes <paramref name="t"/> with its values; false when it was not there.</summary>
    public bool Remove(T t)
    {
        if (dictionary.TryGetValue(t, out List<K>? list))
            RecycleList(list);
        return dictionary.Remove(t);
    }

    /// <summary>A copy of the values of <paramref name="t"/>; empty when there are none.</summary>
    public K[] GetAll(T t) => dictionary.TryGetValue(t, out List<K>? list) ? list.ToArray() : [];

    /// <summary>The first value of <paramref name="t"/>, or the default.</summary>
    public K? GetOne(T t) => dictionary.TryGetValue(t, out List<K>? list) && list.Count > 0 ? list[0] : default;

    public bool Contains(T t, K k) => dictionary.TryGetValue(t, out List<K>? list) && list.Contains(k);

    public bool ContainsKey(T t) => dictionary.ContainsKey(t);

    /// <summary>The entry with the smallest key; a default entry (default key, no list) when empty.</summary>
    public KeyValuePair<T, List<K>> First() => CollectionUtils.First(dictionary);

    /// <summary>The smallest key, or the default.</summary>
    public T? FirstKey() => First().Key;

    /// <summary>Empties the map; its lists are not kept for reuse.</summary>
    public void Clear() => dictionary.Clear();

    public SortedDictionary<T, List<K>> GetDictionary() => dictionary;

    private List<K> FetchList()
    {
        if (queue.Count == 0)
            return new List<K>();
        List<K> list = queue.Dequeue();
        list.Clear();
        return list;
    }

    private void RecycleList(List<K> list)
    {
        if (queue.Count > SpareLimit)
            return;
        list.Clear();
        queue.Enqueue(list);
    }
}
