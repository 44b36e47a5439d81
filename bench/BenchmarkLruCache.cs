using BenchmarkDotNet.Attributes;
using Engine;
using QxFrame;

namespace Bench;

/// <summary>
/// 1,000,000 mixed gets and puts on an LRU cache bounded at 10,000 items, over keys drawn from 20,000 (about half the
/// touches find their item and move it to the front, the rest add one and evict the oldest), beside a Dictionary plus
/// LinkedList doing the same by hand. The cache also stamps each touch with the process clock: "system" is the real
/// clock a running game reads, "manual" a clock that costs nothing to read, which shows what the stamp costs.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkLruCache
{
    private const int Operations = 1_000_000;
    private const int Capacity = 10_000;

    private int[] _keys = null!;
    private EnginePlayer _player = null!;
    private LRUCache<int> _cache = null!;
    private Dictionary<int, LinkedListNode<int>> _dict = null!;
    private LinkedList<int> _list = null!;
    private long _evicted;

    [Params("system", "manual")]
    public string Clock { get; set; } = "system";

    private sealed class Handler(BenchmarkLruCache owner) : LRUCache<int>.ICacheHandler
    {
        public int MaxCount => Capacity;

        public void ReleaseItem(int value) => owner._evicted += value;
    }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        _keys = new int[Operations];
        for (int i = 0; i < Operations; i++)
            _keys[i] = random.Next(2 * Capacity);
        IClock clock = Clock == "system" ? SystemClock.Instance : new ManualClock(1);
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true, Clock = clock });
        new SceneObject("app").AddComponent<QxApplication>();
        _cache = new LRUCache<int>(new Handler(this));
        _dict = new Dictionary<int, LinkedListNode<int>>();
        _list = new LinkedList<int>();
        // Both start full, so every run is steady-state traffic.
        for (int k = 0; k < Capacity; k++)
        {
            _cache.Touch(k);
            _dict[k] = _list.AddFirst(k);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark]
    public long LruCache()
    {
        LRUCache<int> cache = _cache;
        foreach (int k in _keys)
            cache.Touch(k);
        return _evicted;
    }

    [Benchmark(Baseline = true)]
    public long DictionaryAndLinkedList()
    {
        Dictionary<int, LinkedListNode<int>> dict = _dict;
        LinkedList<int> list = _list;
        foreach (int k in _keys)
        {
            if (dict.TryGetValue(k, out LinkedListNode<int>? node))
            {
                if (node != list.First)
                {
                    list.Remove(node);
                    list.AddFirst(node);
                }
                continue;
            }
            dict.Add(k, list.AddFirst(k));
            if (list.Count > Capacity)
            {
                LinkedListNode<int> last = list.Last!;
                list.RemoveLast();
                dict.Remove(last.Value);
                _evicted += last.Value;
            }
        }
        return _evicted;
    }
}
