using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Clips the graphics at and below its object to its rectangle (shrunk by <see cref="Padding"/>) with a scissor
/// rectangle, and skips those wholly outside it. Clipping rectangles nest by intersection. Pointer raycasts outside
/// the rectangle do not hit what is below it.
/// </summary>
/// <remarks>The scissor is the screen-aligned box around the rectangle, so a rotated rectangle clips to its bounds.</remarks>
[DisallowMultipleComponent]
public class RectMask2D : UIBehaviour, ICanvasRaycastFilter
{
    [SerializeField] private Vector4 _padding;

    /// <summary>Insets of the clipping rectangle in local units: left, bottom, right, top (negative values grow it).</summary>
    public Vector4 Padding
    {
        get => _padding;
        set => _padding = value;
    }

    /// <summary>The clipping rectangle in local units.</summary>
    public Rect ClipRect
    {
        get
        {
            Rect r = RectTransform.Rect;
            return Rect.MinMax(r.XMin + _padding.X, r.YMin + _padding.Y, r.XMax - _padding.Z, r.YMax - _padding.W);
        }
    }

    /// <summary>The clipping rectangle in the root canvas's local units (the box around it when rotated).</summary>
    public Rect CanvasRect
    {
        get
        {
            Canvas? canvas = SceneObject.GetComponentInParent<Canvas>();
            Matrix4x4 toRoot = Transform.LocalToWorldMatrix * (canvas?.RootCanvas.Transform.WorldToLocalMatrix ?? Matrix4x4.Identity);
            return CanvasBuilder.Bounds(ClipRect, toRoot);
        }
    }

    public virtual bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) =>
        !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, sp, eventCamera, _padding);
}
