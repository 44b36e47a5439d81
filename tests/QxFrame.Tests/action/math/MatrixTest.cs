/*
 * Checks Matrix against System.Numerics, against a plain row-by-column product and against pinned
 * values. Random inputs come from Oracle.Rng; Oracle.Exact is used where results must match to the
 * bit and Oracle.Close where operation order may change the rounding. The helpers Product and
 * Elementwise supply references of their own for multiplication and division. Vectors are treated
 * as rows, so in a product the left matrix is applied first, and many expected values here depend
 * on that. Other tests cover aliased operands, decomposition, argument checks, indexers, equality
 * and text.
 */
using QxAction;
using SN = System.Numerics;

namespace QxFrame.Tests.ActionMath;

public class MatrixTest
{
    private static bool AllNaN(Matrix m) => Matrix.ToFloatArray(m).All(float.IsNaN);

    [Fact]
    public void ArithmeticAgreesWithSystemNumerics()
    {
        Random r = Oracle.Rng(70);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            Matrix a = r.M(), b = r.M();
            SN.Matrix4x4 sa = a.Sn(), sb = b.Sn();
            float f = r.F(), t = r.F(1.5f);

            // Exact comparison is possible where each element takes a single rounding or none, as
            // in these sums, negation, scaling and transposing.
            Oracle.Exact((sa + sb).Parts(), (a + b).Parts(), "Add");
            Oracle.Exact((sa - sb).Parts(), (a - b).Parts(), "Subtract");
            Oracle.Exact((-sa).Parts(), (-a).Parts(), "Negate");
            Oracle.Exact((sa * f).Parts(), (a * f).Parts(), "Multiply by scalar");
            Oracle.Exact(SN.Matrix4x4.Transpose(sa).Parts(), Matrix.Transpose(a).Parts(), "Transpose");
            // The determinant takes many roundings, so equality holds only while its terms are
            // combined in an order that rounds as System.Numerics does.
            Assert.True(sa.GetDeterminant() == a.Determinant(), "Determinant");
            Oracle.Close((sa * sb).Parts(), (a * b).Parts(), "Multiply", 1e-4f);
            Oracle.Close(SN.Matrix4x4.Lerp(sa, sb, t).Parts(), Matrix.Lerp(a, b, t).Parts(), "Lerp", 1e-5f);
            // System.Numerics has no division by a scalar, so the reference multiplies by 1 / f.
            // That rounds twice, hence a tolerance.
            Oracle.Close((sa * (1 / f)).Parts(), (a / f).Parts(), "Divide by scalar");
            // Dividing one matrix by another works element by element; it does not multiply by the
            // inverse.
            Oracle.Exact(Elementwise(a, b, (x, y) => x / y), (a / b).Parts(), "Divide");
            // The library product above may fuse multiplication and addition and so is only close.
            // Product rounds after each step, and the operator has to match it bit for bit.
            Oracle.Exact(Product(a, b), (a * b).Parts(), "row-weighted product, unfused");
        }
    }

    [Fact]
    public void EveryProductPathRoundsAlike()
    {
        // The scalar, 128-bit and 256-bit paths must return identical bits, so that a result does
        // not depend on which path the processor supports.
        Random r = Oracle.Rng(76);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            Matrix a = r.M(), b = r.M();
            float[] expected = Product(a, b);
            Matrix.MultiplyScalar(ref a, ref b, out Matrix scalar);
            Oracle.Exact(expected, scalar.Parts(), "scalar");
            // A path is compared in this loop only when the hardware accelerates its vector width.
            if (System.Runtime.Intrinsics.Vector128.IsHardwareAccelerated)
            {
                Matrix.Multiply128(ref a, ref b, out Matrix v128);
                Oracle.Exact(expected, v128.Parts(), "128-bit");
            }
            if (System.Runtime.Intrinsics.Vector256.IsHardwareAccelerated)
            {
                Matrix.Multiply256(ref a, ref b, out Matrix v256);
                Oracle.Exact(expected, v256.Parts(), "256-bit");
            }
            CCVector3 v = r.V3();
            CCVector3 point = CCVector3.TransformScalar(v, in a);
            if (System.Runtime.Intrinsics.Vector128.IsHardwareAccelerated)
                Oracle.Exact(point.Parts(), CCVector3.Transform128(v, in a).Parts(), "vector transform");
            // Spells out the row-vector rule, x' = x * M11 + y * M21 + z * M31 + M41, added from
            // left to right. Another order could round differently and fail the exact check.
            Oracle.Exact([v.X * a.M11 + v.Y * a.M21 + v.Z * a.M31 + a.M41], [point.X], "transform order");
            Oracle.Exact(point.Parts(), CCVector3.Transform(v, a).Parts(), "value form");
            CCVector3.Transform(in v, in a, out CCVector3 byRef);
            Oracle.Exact(point.Parts(), byRef.Parts(), "reference form");
            var array = new CCVector3[1];
            // The array form writes into the destination array it is given, which has to exist
            // beforehand.
            CCVector3.Transform([v], a, array);
            Oracle.Exact(point.Parts(), array[0].Parts(), "array form");
        }

        Matrix m = r.M(), n = r.M();
        Matrix expectedAliased = m * n;
        Matrix x = m;
        // The output is also the left operand here. A path that stored a row before it had
        // finished reading its inputs would spoil the rows still to come. Since x is overwritten,
        // it is reset to m before each path.
        Matrix.Multiply256(ref x, ref n, out x);
        Assert.Equal(expectedAliased, x);
        x = m;
        Matrix.Multiply128(ref x, ref n, out x);
        Assert.Equal(expectedAliased, x);
        x = m;
        Matrix.MultiplyScalar(ref x, ref n, out x);
        Assert.Equal(expectedAliased, x);
    }

    /// <summary>
    /// Pairs elements by position, which works because Parts lists both matrices in the same order.
    /// </summary>
    private static float[] Elementwise(Matrix a, Matrix b, Func<float, float, float> op) =>
        a.Parts().Zip(b.Parts(), op).ToArray();

    /// <summary>
    /// Reference product in row-major order, where element (row, col) goes to p[row * 4 + col]. The
    /// four terms are added one at a time from index 0 to 3; float addition is not associative, so
    /// regrouping them would change the last bits and break the exact comparisons that use this
    /// result.
    /// </summary>
    private static float[] Product(Matrix a, Matrix b)
    {
        var p = new float[16];
        for (int row = 0; row < 4; row++)
        for (int col = 0; col < 4; col++)
        {
            float s = a[row, 0] * b[0, col];
            s += a[row, 1] * b[1, col];
            s += a[row, 2] * b[2, col];
            s += a[row, 3] * b[3, col];
            p[row * 4 + col] = s;
        }
        return p;
    }

    [Fact]
    public void InverseOfWellConditionedMatrices()
    {
        Random r = Oracle.Rng(71);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            // Alternates between affine matrices and general ones with a heavy diagonal, which
            // keeps them away from singular, where rounding errors in the inverse would grow.
            Matrix a = i % 2 == 0 ? r.Affine() : r.M(1f) + Matrix.CreateScale(4f) * 1f;
            // CreateScale(4f) leaves 1 in M44, so M44 needs its own addition and ends 5 above its
            // random value, against 4 for the other diagonal elements.
            if (i % 2 == 1) a.M44 += 4f;
            Matrix inverse = Matrix.Invert(a);
            // Two separate checks: the inverse must undo the matrix, and it must agree with the
            // System.Numerics inverse.
            Oracle.Close(Matrix.Identity.Parts(), (a * inverse).Parts(), "A·A⁻¹", 1e-5f);
            Assert.True(SN.Matrix4x4.Invert(a.Sn(), out SN.Matrix4x4 sn));
            Oracle.Close(sn.Parts(), inverse.Parts(), "Invert", 1e-5f, 1e-4f);
        }
    }

    [Fact]
    public void BuildersAgreeWithSystemNumerics()
    {
        Random r = Oracle.Rng(72);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            CCVector3 v = r.V3(), w = r.V3(), u = r.V3();
            float angle = r.F(7);
            // Translation and scale builders only place their inputs among zeros and ones, so they
            // are compared exactly. The rotation builders go through sine and cosine and are given
            // a tolerance.
            Oracle.Exact(SN.Matrix4x4.CreateTranslation(v.Sn()).Parts(), Matrix.CreateTranslation(v).Parts(), "CreateTranslation");
            Oracle.Exact(SN.Matrix4x4.CreateScale(v.Sn()).Parts(), Matrix.CreateScale(v).Parts(), "CreateScale");
            Oracle.Exact(SN.Matrix4x4.CreateScale(angle).Parts(), Matrix.CreateScale(angle).Parts(), "CreateScale uniform");
            Oracle.Close(SN.Matrix4x4.CreateRotationX(angle).Parts(), Matrix.CreateRotationX(angle).Parts(), "CreateRotationX");
            Oracle.Close(SN.Matrix4x4.CreateRotationY(angle).Parts(), Matrix.CreateRotationY(angle).Parts(), "CreateRotationY");
            Oracle.Close(SN.Matrix4x4.CreateRotationZ(angle).Parts(), Matrix.CreateRotationZ(angle).Parts(), "CreateRotationZ");
            // The axis-angle and constrained billboard builders below are given this unit-length
            // axis, not the raw vector.
            CCVector3 axis = CCVector3.Normalize(v);
            Oracle.Close(SN.Matrix4x4.CreateFromAxisAngle(axis.Sn(), angle).Parts(), Matrix.CreateFromAxisAngle(axis, angle).Parts(),
                "CreateFromAxisAngle");
            CCQuaternion q = r.Q();
            Oracle.Close(SN.Matrix4x4.CreateFromQuaternion(q.Sn()).Parts(), Matrix.CreateFromQuaternion(q).Parts(), "CreateFromQuaternion");
            float yaw = r.F(4), pitch = r.F(4), roll = r.F(4);
            Oracle.Close(SN.Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, roll).Parts(), Matrix.CreateFromYawPitchRoll(yaw, pitch, roll).Parts(),
                "CreateFromYawPitchRoll");

            Oracle.Close(SN.Matrix4x4.CreateLookAt(v.Sn(), w.Sn(), u.Sn()).Parts(), Matrix.CreateLookAt(v, w, u).Parts(), "CreateLookAt", 1e-4f, 1e-4f);
            Oracle.Close(SN.Matrix4x4.CreateWorld(v.Sn(), w.Sn(), u.Sn()).Parts(), Matrix.CreateWorld(v, w, u).Parts(), "CreateWorld", 1e-4f, 1e-4f);
            CCVector3 forward = CCVector3.Normalize(r.V3());
            Oracle.Close(SN.Matrix4x4.CreateBillboard(v.Sn(), w.Sn(), u.Sn(), forward.Sn()).Parts(),
                Matrix.CreateBillboard(v, w, u, forward).Parts(), "CreateBillboard", 1e-4f, 1e-4f);
            CCVector3 objectForward = CCVector3.Normalize(r.V3());
            Oracle.Close(SN.Matrix4x4.CreateConstrainedBillboard(v.Sn(), w.Sn(), axis.Sn(), forward.Sn(), objectForward.Sn()).Parts(),
                Matrix.CreateConstrainedBillboard(v, w, axis, forward, objectForward).Parts(), "CreateConstrainedBillboard", 1e-4f, 1e-4f);

            // The constant offsets keep width, height and near above zero and put far beyond near,
            // as the perspective builders require. In the same way right is built from left and
            // top from bottom, so no extent is zero.
            float width = 0.5f + r.Unit() * 10, height = 0.5f + r.Unit() * 10, near = 0.1f + r.Unit(), far = near + 1 + r.Unit() * 100;
            float left = r.F(), right = left + 0.5f + r.Unit() * 5, bottom = r.F(), top = bottom + 0.5f + r.Unit() * 5;
            Oracle.Close(SN.Matrix4x4.CreateOrthographic(width, height, near, far).Parts(), Matrix.CreateOrthographic(width, height, near, far).Parts(),
                "CreateOrthographic");
            Oracle.Close(SN.Matrix4x4.CreateOrthographicOffCenter(left, right, bottom, top, near, far).Parts(),
                Matrix.CreateOrthographicOffCenter(left, right, bottom, top, near, far).Parts(), "CreateOrthographicOffCenter");
            Oracle.Close(SN.Matrix4x4.CreatePerspective(width, height, near, far).Parts(), Matrix.CreatePerspective(width, height, near, far).Parts(),
                "CreatePerspective");
            // When Unit returns 1 the angle is 3.1, just under the limit near pi that
            // PerspectiveChecks pins.
            float fov = 0.1f + r.Unit() * 3f, aspect = 0.3f + r.Unit() * 3;
            Oracle.Close(SN.Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far).Parts(),
                Matrix.CreatePerspectiveFieldOfView(fov, aspect, near, far).Parts(), "CreatePerspectiveFieldOfView", 1e-5f, 1e-5f);
            Oracle.Close(SN.Matrix4x4.CreatePerspectiveOffCenter(left, right, bottom, top, near, far).Parts(),
                Matrix.CreatePerspectiveOffCenter(left, right, bottom, top, near, far).Parts(), "CreatePerspectiveOffCenter");

            // The shadow plane has a unit normal, while rawPlane keeps the unnormalised v, so
            // CreateReflection has to normalise it before the results can agree.
            var plane = new Plane(axis, r.F());
            Oracle.Close(SN.Matrix4x4.CreateShadow(v.Sn(), plane.Sn()).Parts(), Matrix.CreateShadow(v, plane).Parts(), "CreateShadow", 1e-4f);
            var rawPlane = new Plane(v, r.F());
            Oracle.Close(SN.Matrix4x4.CreateReflection(rawPlane.Sn()).Parts(), Matrix.CreateReflection(rawPlane).Parts(), "CreateReflection", 1e-4f);
        }
    }

    [Fact]
    public void DecomposeAgreesWithSystemNumericsForPositiveScales()
    {
        Random r = Oracle.Rng(73);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            Matrix m = r.Affine();
            Assert.True(SN.Matrix4x4.Decompose(m.Sn(), out SN.Vector3 scale, out SN.Quaternion rotation, out SN.Vector3 translation));
            Assert.True(m.Decompose(out CCVector3 s, out CCQuaternion q, out CCVector3 t));
            // Translation is read straight from the fourth row, so no rounding is allowed; scale
            // and rotation are computed and get a tolerance.
            Oracle.Exact(translation.Parts(), t.Parts(), "translation");
            Oracle.Close(scale.Parts(), s.Parts(), "scale", 1e-5f);
            // A quaternion and its negation describe the same rotation. A negative dot product
            // means the two sides chose opposite signs, so one is flipped before they are
            // compared.
            float sign = SN.Quaternion.Dot(rotation, q.Sn()) < 0 ? -1 : 1;
            Oracle.Close((rotation * sign).Parts(), q.Parts(), "rotation", 1e-4f);
        }
    }

    [Fact]
    public void DecomposeRecomposesReflections()
    {
        Random r = Oracle.Rng(74);
        for (int i = 0; i < 500; i++)
        {
            // The index sets the signs: X is negative when i is even and Y when i is a multiple of
            // 3. So i = 0 mirrors both, 1 neither, 2 only X and 3 only Y.
            var scales = new CCVector3((0.5f + r.Unit()) * (i % 2 == 0 ? -1 : 1), (0.5f + r.Unit()) * (i % 3 == 0 ? -1 : 1), 0.5f + r.Unit());
            Matrix m = Matrix.CreateScale(scales) * Matrix.CreateFromQuaternion(r.Q()) * Matrix.CreateTranslation(r.V3());
            Assert.True(m.Decompose(out CCVector3 s, out CCQuaternion q, out CCVector3 t));
            Oracle.Close(1f, q.Length(), "unit rotation", 1e-5);
            // The parts are rebuilt and not compared with the inputs, because the split is not
            // unique: mirroring two axes equals a half turn about the third. The order is scale,
            // rotation, translation, as when m was built.
            Matrix again = Matrix.CreateScale(s) * Matrix.CreateFromQuaternion(q) * Matrix.CreateTranslation(t);
            Oracle.Close(m.Parts(), again.Parts(), "S·R·T", 1e-4f, 1e-4f);
        }

        Assert.True(Matrix.CreateScale(-1, 1, 1).Decompose(out CCVector3 mirror, out CCQuaternion rotation, out _));
        // A single mirrored axis is reported as a negative X scale with no rotation.
        Assert.Equal(new CCVector3(-1, 1, 1), mirror);
        Assert.Equal(CCQuaternion.Identity, rotation);

        // A zero scale leaves the rotation undefined, so Decompose returns false and sets it to
        // identity. Scale and translation are still filled in.
        Assert.False(Matrix.CreateScale(0, 1, 1).Decompose(out CCVector3 flat, out CCQuaternion none, out CCVector3 at));
        Assert.Equal(CCQuaternion.Identity, none);
        Assert.Equal(CCVector3.Zero, at);
        Assert.Equal(new CCVector3(0, 1, 1), flat);

        Matrix broken = Matrix.CreateTranslation(1, 2, 3);
        // A NaN in the rotation part also makes Decompose return false with an identity rotation,
        // and the translation survives.
        broken.M12 = float.NaN;
        Assert.False(broken.Decompose(out _, out CCQuaternion nanRotation, out CCVector3 kept));
        Assert.Equal(CCQuaternion.Identity, nanRotation);
        Assert.Equal(new CCVector3(1, 2, 3), kept);
    }

    [Fact]
    public void LayoutIndexersAndProperties()
    {
        Assert.All(Matrix.ToFloatArray(default), x => Assert.Equal(0f, x));
        Assert.Equal([1f, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1], Matrix.ToFloatArray(Matrix.Identity));
        Assert.Equal(CCVector3.Zero, Matrix.Identity.Translation);
        // Forward is the third row negated, so identity, whose third row is (0, 0, 1), looks along
        // -Z.
        Assert.Equal(new CCVector3(0, 0, -1), Matrix.Identity.Forward);

        var m = new Matrix(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16);
        Assert.Equal(m, new Matrix(new CCVector4(1, 2, 3, 4), new CCVector4(5, 6, 7, 8), new CCVector4(9, 10, 11, 12), new CCVector4(13, 14, 15, 16)));
        // The flat index runs row by row, so element i of this matrix holds i + 1.
        for (int i = 0; i < 16; i++) Assert.Equal(i + 1, m[i]);
        // The two-index form uses row * 4 + column and checks only the sum. [0, 4] is element 4,
        // or M21, and [1, -1] is element 3, or M14, while [3, 4] is element 16 and throws.
        Assert.Equal(m.M21, m[0, 4]);
        Assert.Equal(m.M14, m[1, -1]);
        Assert.Equal(m.M32, m[2, 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => m[3, 4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => m[16]);
        Assert.Throws<ArgumentOutOfRangeException>(() => m[-1] = 0);
        m[2, 3] = 99;
        Assert.Equal(99, m.M34);

        Assert.Equal(new CCVector3(1, 2, 3), m.Right);
        // Right, Up and Backward are the first three rows, and their opposites Left, Down and
        // Forward read the same rows negated. Row two is 5, 6, 7, so Down is -5, -6, -7.
        Assert.Equal(new CCVector3(-5, -6, -7), m.Down);
        Assert.Equal(new CCVector3(9, 10, 11), m.Backward);
        Assert.Equal(new CCVector3(13, 14, 15), m.Translation);
        Assert.Equal(new CCVector3(1, 6, 11), m.Scale);
        m.Left = new CCVector3(1, 1, 1);
        m.Up = new CCVector3(2, 2, 2);
        m.Forward = new CCVector3(3, 3, 3);
        // Scale writes the diagonal elements, which also belong to the rows set just above, so it
        // has to come last for 7, 8 and 9 to survive. The fourth column keeps 4, 8, 99 and 16
        // throughout.
        m.Scale = new CCVector3(7, 8, 9);
        Assert.Equal(new Matrix(7, -1, -1, 4, 2, 8, 2, 8, -3, -3, 9, 99, 13, 14, 15, 16), m);
        m.Right = CCVector3.Zero;
        // Setting an opposite direction stores the negated vector, so One becomes a row of -1.
        m.Down = CCVector3.One;
        m.Backward = CCVector3.One;
        m.Translation = CCVector3.UnitX;
        Assert.Equal(new Matrix(0, 0, 0, 4, -1, -1, -1, 8, 1, 1, 1, 99, 1, 0, 0, 16), m);
    }

    [Fact]
    public void PinnedTransforms()
    {
        Assert.Equal(new CCVector3(1, 2, 3), CCVector3.Transform(CCVector3.Zero, Matrix.CreateTranslation(1, 2, 3)));
        // The left matrix acts first: scaling 1 by 2 and then adding 1 gives 3. The next line
        // swaps them, and (1 + 1) * 2 gives 4.
        Assert.Equal(new CCVector3(3, 0, 0), CCVector3.Transform(CCVector3.UnitX, Matrix.CreateScale(2) * Matrix.CreateTranslation(1, 0, 0)));
        Assert.Equal(new CCVector3(4, 0, 0), CCVector3.Transform(CCVector3.UnitX, Matrix.CreateTranslation(1, 0, 0) * Matrix.CreateScale(2)));
        Matrix z = Matrix.CreateRotationZ(MathF.PI / 2);
        // The single nearest pi / 2 lies slightly above the true value, so its cosine is a tiny
        // negative number. It must be kept as it is, not snapped to zero.
        Assert.Equal((float)Math.Cos(MathF.PI / 2), z.M11);
        Assert.True(z.M11 < 0);
        // Fixes the direction of positive turns: X goes to Y about Z, Y to Z about X, and Z to X
        // about Y.
        Oracle.Close(CCVector3.UnitY.Parts(), CCVector3.Transform(CCVector3.UnitX, z).Parts(), "quarter turn");
        Oracle.Close(CCVector3.UnitZ.Parts(), CCVector3.Transform(CCVector3.UnitY, Matrix.CreateRotationX(MathF.PI / 2)).Parts(), "about X");
        Oracle.Close(CCVector3.UnitX.Parts(), CCVector3.Transform(CCVector3.UnitZ, Matrix.CreateRotationY(MathF.PI / 2)).Parts(), "about Y");
        Oracle.Close(z.Parts(), Matrix.CreateFromQuaternion(CCQuaternion.CreateFromAxisAngle(CCVector3.UnitZ, MathF.PI / 2)).Parts(), "from quaternion");

        Assert.Equal(Matrix.CreateTranslation(-1, 2, -3), Matrix.Invert(Matrix.CreateTranslation(1, -2, 3)));
        // Inverting a singular matrix does not throw. The zero matrix gives NaN in all elements,
        // and a scale with one zero gives at least one value that is not finite.
        Assert.True(AllNaN(Matrix.Invert(default)));
        Matrix singular = Matrix.Invert(Matrix.CreateScale(1, 1, 0));
        Assert.Contains(Matrix.ToFloatArray(singular), x => !float.IsFinite(x));

        // Elementwise division of identity by itself gives 1 / 1 on the diagonal and 0 / 0 = NaN
        // elsewhere. The diagonal has flat indices 0, 5, 10 and 15, hence the test on i % 5.
        Matrix ratio = Matrix.Divide(Matrix.Identity, Matrix.Identity);
        for (int i = 0; i < 16; i++)
            if (i % 5 == 0) Assert.Equal(1f, ratio[i]);
            else Assert.True(float.IsNaN(ratio[i]));

        // A camera at z = 5 facing the origin has no rotation, so its view matrix only shifts the
        // world by -5.
        Assert.Equal(Matrix.CreateTranslation(0, 0, -5),
            Matrix.CreateLookAt(new CCVector3(0, 0, 5), CCVector3.Zero, CCVector3.Up));
        // Object and camera share a position, so there is no direction between them. The negated
        // camera forward is used instead, and a null one acts as (0, 0, 1).
        Matrix billboard = Matrix.CreateBillboard(CCVector3.One, CCVector3.One, CCVector3.Up, null);
        Assert.Equal(new CCVector3(0, 0, -1), billboard.Backward);
        Oracle.Close(SN.Matrix4x4.CreateBillboard(SN.Vector3.One, SN.Vector3.One, SN.Vector3.UnitY, SN.Vector3.UnitZ).Parts(),
            billboard.Parts(), "absent forward");
        Assert.Equal(new CCVector3(0, 0, 1), Matrix.CreateBillboard(CCVector3.One, CCVector3.One, CCVector3.Up, CCVector3.Forward).Backward);
        // The object lies along the rotation axis from the camera, so the line between them cannot
        // decide which way it faces. The fallback must match System.Numerics given explicit
        // forward vectors.
        Matrix constrained = Matrix.CreateConstrainedBillboard(CCVector3.Zero, new CCVector3(0, 5, 0), CCVector3.Up, null, null);
        Assert.Equal(CCVector3.Up, constrained.Up);
        Oracle.Close(SN.Matrix4x4.CreateConstrainedBillboard(SN.Vector3.Zero, new SN.Vector3(0, 5, 0), SN.Vector3.UnitY, SN.Vector3.UnitZ,
            -SN.Vector3.UnitZ).Parts(), constrained.Parts(), "constrained fallback");

        // The rectangle forms read Y downward: the top edge maps to +1.
        Matrix ortho = Matrix.CreateOrthographicOffCenter(new Rectangle(0, 0, 800, 600), 0, 1);
        Oracle.Close([-1f, 1f], CCVector2.Transform(CCVector2.Zero, ortho).Parts(), "top left");
        Oracle.Close([1f, -1f], CCVector2.Transform(new CCVector2(800, 600), ortho).Parts(), "bottom right");
        // The rectangle's height becomes the bottom argument and its Y the top, which is why 600
        // comes before 0.
        Assert.Equal(Matrix.CreatePerspectiveOffCenter(0, 800, 600, 0, 1, 10), Matrix.CreatePerspectiveOffCenter(new Rectangle(0, 0, 800, 600), 1, 10));

        // The view looks along -Z, so z = -1 lies on the near plane and z = -10 on the far one.
        // After division by W the depths are 0 and 1.
        CCVector4 near = CCVector4.Transform(new CCVector3(0, 0, -1), Matrix.CreatePerspectiveFieldOfView(1f, 1f, 1, 10));
        CCVector4 far = CCVector4.Transform(new CCVector3(0, 0, -10), Matrix.CreatePerspective(2, 2, 1, 10));
        Oracle.Close(0f, near.Z / near.W, "near depth");
        Oracle.Close(1f, far.Z / far.W, "far depth");
        // An orthographic projection leaves W at 1, so depth can be read from Z without dividing.
        Oracle.Close(0f, CCVector3.Transform(new CCVector3(0, 0, -1), Matrix.CreateOrthographic(2, 2, 1, 10)).Z, "ortho near");
    }

    /// <summary>
    /// The single nearest pi is accepted and 3.141593 is refused. The row with near -1 and far -2
    /// breaks several rules and reports the near plane, so that check comes first. NaN distances
    /// pass because comparisons with NaN are false. A null message means that nothing may throw.
    /// </summary>
    [Theory]
    [InlineData(3.1415927f, 1f, 1f, 10f, null)]
    [InlineData(3.141593f, 1f, 1f, 10f, "fieldOfView <= 0 or >= PI")]
    [InlineData(0f, 1f, 1f, 10f, "fieldOfView <= 0 or >= PI")]
    [InlineData(1f, 1f, -1f, -2f, "nearPlaneDistance <= 0")]
    [InlineData(1f, 1f, 1f, 0f, "farPlaneDistance <= 0")]
    [InlineData(1f, 1f, 2f, 2f, "nearPlaneDistance >= farPlaneDistance")]
    [InlineData(1f, 1f, float.NaN, float.NaN, null)]
    public void PerspectiveChecks(float fov, float aspect, float near, float far, string? message)
    {
        // The calls are wrapped in delegates so that each runs only when invoked, inside Throws or
        // the loop.
        Action[] builders =
        [
            () => Matrix.CreatePerspectiveFieldOfView(fov, aspect, near, far),
            () => Matrix.CreatePerspective(1, 1, near, far),
            () => Matrix.CreatePerspectiveOffCenter(-1, 1, -1, 1, near, far),
        ];
        if (message is null)
        {
            foreach (Action build in builders) build();
            return;
        }
        // ArgumentException appends the parameter name to Message when one is supplied, so this
        // equality also requires the text to be passed alone.
        Assert.Equal(message, Assert.Throws<ArgumentException>(builders[0]).Message);
        // Only the first builder takes a field of view, so the others are checked just for the
        // messages about plane distances.
        if (!message.StartsWith("fieldOfView", StringComparison.Ordinal))
            foreach (Action build in builders) Assert.Equal(message, Assert.Throws<ArgumentException>(build).Message);
    }

    [Fact]
    public void ReferenceFormsMayWriteOverTheirOperands()
    {
        Random r = Oracle.Rng(75);
        Matrix a = r.M(), b = r.M();
        Matrix x;
        // Each line copies an operand into x and then uses x as both input and output. An
        // implementation that wrote an element before reading all it needs would differ from the
        // value form. Multiply is tried with the left operand aliased, then the right, then both.
        x = a; Matrix.Multiply(ref x, ref b, out x); Assert.Equal(a * b, x);
        x = b; Matrix.Multiply(ref a, ref x, out x); Assert.Equal(a * b, x);
        x = a; Matrix.Multiply(ref x, ref x, out x); Assert.Equal(a * a, x);
        x = a; Matrix.Transpose(ref x, out x); Assert.Equal(Matrix.Transpose(a), x);
        x = a; Matrix.Invert(ref x, out x); Assert.Equal(Matrix.Invert(a), x);
        x = a; Matrix.Add(ref x, ref b, out x); Assert.Equal(a + b, x);
        x = a; Matrix.Subtract(ref b, ref x, out x); Assert.Equal(b - a, x);
        x = a; Matrix.Negate(ref x, out x); Assert.Equal(-a, x);
        x = a; Matrix.Multiply(ref x, 2f, out x); Assert.Equal(a * 2f, x);
        x = a; Matrix.Divide(ref x, ref b, out x); Assert.Equal(a / b, x);
        x = a; Matrix.Divide(ref x, 3f, out x); Assert.Equal(a / 3f, x);
        x = a; Matrix.Lerp(ref x, ref b, 0.25f, out x); Assert.Equal(Matrix.Lerp(a, b, 0.25f), x);

        CCVector3 v = r.V3(), w = r.V3(), u = r.V3();
        CCQuaternion q = r.Q();
        var plane = new Plane(3, 0, 4, 10);
        // From here the output is separate from the inputs, and the point is that reference and
        // value forms give the same matrix.
        Matrix.CreateTranslation(ref v, out x); Assert.Equal(Matrix.CreateTranslation(v), x);
        Matrix.CreateScale(ref v, out x); Assert.Equal(Matrix.CreateScale(v), x);
        Matrix.CreateFromAxisAngle(ref v, 1f, out x); Assert.Equal(Matrix.CreateFromAxisAngle(v, 1f), x);
        Matrix.CreateFromQuaternion(ref q, out x); Assert.Equal(Matrix.CreateFromQuaternion(q), x);
        Matrix.CreateLookAt(ref v, ref w, ref u, out x); Assert.Equal(Matrix.CreateLookAt(v, w, u), x);
        Matrix.CreateWorld(ref v, ref w, ref u, out x); Assert.Equal(Matrix.CreateWorld(v, w, u), x);
        Matrix.CreateBillboard(ref v, ref w, ref u, null, out x); Assert.Equal(Matrix.CreateBillboard(v, w, u, null), x);
        Matrix.CreateShadow(ref v, ref plane, out x); Assert.Equal(Matrix.CreateShadow(v, plane), x);

        // The value form works on a copy and leaves plane as it was, so it has to run before the
        // reference form below.
        Matrix reflected = Matrix.CreateReflection(plane);
        Assert.Equal(new Plane(3, 0, 4, 10), plane);
        Matrix.CreateReflection(ref plane, out x);
        Assert.Equal(reflected, x);
        // The reference form normalises the caller's plane in place: the normal (3, 0, 4) has
        // length 5, so it becomes (0.6, 0, 0.8) and D goes from 10 to 2.
        Assert.Equal(new Plane(0.6f, 0, 0.8f, 2), plane);
    }

    [Fact]
    public void EqualityHashAndText()
    {
        Matrix a = Matrix.Identity;
        Matrix b = Matrix.Identity;
        // -0 and 0 have different bits but compare equal, so the hash must not tell them apart.
        b.M12 = -0f;
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // Identity's hash is the bit pattern of 1f added four times. The sum exceeds the int range
        // and wraps, giving -33554432.
        Assert.Equal(4 * BitConverter.SingleToInt32Bits(1f), Matrix.Identity.GetHashCode());
        b.M12 = float.NaN;
        // A copy holding NaN is unequal to its source, and Equals must agree with the operator on
        // that.
        Matrix c = b;
        Assert.False(b == c);
        Assert.False(b.Equals(c));
        Assert.True(b != c);
        Assert.False(a.Equals((object)CCQuaternion.Identity));
        // The debug text shortens the identity matrix to one word, while ToString writes out all
        // the elements.
        Assert.Equal("Identity", Matrix.Identity.DebugDisplayString);
        Assert.Equal("{M11:1 M12:0 M13:0 M14:0} {M21:0 M22:1 M23:0 M24:0} {M31:0 M32:0 M33:1 M34:0} {M41:0 M42:0 M43:0 M44:1}",
            Matrix.Identity.ToString());
        // The row separator is pinned as two spaces and \r\n, whatever the platform's own line
        // ending.
        Assert.Equal("( 1  2  3  4 )  \r\n( 5  6  7  8 )  \r\n( 9  10  11  12 )  \r\n( 13  14  15  0.5 )",
            new Matrix(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 0.5f).DebugDisplayString);
    }
}
