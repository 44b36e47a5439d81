using Engine;
using Engine.Archives;

namespace QxFrame;

/// <summary>
/// The framework's application component, the first framework component to run. Its creation hook fixes the process
/// facts every part relies on: when the process started, which thread is the main thread, the target frame rate of 30
/// and UTF-8 names of zip entries. The game's subclass then adds its system manager (<see cref="CreateSystemManager{T}"/>),
/// which drives start-up from there.
/// </summary>
/// <remarks>
/// Connections keep the platform's defaults: at most 128 per server, and server certificates checked by the platform's
/// rules. Main thread only, except <see cref="realtimeSinceStartup"/> and <see cref="IsMainThread"/>.
/// </remarks>
public partial class QxApplication : QxBehaviour
{
    private static int s_idMainThread;
    private static long s_startupTime;

    /// <summary>Called by <see cref="Quit"/> before the application ends; the framework never sets it.</summary>
    public static Action? OnApplicationExitCB;

    /// <summary>When set, <see cref="Quit"/> calls it with the exit code instead of ending the application; the framework never sets it.</summary>
    public static Action<int>? QuitHandle;

    /// <summary>The manager made by <see cref="CreateSystemManager(Type)"/>.</summary>
    public SystemManager? systemManager;

    /// <summary>The name of the first Lua stage; set in the start scene.</summary>
    public string? firstStage;

    /// <summary>Set in the start scene; not read by the framework.</summary>
    public Component? poolManager;

    /// <summary>Set in the start scene; not read by the framework.</summary>
    public SceneObject? sound;

    /// <summary>Managed id of the thread that ran the creation hook; 0 before.</summary>
    public static int ID_MainThread => Volatile.Read(ref s_idMainThread);

    /// <summary>UTC time at which the process started, in milliseconds since 0001-01-01 (the platform's tick origin); 0 before the creation hook ran.</summary>
    public static long StartupTime => Volatile.Read(ref s_startupTime); // a plain atomic read: every logging thread reads it

    /// <summary>
    /// Seconds since the process started, callable from any thread; 0 before the creation hook ran. It reads the
    /// player's clock, the one that the engine's own seconds since start-up come from: monotonic, so it does not jump
    /// when the wall clock is set.
    /// </summary>
    public static float realtimeSinceStartup
    {
        get
        {
            if (StartupTime == 0)
                return 0;
            IClock clock = EnginePlayer.Current?.Clock ?? SystemClock.Instance;
            return (float)clock.Now;
        }
    }

    /// <summary>True on the thread that ran the creation hook.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == ID_MainThread;

    /// <summary>Fixes the process facts and the engine and archive defaults; it does not call the (empty) base hook.</summary>
    protected override void Awake()
    {
        FixProcessFacts();
        Time.TargetFrameRate = 30;
        ZipEntryNames.DefaultCodePage = ZipEntryNames.Utf8CodePage;
        Log.Info("QxApplication Awake ID_MainThread:{0}", ID_MainThread);
    }

    protected override void Start() => Log.Info("QxApplication Start");

    /// <summary>
    /// Forced exit: logs "QxApplication.ForceExit:" and the code to the log file, runs <see cref="OnApplicationExitCB"/>,
    /// then hands the code to <see cref="QuitHandle"/> when it is set, or else asks the engine to quit with it.
    /// </summary>
    public static void Quit(int code)
    {
        Diagnostic.Log("QxApplication.ForceExit:" + code.ToString(System.Globalization.CultureInfo.InvariantCulture), true);
        OnApplicationExitCB?.Invoke();
        if (QuitHandle is { } handle)
        {
            handle(code);
            return;
        }
        Application.Quit(code);
    }

    /// <summary>
    /// Adds a component of <paramref name="type"/> to the application's object, keeps it in <see cref="systemManager"/>
    /// and returns it. Its creation hook runs inside this call.
    /// </summary>
    /// <exception cref="InvalidCastException">The type is not a <see cref="SystemManager"/>: the component has been added, and <see cref="systemManager"/> is left as it was.</exception>
    public virtual SystemManager CreateSystemManager(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        Component added = SceneObject.AddComponent(type);
        systemManager = (SystemManager)added;
        return systemManager;
    }

    /// <inheritdoc cref="CreateSystemManager(Type)"/>
    public virtual T CreateSystemManager<T>() where T : SystemManager => (T)CreateSystemManager(typeof(T));

    /// <summary>The manager, or none before it was made.</summary>
    public SystemManager? getSystemManager() => systemManager;

    /// <summary>
    /// Ends log writing for the run, then releases the release list. While the system manager is still to be destroyed,
    /// the log ends after it instead, so what its destruction logs is written.
    /// </summary>
    protected override void OnDestroy()
    {
        if (systemManager is null || !systemManager.TakeLogShutdown())
            Diagnostic.Shutdown();
        base.OnDestroy();
    }

    /// <summary>Fixes the start time and the main thread from the calling (main) thread.</summary>
    internal static void FixProcessFacts()
    {
        double engineSeconds = Time.RealtimeSinceStartupAsDouble;
        long utcMs = DateTime.UtcNow.Ticks / TimeSpan.TicksPerMillisecond;
        Interlocked.Exchange(ref s_startupTime, utcMs - (long)(engineSeconds * 1000));
        Volatile.Write(ref s_idMainThread, Environment.CurrentManagedThreadId);
    }

    /// <summary>Back to the state before any creation hook ran (tests only).</summary>
    internal static void ResetProcessFacts()
    {
        Interlocked.Exchange(ref s_startupTime, 0);
        Volatile.Write(ref s_idMainThread, 0);
    }
}
