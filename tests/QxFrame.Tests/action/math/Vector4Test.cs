/*
 * Tests CCVector4 against System.Numerics.Vector4 on random inputs, including the transforms that
 * widen two- and three-component vectors to four. Fixed cases pin how W is computed, which matrix
 * rows are read, and the rules for zero, NaN and hashing. The value-returning forms are then the
 * reference for the out-parameter overloads called with input and result in one variable. Array
 * transforms are checked last, both for their results and for the messages of their argument
 * checks.
 */
using QxAction;
using SN = System.Numerics;

namespace QxFrame.Tests.ActionMath;

public class Vector4Test
{
    /// <summary>
    /// Component-wise steps must match through Oracle.Exact, while sums, roots and products with a
    /// matrix or quaternion are given a tolerance through Oracle.Close, since the order of
    /// additions may differ between the libraries.
    /// </summary>
    [Fact]
    public void AgreesWithSystemNumerics()
    {
        Random r = Oracle.Rng(50);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            CCVector4 a = r.V4(), b = r.V4(), c = r.V4();
            SN.Vector4 sa = a.Sn(), sb = b.Sn();
            float f = r.F(), t = r.F(1.5f);

            Oracle.Exact((sa + sb).Parts(), (a + b).Parts(), "Add");
            Oracle.Exact((sa - sb).Parts(), (a - b).Parts(), "Subtract");
            Oracle.Exact((sa * sb).Parts(), (a * b).Parts(), "Multiply");
            Oracle.Exact((f * sa).Parts(), (f * a).Parts(), "Multiply by scalar");
            Oracle.Exact((sa / sb).Parts(), (a / b).Parts(), "Divide");
            Oracle.Exact((-sa).Parts(), (-a).Parts(), "Negate");
            Oracle.Close((sa / f).Parts(), (a / f).Parts(), "Divide by scalar");
            // Four products of either sign may nearly cancel, so Dot gets explicit tolerances.
            Oracle.Close(SN.Vector4.Dot(sa, sb), CCVector4.Dot(a, b), "Dot", 1e-4, 1e-5);
            Oracle.Close(sa.Length(), a.Length(), "Length");
            Oracle.Close(sa.LengthSquared(), a.LengthSquared(), "LengthSquared");
            Oracle.Close(SN.Vector4.Distance(sa, sb), CCVector4.Distance(a, b), "Distance");
            Oracle.Close(SN.Vector4.DistanceSquared(sa, sb), CCVector4.DistanceSquared(a, b), "DistanceSquared");
            Oracle.Close(SN.Vector4.Normalize(sa).Parts(), CCVector4.Normalize(a).Parts(), "Normalize");
            Oracle.Exact(SN.Vector4.Min(sa, sb).Parts(), CCVector4.Min(a, b).Parts(), "Min");
            Oracle.Exact(SN.Vector4.Max(sa, sb).Parts(), CCVector4.Max(a, b).Parts(), "Max");
            // Bounds built this way are ordered in each component, whatever b and c are.
            CCVector4 lo = CCVector4.Min(b, c), hi = CCVector4.Max(b, c);
            Oracle.Exact(SN.Vector4.Clamp(sa, lo.Sn(), hi.Sn()).Parts(), CCVector4.Clamp(a, lo, hi).Parts(), "Clamp");
            Oracle.Close(SN.Vector4.Lerp(sa, sb, t).Parts(), CCVector4.Lerp(a, b, t).Parts(), "Lerp", 1e-5f);
            Oracle.Close(SN.Vector4.Lerp(sa, sb, t).Parts(), CCVector4.LerpPrecise(a, b, t).Parts(), "LerpPrecise", 1e-5f);

            Matrix m = r.M();
            SN.Matrix4x4 sm = m.Sn();
            CCVector2 v2 = r.V2();
            CCVector3 v3 = r.V3();
            Oracle.Close(SN.Vector4.Transform(sa, sm).Parts(), CCVector4.Transform(a, m).Parts(), "Transform 4", 1e-4f);
            // A three-component input counts as a point with W = 1, so the fourth matrix row is
            // added in full. The two-component input below also takes Z = 0.
            Oracle.Close(SN.Vector4.Transform(v3.Sn(), sm).Parts(), CCVector4.Transform(v3, m).Parts(), "Transform 3", 1e-4f);
            Oracle.Close(SN.Vector4.Transform(v2.Sn(), sm).Parts(), CCVector4.Transform(v2, m).Parts(), "Transform 2", 1e-4f);
            CCQuaternion q = r.Q();
            // A rotation acts on X, Y and Z only, and W passes through. For the shorter inputs
            // below, the reference result has W = 1.
            Oracle.Close(SN.Vector4.Transform(sa, q.Sn()).Parts(), CCVector4.Transform(a, q).Parts(), "Rotate 4", 1e-5f);
            Oracle.Close(SN.Vector4.Transform(v3.Sn(), q.Sn()).Parts(), CCVector4.Transform(v3, q).Parts(), "Rotate 3", 1e-5f);
            Oracle.Close(SN.Vector4.Transform(v2.Sn(), q.Sn()).Parts(), CCVector4.Transform(v2, q).Parts(), "Rotate 2", 1e-5f);
        }
    }

    [Fact]
    public void PinnedValues()
    {
        Random r = Oracle.Rng(51);
        Matrix m = r.M();
        var v = new CCVector3(1, 2, 3);
        CCVector4 w = CCVector4.Transform(v, m);
        // The first three components equal the CCVector3 result exactly, which shows that they are
        // not divided by W.
        Assert.Equal(CCVector3.Transform(v, m), new CCVector3(w.X, w.Y, w.Z));
        // W is the point times the fourth column, with M44 added in full because the point's own W
        // counts as 1. Equality is exact, so the order of additions matters too.
        Assert.Equal(1 * m.M14 + 2 * m.M24 + 3 * m.M34 + m.M44, w.W);
        // W stays exactly 1 here, as a fourth column of 0, 0, 0, 1 gives for a point.
        Assert.Equal(1f, CCVector4.Transform(v, r.Affine()).W);
        // UnitW has zeros in the first three places, so the product picks out the fourth matrix
        // row.
        Assert.Equal(new CCVector4(m.M41, m.M42, m.M43, m.M44), CCVector4.Transform(CCVector4.UnitW, m));
        Matrix noThirdRow = m;
        // NaN marks the third row as forbidden. Since 0 * NaN is NaN, even multiplying that row by
        // an implied Z of 0 would spoil the result, so the two-component transform has to skip it
        // altogether.
        noThirdRow.M31 = noThirdRow.M32 = noThirdRow.M33 = noThirdRow.M34 = float.NaN;
        Assert.Equal(CCVector4.Transform(new CCVector2(4, 5), m), CCVector4.Transform(new CCVector2(4, 5), noThirdRow));

        // Normalising a zero vector gives NaN throughout and does not throw.
        Assert.All(CCVector4.Normalize(CCVector4.Zero).Parts(), x => Assert.True(float.IsNaN(x)));
        // Only Z and W are set, with length 5, which shows that W counts towards the length: 3/5
        // and 4/5.
        Oracle.Close([0f, 0f, 0.6f, 0.8f], CCVector4.Normalize(new CCVector4(0, 0, 3, 4)).Parts(), "Normalize");
        // Squares are summed W first.
        var order = new CCVector4(1e-4f, 1e-4f, 1e-4f, 1e4f);
        Assert.Equal(((order.W * order.W + order.X * order.X) + order.Y * order.Y) + order.Z * order.Z, order.LengthSquared());

        Assert.True(CCVector4.Zero == new CCVector4(-0f, 0, 0, 0));
        // NaN sits in W alone, so the comparison is false only if W takes part in it.
        var nan = new CCVector4(0, 0, 0, float.NaN);
        CCVector4 copy = nan;
        Assert.False(nan == copy);
        // Equal component values reached in different ways must give the same hash.
        Assert.Equal(new CCVector4(2f).GetHashCode(), new CCVector4(2, 2, 2, -(-2f)).GetHashCode());
        // Negative zero in all four places hashes like plain zero, as equality between the two
        // requires.
        Assert.Equal(0, new CCVector4(-0f).GetHashCode());
        Assert.Equal(new CCVector4(1, 2, 3, 4), new CCVector4(new CCVector2(1, 2), 3, 4));
        Assert.Equal(new CCVector4(1, 2, 3, 4), new CCVector4(new CCVector3(1, 2, 3), 4));
        Assert.Equal((CCVector4.UnitX, CCVector4.UnitY, CCVector4.UnitZ, CCVector4.One),
            (new CCVector4(1, 0, 0, 0), new CCVector4(0, 1, 0, 0), new CCVector4(0, 0, 1, 0), new CCVector4(1)));
    }

    /// <summary>
    /// Every call that reads x also writes its result there, so components must be read before they
    /// are replaced. a and b stay untouched and supply the expected values; x is set back to a
    /// before it is read again.
    /// </summary>
    [Fact]
    public void ReferenceFormsMatchValueFormsEvenInPlace()
    {
        Random r = Oracle.Rng(52);
        CCVector4 a = r.V4(), b = r.V4();
        Matrix m = r.M();
        CCQuaternion q = r.Q();
        float f = r.F();

        CCVector4 x = a; CCVector4.Add(in x, in b, out x); Assert.Equal(a + b, x);
        // Makes the second operand the shared variable, so that side is protected against early
        // writes as well.
        x = a; CCVector4.Subtract(in b, in x, out x); Assert.Equal(b - a, x);
        x = a; CCVector4.Multiply(in x, in b, out x); Assert.Equal(a * b, x);
        x = a; CCVector4.Multiply(in x, f, out x); Assert.Equal(a * f, x);
        x = a; CCVector4.Divide(in x, in b, out x); Assert.Equal(a / b, x);
        x = a; CCVector4.Divide(in x, f, out x); Assert.Equal(a / f, x);
        x = a; CCVector4.Negate(in x, out x); Assert.Equal(-a, x);
        x = a; CCVector4.Normalize(in x, out x); Assert.Equal(CCVector4.Normalize(a), x);
        x = a; CCVector4.Min(in x, in b, out x); Assert.Equal(CCVector4.Min(a, b), x);
        x = a; CCVector4.Max(in x, in b, out x); Assert.Equal(CCVector4.Max(a, b), x);
        // With value and maximum both a and minimum b, some components may have reversed bounds;
        // both forms must settle them alike.
        x = a; CCVector4.Clamp(in x, in b, in x, out x); Assert.Equal(CCVector4.Clamp(a, b, a), x);
        x = a; CCVector4.Lerp(in x, in b, f, out x); Assert.Equal(CCVector4.Lerp(a, b, f), x);
        x = a; CCVector4.LerpPrecise(in x, in b, f, out x); Assert.Equal(CCVector4.LerpPrecise(a, b, f), x);
        x = a; CCVector4.SmoothStep(in x, in b, 0.3f, out x); Assert.Equal(CCVector4.SmoothStep(a, b, 0.3f), x);
        x = a; CCVector4.Barycentric(in x, in b, in x, 0.2f, 0.3f, out x); Assert.Equal(CCVector4.Barycentric(a, b, a, 0.2f, 0.3f), x);
        x = a; CCVector4.CatmullRom(in x, in b, in x, in b, 0.4f, out x); Assert.Equal(CCVector4.CatmullRom(a, b, a, b, 0.4f), x);
        x = a; CCVector4.Hermite(in x, in b, in x, in b, 0.4f, out x); Assert.Equal(CCVector4.Hermite(a, b, a, b, 0.4f), x);
        // Each output component mixes all four inputs, so storing X before W is computed would
        // corrupt the remaining ones.
        x = a; CCVector4.Transform(in x, in m, out x); Assert.Equal(CCVector4.Transform(a, m), x);
        x = a; CCVector4.Transform(in x, in q, out x); Assert.Equal(CCVector4.Transform(a, q), x);
        // The input is a shorter vector and not x, so x needs no reset: the out parameter replaces
        // it completely.
        CCVector4.Transform(new CCVector3(1, 2, 3), in q, out x); Assert.Equal(CCVector4.Transform(new CCVector3(1, 2, 3), q), x);
        CCVector4.Transform(new CCVector2(1, 2), in m, out x); Assert.Equal(CCVector4.Transform(new CCVector2(1, 2), m), x);
        CCVector4.Dot(in a, in b, out float dot); Assert.Equal(CCVector4.Dot(a, b), dot);
        CCVector4.Distance(in a, in b, out float distance); Assert.Equal(CCVector4.Distance(a, b), distance);
        CCVector4.DistanceSquared(in a, in b, out float squared); Assert.Equal(CCVector4.DistanceSquared(a, b), squared);
        x = a; x.Normalize(); Assert.Equal(CCVector4.Normalize(a), x);
        // Each component must equal the scalar Hermite. The last two arguments are a and b shifted
        // round by one place, so X is fed a.X, b.X, a.Y, b.Y, and mixed-up arguments or components
        // would show.
        Assert.Equal(new CCVector4(MathHelper.Hermite(a.X, b.X, a.Y, b.Y, 0.7f), MathHelper.Hermite(a.Y, b.Y, a.Z, b.Z, 0.7f),
                MathHelper.Hermite(a.Z, b.Z, a.W, b.W, 0.7f), MathHelper.Hermite(a.W, b.W, a.X, b.X, 0.7f)),
            CCVector4.Hermite(a, b, new CCVector4(a.Y, a.Z, a.W, a.X), new CCVector4(b.Y, b.Z, b.W, b.X), 0.7f));
    }

    [Fact]
    public void ArrayTransforms()
    {
        Matrix m = Matrix.CreateTranslation(1, 2, 3);
        // The third element has W = 0, so it acts as a direction: the translation row is
        // multiplied by 0 and (2, 2, 2, 0) comes out unchanged, while the two with W = 1 move by
        // (1, 2, 3).
        CCVector4[] src = [new(0, 0, 0, 1), new(1, 1, 1, 1), new(2, 2, 2, 0)];
        var dst = new CCVector4[3];
        CCVector4.Transform(src, m, dst);
        Assert.Equal([new(1, 2, 3, 1), new(2, 3, 4, 1), new(2, 2, 2, 0)], dst);
        // Index and length select a single element: slot 0 receives source element 1, unchanged by
        // the identity rotation.
        CCVector4.Transform(src, 1, CCQuaternion.Identity, dst, 0, 1);
        Assert.Equal(src[1], dst[0]);
        CCVector4.Transform(src, CCQuaternion.CreateFromAxisAngle(CCVector3.UnitZ, MathF.PI), dst);
        // A half turn about Z flips X and Y and leaves Z and W alone.
        Oracle.Close([-2f, -2f, 2f, 0f], dst[2].Parts(), "rotated");
        // Source and destination are the same range at the same index, so each element is read
        // before it is replaced and none feeds another. This changes src; the checks below rely
        // only on its length.
        CCVector4.Transform(src, 0, m, src, 0, 3);
        Assert.Equal(new CCVector4(1, 2, 3, 1), src[0]);

        Assert.Equal("Destination array length is lesser than source array length",
            Assert.Throws<ArgumentException>(() => CCVector4.Transform(src, m, new CCVector4[2])).Message);
        Assert.Equal("Destination array length is lesser than source array length",
            Assert.Throws<ArgumentException>(() => CCVector4.Transform(src, CCQuaternion.Identity, new CCVector4[2])).Message);
        // Starting at 3 with one element needs a length of 4, and src has 3.
        Assert.Equal("Source array length is lesser than sourceIndex + length",
            Assert.Throws<ArgumentException>(() => CCVector4.Transform(src, 3, CCQuaternion.Identity, dst, 0, 1)).Message);
        // The null check applies even when the requested length is 0.
        Assert.Equal("sourceArray", Assert.Throws<ArgumentNullException>(() => CCVector4.Transform(null!, 0, m, dst, 0, 0)).ParamName);
    }
}
