namespace QxFrame;

/// <summary>Receives each message a network session reads.</summary>
public interface IMessageDispatcher
{
    void Dispatch(Session session, ushort opcode, object message);
}
