using System.Text;

namespace QxFrame;

/// <summary>
/// A network session: what it reads is decoded as UTF-8 text and handed to its dispatcher with opcode 0.
/// </summary>
// Provisional(net): nothing feeds a session yet; the WebSocket channel service will.
public class Session : QxObject
{
    /// <summary>Receives the messages; none by default.</summary>
    public IMessageDispatcher? MessageDispatcher { get; set; }

    /// <summary>Hands the stream's bytes, up to its length, as UTF-8 text to the dispatcher; without one the message is logged and dropped.</summary>
    public void OnRead(MemoryStream memoryStream)
    {
        try
        {
            string text = memoryStream.TryGetBuffer(out ArraySegment<byte> buffer)
                ? Encoding.UTF8.GetString(buffer.Array!, buffer.Offset, (int)memoryStream.Length)
                : Encoding.UTF8.GetString(memoryStream.ToArray());
            if (MessageDispatcher is null)
            {
                Log.Info("[Session]receive a msg, but MessageDispatcher is null." + ToString());
                return;
            }
            MessageDispatcher.Dispatch(this, 0, text);
        }
        catch (Exception e)
        {
            Log.Error("Session OnRead ERROR:" + e.Message + " @" + ToString());
        }
    }
}
