/*
 * Checks the loading facade ResourceUtil against bundles built from the demo content, mainly by
 * following the reference count of each handle. A usual test builds the demo, starts the asset
 * service, and loads for an Owner component whose AutoReleaseList holds a reference per load; the
 * asset cache holds one more. Loads finish in later frames, so Await steps the engine until the
 * callback or the handle shows the result. One test leaves out the service on purpose, and another
 * works on ObjectCache alone with handles made by hand.
 */
using Tests.Shared.Demo;
using Engine;
using Engine.Content;

namespace QxFrame.Tests;

public class ResourceUtilTest : AssetTest
{
    /// <summary>
    /// Adds nothing to QxBehaviour; it is there to own a release list.
    /// </summary>
    private sealed class Owner : QxBehaviour;

    [Fact]
    public void TheDemoCardLoadsWithItsDependenciesIntoTheOwnersReleaseList()
    {
        BuildDemo();
        AssetService service = StartAssets();
        Owner owner = new SceneObject("owner").AddComponent<Owner>();
        // The -1 values match no real frame or thread, so a callback that never stored anything
        // cannot pass the checks below.
        int callFrame = Time.FrameCount, cbFrame = -1, cbThread = -1;
        SceneObject? template = null;
        string? path = null;

        LoadedAsset handle = ResourceUtil.LoadAssetToReleaseList<SceneObject>("demo/templates", "Card", (a, p) =>
        {
            (template, path, cbFrame, cbThread) = (a, p, Time.FrameCount, Environment.CurrentManagedThreadId);
        }, owner)!;

        Assert.Null(template); // never inside the call
        Assert.Equal(2, handle.RefCount); // the owner's and the asset cache's
        Assert.Same(handle, Assert.Single(owner.AutoReleaseList!));
        Await(() => template is not null, "the card did not arrive");
        Assert.True(cbFrame > callFrame);
        Assert.Equal(QxApplication.ID_MainThread, cbThread);
        Assert.Equal("demo/templates", path);
        Assert.Same(handle.GetAsset<SceneObject>(), template);
        Assert.Equal("Lucky star", template!.GetComponent<DemoCard>()!.Title);
        // Only "demo/templates" was asked for, so these four bundles can be loaded only because
        // the card depends on them.
        foreach (string dependency in new[] { "demo/images", "demo/materials", "demo/sounds", "demo/text" })
            Assert.NotNull(AssetBundleManager.GetLoadedAssetBundle(dependency, out _));

        // The owner's reference is expected to be gone after the Step that follows, which takes
        // the count from 2 to 1.
        EngineObject.Destroy(owner.SceneObject);
        Step();
        Assert.Equal(1, handle.RefCount); // only the asset cache holds it now
        // Stripping unused handles must pass over this one, since the asset cache still counts as
        // a holder. ClearCacheAssets then drops that last reference and the handle is disposed.
        service.UnloadUnusedLoadedAsset();
        Assert.True(handle.IsLoaded);
        service.ClearCacheAssets();
        Assert.Equal(0, handle.RefCount);
        Assert.True(handle.IsDisposed);
        Assert.False(handle.IsLoaded);
        Assert.Contains(")Card\n", AssetService.ToStructString()); // disposed handles stay in their container ...
        service.UnloadUnusedLoadedAsset();
        Assert.DoesNotContain(")Card\n", AssetService.ToStructString()); // ... until the unused ones are stripped
    }

    [Fact]
    public void ReleaseListsCountEachLoadAndTheSharedCacheHoldsOnce()
    {
        BuildDemo();
        StartAssets();
        Owner owner = new SceneObject("owner").AddComponent<Owner>();

        // The combined form "bundle|asset" and the two separate arguments below must lead to the
        // same handle.
        LoadedAsset a = ResourceUtil.LoadTexture2DAssetToReleaseList("demo/images|star", null, owner)!;
        LoadedAsset b = ResourceUtil.LoadTexture2DAssetToReleaseList("demo/images", "star", null, owner)!;
        Assert.Same(a, b);
        Assert.Equal(2, owner.AutoReleaseList!.Count);
        Assert.Equal(3, a.RefCount); // twice listed, once cached by the asset cache

        LoadedAsset c = ResourceUtil.LoadAssetToCache<Texture2D>("demo/images", "backdrop", null)!;
        // The second load of the same asset must not add a reference: a cache holds a handle once,
        // unlike a release list, which counts each load.
        ResourceUtil.LoadAssetToCache<Texture2D>("demo/images", "backdrop", null);
        Assert.Equal(2, c.RefCount); // the asset cache's and the facade cache's, once each
        // Takes away the facade cache's reference only; the remaining 1 belongs to the asset
        // cache.
        ResourceUtil.RemoveAssetFromCache(c);
        Assert.Equal(1, c.RefCount);

        Assert.Null(ResourceUtil.LoadTexture2DAssetToReleaseList("no separator", null, owner));
        Assert.Contains(LogLines(), l => l.Contains("'no separator' is not a combined asset path", StringComparison.Ordinal));
        // Both entries of the list are released although they are the same handle, so the count
        // falls from 3 to 1.
        owner.DisposeReleaseList();
        Assert.Equal(1, a.RefCount);
    }

    [Fact]
    public void TheSharedCacheEvictsItsFirstHandleAtTheFiftyFirst()
    {
        // The limit is 50 and 51 handles are added. Each starts at 0 and gets one reference from
        // the cache; the last addition pushes out "a0", whose count returns to 0.
        var cache = new ObjectCache(50);
        var handles = Enumerable.Range(0, 51).Select(i => new LoadedAsset("b", "a" + i, false)).ToArray();
        foreach (LoadedAsset h in handles)
            cache.AddToCache(h);
        Assert.Equal(50, cache.Count);
        Assert.True(handles[0].IsDisposed); // released to 0
        Assert.All(handles.Skip(1), h => Assert.Equal(1, h.RefCount));
    }

    [Fact]
    public void BundleQueriesAndLookupsChangeNothing()
    {
        BuildDemo();
        StartAssets();
        Assert.True(ResourceUtil.isAssetBundleExist("demo/images"));
        Assert.False(ResourceUtil.isAssetBundleExist("demo/nothing"));
        Assert.Null(ResourceUtil.GetAsset<Texture2D>("demo/images", "star")); // never asked for: no line
        Assert.DoesNotContain(LogLines(), l => l.Contains("is not loaded", StringComparison.Ordinal));

        LoadedAsset h = ResourceUtil.LoadAssetToReleaseList<Texture2D>("demo/images", "star", null, null)!;
        // The load has been requested but has not finished, so the answer is still null, and this
        // time a line is logged.
        Assert.Null(ResourceUtil.GetAsset<Texture2D>("demo/images", "star"));
        Assert.Contains(LogLines(), l => l.EndsWith("demo/images|star, is not loaded.", StringComparison.Ordinal));
        Await(() => h.IsLoaded, "the star did not load");
        Assert.Same(h.Asset, ResourceUtil.GetAsset<Texture2D>("demo/images", "star"));
        // The entry is loaded, but as a texture; asking for another type gives null instead of a
        // failed cast.
        Assert.Null(ResourceUtil.GetAsset<AudioClip>("demo/images", "star"));

        // Asking whether a bundle is loaded must leave no reference behind, or the bundle could
        // not be unloaded later. The count is therefore compared before and after.
        int count = AssetBundleManager.ReferenceCount("demo/images");
        Assert.True(ResourceUtil.isAssetBundleLoaded("demo/images"));
        Assert.Equal(count, AssetBundleManager.ReferenceCount("demo/images"));
        Assert.False(ResourceUtil.isAssetBundleLoaded("demo/sounds"));
    }

    [Theory]
    [InlineData("template", true)]
    [InlineData("sprite of an image", true)]
    [InlineData("first texture of an image", true)]
    [InlineData("no asset name", false)]
    [InlineData("CRC that differs", false)]
    public void TheBundleLevelLoadGivesTheTemplateOrTheImageAndAsksForADownloadOnAMismatch(string @case, bool found)
    {
        BuildDemo();
        StartAssets();
        Owner owner = new SceneObject("owner").AddComponent<Owner>();
        // Taken from the file just built, so the matching case holds whatever the build writes,
        // and crc + 1 is sure to differ.
        uint crc = FileUtils.getCRC(Path.Combine(PackageFolder, "demo", "templates"));
        (string bundle, string? asset, string? image, string? sprite, uint verify) = @case switch
        {
            "template" => ("demo/templates", "Card", null, null, crc),
            "sprite of an image" => ("demo/images", "star", "badge", "badge_on", 0u),
            "first texture of an image" => ("demo/images", "star", "badge", "none such", 0u),
            "no asset name" => ("demo/images", null, "badge", "badge_on", 0u),
            _ => ("demo/templates", "Card", null, null, crc + 1),
        };
        // A failed load also calls back, with null, so the call is noted apart from the object;
        // waiting for got alone would time out in the failing cases.
        bool called = false, download = false;
        EngineObject? got = null;

        // The image cases pass 0 as the CRC and still load with no download asked for, so 0 does
        // not count as a mismatch.
        ResourceUtil.LoadAsset(bundle, owner, o => (called, got) = (true, o), asset, image, sprite, () => download = true, verify);
        Await(() => called, "the callback never ran");

        Assert.Equal(found, got is not null);
        Assert.Equal(@case == "CRC that differs", download);
        switch (@case)
        {
            case "template":
                Assert.Equal("Card", Assert.IsType<SceneObject>(got).Name);
                break;
            case "sprite of an image":
                Assert.Equal("badge_on", Assert.IsType<Sprite>(got).Name);
                break;
            // The image "badge" has no sprite "none such", so the load falls back to the texture
            // of that image.
            case "first texture of an image":
                Assert.Equal("badge", Assert.IsType<Texture2D>(got).Name);
                break;
            case "no asset name":
                Assert.Contains(LogLines(), l => l.Contains("LoadGameObjectAssetSync return null. assetBundlePath = demo/images", StringComparison.Ordinal));
                break;
            default:
                // The line must show both numbers, the file's own CRC and the expected one, so
                // that a mismatch can be traced from the log.
                Assert.Contains(LogLines(), l => l.Contains("ResourceUtil.VerifyAssetBundleCRC CRC校验失败：demo/templates|localCrc: " + crc + " |destCrc: " + (crc + 1), StringComparison.Ordinal));
                break;
        }
        // A handle that came back is held by the owner, also for an entry that is no template.
        Assert.Equal(asset is null || @case == "CRC that differs" ? 0 : 1, owner.AutoReleaseList?.Count ?? 0);
    }

    [Fact]
    public void WithoutAnAssetServiceTheFacadeLogsAndAnswersNone()
    {
        // Neither BuildDemo nor StartAssets ran, so the facade finds no service; each call must
        // return null or false instead of throwing.
        Assert.Null(ResourceUtil.LoadAssetToReleaseList<Texture2D>("demo/images", "star", null, null));
        Assert.Null(ResourceUtil.LoadAssetToReleaseListSync<Texture2D>("demo/images", "star", null));
        Assert.Null(ResourceUtil.LoadAssetToCache<Texture2D>("demo/images", "star", null));
        Assert.Null(ResourceUtil.GetAsset<Texture2D>("demo/images", "star"));
        Assert.False(ResourceUtil.isAssetBundleExist("demo/images"));
        ResourceUtil.LoadAsset("demo/images", null, _ => { }, "star", null, null, null, 0);
        // Six facade calls are made above but five lines are expected, so one of them does not log
        // this message. A change to the logging of any of them shifts this number.
        Assert.Equal(5, LogLines().Count(l => l.Contains("no asset service is registered", StringComparison.Ordinal)));
    }

    [Fact]
    public void AComponentDestroyedWhileItsLoadWaitsHearsNothingAndReleasesItsHandle()
    {
        BuildDemo();
        StartAssets();
        Owner owner = new SceneObject("owner").AddComponent<Owner>();
        // The second component asks for the same asset, and its callback tells the test when the
        // load is done, as the destroyed one must stay silent.
        Owner other = new SceneObject("other").AddComponent<Owner>();
        int heard = 0, otherHeard = 0;
        LoadedAsset h = owner.LoadTexture2DAssetToBehaviour("demo/images", "star", (_, _) => heard++)!;
        other.LoadTexture2DAssetToBehaviour("demo/images", "star", (t, _) => otherHeard += t is null ? 0 : 1);
        // Destroyed before any frame has run, so its load is still waiting at this point.
        EngineObject.Destroy(owner.SceneObject);
        Await(() => otherHeard == 1, "the other component was not told");
        // Three more frames give a late callback to the destroyed owner the chance to show up.
        Step(3);
        Assert.Equal(0, heard);
        Assert.Equal(2, h.RefCount); // the other component's and the asset cache's
    }
}
