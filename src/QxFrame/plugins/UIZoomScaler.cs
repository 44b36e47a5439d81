namespace QxPlugins;

/// <summary>Scales its object up by the ratio of the design's aspect to a narrower screen's, once, on all three axes.</summary>
public class UIZoomScaler : UIScalerBase
{
    protected override void Apply(float ratio)
    {
        float k = ratio - 1 + 1;
        Transform.LocalScale *= k;
    }
}
