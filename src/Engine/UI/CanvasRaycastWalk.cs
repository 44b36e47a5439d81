using System.Numerics;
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
        IReadOnlyList<Component> components = so.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when c.IsActiveAndEnabled:
                    ownCanvas = c;
                    break;
                case not UIBehaviour:
                    break; // one class test for transforms, renderers and groups
                case Graphic g when g.IsActiveAndEnabled:
                    graphic = g;
                    break;
                case Mask m when inside && m.MaskEnabled() && !m.IsRaycastLocationValid(point, camera):
                case RectMask2D r when inside && r.IsActiveAndEnabled && !r.IsRaycastLocationValid(point, camera):
                    inside = false;
                    break;
            }
        }
        // Canvases that sort on their own are walked by their own raycasters.
        if (ownCanvas is not null && !isUnitRoot && ownCanvas.OverrideSorting)
            return;
        if (graphic is not null && so.GetComponent<CanvasRenderer>() is { } cr)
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

    private static bool Hit(Graphic graphic, Vector2 point, Camera? camera)
    {
        if (!RectTransformUtility.RectangleContainsScreenPoint(graphic.RectTransform, point, camera))
            return false;
        if (camera is not null && camera.WorldToScreenPoint(graphic.Transform.Position).Z > camera.FarClipPlane)
            return false;
        return graphic.Raycast(point, camera);
    }
}
