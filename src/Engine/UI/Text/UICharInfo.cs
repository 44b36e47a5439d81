using System.Numerics;

namespace Engine.UI;

/// <summary>Where a laid-out character sits, in the generator's scaled pixels relative to the box's pivot.</summary>
public struct UICharInfo
{
    /// <summary>The caret position before the character: x on the pen line, y at the top of its line.</summary>
    public Vector2 CursorPos;

    /// <summary>The pen advance of the character (0 for tag characters, line feeds and low surrogates).</summary>
    public float CharWidth;
}
