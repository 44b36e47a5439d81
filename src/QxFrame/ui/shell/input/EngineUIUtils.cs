using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame;

/// <summary>Small helpers for UI rectangles. Main thread only; <see cref="RectTransformToViewportSpace"/> is not re-entrant.</summary>
public static class EngineUIUtils
{
    private static readonly Vector3[] cornerScratch = new Vector3[4];

    /// <summary>
    /// The rectangle (x, y, width, height) that <paramref name="uiElement"/> covers in viewport units (0 to 1 across the
    /// view) of <paramref name="canvas"/>, or of the nearest canvas above the element when that is none. An overlay canvas
    /// divides by the screen's size; any other goes through its camera.
    /// </summary>
    public static Rect RectTransformToViewportSpace(RectTransform uiElement, Canvas? canvas)
    {
        ArgumentNullException.ThrowIfNull(uiElement);
        uiElement.GetWorldCorners(cornerScratch);
        if (!EngineObject.IsAlive(canvas))
            canvas = uiElement.SceneObject.GetComponentInParent<Canvas>();
        if (canvas is not null && canvas.RenderMode != RenderMode.ScreenSpaceOverlay)
        {
            Engine.Rendering.Camera? cam = canvas.WorldCamera;
            for (int i = 0; i < 4; i++)
                if (cam is not null)
                    cornerScratch[i] = cam.WorldToViewportPoint(cornerScratch[i]);
        }
        else
        {
            for (int i = 0; i < 4; i++)
                cornerScratch[i] = new Vector3(cornerScratch[i].X / Screen.Width, cornerScratch[i].Y / Screen.Height, cornerScratch[i].Z);
        }
        return new Rect(cornerScratch[0].X, cornerScratch[0].Y, cornerScratch[2].X - cornerScratch[0].X, cornerScratch[2].Y - cornerScratch[0].Y);
    }

    /// <summary>Anchors <paramref name="target"/> to its parent's corners with no offsets, so it fills the parent exactly.</summary>
    public static void FillRectTransform(RectTransform target) => ExternalPrefab.FillRectTransform(target);
}
