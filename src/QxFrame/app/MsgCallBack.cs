namespace QxFrame;

/// <summary>A received message: the session's id, the opcode and the message.</summary>
public delegate void MsgCallBack(long sessionId, ushort opcode, object message);
