/*
 * Checks that QxDelayBehaviour waits delayTime in scaled time and then calls callback with its
 * scene object. Tests set both fields, start the wait by routine name or with the StartDelay
 * message, and step frames of 0.25 seconds while _calls records what arrives.
 */
using Engine;
using Tests.Shared;

namespace QxFrame.Tests;

public class DelayBehaviourTest : HeadlessTest
{
    private readonly SceneObject _go = new("delayed");
    private readonly QxDelayBehaviour _delay;
    private readonly List<(string Who, SceneObject Obj)> _calls = new();

    public DelayBehaviourTest() => _delay = _go.AddComponent<QxDelayBehaviour>();

    [Fact]
    public void TheCallbackRunsWithItsObjectOnceTheScaledWaitIsOver()
    {
        _delay.delayTime = 1f;
        _delay.callback = o => _calls.Add(("first", o));
        Assert.NotNull(_delay.StartRoutine("startDelayCoroutine"));
        _delay.delayTime = 10f; // read at the start only
        // Three frames make 0.75 of the 1 second, so the callback can still be swapped; the fourth
        // completes the wait.
        Step(3, 0.25f);
        _delay.callback = o => _calls.Add(("second", o)); // the one set when the wait ends is called
        Step(1, 0.25f);
        Assert.Equal([("second", _go)], _calls);
        Step(20, 0.25f);
        Assert.Single(_calls);
    }

    [Fact]
    public void TimeScaleZeroHoldsTheWaitAndWithoutACallbackItOnlyWaits()
    {
        _delay.delayTime = 0.5f;
        _delay.callback = o => _calls.Add(("call", o));
        _go.SendMessage("StartDelay");
        Time.TimeScale = 0;
        // Ten frames at scale 0 add nothing to the wait. Two at scale 1 then make up the whole 0.5
        // seconds.
        Step(10, 0.25f);
        Assert.Empty(_calls);
        Time.TimeScale = 1;
        Step(2, 0.25f);
        Assert.Single(_calls);

        _delay.callback = null;
        Routine? quiet = _delay.StartRoutine("startDelayCoroutine");
        Step(3, 0.25f);
        Assert.True(quiet!.IsFinished);
        Assert.Single(_calls);
    }

    [Fact]
    public void DeactivatingOrDestroyingFirstCancelsTheCall()
    {
        _delay.delayTime = 0.5f;
        _delay.callback = o => _calls.Add(("call", o));
        _delay.StartRoutine("startDelayCoroutine");
        Step(1, 0.25f);
        // Deactivating ends the routine, and activating again does not resume it.
        _go.SetActive(false);
        _go.SetActive(true);
        Step(10, 0.25f);
        Assert.Empty(_calls);

        _delay.StartRoutine("startDelayCoroutine");
        // Destroys the component only; its scene object stays, and the call is still cancelled.
        EngineObject.Destroy(_delay);
        Step(10, 0.25f);
        Assert.Empty(_calls);
    }
}
