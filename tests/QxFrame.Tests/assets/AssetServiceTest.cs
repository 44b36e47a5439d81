/*
 * Checks the asset service from request to callback: how queued loads get slots, how requests for
 * one asset share a handle, and how failures, time-outs, unloads and level loads affect the queue.
 * Most tests begin with BuildAndStart, which builds small texture bundles and steps one frame so
 * that the slots are being served. Requests are then made between frames, and Step or Await drives
 * the loading, so a test can inspect the slots at a known moment. Heard records which request was
 * answered and in what order. Several expectations read the log, since a refused request reports
 * itself there.
 */
using System.Diagnostics;
using Engine;
using Engine.Content;
using Engine.Lua;

namespace QxFrame.Tests;

public class AssetServiceTest : AssetTest
{
    /// <summary>
    /// Bundle "many" holds t0 up to t79 by default, each in its own shade of red, and "more" holds
    /// the single texture m. Names outside these, such as b0 or "missing", serve as assets that
    /// cannot be found.
    /// </summary>
    private AssetService BuildAndStart(int textures = 80, bool shaderManager = true)
    {
        string source = NewSource();
        for (int i = 0; i < textures; i++)
            WriteImage(Path.Combine(source, "many"), "t" + i, 2, 2, new Color(i / 255f, 0, 0));
        WriteImage(Path.Combine(source, "more"), "m", 2, 2, Color.White);
        Build(source);
        AssetService service = StartAssets(shaderManager);
        Step(); // started: the slots are served from the next pass on
        return service;
    }

    /// <summary>
    /// Collects deliveries in the order they arrive. The label is captured when the request is
    /// made, so two requests for one asset can be told apart, and a failed load is recorded with a
    /// null asset.
    /// </summary>
    private sealed class Heard
    {
        public readonly List<(string Name, Texture2D? Asset, int Frame)> Calls = new();

        public AssetLoadCallback<Texture2D> For(string name) => (t, _) => Calls.Add((name, t, Time.FrameCount));
    }

    [Theory]
    [InlineData("seventy foreground requests")]
    [InlineData("three foreground and ten background requests")]
    [InlineData("two requests for one asset")]
    [InlineData("no concurrency")]
    [InlineData("three bundle loads before the load ends")]
    [InlineData("a release at count 1")]
    public void SlotsAndJoining(string @case)
    {
        AssetService service = BuildAndStart();
        var heard = new Heard();
        switch (@case)
        {
            case "seventy foreground requests":
            {
                // Seventy requests against 64 slots leave six waiting after the first step; these
                // get a slot as earlier loads finish.
                for (int i = 0; i < 70; i++)
                    service.LoadAsset("many", "t" + i, heard.For("t" + i), false);
                Step();
                Assert.Equal(64, service.ActiveSlotCount);
                int most = 0;
                Await(() =>
                {
                    // The peak is sampled on each check of the condition, so the assertion after
                    // it covers the whole run and not just the first frame.
                    most = Math.Max(most, service.ActiveSlotCount);
                    return heard.Calls.Count == 70;
                }, "not every load was delivered");
                Assert.Equal(64, most);
                Assert.All(heard.Calls, c => Assert.Equal(c.Name, c.Asset!.Name));
                break;
            }
            case "three foreground and ten background requests":
            {
                // The background requests are queued first on purpose: the foreground ones made
                // last must still get the first slots.
                for (int i = 0; i < 10; i++)
                    service.LoadAssetBackground("many", "b" + i, heard.For("b" + i));
                for (int i = 0; i < 10; i++)
                    service.LoadAssetBackground("many", "t" + (10 + i), heard.For("t" + (10 + i)));
                for (int i = 0; i < 3; i++)
                    service.LoadAsset("many", "t" + i, heard.For("t" + i), false);
                Step();
                // Three foreground loads take slots 0 to 2, and background loads fill up to six in
                // use, so b0 to b2 follow and the other seventeen wait.
                Assert.Equal(["t0", "t1", "t2", "b0", "b1", "b2"], Enumerable.Range(0, 6).Select(i => service.SlotRequest(i)!.AssetName));
                Assert.All(Enumerable.Range(6, 58), i => Assert.Null(service.SlotRequest(i)));
                int most = 0;
                Await(() =>
                {
                    most = Math.Max(most, service.ActiveSlotCount);
                    // 3 foreground and 20 background requests make 23 callbacks; the ten that fail
                    // must report too, or this wait would run out.
                    return heard.Calls.Count == 23;
                }, "not every load was delivered");
                Assert.True(most <= 6);
                Assert.Equal(10, heard.Calls.Count(c => c.Name.StartsWith('b') && c.Asset is null)); // no such assets
                break;
            }
            case "two requests for one asset":
            {
                // The second request arrives before the first is served, so it joins the same
                // handle and one slot does the work for both callbacks.
                LoadedAsset first = service.LoadAsset("many", "t5", heard.For("first"), true)!;
                LoadedAsset second = service.LoadAsset("many", "t5", heard.For("second"), false)!;
                Assert.Same(first, second);
                Step();
                Assert.Equal(1, service.ActiveSlotCount);
                Await(() => heard.Calls.Count == 2, "both were not told");
                Assert.Equal(["first", "second"], heard.Calls.Select(c => c.Name));
                Assert.Same(heard.Calls[0].Asset, heard.Calls[1].Asset);
                Assert.True(first.cacheable); // a handle keeps the flag it was made with
                break;
            }
            case "no concurrency":
            {
                // With concurrency off, the foreground asset and the bundle load are held back
                // while a background load is still served.
                service.LoadConcurrency = false;
                service.LoadAsset("many", "t1", heard.For("foreground"), false);
                bool bundleHeard = false;
                service.LoadAssetBundle("more", _ => bundleHeard = true);
                service.LoadAssetBackground("many", "t2", heard.For("background"));
                Await(() => heard.Calls.Count == 1, "the background load was not served");
                // Ten more frames show that the held loads really stay waiting and were not merely
                // slower than the background one.
                Step(10);
                Assert.Equal("background", Assert.Single(heard.Calls).Name);
                Assert.False(bundleHeard);
                Assert.True(service.Loading);
                service.LoadConcurrency = true;
                Await(() => heard.Calls.Count == 2 && bundleHeard, "the foreground did not go on");
                break;
            }
            case "three bundle loads before the load ends":
            {
                // Calls made while the bundle is still loading are counted too: three calls give a
                // count of 3 but one loaded bundle.
                for (int i = 0; i < 3; i++)
                    Assert.Equal("more", AssetBundleManager.LoadAssetBundle("more", false));
                Assert.True(AssetBundleManager.IsLoading("more"));
                Await(() => AssetBundleManager.GetLoadedAssetBundle("more", out _) is not null, "the bundle did not load");
                Assert.Equal(3, AssetBundleManager.ReferenceCount("more"));
                Assert.Single(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == "more");
                break;
            }
            // This is the case "a release at count 1". One load gives a count of 1, and two
            // releases through UnloadAssetBundle leave both the count and the bundle as they were.
            default:
            {
                AssetBundleManager.LoadAssetBundle("more", false);
                Await(() => AssetBundleManager.GetLoadedAssetBundle("more", out _) is not null, "the bundle did not load");
                AssetBundleManager.UnloadAssetBundle("more");
                AssetBundleManager.UnloadAssetBundle("more");
                Assert.Equal(1, AssetBundleManager.ReferenceCount("more"));
                Assert.NotNull(AssetBundleManager.GetLoadedAssetBundle("more", out _));
                break;
            }
        }
    }

    [Fact]
    public void ALoadedAssetIsDeliveredInALaterRunAndABackgroundLoadMovesToTheForeground()
    {
        AssetService service = BuildAndStart();
        var heard = new Heard();
        LoadedAsset h = service.LoadAsset("many", "t3", heard.For("load"), false)!;
        // Waiting for the callback as well as the handle keeps the first delivery from being
        // mistaken for the second one below.
        Await(() => h.IsLoaded && heard.Calls.Count == 1, "t3 did not load");

        service.LoadAsset("many", "t3", heard.For("again"), false);
        Assert.Single(heard.Calls); // never inside the call
        Step();
        Assert.Equal("again", heard.Calls[1].Name);
        Assert.Same(h.Asset, heard.Calls[1].Asset);

        // The type argument is written out because a null callback gives the compiler nothing to
        // infer it from.
        for (int i = 10; i < 17; i++)
            service.LoadAssetBackground<Texture2D>("many", "t" + i, null);
        // t16 was the last of seven background requests. Asking for it in the foreground moves it
        // to slot 0, and t10 to t14 fill slots 1 to 5, again six in all.
        service.LoadAsset<Texture2D>("many", "t16", null, false);
        Step();
        Assert.Equal("t16", service.SlotRequest(0)!.AssetName);
        Assert.Equal(["t10", "t11", "t12", "t13", "t14"], Enumerable.Range(1, 5).Select(i => service.SlotRequest(i)!.AssetName));
    }

    [Fact]
    public void AFailedLoadTellsItsCallbackAndIsQueuedAgainByTheNextLoad()
    {
        AssetService service = BuildAndStart();
        var heard = new Heard();
        LoadedAsset h = service.LoadAsset("many", "missing", heard.For("first"), false)!;
        // Kept for comparison: the next load must queue this same request object again and not
        // make a new one.
        AssetLoadRequest request = h.LoadRequest!;
        Await(() => heard.Calls.Count == 1, "the failed load was not reported");
        Assert.Null(heard.Calls[0].Asset);
        // A failure leaves the handle alive but unloaded, which is why the next load can return
        // the same handle and try again.
        Assert.False(h.IsLoaded);
        Assert.Contains(LogLines(), l => l.Contains("Asset load successful many ,but asset null...", StringComparison.Ordinal));

        Assert.Same(h, service.LoadAsset("many", "missing", heard.For("second"), false));
        Assert.Same(request, h.LoadRequest);
        Await(() => heard.Calls.Count == 2, "the second load was not reported");

        int immediate = 0;
        // The expected call adds 1 and any other adds 100, so a total of 1 proves a single call
        // with a null asset and the text "path empty". No frame is stepped, so it came from inside
        // LoadAsset.
        Assert.Null(service.LoadAsset<Texture2D>("many", "", (t, text) => immediate += t is null && text == "path empty" ? 1 : 100, false));
        Assert.Equal(1, immediate);
        Assert.Contains(LogLines(), l => l.EndsWith(" load asset bundle path many error ", StringComparison.Ordinal));
    }

    [Fact]
    public void SynchronousAndTypedLoads()
    {
        AssetService service = BuildAndStart();
        // A synchronous load does not fetch the bundle itself: it returns a handle that stays
        // unloaded and logs the reason. The same load works below once the bundle is in memory.
        Assert.False(service.LoadAssetSync<Texture2D>("more", "m", false)!.IsLoaded); // the bundle is not loaded
        Assert.Contains(LogLines(), l => l.Contains("asset bundle path more  not existed in  AssetBundleManager", StringComparison.Ordinal));
        bool loaded = false;
        service.LoadAssetBundle("more", text => loaded = text == "more");
        Await(() => loaded, "the bundle did not load");
        Assert.True(service.LoadTexture2DAssetSync("more", "m")!.IsLoaded);

        EngineObject? typed = null;
        // The type given here picks the object: t0 is available both as a texture and as a sprite
        // of the same name.
        service.LoadTypedAssetObject("many", "t0", typeof(Sprite), (o, _) => typed = o);
        Await(() => typed is not null, "the sprite did not load");
        Assert.Equal("t0", Assert.IsType<Sprite>(typed).Name);
        // Material is not among the types this method accepts, and it throws at the call instead
        // of reporting through a callback.
        Assert.Throws<NotSupportedException>(() => service.LoadTypedAssetObject("many", "t0", typeof(Material), null));

        var other = new Texture2D(1, 1) { Name = "other" };
        LoadedAsset added = service.AddOtherLoadedAsset(other, "made/elsewhere", "other");
        Assert.Same(other, added.Asset);
        // Adding under a bundle and name already in use returns the existing handle, which keeps
        // its first texture; the new one is not stored in it.
        Assert.Same(added, service.AddOtherLoadedAsset(new Texture2D(1, 1), "made/elsewhere", "other"));
        Assert.Same(other, added.Asset);
    }

    [Fact]
    public void ALoadThatNeverEndsIsGivenUpAfterTheTimeOut()
    {
        AssetService service = BuildAndStart();
        // A FIFO that nobody writes: reading it blocks, as a stalled file system would.
        string fifo = Path.Combine(PackageFolder, "stalled");
        using (Process p = Process.Start("mkfifo", fifo))
            p.WaitForExit();
        service.LoadTimeOut = 2;
        // Starts as a real texture, so that the null found at the end can have come only from the
        // callback.
        Texture2D? got = new Texture2D(1, 1);
        bool told = false;
        service.LoadAsset<Texture2D>("stalled", "x", (t, _) => (told, got) = (true, t), false);
        Step(30); // one second of the manual clock: still waiting
        Assert.False(told);
        Assert.True(service.Loading);
        Await(() => told, "the stalled load was never given up");
        Assert.Null(got);
        // Giving up must also free the slot, or a stalled load would hold it for good.
        Assert.Equal(0, service.ActiveSlotCount);
        Assert.Contains(LogLines(), l => l.Contains("AssetService: the load of stalled|x did not end within 2s", StringComparison.Ordinal));
        using (var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write)) { } // lets the blocked read end
    }

    [Fact]
    public void AnUnloadDrainsTheSlotsThenRunsTheEngineUnloadThenServesTheQueue()
    {
        AssetService service = BuildAndStart();
        var heard = new Heard();
        for (int i = 0; i < 3; i++)
            service.LoadAsset("many", "t" + i, heard.For("t" + i), false);
        Step(); // three loads running
        service.RequestUnloadEngineUnusedAsset();
        Assert.True(service.AssetUnloading);
        service.RequestUnloadEngineUnusedAsset(); // refused: one runs
        Assert.Single(LogLines(), l => l.Contains(" current loading state can not unload asset.... ", StringComparison.Ordinal));
        // Requested during the unload, so it is queued and gets no slot until the unload has
        // ended.
        service.LoadAsset("many", "t9", heard.For("t9"), false);
        Await(() => !service.AssetUnloading, "the unload never ended");
        // Exactly the three running loads are delivered by the end of the unload, and t9 is not
        // among them. The names are sorted because loads running side by side may finish in any
        // order.
        Assert.Equal(["t0", "t1", "t2"], heard.Calls.Select(c => c.Name).Order());
        Assert.Equal(0, service.ActiveSlotCount);
        Await(() => heard.Calls.Count == 4, "the queue was not served again");
        Assert.Equal("t9", heard.Calls[3].Name);
    }

    [Fact]
    public void TheManagersUnloadRoutineEmptiesTheCacheOnlyWhenAsked()
    {
        AssetService service = BuildAndStart();
        // The last argument makes the handle cacheable, so the asset cache keeps a reference
        // although the test itself takes none.
        LoadedAsset h = service.LoadAsset<Texture2D>("many", "t1", null, true)!;
        Await(() => h.IsLoaded, "t1 did not load");
        SystemManager manager = SystemManager.getInstance()!;
        Routine? first = manager.StartRoutine(manager.UnloadUnusedAsset(false));
        Await(() => first!.IsFinished, "the unload routine did not end");
        Assert.True(h.IsLoaded); // the cache holds it
        // Passing true empties the cache first, which removes the last reference and lets the
        // unload dispose the handle.
        Routine? second = manager.StartRoutine(manager.UnloadUnusedAsset(true));
        Await(() => second!.IsFinished, "the unload routine did not end");
        Assert.True(h.IsDisposed);
        Assert.Contains(LogLines(), l => l.EndsWith("SystemManager UnloadUnusedAsset end", StringComparison.Ordinal));
    }

    [Fact]
    public void UnusedHandlesAndEmptyContainersGo()
    {
        // Read before a service is started: the static listing must work with no containers at
        // all.
        Assert.Equal("AssetService:0\n\n\n", AssetService.ToStructString());
        // The shader manager is left out because its bundle's handles would appear in the exact
        // listings compared below.
        AssetService service = BuildAndStart(shaderManager: false);
        LoadedAsset kept = service.LoadAsset<Texture2D>("many", "t1", null, false)!;
        // This reference is the one difference between the two handles: neither is cacheable, so
        // the unload keeps t1 and disposes m.
        kept.Retain();
        LoadedAsset dropped = service.LoadAsset<Texture2D>("more", "m", null, false)!;
        Await(() => kept.IsLoaded && dropped.IsLoaded, "the loads did not end");
        // The number after the colon counts bundle containers, not assets; each container is then
        // listed with its index and its assets.
        Assert.Equal("AssetService:2\n\n[0]Bundle:many\n 0)t1\n\n[1]Bundle:more\n 0)m\n\n\n", AssetService.ToStructString());

        service.UnloadUnusedAssetOrBundle();
        Assert.True(dropped.IsDisposed);
        Assert.False(kept.IsDisposed);
        // With m gone, the container of "more" was empty and has been removed as well, so the
        // count falls from 2 to 1.
        Assert.Equal("AssetService:1\n\n[0]Bundle:many\n 0)t1\n\n\n", AssetService.ToStructString());

        // Unlike the unload above, this disposes the bundle's handles even when they are retained,
        // so a holder of kept is left with a dead handle.
        service.UnLoadBundleAllAsset("many");
        Assert.True(kept.IsDisposed);
        // A disposed handle is not handed out again; the request makes a new one that loads in the
        // normal way.
        LoadedAsset fresh = service.LoadAsset<Texture2D>("many", "t1", null, false)!;
        Assert.NotSame(kept, fresh);
        Await(() => fresh.IsLoaded, "the fresh handle did not load");
    }

    [Fact]
    public void ALevelLoadTakesOverAnUnloadAndNormalLoadingResumesAfterIt()
    {
        BuildDemo();
        AssetService service = StartAssets();
        Step();
        service.RequestUnloadEngineUnusedAsset();
        // The level is requested while the unload is still pending. The first call takes over from
        // it, and the second is refused with a log line because a level load is already running.
        service.loadLevel("scene/demo", "Demo");
        service.loadLevel("scene/demo", "Demo");
        Assert.Single(LogLines(), l => l.Contains(" current in level loading... ", StringComparison.Ordinal));
        Assert.True(service.Loading);
        Await(() => !service.Loading, "the level did not load");
        // The flag must be down once the level is in, as the unload it replaced will not come back
        // to clear it.
        Assert.False(service.AssetUnloading);
        Assert.Contains(SceneManager.ActiveScene.GetRootObjects(), o => o.Name == "Cards");
        LoadedAsset h = service.LoadAsset<Texture2D>("demo/images", "star", null, false)!;
        Await(() => h.IsLoaded, "loading did not resume");
    }

    [Fact]
    public void ALuaBatchSkipsAnEntryThatFailsAndGoesOn()
    {
        AssetService service = BuildAndStart();
        using var lua = new LuaState();
        // Each value has the form bundle|asset. The batch writes the loaded handles back into the
        // same table under the same keys, so the callback receives the table it was given.
        LuaTable table = (LuaTable)lua.DoString("return { a = 'many|t1', b = 'many|nothing', c = 'more|m' }")[0]!;
        object?[]? done = null; // read inside the callback: the batch lets go of the table after it
        service.LoadAssetObjects(table, t => done = [t["a"], t["b"], t["c"]]);
        Await(() => done is not null, "the batch did not end");
        Assert.True(Assert.IsType<LoadedAsset>(done![0]).IsLoaded);
        // A failed entry keeps its original text, which lets the callback tell it from the loaded
        // ones; c still loads after it or before it, as table order is not fixed.
        Assert.Equal("many|nothing", done[1]);
        Assert.True(Assert.IsType<LoadedAsset>(done[2]).IsLoaded);
        Assert.Contains(LogLines(), l => l.Contains("AssetService LoadAssetObjects: b (many|nothing) did not load; skipped", StringComparison.Ordinal));
    }
}
