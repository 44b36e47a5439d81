/*
 * Checks the spline and Bezier functions and the CCMathHelper functions with exact values where
 * they are known, and against separate formulas on random input elsewhere. The sine and cosine
 * tests depend on call order, because results are cached between calls.
 */
using QxAction;

namespace QxFrame.Tests.ActionMath;

public class SplineMathTest
{
    [Fact]
    public void CardinalSplineEndsAndTension()
    {
        Random r = Oracle.Rng(120);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            CCPoint p0 = new(r.F(), r.F()), p1 = new(r.F(), r.F()), p2 = new(r.F(), r.F()), p3 = new(r.F(), r.F());
            float tension = r.F(2);
            // At the ends the curve must hit p1 and p2 exactly, whatever the tension. The outer
            // points only shape the slope in between.
            Assert.Equal(p1, CCSplineMath.CCCardinalSplineAt(p0, p1, p2, p3, tension, 0));
            Assert.Equal(p2, CCSplineMath.CCCardinalSplineAt(p0, p1, p2, p3, tension, 1));

            // Tension 0 is the uniform Catmull-Rom segment.
            float t = r.Unit();
            CCPoint catmull = CCSplineMath.CCCardinalSplineAt(p0, p1, p2, p3, 0, t);
            Oracle.Close([MathHelper.CatmullRom(p0.X, p1.X, p2.X, p3.X, t), MathHelper.CatmullRom(p0.Y, p1.Y, p2.Y, p3.Y, t)],
                [catmull.X, catmull.Y], "Catmull-Rom", 1e-4f);

            float a = r.F(), b = r.F(), c = r.F(), d = r.F();
            // The reference sums run in double, so that the tolerance mostly measures the float
            // error of the tested functions.
            double u = 1 - (double)t;
            Oracle.Close(u * u * u * a + 3 * t * u * u * b + 3 * t * (double)t * u * c + (double)t * t * t * d,
                CCSplineMath.CubicBezier(a, b, c, d, t), "CubicBezier", 1e-5);
            Oracle.Close(u * u * a + 2 * u * t * b + (double)t * t * c, CCSplineMath.QuadBezier(a, b, c, t), "QuadBezier", 1e-5);
        }

        var q1 = new CCPoint(0, 0);
        var q2 = new CCPoint(1, 0);
        var far = new CCPoint(-50, 80);
        // Tension 1 removes the pull of the outer points, so even very distant ones leave the
        // midpoint halfway between q1 and q2.
        Assert.Equal(new CCPoint(0.5f, 0), CCSplineMath.CCCardinalSplineAt(far, q1, q2, -far, 1, 0.5f));
        // Tension is clamped to the range 0 to 1: 5 acts like 1 here, and -2 acts like 0 in the
        // next case.
        Assert.Equal(CCSplineMath.CCCardinalSplineAt(far, q1, q2, far, 1, 0.3f), CCSplineMath.CCCardinalSplineAt(far, q1, q2, far, 5, 0.3f));
        Assert.Equal(CCSplineMath.CCCardinalSplineAt(far, q1, q2, far, 0, 0.3f), CCSplineMath.CCCardinalSplineAt(far, q1, q2, far, -2, 0.3f));
        // Evenly spaced controls give a straight line: (0 + 3 + 6 + 3) / 8 = 1.5.
        Assert.Equal(1.5f, CCSplineMath.CubicBezier(0, 1, 2, 3, 0.5f));
        Assert.Equal(4f, CCSplineMath.CubicBezier(4, 1, 2, 3, 0));
        Assert.Equal(3f, CCSplineMath.CubicBezier(4, 1, 2, 3, 1));
        Assert.Equal(1f, CCSplineMath.QuadBezier(0, 1, 2, 0.5f));
    }

    [Fact]
    public void CachedTrigonometry()
    {
        // The caches start at Sin(0) = 0 and Cos(0) = 1.
        Assert.Equal(0f, CCMathHelper.Sin(0));
        Assert.Equal(1f, CCMathHelper.Cos(0));
        Random r = Oracle.Rng(121);
        for (int i = 0; i < 500; i++)
        {
            float x = r.F(10);
            Assert.Equal((float)Math.Sin(x), CCMathHelper.Sin(x));
            // Repeats the argument just used, so that a cached answer must match the computed one.
            Assert.Equal(CCMathHelper.Sin(x), CCMathHelper.Sin(x));
            Assert.Equal((float)Math.Cos(x), CCMathHelper.Cos(x));
            // A changed sign must count as a new argument and not return the result kept for x.
            Assert.Equal((float)Math.Sin(-x), CCMathHelper.Sin(-x));
        }
        Assert.True(float.IsNaN(CCMathHelper.Sin(float.NaN)));
        // A NaN argument must not stick in the cache and spoil the calls after it.
        Assert.Equal(0f, CCMathHelper.Sin(0));
        Assert.Equal(1f, CCMathHelper.Cos(0));
    }

    [Fact]
    public void ConversionsAndIntegerLerp()
    {
        Assert.Equal(MathF.PI, CCMathHelper.ToRadians(180));
        Assert.Equal(180f, CCMathHelper.ToDegrees(MathF.PI));
        // The step of 5.5 is cut toward zero, as is -5.5 in the next case. Amounts above 1
        // extrapolate, and results too large for an int stop at int.MaxValue.
        Assert.Equal(5, CCMathHelper.Lerp(0, 10, 0.55f));
        Assert.Equal(-5, CCMathHelper.Lerp(0, -10, 0.55f));
        Assert.Equal(20, CCMathHelper.Lerp(0, 10, 2f));
        Assert.Equal(int.MaxValue, CCMathHelper.Lerp(0, int.MaxValue, 4f));
        Assert.Equal(0, CCMathHelper.Lerp(0, 10, float.NaN));
        // The difference wraps in 32 bits: int.MinValue - int.MaxValue is 1.
        Assert.Equal(int.MaxValue, CCMathHelper.Lerp(int.MaxValue, int.MinValue, 1f));
        // This difference wraps as well, but the amount of 0 cancels it and leaves the start
        // value.
        Assert.Equal(-100, CCMathHelper.Lerp(-100, int.MaxValue, 0f));
    }
}
