/*
 * Checks tweens by running them on a headless player and comparing the values they write with ones
 * worked out by hand. Time advances either with Step, where eight frames of Dt make one second, or
 * with Goto, which jumps to a given time. Most tests animate the _value field through the Value
 * helper; others use local variables or scene objects. The regions go from easing curves and
 * timing through completing and killing to sequences, which take over the tweens given to them,
 * and last the helpers for transforms and colours.
 */
using System.Numerics;
using Engine.Tweens;
using Tests.Shared;

namespace Engine.Tests.Tweens;

public class TweenTest : HeadlessTest
{
    private const float Dt = 0.125f; // exact in binary, so sums of frames land on whole seconds

    /// <summary>
    /// Shared by the getter and setter of each tween from Value. xUnit makes a new instance per
    /// test, so it does not carry over between tests.
    /// </summary>
    private float _value;

    /// <summary>
    /// The tween gets a getter and not a number, so the start value can be read when it begins
    /// instead of when it is made.
    /// </summary>
    private Tweener<float> Value(float end, float duration) => Tweening.To(() => _value, v => _value = v, end, duration);

    #region Easing

    /// <summary>
    /// Taken from the enum, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndATweenLandsExactlyOnItsEndValue(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);

        _value = 3f;
        Tweener<float> t = Value(7.3f, 1f).SetEase(ease);
        // Four frames are 0.5 s of a 1 s tween; from 3 to 7.3 the distance is 4.3, scaled by the
        // ease at one half.
        Step(4, Dt);
        Assert.Equal(3f + 4.3f * Easing.Evaluate(ease, 0.5f), _value, 4);
        Step(4, Dt);
        // Computing 3 + 4.3 in floats could miss 7.3 by a rounding error, so the last frame must
        // write the end value itself.
        Assert.Equal(7.3f, _value); // exactly, not within rounding
        Assert.True(t.IsComplete);
    }

    /// <summary>
    /// The expected numbers follow from the formulas, for example 0.5² = 0.25 for InQuad and 2⁻⁵ =
    /// 0.03125 for InExpo. Out variants mirror the In ones as 1 − f(1 − t): OutBounce 0.765625 and
    /// InBounce 0.234375 add up to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    public void EasesMatchTheirReferenceCurves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void AKeyframeCurveEasesOverItsOwnTimeSpan()
    {
        // Keys from 2 to 4 seconds: the pass maps onto that span, and the curve may overshoot.
        var curve = new Curve(new Keyframe(2f, 0f, 0f, 1.5f), new Keyframe(3f, 1.2f), new Keyframe(4f, 1f, 0f, 0f));
        _value = 0f;
        Tweener<float> t = Value(10f, 2f).SetEase(curve).SetEase(curve);
        t.Goto(1f);
        // Half of the pass is curve time 3, where the key's value 1.2 carries the tween past its
        // end to 12.
        Assert.Equal(12f, _value, 4);
        t.Goto(0.5f);
        // A quarter of the pass: 2 + 0.25 · 2 = 2.5 on the curve.
        Assert.Equal(10f * curve.Evaluate(2.5f), _value, 4);
        t.Goto(2f);
        Assert.Equal(10f, _value, 4);
        Assert.True(t.IsComplete);
    }

    #endregion

    #region Time

    [Fact]
    public void AtTimeScaleZeroScaledTweensHoldAndUnscaledOnesComplete()
    {
        Time.TimeScale = 0f;
        float scaled = 0f, unscaled = 0f;
        bool scaledDone = false, unscaledDone = false;
        Tweening.To(() => scaled, v => scaled = v, 1f, 1f).OnComplete(() => scaledDone = true);
        Tweening.To(() => unscaled, v => unscaled = v, 1f, 1f).SetUnscaledTime().OnComplete(() => unscaledDone = true);

        // Eight frames are one unscaled second, just enough for the unscaled tween, while the
        // scaled one has gained no time.
        Step(8, Dt);
        Assert.Equal(0f, scaled);
        Assert.False(scaledDone);
        Assert.Equal(1f, unscaled);
        Assert.True(unscaledDone);

        Time.TimeScale = 2f;
        // At double speed, four frames of 0.125 s count as the full second that the scaled tween
        // still needs.
        Step(4, Dt);
        Assert.Equal(1f, scaled);
        Assert.True(scaledDone);
    }

    [Fact]
    public void TheValueComesFromElapsedTimeWhateverTheFrameSizes()
    {
        _value = 0f;
        Tweener<float> t = Value(100f, 2f).SetEase(Ease.InOutCubic);
        Player.StepFrame(0.3f);
        Player.StepFrame(0.05f);
        Player.StepFrame(0.2f);
        // 0.3 + 0.05 + 0.2 = 0.55 s, which is 0.275 of the 2 s duration. The value must match one
        // evaluation at that point, not a sum of per-frame changes.
        Assert.Equal(0.55f, t.Elapsed, 5);
        Assert.Equal(100f * Easing.Evaluate(Ease.InOutCubic, 0.275f), _value, 3);

        t.Goto(1.5f);
        Assert.Equal(100f * Easing.Evaluate(Ease.InOutCubic, 0.75f), _value, 3);
        // Stepping goes on from where Goto left off: 1.5 s plus four frames reaches 2 s.
        Step(4, Dt);
        Assert.True(t.IsComplete);
        Assert.Equal(100f, _value);
    }

    [Fact]
    public void ATweenMadeDuringAnUpdateStartsCountingInTheNextFrame()
    {
        var maker = new SceneObject("maker").AddComponent<MakesTweenOnFirstUpdate>();
        Step(1, Dt);
        Assert.NotNull(maker.Tween);
        Assert.Equal(0f, maker.Tween!.Elapsed);
        Step(8, Dt);
        Assert.True(maker.Tween.IsComplete);
        Assert.Equal(1f, maker.Value);
        // Frame 1 makes the tween without advancing it, and frames 2 to 9 supply its eight steps
        // of 0.125 s.
        Assert.Equal(9, maker.CompletedAtFrame);
    }

    [Fact]
    public void ADelayedTweenReadsItsStartValueWhenTheDelayEnds()
    {
        _value = 0f;
        int updates = 0;
        Tweener<float> t = Value(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnUpdate(() => updates++);
        // Two frames are 0.25 s, half of the delay: the tween has neither started nor called its
        // update callback.
        Step(2, Dt);
        Assert.False(t.IsStarted);
        Assert.Equal(0, updates);
        _value = 4f; // moved by someone else during the delay
        Step(2, Dt);
        Assert.True(t.IsStarted);
        Assert.Equal(4f, t.StartValue);
        Step(4, Dt);
        // The start was read as 4 when the delay ended, so 6 units remain and half of the second
        // gives 7.
        Assert.Equal(4f + 6f * 0.5f, _value, 5);
        Step(4, Dt);
        Assert.Equal(10f, _value);
        Assert.True(t.IsComplete);
        // The total includes the delay: 0.5 + 1.
        Assert.Equal(1.5f, t.TotalDuration);
    }

    /// <summary>
    /// Three passes of one second from 0 to 10. At 2.25 s Restart is a quarter into its third pass,
    /// giving 2.5; at 1.25 s Yoyo is a quarter into its way back, giving 7.5. Both end at 10, since
    /// the third Yoyo pass runs forward again.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.5f, 5f)]
    [InlineData(LoopType.Restart, 2.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3f, 10f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 3f, 10f)]
    public void LoopsRestartOrGoBackAndForth(LoopType type, float at, float expected)
    {
        _value = 0f;
        Tweener<float> t = Value(10f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        t.Goto(at);
        Assert.Equal(expected, _value, 4);
        Assert.Equal(at >= 3f, t.IsComplete);
    }

    [Fact]
    public void AnEvenYoyoEndsWhereItStartedAndCountsItsPasses()
    {
        _value = 2f;
        Tweener<float> t = Value(10f, 0.5f).SetLoops(2, LoopType.Yoyo);
        // One pass takes four frames, so the loop count is still 0 after two frames, 1 after four
        // and 2 after eight.
        Step(2, Dt);
        Assert.Equal(0, t.CompletedLoops);
        Step(2, Dt);
        Assert.Equal(1, t.CompletedLoops);
        Step(4, Dt);
        Assert.Equal(2f, _value);
        Assert.Equal(2, t.CompletedLoops);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteUntilKilledWithCompletion()
    {
        _value = 0f;
        bool completed = false;
        // A loop count of −1 repeats without end.
        Tweener<float> t = Value(1f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear).OnComplete(() => completed = true);
        Step(40, Dt);
        Assert.True(t.IsActive);
        // 40 frames are 5 s, or 20 passes of 0.25 s. That number is even, so the next pass runs
        // forward.
        Assert.Equal(20, t.CompletedLoops);
        // Moves a quarter into the forward pass, so that Complete has a pass to finish.
        Player.StepFrame(0.0625f);
        t.Complete();
        Assert.True(completed);
        Assert.Equal(1f, _value); // the end of the current (forward) pass
    }

    [Fact]
    public void RelativeTweensAddTheirEndValueToTheStart()
    {
        _value = 5f;
        Tweener<float> t = Value(10f, 1f).SetRelative();
        Step(8, Dt);
        Assert.Equal(15f, _value);
        // Once started, EndValue holds the absolute target, 5 + 10, and no longer the offset.
        Assert.Equal(15f, t.EndValue);
    }

    #endregion

    #region Ending

    [Fact]
    public void CompletingAndKillingAreKeptApart()
    {
        var journal = new List<string>();
        float a = 0f, b = 0f, c = 0f;
        Tween ta = Tweening.To(() => a, v => a = v, 1f, 1f).OnComplete(() => journal.Add("a done")).OnKill(() => journal.Add("a killed"));
        Tween tb = Tweening.To(() => b, v => b = v, 1f, 1f).OnComplete(() => journal.Add("b done")).OnKill(() => journal.Add("b killed"));
        Tween tc = Tweening.To(() => c, v => c = v, 1f, 1f).OnComplete(() => journal.Add("c done")).OnKill(() => journal.Add("c killed"));
        Step(4, Dt);
        float bMid = b;
        // A plain kill reports only the kill, and a kill with completion reports only the
        // completion. The tween a is left to finish by itself in the frames that follow, which is
        // why it comes last in the journal.
        tb.Kill();
        tc.Kill(complete: true);
        Step(8, Dt);
        // A second kill must add no further journal entry.
        tb.Kill();
        ta.Kill(); // already complete: nothing

        Assert.Equal(["b killed", "c done", "a done"], journal);
        Assert.Equal(1f, a);
        Assert.Equal(bMid, b);
        Assert.Equal(1f, c);
        Assert.True(tb.IsKilled && !tb.IsComplete);
        Assert.True(tc.IsComplete && !tc.IsKilled);
        Assert.Equal(0, Tweening.ActiveCount);
    }

    [Fact]
    public void KillByTargetEndsOnlyThatTargetsTweensWithoutCompletingThem()
    {
        Transform a = new SceneObject("a").Transform, b = new SceneObject("b").Transform;
        int completions = 0;
        a.TweenPosition(new Vector3(1, 0, 0), 1f).OnComplete(() => completions++);
        a.TweenScale(2f, 1f).OnComplete(() => completions++);
        b.TweenScale(3f, 1f).OnComplete(() => completions++);
        Step(2, Dt);

        Assert.True(Tweening.IsTweening(a));
        // The return value is the number of tweens ended, here the position and scale tweens of a.
        Assert.Equal(2, a.KillTweens());
        Assert.False(Tweening.IsTweening(a));
        Assert.True(Tweening.IsTweening(b));
        Vector3 held = a.Position;
        Step(8, Dt);
        Assert.Equal(held, a.Position);
        Assert.Equal(new Vector3(3f), b.LocalScale);
        // Only the scale tween of b completed; the killed ones did not call back.
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedIsKilledAndStopsWriting()
    {
        var obj = new SceneObject("gone");
        Transform t = obj.Transform;
        int writes = 0, kills = 0;
        // The setter just counts, so any write after the target's destruction shows up. SetTarget
        // is what ties this tween to the transform, as its delegates do not mention it.
        Tweening.To(() => 0f, _ => writes++, 1f, 1f).SetTarget(t).OnKill(() => kills++);
        Step(2, Dt);
        int before = writes;
        EngineObject.DestroyImmediate(obj);
        Step(4, Dt);
        Assert.Equal(before, writes);
        Assert.Equal(1, kills);
        Assert.Equal(0, Tweening.ActiveCount);
    }

    [Fact]
    public void UiFadesAndTintsReachTheirComponents()
    {
        var ui = new SceneObject("panel", typeof(RectTransform), typeof(Engine.UI.CanvasGroup), typeof(Engine.UI.Image));
        var group = ui.GetComponent<Engine.UI.CanvasGroup>()!;
        var image = ui.GetComponent<Engine.UI.Image>()!;
        image.Color = new Color(1f, 0.5f, 0.25f, 1f);
        group.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        image.TweenAlpha(0.5f, 1f).SetEase(Ease.Linear);
        Step(4, Dt);
        Assert.Equal(0.5f, group.Alpha, 5);
        // Halfway from alpha 1 to 0.5 is 0.75, with the other channels untouched.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.75f), image.Color);
        Step(4, Dt);
        Assert.Equal(0f, group.Alpha);
        image.TweenColor(Color.Black, 1f);
        Step(8, Dt);
        Assert.Equal(Color.Black, image.Color);
        // Finished tweens are no longer found by their target, so there is nothing left to kill.
        Assert.Equal(0, Tweening.Kill(image));
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheTweenGoesOn()
    {
        using var log = new LogCapture();
        _value = 0f;
        // Throws on each update, yet the tween must still reach its end value and complete.
        Tweener<float> t = Value(1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Step(4, Dt);
        Assert.True(t.IsComplete);
        Assert.Equal(1f, _value);
        Assert.Contains(log.OfType(LogType.Exception), m => m.Contains("boom"));
    }

    #endregion

    #region Sequences

    [Fact]
    public void AppendedTweensRunOneAfterAnotherEachStartingWhereThePreviousEnded()
    {
        Transform t = new SceneObject("s").Transform;
        var journal = new List<string>();
        Sequence s = Tweening.Sequence()
            .Append(t.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => journal.Add("first")))
            .AppendCallback(() => journal.Add("callback"))
            .Append(t.TweenLocalPosition(new Vector3(20, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => journal.Add("second")))
            .OnComplete(() => journal.Add("sequence"));
        // The callback takes no time, so the length is that of the two tweens.
        Assert.Equal(2f, s.Duration);

        // At 1.5 s the second tween is half done. It yields 15 only if it began from 10, where the
        // first ended, and not from the position at the time it was created.
        Step(12, Dt);
        Assert.Equal(15f, t.LocalPosition.X, 4);
        Assert.Equal(["first", "callback"], journal);
        Step(4, Dt);
        Assert.Equal(new Vector3(20, 0, 0), t.LocalPosition);
        Assert.Equal(["first", "callback", "second", "sequence"], journal);
        Assert.Equal(0, Tweening.ActiveCount);
    }

    [Fact]
    public void JoinedAndInsertedTweensRunBesideTheTimeline()
    {
        RectTransform rect = new SceneObject("r", typeof(RectTransform)).RectTransform!;
        // Join starts its tween together with the one appended before it, and Insert places its
        // tween at an absolute time. Neither adds length here, as both end within the first
        // second; the interval then extends 1 s to 1.5 s.
        Sequence s = Tweening.Sequence()
            .Append(rect.TweenAnchoredPositionX(100f, 1f).SetEase(Ease.Linear))
            .Join(rect.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .Insert(0.5f, rect.TweenAnchoredPositionY(-40f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f);
        Assert.Equal(1.5f, s.Duration);

        // At 0.5 s, x is halfway, the joined scale has just finished and the inserted y has yet to
        // move.
        Step(4, Dt);
        Assert.Equal(new Vector2(50f, 0f), rect.AnchoredPosition);
        Assert.Equal(new Vector3(2f), rect.LocalScale);
        // At 0.75 s the y tween is halfway through its own 0.5 s: −20.
        Step(2, Dt);
        Assert.Equal(new Vector2(75f, -20f), rect.AnchoredPosition);
        Step(2, Dt);
        Assert.Equal(new Vector2(100f, -40f), rect.AnchoredPosition);
        Assert.True(s.IsActive); // the interval is still running
        Step(4, Dt);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void KillingASequenceLeavesItsTweensWhereTheyAreAndCompletesNothing()
    {
        var journal = new List<string>();
        _value = 0f;
        Sequence s = Tweening.Sequence()
            .Append(Value(10f, 1f).OnComplete(() => journal.Add("tween done")).OnKill(() => journal.Add("tween killed")))
            .OnComplete(() => journal.Add("sequence done"))
            .OnKill(() => journal.Add("sequence killed"));
        Step(4, Dt);
        float held = _value;
        s.Kill();
        Step(8, Dt);
        Assert.Equal(held, _value);
        // Only the sequence reports its kill; the tween inside it calls neither of its callbacks.
        Assert.Equal(["sequence killed"], journal);
    }

    [Fact]
    public void ARestartingSequenceRewindsItsTweensAndReplaysItsCallbacks()
    {
        _value = 0f;
        int calls = 0;
        Sequence s = Tweening.Sequence()
            .Append(Value(10f, 1f).SetEase(Ease.Linear))
            .Append(Value(20f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0f, () => calls++)
            .SetLoops(2);
        // One pass lasts 2 s. At 1.5 s the second tween is halfway from 10 to 20.
        s.Goto(1.5f);
        Assert.Equal(15f, _value, 4);
        // This is 0.5 s into the second pass, so the first tween must run again from 0, giving 5,
        // and the callback at time 0 fires a second time.
        s.Goto(2.5f);
        Assert.Equal(5f, _value, 4);
        Assert.Equal(2, calls);
        s.Goto(4f);
        Assert.Equal(20f, _value);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void AYoyoSequencePlaysBackward()
    {
        _value = 0f;
        Sequence s = Tweening.Sequence()
            .Append(Value(10f, 1f).SetEase(Ease.Linear))
            .Append(Value(20f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        s.Goto(1.5f);
        Assert.Equal(15f, _value, 4);
        // The second pass runs backward, so 2.5 s is the same place as 4 − 2.5 = 1.5 s, and 3.5 s
        // the same as 0.5 s.
        s.Goto(2.5f);
        Assert.Equal(15f, _value, 4);
        s.Goto(3.5f);
        Assert.Equal(5f, _value, 4);
        s.Goto(4f);
        Assert.Equal(0f, _value);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void ASequenceCannotTakeRunningTweensOrChangeOnceBegun()
    {
        Tweener<float> running = Value(1f, 1f);
        // One frame is enough to make the tween a running one, which a sequence refuses.
        Step(1, Dt);
        Sequence s = Tweening.Sequence();
        Assert.Throws<ArgumentException>(() => s.Append(running));
        Tweener<float> fresh = Value(1f, 1f);
        s.Append(fresh);
        // Once in a sequence, a tween can neither join another nor be moved by hand, since the
        // sequence sets its time.
        Assert.Throws<ArgumentException>(() => Tweening.Sequence().Append(fresh));
        Assert.Throws<InvalidOperationException>(() => fresh.Goto(0.5f));
        // After this frame the sequence has begun and its timeline is fixed.
        Step(1, Dt);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
    }

    #endregion

    #region Transform helpers

    [Fact]
    public void TransformTweensReachTheirEnds()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, false);
        Transform t = child.Transform;
        t.TweenPosition(new Vector3(110, 5, 0), 0.5f);
        t.TweenScale(new Vector3(2, 3, 4), 0.5f);
        Step(4, Dt);
        Assert.True(EngineMath.Approximately(new Vector3(110, 5, 0), t.Position));
        // The target was given in world space; with the parent at x = 100 it comes to a local x of
        // 10.
        Assert.True(EngineMath.Approximately(new Vector3(10, 5, 0), t.LocalPosition));
        Assert.Equal(new Vector3(2, 3, 4), t.LocalScale);
    }

    [Fact]
    public void RotationTakesTheShortWayUnlessRelative()
    {
        Transform t = new SceneObject("r").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 350);
        Tweener<Vector3> shortWay = t.TweenLocalRotation(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        // From 350° to 10° the short way is 20° through zero, so the middle is no rotation at all;
        // the long way would pass 180°.
        shortWay.Goto(0.5f);
        Assert.True(Rotation.Angle(Quaternion.Identity, t.LocalRotation) < 0.01f);
        shortWay.Goto(1f);
        Assert.Equal(10f, t.LocalEulerAngles.Z, 3);

        Tweener<Vector3> fullTurn = t.TweenLocalRotation(new Vector3(0, 0, 360), 1f).SetRelative().SetEase(Ease.Linear);
        // A relative rotation keeps its full 360°: 10 + 180 = 190 at the middle, then 370, which
        // reads as 10.
        fullTurn.Goto(0.5f);
        Assert.Equal(190f, t.LocalEulerAngles.Z, 3);
        fullTurn.Goto(1f);
        Assert.Equal(10f, t.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void SnappingLandsOnWholeUnitsAndPlainTweensDoNot()
    {
        RectTransform rect = new SceneObject("r", typeof(RectTransform)).RectTransform!;
        Tweener<float> plain = rect.TweenAnchoredPositionX(10f, 1f).SetEase(Ease.Linear);
        plain.Goto(0.33f);
        Assert.Equal(3.3f, rect.AnchoredPosition.X, 4);
        // Ended first so that it cannot write x alongside the snapped tween.
        plain.Kill();

        rect.AnchoredPosition = Vector2.Zero;
        Tweener<Vector2> snapped = rect.TweenAnchoredPosition(new Vector2(10f, 10f), 1f, snapping: true).SetEase(Ease.Linear);
        // 0.33 · 10 = 3.3 is rounded to 3 on both axes.
        snapped.Goto(0.33f);
        Assert.Equal(new Vector2(3f, 3f), rect.AnchoredPosition);
    }

    [Fact]
    public void AlphaTweensChangeOnlyTheAlphaChannel()
    {
        var tint = new Color(0.2f, 0.4f, 0.6f, 1f);
        Tweener<float> t = Tweening.ToAlpha(() => tint, c => tint = c, 0f, 1f).SetEase(Ease.Linear);
        t.Goto(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.75f), tint);
        tint.R = 1f; // someone else changes red meanwhile
        // The new red survives because each write takes the current colour and replaces only its
        // alpha.
        t.Goto(1f);
        Assert.Equal(new Color(1f, 0.4f, 0.6f, 0f), tint);
    }

    #endregion

    /// <summary>
    /// Makes one tween in its first Update, and ??= keeps later frames from making more. It records
    /// the frame of completion, from which the test tells when counting began.
    /// </summary>
    private sealed class MakesTweenOnFirstUpdate : Behaviour
    {
        public Tweener<float>? Tween;
        public float Value;
        public int CompletedAtFrame;

        protected override void Update()
        {
            Tween ??= Tweening.To(() => Value, v => Value = v, 1f, 1f).OnComplete(() => CompletedAtFrame = Time.FrameCount);
        }
    }
}
