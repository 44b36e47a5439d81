/*
 * Exercises actions that pass their progress to something outside themselves: a Lua object, a
 * callback, a node that takes tweens, a sprite renderer, or a node that follows another. The
 * constructor fills a Lua state with small script classes and points the static
 * CCActionIntervalLua.ClassLoader at it, which has to happen before a script action is built.
 * Dispose clears that static again before the state is closed. Tests that care about stopping,
 * removal or logging run the action through Manager.Update; the others step it directly with Drive
 * or Update.
 */
using Engine;
using Engine.Lua;
using Engine.Rendering;
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public sealed class ScriptValueFollowTest : ActionTest
{
    /// <summary>
    /// xUnit builds a new test object for each case, so script globals such as stopped start unset
    /// every time.
    /// </summary>
    private readonly LuaState _lua = new();

    public ScriptValueFollowTest()
    {
        _lua.RegisterType(typeof(CCActionIntervalLua));
        _lua.RegisterType(typeof(CCNode));
        // Blink records its calls and takes its duration from args. Bare yields an instance with
        // no methods, NoNew lacks a constructor, NoInstance returns a number instead of a table,
        // and Broken raises an error from Update.
        _lua.DoString("""
            Blink = {}
            Blink.__index = Blink
            function Blink.new(cls, action, args)
                return setmetatable({ action = action, seconds = args.seconds, log = {} }, cls)
            end
            function Blink:InitWithDuration(d)
                self.asked = d
                self.action:SetDuration(self.seconds)
            end
            function Blink:StartWithTarget(node) self.node = node end
            function Blink:Update(t) self.log[#self.log + 1] = t end
            function Blink:Stop() stopped = (stopped or 0) + 1 end

            Bare = { new = function(cls, action) return {} end }
            NoNew = {}
            NoInstance = { new = function() return 42 end }
            Broken = { new = function(cls, action) return { Update = function() error("script failed") end } end }
            """);
        CCActionIntervalLua.ClassLoader = _lua.GetTable;
    }

    public override void Dispose()
    {
        // The static outlives this test, so it must not keep a delegate into the Lua state that is
        // disposed next.
        CCActionIntervalLua.ClassLoader = null;
        _lua.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The code must be an expression that yields a table, since the first result is cast. Callers
    /// dispose the table they get.
    /// </summary>
    private LuaTable Args(string code) => (LuaTable)_lua.DoString("return " + code)[0]!;

    [Fact]
    public void AScriptActionRunsForTheDurationItsScriptSetsAndStopsOnce()
    {
        var node = new CCNode();
        using LuaTable args = Args("{ seconds = 2 }");
        // The script instance is made and given its duration inside the constructor, so both can
        // be read before the action runs.
        var action = new CCActionIntervalLua("Blink", args);
        LuaTable instance = action.Instance!;
        instance.AddRef(); // the action releases its own hold when it stops
        Assert.Equal(2f, action.Duration);
        // The script is first offered 2^31 seconds, which it stores in asked, and then replaces
        // with its own 2 through SetDuration.
        Assert.Equal(2147483648.0, instance["asked"]);

        node.RunAction(action);
        // The first step reports t = 0, and the next four add 0.5 / 2 = 0.25 each up to 1. The
        // sixth proves that nothing is logged or stopped again after the end.
        for (int i = 0; i < 6; i++)
            Manager.Update(0.5f);

        Assert.Same(node, instance["node"]);
        Assert.Equal(new object?[] { 0.0, 0.25, 0.5, 0.75, 1.0 }, ((LuaTable)instance["log"]!).ToArray());
        Assert.Equal(1.0, _lua.DoString("return stopped")[0]);
        Assert.Null(action.Instance);
        Assert.Equal(0, node.NumberOfRunningActions());
        // Gives back the hold taken with AddRef above.
        instance.Dispose();
    }

    /// <summary>
    /// Bare has no InitWithDuration that could shorten the action, so the initial 2^31 seconds
    /// stand. After 1000 seconds it is still running, and only moving the elapsed time to the full
    /// duration finishes it.
    /// </summary>
    [Fact]
    public void AScriptActionWithoutSetDurationPracticallyNeverEnds()
    {
        var action = new CCActionIntervalLua("Bare", null);
        Assert.Equal(2147483648f, action.Duration);
        Drive(action, new CCNode(), 0f, 1000f);
        Assert.False(action.IsDone);
        action.SetElapsed(2147483648f);
        Assert.True(action.IsDone);
    }

    /// <summary>
    /// The rows fail at successive stages: finding the class, finding its new function, and getting
    /// a table back from it. The constructor logs the failure rather than throwing, and
    /// Assert.Single also requires that the message appears once.
    /// </summary>
    [Theory]
    [InlineData("Missing", "lua class[Missing] not find!")]
    [InlineData("NoNew", "lua class[NoNew] no Instance function!")]
    [InlineData("NoInstance", "lua class[NoInstance] create instance fail!")]
    public void AClassThatCannotMakeAnInstanceIsLoggedAndLeavesTheActionInert(string name, string message)
    {
        var action = new CCActionIntervalLua(name, null);
        var node = new CCNode();
        node.RunAction(action);
        Manager.Update(0.1f);

        Assert.Single(LogLines(), l => l.EndsWith(message));
        Assert.Equal(0, node.NumberOfRunningActions()); // done after its first step
    }

    [Fact]
    public void ScriptErrorsReachTheActionManagerWhichLogsAndDropsTheAction()
    {
        var node = new CCNode();
        node.RunAction(new CCActionIntervalLua("Broken", null));
        Manager.Update(0.1f);
        // A second update would log the error again if the action were still running, which
        // Assert.Single below would catch.
        Manager.Update(0.1f);

        Assert.Equal(0, node.NumberOfRunningActions());
        Assert.Single(LogLines(), l => l.Contains("CCActionManager Update error:") && l.Contains("script failed"));
    }

    [Fact]
    public void ACopyOfAScriptActionIsANewInstanceOfTheSameClass()
    {
        using LuaTable args = Args("{ seconds = 3 }");
        var action = new CCActionIntervalLua("Blink", args) { Tag = 4 };
        var copy = (CCActionIntervalLua)action.Copy()!;

        Assert.Equal((3f, 4, "Blink"), (copy.Duration, copy.Tag, copy.ClassName));
        // The two actions need separate Lua tables, otherwise node and log of one run would be
        // overwritten by the other.
        Assert.False(copy.Instance!.Equals(action.Instance));
    }

    [Fact]
    public void FloatAndTweenActionsFeedTheirCallbacks()
    {
        var node = new CCNode();
        var values = new List<float>();
        // The value is from + (to - from) * t, so halfway between 10 and 20 gives 15.
        Drive(new CCActionFloat(1f, 10, 20, values.Add), node, 0f, 0.5f, 0.5f);
        Assert.Equal(new[] { 10f, 15f, 20f }, values);
        new CCActionFloat(1f, 0, 1, values.Add).Update(1f); // no target: nothing
        Assert.Equal(3, values.Count);

        var tweens = new List<(float, string)>();
        var tween = new CCActionTween(1f, "width", 0, 100, (v, k) => tweens.Add((v, k)));
        Drive(tween, node, 0f, 0.25f);
        // The reversed tween swaps its ends but keeps key and callback: it starts at 100 and a
        // quarter later gives 100 - 25 = 75.
        Drive(tween.Reverse()!, node, 0f, 0.25f);
        Assert.Equal(new[] { (0f, "width"), (25f, "width"), (100f, "width"), (75f, "width") }, tweens);
    }

    /// <summary>
    /// Receives tween values through the interface, which the action looks for on its target when
    /// it has no callback.
    /// </summary>
    private sealed class TweenNode : CCNode, ICCActionTweenDelegate
    {
        public readonly List<string> Got = new();

        public void UpdateTweenAction(float value, string key) => Got.Add(key + "=" + value);
    }

    [Fact]
    public void ATweenWithoutACallbackFeedsATargetThatTakesTweens()
    {
        var node = new TweenNode();
        Drive(new CCActionTween(1f, "alpha", 1, 0), node, 0f, 0.5f);
        Assert.Equal(new[] { "alpha=1", "alpha=0.5" }, node.Got);
    }

    [Fact]
    public void ASpriteAlphaActionFadesItsRendererWhileTheRendererExists()
    {
        SpriteRenderer sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1, 0.5f, 0.25f, 1);
        // The renderer to fade is given to the action itself; the node it runs on is unrelated.
        // Going from 1 to 0, a quarter of the time leaves 0.75, with red, green and blue
        // unchanged.
        var fade = new CCActionSpriteAlpha(1f, 1f, 0f, sprite);
        Drive(fade, new CCNode(), 0f, 0.25f);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), sprite.Color);

        EngineObject.DestroyImmediate(sprite.SceneObject);
        // An update after the renderer is destroyed must neither throw nor write, so the last
        // alpha of 0.75 remains.
        fade.Update(1f);
        Assert.Equal(0.75f, sprite.Color.A);
        Assert.Throws<NotImplementedException>(() => fade.Reverse());
    }

    /// <summary>
    /// The position is the screen centre (667, 375) minus the followed point: 667 - 1000 = -333 and
    /// 375 - 300 = 75. With a 2000 × 750 boundary x may lie between 1334 - 2000 = -666 and 0, while
    /// y has no room and stays 0. In the third row 667 + 1000 = 1667 is cut to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1000, 300, -333, 75)] // no boundary: the followed node in the middle of 1334 × 750
    [InlineData(0, 0, 2000, 750, 1000, 300, -333, 0)]
    [InlineData(0, 0, 2000, 750, -1000, 300, 0, 0)] // clamped to the boundary
    [InlineData(0, 0, 100, 100, 1000, 300, 5, 5)] // smaller than the screen: fully covered, never moved
    public void AFollowKeepsTheFollowedNodeInTheMiddleOfTheScreen(float x, float y, float w, float h, float fx, float fy, float ex, float ey)
    {
        var followed = new CCNode { Position = new CCPoint(fx, fy) };
        // Starting away from the origin tells a node that was not moved from one that was clamped
        // to 0.
        var node = new CCNode { Position = new CCPoint(5, 5) };
        var follow = new CCFollow(followed, new CCRect(x, y, w, h));
        node.RunAction(follow);
        Manager.Update(0.1f);

        Assert.Equal(new CCPoint(ex, ey), node.Position);
        // An empty rectangle means no boundary, and the copy must keep that distinction.
        Assert.Equal(w != 0, ((CCFollow)follow.Copy()!).BoundarySet);
        Assert.False(follow.IsDone);
    }
}
