/*
 * Holds a PressBehaviour down for a counted number of frames and checks when its callback reports
 * ready and no longer ready. The mouse cases vary hold time, pressure bar and frame count; the
 * touch case feeds pressures by hand, so that the bar is crossed both ways. Init has to set the
 * callback and both limits before the press. The callback's object name and flag go to a journal.
 */
using System.Numerics;
using Engine;

namespace QxFrame.Tests;

/// <summary>The press behaviour's hold time and pressure, with the mouse and with a scripted device that measures pressure.</summary>
public class PressBehaviourTest : PointerInputTest
{
    /// <summary>
    /// An eighth of a second has an exact binary value, so eight frames add up to 1 s without
    /// rounding and the cases can sit right on a limit.
    /// </summary>
    private const float Dt = 0.125f;
    private readonly List<string> _journal = new();

    private PressBehaviour Pressable(float pressTime, float pressPower)
    {
        PressBehaviour press = PressBehaviour.Get(Element());
        press.Init((go, ready) => _journal.Add(go.Name + " " + ready), pressTime, pressPower);
        return press;
    }

    [Theory]
    [InlineData(1f, 0f, 7, new string[0])] // released after 0.875 s
    [InlineData(1f, 0f, 8, new[] { "element True", "element False" })]
    [InlineData(0f, 0f, 0, new[] { "element True", "element False" })] // ready at the first frame after the press
    [InlineData(0.25f, 0.001f, 4, new[] { "element True", "element False" })] // the mouse always meets the least pressure
    [InlineData(0.25f, 0.5f, 16, new string[0])] // and never more
    public void TheMouseReportsByHoldTimeAlone(float pressTime, float pressPower, int heldFrames, string[] expected)
    {
        PressBehaviour press = Pressable(pressTime, pressPower);
        Assert.False(PressBehaviour.CheckIsTouchPressureSupported());
        MoveTo(Centre);
        Input.MouseDown();
        // The frame that sees the press is not part of the held time: seven further frames make
        // 0.875 s, eight make 1 s.
        Step(1, Dt);
        Step(heldFrames, Dt);
        Assert.Equal(expected.Length > 0, press.isPressConditionReady);
        Input.MouseUp();
        Step(1, Dt);
        Assert.Equal(expected, _journal);
        Assert.False(press.isPressConditionReady);
    }

    [Fact]
    public void WithPressureTheCallbackFollowsThePressCrossingItsBarAfterTheHoldTime()
    {
        Pressable(0.5f, 0.5f);
        // Without a mouse the scripted touches are the only pointer.
        Input.MousePresent = false;
        Input.TouchPressureSupported = true;
        void Touch(TouchPhase phase, float pressure, int frames = 1)
        {
            Input.Touches = [new Touch { FingerId = 0, Phase = phase, Position = Centre, Pressure = pressure, MaximumPossiblePressure = 1 }];
            Step(frames, Dt);
        }
        Touch(TouchPhase.Began, 0.9f);
        Assert.True(PressBehaviour.CheckIsTouchPressureSupported());
        Touch(TouchPhase.Stationary, 0.9f, 2); // hard, but not long enough yet
        Assert.Empty(_journal);
        Touch(TouchPhase.Stationary, 0.9f, 2);
        Assert.Equal(["element True"], _journal);
        Touch(TouchPhase.Stationary, 0.3f);
        // A pressure equal to the bar meets it, and one frame is enough: the dip did not restart
        // the half second of holding.
        Touch(TouchPhase.Stationary, 0.5f);
        Touch(TouchPhase.Ended, 0.5f);
        Input.Touches = null;
        Step(1, Dt);
        Assert.Equal(["element True", "element False", "element True", "element False"], _journal);
    }

    [Fact]
    public void GetKeepsOneBehaviourAndRemoveTakesItAway()
    {
        SceneObject so = Element();
        PressBehaviour.Remove(so); // none there
        PressBehaviour press = PressBehaviour.Get(so);
        Assert.Same(press, PressBehaviour.Get(so));
        PressBehaviour.Remove(so);
        // A frame passes first, so the check holds whether the component goes at once or at the
        // end of the frame.
        Step();
        Assert.False(EngineObject.IsAlive(press));
    }
}
