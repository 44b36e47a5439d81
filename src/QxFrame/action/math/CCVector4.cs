/*
 * Carries four floats through componentwise arithmetic, interpolation, length and distance, matrix
 * and quaternion transforms, equality and text. Reference forms end in the same operators, value
 * forms or cores that the value forms use, so a change there reaches both. MathHelper supplies the
 * scalar curves, FloatBits the text and hash bits, and CCVector3.RotateCore the rotation of X, Y
 * and Z. Matrix transforms treat the vector as a row, and the array transforms run the same cores
 * per element after an ArrayChecks call. No state is shared between calls, so they need no order.
 */
using System.Diagnostics;

namespace QxAction;

/// <summary>
/// Single-precision four-component vector: a homogeneous point or plane, a matrix row or an RGBA colour.
/// Static operations come as a value form and a reference form (operands by <c>in</c>, result to a trailing
/// <c>out</c>, which may alias an operand); both compute alike.
/// </summary>
[DebuggerDisplay("{DebugDisplayString,nq}")]
public struct CCVector4 : IEquatable<CCVector4>
{
    /// <summary>
    /// Declaration order is also memory order under the default struct layout, so reordering these
    /// fields changes what code reading the raw sixteen bytes sees.
    /// </summary>
    public float X;
    public float Y;
    public float Z;
    public float W;

    public CCVector4(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    public CCVector4(CCVector2 value, float z, float w)
    {
        X = value.X;
        Y = value.Y;
        Z = z;
        W = w;
    }

    public CCVector4(CCVector3 value, float w)
    {
        X = value.X;
        Y = value.Y;
        Z = value.Z;
        W = w;
    }

    public CCVector4(float value)
    {
        X = value;
        Y = value;
        Z = value;
        W = value;
    }

    /// <summary>
    /// Each read of these constants builds a fresh value, so no caller can alter what the next one
    /// gets.
    /// </summary>
    public static CCVector4 Zero => default;
    public static CCVector4 One => new(1f, 1f, 1f, 1f);
    public static CCVector4 UnitX => new(1f, 0f, 0f, 0f);
    public static CCVector4 UnitY => new(0f, 1f, 0f, 0f);
    public static CCVector4 UnitZ => new(0f, 0f, 1f, 0f);
    public static CCVector4 UnitW => new(0f, 0f, 0f, 1f);

    /// <summary>
    /// Seven significant digits are shown, so two vectors that look the same here can still compare
    /// unequal.
    /// </summary>
    public readonly string DebugDisplayString =>
        FloatBits.Text(X) + "  " + FloatBits.Text(Y) + "  " + FloatBits.Text(Z) + "  " + FloatBits.Text(W);

    #region Operators

    public static CCVector4 operator -(CCVector4 v) => new(-v.X, -v.Y, -v.Z, -v.W);
    public static CCVector4 operator +(CCVector4 a, CCVector4 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);
    public static CCVector4 operator -(CCVector4 a, CCVector4 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W);
    /// <summary>
    /// Componentwise product, as for scaling each axis or tinting a colour; the scalar product is
    /// Dot.
    /// </summary>
    public static CCVector4 operator *(CCVector4 a, CCVector4 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z, a.W * b.W);
    /// <summary>
    /// W is scaled too, so a homogeneous point keeps its place: (2, 4, 6, 1) * 2 is (4, 8, 12, 2),
    /// and both give (2, 4, 6) after division by W.
    /// </summary>
    public static CCVector4 operator *(CCVector4 a, float f) => new(a.X * f, a.Y * f, a.Z * f, a.W * f);
    public static CCVector4 operator *(float f, CCVector4 a) => new(a.X * f, a.Y * f, a.Z * f, a.W * f);
    public static CCVector4 operator /(CCVector4 a, CCVector4 b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z, a.W / b.W);
    /// <summary>
    /// Goes through the reciprocal in Divide, so its last bits can differ from dividing by a vector
    /// with four equal components.
    /// </summary>
    public static CCVector4 operator /(CCVector4 a, float divider) => Divide(a, divider);
    /// <summary>
    /// Exact comparison without tolerance: 0 equals -0, and a NaN component makes a vector unequal
    /// even to itself. FloatBits.Hash maps both zeros to 0 to match, so change the two together.
    /// </summary>
    public static bool operator ==(CCVector4 a, CCVector4 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
    public static bool operator !=(CCVector4 a, CCVector4 b) => !(a == b);

    #endregion

    #region Arithmetic

    public static CCVector4 Add(CCVector4 value1, CCVector4 value2) => value1 + value2;
    /// <summary>
    /// The operator takes copies and returns a finished value before result is written, which is
    /// what lets result be one of the operands.
    /// </summary>
    public static void Add(in CCVector4 value1, in CCVector4 value2, out CCVector4 result) => result = value1 + value2;

    public static CCVector4 Subtract(CCVector4 value1, CCVector4 value2) => value1 - value2;
    public static void Subtract(in CCVector4 value1, in CCVector4 value2, out CCVector4 result) => result = value1 - value2;

    public static CCVector4 Multiply(CCVector4 value1, CCVector4 value2) => value1 * value2;
    public static void Multiply(in CCVector4 value1, in CCVector4 value2, out CCVector4 result) => result = value1 * value2;

    public static CCVector4 Multiply(CCVector4 value1, float scaleFactor) => value1 * scaleFactor;
    public static void Multiply(in CCVector4 value1, float scaleFactor, out CCVector4 result) => result = value1 * scaleFactor;

    public static CCVector4 Divide(CCVector4 value1, CCVector4 value2) => value1 / value2;
    public static void Divide(in CCVector4 value1, in CCVector4 value2, out CCVector4 result) => result = value1 / value2;

    /// <summary>Multiplies by the reciprocal of <paramref name="divider"/>, taken once.</summary>
    public static CCVector4 Divide(CCVector4 value1, float divider)
    {
        // One division and four products, at the cost of a second rounding. A divider of 0 gives
        // an infinite r, so nonzero components become infinite and zero ones NaN. A divider near
        // 1e-39 overflows r to infinity as well, although the true quotient may be finite.
        float r = 1f / divider;
        return new CCVector4(value1.X * r, value1.Y * r, value1.Z * r, value1.W * r);
    }

    public static void Divide(in CCVector4 value1, float divider, out CCVector4 result) => result = Divide(value1, divider);

    public static CCVector4 Negate(CCVector4 value) => -value;
    public static void Negate(in CCVector4 value, out CCVector4 result) => result = -value;

    /// <summary>
    /// Sums from X to W, whereas LengthSquared starts with W, so Dot(v, v) and v.LengthSquared()
    /// can differ in the last bits.
    /// </summary>
    public static float Dot(CCVector4 value1, CCVector4 value2) =>
        value1.X * value2.X + value1.Y * value2.Y + value1.Z * value2.Z + value1.W * value2.W;

    public static void Dot(in CCVector4 value1, in CCVector4 value2, out float result) => result = Dot(value1, value2);

    /// <summary>Squared differences summed in the order W, X, Y, Z.</summary>
    public static float DistanceSquared(CCVector4 value1, CCVector4 value2)
    {
        // Same summing order as LengthSquared, so the result matches (value1 -
        // value2).LengthSquared(). From (1, 2, 2, 4) to zero it is 16 + 1 + 4 + 4 = 25, and
        // Distance gives 5.
        float dx = value1.X - value2.X, dy = value1.Y - value2.Y, dz = value1.Z - value2.Z, dw = value1.W - value2.W;
        return dw * dw + dx * dx + dy * dy + dz * dz;
    }

    public static void DistanceSquared(in CCVector4 value1, in CCVector4 value2, out float result) =>
        result = DistanceSquared(value1, value2);

    public static float Distance(CCVector4 value1, CCVector4 value2) => MathF.Sqrt(DistanceSquared(value1, value2));
    public static void Distance(in CCVector4 value1, in CCVector4 value2, out float result) => result = Distance(value1, value2);

    #endregion

    #region Per-component functions

    /// <summary>
    /// Chosen per component, so the result may equal neither input: (1, 5, 0, 0) and (3, 2, 0, 0)
    /// give (1, 2, 0, 0). Argument order matters for NaN: if either component is NaN, the one from
    /// value2 is returned.
    /// </summary>
    public static CCVector4 Min(CCVector4 value1, CCVector4 value2) => new(
        MathHelper.Min(value1.X, value2.X), MathHelper.Min(value1.Y, value2.Y),
        MathHelper.Min(value1.Z, value2.Z), MathHelper.Min(value1.W, value2.W));

    public static void Min(in CCVector4 value1, in CCVector4 value2, out CCVector4 result) => result = Min(value1, value2);

    public static CCVector4 Max(CCVector4 value1, CCVector4 value2) => new(
        MathHelper.Max(value1.X, value2.X), MathHelper.Max(value1.Y, value2.Y),
        MathHelper.Max(value1.Z, value2.Z), MathHelper.Max(value1.W, value2.W));

    public static void Max(in CCVector4 value1, in CCVector4 value2, out CCVector4 result) => result = Max(value1, value2);

    /// <summary>
    /// Bounds apply per component and are not checked for order. With value 5, min 3 and max 1, the
    /// value drops to 1 and then rises to 3, so min wins.
    /// </summary>
    public static CCVector4 Clamp(CCVector4 value1, CCVector4 min, CCVector4 max) => new(
        MathHelper.Clamp(value1.X, min.X, max.X), MathHelper.Clamp(value1.Y, min.Y, max.Y),
        MathHelper.Clamp(value1.Z, min.Z, max.Z), MathHelper.Clamp(value1.W, min.W, max.W));

    public static void Clamp(in CCVector4 value1, in CCVector4 min, in CCVector4 max, out CCVector4 result) =>
        result = Clamp(value1, min, max);

    /// <summary>
    /// Amount is not clamped, so values outside 0 to 1 extrapolate. The end at amount 1 can miss
    /// value2 through rounding: from 1e8 to 1 the difference rounds to -1e8 and the result is 0,
    /// where LerpPrecise returns 1.
    /// </summary>
    public static CCVector4 Lerp(CCVector4 value1, CCVector4 value2, float amount) => new(
        MathHelper.Lerp(value1.X, value2.X, amount), MathHelper.Lerp(value1.Y, value2.Y, amount),
        MathHelper.Lerp(value1.Z, value2.Z, amount), MathHelper.Lerp(value1.W, value2.W, amount));

    public static void Lerp(in CCVector4 value1, in CCVector4 value2, float amount, out CCVector4 result) =>
        result = Lerp(value1, value2, amount);

    public static CCVector4 LerpPrecise(CCVector4 value1, CCVector4 value2, float amount) => new(
        MathHelper.LerpPrecise(value1.X, value2.X, amount), MathHelper.LerpPrecise(value1.Y, value2.Y, amount),
        MathHelper.LerpPrecise(value1.Z, value2.Z, amount), MathHelper.LerpPrecise(value1.W, value2.W, amount));

    public static void LerpPrecise(in CCVector4 value1, in CCVector4 value2, float amount, out CCVector4 result) =>
        result = LerpPrecise(value1, value2, amount);

    /// <summary>
    /// Eases in and out, with amount held to 0 to 1: from 0 to 1 at 0.25 it gives 3 * 0.0625 - 2 *
    /// 0.015625 = 0.15625.
    /// </summary>
    public static CCVector4 SmoothStep(CCVector4 value1, CCVector4 value2, float amount) => new(
        MathHelper.SmoothStep(value1.X, value2.X, amount), MathHelper.SmoothStep(value1.Y, value2.Y, amount),
        MathHelper.SmoothStep(value1.Z, value2.Z, amount), MathHelper.SmoothStep(value1.W, value2.W, amount));

    public static void SmoothStep(in CCVector4 value1, in CCVector4 value2, float amount, out CCVector4 result) =>
        result = SmoothStep(value1, value2, amount);

    /// <summary>
    /// The weight of value1 is what the amounts leave over: 0, 4 and 8 with amounts 0.25 and 0.5
    /// give 0 + 1 + 4 = 5. Amounts that are negative or sum above 1 land outside the triangle.
    /// </summary>
    public static CCVector4 Barycentric(CCVector4 value1, CCVector4 value2, CCVector4 value3, float amount1, float amount2) => new(
        MathHelper.Barycentric(value1.X, value2.X, value3.X, amount1, amount2),
        MathHelper.Barycentric(value1.Y, value2.Y, value3.Y, amount1, amount2),
        MathHelper.Barycentric(value1.Z, value2.Z, value3.Z, amount1, amount2),
        MathHelper.Barycentric(value1.W, value2.W, value3.W, amount1, amount2));

    public static void Barycentric(in CCVector4 value1, in CCVector4 value2, in CCVector4 value3, float amount1, float amount2,
        out CCVector4 result) => result = Barycentric(value1, value2, value3, amount1, amount2);

    /// <summary>
    /// The curve runs from value2 to value3; value1 and value4 only shape its slope at those ends.
    /// Amount is not clamped.
    /// </summary>
    public static CCVector4 CatmullRom(CCVector4 value1, CCVector4 value2, CCVector4 value3, CCVector4 value4, float amount) => new(
        MathHelper.CatmullRom(value1.X, value2.X, value3.X, value4.X, amount),
        MathHelper.CatmullRom(value1.Y, value2.Y, value3.Y, value4.Y, amount),
        MathHelper.CatmullRom(value1.Z, value2.Z, value3.Z, value4.Z, amount),
        MathHelper.CatmullRom(value1.W, value2.W, value3.W, value4.W, amount));

    public static void CatmullRom(in CCVector4 value1, in CCVector4 value2, in CCVector4 value3, in CCVector4 value4,
        float amount, out CCVector4 result) => result = CatmullRom(value1, value2, value3, value4, amount);

    /// <summary>
    /// Each value is followed by its own tangent, so mind the argument order. From 0 to 0 with
    /// tangents 1 and -1, amount 0.5 gives -0.25 + 0.5 = 0.25.
    /// </summary>
    public static CCVector4 Hermite(CCVector4 value1, CCVector4 tangent1, CCVector4 value2, CCVector4 tangent2, float amount) => new(
        MathHelper.Hermite(value1.X, tangent1.X, value2.X, tangent2.X, amount),
        MathHelper.Hermite(value1.Y, tangent1.Y, value2.Y, tangent2.Y, amount),
        MathHelper.Hermite(value1.Z, tangent1.Z, value2.Z, tangent2.Z, amount),
        MathHelper.Hermite(value1.W, tangent1.W, value2.W, tangent2.W, amount));

    public static void Hermite(in CCVector4 value1, in CCVector4 tangent1, in CCVector4 value2, in CCVector4 tangent2,
        float amount, out CCVector4 result) => result = Hermite(value1, tangent1, value2, tangent2, amount);

    #endregion

    #region Geometry

    /// <summary>√(((W² + X²) + Y²) + Z²).</summary>
    public readonly float Length() => MathF.Sqrt(LengthSquared());

    /// <summary>((W² + X²) + Y²) + Z².</summary>
    public readonly float LengthSquared() => W * W + X * X + Y * Y + Z * Z;

    /// <summary>Scales by 1 / length; a zero or infinite vector becomes all NaN.</summary>
    public void Normalize() => this = Normalize(this);

    public static CCVector4 Normalize(CCVector4 value)
    {
        // (1, 2, 2, 4) has length 5, so r is 0.2 and the result (0.2, 0.4, 0.4, 0.8). An infinite
        // length makes r 0: finite components become 0 and infinite ones NaN. Finite components
        // near 1e20 also get there, because their squares overflow.
        float r = 1f / value.Length();
        return new CCVector4(value.X * r, value.Y * r, value.Z * r, value.W * r);
    }

    public static void Normalize(in CCVector4 value, out CCVector4 result) => result = Normalize(value);

    /// <summary>The row (X, Y, 0, 1) times the matrix.</summary>
    public static CCVector4 Transform(CCVector2 value, Matrix matrix) => TransformCore(value, in matrix);

    public static void Transform(in CCVector2 value, in Matrix matrix, out CCVector4 result) =>
        result = TransformCore(value, in matrix);

    /// <summary>The row (X, Y, Z, 1) times the matrix.</summary>
    public static CCVector4 Transform(CCVector3 value, Matrix matrix) => TransformCore(value, in matrix);

    public static void Transform(in CCVector3 value, in Matrix matrix, out CCVector4 result) =>
        result = TransformCore(value, in matrix);

    /// <summary>The row (X, Y, Z, W) times the matrix; no perspective division.</summary>
    public static CCVector4 Transform(CCVector4 value, Matrix matrix) => TransformCore(value, in matrix);

    /// <summary>
    /// The core takes the vector by value, so result may overwrite the source without disturbing
    /// later components.
    /// </summary>
    public static void Transform(in CCVector4 value, in Matrix matrix, out CCVector4 result) =>
        result = TransformCore(value, in matrix);

    /// <summary>(X, Y, 0) rotated by <paramref name="rotation"/>, with W = 1.</summary>
    public static CCVector4 Transform(CCVector2 value, CCQuaternion rotation) =>
        new(CCVector3.RotateCore(new CCVector3(value, 0f), in rotation), 1f);

    public static void Transform(in CCVector2 value, in CCQuaternion rotation, out CCVector4 result) =>
        result = Transform(value, rotation);

    /// <summary>The vector rotated by <paramref name="rotation"/>, with W = 1.</summary>
    public static CCVector4 Transform(CCVector3 value, CCQuaternion rotation) =>
        new(CCVector3.RotateCore(value, in rotation), 1f);

    public static void Transform(in CCVector3 value, in CCQuaternion rotation, out CCVector4 result) =>
        result = Transform(value, rotation);

    /// <summary>X, Y, Z rotated by <paramref name="rotation"/>; W kept.</summary>
    public static CCVector4 Transform(CCVector4 value, CCQuaternion rotation) => RotateCore(value, in rotation);

    public static void Transform(in CCVector4 value, in CCQuaternion rotation, out CCVector4 result) =>
        result = RotateCore(value, in rotation);

    /// <summary>
    /// Z is 0 and W is 1, so the third row drops out and the fourth is added unscaled. With an
    /// identity matrix moved by (10, 20, 30), (1, 2) becomes (11, 22, 30, 1).
    /// </summary>
    private static CCVector4 TransformCore(CCVector2 v, in Matrix m) => new(
        v.X * m.M11 + v.Y * m.M21 + m.M41,
        v.X * m.M12 + v.Y * m.M22 + m.M42,
        v.X * m.M13 + v.Y * m.M23 + m.M43,
        v.X * m.M14 + v.Y * m.M24 + m.M44);

    /// <summary>
    /// W comes from the fourth column: 1 for an affine matrix, but generally not for a projection,
    /// where the caller must divide by it.
    /// </summary>
    private static CCVector4 TransformCore(CCVector3 v, in Matrix m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31 + m.M41,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + m.M42,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33 + m.M43,
        v.X * m.M14 + v.Y * m.M24 + v.Z * m.M34 + m.M44);

    /// <summary>
    /// W scales the fourth row, so a direction with W = 0 ignores translation while a point with W
    /// = 1 receives all of it.
    /// </summary>
    internal static CCVector4 TransformCore(CCVector4 v, in Matrix m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31 + v.W * m.M41,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + v.W * m.M42,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33 + v.W * m.M43,
        v.X * m.M14 + v.Y * m.M24 + v.Z * m.M34 + v.W * m.M44);

    /// <summary>
    /// Only X, Y and Z reach the rotation; W bypasses it, so points and directions keep their kind.
    /// </summary>
    private static CCVector4 RotateCore(CCVector4 v, in CCQuaternion q) =>
        new(CCVector3.RotateCore(new CCVector3(v.X, v.Y, v.Z), in q), v.W);

    #endregion

    #region Array transforms

    public static void Transform(CCVector4[] sourceArray, int sourceIndex, Matrix matrix,
        CCVector4[] destinationArray, int destinationIndex, int length)
    {
        // Runs before the first write, so a range it rejects by throwing leaves the destination
        // untouched.
        ArrayChecks.Range(sourceArray, sourceIndex, destinationArray, destinationIndex, length);
        // Elements go in ascending order, each read before its own slot is written, so
        // transforming in place works. Within one array, a destinationIndex above sourceIndex but
        // inside the range makes later reads see results: from 0 to 1, element 2 is computed from
        // the new element 1.
        for (int i = 0; i < length; i++)
            destinationArray[destinationIndex + i] = TransformCore(sourceArray[sourceIndex + i], in matrix);
    }

    public static void Transform(CCVector4[] sourceArray, int sourceIndex, CCQuaternion rotation,
        CCVector4[] destinationArray, int destinationIndex, int length)
    {
        ArrayChecks.Range(sourceArray, sourceIndex, destinationArray, destinationIndex, length);
        // The same ascending order and overlap rule as in the matrix version apply; each W is
        // carried over.
        for (int i = 0; i < length; i++)
            destinationArray[destinationIndex + i] = RotateCore(sourceArray[sourceIndex + i], in rotation);
    }

    public static void Transform(CCVector4[] sourceArray, Matrix matrix, CCVector4[] destinationArray)
    {
        ArrayChecks.Whole(sourceArray, destinationArray);
        // The source length sets the count, so destination elements beyond it keep their values.
        // Passing one array as both arguments transforms it in place.
        for (int i = 0; i < sourceArray.Length; i++)
            destinationArray[i] = TransformCore(sourceArray[i], in matrix);
    }

    public static void Transform(CCVector4[] sourceArray, CCQuaternion rotation, CCVector4[] destinationArray)
    {
        ArrayChecks.Whole(sourceArray, destinationArray);
        // Bounded by the source in the same way; an empty source writes nothing.
        for (int i = 0; i < sourceArray.Length; i++)
            destinationArray[i] = RotateCore(sourceArray[i], in rotation);
    }

    #endregion

    /// <summary>
    /// Takes the struct unboxed, which generic collections use through IEquatable. The hash is a
    /// plain sum, so vectors with swapped components collide and this comparison separates them.
    /// </summary>
    public readonly bool Equals(CCVector4 other) => this == other;

    /// <summary>
    /// Null or a value of another type fails the pattern and gives false.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is CCVector4 other && this == other;

    /// <summary>Sum of the components' bit patterns (both zeros count 0), so equal vectors hash alike.</summary>
    public override readonly int GetHashCode() =>
        unchecked(FloatBits.Hash(X) + FloatBits.Hash(Y) + FloatBits.Hash(Z) + FloatBits.Hash(W));

    /// <summary>
    /// Meant for reading, not for storing: seven digits may not restore the exact value, and the
    /// decimal sign follows the current culture. (1, 0.5, 0, -2) prints as {X:1 Y:0.5 Z:0 W:-2}
    /// where that sign is a point.
    /// </summary>
    public override readonly string ToString() =>
        "{X:" + FloatBits.Text(X) + " Y:" + FloatBits.Text(Y) + " Z:" + FloatBits.Text(Z) + " W:" + FloatBits.Text(W) + "}";
}
