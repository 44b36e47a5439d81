using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Where and how a pass draws: the target (a render texture, or the window when null), the pixel rectangle of the target
/// (origin at the lower left), the view and projection matrices, and what is cleared first.
/// </summary>
/// <remarks>
/// Matrices follow System.Numerics (v' = v · M). <see cref="View"/> takes the left-handed scene (+Y up, +Z forward) into a
/// right-handed eye space looking down −Z, by mirroring Z; <see cref="Projection"/> is an OpenGL clip matrix (depth −1 to
/// 1). Back ends therefore draw scene coordinates as they are; front faces are those wound clockwise as seen on screen.
/// </remarks>
public readonly record struct RenderView(
    string Name,
    RenderTexture? Target,
    Rect PixelRect,
    Matrix4x4 View,
    Matrix4x4 Projection,
    CameraClearFlags Clear,
    Color BackgroundColor,
    Camera? Camera = null)
{
    /// <summary>A view of screen pixels: x right and y up from the lower-left corner of the target, z from −1 to 1; clears nothing.</summary>
    public static RenderView ScreenSpace(string name, RenderTexture? target, int width, int height) =>
        new(name, target, new Rect(0, 0, width, height), Matrix4x4.Identity, GlOrtho(0, width, 0, height, -1, 1),
            CameraClearFlags.Nothing, Color.Clear);

    /// <summary>An OpenGL orthographic projection (column-vector glOrtho, transposed for System.Numerics).</summary>
    public static Matrix4x4 GlOrtho(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, 0,
        0, 2f / (top - bottom), 0, 0,
        0, 0, -2f / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>An OpenGL perspective projection; <paramref name="fovY"/> in degrees.</summary>
    public static Matrix4x4 GlPerspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * EngineMath.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }
}
