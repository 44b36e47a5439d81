/*
 * Tests CCQuaternion against System.Numerics, against formulas written out here and against
 * hand-worked values. Random unit quaternions feed most comparisons; where length matters,
 * quaternions that are not unit length are used too. Hamilton and ScalarSlerp compute the product
 * and the spherical interpolation independently, and SameRotation compares results that may differ
 * only in overall sign. Further tests cover the interpolation ends, calls whose output overwrites
 * an input, equality, hashing and text.
 */
using QxAction;
using SN = System.Numerics;

namespace QxFrame.Tests.ActionMath;

public class QuaternionTest
{
    /// <summary>q and -q are the same rotation.</summary>
    private static void SameRotation(SN.Quaternion expected, CCQuaternion actual, string what, float abs = 1e-5f)
    {
        // A negative dot product means the two lie on opposite sides, so the expected value is
        // flipped first: (0, 0, 0, 1) against (0, 0, 0, -1) passes.
        float sign = SN.Quaternion.Dot(expected, actual.Sn()) < 0 ? -1f : 1f;
        Oracle.Close((expected * sign).Parts(), actual.Parts(), what, abs);
    }

    private static float[] Hamilton(CCQuaternion a, CCQuaternion b)
    {
        // Widened to double, the products of two floats carry no rounding error; only the sums and
        // the final cast round. The result lists x, y, z, w, the order Parts uses.
        double aw = a.W, ax = a.X, ay = a.Y, az = a.Z, bw = b.W, bx = b.X, by = b.Y, bz = b.Z;
        return
        [
            (float)(aw * bx + ax * bw + ay * bz - az * by),
            (float)(aw * by - ax * bz + ay * bw + az * bx),
            (float)(aw * bz + ax * by - ay * bx + az * bw),
            (float)(aw * bw - ax * bx - ay * by - az * bz),
        ];
    }

    [Fact]
    public void AgreesWithSystemNumerics()
    {
        Random r = Oracle.Rng(60);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            CCQuaternion a = r.Q(), b = r.Q();
            // Not unit length, so an Inverse that merely conjugated, or a product that quietly
            // normalized, would show up.
            var raw = new CCQuaternion(r.F(), r.F(), r.F(), r.F());
            SN.Quaternion sa = a.Sn(), sb = b.Sn(), sraw = raw.Sn();
            float f = r.F(), t = r.Unit();

            Oracle.Exact((sa + sb).Parts(), (a + b).Parts(), "Add");
            Oracle.Exact((sa - sb).Parts(), (a - b).Parts(), "Subtract");
            Oracle.Exact((-sa).Parts(), (-a).Parts(), "Negate");
            Oracle.Exact((sa * f).Parts(), (a * f).Parts(), "Multiply by scalar");
            // The framework's vectorised product sums in another order, so only close.
            Oracle.Close((sraw * sb).Parts(), (raw * b).Parts(), "Multiply", 1e-5f);
            // Concatenate reverses the operands: (raw, b) is the product b * raw, which applies
            // raw's rotation first.
            Oracle.Close(SN.Quaternion.Concatenate(sraw, sb).Parts(), CCQuaternion.Concatenate(raw, b).Parts(), "Concatenate", 1e-5f);
            Oracle.Close(Hamilton(raw, b), (raw * b).Parts(), "Hamilton product", 1e-5f);
            Oracle.Exact(SN.Quaternion.Conjugate(sraw).Parts(), CCQuaternion.Conjugate(raw).Parts(), "Conjugate");
            // The framework divides by the squared length; here it is a product with its reciprocal.
            Oracle.Close(SN.Quaternion.Inverse(sraw).Parts(), CCQuaternion.Inverse(raw).Parts(), "Inverse");
            Oracle.Close(SN.Quaternion.Dot(sraw, sb), CCQuaternion.Dot(raw, b), "Dot", 1e-5);
            Oracle.Close(SN.Quaternion.Lerp(sa, sb, t).Parts(), CCQuaternion.Lerp(a, b, t).Parts(), "Lerp", 1e-6f);
            Oracle.Close((sraw / sb).Parts(), (raw / b).Parts(), "Divide", 1e-5f);
            Oracle.Close(sraw.Length(), raw.Length(), "Length");
            Oracle.Close(SN.Quaternion.Normalize(sraw).Parts(), CCQuaternion.Normalize(raw).Parts(), "Normalize");
            Oracle.Close(SN.Quaternion.Slerp(sa, sb, t).Parts(), CCQuaternion.Slerp(a, b, t).Parts(), "Slerp", 1e-5f);

            // The axis must have unit length, as the builder scales it by the sine of half the
            // angle to form X, Y and Z.
            CCVector3 axis = CCVector3.Normalize(r.V3());
            float angle = r.F(7);
            Oracle.Close(SN.Quaternion.CreateFromAxisAngle(axis.Sn(), angle).Parts(), CCQuaternion.CreateFromAxisAngle(axis, angle).Parts(),
                "CreateFromAxisAngle", 1e-6f);
            float yaw = r.F(4), pitch = r.F(4), roll = r.F(4);
            Oracle.Close(SN.Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll).Parts(),
                CCQuaternion.CreateFromYawPitchRoll(yaw, pitch, roll).Parts(), "CreateFromYawPitchRoll", 1e-6f);
            Matrix rotation = Matrix.CreateFromQuaternion(a);
            // Exact equality requires the same choice of branch and the same order of operations
            // as System.Numerics, so rearranging that arithmetic can fail here.
            Oracle.Exact(SN.Quaternion.CreateFromRotationMatrix(rotation.Sn()).Parts(),
                CCQuaternion.CreateFromRotationMatrix(rotation).Parts(), "CreateFromRotationMatrix");
            // The matrix does not record the quaternion's sign, so the round trip may return -a.
            SameRotation(sa, CCQuaternion.CreateFromRotationMatrix(rotation), "round trip through a matrix");
        }
    }

    [Fact]
    public void ProductsAndIdentity()
    {
        Random r = Oracle.Rng(61);
        CCQuaternion q = r.Q(), p = r.Q();
        // Multiplying by 1 and adding zeros rounds nothing, so identity products compare exactly.
        Assert.Equal(q, CCQuaternion.Identity * q);
        Assert.Equal(q, q * CCQuaternion.Identity);
        Assert.NotEqual(p * q, q * p);
        Assert.Equal(q * p, CCQuaternion.Concatenate(p, q));
        Oracle.Close(CCQuaternion.Identity.Parts(), (q * CCQuaternion.Inverse(q)).Parts(), "q·q⁻¹");
        // The inverse is the conjugate divided by the squared length, which is 1 for a unit
        // quaternion.
        Oracle.Close(CCQuaternion.Conjugate(q).Parts(), CCQuaternion.Inverse(q).Parts(), "unit inverse");
        Oracle.Close((p * CCQuaternion.Inverse(q)).Parts(), (p / q).Parts(), "a·b⁻¹");
        // default has W = 0 and is no rotation, so an uninitialised quaternion is not the
        // identity.
        Assert.NotEqual(CCQuaternion.Identity, default);
        Assert.Equal(new CCQuaternion(1, 2, 3, 4), new CCQuaternion(new CCVector3(1, 2, 3), 4));
        Assert.Equal(new CCQuaternion(1, 2, 3, 4), new CCQuaternion(new CCVector4(1, 2, 3, 4)));
        Assert.Equal(new CCVector4(1, 2, 3, 4), new CCQuaternion(1, 2, 3, 4).ToVector4());

        CCQuaternion c = q;
        c.Conjugate();
        Assert.Equal(CCQuaternion.Conjugate(q), c);
        // Zero length makes normalizing, inverting and dividing yield NaN in all parts instead of
        // throwing.
        Assert.All(CCQuaternion.Normalize(default).Parts(), x => Assert.True(float.IsNaN(x)));
        Assert.All(CCQuaternion.Inverse(default).Parts(), x => Assert.True(float.IsNaN(x)));
        Assert.All(CCQuaternion.Divide(q, default).Parts(), x => Assert.True(float.IsNaN(x)));
    }

    [Fact]
    public void BuildersPinnedValues()
    {
        // The quaternion holds half the angle: sin 45° = cos 45° ≈ 0.7071 in Z and W.
        CCQuaternion z = CCQuaternion.CreateFromAxisAngle(CCVector3.UnitZ, MathF.PI / 2);
        Oracle.Close([0f, 0f, 0.70710677f, 0.70710677f], z.Parts(), "quarter turn about Z");
        Oracle.Close(CCVector3.UnitY.Parts(), CCVector3.Transform(CCVector3.UnitX, z).Parts(), "turns X to Y");

        Random r = Oracle.Rng(62);
        for (int i = 0; i < 200; i++)
        {
            float a = r.F(6);
            // With one angle set at a time, these three checks tie yaw to Y, pitch to X and roll
            // to Z.
            Oracle.Close(CCQuaternion.CreateFromAxisAngle(CCVector3.UnitY, a).Parts(), CCQuaternion.CreateFromYawPitchRoll(a, 0, 0).Parts(), "yaw");
            Oracle.Close(CCQuaternion.CreateFromAxisAngle(CCVector3.UnitX, a).Parts(), CCQuaternion.CreateFromYawPitchRoll(0, a, 0).Parts(), "pitch");
            Oracle.Close(CCQuaternion.CreateFromAxisAngle(CCVector3.UnitZ, a).Parts(), CCQuaternion.CreateFromYawPitchRoll(0, 0, a).Parts(), "roll");
        }

        Assert.Equal(CCQuaternion.Identity, CCQuaternion.CreateFromRotationMatrix(Matrix.Identity));
        // Flipping Y and Z is a half turn about X. The trace of the 3×3 part is -1 and W is 0, so
        // X has to be found from the diagonal.
        Assert.Equal(new CCQuaternion(1, 0, 0, 0), CCQuaternion.CreateFromRotationMatrix(Matrix.CreateScale(1, -1, -1)));
        // A trace of exactly 0 takes a later branch (here the one led by M11).
        var zeroTrace = new Matrix { M11 = 1, M22 = 0, M33 = -1, M44 = 1 };
        // X = √(1 + M11 - M22 - M33) / 2 = √(1 + 1 - 0 + 1) / 2 = √3 / 2.
        Assert.Equal(MathF.Sqrt(3f) * 0.5f, CCQuaternion.CreateFromRotationMatrix(zeroTrace).X);
        Assert.Equal(CCQuaternion.CreateFromRotationMatrix(Matrix.CreateRotationY(0.5f)), Matrix.CreateRotationY(0.5f).Rotation);
    }

    /// <summary>Slerp written out with scalar double-precision trigonometry.</summary>
    private static CCQuaternion ScalarSlerp(CCQuaternion a, CCQuaternion b, float t)
    {
        float d = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W, e = MathF.Abs(d), s, u;
        // Near 1 the angle's sine approaches 0 and its reciprocal blows up, so plain linear
        // weights are used. Inputs longer than unit length can push e above 1, where Acos would
        // return NaN; they take this branch as well.
        if (e > 0.999999f)
        {
            s = 1f - t;
            u = t;
        }
        else
        {
            // For d = 0 and t = 0.5, theta is π/2 and both weights are sin(π/4) ≈ 0.7071. The cast
            // to float after each step is part of the expected value, because
            // SlerpMatchesTheScalarEvaluation compares exactly.
            float theta = (float)Math.Acos(e);
            float k = (float)(1.0 / Math.Sin(theta));
            s = (float)Math.Sin((1f - t) * theta) * k;
            u = (float)Math.Sin(t * theta) * k;
        }
        // Negating b's weight takes the shorter arc, since b and -b are the same rotation.
        if (d < 0f) u = -u;
        return new CCQuaternion(u * b.X + s * a.X, u * b.Y + s * a.Y, u * b.Z + s * a.Z, u * b.W + s * a.W);
    }

    [Fact]
    public void SlerpMatchesTheScalarEvaluation()
    {
        Random r = Oracle.Rng(65);
        for (int i = 0; i < 20000; i++)
        {
            // Every third b is not unit length, which drives the dot product beyond 1 and into the
            // linear branch.
            CCQuaternion a = r.Q(), b = i % 3 == 0 ? new CCQuaternion(r.F(), r.F(), r.F(), r.F()) : r.Q();
            // Every fifth t reaches up to ±10000, far outside the interpolation range, so large
            // sine arguments must match too.
            float t = i % 5 == 0 ? r.F(1e4f) : r.F(1.5f);
            Oracle.Exact(ScalarSlerp(a, b, t).Parts(), CCQuaternion.Slerp(a, b, t).Parts(), "Slerp");
        }
        // The NaN enters the dot product and from there both weights, so it spreads to components
        // whose inputs were finite.
        Assert.All(CCQuaternion.Slerp(CCQuaternion.Identity, new CCQuaternion(float.NaN, 0, 0, 0), 0.5f).Parts(),
            x => Assert.True(float.IsNaN(x)));
    }

    [Fact]
    public void InterpolationEnds()
    {
        Random r = Oracle.Rng(63);
        for (int i = 0; i < 200; i++)
        {
            CCQuaternion a = r.Q(), b = r.Q();
            float t = r.Unit();
            // With a dot product near 1 the weights are linear, so the expected value uses the
            // same sum and rounds alike.
            Oracle.Close((a * (1 - t) + a * t).Parts(), CCQuaternion.Slerp(a, a, t).Parts(), "Slerp(a, a)", 1e-6f);
            // The dot product is -1, so -a gets a negated weight: (1 - t)·a + (-t)·(-a) = a for
            // any t.
            Oracle.Close(a.Parts(), CCQuaternion.Slerp(a, -a, t).Parts(), "Slerp(a, -a)", 1e-6f);
            Oracle.Close(a.Parts(), CCQuaternion.Slerp(a, b, 0).Parts(), "Slerp at 0", 1e-6f);
            // Taking the shorter arc means t = 1 ends on -b whenever the dot product is negative.
            CCQuaternion end = CCQuaternion.Dot(a, b) < 0 ? -b : b;
            Oracle.Close(end.Parts(), CCQuaternion.Slerp(a, b, 1).Parts(), "Slerp at 1", 1e-5f);
            // Lerp normalizes its result, unlike Slerp, as the case with length 2 below shows.
            Oracle.Close(1f, CCQuaternion.Lerp(a, b, t).Length(), "Lerp is unit");
            Oracle.Close(end.Parts(), CCQuaternion.Lerp(a, b, 1).Parts(), "Lerp at 1", 1e-6f);
        }
        var big = new CCQuaternion(0, 0, 0, 2);
        var other = new CCQuaternion(0, 0, 2, 0);
        // The dot product is 0, so both weights are 0.7071; the result (0, 0, 1.4142, 1.4142) has
        // length 2.
        Oracle.Close(2f, CCQuaternion.Slerp(big, other, 0.5f).Length(), "Slerp keeps the inputs' length", 1e-5);
        Assert.All(CCQuaternion.Lerp(new CCQuaternion(1, 0, 0, 0), new CCQuaternion(1, 0, 0, 0), 0.5f).Parts(),
            x => Assert.False(float.IsNaN(x)));
        // The second operand works out to (1, -0, -0, -0), the same rotation with negative zeros.
        Assert.All(CCQuaternion.Lerp(new CCQuaternion(1, 0, 0, 0), new CCQuaternion(-1, 0, 0, 0) * -1, 0.5f).Parts(),
            x => Assert.False(float.IsNaN(x)));
    }

    [Fact]
    public void ReferenceFormsMatchValueFormsEvenInPlace()
    {
        Random r = Oracle.Rng(64);
        CCQuaternion a = r.Q(), b = r.Q();
        CCQuaternion x;
        // From here on x is both an input and the output, so a method that stored one component
        // before reading the rest would spoil its own operand. Calls with x in second place check
        // the other input the same way.
        x = a; CCQuaternion.Add(in x, in b, out x); Assert.Equal(a + b, x);
        x = a; CCQuaternion.Subtract(in b, in x, out x); Assert.Equal(b - a, x);
        x = a; CCQuaternion.Multiply(in x, in b, out x); Assert.Equal(a * b, x);
        x = a; CCQuaternion.Multiply(in b, in x, out x); Assert.Equal(b * a, x);
        x = a; CCQuaternion.Multiply(in x, 3f, out x); Assert.Equal(a * 3f, x);
        x = a; CCQuaternion.Concatenate(in x, in b, out x); Assert.Equal(b * a, x);
        x = a; CCQuaternion.Divide(in x, in b, out x); Assert.Equal(a / b, x);
        x = a; CCQuaternion.Divide(in b, in x, out x); Assert.Equal(b / a, x);
        x = a; CCQuaternion.Negate(in x, out x); Assert.Equal(-a, x);
        x = a; CCQuaternion.Conjugate(in x, out x); Assert.Equal(CCQuaternion.Conjugate(a), x);
        x = a; CCQuaternion.Inverse(in x, out x); Assert.Equal(CCQuaternion.Inverse(a), x);
        // Scaled by 3 first, because normalizing a unit quaternion would barely change it and
        // prove little.
        x = a * 3f; CCQuaternion.Normalize(in x, out x); Assert.Equal(CCQuaternion.Normalize(a * 3f), x);
        x = a; CCQuaternion.Lerp(in x, in b, 0.3f, out x); Assert.Equal(CCQuaternion.Lerp(a, b, 0.3f), x);
        x = a; CCQuaternion.Slerp(in b, in x, 0.3f, out x); Assert.Equal(CCQuaternion.Slerp(b, a, 0.3f), x);
        CCQuaternion.Dot(in a, in b, out float dot); Assert.Equal(CCQuaternion.Dot(a, b), dot);
        CCQuaternion.CreateFromAxisAngle(CCVector3.UnitX, 1f, out x); Assert.Equal(CCQuaternion.CreateFromAxisAngle(CCVector3.UnitX, 1f), x);
        CCQuaternion.CreateFromYawPitchRoll(1f, 2f, 3f, out x); Assert.Equal(CCQuaternion.CreateFromYawPitchRoll(1f, 2f, 3f), x);
        Matrix m = Matrix.CreateRotationX(1f);
        CCQuaternion.CreateFromRotationMatrix(in m, out x); Assert.Equal(CCQuaternion.CreateFromRotationMatrix(m), x);
        x = a * 2f; x.Normalize(); Assert.Equal(CCQuaternion.Normalize(a * 2f), x);
    }

    [Fact]
    public void EqualityHashAndText()
    {
        Assert.True(new CCQuaternion(0, 0, 0, 1) == new CCQuaternion(-0f, 0, 0, 1));
        Assert.Equal(new CCQuaternion(0, 0, 0, 1).GetHashCode(), new CCQuaternion(-0f, -0f, 0, 1).GetHashCode());
        // Zero components add nothing to the hash, so only the bits of W = 1 remain.
        Assert.Equal(BitConverter.SingleToInt32Bits(1f), CCQuaternion.Identity.GetHashCode());
        var nan = new CCQuaternion(float.NaN, 0, 0, 1);
        CCQuaternion copy = nan;
        // NaN is unequal to itself, so a copy does not match its source.
        Assert.False(nan == copy);
        Assert.True(nan != copy);
        Assert.False(CCQuaternion.Identity.Equals((object)CCVector4.UnitW));
        Assert.Equal("Identity", CCQuaternion.Identity.DebugDisplayString);
        // Only the exact identity gets the name; -1 in W is the same rotation but prints its
        // numbers.
        Assert.Equal("0 0 0 -1", new CCQuaternion(0, 0, 0, -1).DebugDisplayString);
        Assert.Equal("{X:0 Y:0 Z:0 W:1}", CCQuaternion.Identity.ToString());
        Assert.Equal("{X:1 Y:2 Z:3 W:4}", new CCQuaternion(1, 2, 3, 4).ToString());
    }
}
