using Engine.Content;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The back end that draws. The player calls <see cref="BeginFrame"/>, lets the frame systems draw (cameras render views,
/// the UI submits quads), hands over the immediate-mode GUI and calls <see cref="EndFrame"/>. Views, blits and read-backs
/// may also happen outside a frame (a camera rendered on demand). The raylib renderer draws with the GPU; the recording
/// renderer keeps what was asked of it. Main thread only.
/// </summary>
/// <remarks>
/// Everything drawn goes through a <see cref="Material"/>: its shader (GLSL 330, see <see cref="BuiltinShaders"/> for the
/// conventions) and its named properties, which are bound as uniforms of the same names.
/// </remarks>
public interface IRenderer : IDisposable
{
    /// <summary>True when frames reach a GPU (and pixels can be read back from what was drawn).</summary>
    bool HasGpu { get; }

    /// <summary>The figures of the last finished frame.</summary>
    FrameStats LastFrameStats { get; }

    /// <summary>The figures of the frame in progress so far.</summary>
    FrameStats CurrentStats { get; }

    /// <summary>Starts a frame, with the window cleared to <paramref name="clearColor"/>.</summary>
    void BeginFrame(Color clearColor);

    /// <summary>
    /// Starts drawing into a view: binds its target and rectangle, sets its matrices and clears what it asks. Views nest (a
    /// camera rendered on demand while another draws): <see cref="EndView"/> goes back to the outer view.
    /// </summary>
    void BeginView(in RenderView view);

    /// <summary>
    /// Draws a mesh placed by <paramref name="localToWorld"/> with a material pass (−1: every pass of its shader) in the
    /// current view. <paramref name="source"/> says who asked (kept by the recording renderer).
    /// </summary>
    void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, Material material, int pass, in DrawState state, object? source);

    /// <summary>
    /// Draws quads (four <see cref="QuadVertex"/> corners each) in the current view with a material pass (−1: every pass).
    /// <paramref name="texture"/> replaces the material's main texture when not null. Consecutive submissions with the same
    /// material, texture, pass and state are drawn as one batch.
    /// </summary>
    void DrawQuads(ReadOnlySpan<QuadVertex> vertices, Material material, Texture? texture, int pass, in DrawState state, object? source);

    /// <summary>Ends the current view.</summary>
    void EndView();

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (the window when null; then over
    /// <paramref name="windowRect"/> when given, in window pixels from the lower left) through a material pass (−1: every
    /// pass); without a material it copies. Depth is neither tested nor written.
    /// </summary>
    void Blit(Texture source, RenderTexture? destination, Material? material, int pass, Rect? windowRect = null);

    /// <summary>
    /// Reads the pixels of <paramref name="area"/> (pixels from the lower left) of a render texture (the window when null)
    /// into <paramref name="destination"/> at (<paramref name="destX"/>, <paramref name="destY"/>); the part outside either
    /// texture is skipped. Call <see cref="Texture2D.Apply"/> afterwards to upload the result.
    /// </summary>
    void ReadPixels(RenderTexture? source, Rect area, Texture2D destination, int destX, int destY);

    /// <summary>Hands pending draws to the device; with <paramref name="wait"/>, returns when the device has finished them.</summary>
    void Flush(bool wait);

    /// <summary>Draws the immediate-mode GUI elements in the order given, over everything else.</summary>
    void DrawGui(IReadOnlyList<GuiCommand> commands);

    /// <summary>Finishes and shows the frame.</summary>
    void EndFrame();

    /// <summary>Saves the next finished frame as a PNG file; false when this renderer has no pixels to save.</summary>
    bool RequestScreenshot(string path);
}
