/*
 * Checks how SystemManager brings its services up: their order, what is registered at each point,
 * when the system counts as ready and what is logged when start-up stalls. Adding the manager
 * component begins start-up, and stepping frames carries it on until systemReady is true. Nested
 * managers override single hooks to record a frame, leave a service out or append one that never
 * finishes. The static ServiceAdded callback has to be set before the component is added, or the
 * first services would go unseen.
 */
using System.Collections;
using Engine;
using QxAction;

namespace QxFrame.Tests;

public class SystemManagerStartupTest : AppTest
{
    /// <summary>
    /// Notes the frame in which the base routine for entering the first stage has run to its end.
    /// </summary>
    public class EnteringManager : SystemManager
    {
        /// <summary>
        /// A value of -1 means not entered yet. The test puts it back to -1 before it enters a
        /// second time.
        /// </summary>
        public int EnteredFrame = -1;

        public override IEnumerator EnterFirstStage()
        {
            yield return base.EnterFirstStage();
            EnteredFrame = Time.FrameCount;
        }
    }

    public class NoShaderManager : SystemManager
    {
        public override bool EnableShaderManager() => false;
    }

    /// <summary>
    /// Its binding yields forever, so the start-up step that waits for it cannot complete and has
    /// to run into the timeout.
    /// </summary>
    public class NeverEndingService : ServiceBehaviour
    {
        public override IEnumerator BindService()
        {
            while (true)
                yield return null;
        }
    }

    /// <summary>
    /// Yields once before it throws, so the exception comes out of a resumed routine and not out of
    /// the call that started it.
    /// </summary>
    public class ThrowingService : ServiceBehaviour
    {
        public override IEnumerator BindService()
        {
            yield return null;
            throw new InvalidOperationException("no database");
        }
    }

    /// <summary>
    /// Appends one faulty service after the normal start-up. The manager must not report ready
    /// before this whole override has ended, so systemReady stays false in both cases.
    /// </summary>
    public class StallingManager : SystemManager
    {
        /// <summary>
        /// Read only after the base Initialize has ended, so a test can still set it once
        /// AddComponent has returned.
        /// </summary>
        public bool Throw;

        public override IEnumerator Initialize()
        {
            yield return base.Initialize();
            if (Throw)
                yield return AddService<ThrowingService>();
            else
                yield return AddService<NeverEndingService>();
        }
    }

    [Fact]
    public void ServicesComeUpInOrderEachRegisteredBeforeTheNextAndReadyAfter()
    {
        var seen = new List<string>();
        // Each entry is a snapshot taken while a service is being added. The service is not yet
        // registered itself at that moment: the AssetService line says asset:False, and the
        // SceneLoader line after it says asset:True.
        SystemManager.ServiceAdded = (m, service) => seen.Add(service.GetType().Name
            + " asset:" + (Services.GetService<IAssetService>() is not null)
            + " event:" + (Services.GetService<IEventService>() is not null)
            + " camera:" + (Services.GetService<QxCameraManager>() is not null)
            + " ready:" + m.systemReady);
        var manager = new SceneObject("app").AddComponent<SystemManager>();
        // The instance, the pop-up manager and the task queue exist as soon as the component is
        // added, before any frame is stepped.
        Assert.Same(manager, SystemManager.getInstance());
        Assert.NotNull(manager.PopManager);
        Assert.NotNull(manager.expensiveTaskQueue);
        Assert.True(StepUntil(() => manager.systemReady));

        Assert.Equal(
        [
            "AssetService asset:False event:False camera:False ready:False",
            "SceneLoader asset:True event:False camera:False ready:False",
            "EventManager asset:True event:False camera:False ready:False",
            "ShaderManager asset:True event:True camera:False ready:False",
            "QxCameraManager asset:True event:True camera:False ready:False",
            "CustomTimeManager asset:True event:True camera:True ready:False",
            "StageRunner asset:True event:True camera:True ready:False",
        ], seen);
        // Components are listed in the order they were added. QxActionBehaviour is among them
        // although ServiceAdded did not report it.
        Assert.Equal(
            [typeof(SystemManager), typeof(QxActionBehaviour), typeof(AssetService), typeof(SceneLoader), typeof(EventManager), typeof(ShaderManager),
                typeof(QxCameraManager), typeof(CustomTimeManager), typeof(StageRunner)],
            manager.SceneObject.GetComponents<Component>().Where(c => c is not Transform).Select(c => c.GetType()));
        Assert.NotNull(Services.GetService<CustomTimeManager>());
        Assert.NotNull(Services.GetService<IStageRunner>());
        Assert.Null(manager.StartupStep);

        string[] lines = LogLines();
        // FindIndex gives -1 for a missing line. The first text is therefore checked with >= 0,
        // and after that a missing later line fails its own "less than" comparison.
        int Index(string text) => Array.FindIndex(lines, l => l.Contains(text, StringComparison.Ordinal));
        int version = Index("[VersionInfo] BuildMode:Release   BuildVersion:2.1.0/2010000   CurrentVersion:2.1.0.7/2010007");
        Assert.True(version >= 0, string.Join('\n', lines));
        Assert.True(version < Index("SystemManager: Initialize Service"));
        Assert.True(Index("SystemManager: Initialize Service") < Index("SystemManager: ShaderManager"));
        Assert.True(Index("SystemManager: ShaderManager") < Index("Raw Resolution: 1280x720"));
        Assert.True(Index("Raw Resolution: 1280x720") < Index("SystemManager: Initialize end"));
    }

    [Fact]
    public void WithoutTheShaderManagerTheCameraManagerFollowsTheEventManager()
    {
        var seen = new List<string>();
        SystemManager.ServiceAdded = (_, service) => seen.Add(service.GetType().Name);
        StartManager<NoShaderManager>();
        Assert.Equal(["AssetService", "SceneLoader", "EventManager", "QxCameraManager", "CustomTimeManager", "StageRunner"], seen);
        Assert.DoesNotContain(LogLines(), l => l.Contains("SystemManager: ShaderManager", StringComparison.Ordinal));
    }

    [Fact]
    public void EnteringTheGameWaitsForStartUpAndProceedsAtOnceWhenReady()
    {
        var early = new SceneObject("app").AddComponent<EnteringManager>();
        // Called before start-up has run a single frame, so the request has to be remembered until
        // the system is ready.
        early.EnterGame();
        int readyFrame = -1;
        Assert.True(StepUntil(() =>
        {
            if (early.systemReady && readyFrame < 0)
                readyFrame = Time.FrameCount;
            return early.EnteredFrame >= 0;
        }));
        Assert.True(early.EnteredFrame >= readyFrame, "entered before the system was ready");

        // No frame is stepped between here and the last assertion, so the equal frame numbers show
        // that EnterGame runs the routine to its end within the call.
        int frame = Time.FrameCount;
        early.EnteredFrame = -1;
        early.EnterGame();
        Assert.Equal(frame, early.EnteredFrame);
    }

    [Theory]
    [InlineData(false, "SystemManager: NeverEndingService has not finished its initialisation after 2s")]
    [InlineData(true, "SystemManager: start-up ended in ThrowingService before the system was ready: InvalidOperationException: no database")]
    public void AStartUpThatStallsSaysWhichServiceItWaitsFor(bool throws, string expected)
    {
        var manager = new SceneObject("app").AddComponent<StallingManager>();
        manager.Throw = throws;
        // The timeout is in seconds and shows up in the expected text as "after 2s". The throwing
        // case reports the exception instead.
        manager.StartupStepTimeout = 2;
        Assert.True(StepUntil(() => LogLines().Any(l => l.Contains(expected, StringComparison.Ordinal)), 20),
            string.Join('\n', LogLines()));
        // Running on for 90 frames shows that the manager stays unready and that the message is
        // written once, not again in each frame.
        Step(90);
        Assert.False(manager.systemReady);
        Assert.Single(LogLines(), l => l.Contains(expected, StringComparison.Ordinal));
    }
}
