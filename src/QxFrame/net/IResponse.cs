namespace QxFrame;

/// <summary>A reply of the session layer: its error code (<see cref="ErrorCode"/>), its bytes and the call it answers.</summary>
public interface IResponse : IMessage
{
    int Error { get; set; }

    byte[]? Message { get; set; }

    int RpcId { get; set; }
}
