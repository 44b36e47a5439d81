/*
 * Checks how an Animator runs the states of an AnimatorController: callback order, state info,
 * layers, clip events and resets. TwoStates builds a controller with a looping Idle and a one-pass
 * Jump, Make puts an animator using it on a new object, and Step runs the frames. A Play request
 * takes effect in the next stepped frame, where the old state exits before the new one enters.
 * Recorder behaviours write the callbacks into one static Journal, which the constructor empties
 * for each test.
 */
using Engine.Animation;
using Tests.Shared;

namespace Engine.Tests.Animation;

public class AnimatorTest : HeadlessTest
{
    private const float Dt = 0.125f;
    /// <summary>
    /// Static because each animator runs its own copies of the behaviours, so the Recorder
    /// instances a test adds are not the ones called. Tests in one xUnit class do not run in
    /// parallel, which keeps the shared list usable.
    /// </summary>
    private static readonly List<string> Journal = new();

    public AnimatorTest() => Journal.Clear();

    /// <summary>Writes each callback with the state's short-name hash resolved back to a name.</summary>
    private sealed class Recorder : StateMachineBehaviour
    {
        public string Label = "";

        public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) => Note("enter", info, layer);
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer) => Note("update", info, layer);
        public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer) => Note("exit", info, layer);

        /// <summary>
        /// Produces entries such as "idle enter L0 f1". The state is identified by the Label set on
        /// the behaviour, and the frame number lets tests check timing as well as order.
        /// </summary>
        private void Note(string what, AnimatorStateInfo info, int layer) =>
            Journal.Add(Label + " " + what + " L" + layer + " f" + Time.FrameCount);
    }

    /// <summary>Records what a dispatcher of state events forwards: short hash and speed on entry, full-path hash on exit.</summary>
    private sealed class Dispatcher : StateMachineBehaviour
    {
        public string Action = "";
        public readonly List<(string, int, float)> Sent = new();
        public AnimatorStateInfo CurrentAtEnter;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
        {
            Sent.Add(("enter", info.ShortNameHash, info.Speed));
            // Asked from inside the callback, to show which state the animator reports while
            // entering.
            CurrentAtEnter = animator.GetCurrentAnimatorStateInfo(layer);
        }

        /// <summary>
        /// Exit entries carry the full-path hash where entry entries carry the short one; the speed
        /// slot is just filled with 0.
        /// </summary>
        public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer) => Sent.Add(("exit", info.FullPathHash, 0f));
    }

    /// <summary>
    /// Idle loops over 1 s and moves x to 1; Jump takes 0.5 s and moves x to 4. Both get a Recorder
    /// first, so behaviours a test adds later come after it in the list.
    /// </summary>
    private static AnimatorController TwoStates(out AnimatorState idle, out AnimatorState jump)
    {
        var controller = new AnimatorController("hero");
        AnimatorLayer layer = controller.AddLayer("Base Layer");
        idle = layer.AddState("Idle", Clips.MoveX("idle", 1f, 1f, WrapMode.Loop));
        jump = layer.AddState("Jump", Clips.MoveX("jump", 0.5f, 4f));
        idle.AddBehaviour(new Recorder { Label = "idle" });
        jump.AddBehaviour(new Recorder { Label = "jump" });
        layer.DefaultState = "Idle";
        return controller;
    }

    /// <summary>
    /// Only assigns the controller. The default state is entered in the first stepped frame, not
    /// here.
    /// </summary>
    private static Animator Make(AnimatorController controller, string name = "hero")
    {
        Animator animator = new SceneObject(name).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void StateBehavioursAreCalledOnEnterUpdateAndExitInOrder()
    {
        Animator animator = Make(TwoStates(out _, out _));
        Step(3, Dt);
        animator.Play("Jump");
        Step(2, Dt);

        // The frame that enters a state notes no update for it: Idle is entered in frame 1 and
        // first updated in frame 2, and the Play after frame 3 shows up as exit and enter in frame
        // 4.
        Assert.Equal([
            "idle enter L0 f1", "idle update L0 f2", "idle update L0 f3",
            "idle exit L0 f4", "jump enter L0 f4", "jump update L0 f5",
        ], Journal);
    }

    [Fact]
    public void AStateWithANextStateMovesOnWhenItsPassEnds()
    {
        AnimatorController controller = TwoStates(out _, out AnimatorState jump);
        // Names the state to enter when Jump's pass ends. Without it a finished state stays
        // current, as the state info test expects.
        jump.NextState = "Idle";
        Animator animator = Make(controller);
        Step(1, Dt);
        animator.Play("Jump");
        Step(5, Dt); // enter at f2, 0.5 s later (f6) the pass ends
        Assert.Equal(["idle enter L0 f1", "idle exit L0 f2", "jump enter L0 f2", "jump update L0 f3", "jump update L0 f4",
            "jump update L0 f5", "jump exit L0 f6", "idle enter L0 f6"], Journal);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, animator.Transform.LocalPosition.X); // idle's first pose, applied in the frame it is entered
    }

    [Fact]
    public void StateInfoCarriesHashesNormalizedTimeAndSpeed()
    {
        AnimatorController controller = TwoStates(out _, out AnimatorState jump);
        jump.Speed = 0.5f;
        Animator animator = Make(controller);
        // No frame has run yet, so no state has been entered and the info is the empty struct.
        Assert.Equal(default, animator.GetCurrentAnimatorStateInfo(0));
        Step(5, Dt);

        AnimatorStateInfo idle = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Idle"), idle.ShortNameHash);
        Assert.Equal(Animator.StringToHash("Base Layer.Idle"), idle.FullPathHash);
        Assert.True(idle.IsName("Idle") && idle.IsName("Base Layer.Idle") && !idle.IsName("Jump"));
        Assert.Equal(0.5f, idle.NormalizedTime, 5); // entered in frame 1, four frames of 1/8 s
        Assert.True(idle.Loop);
        Assert.Equal(1f, idle.Length);

        // Play accepts the layer-qualified name as well as the short one.
        animator.Play("Base Layer.Jump");
        Step(3, Dt);
        AnimatorStateInfo j = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(0.5f, j.Speed);
        // The first of the three frames only enters Jump, so 0.25 s have passed. At half speed
        // that is 0.125 s of a 0.5 s clip, a normalized time of 0.25.
        Assert.Equal(0.25f * 0.5f / 0.5f, j.NormalizedTime, 5);
        Assert.False(j.Loop);

        // Now 22 frames after entry: 2.75 s at half speed is 1.375 s, or 2.75 clip lengths, while
        // the pose holds at the last key.
        Step(20, Dt);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1f); // a finished state stays, time goes on
        Assert.Equal(4f, animator.Transform.LocalPosition.X);
    }

    [Fact]
    public void NameHashesAreStableAndDistinct()
    {
        Assert.Equal(Animator.StringToHash("Idle"), Animator.StringToHash("Idle"));
        // Hashes are case-sensitive, so state names must match exactly.
        Assert.NotEqual(Animator.StringToHash("Idle"), Animator.StringToHash("idle"));
        Assert.NotEqual(Animator.StringToHash("Idle"), Animator.StringToHash("Base Layer.Idle"));
        Assert.Equal(0, Animator.StringToHash(""));
        // The value does not fit a positive int, so the constant needs an unchecked cast and comes
        // out negative.
        Assert.Equal(unchecked((int)0xCBF43926u), Animator.StringToHash("123456789")); // the CRC-32 check value
    }

    [Fact]
    public void ADispatcherSeesTheShortHashAndSpeedOnEntryAndTheFullPathOnExit()
    {
        AnimatorController controller = TwoStates(out AnimatorState idle, out AnimatorState jump);
        jump.Speed = 1.5f;
        jump.AddBehaviour(new Dispatcher { Action = "shake" });
        Animator animator = Make(controller);
        Step(1, Dt);
        animator.Play("Jump");
        Step(1, Dt);
        animator.Play("Idle");
        Step(1, Dt);

        // Returns the animator's own copy of the behaviour, which must have kept the Action value
        // set on the controller's.
        Dispatcher d = animator.GetBehaviour<Dispatcher>()!;
        Assert.Equal("shake", d.Action);
        Assert.Equal([("enter", Animator.StringToHash("Jump"), 1.5f), ("exit", Animator.StringToHash("Base Layer.Jump"), 0f)], d.Sent);
        Assert.Equal(Animator.StringToHash("Jump"), d.CurrentAtEnter.ShortNameHash); // the animator already reports the entered state
        Assert.Empty(((Dispatcher)jump.Behaviours[^1]).Sent); // the controller's own copy is left alone
    }

    [Fact]
    public void AnimatorsSharingAControllerHaveTheirOwnBehaviours()
    {
        AnimatorController controller = TwoStates(out _, out AnimatorState jump);
        jump.AddBehaviour(new Dispatcher { Action = "a" });
        Animator first = Make(controller, "first"), second = Make(controller, "second");
        Step(1, Dt);
        first.Play("Jump");
        Step(1, Dt);
        Assert.Single(first.GetBehaviour<Dispatcher>()!.Sent);
        // The second animator stays in Idle, so its Dispatcher must not see the Jump that the
        // first one entered.
        Assert.Empty(second.GetBehaviour<Dispatcher>()!.Sent);
        Assert.NotSame(first.GetBehaviour<Dispatcher>(), second.GetBehaviour<Dispatcher>());
        // Counts the Recorders of both Idle and Jump, not just those of the current state.
        Assert.Equal(2, first.GetBehaviours<Recorder>().Length);
    }

    [Fact]
    public void LayersRunTheirOwnStatesAndPlayFindsTheFirstLayerWithTheName()
    {
        AnimatorController controller = TwoStates(out _, out _);
        AnimatorLayer upper = controller.AddLayer("Upper");
        // This layer sets no DefaultState, and the first state added, Wave, is the one entered.
        upper.AddState("Wave").AddBehaviour(new Recorder { Label = "wave" });
        upper.AddState("Jump").AddBehaviour(new Recorder { Label = "upper-jump" });
        // Turned on for this layer only, which is why the handler is called with index 1 and never
        // with 0.
        upper.IKPass = true;
        Animator animator = Make(controller);
        IkAndMove handler = animator.SceneObject.AddComponent<IkAndMove>();
        Step(1, Dt);
        animator.Play("Jump");      // the first layer with a Jump
        animator.Play("Jump", 1);   // the upper layer's own
        // An unknown name must not cancel the request for the upper Jump made just before it.
        animator.Play("Nowhere", 1);
        Step(1, Dt);

        Assert.Equal(2, animator.LayerCount);
        Assert.Equal(1, animator.GetLayerIndex("Upper"));
        Assert.True(animator.HasState(1, Animator.StringToHash("Upper.Wave")));
        Assert.Equal(["idle enter L0 f1", "wave enter L1 f1", "idle exit L0 f2", "jump enter L0 f2", "wave exit L1 f2",
            "upper-jump enter L1 f2"], Journal);
        Assert.Equal(Animator.StringToHash("Upper.Jump"), animator.GetCurrentAnimatorStateInfo(1).FullPathHash);
        // Two frames, each with one move call followed by the IK call for the upper layer.
        Assert.Equal(["move", "ik 1", "move", "ik 1"], handler.Calls);
    }

    [Fact]
    public void ClipEventsOfAStateReachTheAnimatorsObject()
    {
        AnimatorController controller = TwoStates(out _, out AnimatorState jump);
        jump.Clip!.AddEvent(AnimationEvent.WithInt(0f, "OnKeyFrameI", 1));
        jump.Clip.AddEvent(AnimationEvent.WithString(0.25f, "OnKeyFrameS", "land"));
        Animator animator = Make(controller);
        Dial dial = animator.SceneObject.AddComponent<Dial>();
        Step(1, Dt);
        animator.Play("Jump");
        Step(4, Dt);
        // Jump is entered in frame 2, where the event at 0 s fires; two more steps reach 0.25 s in
        // frame 4.
        Assert.Equal(["I1@2", "Sland@4"], dial.Journal);
    }

    [Fact]
    public void DisablingResetsTheAnimatorAndUnscaledTimeRunsAtTimeScaleZero()
    {
        Animator animator = Make(TwoStates(out _, out _));
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // With scaled time at a standstill, only the unscaled mode can move the animator forward.
        Time.TimeScale = 0f;
        Step(1, Dt);
        animator.Play("Jump");
        Step(3, Dt);
        // Jump is entered in frame 2 and advances in frames 3 and 4, so 0.25 s of its 0.5 s have
        // passed.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);

        // Disabling drops the current state without an exit callback. After enabling, the animator
        // starts over with Idle in frame 6 and does not resume Jump.
        animator.Enabled = false;
        Step(1, Dt);
        animator.Enabled = true;
        Step(1, Dt);
        Assert.Equal(["idle enter L0 f1", "idle exit L0 f2", "jump enter L0 f2", "jump update L0 f3", "jump update L0 f4",
            "idle enter L0 f6"], Journal);
    }

    [Fact]
    public void ABehaviourThatThrowsIsLoggedAndTheOthersStillRun()
    {
        using var log = new LogCapture();
        AnimatorController controller = TwoStates(out AnimatorState idle, out _);
        // Inserted ahead of the Recorder, so an exception that escaped would keep the Recorder
        // from being called.
        idle.Behaviours.Insert(0, new Thrower());
        Make(controller);
        Step(2, Dt);
        Assert.Equal(["idle enter L0 f1", "idle update L0 f2"], Journal);
        // One exception from the enter in frame 1 and one from the update in frame 2; throwing
        // once does not silence a behaviour.
        Assert.Equal(2, log.OfType(LogType.Exception).Count());
    }

    private sealed class Thrower : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) => throw new InvalidOperationException("enter");
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer) => throw new InvalidOperationException("update");
    }

    /// <summary>
    /// Sits on the animator's object and is called through the two handler interfaces. Both methods
    /// write to one list, so the order between them can be checked.
    /// </summary>
    private sealed class IkAndMove : Behaviour, IAnimatorMoveHandler, IAnimatorIKHandler
    {
        public readonly List<string> Calls = new();
        public void OnAnimatorMove() => Calls.Add("move");
        public void OnAnimatorIK(int layerIndex) => Calls.Add("ik " + layerIndex);
    }
}
