namespace QxFrame;

/// <summary>How a channel came to be: opened by this side, or accepted from a peer.</summary>
public enum ChannelType
{
    Connect = 0,
    Accept = 1,
}
