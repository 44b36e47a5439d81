/*
 * Tests CCVector3 with System.Numerics.Vector3 as the reference for random inputs, and with its
 * own value-returning forms as the reference for the out-parameter overloads. Rotation by a
 * quaternion is also checked against the quaternion product and against the equivalent matrix.
 * Fixed cases pin the axis directions, the sign of zero in a cross product, NaN handling, hashing
 * and which parts of a matrix are read. The array test covers copying ranges, overlap and the
 * errors for bad arguments.
 */
using QxAction;
using SN = System.Numerics;

namespace QxFrame.Tests.ActionMath;

public class Vector3Test
{
    /// <summary>
    /// Oracle.Exact is used where a component comes from one rounded operation or a plain choice,
    /// and also for Cross. Oracle.Close covers results that pass through several roundings, where
    /// the two libraries may differ in the last bits.
    /// </summary>
    [Fact]
    public void AgreesWithSystemNumerics()
    {
        Random r = Oracle.Rng(40);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            CCVector3 a = r.V3(), b = r.V3(), c = r.V3();
            SN.Vector3 sa = a.Sn(), sb = b.Sn();
            float f = r.F(), t = r.F(1.5f);

            Oracle.Exact((sa + sb).Parts(), (a + b).Parts(), "Add");
            Oracle.Exact((sa - sb).Parts(), (a - b).Parts(), "Subtract");
            Oracle.Exact((sa * sb).Parts(), (a * b).Parts(), "Multiply");
            Oracle.Exact((sa * f).Parts(), (a * f).Parts(), "Multiply by scalar");
            Oracle.Exact((sa / sb).Parts(), (a / b).Parts(), "Divide");
            Oracle.Exact((-sa).Parts(), (-a).Parts(), "Negate");
            // Values agree; only the sign of a zero Y may differ.
            Oracle.Exact(SN.Vector3.Cross(sa, sb).Parts(), CCVector3.Cross(a, b).Parts(), "Cross");
            Oracle.Close((sa / f).Parts(), (a / f).Parts(), "Divide by scalar");
            Oracle.Close(SN.Vector3.Dot(sa, sb), CCVector3.Dot(a, b), "Dot", 1e-4, 1e-5);
            Oracle.Close(sa.Length(), a.Length(), "Length");
            Oracle.Close(sa.LengthSquared(), a.LengthSquared(), "LengthSquared");
            Oracle.Close(SN.Vector3.Distance(sa, sb), CCVector3.Distance(a, b), "Distance");
            Oracle.Close(SN.Vector3.DistanceSquared(sa, sb), CCVector3.DistanceSquared(a, b), "DistanceSquared");
            Oracle.Close(SN.Vector3.Normalize(sa).Parts(), CCVector3.Normalize(a).Parts(), "Normalize");
            // b is used as drawn, without normalising it. The subtracted term 2 * dot(a, b) * b
            // therefore grows with the square of b's length, and so does its rounding error, which
            // calls for a wider tolerance than in the neighbouring checks.
            Oracle.Close(SN.Vector3.Reflect(sa, sb).Parts(), CCVector3.Reflect(a, b).Parts(), "Reflect", 1e-3f);
            Oracle.Exact(SN.Vector3.Min(sa, sb).Parts(), CCVector3.Min(a, b).Parts(), "Min");
            Oracle.Exact(SN.Vector3.Max(sa, sb).Parts(), CCVector3.Max(a, b).Parts(), "Max");
            // Sorting b and c per component gives Clamp bounds with lo <= hi.
            CCVector3 lo = CCVector3.Min(b, c), hi = CCVector3.Max(b, c);
            Oracle.Exact(SN.Vector3.Clamp(sa, lo.Sn(), hi.Sn()).Parts(), CCVector3.Clamp(a, lo, hi).Parts(), "Clamp");
            Oracle.Close(SN.Vector3.Lerp(sa, sb, t).Parts(), CCVector3.Lerp(a, b, t).Parts(), "Lerp", 1e-5f);
            Oracle.Close(SN.Vector3.Lerp(sa, sb, t).Parts(), CCVector3.LerpPrecise(a, b, t).Parts(), "LerpPrecise", 1e-5f);

            Matrix m = r.M();
            // Points take up the matrix translation; the TransformNormal check after it leaves
            // translation out.
            Oracle.Close(SN.Vector3.Transform(sa, m.Sn()).Parts(), CCVector3.Transform(a, m).Parts(), "Transform", 1e-4f);
            Oracle.Close(SN.Vector3.TransformNormal(sa, m.Sn()).Parts(), CCVector3.TransformNormal(a, m).Parts(), "TransformNormal", 1e-4f);
            CCQuaternion q = r.Q();
            Oracle.Close(SN.Vector3.Transform(sa, q.Sn()).Parts(), CCVector3.Transform(a, q).Parts(), "Rotate", 1e-5f);
            // For a unit quaternion the rotation equals the vector part of q·v·q̄.
            CCQuaternion qv = q * new CCQuaternion(a, 0) * CCQuaternion.Conjugate(q);
            // Only X, Y and Z are compared, since the scalar part of the product is zero apart
            // from rounding. This route shares no rotation code with CCVector3.Transform as called
            // here: it relies on the quaternion operator and Conjugate.
            Oracle.Close([qv.X, qv.Y, qv.Z], CCVector3.Transform(a, q).Parts(), "q·v·q̄", 1e-5f);
            // A third route to the same rotation, which ties the sign and handedness conventions
            // of CreateFromQuaternion to those of the direct quaternion transform. Changing one
            // convention alone would fail here.
            Oracle.Close(CCVector3.Transform(a, Matrix.CreateFromQuaternion(q)).Parts(), CCVector3.Transform(a, q).Parts(),
                "rotation matrix", 1e-5f);
        }
    }

    /// <summary>
    /// Pins a visible difference from System.Numerics: the Y of UnitX x UnitY is -0 here and +0
    /// there. Negating a zero difference, -(0 - 0), gives such a -0. Equality ignores the sign, so
    /// the vector still equals UnitZ, and only float.IsNegative reveals it.
    /// </summary>
    [Fact]
    public void CrossProductSignOfZero()
    {
        CCVector3 z = CCVector3.Cross(CCVector3.UnitX, CCVector3.UnitY);
        Assert.True(z == CCVector3.UnitZ);
        Assert.True(float.IsNegative(z.Y));
        Assert.False(float.IsNegative(SN.Vector3.Cross(SN.Vector3.UnitX, SN.Vector3.UnitY).Y));
        // Swapping the operands flips the result: Y x X is minus Z, the Forward direction.
        Assert.Equal(CCVector3.Forward, CCVector3.Cross(CCVector3.UnitY, CCVector3.UnitX));
        var a = new CCVector3(1.5f, -2, 7);
        // Each component subtracts two equal products, so the result is exactly zero and needs no
        // tolerance.
        Assert.Equal(CCVector3.Zero, CCVector3.Cross(a, a));
    }

    [Fact]
    public void DirectionsAndPinnedValues()
    {
        Assert.Equal(CCVector3.UnitY, CCVector3.Up);
        Assert.Equal(CCVector3.UnitX, CCVector3.Right);
        // Backward is plus Z and Forward minus Z, the usual right-handed layout with X to the
        // right and Y up.
        Assert.Equal(CCVector3.UnitZ, CCVector3.Backward);
        Assert.Equal(-CCVector3.UnitZ, CCVector3.Forward);
        Assert.Equal(-CCVector3.UnitX, CCVector3.Left);
        Assert.Equal(-CCVector3.UnitY, CCVector3.Down);
        Assert.Equal(new CCVector3(1, 1, 1), CCVector3.One);
        // The constructor takes X and Y from the vector and the extra number as Z.
        Assert.Equal(new CCVector3(1, 2, 3), new CCVector3(new CCVector2(1, 2), 3));

        // Zero length leaves no direction to scale, so the static and the instance form both yield
        // NaN in every component, without an exception.
        Assert.All(CCVector3.Normalize(CCVector3.Zero).Parts(), v => Assert.True(float.IsNaN(v)));
        CCVector3 zero = CCVector3.Zero;
        zero.Normalize();
        Assert.All(zero.Parts(), v => Assert.True(float.IsNaN(v)));

        // Sine and cosine are of the half angle, so this is a quarter turn about Y, and it carries
        // X to minus Z.
        float s = MathF.Sin(MathF.PI / 4), c = MathF.Cos(MathF.PI / 4);
        Oracle.Close(CCVector3.Forward.Parts(), CCVector3.Transform(CCVector3.UnitX, new CCQuaternion(0, s, 0, c)).Parts(), "quarter turn");
        Assert.Equal(CCVector3.UnitX, CCVector3.Transform(CCVector3.UnitX, CCQuaternion.Identity));

        // The 9s fill the fourth column, which a three-component result must not use. The point
        // becomes (1 + 4, 2 + 5, 3 + 6) = (5, 7, 9) with no division by a W; the normal ignores
        // the fourth row too and stays (1, 2, 3).
        var m = new Matrix(1, 0, 0, 9, 0, 1, 0, 9, 0, 0, 1, 9, 4, 5, 6, 9);
        Assert.Equal(new CCVector3(5, 7, 9), CCVector3.Transform(new CCVector3(1, 2, 3), m));
        Assert.Equal(new CCVector3(1, 2, 3), CCVector3.TransformNormal(new CCVector3(1, 2, 3), m));
    }

    [Fact]
    public void EqualVectorsHashAlike()
    {
        // The two vectors are equal because -0 == 0, so their hashes have to match although the
        // float bits differ.
        Assert.Equal(new CCVector3(0, -0f, 0).GetHashCode(), CCVector3.Zero.GetHashCode());
        Assert.Equal(0, CCVector3.Zero.GetHashCode());
        int h = BitConverter.SingleToInt32Bits(0.4f);
        // For 0.4f the bits are 1053609165, and three times that exceeds int.MaxValue, wrapping to
        // -1134139801. The hash must therefore wrap on overflow and not throw.
        Assert.Equal(h * 3, new CCVector3(0.4f).GetHashCode());
        // Small distinct vectors no longer all share one hash.
        var hashes = new HashSet<int>();
        Random r = Oracle.Rng(41);
        for (int i = 0; i < 1000; i++) hashes.Add(r.V3(0.5f).GetHashCode());
        // Rare collisions are tolerated: of 1000 vectors, at most nine may repeat a hash already
        // seen.
        Assert.True(hashes.Count > 990);
        var nan = new CCVector3(float.NaN);
        CCVector3 copy = nan;
        // NaN differs from itself, so a copy compares unequal through the operator and through
        // Equals(object) alike.
        Assert.False(nan == copy);
        Assert.False(nan.Equals((object)copy));
        // CCVector4.One has the same leading components, but another type must not compare equal.
        Assert.False(CCVector3.One.Equals((object)CCVector4.One));
    }

    /// <summary>
    /// x serves as input and out result at once, so each overload has to read what it needs before
    /// overwriting it. x is reset to a before each such call, and the expected value comes from a
    /// and b, which stay unchanged.
    /// </summary>
    [Fact]
    public void ReferenceFormsMatchValueFormsEvenInPlace()
    {
        Random r = Oracle.Rng(42);
        CCVector3 a = r.V3(), b = r.V3();
        Matrix m = r.M();
        CCQuaternion q = r.Q();
        float f = r.F();

        CCVector3 x = a; CCVector3.Add(in x, in b, out x); Assert.Equal(a + b, x);
        // Places the shared variable on the right of the subtraction, where an early write would
        // spoil the second operand.
        x = a; CCVector3.Subtract(in b, in x, out x); Assert.Equal(b - a, x);
        x = a; CCVector3.Multiply(in x, in b, out x); Assert.Equal(a * b, x);
        x = a; CCVector3.Multiply(in x, f, out x); Assert.Equal(a * f, x);
        x = a; CCVector3.Divide(in x, in b, out x); Assert.Equal(a / b, x);
        x = a; CCVector3.Divide(in x, f, out x); Assert.Equal(a / f, x);
        x = a; CCVector3.Negate(in x, out x); Assert.Equal(-a, x);
        // The call most easily broken by aliasing, because each component of a cross product needs
        // the two other components of both inputs. X and Y must not be stored before Z is
        // computed. The next line repeats this with the shared variable as the second operand.
        x = a; CCVector3.Cross(in x, in b, out x); Assert.Equal(CCVector3.Cross(a, b), x);
        x = a; CCVector3.Cross(in b, in x, out x); Assert.Equal(CCVector3.Cross(b, a), x);
        x = a; CCVector3.Normalize(in x, out x); Assert.Equal(CCVector3.Normalize(a), x);
        x = a; CCVector3.Reflect(in x, in b, out x); Assert.Equal(CCVector3.Reflect(a, b), x);
        x = a; CCVector3.Min(in x, in b, out x); Assert.Equal(CCVector3.Min(a, b), x);
        x = a; CCVector3.Max(in x, in b, out x); Assert.Equal(CCVector3.Max(a, b), x);
        // Value and upper bound are both x. Where b is greater than a the bounds are reversed, and
        // the in-place form must resolve that as the value form does.
        x = a; CCVector3.Clamp(in x, in b, in x, out x); Assert.Equal(CCVector3.Clamp(a, b, a), x);
        x = a; CCVector3.Lerp(in x, in b, f, out x); Assert.Equal(CCVector3.Lerp(a, b, f), x);
        x = a; CCVector3.LerpPrecise(in x, in b, f, out x); Assert.Equal(CCVector3.LerpPrecise(a, b, f), x);
        x = a; CCVector3.SmoothStep(in x, in b, 0.3f, out x); Assert.Equal(CCVector3.SmoothStep(a, b, 0.3f), x);
        x = a; CCVector3.Barycentric(in x, in b, in x, 0.2f, 0.3f, out x); Assert.Equal(CCVector3.Barycentric(a, b, a, 0.2f, 0.3f), x);
        x = a; CCVector3.CatmullRom(in x, in b, in x, in b, 0.4f, out x); Assert.Equal(CCVector3.CatmullRom(a, b, a, b, 0.4f), x);
        x = a; CCVector3.Hermite(in x, in b, in x, in b, 0.4f, out x); Assert.Equal(CCVector3.Hermite(a, b, a, b, 0.4f), x);
        x = a; CCVector3.Transform(in x, in m, out x); Assert.Equal(CCVector3.Transform(a, m), x);
        x = a; CCVector3.TransformNormal(in x, in m, out x); Assert.Equal(CCVector3.TransformNormal(a, m), x);
        x = a; CCVector3.Transform(in x, in q, out x); Assert.Equal(CCVector3.Transform(a, q), x);
        CCVector3.Dot(in a, in b, out float dot); Assert.Equal(CCVector3.Dot(a, b), dot);
        CCVector3.Distance(in a, in b, out float distance); Assert.Equal(CCVector3.Distance(a, b), distance);
        CCVector3.DistanceSquared(in a, in b, out float squared); Assert.Equal(CCVector3.DistanceSquared(a, b), squared);
        x = a; x.Normalize(); Assert.Equal(CCVector3.Normalize(a), x);
        for (int i = 0; i < 100; i++)
        {
            CCVector3 v = r.V3(), w = r.V3();
            float t = r.F(1);
            // Compares without tolerance, so each component must come from the same arithmetic as
            // the scalar function.
            Assert.Equal(new CCVector3(MathHelper.SmoothStep(v.X, w.X, t), MathHelper.SmoothStep(v.Y, w.Y, t),
                MathHelper.SmoothStep(v.Z, w.Z, t)), CCVector3.SmoothStep(v, w, t));
            // The third and fourth control points are v and w with their components shifted round
            // by one, so X uses v.X, w.X, v.Y, w.Y. Distinct points reveal swapped arguments that
            // repeated ones would hide.
            Assert.Equal(new CCVector3(MathHelper.CatmullRom(v.X, w.X, v.Y, w.Y, t), MathHelper.CatmullRom(v.Y, w.Y, v.Z, w.Z, t),
                MathHelper.CatmullRom(v.Z, w.Z, v.X, w.X, t)),
                CCVector3.CatmullRom(v, w, new CCVector3(v.Y, v.Z, v.X), new CCVector3(w.Y, w.Z, w.X), t));
        }
    }

    [Fact]
    public void ArrayTransforms()
    {
        Matrix m = Matrix.CreateTranslation(1, 2, 3);
        CCVector3[] src = [new(0, 0, 0), new(1, 1, 1), new(2, 2, 2)];

        var dst = new CCVector3[4];
        // Source elements 1 and 2 land in slots 2 and 3 with (1, 2, 3) added; slots 0 and 1 stay
        // at their defaults.
        CCVector3.Transform(src, 1, m, dst, 2, 2);
        Assert.Equal([default, default, new(2, 3, 4), new(3, 4, 5)], dst);

        CCVector3[] same = [new(0, 0, 0), new(0, 0, 0), new(0, 0, 0)];
        // Source and destination are the same full range; the identity matrix leaves the zeros in
        // place for the overlap check that follows.
        CCVector3.TransformNormal(same, 0, Matrix.Identity, same, 0, 3);
        // Slot 2 is computed from slot 1 after slot 1 was rewritten: (0, 0, 0), then (1, 2, 3),
        // then (2, 4, 6). The result depends on working upwards through the array.
        CCVector3.Transform(same, 0, m, same, 1, 2);
        Assert.Equal([new(0, 0, 0), new(1, 2, 3), new(2, 4, 6)], same);

        var whole = new CCVector3[3];
        CCVector3.Transform(src, CCQuaternion.Identity, whole);
        // The identity quaternion must return the inputs exactly, not merely closely.
        Assert.Equal(src, whole);
        // The next call overwrites this result, so what this line shows is that the indexed
        // quaternion form accepts the full range without an error.
        CCVector3.Transform(src, 0, CCQuaternion.Identity, whole, 0, 3);
        CCVector3.TransformNormal(src, 0, Matrix.CreateScale(3), whole, 0, 3);
        Assert.Equal(new CCVector3(6, 6, 6), whole[2]);
        CCVector3.TransformNormal(src, Matrix.CreateScale(2), whole);
        Assert.Equal(new CCVector3(4, 4, 4), whole[2]);

        // Two slots against three source elements. The 9s act as markers: if a call wrote anything
        // before checking the length, the check after the three failures would find a changed
        // element.
        CCVector3[] untouched = [new(9, 9, 9), new(9, 9, 9)];
        Assert.Equal("Destination array length is lesser than source array length",
            Assert.Throws<ArgumentException>(() => CCVector3.Transform(src, m, untouched)).Message);
        Assert.Equal("Destination array length is lesser than source array length",
            Assert.Throws<ArgumentException>(() => CCVector3.Transform(src, CCQuaternion.Identity, untouched)).Message);
        Assert.Equal("Destination array length is lesser than source array length",
            Assert.Throws<ArgumentException>(() => CCVector3.TransformNormal(src, m, untouched)).Message);
        Assert.All(untouched, v => Assert.Equal(new CCVector3(9), v));
        // Starting at 2 and taking 2 needs four source elements, but there are three.
        Assert.Equal("Source array length is lesser than sourceIndex + length",
            Assert.Throws<ArgumentException>(() => CCVector3.Transform(src, 2, m, dst, 0, 2)).Message);
        // Starting at slot 3 and writing 2 needs five destination slots, but there are four.
        Assert.Equal("Destination array length is lesser than destinationIndex + length",
            Assert.Throws<ArgumentException>(() => CCVector3.TransformNormal(src, 0, m, dst, 3, 2)).Message);
        Assert.Equal("destinationArray", Assert.Throws<ArgumentNullException>(() => CCVector3.Transform(src, m, null!)).ParamName);
        // The length test lets this through, as -1 + 1 = 0 fits any array, so the error comes from
        // the array access and is not an ArgumentException.
        Assert.Throws<IndexOutOfRangeException>(() => CCVector3.Transform(src, 0, CCQuaternion.Identity, dst, -1, 1));
    }
}
