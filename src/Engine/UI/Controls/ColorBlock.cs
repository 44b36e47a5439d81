namespace Engine.UI;

/// <summary>
/// The colours of a <see cref="Selectable"/>'s colour-tint transition, one per state, with a multiplier applied to each
/// and the duration of the fade between them.
/// </summary>
/// <remarks>A value type: change a copy and assign it back (<c>var c = b.Colors; c.PressedColor = …; b.Colors = c;</c>).</remarks>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;

    /// <summary>Multiplies the state's colour (1 to 5 in the usual set-ups).</summary>
    public float ColorMultiplier;

    /// <summary>Seconds a colour change takes (unscaled time).</summary>
    public float FadeDuration;

    /// <summary>The default block: white, near-white when highlighted or selected, grey when pressed, faded when disabled.</summary>
    public ColorBlock()
    {
        NormalColor = new Color(1f, 1f, 1f, 1f);
        HighlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f);
        PressedColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 1f);
        SelectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f);
        DisabledColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f);
        ColorMultiplier = 1f;
        FadeDuration = 0.1f;
    }

    public static ColorBlock DefaultColorBlock => new();

    public readonly bool Equals(ColorBlock o) =>
        NormalColor == o.NormalColor && HighlightedColor == o.HighlightedColor && PressedColor == o.PressedColor &&
        SelectedColor == o.SelectedColor && DisabledColor == o.DisabledColor && ColorMultiplier == o.ColorMultiplier &&
        FadeDuration == o.FadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);

    public override readonly int GetHashCode() =>
        HashCode.Combine(NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor, ColorMultiplier, FadeDuration);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);
    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
