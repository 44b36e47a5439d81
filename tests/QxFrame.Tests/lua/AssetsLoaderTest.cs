/*
 * Drives an AssetsLoader from Lua against a demo build and checks what it loads, when its wait
 * calls back and which references it holds. Start builds the demo, starts the asset service and
 * publishes the loader as a Lua global. LoadAndWait then runs the LoadAll script and waits for its
 * completion callback. The tests read RefCount through _service, so Start has to run before Counts
 * or LoadAndWait.
 */
using Engine;
using Engine.Lua;
using QxLua;

namespace QxFrame.Tests;

public class AssetsLoaderTest : LuaTest
{
    private static readonly (string Bundle, string Name)[] Assets =
        [("demo/templates", "Card"), ("demo/images", "star"), ("demo/text", "hello")];

    /// <summary>
    /// The first line resets the three globals, so one test can run the script twice. A nil asset
    /// is noted as 'none', so a failed load shows up in the comparison of names.
    /// </summary>
    private const string LoadAll = """
        done, loaded, bundle = 0, {}, nil
        local function cb(asset, path) loaded[#loaded + 1] = asset and asset.Name or 'none' end
        loader:LoadAsset(host.typeof('Engine.SceneObject'), 'demo/templates|Card', cb)
        loader:LoadAsset(host.typeof('Engine.Content.Sprite'), 'demo/images|star', cb)
        loader:LoadAsset(host.typeof('Engine.Content.TextAsset'), 'demo/text|hello', cb)
        loader:LoadBundle('demo/sounds', function(path) bundle = path end)
        loader:StartRoutine(loader:WaitForComplete(function() done = done + 1 end), nil)
        """;

    private AssetService _service = null!;

    private (LuaState Lua, AssetsLoader Loader) Start()
    {
        BuildDemo();
        _service = StartAssets(shaderManager: false);
        LuaState lua = StartLua();
        AssetsLoader loader = new SceneObject("Loader").AddComponent<AssetsLoader>()!;
        lua["loader"] = loader;
        return (lua, loader);
    }

    /// <summary>
    /// Counts come in the order of Assets, so two calls can be compared entry by entry. An asset
    /// the service does not know would fail here on the null result.
    /// </summary>
    private int[] Counts() => Assets.Select(a => _service.GetLoadedAsset(a.Bundle, a.Name)!.RefCount).ToArray();

    private void LoadAndWait(LuaState lua)
    {
        lua.DoString(LoadAll);
        // Numbers come out of Lua as doubles, so the pattern is 1.0; an integer 1 would not match.
        Await(() => lua["done"] is 1.0, "WaitForComplete never called back");
    }

    [Fact]
    public void ScriptsLoadAGroupWaitForItAndClearingGivesTheReferencesBack()
    {
        (LuaState lua, AssetsLoader loader) = Start();
        LoadAndWait(lua);
        // The first round makes the assets known to the service, and clearing takes this loader's
        // references off again, so the counts read next are a baseline.
        loader.ClearReleaseList();
        int[] before = Counts();

        LoadAndWait(lua);
        Assert.All(Assets, a => Assert.True(_service.GetLoadedAsset(a.Bundle, a.Name)!.IsLoaded));
        Assert.Equal("demo/sounds", lua["bundle"]);
        // Extra frames give a repeated callback the chance to show: done has to stay at 1.
        Step(3);
        Assert.Equal(1.0, lua["done"]);
        // Sorted, because the order in which the loads finish is not part of the test.
        Assert.Equal(["Card", "hello", "star"], ((LuaTable)lua["loaded"]!).ToArray().Cast<string>().Order());
        Assert.Equal(before.Select(c => c + 1), Counts());

        lua.DoString("loader:ClearReleaseList()");
        Assert.Equal(before, Counts());
        // Nothing is tracked any more: a new wait calls back at once.
        lua.DoString("loader:StartRoutine(loader:WaitForComplete(function() done = done + 1 end), nil)");
        Assert.Equal(2.0, lua["done"]);
    }

    [Fact]
    public void ReleasingOneAssetReleasesItOnceAndOnlyWhatTheLoaderHolds()
    {
        (LuaState lua, AssetsLoader loader) = Start();
        LoadAndWait(lua);
        LoadedAsset star = _service.GetLoadedAsset("demo/images", "star")!;
        int held = star.RefCount;

        loader.ReleaseAsset(star);
        Assert.Equal(held - 1, star.RefCount);
        // The loader no longer holds star, so neither this call nor the clearing below may lower
        // the count again: from 3 it goes to 2 and stays there.
        loader.ReleaseAsset(star);
        Assert.Equal(held - 1, star.RefCount);
        loader.ClearReleaseList();
        Assert.Equal(held - 1, star.RefCount);
    }

    [Fact]
    public void OtherAssetTypesAreNotSupported()
    {
        (LuaState lua, _) = Start();
        // pcall returns false and then the message; select(2, ...) drops the flag, so r[0] is the
        // error text.
        object?[] r = lua.DoString("return select(2, pcall(loader.LoadAsset, loader, host.typeof('Engine.Content.AudioClip'), 'demo/sounds|tone', nil))");
        Assert.Contains("not supported", (string)r[0]!);
    }
}
