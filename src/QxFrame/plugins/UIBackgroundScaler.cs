namespace QxPlugins;

/// <summary>
/// Widens its own rectangle (keeping its anchors) by the ratio of the design's aspect to a narrower screen's, once, so
/// a background drawn at the design's aspect still covers the screen.
/// </summary>
public class UIBackgroundScaler : UIScalerBase
{
    protected override void Apply(float ratio)
    {
        if (SceneObject.RectTransform is { } rect)
            rect.SetSizeWithCurrentAnchors(Engine.RectTransform.Axis.Horizontal, ratio * rect.Rect.Width);
    }
}
