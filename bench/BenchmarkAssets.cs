using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;
using Engine.Content.Build;
using QxFrame;

namespace Bench;

/// <summary>
/// 1,000 asset loads over 50 bundles of 20 textures, each bundle depending on one shared bundle: through the asset
/// service (its slots, the bundle manager with the CRC check and the dependency), beside the engine's own calls on the
/// same 51 files (<see cref="AssetBundle.LoadFromFileAsync"/>, then <see cref="AssetBundle.LoadAssetAsync(string, Type)"/>).
/// "cold" starts with nothing open (every iteration unloads everything first); "warm" with every bundle open and every
/// asset loaded, where the service hands out loaded handles and the engine still makes a request per asset. Each side
/// steps headless frames until all 1,000 answers are in.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkAssetLoads
{
    private const int Bundles = 50, PerBundle = 20, Requests = Bundles * PerBundle;

    private string _root = null!;
    private EnginePlayer _player = null!;
    private AssetService _service = null!;
    private ContentBuildResult _content = null!;
    private string[] _files = null!;
    private uint[] _crcs = null!;
    private int _answers;
    private long _checksum;
    private AssetLoadCallback<Texture2D> _callback = null!;

    [Params("cold", "warm")]
    public string State { get; set; } = "cold";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "qxbench-assets-" + Guid.NewGuid().ToString("N"));
        // Frames are stepped as fast as they run while the loads work on other threads: on a manual clock 60 seconds
        // would pass in 1,800 frames, a fraction of a real second, and the service would give up loads that are merely
        // slow (its time-out counts the engine's clock). On the real clock it waits as long as StepUntil does.
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true, DataRoot = _root, Clock = SystemClock.Instance });
        string source = Path.Combine(_root, "src");
        var t = new Texture2D(32, 32);
        Directory.CreateDirectory(Path.Combine(source, "shared"));
        File.WriteAllBytes(Path.Combine(source, "shared", "base.png"), t.EncodeToPng());
        for (int b = 0; b < Bundles; b++)
        {
            string folder = Path.Combine(source, "set" + b.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            for (int i = 0; i < PerBundle; i++)
            {
                t.SetPixel(0, 0, new Color(b / 255f, i / 255f, 0));
                File.WriteAllBytes(Path.Combine(folder, "t" + i + ".png"), t.EncodeToPng());
            }
            // The material makes the bundle depend on the shared one.
            File.WriteAllText(Path.Combine(folder, "m.material.json"), "{ \"shader\": \"Unlit/Texture\", \"textures\": { \"_MainTex\": { \"asset\": \"base\", \"bundle\": \"shared\" } } }");
        }
        string streaming = Path.Combine(_root, "streaming");
        _content = ContentBuilder.Build(new ContentBuildOptions { SourceFolder = source, OutputFolder = streaming });
        if (!_content.Succeeded)
            throw new InvalidOperationException(string.Join("\n", _content.Errors));
        BuiltBundle[] sets = _content.Bundles.Where(b => b.Name.StartsWith("set", StringComparison.Ordinal)).OrderBy(b => b.Name, StringComparer.Ordinal).ToArray();
        BuiltBundle shared = _content.Bundles.Single(b => b.Name == "shared");
        if (sets.Any(b => !b.Dependencies.SequenceEqual(["shared"])))
            throw new InvalidOperationException("every set must depend on the shared bundle");
        _files = sets.Select(b => b.Path).Append(shared.Path).ToArray();
        _crcs = sets.Select(b => b.Crc).Append(shared.Crc).ToArray();

        Application.StreamingAssetsPath = streaming;
        // The service on its own: its start-up reads the manifests; the registry (one service per process) is not needed.
        var app = new SceneObject("app");
        app.AddComponent<QxApplication>();
        _service = app.AddComponent<AssetService>();
        Routine startup = _service.StartRoutine(_service.InitializeAssetService())!;
        StepUntil(() => startup.IsFinished, "the asset service did not start");
        _player.StepFrame(); // the service has started: its slots are served
        _callback = (texture, _) =>
        {
            _answers++;
            _checksum += texture is null ? -1_000_000 : texture.GetPixel(0, 0).GetHashCode() % 1000;
        };

        long ours = ServiceLoads();
        Reset();
        long engine = EngineLoads();
        if (ours != engine)
            throw new InvalidOperationException("the two sides loaded different textures: " + ours + " and " + engine);
        Reset();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The service's handles and the bundle manager's table are the process's: left filled, the next set-up in this
        // process would be answered from this player's objects and bundles.
        Reset();
        _player.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void StepUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 60)
                throw new InvalidOperationException(what);
            _player.StepFrame();
        }
    }

    // Nothing open, nothing loaded, on either side.
    private void Reset()
    {
        _service.UnloadAll();
        _service.UnloadAssetBundleManager();
        AssetBundle.UnloadAllAssetBundles(false);
        _player.StepFrame();
    }

    [IterationSetup]
    public void IterationSetup()
    {
        if (State == "cold")
        {
            Reset();
            return;
        }
        ServiceLoads(); // every bundle open and every handle loaded, for both sides
    }

    [Benchmark(Baseline = true)]
    public long EngineLoads()
    {
        var opens = new AssetBundleCreateRequest?[_files.Length];
        AssetBundle[] bundles = new AssetBundle[_files.Length];
        AssetBundle[] open = AssetBundle.GetAllLoadedAssetBundles();
        for (int i = 0; i < _files.Length; i++)
        {
            string name = _content.Bundles.First(b => b.Path == _files[i]).Name;
            if (open.FirstOrDefault(b => b.Name == name) is { } already)
                bundles[i] = already;
            else
                opens[i] = AssetBundle.LoadFromFileAsync(_files[i], _crcs[i]);
        }
        StepUntil(() => opens.All(o => o is null || o.IsDone), "the engine did not open the bundles");
        for (int i = 0; i < _files.Length; i++)
            if (opens[i] is { } o)
                bundles[i] = o.AssetBundle!;
        var requests = new AssetBundleRequest[Requests];
        for (int r = 0; r < Requests; r++)
            requests[r] = bundles[r / PerBundle].LoadAssetAsync("t" + r % PerBundle, typeof(Texture2D));
        StepUntil(() => requests.All(q => q.IsDone), "the engine did not load the assets");
        _checksum = 0;
        foreach (AssetBundleRequest q in requests)
            _checksum += q.Asset is Texture2D texture ? texture.GetPixel(0, 0).GetHashCode() % 1000 : -1_000_000;
        return _checksum;
    }

    [Benchmark]
    public long ServiceLoads()
    {
        _answers = 0;
        _checksum = 0;
        for (int r = 0; r < Requests; r++)
            _service.LoadAsset("set" + (r / PerBundle).ToString("00", System.Globalization.CultureInfo.InvariantCulture), "t" + r % PerBundle, _callback, false);
        StepUntil(() => _answers == Requests, "the service did not answer every request");
        return _checksum;
    }
}

/// <summary>
/// 100,000 lookups over 5,000 handles, half of them among 32 hot ones, through the asset cache (40 entries, its idle and
/// oldest-first eviction and its recycle list) beside <see cref="LRUCache{T}"/> bounded at 40 on the same sequence.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkAssetCache
{
    private const int Lookups = 100_000, HandleCount = 5_000, Bound = 40;

    private EnginePlayer _player = null!;
    private LoadedAsset[] _handles = null!;
    private int[] _keys = null!;
    private AssetCache _cache = null!;
    private LRUCache<int> _lru = null!;

    private sealed class Handler : LRUCache<int>.ICacheHandler
    {
        public int Evicted;

        public int MaxCount => Bound;

        public void ReleaseItem(int value) => Evicted++;
    }

    private readonly Handler _handler = new();

    [GlobalSetup]
    public void Setup()
    {
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true, Clock = SystemClock.Instance });
        new SceneObject("app").AddComponent<QxApplication>();
        _handles = Enumerable.Range(0, HandleCount).Select(i => new LoadedAsset("bundle/" + i % 50, "asset" + i, true)).ToArray();
        var random = new Random(5);
        int[] hot = Enumerable.Range(0, 32).Select(_ => random.Next(HandleCount)).ToArray();
        _keys = Enumerable.Range(0, Lookups).Select(_ => random.Next(2) == 0 ? hot[random.Next(hot.Length)] : random.Next(HandleCount)).ToArray();
        _cache = new AssetCache();
        _lru = new LRUCache<int>(_handler);
        AssetCacheLookups();
        LruLookups();
        // Both end holding as many entries, the last one touched among them (touching it again evicts nothing).
        int last = _keys[^1], evicted = _handler.Evicted;
        _lru.Touch(last);
        if (_cache.Count != Bound || _lru.Count != Bound || !_cache.AutoReleaseList!.Contains(_handles[last]) || _handler.Evicted != evicted)
            throw new InvalidOperationException("the two caches disagree");
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark(Baseline = true)]
    public int LruLookups()
    {
        LRUCache<int> lru = _lru;
        foreach (int k in _keys)
            lru.Touch(k);
        return lru.Count;
    }

    [Benchmark]
    public int AssetCacheLookups()
    {
        AssetCache cache = _cache;
        LoadedAsset[] handles = _handles;
        foreach (int k in _keys)
            cache.AddAssetToCache(handles[k]);
        return cache.Count;
    }
}
