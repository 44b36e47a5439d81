using Engine;
using Engine.UI;

namespace QxAction;

/// <summary>Where a node's tint and fades land on its scene object's UI: the canvas renderers of its elements.</summary>
/// <remarks>Walks the tree in place: tints run every frame, so nothing is allocated.</remarks>
internal static class SceneGraphics
{
    /// <summary>Gives the canvas renderers of the object and of its active descendants the colour (r, g, b, 1).</summary>
    public static void Tint(SceneObject obj, float r, float g, float b) => Walk(obj.Transform, new Color(r, g, b, 1f), scale: false);

    /// <summary>Multiplies the alpha of the canvas renderers of the object and of its active descendants.</summary>
    public static void ScaleAlpha(SceneObject obj, float factor) => Walk(obj.Transform, new Color(0f, 0f, 0f, factor), scale: true);

    // The root always counts; below it, inactive objects and their subtrees are skipped.
    private static void Walk(Transform t, Color value, bool scale)
    {
        IReadOnlyList<Component> components = t.SceneObject.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasRenderer { IsDestroyed: false } renderer)
                continue;
            if (scale)
                renderer.SetAlpha(renderer.GetAlpha() * value.A);
            else
                renderer.SetColor(value);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.SceneObject.ActiveSelf)
                Walk(child, value, scale);
        }
    }
}
