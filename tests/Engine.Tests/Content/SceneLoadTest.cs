/*
 * Opens scenes from bundles through SceneManager and checks which scenes and objects remain after
 * single, additive, async and failing loads. The constructor builds three scenes, opens their
 * bundles and subscribes to SceneLoaded, so _loaded records each completed load in order with its
 * mode. A scene must have its bundle open before it can be loaded by name. The Broken scene builds
 * correctly but refers to a bundle that is left closed, which makes it fail only at run time.
 */
using Engine.Content;
using Tests.Shared;

namespace Engine.Tests.Content;

public class SceneLoadTest : HeadlessTest
{
    private readonly List<(string Scene, LoadSceneMode Mode)> _loaded = new();

    public SceneLoadTest()
    {
        // In Town, the "ref" value names the "id" of another object in the same scene, so Mayor's
        // Child should end up as Hat.
        var fixture = new ContentFixture(DataRoot)
            .File("levels/Town.scene.json", """
                { "roots": [
                  { "name": "Mayor", "components": [ { "type": "Engine.Tests.Content.Card", "fields": { "Child": { "ref": "hat" } } } ],
                    "children": [ { "name": "Hat", "id": "hat" } ] },
                  { "name": "Well" } ] }
                """)
            .File("levels/Forest.scene.json", """{ "roots": [ { "name": "Tree" } ] }""")
            .File("levels/Broken.scene.json", """{ "roots": [ { "name": "X", "components": [ { "type": "Engine.Tests.Content.Card", "fields": { "Icon": { "asset": "gone", "bundle": "elsewhere" } } } ] } ] }""")
            .File("other/x.txt", "x");
        // The broken scene names a bundle the build makes, so the tool lets it pass; at run time that bundle is not loaded.
        fixture.File("elsewhere/gone.txt", "g");
        // The tool checks the type of a referenced asset as well as its existence, so this build
        // must fail. The file is then rewritten to use the Text field, which fits, and the next
        // build passes.
        Assert.False(fixture.Build().Succeeded); // "gone" is a text, not a sprite
        File.WriteAllText(Path.Combine(fixture.Source, "levels", "Broken.scene.json"),
            """{ "roots": [ { "name": "X", "components": [ { "type": "Engine.Tests.Content.Card", "fields": { "Text": { "asset": "gone", "bundle": "elsewhere" } } } ] } ] }""");
        fixture.BuildOk();
        // Each scene gets a bundle of its own, named "scene/" plus the scene's name in lower case,
        // whatever its source folder. The elsewhere bundle is not opened here; the failing load
        // depends on that.
        foreach (string s in new[] { "scene/town", "scene/forest", "scene/broken" })
            Assert.NotNull(AssetBundle.LoadFromFile(fixture.BundlePath(s)));
        SceneManager.SceneLoaded += (scene, mode) => _loaded.Add((scene.Name, mode));
    }

    private static string[] Roots(Scene s) => s.GetRootObjects().Select(o => o.Name).ToArray();

    [Fact]
    public void SingleLoadsReplaceTheOpenScenesButKeepSurvivors()
    {
        var survivor = new SceneObject("Survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        // Created before any load, this object belongs to the scene open at that moment and goes
        // away with it, unlike the survivor.
        var old = new SceneObject("Old");

        Scene town = SceneManager.LoadScene("Town")!;
        Assert.False(EngineObject.IsAlive(old));
        Assert.True(EngineObject.IsAlive(survivor));
        Assert.Same(town, SceneManager.ActiveScene);
        // The survivor lives on without counting as part of an open scene: the count is 1 and
        // Town's roots do not include it.
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(["Mayor", "Well"], Roots(town));
        // Path holds the bundle's name, not the path of the source file.
        Assert.Equal("scene/town", town.Path);
        Card mayor = town.GetRootObjects()[0].GetComponent<Card>()!;
        // The card has already woken, and just once, by the time the synchronous load returns.
        Assert.Equal(1, mayor.AwakeCount);
        Assert.Same(town.GetRootObjects()[0].Transform.Find("Hat")!.SceneObject, mayor.Child);
        Assert.Equal([("Town", LoadSceneMode.Single)], _loaded);
        Assert.Contains(survivor, SceneManager.AllRootObjects());

        Scene forest = SceneManager.LoadScene("forest")!; // names match ignoring case
        Assert.False(EngineObject.IsAlive(mayor));
        Assert.Equal(["Tree"], Roots(forest));
        Assert.True(EngineObject.IsAlive(survivor));
    }

    [Fact]
    public void AdditiveLoadsOpenBesideTheOthers()
    {
        Scene town = SceneManager.LoadScene("Town")!;
        Scene forest = SceneManager.LoadScene("Forest", LoadSceneMode.Additive)!;
        Assert.Equal(2, SceneManager.SceneCount);
        // An additive load leaves the active scene as it was; only a single load changes it here.
        Assert.Same(town, SceneManager.ActiveScene);
        Assert.True(town.IsLoaded && forest.IsLoaded);
        Assert.Equal([("Town", LoadSceneMode.Single), ("Forest", LoadSceneMode.Additive)], _loaded);
        // Roots are listed scene by scene in the order the scenes were opened, so Tree comes last.
        Assert.Equal(["Mayor", "Well", "Tree"], SceneManager.AllRootObjects().Select(o => o.Name));
    }

    [Fact]
    public void AsyncLoadsOpenAtTheEndOfAFrameAndMayWaitForActivation()
    {
        var old = new SceneObject("Old");
        AsyncOperation op = SceneManager.LoadSceneAsync("Town")!;
        // Has to be set before the first frame runs, or the scene could open before the test holds
        // it back.
        op.AllowSceneActivation = false;
        Assert.False(op.IsDone);
        // A held load gets as far as 0.9 and stops there. The three extra frames show that it does
        // not open by itself and that the old scene stays untouched in the meantime.
        Assert.True(StepUntil(() => op.Progress >= 0.9f));
        Step(3);
        Assert.False(op.IsDone);
        Assert.True(EngineObject.IsAlive(old));
        op.AllowSceneActivation = true;
        Assert.True(StepUntil(() => op.IsDone));
        Assert.False(EngineObject.IsAlive(old));
        Assert.Equal("Town", SceneManager.ActiveScene.Name);
        Assert.Equal([("Town", LoadSceneMode.Single)], _loaded);

        AsyncOperation add = SceneManager.LoadSceneAsync("Forest", LoadSceneMode.Additive)!;
        Assert.True(StepUntil(() => add.IsDone));
        // Town is still open from the first half of the test, so the additive Forest makes two.
        Assert.Equal(2, SceneManager.SceneCount);
    }

    [Fact]
    public void AFailingUnloadedHandlerIsLoggedAndTheLoadStillCompletes()
    {
        SceneManager.LoadScene("Town");
        // Subscribed after Town has loaded, so the handler throws while Town is being closed for
        // Forest, in the middle of the load.
        SceneManager.SceneUnloaded += _ => throw new InvalidOperationException("unloaded handler");
        using var log = new LogCapture();
        AsyncOperation op = SceneManager.LoadSceneAsync("Forest")!;
        Assert.True(StepUntil(() => op.IsDone));
        Assert.Equal(["Tree"], Roots(SceneManager.ActiveScene));
        Assert.Equal(1, SceneManager.SceneCount);
        // Forest's SceneLoaded event is still raised after the throw. The handler's error ends up
        // in the log as an exception and does not reach the frame loop.
        Assert.Equal([("Town", LoadSceneMode.Single), ("Forest", LoadSceneMode.Single)], _loaded);
        Assert.Contains(log.OfType(LogType.Exception), m => m.Contains("unloaded handler"));
    }

    [Fact]
    public void AMissingOrBrokenSceneChangesNothing()
    {
        SceneManager.LoadScene("Town");
        using var log = new LogCapture();
        Assert.Null(SceneManager.LoadScene("Nowhere"));
        // For an unknown name the async call returns null at once, not an operation that fails
        // later, so callers must check before they wait.
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Null(SceneManager.LoadScene("Broken"));
        // One error for each of the three calls; the Broken one names the closed bundle.
        Assert.Equal(3, log.OfType(LogType.Error).Count());
        Assert.Contains(log.OfType(LogType.Error), m => m.Contains("'elsewhere', which is not loaded"));
        // Broken is found but cannot be read in full, and Town is still open afterwards. A single
        // load therefore may close the old scenes only once the new one is ready.
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(["Mayor", "Well"], Roots(SceneManager.ActiveScene));
        // The single entry is from Town; a failed load raises no SceneLoaded event.
        Assert.Single(_loaded);
    }
}
