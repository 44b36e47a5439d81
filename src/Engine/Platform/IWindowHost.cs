namespace Engine.Platform;

/// <summary>The desktop window, polled once per frame.</summary>
public interface IWindowHost : IDisposable
{
    int Width { get; }
    int Height { get; }
    bool Focused { get; }
    bool Minimized { get; }
    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }
    void Resize(int width, int height);
    void SetFullScreen(bool fullScreen);
    /// <summary>Reads the window's state for the frame about to run.</summary>
    void Poll();
}
