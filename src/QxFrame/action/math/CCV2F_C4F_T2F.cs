namespace QxAction;

/// <summary>A vertex with a position, a float colour and texture coordinates, shared by reference.</summary>
public class CCV2F_C4F_T2F
{
    public CCVertex2F Vertices;
    public CCColor4F Colors;
    public CCTex2F TexCoords;
}
