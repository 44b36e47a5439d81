/*
 * Checks how GameLancher hands its object over to the component named in the AppScript template,
 * and what it does when there is none. Each test sets up the resources folder with Template, adds
 * the launcher, steps frames until the hand-over or the failure shows, and then reads the
 * launcher's log file.
 */
using Engine;
using Engine.Content;
using QxPlugins;

namespace QxFrame.Tests;

public sealed class GameLancherTest : AppTest
{
    /// <summary>The template's start component: it raises an engine error as it wakes, while the launcher hands over.</summary>
    public sealed class StartApp : Behaviour
    {
        /// <summary>
        /// Static because the engine creates the component from the template; a test must reset it
        /// before launching.
        /// </summary>
        public static int Started;

        protected override void Awake()
        {
            Started++;
            Engine.Log.Error("start app failed: no server");
        }
    }

    private string LogPath => GameEnvironment.StoragePath + GameLancher.LogFileName;

    /// <summary>
    /// Without the template the resource root still moves to this test's folder, so the prefab
    /// cannot be found elsewhere.
    /// </summary>
    private void Template(bool present)
    {
        string root = Path.Combine(DataRoot, "resources");
        Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
        if (present)
            File.WriteAllText(Path.Combine(root, "Prefabs", "AppScript.template.json"),
                "{ \"name\": \"AppScript\", \"components\": [ { \"type\": \"" + typeof(StartApp).FullName + ", QxFrame.Tests\" } ] }");
        Resources.RootPath = root;
    }

    [Fact]
    public void WithoutAGameModuleTheTemplatesComponentReplacesTheLauncher()
    {
        Template(present: true);
        StartApp.Started = 0;
        var holder = new SceneObject("launcher");
        var launcher = holder.AddComponent<GameLancher>();
        // Taken now, because the launcher is gone from the object after the hand-over.
        GLLogger log = launcher.Logger!;
        Assert.True(StepUntil(() => StartApp.Started > 0, 20));
        Step(3);

        Assert.NotNull(holder.GetComponent<StartApp>());
        Assert.Null(holder.GetComponent<GameLancher>());
        string text = File.ReadAllText(LogPath);
        Assert.Contains("Assembly file not exist", text);
        Assert.Contains("start app failed: no server", text);
        Assert.Equal(log.FilePath, LogPath);
    }

    [Fact]
    public void WithoutTheTemplateTheLauncherStaysAndSaysSo()
    {
        Template(present: false);
        var holder = new SceneObject("launcher");
        holder.AddComponent<GameLancher>();
        // The log may not exist in the first frames, so existence is tested before reading.
        Assert.True(StepUntil(() => File.Exists(LogPath) && File.ReadAllText(LogPath).Contains(" load application object error ", StringComparison.Ordinal), 20));
        Step(3);
        Assert.NotNull(holder.GetComponent<GameLancher>());
        Engine.Log.Exception(new InvalidOperationException("later"));
        Step(2);
        Assert.Contains("Engine Exception condition=", File.ReadAllText(LogPath));
        EngineObject.Destroy(holder);
        Step(2);
        // With the launcher destroyed, engine errors must no longer reach its log.
        Engine.Log.Error("after the launcher");
        Step(2);
        Assert.DoesNotContain("after the launcher", File.ReadAllText(LogPath));
    }
}
