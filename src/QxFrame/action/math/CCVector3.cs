/*
 * Provides 3D vector arithmetic, blending, products and transforms on a mutable value type. Value
 * forms and operators hold the formulas, while reference forms call them or a shared core and then
 * store the result. Point transforms go through TransformCore, which picks a 128-bit vector path
 * or a scalar path that must round alike; directions use TransformNormalCore and quaternions use
 * RotateCore. The array overloads check their arguments through ArrayChecks and then run the same
 * cores element by element, so single and bulk results follow the same formulas.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace QxAction;

/// <summary>
/// Single-precision three-component vector in a right-handed frame (+X right, +Y up, forward along -Z).
/// Static operations come as a value form and a reference form (operands by <c>in</c>, result to a trailing
/// <c>out</c>, which may alias an operand); both compute alike.
/// </summary>
[DebuggerDisplay("{DebugDisplayString,nq}")]
public struct CCVector3 : IEquatable<CCVector3>
{
    public float X;
    public float Y;
    public float Z;

    public CCVector3(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public CCVector3(float value)
    {
        X = value;
        Y = value;
        Z = value;
    }

    /// <summary>
    /// Lifts a 2D vector into 3D: z = 0 places it on the XY plane.
    /// </summary>
    public CCVector3(CCVector2 value, float z)
    {
        X = value.X;
        Y = value.Y;
        Z = z;
    }

    public static CCVector3 Zero => default;
    public static CCVector3 One => new(1f, 1f, 1f);
    public static CCVector3 UnitX => new(1f, 0f, 0f);
    public static CCVector3 UnitY => new(0f, 1f, 0f);
    public static CCVector3 UnitZ => new(0f, 0f, 1f);
    public static CCVector3 Up => new(0f, 1f, 0f);
    public static CCVector3 Down => new(0f, -1f, 0f);
    public static CCVector3 Right => new(1f, 0f, 0f);
    public static CCVector3 Left => new(-1f, 0f, 0f);
    /// <summary>
    /// Forward points along negative Z, so UnitZ equals Backward and not Forward. Code that swaps
    /// the two reverses the view direction.
    /// </summary>
    public static CCVector3 Forward => new(0f, 0f, -1f);
    public static CCVector3 Backward => new(0f, 0f, 1f);

    /// <summary>
    /// Read by the DebuggerDisplay attribute through its name in a string, so the two must be
    /// renamed together.
    /// </summary>
    public readonly string DebugDisplayString =>
        FloatBits.Text(X) + "  " + FloatBits.Text(Y) + "  " + FloatBits.Text(Z);

    #region Operators

    public static CCVector3 operator -(CCVector3 value) => new(-value.X, -value.Y, -value.Z);
    public static CCVector3 operator +(CCVector3 a, CCVector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static CCVector3 operator -(CCVector3 a, CCVector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    /// <summary>
    /// Scales each axis on its own and is neither Dot nor Cross: (1, 2, 3) * (4, 5, 6) is (4, 10,
    /// 18).
    /// </summary>
    public static CCVector3 operator *(CCVector3 a, CCVector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
    public static CCVector3 operator *(CCVector3 a, float f) => new(a.X * f, a.Y * f, a.Z * f);
    public static CCVector3 operator *(float f, CCVector3 a) => new(a.X * f, a.Y * f, a.Z * f);
    /// <summary>
    /// A zero component in b gives an infinity or NaN on that axis only and throws nothing.
    /// </summary>
    public static CCVector3 operator /(CCVector3 a, CCVector3 b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z);
    /// <summary>
    /// Goes through the reciprocal in Divide, so a / 3f can differ in the last bit from a / new
    /// CCVector3(3f).
    /// </summary>
    public static CCVector3 operator /(CCVector3 a, float divider) => Divide(a, divider);
    public static bool operator ==(CCVector3 a, CCVector3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    /// <summary>
    /// Defined as the negation of ==, so a vector with a NaN component is != to itself.
    /// </summary>
    public static bool operator !=(CCVector3 a, CCVector3 b) => !(a == b);

    #endregion

    #region Arithmetic

    public static CCVector3 Add(CCVector3 value1, CCVector3 value2) => value1 + value2;
    public static void Add(in CCVector3 value1, in CCVector3 value2, out CCVector3 result) => result = value1 + value2;

    public static CCVector3 Subtract(CCVector3 value1, CCVector3 value2) => value1 - value2;
    public static void Subtract(in CCVector3 value1, in CCVector3 value2, out CCVector3 result) => result = value1 - value2;

    public static CCVector3 Multiply(CCVector3 value1, CCVector3 value2) => value1 * value2;
    public static void Multiply(in CCVector3 value1, in CCVector3 value2, out CCVector3 result) => result = value1 * value2;

    public static CCVector3 Multiply(CCVector3 value1, float scaleFactor) => value1 * scaleFactor;
    public static void Multiply(in CCVector3 value1, float scaleFactor, out CCVector3 result) => result = value1 * scaleFactor;

    public static CCVector3 Divide(CCVector3 value1, CCVector3 value2) => value1 / value2;
    public static void Divide(in CCVector3 value1, in CCVector3 value2, out CCVector3 result) => result = value1 / value2;

    /// <summary>Multiplies by the reciprocal of <paramref name="divider"/>, taken once.</summary>
    public static CCVector3 Divide(CCVector3 value1, float divider)
    {
        // A divider of 0 makes r infinite: non-zero components become infinities and zero
        // components become NaN.
        float r = 1f / divider;
        return new CCVector3(value1.X * r, value1.Y * r, value1.Z * r);
    }

    public static void Divide(in CCVector3 value1, float divider, out CCVector3 result) => result = Divide(value1, divider);

    public static CCVector3 Negate(CCVector3 value) => -value;
    public static void Negate(in CCVector3 value, out CCVector3 result) => result = -value;

    /// <summary>
    /// Positive when the vectors point into the same half-space, 0 when they are perpendicular,
    /// negative otherwise: (1, 2, 3) and (4, 5, 6) give 4 + 10 + 18 = 32.
    /// </summary>
    public static float Dot(CCVector3 value1, CCVector3 value2) =>
        value1.X * value2.X + value1.Y * value2.Y + value1.Z * value2.Z;

    public static void Dot(in CCVector3 value1, in CCVector3 value2, out float result) => result = Dot(value1, value2);

    public static float DistanceSquared(CCVector3 value1, CCVector3 value2)
    {
        // From (1, 2, 3) to (3, 5, 9) the differences are -2, -3 and -6, so the sum is 4 + 9 + 36
        // = 49 and Distance returns 7.
        float dx = value1.X - value2.X, dy = value1.Y - value2.Y, dz = value1.Z - value2.Z;
        return dx * dx + dy * dy + dz * dz;
    }

    public static void DistanceSquared(in CCVector3 value1, in CCVector3 value2, out float result) =>
        result = DistanceSquared(value1, value2);

    public static float Distance(CCVector3 value1, CCVector3 value2) => MathF.Sqrt(DistanceSquared(value1, value2));
    public static void Distance(in CCVector3 value1, in CCVector3 value2, out float result) => result = Distance(value1, value2);

    /// <summary>Right-handed cross product; Y is formed as -(a.X·b.Z - a.Z·b.X), so Cross(UnitX, UnitY) has Y = -0.</summary>
    public static CCVector3 Cross(CCVector3 vector1, CCVector3 vector2) => new(
        vector1.Y * vector2.Z - vector1.Z * vector2.Y,
        -(vector1.X * vector2.Z - vector1.Z * vector2.X),
        vector1.X * vector2.Y - vector1.Y * vector2.X);

    /// <summary>
    /// Each output component mixes components of both operands. The value form works on copies, so
    /// result may be vector1 or vector2; writing X directly into an aliased operand would spoil the
    /// later components. Swapping the operands negates the result.
    /// </summary>
    public static void Cross(in CCVector3 vector1, in CCVector3 vector2, out CCVector3 result) => result = Cross(vector1, vector2);

    #endregion

    #region Per-component functions

    /// <summary>
    /// The result can mix both operands, since each axis is decided alone: for (1, 5, 2) and (3, 4,
    /// 2) it is (1, 4, 2). With Max it gives the two corners of the axis-aligned box that spans
    /// both points.
    /// </summary>
    public static CCVector3 Min(CCVector3 value1, CCVector3 value2) => new(
        MathHelper.Min(value1.X, value2.X), MathHelper.Min(value1.Y, value2.Y), MathHelper.Min(value1.Z, value2.Z));

    public static void Min(in CCVector3 value1, in CCVector3 value2, out CCVector3 result) => result = Min(value1, value2);

    public static CCVector3 Max(CCVector3 value1, CCVector3 value2) => new(
        MathHelper.Max(value1.X, value2.X), MathHelper.Max(value1.Y, value2.Y), MathHelper.Max(value1.Z, value2.Z));

    public static void Max(in CCVector3 value1, in CCVector3 value2, out CCVector3 result) => result = Max(value1, value2);

    /// <summary>
    /// Limits each axis alone, so the direction can change: (5, -1, 2) held between (0, 0, 0) and
    /// (3, 3, 3) becomes (3, 0, 2).
    /// </summary>
    public static CCVector3 Clamp(CCVector3 value1, CCVector3 min, CCVector3 max) => new(
        MathHelper.Clamp(value1.X, min.X, max.X), MathHelper.Clamp(value1.Y, min.Y, max.Y),
        MathHelper.Clamp(value1.Z, min.Z, max.Z));

    public static void Clamp(in CCVector3 value1, in CCVector3 min, in CCVector3 max, out CCVector3 result) =>
        result = Clamp(value1, min, max);

    /// <summary>
    /// The three axes share one amount, passed on as given. The result is not brought to unit
    /// length, so blended directions need Normalize afterwards if a unit vector is required.
    /// </summary>
    public static CCVector3 Lerp(CCVector3 value1, CCVector3 value2, float amount) => new(
        MathHelper.Lerp(value1.X, value2.X, amount), MathHelper.Lerp(value1.Y, value2.Y, amount),
        MathHelper.Lerp(value1.Z, value2.Z, amount));

    public static void Lerp(in CCVector3 value1, in CCVector3 value2, float amount, out CCVector3 result) =>
        result = Lerp(value1, value2, amount);

    public static CCVector3 LerpPrecise(CCVector3 value1, CCVector3 value2, float amount) => new(
        MathHelper.LerpPrecise(value1.X, value2.X, amount), MathHelper.LerpPrecise(value1.Y, value2.Y, amount),
        MathHelper.LerpPrecise(value1.Z, value2.Z, amount));

    public static void LerpPrecise(in CCVector3 value1, in CCVector3 value2, float amount, out CCVector3 result) =>
        result = LerpPrecise(value1, value2, amount);

    public static CCVector3 SmoothStep(CCVector3 value1, CCVector3 value2, float amount) => new(
        MathHelper.SmoothStep(value1.X, value2.X, amount), MathHelper.SmoothStep(value1.Y, value2.Y, amount),
        MathHelper.SmoothStep(value1.Z, value2.Z, amount));

    public static void SmoothStep(in CCVector3 value1, in CCVector3 value2, float amount, out CCVector3 result) =>
        result = SmoothStep(value1, value2, amount);

    /// <summary>
    /// The same pair of weights goes to each axis; amount1 and amount2 are neither limited nor
    /// checked here, so the point may lie outside the triangle.
    /// </summary>
    public static CCVector3 Barycentric(CCVector3 value1, CCVector3 value2, CCVector3 value3, float amount1, float amount2) => new(
        MathHelper.Barycentric(value1.X, value2.X, value3.X, amount1, amount2),
        MathHelper.Barycentric(value1.Y, value2.Y, value3.Y, amount1, amount2),
        MathHelper.Barycentric(value1.Z, value2.Z, value3.Z, amount1, amount2));

    public static void Barycentric(in CCVector3 value1, in CCVector3 value2, in CCVector3 value3, float amount1, float amount2,
        out CCVector3 result) => result = Barycentric(value1, value2, value3, amount1, amount2);

    /// <summary>
    /// The four points keep their order on each axis; they are successive control points, so
    /// reordering them changes the curve.
    /// </summary>
    public static CCVector3 CatmullRom(CCVector3 value1, CCVector3 value2, CCVector3 value3, CCVector3 value4, float amount) => new(
        MathHelper.CatmullRom(value1.X, value2.X, value3.X, value4.X, amount),
        MathHelper.CatmullRom(value1.Y, value2.Y, value3.Y, value4.Y, amount),
        MathHelper.CatmullRom(value1.Z, value2.Z, value3.Z, value4.Z, amount));

    public static void CatmullRom(in CCVector3 value1, in CCVector3 value2, in CCVector3 value3, in CCVector3 value4,
        float amount, out CCVector3 result) => result = CatmullRom(value1, value2, value3, value4, amount);

    /// <summary>
    /// Each point is followed by its own tangent. The parameters share one type, so the compiler
    /// cannot catch a point and a tangent that were swapped.
    /// </summary>
    public static CCVector3 Hermite(CCVector3 value1, CCVector3 tangent1, CCVector3 value2, CCVector3 tangent2, float amount) => new(
        MathHelper.Hermite(value1.X, tangent1.X, value2.X, tangent2.X, amount),
        MathHelper.Hermite(value1.Y, tangent1.Y, value2.Y, tangent2.Y, amount),
        MathHelper.Hermite(value1.Z, tangent1.Z, value2.Z, tangent2.Z, amount));

    public static void Hermite(in CCVector3 value1, in CCVector3 tangent1, in CCVector3 value2, in CCVector3 tangent2,
        float amount, out CCVector3 result) => result = Hermite(value1, tangent1, value2, tangent2, amount);

    #endregion

    #region Geometry

    /// <summary>
    /// For (2, 3, 6) the squares sum to 49 and the length is 7. Very large components overflow when
    /// squared and give infinity.
    /// </summary>
    public readonly float Length() => MathF.Sqrt(X * X + Y * Y + Z * Z);

    public readonly float LengthSquared() => X * X + Y * Y + Z * Z;

    /// <summary>Scales by 1 / length; a zero or infinite vector becomes all NaN.</summary>
    public void Normalize() => this = Normalize(this);

    public static CCVector3 Normalize(CCVector3 value)
    {
        // For (2, 3, 6) r is 1/7. There is no test for zero length: r becomes infinite and each 0
        // * r is NaN, so callers that may hold a zero vector must check before the call. An
        // infinite component makes r 0, which turns that component into NaN and finite ones into
        // 0.
        float r = 1f / MathF.Sqrt(value.X * value.X + value.Y * value.Y + value.Z * value.Z);
        return new CCVector3(value.X * r, value.Y * r, value.Z * r);
    }

    public static void Normalize(in CCVector3 value, out CCVector3 result) => result = Normalize(value);

    /// <summary>Mirrors about the plane with normal <paramref name="normal"/> (not normalised first).</summary>
    public static CCVector3 Reflect(CCVector3 vector, CCVector3 normal)
    {
        // With (1, -1, 0) and the normal (0, 1, 0), d is -1 and the result is (1, 1, 0). A unit
        // normal keeps the vector's length; a normal of length k scales the subtracted part by k
        // squared, and a zero normal returns the vector unchanged.
        float d = Dot(vector, normal);
        return new CCVector3(vector.X - 2f * d * normal.X, vector.Y - 2f * d * normal.Y, vector.Z - 2f * d * normal.Z);
    }

    public static void Reflect(in CCVector3 vector, in CCVector3 normal, out CCVector3 result) => result = Reflect(vector, normal);

    /// <summary>The row (X, Y, Z, 1) times the matrix; the fourth column is not read (no perspective division).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static CCVector3 Transform(CCVector3 position, Matrix matrix) => TransformCore(position, in matrix);

    /// <summary>
    /// Inlining lets the branch in TransformCore and the vector work settle into the caller's loop
    /// instead of costing a call for each point.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Transform(in CCVector3 position, in Matrix matrix, out CCVector3 result) =>
        result = TransformCore(position, in matrix);

    /// <summary>The row (X, Y, Z, 0) times the matrix: no translation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static CCVector3 TransformNormal(CCVector3 normal, Matrix matrix) => TransformNormalCore(normal, in matrix);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void TransformNormal(in CCVector3 normal, in Matrix matrix, out CCVector3 result) =>
        result = TransformNormalCore(normal, in matrix);

    /// <summary>Rotates by <paramref name="rotation"/> as q·v·q̄ (the quaternion is not normalised).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static CCVector3 Transform(CCVector3 value, CCQuaternion rotation) => RotateCore(value, in rotation);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Transform(in CCVector3 value, in CCQuaternion rotation, out CCVector3 result) =>
        result = RotateCore(value, in rotation);

    /// <summary>
    /// The JIT treats IsHardwareAccelerated as a constant, so only one branch remains in compiled
    /// code. Results must not depend on the machine, so any change to one path has to be made in
    /// the other as well.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static CCVector3 TransformCore(CCVector3 p, in Matrix m) =>
        Vector128.IsHardwareAccelerated ? Transform128(p, in m) : TransformScalar(p, in m);

    // Lane c sums X·M1c + Y·M2c + Z·M3c + M4c in that order, unfused: the same rounding as the scalar form.
    // The rows are built from the fields rather than reinterpreted, so a by-value matrix need not be spilled.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static CCVector3 Transform128(CCVector3 p, in Matrix m)
    {
        // Each component is spread over four lanes and multiplied by its whole row, so the four
        // columns are summed at once. For p = (1, 2, 3) lane 0 holds M11 + 2·M21 + 3·M31 + M41.
        // Replacing a product and sum with a fused multiply-add would skip a rounding step and
        // break the match with TransformScalar.
        Vector128<float> v = Vector128.Create(p.X) * Vector128.Create(m.M11, m.M12, m.M13, m.M14)
            + Vector128.Create(p.Y) * Vector128.Create(m.M21, m.M22, m.M23, m.M24)
            + Vector128.Create(p.Z) * Vector128.Create(m.M31, m.M32, m.M33, m.M34)
            + Vector128.Create(m.M41, m.M42, m.M43, m.M44);
        // Lane 3 holds the fourth-column sum and is dropped, so there is no division by w and a
        // projection matrix needs that step done elsewhere.
        return new CCVector3(v.GetElement(0), v.GetElement(1), v.GetElement(2));
    }

    /// <summary>
    /// Used where 128-bit vectors are not accelerated. The terms are added left to right as in
    /// Transform128; regrouping them would change the rounding.
    /// </summary>
    internal static CCVector3 TransformScalar(CCVector3 p, in Matrix m) => new(
        p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41,
        p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42,
        p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43);

    /// <summary>
    /// Skips the fourth row, so moving an object does not alter its directions. The result is not
    /// renormalised, and scaling in the matrix changes its length.
    /// </summary>
    private static CCVector3 TransformNormalCore(CCVector3 n, in Matrix m) => new(
        n.X * m.M11 + n.Y * m.M21 + n.Z * m.M31,
        n.X * m.M12 + n.Y * m.M22 + n.Z * m.M32,
        n.X * m.M13 + n.Y * m.M23 + n.Z * m.M33);

    /// <summary>
    /// Uses two cross products instead of building a matrix. A quarter turn about Z, roughly (0, 0,
    /// 0.7071, 0.7071), on (1, 0, 0) gives t of about (0, 1.4142, 0) and a result of about (0, 1,
    /// 0). The shortcut relies on unit length: the quaternion (0, 0, 0, 2) returns v as it is
    /// rather than scaled by four. Negating the whole quaternion changes nothing, as its sign
    /// cancels.
    /// </summary>
    internal static CCVector3 RotateCore(CCVector3 v, in CCQuaternion q)
    {
        // t = 2·(q.xyz × v); v' = v + w·t + q.xyz × t
        float tx = (q.Y * v.Z - q.Z * v.Y) * 2f;
        // The indices go round in the order X, Y, Z; exchanging the two products in one of these
        // lines would reverse the sign of that component and bend the rotation.
        float ty = (q.Z * v.X - q.X * v.Z) * 2f;
        float tz = (q.X * v.Y - q.Y * v.X) * 2f;
        // Works in float throughout, unlike the rotation in CCVector2, so the two can differ in
        // the last bits for the same X and Y with Z = 0.
        return new CCVector3(
            (v.X + q.W * tx) + (q.Y * tz - q.Z * ty),
            (v.Y + q.W * ty) + (q.Z * tx - q.X * tz),
            (v.Z + q.W * tz) + (q.X * ty - q.Y * tx));
    }

    #endregion

    #region Array transforms

    public static void Transform(CCVector3[] sourceArray, int sourceIndex, Matrix matrix,
        CCVector3[] destinationArray, int destinationIndex, int length)
    {
        // The check comes first, so a rejected call writes nothing. A length of 0 that passes it
        // leaves the destination as it was.
        ArrayChecks.Range(sourceArray, sourceIndex, destinationArray, destinationIndex, length);
        // Reads one element, then writes one, in ascending order. Using the same array with equal
        // indices is therefore fine, while a shift to a later, overlapping position would feed
        // transformed elements back in.
        for (int i = 0; i < length; i++)
            destinationArray[destinationIndex + i] = TransformCore(sourceArray[sourceIndex + i], in matrix);
    }

    public static void Transform(CCVector3[] sourceArray, int sourceIndex, CCQuaternion rotation,
        CCVector3[] destinationArray, int destinationIndex, int length)
    {
        ArrayChecks.Range(sourceArray, sourceIndex, destinationArray, destinationIndex, length);
        for (int i = 0; i < length; i++)
            destinationArray[destinationIndex + i] = RotateCore(sourceArray[sourceIndex + i], in rotation);
    }

    public static void TransformNormal(CCVector3[] sourceArray, int sourceIndex, Matrix matrix,
        CCVector3[] destinationArray, int destinationIndex, int length)
    {
        ArrayChecks.Range(sourceArray, sourceIndex, destinationArray, destinationIndex, length);
        for (int i = 0; i < length; i++)
            destinationArray[destinationIndex + i] = TransformNormalCore(sourceArray[sourceIndex + i], in matrix);
    }

    public static void Transform(CCVector3[] sourceArray, Matrix matrix, CCVector3[] destinationArray)
    {
        // The whole-array overloads of this type use this check, where CCVector2 sends its
        // Transform overloads through the range form.
        ArrayChecks.Whole(sourceArray, destinationArray);
        // The source length bounds the loop, so destination elements past that length keep their
        // values.
        for (int i = 0; i < sourceArray.Length; i++)
            destinationArray[i] = TransformCore(sourceArray[i], in matrix);
    }

    public static void Transform(CCVector3[] sourceArray, CCQuaternion rotation, CCVector3[] destinationArray)
    {
        ArrayChecks.Whole(sourceArray, destinationArray);
        for (int i = 0; i < sourceArray.Length; i++)
            destinationArray[i] = RotateCore(sourceArray[i], in rotation);
    }

    public static void TransformNormal(CCVector3[] sourceArray, Matrix matrix, CCVector3[] destinationArray)
    {
        ArrayChecks.Whole(sourceArray, destinationArray);
        // Results are stored unnormalised, so a matrix with scaling leaves normals that need
        // Normalize before they serve as unit vectors.
        for (int i = 0; i < sourceArray.Length; i++)
            destinationArray[i] = TransformNormalCore(sourceArray[i], in matrix);
    }

    #endregion

    /// <summary>
    /// Same exact test as ==, which keeps it consistent with GetHashCode: 0 and -0 are equal and
    /// also hash alike.
    /// </summary>
    public readonly bool Equals(CCVector3 other) => this == other;

    /// <summary>
    /// A null or a boxed value of another type, CCVector2 included, fails the pattern and gives
    /// false.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is CCVector3 other && this == other;

    /// <summary>Sum of the components' bit patterns (both zeros count 0), so equal vectors hash alike.</summary>
    public override readonly int GetHashCode() => unchecked(FloatBits.Hash(X) + FloatBits.Hash(Y) + FloatBits.Hash(Z));

    /// <summary>
    /// Labels each component inside braces, unlike DebugDisplayString, which separates the bare
    /// numbers with two spaces.
    /// </summary>
    public override readonly string ToString() =>
        "{X:" + FloatBits.Text(X) + " Y:" + FloatBits.Text(Y) + " Z:" + FloatBits.Text(Z) + "}";
}
