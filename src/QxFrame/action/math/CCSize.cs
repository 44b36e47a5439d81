using System.Diagnostics;

namespace QxAction;

/// <summary>Single-precision 2D size; negative values are not rejected.</summary>
[DebuggerDisplay("{ToString(),nq}")]
public struct CCSize : IEquatable<CCSize>
{
    public static readonly CCSize Zero = new(0f, 0f);

    public float Width;
    public float Height;

    public CCSize(float width, float height)
    {
        Width = width;
        Height = height;
    }

    public static explicit operator CCSize(CCPoint point) => new(point.X, point.Y);

    public static CCSize operator *(CCSize p, float f) => new(p.Width * f, p.Height * f);
    public static CCSize operator /(CCSize p, float f) => new(p.Width / f, p.Height / f);
    public static CCSize operator +(CCSize p, float f) => new(p.Width + f, p.Height + f);
    public static CCSize operator -(CCSize p, float f) => new(p.Width - f, p.Height - f);
    public static CCSize operator +(CCSize p, CCSize q) => new(p.Width + q.Width, p.Height + q.Height);
    public static bool operator ==(CCSize p1, CCSize p2) => p1.Width == p2.Width && p1.Height == p2.Height;
    public static bool operator !=(CCSize p1, CCSize p2) => !(p1 == p2);

    /// <summary>The smaller of each component and the matching one of <paramref name="max"/>.</summary>
    public readonly CCSize Clamp(CCSize max) =>
        new(Width < max.Width ? Width : max.Width, Height < max.Height ? Height : max.Height);

    public readonly float Diagonal => MathF.Sqrt(Width * Width + Height * Height);

    /// <summary>(Height, Width).</summary>
    public readonly CCSize Inverted => new(Height, Width);

    public readonly CCPoint Center => new(Width * 0.5f, Height * 0.5f);

    /// <summary>The rectangle at the origin with this size.</summary>
    public readonly CCRect AsRect => new(0f, 0f, Width, Height);

    public static bool Equal(CCSize size1, CCSize size2) => size1 == size2;

    public readonly bool Equals(CCSize other) => this == other;

    /// <summary>False for null and for any other type.</summary>
    public override readonly bool Equals(object? obj) => obj is CCSize other && this == other;

    public override readonly int GetHashCode() => unchecked(FloatBits.Hash(Width) + FloatBits.Hash(Height));

    public override readonly string ToString() => FloatBits.Text(Width) + " x " + FloatBits.Text(Height);

    /// <summary>Reads the <see cref="ToString"/> form ("width x height") in the current culture.</summary>
    /// <exception cref="FormatException">The text is not in that form.</exception>
    public static CCSize Parse(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        string[] v = ValueParsing.Fields(s, "", "", " x ");
        return new CCSize(ValueParsing.Number(v[0]), ValueParsing.Number(v[1]));
    }
}
