using System.Diagnostics;
using System.Runtime.InteropServices;

namespace QxAction;

/// <summary>
/// The plane of points p with Dot(Normal, p) + D = 0. Field order is D, then Normal. Static operations come as a
/// value form and a reference form (operands by <c>ref</c>, result to a trailing <c>out</c> that may be an operand).
/// </summary>
[DebuggerDisplay("{DebugDisplayString,nq}")]
[StructLayout(LayoutKind.Sequential)]
public struct Plane : IEquatable<Plane>
{
    public float D;
    public CCVector3 Normal;

    public Plane(float a, float b, float c, float d)
    {
        Normal = new CCVector3(a, b, c);
        D = d;
    }

    public Plane(CCVector3 normal, float d)
    {
        Normal = normal;
        D = d;
    }

    /// <summary>Normal = (X, Y, Z), D = W.</summary>
    public Plane(CCVector4 value)
    {
        Normal = new CCVector3(value.X, value.Y, value.Z);
        D = value.W;
    }

    /// <summary>
    /// The plane through three points; the normal points to the side from which a, b, c run counter-clockwise.
    /// Collinear points give NaN.
    /// </summary>
    public Plane(CCVector3 a, CCVector3 b, CCVector3 c)
    {
        Normal = CCVector3.Normalize(CCVector3.Cross(b - a, c - a));
        D = -CCVector3.Dot(Normal, a);
    }

    public readonly string DebugDisplayString => Normal.DebugDisplayString + "  " + FloatBits.Text(D);

    #region Dot products

    /// <summary>Normal·(X, Y, Z) + D·W.</summary>
    public readonly float Dot(CCVector4 value) =>
        (Normal.X * value.X + Normal.Y * value.Y + Normal.Z * value.Z) + D * value.W;

    public readonly void Dot(ref CCVector4 value, out float result) => result = Dot(value);

    /// <summary>The signed distance of the point from the plane when Normal is of unit length.</summary>
    public readonly float DotCoordinate(CCVector3 value) => DotNormal(value) + D;

    public readonly void DotCoordinate(ref CCVector3 value, out float result) => result = DotCoordinate(value);

    public readonly float DotNormal(CCVector3 value) => Normal.X * value.X + Normal.Y * value.Y + Normal.Z * value.Z;

    public readonly void DotNormal(ref CCVector3 value, out float result) => result = DotNormal(value);

    #endregion

    #region Normalise and transform

    /// <summary>Scales Normal to unit length and D alike; a zero normal gives NaN in all four fields.</summary>
    public void Normalize() => this = Normalize(this);

    public static Plane Normalize(Plane value)
    {
        CCVector3 n = CCVector3.Normalize(value.Normal);
        float factor = n.Length() / value.Normal.Length();
        return new Plane(n, value.D * factor);
    }

    /// <summary>Reads the operand whole before writing, so <paramref name="result"/> may be <paramref name="value"/>.</summary>
    public static void Normalize(ref Plane value, out Plane result) => result = Normalize(value);

    /// <summary>Transforms by the inverse transpose of <paramref name="matrix"/>, inverted on every call.</summary>
    public static Plane Transform(Plane plane, Matrix matrix)
    {
        Transform(ref plane, ref matrix, out Plane result);
        return result;
    }

    public static void Transform(ref Plane plane, ref Matrix matrix, out Plane result)
    {
        Matrix.Invert(ref matrix, out Matrix inverse);
        Matrix.Transpose(ref inverse, out Matrix m);
        var row = new CCVector4(plane.Normal, plane.D);
        CCVector4.Transform(in row, in m, out CCVector4 r);
        result = new Plane(r);
    }

    /// <summary>Rotates the normal; D is unchanged.</summary>
    public static Plane Transform(Plane plane, CCQuaternion rotation)
    {
        Transform(ref plane, ref rotation, out Plane result);
        return result;
    }

    public static void Transform(ref Plane plane, ref CCQuaternion rotation, out Plane result) =>
        result = new Plane(CCVector3.RotateCore(plane.Normal, in rotation), plane.D);

    #endregion

    public static bool operator ==(Plane plane1, Plane plane2) => plane1.Normal == plane2.Normal && plane1.D == plane2.D;

    public static bool operator !=(Plane plane1, Plane plane2) => !(plane1 == plane2);

    public readonly bool Equals(Plane other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Plane other && this == other;

    public override readonly int GetHashCode() => Normal.GetHashCode() ^ FloatBits.Hash(D);

    public override readonly string ToString() => "{Normal:" + Normal + " D:" + FloatBits.Text(D) + "}";
}
