/*
 * Holds three mutable floats as a position and prints them in the current culture.
 */
using System.Globalization;

namespace QxAction;

/// <summary>A 3D vertex position.</summary>
public struct CCVertex3F
{
    /// <summary>
    /// Readonly, so callers can copy it but not alter its fields.
    /// </summary>
    public static readonly CCVertex3F Zero = new(0f, 0f, 0f);

    public float X;
    public float Y;
    public float Z;

    public CCVertex3F(float inx, float iny, float inz)
    {
        X = inx;
        Y = iny;
        Z = inz;
    }

    public override readonly string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "ccVertex3F x:{0}, y:{1}, z:{2}", X, Y, Z);
}
