using System.Globalization;

namespace QxAction;

/// <summary>A byte RGBA colour laid out like <see cref="CCColor"/>: the vertex colour of the render records.</summary>
public struct CCColor4B : IEquatable<CCColor4B>
{
    public static readonly CCColor4B White = new(255, 255, 255, 255);
    public static readonly CCColor4B Yellow = new(255, 255, 0, 255);
    public static readonly CCColor4B Blue = new(0, 0, 255, 255);
    public static readonly CCColor4B Green = new(0, 255, 0, 255);
    public static readonly CCColor4B Red = new(255, 0, 0, 255);
    public static readonly CCColor4B Magenta = new(255, 0, 255, 255);
    public static readonly CCColor4B Black = new(0, 0, 0, 255);
    public static readonly CCColor4B Orange = new(255, 127, 0, 255);
    public static readonly CCColor4B Gray = new(166, 166, 166, 255);

    public byte R;
    public byte G;
    public byte B;
    public byte A;

    /// <summary>The three bytes; A = 255.</summary>
    public CCColor4B(byte inr, byte ing, byte inb) : this(inr, ing, inb, 255)
    {
    }

    public CCColor4B(byte inr, byte ing, byte inb, byte ina)
    {
        R = inr;
        G = ing;
        B = inb;
        A = ina;
    }

    /// <summary>Floats on the byte scale 0..255, truncated and wrapped to their low 8 bits (256 gives 0, -1 gives 255).</summary>
    public CCColor4B(float inr, float ing, float inb, float ina)
    {
        R = Wrap(inr);
        G = Wrap(ing);
        B = Wrap(inb);
        A = Wrap(ina);
    }

    public static implicit operator CCColor(CCColor4B color) => new(color.R, color.G, color.B, color.A);

    public static implicit operator CCColor3B(CCColor4B color) => new(color.R, color.G, color.B);

    public static implicit operator CCColor4B(CCColor3B color) => new(color.R, color.G, color.B, 255);

    /// <summary>Per channel c1 + (c2 - c1)·amount, wrapped to the low 8 bits; amount is not clamped.</summary>
    public static CCColor4B Lerp(CCColor4B value1, CCColor4B value2, float amount) => new(
        Wrap(value1.R + (value2.R - value1.R) * amount), Wrap(value1.G + (value2.G - value1.G) * amount),
        Wrap(value1.B + (value2.B - value1.B) * amount), Wrap(value1.A + (value2.A - value1.A) * amount));

    public static bool operator ==(CCColor4B p1, CCColor4B p2) => p1.R == p2.R && p1.G == p2.G && p1.B == p2.B && p1.A == p2.A;

    public static bool operator !=(CCColor4B p1, CCColor4B p2) => !(p1 == p2);

    public readonly bool Equals(CCColor4B other) => this == other;

    public override readonly bool Equals(object? obj) => obj is CCColor4B other && this == other;

    public override readonly int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);

    /// <summary>"R,G,B,A" in decimal, independent of the culture.</summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"{R},{G},{B},{A}");

    /// <summary>Reads "R,G,B,A" (decimal bytes); parts after the fourth are ignored.</summary>
    /// <exception cref="FormatException">A part is not a decimal integer.</exception>
    /// <exception cref="OverflowException">A part is outside 0..255.</exception>
    /// <exception cref="IndexOutOfRangeException">Fewer than four parts.</exception>
    public static CCColor4B Parse(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        string[] parts = s.Split(',');
        return new CCColor4B(Byte(parts[0]), Byte(parts[1]), Byte(parts[2]), Byte(parts[3]));
    }

    private static byte Byte(string part) => byte.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture);

    // Truncate toward zero (saturating beyond the int range, NaN to 0), keep the low 8 bits.
    internal static byte Wrap(float value) => unchecked((byte)(int)value);
}
