using System.Diagnostics;

namespace QxAction;

/// <summary>A pair of 32-bit integers; arithmetic wraps on overflow.</summary>
[DebuggerDisplay("{DebugDisplayString,nq}")]
public struct Point : IEquatable<Point>
{
    public int X;
    public int Y;

    public Point(int x, int y)
    {
        X = x;
        Y = y;
    }

    /// <summary>Both coordinates set to <paramref name="value"/>.</summary>
    public Point(int value)
    {
        X = value;
        Y = value;
    }

    public static Point Zero => default;

    public readonly string DebugDisplayString => FloatBits.Text(X) + "  " + FloatBits.Text(Y);

    public static Point operator +(Point value1, Point value2) => new(value1.X + value2.X, value1.Y + value2.Y);

    public static Point operator -(Point value1, Point value2) => new(value1.X - value2.X, value1.Y - value2.Y);

    public static Point operator *(Point value1, Point value2) => new(value1.X * value2.X, value1.Y * value2.Y);

    /// <summary>Quotients truncated toward zero; a zero divisor component is outside the domain.</summary>
    public static Point operator /(Point source, Point divisor) => new(Div(source.X, divisor.X), Div(source.Y, divisor.Y));

    public static bool operator ==(Point a, Point b) => a.X == b.X && a.Y == b.Y;

    public static bool operator !=(Point a, Point b) => !(a == b);

    public readonly CCVector2 ToVector2() => new(X, Y);

    public readonly bool Equals(Point other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Point other && this == other;

    public override readonly int GetHashCode() => X ^ Y;

    public override readonly string ToString() => "{X:" + FloatBits.Text(X) + " Y:" + FloatBits.Text(Y) + "}";

    // int.MinValue / -1 would trap; the value types wrap instead.
    private static int Div(int a, int b) => b == -1 ? unchecked(-a) : a / b;
}
