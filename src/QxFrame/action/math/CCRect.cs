using System.Diagnostics;

namespace QxAction;

/// <summary>
/// Single-precision rectangle covering the closed ranges [Origin.X, Origin.X + Width] and
/// [Origin.Y, Origin.Y + Height]; zero sizes are valid and negative sizes are not normalised.
/// </summary>
[DebuggerDisplay("{ToString(),nq}")]
public struct CCRect : IEquatable<CCRect>
{
    public static readonly CCRect Zero = new(0f, 0f, 0f, 0f);

    public CCPoint Origin;
    public CCSize Size;

    public CCRect(float x, float y, float width, float height)
    {
        Origin = new CCPoint(x, y);
        Size = new CCSize(width, height);
    }

    public CCRect(CCSize size)
    {
        Origin = CCPoint.Zero;
        Size = size;
    }

    public readonly float MinX => Origin.X;
    public readonly float MinY => Origin.Y;
    public readonly float MidX => Origin.X + Size.Width * 0.5f;
    public readonly float MidY => Origin.Y + Size.Height * 0.5f;
    public readonly float MaxX => Origin.X + Size.Width;
    public readonly float MaxY => Origin.Y + Size.Height;
    public readonly CCPoint Center => new(MidX, MidY);
    public readonly CCPoint LowerLeft => new(MinX, MinY);
    public readonly CCPoint UpperRight => new(MaxX, MaxY);

    /// <summary>The same origin with width and height swapped.</summary>
    public readonly CCRect InvertedSize => new(Origin.X, Origin.Y, Size.Height, Size.Width);

    /// <summary>Closed on all four edges.</summary>
    public readonly bool ContainsPoint(CCPoint point) => ContainsPoint(point.X, point.Y);

    public readonly bool ContainsPoint(float x, float y) => x >= MinX && x <= MaxX && y >= MinY && y <= MaxY;

    /// <summary>The closed test with a NaN coordinate counted as 0; the caller's point is left unchanged.</summary>
    public static bool ContainsPoint(ref CCRect rect, ref CCPoint point)
    {
        float x = float.IsNaN(point.X) ? 0f : point.X;
        float y = float.IsNaN(point.Y) ? 0f : point.Y;
        return rect.ContainsPoint(x, y);
    }

    /// <summary>True unless the two are apart on some axis: rectangles that only touch intersect.</summary>
    public readonly bool IntersectsRect(CCRect rect) =>
        !(MaxX < rect.MinX || rect.MaxX < MinX || MaxY < rect.MinY || MinY > rect.MaxY);

    public readonly bool IntersectsRect(ref CCRect rect) =>
        !(MaxX < rect.MinX || rect.MaxX < MinX || MaxY < rect.MinY || MinY > rect.MaxY);

    public static bool IntersetsRect(CCRect rectA, CCRect rectB) => rectA.IntersectsRect(ref rectB);

    /// <summary>The bounding rectangle of both; zero-size operands take part like any other.</summary>
    public readonly CCRect Union(CCRect rect)
    {
        float left = Math.Min(MinX, rect.MinX), bottom = Math.Min(MinY, rect.MinY);
        float right = Math.Max(MaxX, rect.MaxX), top = Math.Max(MaxY, rect.MaxY);
        return new CCRect(left, bottom, right - left, top - bottom);
    }

    /// <summary>
    /// The overlap, or <see cref="Zero"/> when the two do not intersect; touching rectangles give a zero-width
    /// or zero-height rectangle on the shared edge.
    /// </summary>
    public readonly CCRect Intersection(CCRect rect)
    {
        if (!IntersectsRect(rect)) return Zero;
        float left = Math.Max(MinX, rect.MinX), right = Math.Min(MaxX, rect.MaxX);
        float bottom = Math.Max(MinY, rect.MinY), top = Math.Min(MaxY, rect.MaxY);
        return new CCRect(left, bottom, right - left, top - bottom);
    }

    public static bool operator ==(CCRect p1, CCRect p2) => p1.Origin == p2.Origin && p1.Size == p2.Size;

    public static bool operator !=(CCRect p1, CCRect p2) => !(p1 == p2);

    public static bool Equal(CCRect rect1, CCRect rect2) => rect1 == rect2;

    public readonly bool Equals(CCRect other) => this == other;

    /// <summary>False for null and for any other type.</summary>
    public override readonly bool Equals(object? obj) => obj is CCRect other && this == other;

    public override readonly int GetHashCode() => unchecked(Origin.GetHashCode() + Size.GetHashCode());

    public override readonly string ToString() =>
        "CCRect : (x=" + FloatBits.Text(Origin.X) + ", y=" + FloatBits.Text(Origin.Y) + ", width=" +
        FloatBits.Text(Size.Width) + ", height=" + FloatBits.Text(Size.Height) + ")";

    /// <summary>Reads the <see cref="ToString"/> form in the current culture.</summary>
    /// <exception cref="FormatException">The text is not in that form.</exception>
    public static CCRect Parse(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        string[] v = ValueParsing.Fields(s, "CCRect : (x=", ")", ", y=", ", width=", ", height=");
        return new CCRect(ValueParsing.Number(v[0]), ValueParsing.Number(v[1]), ValueParsing.Number(v[2]),
            ValueParsing.Number(v[3]));
    }
}
