namespace Engine.Content;

/// <summary>
/// Something a back end made on the device for an asset (a GPU texture, a sound buffer). It is released exactly once, on
/// the main thread.
/// </summary>
public interface INativeResource
{
    void Release();
}
