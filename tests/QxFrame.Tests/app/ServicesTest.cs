/*
 * Checks the Services registry, which holds one service per key type, and the routine by which a
 * ServiceBehaviour comes to be registered. The first tests add plain objects and compare what the
 * typed, untyped, named and class lookups answer. The last one runs Initialize as a coroutine,
 * which calls Initializing and BindService, and watches on which frame the service can be found.
 */
using System.Collections;
using Engine;

namespace QxFrame.Tests;

public interface IShopService : IService;

public interface IOtherService : IService;

public class ShopService : IShopService;

public class DiscountShopService : ShopService;

/// <summary>
/// Does nothing and drops its event subscribers; the lookup tests need only its identity.
/// </summary>
public class IdleStageRunner : IStageRunner
{
    public event EventHandler<CreateStageProgressChangeEventArgs>? CreateStageProgressChange { add { } remove { } }

    public event EventHandler<StageChangeEventArgs>? StageChange { add { } remove { } }

    public IStage? CurrentStage => null;

    public void ShowStage(Type stageType, string sceneName, bool isloadScene, Action<IStage>? addStageCallBack) { }

    public void ReleaseGameStage() { }
}

public class ServicesTest : FrameworkTest
{
    public class Host : QxBehaviour;

    public class QuietService : ServiceBehaviour
    {
        public bool Initialized;

        public override void Initializing() => Initialized = true;
    }

    public class SlowService : ServiceBehaviour, IOtherService
    {
        /// <summary>
        /// Waits two frames before registering, so the test can look into the gap between the start
        /// of the initialisation and its end.
        /// </summary>
        public override IEnumerator BindService()
        {
            yield return null;
            yield return null;
            Services.AddService<IOtherService>(this);
        }
    }

    [Fact]
    public void OneServicePerKeyTypeAndNoneForAnAbsentKey()
    {
        var a = new ShopService();
        Services.AddService<IShopService>(a);
        Assert.Same(a, Services.GetService<IShopService>());
        Assert.Null(Services.GetService<ShopService>()); // the key is the interface
        Assert.Null(Services.GetService<IOtherService>());
        Assert.Null(Services.GetService(typeof(IOtherService)));

        // A second service under the same key is refused, and the first stays registered instead
        // of being replaced.
        Assert.Throws<ArgumentException>(() => Services.AddService<IShopService>(new ShopService()));
        Assert.Same(a, Services.GetService<IShopService>());

        // Added without the type check: the typed lookup answers none rather than the wrong kind.
        Services.AddService(typeof(IOtherService), new ShopService());
        Assert.Null(Services.GetService<IOtherService>());
        // The untyped lookup still returns the object, so the null above came from the type
        // mismatch and not from a missing entry.
        Assert.NotNull(Services.GetService(typeof(IOtherService)));
    }

    [Fact]
    public void TheNamedLookupsAnswerTheServicesOfTheirKeysAndNoneBefore()
    {
        Assert.Null(Services.GetAssetService());
        Assert.Null(Services.GetSceneRanner());
        Assert.Null(Services.getStageRunner());
        Assert.Null(Services.getCameraManager());

        var go = new SceneObject("services");
        go.SetActive(false);
        AssetService assets = go.AddComponent<AssetService>();
        QxCameraManager cameras = go.AddComponent<QxCameraManager>();
        var runner = new IdleStageRunner();
        Services.AddService<IAssetService>(assets);
        Services.AddService<QxCameraManager>(cameras);
        Services.AddService<IStageRunner>(runner);

        Assert.Same(assets, Services.GetAssetService());
        // Both names read the same IStageRunner key, so they must answer the same object.
        Assert.Same(runner, Services.GetSceneRanner());
        Assert.Same(runner, Services.getStageRunner());
        Assert.Same(cameras, Services.getCameraManager());
    }

    [Fact]
    public void ClassLookupWalksInterfacesAndBasesAndAnswersNoneForUnknownTypes()
    {
        // Asked before anything is registered: if this miss were remembered, the same question
        // after the registration would still answer null.
        Assert.Null(Services.GetClassService(typeof(ShopService)));
        var a = new DiscountShopService();
        Services.AddService<IShopService>(a); // a later registration is still found
        Assert.Same(a, Services.GetClassService(typeof(ShopService)));
        // The service is registered under its interface only, so its own class and its base class
        // are found from the object's type, not from the key.
        Assert.Same(a, Services.GetClassService(typeof(DiscountShopService)));
        Assert.Same(a, Services.GetClassService(typeof(ShopService))); // from the cache
        Assert.Null(Services.GetClassService(typeof(string)));
    }

    [Fact]
    public void AServiceIsRegisteredOnlyWhenItsInitialisationHasRun()
    {
        var go = new SceneObject("system");
        Host host = go.AddComponent<Host>();

        QuietService quiet = go.AddComponent<QuietService>();
        EngineCoroutine init = EngineCoroutine.StartCoroutine(host, quiet.Initialize(), null);
        // StartCoroutine runs the routine up to its first wait, so Initializing has already been
        // called when it returns.
        Assert.True(quiet.Initialized);
        Assert.True(init.IsFinished); // the base binding does not wait a frame

        EventManager events = go.AddComponent<EventManager>();
        Assert.Null(Services.GetService<IEventService>());
        // EventManager registers itself under IEventService without waiting, so the service is
        // available as soon as the call returns.
        Assert.True(EngineCoroutine.StartCoroutine(host, events.Initialize(), null).IsFinished);
        Assert.Same(events, Services.GetService<IEventService>());

        SlowService slow = go.AddComponent<SlowService>();
        EngineCoroutine slowInit = EngineCoroutine.StartCoroutine(host, slow.Initialize(), null);
        // The start ran to the first wait and this step reaches the second; only the next step
        // gets to AddService. A service must not be found while it is still binding.
        Step(1);
        Assert.Null(Services.GetService<IOtherService>());
        Step(1);
        Assert.Same(slow, Services.GetService<IOtherService>());
        Assert.True(slowInit.IsFinished);
    }
}
