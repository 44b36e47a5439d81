/*
 * Holds an unchecked pair of texture coordinates and prints them in the number format of the
 * current culture.
 */
using System.Globalization;

namespace QxAction;

/// <summary>Texture coordinates.</summary>
public struct CCTex2F
{
    public float U;
    public float V;

    public CCTex2F(float inu, float inv)
    {
        U = inu;
        V = inv;
    }

    public override readonly string ToString() => string.Format(CultureInfo.CurrentCulture, "ccTex2F u:{0}, v:{1}", U, V);
}
