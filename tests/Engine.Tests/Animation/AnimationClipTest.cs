/*
 * Runs clips and the Animation component through headless frames and compares the resulting
 * transforms, members and journals with worked-out values. A test builds a clip, registers it with
 * AddClip, starts it with Play and advances time with Step or Player.StepFrame; the sampling tests
 * call Sample on the clip directly instead. Clip events reach components on the animated object:
 * Dial notes them with the frame number, and Stopper stops the clip from inside a handler.
 * PlaysOnUpdate covers the opposite case, a clip started from inside a frame.
 */
using System.Numerics;
using Engine.Animation;
using Tests.Shared;
using AnimationComponent = Engine.Animation.Animation;

namespace Engine.Tests.Animation;

public class AnimationClipTest : HeadlessTest
{
    /// <summary>
    /// One eighth is exact in binary, so repeated steps add up to exactly 0.5 or 1 and a clip's end
    /// falls in a predictable frame.
    /// </summary>
    private const float Dt = 0.125f;

    [Fact]
    public void SamplingWritesTransformAndComponentMembersFoundByPathTypeAndName()
    {
        var root = new SceneObject("root");
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(root.Transform, false);
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(arm.Transform, false);
        Dial dial = hand.AddComponent<Dial>();
        // Z starts at 7 and gets no curve, so the test can tell that driving X and Y leaves it
        // alone.
        hand.Transform.LocalPosition = new Vector3(0, 0, 7);

        var clip = new AnimationClip("pose");
        // Paths are relative to the sampled object, with "" meaning the object itself. The curves
        // below also vary the spelling: member names in another case, and the type as a Type, a
        // full name or a short name.
        clip.SetCurve("arm", typeof(Transform), "LocalEulerAngles.Z", Curve.Linear(0, 0, 1, 90));
        clip.SetCurve("arm/hand", typeof(Transform), "localPosition.x", Curve.Linear(0, 0, 1, 4));
        clip.SetCurve("arm/hand", typeof(Transform), "LocalPosition.Y", Curve.Linear(0, 10, 1, 20));
        clip.SetCurve("arm/hand", "Engine.Tests.Animation.Dial", "Level", Curve.Linear(0, 1, 1, 3));
        clip.SetCurve("arm/hand", "Dial", "Tint.A", Curve.Linear(0, 1, 1, 0));
        clip.SetCurve("arm/hand", "Dial", "Lit", Curve.Linear(0, 0, 1, 1));
        clip.SetCurve("arm/missing", typeof(Transform), "LocalPosition.X", Curve.Linear(0, 0, 1, 1)); // ignored
        clip.SetCurve("", typeof(Transform), "NoSuchMember.X", Curve.Linear(0, 0, 1, 1));            // ignored
        Assert.Equal(1f, clip.Length);

        // A quarter of the way along each line: 90 * 0.25 = 22.5 degrees, x = 4 * 0.25 = 1, y = 10
        // + 10 * 0.25 = 12.5, Level = 1 + 2 * 0.25 = 1.5, and alpha = 1 - 0.25 = 0.75.
        clip.Sample(root, 0.25f);
        Assert.Equal(22.5f, arm.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(1f, 12.5f, 7f), hand.Transform.LocalPosition); // z untouched
        Assert.Equal(1.5f, dial.Level);
        Assert.Equal(new Color(1, 1, 1, 0.75f), dial.Tint);
        // The curve reads 0.25 here, which must still count as false; at its end value of 1 the
        // member turns true.
        Assert.False(dial.Lit);

        clip.Sample(root, 5f); // past the end: the last keys hold
        Assert.Equal(new Vector3(4f, 20f, 7f), hand.Transform.LocalPosition);
        Assert.Equal(3f, dial.Level);
        Assert.True(dial.Lit);
    }

    [Fact]
    public void ARectTransformCurveDrivesTheAnchoredPosition()
    {
        var panel = new SceneObject("panel", typeof(RectTransform));
        var clip = new AnimationClip("slide");
        clip.SetCurve("", typeof(RectTransform), "AnchoredPosition.Y", Curve.Linear(0, -100, 0.5f, 0));
        clip.SetCurve("", typeof(RectTransform), "LocalScale.X", Curve.Linear(0, 0, 0.5f, 1));
        clip.SetCurve("", typeof(RectTransform), "LocalScale.Y", Curve.Linear(0, 0, 0.5f, 1));
        // Halfway through the 0.5 s curves, so y is -50 and the scale is 0.5. Z has no scale curve
        // and keeps 1.
        clip.Sample(panel, 0.25f);
        Assert.Equal(new Vector2(0, -50), panel.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), panel.Transform.LocalScale);
    }

    [Fact]
    public void AClipPlayedOnceEndsOnItsLastPoseThenStopsAndRewinds()
    {
        var obj = new SceneObject("o");
        AnimationComponent anim = obj.AddComponent<AnimationComponent>();
        AnimationClip open = Clips.MoveX("open", 1f, 10f, WrapMode.Once);
        // The clip's own name is "open", but Play, IsPlaying and the indexer find it by the name
        // given here.
        anim.AddClip(open, "popAnim");
        anim.Clip = open;
        Assert.True(anim.Play("popAnim", PlayMode.StopAll));

        Step(4, Dt);
        Assert.True(anim.IsPlaying("popAnim"));
        Assert.Equal(5f, obj.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, anim["popAnim"]!.NormalizedTime, 4);
        // The eighth step reaches 1 s. The last pose is written before the clip stops, so x stays
        // at 10 although Time is back at 0, and later steps must not pull it to the first pose.
        Step(4, Dt);
        Assert.False(anim.IsPlaying());
        Assert.Equal(10f, obj.Transform.LocalPosition.X);
        Assert.Equal(0f, anim["popAnim"]!.Time);
        Step(4, Dt);
        Assert.Equal(10f, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void PlayingANamedClipStopsTheOthersAndAnUnknownNameIsRefused()
    {
        using var log = new LogCapture();
        var obj = new SceneObject("o");
        AnimationComponent anim = obj.AddComponent<AnimationComponent>();
        anim.AddClip(Clips.MoveX("open", 1f, 10f), "popAnim");
        anim.AddClip(Clips.MoveX("close", 1f, -10f), "closeAnim");
        anim.Play("popAnim");
        Step(2, Dt);
        anim.Play("popAnim"); // already playing: goes on
        Step(1, Dt);
        // Three steps of 0.125 s; had the second Play restarted the clip, this would be 0.125.
        Assert.Equal(0.375f, anim["popAnim"]!.Time, 5);

        anim.Play("closeAnim");
        // Checked before another step, so Play itself has to stop and rewind the other clip.
        Assert.False(anim.IsPlaying("popAnim"));
        Assert.Equal(0f, anim["popAnim"]!.Time);
        Assert.True(anim.IsPlaying("closeAnim"));
        Step(2, Dt);
        Assert.Equal(-2.5f, obj.Transform.LocalPosition.X, 4);

        // An unknown name gives false and a warning that contains the name, not an exception.
        Assert.False(anim.Play("nothing"));
        Assert.Contains(log.OfType(LogType.Warning), m => m.Contains("nothing"));
        anim.Stop();
        Assert.False(anim.IsPlaying());
    }

    [Fact]
    public void LoopingAndPingPongClipsWrapTheirTime()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        AnimationComponent loop = a.AddComponent<AnimationComponent>();
        AnimationComponent ping = b.AddComponent<AnimationComponent>();
        // Without a second argument the clip is registered under its own name, which Play uses
        // below.
        loop.AddClip(Clips.MoveX("l", 1f, 10f, WrapMode.Loop));
        ping.AddClip(Clips.MoveX("p", 1f, 10f, WrapMode.PingPong));
        loop.Play("l");
        ping.Play("p");
        Step(10, Dt); // 1.25 s
        // At 1.25 s the loop has wrapped to 0.25 s, giving 2.5, while the ping-pong clip is on its
        // way back at 0.75 s, giving 7.5.
        Assert.Equal(2.5f, a.Transform.LocalPosition.X, 4);
        Assert.Equal(7.5f, b.Transform.LocalPosition.X, 4);
        Assert.True(loop.IsPlaying() && ping.IsPlaying());
    }

    [Fact]
    public void PlayAutomaticallyStartsTheDefaultClipWhenEnabledAndSampleAppliesTheCurrentTime()
    {
        var obj = new SceneObject("o");
        // The object is inactive while the default clip is assigned, so that enabling it finds a
        // clip to start without a call to Play.
        obj.SetActive(false);
        AnimationComponent anim = obj.AddComponent<AnimationComponent>();
        anim.Clip = Clips.MoveX("idle", 1f, 8f, WrapMode.Loop);
        obj.SetActive(true);
        Assert.True(anim.IsPlaying("idle"));

        anim["idle"]!.Time = 0.75f;
        // No frame is stepped here, so Sample itself has to write the pose: 8 * 0.75 = 6.
        anim.Sample();
        Assert.Equal(6f, obj.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void ClipEventsCallTheNamedMethodWithTheirIntOrTextOnceEachInTimeOrder()
    {
        var obj = new SceneObject("o");
        Dial dial = obj.AddComponent<Dial>();
        AnimationComponent anim = obj.AddComponent<AnimationComponent>();
        AnimationClip clip = Clips.MoveX("evt", 1f, 1f, WrapMode.Once);
        // Added out of time order on purpose: the event at 0 s must still come first, and the two
        // at 0.5 s keep the order in which they were added. Ping is private in Dial, so a receiver
        // need not be public.
        clip.AddEvent(AnimationEvent.WithString(0.5f, "OnKeyFrameS", "half"));
        clip.AddEvent(AnimationEvent.WithInt(0f, "OnKeyFrameI", 5));
        clip.AddEvent(new AnimationEvent(0.5f, "Ping"));
        clip.AddEvent(AnimationEvent.WithInt(1f, "OnKeyFrameI", 9));
        anim.AddClip(clip);
        anim.Play("evt");

        Step(12, Dt); // frames 1..12; 0.5 s is reached in frame 4, the end in frame 8
        // The event at 1 s arrives even though the clip stops in that same frame, and frames 9 to
        // 12 add nothing.
        Assert.Equal(["I5@1", "Shalf@4", "ping@4", "I9@8"], dial.Journal);
    }

    [Fact]
    public void ALoopingClipFiresItsEventsOnEveryPassEvenWhenAFrameSpansSeveral()
    {
        var obj = new SceneObject("o");
        Dial dial = obj.AddComponent<Dial>();
        AnimationComponent anim = obj.AddComponent<AnimationComponent>();
        AnimationClip clip = Clips.MoveX("beat", 0.25f, 1f, WrapMode.Loop);
        // Counted over the passes, this event falls at 0.125, 0.375, 0.625 and 0.875 s. A frame
        // covers the time after its start up to and including its end, so an event on the boundary
        // fires once, in the earlier frame.
        clip.AddEvent(AnimationEvent.WithInt(0.125f, "OnKeyFrameI", 1));
        anim.AddClip(clip);
        anim.Play("beat");
        Step(2, Dt);               // 0.25 s: one pass
        Player.StepFrame(0.3125f); // to 0.5625 s: the second pass's event (0.375) only
        Assert.Equal(["I1@1", "I1@3"], dial.Journal);
        Player.StepFrame(0.3125f); // 0.875 s: 0.625 and 0.875
        Assert.Equal(["I1@1", "I1@3", "I1@4", "I1@4"], dial.Journal);
    }

    [Fact]
    public void AnEventWithoutReceiverIsReportedOnceAndAHandlerThatStopsTheClipEndsTheFrame()
    {
        using var log = new LogCapture();
        var obj = new SceneObject("o");
        AnimationComponent anim = obj.AddComponent<AnimationComponent>();
        Stopper stopper = obj.AddComponent<Stopper>();
        AnimationClip clip = Clips.MoveX("stop", 1f, 1f, WrapMode.Loop);
        clip.AddEvent(new AnimationEvent(0.1f, "Missing"));
        clip.AddEvent(new AnimationEvent(0.2f, "StopNow"));
        clip.AddEvent(new AnimationEvent(0.2f, "AfterStop"));
        anim.AddClip(clip);
        anim.Play("stop");
        // One frame long enough to cross all three events. Missing only causes a warning and the
        // next event still runs, but once StopNow has stopped the clip, AfterStop must not be
        // called, although it has the same time.
        Player.StepFrame(0.5f);

        Assert.False(anim.IsPlaying());
        Assert.Equal(["StopNow"], stopper.Calls);
        Assert.Single(log.OfType(LogType.Warning), m => m.Contains("Missing"));
    }

    [Fact]
    public void AClipStartedDuringAnUpdateShowsItsFirstPoseInThatFrame()
    {
        var obj = new SceneObject("o");
        Dial dial = obj.AddComponent<Dial>();
        AnimationComponent anim = obj.AddComponent<AnimationComponent>();
        AnimationClip clip = Clips.MoveX("go", 1f, 8f);
        // Set on the same path and member as the curve from MoveX, and the one that takes effect.
        // It starts at 3, so the first pose differs from the object's resting 0.
        clip.SetCurve("", typeof(Transform), "LocalPosition.X", Curve.Linear(0f, 3f, 1f, 11f));
        clip.AddEvent(AnimationEvent.WithInt(0f, "OnKeyFrameI", 0));
        anim.AddClip(clip);
        obj.AddComponent<PlaysOnUpdate>().Anim = anim;
        // Play is called in the Update of this frame, yet the pose and the event at 0 s must
        // appear in it, not one frame later.
        Step(1, Dt);
        Assert.Equal(3f, obj.Transform.LocalPosition.X);
        Assert.Equal(["I0@1"], dial.Journal);
        Step(8, Dt);
        Assert.Equal(11f, obj.Transform.LocalPosition.X);
        Assert.False(anim.IsPlaying());
    }

    [Fact]
    public void ACopiedObjectKeepsItsClipsAndAnimatesItselfNotTheOriginal()
    {
        var original = new SceneObject("panel");
        AnimationComponent anim = original.AddComponent<AnimationComponent>();
        anim.PlayAutomatically = false;
        anim.AddClip(Clips.MoveX("open", 1f, 10f), "popAnim");
        Animator animator = original.AddComponent<Animator>();
        animator.Controller = new AnimatorController();
        animator.Controller.AddLayer("Base").AddState("Spin").Clip = Clips.MoveX("spin", 1f, 1f, WrapMode.Loop);

        SceneObject copy = EngineObject.Instantiate(original);
        AnimationComponent copied = copy.GetComponent<AnimationComponent>()!;
        Assert.Equal(1, copied.ClipCount);
        // Both animators are switched off because their Spin state also moves the local x, which
        // would disturb the positions checked below.
        animator.Enabled = false;
        copy.GetComponent<Animator>()!.Enabled = false;
        copied.Play("popAnim");
        Step(4, Dt);
        Assert.Equal(5f, copy.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, original.Transform.LocalPosition.X);
        Assert.False(anim.IsPlaying());
        // The copy refers to the same controller object; it is not duplicated along with the
        // component.
        Assert.Same(animator.Controller, copy.GetComponent<Animator>()!.Controller);
    }

    private sealed class Stopper : Behaviour
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// The clip event finds this method by its name, so renaming it means changing the string
        /// in the event too.
        /// </summary>
        private void StopNow()
        {
            Calls.Add("StopNow");
            GetComponent<AnimationComponent>()!.Stop();
        }

        private void AfterStop() => Calls.Add("AfterStop");
    }

    private sealed class PlaysOnUpdate : Behaviour
    {
        public AnimationComponent? Anim;
        private bool _done;

        protected override void Update()
        {
            // Plays only on the first update, so the clip is not started again after it has ended.
            if (_done)
                return;
            _done = true;
            Anim!.Play("go");
        }
    }
}
