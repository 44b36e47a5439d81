using Engine;
using Engine.Rendering;

namespace QxAction;

/// <summary>
/// Where a node's alpha and tint land on its scene object. The engine has no UI toolkit yet, so its sprite renderers
/// are the element renderers that get coloured; the group alpha is a <see cref="GroupAlpha"/> stand-in.
/// </summary>
internal static class SceneGraphics
{
    /// <summary>Gives the object a group alpha (added when missing) and every sprite of its subtree that alpha.</summary>
    public static void SetGroupAlpha(SceneObject obj, float alpha)
    {
        obj.GetOrAddComponent<GroupAlpha>().Alpha = alpha;
        foreach (SpriteRenderer sprite in obj.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            Color c = sprite.Color;
            sprite.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }

    /// <summary>Colours the sprites of the object and of its active descendants; their alpha stays with the group alpha.</summary>
    public static void Tint(SceneObject obj, float r, float g, float b) => TintTree(obj.Transform, r, g, b);

    private static void TintTree(Transform t, float r, float g, float b)
    {
        foreach (SpriteRenderer sprite in t.SceneObject.GetComponents<SpriteRenderer>())
            sprite.Color = new Color(r, g, b, sprite.Color.A);
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.SceneObject.ActiveSelf)
                TintTree(child, r, g, b);
        }
    }

    /// <summary>Multiplies the alpha of every active sprite of the object's subtree by <paramref name="factor"/>.</summary>
    public static void ScaleAlpha(SceneObject obj, float factor)
    {
        foreach (SpriteRenderer sprite in obj.GetComponentsInChildren<SpriteRenderer>())
        {
            Color c = sprite.Color;
            sprite.Color = new Color(c.R, c.G, c.B, c.A * factor);
        }
    }
}
