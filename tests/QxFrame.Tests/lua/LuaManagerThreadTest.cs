/*
 * Checks that a worker thread is refused both when it asks for the Lua state and when it closes
 * it, and that the state is unaffected.
 */
using LuaFramework;

namespace QxFrame.Tests;

public class LuaManagerThreadTest : LuaTest
{
    /// <summary>
    /// Record.Exception keeps a throw from ending the process; Join comes before the read, so the
    /// result is complete.
    /// </summary>
    private static Exception? OnWorker(Action call)
    {
        Exception? caught = null;
        var worker = new Thread(() => caught = Xunit.Record.Exception(call));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromMinutes(1)), "the worker never finished");
        return caught;
    }

    [Fact]
    public void AWorkerThreadCanNeitherMakeNorCloseTheState()
    {
        ULuaManager manager = ULuaManager.instance;

        // Made on the worker, the state would belong to it and refuse the main thread ever after.
        Assert.IsType<InvalidOperationException>(OnWorker(() => manager.GetState()));
        Assert.False(manager.IsReady);

        StartLua();
        Assert.IsType<InvalidOperationException>(OnWorker(manager.Close));
        Assert.True(manager.IsReady);
        Assert.Equal(2L, Convert.ToInt64(manager.GetState().DoString("return 1 + 1")[0]));
    }
}
