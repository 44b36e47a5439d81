/*
 * Checks two ways of handing on notices: events through EventManager and session messages through
 * MessageDispatcher. Event tests subscribe to EventRaise and call Notify, which runs the handlers
 * before it returns. Message tests set msgCallBack and then call Dispatch, or give bytes to
 * Session.OnRead, which passes them to the session's dispatcher. On the main thread the callback
 * runs at once; from a worker it waits for the player's next frame, so those tests need Step.
 */
using System.Text;
using Engine;

namespace QxFrame.Tests;

public class EventTest : FrameworkTest
{
    private readonly EventManager _events;
    private readonly List<string> _calls = new();

    // Made after the base has made the player (a field initialiser would run first, on whatever thread came before).
    public EventTest() => _events = new SceneObject("events").AddComponent<EventManager>()!;

    private static Event Named(string name) => new(name, [1, "two"]);

    [Fact]
    public void HandlersRunInOrderWithOneSharedArgument()
    {
        // With no handler attached, Notify does nothing and must not throw.
        _events.Notify(Named("nobody"));
        var seen = new List<(object?, EventRaiseEventArgs)>();
        _events.EventRaise += (s, e) => seen.Add((s, e));
        _events.EventRaise += (s, e) => seen.Add((s, e));
        _events.Notify(Named("hello"));
        Assert.Equal(2, seen.Count);
        Assert.All(seen, x => Assert.Same(_events, x.Item1));
        // Both handlers get the same argument object, so a change made by one would be seen by the
        // next.
        Assert.Same(seen[0].Item2, seen[1].Item2);
        Assert.Equal("hello", seen[0].Item2.RaisedEvent.EventName);
        Assert.Equal([1, "two"], seen[0].Item2.RaisedEvent.Parameters!);
    }

    [Fact]
    public void ChangesDuringADeliveryCountFromTheNextOne()
    {
        // Declared before it is assigned, so that the lambda can capture the variable and
        // unsubscribe itself.
        EventHandler<EventRaiseEventArgs>? self = null;
        self = (_, _) =>
        {
            _calls.Add("self");
            _events.EventRaise -= self;
        };
        EventHandler<EventRaiseEventArgs> late = (_, _) => _calls.Add("late");
        _events.EventRaise += self;
        _events.EventRaise += (_, e) =>
        {
            if (e.RaisedEvent.EventName == "first")
                _events.EventRaise += late;
        };
        _events.Notify(Named("first"));
        // The handler added during "first" is not called in it: a delivery keeps to the handlers
        // present when it began. In "second" it runs, while the one that removed itself does not.
        Assert.Equal(["self"], _calls);
        _events.Notify(Named("second"));
        Assert.Equal(["self", "late"], _calls);
    }

    [Fact]
    public void AHandlerAddedTwiceAndRemovedOnceStaysOnce()
    {
        // Kept in a variable because removal needs the same delegate. Two entries less one leave a
        // single call.
        EventHandler<EventRaiseEventArgs> h = (_, _) => _calls.Add("h");
        _events.EventRaise += h;
        _events.EventRaise += h;
        _events.EventRaise -= h;
        _events.EventRaise -= (_, _) => { }; // not there: nothing changes
        _events.Notify(Named("x"));
        Assert.Equal(["h"], _calls);
    }

    [Fact]
    public void AThrowingHandlerEndsTheDelivery()
    {
        _events.EventRaise += (_, _) => _calls.Add("before");
        _events.EventRaise += (_, _) => throw new InvalidOperationException("handler failed");
        _events.EventRaise += (_, _) => _calls.Add("after");
        // The exception reaches the caller of Notify, and the handlers behind the failing one are
        // skipped.
        Assert.Throws<InvalidOperationException>(() => _events.Notify(Named("x")));
        Assert.Equal(["before"], _calls);
    }

    [Fact]
    public void MessagesReachTheCallbackOnTheMainThreadOnly()
    {
        var dispatcher = new MessageDispatcher();
        var session = new Session { MessageDispatcher = dispatcher };
        dispatcher.Dispatch(null!, 1, "no callback: nothing, whatever the arguments");

        var got = new List<(long, ushort, object, int)>();
        // Records the thread as well, so the comparisons below prove where the callback ran.
        dispatcher.msgCallBack = (id, op, msg) => got.Add((id, op, msg, Environment.CurrentManagedThreadId));
        dispatcher.Dispatch(session, 5, "main");
        Assert.Equal([(session.Id, (ushort)5, (object)"main", Environment.CurrentManagedThreadId)], got);

        // A session reads on a worker thread: the callback waits for the next frame.
        Worker.Run(() =>
        {
            // The bytes arrive as UTF-8 text with the operation code 0: the six bytes of "héllo"
            // become a string of five characters.
            session.OnRead(new MemoryStream(Encoding.UTF8.GetBytes("héllo")));
            session.OnRead(new MemoryStream(Encoding.UTF8.GetBytes("second")));
        });
        Assert.Single(got);
        // One frame delivers both waiting messages, in the order they were read.
        Step();
        Assert.Equal(3, got.Count);
        Assert.Equal((session.Id, (ushort)0, (object)"héllo", Environment.CurrentManagedThreadId), got[1]);
        Assert.Equal("second", got[2].Item3);
    }

    [Fact]
    public void AMessageFromAWorkerWithNoPlayerRunningIsDroppedAndLogged()
    {
        var dispatcher = new MessageDispatcher();
        var session = new Session { MessageDispatcher = dispatcher };
        var threads = new List<int>();
        dispatcher.msgCallBack = (_, _, _) => threads.Add(Environment.CurrentManagedThreadId);
        // Comes before the worker's read: without a player there is no next frame to wait for, so
        // the message is logged with its session's id and not kept.
        Player.Dispose();

        Worker.Run(() => session.OnRead(new MemoryStream(Encoding.UTF8.GetBytes("late"))));
        Assert.Empty(threads);
        Assert.Contains(LogLines(), l => l.Contains("no player is running") && l.Contains("session " + session.Id));

        // On the main thread the callback still runs at once.
        dispatcher.Dispatch(session, 1, "main");
        // The list holds only this call, so the dropped message was not delivered late.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
    }

    [Fact]
    public void ASessionWithoutDispatcherDropsTheMessage()
    {
        var session = new Session();
        session.OnRead(new MemoryStream(Encoding.UTF8.GetBytes("lost")));
        Assert.Empty(LogLines()); // an info line: never written
    }
}
