/*
 * Checks the process-wide times and main thread that creating a QxApplication fixes, the Unix
 * clock helpers, and that destroying the application ends the log. The process facts are static,
 * so the first test resets them before it reads any.
 */
using Engine;

namespace QxFrame.Tests;

public class ProcessClockTest : FrameworkTest
{
    [Fact]
    public void TheApplicationsCreationHookFixesStartTimeAndMainThread()
    {
        QxApplication.ResetProcessFacts();
        Assert.Equal(0, QxApplication.realtimeSinceStartup);
        Assert.Equal(0, QxApplication.StartupTime);

        Step(15); // the engine has run half a second when the application comes up
        long before = DateTime.UtcNow.Ticks / TimeSpan.TicksPerMillisecond;
        new SceneObject("app").AddComponent<QxApplication>();
        long after = DateTime.UtcNow.Ticks / TimeSpan.TicksPerMillisecond;
        // The start is worked back from the wall clock at creation, less the 500 ms the engine had
        // already run. The two readings around the creation bracket it.
        Assert.InRange(QxApplication.StartupTime, before - 500, after - 500);
        Assert.True(QxApplication.IsMainThread);
        Assert.False(Worker.Run(() => QxApplication.IsMainThread));

        // 15 steps made half a second, so 30 more add one second: 1.5 in total.
        Step(30);
        // Counted from the start of the process, on the engine's clock, from any thread.
        Assert.Equal(1.5f, QxApplication.realtimeSinceStartup, 3);
        Assert.Equal(1.5f, Worker.Run(() => QxApplication.realtimeSinceStartup), 3);
    }

    [Fact]
    public void UnixClockInMillisecondsAndSeconds()
    {
        long ms = TimeHelper.ClientNow();
        long expected = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.InRange(ms, expected - 1000, expected + 1000);
        Assert.InRange(TimeHelper.Now() - ms, 0, 1000);
        long s = TimeHelper.ClientNowSeconds();
        // The seconds are read after the milliseconds and may have ticked over: 1999 ms gives 1,
        // while a reading at 2000 ms gives 2.
        Assert.InRange(s - ms / 1000, 0, 1);
    }

    [Fact]
    public void DestroyingTheApplicationEndsLogWriting()
    {
        var app = new SceneObject("app");
        app.AddComponent<QxApplication>();
        Diagnostic.Log("before", true);
        Diagnostic.Flush();
        string path = Diagnostic.CurrentFilePath!;
        EngineObject.DestroyImmediate(app);
        Diagnostic.Log("after", true);
        Assert.Single(ReadLines(path));
    }
}
