using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component with an enabled flag and the engine's hooks. Hooks run in creation order:
/// <see cref="Awake"/> inside AddComponent (or when the object first becomes active), <see cref="OnEnable"/> right after
/// it while active and enabled, <see cref="Start"/> once before the first update (never inside AddComponent),
/// then <see cref="Update"/>, <see cref="FixedUpdate"/>, <see cref="LateUpdate"/> each frame, <see cref="OnDisable"/> when
/// disabled or deactivated, and <see cref="OnDestroy"/> when destroyed (after <see cref="OnDisable"/>).
/// </summary>
/// <remarks>
/// An exception thrown by a hook or a routine is caught, reported on the engine log with its stack, and the frame goes on.
/// Routines run while the behaviour is enabled on an active object: disabling it, deactivating its object or
/// destroying it ends them.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool IsAwake;
    internal bool InEnabledState;
    internal bool IsStarted;
    internal bool StartQueued;
    internal int RunningRoutines;

    // Places in the world's lists of the per-frame hooks this type overrides (-1: not listed).
    internal int UpdateSlot = -1, LateUpdateSlot = -1, FixedUpdateSlot = -1;

    /// <summary>Whether the per-frame hooks run. Changing it on an active object calls OnEnable or OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsDestroyed)
                return;
            if (value)
            {
                if (IsAwake && SceneObject.ActiveInHierarchy && !SceneObject.HooksSuspended)
                    CallEnable();
            }
            else if (InEnabledState)
            {
                CallDisable();
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => InEnabledState && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    #region Routines

    /// <summary>
    /// Starts a routine: its first step runs inside this call. Returns null, with an error on the engine log, when the
    /// object is not active. <paramref name="onError"/> also receives an exception that ends the routine.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine, Action<Exception>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return StartRoutineCore(routine, null, onError);
    }

    /// <summary>Starts the routine method of this name (returning an enumerator, with no or one parameter).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        MethodInfo? method = FindRoutineMethod(GetType(), methodName, argument);
        if (method is null)
        {
            Log.Error("Coroutine '" + methodName + "' couldn't be started: no such routine method on " + GetType().FullName);
            return null;
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            RefuseInactive(methodName);
            return null;
        }
        IEnumerator body;
        try
        {
            ParameterInfo[] ps = method.GetParameters();
            object?[] args = ps.Length == 0 ? []
                : [argument ?? (ps[0].ParameterType.IsValueType ? Activator.CreateInstance(ps[0].ParameterType) : null)];
            body = (IEnumerator)method.Invoke(this, args)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException);
            return null;
        }
        return StartRoutineCore(body, methodName, null);
    }

    /// <summary>Ends a routine of this behaviour; its waiters resume.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
            EngineWorld.Current.Routines.Stop(routine);
    }

    /// <summary>Ends every routine of this behaviour that was started by this method name.</summary>
    public void StopRoutine(string methodName) => EngineWorld.Current.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => EngineWorld.Current.Routines.StopAll(this);

    private Routine? StartRoutineCore(IEnumerator body, string? name, Action<Exception>? onError)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            RefuseInactive(name ?? body.GetType().Name);
            return null;
        }
        return EngineWorld.Current.Routines.Start(this, body, name, onError);
    }

    private void RefuseInactive(string what) =>
        Log.Error("Coroutine '" + what + "' couldn't be started because the game object '" + SceneObject.Name + "' is inactive!");

    private static MethodInfo? FindRoutineMethod(Type type, string name, object? argument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo[] candidates = type.GetMethods(flags)
            .Where(m => m.Name == name && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1)
            .ToArray();
        if (argument is null)
            return candidates.FirstOrDefault(m => m.GetParameters().Length == 0) ?? candidates.FirstOrDefault();
        return candidates.FirstOrDefault(m => m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType.IsInstanceOfType(argument));
    }

    #endregion

    #region Engine-side hook drivers

    internal void CallAwake()
    {
        IsAwake = true;
        try
        {
            Awake();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void CallEnable()
    {
        InEnabledState = true;
        RefreshHooks();
        if (this is Physics.IColliderMouseHandler)
            Physics.ColliderMouseEvents.Ensure();
        if (!IsStarted && !StartQueued)
        {
            StartQueued = true;
            EngineWorld.Current.QueueStart(this);
        }
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void CallDisable()
    {
        InEnabledState = false;
        RefreshHooks();
        EngineWorld.Current.Routines.StopAll(this);
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void CallStart()
    {
        IsStarted = true;
        RefreshHooks();
        try
        {
            Start();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void CallDestroy()
    {
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Whether the per-frame hooks run: enabled on an active object, started, and not destroyed.</summary>
    internal bool RunsHooks => InEnabledState && IsStarted && !IsDestroyed;

    internal int GetSlot(FrameHook hook) => hook switch
    {
        FrameHook.Update => UpdateSlot,
        FrameHook.LateUpdate => LateUpdateSlot,
        _ => FixedUpdateSlot,
    };

    internal void SetSlot(FrameHook hook, int slot)
    {
        switch (hook)
        {
            case FrameHook.Update: UpdateSlot = slot; break;
            case FrameHook.LateUpdate: LateUpdateSlot = slot; break;
            default: FixedUpdateSlot = slot; break;
        }
    }

    // The world keeps a copy of RunsHooks beside each listed behaviour; every change of its parts updates it.
    private void RefreshHooks()
    {
        if (UpdateSlot >= 0 || LateUpdateSlot >= 0 || FixedUpdateSlot >= 0)
            EngineWorld.Current.RefreshHooks(this);
    }

    // Per-frame hooks are called in batches by the world, which catches exceptions around the batch.
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();

    #endregion
}
