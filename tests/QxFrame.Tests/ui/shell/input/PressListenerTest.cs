/*
 * Presses elements carrying one of the stand-alone press components for a counted number of frames
 * and compares the reported events with a journal or a counter. The cases sit just on either side
 * of a limit of about one second, where a click becomes a long press or a run of clicks starts
 * again. Default frames last 1/30 second, and the press and release helpers each run one of their
 * own, which the counts have to allow for.
 */
using Engine;

namespace QxFrame.Tests;

/// <summary>The stand-alone press components: down-up events, the click handler, the click behaviour and the no-block click counter.</summary>
public class PressListenerTest : PointerInputTest
{
    private readonly List<string> _journal = new();

    private PointerDownUpListener DownUp()
    {
        PointerDownUpListener l = Element().AddComponent<PointerDownUpListener>()!;
        l.onDown.AddListener(_ => _journal.Add("down"));
        l.onUp.AddListener(_ => _journal.Add("up"));
        l.onClick.AddListener(_ => _journal.Add("click"));
        l.onLenDown.AddListener(_ => _journal.Add("long"));
        return l;
    }

    [Theory]
    [InlineData(29, 1f, new[] { "down", "up", "click" })] // 0.97 s
    [InlineData(32, 1f, new[] { "down", "long", "up" })] // 1.07 s
    [InlineData(32, 0f, new[] { "down", "long", "up" })] // a paused game does not hold the long press back
    public void DownUpGivesAClickOrALongPressByRealTime(int frames, float timeScale, string[] expected)
    {
        DownUp();
        Time.TimeScale = timeScale;
        MoveTo(Centre);
        Press();
        // Press has already run one of the frames: 29 in all are 0.97 s, 32 are 1.07 s.
        Step(frames - 1);
        Release();
        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void ASecondPressRestartsTheLongPressWait()
    {
        DownUp();
        MoveTo(Centre);
        Press(0);
        Step(17); // 0.6 s
        // Another button counts as a new press while the first is still held. Without the restart
        // the long press would come during the next 16 frames.
        Press(1);
        Step(16); // 1.13 s after the first press, 0.53 s after the second
        Assert.Equal(["down", "down"], _journal);
        Step(15);
        Assert.Equal(["down", "down", "long"], _journal);
    }

    [Theory]
    [InlineData(10, "short")]
    [InlineData(45, "long")]
    public void TheClickHandlerIsToldOncePerPress(int frames, string expected)
    {
        var handler = Element().AddComponent<PointerClickHandler>()!;
        handler.pointerClick = (_, isLong) => _journal.Add(isLong ? "long" : "short");
        MoveTo(Centre);
        Press();
        Step(frames);
        Release();
        // The extra frame would reveal a second call, such as a short click following the long
        // one.
        Step();
        Assert.Equal([expected], _journal);
    }

    [Fact]
    public void AClickBehaviourCallsEachRegistrationAndGoesWithTheLast()
    {
        SceneObject e = Element();
        Action<SceneObject, Engine.EventSystems.BaseEventData> a = (_, _) => _journal.Add("a");
        ClickBehaviour.RegisterEventListener(e, a);
        // The same delegate registered twice is kept twice, so one click calls it twice and it
        // takes two removals to be rid of it.
        ClickBehaviour.RegisterEventListener(e, a);
        ClickBehaviour.RegisterEventListener(e, (go, _) => _journal.Add("b:" + go.Name));
        MoveTo(Centre);
        Press();
        Release();
        Assert.Equal(["a", "a", "b:element"], _journal);

        ClickBehaviour click = e.GetComponent<ClickBehaviour>()!;
        ClickBehaviour.UnRegisterEventListener(e, a);
        ClickBehaviour.UnRegisterEventListener(e, a);
        Step();
        // The third registration is still there, so the component has to stay.
        Assert.False(click.IsDestroyed);
    }

    [Theory]
    [InlineData(3, new[] { 0, 14, 14 }, 1)] // releases 0.5 s apart: one triple click
    [InlineData(3, new[] { 0, 26, 8 }, 0)] // a 0.9 s gap restarts the count
    [InlineData(1, new[] { 0, 30 }, 2)]
    public void NoBlockClicksCountReleasesWithoutBlockingWhatLiesBelow(int clickTimes, int[] framesBefore, int clicks)
    {
        SceneObject below = Element("below");
        UIEventListenerMgr.RegisterEventListener<PointerClickListener>(below, (_, _) => _journal.Add("below"));
        // Made after the other element under the same canvas, so it lies on top and is hit first.
        SceneObject over = Element("over");
        var handler = over.AddComponent<NoBlockClickHandler>()!;
        handler.clickTimes = clickTimes;
        int raised = 0;
        handler.clickListener += () => raised++;
        MoveTo(Centre);
        foreach (int frames in framesBefore)
        {
            // Press and release add two frames to the gap between releases: 14 becomes 16, or 0.53
            // s, and 26 becomes 28, or 0.93 s.
            Step(frames);
            Press();
            Release();
        }
        Assert.Equal(clicks, raised);
        Assert.Equal(framesBefore.Length, _journal.Count);
    }
}
