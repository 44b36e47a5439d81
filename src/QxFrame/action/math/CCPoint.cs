using System.Diagnostics;

namespace QxAction;

/// <summary>
/// Single-precision 2D point, also used as a free vector; y up, angles in radians, positive counter-clockwise.
/// Trigonometry is evaluated in double and rounded.
/// </summary>
[DebuggerDisplay("{ToString(),nq}")]
public struct CCPoint : IEquatable<CCPoint>
{
    /// <summary>A float-to-float function applied per component by <see cref="ComputationOperation"/>.</summary>
    public delegate float ComputationOperationDelegate(float a);

    public static readonly CCPoint Zero = new(0f, 0f);
    public static readonly CCPoint AnchorMiddle = new(0.5f, 0.5f);
    public static readonly CCPoint AnchorLowerLeft = new(0f, 0f);
    public static readonly CCPoint AnchorUpperLeft = new(0f, 1f);
    public static readonly CCPoint AnchorLowerRight = new(1f, 0f);
    public static readonly CCPoint AnchorUpperRight = new(1f, 1f);
    public static readonly CCPoint AnchorMiddleRight = new(1f, 0.5f);
    public static readonly CCPoint AnchorMiddleLeft = new(0f, 0.5f);
    public static readonly CCPoint AnchorMiddleTop = new(0.5f, 1f);
    public static readonly CCPoint AnchorMiddleBottom = new(0.5f, 0f);

    public float X;
    public float Y;

    public CCPoint(float x, float y)
    {
        X = x;
        Y = y;
    }

    public CCPoint(CCPoint pt)
    {
        X = pt.X;
        Y = pt.Y;
    }

    public CCPoint(Point pt)
    {
        X = pt.X;
        Y = pt.Y;
    }

    public CCPoint(CCVector2 v)
    {
        X = v.X;
        Y = v.Y;
    }

    #region Conversions

    public static implicit operator CCVector2(CCPoint point) => new(point.X, point.Y);

    public static implicit operator CCPoint(CCVector2 vector) => new(vector.X, vector.Y);

    public static implicit operator CCVector3(CCPoint point) => new(point.X, point.Y, 0f);

    public static explicit operator CCPoint(CCSize size) => new(size.Width, size.Height);

    public static CCPoint FromSize(CCSize size) => new(size.Width, size.Height);

    #endregion

    #region Operators

    public static CCPoint operator +(CCPoint p1, CCPoint p2) => new(p1.X + p2.X, p1.Y + p2.Y);
    public static CCPoint operator -(CCPoint p1, CCPoint p2) => new(p1.X - p2.X, p1.Y - p2.Y);
    public static CCPoint operator +(CCPoint p, CCSize size) => new(p.X + size.Width, p.Y + size.Height);
    public static CCPoint operator -(CCPoint p, CCSize size) => new(p.X - size.Width, p.Y - size.Height);
    public static CCPoint operator -(CCPoint p) => new(-p.X, -p.Y);
    public static CCPoint operator +(CCPoint p) => p;
    public static CCPoint operator *(CCPoint p, float value) => new(p.X * value, p.Y * value);
    public static CCPoint operator /(CCPoint p, float value) => new(p.X / value, p.Y / value);
    public static CCPoint operator *(CCPoint p1, CCPoint p2) => new(p1.X * p2.X, p1.Y * p2.Y);
    public static bool operator ==(CCPoint p1, CCPoint p2) => p1.X == p2.X && p1.Y == p2.Y;
    public static bool operator !=(CCPoint p1, CCPoint p2) => !(p1 == p2);

    #endregion

    #region Properties

    public readonly CCPoint Reverse => new(-X, -Y);
    public readonly CCPoint InvertY => new(X, -Y);
    public readonly float LengthSQ => X * X + Y * Y;
    public readonly float LengthSquare => X * X + Y * Y;
    public readonly float Length => MathF.Sqrt(X * X + Y * Y);

    #endregion

    #region Arithmetic and products

    public static CCPoint MultiplyComponents(CCPoint p1, CCPoint p2) => p1 * p2;

    /// <summary>(X + dx, Y + dy); this point is not changed.</summary>
    public readonly CCPoint Offset(float dx, float dy) => new(X + dx, Y + dy);

    public readonly CCPoint Sub(CCPoint v) => this - v;

    public readonly float DistanceSQ(CCPoint v)
    {
        float dx = X - v.X, dy = Y - v.Y;
        return dx * dx + dy * dy;
    }

    public static float Distance(CCPoint v1, CCPoint v2) => (v1 - v2).Length;

    public static float Dot(CCPoint p1, CCPoint p2) => p1.X * p2.X + p1.Y * p2.Y;

    public static float DotProduct(CCPoint v1, CCPoint v2) => Dot(v1, v2);

    public static float CrossProduct(CCPoint v1, CCPoint v2) => v1.X * v2.Y - v1.Y * v2.X;

    public static CCPoint Perp(CCPoint p) => new(-p.Y, p.X);

    public static CCPoint PerpendicularCounterClockwise(CCPoint v) => new(-v.Y, v.X);

    public static CCPoint PerpendicularClockwise(CCPoint v) => new(v.Y, -v.X);

    public static CCPoint Midpoint(CCPoint p1, CCPoint p2) => new((p1.X + p2.X) * 0.5f, (p1.Y + p2.Y) * 0.5f);

    /// <summary>The projection of v1 on v2; a zero v2 gives NaN.</summary>
    public static CCPoint Project(CCPoint v1, CCPoint v2) => v2 * (Dot(v1, v2) / Dot(v2, v2));

    /// <summary>v1 turned by the angle of v2 and scaled by its length.</summary>
    public static CCPoint Rotate(CCPoint v1, CCPoint v2) => new(v1.X * v2.X - v1.Y * v2.Y, v1.Y * v2.X + v1.X * v2.Y);

    /// <summary>The inverse turn of <see cref="Rotate"/>.</summary>
    public static CCPoint Unrotate(CCPoint v1, CCPoint v2) => new(v1.X * v2.X + v1.Y * v2.Y, v1.Y * v2.X - v1.X * v2.Y);

    /// <summary>b·alpha + a·(1 - alpha) per component; alpha is not clamped.</summary>
    public static CCPoint Lerp(CCPoint a, CCPoint b, float alpha) =>
        new(b.X * alpha + a.X * (1f - alpha), b.Y * alpha + a.Y * (1f - alpha));

    /// <summary>True when each component of b lies within variance of a's, bounds included.</summary>
    public static bool FuzzyEqual(CCPoint a, CCPoint b, float variance) =>
        a.X - variance <= b.X && b.X <= a.X + variance && a.Y - variance <= b.Y && b.Y <= a.Y + variance;

    #endregion

    #region Length, angles and rotation

    /// <summary>
    /// Scales to unit length and returns the former length; a point shorter than the action system's epsilon
    /// (zero or subnormal) is left unchanged and 0 is returned.
    /// </summary>
    public float Normalize()
    {
        float length = Length;
        if (length < FloatBits.FltEpsilon) return 0f;
        float r = 1f / length;
        X *= r;
        Y *= r;
        return length;
    }

    /// <summary>p·(1 / length) with no guard: a zero point gives NaN.</summary>
    public static CCPoint Normalize(CCPoint p) => p * (1f / p.Length);

    public static CCPoint ForAngle(float a) => new(FloatBits.Cos(a), FloatBits.Sin(a));

    /// <summary>atan2(Y, X), between -π and π.</summary>
    public static float ToAngle(CCPoint v) => (float)Math.Atan2(v.Y, v.X);

    /// <summary>The angle from a to b, positive counter-clockwise; below the action system's epsilon it is 0.</summary>
    public static float AngleSigned(CCPoint a, CCPoint b)
    {
        CCPoint a2 = Normalize(a), b2 = Normalize(b);
        float angle = (float)Math.Atan2(a2.X * b2.Y - a2.Y * b2.X, Dot(a2, b2));
        return MathF.Abs(angle) < FloatBits.FltEpsilon ? 0f : angle;
    }

    /// <summary><paramref name="v"/> turned counter-clockwise by <paramref name="angle"/> about <paramref name="pivot"/>.</summary>
    public static CCPoint RotateByAngle(CCPoint v, CCPoint pivot, float angle)
    {
        float c = FloatBits.Cos(angle), s = FloatBits.Sin(angle);
        CCPoint d = v - pivot;
        return new CCPoint(d.X * c - d.Y * s + pivot.X, d.X * s + d.Y * c + pivot.Y);
    }

    /// <summary>value limited to the range of the two bounds, taken in either order.</summary>
    public static float Clamp(float value, float min, float max)
    {
        float lo = min, hi = max;
        if (lo > hi) (lo, hi) = (hi, lo);
        if (value < lo) return lo;
        return value < hi ? value : hi;
    }

    public static CCPoint Clamp(CCPoint p, CCPoint from, CCPoint to) => new(Clamp(p.X, from.X, to.X), Clamp(p.Y, from.Y, to.Y));

    #endregion

    #region Line intersection

    /// <summary>
    /// Intersects line AB with line CD. On success the hit is A + (B - A)·S = C + (D - C)·T. Parallel lines return true
    /// only when they coincide, leaving S and T undivided. A degenerate line (A = B or C = D) returns false and leaves
    /// S and T as they were.
    /// </summary>
    public static bool LineIntersect(CCPoint A, CCPoint B, CCPoint C, CCPoint D, ref float S, ref float T)
    {
        if ((A.X == B.X && A.Y == B.Y) || (C.X == D.X && C.Y == D.Y)) return false;

        float bax = B.X - A.X, bay = B.Y - A.Y, dcx = D.X - C.X, dcy = D.Y - C.Y, acx = A.X - C.X, acy = A.Y - C.Y;
        S = (A.Y - C.Y) * dcx - acx * dcy;
        T = bax * acy - bay * acx;
        float denom = bax * dcy - bay * dcx;
        if (denom == 0f) return S == 0f || T == 0f;
        S /= denom;
        T /= denom;
        return true;
    }

    /// <summary>True when segments AB and CD meet, end points included.</summary>
    public static bool SegmentIntersect(CCPoint A, CCPoint B, CCPoint C, CCPoint D)
    {
        float s = 0f, t = 0f;
        return LineIntersect(A, B, C, D, ref s, ref t) && s >= 0f && s <= 1f && t >= 0f && t <= 1f;
    }

    /// <summary>The intersection of lines AB and CD, or <see cref="Zero"/> when there is none.</summary>
    public static CCPoint IntersectPoint(CCPoint A, CCPoint B, CCPoint C, CCPoint D)
    {
        float s = 0f, t = 0f;
        return LineIntersect(A, B, C, D, ref s, ref t) ? A + (B - A) * s : Zero;
    }

    #endregion

    /// <summary>(f(X), f(Y)); f is called for X first.</summary>
    public static CCPoint ComputationOperation(CCPoint p, ComputationOperationDelegate del)
    {
        float x = del(p.X);
        float y = del(p.Y);
        return new CCPoint(x, y);
    }

    public static bool Equal(CCPoint point1, CCPoint point2) => point1 == point2;

    public readonly bool Equals(CCPoint other) => this == other;

    /// <summary>False for null and for any other type.</summary>
    public override readonly bool Equals(object? obj) => obj is CCPoint other && this == other;

    public override readonly int GetHashCode() => unchecked(FloatBits.Hash(X) + FloatBits.Hash(Y));

    public override readonly string ToString() =>
        "CCPoint : (x=" + FloatBits.Text(X) + ", y=" + FloatBits.Text(Y) + ")";

    /// <summary>Reads the <see cref="ToString"/> form in the current culture.</summary>
    /// <exception cref="FormatException">The text is not in that form.</exception>
    public static CCPoint Parse(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        string[] v = ValueParsing.Fields(s, "CCPoint : (x=", ")", ", y=");
        return new CCPoint(ValueParsing.Number(v[0]), ValueParsing.Number(v[1]));
    }
}
