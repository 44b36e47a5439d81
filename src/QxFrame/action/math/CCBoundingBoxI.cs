namespace QxAction;

/// <summary>
/// An integer box over the closed ranges [MinX, MaxX] and [MinY, MaxY]. A box whose minimum exceeds its maximum is
/// empty; <see cref="Null"/> becomes exactly the first point, circle or box expanded into it. Arithmetic wraps.
/// </summary>
public struct CCBoundingBoxI : IEquatable<CCBoundingBoxI>
{
    public static readonly CCBoundingBoxI Zero = new(0, 0, 0, 0);
    public static readonly CCBoundingBoxI Null = new(int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);

    public int MinX;
    public int MinY;
    public int MaxX;
    public int MaxY;

    public CCBoundingBoxI(int minx, int miny, int maxx, int maxy)
    {
        MinX = minx;
        MinY = miny;
        MaxX = maxx;
        MaxY = maxy;
    }

    public readonly CCSizeI Size => new(MaxX - MinX, MaxY - MinY);

    public void ExpandToPoint(int x, int y)
    {
        MinX = Math.Min(MinX, x);
        MinY = Math.Min(MinY, y);
        MaxX = Math.Max(MaxX, x);
        MaxY = Math.Max(MaxY, y);
    }

    public void ExpandToPoint(CCPointI point) => ExpandToPoint(point.X, point.Y);

    /// <summary>Grows to include the square from (x - radius, y - radius) to (x + radius, y + radius).</summary>
    public void ExpandToCircle(int x, int y, int radius)
    {
        MinX = Math.Min(MinX, x - radius);
        MinY = Math.Min(MinY, y - radius);
        MaxX = Math.Max(MaxX, x + radius);
        MaxY = Math.Max(MaxY, y + radius);
    }

    public void ExpandToCircle(CCPointI point, int radius) => ExpandToCircle(point.X, point.Y, radius);

    public void ExpandToRect(CCBoundingBoxI r)
    {
        MinX = Math.Min(MinX, r.MinX);
        MinY = Math.Min(MinY, r.MinY);
        MaxX = Math.Max(MaxX, r.MaxX);
        MaxY = Math.Max(MaxY, r.MaxY);
    }

    /// <summary>All four edges belong to the box.</summary>
    public readonly bool ContainsPoint(int x, int y) => MinX <= x && x <= MaxX && MinY <= y && y <= MaxY;

    /// <summary>Boxes that only share an edge or a corner intersect.</summary>
    public readonly bool Intersects(CCBoundingBoxI rect) =>
        MaxX >= rect.MinX && rect.MaxX >= MinX && MaxY >= rect.MinY && rect.MaxY >= MinY;

    /// <summary>Each field a.f + (b.f - a.f)·ratio in single precision, truncated; ratio is not clamped.</summary>
    public void SetLerp(CCBoundingBoxI a, CCBoundingBoxI b, float ratio)
    {
        MinX = Lerp(a.MinX, b.MinX, ratio);
        MinY = Lerp(a.MinY, b.MinY, ratio);
        MaxX = Lerp(a.MaxX, b.MaxX, ratio);
        MaxY = Lerp(a.MaxY, b.MaxY, ratio);
    }

    /// <summary>The box around the four corners mapped with the transform's truncating integer mapping.</summary>
    public readonly CCBoundingBoxI Transform(CCAffineTransform matrix)
    {
        int x1 = MinX, y1 = MinY, x2 = MaxX, y2 = MinY, x3 = MinX, y3 = MaxY, x4 = MaxX, y4 = MaxY;
        matrix.Transform(ref x1, ref y1);
        matrix.Transform(ref x2, ref y2);
        matrix.Transform(ref x3, ref y3);
        matrix.Transform(ref x4, ref y4);
        return new CCBoundingBoxI(
            Math.Min(Math.Min(x1, x2), Math.Min(x3, x4)), Math.Min(Math.Min(y1, y2), Math.Min(y3, y4)),
            Math.Max(Math.Max(x1, x2), Math.Max(x3, x4)), Math.Max(Math.Max(y1, y2), Math.Max(y3, y4)));
    }

    public static implicit operator CCRect(CCBoundingBoxI box) => new(box.MinX, box.MinY, box.MaxX - box.MinX, box.MaxY - box.MinY);

    public static bool operator ==(CCBoundingBoxI b1, CCBoundingBoxI b2) =>
        b1.MinX == b2.MinX && b1.MinY == b2.MinY && b1.MaxX == b2.MaxX && b1.MaxY == b2.MaxY;

    public static bool operator !=(CCBoundingBoxI b1, CCBoundingBoxI b2) => !(b1 == b2);

    public readonly bool Equals(CCBoundingBoxI other) => this == other;

    public override readonly bool Equals(object? obj) => obj is CCBoundingBoxI other && this == other;

    public override readonly int GetHashCode() => MinX ^ MinY ^ MaxX ^ MaxY;

    private static int Lerp(int a, int b, float ratio) => (int)(a + (b - a) * ratio);
}
