namespace QxAction;

/// <summary>A grid tile: its offset in grid cells and its current and starting positions.</summary>
public class CCTile
{
    public CCGridSize Delta;
    public CCPoint Position;
    public CCPoint StartPosition;
}
