namespace QxFrame;

/// <summary>The exception that a routine body threw.</summary>
public class CoroutineExceptionEventArgs : EventArgs
{
    public CoroutineExceptionEventArgs(Exception exception) => Exception = exception;

    public Exception Exception { get; }
}
