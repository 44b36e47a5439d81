/*
 * Provides 2D vector arithmetic, blending, and matrix and quaternion transforms on a small mutable
 * value type. The operators and value forms carry the formulas, and the reference forms call them,
 * or the same private core, and store the finished result. Blending functions hand each axis to
 * MathHelper on its own. Transforms end in TransformCore, TransformNormalCore or RotateCore, which
 * the single-vector and array overloads share, so a change to a core reaches both. Array overloads
 * call ArrayChecks before their loop starts.
 */
using System.Diagnostics;

namespace QxAction;

/// <summary>
/// Single-precision two-component vector. Static operations come as a value form and a reference form
/// (operands by <c>in</c>, result to a trailing <c>out</c>, which may alias an operand); both compute alike.
/// </summary>
[DebuggerDisplay("{DebugDisplayString,nq}")]
public struct CCVector2 : IEquatable<CCVector2>
{
    public float X;
    public float Y;

    public CCVector2(float x, float y)
    {
        X = x;
        Y = y;
    }

    public CCVector2(float value)
    {
        X = value;
        Y = value;
    }

    /// <summary>
    /// Built afresh on each read, so a caller that alters its copy cannot change the constant for
    /// others.
    /// </summary>
    public static CCVector2 Zero => default;
    public static CCVector2 One => new(1f, 1f);
    public static CCVector2 UnitX => new(1f, 0f);
    public static CCVector2 UnitY => new(0f, 1f);

    /// <summary>
    /// The DebuggerDisplay attribute names this property inside a string, so a rename must be made
    /// there too; the compiler does not check it.
    /// </summary>
    public readonly string DebugDisplayString => FloatBits.Text(X) + "  " + FloatBits.Text(Y);

    #region Operators

    /// <summary>
    /// Negating a zero component gives -0, which still compares equal to 0.
    /// </summary>
    public static CCVector2 operator -(CCVector2 value) => new(-value.X, -value.Y);
    public static CCVector2 operator +(CCVector2 value1, CCVector2 value2) => new(value1.X + value2.X, value1.Y + value2.Y);
    public static CCVector2 operator -(CCVector2 value1, CCVector2 value2) => new(value1.X - value2.X, value1.Y - value2.Y);
    /// <summary>
    /// Works component by component: (2, 3) * (4, 5) is (8, 15), while Dot of the same pair is the
    /// scalar 23.
    /// </summary>
    public static CCVector2 operator *(CCVector2 value1, CCVector2 value2) => new(value1.X * value2.X, value1.Y * value2.Y);
    public static CCVector2 operator *(CCVector2 value, float scaleFactor) => new(value.X * scaleFactor, value.Y * scaleFactor);
    public static CCVector2 operator *(float scaleFactor, CCVector2 value) => new(value.X * scaleFactor, value.Y * scaleFactor);
    /// <summary>
    /// Float division does not throw: a zero component in value2 gives an infinity, or NaN for 0 /
    /// 0.
    /// </summary>
    public static CCVector2 operator /(CCVector2 value1, CCVector2 value2) => new(value1.X / value2.X, value1.Y / value2.Y);
    public static CCVector2 operator /(CCVector2 value1, float divider) => Divide(value1, divider);
    /// <summary>
    /// Exact comparison without tolerance: -0 equals 0, and a vector holding NaN is unequal even to
    /// itself.
    /// </summary>
    public static bool operator ==(CCVector2 value1, CCVector2 value2) => value1.X == value2.X && value1.Y == value2.Y;
    public static bool operator !=(CCVector2 value1, CCVector2 value2) => !(value1 == value2);

    #endregion

    #region Arithmetic

    public static CCVector2 Add(CCVector2 value1, CCVector2 value2) => value1 + value2;
    /// <summary>
    /// The operator works on copies and returns a finished vector before result is written, which
    /// is what lets result be the same variable as value1 or value2.
    /// </summary>
    public static void Add(in CCVector2 value1, in CCVector2 value2, out CCVector2 result) => result = value1 + value2;

    public static CCVector2 Subtract(CCVector2 value1, CCVector2 value2) => value1 - value2;
    public static void Subtract(in CCVector2 value1, in CCVector2 value2, out CCVector2 result) => result = value1 - value2;

    public static CCVector2 Multiply(CCVector2 value1, CCVector2 value2) => value1 * value2;
    public static void Multiply(in CCVector2 value1, in CCVector2 value2, out CCVector2 result) => result = value1 * value2;

    public static CCVector2 Multiply(CCVector2 value1, float scaleFactor) => value1 * scaleFactor;
    public static void Multiply(in CCVector2 value1, float scaleFactor, out CCVector2 result) => result = value1 * scaleFactor;

    public static CCVector2 Divide(CCVector2 value1, CCVector2 value2) => value1 / value2;
    public static void Divide(in CCVector2 value1, in CCVector2 value2, out CCVector2 result) => result = value1 / value2;

    /// <summary>Multiplies by the reciprocal of <paramref name="divider"/>, taken once.</summary>
    public static CCVector2 Divide(CCVector2 value1, float divider)
    {
        // One division and two multiplications can differ in the last bit from dividing each
        // component. A divider of 0 gives an infinite r, so (0, 5) becomes (NaN, infinity). A tiny
        // divider such as 1e-39 also makes r infinite, although 1e-39 / 1e-39 done directly would
        // be 1.
        float r = 1f / divider;
        return new CCVector2(value1.X * r, value1.Y * r);
    }

    public static void Divide(in CCVector2 value1, float divider, out CCVector2 result) => result = Divide(value1, divider);

    public static CCVector2 Negate(CCVector2 value) => -value;
    public static void Negate(in CCVector2 value, out CCVector2 result) => result = -value;

    public static float Dot(CCVector2 value1, CCVector2 value2) => value1.X * value2.X + value1.Y * value2.Y;
    public static void Dot(in CCVector2 value1, in CCVector2 value2, out float result) => result = Dot(value1, value2);

    public static float DistanceSquared(CCVector2 value1, CCVector2 value2)
    {
        // The sign of each difference vanishes when squared, so the operand order does not matter.
        // From (1, 2) to (4, 6) the differences are -3 and -4, the result is 25, and Distance
        // returns 5.
        float dx = value1.X - value2.X, dy = value1.Y - value2.Y;
        return dx * dx + dy * dy;
    }

    public static void DistanceSquared(in CCVector2 value1, in CCVector2 value2, out float result) =>
        result = DistanceSquared(value1, value2);

    public static float Distance(CCVector2 value1, CCVector2 value2) => MathF.Sqrt(DistanceSquared(value1, value2));
    public static void Distance(in CCVector2 value1, in CCVector2 value2, out float result) => result = Distance(value1, value2);

    #endregion

    #region Per-component functions

    /// <summary>a &lt; b ? a : b per component (NaN in the first operand loses).</summary>
    public static CCVector2 Min(CCVector2 value1, CCVector2 value2) =>
        new(MathHelper.Min(value1.X, value2.X), MathHelper.Min(value1.Y, value2.Y));

    public static void Min(in CCVector2 value1, in CCVector2 value2, out CCVector2 result) => result = Min(value1, value2);

    /// <summary>a &gt; b ? a : b per component (NaN in the first operand loses).</summary>
    public static CCVector2 Max(CCVector2 value1, CCVector2 value2) =>
        new(MathHelper.Max(value1.X, value2.X), MathHelper.Max(value1.Y, value2.Y));

    public static void Max(in CCVector2 value1, in CCVector2 value2, out CCVector2 result) => result = Max(value1, value2);

    /// <summary>Per component <see cref="MathHelper.Clamp(float,float,float)"/>: min wins when min &gt; max.</summary>
    public static CCVector2 Clamp(CCVector2 value1, CCVector2 min, CCVector2 max) =>
        new(MathHelper.Clamp(value1.X, min.X, max.X), MathHelper.Clamp(value1.Y, min.Y, max.Y));

    public static void Clamp(in CCVector2 value1, in CCVector2 min, in CCVector2 max, out CCVector2 result) =>
        result = Clamp(value1, min, max);

    /// <summary>
    /// Both axes share one amount, which is passed on without a limit here; its treatment outside
    /// 0..1 rests with MathHelper.Lerp.
    /// </summary>
    public static CCVector2 Lerp(CCVector2 value1, CCVector2 value2, float amount) =>
        new(MathHelper.Lerp(value1.X, value2.X, amount), MathHelper.Lerp(value1.Y, value2.Y, amount));

    public static void Lerp(in CCVector2 value1, in CCVector2 value2, float amount, out CCVector2 result) =>
        result = Lerp(value1, value2, amount);

    public static CCVector2 LerpPrecise(CCVector2 value1, CCVector2 value2, float amount) =>
        new(MathHelper.LerpPrecise(value1.X, value2.X, amount), MathHelper.LerpPrecise(value1.Y, value2.Y, amount));

    public static void LerpPrecise(in CCVector2 value1, in CCVector2 value2, float amount, out CCVector2 result) =>
        result = LerpPrecise(value1, value2, amount);

    public static CCVector2 SmoothStep(CCVector2 value1, CCVector2 value2, float amount) =>
        new(MathHelper.SmoothStep(value1.X, value2.X, amount), MathHelper.SmoothStep(value1.Y, value2.Y, amount));

    public static void SmoothStep(in CCVector2 value1, in CCVector2 value2, float amount, out CCVector2 result) =>
        result = SmoothStep(value1, value2, amount);

    /// <summary>
    /// Both axes must use the same two weights, or X and Y would describe different positions
    /// relative to the three points.
    /// </summary>
    public static CCVector2 Barycentric(CCVector2 value1, CCVector2 value2, CCVector2 value3, float amount1, float amount2) =>
        new(MathHelper.Barycentric(value1.X, value2.X, value3.X, amount1, amount2),
            MathHelper.Barycentric(value1.Y, value2.Y, value3.Y, amount1, amount2));

    public static void Barycentric(in CCVector2 value1, in CCVector2 value2, in CCVector2 value3, float amount1, float amount2,
        out CCVector2 result) => result = Barycentric(value1, value2, value3, amount1, amount2);

    public static CCVector2 CatmullRom(CCVector2 value1, CCVector2 value2, CCVector2 value3, CCVector2 value4, float amount) =>
        new(MathHelper.CatmullRom(value1.X, value2.X, value3.X, value4.X, amount),
            MathHelper.CatmullRom(value1.Y, value2.Y, value3.Y, value4.Y, amount));

    public static void CatmullRom(in CCVector2 value1, in CCVector2 value2, in CCVector2 value3, in CCVector2 value4,
        float amount, out CCVector2 result) => result = CatmullRom(value1, value2, value3, value4, amount);

    /// <summary>
    /// The order is point, tangent, point, tangent. All four have the same type, so swapped
    /// arguments compile and silently give another curve.
    /// </summary>
    public static CCVector2 Hermite(CCVector2 value1, CCVector2 tangent1, CCVector2 value2, CCVector2 tangent2, float amount) =>
        new(MathHelper.Hermite(value1.X, tangent1.X, value2.X, tangent2.X, amount),
            MathHelper.Hermite(value1.Y, tangent1.Y, value2.Y, tangent2.Y, amount));

    public static void Hermite(in CCVector2 value1, in CCVector2 tangent1, in CCVector2 value2, in CCVector2 tangent2,
        float amount, out CCVector2 result) => result = Hermite(value1, tangent1, value2, tangent2, amount);

    #endregion

    #region Geometry

    /// <summary>
    /// For (3, 4) this is 5. The squares are summed in single precision, so components beyond about
    /// 1.8e19 overflow and give infinity.
    /// </summary>
    public readonly float Length() => MathF.Sqrt(X * X + Y * Y);

    /// <summary>
    /// Skips the square root, which suits comparisons: testing for a length below 5 is the same as
    /// testing this value against 25.
    /// </summary>
    public readonly float LengthSquared() => X * X + Y * Y;

    /// <summary>Scales by 1 / length; a zero or infinite vector becomes (NaN, NaN).</summary>
    public void Normalize() => this = Normalize(this);

    public static CCVector2 Normalize(CCVector2 value)
    {
        // For (3, 4) r is 0.2 and the result is about (0.6, 0.8). For a zero vector r is infinite,
        // and 0 times infinity is NaN. With an infinite component r is 0, so that component
        // becomes NaN while a finite one becomes 0. Finite components whose squares overflow also
        // give r = 0 and so a zero vector.
        float r = 1f / MathF.Sqrt(value.X * value.X + value.Y * value.Y);
        return new CCVector2(value.X * r, value.Y * r);
    }

    public static void Normalize(in CCVector2 value, out CCVector2 result) => result = Normalize(value);

    /// <summary>Mirrors about the line with normal <paramref name="normal"/> (not normalised first).</summary>
    public static CCVector2 Reflect(CCVector2 vector, CCVector2 normal)
    {
        // With the vector (1, -1) and the normal (0, 1), d is -1 and the result is (1, 1). The
        // normal enters twice, once in d and once in the subtraction, so its length counts
        // squared: with (0, 2) the same vector gives (1, 7). Callers need a unit normal for a true
        // mirror image.
        float d = vector.X * normal.X + vector.Y * normal.Y;
        return new CCVector2(vector.X - 2f * d * normal.X, vector.Y - 2f * d * normal.Y);
    }

    public static void Reflect(in CCVector2 vector, in CCVector2 normal, out CCVector2 result) => result = Reflect(vector, normal);

    /// <summary>The row (X, Y, 0, 1) times the matrix; no perspective division.</summary>
    public static CCVector2 Transform(CCVector2 position, Matrix matrix) => TransformCore(position, in matrix);

    /// <summary>
    /// The matrix travels by reference down to the core, which spares a copy that the value form
    /// makes.
    /// </summary>
    public static void Transform(in CCVector2 position, in Matrix matrix, out CCVector2 result) =>
        result = TransformCore(position, in matrix);

    /// <summary>The row (X, Y, 0, 0) times the matrix: no translation.</summary>
    public static CCVector2 TransformNormal(CCVector2 normal, Matrix matrix) => TransformNormalCore(normal, in matrix);

    public static void TransformNormal(in CCVector2 normal, in Matrix matrix, out CCVector2 result) =>
        result = TransformNormalCore(normal, in matrix);

    /// <summary>Rotates (X, Y, 0) by <paramref name="rotation"/> (not normalised) and keeps X and Y.</summary>
    public static CCVector2 Transform(CCVector2 value, CCQuaternion rotation) => RotateCore(value, in rotation);

    public static void Transform(in CCVector2 value, in CCQuaternion rotation, out CCVector2 result) =>
        result = RotateCore(value, in rotation);

    /// <summary>
    /// Vectors are rows, so the translation sits in the fourth row (M41, M42). The third row is not
    /// read because Z counts as 0. With an identity matrix whose M41 is 10 and M42 is 20, (2, 3)
    /// becomes (12, 23).
    /// </summary>
    private static CCVector2 TransformCore(CCVector2 p, in Matrix m) =>
        new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    /// <summary>
    /// Leaves out M41 and M42, so a pure translation returns the direction unchanged. It uses the
    /// matrix itself and not its inverse transpose, so under uneven scaling a surface normal need
    /// not stay perpendicular to its surface.
    /// </summary>
    private static CCVector2 TransformNormalCore(CCVector2 n, in Matrix m) =>
        new(n.X * m.M11 + n.Y * m.M21, n.X * m.M12 + n.Y * m.M22);

    /// <summary>
    /// Applies the upper-left 2x2 part of the quaternion's rotation matrix. A quarter turn about Z,
    /// roughly (0, 0, 0.7071, 0.7071), makes zz and zw about 1 and takes (1, 0) to about (0, 1).
    /// Depth is dropped, so a quarter turn about Y takes (1, 0) to about (0, 0).
    /// </summary>
    private static CCVector2 RotateCore(CCVector2 v, in CCQuaternion q)
    {
        float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
        // Each product already carries the factor 2 through x2, y2 or z2. The xz, yz, xw and yw
        // products are absent because they only matter when Z is read or returned.
        float xx = q.X * x2, xy = q.X * y2, yy = q.Y * y2, zz = q.Z * z2, zw = z2 * q.W;
        // The second stage is evaluated in double on purpose.
        double x = v.X, y = v.Y;
        // The casts on xy make these sums run in double; without them xy - zw would round to float
        // first and could change the last bits of the result.
        return new CCVector2(
            (float)(x * (1.0 - yy - zz) + y * ((double)xy - zw)),
            (float)(x * ((double)xy + zw) + y * (1.0 - xx - zz)));
    }

    #endregion

    #region Array transforms

    public static void Transform(CCVector2[] sourceArray, int sourceIndex, Matrix matrix,
        CCVector2[] destinationArray, int destinationIndex, int length)
    {
        // Runs before the first write, so a call that this check rejects leaves the destination
        // untouched.
        ArrayChecks.Range(sourceArray, sourceIndex, destinationArray, destinationIndex, length);
        // Elements are handled in ascending order. Within one array, equal indices transform in
        // place, but a destination that starts later inside the source range would make the loop
        // read elements it has already transformed.
        for (int i = 0; i < length; i++)
            destinationArray[destinationIndex + i] = TransformCore(sourceArray[sourceIndex + i], in matrix);
    }

    public static void Transform(CCVector2[] sourceArray, int sourceIndex, CCQuaternion rotation,
        CCVector2[] destinationArray, int destinationIndex, int length)
    {
        ArrayChecks.Range(sourceArray, sourceIndex, destinationArray, destinationIndex, length);
        for (int i = 0; i < length; i++)
            destinationArray[destinationIndex + i] = RotateCore(sourceArray[sourceIndex + i], in rotation);
    }

    public static void TransformNormal(CCVector2[] sourceArray, int sourceIndex, Matrix matrix,
        CCVector2[] destinationArray, int destinationIndex, int length)
    {
        ArrayChecks.Range(sourceArray, sourceIndex, destinationArray, destinationIndex, length);
        for (int i = 0; i < length; i++)
            destinationArray[destinationIndex + i] = TransformNormalCore(sourceArray[sourceIndex + i], in matrix);
    }

    /// <summary>The range form over the whole source: a short destination fails with the range form's message.</summary>
    public static void Transform(CCVector2[] sourceArray, Matrix matrix, CCVector2[] destinationArray) =>
        Transform(sourceArray, 0, matrix, destinationArray, 0, sourceArray?.Length ?? 0);

    /// <summary>
    /// A null source counts as length 0 here, so the null reaches the range check instead of
    /// failing on the Length access.
    /// </summary>
    public static void Transform(CCVector2[] sourceArray, CCQuaternion rotation, CCVector2[] destinationArray) =>
        Transform(sourceArray, 0, rotation, destinationArray, 0, sourceArray?.Length ?? 0);

    public static void TransformNormal(CCVector2[] sourceArray, Matrix matrix, CCVector2[] destinationArray)
    {
        // Uses the whole-array check and its own loop rather than forwarding to the range form, so
        // its failures come from ArrayChecks.Whole.
        ArrayChecks.Whole(sourceArray, destinationArray);
        for (int i = 0; i < sourceArray.Length; i++)
            destinationArray[i] = TransformNormalCore(sourceArray[i], in matrix);
    }

    #endregion

    /// <summary>Each component truncated toward zero (beyond the int range: the nearest bound; NaN: 0).</summary>
    public readonly Point ToPoint() => new((int)X, (int)Y);

    /// <summary>
    /// Follows the == operator and so differs from float.Equals on NaN: a vector holding NaN used
    /// as a dictionary key would not be found again.
    /// </summary>
    public readonly bool Equals(CCVector2 other) => this == other;

    public override readonly bool Equals(object? obj) => obj is CCVector2 other && this == other;

    /// <summary>
    /// The sum may wrap, which unchecked permits. It ignores order, so (1, 2) and (2, 1) share a
    /// hash code and Equals has to tell them apart.
    /// </summary>
    public override readonly int GetHashCode() => unchecked(FloatBits.Hash(X) + FloatBits.Hash(Y));

    public override readonly string ToString() => "{X:" + FloatBits.Text(X) + " Y:" + FloatBits.Text(Y) + "}";
}
