using Engine;
using Engine.Web;
using QxAction;
using QxPlugins;

namespace QxFrame.Tests;

/// <summary>
/// A framework test that can bring a system manager up: the package's version files in a streaming folder of its own,
/// a reachable network, and the application's and managers' process-wide hooks reset before and after.
/// </summary>
public abstract class AppTest : FrameworkTest
{
    protected AppTest(IInputSource? input = null) : base(input)
    {
        StreamingFolder = Path.Combine(DataRoot, "streaming");
        Directory.CreateDirectory(StreamingFolder);
        File.WriteAllText(Path.Combine(StreamingFolder, "Version.ini"),
            "AssemblyVersionName = 2.1.0\nPackageVersionName = 2.1.0\nBuildMode = Release\nChannelType = TEST\n");
        File.WriteAllText(Path.Combine(StreamingFolder, "Resource.ini"), "ResourceVersionName = 2.1.0.7\nBaseVersionName = 2.1.0\n");
        // A package without bundles: the asset service's start-up reads an empty manifest instead of retrying a missing one.
        string bundles = Path.Combine(StreamingFolder, "AssetBundles", "Linux");
        Directory.CreateDirectory(bundles);
        File.WriteAllText(Path.Combine(bundles, "AssetDatabase.manifest"), "ResourceVersion=1\nPlatform=Linux\n");
        Application.StreamingAssetsPath = StreamingFolder;
        Network.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        ResetHooks();
    }

    /// <summary>The streaming folder of this test, holding "Version.ini", "Resource.ini" and an empty bundle manifest.</summary>
    protected string StreamingFolder { get; }

    /// <summary>Adds a <typeparamref name="T"/> to a new object and steps frames until its start-up has finished.</summary>
    protected T StartManager<T>(string objectName = "app") where T : SystemManager
    {
        T manager = new SceneObject(objectName).AddComponent<T>();
        Assert.True(StepUntil(() => manager.systemReady), "the start-up did not finish");
        return manager;
    }

    private static void ResetHooks()
    {
        VersionInfo.Reset();
        QxActionBehaviour.ClearCalls();
        QxApplication.OnApplicationExitCB = null;
        QxApplication.QuitHandle = null;
        SystemManager.ServiceAdded = null;
        StageRunner.UnloadRequestPosted = null;
    }

    public override void Dispose()
    {
        ResetHooks();
        base.Dispose();
    }
}
