using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Screen-space helpers for UI rectangles. Screen points are pixels from the lower-left corner; a null camera means a
/// screen-overlay canvas, whose world units are screen pixels.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The ray through a screen point: the camera's, or for no camera one from 100 units behind the screen plane along +Z.</summary>
    public static Ray ScreenPointToRay(Camera? cam, Vector2 screenPos)
    {
        if (cam is not null)
            return cam.ScreenPointToRay(new Vector3(screenPos, 0));
        return new Ray(new Vector3(screenPos.X, screenPos.Y, -100f), Vector3.UnitZ);
    }

    /// <summary>A world point as a screen point (for no camera, its x and y).</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null)
            return new Vector2(worldPoint.X, worldPoint.Y);
        Vector3 s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Where the ray through <paramref name="screenPoint"/> meets the plane of <paramref name="rect"/>, in world space;
    /// false when the plane is parallel to the ray or behind its origin.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        worldPoint = default;
        Ray ray = ScreenPointToRay(cam, screenPoint);
        Vector3 normal = Vector3.Transform(-Vector3.UnitZ, rect.Rotation);
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-12f)
            return false;
        float enter = Vector3.Dot(rect.Position - ray.Origin, normal) / denom;
        if (enter <= 0)
            return false;
        worldPoint = ray.GetPoint(enter);
        return true;
    }

    /// <summary>
    /// The point of <paramref name="rect"/>'s local plane (local units, pivot at the origin) under
    /// <paramref name="screenPoint"/> as seen through <paramref name="cam"/> (null for an overlay canvas).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out Vector3 world))
            return false;
        Vector3 local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether the screen point, seen through the camera, lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        RectangleContainsScreenPoint(rect, screenPoint, cam, Vector4.Zero);

    /// <summary>
    /// As <see cref="RectangleContainsScreenPoint(RectTransform, Vector2, Camera?)"/> with the rectangle shrunk by
    /// <paramref name="padding"/> (left, bottom, right, top; negative values grow it). Edges count as inside.
    /// </summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam, Vector4 padding)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out Vector2 p))
            return false;
        Rect r = rect.Rect;
        return p.X >= r.XMin + padding.X && p.X <= r.XMax - padding.Z && p.Y >= r.YMin + padding.Y && p.Y <= r.YMax - padding.W;
    }

    /// <summary>The rectangle's corners on screen, lower left, upper left, upper right, lower right.</summary>
    public static void GetScreenCorners(RectTransform rect, Camera? cam, Vector2[] corners)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (corners is null || corners.Length < 4)
            throw new ArgumentException("Needs an array of at least four corners.", nameof(corners));
        var world = new Vector3[4];
        rect.GetWorldCorners(world);
        for (int i = 0; i < 4; i++)
            corners[i] = WorldToScreenPoint(cam, world[i]);
    }

    /// <summary>A point of an element of a screen-overlay canvas, rounded so that it lands on a whole screen pixel.</summary>
    public static Vector2 PixelAdjustPoint(Vector2 point, Transform elementTransform, Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(elementTransform);
        ArgumentNullException.ThrowIfNull(canvas);
        if (canvas.EffectiveRenderMode != RenderMode.ScreenSpaceOverlay)
            return point;
        Vector3 world = elementTransform.TransformPoint(new Vector3(point, 0));
        world = new Vector3(MathF.Round(world.X), MathF.Round(world.Y), world.Z);
        Vector3 local = elementTransform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The rectangle with its corners rounded to whole screen pixels (screen-overlay canvases only).</summary>
    public static Rect PixelAdjustRect(RectTransform rect, Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Rect r = rect.Rect;
        Vector2 min = PixelAdjustPoint(r.Min, rect, canvas), max = PixelAdjustPoint(r.Max, rect, canvas);
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}
