/*
 * Tests the Lua-enabled system manager from start-up to its first Lua stage, and then through ten
 * restarts of the Lua VM. StartGame writes a stage template and two scripts to disk, starts the
 * manager and enters the game; AwaitStage then waits until the stage is up. The stage script
 * registers one event listener and one destroy callback each time it is entered. The restart test
 * uses their counts, a weak reference, the heap size and the number of held objects to see whether
 * anything of an old state remains.
 */
using Engine;
using Engine.Content;
using Engine.Lua;
using LuaFramework;
using QxLua;
using QxPlugins.ScriptBinding;

namespace QxFrame.Tests;

/// <summary>The Lua-enabled system manager: the start-up into the first Lua stage, and restarts of the Lua VM.</summary>
public class LuaGameSystemTest : LuaTest
{
    public class TestLuaGame : LuaGameSystem
    {
        public override bool EnableShaderManager() => false;
    }

    // A stage with a behaviour on a child, an event-centre listener and a callback on the game system's destroy listener.
    private const string RestartStage = """
        local RestartStage = qxclass.class("RestartStage")
        function RestartStage:initialize(stage) self.stage = stage end
        function RestartStage:buildUI()
          local child = Engine.SceneObject.New("probe child")
          child.Transform:SetParent(self.stage.Transform, false)
          LuaFramework.LuaBehaviourClassTool.SuperLuaBehaviour(child, "Ticker")
        end
        function RestartStage:Enter()
          QxLua.EventCenter.instance:listen("ping", function() end, self)
          QxPlugins.ScriptBinding.DestroyListener.ListenerDestroy(QxLua.LuaGameSystem.Instance.SceneObject, function() end)
          print("RestartStage Enter")
        end
        return RestartStage
        """;

    /// <summary>
    /// RestartStage attaches this class by the string "Ticker", so the script's file name in
    /// StartGame and that string have to stay the same.
    /// </summary>
    private const string Ticker = """
        local LuaBehaviour = require "LuaBehaviour"
        local Ticker = LuaBehaviour.class("Ticker")
        function Ticker:Update() self.n = (self.n or 0) + 1 end
        LuaBehaviour.handles(Ticker, "Update")
        return Ticker
        """;

    /// <summary>
    /// The order counts: the template and the scripts must be on disk before the manager starts,
    /// and firstStage must be set before EnterGame, which leads to the first stage.
    /// </summary>
    private TestLuaGame StartGame(string firstStage)
    {
        string resources = Path.Combine(DataRoot, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "Prefabs"));
        File.WriteAllText(Path.Combine(resources, "Prefabs", "StageObject.template.json"), StageTestBase.StageObjectTemplate);
        Resources.RootPath = resources;
        BuildScripts(With(("RestartStage.lua", RestartStage), ("Ticker.lua", Ticker)));
        TestLuaGame game = StartManager<TestLuaGame>();
        game.firstStage = firstStage;
        game.EnterGame();
        return game;
    }

    private static StageRunner Runner => (StageRunner)Services.GetService<IStageRunner>()!;

    private void AwaitStage(int restarts)
    {
        // A loaded stage is not enough, because the old one may still stand just after a restart
        // is requested. The restart count rules that out, and IsLoading makes sure that the runner
        // has finished.
        Await(() => LuaGameSystem.Instance!.RestartCount == restarts && Runner.CurrentStage is LuaBaseStage { Stage_Loaded: true }
                    && !Runner.IsLoading, "the first stage did not come (back)");
        Step(2);
    }

    [Fact]
    public void TheStartUpWaitsForTheVmAndEntersTheFirstLuaStage()
    {
        StartGame("RestartStage");
        AwaitStage(0);
        string[] texts = LogTexts();
        string[] expected = ["LuaGameSystem InitSystem", "ULuaManager:StartMain main is Called", "LuaGameSystem EnterFirstStage firstStage:RestartStage", "RestartStage Enter"];
        // IndexOf gives the first position of each message, or -1 if it is missing, so missing
        // ones are ruled out first. Comparing the positions with a sorted copy then proves that
        // the messages came in the expected order.
        int[] at = expected.Select(e => Array.IndexOf(texts, e)).ToArray();
        Assert.True(at.All(i => i >= 0), string.Join('\n', texts));
        Assert.Equal(at.Order(), at);
        var stage = (LuaBaseStage)Runner.CurrentStage!;
        Assert.Equal("RestartStage", stage.stageName);
        Assert.NotNull(stage.LuaInstance);
    }

    [Fact]
    public void AnEmptyFirstStageEntersNoStageAndTheRoutineEnds()
    {
        StartGame("");
        // With an empty name the log line ends right after the colon. Five more frames then give a
        // stage time to appear, and none may.
        Await(() => LogTexts().Contains("LuaGameSystem EnterFirstStage firstStage:"), "the first stage was not entered");
        Step(5);
        Assert.Null(Runner.CurrentStage);
    }

    // Made apart, so no local of the test keeps the state.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference WeakState() => new(ULuaManager.instance.getLuaState);

    [Fact]
    public void ARestartTearsTheStagesDownAndLeavesNothingOfTheOldStateBehind()
    {
        TestLuaGame game = StartGame("RestartStage");
        AwaitStage(0);
        // This component sits on the game's own scene object, which stays through the restarts, so
        // the same reference is used in every round to count the callbacks.
        DestroyListener listener = game.SceneObject.GetComponent<DestroyListener>()!;
        Assert.Equal(1, listener.Count);
        Assert.Equal(1, EventCenter.instance.ObserverCount);

        long firstHeap = 0;
        int firstHeld = 0;
        WeakReference? previousState = null;
        for (int restart = 1; restart <= 10; restart++)
        {
            // Taken before the restart, while the manager still holds the old state. A weak
            // reference does not keep its target alive, so it can later show whether something
            // else does.
            previousState = WeakState();
            // No frame is stepped between the request and the next call, so the VM must count as
            // unavailable as soon as the restart has been asked for.
            game.RequestRestartLuaVM("", 0);
            // A stage request while the VM is down is refused.
            game.ShowLuaStage("RestartStage", false);
            Assert.Contains("ULuaManager available is false, Ignore request. ShowLuaStage:RestartStage", LogTexts());
            AwaitStage(restart);
            Assert.Equal("RestartStage", game.firstStage);
            // Only the new state's callbacks are left.
            Assert.Equal(1, listener.Count);
            Assert.Equal(1, EventCenter.instance.ObserverCount);
            // An object with a finalizer survives the first collection. The second one, after the
            // finalizers have run, can free it and whatever it referred to.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Assert.False(previousState.IsAlive, "a handle keeps the old Lua state alive after restart " + restart);
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            int held = ULuaManager.instance.getLuaState!.HeldObjectCount;
            if (restart == 1)
            {
                // The first restart is the baseline for the later rounds. They are compared with
                // it and not with the round before, so a small leak adds up over nine rounds. With
                // 100 held objects here, up to 105 would pass.
                firstHeap = heap;
                firstHeld = held;
            }
            else
            {
                Assert.InRange(heap, 0, firstHeap * 1.05);
                Assert.InRange(held, 0, firstHeld * 1.05);
            }
        }
        Assert.Contains("LuaGameSystem clearAppDestroyListener", LogTexts());
    }
}
