/*
 * Builds the transforms of the row-vector matrix: placement, rotation, views, billboards,
 * projections, shadows and reflections. The methods are static and share no state; an out overload
 * normally just stores what the value overload returns, except that the quaternion pair works the
 * other way round and both reflection forms meet in Reflection. Yaw, pitch and roll go through a
 * quaternion, both billboards start at BillboardDirection and finish in Rows, and the perspective
 * forms validate with CheckPlanes before Perspective lays out the elements. Axes, quaternions and
 * the shadow plane are used as given, so their length shows in the result.
 */
namespace QxAction;

public partial struct Matrix
{
    // Nearest singles to 1e-4, cos(~3.39°) and the largest accepted field of view (one ulp above single π).
    private const float BillboardEpsilon = 0.0001f;
    /// <summary>
    /// Compared with the absolute dot product of an axis and a direction, so directions near either
    /// end of the axis count as parallel. The angle it stands for holds only while both vectors
    /// have unit length.
    /// </summary>
    private const float BillboardLimit = 0.9982547f;
    /// <summary>
    /// The test against this limit is "greater or equal", so the single nearest to π is still
    /// accepted and this value is the first one refused.
    /// </summary>
    private const float FieldOfViewLimit = 3.141593f;

    #region Translation, scale, rotation

    public static Matrix CreateTranslation(float xPosition, float yPosition, float zPosition)
    {
        // Starting from the identity keeps the fourth column at (0, 0, 0, 1), so a point with w =
        // 1 keeps w = 1 and gains exactly the three offsets.
        Matrix m = Identity;
        m.M41 = xPosition;
        m.M42 = yPosition;
        m.M43 = zPosition;
        return m;
    }

    public static void CreateTranslation(float xPosition, float yPosition, float zPosition, out Matrix result) =>
        result = CreateTranslation(xPosition, yPosition, zPosition);

    public static Matrix CreateTranslation(CCVector3 position) => CreateTranslation(position.X, position.Y, position.Z);

    public static void CreateTranslation(ref CCVector3 position, out Matrix result) =>
        result = CreateTranslation(position.X, position.Y, position.Z);

    public static Matrix CreateScale(float scale) => CreateScale(scale, scale, scale);

    public static void CreateScale(float scale, out Matrix result) => result = CreateScale(scale, scale, scale);

    /// <summary>
    /// The scales sit on the diagonal and M44 stays 1. Zero is accepted and flattens that axis,
    /// which leaves a matrix without an inverse; a negative value mirrors the axis.
    /// </summary>
    public static Matrix CreateScale(float xScale, float yScale, float zScale) =>
        new(xScale, 0f, 0f, 0f, 0f, yScale, 0f, 0f, 0f, 0f, zScale, 0f, 0f, 0f, 0f, 1f);

    public static void CreateScale(float xScale, float yScale, float zScale, out Matrix result) =>
        result = CreateScale(xScale, yScale, zScale);

    public static Matrix CreateScale(CCVector3 scales) => CreateScale(scales.X, scales.Y, scales.Z);

    public static void CreateScale(ref CCVector3 scales, out Matrix result) => result = CreateScale(scales.X, scales.Y, scales.Z);

    /// <summary>Turns +Y toward +Z for a positive angle.</summary>
    public static Matrix CreateRotationX(float radians)
    {
        // Row 2 is the image of +Y and row 3 the image of +Z. At a quarter turn c is about 0 and s
        // is 1, so row 2 becomes (0, 0, 1) and +Y lands on +Z.
        float c = FloatBits.Cos(radians), s = FloatBits.Sin(radians);
        Matrix m = Identity;
        m.M22 = c;
        m.M23 = s;
        m.M32 = -s;
        m.M33 = c;
        return m;
    }

    public static void CreateRotationX(float radians, out Matrix result) => result = CreateRotationX(radians);

    /// <summary>Turns +Z toward +X for a positive angle.</summary>
    public static Matrix CreateRotationY(float radians)
    {
        float c = FloatBits.Cos(radians), s = FloatBits.Sin(radians);
        Matrix m = Identity;
        m.M11 = c;
        // The minus sign sits in row 1 here, not in the lower row as for X and Z, because the
        // cyclic order of axes makes the positive turn run from Z to X. Swapping the signs of M13
        // and M31 would reverse the direction.
        m.M13 = -s;
        m.M31 = s;
        m.M33 = c;
        return m;
    }

    public static void CreateRotationY(float radians, out Matrix result) => result = CreateRotationY(radians);

    /// <summary>Turns +X toward +Y for a positive angle.</summary>
    public static Matrix CreateRotationZ(float radians)
    {
        float c = FloatBits.Cos(radians), s = FloatBits.Sin(radians);
        Matrix m = Identity;
        m.M11 = c;
        m.M12 = s;
        m.M21 = -s;
        m.M22 = c;
        return m;
    }

    public static void CreateRotationZ(float radians, out Matrix result) => result = CreateRotationZ(radians);

    /// <summary>Rotation by <paramref name="angle"/> about <paramref name="axis"/>, which is not normalised.</summary>
    public static Matrix CreateFromAxisAngle(CCVector3 axis, float angle)
    {
        // Rodrigues' formula with the axis products computed once. For axis (0, 0, 1) it reduces
        // to CreateRotationZ: xx and yy are 0, zz is 1, so the diagonal is (c, c, 1) and M12 is s.
        // A longer axis distorts the result: (0, 0, 2) at a quarter turn gives M33 = 4 and M12 =
        // 2. A zero axis leaves c on the first three diagonal elements, a uniform scale instead of
        // a rotation.
        float x = axis.X, y = axis.Y, z = axis.Z;
        float s = FloatBits.Sin(angle), c = FloatBits.Cos(angle);
        float xx = x * x, yy = y * y, zz = z * z, xy = x * y, xz = x * z, yz = y * z;
        return new Matrix(
            xx + (1f - xx) * c, z * s + (xy - xy * c), (xz - xz * c) - y * s, 0f,
            (xy - xy * c) - z * s, yy + (1f - yy) * c, x * s + (yz - yz * c), 0f,
            y * s + (xz - xz * c), (yz - yz * c) - x * s, zz + (1f - zz) * c, 0f,
            0f, 0f, 0f, 1f);
    }

    public static void CreateFromAxisAngle(ref CCVector3 axis, float angle, out Matrix result) =>
        result = CreateFromAxisAngle(axis, angle);

    /// <summary>The rotation matrix of <paramref name="quaternion"/>, which is not normalised.</summary>
    public static Matrix CreateFromQuaternion(CCQuaternion quaternion)
    {
        CreateFromQuaternion(ref quaternion, out Matrix result);
        return result;
    }

    public static void CreateFromQuaternion(ref CCQuaternion quaternion, out Matrix result)
    {
        // The doubled products give a rotation only for a unit quaternion. With x = y = 0 and z =
        // w = 0.7071, M11 is 1 - 0.5 * 2 = 0 and M12 is 0.5 * 2 = 1, a quarter turn from +X to +Y.
        // An all-zero quaternion yields the identity, since each product vanishes.
        float x = quaternion.X, y = quaternion.Y, z = quaternion.Z, w = quaternion.W;
        result = new Matrix(
            1f - (y * y + z * z) * 2f, (x * y + z * w) * 2f, (x * z - y * w) * 2f, 0f,
            (x * y - z * w) * 2f, 1f - (x * x + z * z) * 2f, (y * z + x * w) * 2f, 0f,
            (x * z + y * w) * 2f, (y * z - x * w) * 2f, 1f - (x * x + y * y) * 2f, 0f,
            0f, 0f, 0f, 1f);
    }

    /// <summary>Yaw about Y, pitch about X, roll about Z; roll acts first.</summary>
    public static Matrix CreateFromYawPitchRoll(float yaw, float pitch, float roll) =>
        CreateFromQuaternion(CCQuaternion.CreateFromYawPitchRoll(yaw, pitch, roll));

    public static void CreateFromYawPitchRoll(float yaw, float pitch, float roll, out Matrix result) =>
        result = CreateFromYawPitchRoll(yaw, pitch, roll);

    #endregion

    #region View, world and billboards

    /// <summary>Right-handed view matrix looking from the camera toward the target (down its -Z).</summary>
    public static Matrix CreateLookAt(CCVector3 cameraPosition, CCVector3 cameraTarget, CCVector3 cameraUpVector)
    {
        // The z axis runs from the target back to the camera, which is what puts the target on the
        // negative Z side. The two positions must differ, and the up vector must not lie along the
        // line between them, or there is no direction left to normalise.
        CCVector3 z = CCVector3.Normalize(cameraPosition - cameraTarget);
        CCVector3 x = CCVector3.Normalize(CCVector3.Cross(cameraUpVector, z));
        // The cross product of two perpendicular unit vectors already has unit length, so y needs
        // no normalising. It also replaces the caller's up vector, which therefore only has to
        // lean the right way, not be perpendicular.
        CCVector3 y = CCVector3.Cross(z, x);
        // The axes go into columns, the transpose of a placement matrix, and the negated dot
        // products bring the camera to the origin; together they invert the camera's own
        // placement. A camera at (0, 0, 5) looking at the origin with up (0, 1, 0) gets unit axes
        // and M43 = -5, so the origin ends up at view depth -5.
        return new Matrix(
            x.X, y.X, z.X, 0f,
            x.Y, y.Y, z.Y, 0f,
            x.Z, y.Z, z.Z, 0f,
            -CCVector3.Dot(x, cameraPosition), -CCVector3.Dot(y, cameraPosition), -CCVector3.Dot(z, cameraPosition), 1f);
    }

    public static void CreateLookAt(ref CCVector3 cameraPosition, ref CCVector3 cameraTarget, ref CCVector3 cameraUpVector,
        out Matrix result) => result = CreateLookAt(cameraPosition, cameraTarget, cameraUpVector);

    /// <summary>Rows Right = x, Up = y, Forward = normalised forward, Translation = position.</summary>
    public static Matrix CreateWorld(CCVector3 position, CCVector3 forward, CCVector3 up)
    {
        CCVector3 z = CCVector3.Normalize(forward);
        // The cross products use the raw forward and up vectors, so x and y carry their lengths
        // until the Normalize calls below. Computing y from x and forward makes the three rows
        // perpendicular even when up is tilted; up must not be parallel to forward, which would
        // make x zero.
        CCVector3 x = CCVector3.Cross(forward, up);
        CCVector3 y = CCVector3.Cross(x, forward);
        x.Normalize();
        y.Normalize();
        Matrix m = Identity;
        m.Right = x;
        m.Up = y;
        // The Forward setter stores the negated vector in row 3. A forward of (0, 0, -1) with up
        // (0, 1, 0) thus gives row 3 = (0, 0, 1) and an unrotated matrix.
        m.Forward = z;
        m.Translation = position;
        return m;
    }

    public static void CreateWorld(ref CCVector3 position, ref CCVector3 forward, ref CCVector3 up, out Matrix result) =>
        result = CreateWorld(position, forward, up);

    /// <summary>
    /// A matrix turning an object toward the camera. With the two positions coincident the direction is
    /// -cameraForwardVector, or (0, 0, -1) when that vector is absent.
    /// </summary>
    public static Matrix CreateBillboard(CCVector3 objectPosition, CCVector3 cameraPosition, CCVector3 cameraUpVector,
        CCVector3? cameraForwardVector)
    {
        // The direction d points from the camera to the object and becomes row 3, so the object's
        // -Z side faces the camera. For an object at the origin and a camera at (0, 0, 5), d is
        // (0, 0, -1), x is (-1, 0, 0) and y is (0, 1, 0): a half turn about Y.
        CCVector3 d = BillboardDirection(objectPosition, cameraPosition, cameraForwardVector);
        CCVector3 x = CCVector3.Normalize(CCVector3.Cross(cameraUpVector, d));
        CCVector3 y = CCVector3.Cross(d, x);
        return Rows(x, y, d, objectPosition);
    }

    public static void CreateBillboard(ref CCVector3 objectPosition, ref CCVector3 cameraPosition,
        ref CCVector3 cameraUpVector, CCVector3? cameraForwardVector, out Matrix result) =>
        result = CreateBillboard(objectPosition, cameraPosition, cameraUpVector, cameraForwardVector);

    /// <summary>A billboard that turns only about <paramref name="rotateAxis"/> (not normalised).</summary>
    public static Matrix CreateConstrainedBillboard(CCVector3 objectPosition, CCVector3 cameraPosition, CCVector3 rotateAxis,
        CCVector3? cameraForwardVector, CCVector3? objectForwardVector)
    {
        CCVector3 d = BillboardDirection(objectPosition, cameraPosition, cameraForwardVector);
        CCVector3 x, z;
        // When the axis and the view direction nearly coincide, their cross product is close to
        // zero and its direction is unstable, so x cannot be taken from it.
        if (MathF.Abs(CCVector3.Dot(rotateAxis, d)) > BillboardLimit)
        {
            // The view direction is too close to the axis: turn toward a fallback forward instead.
            CCVector3 f;
            // The caller's forward is used only if it is present and itself clear of the axis.
            // Otherwise the world forward is tried, and an axis close to Z, such as (0, 0, 1) with
            // k = -1, moves on to CCVector3.Right, so f is not parallel to a unit axis.
            if (objectForwardVector is { } objectForward && !(MathF.Abs(CCVector3.Dot(rotateAxis, objectForward)) > BillboardLimit))
            {
                f = objectForward;
            }
            else
            {
                CCVector3 forward = CCVector3.Forward;
                float k = rotateAxis.X * forward.X + rotateAxis.Y * forward.Y + rotateAxis.Z * forward.Z;
                f = MathF.Abs(k) > BillboardLimit ? CCVector3.Right : CCVector3.Forward;
            }
            x = CCVector3.Normalize(CCVector3.Cross(rotateAxis, f));
            z = CCVector3.Normalize(CCVector3.Cross(x, rotateAxis));
        }
        else
        {
            x = CCVector3.Normalize(CCVector3.Cross(rotateAxis, d));
            // Crossing x with the axis keeps just the part of d perpendicular to the axis. The
            // object therefore turns toward the camera as far as the axis allows and does not
            // tilt.
            z = CCVector3.Normalize(CCVector3.Cross(x, rotateAxis));
        }
        // The axis itself becomes row 2 unchanged, so a length other than 1 scales the object
        // along that row.
        return Rows(x, rotateAxis, z, objectPosition);
    }

    public static void CreateConstrainedBillboard(ref CCVector3 objectPosition, ref CCVector3 cameraPosition,
        ref CCVector3 rotateAxis, CCVector3? cameraForwardVector, CCVector3? objectForwardVector, out Matrix result) =>
        result = CreateConstrainedBillboard(objectPosition, cameraPosition, rotateAxis, cameraForwardVector, objectForwardVector);

    private static CCVector3 BillboardDirection(CCVector3 objectPosition, CCVector3 cameraPosition, CCVector3? cameraForwardVector)
    {
        CCVector3 d = objectPosition - cameraPosition;
        float lengthSquared = d.LengthSquared();
        // The epsilon is compared with a squared length, so positions closer than about 0.01 count
        // as coincident: a gap of 0.005 gives 0.000025. This keeps the reciprocal square root
        // below away from zero. The negated camera forward is returned with whatever length it
        // had.
        if (lengthSquared < BillboardEpsilon)
            return cameraForwardVector is { } forward ? -forward : CCVector3.Forward;
        return CCVector3.Multiply(d, 1f / MathF.Sqrt(lengthSquared));
    }

    /// <summary>
    /// The zero fourth column with 1 at its foot keeps the matrix affine. The callers pass the
    /// backward axis as the third row, not the forward one.
    /// </summary>
    private static Matrix Rows(CCVector3 r1, CCVector3 r2, CCVector3 r3, CCVector3 position) => new(
        r1.X, r1.Y, r1.Z, 0f,
        r2.X, r2.Y, r2.Z, 0f,
        r3.X, r3.Y, r3.Z, 0f,
        position.X, position.Y, position.Z, 1f);

    #endregion

    #region Projections

    /// <summary>Right-handed: view depth -near maps to 0 and -far to 1.</summary>
    public static Matrix CreateOrthographic(float width, float height, float zNearPlane, float zFarPlane)
    {
        // The planes are not validated as for perspective, so near may be zero or negative; width,
        // height and the plane distance must be non-zero because each is a divisor. With near 1
        // and far 11, M33 and M43 are both -0.1, so depth -1 gives 0.1 - 0.1 = 0 and depth -11
        // gives 1.1 - 0.1 = 1.
        Matrix m = Identity;
        m.M11 = 2f / width;
        m.M22 = 2f / height;
        m.M33 = 1f / (zNearPlane - zFarPlane);
        m.M43 = zNearPlane / (zNearPlane - zFarPlane);
        return m;
    }

    public static void CreateOrthographic(float width, float height, float zNearPlane, float zFarPlane, out Matrix result) =>
        result = CreateOrthographic(width, height, zNearPlane, zFarPlane);

    /// <summary>Every element evaluated in double and rounded.</summary>
    public static Matrix CreateOrthographicOffCenter(float left, float right, float bottom, float top, float zNearPlane,
        float zFarPlane)
    {
        // Widening first means the sums and differences of the edges are not rounded to single
        // before the division. For left 0 and right 800, M11 is 0.0025 and M41 is 800 / -800 = -1,
        // so x = 0 maps to -1 and x = 800 to 2 - 1 = 1.
        double l = left, r = right, b = bottom, t = top, n = zNearPlane, f = zFarPlane;
        Matrix m = Identity;
        m.M11 = (float)(2.0 / (r - l));
        m.M22 = (float)(2.0 / (t - b));
        m.M33 = (float)(1.0 / (n - f));
        m.M41 = (float)((l + r) / (l - r));
        m.M42 = (float)((b + t) / (b - t));
        m.M43 = (float)(n / (n - f));
        return m;
    }

    public static void CreateOrthographicOffCenter(float left, float right, float bottom, float top, float zNearPlane,
        float zFarPlane, out Matrix result) =>
        result = CreateOrthographicOffCenter(left, right, bottom, top, zNearPlane, zFarPlane);

    /// <summary>The rectangle is read with Y growing downward: its top edge maps to +1, its bottom edge to -1.</summary>
    public static Matrix CreateOrthographicOffCenter(Rectangle viewingVolume, float zNearPlane, float zFarPlane) =>
        CreateOrthographicOffCenter(viewingVolume.X, viewingVolume.Right, viewingVolume.Bottom, viewingVolume.Y,
            zNearPlane, zFarPlane);

    /// <exception cref="ArgumentException">A plane distance is not positive, or near is not below far.</exception>
    public static Matrix CreatePerspective(float width, float height, float nearPlaneDistance, float farPlaneDistance)
    {
        // Validation runs before any division by the plane difference. Width and height are the
        // size of the view at the near plane, hence the factor 2n; they are not checked.
        CheckPlanes(nearPlaneDistance, farPlaneDistance);
        float n = nearPlaneDistance, f = farPlaneDistance;
        return Perspective((n + n) / width, (n + n) / height, 0f, 0f, n, f);
    }

    public static void CreatePerspective(float width, float height, float nearPlaneDistance, float farPlaneDistance,
        out Matrix result) => result = CreatePerspective(width, height, nearPlaneDistance, farPlaneDistance);

    /// <exception cref="ArgumentException">
    /// fieldOfView not in (0, 3.141593), a plane distance not positive, or near not below far.
    /// </exception>
    public static Matrix CreatePerspectiveFieldOfView(float fieldOfView, float aspectRatio, float nearPlaneDistance,
        float farPlaneDistance)
    {
        if (fieldOfView <= 0f || fieldOfView >= FieldOfViewLimit)
            throw new ArgumentException("fieldOfView <= 0 or >= PI");
        CheckPlanes(nearPlaneDistance, farPlaneDistance);
        // This is the cotangent of half the vertical angle. A field of view of π/2 gives about 1,
        // and an aspect ratio of 16/9 then makes M11 0.5625, so the wider axis is compressed more.
        // The angle must stay below π because the tangent of its half grows without bound there.
        float y = 1f / (float)Math.Tan(fieldOfView * 0.5f);
        return Perspective(y / aspectRatio, y, 0f, 0f, nearPlaneDistance, farPlaneDistance);
    }

    public static void CreatePerspectiveFieldOfView(float fieldOfView, float aspectRatio, float nearPlaneDistance,
        float farPlaneDistance, out Matrix result) =>
        result = CreatePerspectiveFieldOfView(fieldOfView, aspectRatio, nearPlaneDistance, farPlaneDistance);

    /// <exception cref="ArgumentException">A plane distance is not positive, or near is not below far.</exception>
    public static Matrix CreatePerspectiveOffCenter(float left, float right, float bottom, float top, float nearPlaneDistance,
        float farPlaneDistance)
    {
        CheckPlanes(nearPlaneDistance, farPlaneDistance);
        float n = nearPlaneDistance, f = farPlaneDistance;
        // The offset terms go into row 3, not row 4, so they are multiplied by depth and survive
        // the later division by w as a constant shift. With left 0, right 2 and near 1, M11 and
        // M31 are both 1: at depth -1, x = 0 maps to -1 and x = 2 to 2 - 1 = 1. A window centred
        // on the axis makes both terms 0.
        return Perspective((n + n) / (right - left), (n + n) / (top - bottom),
            (left + right) / (right - left), (bottom + top) / (top - bottom), n, f);
    }

    public static void CreatePerspectiveOffCenter(float left, float right, float bottom, float top, float nearPlaneDistance,
        float farPlaneDistance, out Matrix result) =>
        result = CreatePerspectiveOffCenter(left, right, bottom, top, nearPlaneDistance, farPlaneDistance);

    /// <summary>The rectangle is read with Y growing downward, as for the orthographic form.</summary>
    public static Matrix CreatePerspectiveOffCenter(Rectangle viewingVolume, float nearPlaneDistance, float farPlaneDistance) =>
        CreatePerspectiveOffCenter(viewingVolume.X, viewingVolume.Right, viewingVolume.Bottom, viewingVolume.Y,
            nearPlaneDistance, farPlaneDistance);

    // NaN distances pass every check, as comparisons with NaN are false.
    private static void CheckPlanes(float nearPlaneDistance, float farPlaneDistance)
    {
        if (nearPlaneDistance <= 0f) throw new ArgumentException("nearPlaneDistance <= 0");
        // For an ordinary near distance this test only selects a clearer message, since a positive
        // near with a non-positive far would also fail the next one.
        if (farPlaneDistance <= 0f) throw new ArgumentException("farPlaneDistance <= 0");
        if (nearPlaneDistance >= farPlaneDistance) throw new ArgumentException("nearPlaneDistance >= farPlaneDistance");
    }

    /// <summary>
    /// The -1 in M34 with 0 in M44 makes w equal to the negated view depth, which produces the
    /// perspective division. With near 1 and far 11, M33 and M43 are both -1.1: depth -1 gives 0 /
    /// 1 = 0, and depth -11 gives (12.1 - 1.1) / 11 = 1.
    /// </summary>
    private static Matrix Perspective(float m11, float m22, float m31, float m32, float n, float f) => new(
        m11, 0f, 0f, 0f,
        0f, m22, 0f, 0f,
        m31, m32, f / (n - f), -1f,
        0f, 0f, n * f / (n - f), 0f);

    #endregion

    #region Shadow and reflection

    /// <summary>Flattens geometry onto <paramref name="plane"/> along the light direction; the plane is used as given.</summary>
    public static Matrix CreateShadow(CCVector3 lightDirection, Plane plane)
    {
        CCVector3 l = lightDirection, n = plane.Normal;
        float d = plane.D;
        // k is the dot product of normal and light, and it ends up in w. A point v becomes k·v -
        // (n·v + d)·l, so points on the plane stay put once divided by w. Under light (0, -1, 0)
        // onto the plane y = 0, k is -1 and (3, 5, 2) becomes (-3, 0, -2) with w = -1, that is (3,
        // 0, 2). Scaling the light or the plane scales k too and cancels in that division. Light
        // parallel to the plane makes k zero.
        float k = n.X * l.X + n.Y * l.Y + n.Z * l.Z;
        return new Matrix(
            k - l.X * n.X, -(n.X * l.Y), -(n.X * l.Z), 0f,
            -(n.Y * l.X), k - l.Y * n.Y, -(n.Y * l.Z), 0f,
            -(n.Z * l.X), -(n.Z * l.Y), k - l.Z * n.Z, 0f,
            -(d * l.X), -(d * l.Y), -(d * l.Z), k);
    }

    public static void CreateShadow(ref CCVector3 lightDirection, ref Plane plane, out Matrix result) =>
        result = CreateShadow(lightDirection, plane);

    /// <summary>Mirrors about the normalised plane; the caller's plane is left as it was.</summary>
    public static Matrix CreateReflection(Plane value) => Reflection(Plane.Normalize(value));

    /// <summary>As the value form, and <paramref name="value"/> itself is normalised in place.</summary>
    public static void CreateReflection(ref Plane value, out Matrix result)
    {
        // The normalised copy is taken before the caller's plane changes, so the matrix is built
        // from the same numbers as in the value form and not from a plane normalised twice.
        Plane p = Plane.Normalize(value);
        value.Normalize();
        result = Reflection(p);
    }

    private static Matrix Reflection(Plane p)
    {
        // Computes v - 2(n·v + D)n, which is a mirror only for a unit normal. For the plane y = 2,
        // with normal (0, 1, 0) and D = -2, M22 is -1 and M42 is 4, so y = 5 maps to -1. The
        // mirror reverses handedness, and with it the winding of triangles.
        float x = p.Normal.X, y = p.Normal.Y, z = p.Normal.Z;
        float a = x * -2f, b = y * -2f, c = z * -2f;
        return new Matrix(
            1f + x * a, x * b, x * c, 0f,
            a * y, 1f + y * b, y * c, 0f,
            a * z, b * z, 1f + z * c, 0f,
            a * p.D, b * p.D, c * p.D, 1f);
    }

    #endregion
}
