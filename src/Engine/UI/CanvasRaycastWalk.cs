using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Finds the graphics of a canvas under a screen point, walking its sorting unit in drawing order so that the graphics
/// keep the order of depth the canvas update gives them. Subtrees outside a mask or clipping rectangle are counted but
/// not tested; the children of a long clipped list that the update culled without walking are skipped.
/// </summary>
internal static class CanvasRaycastWalk
{
    public static void Collect(Canvas canvas, Vector2 point, Camera? camera, List<(Graphic Graphic, int Depth)> hits)
    {
        Canvas unitRoot = canvas;
        while (!unitRoot.SortsOnItsOwn && unitRoot.ParentCanvas is { } parent)
            unitRoot = parent;
        int depth = 0;
        Visit(unitRoot.Transform, unitRoot, canvas, point, camera, true, true, ref depth, hits);
    }

    private static void Visit(Transform t, Canvas unitRoot, Canvas target, Vector2 point, Camera? camera, bool isUnitRoot, bool inside,
        ref int depth, List<(Graphic, int)> hits)
    {
        SceneObject so = t.SceneObject;
        if (!so.ActiveInHierarchy)
            return;
        Graphic? graphic = null;
        Canvas? ownCanvas = null;
        List<Component> components = so.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            switch (c.UIRole)
            {
                case UIRole.None:
                    break; // transforms, renderers and groups
                case UIRole.Canvas when On(c):
                    ownCanvas = Unsafe.As<Canvas>(c);
                    break;
                case UIRole.Graphic when On(c):
                    graphic = Unsafe.As<Graphic>(c);
                    break;
                case UIRole.Mask when inside && Unsafe.As<Mask>(c).MaskEnabled() && !Unsafe.As<Mask>(c).IsRaycastLocationValid(point, camera):
                case UIRole.RectMask2D when inside && On(c) && !Unsafe.As<RectMask2D>(c).IsRaycastLocationValid(point, camera):
                    inside = false;
                    break;
            }
        }
        // Canvases that sort on their own are walked by their own raycasters.
        if (ownCanvas is not null && !isUnitRoot && ownCanvas.OverrideSorting)
            return;
        if (graphic is not null && graphic.FindCanvasRenderer() is { } cr)
        {
            int d = depth++;
            if (inside && graphic.RaycastTarget && !cr.Cull && graphic.Canvas == target && Hit(graphic, point, camera))
                hits.Add((graphic, d));
        }
        List<Transform> children = t.Children;
        // Children that the last canvas update did not walk (outside the clipping of a long list) hold only culled
        // graphics, which nothing hits.
        if (children.Count >= CanvasChildIndex.MinChildren && CanvasChildIndex.Current(t) is { } index
            && index.TryGetVisited(CanvasSystem.CurrentStamp, out ReadOnlySpan<int> visited))
        {
            foreach (int i in visited)
                Visit(children[i], unitRoot, target, point, camera, false, inside, ref depth, hits);
            return;
        }
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], unitRoot, target, point, camera, false, inside, ref depth, hits);
    }

    // Every component with a role is a behaviour.
    private static bool On(Component c) => Unsafe.As<Behaviour>(c).IsActiveAndEnabled;

    private static bool Hit(Graphic graphic, Vector2 point, Camera? camera)
    {
        if (camera is null && FarOutside(graphic.RectTransform, point))
            return false;
        if (!RectTransformUtility.RectangleContainsScreenPoint(graphic.RectTransform, point, camera))
            return false;
        if (camera is not null && camera.WorldToScreenPoint(graphic.Transform.Position).Z > camera.FarClipPlane)
            return false;
        return graphic.Raycast(point, camera);
    }

    /// <summary>
    /// Whether a screen point lies well outside an overlay graphic: without a camera the pointer's ray runs along z, so
    /// it meets the rectangle's plane inside the box around its placed corners or not at all. Most graphics under a
    /// pointer are far from it and this spares them the exact test (an inverse matrix each, when a drag moved them).
    /// Only for a rectangle in the screen's plane whose placement is far from singular, and with a margin of a
    /// hundredth, so that rounding in the exact test never decides a point that this one turned away.
    /// </summary>
    internal static bool FarOutside(RectTransform rect, Vector2 point)
    {
        Matrix4x4 m = rect.LocalToWorldMatrix;
        if (m.M13 != 0 || m.M23 != 0 || m.M31 != 0 || m.M32 != 0 || m.M14 != 0 || m.M24 != 0 || m.M34 != 0 || m.M44 != 1)
            return false;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (!(MathF.Abs(det) >= 1e-3f * (MathF.Abs(m.M11) + MathF.Abs(m.M12)) * (MathF.Abs(m.M21) + MathF.Abs(m.M22))) || !float.IsNormal(det))
            return false;
        Rect box = CanvasBuilder.Bounds(rect.Rect, m);
        float margin = 0.01f * (MathF.Abs(point.X) + MathF.Abs(point.Y) + box.Width + box.Height) + 0.01f;
        return point.X < box.XMin - margin || point.X > box.XMax + margin || point.Y < box.YMin - margin || point.Y > box.YMax + margin;
    }
}
