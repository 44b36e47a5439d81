/*
 * Drives a CustomTimeManager frame by frame and checks the state it reports against the engine's
 * own time scale. The constructor adds the component to a scene object, runs its Initialize
 * routine to the end and steps one frame, so a test body starts with a running manager. Tests then
 * set Scale or call Pause, Play, TogglePause, AutoPlay or FadeTo, advance time with Step, and
 * compare the five values that State gathers. Fade lengths are counted in frames of Dt, so they
 * are checked against ranges and not exact times.
 */
using Engine;

namespace QxFrame.Tests;

public class CustomTimeManagerTest : FrameworkTest
{
    private const float Dt = 0.1f;
    private readonly CustomTimeManager _m;

    public CustomTimeManagerTest()
    {
        var system = new SceneObject("system");
        _m = system.AddComponent<CustomTimeManager>();
        // Initialize has to finish inside StartCoroutine, with no frame in between. A routine that
        // waited would fail here, before any test body runs.
        Assert.True(EngineCoroutine.StartCoroutine(_m, _m.Initialize(), null).IsFinished);
        Step(1, Dt); // the start hook takes the engine's scale and begins measuring real frame time
    }

    /// <summary>
    /// Scale and Engine are separate entries because they can differ: at 0.001 or below the manager
    /// can report 0 while the engine keeps the small value.
    /// </summary>
    private (float Scale, bool Paused, bool Fading, bool WillPause, float Engine) State() =>
        (_m.Scale, _m.IsPaused, _m.IsFading, _m.WillPause, Time.TimeScale);

    /// <summary>Frames of <see cref="Dt"/> until the fade ends; the count, or -1 after a cap.</summary>
    private int FramesUntilFadeEnds(int cap = 200)
    {
        // The step comes before the check, so the smallest result is 1, even if no fade was
        // running. The default cap is 200 frames, or 20 seconds; the -1 after it falls outside the
        // ranges the callers accept.
        for (int i = 1; i <= cap; i++)
        {
            Step(1, Dt);
            if (!_m.IsFading)
                return i;
        }
        return -1;
    }

    [Fact]
    public void RegistersUnderItsOwnTypeAndMeasuresRealFrameTime()
    {
        Assert.Same(_m, Services.GetService<CustomTimeManager>());
        Time.TimeScale = 0;
        Step(1, 0.25f);
        Assert.Equal(0.25f, _m.DeltaTime, 5); // real time, whatever the scale
    }

    /// <summary>
    /// The upper bound is 3 and the lower 0. The pause threshold is inclusive: 0.001 pauses, 0.0011
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, false, 3f)]
    [InlineData(-1f, 0f, true, 0f)]
    [InlineData(0.0005f, 0f, true, 0.0005f)] // paused, though the engine keeps the small value
    [InlineData(0.001f, 0f, true, 0.001f)]
    [InlineData(0.0011f, 0.0011f, false, 0.0011f)]
    [InlineData(2.5f, 2.5f, false, 2.5f)]
    public void SettingTheScaleClampsItAndPausesAtTheThreshold(float value, float scale, bool paused, float engine)
    {
        _m.Pause(1); // a pending pause that a paused value completes
        _m.Scale = value;
        Assert.Equal(scale, _m.Scale);
        Assert.Equal(paused, _m.IsPaused);
        Assert.Equal(engine, Time.TimeScale);
        if (paused)
            Assert.False(_m.WillPause);
    }

    [Fact]
    public void PausingAtOnceAndOverTwoRealSeconds()
    {
        // With a time of 0 the change is complete when the call returns, so State is compared
        // without a Step.
        _m.Pause(0);
        Assert.Equal((0f, true, false, false, 0f), State());

        _m.Play(0, 1);
        Assert.Equal((1f, false, false, false, 1f), State());

        // WillPause and IsFading are set by the call itself, before a frame passes. Two seconds at
        // 0.1 are 20 frames, and the range leaves room for about one frame either way.
        _m.Pause(2);
        Assert.True(_m.WillPause);
        Assert.True(_m.IsFading);
        int frames = FramesUntilFadeEnds();
        Assert.InRange(frames * Dt, 1.9f, 2.1f);
        Assert.Equal((0f, true, false, false, 0f), State());
    }

    [Fact]
    public void AFadeStepsWithRealTimeSoItRunsWhileThePauseHoldsScaledTime()
    {
        // The engine's scale is 0 from here, so a fade counted in scaled time would never move.
        _m.Pause(0);
        _m.Play(1, 2);
        Assert.True(_m.IsFading);
        float previous = _m.Scale;
        Step(1, Dt);
        Assert.True(_m.Scale > previous);
        int frames = FramesUntilFadeEnds();
        // Adds back the frame stepped above; a one-second fade takes about 10 frames in total.
        Assert.InRange((frames + 1) * Dt, 0.9f, 1.15f);
        Assert.Equal((2f, false, false, false, 2f), State());
    }

    [Fact]
    public void TogglingDuringAFadeTowardsAPauseResumes()
    {
        _m.TogglePause(1, 1);
        Assert.True(_m.WillPause);
        // Three frames are 0.3 of the one-second fade from 1 to 0, so a straight fade would be
        // near 0.7.
        Step(3, Dt);
        Assert.InRange(_m.Scale, 0.55f, 0.75f);

        _m.TogglePause(1, 1); // resumes instead of pausing on
        Assert.False(_m.WillPause);
        Assert.True(FramesUntilFadeEnds() > 0);
        Assert.Equal(1f, _m.Scale);
        Assert.False(_m.IsPaused);

        // Neither paused nor fading, so this toggle pauses. The next one finds a pause and plays
        // at its second argument, 1.5.
        _m.TogglePause(0, 1);
        Assert.True(_m.IsPaused);
        _m.TogglePause(0, 1.5f);
        Assert.Equal((1.5f, false, false, false, 1.5f), State());
    }

    [Fact]
    public void AutoPlayAppliesAScaleAndFadesBackToOneByItself()
    {
        _m.AutoPlay(0, 0.2f, 1);
        Assert.Equal((0.2f, false, false, false, 0.2f), State());
        // Nine frames are 0.9 seconds, just short of the one-second wait given as the third
        // argument, so the scale is still held.
        Step(9, Dt);
        Assert.Equal(0.2f, _m.Scale);
        Assert.False(_m.IsFading);

        // A second call before the recovery replaces it: the clock starts again.
        _m.AutoPlay(0, 0.5f, 1);
        // These frames end 1.8 seconds after the first call. Had its clock kept running, the
        // recovery would have begun here and the scale would no longer be 0.5.
        Step(9, Dt);
        Assert.Equal((0.5f, false, false, false, 0.5f), State());
        int frames = 0;
        // The limit of 50 keeps the loop from hanging if the fade never starts; the range check
        // below then fails.
        while (!_m.IsFading && frames < 50)
        {
            Step(1, Dt);
            frames++;
        }
        Assert.InRange(frames, 1, 4); // about one unscaled second after the call
        Assert.InRange(FramesUntilFadeEnds() * Dt, 0.2f, 0.45f); // then 0.3 seconds of fade
        Assert.Equal(1f, _m.Scale);
    }

    [Fact]
    public void PlayingCancelsAPendingRecovery()
    {
        _m.AutoPlay(0, 0.2f, 0.5f);
        _m.Play(0, 0.7f);
        // Three seconds go well past the 0.5-second recovery, so one that survived Play would have
        // brought the scale to 1.
        Step(30, Dt);
        Assert.Equal((0.7f, false, false, false, 0.7f), State());
    }

    [Theory]
    [InlineData(5f, 3f)]
    [InlineData(-2f, 0f)]
    [InlineData(0.0005f, 0f)]
    public void AFadeTowardsATargetOutOfBoundsEndsAtTheBound(float target, float reached)
    {
        // Starts away from the bound: from 1 for the target 5, from 2 for the low targets, so each
        // row has a distance to fade.
        _m.Scale = target > 1 ? 1 : 2;
        _m.FadeTo(target, 0.5f);
        int frames = FramesUntilFadeEnds();
        Assert.InRange(frames, 1, 10);
        Assert.Equal(reached, _m.Scale);
        Assert.False(_m.WillPause);
    }

    [Fact]
    public void AFadeFromAPauseToATargetWithinThePauseThresholdStaysPaused()
    {
        _m.Pause(0);
        _m.FadeTo(0.0008f, 0.05f); // shorter than a frame
        Assert.InRange(FramesUntilFadeEnds(), 1, 3);
        Assert.Equal((0f, true, false, false, 0.0008f), State());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void AFadeOverNoTimeIsAnInstantChange(float time)
    {
        // NaN has a row of its own because it is neither above nor below zero: each ordered
        // comparison with it is false.
        _m.FadeTo(2.5f, time);
        Assert.Equal((2.5f, false, false, false, 2.5f), State());
        _m.Pause(1);
        _m.FadeTo(0, time); // ends the pending pause at once
        Assert.Equal((0f, true, false, false, 0f), State());
        // If the one-second pause begun above were still fading from 2.5, these frames would write
        // a scale above 0 again.
        Step(3, Dt);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void StoppingAFadeEndsIt()
    {
        _m.FadeTo(3, 2);
        Step(2, Dt);
        Assert.True(_m.IsFading);
        _m.Pause(0);
        Assert.Equal((0f, true, false, false, 0f), State());
        Step(5, Dt);
        Assert.Equal(0f, _m.Scale); // the old fade does not come back

        // The same for Play: a two-second fade is replaced by an instant change, and five frames
        // later 0.4 still stands.
        _m.Play(2, 1);
        _m.Play(0, 0.4f);
        Step(5, Dt);
        Assert.Equal((0.4f, false, false, false, 0.4f), State());
    }
}
