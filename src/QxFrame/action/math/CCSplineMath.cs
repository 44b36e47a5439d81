namespace QxAction;

/// <summary>Points on cardinal spline segments and coordinates of Bézier curves; t is not clamped.</summary>
public static class CCSplineMath
{
    /// <summary>
    /// The point at <paramref name="t"/> of the cardinal segment from p1 (t = 0) to p2 (t = 1), with p0 and p3 as
    /// neighbours. Tension is limited to [0, 1]: 0 gives the Catmull-Rom segment, 1 a blend of p1 and p2 alone.
    /// </summary>
    public static CCPoint CCCardinalSplineAt(CCPoint p0, CCPoint p1, CCPoint p2, CCPoint p3, float tension, float t)
    {
        float tc = MathF.Min(MathF.Max(tension, 0f), 1f);
        float s = (1f - tc) * 0.5f;
        float t2 = t * t;
        float t3 = t2 * t;
        float b1 = ((2f * t2 - t3) - t) * s;
        float b2 = ((2f * t3 - 3f * t2) + 1f) + (t2 - t3) * s;
        float b3 = (3f * t2 - 2f * t3) + ((t3 - 2f * t2) + t) * s;
        float b4 = (t3 - t2) * s;
        float x = ((b2 * p1.X + b1 * p0.X) + b3 * p2.X) + b4 * p3.X;
        float y = ((b2 * p1.Y + b1 * p0.Y) + b3 * p2.Y) + b4 * p3.Y;
        return new CCPoint(x, y);
    }

    /// <summary>u³·a + 3·t·u²·b + 3·t²·u·c + t³·d with u = 1 - t.</summary>
    public static float CubicBezier(float a, float b, float c, float d, float t)
    {
        float u = 1f - t;
        return ((t * 3f) * (u * u) * b + u * (u * u) * a) + u * ((t * t) * 3f) * c + ((t * t) * t) * d;
    }

    /// <summary>u²·a + 2·u·t·b + t²·c with u = 1 - t.</summary>
    public static float QuadBezier(float a, float b, float c, float t)
    {
        float u = 1f - t;
        return ((u + u) * t) * b + (u * u) * a + (t * t) * c;
    }
}
