/*
 * Drives Lua from the engine's frame loop and checks what reaches the script and what comes back
 * to C#. A test attaches a LuaLooper to a scene object where it needs beats, hands it the shared
 * LuaState, advances frames with Step, then reads Lua globals, captured log entries or registry
 * counts.
 */
using System.Runtime.CompilerServices;
using Engine.Lua;
using Tests.Shared;

namespace Engine.Tests.Lua;

public sealed class LuaLooperTest : HeadlessTest
{
    private readonly LuaState _lua;

    // Made after the base class has started the engine world (field initialisers would run before it).
    public LuaLooperTest() => _lua = new LuaState();

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    [Fact]
    public void BeatsUpdateLateUpdateAndFixedUpdateIntoLua()
    {
        _lua.DoString("""
            beats = {}
            function UpdateBeat(dt, unscaled) beats[#beats + 1] = "u" .. string.format("%.3f", dt) end
            function LateUpdateBeat() beats[#beats + 1] = "l" end
            function FixedUpdateBeat(fdt) fixed = (fixed or 0) + 1 end
            """);
        var looper = new SceneObject("looper").AddComponent<LuaLooper>();
        looper.State = _lua;
        Step(2, 0.05f);
        Assert.Equal(new object?[] { "u0.050", "l", "u0.050", "l" }, ((LuaTable)_lua["beats"]!).ToArray());
        // Only a lower bound: how many fixed steps fit into two frames of 0.05 s depends on the
        // fixed timestep.
        Assert.True((double)_lua["fixed"]! >= 2);
    }

    [Fact]
    public void ALuaErrorInABeatIsLoggedWithItsTracebackAndFramesGoOn()
    {
        _lua.DoString("count = 0\nfunction UpdateBeat() count = count + 1; error('beat failed') end", "=beats");
        new SceneObject("looper").AddComponent<LuaLooper>().State = _lua;
        using var log = new LogCapture();
        Step(3);
        Assert.Equal(3.0, _lua["count"]);
        var errors = log.Messages.Where(m => m.Type == LogType.Exception).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains("beats:2: beat failed", errors[0].Message);
        Assert.Contains("stack traceback:", errors[0].Stack);
    }

    /// <summary>
    /// Inlined, the new handle could stay reachable from the test method, and the collection would
    /// not finalise it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Drop() => _ = _lua.NewTable();

    [Fact]
    public void TheFrameReleasesHandlesDroppedByTheCollector()
    {
        int before = _lua.RegistryCount;
        Drop();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Finalising only queues the release. The registry slot is freed during the next frame,
        // and this test adds no LuaLooper for that.
        Assert.Equal(1, _lua.PendingReleaseCount);
        Step();
        Assert.Equal(0, _lua.PendingReleaseCount);
        Assert.Equal(before, _lua.RegistryCount);
    }
}
