using Engine.Rendering;

namespace Engine;

/// <summary>
/// Everything a running engine holds: scenes, components in creation order, routines, time, input, pending destroys
/// and the engine's frame systems. One world is current at a time; a new <see cref="EnginePlayer"/> starts a fresh one.
/// </summary>
internal sealed partial class EngineWorld
{
    private static EngineWorld? s_current;
    private long _nextOrder;

    public static EngineWorld Current => s_current ??= new EngineWorld();

    public static bool HasCurrent => s_current is not null;

    internal static void MakeCurrent(EngineWorld? world) => s_current = world;

    public EngineWorld()
    {
        Routines = new RoutineRunner(this);
        Scenes = new SceneRegistry();
    }

    public readonly TimeState Time = new();
    public readonly InputState Input = new();
    public readonly ScreenState Screen = new();
    public readonly TagRegistry Tags = new();
    public readonly LayerRegistry Layers = new();
    public readonly RoutineRunner Routines;
    public readonly SceneRegistry Scenes;
    public readonly GuiState Gui = new();
    public MainThreadSynchronizationContext SyncContext { get; } = new();
    public SettingsStore? Settings;
    public bool QuitRequested;
    public int ExitCode;

    #region Components in creation order

    private readonly List<Component> _all = new();
    private readonly HookList _updaters = new(FrameHook.Update);
    private readonly HookList _lateUpdaters = new(FrameHook.LateUpdate);
    private readonly HookList _fixedUpdaters = new(FrameHook.FixedUpdate);
    private readonly List<Behaviour> _guiHandlers = new();
    private List<Behaviour> _pendingStart = new();
    private int _dead;

    public void Register(Component c)
    {
        c.Order = _nextOrder++;
        _all.Add(c);
        if (c is not Behaviour b)
            return;
        ComponentTypeInfo info = ComponentTypeInfo.Get(c.GetType());
        if (info.HasUpdate)
            _updaters.Add(b);
        if (info.HasLateUpdate)
            _lateUpdaters.Add(b);
        if (info.HasFixedUpdate)
            _fixedUpdaters.Add(b);
        if (b is IGuiHandler)
            _guiHandlers.Add(b);
    }

    /// <summary>Behaviours that draw in the GUI pass, in creation order (destroyed ones included until the frame ends).</summary>
    public IReadOnlyList<Behaviour> GuiHandlers => _guiHandlers;

    /// <summary>Destroyed components leave the lists at the end of the frame (their hooks stop at once).</summary>
    public void Unregister(Component c)
    {
        _dead++;
        if (c is not Behaviour b)
            return;
        _updaters.Remove(b);
        _lateUpdaters.Remove(b);
        _fixedUpdaters.Remove(b);
    }

    /// <summary>Copies the behaviour's state into the flags of the hook lists it is in.</summary>
    public void RefreshHooks(Behaviour b)
    {
        _updaters.Refresh(b);
        _lateUpdaters.Refresh(b);
        _fixedUpdaters.Refresh(b);
    }

    public void QueueStart(Behaviour b) => _pendingStart.Add(b);

    public T[] FindComponents<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        foreach (Component c in _all)
        {
            if (c.IsDestroyed || c is not T t)
                continue;
            if (!includeInactive && !(c.SceneObject.ActiveInHierarchy && (c is not Behaviour b || b.Enabled)))
                continue;
            result.Add(t);
        }
        return result.ToArray();
    }

    public T? FindFirstComponent<T>(bool includeInactive) where T : class
    {
        foreach (Component c in _all)
        {
            if (c.IsDestroyed || c is not T t)
                continue;
            if (!includeInactive && !(c.SceneObject.ActiveInHierarchy && (c is not Behaviour b || b.Enabled)))
                continue;
            return t;
        }
        return null;
    }

    /// <summary>Live behaviours in creation order (a snapshot), for event delivery.</summary>
    public List<Behaviour> ActiveBehaviours()
    {
        var list = new List<Behaviour>();
        foreach (Component c in _all)
            if (c is Behaviour { IsActiveAndEnabled: true } b)
                list.Add(b);
        return list;
    }

    public void Deliver<T>(Action<T> call) where T : class
    {
        foreach (Behaviour b in ActiveBehaviours())
        {
            if (b is not T h || !b.IsActiveAndEnabled)
                continue;
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    #endregion

    #region Frame phases

    /// <summary>Start hooks of behaviours that became active and enabled and have not started (repeats for ones started meanwhile).</summary>
    public void RunStarts()
    {
        for (int pass = 0; pass < 100 && _pendingStart.Count > 0; pass++)
        {
            List<Behaviour> batch = _pendingStart;
            _pendingStart = new List<Behaviour>();
            foreach (Behaviour b in batch)
            {
                b.StartQueued = false;
                if (b.IsStarted || b.IsDestroyed)
                    continue;
                if (!b.IsActiveAndEnabled)
                    continue; // queued again by its next enable
                b.CallStart();
            }
        }
    }

    public void RunUpdates() => RunBatch<UpdateCall>(_updaters);

    public void RunLateUpdates() => RunBatch<LateUpdateCall>(_lateUpdaters);

    public void RunFixedUpdates() => RunBatch<FixedUpdateCall>(_fixedUpdaters);

    private interface IHookCall
    {
        static abstract void Call(Behaviour b);
    }

    // Struct type arguments make the JIT compile one loop per hook, with the call direct and no switch inside.
    private struct UpdateCall : IHookCall
    {
        public static void Call(Behaviour b) => b.InvokeUpdate();
    }

    private struct LateUpdateCall : IHookCall
    {
        public static void Call(Behaviour b) => b.InvokeLateUpdate();
    }

    private struct FixedUpdateCall : IHookCall
    {
        public static void Call(Behaviour b) => b.InvokeFixedUpdate();
    }

    // The walk runs outside any try region, so its index stays in a register; it notes the place of each call, and
    // after an exception the batch goes on behind that place. Behaviours added meanwhile wait for the next batch.
    private static void RunBatch<T>(HookList list) where T : struct, IHookCall
    {
        int count = list.Count;
        int from = 0;
        while (from < count)
        {
            try
            {
                Walk<T>(list, from, count);
                return;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                from = list.Calling + 1;
            }
        }
    }

    // The array is read afresh for each entry: an addition made by a hook may replace it.
    private static void Walk<T>(HookList list, int from, int count) where T : struct, IHookCall
    {
        for (int i = from; i < count; i++)
        {
            ref HookList.Entry e = ref list.Items[i];
            if (!e.Runs)
                continue;
            list.Calling = i;
            T.Call(e.Behaviour);
        }
    }

    #endregion

    #region Destruction

    private readonly List<(EngineObject Obj, double Due)> _destroyQueue = new();

    public void QueueDestroy(EngineObject obj, float delay)
    {
        double due = delay > 0 ? Time.Elapsed + delay : double.NegativeInfinity;
        _destroyQueue.Add((obj, due));
    }

    /// <summary>Destroys what is due, then drops destroyed components from the frame lists.</summary>
    public void ProcessDestroys()
    {
        if (_destroyQueue.Count > 0)
        {
            double now = Time.Elapsed;
            var due = new List<EngineObject>();
            _destroyQueue.RemoveAll(e =>
            {
                if (e.Due > now)
                    return false;
                due.Add(e.Obj);
                return true;
            });
            foreach (EngineObject o in due)
            {
                if (!o.IsDestroyed)
                    o.DestroyNow();
            }
        }
        CompactLists();
    }

    private void CompactLists()
    {
        if (_dead == 0)
            return;
        _all.RemoveAll(c => c.IsDestroyed);
        _updaters.Compact();
        _lateUpdaters.Compact();
        _fixedUpdaters.Compact();
        _guiHandlers.RemoveAll(b => b.IsDestroyed);
        _dead = 0;
    }

    #endregion

    #region UI rectangles

    private readonly List<RectTransform> _dirtyRects = new();
    private readonly HashSet<RectTransform> _dirtySet = new();

    public void NoteDirtyRect(RectTransform rt)
    {
        if (_dirtySet.Add(rt))
            _dirtyRects.Add(rt);
    }

    public void ForgetDirtyRect(RectTransform rt)
    {
        if (_dirtySet.Remove(rt))
            _dirtyRects.Remove(rt);
    }

    /// <summary>Reports size changes of rectangles marked since the last pass (handlers may mark more; those follow).</summary>
    public void ProcessDirtyRects()
    {
        for (int pass = 0; pass < 10 && _dirtyRects.Count > 0; pass++)
        {
            RectTransform[] batch = _dirtyRects.ToArray();
            _dirtyRects.Clear();
            _dirtySet.Clear();
            foreach (RectTransform rt in batch)
                rt.ReportSizeChange();
        }
    }

    #endregion

    #region Engine services

    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IFrameSystem> _systems = new();

    /// <summary>The world's single instance of an engine service, made on first use; frame systems join the frame.</summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? s))
            return (T)s;
        T created = create();
        _services[typeof(T)] = created;
        if (created is IFrameSystem fs)
            AddSystem(fs);
        return created;
    }

    public bool TryGetService<T>(out T? service) where T : class
    {
        bool found = _services.TryGetValue(typeof(T), out object? s);
        service = s as T;
        return found;
    }

    private IFrameSystem[] _systemSnapshot = [];

    public void AddSystem(IFrameSystem system)
    {
        if (_systems.Contains(system))
            return;
        int at = _systems.FindIndex(s => s.Order > system.Order);
        if (at < 0)
            _systems.Add(system);
        else
            _systems.Insert(at, system);
        _systemSnapshot = _systems.ToArray();
    }

    public void RemoveSystem(IFrameSystem system)
    {
        if (_systems.Remove(system))
            _systemSnapshot = _systems.ToArray();
    }

    public IReadOnlyList<IFrameSystem> Systems => _systems;

    /// <summary>Frame systems as they stood when the pass began (a system added during a pass joins the next one).</summary>
    public void ForEachSystem(Action<IFrameSystem> call)
    {
        foreach (IFrameSystem s in _systemSnapshot)
        {
            try
            {
                call(s);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    // The per-frame passes call each system directly, so a frame with systems costs no closure or copy.

    public void RunFixedStep(float step)
    {
        foreach (IFrameSystem s in _systemSnapshot)
        {
            try { s.FixedStep(step); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void RunAfterUpdate()
    {
        foreach (IFrameSystem s in _systemSnapshot)
        {
            try { s.AfterUpdate(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void RunAfterLateUpdate()
    {
        foreach (IFrameSystem s in _systemSnapshot)
        {
            try { s.AfterLateUpdate(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void RunLayout()
    {
        foreach (IFrameSystem s in _systemSnapshot)
        {
            try { s.Layout(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void RunRender(IRenderer renderer)
    {
        foreach (IFrameSystem s in _systemSnapshot)
        {
            try { s.Render(renderer); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void RunEndOfFrame()
    {
        foreach (IFrameSystem s in _systemSnapshot)
        {
            try { s.EndOfFrame(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    #endregion

    /// <summary>Destroys every object and ends every routine; the world is unusable afterwards.</summary>
    public void Shutdown()
    {
        Routines.StopEverything();
        Scenes.DestroyEverything();
        _destroyQueue.Clear();
        ForEachSystem(s => s.Shutdown());
        foreach (object s in _services.Values)
        {
            if (s is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        _services.Clear();
        _systems.Clear();
        _systemSnapshot = [];
        CompactLists();
    }
}
