/*
 * Pairs two mutable floats, stored unchecked; the default is the origin.
 */
namespace QxAction;

/// <summary>A 2D vertex position.</summary>
public struct CCVertex2F
{
    public float X;
    public float Y;

    public CCVertex2F(float inx, float iny)
    {
        X = inx;
        Y = iny;
    }
}
