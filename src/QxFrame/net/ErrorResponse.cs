namespace QxFrame;

/// <summary>The reply a session hands to a waiting reply callback when it fails: the channel's error code.</summary>
public class ErrorResponse : IResponse
{
    public int Error { get; set; }

    public byte[]? Message { get; set; }

    public int RpcId { get; set; }
}
