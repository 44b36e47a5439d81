using System.Collections;
using System.Globalization;
using Engine;
using Engine.Content;
using QxAction;
using QxPlugins;

namespace QxFrame;

// Start-up: the start-up routine, the service bring-up in its order, entering the game, and the report of a start-up
// that stalls.
public partial class SystemManager
{
    private EngineCoroutine? _startup;
    private string? _startupStep;
    private float _startupStepSince;
    private string? _startupReported;

    /// <summary>
    /// Real seconds a start-up step (version information, one service's initialisation) may take before the manager
    /// logs that it has not finished. Start-up goes on waiting; the line only says where it stands.
    /// </summary>
    public float StartupStepTimeout = 60;

    /// <summary>Told of each service as the bring-up adds it, before its initialisation starts (tests only).</summary>
    internal static Action<SystemManager, ServiceBehaviour>? ServiceAdded;

    /// <summary>The start-up step waited on now (a service's class name, or "VersionInfo"); none when none is.</summary>
    public string? StartupStep => _startupStep;

    /// <summary>
    /// The start-up routine, started by the start hook: a frame's wait, the version information, the service bring-up
    /// (<see cref="Initialize"/>, through its virtual slot), the engine's bundle cache; then <see cref="systemReady"/>.
    /// An override must end with <see cref="systemReady"/> set.
    /// </summary>
    public virtual IEnumerator InitSystem()
    {
        Log.Info("SystemManager InitSystem");
        yield return null;
        BeginStartupStep("VersionInfo");
        yield return VersionInfo.Initialize();
        EndStartupStep();
        yield return Initialize();
        float waitStart = Time.RealtimeSinceStartup;
        while (!Caching.Ready)
            yield return null;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "SystemManager StartGame Caching ready wait:{0:#.000}",
            Time.RealtimeSinceStartup - waitStart));
        systemReady = true;
    }

    /// <summary>
    /// The service bring-up. Each service is added to the manager's object and waited for until its own initialisation
    /// (<see cref="ServiceBehaviour.Initialize"/>) has ended, in which it registers itself, before the next is added; no
    /// frame passes between services but those the services' own routines spend.
    /// </summary>
    /// <remarks>
    /// The slots, in order: the action system's frame driver (not a service, not waited for), <see cref="AssetService"/>,
    /// the scene loader, <see cref="EventManager"/>, the shader manager (only when <see cref="EnableShaderManager"/> says so),
    /// <see cref="QxCameraManager"/>, <see cref="CustomTimeManager"/>; then the raw resolution is recorded and the
    /// <see cref="StageRunner"/> follows. A derived manager runs this to its end first and then adds its own services.
    /// </remarks>
    public virtual IEnumerator Initialize()
    {
        Diagnostic.Log("SystemManager: Initialize Service", true);
        SceneObject.AddComponent<QxActionBehaviour>();
        yield return AddService<AssetService>();
        yield return AddService<SceneLoader>();
        yield return AddService<EventManager>();
        if (EnableShaderManager())
        {
            Diagnostic.Log("SystemManager: ShaderManager", true);
            yield return AddService<ShaderManager>();
        }
        yield return AddService<QxCameraManager>();
        yield return AddService<CustomTimeManager>();
        RecordRawResolution();
        yield return AddService<StageRunner>();
        Diagnostic.Log("SystemManager: Initialize end", true);
    }

    /// <summary>Whether <see cref="Initialize"/> brings the shader manager up; true.</summary>
    public virtual bool EnableShaderManager() => true;

    /// <summary>
    /// Adds a <typeparamref name="T"/> to the manager's object and waits until its initialisation has ended. Yield it from
    /// a bring-up routine.
    /// </summary>
    protected IEnumerator AddService<T>() where T : ServiceBehaviour => WaitForService(SceneObject.AddComponent<T>());

    /// <summary>Waits until <paramref name="service"/>'s initialisation has ended; a stall is reported by name.</summary>
    protected IEnumerator WaitForService(ServiceBehaviour service)
    {
        ArgumentNullException.ThrowIfNull(service);
        BeginStartupStep(service.GetType().Name);
        ServiceAdded?.Invoke(this, service);
        yield return service.Initialize();
        EndStartupStep();
    }

    /// <summary>Logs "SystemManager EnterGame" and starts <see cref="EnterFirstStage"/> on the manager.</summary>
    public virtual void EnterGame()
    {
        Log.Info("SystemManager EnterGame");
        EngineCoroutine.StartCoroutine(this, EnterFirstStage(), null);
    }

    /// <summary>Waits, a frame at a time, until <see cref="systemReady"/> is set; ends at once when it already is.</summary>
    public virtual IEnumerator EnterFirstStage()
    {
        while (!systemReady)
            yield return null;
    }

    private void BeginStartupStep(string name)
    {
        _startupStep = name;
        _startupStepSince = Time.RealtimeSinceStartup;
    }

    private void EndStartupStep() => _startupStep = null;

    // Start-up that throws ends without a word of its own but the engine's exception line, and one that never ends
    // waits for ever; either leaves systemReady false. Say which step it is, once each.
    private void CheckStartup()
    {
        if (systemReady || _startup is null)
            return;
        string? step = _startupStep;
        if (_startup.Coroutine is { IsFinished: true } routine)
        {
            if (_startupReported == "ended")
                return;
            _startupReported = "ended";
            string where = step is null ? "" : " in " + step;
            string why = routine.Exception is { } e ? ": " + e.GetType().Name + ": " + e.Message : "";
            Diagnostic.Error("SystemManager: start-up ended" + where + " before the system was ready" + why, true);
            return;
        }
        if (step is null || step == _startupReported || Time.RealtimeSinceStartup - _startupStepSince <= StartupStepTimeout)
            return;
        _startupReported = step;
        Diagnostic.Error(string.Format(CultureInfo.InvariantCulture,
            "SystemManager: {0} has not finished its initialisation after {1:0}s; start-up is still waiting for it",
            step, StartupStepTimeout), true);
    }
}
