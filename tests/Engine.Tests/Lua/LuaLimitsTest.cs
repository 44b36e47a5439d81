using Engine.Lua;

namespace Engine.Tests.Lua;

/// <summary>The heap budget and the watchdog of one call; each case runs in a child process, so a crash fails one test.</summary>
public sealed class LuaLimitsTest
{
    [Fact]
    public void PastTheBudgetLuaAllocationsFailWithNotEnoughMemoryAndTheStateGoesOn() => ChildProcess.AssertPasses(BudgetCase);

    private static void BudgetCase()
    {
        using var lua = new LuaState(LuaLibraries.Scripts);
        Assert.True(lua.HasMemoryLimit);
        lua.MemoryLimit = 64L << 20;
        string[] hostile =
        [
            "return #string.rep('x', 2^30)",
            "local t = {} for i = 1, 1e9 do t[i] = i end",
            "collectgarbage('stop') local t = {} for i = 1, 1e9 do t[#t + 1] = 's' .. i end",
            "local t = {} for i = 1, 1e9 do t[i] = {} end",
            "local s = 'x' while true do s = s .. s end",
            "local co = coroutine.wrap(function() local t = {} for i = 1, 1e9 do t[i] = i end end) co()",
        ];
        foreach (string chunk in hostile)
        {
            var e = Assert.Throws<LuaException>(() => lua.DoString(chunk));
            Assert.Contains("not enough memory", e.Message);
            Assert.True(lua.MemoryBytes < lua.MemoryLimit, chunk + " left " + lua.MemoryBytes + " bytes");
            // What the failed call left is collected, so the next call has the budget again.
            Assert.Equal(8.0 * (1 << 20), lua.DoString("collectgarbage('restart') return #string.rep('y', 8 * 2^20)")[0]);
        }
        // Host code is never refused: the host's pushes go past the budget, and Lua code past it fails again.
        lua.MemoryLimit = lua.MemoryBytes + (1 << 20);
        lua.DoString("function keep(s) big = s end");
        lua.GetFunction("keep")!.Call(new string('z', 4 << 20));
        Assert.Contains("not enough memory", Assert.Throws<LuaException>(() => lua.DoString("big2 = big .. big")).Message);
        lua.MemoryLimit = 0;
        Assert.Equal(8.0 * (1 << 20), lua.DoString("return #(big .. big)")[0]);
    }

    // Chunk name "=spin", so the error names it; each runs past a limit of 50 ms and is stopped.
    public static TheoryData<string> Spinning => new()
    {
        "jit.off() while true do end",
        "jit.off() local n = 0 while true do n = n + 1 end",
        "jit.off() while true do pcall(function() while true do end end) end",
        "jit.off() local co = coroutine.wrap(function() while true do end end) co()",
        "jit.off() local function f() while true do end end f()",
        "while true do local t = setmetatable({}, { __index = function() return 1 end }) local _ = t.x .. '' end",
    };

    [Theory]
    [MemberData(nameof(Spinning))]
    public void ACallPastItsTimeLimitIsStoppedWithTheScriptAndLine(string chunk) =>
        ChildProcess.AssertPasses(SpinCase, chunk);

    // A loop the JIT compiled never runs the interpreter's hooks: the watchdog says so on the log.
    [Fact]
    public void ACompiledLoopTheHookCannotStopIsLogged() => ChildProcess.AssertPasses(CompiledLoopCase);

    private static void CompiledLoopCase()
    {
        using var reported = new ManualResetEventSlim();
        Log.MessageReceivedThreaded += (condition, _, _) =>
        {
            if (condition.Contains("the watchdog could not stop it", StringComparison.Ordinal))
                reported.Set();
        };
        // The state and its endless call live on a thread of their own, which the process leaves behind when it ends.
        var worker = new Thread(() =>
        {
            var lua = new LuaState(LuaLibraries.Scripts) { CallTimeLimit = TimeSpan.FromMilliseconds(50) };
            lua.DoString("while true do end", "=spin");
        }) { IsBackground = true };
        worker.Start();
        Assert.True(reported.Wait(TimeSpan.FromMinutes(2)), "nothing was logged");
    }

    private static void SpinCase(string chunk)
    {
        using var lua = new LuaState(LuaLibraries.Scripts);
        lua.CallTimeLimit = TimeSpan.FromMilliseconds(50);
        var e = Assert.Throws<LuaException>(() => lua.DoString(chunk, "=spin"));
        Assert.Contains("spin:1:", e.Message);
        Assert.Contains("ran longer than 0.05 s", e.Message);
        // The next calls run normally: the hook is gone with the call it stopped.
        for (int i = 0; i < 100; i++)
            Assert.Equal(3.0, lua.DoString("local s = 0 for i = 1, 2 do s = s + i end return s")[0]);
    }
}
