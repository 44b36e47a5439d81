namespace QxPlugins.ScriptBinding;

/// <summary>The per-frame hook a <see cref="FrameNotifier"/> forwards.</summary>
internal enum FrameHookKind
{
    Update,
    LateUpdate,
    FixedUpdate,
}

/// <summary>A batch of per-frame hook calls that a notifier has joined: it takes the notifier's calls and changes.</summary>
internal abstract class FrameBatch
{
    /// <summary>The engine called <paramref name="notifier"/>'s hook: the frame's batch runs on the first, and a hook the batch did not cover runs alone.</summary>
    internal abstract void OnHook(FrameNotifier notifier);

    /// <summary>The notifier was enabled, disabled or destroyed.</summary>
    internal abstract void OnHookStateChanged(FrameNotifier notifier);
}

/// <summary>
/// A proxy that runs the per-frame hooks of its kind together in one batch a frame rather than one call each. The
/// notifiers tell it when the engine calls them and when their part of whether they run changes.
/// </summary>
internal interface IFrameBatchingProxy
{
    /// <summary>The engine called the hook of <paramref name="notifier"/>, which is in no batch.</summary>
    void OnHook(FrameNotifier notifier);

    /// <summary>The notifier started: from the next pass the engine calls its hook, and it may join a batch.</summary>
    void OnHookStarted(FrameNotifier notifier);
}

/// <summary>
/// The base of the notifiers of the per-frame hooks (update, late update, physics step). It keeps the order the engine
/// calls them in (their creation order) and whether the engine would call them, for a proxy that batches the calls.
/// </summary>
public abstract class FrameNotifier : EventNotifier
{
    private static long s_made;

    private bool _enabled, _started, _destroyed;

    /// <summary>The order of creation, which is the order the engine calls the hooks of behaviours in.</summary>
    internal readonly long MadeOrder = ++s_made;

    internal abstract FrameHookKind Kind { get; }

    /// <summary>The place in its batch (-1: in none); the batch's to set.</summary>
    internal int BatchSlot = -1;

    /// <summary>The batch this notifier is in; it gets the engine's calls and every change.</summary>
    internal FrameBatch? Batch;

    /// <summary>The proxy whose calls the batch makes for this notifier.</summary>
    internal IFrameBatchingProxy? BatchedBy;

    /// <summary>The batch's pass in which the hook was switched on after the batch had gone past it (it runs alone then).</summary>
    internal long LatePass = long.MinValue;

    /// <summary>Whether the engine calls the hook: enabled on an active object, started, and not destroyed.</summary>
    internal bool HookRuns => _enabled && _started && !_destroyed;

    internal bool HookGone => _destroyed;

    /// <summary>Hands the engine's call to a batching proxy, or calls the proxy's single hook.</summary>
    private protected void Forward()
    {
        if (Batch is { } batch)
        {
            batch.OnHook(this);
            return;
        }
        IScriptBehaviourProxy? p = binder?.proxy;
        if (p is IFrameBatchingProxy batching)
            batching.OnHook(this);
        else if (p is not null)
            CallAlone(p);
    }

    /// <summary>The proxy's hook of this kind, one call.</summary>
    internal abstract void CallAlone(IScriptBehaviourProxy proxy);

    protected override void OnEnable()
    {
        base.OnEnable();
        _enabled = true;
        Changed();
    }

    protected override void Start()
    {
        base.Start();
        _started = true;
        if (binder?.proxy is IFrameBatchingProxy batching)
            batching.OnHookStarted(this);
    }

    protected override void OnDisable()
    {
        _enabled = false;
        Changed();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        _destroyed = true;
        Changed();
        base.OnDestroy();
    }

    private void Changed() => Batch?.OnHookStateChanged(this);
}
