using Engine.Events;
using Tests.Shared;

namespace Engine.Tests.EventSystems;

public class EngineEventTest : HeadlessTest
{
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();

        public void Take(int value) => Calls.Add("take " + value);

        public void Ping() => Calls.Add("ping");

        private void Hidden() => Calls.Add("hidden");
    }

    [Fact]
    public void StoredCallsRunBeforeListenersAndFailuresDoNotStopTheRest()
    {
        Receiver r = new SceneObject("r").AddComponent<Receiver>();
        var e = new EngineEvent<int>();
        e.AddPersistentListener(r, nameof(Receiver.Take));
        e.AddPersistentListener(r, nameof(Receiver.Ping));
        var seen = new List<string>();
        e.AddListener(_ => throw new InvalidOperationException("listener failed"));
        e.AddListener(v => seen.Add("listener " + v));
        using var log = new LogCapture();
        e.Invoke(7);
        Assert.Equal(["take 7", "ping"], r.Calls);
        Assert.Equal(["listener 7"], seen);
        Assert.Contains(log.Messages, m => m.Type == LogType.Exception && m.Message.Contains("listener failed"));
    }

    [Fact]
    public void NonPublicMethodsAreOutOfReachOfStoredCalls()
    {
        Receiver r = new SceneObject("r").AddComponent<Receiver>();
        var e = new EngineEvent();
        e.AddPersistentListener(r, "Hidden");
        using var log = new LogCapture();
        e.Invoke();
        Assert.Empty(r.Calls);
        Assert.Contains(log.OfType(LogType.Error), m => m.Contains("Hidden"));
    }

    [Fact]
    public void RemovingTakesTheLastRegistrationAndChangesDuringARaiseWaitForTheNext()
    {
        var e = new EngineEvent();
        int a = 0, late = 0;
        Action add = () => a++;
        e.AddListener(add);
        e.AddListener(add);
        e.AddListener(() => e.AddListener(() => late++));
        e.RemoveListener(add);
        e.Invoke();
        Assert.Equal(1, a);
        Assert.Equal(0, late);
        e.Invoke();
        Assert.Equal(1, late);
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(2, a);
    }
}
