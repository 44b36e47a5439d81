using System.Numerics;
using Engine.Content;

namespace Engine.Rendering;

public enum RenderCommandKind
{
    /// <summary>A view began (target bound, cleared as asked).</summary>
    View,
    Mesh,
    Quads,
    Blit,
    ReadPixels,
}

/// <summary>
/// One thing the recording renderer was asked to do. <see cref="View"/> is the name of the view it happened in (the
/// camera's object name; empty outside views), <see cref="Source"/> who asked (the renderer component, or what the UI
/// passed).
/// </summary>
public sealed record RenderCommand(
    RenderCommandKind Kind,
    string View,
    RenderTexture? Target,
    Rect PixelRect,
    Material? Material,
    int Pass,
    Texture? Texture,
    Mesh? Mesh,
    Matrix4x4 Transform,
    QuadVertex[] Vertices,
    DrawState State,
    object? Source,
    CameraClearFlags Clear = CameraClearFlags.Nothing,
    Color ClearColor = default)
{
    public bool IsDraw => Kind is RenderCommandKind.Mesh or RenderCommandKind.Quads;

    /// <summary>The name of the object whose component asked for the draw, or "".</summary>
    public string SourceName => Source switch
    {
        Component c => c.SceneObject.Name,
        EngineObject o => o.Name,
        null => "",
        _ => Source.ToString() ?? "",
    };
}
