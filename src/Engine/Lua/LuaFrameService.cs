namespace Engine.Lua;

/// <summary>
/// Engine service that, once per frame after the updates, releases on the main thread the handles that the
/// runtime's finaliser dropped, for every open Lua state of the main thread. It joins each new engine world when a
/// state is made or used there.
/// </summary>
internal sealed class LuaFrameService : IFrameSystem
{
    private static readonly List<WeakReference<LuaState>> s_states = new();
    private static EngineWorld? s_joined;

    /// <summary>Remembers a new state and joins the current world.</summary>
    public static void Track(LuaState state)
    {
        if (!Engine.MainThread.IsCurrent)
            return;
        s_states.Add(new WeakReference<LuaState>(state));
        Join();
    }

    public static void Untrack(LuaState state)
    {
        if (Engine.MainThread.IsCurrent)
            s_states.RemoveAll(w => !w.TryGetTarget(out LuaState? s) || ReferenceEquals(s, state));
    }

    /// <summary>Makes sure the current world (if any) runs the service; cheap when it already does.</summary>
    public static void Join()
    {
        if (!EngineWorld.HasCurrent || !Engine.MainThread.IsCurrent)
            return;
        EngineWorld world = EngineWorld.Current;
        if (ReferenceEquals(world, s_joined))
            return;
        world.GetService(() => new LuaFrameService());
        s_joined = world;
    }

    public void AfterUpdate()
    {
        for (int i = s_states.Count - 1; i >= 0; i--)
        {
            if (!s_states[i].TryGetTarget(out LuaState? state) || state.IsClosed)
            {
                s_states.RemoveAt(i);
                continue;
            }
            if (state.OnOwnerThread)
                state.ReleasePendingHandles();
        }
    }
}
