using System.Diagnostics;

namespace QxAction;

/// <summary>
/// An integer rectangle with Y growing downward: left and top edges inside, right and bottom edges outside.
/// Edge sums wrap on overflow.
/// </summary>
[DebuggerDisplay("{DebugDisplayString,nq}")]
public struct Rectangle : IEquatable<Rectangle>
{
    public int X;
    public int Y;
    public int Width;
    public int Height;

    public Rectangle(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>Location from <paramref name="location"/>; Width and Height from size.X and size.Y.</summary>
    public Rectangle(Point location, Point size)
    {
        X = location.X;
        Y = location.Y;
        Width = size.X;
        Height = size.Y;
    }

    public static Rectangle Empty => default;

    public readonly int Left => X;
    public readonly int Right => X + Width;
    public readonly int Top => Y;
    public readonly int Bottom => Y + Height;

    /// <summary>True only when all four fields are 0.</summary>
    public readonly bool IsEmpty => X == 0 && Y == 0 && Width == 0 && Height == 0;

    /// <summary>(X + Width / 2, Y + Height / 2) with integer division truncating toward zero.</summary>
    public readonly Point Center => new(X + Width / 2, Y + Height / 2);

    public Point Location
    {
        readonly get => new(X, Y);
        set
        {
            X = value.X;
            Y = value.Y;
        }
    }

    public Point Size
    {
        readonly get => new(Width, Height);
        set
        {
            Width = value.X;
            Height = value.Y;
        }
    }

    public readonly string DebugDisplayString =>
        FloatBits.Text(X) + "  " + FloatBits.Text(Y) + "  " + FloatBits.Text(Width) + "  " + FloatBits.Text(Height);

    public readonly bool Contains(int x, int y) => X <= x && x < X + Width && Y <= y && y < Y + Height;

    /// <summary>Float test against the integer edges; a NaN coordinate is outside.</summary>
    public readonly bool Contains(float x, float y) => X <= x && x < (float)(X + Width) && Y <= y && y < (float)(Y + Height);

    public readonly bool Contains(Point value) => Contains(value.X, value.Y);

    public readonly void Contains(ref Point value, out bool result) => result = Contains(value.X, value.Y);

    public readonly bool Contains(CCVector2 value) => Contains(value.X, value.Y);

    public readonly void Contains(ref CCVector2 value, out bool result) => result = Contains(value.X, value.Y);

    /// <summary>Every edge may touch, so a rectangle contains itself.</summary>
    public readonly bool Contains(Rectangle value) =>
        X <= value.X && value.X + value.Width <= X + Width && Y <= value.Y && value.Y + value.Height <= Y + Height;

    public readonly void Contains(ref Rectangle value, out bool result) => result = Contains(value);

    /// <summary>Strict on every edge: rectangles that only share an edge do not intersect.</summary>
    public readonly bool Intersects(Rectangle value) =>
        value.X < X + Width && X < value.X + value.Width && value.Y < Y + Height && Y < value.Y + value.Height;

    public readonly void Intersects(ref Rectangle value, out bool result) => result = Intersects(value);

    /// <summary>The overlap, or <see cref="Empty"/> when the two do not intersect.</summary>
    public static Rectangle Intersect(Rectangle value1, Rectangle value2)
    {
        Intersect(ref value1, ref value2, out Rectangle result);
        return result;
    }

    public static void Intersect(ref Rectangle value1, ref Rectangle value2, out Rectangle result)
    {
        if (!value1.Intersects(value2))
        {
            result = Empty;
            return;
        }
        int left = Math.Max(value1.X, value2.X);
        int top = Math.Max(value1.Y, value2.Y);
        int right = Math.Min(value1.Right, value2.Right);
        int bottom = Math.Min(value1.Bottom, value2.Bottom);
        result = new Rectangle(left, top, right - left, bottom - top);
    }

    /// <summary>
    /// The smallest rectangle holding both. An empty operand takes part like any other: its (X, Y) corner is included.
    /// </summary>
    public static Rectangle Union(Rectangle value1, Rectangle value2)
    {
        Union(ref value1, ref value2, out Rectangle result);
        return result;
    }

    public static void Union(ref Rectangle value1, ref Rectangle value2, out Rectangle result)
    {
        // All edges are read before the output is written, so the output may alias an operand.
        int x = Math.Min(value1.X, value2.X);
        int y = Math.Min(value1.Y, value2.Y);
        int right = Math.Max(value1.Right, value2.Right);
        int bottom = Math.Max(value1.Bottom, value2.Bottom);
        result = new Rectangle(x, y, right - x, bottom - y);
    }

    public void Inflate(int horizontalAmount, int verticalAmount)
    {
        X -= horizontalAmount;
        Y -= verticalAmount;
        Width += horizontalAmount * 2;
        Height += verticalAmount * 2;
    }

    /// <summary>Amounts truncated toward zero first (beyond the int range: the nearest bound; NaN: 0).</summary>
    public void Inflate(float horizontalAmount, float verticalAmount) => Inflate((int)horizontalAmount, (int)verticalAmount);

    public void Offset(int offsetX, int offsetY)
    {
        X += offsetX;
        Y += offsetY;
    }

    /// <summary>Amounts truncated toward zero first.</summary>
    public void Offset(float offsetX, float offsetY) => Offset((int)offsetX, (int)offsetY);

    public void Offset(Point amount) => Offset(amount.X, amount.Y);

    public void Offset(CCVector2 amount) => Offset((int)amount.X, (int)amount.Y);

    public static bool operator ==(Rectangle a, Rectangle b) =>
        a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    public static bool operator !=(Rectangle a, Rectangle b) => !(a == b);

    public readonly bool Equals(Rectangle other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Rectangle other && this == other;

    public override readonly int GetHashCode() => X ^ Y ^ Width ^ Height;

    public override readonly string ToString() =>
        "{X:" + FloatBits.Text(X) + " Y:" + FloatBits.Text(Y) + " Width:" + FloatBits.Text(Width) +
        " Height:" + FloatBits.Text(Height) + "}";
}
