namespace Engine.Rendering;

/// <summary>
/// Draws a frame. The player calls <see cref="BeginFrame"/>, lets the frame systems draw, hands over the GUI pass and calls
/// <see cref="EndFrame"/>. The raylib renderer draws into the window; the recording renderer keeps what was asked of it.
/// </summary>
public interface IRenderer : IDisposable
{
    /// <summary>True when frames reach a GPU (and pixels can be read back).</summary>
    bool HasGpu { get; }

    /// <summary>Starts a frame, cleared to <paramref name="clearColor"/>.</summary>
    void BeginFrame(Color clearColor);

    /// <summary>Draws the immediate-mode GUI elements in the order given, over everything else.</summary>
    void DrawGui(IReadOnlyList<GuiCommand> commands);

    /// <summary>Finishes and shows the frame.</summary>
    void EndFrame();

    /// <summary>Saves the next finished frame as a PNG file; false when this renderer has no pixels to save.</summary>
    bool RequestScreenshot(string path);
}
