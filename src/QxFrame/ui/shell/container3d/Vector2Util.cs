using System.Numerics;

namespace QxFrame;

/// <summary>Two-component vector helpers.</summary>
public static class Vector2Util
{
    /// <summary>The unsigned angle in degrees (0 to 180) between the two vectors; 0 when either has no length.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float d = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (d < 1e-15f)
            return 0;
        float cos = Math.Clamp(Vector2.Dot(from, to) / d, -1f, 1f);
        return (float)Math.Acos(cos) * 57.29578f;
    }
}
