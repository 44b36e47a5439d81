/*
 * Tests CCVector2 by several routes that back each other up. Random inputs are run through it and
 * through System.Numerics.Vector2, and the curve functions are compared with the scalar MathHelper
 * versions. The value-returning forms then serve as the reference for the overloads that write
 * through an out parameter. Fixed cases pin NaN, infinity, signed zero, hashing and conversion,
 * and the last test covers array transforms with their range checks. The Oracle helper supplies
 * random values, conversions and comparisons.
 */
using QxAction;
using SN = System.Numerics;

namespace QxFrame.Tests.ActionMath;

public class Vector2Test
{
    /// <summary>
    /// Single operations per component are compared with Oracle.Exact, since one correctly rounded
    /// step has one right answer. Results built from several rounded steps, such as lengths and
    /// transforms, go through Oracle.Close, because a different order of steps may change the last
    /// bits.
    /// </summary>
    [Fact]
    public void AgreesWithSystemNumerics()
    {
        Random r = Oracle.Rng(30);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            CCVector2 a = r.V2(), b = r.V2(), c = r.V2();
            SN.Vector2 sa = a.Sn(), sb = b.Sn(), sc = c.Sn();
            float f = r.F(), t = r.F(1.5f);

            Oracle.Exact((sa + sb).Parts(), (a + b).Parts(), "Add");
            Oracle.Exact((sa - sb).Parts(), (a - b).Parts(), "Subtract");
            Oracle.Exact((sa * sb).Parts(), (a * b).Parts(), "Multiply");
            // The scalar stands on the right for System.Numerics and on the left here; the product
            // is the same, and the left-hand operator gets covered.
            Oracle.Exact((sa * f).Parts(), (f * a).Parts(), "Multiply by scalar");
            Oracle.Exact((sa / sb).Parts(), (a / b).Parts(), "Divide");
            Oracle.Exact((-sa).Parts(), (-a).Parts(), "Negate");
            Oracle.Close((sa / f).Parts(), (a / f).Parts(), "Divide by scalar");
            // The two products can have opposite signs and nearly cancel, which leaves rounding
            // error large beside the result, so explicit tolerances are passed.
            Oracle.Close(SN.Vector2.Dot(sa, sb), CCVector2.Dot(a, b), "Dot", 1e-5, 1e-5);
            Oracle.Close(sa.Length(), a.Length(), "Length");
            Oracle.Close(sa.LengthSquared(), a.LengthSquared(), "LengthSquared");
            Oracle.Close(SN.Vector2.Distance(sa, sb), CCVector2.Distance(a, b), "Distance");
            Oracle.Close(SN.Vector2.DistanceSquared(sa, sb), CCVector2.DistanceSquared(a, b), "DistanceSquared");
            Oracle.Close(SN.Vector2.Normalize(sa).Parts(), CCVector2.Normalize(a).Parts(), "Normalize");
            Oracle.Close(SN.Vector2.Reflect(sa, sb).Parts(), CCVector2.Reflect(a, b).Parts(), "Reflect", 1e-4f);
            Oracle.Exact(SN.Vector2.Min(sa, sb).Parts(), CCVector2.Min(a, b).Parts(), "Min");
            Oracle.Exact(SN.Vector2.Max(sa, sb).Parts(), CCVector2.Max(a, b).Parts(), "Max");
            // Taking the smaller and larger of b and c per component guarantees lo <= hi. Reversed
            // bounds are a separate rule, pinned in PinnedValues.
            CCVector2 lo = CCVector2.Min(b, c), hi = CCVector2.Max(b, c);
            Oracle.Exact(SN.Vector2.Clamp(sa, lo.Sn(), hi.Sn()).Parts(), CCVector2.Clamp(a, lo, hi).Parts(), "Clamp");
            Oracle.Close(SN.Vector2.Lerp(sa, sb, t).Parts(), CCVector2.Lerp(a, b, t).Parts(), "Lerp", 1e-5f);
            // Both interpolation forms are held to the same reference and tolerance, so they may
            // differ from each other only by rounding.
            Oracle.Close(SN.Vector2.Lerp(sa, sb, t).Parts(), CCVector2.LerpPrecise(a, b, t).Parts(), "LerpPrecise", 1e-5f);

            Matrix m = r.M();
            Oracle.Close(SN.Vector2.Transform(sa, m.Sn()).Parts(), CCVector2.Transform(a, m).Parts(), "Transform", 1e-4f);
            // Differs from Transform in leaving out the matrix translation, as suits directions
            // rather than positions.
            Oracle.Close(SN.Vector2.TransformNormal(sa, m.Sn()).Parts(), CCVector2.TransformNormal(a, m).Parts(), "TransformNormal", 1e-4f);
            CCQuaternion q = r.Q();
            Oracle.Close(SN.Vector2.Transform(sa, q.Sn()).Parts(), CCVector2.Transform(a, q).Parts(), "Rotate", 1e-5f);
        }
    }

    /// <summary>
    /// Assert.Equal allows no tolerance, so the vector curves must do the same arithmetic in the
    /// same order as the MathHelper functions. Reordering the terms in only one of the two can
    /// break this test.
    /// </summary>
    [Fact]
    public void CurvesApplyTheScalarFunctionsPerComponent()
    {
        Random r = Oracle.Rng(31);
        for (int i = 0; i < 500; i++)
        {
            CCVector2 a = r.V2(), b = r.V2(), c = r.V2(), d = r.V2();
            float t = r.F(1.5f), u = r.F(1f);
            Assert.Equal(new CCVector2(MathHelper.SmoothStep(a.X, b.X, t), MathHelper.SmoothStep(a.Y, b.Y, t)), CCVector2.SmoothStep(a, b, t));
            Assert.Equal(new CCVector2(MathHelper.Barycentric(a.X, b.X, c.X, t, u), MathHelper.Barycentric(a.Y, b.Y, c.Y, t, u)),
                CCVector2.Barycentric(a, b, c, t, u));
            Assert.Equal(new CCVector2(MathHelper.CatmullRom(a.X, b.X, c.X, d.X, t), MathHelper.CatmullRom(a.Y, b.Y, c.Y, d.Y, t)),
                CCVector2.CatmullRom(a, b, c, d, t));
            Assert.Equal(new CCVector2(MathHelper.Hermite(a.X, b.X, c.X, d.X, t), MathHelper.Hermite(a.Y, b.Y, c.Y, d.Y, t)),
                CCVector2.Hermite(a, b, c, d, t));
        }
    }

    /// <summary>
    /// Passing x as both input and out result makes them one variable. An implementation that
    /// stored X and then read the input's X again for Y would use the new value and fail. Each line
    /// first resets x to a, since the previous call overwrote it, and takes its expected value from
    /// the untouched a.
    /// </summary>
    [Fact]
    public void ReferenceFormsMatchValueFormsEvenInPlace()
    {
        Random r = Oracle.Rng(32);
        CCVector2 a = r.V2(), b = r.V2();
        Matrix m = r.M();
        CCQuaternion q = r.Q();
        float f = r.F();

        CCVector2 x = a; CCVector2.Add(in x, in b, out x); Assert.Equal(a + b, x);
        // The shared variable is the second operand here, so writing the result early would damage
        // the right-hand side instead of the left.
        x = a; CCVector2.Subtract(in b, in x, out x); Assert.Equal(b - a, x);
        x = a; CCVector2.Multiply(in x, in x, out x); Assert.Equal(a * a, x);
        x = a; CCVector2.Multiply(in x, f, out x); Assert.Equal(a * f, x);
        x = a; CCVector2.Divide(in x, in b, out x); Assert.Equal(a / b, x);
        x = a; CCVector2.Divide(in x, f, out x); Assert.Equal(a / f, x);
        x = a; CCVector2.Negate(in x, out x); Assert.Equal(-a, x);
        x = a; CCVector2.Normalize(in x, out x); Assert.Equal(CCVector2.Normalize(a), x);
        x = a; CCVector2.Reflect(in x, in b, out x); Assert.Equal(CCVector2.Reflect(a, b), x);
        x = a; CCVector2.Min(in x, in b, out x); Assert.Equal(CCVector2.Min(a, b), x);
        x = a; CCVector2.Max(in x, in b, out x); Assert.Equal(CCVector2.Max(a, b), x);
        // The value and the upper bound share storage with the result. With value a, min b and max
        // a, a component gives b where a < b and otherwise a.
        x = a; CCVector2.Clamp(in x, in b, in x, out x); Assert.Equal(CCVector2.Clamp(a, b, a), x);
        x = a; CCVector2.Lerp(in x, in b, f, out x); Assert.Equal(CCVector2.Lerp(a, b, f), x);
        x = a; CCVector2.LerpPrecise(in x, in b, f, out x); Assert.Equal(CCVector2.LerpPrecise(a, b, f), x);
        x = a; CCVector2.SmoothStep(in x, in b, 0.3f, out x); Assert.Equal(CCVector2.SmoothStep(a, b, 0.3f), x);
        x = a; CCVector2.Barycentric(in x, in b, in x, 0.2f, 0.3f, out x); Assert.Equal(CCVector2.Barycentric(a, b, a, 0.2f, 0.3f), x);
        x = a; CCVector2.CatmullRom(in x, in b, in x, in b, 0.4f, out x); Assert.Equal(CCVector2.CatmullRom(a, b, a, b, 0.4f), x);
        x = a; CCVector2.Hermite(in x, in b, in x, in b, 0.4f, out x); Assert.Equal(CCVector2.Hermite(a, b, a, b, 0.4f), x);
        x = a; CCVector2.Transform(in x, in m, out x); Assert.Equal(CCVector2.Transform(a, m), x);
        x = a; CCVector2.TransformNormal(in x, in m, out x); Assert.Equal(CCVector2.TransformNormal(a, m), x);
        x = a; CCVector2.Transform(in x, in q, out x); Assert.Equal(CCVector2.Transform(a, q), x);
        // These results are floats in variables of their own, so there is no aliasing to test,
        // only agreement with the returning form.
        CCVector2.Dot(in a, in b, out float dot); Assert.Equal(CCVector2.Dot(a, b), dot);
        CCVector2.Distance(in a, in b, out float distance); Assert.Equal(CCVector2.Distance(a, b), distance);
        CCVector2.DistanceSquared(in a, in b, out float squared); Assert.Equal(CCVector2.DistanceSquared(a, b), squared);
        // The instance method changes x itself, so it must run on the copy and not on a.
        x = a; x.Normalize(); Assert.Equal(CCVector2.Normalize(a), x);
    }

    [Fact]
    public void PinnedValues()
    {
        // The zero vector has length 0 and no direction, so normalising gives NaN in both
        // components instead of throwing or returning zero. Callers that may hold a zero vector
        // have to check first.
        Assert.All(CCVector2.Normalize(CCVector2.Zero).Parts(), v => Assert.True(float.IsNaN(v)));
        CCVector2 zero = CCVector2.Zero;
        zero.Normalize();
        Assert.True(float.IsNaN(zero.X) && float.IsNaN(zero.Y));
        // The length is infinite, so X becomes infinity over infinity, which is NaN, while Y
        // becomes 1 over infinity, which is 0.
        CCVector2 infinite = CCVector2.Normalize(new CCVector2(float.PositiveInfinity, 1));
        Assert.True(float.IsNaN(infinite.X) && infinite.Y == 0f);
        Oracle.Close([0.6f, 0.8f], CCVector2.Normalize(new CCVector2(3, 4)).Parts(), "Normalize");

        // Division by zero follows IEEE rules and does not throw: 1/0 is positive infinity and 0/0
        // is NaN.
        CCVector2 byZero = CCVector2.Divide(new CCVector2(1, 0), 0f);
        Assert.True(float.IsPositiveInfinity(byZero.X) && float.IsNaN(byZero.Y));
        Assert.Equal(new CCVector2(float.PositiveInfinity, 1), CCVector2.Divide(new CCVector2(1, 2), new CCVector2(0, 2)));

        Assert.True(new CCVector2(0, 0) == new CCVector2(-0f, 0));
        // Since -0 == 0, the two vectors must hash alike. The raw bits of -0f are int.MinValue,
        // not 0, so the hash has to level out the sign of zero first.
        Assert.Equal(0, new CCVector2(-0f, 0).GetHashCode());
        Assert.Equal(0, CCVector2.Zero.GetHashCode());
        // Pins the hash as the sum of the component bit patterns: 1065353216 + 1073741824 =
        // 2139095040 for (1, 2).
        Assert.Equal(BitConverter.SingleToInt32Bits(1f) + BitConverter.SingleToInt32Bits(2f), new CCVector2(1, 2).GetHashCode());
        var nan = new CCVector2(float.NaN, 0);
        CCVector2 nanCopy = nan;
        Assert.False(nan == nanCopy);
        Assert.True(nan != nanCopy);
        // Equals follows the == operator here, so a vector holding NaN does not equal its own
        // copy. That differs from float.Equals, which treats NaN as equal to NaN, and such a
        // vector cannot be found again as a dictionary key.
        Assert.False(nan.Equals(nanCopy));
        // Equal numbers are not enough: an object of another type must be rejected.
        Assert.False(new CCVector2(1, 2).Equals((object)new CCPoint(1, 2)));

        // Argument order matters with NaN. A comparison with NaN is false, so the second argument
        // is the result: Max(NaN, 1) is 1, but Max(1, NaN) is NaN. Swapping the operands inside
        // Min or Max would change this.
        Assert.Equal(new CCVector2(1, 0), CCVector2.Max(new CCVector2(float.NaN, 0), new CCVector2(1, 0)));
        Assert.True(float.IsNaN(CCVector2.Max(new CCVector2(1, 0), new CCVector2(float.NaN, 0)).X));
        Assert.Equal(new CCVector2(1, 0), CCVector2.Min(new CCVector2(float.NaN, 0), new CCVector2(1, 0)));
        Assert.True(float.IsNaN(CCVector2.Min(new CCVector2(1, 0), new CCVector2(float.NaN, 0)).X));
        // min wins when min > max
        Assert.Equal(new CCVector2(10, 10), CCVector2.Clamp(new CCVector2(5, 5), new CCVector2(10, 10), CCVector2.Zero));

        // Conversion cuts towards zero and does not round: -1.7 becomes -1 and 2.9 becomes 2.
        Assert.Equal(new Point(-1, 2), new CCVector2(-1.7f, 2.9f).ToPoint());
        // Values outside the int range saturate and NaN becomes 0, so the result does not depend
        // on how the processor handles an overflowing cast.
        Assert.Equal(new Point(int.MaxValue, 0), new CCVector2(1e20f, float.NaN).ToPoint());

        // A quaternion stores the sine and cosine of half the angle, so PI / 4 here describes a
        // turn of PI / 2 about Z, which carries UnitX to UnitY.
        float s = MathF.Sin(MathF.PI / 4), c = MathF.Cos(MathF.PI / 4);
        Oracle.Close([0f, 1f], CCVector2.Transform(CCVector2.UnitX, new CCQuaternion(0, 0, s, c)).Parts(), "quarter turn");
        var v = new CCVector2(3, -4);
        Assert.Equal(v, CCVector2.Transform(v, CCQuaternion.Identity));
        Assert.Equal(v, CCVector2.Transform(v, Matrix.Identity));
        Matrix moved = Matrix.CreateTranslation(10, 20, 30);
        // The position moves by the X and Y translation, 3 + 10 and -4 + 20; the 30 along Z has no
        // component to land in.
        Assert.Equal(new CCVector2(13, 16), CCVector2.Transform(v, moved));
        Assert.Equal(v, CCVector2.TransformNormal(v, moved));

        Assert.Equal((CCVector2.One, CCVector2.UnitX, CCVector2.UnitY), (new CCVector2(1), new CCVector2(1, 0), new CCVector2(0, 1)));
    }

    [Fact]
    public void ArrayTransforms()
    {
        Matrix m = Matrix.CreateTranslation(1, 2, 0);
        CCVector2[] src = [new(0, 0), new(1, 1), new(2, 2)];

        var dst = new CCVector2[5];
        // The arguments run source, source index, matrix, destination, destination index, length.
        // Elements 1 and 2 go to slots 3 and 4: (1, 1) + (1, 2) = (2, 3) and (2, 2) + (1, 2) = (3,
        // 4). Slots 0 to 2 keep their defaults.
        CCVector2.Transform(src, 1, m, dst, 3, 2);
        Assert.Equal([default, default, default, new(2, 3), new(3, 4)], dst);
        // A length of 0 is accepted and raises no error.
        CCVector2.TransformNormal(src, 0, m, dst, 0, 0);
        Assert.Equal(default, dst[0]);

        // Overlapping ranges of one array read elements already written.
        CCVector2[] same = [new(0, 0), new(0, 0), new(0, 0)];
        // Slot 1 becomes (0, 0) + (1, 2) = (1, 2), and slot 2 is then computed from that new
        // value, giving (2, 4). The elements must therefore be handled in ascending order without
        // buffering; a snapshot of the source would give (1, 2) twice.
        CCVector2.Transform(same, 0, m, same, 1, 2);
        Assert.Equal([new(0, 0), new(1, 2), new(2, 4)], same);

        var rotated = new CCVector2[3];
        // The sine of the float PI is not exactly zero, so the half turn is compared with a
        // tolerance.
        CCVector2.Transform(src, CCQuaternion.CreateFromAxisAngle(CCVector3.UnitZ, MathF.PI), rotated);
        Oracle.Close([-2f, -2f], rotated[2].Parts(), "rotated");
        // The destination has one slot more than the source, which is allowed; only a shorter one
        // is refused.
        var normals = new CCVector2[4];
        CCVector2.TransformNormal(src, Matrix.CreateScale(2), normals);
        Assert.Equal(new CCVector2(4, 4), normals[2]);

        Assert.Equal("sourceArray", Assert.Throws<ArgumentNullException>(() => CCVector2.Transform(null!, 0, m, dst, 0, 1)).ParamName);
        Assert.Equal("destinationArray", Assert.Throws<ArgumentNullException>(() => CCVector2.Transform(src, 0, m, null!, 0, 1)).ParamName);
        Assert.Equal("sourceArray", Assert.Throws<ArgumentNullException>(() => CCVector2.Transform(null!, m, dst)).ParamName);
        // The range test comes to 3 < 4 + 0, so a start index beyond the end is refused even when
        // nothing would be copied.
        Assert.Equal("Source array length is lesser than sourceIndex + length",
            Assert.Throws<ArgumentException>(() => CCVector2.TransformNormal(src, 4, m, dst, 0, 0)).Message);
        // Five slots are fewer than 4 + 2.
        Assert.Equal("Destination array length is lesser than destinationIndex + length",
            Assert.Throws<ArgumentException>(() => CCVector2.Transform(src, 0, CCQuaternion.Identity, dst, 4, 2)).Message);
        // The whole-array matrix transform reports a short destination with the text of the
        // indexed form, while TransformNormal below has a text of its own. The messages are pinned
        // exactly, so unifying them would break this test.
        Assert.Equal("Destination array length is lesser than destinationIndex + length",
            Assert.Throws<ArgumentException>(() => CCVector2.Transform(src, m, new CCVector2[2])).Message);
        Assert.Equal("Destination array length is lesser than source array length",
            Assert.Throws<ArgumentException>(() => CCVector2.TransformNormal(src, m, new CCVector2[2])).Message);
        // A negative index passes the length test, because -1 + 2 = 1 is within 3, and fails only
        // at the element access. Hence the different exception type.
        Assert.Throws<IndexOutOfRangeException>(() => CCVector2.Transform(src, -1, m, dst, 0, 2));
    }
}
