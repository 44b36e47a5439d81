namespace Engine.Rendering;

/// <summary>The headless renderer: draws nothing and keeps a record of each frame for tests.</summary>
public class RecordingRenderer : IRenderer
{
    /// <summary>Frames begun and ended.</summary>
    public int FramesRendered { get; private set; }

    public Color LastClearColor { get; private set; }

    /// <summary>The GUI elements of the last frame, in drawing order.</summary>
    public IReadOnlyList<GuiCommand> LastGui { get; private set; } = [];

    public bool InFrame { get; private set; }

    public virtual bool HasGpu => false;

    public virtual void BeginFrame(Color clearColor)
    {
        InFrame = true;
        LastClearColor = clearColor;
    }

    public virtual void DrawGui(IReadOnlyList<GuiCommand> commands) => LastGui = commands.ToArray();

    public virtual void EndFrame()
    {
        InFrame = false;
        FramesRendered++;
    }

    public virtual bool RequestScreenshot(string path)
    {
        Log.Error("A screenshot needs a window; the headless renderer has no pixels to save.");
        return false;
    }

    public virtual void Dispose() { }
}
