/*
 * Compares MathUtil's angles, distances, easing curves, line and plane geometry and rotation with
 * independent answers. Some expectations are worked out by hand, others come from System.Numerics
 * or MathF. The tests share no state, and those that use random input seed it with a constant, so
 * a failure can be repeated. Degenerate input is covered as well, because the helpers signal it in
 * different ways: null for lines that do not meet, NaN for a line without length.
 */
using System.Numerics;

namespace QxFrame.Tests;

public class MathUtilTest
{
    /// <summary>
    /// Angle takes x before y and returns degrees. The last row lies just below the negative x
    /// axis, where the result jumps from 180 to nearly -180.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(-1f, -0.0001f, -179.99427f)]
    public void AngleOfADirectionInDegrees(float x, float y, float expected) => Assert.Equal(expected, MathUtil.Angle(x, y), 4);

    [Fact]
    public void AnglesAgreeWithTheRuntimesArcTangent()
    {
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            float x = (float)(random.NextDouble() * 20 - 10), y = (float)(random.NextDouble() * 20 - 10);
            // Atan2 takes y first, the reverse of Angle. The last argument is a tolerance in
            // degrees, not a number of decimals.
            Assert.Equal(MathF.Atan2(y, x) * (180f / MathF.PI), MathUtil.Angle(x, y), 1e-3);
        }
    }

    [Fact]
    public void PlanarDistances()
    {
        // The offsets are 3 and 4, so the square is 9 + 16 = 25 and the distance 5.
        Assert.Equal(25f, MathUtil.SquaredDistance(1, 2, 4, 6));
        Assert.Equal(5f, MathUtil.Distance(1, 2, 4, 6));
        Assert.Equal(Vector2.Distance(new Vector2(-3.5f, 8), new Vector2(2, -1.25f)), MathUtil.Distance(-3.5f, 8, 2, -1.25f), 5);
    }

    // The end points are the curves' own: 3.14 stands for π in EaseInSine, and the expo curves have no end-point cases.
    [Theory]
    [InlineData("Linear", 0f, 0f)]
    [InlineData("Linear", 1f, 1f)]
    [InlineData("InSine", 0f, 0f)]
    [InlineData("InSine", 1f, 0.99920374f)]
    [InlineData("OutSine", 0f, 0f)]
    [InlineData("OutSine", 1f, 1f)]
    [InlineData("InCubic", 0f, 0f)]
    [InlineData("InCubic", 1f, 1f)]
    [InlineData("InCubic", 0.5f, 0.125f)]
    [InlineData("OutCubic", 0f, 0f)]
    [InlineData("OutCubic", 1f, 1f)]
    [InlineData("OutCubic", 0.5f, 0.875f)]
    [InlineData("InOutCubic", 0f, 0f)]
    [InlineData("InOutCubic", 0.5f, 0.5f)]
    [InlineData("InOutCubic", 1f, 1f)]
    [InlineData("InOutCubic", 0.25f, 0.0625f)]
    [InlineData("InExpo", 0f, 0.0009765625f)]
    [InlineData("InExpo", 1f, 1f)]
    [InlineData("OutExpo", 0f, 0f)]
    [InlineData("OutExpo", 1f, 0.9990234375f)]
    [InlineData("OutBack", 0f, 0f)]
    [InlineData("OutBack", 1f, 1f)]
    [InlineData("InCubic", 2f, 8f)] // no clamping
    public void EasingCurvesAtTheirEndPoints(string curve, float t, float expected)
    {
        // A curve added to the rows needs its own arm here, since an unlisted name falls through
        // to EaseOutBack.
        Func<float, float> f = curve switch
        {
            "Linear" => MathUtil.EaseLinear,
            "InSine" => MathUtil.EaseInSine,
            "OutSine" => MathUtil.EaseOutSine,
            "InCubic" => MathUtil.EaseInCubic,
            "OutCubic" => MathUtil.EaseOutCubic,
            "InOutCubic" => MathUtil.EaseInOutCubic,
            "InExpo" => MathUtil.EaseInExpo,
            "OutExpo" => MathUtil.EaseOutExpo,
            _ => MathUtil.EaseOutBack,
        };
        // The expo values follow from 2^-10 = 0.0009765625: InExpo starts there and OutExpo ends
        // at 1 minus it. InOutCubic at 0.25 is 4 × 0.25³ = 0.0625.
        Assert.Equal(expected, f(t), 6);
    }

    [Fact]
    public void OutBackOvershootsOnTheWay()
    {
        // The curve is sampled at 101 points from 0 to 1 in steps of 0.01. Its highest value must
        // pass the end value 1 by about a tenth.
        float peak = Enumerable.Range(0, 101).Max(i => MathUtil.EaseOutBack(i / 100f));
        Assert.InRange(peak, 1.09f, 1.11f);
    }

    /// <summary>
    /// These comparisons have no tolerance, so the ends must be returned exactly. The rows with
    /// friction 0 also require the ends to be settled without the general formula, which divides by
    /// friction.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.3f, 0f)]
    [InlineData(0f, 0.3f, 0f)]
    [InlineData(1f, 0.3f, 1f)]
    [InlineData(5f, 7f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    public void ElasticIsExactAtAndBeyondItsEnds(float t, float friction, float expected) =>
        Assert.Equal(expected, MathUtil.EaseOutElastic(t, friction));

    [Fact]
    public void ElasticBetweenItsEnds()
    {
        // 1 + 2^(-10 t) sin((t - friction / 4) 2π / friction)
        double expected = 1 + Math.Pow(2, -5) * Math.Sin((0.5 - 0.075) * 2 * Math.PI / 0.3);
        // At t = 0.5 the sine's argument is 0.425 / 0.3 turns, or 150° past a full turn, so the
        // sine is 0.5 and the result 1 + 0.03125 × 0.5 = 1.015625.
        Assert.Equal(expected, MathUtil.EaseOutElastic(0.5f, 0.3f), 5);
        // Just before the end the swing has shrunk to about 2^-10, so the step to the exact 1 at t
        // = 1 is not visible.
        Assert.InRange(MathUtil.EaseOutElastic(0.999f, 0.3f), 0.99f, 1.01f);
    }

    [Fact]
    public void LinesMeetPlanesWhereSystemNumericsPutsThem()
    {
        // The three points span the plane y = 2, and their order gives a normal pointing down, so
        // the hit may not depend on the normal facing up.
        var plane = Plane.CreateFromVertices(new Vector3(0, 2, 0), new Vector3(1, 2, 0), new Vector3(0, 2, 1));
        Vector3 normal = plane.Normal;
        // The line rises 3 per unit of its parameter and has 6 to climb from y = -4, so the
        // parameter is 2 and the hit (3 + 1, 2, 1 - 2).
        Vector3? hit = MathUtil.LinePlaneIntersection(new Vector3(3, -4, 1), new Vector3(0.5f, 3, -1), normal, new Vector3(0, 2, 0));
        Assert.NotNull(hit);
        Assert.Equal(0f, Plane.DotCoordinate(plane, hit!.Value), 4);
        Assert.Equal(new Vector3(4, 2, -1), hit.Value);

        var tilted = Plane.Normalize(new Plane(1, 2, -3, 4));
        // For a normalised plane, -D times the normal is a point on it, which supplies the point
        // argument.
        Vector3? tiltedHit = MathUtil.LinePlaneIntersection(Vector3.Zero, new Vector3(7, 0.1f, 2), tilted.Normal, -tilted.D * tilted.Normal);
        Assert.Equal(0f, Plane.DotCoordinate(tilted, tiltedHit!.Value), 4);

        // This direction has no y component, so the line runs parallel to the plane and there is
        // no hit.
        Assert.Null(MathUtil.LinePlaneIntersection(Vector3.Zero, new Vector3(1, 0, 5), Vector3.UnitY, new Vector3(0, 2, 0)));
    }

    [Fact]
    public void SignedDistanceIsPositiveOnTheLeft()
    {
        Vector2 a = new(0, 0), b = new(2, 0);
        // The result is the cross product of b - a and p - a, here 2 × 3 - 0 × 1 = 6. It is not
        // divided by the length, so compare it with a true distance only after dividing by |b -
        // a|.
        Assert.Equal(6f, MathUtil.PointToLineSignedDistance(new Vector2(1, 3), a, b)); // 3 × |b − a|
        Assert.Equal(-6f, MathUtil.PointToLineSignedDistance(new Vector2(1, -3), a, b));
        Assert.Equal(0f, MathUtil.PointToLineSignedDistance(new Vector2(7, 0), a, b));
    }

    [Fact]
    public void ClosestPointsOnLinesSegmentsAndRays()
    {
        Vector2 a = new(0, 0), b = new(4, 0);
        Assert.Equal(new Vector2(6, 0), MathUtil.ClosestPointFromLine(new Vector2(6, 3), a, b));
        // The same point projects to x = 6, past b. The line keeps that, the segment clamps to b,
        // and the ray clamps only behind a.
        Assert.Equal(b, MathUtil.ClosestPointFromLineSegment(new Vector2(6, 3), a, b));
        Assert.Equal(a, MathUtil.ClosestPointFromLineSegment(new Vector2(-2, 3), a, b));
        Assert.Equal(new Vector2(1, 0), MathUtil.ClosestPointFromLineSegment(new Vector2(1, -5), a, b));
        Assert.Equal(a, MathUtil.ClosestPointFromRay(new Vector2(-2, 3), a, b));
        Assert.Equal(new Vector2(9, 0), MathUtil.ClosestPointFromRay(new Vector2(9, 1), a, b));

        // The rest of the way from the closest point is at right angles to the line.
        Vector2 p = new(3, 7), c = new(-1, 2), d = new(5, -3);
        Vector2 q = MathUtil.ClosestPointFromLine(p, c, d);
        Assert.Equal(0f, Vector2.Dot(p - q, d - c), 3);

        // Two equal end points define no direction. The result is NaN in both coordinates instead
        // of an exception or the point itself, so callers must check for it.
        foreach (Vector2 degenerate in new[]
                 {
                     MathUtil.ClosestPointFromLine(p, c, c), MathUtil.ClosestPointFromLineSegment(p, c, c), MathUtil.ClosestPointFromRay(p, c, c),
                 })
            Assert.True(float.IsNaN(degenerate.X) && float.IsNaN(degenerate.Y));
    }

    [Fact]
    public void LinesCrossUnlessParallel()
    {
        Assert.Equal(new Vector2(0.5f, 0.5f), MathUtil.LineLineIntersection(new(0, 0), new(1, 1), new(0, 1), new(1, 0)));
        Assert.Equal(new Vector2(2, 2), MathUtil.LineLineIntersection(new(0, 0), new(1, 1), new(2, 5), new(2, 6))); // beyond both segments
        Assert.Null(MathUtil.LineLineIntersection(new(0, 0), new(1, 1), new(0, 1), new(1, 2)));
        // These lines coincide and share infinitely many points, yet the answer is null, just as
        // for separate parallels.
        Assert.Null(MathUtil.LineLineIntersection(new(0, 0), new(1, 1), new(2, 2), new(3, 3)));
    }

    [Fact]
    public void RotationAboutAPivotAgreesWithSystemNumerics()
    {
        var random = new Random(11);
        for (int i = 0; i < 50; i++)
        {
            Vector2 point = new((float)random.NextDouble() * 10, (float)random.NextDouble() * 10);
            Vector2 pivot = new((float)random.NextDouble() * 4 - 2, (float)random.NextDouble() * 4 - 2);
            // The angle is in radians from -4 to 4, which reaches beyond half a turn both ways.
            float angle = (float)(random.NextDouble() * 8 - 4);
            Vector2 expected = Vector2.Transform(point, Matrix3x2.CreateRotation(angle, pivot));
            Vector2 actual = MathUtil.RotatePoint(point, pivot, angle);
            Assert.Equal(expected.X, actual.X, 3);
            Assert.Equal(expected.Y, actual.Y, 3);
        }
        // The offset from the pivot is (1, 0). A quarter turn makes it (0, 1), and adding the
        // pivot back gives (1, 2).
        Vector2 quarter = MathUtil.RotatePoint(new Vector2(2, 1), new Vector2(1, 1), MathUtil.HalfPi);
        Assert.Equal(1f, quarter.X, 5);
        Assert.Equal(2f, quarter.Y, 5); // counter-clockwise
    }

    [Fact]
    public void ConstantsConvertBetweenDegreesAndRadians()
    {
        Assert.Equal(MathF.PI / 180, MathUtil.DegToRad, 7);
        Assert.Equal(180 / MathF.PI, MathUtil.RadToDeg, 4);
        Assert.Equal(MathF.PI / 2, MathUtil.HalfPi);
    }
}
