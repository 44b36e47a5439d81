/*
 * Translates OpenGL blend numbers into the engine's blend factors through a single switch. The two
 * numberings share no common offset, so the pairs are matched by name and a plain cast would pick
 * wrong factors. Numbers outside the list give Blend.One without an error.
 */
namespace QxAction;

/// <summary>Engine blend factors, in the order of their numbers.</summary>
public enum Blend
{
    /// <summary>
    /// OpenGL numbers these two the other way round, 0 for zero and 1 for one; One is also the
    /// default value of a Blend.
    /// </summary>
    One = 0,
    Zero = 1,
    SourceColor = 2,
    InverseSourceColor = 3,
    SourceAlpha = 4,
    InverseSourceAlpha = 5,
    /// <summary>
    /// Colour comes before alpha here, while OpenGL puts destination alpha (772) before destination
    /// colour (774), so 770 maps to 4 but 772 maps to 8.
    /// </summary>
    DestinationColor = 6,
    InverseDestinationColor = 7,
    DestinationAlpha = 8,
    InverseDestinationAlpha = 9,
    BlendFactor = 10,
    InverseBlendFactor = 11,
    SourceAlphaSaturation = 12,
}

/// <summary>OpenGL constants used by the action system and their engine blend factors.</summary>
public static class CCOGLES
{
    public const int GL_NEVER = 512;
    public const int GL_ZERO = 0;
    public const int GL_ONE = 1;
    public const int GL_SRC_COLOR = 768;
    public const int GL_ONE_MINUS_SRC_COLOR = 769;
    public const int GL_SRC_ALPHA = 770;
    public const int GL_ONE_MINUS_SRC_ALPHA = 771;
    public const int GL_DST_ALPHA = 772;
    public const int GL_ONE_MINUS_DST_ALPHA = 773;
    public const int GL_DST_COLOR = 774;
    public const int GL_ONE_MINUS_DST_COLOR = 775;
    public const int GL_SRC_ALPHA_SATURATE = 776;

    /// <summary>
    /// Being readonly and not const, these cannot serve as case labels in a switch.
    /// </summary>
    public static readonly int GL_LESS = 513;
    public static readonly int GL_EQUAL = 514;
    public static readonly int GL_LEQUAL = 515;
    public static readonly int GL_GREATER = 516;
    public static readonly int GL_NOTEQUAL = 517;
    public static readonly int GL_GEQUAL = 518;
    public static readonly int GL_ALWAYS = 519;

    /// <summary>The engine factor of an OpenGL blend number; unlisted numbers (1 among them) give <see cref="Blend.One"/>.</summary>
    public static Blend GetEngineBlend(int glBlend) => glBlend switch
    {
        GL_ZERO => Blend.Zero,
        GL_SRC_COLOR => Blend.SourceColor,
        GL_ONE_MINUS_SRC_COLOR => Blend.InverseSourceColor,
        GL_SRC_ALPHA => Blend.SourceAlpha,
        GL_ONE_MINUS_SRC_ALPHA => Blend.InverseSourceAlpha,
        GL_DST_ALPHA => Blend.DestinationAlpha,
        GL_ONE_MINUS_DST_ALPHA => Blend.InverseDestinationAlpha,
        GL_DST_COLOR => Blend.DestinationColor,
        GL_ONE_MINUS_DST_COLOR => Blend.InverseDestinationColor,
        GL_SRC_ALPHA_SATURATE => Blend.SourceAlphaSaturation,
        _ => Blend.One,
    };
}
