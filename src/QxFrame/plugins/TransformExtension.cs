using System.Numerics;
using Engine;

namespace QxPlugins;

/// <summary>Operations on engine transforms.</summary>
// Provisional(plugins): only AnchorToCorners is here; the single-component position helpers come with the scene helpers.
public static class TransformExtension
{
    /// <summary>
    /// Stretches <paramref name="transform"/> over its parent: local scale one, local position zero, anchors (0,0) to
    /// (1,1), both offsets zero. Nothing when it has no parent.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="transform"/> is none.</exception>
    public static void AnchorToCorners(this RectTransform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.Parent is null)
            return;
        transform.LocalScale = Vector3.One;
        transform.LocalPosition = Vector3.Zero;
        transform.AnchorMin = Vector2.Zero;
        transform.AnchorMax = Vector2.One;
        transform.OffsetMin = Vector2.Zero;
        transform.OffsetMax = Vector2.Zero;
    }
}
