/*
 * Pins the conventions of the maths helpers: rotation order and Euler ranges, comparison
 * tolerances, curve evaluation and random ranges. Rotations are checked against System.Numerics
 * quaternions, and by the angle between two rotations where several Euler triples could describe
 * the same one. The random inputs come from fixed seeds, so a failure repeats on the next run.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class MathsTest
{
    private const float Rad = MathF.PI / 180f;

    private static float AngleBetween(Quaternion a, Quaternion b) => Rotation.Angle(a, b);

    [Fact]
    public void EulerAppliesZThenXThenY_MatchingYawPitchRoll()
    {
        var rng = new Random(1234);
        for (int i = 0; i < 2000; i++)
        {
            float x = (float)(rng.NextDouble() * 720 - 360), y = (float)(rng.NextDouble() * 720 - 360), z = (float)(rng.NextDouble() * 720 - 360);
            Quaternion q = Rotation.Euler(x, y, z);
            // In a quaternion product the right factor acts first, so this turns about Z, then X,
            // then Y. Euler takes degrees while System.Numerics takes radians, hence Rad.
            Quaternion composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Rad)
                                  * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Rad)
                                  * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Rad);
            Assert.True(AngleBetween(composed, q) < 0.01f, $"{x},{y},{z}");
            Assert.True(AngleBetween(Quaternion.CreateFromYawPitchRoll(y * Rad, x * Rad, z * Rad), q) < 0.01f);
        }
    }

    [Fact]
    public void HamiltonProductRotatesByTheRightFactorFirst()
    {
        // The two orders give different results for this vector: b turns (0,0,1) to (0,-1,0),
        // which a leaves alone, whereas a first would give (1,0,0) and b would leave that alone.
        Quaternion a = Rotation.Euler(0, 90, 0), b = Rotation.Euler(90, 0, 0);
        var v = new Vector3(0, 0, 1);
        Vector3 viaProduct = Vector3.Transform(v, a * b);
        Vector3 stepwise = Vector3.Transform(Vector3.Transform(v, b), a);
        Assert.True(Vector3.Distance(viaProduct, stepwise) < 1e-5f);
    }

    [Fact]
    public void EulerReadBackRoundTripsWithXWithinNinetyAndEveryAngleInRange()
    {
        var rng = new Random(99);
        for (int i = 0; i < 5000; i++)
        {
            Quaternion q = Quaternion.Normalize(new Quaternion(
                (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1));
            Vector3 e = Rotation.ToEuler(q);
            foreach (float a in new[] { e.X, e.Y, e.Z })
                Assert.InRange(a, 0f, 359.99999f);
            // X spans only -90 to 90 degrees, and its negative half is reported as 270 to 360. The
            // small margins allow for float rounding.
            Assert.True(e.X <= 90.0001f || e.X >= 269.9999f, $"x = {e.X}");
            Assert.True(AngleBetween(q, Rotation.Euler(e)) < 0.05f, $"{q} -> {e}");
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-30, -45, -60)]
    [InlineData(90, 0, 0)]
    [InlineData(-90, 30, 0)]
    [InlineData(0, 359.5f, 0)]
    [InlineData(10, 180, 270)]
    public void KnownEulerAnglesComeBackInTheCanonicalRange(float x, float y, float z)
    {
        Vector3 back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Assert.True(AngleBetween(Rotation.Euler(x, y, z), Rotation.Euler(back)) < 0.05f);
        // With X at 90 or -90, Y and Z turn about the same axis and only their combination is
        // fixed, so single angles can't be compared. Those rows rely on the rotation check above.
        if (MathF.Abs(x) < 89f)
        {
            // C# keeps the sign of the dividend in a remainder, so 360 is added before the second
            // one: -30 stays -30, becomes 330, and stays 330.
            static float Wrap(float a) => ((a % 360) + 360) % 360;
            Assert.Equal(Wrap(x), back.X, 2);
            Assert.Equal(Wrap(y), back.Y, 2);
            Assert.Equal(Wrap(z), back.Z, 2);
        }
    }

    [Fact]
    public void LookRotationPointsForwardAlongTheDirection()
    {
        Quaternion q = Rotation.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, q), Vector3.UnitX) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, q), Vector3.UnitY) < 1e-5f);
        Assert.Equal(90f, Rotation.ToEuler(q).Y, 3);
    }

    [Fact]
    public void VectorEqualityUsesTheSquaredDistanceThreshold()
    {
        // The vector cut-off lies between a distance of 9e-6 and one of 2e-5; the scalar one below
        // lies between 5e-7 and 1e-5.
        Assert.True(EngineMath.Approximately(new Vector3(1, 2, 3), new Vector3(1, 2, 3 + 9e-6f)));
        Assert.False(EngineMath.Approximately(new Vector3(1, 2, 3), new Vector3(1, 2, 3 + 2e-5f)));
        Assert.True(EngineMath.Approximately(1f, 1f + 5e-7f));
        Assert.False(EngineMath.Approximately(1f, 1.00001f));
    }

    [Fact]
    public void CurveEvaluatesHermiteSegments()
    {
        // The line runs from (0,0) to (2,4), a slope of 2, so time 1 gives 2. Times outside the
        // keys hold the end values.
        Curve linear = Curve.Linear(0, 0, 2, 4);
        Assert.Equal(2f, linear.Evaluate(1), 5);
        Assert.Equal(0f, linear.Evaluate(-1), 5);  // clamped before
        Assert.Equal(4f, linear.Evaluate(3), 5);   // and after

        // Depth curve: (0,0), (0.5,1), (1,0) with flat tangents.
        var depth = new Curve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        Assert.Equal(1f, depth.Evaluate(0.5f), 5);
        Assert.Equal(0.5f, depth.Evaluate(0.25f), 5);       // smoothstep midpoint
        Assert.Equal(0.15625f, depth.Evaluate(0.125f), 5);  // 3t²-2t³ at t = 0.25
        // The curve mirrors about its middle key, so times equally far from 0.5 must agree.
        Assert.Equal(depth.Evaluate(0.3f), depth.Evaluate(0.7f), 5);

        // The loop is one unit long, so 2.25 falls two whole turns later at 0.25.
        var looping = new Curve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 1, 0)) { PostWrapMode = CurveWrapMode.Loop };
        Assert.Equal(looping.Evaluate(0.25f), looping.Evaluate(2.25f), 5);
    }

    [Fact]
    public void SeededRandomRepeatsAndKeepsItsRanges()
    {
        var a = new RandomGenerator(42);
        var b = new RandomGenerator(42);
        for (int i = 0; i < 100; i++)
            Assert.Equal(a.NextUInt(), b.NextUInt());

        var r = new RandomGenerator(7);
        bool sawLow = false, sawHigh = false;
        for (int i = 0; i < 20000; i++)
        {
            // The integer range leaves out its upper bound, so 179 is the highest result. With
            // 20000 draws over 360 values, both ends should turn up, which the two flags confirm.
            int n = r.Range(-180, 180);
            Assert.InRange(n, -180, 179);
            sawLow |= n == -180;
            sawHigh |= n == 179;
            Assert.InRange(r.Range(2f, 3f), 2f, 3f);
            Assert.True(r.InsideUnitSphere.LengthSquared() <= 1f);
        }
        Assert.True(sawLow && sawHigh);
        // An empty integer range gives its lower bound instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
    }
}
