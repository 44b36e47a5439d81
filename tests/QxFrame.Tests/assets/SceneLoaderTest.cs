/*
 * Checks that SceneLoader opens a scene out of its bundle and announces and logs scenes that open,
 * also those loaded directly through the engine's SceneManager. StartWithDemo builds the demo,
 * starts the services and notes the frame of each SceneLoadEndHandler call in a list, which the
 * test then counts. A LogCapture is opened just before the load under test, so that its
 * single-line checks do not see messages from start-up. The last test adds a loader by hand to
 * cover the time before it is bound and after it is destroyed.
 */
using Engine;
using Engine.Content;
using Tests.Shared;

namespace QxFrame.Tests;

public class SceneLoaderTest : AssetTest
{
    private (SceneLoader Loader, List<int> Raised) StartWithDemo()
    {
        BuildDemo();
        StartAssets();
        // The loader comes from the services, not from AddComponent, so it is the one bound to the
        // asset service; the type check guards the tests that need the class itself.
        var loader = Assert.IsType<SceneLoader>(Services.GetService<ISceneLoad>());
        var raised = new List<int>();
        loader.SceneLoadEndHandler += (sender, _) =>
        {
            Assert.Same(loader, sender);
            raised.Add(Time.FrameCount);
        };
        return (loader, raised);
    }

    [Fact]
    public void LoadSceneOpensTheSceneFromItsBundleLoadingUntilItEnds()
    {
        (SceneLoader loader, List<int> raised) = StartWithDemo();
        using var log = new LogCapture();
        loader.LoadScene("Demo");
        Assert.True(loader.Loading);
        Await(() =>
        {
            // Runs at every poll: Loading must hold without a gap until the event has been raised.
            Assert.True(raised.Count > 0 || loader.Loading, "not loading before the scene opened");
            return raised.Count > 0;
        }, "the scene did not load");
        // Loading may still be true when the event is raised, so its end is awaited separately,
        // with a limit of 5.
        Await(() => !loader.Loading, "still loading after the scene opened", 5);
        // Further frames would bring out a second event or log line, which Assert.Single below
        // would then catch.
        Step(5);

        Assert.Single(raised);
        Assert.Contains(SceneManager.ActiveScene.GetRootObjects(), o => o.Name == "Cards");
        Assert.Single(log.OfType(LogType.Log), m => m == "SceneLoader OnSceneLoaded:" + SceneManager.ActiveScene + " mode:Single");
        Assert.Contains("demo", SceneManager.ActiveScene.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASceneTheEngineLoadsItselfIsAnnouncedAndLoggedWithOrWithoutHandlers(bool keepHandler)
    {
        BuildDemo();
        AssetService service = StartAssets();
        ISceneLoad loader = Services.GetService<ISceneLoad>()!;
        int raised = 0;
        EventHandler handler = (_, _) => raised++;
        loader.SceneLoadEndHandler += handler;
        // Removing the only handler leaves the event empty; the scene must still open and be
        // logged.
        if (!keepHandler)
            loader.SceneLoadEndHandler -= handler;
        string? loaded = null;
        // The engine's own LoadScene does not fetch bundles through the asset service, so the
        // scene's bundle has to be loaded beforehand.
        service.LoadAssetBundle("scene/demo", b => loaded = b); // with its dependencies
        Await(() => loaded is not null, "the scene's bundle did not load");
        using var log = new LogCapture();

        Assert.NotNull(SceneManager.LoadScene("Demo", LoadSceneMode.Additive));

        // No frame is stepped after LoadScene: the event and the log line must come within that
        // call.
        Assert.Equal(keepHandler ? 1 : 0, raised);
        Assert.Single(log.OfType(LogType.Log), m => m.StartsWith("SceneLoader OnSceneLoaded:", StringComparison.Ordinal)
                                                    && m.EndsWith(" mode:Additive", StringComparison.Ordinal));
    }

    [Fact]
    public void BeforeBindingItIsNotLoadingAndAfterDestructionItHearsNothing()
    {
        var loader = new SceneObject("loose").AddComponent<SceneLoader>();
        Assert.False(loader.Loading);
        // The loader has no asset service yet, so this call must return after logging instead of
        // throwing.
        loader.LoadScene("Demo");
        Assert.Contains(LogLines(), l => l.Contains("SceneLoader: LoadScene(Demo) before the asset service was bound", StringComparison.Ordinal));

        string source = NewSource();
        File.WriteAllText(Path.Combine(source, "Plain.scene.json"), """{ "roots": [ { "name": "Lone" } ] }""");
        Build(source);
        // Opens the bundle straight from its file, because this test starts no asset service.
        Assert.NotNull(AssetBundle.LoadFromFile(Path.Combine(PackageFolder, "scene", "plain")));
        int raised = 0;
        loader.SceneLoadEndHandler += (_, _) => raised++;
        // Destroyed at once, since no frame runs before the next LoadScene. A loader still
        // listening to the engine would raise the event and log there.
        EngineObject.DestroyImmediate(loader.SceneObject);
        using var log = new LogCapture();
        Assert.NotNull(SceneManager.LoadScene("Plain"));
        Assert.Equal(0, raised);
        Assert.DoesNotContain(log.Messages, m => m.Message.StartsWith("SceneLoader", StringComparison.Ordinal));
    }
}
