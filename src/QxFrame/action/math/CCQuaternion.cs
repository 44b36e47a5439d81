/*
 * Models 3D rotations as four floats, builds them from an axis and angle, from yaw, pitch and
 * roll, or from a rotation matrix, and composes, inverts, compares and blends them. The arithmetic
 * sits in the operators and value forms, and the reference forms only pass their operands on to
 * these or to the same core. Static operations return new values, while the parameterless
 * Normalize and Conjugate change the instance they are called on. Nothing here checks for unit
 * length, so a caller that needs a pure rotation must supply unit inputs or normalise the result;
 * Lerp does so itself, Slerp does not.
 */
using System.Diagnostics;
using System.Runtime.Intrinsics;

namespace QxAction;

/// <summary>
/// Single-precision rotation quaternion (vector part X, Y, Z; scalar part W) with the Hamilton product.
/// Static operations come as a value form and a reference form (operands by <c>in</c>, result to a trailing
/// <c>out</c>, which may alias an operand); both compute alike. Trigonometry is evaluated in double and rounded.
/// </summary>
[DebuggerDisplay("{DebugDisplayString,nq}")]
public struct CCQuaternion : IEquatable<CCQuaternion>
{
    /// <summary>
    /// For a rotation by angle θ about a unit axis, X, Y and Z hold the axis times sin(θ/2) and W
    /// holds cos(θ/2). The fields are public and writable, so unit length is the caller's duty
    /// after a direct write.
    /// </summary>
    public float X;
    public float Y;
    public float Z;
    public float W;

    public CCQuaternion(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    /// <summary>
    /// The vector is stored unchanged as the X, Y, Z part, and w is the scalar part, not an angle;
    /// CreateFromAxisAngle does the half-angle conversion.
    /// </summary>
    public CCQuaternion(CCVector3 value, float w)
    {
        X = value.X;
        Y = value.Y;
        Z = value.Z;
        W = w;
    }

    public CCQuaternion(CCVector4 value)
    {
        X = value.X;
        Y = value.Y;
        Z = value.Z;
        W = value.W;
    }

    /// <summary>(0, 0, 0, 1). The default value (all zero) is not the identity.</summary>
    public static CCQuaternion Identity => new(0f, 0f, 0f, 1f);

    /// <summary>"Identity" for the identity, else the four components separated by single spaces.</summary>
    public readonly string DebugDisplayString =>
        this == Identity
            ? "Identity"
            : FloatBits.Text(X) + " " + FloatBits.Text(Y) + " " + FloatBits.Text(Z) + " " + FloatBits.Text(W);

    #region Operators

    /// <summary>
    /// Negating all four components gives the same rotation, since q and -q turn a vector alike;
    /// Conjugate is the one that reverses the turn.
    /// </summary>
    public static CCQuaternion operator -(CCQuaternion q) => new(-q.X, -q.Y, -q.Z, -q.W);
    /// <summary>
    /// Component-wise sum, which does not compose rotations; that is the job of the product. The
    /// result is generally not of unit length.
    /// </summary>
    public static CCQuaternion operator +(CCQuaternion a, CCQuaternion b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);
    public static CCQuaternion operator -(CCQuaternion a, CCQuaternion b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W);

    /// <summary>The Hamilton product a·b.</summary>
    public static CCQuaternion operator *(CCQuaternion a, CCQuaternion b) => new(
        (a.W * b.X + a.X * b.W) + (a.Y * b.Z - a.Z * b.Y),
        (a.W * b.Y + a.Y * b.W) + (a.Z * b.X - a.X * b.Z),
        (a.W * b.Z + a.Z * b.W) + (a.X * b.Y - a.Y * b.X),
        a.W * b.W - (a.X * b.X + a.Y * b.Y + a.Z * b.Z));

    public static CCQuaternion operator *(CCQuaternion q, float scaleFactor) =>
        new(q.X * scaleFactor, q.Y * scaleFactor, q.Z * scaleFactor, q.W * scaleFactor);

    public static CCQuaternion operator /(CCQuaternion a, CCQuaternion b) => Divide(a, b);

    /// <summary>
    /// Exact comparison with no tolerance. q and -q count as different although they describe one
    /// rotation, and a NaN component makes the result false even against the same value.
    /// </summary>
    public static bool operator ==(CCQuaternion a, CCQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    public static bool operator !=(CCQuaternion a, CCQuaternion b) => !(a == b);

    #endregion

    #region Arithmetic

    public static CCQuaternion Add(CCQuaternion quaternion1, CCQuaternion quaternion2) => quaternion1 + quaternion2;
    /// <summary>
    /// The operator takes its operands by value and finishes the sum before result is written,
    /// which is why result may be the same variable as an operand. The other reference forms depend
    /// on this order too.
    /// </summary>
    public static void Add(in CCQuaternion quaternion1, in CCQuaternion quaternion2, out CCQuaternion result) =>
        result = quaternion1 + quaternion2;

    public static CCQuaternion Subtract(CCQuaternion quaternion1, CCQuaternion quaternion2) => quaternion1 - quaternion2;
    public static void Subtract(in CCQuaternion quaternion1, in CCQuaternion quaternion2, out CCQuaternion result) =>
        result = quaternion1 - quaternion2;

    public static CCQuaternion Multiply(CCQuaternion quaternion1, CCQuaternion quaternion2) => quaternion1 * quaternion2;
    public static void Multiply(in CCQuaternion quaternion1, in CCQuaternion quaternion2, out CCQuaternion result) =>
        result = quaternion1 * quaternion2;

    public static CCQuaternion Multiply(CCQuaternion quaternion1, float scaleFactor) => quaternion1 * scaleFactor;
    public static void Multiply(in CCQuaternion quaternion1, float scaleFactor, out CCQuaternion result) =>
        result = quaternion1 * scaleFactor;

    /// <summary>b·a: the rotation <paramref name="value1"/> followed by <paramref name="value2"/>.</summary>
    public static CCQuaternion Concatenate(CCQuaternion value1, CCQuaternion value2) => value2 * value1;
    public static void Concatenate(in CCQuaternion value1, in CCQuaternion value2, out CCQuaternion result) =>
        result = value2 * value1;

    /// <summary>a·b⁻¹; a zero divisor gives NaN components.</summary>
    public static CCQuaternion Divide(CCQuaternion quaternion1, CCQuaternion quaternion2)
    {
        CCQuaternion a = quaternion1, b = quaternion2;
        // Dividing b by its squared length here, with the sign change of the conjugate folded into
        // the sums below, gives a·b⁻¹ without building the inverse first. For a = b = (0, 0, 0,
        // 2), r is 0.25 and w is 0.5, so the result's W is 2 · 0.5 = 1, the identity.
        float r = 1f / (b.X * b.X + b.Y * b.Y + b.Z * b.Z + b.W * b.W);
        float x = b.X * r, y = b.Y * r, z = b.Z * r, w = b.W * r;
        return new CCQuaternion(
            (a.X * w - a.W * x) + (a.Z * y - a.Y * z),
            (a.Y * w - a.W * y) + (a.X * z - a.Z * x),
            (a.Z * w - a.W * z) + (a.Y * x - a.X * y),
            a.W * w + (a.X * x + a.Y * y + a.Z * z));
    }

    public static void Divide(in CCQuaternion quaternion1, in CCQuaternion quaternion2, out CCQuaternion result) =>
        result = Divide(quaternion1, quaternion2);

    public static CCQuaternion Negate(CCQuaternion quaternion) => -quaternion;
    public static void Negate(in CCQuaternion quaternion, out CCQuaternion result) => result = -quaternion;

    /// <summary>
    /// Equals the inverse only for a unit quaternion; for other lengths Inverse also divides by the
    /// squared length.
    /// </summary>
    public static CCQuaternion Conjugate(CCQuaternion value) => new(-value.X, -value.Y, -value.Z, value.W);
    public static void Conjugate(in CCQuaternion value, out CCQuaternion result) => result = Conjugate(value);

    /// <summary>The conjugate over the squared length; a zero quaternion gives NaN components.</summary>
    public static CCQuaternion Inverse(CCQuaternion quaternion)
    {
        // The squared length is enough, so no square root is taken: (0, 0, 0, 2) gives r = 0.25
        // and the inverse (0, 0, 0, 0.5).
        float r = 1f / quaternion.LengthSquared();
        return new CCQuaternion(-(quaternion.X * r), -(quaternion.Y * r), -(quaternion.Z * r), quaternion.W * r);
    }

    public static void Inverse(in CCQuaternion quaternion, out CCQuaternion result) => result = Inverse(quaternion);

    public static float Dot(CCQuaternion quaternion1, CCQuaternion quaternion2) =>
        quaternion1.X * quaternion2.X + quaternion1.Y * quaternion2.Y + quaternion1.Z * quaternion2.Z +
        quaternion1.W * quaternion2.W;

    public static void Dot(in CCQuaternion quaternion1, in CCQuaternion quaternion2, out float result) =>
        result = Dot(quaternion1, quaternion2);

    #endregion

    #region Length and interpolation

    public readonly float LengthSquared() => X * X + Y * Y + Z * Z + W * W;

    public readonly float Length() => MathF.Sqrt(X * X + Y * Y + Z * Z + W * W);

    /// <summary>Scales by 1 / length; a zero quaternion becomes all NaN.</summary>
    public void Normalize() => this = Normalize(this);

    /// <summary>
    /// Changes this instance in place and leaves W alone, unlike the static overloads, which leave
    /// their operand as it was.
    /// </summary>
    public void Conjugate()
    {
        X = -X;
        Y = -Y;
        Z = -Z;
    }

    public static CCQuaternion Normalize(CCQuaternion quaternion)
    {
        // The squares are summed in single precision, so a finite component of about 2e19
        // overflows the length to infinity, r becomes 0 and the result is zero instead of a unit
        // quaternion.
        float r = 1f / quaternion.Length();
        return new CCQuaternion(quaternion.X * r, quaternion.Y * r, quaternion.Z * r, quaternion.W * r);
    }

    public static void Normalize(in CCQuaternion quaternion, out CCQuaternion result) => result = Normalize(quaternion);

    /// <summary>Linear blend along the shorter arc, normalised; <paramref name="amount"/> is not clamped.</summary>
    public static CCQuaternion Lerp(CCQuaternion quaternion1, CCQuaternion quaternion2, float amount)
    {
        CCQuaternion a = quaternion1, b = quaternion2;
        float t = amount, s = 1f - t;
        // A negative dot product means b lies on the far side, so -b, the same rotation, is
        // blended instead. Without this, a = (0, 0, 0, 1) and b = (0, 0, 0, -1) at 0.5 would
        // cancel to zero and normalise to NaN; with it, W is 0.5 + 0.5 = 1.
        CCQuaternion r = Dot(a, b) >= 0f
            ? new CCQuaternion(s * a.X + t * b.X, s * a.Y + t * b.Y, s * a.Z + t * b.Z, s * a.W + t * b.W)
            : new CCQuaternion(s * a.X - t * b.X, s * a.Y - t * b.Y, s * a.Z - t * b.Z, s * a.W - t * b.W);
        return Normalize(r);
    }

    public static void Lerp(in CCQuaternion quaternion1, in CCQuaternion quaternion2, float amount, out CCQuaternion result) =>
        result = Lerp(quaternion1, quaternion2, amount);

    /// <summary>Spherical blend along the shorter arc; the result is not normalised.</summary>
    public static CCQuaternion Slerp(CCQuaternion quaternion1, CCQuaternion quaternion2, float amount)
    {
        CCQuaternion a = quaternion1, b = quaternion2;
        float t = amount;
        float d = Dot(a, b);
        float e = MathF.Abs(d);
        float s, u;
        // Nearly parallel inputs get linear weights, because the sine that the other branch
        // divides by approaches 0. The test also keeps a dot product that rounding pushed above 1
        // away from Acos, which would return NaN.
        if (e > 0.999999f)
        {
            s = 1f - t;
            u = t;
        }
        else
        {
            // As e is the absolute value, theta lies between 0 and π/2. The weights are sin((1 -
            // t)·theta) / sin(theta) and sin(t·theta) / sin(theta); for e = 0 and t = 0.5 both
            // come to about 0.7071.
            float theta = (float)Math.Acos(e);
            float a1 = (1f - t) * theta, a2 = t * theta;
            double sinTheta, sin1, sin2;
            if (Vector256.IsHardwareAccelerated)
            {
                // The three double-precision sines at once; narrowed to single they match the scalar ones.
                Vector256<double> sines = Vector256.Sin(Vector256.Create(theta, a1, a2, 0.0));
                (sinTheta, sin1, sin2) = (sines.GetElement(0), sines.GetElement(1), sines.GetElement(2));
            }
            else
            {
                (sinTheta, sin1, sin2) = (Math.Sin(theta), Math.Sin(a1), Math.Sin(a2));
            }
            float k = (float)(1.0 / sinTheta);
            s = (float)sin1 * k;
            u = (float)sin2 * k;
        }
        // The weights were worked out from |d|, so the sign goes back in here: blending towards -b
        // keeps to the shorter arc.
        if (d < 0f) u = -u;
        return new CCQuaternion(u * b.X + s * a.X, u * b.Y + s * a.Y, u * b.Z + s * a.Z, u * b.W + s * a.W);
    }

    public static void Slerp(in CCQuaternion quaternion1, in CCQuaternion quaternion2, float amount, out CCQuaternion result) =>
        result = Slerp(quaternion1, quaternion2, amount);

    #endregion

    #region Builders

    /// <summary>Rotation by <paramref name="angle"/> radians about <paramref name="axis"/> (not normalised).</summary>
    public static CCQuaternion CreateFromAxisAngle(CCVector3 axis, float angle)
    {
        // The half angle is needed because a quaternion acts on both sides of the vector it turns.
        // With axis (0, 0, 1) and angle π/2, h is π/4 and both Z and W come to about 0.7071. An
        // axis that is not of unit length gives a quaternion that is not either.
        float h = angle * 0.5f;
        float sn = FloatBits.Sin(h), cs = FloatBits.Cos(h);
        return new CCQuaternion(axis.X * sn, axis.Y * sn, axis.Z * sn, cs);
    }

    public static void CreateFromAxisAngle(in CCVector3 axis, float angle, out CCQuaternion result) =>
        result = CreateFromAxisAngle(axis, angle);

    /// <summary>qYaw·qPitch·qRoll: yaw about Y, pitch about X, roll about Z; roll acts first.</summary>
    public static CCQuaternion CreateFromYawPitchRoll(float yaw, float pitch, float roll)
    {
        float hr = roll * 0.5f, hp = pitch * 0.5f, hy = yaw * 0.5f;
        float sr = FloatBits.Sin(hr), cr = FloatBits.Cos(hr);
        float sp = FloatBits.Sin(hp), cp = FloatBits.Cos(hp);
        float sy = FloatBits.Sin(hy), cy = FloatBits.Cos(hy);
        // This is the product qYaw·qPitch·qRoll multiplied out with its zero terms dropped. With
        // pitch and roll at 0 it reduces to (0, sy, 0, cy), a plain turn about Y.
        return new CCQuaternion(
            (sp * cy) * cr + (cp * sy) * sr,
            (cp * sy) * cr - (sp * cy) * sr,
            (cp * cy) * sr - (sp * sy) * cr,
            (cp * cy) * cr + (sp * sy) * sr);
    }

    public static void CreateFromYawPitchRoll(float yaw, float pitch, float roll, out CCQuaternion result) =>
        result = CreateFromYawPitchRoll(yaw, pitch, roll);

    /// <summary>Reads the upper-left 3×3 block as a pure rotation (scale is not removed).</summary>
    public static CCQuaternion CreateFromRotationMatrix(Matrix matrix) => FromRotationCore(in matrix);

    public static void CreateFromRotationMatrix(in Matrix matrix, out CCQuaternion result) => result = FromRotationCore(in matrix);

    internal static CCQuaternion FromRotationCore(in Matrix m)
    {
        // For a pure rotation the trace is 4W² - 1, so a positive trace means |W| is above 0.5 and
        // W can be found first. Otherwise the largest diagonal element picks the largest of X, Y
        // and Z. Either way root is at least 1, which keeps the division by it accurate.
        float trace = m.M11 + m.M22 + m.M33;
        CCQuaternion q;
        if (trace > 0f)
        {
            // root equals 2W, and the differences of mirrored elements equal 4W times each vector
            // component. For a quarter turn about Z with M12 = 1, M21 = -1 and M33 = 1, the trace
            // is 1, root is about 1.414, and W and Z both come to about 0.7071.
            float root = MathF.Sqrt(trace + 1f);
            q.W = root * 0.5f;
            float h = 0.5f / root;
            q.X = h * (m.M23 - m.M32);
            q.Y = h * (m.M31 - m.M13);
            q.Z = h * (m.M12 - m.M21);
        }
        else if (m.M11 >= m.M22 && m.M11 >= m.M33)
        {
            // Here root is 2X, sums of mirrored elements give Y and Z, and a difference gives W,
            // which may be negative. A half turn about X has the diagonal (1, -1, -1), so root is
            // 2, X is 1 and W is 0.
            float root = MathF.Sqrt(((1f + m.M11) - m.M22) - m.M33);
            q.X = root * 0.5f;
            float h = 0.5f / root;
            q.Y = h * (m.M12 + m.M21);
            q.Z = h * (m.M13 + m.M31);
            q.W = h * (m.M23 - m.M32);
        }
        else if (m.M22 > m.M33)
        {
            float root = MathF.Sqrt(((1f + m.M22) - m.M11) - m.M33);
            q.Y = root * 0.5f;
            float h = 0.5f / root;
            q.X = h * (m.M21 + m.M12);
            q.Z = h * (m.M32 + m.M23);
            q.W = h * (m.M31 - m.M13);
        }
        else
        {
            // Also taken when M22 and M33 tie above M11; either component would then do as the
            // divisor.
            float root = MathF.Sqrt(((1f + m.M33) - m.M11) - m.M22);
            q.Z = root * 0.5f;
            float h = 0.5f / root;
            q.X = h * (m.M31 + m.M13);
            q.Y = h * (m.M32 + m.M23);
            q.W = h * (m.M12 - m.M21);
        }
        return q;
    }

    #endregion

    public readonly CCVector4 ToVector4() => new(X, Y, Z, W);

    public readonly bool Equals(CCQuaternion other) => this == other;

    public override readonly bool Equals(object? obj) => obj is CCQuaternion other && this == other;

    /// <summary>
    /// The sum ignores order, so quaternions with the same components in different places share a
    /// hash; Equals tells them apart.
    /// </summary>
    public override readonly int GetHashCode() =>
        unchecked(FloatBits.Hash(X) + FloatBits.Hash(Y) + FloatBits.Hash(Z) + FloatBits.Hash(W));

    public override readonly string ToString() =>
        "{X:" + FloatBits.Text(X) + " Y:" + FloatBits.Text(Y) + " Z:" + FloatBits.Text(Z) + " W:" + FloatBits.Text(W) + "}";
}
