using System.Globalization;
using Engine;
using Engine.Content;
using QxFrame;

namespace QxPlugins;

/// <summary>
/// The first component of the application: opens the start-up log "GameLancherLog.txt" in the storage folder (engine
/// errors and exceptions go there), has an <see cref="AssemblyLoader"/> look for the game's code, then replaces itself
/// by the game's start component: the start type found, or else the first scripted component of the template
/// "Prefabs/AppScript" among the built-in resources. Main thread only.
/// </summary>
/// <remarks>
/// The loader never runs a downloaded code module (nothing vouches for one on this platform), so the start component
/// comes from the client itself. Its log file covers the start-up only: the launcher closes it when it goes.
/// </remarks>
public sealed class GameLancher : Behaviour
{
    /// <summary>The template of the fallback start component.</summary>
    public const string AppTemplate = "Prefabs/AppScript";

    /// <summary>The start-up log's file name in the storage folder.</summary>
    public const string LogFileName = "GameLancherLog.txt";

    private AssemblyLoader? assemblyLoader;
    private GLLogger? logger;

    /// <summary>The start-up log; none once the launcher has gone.</summary>
    public GLLogger? Logger => logger;

    protected override void Awake()
    {
        logger = new GLLogger(GameEnvironment.StoragePath + LogFileName);
        Engine.Log.MessageReceived += OnLogMessage;
        assemblyLoader = SceneObject.AddComponent<AssemblyLoader>();
        assemblyLoader.AssemblyLoadedCb = OnAssemblyLoaded;
    }

    /// <summary>The loader's outcome: the start type, or none (its error is logged and the template is used).</summary>
    public void OnAssemblyLoaded(Type? appType)
    {
        if (appType is not null && string.IsNullOrEmpty(assemblyLoader?.AssemblyError))
        {
            SceneObject.AddComponent(appType);
            Destroy(this);
            return;
        }
        Engine.Log.Error(assemblyLoader?.AssemblyError ?? "");
        LoadDefaultApp();
    }

    /// <summary>Adds the template's first scripted component; without the template the launcher stays, with an error.</summary>
    public void LoadDefaultApp()
    {
        if (Resources.Load(AppTemplate) is not SceneObject template)
        {
            Engine.Log.Error(" load application object error ");
            return;
        }
        Behaviour? script = template.GetComponents<Behaviour>().FirstOrDefault();
        if (script is not null)
            SceneObject.AddComponent(script.GetType());
        Destroy(this);
    }

    /// <summary>Writes engine errors and exceptions to the start-up log.</summary>
    public void OnLogMessage(string condition, string stackTrace, LogType type)
    {
        switch (type)
        {
            case LogType.Error:
                logger?.WriteLog(condition);
                break;
            case LogType.Exception:
                logger?.WriteLog("Engine " + string.Format(CultureInfo.InvariantCulture, "Exception condition={0} \n stackTrace={1}", condition, stackTrace));
                break;
        }
    }

    protected override void OnDestroy()
    {
        Engine.Log.MessageReceived -= OnLogMessage;
        logger?.Shutdown();
        logger = null;
    }
}
