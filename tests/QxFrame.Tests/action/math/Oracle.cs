/*
 * Supplies the maths tests with repeatable random inputs, converts QxAction values to their
 * System.Numerics counterparts and compares results. A test takes a generator from Rng and draws
 * from it in sequence, so adding, removing or reordering a draw changes the values drawn after it.
 * Sn builds the reference library's operand, Parts flattens a result from either library, and
 * Exact or Close compares the two arrays index by index. InCommaCulture and InCulture run a body
 * under another current culture and put the caller's back afterwards.
 */
using System.Globalization;
using QxAction;
using SN = System.Numerics;

namespace QxFrame.Tests.ActionMath;

/// <summary>Seeded inputs, conversions to System.Numerics and value comparisons for the maths tests.</summary>
internal static class Oracle
{
    public const int Cases = 3000;

    /// <summary>
    /// The same salt gives the same sequence, so a failing case repeats on the next run; different
    /// salts keep tests from sharing inputs.
    /// </summary>
    public static Random Rng(int salt = 0) => new(20240917 + salt);

    /// <summary>
    /// NextDouble lies in [0, 1), so 0.25 with range 10 gives (0.5 - 1) * 10 = -5.
    /// </summary>
    public static float F(this Random r, float range = 10f) => (float)((r.NextDouble() * 2 - 1) * range);

    public static float Unit(this Random r) => (float)r.NextDouble();

    public static CCVector2 V2(this Random r, float range = 10f) => new(r.F(range), r.F(range));
    public static CCVector3 V3(this Random r, float range = 10f) => new(r.F(range), r.F(range), r.F(range));
    public static CCVector4 V4(this Random r, float range = 10f) => new(r.F(range), r.F(range), r.F(range), r.F(range));

    /// <summary>A random unit quaternion.</summary>
    public static CCQuaternion Q(this Random r)
    {
        var q = new CCQuaternion(r.F(1), r.F(1), r.F(1), r.F(1));
        // A draw too close to zero has no reliable direction and normalizing would divide by its
        // tiny length, so identity takes its place.
        return CCQuaternion.Normalize(q.LengthSquared() < 1e-4f ? CCQuaternion.Identity : q);
    }

    public static Matrix M(this Random r, float range = 10f)
    {
        var m = new Matrix();
        // The sixteen entries are independent, so the matrix may be close to singular; Affine
        // suits tests that need an inverse.
        for (int i = 0; i < 16; i++) m[i] = r.F(range);
        return m;
    }

    /// <summary>scale·rotation·translation with positive scales, well conditioned.</summary>
    public static Matrix Affine(this Random r) =>
        Matrix.CreateScale(0.5f + r.Unit() * 2, 0.5f + r.Unit() * 2, 0.5f + r.Unit() * 2)
        * Matrix.CreateFromQuaternion(r.Q()) * Matrix.CreateTranslation(r.V3());

    public static SN.Vector2 Sn(this CCVector2 v) => new(v.X, v.Y);
    public static SN.Vector3 Sn(this CCVector3 v) => new(v.X, v.Y, v.Z);
    public static SN.Vector4 Sn(this CCVector4 v) => new(v.X, v.Y, v.Z, v.W);
    public static SN.Quaternion Sn(this CCQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static SN.Plane Sn(this Plane p) => new(p.Normal.X, p.Normal.Y, p.Normal.Z, p.D);

    public static SN.Matrix4x4 Sn(this Matrix m) => new(
        m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    public static float[] Parts(this CCVector2 v) => [v.X, v.Y];
    public static float[] Parts(this CCVector3 v) => [v.X, v.Y, v.Z];
    public static float[] Parts(this CCVector4 v) => [v.X, v.Y, v.Z, v.W];
    public static float[] Parts(this CCQuaternion q) => [q.X, q.Y, q.Z, q.W];
    public static float[] Parts(this Matrix m) => Matrix.ToFloatArray(m);
    public static float[] Parts(this SN.Vector2 v) => [v.X, v.Y];
    public static float[] Parts(this SN.Vector3 v) => [v.X, v.Y, v.Z];
    public static float[] Parts(this SN.Vector4 v) => [v.X, v.Y, v.Z, v.W];
    public static float[] Parts(this SN.Quaternion q) => [q.X, q.Y, q.Z, q.W];

    public static float[] Parts(this SN.Matrix4x4 m) =>
    [
        m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44,
    ];

    /// <summary>Component-wise ==, so +0 and -0 agree and NaN never does.</summary>
    public static void Exact(float[] expected, float[] actual, string what)
    {
        // Checked first, so a shorter actual array fails here instead of running out of range, and
        // a longer one cannot pass on its leading part.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(expected[i] == actual[i], $"{what}[{i}]: expected {expected[i]:R}, got {actual[i]:R}");
    }

    /// <summary>|e - a| ≤ abs + rel·max(|e|, |a|) per component.</summary>
    public static void Close(float[] expected, float[] actual, string what, float abs = 1e-6f, float rel = 1e-5f)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Close(expected[i], actual[i], $"{what}[{i}]", abs, rel);
    }

    public static void Close(double expected, double actual, string what, double abs = 1e-6, double rel = 1e-5)
    {
        // For 100 against 100.0005 the bound is about 1e-6 + 1e-5 * 100 = 0.001, so the pair
        // passes. The absolute term matters near zero, where the relative one vanishes. A NaN on
        // either side makes the comparison false and fails.
        double bound = abs + rel * Math.Max(Math.Abs(expected), Math.Abs(actual));
        Assert.True(Math.Abs(expected - actual) <= bound, $"{what}: expected {expected:R}, got {actual:R}");
    }

    /// <summary>Runs <paramref name="body"/> with a culture that writes "1,5" and a minus sign U+2212.</summary>
    public static void InCommaCulture(Action body)
    {
        // InvariantCulture is read-only; the clone can be edited without touching the shared
        // instance.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        culture.NumberFormat.NegativeSign = "\u2212";
        InCulture(culture, body);
    }

    public static void InCulture(CultureInfo culture, Action body)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            body();
        }
        finally
        {
            // Runs even when an assertion in the body throws, so a failed test does not leave its
            // culture behind for later code.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
