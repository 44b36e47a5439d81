using System.Numerics;

namespace QxFrame;

/// <summary>
/// Small numeric helpers in single precision: an angle from a direction, planar distances, easing curves and 2-D and 3-D
/// geometric queries. Where a step is done in double precision the result is rounded to float. Any thread.
/// </summary>
/// <remarks>
/// The easing curves keep the constants their animations were tuned with: <see cref="EaseInSine"/> uses 3.14 for π and
/// the expo curves have no end-point cases, so EaseInSine(1) is about 0.9992, EaseInExpo(0) 0.0009765625 and
/// EaseOutExpo(1) 0.9990234375. None clamps its input except <see cref="EaseOutElastic"/>.
/// </remarks>
public static class MathUtil
{
    public const float DegToRad = 0.017453292f;
    public const float RadToDeg = 57.29578f;
    public const float HalfPi = 1.5707964f;

    /// <summary>The direction of (x, y) in degrees, in (-180, 180].</summary>
    public static float Angle(float x, float y) => (float)(Math.Atan2(y, x) * RadToDeg);

    public static float SquaredDistance(float aX, float aY, float bX, float bY) => (aY - bY) * (aY - bY) + (aX - bX) * (aX - bX);

    public static float Distance(float aX, float aY, float bX, float bY) => MathF.Sqrt(SquaredDistance(aX, aY, bX, bY));

    public static float EaseLinear(float t) => t;

    public static float EaseInSine(float t) => 1f - (float)Math.Cos(t * 3.14 * 0.5);

    public static float EaseOutSine(float t)
    {
        float x = t * HalfPi;
        return (float)Math.Sin(x);
    }

    public static float EaseInCubic(float t) => t * t * t;

    public static float EaseOutCubic(float t)
    {
        float u = t - 1f;
        return 1f + u * u * u;
    }

    public static float EaseInOutCubic(float t)
    {
        float s = 2f * t;
        if (s < 1f)
            return 0.5f * s * s * s;
        float w = 2f - s;
        return 1f - 0.5f * w * w * w;
    }

    public static float EaseInExpo(float t)
    {
        float e = (t - 1f) * 10f;
        return (float)Math.Pow(2, e);
    }

    public static float EaseOutExpo(float t)
    {
        float e = t * -10f;
        return (float)(1 - Math.Pow(2, e));
    }

    public static float EaseOutBack(float t)
    {
        float u = t - 1f;
        return 1f + u * u * (1.70158f + 2.70158f * u);
    }

    /// <summary>Exactly 0 for t ≤ 0 and 1 for t ≥ 1; between, a decaying oscillation of period <paramref name="friction"/>.</summary>
    public static float EaseOutElastic(float t, float friction)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        float shift = (float)(friction / (2 * Math.PI) * (-Math.PI / 2));
        float ts = t + shift;
        return (float)(1 + Math.Pow(2, -10 * (double)t) * Math.Sin(ts * (2 * Math.PI) / friction));
    }

    /// <summary>Where the line through <paramref name="linePoint"/> along <paramref name="lineVec"/> meets the plane; none when parallel.</summary>
    public static Vector3? LinePlaneIntersection(Vector3 linePoint, Vector3 lineVec, Vector3 planeNormal, Vector3 planePoint)
    {
        float d = Vector3.Dot(lineVec, planeNormal);
        if (MathF.Abs(d) < float.Epsilon)
            return null;
        float t = Vector3.Dot(planePoint - linePoint, planeNormal) / d;
        return linePoint + lineVec * t;
    }

    /// <summary>
    /// The cross product of (lineB − lineA) and (point − lineA): positive left of the direction from lineA to lineB, and
    /// the signed distance times the length of lineB − lineA.
    /// </summary>
    public static float PointToLineSignedDistance(Vector2 point, Vector2 lineA, Vector2 lineB) =>
        (point.Y - lineA.Y) * (lineB.X - lineA.X) - (point.X - lineA.X) * (lineB.Y - lineA.Y);

    /// <summary>The closest point on the infinite line; both coordinates are NaN when lineA equals lineB.</summary>
    public static Vector2 ClosestPointFromLine(Vector2 point, Vector2 lineA, Vector2 lineB)
    {
        Vector2 e = lineB - lineA;
        return lineA + e * Project(point, lineA, e);
    }

    public static Vector2 ClosestPointFromLineSegment(Vector2 point, Vector2 segmentA, Vector2 segmentB)
    {
        Vector2 e = segmentB - segmentA;
        float t = Project(point, segmentA, e);
        t = MathF.Max(t, 0f);
        t = MathF.Min(t, 1f);
        return segmentA + e * t;
    }

    /// <summary>The closest point on the ray from <paramref name="segmentA"/> through <paramref name="segmentB"/>.</summary>
    public static Vector2 ClosestPointFromRay(Vector2 point, Vector2 segmentA, Vector2 segmentB)
    {
        Vector2 e = segmentB - segmentA;
        float t = MathF.Max(Project(point, segmentA, e), 0f);
        return segmentA + e * t;
    }

    /// <summary>Where two infinite lines cross; none when they are parallel.</summary>
    public static Vector2? LineLineIntersection(Vector2 line1A, Vector2 line1B, Vector2 line2A, Vector2 line2B)
    {
        float a1 = line1B.Y - line1A.Y, b1 = line1A.X - line1B.X, c1 = a1 * line1A.X + b1 * line1A.Y;
        float a2 = line2B.Y - line2A.Y, b2 = line2A.X - line2B.X, c2 = a2 * line2A.X + b2 * line2A.Y;
        float det = a1 * b2 - a2 * b1;
        if (det == 0f)
            return null;
        return new Vector2((b2 * c1 - b1 * c2) / det, (a1 * c2 - a2 * c1) / det);
    }

    /// <summary><paramref name="point"/> turned about <paramref name="pivot"/> by <paramref name="angle"/> radians, counter-clockwise when positive.</summary>
    public static Vector2 RotatePoint(Vector2 point, Vector2 pivot, float angle)
    {
        float dx = point.X - pivot.X, dy = point.Y - pivot.Y;
        float c = (float)Math.Cos(angle), s = (float)Math.Sin(angle);
        return new Vector2(dx * c - dy * s + pivot.X, dy * c + dx * s + pivot.Y);
    }

    // A NaN from 0/0 must survive the clamps, which MathF.Max/Min do (they propagate NaN).
    private static float Project(Vector2 point, Vector2 a, Vector2 e) => Vector2.Dot(point - a, e) / Vector2.Dot(e, e);
}
