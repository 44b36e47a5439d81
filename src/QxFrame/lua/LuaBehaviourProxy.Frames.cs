using Engine.Lua;
using QxPlugins.ScriptBinding;

namespace LuaFramework;

// The per-frame hooks, run in their frame's batch (LuaFrameBatch): the proxy tells the batch when what decides whether
// its calls run changes (the binder enabled or disabled, the instance made or gone).
public partial class LuaBehaviourProxy : IFrameBatchingProxy
{
    // The notifier of each frame hook that joined its batch for this proxy, by kind.
    private FrameNotifier?[]? _batched;

    void IFrameBatchingProxy.OnHook(FrameNotifier notifier) => LuaFrameBatch.Of(notifier.Kind).OnHook(notifier, this);

    void IFrameBatchingProxy.OnHookStarted(FrameNotifier notifier) => LuaFrameBatch.Of(notifier.Kind).OnStarted(notifier, this);

    internal void JoinedBatch(FrameNotifier notifier) => (_batched ??= new FrameNotifier?[3])[(int)notifier.Kind] = notifier;

    /// <summary>The class's function of <paramref name="f"/> and the instance to call it with; none while either is missing.</summary>
    internal (LuaFunction? Fn, LuaTable? Self) FrameTarget(LuaClassFunc f)
    {
        if (!InstanceValid || _luaClass is null || _luaClass.hasError || _luaClass.IsDisposed()
            || _luaClass.GetFunc(f) is not { Reference: > 0 } fn)
            return (null, null);
        return (fn, _luaInstance);
    }

    private void RefreshBatched()
    {
        if (_batched is null)
            return;
        foreach (FrameNotifier? n in _batched)
        {
            if (n is not null && ReferenceEquals(n.BatchedBy, this))
                LuaFrameBatch.Of(n.Kind).Refresh(n);
        }
    }
}
