namespace QxAction;

/// <summary>An integer point; arithmetic wraps on overflow.</summary>
public struct CCPointI : IEquatable<CCPointI>
{
    public int X;
    public int Y;

    public CCPointI(int x, int y)
    {
        X = x;
        Y = y;
    }

    public static CCPointI operator +(CCPointI p1, CCPointI p2) => new(p1.X + p2.X, p1.Y + p2.Y);
    public static CCPointI operator -(CCPointI p1, CCPointI p2) => new(p1.X - p2.X, p1.Y - p2.Y);
    public static CCPointI operator -(CCPointI p) => new(-p.X, -p.Y);
    public static CCPointI operator +(CCPointI p) => p;
    public static bool operator ==(CCPointI p1, CCPointI p2) => p1.X == p2.X && p1.Y == p2.Y;
    public static bool operator !=(CCPointI p1, CCPointI p2) => !(p1 == p2);

    public static implicit operator CCPoint(CCPointI p) => new(p.X, p.Y);

    /// <summary>(X - p.X)² + (Y - p.Y)² in wrapping 32-bit arithmetic.</summary>
    public readonly int DistanceSQ(CCPointI p)
    {
        int dx = X - p.X, dy = Y - p.Y;
        return dx * dx + dy * dy;
    }

    /// <summary>√DistanceSQ in double, truncated; a sum that wrapped negative gives 0.</summary>
    public readonly int Distance(CCPointI p) => (int)Math.Sqrt(DistanceSQ(p));

    public readonly bool Equals(CCPointI p) => this == p;

    public override readonly bool Equals(object? obj) => obj is CCPointI other && this == other;

    public override readonly int GetHashCode() => X ^ Y;
}
