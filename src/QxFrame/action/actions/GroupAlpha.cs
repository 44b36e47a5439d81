using Engine;

namespace QxAction;

/// <summary>
/// The alpha a node gives its object's whole subtree. Stands in for the UI toolkit's group alpha until the engine has
/// one: it holds the value, and <see cref="TargetObject.NotifyAlpha"/> applies it to the sprite renderers beneath.
/// </summary>
public sealed class GroupAlpha : Component
{
    [SerializeField] private float _alpha = 1f;

    /// <summary>0 (transparent) to 1 (opaque).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = value;
    }
}
