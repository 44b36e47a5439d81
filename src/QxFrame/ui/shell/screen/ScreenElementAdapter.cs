using System.Numerics;
using Engine;

namespace QxFrame;

/// <summary>
/// Moves or grows one UI element by the screen's top inset, whatever the screen type (see <see cref="adapteType"/>).
/// The bottom inset is not used.
/// </summary>
public class ScreenElementAdapter : SpecialScreenAdapter
{
    /// <summary>What the inset does to the element; <see cref="ElementAdapterType.AnchorOffset"/> (moves it down).</summary>
    public ElementAdapterType adapteType = ElementAdapterType.AnchorOffset;

    /// <inheritdoc/>
    public override void ProcessSpecialScreen(SpecialScreenType screenType, SafeArea safeArea)
    {
        if (Transform is not RectTransform rect)
            return;
        switch (adapteType)
        {
            case ElementAdapterType.AnchorOffset:
                rect.AnchoredPosition -= new Vector2(0, safeArea.leftTop);
                break;
            case ElementAdapterType.RectSize:
                rect.SizeDelta += new Vector2(0, safeArea.leftTop);
                break;
            case ElementAdapterType.AnchorOffsetReverse:
                rect.AnchoredPosition += new Vector2(0, safeArea.leftTop);
                break;
        }
    }
}
