/*
 * Times matrix multiplication and inversion, vector transforms and quaternion interpolation
 * against their System.Numerics counterparts. Setup draws random inputs from a fixed seed and
 * copies every value into the System.Numerics arrays, so both sides compute on the same numbers.
 * Each benchmark then goes through the whole batch and writes into preallocated output arrays,
 * which keeps array allocation out of the timing. Within a category the variants differ in how
 * arguments are passed: by value, by reference or as whole arrays.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using QxAction;
using SN = System.Numerics;

namespace Bench;

/// <summary>The action system's value types beside System.Numerics, per element of a 1024-long batch.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BenchmarkMath
{
    /// <summary>
    /// Length of every array, bound of every loop and divisor of the timings; changing it keeps the
    /// figures per element.
    /// </summary>
    private const int N = 1024;

    /// <summary>
    /// Results go to separate arrays, so one run does not feed the next. The multiply and invert
    /// benchmarks share matrixOut and simply overwrite it.
    /// </summary>
    private Matrix[] matrixA = null!, matrixB = null!, matrixOut = null!;
    private SN.Matrix4x4[] snMatrixA = null!, snMatrixB = null!, snMatrixOut = null!;
    private CCVector3[] vectors = null!, vectorOut = null!;
    private SN.Vector3[] snVectors = null!, snVectorOut = null!;
    private CCQuaternion[] quatA = null!, quatB = null!, quatOut = null!;
    private SN.Quaternion[] snQuatA = null!, snQuatB = null!, snQuatOut = null!;
    private float[] amounts = null!;
    private Matrix transform;
    private SN.Matrix4x4 snTransform;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed makes every run use the same data. Adding, removing or reordering draws
        // below changes all values after that point.
        var r = new Random(1234);
        // Maps a draw from 0 to 1 onto -10 to 10: 0.75 becomes 0.5, then 5.
        float F() => (float)(r.NextDouble() * 2 - 1) * 10f;
        // Interpolation between rotations expects unit quaternions, so the four random components
        // are normalised.
        CCQuaternion Q() => CCQuaternion.Normalize(new CCQuaternion(F(), F(), F(), F()));

        matrixA = new Matrix[N];
        matrixB = new Matrix[N];
        matrixOut = new Matrix[N];
        snMatrixA = new SN.Matrix4x4[N];
        snMatrixB = new SN.Matrix4x4[N];
        snMatrixOut = new SN.Matrix4x4[N];
        vectors = new CCVector3[N];
        vectorOut = new CCVector3[N];
        snVectors = new SN.Vector3[N];
        snVectorOut = new SN.Vector3[N];
        quatA = new CCQuaternion[N];
        quatB = new CCQuaternion[N];
        quatOut = new CCQuaternion[N];
        snQuatA = new SN.Quaternion[N];
        snQuatB = new SN.Quaternion[N];
        snQuatOut = new SN.Quaternion[N];
        amounts = new float[N];
        for (int i = 0; i < N; i++)
        {
            for (int k = 0; k < 16; k++)
            {
                // The indexer is applied to the array element itself, so the value is stored in
                // place and not in a copy.
                matrixA[i][k] = F();
                matrixB[i][k] = F();
            }
            // Converted only after all 16 elements are set, because ToSn copies the values.
            snMatrixA[i] = ToSn(matrixA[i]);
            snMatrixB[i] = ToSn(matrixB[i]);
            vectors[i] = new CCVector3(F(), F(), F());
            snVectors[i] = new SN.Vector3(vectors[i].X, vectors[i].Y, vectors[i].Z);
            quatA[i] = Q();
            quatB[i] = Q();
            snQuatA[i] = new SN.Quaternion(quatA[i].X, quatA[i].Y, quatA[i].Z, quatA[i].W);
            snQuatB[i] = new SN.Quaternion(quatB[i].X, quatB[i].Y, quatB[i].Z, quatB[i].W);
            // Interpolation amounts stay between 0 and 1, so Slerp never extrapolates.
            amounts[i] = (float)r.NextDouble();
        }
        // One matrix with both a rotation and a translation serves all vectors, so no part of the
        // transform is trivial.
        transform = Matrix.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix.CreateTranslation(1, 2, 3);
        snTransform = ToSn(transform);
    }

    /// <summary>
    /// Copies each element to the one with the same row and column, without transposing.
    /// </summary>
    private static SN.Matrix4x4 ToSn(Matrix m) => new(
        m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("MatrixMultiply")]
    public void MatrixMultiply_SystemNumerics()
    {
        for (int i = 0; i < N; i++) snMatrixOut[i] = snMatrixA[i] * snMatrixB[i];
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("MatrixMultiply")]
    public void MatrixMultiply_Operator()
    {
        for (int i = 0; i < N; i++) matrixOut[i] = matrixA[i] * matrixB[i];
    }

    /// <summary>
    /// Passing references avoids copying two 16-element matrices per call, and the result is
    /// written straight into the output array.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("MatrixMultiply")]
    public void MatrixMultiply_Reference()
    {
        for (int i = 0; i < N; i++) Matrix.Multiply(ref matrixA[i], ref matrixB[i], out matrixOut[i]);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("VectorTransform")]
    public void VectorTransform_SystemNumerics()
    {
        for (int i = 0; i < N; i++) snVectorOut[i] = SN.Vector3.Transform(snVectors[i], snTransform);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("VectorTransform")]
    public void VectorTransform_Value()
    {
        for (int i = 0; i < N; i++) vectorOut[i] = CCVector3.Transform(vectors[i], transform);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("VectorTransform")]
    public void VectorTransform_Reference()
    {
        for (int i = 0; i < N; i++) CCVector3.Transform(in vectors[i], in transform, out vectorOut[i]);
    }

    /// <summary>
    /// The loop runs inside Transform here, so one call handles all 1024 vectors; vectorOut must be
    /// at least as long as vectors.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("VectorTransform")]
    public void VectorTransform_Array() => CCVector3.Transform(vectors, transform, vectorOut);

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("QuaternionSlerp")]
    public void QuaternionSlerp_SystemNumerics()
    {
        for (int i = 0; i < N; i++) snQuatOut[i] = SN.Quaternion.Slerp(snQuatA[i], snQuatB[i], amounts[i]);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("QuaternionSlerp")]
    public void QuaternionSlerp_Value()
    {
        for (int i = 0; i < N; i++) quatOut[i] = CCQuaternion.Slerp(quatA[i], quatB[i], amounts[i]);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("QuaternionSlerp")]
    public void QuaternionSlerp_Reference()
    {
        for (int i = 0; i < N; i++) CCQuaternion.Slerp(in quatA[i], in quatB[i], amounts[i], out quatOut[i]);
    }

    /// <summary>
    /// Invert's success flag is ignored: a singular matrix would give NaN elements and not an
    /// exception.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("MatrixInvert")]
    public void MatrixInvert_SystemNumerics()
    {
        for (int i = 0; i < N; i++) SN.Matrix4x4.Invert(snMatrixA[i], out snMatrixOut[i]);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("MatrixInvert")]
    public void MatrixInvert_Reference()
    {
        for (int i = 0; i < N; i++) Matrix.Invert(ref matrixA[i], out matrixOut[i]);
    }
}
