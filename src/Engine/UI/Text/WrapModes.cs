namespace Engine.UI;

/// <summary>What text does at the right edge of its box.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries (and between CJK characters) to fit the width; a word wider than the box breaks between characters.</summary>
    Wrap = 0,

    /// <summary>Lines run past the edge; only line feeds break them.</summary>
    Overflow = 1,
}

/// <summary>What text does at the bottom edge of its box.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit wholly inside the box are dropped, with every character after them.</summary>
    Truncate = 0,

    /// <summary>Lines run past the edge.</summary>
    Overflow = 1,
}
