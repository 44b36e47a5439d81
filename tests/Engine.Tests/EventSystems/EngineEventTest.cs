/*
 * Checks how an engine event delivers to stored calls, which are bound by target and method name,
 * and to listeners added as delegates. Stored calls come first, then the listeners, and an
 * exception in one goes to the log without stopping the rest. Listener changes made during a raise
 * count from the next one, and a warmed-up raise must not allocate.
 */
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

        /// <summary>
        /// Private on purpose: it can be asked for by name, and the test shows that the name is not
        /// enough to run it.
        /// </summary>
        private void Hidden() => Calls.Add("hidden");
    }

    [Fact]
    public void StoredCallsRunBeforeListenersAndFailuresDoNotStopTheRest()
    {
        Receiver r = new SceneObject("r").AddComponent<Receiver>();
        var e = new EngineEvent<int>();
        e.AddPersistentListener(r, nameof(Receiver.Take));
        // Ping takes no argument although the event carries an int, so a stored call may also bind
        // a method without parameters.
        e.AddPersistentListener(r, nameof(Receiver.Ping));
        var seen = new List<string>();
        // The failing listener is registered before the recording one, so "listener 7" proves that
        // the raise went on past the exception.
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
        // Capturing starts after the registration, so the error found below comes from Invoke,
        // when the method name could not be bound.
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
        // Each raise adds one more inner listener. The one added in the first raise runs in the
        // second, so late goes from 0 to 1 and the one added in the second is not yet counted.
        e.AddListener(() => e.AddListener(() => late++));
        // The same delegate is registered twice and one removal takes away just one of the two, so
        // the first raise leaves a at 1.
        e.RemoveListener(add);
        e.Invoke();
        Assert.Equal(1, a);
        Assert.Equal(0, late);
        e.Invoke();
        Assert.Equal(1, late);
        e.RemoveAllListeners();
        e.Invoke();
        // The count stays at 2 from the two earlier raises, since the listeners were removed
        // before the third.
        Assert.Equal(2, a);
    }

    // Some events are raised every frame (a scroll view's while it is dragged): once warm, raising one with listeners
    // and no stored calls allocates nothing, and each listener still gets the arguments.
    [Fact]
    public void RaisingAnEventWithListenersAllocatesNothing()
    {
        int none = 0, one = 0, two = 0;
        var e0 = new EngineEvent();
        var e1 = new EngineEvent<System.Numerics.Vector2>();
        var e2 = new EngineEvent<bool, int>();
        for (int i = 0; i < 3; i++)
        {
            e0.AddListener(() => none++);
            e1.AddListener(v => one += (int)v.Y);
            e2.AddListener((b, v) => two += b ? v : 0);
        }
        void Raise()
        {
            e0.Invoke();
            e1.Invoke(new System.Numerics.Vector2(0, 2));
            e2.Invoke(true, 5);
        }
        // The first raise pays for one-time costs such as compiling the methods; the second is the
        // one measured.
        Raise();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Raise();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Three listeners over two raises add 1, 2 and 5 each time, giving 6, 12 and 30. The
        // unmeasured raise counts too.
        Assert.Equal((6, 12, 30), (none, one, two));
        Assert.Equal(0, allocated);
    }
}
