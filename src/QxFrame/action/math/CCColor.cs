using System.Diagnostics;

namespace QxAction;

/// <summary>
/// A packed 32-bit RGBA colour: <see cref="PackedValue"/> = R + 256·G + 65536·B + 16777216·A, so the bytes in
/// memory are R, G, B, A. Unit floats become bytes by ×255, clamp to [0, 255], truncate (NaN gives 0); integer
/// channels are clamped. The default value is transparent black.
/// </summary>
[DebuggerDisplay("{DebugDisplayString,nq}")]
public partial struct CCColor : IEquatable<CCColor>
{
    private uint packedValue;

    private CCColor(uint packedValue) => this.packedValue = packedValue;

    /// <summary>Unit floats; A = 255.</summary>
    public CCColor(float r, float g, float b) : this(r, g, b, 1f)
    {
    }

    /// <summary>Unit floats for all four channels.</summary>
    public CCColor(float r, float g, float b, float alpha) =>
        packedValue = Pack(UnitToByte(r), UnitToByte(g), UnitToByte(b), UnitToByte(alpha));

    /// <summary>X, Y, Z as unit-float r, g, b; A = 255.</summary>
    public CCColor(CCVector3 color) : this(color.X, color.Y, color.Z, 1f)
    {
    }

    /// <summary>X, Y, Z, W as unit-float r, g, b, a.</summary>
    public CCColor(CCVector4 color) : this(color.X, color.Y, color.Z, color.W)
    {
    }

    /// <summary>Integer channels clamped to [0, 255]; A = 255.</summary>
    public CCColor(int r, int g, int b) : this(r, g, b, 255)
    {
    }

    /// <summary>Integer channels clamped to [0, 255].</summary>
    public CCColor(int r, int g, int b, int alpha) =>
        packedValue = Pack(ClampByte(r), ClampByte(g), ClampByte(b), ClampByte(alpha));

    /// <summary>R, G, B of <paramref name="color"/>; alpha clamped to [0, 255].</summary>
    public CCColor(CCColor color, int alpha) => packedValue = (color.packedValue & 0x00FFFFFFu) | ((uint)ClampByte(alpha) << 24);

    /// <summary>R, G, B of <paramref name="color"/>; alpha a unit float.</summary>
    public CCColor(CCColor color, float alpha) => packedValue = (color.packedValue & 0x00FFFFFFu) | ((uint)UnitToByte(alpha) << 24);

    public uint PackedValue
    {
        readonly get => packedValue;
        set => packedValue = value;
    }

    public byte R
    {
        readonly get => (byte)packedValue;
        set => packedValue = (packedValue & 0xFFFFFF00u) | value;
    }

    public byte G
    {
        readonly get => (byte)(packedValue >> 8);
        set => packedValue = (packedValue & 0xFFFF00FFu) | ((uint)value << 8);
    }

    public byte B
    {
        readonly get => (byte)(packedValue >> 16);
        set => packedValue = (packedValue & 0xFF00FFFFu) | ((uint)value << 16);
    }

    public byte A
    {
        readonly get => (byte)(packedValue >> 24);
        set => packedValue = (packedValue & 0x00FFFFFFu) | ((uint)value << 24);
    }

    internal readonly string DebugDisplayString => R + "  " + G + "  " + B + "  " + A;

    #region Operations

    /// <summary>Per channel, alpha included; amount is clamped to [0, 1], so the result lies between the inputs.</summary>
    public static CCColor Lerp(CCColor value1, CCColor value2, float amount)
    {
        amount = MathHelper.Clamp(amount, 0f, 1f);
        return new CCColor(
            (int)MathHelper.Lerp(value1.R, value2.R, amount), (int)MathHelper.Lerp(value1.G, value2.G, amount),
            (int)MathHelper.Lerp(value1.B, value2.B, amount), (int)MathHelper.Lerp(value1.A, value2.A, amount));
    }

    /// <summary>As <see cref="Lerp"/> with the (1 - amount)·c1 + c2·amount form, exact at both ends.</summary>
    public static CCColor LerpPrecise(CCColor value1, CCColor value2, float amount)
    {
        amount = MathHelper.Clamp(amount, 0f, 1f);
        return new CCColor(
            (int)MathHelper.LerpPrecise(value1.R, value2.R, amount), (int)MathHelper.LerpPrecise(value1.G, value2.G, amount),
            (int)MathHelper.LerpPrecise(value1.B, value2.B, amount), (int)MathHelper.LerpPrecise(value1.A, value2.A, amount));
    }

    /// <summary>Every channel, alpha included, times <paramref name="scale"/>, truncated and clamped.</summary>
    public static CCColor Multiply(CCColor value, float scale) => new(
        (int)(value.R * scale), (int)(value.G * scale), (int)(value.B * scale), (int)(value.A * scale));

    public static CCColor operator *(CCColor value, float scale) => Multiply(value, scale);

    public readonly CCVector3 ToVector3() => new(R / 255f, G / 255f, B / 255f);

    public readonly CCVector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>Premultiplies X, Y, Z by W, then converts as unit floats.</summary>
    public static CCColor FromNonPremultiplied(CCVector4 vector) =>
        new(vector.X * vector.W, vector.Y * vector.W, vector.Z * vector.W, vector.W);

    /// <summary>Each of r, g, b becomes c·a / 255 (integer division); every channel is then clamped to [0, 255].</summary>
    public static CCColor FromNonPremultiplied(int r, int g, int b, int a) =>
        new(r * a / 255, g * a / 255, b * a / 255, a);

    #endregion

    public static bool operator ==(CCColor a, CCColor b) => a.packedValue == b.packedValue;

    public static bool operator !=(CCColor a, CCColor b) => a.packedValue != b.packedValue;

    public readonly bool Equals(CCColor other) => packedValue == other.packedValue;

    public override readonly bool Equals(object? obj) => obj is CCColor other && packedValue == other.packedValue;

    public override readonly int GetHashCode() => unchecked((int)packedValue);

    public override readonly string ToString() => "{R:" + R + " G:" + G + " B:" + B + " A:" + A + "}";

    private static uint Pack(int r, int g, int b, int a) => (uint)r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);

    // ×255, clamp (NaN passes), truncate; the cast turns NaN into 0.
    internal static int UnitToByte(float value) => (int)MathHelper.Clamp(value * 255f, 0f, 255f);

    private static int ClampByte(int value) => MathHelper.Clamp(value, 0, 255);
}
