/*
 * Checks how an application object quits, prepares the process, creates its system manager and
 * closes the log when destroyed. Most tests add a QxApplication subclass to a new scene object and
 * then read static state such as Time, the engine's log settings or the log file. On an active
 * object ClientApplication makes its manager within AddComponent, but the manager's start-up runs
 * on over later frames, so tests that need it complete step until systemReady holds. AppTest
 * resets the quit hooks around each test, while the build mode and stack trace types are put back
 * by the test that changes them.
 */
using Engine;
using Engine.Archives;
using Tests.Shared;

namespace QxFrame.Tests;

public class ApplicationTest : AppTest
{
    /// <summary>
    /// A component that does not derive from SystemManager, so AddComponent accepts it and only the
    /// later cast fails.
    /// </summary>
    public class NotAManager : QxBehaviour;

    public class BareApplication : QxApplication;

    /// <summary>A manager whose destruction logs, as the Lua manager's close does.</summary>
    public class LoggingManager : SystemManager
    {
        protected override void OnDestroy()
        {
            // Logged ahead of the base call, so the line is written before the base class's own
            // clean-up runs.
            Diagnostic.Log("manager going", true);
            base.OnDestroy();
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void QuitLogsThenCallsTheExitCallbackThenTheGamesHandleOrTheEngine(bool exitCallback, bool quitHandle)
    {
        // Both hooks append to one list, so the final comparison checks their order as well as
        // whether they ran.
        var calls = new List<string>();
        if (exitCallback)
            QxApplication.OnApplicationExitCB = () => calls.Add("exit");
        if (quitHandle)
            QxApplication.QuitHandle = code => calls.Add("handle " + code);

        QxApplication.Quit(3);

        Assert.Contains(LogLines(), l => l.EndsWith("#: QxApplication.ForceExit:3", StringComparison.Ordinal));
        var expected = new List<string>();
        if (exitCallback)
            expected.Add("exit");
        if (quitHandle)
            expected.Add("handle 3");
        Assert.Equal(expected, calls);
        // The engine is asked to quit only when no handle is set. With (true, false) the list is
        // just "exit", QuitRequested is true and ExitCode is 3; with a handle the code reaches the
        // handle instead.
        Assert.Equal(!quitHandle, Player.QuitRequested);
        if (!quitHandle)
            Assert.Equal(3, Player.ExitCode);
    }

    [Theory]
    [InlineData(BuildMode.Test, StackTraceType.ScriptOnly)]
    [InlineData(BuildMode.Dev, StackTraceType.ScriptOnly)]
    [InlineData(BuildMode.Release, StackTraceType.None)]
    public void WarningsCarryAScriptStackOnlyInDevAndTestBuilds(BuildMode mode, StackTraceType warning)
    {
        BuildMode before = Build.mode;
        // Saved in the order Log, Warning, Error; the finally block restores by these indexes, so
        // both places must change together.
        StackTraceType[] saved = [.. new[] { LogType.Log, LogType.Warning, LogType.Error }.Select(Engine.Log.GetStackTraceType)];
        try
        {
            Build.mode = mode;
            // Adding the component applies the stack trace settings, so the build mode has to be
            // set before this line.
            new SceneObject("app").AddComponent<ClientApplication>();
            Assert.Equal(StackTraceType.None, Engine.Log.GetStackTraceType(LogType.Log));
            Assert.Equal(warning, Engine.Log.GetStackTraceType(LogType.Warning));
            Assert.Equal(StackTraceType.ScriptOnly, Engine.Log.GetStackTraceType(LogType.Error));
        }
        finally
        {
            Build.mode = before;
            Engine.Log.SetStackTraceType(LogType.Log, saved[0]);
            Engine.Log.SetStackTraceType(LogType.Warning, saved[1]);
            Engine.Log.SetStackTraceType(LogType.Error, saved[2]);
        }
    }

    [Fact]
    public void ANonManagerTypeIsAnInvalidCastAfterItsComponentWasAdded()
    {
        var app = new SceneObject("app").AddComponent<BareApplication>();
        Assert.Throws<InvalidCastException>(() => app.CreateSystemManager(typeof(NotAManager)));
        // The component is added before the cast is tried, so the exception leaves it on the
        // object while the application still has no manager. The failed attempt does not block a
        // valid creation afterwards.
        Assert.NotNull(app.GetComponent<NotAManager>());
        Assert.Null(app.getSystemManager());

        SystemManager made = app.CreateSystemManager<SystemManager>();
        Assert.Same(made, app.systemManager);
        Assert.Same(made, SystemManager.getInstance());
    }

    [Theory]
    [InlineData("LoginStage")]
    [InlineData("")]
    public void TheClientApplicationFixesTheProcessAndHandsTheFirstStageToItsManager(string firstStage)
    {
        // Starts from values other than the expected ones (60 against 30, ASCII against UTF-8), so
        // the assertions below can only hold if the application changed them.
        Time.TargetFrameRate = 60;
        ZipEntryNames.DefaultCodePage = ZipEntryNames.AsciiCodePage;
        var app = new SceneObject("app");
        // Kept inactive while it is assembled: on an active object the manager would already be
        // made inside AddComponent, before firstStage was assigned. SetActive(true) then starts
        // everything with the fields in place.
        app.SetActive(false);
        app.AddComponent<GameContext>().PopList = new SceneObject("PopList").Transform;
        app.AddComponent<ClientApplication>().firstStage = firstStage;
        app.SetActive(true);

        Assert.Equal(30, Time.TargetFrameRate);
        Assert.Equal(ZipEntryNames.Utf8CodePage, ZipEntryNames.DefaultCodePage);
        var manager = Assert.IsType<ClientGameSystem>(app.GetComponent<ClientApplication>()!.systemManager);
        Assert.Equal(firstStage, manager.firstStage);
        Assert.True(StepUntil(() => manager.systemReady));
        Assert.False(Input.MultiTouchEnabled);
        Assert.NotNull(Services.GetService<AssetsReferenceService>());
        Assert.Same(app.GetComponent<GameContext>()!.PopList, manager.PopManager!.PopRoot);
    }

    [Fact]
    public void TheClientsManagerWritesEngineExceptionsIntoTheLogFile()
    {
        var app = new SceneObject("app");
        app.AddComponent<GameContext>();
        var manager = app.AddComponent<ClientApplication>().systemManager!;
        Assert.True(StepUntil(() => manager.systemReady));
        Engine.Log.Warning("only a warning");
        Engine.Log.Exception(new InvalidOperationException("broken state"));
        string[] lines = LogLines();
        // The logged condition joins the exception's full type name and its message; the warning
        // sent just before is filtered out.
        Assert.Contains(lines, l => l.Contains("[EngineLog] Exception condition=System.InvalidOperationException: broken state", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("only a warning", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyingTheApplicationWritesWhatItsManagerLogsOnTheWayOutAndNoWarning(bool managerFirst)
    {
        var so = new SceneObject("app");
        var app = so.AddComponent<BareApplication>();
        if (managerFirst)
        {
            // A manager destroyed before the application: the application shuts the log itself.
            var early = new SceneObject("manager").AddComponent<LoggingManager>();
            // Leaves the application holding a manager that is already destroyed, whose "manager
            // going" line was logged before the capture below begins.
            app.systemManager = early;
            EngineObject.DestroyImmediate(early.SceneObject);
        }
        else
        {
            app.CreateSystemManager<LoggingManager>();
        }
        // The path is taken while the log is still open, because the file is read directly once
        // the application has shut it.
        string path = LogPathAfter("before");
        using var log = new LogCapture();

        EngineObject.DestroyImmediate(so);

        Assert.DoesNotContain(log.Messages, m => m.Type != LogType.Log);
        Assert.Contains(File.ReadAllLines(path), l => l.EndsWith("#: manager going", StringComparison.Ordinal));
        // The log is shut all the same: a later line is refused with the warning.
        Diagnostic.Log("after", true);
        Assert.Contains(log.Messages, m => m.Message == "WriteLog error shutdowned");
    }

    private static string LogPathAfter(string line)
    {
        Diagnostic.Log(line, true);
        // Flushed so that the line is on disk before a caller opens the file by its path.
        Diagnostic.Flush();
        return Diagnostic.CurrentFilePath!;
    }
}
