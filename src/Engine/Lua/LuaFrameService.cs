namespace Engine.Lua;

/// <summary>
/// Engine service that, once per frame after the updates, releases on the main thread the handles that the
/// runtime's finaliser dropped, for every open Lua state made on that thread.
/// </summary>
internal sealed class LuaFrameService : IFrameSystem
{
    private readonly List<WeakReference<LuaState>> _states = new();

    /// <summary>Joins a new state to the current world's frame, when a world runs.</summary>
    public static void Track(LuaState state)
    {
        if (!EngineWorld.HasCurrent || !Engine.MainThread.IsCurrent)
            return;
        EngineWorld.Current.GetService(() => new LuaFrameService())._states.Add(new WeakReference<LuaState>(state));
    }

    public static void Untrack(LuaState state)
    {
        if (EngineWorld.HasCurrent && EngineWorld.Current.TryGetService(out LuaFrameService? service) && service is not null)
            service._states.RemoveAll(w => !w.TryGetTarget(out LuaState? s) || ReferenceEquals(s, state));
    }

    public void AfterUpdate()
    {
        for (int i = _states.Count - 1; i >= 0; i--)
        {
            if (!_states[i].TryGetTarget(out LuaState? state) || state.IsClosed)
            {
                _states.RemoveAt(i);
                continue;
            }
            state.ReleasePendingHandles();
        }
    }

    public void Shutdown() => _states.Clear();
}
