using System.Numerics;
using System.Reflection;

namespace QxFrame;

/// <summary>Generic map, list and array helpers, and a search for the subclasses of a type. Not thread-safe on shared collections.</summary>
public static class CollectionUtils
{
    /// <summary>A new array of the collection's elements in its own order.</summary>
    public static V[] ToArray<V>(ICollection<V> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        var array = new V[collection.Count];
        collection.CopyTo(array, 0);
        return array;
    }

    /// <summary>The first element, or the default when the sequence is empty. The enumerator is disposed in every case.</summary>
    public static T? First<T>(IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        using IEnumerator<T> e = sequence.GetEnumerator();
        return e.MoveNext() ? e.Current : default;
    }

    /// <summary>A new list of <paramref name="func"/> applied to every element, in order, built at once.</summary>
    public static IEnumerable<DT> Convert<ST, DT>(IEnumerable<ST> sequence, Func<ST, DT> func)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(func);
        var result = new List<DT>();
        foreach (ST item in sequence)
            result.Add(func(item));
        return result;
    }

    /// <summary>The value under <paramref name="key"/>, made by the default constructor and added when absent.</summary>
    public static V GetOrCreate<K, V>(IDictionary<K, V> dict, K key) where V : new()
    {
        ArgumentNullException.ThrowIfNull(dict);
        if (!dict.TryGetValue(key, out V? value))
        {
            value = new V();
            dict.Add(key, value);
        }
        return value;
    }

    /// <summary>
    /// The value under <paramref name="key"/>; when absent, <paramref name="func"/> makes one, it is added, and
    /// <paramref name="init"/> (when given) runs on it. A <paramref name="func"/> that throws adds nothing.
    /// </summary>
    public static V GetOrCreate<K, V>(IDictionary<K, V> dict, K key, Func<V> func, Action<V>? init)
    {
        ArgumentNullException.ThrowIfNull(dict);
        ArgumentNullException.ThrowIfNull(func);
        if (!dict.TryGetValue(key, out V? value))
        {
            value = func();
            dict.Add(key, value);
            init?.Invoke(value);
        }
        return value;
    }

    /// <summary>Appends <paramref name="val"/> to the list of <paramref name="key"/>, making the list on first use.</summary>
    public static void DictListAdd<K, V>(IDictionary<K, List<V>> dict, K key, V val)
    {
        ArgumentNullException.ThrowIfNull(dict);
        if (!dict.TryGetValue(key, out List<V>? list))
        {
            list = new List<V>();
            dict.Add(key, list);
        }
        list.Add(val);
    }

    /// <summary>Removes the first <paramref name="val"/> of <paramref name="key"/>; an emptied list stays. False when it was not there.</summary>
    public static bool DictListRemove<K, V>(IDictionary<K, List<V>> dict, K key, V val)
    {
        ArgumentNullException.ThrowIfNull(dict);
        return dict.TryGetValue(key, out List<V>? list) && list.Remove(val);
    }

    public static void DictAddOrSet(IDictionary<string, string> dict, string key, string val)
    {
        ArgumentNullException.ThrowIfNull(dict);
        dict[key] = val;
    }

    /// <summary>The value under <paramref name="key"/>, or the empty text.</summary>
    public static string DictGet(IDictionary<string, string> dict, string key)
    {
        ArgumentNullException.ThrowIfNull(dict);
        return dict.TryGetValue(key, out string? val) ? val : "";
    }

    /// <summary>(newX, newY, newZ); <paramref name="v"/> is not used.</summary>
    public static Vector3 SetVector(Vector3 v, float newX, float newY, float newZ) => new(newX, newY, newZ);

    /// <summary>
    /// Every public class of <paramref name="assembly"/> with a base type (its direct base or further up, never itself)
    /// whose full name is that of <paramref name="cType"/>, once each, in the module's order. None without a module.
    /// </summary>
    public static List<Type>? GetAssemblyAllType(Assembly? assembly, Type cType)
    {
        ArgumentNullException.ThrowIfNull(cType);
        if (assembly is null)
            return null;
        var result = new List<Type>();
        foreach (Type t in assembly.GetExportedTypes())
        {
            if (!t.IsClass)
                continue;
            for (Type? b = t.BaseType; b is not null; b = b.BaseType)
            {
                if (b.FullName == cType.FullName)
                {
                    result.Add(t);
                    break;
                }
            }
        }
        return result;
    }
}
