using Engine;

namespace QxFrame;

/// <summary>
/// Forwards each received message to <see cref="msgCallBack"/>, set from outside the framework (scripts). The callback
/// always runs on the main thread: a session on a WebSocket channel reads there, and any other caller may dispatch from
/// a worker thread, where scripts must not run.
/// </summary>
public class MessageDispatcher : IMessageDispatcher
{
    /// <summary>None until set from outside; no framework code sets it.</summary>
    public MsgCallBack? msgCallBack;

    /// <summary>
    /// Calls <see cref="msgCallBack"/> with (the session's id, opcode, message) when it is set. On the main thread it
    /// runs at once; from another thread it is handed to the main thread and runs at the next frame, in arrival order,
    /// with the callback set at the time of the call. A callback that throws fails the call on the main thread and is
    /// reported on the engine's log when handed over. From another thread while no player runs (before start-up or after
    /// shutdown) there is no frame to run it in: the message is dropped with a warning on the log.
    /// </summary>
    public void Dispatch(Session session, ushort opcode, object message)
    {
        MsgCallBack? callback = msgCallBack;
        if (callback is null)
            return;
        ArgumentNullException.ThrowIfNull(session);
        long id = session.Id;
        SynchronizationContext? mainThread = EnginePlayer.Current?.SynchronizationContext;
        if (QxApplication.IsMainThread)
            callback(id, opcode, message);
        else if (mainThread is null)
            Log.Warning("[MessageDispatcher] no player is running: message " + opcode + " of session " + id + " dropped.");
        else
            mainThread.Post(_ => callback(id, opcode, message), null);
    }
}
