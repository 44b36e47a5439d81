/*
 * Raises a Lua error in four places, namely the main script, a delegate, an event listener and a
 * routine, and checks that it is reported once with a Lua traceback. Each script starts with Beat,
 * which counts calls of UpdateBeat. After the error, AssertFramesGoOn steps two frames and expects
 * the count to rise by two. The report has to be checked before that, because a callback that
 * fails in each frame would fail again in those steps.
 */
using System.Collections;
using Engine;
using Engine.Lua;
using LuaFramework;
using QxLua;

namespace QxFrame.Tests;

/// <summary>Calls its callback in every update.</summary>
public class EachFrame : Behaviour
{
    public Action? Callback;

    protected override void Update() => Callback?.Invoke();
}

/// <summary>A Lua error anywhere is reported once with its Lua traceback, and the frames go on.</summary>
public class LuaErrorTest : LuaTest
{
    /// <summary>
    /// Defines UpdateBeat while the chunk loads, before the main function runs, so the counter
    /// exists even if main fails. The space at the end separates it from the script text appended
    /// to it.
    /// </summary>
    private const string Beat = "function UpdateBeat() beats = (beats or 0) + 1 end ";

    /// <summary>
    /// The global beats is nil until the first call of UpdateBeat, which is read as 0.
    /// </summary>
    private static double Beats() => ULuaManager.instance.GetState()["beats"] is double d ? d : 0;

    private void AssertFramesGoOn()
    {
        double before = Beats();
        Step();
        Step();
        Assert.Equal(before + 2, Beats());
    }

    private static void AssertOneTraceback(global::Tests.Shared.LogCapture capture, string message)
    {
        // The "or" belongs to the type pattern, so the condition reads as (Exception or Error) and
        // the message contains the text.
        var errors = capture.Messages.Where(m => m.Type is LogType.Exception or LogType.Error && m.Message.Contains(message, StringComparison.Ordinal)).ToList();
        Assert.Single(errors);
        // The traceback may stand in the message or in the stack, so both are joined before the
        // search.
        Assert.Contains("stack traceback:", errors[0].Message + "\n" + errors[0].Stack);
    }

    [Fact]
    public void AnErrorInAScript()
    {
        // Capturing starts before the scripts are initialized, since here the error comes out of
        // the start-up itself.
        using var capture = new global::Tests.Shared.LogCapture();
        BuildScripts(With(("Init.lua", Beat + "return function() error('main broke') end")));
        InitializeLua();
        Assert.False(ULuaManager.instance.Registered);
        AssertOneTraceback(capture, "main broke");
        AssertFramesGoOn();
    }

    [Fact]
    public void AnErrorInADelegate()
    {
        LuaState lua = StartLua(("Init.lua", Beat + "return function() end"));
        using var capture = new global::Tests.Shared.LogCapture();
        var fn = (LuaFunction)lua.DoString("return function() error('delegate broke') end")[0]!;
        new SceneObject("caller").AddComponent<EachFrame>().Callback = LuaDelegates.Create<Action>(fn);
        // Exactly one frame: EachFrame calls the delegate in every update, so a second step here
        // would log a second error and break the check for a single one.
        Step();
        AssertOneTraceback(capture, "delegate broke");
        AssertFramesGoOn();
    }

    [Fact]
    public void AnErrorInAnEventListener()
    {
        LuaState lua = StartLua(("Init.lua", Beat + """
            QxLua.EventCenter.instance:listen("tick", function() error("listener broke") end, {})
            return function() end
            """));
        new SceneObject("caller").AddComponent<EachFrame>().Callback = () => EventCenter.instance.trigger("tick");
        Step();
        // The array form logs the failure in the diagnostics log: its line, then the exception with its traceback.
        string[] lines = LogTexts();
        // FindIndex gives -1 when the line is missing, and the assertion below then prints the
        // whole log to show what was written instead.
        int at = Array.FindIndex(lines, l => l.StartsWith("Error trigger 0 eventName:tick Error:", StringComparison.Ordinal) && l.Contains("listener broke", StringComparison.Ordinal));
        Assert.True(at >= 0, string.Join("\n", lines));
        Assert.Single(lines, l => l.StartsWith("Error trigger", StringComparison.Ordinal));
        Assert.Contains("stack traceback:", File.ReadAllText(Diagnostic.CurrentFilePath!));
        AssertFramesGoOn();
    }

    [Fact]
    public void AnErrorInALuaRoutine()
    {
        LuaState lua = StartLua(("Init.lua", Beat + "function broken() coroutine.yield() error('routine broke') end return function() end"));
        using var capture = new global::Tests.Shared.LogCapture();
        var routine = (IEnumerator)lua.DoString("return QxLua.LuaEnumerator.Wrap(broken)")[0]!;
        // Starting the routine runs it as far as its yield. The error is raised by the next Step,
        // which must also leave the routine finished.
        Routine handle = new SceneObject("host").AddComponent<RoutineHost>().StartRoutine(routine)!;
        Step();
        Assert.True(handle.IsFinished);
        AssertOneTraceback(capture, "routine broke");
        AssertFramesGoOn();
    }
}
