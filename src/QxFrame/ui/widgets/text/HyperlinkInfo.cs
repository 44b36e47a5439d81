using Engine;

namespace QxFrame.Item;

/// <summary>One anchor of a <see cref="HyperlinkText"/>: its vertex range, its link and its boxes.</summary>
public class HyperlinkInfo
{
    /// <summary>The first vertex of the anchor's shown text.</summary>
    public int startIndex;

    /// <summary>The last vertex of it, inclusive.</summary>
    public int endIndex;

    /// <summary>The link target.</summary>
    public string name = "";

    /// <summary>Boxes in the text's local units, one per line, rebuilt with every mesh.</summary>
    public readonly List<Rect> boxes = new();
}
