using Engine.Content;

namespace Engine.UI;

/// <summary>
/// The sprites of a <see cref="Selectable"/>'s sprite-swap transition: shown over the image's own sprite in each state
/// (none: the image's own sprite shows).
/// </summary>
[Serializable]
public struct SpriteState : IEquatable<SpriteState>
{
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? SelectedSprite;
    public Sprite? DisabledSprite;

    public readonly bool Equals(SpriteState o) =>
        HighlightedSprite == o.HighlightedSprite && PressedSprite == o.PressedSprite && SelectedSprite == o.SelectedSprite &&
        DisabledSprite == o.DisabledSprite;

    public override readonly bool Equals(object? obj) => obj is SpriteState s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(HighlightedSprite, PressedSprite, SelectedSprite, DisabledSprite);

    public static bool operator ==(SpriteState a, SpriteState b) => a.Equals(b);
    public static bool operator !=(SpriteState a, SpriteState b) => !a.Equals(b);
}
