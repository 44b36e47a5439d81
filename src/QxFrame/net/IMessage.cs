namespace QxFrame;

/// <summary>A message of the channel and session layer (a marker).</summary>
public interface IMessage;
