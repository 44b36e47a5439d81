namespace QxPlugins;

/// <summary>Scroll direction of a <see cref="UICircularScrollView"/>.</summary>
public enum e_Direction
{
    Horizontal = 0,
    Vertical = 1,
}
