using System.Globalization;

namespace QxAction;

/// <summary>A float RGBA colour, nominally 0..1; nothing clamps the fields.</summary>
public struct CCColor4F : IEquatable<CCColor4F>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public CCColor4F(float inr, float ing, float inb, float ina)
    {
        R = inr;
        G = ing;
        B = inb;
        A = ina;
    }

    /// <summary>Unit floats to bytes, clamped (see <see cref="CCColor"/>).</summary>
    public static implicit operator CCColor(CCColor4F color) => new(color.R, color.G, color.B, color.A);

    /// <summary>Premultiplied by alpha: (c·A)·255 per channel, truncated and wrapped to the low 8 bits.</summary>
    public static implicit operator CCColor3B(CCColor4F color) => new(
        CCColor4B.Wrap(color.R * color.A * 255f), CCColor4B.Wrap(color.G * color.A * 255f),
        CCColor4B.Wrap(color.B * color.A * 255f));

    public static implicit operator CCColor4F(CCColor3B color) => new(color.R / 255f, color.G / 255f, color.B / 255f, 1f);

    /// <summary>Adds to R, G and B; A unchanged.</summary>
    public static CCColor4F operator +(CCColor4F c, float amt) => new(c.R + amt, c.G + amt, c.B + amt, c.A);

    public static CCColor4F operator *(CCColor4F c, float amt) => new(c.R * amt, c.G * amt, c.B * amt, c.A);

    /// <summary>Divides R, G and B; A unchanged. A zero divisor gives infinities or NaN.</summary>
    public static CCColor4F operator /(CCColor4F c, float amt) => new(c.R / amt, c.G / amt, c.B / amt, c.A);

    /// <summary>Per channel c1 + (c2 - c1)·amount; amount is not clamped.</summary>
    public static CCColor4F Lerp(CCColor4F value1, CCColor4F value2, float amount) => new(
        value1.R + (value2.R - value1.R) * amount, value1.G + (value2.G - value1.G) * amount,
        value1.B + (value2.B - value1.B) * amount, value1.A + (value2.A - value1.A) * amount);

    public static bool operator ==(CCColor4F p1, CCColor4F p2) => p1.R == p2.R && p1.G == p2.G && p1.B == p2.B && p1.A == p2.A;

    public static bool operator !=(CCColor4F p1, CCColor4F p2) => !(p1 == p2);

    public readonly bool Equals(CCColor4F other) => this == other;

    public override readonly bool Equals(object? obj) => obj is CCColor4F other && this == other;

    public override readonly int GetHashCode() =>
        unchecked(FloatBits.Hash(R) + FloatBits.Hash(G) + FloatBits.Hash(B) + FloatBits.Hash(A));

    /// <summary>
    /// "R,G,B,A" with the shortest round-trip text of each float, always with a '.' decimal point so that
    /// <see cref="Parse"/> can split the parts at the commas in every culture.
    /// </summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"{R},{G},{B},{A}");

    /// <summary>
    /// Reads "R,G,B" or "R,G,B,A" ('.' decimal point). A is read only when there are exactly four parts, else it is 1.
    /// </summary>
    /// <exception cref="FormatException">A part is not a number.</exception>
    /// <exception cref="IndexOutOfRangeException">Fewer than three parts.</exception>
    public static CCColor4F Parse(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        string[] parts = s.Split(',');
        float r = Number(parts[0]), g = Number(parts[1]), b = Number(parts[2]);
        float a = parts.Length == 4 ? Number(parts[3]) : 1f;
        return new CCColor4F(r, g, b, a);
    }

    private static float Number(string part) => float.Parse(part, NumberStyles.Float, CultureInfo.InvariantCulture);
}
