namespace QxFrame;

/// <summary>What a <see cref="ScreenElementAdapter"/> does with the top inset.</summary>
public enum ElementAdapterType
{
    /// <summary>Moves the element down by the inset.</summary>
    AnchorOffset = 0,

    /// <summary>Makes the element taller by the inset.</summary>
    RectSize = 1,

    /// <summary>Moves the element up by the inset.</summary>
    AnchorOffsetReverse = 2,
}
