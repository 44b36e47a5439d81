namespace QxAction;

/// <summary>A vertex with a position, a byte colour and texture coordinates, shared by reference.</summary>
public class CCV2F_C4B_T2F
{
    public CCVertex2F Vertices;
    public CCColor4B Colors;
    public CCTex2F TexCoords;
}
