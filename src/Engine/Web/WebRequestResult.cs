namespace Engine.Web;

/// <summary>How a web request ended, or that it has not yet.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,
    /// <summary>
    /// No usable answer: the host could not be reached, the connection broke, the time ran out, the request was aborted,
    /// a redirect could not be followed ("Redirect limit exceeded", say) or the answer went past the size limit.
    /// </summary>
    ConnectionError = 2,
    /// <summary>The server answered with an error status (400 and above).</summary>
    ProtocolError = 3,
    /// <summary>The answer arrived but its download handler could not make sense of it (an image that does not decode, say).</summary>
    DataProcessingError = 4,
}
