/*
 * Holds sixteen singles and does the algebra on them: element access, arithmetic, product,
 * inverse, decomposition, comparison and text. The value forms of the arithmetic pass their own
 * parameter copies to the reference forms, which do the work, and the operators lead to the same
 * methods. A result is computed in full before it is stored, which is what allows the out argument
 * to be an operand. Multiply chooses between a 256-bit, a 128-bit and a scalar path; the vector
 * paths and the indexers reach the elements by offset from M11, so the order and size of the
 * fields must not change.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace QxAction;

/// <summary>
/// Single-precision 4×4 matrix stored row by row. Vectors are rows multiplied on the left (v' = v·M), the
/// translation sits in M41..M43, and <c>Multiply(A, B)</c> applies A first. Static operations come as a value
/// form and a reference form (operands by <c>ref</c>, result to a trailing <c>out</c> that may be an operand).
/// The default value is all zeros, not the identity.
/// </summary>
[DebuggerDisplay("{DebugDisplayString,nq}")]
[StructLayout(LayoutKind.Sequential)]
public partial struct Matrix : IEquatable<Matrix>
{
    /// <summary>
    /// The declaration order is the memory order, row after row, 64 bytes in all. Element, Row and
    /// the vector stores count from M11, so reordering these fields or adding an instance field
    /// would make them read or write the wrong place.
    /// </summary>
    public float M11, M12, M13, M14;
    public float M21, M22, M23, M24;
    public float M31, M32, M33, M34;
    public float M41, M42, M43, M44;

    public Matrix(float m11, float m12, float m13, float m14, float m21, float m22, float m23, float m24,
        float m31, float m32, float m33, float m34, float m41, float m42, float m43, float m44)
    {
        M11 = m11; M12 = m12; M13 = m13; M14 = m14;
        M21 = m21; M22 = m22; M23 = m23; M24 = m24;
        M31 = m31; M32 = m32; M33 = m33; M34 = m34;
        M41 = m41; M42 = m42; M43 = m43; M44 = m44;
    }

    /// <summary>Row r takes (X, Y, Z, W) of the r-th argument.</summary>
    public Matrix(CCVector4 row1, CCVector4 row2, CCVector4 row3, CCVector4 row4)
        : this(row1.X, row1.Y, row1.Z, row1.W, row2.X, row2.Y, row2.Z, row2.W,
            row3.X, row3.Y, row3.Z, row3.W, row4.X, row4.Y, row4.Z, row4.W)
    {
    }

    /// <summary>
    /// Each access builds a new value, so a caller can take it as a starting point and overwrite
    /// elements without affecting anyone else.
    /// </summary>
    public static Matrix Identity => new(1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f);

    #region Rows, translation, scale and indexers

    public CCVector3 Right
    {
        readonly get => new(M11, M12, M13);
        set { M11 = value.X; M12 = value.Y; M13 = value.Z; }
    }

    /// <summary>
    /// Shares row 1 with Right, negated on the way in and out, so setting one changes the other.
    /// Down and Forward relate to Up and Backward in the same way.
    /// </summary>
    public CCVector3 Left
    {
        readonly get => new(-M11, -M12, -M13);
        set { M11 = -value.X; M12 = -value.Y; M13 = -value.Z; }
    }

    public CCVector3 Up
    {
        readonly get => new(M21, M22, M23);
        set { M21 = value.X; M22 = value.Y; M23 = value.Z; }
    }

    public CCVector3 Down
    {
        readonly get => new(-M21, -M22, -M23);
        set { M21 = -value.X; M22 = -value.Y; M23 = -value.Z; }
    }

    public CCVector3 Backward
    {
        readonly get => new(M31, M32, M33);
        set { M31 = value.X; M32 = value.Y; M33 = value.Z; }
    }

    /// <summary>
    /// Row 3 holds the image of +Z, which is backward in this right-handed convention, hence the
    /// signs. Copying row 3 directly as a forward vector would point the wrong way.
    /// </summary>
    public CCVector3 Forward
    {
        readonly get => new(-M31, -M32, -M33);
        set { M31 = -value.X; M32 = -value.Y; M33 = -value.Z; }
    }

    public CCVector3 Translation
    {
        readonly get => new(M41, M42, M43);
        // M44 is left alone. The translation acts as a plain offset only while the fourth column
        // is (0, 0, 0, 1).
        set { M41 = value.X; M42 = value.Y; M43 = value.Z; }
    }

    /// <summary>The diagonal (M11, M22, M33).</summary>
    public CCVector3 Scale
    {
        // The diagonal equals the scale only when the matrix has no rotation. After a quarter turn
        // about Z it reads about (0, 0, 1) although each row still has length 1; Decompose
        // measures the row lengths instead.
        readonly get => new(M11, M22, M33);
        // Replaces just the diagonal. Off-diagonal elements of an existing rotation stay, so this
        // does not rescale a rotated matrix.
        set { M11 = value.X; M22 = value.Y; M33 = value.Z; }
    }

    /// <summary>The rotation read from the upper-left 3×3 block (see <see cref="CCQuaternion.CreateFromRotationMatrix(Matrix)"/>).</summary>
    public readonly CCQuaternion Rotation => CCQuaternion.FromRotationCore(in this);

    /// <summary>Element 0..15 in field order (0 is M11, 4 is M21, 15 is M44).</summary>
    /// <exception cref="ArgumentOutOfRangeException">index outside 0..15.</exception>
    public float this[int index]
    {
        // Element needs a writable reference while this getter is readonly, so AsRef lifts the
        // restriction. The reference is only read here and does not leave the getter.
        readonly get => Element(ref Unsafe.AsRef(in this), index);
        set => Element(ref this, index) = value;
    }

    /// <summary>The element at row·4 + column; only that combined index is range-checked.</summary>
    public float this[int row, int column]
    {
        // [1, 2] becomes 6, which is M23. [0, 6] also becomes 6 and returns the same element,
        // while [4, 0] becomes 16 and throws.
        readonly get => this[row * 4 + column];
        set => this[row * 4 + column] = value;
    }

    private static ref float Element(ref Matrix m, int index)
    {
        // The cast to uint covers both ends in one comparison: -1 turns into 4294967295 and fails
        // as 16 does. The test has to come first, because Unsafe.Add performs no bounds check and
        // would reach memory outside the matrix.
        if ((uint)index > 15u) throw new ArgumentOutOfRangeException(nameof(index), index, "Matrix element index must be 0 to 15.");
        // The offset counts floats, not bytes. Returning a reference lets the getter and the
        // setter share this one lookup.
        return ref Unsafe.Add(ref m.M11, index);
    }

    #endregion

    #region Element-wise arithmetic

    /// <summary>
    /// The parameters are already copies, so passing them on by reference cannot touch the caller's
    /// matrices.
    /// </summary>
    public static Matrix Add(Matrix matrix1, Matrix matrix2)
    {
        Add(ref matrix1, ref matrix2, out Matrix result);
        return result;
    }

    /// <summary>
    /// The constructor's arguments are all evaluated before the result is assigned, so adding into
    /// one of the operands works.
    /// </summary>
    public static void Add(ref Matrix matrix1, ref Matrix matrix2, out Matrix result) => result = new Matrix(
        matrix1.M11 + matrix2.M11, matrix1.M12 + matrix2.M12, matrix1.M13 + matrix2.M13, matrix1.M14 + matrix2.M14,
        matrix1.M21 + matrix2.M21, matrix1.M22 + matrix2.M22, matrix1.M23 + matrix2.M23, matrix1.M24 + matrix2.M24,
        matrix1.M31 + matrix2.M31, matrix1.M32 + matrix2.M32, matrix1.M33 + matrix2.M33, matrix1.M34 + matrix2.M34,
        matrix1.M41 + matrix2.M41, matrix1.M42 + matrix2.M42, matrix1.M43 + matrix2.M43, matrix1.M44 + matrix2.M44);

    public static Matrix Subtract(Matrix matrix1, Matrix matrix2)
    {
        Subtract(ref matrix1, ref matrix2, out Matrix result);
        return result;
    }

    public static void Subtract(ref Matrix matrix1, ref Matrix matrix2, out Matrix result) => result = new Matrix(
        matrix1.M11 - matrix2.M11, matrix1.M12 - matrix2.M12, matrix1.M13 - matrix2.M13, matrix1.M14 - matrix2.M14,
        matrix1.M21 - matrix2.M21, matrix1.M22 - matrix2.M22, matrix1.M23 - matrix2.M23, matrix1.M24 - matrix2.M24,
        matrix1.M31 - matrix2.M31, matrix1.M32 - matrix2.M32, matrix1.M33 - matrix2.M33, matrix1.M34 - matrix2.M34,
        matrix1.M41 - matrix2.M41, matrix1.M42 - matrix2.M42, matrix1.M43 - matrix2.M43, matrix1.M44 - matrix2.M44);

    public static Matrix Negate(Matrix matrix)
    {
        Negate(ref matrix, out Matrix result);
        return result;
    }

    public static void Negate(ref Matrix matrix, out Matrix result) => result = new Matrix(
        -matrix.M11, -matrix.M12, -matrix.M13, -matrix.M14, -matrix.M21, -matrix.M22, -matrix.M23, -matrix.M24,
        -matrix.M31, -matrix.M32, -matrix.M33, -matrix.M34, -matrix.M41, -matrix.M42, -matrix.M43, -matrix.M44);

    public static Matrix Multiply(Matrix matrix1, float scaleFactor)
    {
        Multiply(ref matrix1, scaleFactor, out Matrix result);
        return result;
    }

    /// <summary>
    /// Every element is scaled, M44 included. For an affine matrix this changes w as well, so it is
    /// not the same as combining with CreateScale.
    /// </summary>
    public static void Multiply(ref Matrix matrix1, float scaleFactor, out Matrix result)
    {
        float f = scaleFactor;
        result = new Matrix(
            matrix1.M11 * f, matrix1.M12 * f, matrix1.M13 * f, matrix1.M14 * f,
            matrix1.M21 * f, matrix1.M22 * f, matrix1.M23 * f, matrix1.M24 * f,
            matrix1.M31 * f, matrix1.M32 * f, matrix1.M33 * f, matrix1.M34 * f,
            matrix1.M41 * f, matrix1.M42 * f, matrix1.M43 * f, matrix1.M44 * f);
    }

    /// <summary>Element-wise quotient (not a product by an inverse).</summary>
    public static Matrix Divide(Matrix matrix1, Matrix matrix2)
    {
        Divide(ref matrix1, ref matrix2, out Matrix result);
        return result;
    }

    /// <summary>
    /// Division follows float rules and does not throw: a zero divisor gives an infinity, and 0 / 0
    /// gives NaN. Two identity matrices therefore give NaN off the diagonal.
    /// </summary>
    public static void Divide(ref Matrix matrix1, ref Matrix matrix2, out Matrix result) => result = new Matrix(
        matrix1.M11 / matrix2.M11, matrix1.M12 / matrix2.M12, matrix1.M13 / matrix2.M13, matrix1.M14 / matrix2.M14,
        matrix1.M21 / matrix2.M21, matrix1.M22 / matrix2.M22, matrix1.M23 / matrix2.M23, matrix1.M24 / matrix2.M24,
        matrix1.M31 / matrix2.M31, matrix1.M32 / matrix2.M32, matrix1.M33 / matrix2.M33, matrix1.M34 / matrix2.M34,
        matrix1.M41 / matrix2.M41, matrix1.M42 / matrix2.M42, matrix1.M43 / matrix2.M43, matrix1.M44 / matrix2.M44);

    /// <summary>Every element times 1 / <paramref name="divider"/>, the reciprocal taken once.</summary>
    public static Matrix Divide(Matrix matrix1, float divider)
    {
        Divide(ref matrix1, divider, out Matrix result);
        return result;
    }

    /// <summary>
    /// Multiplying by a rounded reciprocal can differ in the last bit from dividing each element. A
    /// divider of 0 makes the factor infinite, so non-zero elements become infinite and zero
    /// elements NaN.
    /// </summary>
    public static void Divide(ref Matrix matrix1, float divider, out Matrix result) => Multiply(ref matrix1, 1f / divider, out result);

    /// <summary>a + (b - a)·amount per element; amount is not clamped.</summary>
    public static Matrix Lerp(Matrix matrix1, Matrix matrix2, float amount)
    {
        Lerp(ref matrix1, ref matrix2, amount, out Matrix result);
        return result;
    }

    /// <summary>
    /// An amount of 1 need not return matrix2 exactly: from 1e8 to 1 the difference rounds to -1e8
    /// and the sum is 0. Rotations do not stay rotations either; halfway between the identity and a
    /// half turn about Z, M11 is 1 + (-2) * 0.5 = 0 and the first two rows all but vanish.
    /// </summary>
    public static void Lerp(ref Matrix matrix1, ref Matrix matrix2, float amount, out Matrix result)
    {
        float t = amount;
        result = new Matrix(
            matrix1.M11 + (matrix2.M11 - matrix1.M11) * t, matrix1.M12 + (matrix2.M12 - matrix1.M12) * t,
            matrix1.M13 + (matrix2.M13 - matrix1.M13) * t, matrix1.M14 + (matrix2.M14 - matrix1.M14) * t,
            matrix1.M21 + (matrix2.M21 - matrix1.M21) * t, matrix1.M22 + (matrix2.M22 - matrix1.M22) * t,
            matrix1.M23 + (matrix2.M23 - matrix1.M23) * t, matrix1.M24 + (matrix2.M24 - matrix1.M24) * t,
            matrix1.M31 + (matrix2.M31 - matrix1.M31) * t, matrix1.M32 + (matrix2.M32 - matrix1.M32) * t,
            matrix1.M33 + (matrix2.M33 - matrix1.M33) * t, matrix1.M34 + (matrix2.M34 - matrix1.M34) * t,
            matrix1.M41 + (matrix2.M41 - matrix1.M41) * t, matrix1.M42 + (matrix2.M42 - matrix1.M42) * t,
            matrix1.M43 + (matrix2.M43 - matrix1.M43) * t, matrix1.M44 + (matrix2.M44 - matrix1.M44) * t);
    }

    #endregion

    #region Product, transpose, determinant, inverse

    /// <summary>The product matrix1·matrix2: matrix1 applies first, then matrix2.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix Multiply(Matrix matrix1, Matrix matrix2)
    {
        Multiply(ref matrix1, ref matrix2, out Matrix result);
        return result;
    }

    /// <summary>
    /// Each result row is the sum of matrix2's rows weighted by the same row of matrix1, added in order
    /// (unfused, so the vector and scalar paths round alike). Both operands are read before the result is written.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Multiply(ref Matrix matrix1, ref Matrix matrix2, out Matrix result)
    {
        // The widest supported path is taken. These properties are constants to the just-in-time
        // compiler, so the branches not chosen cost nothing at run time.
        if (Vector256.IsHardwareAccelerated) Multiply256(ref matrix1, ref matrix2, out result);
        else if (Vector128.IsHardwareAccelerated) Multiply128(ref matrix1, ref matrix2, out result);
        else MultiplyScalar(ref matrix1, ref matrix2, out result);
    }

    // The three paths add the same products in the same order without fusing, so they agree bit for bit.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Multiply256(ref Matrix matrix1, ref Matrix matrix2, out Matrix result)
    {
        // Two result rows per register: each half broadcasts a_rk of its own row.
        ref byte a = ref Unsafe.As<float, byte>(ref matrix1.M11);
        // Holds rows 1 and 2 of matrix1 in its lower and upper halves; a34 starts 32 bytes further
        // on and holds rows 3 and 4. The reads are unaligned because a struct of floats guarantees
        // only 4-byte alignment.
        Vector256<float> a12 = Unsafe.ReadUnaligned<Vector256<float>>(ref a);
        Vector256<float> a34 = Unsafe.ReadUnaligned<Vector256<float>>(ref Unsafe.Add(ref a, 32));
        // Each row of matrix2 is repeated in both halves, because the two result rows in a
        // register need the same four rows with different weights.
        Vector256<float> b1 = Twice(ref matrix2, 0), b2 = Twice(ref matrix2, 1), b3 = Twice(ref matrix2, 2), b4 = Twice(ref matrix2, 3);
        // The first shuffle fills the lower half with M11 and the upper half with M21, the next
        // with M12 and M22, and so on. Lane 0 thus sums M11·b.M11 + M12·b.M21 + M13·b.M31 +
        // M14·b.M41, which is result element M11, and lane 4 gives M21.
        Vector256<float> r12 = Vector256.Shuffle(a12, Vector256.Create(0, 0, 0, 0, 4, 4, 4, 4)) * b1
            + Vector256.Shuffle(a12, Vector256.Create(1, 1, 1, 1, 5, 5, 5, 5)) * b2
            + Vector256.Shuffle(a12, Vector256.Create(2, 2, 2, 2, 6, 6, 6, 6)) * b3
            + Vector256.Shuffle(a12, Vector256.Create(3, 3, 3, 3, 7, 7, 7, 7)) * b4;
        Vector256<float> r34 = Vector256.Shuffle(a34, Vector256.Create(0, 0, 0, 0, 4, 4, 4, 4)) * b1
            + Vector256.Shuffle(a34, Vector256.Create(1, 1, 1, 1, 5, 5, 5, 5)) * b2
            + Vector256.Shuffle(a34, Vector256.Create(2, 2, 2, 2, 6, 6, 6, 6)) * b3
            + Vector256.Shuffle(a34, Vector256.Create(3, 3, 3, 3, 7, 7, 7, 7)) * b4;
        // One 64-byte store, so that a following copy of the whole matrix can be forwarded from it.
        Unsafe.SkipInit(out result);
        // SkipInit only satisfies the compiler's rule for out parameters and writes nothing. This
        // store covers all 64 bytes, so no element is left undefined.
        Unsafe.WriteUnaligned(ref Unsafe.As<float, byte>(ref result.M11), Vector512.Create(r12, r34));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Multiply128(ref Matrix matrix1, ref Matrix matrix2, out Matrix result)
    {
        // The rows of matrix2 are held in registers before any store, so writing the result over
        // matrix2 cannot disturb the weights' counterparts.
        Vector128<float> b1 = Row(ref matrix2, 0), b2 = Row(ref matrix2, 1), b3 = Row(ref matrix2, 2), b4 = Row(ref matrix2, 3);
        // The second argument counts floats, four per row, so 0, 4, 8 and 12 select rows 1 to 4.
        // The store offsets below count bytes, sixteen per row; mixing the two units would write
        // to the wrong place.
        Vector128<float> r1 = WeightedRow(ref matrix1, 0, b1, b2, b3, b4);
        Vector128<float> r2 = WeightedRow(ref matrix1, 4, b1, b2, b3, b4);
        Vector128<float> r3 = WeightedRow(ref matrix1, 8, b1, b2, b3, b4);
        Vector128<float> r4 = WeightedRow(ref matrix1, 12, b1, b2, b3, b4);
        Unsafe.SkipInit(out result);
        ref byte o = ref Unsafe.As<float, byte>(ref result.M11);
        Unsafe.WriteUnaligned(ref o, r1);
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref o, 16), r2);
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref o, 32), r3);
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref o, 48), r4);
    }

    /// <summary>
    /// The four products of each element are added from left to right, as in the vector paths.
    /// Regrouping the sums or using a fused multiply-add here would break the bit-for-bit agreement
    /// between the three.
    /// </summary>
    internal static void MultiplyScalar(ref Matrix matrix1, ref Matrix matrix2, out Matrix result)
    {
        Matrix a = matrix1, b = matrix2;
        result = new Matrix(
            a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41,
            a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42,
            a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43,
            a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44,
            a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41,
            a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42,
            a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43,
            a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44,
            a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41,
            a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42,
            a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43,
            a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44,
            a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41,
            a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42,
            a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43,
            a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Twice(ref Matrix m, int row)
    {
        // The row number is zero-based and is passed straight to Row.
        Vector128<float> r = Row(ref m, row);
        return Vector256.Create(r, r);
    }

    /// <summary>
    /// Sixteen bytes make one row, so row 2 starts at byte 32 with M31. The row number must be 0 to
    /// 3; nothing checks it, and a larger one would read past the matrix.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector128<float> Row(ref Matrix m, int row) =>
        Unsafe.ReadUnaligned<Vector128<float>>(ref Unsafe.Add(ref Unsafe.As<float, byte>(ref m.M11), row * 16));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> WeightedRow(ref Matrix a, int first, Vector128<float> b1, Vector128<float> b2,
        Vector128<float> b3, Vector128<float> b4)
    {
        // The index points at the first element of a row of a, and the next three floats supply
        // the weights for b2, b3 and b4. It must be a multiple of 4, or the weights would straddle
        // two rows.
        ref float r = ref Unsafe.Add(ref a.M11, first);
        return Vector128.Create(r) * b1 + Vector128.Create(Unsafe.Add(ref r, 1)) * b2
            + Vector128.Create(Unsafe.Add(ref r, 2)) * b3 + Vector128.Create(Unsafe.Add(ref r, 3)) * b4;
    }

    public static Matrix Transpose(Matrix matrix)
    {
        Transpose(ref matrix, out Matrix result);
        return result;
    }

    public static void Transpose(ref Matrix matrix, out Matrix result)
    {
        // Works from a copy, so transposing a matrix onto itself is allowed. For a pure rotation
        // the transpose is also the inverse, at far lower cost than Invert.
        Matrix m = matrix;
        result = new Matrix(
            m.M11, m.M21, m.M31, m.M41, m.M12, m.M22, m.M32, m.M42,
            m.M13, m.M23, m.M33, m.M43, m.M14, m.M24, m.M34, m.M44);
    }

    /// <summary>Single-precision cofactor expansion along the first row.</summary>
    public readonly float Determinant()
    {
        // The six 2×2 minors of rows 3 and 4 are computed once, and each serves two of the four
        // cofactors below: s0, for instance, appears under both M11 and M12.
        float s0 = M33 * M44 - M34 * M43;
        float s1 = M32 * M44 - M34 * M42;
        float s2 = M32 * M43 - M33 * M42;
        float s3 = M31 * M44 - M34 * M41;
        float s4 = M31 * M43 - M33 * M41;
        float s5 = M31 * M42 - M32 * M41;
        // The signs alternate along the first row. For a diagonal of (2, 3, 4, 1), s0 is 4 * 1 = 4
        // and only the first term survives: 2 * (3 * 4) = 24.
        return M11 * (M22 * s0 - M23 * s1 + M24 * s2)
            - M12 * (M21 * s0 - M23 * s3 + M24 * s4)
            + M13 * (M21 * s1 - M22 * s3 + M24 * s5)
            - M14 * (M21 * s2 - M22 * s4 + M23 * s5);
    }

    /// <summary>
    /// The inverse by cofactors; minors, cofactor sums and the reciprocal of the determinant are evaluated in double
    /// and rounded. There is no singularity test: a singular matrix gives infinite or NaN elements.
    /// </summary>
    public static Matrix Invert(Matrix matrix)
    {
        Invert(ref matrix, out Matrix result);
        return result;
    }

    public static void Invert(ref Matrix matrix, out Matrix result)
    {
        // In double the product of two singles is exact, so rounding enters only with the
        // subtraction and the cast that follows. Copying all the elements first also lets the
        // result overwrite the input.
        double m11 = matrix.M11, m12 = matrix.M12, m13 = matrix.M13, m14 = matrix.M14;
        double m21 = matrix.M21, m22 = matrix.M22, m23 = matrix.M23, m24 = matrix.M24;
        double m31 = matrix.M31, m32 = matrix.M32, m33 = matrix.M33, m34 = matrix.M34;
        double m41 = matrix.M41, m42 = matrix.M42, m43 = matrix.M43, m44 = matrix.M44;

        // Each minor and cofactor sum is rounded to single before it is used, as the element products are.
        double s0 = (float)(m33 * m44 - m34 * m43), s1 = (float)(m32 * m44 - m34 * m42), s2 = (float)(m32 * m43 - m33 * m42);
        double s3 = (float)(m31 * m44 - m34 * m41), s4 = (float)(m31 * m43 - m33 * m41), s5 = (float)(m31 * m42 - m32 * m41);
        // The s minors come from rows 3 and 4, the t minors from rows 2 and 4, and the u minors
        // from rows 2 and 3. Within each group the indices 0 to 5 stand for the same column pairs,
        // which keeps the sums below parallel.
        double t0 = (float)(m23 * m44 - m24 * m43), t1 = (float)(m22 * m44 - m24 * m42), t2 = (float)(m22 * m43 - m23 * m42);
        double t3 = (float)(m21 * m44 - m24 * m41), t4 = (float)(m21 * m43 - m23 * m41), t5 = (float)(m21 * m42 - m22 * m41);
        double u0 = (float)(m23 * m34 - m24 * m33), u1 = (float)(m22 * m34 - m24 * m32), u2 = (float)(m22 * m33 - m23 * m32);
        double u3 = (float)(m21 * m34 - m24 * m31), u4 = (float)(m21 * m33 - m23 * m31), u5 = (float)(m21 * m32 - m22 * m31);

        // c1 to c4 are the unsigned cofactors of the first row. They serve twice, for the
        // determinant and as the first column of the inverse, where the signs are applied.
        float c1 = (float)(m22 * s0 - m23 * s1 + m24 * s2);
        float c2 = (float)(m21 * s0 - m23 * s3 + m24 * s4);
        float c3 = (float)(m21 * s1 - m22 * s3 + m24 * s5);
        float c4 = (float)(m21 * s2 - m22 * s4 + m23 * s5);
        // A determinant of 0 makes this infinite without an exception, and so does one too small
        // for its reciprocal to fit in a single. Callers that may hold a singular matrix have to
        // look at the determinant or the result themselves.
        float inv = (float)(1.0 / (m11 * c1 - m12 * c2 + m13 * c3 - m14 * c4));

        // This is the transposed cofactor matrix times the reciprocal, so cofactors of row 1 run
        // down column 1, and columns 2, 3 and 4 use s, t and u. The minus signs form a
        // checkerboard. For a translation by (3, 0, 0), s4 is -3, c4 is 3 and M41 becomes -3,
        // which undoes the move.
        result = new Matrix(
            c1 * inv,
            -((float)(m12 * s0 - m13 * s1 + m14 * s2) * inv),
            (float)(m12 * t0 - m13 * t1 + m14 * t2) * inv,
            -((float)(m12 * u0 - m13 * u1 + m14 * u2) * inv),
            -(c2 * inv),
            (float)(m11 * s0 - m13 * s3 + m14 * s4) * inv,
            -((float)(m11 * t0 - m13 * t3 + m14 * t4) * inv),
            (float)(m11 * u0 - m13 * u3 + m14 * u4) * inv,
            c3 * inv,
            -((float)(m11 * s1 - m12 * s3 + m14 * s5) * inv),
            (float)(m11 * t1 - m12 * t3 + m14 * t5) * inv,
            -((float)(m11 * u1 - m12 * u3 + m14 * u5) * inv),
            -(c4 * inv),
            (float)(m11 * s2 - m12 * s4 + m13 * s5) * inv,
            -((float)(m11 * t2 - m12 * t4 + m13 * t5) * inv),
            (float)(m11 * u2 - m12 * u4 + m13 * u5) * inv);
    }

    /// <summary>A new array of the 16 elements in field order.</summary>
    public static float[] ToFloatArray(Matrix matrix) =>
    [
        matrix.M11, matrix.M12, matrix.M13, matrix.M14, matrix.M21, matrix.M22, matrix.M23, matrix.M24,
        matrix.M31, matrix.M32, matrix.M33, matrix.M34, matrix.M41, matrix.M42, matrix.M43, matrix.M44,
    ];

    #endregion

    #region Decompose

    /// <summary>
    /// Splits an affine matrix into scale, rotation and translation (applied in that order). A reflection
    /// (negative 3×3 determinant) is returned as a negative X scale, so the rotation stays a proper rotation.
    /// Returns false, with the identity rotation, when a scale component is 0 or the block holds NaN;
    /// the translation is always written.
    /// </summary>
    public readonly bool Decompose(out CCVector3 scale, out CCQuaternion rotation, out CCVector3 translation)
    {
        // Written before any test, so it holds the real offset even when the method returns false.
        // The scale is likewise assigned before the check below and can be read after a failure.
        translation = new CCVector3(M41, M42, M43);

        // Only the sign and NaN state of this determinant are used. Double products keep the sign
        // reliable where single ones could round to zero.
        double det = (double)M11 * ((double)M22 * M33 - (double)M23 * M32)
            - (double)M12 * ((double)M21 * M33 - (double)M23 * M31)
            + (double)M13 * ((double)M21 * M32 - (double)M22 * M31);
        // Scale acts before rotation, so each row is a unit axis multiplied by one scale factor
        // and its length gives that factor back. The squares are taken in single, so elements
        // around 1e-23 or smaller underflow to 0 and the axis counts as having no scale.
        float sx = MathF.Sqrt(M11 * M11 + M12 * M12 + M13 * M13);
        float sy = MathF.Sqrt(M21 * M21 + M22 * M22 + M23 * M23);
        float sz = MathF.Sqrt(M31 * M31 + M32 * M32 + M33 * M33);
        // Row lengths carry no sign, so the determinant decides, and X takes the sign whichever
        // axis was mirrored. A scale of (1, -1, 1) comes back as (-1, 1, 1) with a half turn about
        // Z, which is the same matrix. Two negative scales leave the determinant positive and
        // appear purely as rotation.
        if (det < 0) sx = -sx;
        scale = new CCVector3(sx, sy, sz);

        // Guards the divisions below. Adding the three lengths lets one test find a NaN in any of
        // them, since NaN carries through a sum.
        if (sx == 0f || sy == 0f || sz == 0f || double.IsNaN(det) || float.IsNaN(sx + sy + sz))
        {
            rotation = CCQuaternion.Identity;
            return false;
        }

        // Dividing by the signed sx turns a mirrored first row back, so the remaining block is
        // free of the reflection. Each row is only rescaled; a shear is not removed and would
        // carry over into the rotation.
        var unscaled = new Matrix(
            M11 / sx, M12 / sx, M13 / sx, 0f,
            M21 / sy, M22 / sy, M23 / sy, 0f,
            M31 / sz, M32 / sz, M33 / sz, 0f,
            0f, 0f, 0f, 1f);
        rotation = CCQuaternion.FromRotationCore(in unscaled);
        return true;
    }

    #endregion

    #region Operators, equality and text

    public static Matrix operator +(Matrix matrix1, Matrix matrix2) => Add(matrix1, matrix2);
    public static Matrix operator -(Matrix matrix1, Matrix matrix2) => Subtract(matrix1, matrix2);
    public static Matrix operator -(Matrix matrix) => Negate(matrix);
    // Operands by reference: copying two 64-byte values per product would cost more than the product itself.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix operator *(in Matrix matrix1, in Matrix matrix2)
    {
        // Multiply takes its operands by ref, while in parameters are read-only, so AsRef bridges
        // the two. This relies on Multiply never writing to its operands, which holds in all three
        // paths.
        Multiply(ref Unsafe.AsRef(in matrix1), ref Unsafe.AsRef(in matrix2), out Matrix result);
        return result;
    }
    public static Matrix operator *(Matrix matrix, float scaleFactor) => Multiply(matrix, scaleFactor);
    public static Matrix operator /(Matrix matrix1, Matrix matrix2) => Divide(matrix1, matrix2);
    public static Matrix operator /(Matrix matrix, float divider) => Divide(matrix, divider);

    /// <summary>All sixteen elements equal by float comparison (+0 equals -0; NaN equals nothing).</summary>
    public static bool operator ==(Matrix a, Matrix b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13 && a.M14 == b.M14 &&
        a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23 && a.M24 == b.M24 &&
        a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33 && a.M34 == b.M34 &&
        a.M41 == b.M41 && a.M42 == b.M42 && a.M43 == b.M43 && a.M44 == b.M44;

    /// <summary>
    /// Being the exact negation of ==, this returns true for a matrix holding NaN even when it is
    /// compared with itself.
    /// </summary>
    public static bool operator !=(Matrix a, Matrix b) => !(a == b);

    /// <summary>
    /// Follows the operator rather than float.Equals, so a matrix containing NaN is not equal to
    /// itself here either and cannot be found again as a key in a hashed collection.
    /// </summary>
    public readonly bool Equals(Matrix other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Matrix other && this == other;

    public override readonly int GetHashCode()
    {
        int h = 0;
        // A wrapping sum ignores the position of the elements, so a matrix and its transpose share
        // a hash, as do translations by (1, 2, 3) and (3, 2, 1). Equal hashes are allowed; Equals
        // then tells the matrices apart.
        for (int i = 0; i < 16; i++) h = unchecked(h + FloatBits.Hash(this[i]));
        return h;
    }

    public override readonly string ToString() =>
        "{M11:" + T(M11) + " M12:" + T(M12) + " M13:" + T(M13) + " M14:" + T(M14) +
        "} {M21:" + T(M21) + " M22:" + T(M22) + " M23:" + T(M23) + " M24:" + T(M24) +
        "} {M31:" + T(M31) + " M32:" + T(M32) + " M33:" + T(M33) + " M34:" + T(M34) +
        "} {M41:" + T(M41) + " M42:" + T(M42) + " M43:" + T(M43) + " M44:" + T(M44) + "}";

    /// <summary>"Identity", or the four rows as "( a  b  c  d )" separated by two spaces and a line break.</summary>
    public readonly string DebugDisplayString =>
        this == Identity
            ? "Identity"
            : "( " + T(M11) + "  " + T(M12) + "  " + T(M13) + "  " + T(M14) + " )  \r\n" +
              "( " + T(M21) + "  " + T(M22) + "  " + T(M23) + "  " + T(M24) + " )  \r\n" +
              "( " + T(M31) + "  " + T(M32) + "  " + T(M33) + "  " + T(M34) + " )  \r\n" +
              "( " + T(M41) + "  " + T(M42) + "  " + T(M43) + "  " + T(M44) + " )";

    /// <summary>
    /// Both text forms format their numbers through this one helper, so a change to the number
    /// format reaches ToString and the debugger display together.
    /// </summary>
    private static string T(float value) => FloatBits.Text(value);

    #endregion
}
