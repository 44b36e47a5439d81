using Engine;
using Engine.Content;

namespace QxFrame.Tests;

/// <summary>The asset cache on the test's manual clock (the player's, which the application clock reads).</summary>
public class AssetCacheTest : AssetTest
{
    private readonly List<Texture2D> _held = new(); // the engine's hold on the objects
    private int _made;

    public AssetCacheTest()
    {
        new SceneObject("app").AddComponent<QxApplication>(); // the application clock starts
    }

    private LoadedAsset Handle(string name, bool cacheable = true, int size = 1)
    {
        var texture = new Texture2D(size, size) { Name = name };
        _held.Add(texture);
        return new LoadedAsset("b", name, cacheable) { Asset = texture };
    }

    private LoadedAsset[] Fill(AssetCache cache, int count, float dt = 0)
    {
        var handles = new LoadedAsset[count];
        for (int i = 0; i < count; i++)
        {
            cache.AddAssetToCache(handles[i] = Handle("h" + _made++)); // distinct assets: a name seen again would be taken back
            if (dt > 0)
                Player.StepFrame(dt);
        }
        return handles;
    }

    [Theory]
    [InlineData("the 41st evicts the first idle handle only the cache holds")]
    [InlineData("without an idle one the oldest goes, held or not")]
    [InlineData("a lookup renews and retains nothing")]
    [InlineData("a handle that is not cacheable is never held")]
    [InlineData("an evicted handle gets its object back")]
    [InlineData("twelve unreferenced recycled handles")]
    [InlineData("clearing the cache")]
    [InlineData("a memory budget below the sizes")]
    public void EdgeCases(string @case)
    {
        var cache = new AssetCache();
        switch (@case)
        {
            case "the 41st evicts the first idle handle only the cache holds":
            {
                LoadedAsset[] h = Fill(cache, 40);
                Player.StepFrame(4);
                for (int i = 0; i < 5; i++)
                    cache.AddAssetToCache(h[i]);
                h[5].Retain();
                cache.AddAssetToCache(Handle("new"));
                Assert.Equal(40, cache.Count);
                Assert.True(h[6].IsDisposed);
                Assert.DoesNotContain(h[6], cache.AutoReleaseList!);
                Assert.All(h.Where((_, i) => i != 6), x => Assert.False(x.IsDisposed));
                break;
            }
            case "without an idle one the oldest goes, held or not":
            {
                LoadedAsset[] h = Fill(cache, 40, 0.01f);
                foreach (LoadedAsset x in h.Skip(1))
                    x.Retain();
                cache.AddAssetToCache(h[0]); // the first is touched last: the second is now the oldest
                h[0].Retain();
                cache.AddAssetToCache(Handle("new"));
                Assert.DoesNotContain(h[1], cache.AutoReleaseList!);
                Assert.Equal(1, h[1].RefCount); // still held elsewhere, so not disposed
                Assert.False(h[1].IsDisposed);
                break;
            }
            case "a lookup renews and retains nothing":
            {
                LoadedAsset h = Fill(cache, 1)[0];
                float first = h.visitTime;
                Player.StepFrame(1);
                cache.AddAssetToCache(h);
                Assert.Equal(1, h.RefCount);
                Assert.Equal(1, cache.Count);
                Assert.True(h.visitTime > first);
                break;
            }
            case "a handle that is not cacheable is never held":
            {
                LoadedAsset h = Handle("plain", cacheable: false);
                Player.StepFrame(1);
                cache.AddAssetToCache(h);
                Assert.Equal(0, h.RefCount);
                Assert.Equal(0, cache.Count);
                Assert.True(h.visitTime > 0);
                break;
            }
            case "an evicted handle gets its object back":
            {
                cache.Capacity = 1;
                LoadedAsset h = Fill(cache, 1)[0];
                Texture2D texture = h.GetAsset<Texture2D>()!;
                cache.AddAssetToCache(Handle("next"));
                Assert.True(h.IsDisposed);
                Assert.Null(h.Asset);
                h.Reset();
                cache.AddAssetToCache(h);
                Assert.Same(texture, h.Asset);
                Assert.True(h.IsLoaded);
                break;
            }
            case "twelve unreferenced recycled handles":
            {
                cache.Capacity = 1;
                LoadedAsset[] h = Fill(cache, 13); // twelve evicted, one cached
                Assert.Equal(10, cache.RecycleCount);
                Assert.Equal(2, cache.RemoveCountSinceLastGC);
                Fill(cache, 9); // nine more: the eleventh disposal starts the engine's unload and counts again
                Assert.Equal(0, cache.RemoveCountSinceLastGC);
                Fill(cache, 1);
                Assert.Equal(1, cache.RemoveCountSinceLastGC);
                Assert.All(h.Take(12), x => Assert.True(x.IsDisposed));
                break;
            }
            case "clearing the cache":
            {
                LoadedAsset[] h = Fill(cache, 3);
                h[0].Retain();
                cache.ClearCache();
                Assert.Equal(0, cache.Count);
                Assert.False(h[0].IsDisposed);
                Assert.Equal(1, cache.RecycleCount); // the one still held waits to be taken back
                Assert.True(h[1].IsDisposed && h[2].IsDisposed);
                break;
            }
            default:
            {
                LoadedAsset[] h = Enumerable.Range(0, 3).Select(i => Handle("big" + i, size: 64)).ToArray();
                foreach (LoadedAsset x in h)
                    cache.AddAssetToCache(x);
                Assert.Equal(3 * 16448, cache.getTotalAssetMem());
                cache.MemCapacity = 20000;
                cache.AddAssetToCache(Handle("small"));
                Assert.Equal(2, cache.Count); // two evicted until the rest fitted, then the new one
                Assert.True(h[0].IsDisposed && h[1].IsDisposed && !h[2].IsDisposed);
                break;
            }
        }
    }

    [Fact]
    public void WithManifestSizesTheThirdDemoImageEvictsTheFirst()
    {
        BuildDemo();
        AssetService service = StartAssets();
        LoadedAssetContainer.assetCache.MemCapacity = 40000;
        var handles = new List<LoadedAsset>();
        foreach (string name in new[] { "backdrop", "badge", "star" })
        {
            LoadedAsset h = service.LoadAsset<Texture2D>("demo/images", name, null, true)!;
            Await(() => h.IsLoaded, name + " did not load");
            handles.Add(h);
        }
        Assert.Equal([32832, 8256, 16448], handles.Select(h => h.MemorySize));
        Assert.Equal([32832, 8256, 16448], handles.Select(h => QxAssetDatabase.Instance.GetAssetDesc("demo/images", h.AssetName, BundleLocation.Internal)!.MemorySize));
        Assert.True(handles[0].IsDisposed);
        Assert.False(handles[1].IsDisposed || handles[2].IsDisposed);
        Assert.Equal(8256 + 16448, LoadedAssetContainer.assetCache.getTotalAssetMem());
    }
}
