/*
 * Checks Plane against System.Numerics.Plane on random input and against values worked out by
 * hand. The random test builds the same plane in both libraries, then compares normalizing, dot
 * products and transforms. The remaining tests pin winding, NaN results, calls whose output
 * overwrites their input, and equality. Points p on a plane satisfy Normal·p + D = 0, which
 * explains the signs of D expected below.
 */
using QxAction;
using SN = System.Numerics;

namespace QxFrame.Tests.ActionMath;

public class PlaneTest
{
    private static float[] Parts(Plane p) => [p.Normal.X, p.Normal.Y, p.Normal.Z, p.D];
    private static float[] Parts(SN.Plane p) => [p.Normal.X, p.Normal.Y, p.Normal.Z, p.D];

    [Fact]
    public void AgreesWithSystemNumericsPlane()
    {
        Random r = Oracle.Rng(20);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            CCVector3 a = r.V3(), b = r.V3(), c = r.V3();
            var plane = new Plane(a, b, c);
            SN.Plane sn = SN.Plane.CreateFromVertices(a.Sn(), b.Sn(), c.Sn());
            // The pattern declares raw inside the condition, so this check also runs for triangles
            // rejected below. Short normals are left out because normalizing divides by their
            // length.
            if (new Plane(r.F(), r.F(), r.F(), r.F()) is var raw && raw.Normal.LengthSquared() > 1e-2f)
                Oracle.Close(Parts(SN.Plane.Normalize(raw.Sn())), Parts(Plane.Normalize(raw)), "Normalize");
            // The cross product's length is twice the triangle's area. Nearly collinear points
            // leave the normal's direction to rounding, so the comparisons that depend on this
            // plane are skipped.
            if (CCVector3.Cross(b - a, c - a).Length() < 1e-2f) continue;

            Oracle.Close(Parts(sn), Parts(plane), "from vertices", 1e-5f, 1e-4f);
            CCVector4 v4 = r.V4();
            CCVector3 v3 = r.V3();
            Oracle.Close(SN.Plane.Dot(sn, v4.Sn()), plane.Dot(v4), "Dot", 1e-4, 1e-4);
            Oracle.Close(SN.Plane.DotCoordinate(sn, v3.Sn()), plane.DotCoordinate(v3), "DotCoordinate", 1e-4, 1e-4);
            Oracle.Close(SN.Plane.DotNormal(sn, v3.Sn()), plane.DotNormal(v3), "DotNormal", 1e-4, 1e-4);

            // A plane is transformed through the inverse of the matrix; Affine's scales are at
            // least 0.5, so the inverse exists.
            Matrix m = r.Affine();
            Oracle.Close(Parts(SN.Plane.Transform(sn, m.Sn())), Parts(Plane.Transform(plane, m)),
                "Transform by matrix", 1e-4f, 1e-4f);
            CCQuaternion q = r.Q();
            Oracle.Close(Parts(SN.Plane.Transform(sn, q.Sn())), Parts(Plane.Transform(plane, q)), "Transform by rotation");
        }
    }

    [Fact]
    public void PinnedPlanes()
    {
        var p = new Plane(new CCVector3(0, 0, 0), new CCVector3(1, 0, 0), new CCVector3(0, 1, 0));
        // (1,0,0) × (0,1,0) = (0,0,1); swapping the last two points, as two lines further down,
        // flips the normal.
        Assert.Equal(new CCVector3(0, 0, 1), p.Normal);
        Assert.True(p.D == 0f);
        Assert.Equal(new CCVector3(0, 0, -1), new Plane(CCVector3.Zero, new CCVector3(0, 1, 0), new CCVector3(1, 0, 0)).Normal);
        // These three points lie on one line, so the cross product is zero and has no direction to
        // normalize.
        Assert.True(float.IsNaN(new Plane(CCVector3.Zero, CCVector3.One, CCVector3.One * 2).D));

        var q = new Plane(0, 2, 0, 4);
        // The normal's length is 2 and D is divided by it too, giving (0, 1, 0, 2); the point at y
        // = 3 then yields 3 + 2 = 5.
        q.Normalize();
        Assert.Equal(new Plane(0, 1, 0, 2), q);
        Assert.Equal(5f, q.DotCoordinate(new CCVector3(0, 3, 0)));

        // Lifting the plane y = 0 by 5 gives y = 5, stored as D = -5.
        Plane y5 = Plane.Transform(new Plane(0, 1, 0, 0), Matrix.CreateTranslation(0, 5, 0));
        Assert.Equal(new Plane(0, 1, 0, -5), y5);

        Plane zero = Plane.Normalize(new Plane(0, 0, 0, 1));
        // D must be NaN as well, although a plain 1 / 0 would give infinity.
        Assert.All(Parts(zero), f => Assert.True(float.IsNaN(f)));

        Assert.Equal(new Plane(new CCVector3(1, 2, 3), 4), new Plane(new CCVector4(1, 2, 3, 4)));
        // W multiplies D: 1 + 4 + 9 from the normal plus 4 * 2 makes 22.
        Assert.Equal(14f + 4f * 2f, new Plane(1, 2, 3, 4).Dot(new CCVector4(1, 2, 3, 2)));
    }

    [Fact]
    public void ReferenceNormalizeMayWriteOverItsOperand()
    {
        var p = new Plane(3, 0, 4, 10);
        Plane expected = Plane.Normalize(p);
        // Input and output are the same variable, so the length must be computed before a
        // component is overwritten. Here it is 5, turning (3, 0, 4, 10) into (0.6, 0, 0.8, 2).
        Plane.Normalize(ref p, out p);
        Assert.Equal(expected, p);
        Assert.Equal(new Plane(0.6f, 0, 0.8f, 2), p);

        var t = new Plane(0, 1, 0, 0);
        Matrix m = Matrix.CreateTranslation(1, 2, 3);
        Plane.Transform(ref t, ref m, out t);
        // Only the shift along the normal counts, so D becomes -2; moving by 1 in x and 3 in z
        // slides the plane along itself.
        Assert.Equal(new Plane(0, 1, 0, -2), t);
    }

    [Fact]
    public void EqualityAndHash()
    {
        var a = new Plane(0, 1, 0, 0);
        var b = new Plane(-0f, 1, 0, -0f);
        Assert.True(a == b);
        // The two zeros differ in their bits but compare equal, so the hash has to treat them
        // alike.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        var nan = new Plane(0, 1, 0, float.NaN);
        Plane same = nan;
        Assert.False(nan == same);
        Assert.True(nan != same);
        // Equals follows == here, unlike float.Equals, which calls two NaN values equal.
        Assert.False(nan.Equals(same));
        Assert.False(a.Equals((object)a.Normal));
        // Pins the hash formula: the normal's hash XOR the bits of D.
        Assert.Equal(a.Normal.GetHashCode() ^ BitConverter.SingleToInt32Bits(3f), new Plane(0, 1, 0, 3).GetHashCode());
    }
}
