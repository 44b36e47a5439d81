using System.Numerics;
using Engine;

namespace QxFrame;

/// <summary>
/// Fits a panel's root rectangle to the safe area: the lower offset becomes (0, bottom inset) and the upper offset
/// (0, −top inset); the anchors stay (a panel root is stretched over its parent). Panels add one to every template
/// instance that lacks it. One whose <see cref="SpecialScreenAdapter.fullScreenAdapterType"/> is
/// <see cref="SpecialScreenType.NotAdapter"/> leaves its rectangle alone (a pop-up's content of its own size, say), and
/// so does an object without a UI rectangle.
/// </summary>
public class SafeAreaRootAdapter : SpecialScreenAdapter
{
    /// <inheritdoc/>
    public override void ProcessSpecialScreen(SpecialScreenType screenType, SafeArea safeArea)
    {
        if (fullScreenAdapterType == SpecialScreenType.NotAdapter || Transform is not RectTransform rect)
            return;
        rect.OffsetMin = new Vector2(0, safeArea.rightBottom);
        rect.OffsetMax = new Vector2(0, -safeArea.leftTop);
    }
}
