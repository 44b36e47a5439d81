using Engine;

namespace QxFrame;

/// <summary>
/// Base of the typed screen adapters: a property with three authored values, for 4:3, 16:9 and 2:1 screens, set before
/// the first update to a value interpolated between them by the screen's aspect ratio (<see cref="ApplyPosition"/>).
/// </summary>
public abstract class ScreenAdapterBase : Behaviour
{
    /// <summary>16:9 as a single-precision literal.</summary>
    protected const float Aspect16By9 = 1.7777778f;

    /// <summary>4:3 as a single-precision literal.</summary>
    protected const float Aspect4By3 = 1.3333334f;

    /// <summary>2:1.</summary>
    protected const float Aspect2By1 = 2f;

    /// <summary>Screens wider than 16:9 interpolate between the 16:9 and the 2:1 values; false treats them like narrower ones.</summary>
    public bool adapter2_1;

    /// <summary>Keeps the interpolation between the authored values; true.</summary>
    public bool clamped;

    /// <summary>Whether the three values were filled from the property (only outside play mode).</summary>
    public bool inited;

    protected ScreenAdapterBase() => clamped = true;

    /// <summary>Sets the property for t from the 16:9 value (t = 0) to the 2:1 value (t = 1).</summary>
    public abstract void ApplyLargeValue(float t);

    /// <summary>Sets the property for t from the 4:3 value (t = 0) to the 16:9 value (t = 1).</summary>
    public abstract void ApplyMiniValue(float t);

    /// <summary>Makes the property's current value all three authored values.</summary>
    public abstract void SetValueByDefault();

    protected override void Start()
    {
        base.Start();
        ApplyPosition();
    }

    /// <summary>
    /// Sets the property by the screen's width over height a: above 16:9 with <see cref="adapter2_1"/>, between the
    /// 16:9 and 2:1 values by (a − 16/9) / (2 − 16/9); otherwise between the 4:3 and 16:9 values by
    /// (a − 4/3) / (16/9 − 4/3); the parameter clamped to 0..1 while <see cref="clamped"/>. Runs before the first update.
    /// </summary>
    public void ApplyPosition()
    {
        if (!Application.IsPlaying && !inited)
        {
            SetValueByDefault();
            inited = true;
        }
        float a = (float)Screen.Width / Screen.Height;
        if (adapter2_1 && a > Aspect16By9)
        {
            float t = (a - Aspect16By9) / 0.22222221f;
            if (clamped)
                t = Math.Clamp(t, 0f, 1f);
            ApplyLargeValue(t);
        }
        else
        {
            float t = (a - Aspect4By3) / 0.44444442f;
            if (clamped)
                t = Math.Clamp(t, 0f, 1f);
            ApplyMiniValue(t);
        }
    }
}
