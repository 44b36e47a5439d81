/*
 * Covers three small stage helpers: the BattleWorldObject marker, the VisualFSMHandler that turns
 * animator state changes into events, and LuaScreen. The animator tests share Animated, which
 * builds a two-state controller; they subscribe or not, then step frames so that the animator
 * enters Idle and, after Play, Jump.
 */
using Engine;
using Engine.Animation;
using QxFrame.Stage;

namespace QxFrame.Tests;

public class StageHelpersTest : AppTest
{
    [Fact]
    public void TheLatestWorldMarkerIsTheInstanceEvenOnceDestroyed()
    {
        var first = new SceneObject("w1").AddComponent<BattleWorldObject>()!;
        Assert.Same(first, BattleWorldObject.Instance);
        var second = new SceneObject("w2").AddComponent<BattleWorldObject>()!;
        Assert.Same(second, BattleWorldObject.Instance);
        EngineObject.DestroyImmediate(second.SceneObject);
        // The reference stays with the destroyed marker and does not fall back to the first one,
        // so a user of Instance has to check IsAlive.
        Assert.Same(second, BattleWorldObject.Instance);
        Assert.False(EngineObject.IsAlive(BattleWorldObject.Instance));
    }

    /// <summary>
    /// Gives each state a handler of its own and makes Idle the default, so stepping alone enters
    /// Idle. The caller must subscribe before the first Step to see that entry.
    /// </summary>
    private static Animator Animated(out AnimatorState idle, out AnimatorState jump)
    {
        var controller = new AnimatorController("hero");
        AnimatorLayer layer = controller.AddLayer("Base Layer");
        idle = layer.AddState("Idle");
        jump = layer.AddState("Jump");
        idle.AddBehaviour(new VisualFSMHandler());
        jump.AddBehaviour(new VisualFSMHandler());
        layer.DefaultState = "Idle";
        Animator animator = new SceneObject("hero").AddComponent<Animator>()!;
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void StateEntriesAndExitsBecomeEventsWithBothStateRecords()
    {
        Animator animator = Animated(out _, out _);
        var raised = new List<(object? Sender, Event Event)>();
        VisualFSMHandler[] handlers = animator.GetBehaviours<VisualFSMHandler>();
        Assert.Equal(2, handlers.Length);
        foreach (VisualFSMHandler h in handlers)
            h._eventRaise += (sender, e) => raised.Add((sender, e.RaisedEvent));

        Step(2);
        animator.Play("Jump");
        Step(2);

        // Two handlers report in turn: Idle is entered by the first steps, then left for Jump.
        // Index 1 is thus Idle's exit and index 2 Jump's entry.
        Assert.Equal(["OnStateEnter", "OnStateExit", "OnStateEnter"], raised.Select(r => r.Event.EventName));
        (object? sender, Event enter) = raised[2];
        // Single throws unless exactly one of the animator's handlers is the sender, so this
        // checks that the event comes from a handler and not from the animator.
        Assert.Same(handlers.Single(h => h == sender), sender);
        Assert.Equal(2, enter.Parameters!.Length);
        // The first parameter is the record passed to the callback and the second the current
        // state; on entering Jump both name Jump.
        var passed = Assert.IsType<AnimatorStateInfo>(enter.Parameters[0]);
        var current = Assert.IsType<AnimatorStateInfo>(enter.Parameters[1]);
        Assert.True(passed.IsName("Jump"));
        Assert.True(current.IsName("Jump"));
        // On an exit the first record names the state being left.
        Assert.True(Assert.IsType<AnimatorStateInfo>(raised[1].Event.Parameters![0]).IsName("Idle"));
    }

    [Fact]
    public void AStateEntryWithoutSubscribersRaisesNothing()
    {
        Animator animator = Animated(out _, out _);
        Step(2);
        animator.Play("Jump");
        Step(2); // nothing subscribed: nothing to see, and nothing may fail
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
    }

    [Fact]
    public void TheLuaScreenIsAScreenThatCannotBeClosedAndHasNoScriptYet()
    {
        var screen = new SceneObject("screen").AddComponent<LuaScreen>()!;
        screen.SetUp(this);
        screen.Close();
        // A destruction requested by Close might only take effect with the next frame, so the
        // screen is checked after a step.
        Step();
        Assert.True(EngineObject.IsAlive(screen));
        Assert.Null(screen.GetLuaBehaviour());
    }
}
