/*
 * Holds three byte channels and no alpha, so each conversion to a four-channel colour supplies
 * one: full opacity, or the caller's value.
 */
namespace QxAction;

/// <summary>An opaque byte colour: the colour of nodes and of the tint actions.</summary>
public struct CCColor3B : IEquatable<CCColor3B>
{
    public static readonly CCColor3B White = new(255, 255, 255);
    public static readonly CCColor3B Yellow = new(255, 255, 0);
    public static readonly CCColor3B Blue = new(0, 0, 255);
    public static readonly CCColor3B Green = new(0, 255, 0);
    public static readonly CCColor3B Red = new(255, 0, 0);
    public static readonly CCColor3B Magenta = new(255, 0, 255);
    public static readonly CCColor3B Black = new(0, 0, 0);
    public static readonly CCColor3B Orange = new(255, 127, 0);
    public static readonly CCColor3B Gray = new(166, 166, 166);

    public byte R;
    public byte G;
    public byte B;

    public CCColor3B(byte inr, byte ing, byte inb)
    {
        R = inr;
        G = ing;
        B = inb;
    }

    /// <summary>
    /// Bytes bind to the integer constructor rather than the unit-float one, so channels pass
    /// unscaled: Orange (255, 127, 0) packs to 0xFF007FFF.
    /// </summary>
    public static implicit operator CCColor(CCColor3B color) => new(color.R, color.G, color.B, 255);

    public readonly CCColor4B AsColor4B() => new(R, G, B, 255);

    public readonly CCColor4B AsColor4B(byte alpha) => new(R, G, B, alpha);

    public readonly CCColor4F AsColor4F() => new(R / 255f, G / 255f, B / 255f, 1f);

    /// <summary>
    /// Channels scale to 0..1 (127 gives about 0.498), but alpha is stored as given, without
    /// clamping.
    /// </summary>
    public readonly CCColor4F AsColor4F(float alpha) => new(R / 255f, G / 255f, B / 255f, alpha);

    public readonly bool Equals(CCColor3B other) => R == other.R && G == other.G && B == other.B;

    /// <summary>
    /// The type test ignores implicit conversions, so a boxed CCColor4B never matches.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is CCColor3B other && Equals(other);

    /// <summary>
    /// The channels fill separate bits, so unequal colours get different hashes.
    /// </summary>
    public override readonly int GetHashCode() => R | (G << 8) | (B << 16);
}
