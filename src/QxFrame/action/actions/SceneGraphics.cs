using Engine;
using Engine.Rendering;

namespace QxAction;

/// <summary>
/// Where a node's alpha and tint land on its scene object. The engine has no UI toolkit yet, so its sprite renderers
/// are the element renderers that get coloured, and the group alpha is a <see cref="GroupAlpha"/> stand-in.
/// </summary>
/// <remarks>Walks the tree in place: fades and tints run every frame, so nothing is allocated.</remarks>
internal static class SceneGraphics
{
    private enum Op
    {
        SetAlpha,
        ScaleAlpha,
        Tint,
    }

    /// <summary>Sets the group alpha and gives every sprite of its object's subtree that alpha.</summary>
    public static void SetGroupAlpha(GroupAlpha group, float alpha)
    {
        group.Alpha = alpha;
        Walk(group.Transform, Op.SetAlpha, new Color(0f, 0f, 0f, alpha), activeOnly: false);
    }

    /// <summary>Colours the sprites of the object and of its active descendants; their alpha stays with the group alpha.</summary>
    public static void Tint(SceneObject obj, float r, float g, float b) => Walk(obj.Transform, Op.Tint, new Color(r, g, b), activeOnly: true);

    /// <summary>Multiplies the alpha of every sprite of the object and its active descendants by <paramref name="factor"/>.</summary>
    public static void ScaleAlpha(SceneObject obj, float factor) => Walk(obj.Transform, Op.ScaleAlpha, new Color(0f, 0f, 0f, factor), activeOnly: true);

    // The root always counts; below it, inactive objects and their subtrees are skipped when activeOnly.
    private static void Walk(Transform t, Op op, Color value, bool activeOnly)
    {
        IReadOnlyList<Component> components = t.SceneObject.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not SpriteRenderer { IsDestroyed: false } sprite)
                continue;
            Color c = sprite.Color;
            sprite.Color = op switch
            {
                Op.SetAlpha => c with { A = value.A },
                Op.ScaleAlpha => c with { A = c.A * value.A },
                _ => value with { A = c.A },
            };
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (!activeOnly || child.SceneObject.ActiveSelf)
                Walk(child, op, value, activeOnly);
        }
    }
}
