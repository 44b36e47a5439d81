/*
 * Drives LoadedAsset handles, containers and requests directly, with no asset service behind them.
 * A handle holds its object strongly until it is disposed and weakly after that; a container finds
 * handles by name and drops unused ones in order of age. A request is tied to a handle by SetUp,
 * collects callbacks, and passes them the handle's asset when DoDoneAction is called. The tests
 * trigger that completion themselves, so no frames need to be stepped.
 */
using Engine;
using Engine.Content;
using Tests.Shared;

namespace QxFrame.Tests;

/// <summary>Handles, their containers, and the typed requests that fill them.</summary>
public class LoadedAssetTest : FrameworkTest
{
    /// <summary>
    /// A component to convert to and from, whose instance method also gives a callback with a
    /// target that can be destroyed.
    /// </summary>
    private sealed class Part : Behaviour
    {
        public bool HeardIt;

        public void Heard(SceneObject? o, string path) => HeardIt = true;
    }

    [Fact]
    public void AHandleOutlivesItsObject()
    {
        var texture = new Texture2D(2, 2);
        var h = new LoadedAsset("b", "t", false) { Asset = texture };
        // 64 is the object's own cost and 16 the four pixels of the 2 by 2 texture.
        Assert.Equal(64 + 16, h.MemorySize); // measured when set: the asset database has no size for it
        EngineObject.DestroyImmediate(texture);
        Assert.False(h.IsLoaded);
        // The destroyed object is no longer loaded, but the handle still returns the same
        // reference.
        Assert.Same(texture, h.GetAsset<Texture2D>());

        var live = new Texture2D(1, 1);
        var container = new LoadedAssetContainer("b");
        LoadedAsset d = container.NewLoaedAsset("b", "live", false, live);
        // Dispose trades the strong reference for a weak one and leaves the handle in its
        // container. The local variable keeps the texture reachable, so the weak target cannot be
        // collected during the test.
        d.Dispose();
        Assert.Null(d.Asset);
        Assert.Same(live, d.assetWeakRef!.Target);
        Assert.False(d.isAlive);
        Assert.Same(d, container.GetLoaedAsset("live"));
        // A second Dispose finds Asset already null and must not overwrite the weak reference with
        // it.
        d.Dispose();
        Assert.Same(live, d.assetWeakRef!.Target);
        // Reset makes the handle alive again but does not clear IsDisposed.
        d.Reset();
        Assert.True(d.isAlive && d.IsDisposed);
    }

    /// <summary>
    /// The number to keep counts unused handles only. In the second row handle 2 is in use, so 3
    /// and 4 fill the two places, 0 and 1 go, and three remain.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, 2, new[] { 3, 4 })]
    [InlineData(new[] { 0, 0, 1, 0, 0 }, 2, new[] { 2, 3, 4 })]
    [InlineData(new[] { 1, 0, 0 }, 0, new[] { 0 })]
    public void UnusedHandlesGoOldestFirstKeepingTheNewest(int[] counts, int persist, int[] kept)
    {
        var container = new LoadedAssetContainer("b");
        LoadedAsset[] h = counts.Select((c, i) => container.NewLoaedAsset("b", "a" + i, false, null)).ToArray();
        for (int i = 0; i < counts.Length; i++)
            h[i].RefCount = counts[i];
        container.UnloadUnusedAsset(persist);
        Assert.Equal(kept.Select(i => h[i]), container.GetAllAsset());
        Assert.All(h.Where((_, i) => !kept.Contains(i)), x => Assert.True(x.IsDisposed));
    }

    [Fact]
    public void LookupsPreferTheExactNameAndReportACaseMismatch()
    {
        using var log = new LogCapture();
        var container = new LoadedAssetContainer("b");
        LoadedAsset upper = container.NewLoaedAsset("b", "Icon", false, null);
        // Without an exact match the lookup ignores case, but logs an error that names both
        // spellings.
        Assert.Same(upper, container.GetLoaedAsset("icon"));
        Assert.Contains("[Not match case at GetLoaedAsset] assetName:icon --- Icon", log.OfType(LogType.Error));
        LoadedAsset lower = container.NewLoaedAsset("b", "icon", false, null);
        Assert.Same(lower, container.GetLoaedAsset("icon"));
        // Still one error: the exact "icon" was found without the fallback.
        Assert.Single(log.OfType(LogType.Error));
        Assert.True(container.Contains("Icon"));
        // Contains compares case exactly, unlike the lookup.
        Assert.False(container.Contains("ICON"));
        // An unknown name and an index out of range are ignored; index 0 then removes "Icon", the
        // first one added.
        container.RemoveLoadedAsset("nothing");
        container.RemoveLoadedAsset(7);
        container.RemoveLoadedAsset(0);
        Assert.Equal([lower], container.GetAllAsset());
        Assert.False(upper.IsDisposed); // removing disposes nothing
    }

    /// <summary>
    /// A path of 45 characters with a limit of 40 keeps its last 40 behind "...", so the result is
    /// 43 long; exactly 40 stays whole.
    /// </summary>
    [Theory]
    [InlineData("b", 40, "b")]
    [InlineData("0123456789012345678901234567890123456789", 40, "0123456789012345678901234567890123456789")]
    [InlineData("abcde0123456789012345678901234567890123456789", 40, "...0123456789012345678901234567890123456789")]
    public void ShortBundlePaths(string path, int max, string expected)
    {
        var container = new LoadedAssetContainer(path);
        Assert.Equal(expected, container.GetShortBundlePath(max));
        Assert.EndsWith("  Bundle:" + expected, container.ToString());
    }

    /// <summary>
    /// A path is cut to its last two segments, and a web address also keeps its "http". The size is
    /// rounded up to whole K, so 2048 gives 2K and 2049 gives 3K, and it is left out when there is
    /// none.
    /// </summary>
    [Theory]
    [InlineData("http://img.example/a/b/c.png", 0, "owner@http...b/c.png")]
    [InlineData("ui/icons/star", 0, "owner@icons/star")]
    [InlineData("/star", 0, "owner@/star")] // a '/' in front does not count
    [InlineData("star", 2048, "owner(2K)@star")]
    [InlineData("star", 2049, "owner(3K)@star")]
    public void InfoTextsNameTheOwnerTheSizeAndAShortName(string name, int size, string expected)
    {
        var h = new LoadedAsset("b", name, false) { RefName = "owner" };
        if (size > 0)
            h.Asset = new TextAsset(new byte[size - 64]); // a text asset measures its bytes and the object's cost
        Assert.Equal(expected, h.GetInfo());
    }

    [Fact]
    public void CallbacksConvertToTheTypeAskedForAndOneThatThrowsStopsNoOther()
    {
        var template = new SceneObject("tpl");
        Part part = template.AddComponent<Part>();
        var h = new LoadedAsset("b", "tpl", false) { Asset = template };
        var request = new TSAssetLoadRequestTyped<SceneObject>();
        request.SetUp("b", "tpl", null, h);
        Part? gotPart = null;
        SceneObject? gotObject = null;
        bool second = false;
        // The request is for a SceneObject, so the callback gets the Part component found on it.
        request.AddCallback<Part>((p, _) => gotPart = p);
        // Placed between two good callbacks, so the one after it shows that the exception was
        // contained.
        request.CB += (_, _) => throw new InvalidOperationException("a broken callback");
        request.AddCallback<SceneObject>((o, _) => (gotObject, second) = (o, true));
        Part gone = new SceneObject("gone").AddComponent<Part>();
        request.CB += gone.Heard;
        // Destroying the scene object takes its component along, and a callback whose target is
        // destroyed is skipped.
        EngineObject.DestroyImmediate(gone.SceneObject);

        request.DoDoneAction();

        Assert.Same(part, gotPart);
        Assert.Same(template, gotObject);
        Assert.True(second);
        Assert.False(gone.HeardIt);
        Assert.Contains(LogLines(), l => l.Contains("asset load callback exception:a broken callback stack:", StringComparison.Ordinal));
        Assert.Equal(0, request.CallbackCount);

        var componentRequest = new TSAssetLoadRequestTyped<Part>();
        componentRequest.SetUp("b", "tpl", null, new LoadedAsset("b", "p", false) { Asset = part });
        componentRequest.AddCallback<SceneObject>((o, _) => gotObject = o);
        // Cleared first, because the earlier request already left the template here and the last
        // check would pass without a call.
        gotObject = null;
        // The opposite conversion: a loaded Part is handed over as the scene object it sits on.
        componentRequest.DoDoneAction();
        Assert.Same(template, gotObject);
    }

    [Fact]
    public void DisposingARequestDropsItsWaitingCallbacksAndABundleRequestThatFailsSaysError()
    {
        var request = new TSAssetLoadRequestTyped<Texture2D>();
        var h = new LoadedAsset("b", "t", false);
        bool heard = false;
        request.SetUp("b", "t", (_, _) => heard = true, h);
        Assert.Same(request, h.LoadRequest);
        // Disposing the handle reaches the request through LoadRequest and empties its callbacks,
        // so an asset that arrives afterwards notifies nobody.
        h.Dispose();
        Assert.Equal(0, request.CallbackCount);
        h.Asset = new Texture2D(1, 1);
        request.DoDoneAction();
        Assert.False(heard);

        AssetBundleLoadRequest bundle = AssetBundleLoadRequest.Get();
        bundle.SetUp("missing", "", null);
        string? text = null;
        bundle.CB += t => text = t;
        // Throws after the first callback was told "Error"; the exception is logged and does not
        // leave OnLoadSuccessful.
        bundle.CB += _ => throw new InvalidOperationException("broken");
        bundle.OnLoadSuccessful(); // its operation ended, but no bundle came
        Assert.Equal("Error", text);
        Assert.Contains(LogLines(), l => l.Contains("asset bundle load callback exception:broken", StringComparison.Ordinal));
        Assert.Throws<NotSupportedException>(() => bundle.AddObjectCallback((_, _) => { }));
        bundle.Dispose();
    }
}
