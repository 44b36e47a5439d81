using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// Fits a panel's root rectangle to the screen's safe area when it is made: the lower offset becomes (0, bottom inset)
/// and the upper offset (0, −top inset), in the units of its canvas. Panels add one to every template instance that
/// lacks it; an object without a rectangle transform is left alone, and so is one whose
/// <see cref="fullScreenAdapterType"/> is <see cref="SpecialScreenType.NotAdapter"/> (a pop-up's content of its own
/// size, say).
/// </summary>
// Provisional(ui/shell): adapts once at creation; the screen types, the per-component settings and adapting again on
// enable come with the device-specific screen adapters.
public class SafeAreaRootAdapter : Behaviour
{
    /// <summary>The component's screen setting; <see cref="SpecialScreenType.NotAdapter"/> switches it off. Normal.</summary>
    public SpecialScreenType fullScreenAdapterType = SpecialScreenType.Normal;

    protected override void Awake() => Apply();

    /// <summary>Applies the screen's current safe area to the rectangle.</summary>
    public void Apply()
    {
        if (fullScreenAdapterType == SpecialScreenType.NotAdapter || Transform is not RectTransform rect)
            return;
        Rect safe = Screen.SafeArea;
        float scale = GetComponentInParent<Canvas>(includeInactive: true)?.ScaleFactor ?? 1f;
        if (scale <= 0)
            scale = 1f;
        float top = Math.Max(0, Screen.Height - safe.YMax) / scale;
        float bottom = Math.Max(0, safe.YMin) / scale;
        rect.OffsetMin = new Vector2(0, bottom);
        rect.OffsetMax = new Vector2(0, -top);
    }
}
