/*
 * Checks how a container component hands out the objects it references and loads the assets it
 * lists. Holder writes source files, builds them into two bundles, starts the asset service and
 * instantiates the template that carries the component, so each test works on a fresh instance.
 * The theories pass one key for two kinds of lookup: a plain text goes to the by-name method, and
 * '#' plus a number goes to the by-index method. Loads end in later frames, so the tests step
 * frames with Await before they look at a callback's result.
 */
using Engine;
using Engine.Content;

namespace QxFrame.Tests;

public class AssetContainerTest : AssetTest
{
    /// <summary>
    /// The bundle "pics" (textures with sprites "red" and "blue", the material "Tint", the shader "Plain", the text "note")
    /// and the bundle "box" with the template "Holder", whose container lists them by path and by reference.
    /// </summary>
    private AssetContainer Holder()
    {
        string source = NewSource();
        string pics = Path.Combine(source, "pics");
        WriteImage(pics, "red", 2, 2, Color.Red);
        WriteImage(pics, "blue", 2, 2, Color.Blue);
        File.WriteAllText(Path.Combine(pics, "Tint.material.json"), """{ "shader": "Unlit/Texture" }""");
        File.WriteAllText(Path.Combine(pics, "Plain.shader.json"), """{ "name": "Plain" }""");
        File.WriteAllText(Path.Combine(pics, "note.txt"), "note");
        Directory.CreateDirectory(Path.Combine(source, "box"));
        // The theories below depend on the positions here. In assetBundleList, red is 0, blue 1,
        // "bad" 2, "a|b|c" 7 and the null entry 8, so 9 is the first index past the end. In
        // allTypesAsset the two "icons" lists are 0 and 1 and "empty" is 2. A reference with "sub"
        // names the sprite, one without it the texture.
        File.WriteAllText(Path.Combine(source, "box", "Holder.template.json"), """
            { "name": "Holder", "components": [ { "type": "QxFrame.AssetContainer, QxFrame", "fields": {
                "assetBundleList": [
                  { "assetPathName": "pics|red" }, { "assetPathName": "pics|blue" }, { "assetPathName": "bad" },
                  { "assetPathName": "pics|Tint" }, { "assetPathName": "box|Holder" }, { "assetPathName": "pics|Plain" },
                  { "assetPathName": "pics|note" }, { "assetPathName": "a|b|c" }, null ],
                "allTypesAsset": [
                  { "assetName": "icons", "objectList": [ { "asset": "red", "bundle": "pics" }, { "asset": "red", "bundle": "pics", "sub": "red" } ] },
                  { "assetName": "icons", "objectList": [ { "asset": "blue", "bundle": "pics", "sub": "blue" }, { "asset": "Tint", "bundle": "pics" } ] },
                  { "assetName": "empty", "objectList": [] } ] } } ] }
            """);
        Build(source);
        AssetService service = StartAssets(shaderManager: false);
        // The template is itself an asset of bundle "box", so it must finish loading before
        // GetAsset can supply something to instantiate.
        LoadedAsset template = service.LoadAsset<SceneObject>("box", "Holder", null, false)!;
        Await(() => template.IsLoaded, "the template did not load");
        return EngineObject.Instantiate(template.GetAsset<SceneObject>()!).GetComponent<AssetContainer>()!;
    }

    /// <summary>
    /// A name search continues into the next list of that name when the first has no object of the
    /// type, while an index stays within one list: "icons" finds the material, but "#1" with Shader
    /// finds nothing. EngineObject fits either kind of object, so the first entry, the red texture,
    /// is returned.
    /// </summary>
    [Theory]
    [InlineData("icons", typeof(Texture2D), "red", typeof(Texture2D))]
    [InlineData("icons", typeof(Sprite), "red", typeof(Sprite))]
    [InlineData("icons", typeof(EngineObject), "red", typeof(Texture2D))]
    [InlineData("icons", typeof(Material), null, null)] // only the second "icons" list has one
    [InlineData("empty", typeof(EngineObject), null, null)]
    [InlineData("nothing", typeof(EngineObject), null, null)]
    [InlineData(null, typeof(EngineObject), null, null)]
    [InlineData("#1", typeof(Sprite), "blue", typeof(Sprite))]
    [InlineData("#1", typeof(Material), "Tint", typeof(Material))]
    [InlineData("#1", typeof(Shader), null, null)]
    [InlineData("#-1", typeof(EngineObject), null, null)]
    [InlineData("#3", typeof(EngineObject), null, null)]
    public void ReferencedObjectsAreFoundByNameOrIndexAndType(string? key, Type type, string? name, Type? found)
    {
        AssetContainer container = Holder();
        // "#-1" is parsed to -1, which tests the lower bound; a null key takes the by-name path.
        EngineObject? o = key is not null && key.StartsWith('#')
            ? container.GetObjectByIndex(int.Parse(key[1..]), type)
            : container.GetObjectByAssetName(key, type);
        // The texture and the sprite are both named "red", so the name alone would not show which
        // was found; the exact type decides.
        Assert.Equal(name, o?.Name);
        Assert.Equal(found, o?.GetType());
    }

    /// <summary>
    /// A name is matched with the part after '|', so "red" finds "pics|red". Where logged is null,
    /// the log is not checked, even if the load is refused.
    /// </summary>
    [Theory]
    [InlineData("red", typeof(Sprite), true, null)]
    [InlineData("blue", typeof(Texture2D), true, null)]
    [InlineData("Tint", typeof(Material), true, null)]
    [InlineData("Holder", typeof(SceneObject), true, null)]
    [InlineData("Plain", typeof(Shader), true, null)]
    [InlineData("note", typeof(TextAsset), false, null)] // not a type a container loads
    [InlineData("red", typeof(EngineObject), false, null)]
    [InlineData("nothing", typeof(Sprite), false, "****************************** AssetContainer LoadAssetByAssetName item == null ")]
    [InlineData("#0", typeof(Sprite), true, null)]
    [InlineData("#2", typeof(Sprite), false, null)] // "bad" has no '|'
    [InlineData("#7", typeof(Sprite), false, null)] // two of them
    [InlineData("#8", typeof(Sprite), false, "****************************** AssetContainer LoadAssetByIndex item == null ")] // a missing item
    [InlineData("#9", typeof(Sprite), false, "****************************** AssetContainer LoadAssetByIndex item == null ")]
    [InlineData("#-1", typeof(Sprite), false, "****************************** AssetContainer LoadAssetByIndex item == null ")]
    public void ListedAssetsLoadIntoTheReleaseListByNameOrIndex(string key, Type type, bool loads, string? logged)
    {
        AssetContainer container = Holder();
        (EngineObject? Asset, string Path)? heard = null;
        LoadedAsset? h = key.StartsWith('#')
            ? container.LoadAssetByIndex(int.Parse(key[1..]), (a, p) => heard = (a, p), type)
            : container.LoadAssetByAssetName(key, (a, p) => heard = (a, p), type);
        // The handle is returned before its asset has to be loaded; null means that the request
        // was refused.
        Assert.Equal(loads, h is not null);
        if (logged is not null)
            Assert.Contains(LogLines(), l => l.EndsWith(logged, StringComparison.Ordinal));
        if (h is null)
            return;
        Await(() => heard is not null, "the callback did not come");
        Assert.IsAssignableFrom(type, heard!.Value.Asset);
        Assert.Same(h.GetAssetObject(), heard.Value.Asset);
        Assert.Contains(h, container.AutoReleaseList!);
        int count = h.RefCount; // the container's, and the asset cache's unless the handle was there before
        // DestroyImmediate finishes inside the call, so the count can be compared at once: the
        // container gives back exactly one reference.
        EngineObject.DestroyImmediate(container.SceneObject);
        Assert.Equal(count - 1, h.RefCount);
    }

    [Fact]
    public void ACallbackIsDroppedOnceTheContainersObjectIsGoneAndANameIsLookedUpOnce()
    {
        AssetContainer container = Holder();
        int heard = 0;
        LoadedAsset h = container.LoadAssetByAssetName("blue", (_, _) => heard++, typeof(Texture2D))!;
        container.assetBundleList.Clear(); // the name table answers from now on
        // With the list empty, a new scan could not find "blue"; the same handle must come from
        // what the first lookup remembered.
        Assert.Same(h, container.LoadAssetByAssetName("blue", (_, _) => heard++, typeof(Texture2D)));
        EngineObject.Destroy(container.SceneObject);
        // Destroy takes effect at the end of a frame, so one step is needed before the container's
        // object is really gone.
        Step();
        Await(() => h.IsLoaded, "blue did not load");
        // The extra frames give a late callback time to arrive; without them a count of 0 would
        // prove little.
        Step(3);
        Assert.Equal(0, heard);
    }
}
