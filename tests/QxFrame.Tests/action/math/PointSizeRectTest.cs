/*
 * Tests the arithmetic, geometry, equality, conversions and text forms of CCPoint, CCSize and
 * CCRect. Over seeded random input a point is also treated as a complex number or a
 * System.Numerics vector, which gives rotation, angles and projection an independently computed
 * answer. Fixed inputs then pin what random draws would hardly reach: zero vectors, parallel and
 * collinear lines, touching rectangles, NaN coordinates and negative zero. The text tests write
 * values and parse them back under a culture with a decimal comma.
 */
using System.Numerics;
using QxAction;
using SN = System.Numerics;

namespace QxFrame.Tests.ActionMath;

public class PointSizeRectTest
{
    private static CCPoint P(Random r, float range = 10f) => new(r.F(range), r.F(range));

    /// <summary>
    /// X becomes the real part and Y the imaginary part, so a complex product adds the two points'
    /// angles and multiplies their lengths.
    /// </summary>
    private static Complex C(CCPoint p) => new(p.X, p.Y);

    /// <summary>
    /// Complex computes in double; the expected value is narrowed to float first, so both sides
    /// have the same precision. Callers choose the absolute tolerance, while the relative one stays
    /// at 1e-5.
    /// </summary>
    private static void Close(Complex expected, CCPoint actual, string what, double abs = 1e-4) =>
        Oracle.Close([(float)expected.Real, (float)expected.Imaginary], [actual.X, actual.Y], what, (float)abs, 1e-5f);

    [Fact]
    public void AgreesWithComplexAndVectorArithmetic()
    {
        Random r = Oracle.Rng(90);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            CCPoint a = P(r), b = P(r);
            SN.Vector2 va = new(a.X, a.Y), vb = new(b.X, b.Y);
            // t runs outside [0, 1], so Lerp has to extrapolate and not clamp, and the angle can
            // exceed a full turn of about 6.28.
            float t = r.F(1.5f), angle = r.F(7);

            // The second point is not normalized, so the result is also scaled by its length:
            // rotating (1, 0) by (0, 2) gives (0, 2).
            Close(C(a) * C(b), CCPoint.Rotate(a, b), "Rotate");
            // The conjugate negates b's angle but keeps its length, so Unrotate turns back yet
            // still multiplies by that length.
            Close(C(a) * Complex.Conjugate(C(b)), CCPoint.Unrotate(a, b), "Unrotate");
            Oracle.Close(C(a).Phase, CCPoint.ToAngle(a), "ToAngle");
            // Dividing b by a subtracts a's angle, which leaves the signed angle from a to b,
            // already wrapped to half a turn either way.
            Oracle.Close((C(b) / C(a)).Phase, CCPoint.AngleSigned(a, b), "AngleSigned", 1e-5);
            Close(Complex.FromPolarCoordinates(1, angle), CCPoint.ForAngle(angle), "ForAngle", 1e-6);
            // The pivot b is subtracted before the turn and added back after it.
            Close((C(a) - C(b)) * Complex.FromPolarCoordinates(1, angle) + C(b), CCPoint.RotateByAngle(a, b, angle), "RotateByAngle");

            // One float operation per component leaves no room for different rounding, so these
            // three compare exactly; the chained calculations below get a tolerance.
            Oracle.Exact((va + vb).Parts(), ((CCVector2)(a + b)).Parts(), "Add");
            Oracle.Exact((va - vb).Parts(), ((CCVector2)(a - b)).Parts(), "Subtract");
            Oracle.Exact((va * vb).Parts(), ((CCVector2)CCPoint.MultiplyComponents(a, b)).Parts(), "MultiplyComponents");
            Oracle.Close(SN.Vector2.Lerp(va, vb, t).Parts(), ((CCVector2)CCPoint.Lerp(a, b, t)).Parts(), "Lerp", 1e-5f);
            Oracle.Close(va.Length(), a.Length, "Length");
            Oracle.Close(SN.Vector2.Distance(va, vb), CCPoint.Distance(a, b), "Distance");
            Oracle.Close(SN.Vector2.DistanceSquared(va, vb), a.DistanceSQ(b), "DistanceSQ");
            Oracle.Close(SN.Vector2.Dot(va, vb), CCPoint.Dot(a, b), "Dot", 1e-5);
            Oracle.Close(SN.Vector2.Normalize(va).Parts(), ((CCVector2)CCPoint.Normalize(a)).Parts(), "Normalize");
            Oracle.Close(va.X * vb.Y - va.Y * vb.X, CCPoint.CrossProduct(a, b), "CrossProduct", 1e-5);
            // The projection is b scaled by dot(a, b) / |b|², so b need not be a unit vector.
            Close(C(b) * (SN.Vector2.Dot(va, vb) / (double)vb.LengthSquared()), CCPoint.Project(a, b), "Project", 1e-4);
        }
    }

    [Fact]
    public void PinnedPointValues()
    {
        var p = new CCPoint(0, 0);
        // The instance Normalize returns the length the point had before, and a point of length
        // zero stays as it was.
        Assert.Equal(0f, p.Normalize());
        Assert.Equal(CCPoint.Zero, p);
        // The square of 1e-39 is far below the smallest positive float, so this point counts as
        // having no length and must come back unchanged.
        var tiny = new CCPoint(1e-39f, 0);
        Assert.Equal(0f, tiny.Normalize());
        Assert.Equal(new CCPoint(1e-39f, 0), tiny);
        var q = new CCPoint(3, 4);
        Assert.Equal(5f, q.Normalize());
        Oracle.Close([0.6f, 0.8f], [q.X, q.Y], "normalised");
        // The static form has no such exception for zero length and yields NaN.
        CCPoint nan = CCPoint.Normalize(CCPoint.Zero);
        Assert.True(float.IsNaN(nan.X) && float.IsNaN(nan.Y));

        Assert.Equal(MathF.PI / 2, CCPoint.AngleSigned(new CCPoint(1, 0), new CCPoint(0, 1)));
        Assert.Equal(-MathF.PI / 2, CCPoint.AngleSigned(new CCPoint(0, 1), new CCPoint(1, 0)));
        // Parallel points have a cross product of exactly 0 (2 * 6 - 3 * 4), so the angle is
        // exactly 0.
        Assert.Equal(0f, CCPoint.AngleSigned(new CCPoint(2, 3), new CCPoint(4, 6)));
        // Relative to the pivot (1, 1) the point is (1, 0); a quarter turn makes it (0, 1), and
        // adding the pivot gives (1, 2).
        CCPoint turned = CCPoint.RotateByAngle(new CCPoint(2, 1), new CCPoint(1, 1), MathF.PI / 2);
        Oracle.Close([1f, 2f], [turned.X, turned.Y], "RotateByAngle");

        // The bounds may come in either order: 10 and 0 mean the same range as 0 and 10.
        Assert.Equal(5f, CCPoint.Clamp(5, 10, 0));
        Assert.Equal(0f, CCPoint.Clamp(-1, 10, 0));
        Assert.Equal(10f, CCPoint.Clamp(11, 0, 10));
        // Each axis orders its own bounds: x has 0 to 10 and y has 10 to 0, so only x = -1 is
        // moved.
        Assert.Equal(new CCPoint(0, 5), CCPoint.Clamp(new CCPoint(-1, 5), new CCPoint(0, 10), new CCPoint(10, 0)));
        // The variance is inclusive, and both axes must lie within it; in the next case y is off
        // by 0.2.
        Assert.True(CCPoint.FuzzyEqual(new CCPoint(0, 0), new CCPoint(0.1f, 0), 0.1f));
        Assert.False(CCPoint.FuzzyEqual(new CCPoint(0, 0), new CCPoint(0.1f, 0.2f), 0.1f));

        // A quarter turn counterclockwise maps (x, y) to (-y, x); the clockwise form gives (y,
        // -x).
        Assert.Equal(new CCPoint(-2, 1), CCPoint.Perp(new CCPoint(1, 2)));
        Assert.Equal(new CCPoint(-2, 1), CCPoint.PerpendicularCounterClockwise(new CCPoint(1, 2)));
        Assert.Equal(new CCPoint(2, -1), CCPoint.PerpendicularClockwise(new CCPoint(1, 2)));
        Assert.Equal(new CCPoint(2, 3), CCPoint.Midpoint(new CCPoint(1, 2), new CCPoint(3, 4)));
        Assert.Equal(new CCPoint(-1, -2), new CCPoint(1, 2).Reverse);
        Assert.Equal(new CCPoint(1, -2), new CCPoint(1, 2).InvertY);
        Assert.Equal(new CCPoint(2, 4), new CCPoint(1, 2).Offset(1, 2));
        Assert.Equal(new CCPoint(-2, -2), new CCPoint(1, 2).Sub(new CCPoint(3, 4)));
        Assert.Equal((5f, 5f), (new CCPoint(1, 2).LengthSQ, new CCPoint(1, 2).LengthSquare));
        Assert.Equal(11f, CCPoint.DotProduct(new CCPoint(1, 2), new CCPoint(3, 4)));
        Assert.Equal(new CCPoint(4, 6), new CCPoint(1, 2) + new CCSize(3, 4));
        Assert.Equal(new CCPoint(-2, -2), new CCPoint(1, 2) - new CCSize(3, 4));
        Assert.Equal(new CCPoint(1, 2), +new CCPoint(1, 2));
        Assert.Equal(new CCPoint(-1, -2), -new CCPoint(1, 2));
        Assert.Equal(new CCPoint(0.5f, 1), new CCPoint(1, 2) / 2);
        Assert.Equal(new CCPoint(3, 8), new CCPoint(1, 2) * new CCPoint(3, 4));
        // Float division by zero gives infinity and does not throw.
        Assert.True(float.IsPositiveInfinity((new CCPoint(1, 2) / 0).X));

        var order = new List<float>();
        CCPoint squared = CCPoint.ComputationOperation(new CCPoint(3, -4), v => { order.Add(v); return v * v; });
        Assert.Equal(new CCPoint(9, 16), squared);
        // The delegate must run once per coordinate, X before Y, which matters to callers whose
        // delegate has side effects.
        Assert.Equal([3f, -4f], order);

        // Anchors are fractions of a size with y pointing up, so "upper" is y = 1 and the lower
        // left corner is (0, 0).
        Assert.Equal(new CCPoint(0.5f, 0.5f), CCPoint.AnchorMiddle);
        Assert.Equal((new CCPoint(0, 1), new CCPoint(1, 0), new CCPoint(1, 1)),
            (CCPoint.AnchorUpperLeft, CCPoint.AnchorLowerRight, CCPoint.AnchorUpperRight));
        Assert.Equal((new CCPoint(1, 0.5f), new CCPoint(0, 0.5f), new CCPoint(0.5f, 1), new CCPoint(0.5f, 0), CCPoint.Zero),
            (CCPoint.AnchorMiddleRight, CCPoint.AnchorMiddleLeft, CCPoint.AnchorMiddleTop, CCPoint.AnchorMiddleBottom, CCPoint.AnchorLowerLeft));
    }

    [Fact]
    public void LineIntersection()
    {
        float s = 7, t = 9;
        // The first two points coincide and define no line, so the call returns false and leaves s
        // and t at the caller's 7 and 9.
        Assert.False(CCPoint.LineIntersect(CCPoint.Zero, CCPoint.Zero, new CCPoint(0, 1), new CCPoint(1, 0), ref s, ref t));
        Assert.Equal((7f, 9f), (s, t));
        Assert.True(CCPoint.LineIntersect(new CCPoint(0, 0), new CCPoint(2, 2), new CCPoint(0, 2), new CCPoint(2, 0), ref s, ref t));
        // s and t are fractions along the first and second line: halfway from (0, 0) to (2, 2) is
        // (1, 1), which is also halfway from (0, 2) to (2, 0).
        Assert.Equal((0.5f, 0.5f), (s, t));
        Assert.Equal(new CCPoint(1, 1), CCPoint.IntersectPoint(new CCPoint(0, 0), new CCPoint(2, 2), new CCPoint(0, 2), new CCPoint(2, 0)));
        // Parallel lines that do not coincide have no hit; IntersectPoint reports this as Zero.
        Assert.False(CCPoint.LineIntersect(new CCPoint(0, 0), new CCPoint(1, 0), new CCPoint(0, 1), new CCPoint(1, 1), ref s, ref t));
        Assert.Equal(CCPoint.Zero, CCPoint.IntersectPoint(new CCPoint(0, 0), new CCPoint(1, 0), new CCPoint(0, 1), new CCPoint(1, 1)));

        // Collinear lines coincide: true with the undivided (zero) values.
        Assert.True(CCPoint.LineIntersect(new CCPoint(0, 0), new CCPoint(2, 0), new CCPoint(1, 0), new CCPoint(3, 0), ref s, ref t));
        Assert.Equal((0f, 0f), (s, t));
        Assert.True(CCPoint.SegmentIntersect(new CCPoint(0, 0), new CCPoint(2, 0), new CCPoint(5, 0), new CCPoint(7, 0)));
        // The segments share only the point (1, 1), at fraction 1 of the first and 0 of the
        // second, so end points count.
        Assert.True(CCPoint.SegmentIntersect(new CCPoint(0, 0), new CCPoint(1, 1), new CCPoint(1, 1), new CCPoint(2, 0)));
        // The lines cross at (1.5, 1.5), which is fraction 1.5 of the first segment and so beyond
        // its end.
        Assert.False(CCPoint.SegmentIntersect(new CCPoint(0, 0), new CCPoint(1, 1), new CCPoint(0, 3), new CCPoint(3, 0)));

        Random r = Oracle.Rng(91);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            CCPoint a = P(r), b = P(r), c = P(r), d = P(r);
            float u = 0, v = 0;
            if (!CCPoint.LineIntersect(a, b, c, d, ref u, ref v)) continue;
            // Walking u along a-b and v along c-d must reach the same point, which checks both
            // fractions without a reference implementation.
            CCPoint viaAb = a + (b - a) * u, viaCd = c + (d - c) * v;
            // The solution divides by this cross product, so for nearly parallel lines rounding
            // errors grow too large to compare.
            if (MathF.Abs(CCPoint.CrossProduct(b - a, d - c)) < 1f) continue;
            Oracle.Close([viaAb.X, viaAb.Y], [viaCd.X, viaCd.Y], "hit point", 1e-3f, 1e-4f);
        }
    }

    [Fact]
    public void SizesAndRectangles()
    {
        var s = new CCSize(640, 960);
        Assert.Equal(new CCSize(1280, 1920), s * 2);
        Assert.Equal(new CCSize(320, 480), s / 2);
        Assert.Equal(new CCSize(641, 961), s + 1);
        Assert.Equal(new CCSize(639, 959), s - 1);
        Assert.Equal(new CCSize(641, 962), s + new CCSize(1, 2));
        // Clamp caps each side separately: 640 is cut to 100, while 960 is under 1000 and stays.
        Assert.Equal(new CCSize(100, 960), s.Clamp(new CCSize(100, 1000)));
        // √(640² + 960²) = √1331200 ≈ 1153.776, compared to three decimals.
        Assert.Equal(1153.7764f, s.Diagonal, 3);
        Assert.Equal(new CCSize(960, 640), s.Inverted);
        Assert.Equal(new CCPoint(320, 480), s.Center);
        Assert.Equal(new CCRect(0, 0, 640, 960), s.AsRect);
        Assert.Equal(new CCSize(1, 2), (CCSize)new CCPoint(1, 2));
        Assert.Equal(new CCPoint(1, 2), (CCPoint)new CCSize(1, 2));
        Assert.Equal(new CCPoint(1, 2), CCPoint.FromSize(new CCSize(1, 2)));

        var r = new CCRect(1, 2, 4, 6);
        // Position (1, 2) and size (4, 6) put the maximum at (5, 8) and the middle at (1 + 2, 2 +
        // 3) = (3, 5).
        Assert.Equal((1f, 2f, 3f, 5f, 5f, 8f), (r.MinX, r.MinY, r.MidX, r.MidY, r.MaxX, r.MaxY));
        Assert.Equal((new CCPoint(3, 5), new CCPoint(1, 2), new CCPoint(5, 8)), (r.Center, r.LowerLeft, r.UpperRight));
        // Width and height trade places while the lower left corner stays put.
        Assert.Equal(new CCRect(1, 2, 6, 4), r.InvertedSize);
        Assert.Equal(new CCRect(0, 0, 3, 4), new CCRect(new CCSize(3, 4)));
        // The border belongs to the rectangle: these are its four corners and a point on its lower
        // edge.
        foreach (CCPoint corner in new[] { r.LowerLeft, r.UpperRight, new CCPoint(1, 8), new CCPoint(5, 2), new CCPoint(3, 2) })
            Assert.True(r.ContainsPoint(corner));
        Assert.False(r.ContainsPoint(5.01f, 3));

        var a = new CCRect(0, 0, 10, 10);
        // Shares only the line x = 10 with a; touching along an edge, or at one corner as with
        // (10, 10), counts as intersecting.
        var edge = new CCRect(10, 0, 5, 10);
        Assert.True(a.IntersectsRect(edge));
        Assert.True(a.IntersectsRect(ref edge));
        Assert.True(CCRect.IntersetsRect(a, new CCRect(10, 10, 1, 1)));
        Assert.False(a.IntersectsRect(new CCRect(10.5f, 0, 1, 1)));
        Assert.False(a.IntersectsRect(new CCRect(0, -2, 1, 1)));
        // Touching rectangles meet in one of zero width that keeps its position and height,
        // whereas separate ones give CCRect.Zero.
        Assert.Equal(new CCRect(10, 0, 0, 10), a.Intersection(edge));
        Assert.Equal(CCRect.Zero, a.Intersection(new CCRect(20, 0, 5, 5)));
        Assert.Equal(a, a.Intersection(a));
        // A rectangle of zero size still has a position, so the union stretches to reach (5, 5).
        Assert.Equal(new CCRect(0, 0, 5, 5), new CCRect(0, 0, 1, 1).Union(new CCRect(5, 5, 0, 0)));

        // The static test treats a NaN coordinate as 0 and leaves the caller's point alone.
        var point = new CCPoint(float.NaN, 3);
        Assert.True(CCRect.ContainsPoint(ref a, ref point));
        Assert.True(float.IsNaN(point.X));
        // The instance method makes no such substitution, so the NaN coordinate puts the point
        // outside.
        Assert.False(a.ContainsPoint(point));
    }

    [Fact]
    public void EqualityAndHash()
    {
        Assert.True(CCPoint.Equal(new CCPoint(0, 1), new CCPoint(-0f, 1)));
        Assert.Equal(new CCPoint(0, 1).GetHashCode(), new CCPoint(-0f, 1).GetHashCode());
        // The hash is a plain sum of the coordinates' bits, so (1, 2) and (2, 1) collide and
        // equality has to tell them apart.
        Assert.Equal(BitConverter.SingleToInt32Bits(1f) + BitConverter.SingleToInt32Bits(2f), new CCPoint(1, 2).GetHashCode());
        var nan = new CCPoint(float.NaN, 0);
        CCPoint copy = nan;
        Assert.False(nan == copy);
        // Equals agrees with == on NaN, so a point holding NaN does not even equal its own copy.
        Assert.False(nan.Equals(copy));
        Assert.True(nan != copy);
        // Equal numbers are not enough: a boxed value of another type must be refused.
        Assert.False(new CCPoint(1, 2).Equals((object)new CCSize(1, 2)));
        Assert.False(new CCSize(1, 2).Equals((object)new CCPoint(1, 2)));
        Assert.False(CCRect.Zero.Equals((object)"CCRect"));
        Assert.False(CCRect.Zero.Equals(null));
        Assert.True(CCSize.Equal(new CCSize(1, 0), new CCSize(1, -0f)));
        Assert.True(CCRect.Equal(new CCRect(1, 2, 3, 4), new CCRect(1, 2, 3, 4)));
        Assert.True(new CCRect(1, 2, 3, 4) != new CCRect(1, 2, 3, 5));
        Assert.Equal(new CCRect(0, -0f, 3, 4).GetHashCode(), new CCRect(-0f, 0, 3, 4).GetHashCode());

        var set = new HashSet<object> { new CCPoint(1, 2), new CCSize(1, 2), new CCRect(1, 2, 3, 4), new CCVector2(1, 2) };
        // Point, size and vector hold the same numbers, yet they must stay separate entries even
        // if their hashes collide.
        Assert.Equal(4, set.Count);
    }

    [Fact]
    public void ConversionsAndParsing()
    {
        CCVector2 v = new CCPoint(1, 2);
        CCPoint p = new CCVector2(3, 4);
        CCVector3 v3 = new CCPoint(5, 6);
        Assert.Equal((new CCVector2(1, 2), new CCPoint(3, 4), new CCVector3(5, 6, 0)), (v, p, v3));
        Assert.Equal(new CCPoint(7, -8), new CCPoint(new Point(7, -8)));
        Assert.Equal(new CCPoint(7, -8), new CCPoint(new CCPoint(7, -8)));
        Assert.Equal(new CCPoint(7, -8), new CCPoint(new CCVector2(7, -8)));

        Assert.Equal(new CCPoint(1.5f, -2), CCPoint.Parse("CCPoint : (x=1.5, y=-2)"));
        Assert.Equal(new CCSize(640, 960), CCSize.Parse("640 x 960"));
        Assert.Equal(new CCRect(1, 2, 3.25f, 4), CCRect.Parse("CCRect : (x=1, y=2, width=3.25, height=4)"));
        // Parse needs the labelled form with the type name; bare coordinates throw. Likewise a
        // size needs spaces around the x, and a rectangle needs all four fields.
        Assert.Throws<FormatException>(() => CCPoint.Parse("(1.5, -2)"));
        Assert.Throws<FormatException>(() => CCSize.Parse("640x960"));
        Assert.Throws<FormatException>(() => CCRect.Parse("CCRect : (x=1, y=2, width=3)"));
        Assert.Throws<ArgumentNullException>(() => CCPoint.Parse(null!));

        Random r = Oracle.Rng(92);
        // Text must round-trip when the current culture uses a decimal comma and an unusual minus
        // sign; output that followed the culture would clash with the commas separating the
        // fields.
        Oracle.InCommaCulture(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                var point = new CCPoint(r.F(1000), r.F(1e-3f));
                var rect = new CCRect(r.F(), r.F(), r.F(), r.F());
                var size = new CCSize(r.F(1e9f), r.F());
                // With an absolute tolerance of 0 only the relative 1e-6 remains, so a y of 0.0005
                // may be off by just 5e-10. A fixed number of decimals in ToString would fail
                // this.
                Oracle.Close([point.X, point.Y], [CCPoint.Parse(point.ToString()).X, CCPoint.Parse(point.ToString()).Y], "point", 0, 1e-6f);
                CCRect back = CCRect.Parse(rect.ToString());
                Oracle.Close([rect.MinX, rect.MinY, rect.Size.Width, rect.Size.Height], [back.MinX, back.MinY, back.Size.Width, back.Size.Height],
                    "rect", 0, 1e-6f);
                CCSize sizeBack = CCSize.Parse(size.ToString());
                Oracle.Close([size.Width, size.Height], [sizeBack.Width, sizeBack.Height], "size", 0, 1e-6f);
            }
        });
    }
}
