namespace Engine.UI;

/// <summary>A laid-out line, in the generator's scaled pixels relative to the box's pivot.</summary>
public struct UILineInfo
{
    /// <summary>Index (UTF-16 unit of the text) of the line's first character.</summary>
    public int StartCharIdx;

    /// <summary>Height of the line: ascent plus descent at its largest size.</summary>
    public float Height;

    /// <summary>The line's top edge (y up).</summary>
    public float TopY;

    /// <summary>Space between this line and the one before it beyond their heights (line spacing); 0 for the first.</summary>
    public float Leading;
}
