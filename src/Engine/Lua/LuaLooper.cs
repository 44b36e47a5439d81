namespace Engine.Lua;

/// <summary>
/// Beats the frame into Lua: each frame it calls the global Lua functions <c>UpdateBeat(deltaTime,
/// unscaledDeltaTime)</c> in the update phase, <c>LateUpdateBeat()</c> in the late update and
/// <c>FixedUpdateBeat(fixedDeltaTime)</c> in every fixed step, each only when the scripts define it (times in
/// seconds). It also releases the handles dropped since the last frame.
/// </summary>
/// <remarks>
/// A Lua error in a beat is reported on the engine log with its Lua traceback and the frame goes on. The globals are
/// looked up raw at every beat, so scripts may define or replace them at any time.
/// </remarks>
public sealed class LuaLooper : Behaviour
{
    public const string UpdateBeat = "UpdateBeat";
    public const string LateUpdateBeat = "LateUpdateBeat";
    public const string FixedUpdateBeat = "FixedUpdateBeat";

    /// <summary>The state to beat into; nothing happens while it is null or closed.</summary>
    public LuaState? State { get; set; }

    protected override void Update()
    {
        if (State is { IsClosed: false } s)
        {
            LuaFrameService.Join();
            s.ReleasePendingHandles();
            Beat(s, UpdateBeat, Time.DeltaTime, Time.UnscaledDeltaTime);
        }
    }

    protected override void LateUpdate()
    {
        if (State is { IsClosed: false } s)
            Beat(s, LateUpdateBeat, null, null);
    }

    protected override void FixedUpdate()
    {
        if (State is { IsClosed: false } s)
            Beat(s, FixedUpdateBeat, Time.FixedDeltaTime, null);
    }

    private static void Beat(LuaState state, string name, float? a, float? b)
    {
        try
        {
            state.CallRawGlobal(name, a, b);
        }
        catch (LuaException e)
        {
            Log.Exception(e);
        }
    }
}
