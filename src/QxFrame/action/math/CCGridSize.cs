namespace QxAction;

/// <summary>The extent of a grid along x and y.</summary>
public struct CCGridSize
{
    public int X;
    public int Y;

    public CCGridSize(int inx, int iny)
    {
        X = inx;
        Y = iny;
    }
}
