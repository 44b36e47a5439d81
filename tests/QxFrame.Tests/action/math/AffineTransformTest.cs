/*
 * Checks CCAffineTransform in two ways: against System.Numerics.Matrix3x2 on random input, and
 * against results worked out by hand. The random comparison covers the static operations, with
 * tolerances that allow for different rounding. The fixed cases pin what such a comparison leaves
 * open, such as the order of concatenation, integer truncation, singular input, and how the scale
 * and rotation accessors affect each other. Helpers turn both types into arrays of six numbers in
 * the same order so that they can be compared.
 */
using QxAction;
using SN = System.Numerics;

namespace QxFrame.Tests.ActionMath;

public class AffineTransformTest
{
    private static CCAffineTransform T(Random r) => new(r.F(3), r.F(3), r.F(3), r.F(3), r.F(), r.F());

    /// <summary>
    /// Both types multiply row vectors from the left, so the six fields map across in order without
    /// transposing.
    /// </summary>
    private static SN.Matrix3x2 Sn(CCAffineTransform t) => new(t.a, t.b, t.c, t.d, t.tx, t.ty);

    private static float[] Parts(CCAffineTransform t) => [t.a, t.b, t.c, t.d, t.tx, t.ty];

    private static float[] Parts(SN.Matrix3x2 m) => [m.M11, m.M12, m.M21, m.M22, m.M31, m.M32];

    [Fact]
    public void AgreesWithMatrix3x2()
    {
        Random r = Oracle.Rng(100);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            CCAffineTransform t1 = T(r), t2 = T(r);
            SN.Matrix3x2 m1 = Sn(t1), m2 = Sn(t2);
            float x = r.F(), y = r.F(), angle = r.F(7);

            // Concat applies its first argument first, just as m1 * m2 does for row vectors.
            Oracle.Close(Parts(m1 * m2), Parts(CCAffineTransform.Concat(t1, t2)), "Concat", 1e-4f);
            // Matrix3x2 snaps angles near multiples of π/2; skip those.
            if (MathF.Abs(MathF.IEEERemainder(angle, MathF.PI / 2)) > 0.01f)
                Oracle.Close(Parts(SN.Matrix3x2.CreateRotation(angle) * m1), Parts(CCAffineTransform.Rotate(t1, angle)), "Rotate", 1e-5f);
            // Translate, Scale and Rotate put the new step before the existing transform, hence
            // the new matrix on the left.
            Oracle.Close(Parts(SN.Matrix3x2.CreateTranslation(x, y) * m1), Parts(CCAffineTransform.Translate(t1, x, y)), "Translate", 1e-4f);
            Oracle.Close(Parts(SN.Matrix3x2.CreateScale(x, y) * m1), Parts(CCAffineTransform.Scale(t1, x, y)), "Scale", 1e-5f);
            var point = new CCPoint(x, y);
            SN.Vector2 mapped = SN.Vector2.Transform(new SN.Vector2(x, y), m1);
            Oracle.Close([mapped.X, mapped.Y], [t1.Transform(point).X, t1.Transform(point).Y], "Transform point", 1e-4f);
            // A size has no position, so the reference drops the translation as well.
            SN.Vector2 linear = SN.Vector2.TransformNormal(new SN.Vector2(x, y), m1);
            CCSize size = CCAffineTransform.Transform(new CCSize(x, y), t1);
            Oracle.Close([linear.X, linear.Y], [size.Width, size.Height], "Transform size", 1e-4f);
            // Close to a zero determinant the inverse magnifies rounding errors beyond any useful
            // tolerance, so such matrices are left out.
            if (MathF.Abs(m1.GetDeterminant()) > 0.1f && SN.Matrix3x2.Invert(m1, out SN.Matrix3x2 inverse))
                Oracle.Close(Parts(inverse), Parts(CCAffineTransform.Invert(t1)), "Invert", 1e-3f, 1e-4f);
            CCAffineTransform lerped = default;
            CCAffineTransform.Lerp(ref t1, ref t2, 0.3f, out lerped);
            Oracle.Close(Parts(SN.Matrix3x2.Lerp(m1, m2, 0.3f)), Parts(lerped), "Lerp", 1e-5f);
        }
    }

    [Fact]
    public void PinnedTransforms()
    {
        CCAffineTransform turn = CCAffineTransform.Rotate(CCAffineTransform.Identity, MathF.PI / 2);
        CCPoint up = turn.Transform(new CCPoint(1, 0));
        Oracle.Close([0f, 1f], [up.X, up.Y], "quarter turn");

        var move = new CCAffineTransform(1, 0, 0, 1, 10, 0);
        var scale = new CCAffineTransform(2, 0, 0, 2, 0, 0);
        // Moving first and then doubling takes the origin to (0 + 10) * 2 = 20; in the other order
        // the doubling has no effect on it and the result is 10.
        Assert.Equal(new CCPoint(20, 0), CCAffineTransform.Concat(move, scale).Transform(CCPoint.Zero));
        Assert.Equal(new CCPoint(10, 0), CCAffineTransform.Concat(scale, move).Transform(CCPoint.Zero));
        CCAffineTransform later = scale;
        // ConcatTranslation adds its step after the scale, so the 5 stays 5. The static Translate
        // adds it before, and the scale doubles it to 10.
        later.ConcatTranslation(5, 0);
        Assert.Equal(new CCPoint(5, 0), later.Transform(CCPoint.Zero));
        Assert.Equal(new CCPoint(10, 0), CCAffineTransform.Translate(scale, 5, 0).Transform(CCPoint.Zero));
        CCAffineTransform chained = move;
        chained.Concat(scale);
        Assert.Equal(CCAffineTransform.Concat(move, scale), chained);
        chained = move;
        chained.Concat(ref scale);
        Assert.Equal(CCAffineTransform.Concat(move, scale), chained);

        Assert.Equal(CCAffineTransform.Identity, CCAffineTransform.Invert(CCAffineTransform.Identity));
        // The determinant is 0, and dividing by it yields infinities or NaN in all six parts
        // instead of an exception.
        Assert.All(Parts(CCAffineTransform.Invert(new CCAffineTransform(0, 0, 0, 0, 1, 1))), f => Assert.False(float.IsFinite(f)));

        var half = new CCAffineTransform(0.5f, 0, 0, 0.5f, 0, 0);
        int ix = 1, iy = 1;
        // Integer results are cut toward zero, so 0.5 and -0.5 both become 0; rounding down would
        // give -1 for the second.
        half.Transform(ref ix, ref iy);
        Assert.Equal((0, 0), (ix, iy));
        ix = -1;
        iy = -1;
        half.Transform(ref ix, ref iy);
        Assert.Equal((0, 0), (ix, iy));

        var shear = new CCAffineTransform(1, 2, 3, 4, 5, 6);
        float fx = 1, fy = 1;
        shear.Transform(ref fx, ref fy);
        // x = 1 * 1 + 3 * 1 + 5 = 9 and y = 2 * 1 + 4 * 1 + 6 = 12. The size below leaves out the
        // 5 and 6 and becomes (4, 6).
        Assert.Equal((9f, 12f), (fx, fy));
        shear.Transform(1, 1, out fx, out fy);
        Assert.Equal((9f, 12f), (fx, fy));
        CCPoint p = new(1, 1);
        shear.Transform(ref p);
        Assert.Equal(new CCPoint(9, 12), p);
        Assert.Equal(new CCSize(4, 6), CCAffineTransform.Transform(new CCSize(1, 1), shear));

        // A rectangle maps to the upright box around its turned corners. The unit square at 45
        // degrees reaches from -0.7071 to 0.7071 in x and from 0 to 1.4142 in y.
        CCRect bounds = CCAffineTransform.Transform(new CCRect(0, 0, 1, 1), CCAffineTransform.Rotate(CCAffineTransform.Identity, MathF.PI / 4));
        Oracle.Close([-0.70710677f, 0f, 1.4142135f, 1.4142135f], [bounds.MinX, bounds.MinY, bounds.Size.Width, bounds.Size.Height], "rotated rect");
        CCRect rect = new(1, 1, 2, 3);
        move.Transform(ref rect);
        Assert.Equal(new CCRect(11, 1, 2, 3), rect);
        Assert.Equal(rect, move.Transform(new CCRect(1, 1, 2, 3)));
    }

    [Fact]
    public void ScaleAndRotationAccessors()
    {
        CCAffineTransform t = CCAffineTransform.Identity;
        t.SetScaleRotation(2, 3, 1.0f);
        Oracle.Close(2f, t.GetScaleX(), "scale x");
        Oracle.Close(3f, t.GetScaleY(), "scale y");
        Oracle.Close(1f, t.GetRotationX(), "rotation x");
        Oracle.Close(1f, t.GetRotationY(), "rotation y");
        Assert.Equal(t.GetRotationX(), t.GetRotation());
        // Turning back to 0 must keep the scales, which leaves them on the diagonal.
        t.SetRotation(0);
        Oracle.Close([2f, 0f, 0f, 3f], [t.a, t.b, t.c, t.d], "SetRotation(0)");

        t.SetScale(4, 5);
        Oracle.Close([4f, 5f], [t.GetScaleX(), t.GetScaleY()], "SetScale");
        t.SetRotation(0.5f);
        // Each axis is rescaled along its current direction, so both rotations must still read 0.5
        // afterwards.
        t.SetScaleX(1);
        t.SetScaleY(2);
        Oracle.Close([1f, 2f, 0.5f, 0.5f], [t.GetScaleX(), t.GetScaleY(), t.GetRotationX(), t.GetRotationY()], "set separately");
        // Multiplies the scale of each axis, 1 * 2 and 2 * 3, even though the transform is
        // rotated.
        t.ConcatScale(2, 3);
        Oracle.Close([2f, 6f], [t.GetScaleX(), t.GetScaleY()], "ConcatScale");

        // A skewed transform keeps its skew when its rotation is set.
        var skewed = new CCAffineTransform(1, 0, 0.5f, 1, 7, 8);
        // Skew is the difference between the rotations of the two axes, so setting the rotation
        // has to turn both by the same angle. The translation must not turn with them.
        float skew = skewed.GetRotationY() - skewed.GetRotationX();
        skewed.SetRotation(1f);
        Oracle.Close(skew, skewed.GetRotationY() - skewed.GetRotationX(), "skew kept");
        Assert.Equal((7f, 8f), (skewed.tx, skewed.ty));

        skewed.SetTranslation(1, 2);
        Assert.Equal((1f, 2f), (skewed.TranslationX, skewed.TranslationY));
        skewed.TranslationX = 3;
        skewed.TranslationY = 4;
        Assert.Equal((3f, 4f), (skewed.tx, skewed.ty));

        var m1 = new CCAffineTransform(0, 0, 0, 0, 0, 0);
        var m2 = new CCAffineTransform(2, 4, 6, 8, 10, 12);
        CCAffineTransform mid = default;
        // The start is all zeros, so halfway gives half of each part of m2.
        mid.SetLerp(m1, m2, 0.5f);
        Assert.Equal(new CCAffineTransform(1, 2, 3, 4, 5, 6), mid);
        Assert.True(CCAffineTransform.Equal(mid, new CCAffineTransform(1, 2, 3, 4, 5, 6)));
        Assert.True(mid.Equals(new CCAffineTransform(1, 2, 3, 4, 5, 6)));
        // Comparing with a boxed value of another type returns false instead of failing on the
        // cast.
        Assert.False(mid.Equals((object)mid.Transform(CCPoint.Zero)));
    }
}
