namespace QxFrame;

/// <summary>
/// The error codes of the channel and session layer (HTTP and download results do not use them). The WebSocket channel
/// reports 103001, 103002, 103004, 103005 and 103006.
/// </summary>
public static class ErrorCode
{
    public const int ERR_Success = 0;
    public const int ERR_MyErrorCode = 100000;
    public const int ERR_NotFoundActor = 100002;
    public const int ERR_ActorNoMailBoxComponent = 100003;
    public const int ERR_ActorRemove = 100004;
    public const int ERR_PacketParserError = 100005;
    public const int ERR_ConnectGateKeyError = 100006;
    public const int ERR_KcpCantConnect = 102005;
    public const int ERR_KcpChannelTimeout = 102006;
    public const int ERR_KcpRemoteDisconnect = 102007;
    public const int ERR_PeerDisconnect = 102008;
    public const int ERR_SocketCantSend = 102009;
    public const int ERR_SocketError = 102010;
    public const int ERR_KcpWaitSendSizeTooLarge = 102011;
    public const int ERR_WebsocketPeerReset = 103001;
    public const int ERR_WebsocketMessageTooBig = 103002;
    public const int ERR_WebsocketError = 103003;
    public const int ERR_WebsocketConnectError = 103004;
    public const int ERR_WebsocketSendError = 103005;
    public const int ERR_WebsocketRecvError = 103006;
    public const int ERR_RpcFail = 102001;
    public const int ERR_ReloadFail = 102003;

    /// <summary>
    /// The same value as <see cref="ERR_KcpCantConnect"/> (102005): servers send it with that value, so the two cannot be
    /// told apart by the code alone.
    /// </summary>
    public const int ERR_ActorNotOnline = 102005;

    public const int ERR_Exception = 200000;
    public const int ERR_AccountOrPasswordError = 200102;
    public const int ERR_ActorLocationNotFound = 200103;

    /// <summary>True for a failure of the call itself (not 0, and 200000 or below); codes above are the game's own answers.</summary>
    public static bool IsRpcNeedThrowException(int error) => error != 0 && error <= 200000;
}
