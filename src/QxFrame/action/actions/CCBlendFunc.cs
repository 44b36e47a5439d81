/*
 * Holds a source and a destination factor as a plain value, with four ready-made pairs. Both
 * Equals overloads and != go through ==, which compares the two fields.
 */
namespace QxAction;

/// <summary>A pair of blend factors as OpenGL numbers.</summary>
public struct CCBlendFunc : IEquatable<CCBlendFunc>
{
    /// <summary>
    /// The source is added whole, so this suits colours already multiplied by their alpha;
    /// NonPremultiplied does that multiplication in the blend instead.
    /// </summary>
    public static readonly CCBlendFunc AlphaBlend = new(CCOGLES.GL_ONE, CCOGLES.GL_ONE_MINUS_SRC_ALPHA);
    public static readonly CCBlendFunc Additive = new(CCOGLES.GL_SRC_ALPHA, CCOGLES.GL_ONE);
    public static readonly CCBlendFunc NonPremultiplied = new(CCOGLES.GL_SRC_ALPHA, CCOGLES.GL_ONE_MINUS_SRC_ALPHA);
    public static readonly CCBlendFunc Opaque = new(CCOGLES.GL_ONE, CCOGLES.GL_ZERO);

    /// <summary>
    /// Writable, and part of the hash: changing a pair inside a hashed collection's key would lose
    /// the entry.
    /// </summary>
    public int Source;
    public int Destination;

    public CCBlendFunc(int src, int dst)
    {
        Source = src;
        Destination = dst;
    }

    public static bool operator ==(CCBlendFunc a, CCBlendFunc b) => a.Source == b.Source && a.Destination == b.Destination;

    public static bool operator !=(CCBlendFunc a, CCBlendFunc b) => !(a == b);

    public readonly bool Equals(CCBlendFunc other) => this == other;

    public override readonly bool Equals(object? obj) => obj is CCBlendFunc other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(Source, Destination);
}
