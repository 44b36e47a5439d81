namespace QxAction;

/// <summary>Four vertices, bottom row first; each quad owns four distinct vertex objects.</summary>
public class CCV2F_C4F_T2F_Quad
{
    public CCV2F_C4F_T2F BottomLeft = new();
    public CCV2F_C4F_T2F BottomRight = new();
    public CCV2F_C4F_T2F TopLeft = new();
    public CCV2F_C4F_T2F TopRight = new();
}
