namespace QxFrame;

/// <summary>A map from a key to a list of values. Main thread only.</summary>
public class DictList<K, V> where K : notnull
{
    public Dictionary<K, List<V>> dict = new();

    /// <summary>Appends <paramref name="v"/> to the list of <paramref name="k"/>, making the list on first use.</summary>
    public void Add(K k, V v) => CollectionUtils.DictListAdd(dict, k, v);
}
