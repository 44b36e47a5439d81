namespace Engine.UI;

/// <summary>Where a <see cref="Tooltip"/> lies from the point it is shown at (there is no value 4).</summary>
public enum TipsAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
    Center = 9,

    /// <summary>Towards the middle of the screen from the point, so the tip stays on screen.</summary>
    AutoAnchor = 10,

    MiddleCenter = 11,
}
