namespace Engine.Web;

/// <summary>A sent web request as something a routine can wait on; done when the request is.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => WebRequest = request;

    public WebRequest WebRequest { get; }

    internal void SetProgress(float p) => Progress = p;

    internal void Finish() => Complete();
}
