/*
 * Checks how raw device state becomes per-frame input: key edges, touch phases made from the
 * mouse, the multi-touch switch and pressure. Each test changes the shared ScriptedInput, steps a
 * frame and reads the static Input class, which reflects a change once a frame has run. A test
 * that scripts touches must clear them again, because the input object outlives it.
 */
using System.Numerics;
using Tests.Shared;

namespace Engine.Tests.Core;

public class InputTest : HeadlessTest
{
    /// <summary>
    /// Static, while xUnit creates a new InputTest for each test, so values set here carry over
    /// from one test to the next unless they are put back.
    /// </summary>
    private static readonly ScriptedInput s_input = new();

    public InputTest() : base(s_input) { }

    /// <summary>
    /// GetKeyDown and GetKeyUp hold for the single frame of the change; GetKey holds for as long as
    /// the key is down.
    /// </summary>
    [Fact]
    public void KeyEdgesLastOneFrame()
    {
        s_input.KeyDown(KeyCode.Escape);
        Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Step();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        s_input.KeyUp(KeyCode.Escape);
        Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
        // A press and release between two frames must not get lost, so both edges are reported in
        // the same frame.
        s_input.Tap(KeyCode.F1);
        Step();
        Assert.True(Input.GetKeyDown(KeyCode.F1) && Input.GetKeyUp(KeyCode.F1));
    }

    /// <summary>
    /// Follows one mouse press through the touch phases, a frame at a time: Began, Stationary,
    /// Moved, Ended, then no touch.
    /// </summary>
    [Fact]
    public void TheMouseIsTouchZero()
    {
        s_input.MousePosition = new Vector2(100, 100);
        s_input.MouseDown();
        Step();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.True(Input.GetMouseButtonDown(0));

        Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);

        s_input.MousePosition = new Vector2(130, 90);
        Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        // From (100, 100) to (130, 90) is 30 to the right and 10 down; y grows upwards, so the
        // second part is negative.
        Assert.Equal(new Vector2(30, -10), Input.GetTouch(0).DeltaPosition);

        s_input.MouseUp();
        Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        // The ended touch is still listed for one frame so that callers can see it, and is gone in
        // the next.
        Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void MultiTouchOffReportsOnlyTheFirstTouch()
    {
        s_input.Touches = [new Touch { FingerId = 0 }, new Touch { FingerId = 1 }];
        try
        {
            Step();
            Assert.Equal(2, Input.TouchCount);
            Input.MultiTouchEnabled = false;
            Step();
            Assert.Equal(1, Input.TouchCount);
        }
        finally
        {
            // Null hands touch zero back to the mouse for the tests that follow.
            s_input.Touches = null;
        }
    }

    [Fact]
    public void ScriptedTouchesCarryTheirPressureAndTheMouseReportsNone()
    {
        s_input.MouseDown();
        Step();
        // Without pressure support a touch reports 1 out of a possible 1, so dividing the two
        // values works in either case.
        Assert.False(Input.TouchPressureSupported);
        Assert.Equal(1f, Input.GetTouch(0).Pressure);
        Assert.Equal(1f, Input.GetTouch(0).MaximumPossiblePressure);
        s_input.MouseUp();
        Step();

        // A device that measures pressure; without its flag the same touches say nothing of it.
        s_input.Touches = [new Touch { FingerId = 0, Phase = TouchPhase.Stationary, Pressure = 0.7f, MaximumPossiblePressure = 2f }];
        try
        {
            Step();
            // The flag alone decides: the touches already carry 0.7 of 2, but support is reported
            // after it is set.
            Assert.False(Input.TouchPressureSupported);
            s_input.TouchPressureSupported = true;
            Step();
            Assert.True(Input.TouchPressureSupported);
            Assert.Equal(0.7f, Input.GetTouch(0).Pressure);
            Assert.Equal(2f, Input.GetTouch(0).MaximumPossiblePressure);
            // The flag is still true here, so support needs scripted touches as well; the mouse
            // does not take it over.
            s_input.Touches = null;
            Step();
            Assert.False(Input.TouchPressureSupported);
        }
        finally
        {
            s_input.Touches = null;
            s_input.TouchPressureSupported = false;
        }
    }
}
