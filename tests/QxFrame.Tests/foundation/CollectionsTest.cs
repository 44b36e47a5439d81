/*
 * Covers the collection types and helpers: the LRU cache, the sorted multimap, pairs, dictionaries
 * of lists, stable sorting, and the reflection lookups for subclasses and attributes. Most tests
 * build their own small data and check contents, order and what happens on missing or empty input.
 * The cache tests work through a handler that supplies the bound and receives evicted items, so
 * they can change the bound midway and read back the eviction order. The touch-time test stands in
 * a class of its own because it has to step the framework's clock.
 */
using System.Numerics;

namespace QxFrame.Tests;

public class CollectionsTest
{
    /// <summary>
    /// MaxCount can be set so that a test can move the bound while the cache is in use; Released
    /// keeps the evicted items in order, oldest eviction first.
    /// </summary>
    private sealed class Handler(int max) : LRUCache<string>.ICacheHandler
    {
        public readonly List<string> Released = new();

        public int MaxCount { get; set; } = max;

        public void ReleaseItem(string value) => Released.Add(value);
    }

    [Fact]
    public void TheCacheEvictsTheLeastRecentlyUsedAsItsBoundDemands()
    {
        var h = new Handler(2);
        var cache = new LRUCache<string>(h);
        cache.Touch("a");
        cache.Touch("b");
        Assert.Empty(h.Released);
        cache.Touch("c"); // a new item counts against the bound at once
        Assert.Equal(["a"], h.Released);
        // Items runs from most to least recently used, so eviction takes from its end.
        Assert.Equal(["c", "b"], cache.Items);

        // Touching an item already present moves it to the front without adding it again. That
        // leaves c as the oldest, and c rather than b goes when d arrives.
        cache.Touch("b");
        cache.Touch("d");
        Assert.Equal(["a", "c"], h.Released);
        Assert.Equal(["d", "b"], cache.Items);

        h.MaxCount = 0; // unbounded
        foreach (string s in new[] { "e", "f", "g", "h" })
            cache.Touch(s);
        // The two items left plus four new ones, in the order h, g, f, e, d, b.
        Assert.Equal(6, cache.Count);

        h.MaxCount = 3; // a lowered bound evicts oldest first, once each, at the next check
        // Lowering the bound evicts nothing by itself. This check drops b, d and e from the end
        // until three remain.
        cache.Check();
        Assert.Equal(["a", "c", "b", "d", "e"], h.Released);
        Assert.Equal(["h", "g", "f"], cache.Items);
    }

    [Fact]
    public void RemovingAndClearingNeverCallTheHandler()
    {
        var h = new Handler(5);
        var cache = new LRUCache<string>(h);
        cache.Touch("a");
        cache.Touch("b");
        // Removing an item that is not there is harmless and leaves the others in place.
        cache.Remove("zz");
        cache.Remove("a");
        Assert.Equal(["b"], cache.Items);
        cache.Clear();
        Assert.Equal(0, cache.Count);
        Assert.Empty(h.Released);
        // RemoveLast needs at least one item and throws on an empty cache.
        Assert.Throws<InvalidOperationException>(cache.RemoveLast);
    }

    [Fact]
    public void MultimapKeepsKeysSortedAndValuesInTheirOrder()
    {
        var map = new MultiMap<int, string>();
        // An empty map answers with default values instead of throwing, so for int keys a result
        // of 0 does not tell an empty map from one whose first key is 0.
        Assert.Equal((0, null), (map.First().Key, map.First().Value));
        Assert.Equal(0, map.FirstKey());
        map.Add(30, "x");
        map.Add(10, "b");
        map.Add(10, "a");
        map.Add(20, "c");
        map.Add(10, "b");
        Assert.Equal([10, 20, 30], map.GetDictionary().Keys);
        Assert.Equal(["b", "a", "b"], map.GetAll(10));
        Assert.Equal(10, map.FirstKey());
        Assert.Equal("b", map.GetOne(10));
        Assert.Null(map.GetOne(99));
        Assert.Empty(map.GetAll(99));
        // For a missing key the indexer gives null while GetAll gives an empty array, so only the
        // indexer's result needs a null check.
        Assert.Null(map[99]);
        Assert.True(map.Contains(20, "c"));
        Assert.False(map.Contains(20, "x"));
        // Counts keys, not values: five values were added under three keys.
        Assert.Equal(3, map.Count);

        // GetAll returns a fresh array, so changing it leaves the map alone. The indexer returns
        // the stored list itself.
        string[] copy = map.GetAll(10);
        copy[0] = "changed";
        Assert.Equal("b", map[10]![0]);
    }

    [Fact]
    public void RemovingTheLastValueRemovesTheKeyAndRecyclesItsList()
    {
        var map = new MultiMap<string, int>();
        map.Add("k", 1);
        map.Add("k", 1);
        // Only one of the two equal values goes, so the key stays until the second removal.
        Assert.True(map.Remove("k", 1));
        Assert.Equal([1], map.GetAll("k"));
        Assert.True(map.ContainsKey("k"));
        // Kept so that the test can show below that the same list instance returns from the spares
        // under another key.
        List<int> list = map["k"]!;
        Assert.True(map.Remove("k", 1));
        Assert.False(map.ContainsKey("k"));
        Assert.Equal(1, map.SpareCount);
        Assert.False(map.Remove("k", 1));
        Assert.False(map.Remove("k"));

        map.Add("n", 5); // the spare list comes back, cleared
        Assert.Same(list, map["n"]);
        Assert.Equal([5], map["n"]!);
        Assert.True(map.Remove("n"));
        Assert.Equal(1, map.SpareCount);
    }

    [Fact]
    public void AtMost101SpareListsAreKept()
    {
        var map = new MultiMap<int, int>();
        for (int i = 0; i < 102; i++)
            map.Add(i, i);
        for (int i = 0; i < 102; i++)
            map.Remove(i);
        // 102 lists were given up, and the last one finds the store full and is dropped.
        Assert.Equal(101, map.SpareCount);

        for (int i = 0; i < 3; i++)
            map.Add(i, i);
        // The three new keys took three spares, 101 - 3 = 98, and Clear drops those lists instead
        // of returning them.
        map.Clear(); // cleared lists are not kept
        Assert.Equal(98, map.SpareCount);
        Assert.Equal(0, map.Count);
    }

    [Fact]
    public void PairsCompareByTheirElements()
    {
        var p = new Pair<int, string>(1, "2");
        Assert.Equal("(1, 2)", p.ToString());
        Assert.True(p == new Pair<int, string>(1, "2"));
        Assert.True(p.Equals(new Pair<int, string>(p)));
        Assert.False(p == new Pair<int, string>(1, "3"));
        Assert.True(p != new Pair<int, string>(2, "2"));
        // The elements are equal, but the type arguments differ, which makes it another type and
        // so not equal.
        Assert.False(p.Equals(new Pair<int, object>(1, "2")));
        Assert.False(p.Equals(null));
        Pair<int, string>? none = null;
        // Comparison accepts null on either side: two nulls are equal, a pair and null are not. In
        // a condition, a null pair counts as false and any other as true.
        Assert.True(none == null);
        Assert.False(p == none);
        Assert.False(none);
        Assert.True(p);

        Assert.Equal(64536, Pair<int, int>.HashWidth);
        // The hash is A's plus the width times B's. Here 7 + 6,453,600,000 exceeds int and wraps
        // to -2,136,334,585; without unchecked this constant expression would not compile.
        Assert.Equal(unchecked(7 + 64536 * 100_000), new Pair<int, int>(7, 100_000).GetHashCode());
        var empty = new Pair<string?, string?>();
        Assert.Equal((null, null), (empty.A, empty.B));
        // Null elements add 0 to the hash instead of throwing, in keeping with the equality
        // checked next.
        Assert.Equal(0, empty.GetHashCode());
        Assert.True(empty.Equals(new Pair<string?, string?>(null, null)));
        Assert.Equal("(, )", empty.ToString());
        empty.A = "a";
        Assert.Equal("(a, )", empty.ToString());
        Assert.True(p.Id > 0); // a framework object
    }

    [Fact]
    public void DictionaryListsMakeTheirListsOnFirstUse()
    {
        var dl = new DictList<string, int>();
        dl.Add("a", 1);
        dl.Add("a", 2);
        dl.Add("b", 3);
        Assert.Equal([1, 2], dl.dict["a"]);
        Assert.Equal([3], dl.dict["b"]);

        var raw = new Dictionary<string, List<int>>();
        CollectionUtils.DictListAdd(raw, "k", 4);
        CollectionUtils.DictListAdd(raw, "k", 4);
        // Each call removes one occurrence, so two equal values allow two successful removals and
        // the third returns false.
        Assert.True(CollectionUtils.DictListRemove(raw, "k", 4));
        Assert.True(CollectionUtils.DictListRemove(raw, "k", 4));
        Assert.False(CollectionUtils.DictListRemove(raw, "k", 4));
        Assert.Empty(raw["k"]); // an emptied list stays
        Assert.False(CollectionUtils.DictListRemove(raw, "none", 4));
    }

    /// <summary>
    /// Yields 5, 6, 7 and so on for n items, or throws on the first step when n is negative. An
    /// iterator body does not start until MoveNext, so creating the enumerator alone neither throws
    /// nor sets Disposed.
    /// </summary>
    private sealed class Tracked(int n) : IEnumerable<int>
    {
        public bool Disposed;

        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                if (n < 0)
                    throw new InvalidOperationException("broken");
                for (int i = 0; i < n; i++)
                    yield return i + 5;
            }
            finally
            {
                // Reached either when the caller disposes an enumerator paused at a yield or when
                // the exception leaves the iterator. First stops after one of three items, so
                // there the flag depends on its disposing the enumerator.
                Disposed = true;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Fact]
    public void CollectionHelpers()
    {
        Assert.Equal([3, 1, 2], CollectionUtils.ToArray(new List<int> { 3, 1, 2 }));
        Assert.Null(CollectionUtils.First(Array.Empty<string>()));
        Assert.Equal(0, CollectionUtils.First(Array.Empty<int>()));
        var seq = new Tracked(3);
        Assert.Equal(5, CollectionUtils.First(seq));
        Assert.True(seq.Disposed);
        var broken = new Tracked(-1);
        Assert.Throws<InvalidOperationException>(() => CollectionUtils.First(broken));
        Assert.True(broken.Disposed);

        int calls = 0;
        IEnumerable<string> converted = CollectionUtils.Convert(new[] { 1, 2 }, i =>
        {
            calls++;
            return "#" + i;
        });
        // Checked before anything enumerates the result; a lazy conversion would still show 0
        // calls here.
        Assert.Equal(2, calls); // built at once
        Assert.Equal(["#1", "#2"], converted);

        var lists = new Dictionary<string, List<int>>();
        List<int> made = CollectionUtils.GetOrCreate(lists, "a");
        Assert.Same(made, CollectionUtils.GetOrCreate(lists, "a"));
        var inits = new List<string>();
        var texts = new Dictionary<int, string>();
        // The last argument is called with the new value only when one is created, so the second
        // call neither replaces the value nor runs it again.
        Assert.Equal("one", CollectionUtils.GetOrCreate(texts, 1, () => "one", inits.Add));
        Assert.Equal("one", CollectionUtils.GetOrCreate(texts, 1, () => "other", inits.Add));
        Assert.Equal(["one"], inits);
        // The factory runs before the key is stored, so a failing one leaves no half-made entry
        // behind.
        Assert.Throws<InvalidOperationException>(() => CollectionUtils.GetOrCreate<int, string>(texts, 2, () => throw new InvalidOperationException(), null));
        Assert.False(texts.ContainsKey(2));

        var strings = new Dictionary<string, string>();
        CollectionUtils.DictAddOrSet(strings, "k", "1");
        CollectionUtils.DictAddOrSet(strings, "k", "2");
        Assert.Equal("2", CollectionUtils.DictGet(strings, "k"));
        Assert.Equal("", CollectionUtils.DictGet(strings, "missing"));
        Assert.Equal(new Vector3(1, 2, 3), CollectionUtils.SetVector(new Vector3(9, 9, 9), 1, 2, 3));
    }

    public class Animal;

    public class Dog : Animal;

    public class Puppy : Dog;

    public interface IPet;

    public class Cat : Animal, IPet;

    [Fact]
    public void SubclassesInTwoGenerationsButNotTheTypeItself()
    {
        List<Type> found = CollectionUtils.GetAssemblyAllType(typeof(CollectionsTest).Assembly, typeof(Animal))!;
        // The filter keeps only types nested in this class, so subclasses of Animal elsewhere
        // would not disturb the result. Order is compared too and follows the declarations above,
        // with Puppy found through Dog.
        Assert.Equal([typeof(Dog), typeof(Puppy), typeof(Cat)], found.Where(t => t.DeclaringType == typeof(CollectionsTest)));
        Assert.DoesNotContain(typeof(Animal), found);
        // A null assembly gives null, whereas a search without matches gives an empty list.
        Assert.Null(CollectionUtils.GetAssemblyAllType(null, typeof(Animal)));
        Assert.Empty(CollectionUtils.GetAssemblyAllType(typeof(CollectionsTest).Assembly, typeof(IPet))!); // an interface is no base type
    }

    private sealed record Card(int Rank, string Name);

    [Fact]
    public void StableSortKeepsTheOrderOfEqualElements()
    {
        var cards = new List<Card> { new(2, "a"), new(1, "b"), new(2, "c"), new(1, "d"), new(3, "e"), new(2, "f") };
        QxFrame.ListExtension.StableSort(cards, (x, y) => x.Rank.CompareTo(y.Rank));
        // Rank 1 holds b, d; rank 2 holds a, c, f; rank 3 holds e. Within a rank the letters keep
        // their input order, which List.Sort does not promise.
        Assert.Equal("bdacfe", string.Concat(cards.Select(c => c.Name)));

        var same = new List<Card>(cards);
        // Two classes named ListExtension exist in different namespaces, so each is called by its
        // full name. With every comparison equal, a stable sort must change nothing.
        QxPlugins.ListExtension.StableSort(same, (_, _) => 0);
        Assert.Equal(cards, same);
        var none = new List<int>();
        none.StableSort((x, y) => x - y);
        Assert.Empty(none);
    }

    [AttributeUsage(AttributeTargets.All, AllowMultiple = true, Inherited = true)]
    private sealed class TagAttribute(string name) : Attribute
    {
        public string Name { get; } = name;
    }

    [Tag("first")]
    [Tag("second")]
    private class Tagged;

    private sealed class Derived : Tagged;

    [Fact]
    public void TheFirstAttributeOfATypeOnAMember()
    {
        Assert.Equal("first", ReflectionUtils.GetAttribute<TagAttribute>(typeof(Tagged), false)!.Name);
        // Derived carries no tag of its own, so the lookup succeeds only when the inheritance flag
        // is true.
        Assert.Null(ReflectionUtils.GetAttribute<TagAttribute>(typeof(Derived), false));
        Assert.NotNull(ReflectionUtils.GetAttribute<TagAttribute>(typeof(Derived), true));
        Assert.Null(ReflectionUtils.GetAttribute<ObsoleteAttribute>(typeof(Tagged), true));
    }
}

/// <summary>
/// Derives from FrameworkTest for Step, which moves the time that the cache records.
/// </summary>
public class LruTouchTimeTest : FrameworkTest
{
    [Fact]
    public void TheCacheRemembersWhenItWasLastTouched()
    {
        var cache = new LRUCache<int>(new NoBound());
        Assert.Equal(0f, cache.TouchTime);
        Step(3, 0.5f);
        cache.Touch(1);
        // Three steps of 0.5 give 1.5. The later touch of the same item moves the time to 2, so a
        // repeat counts as a touch as well.
        Assert.Equal(1.5f, cache.TouchTime);
        Step(1, 0.5f);
        cache.Touch(1);
        Assert.Equal(2f, cache.TouchTime);
    }

    private sealed class NoBound : LRUCache<int>.ICacheHandler
    {
        public int MaxCount => 0;

        /// <summary>
        /// Throwing turns any eviction into a test failure, since a bound of 0 means no limit.
        /// </summary>
        public void ReleaseItem(int value) => throw new InvalidOperationException("nothing is evicted without a bound");
    }
}
