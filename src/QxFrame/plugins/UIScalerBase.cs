using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame;

namespace QxPlugins;

/// <summary>
/// Base of the one-shot layout adapters for screens narrower than the UI's design: when the component first becomes
/// active it compares the screen's aspect with the reference resolution of the canvas scaler in its object or above.
/// </summary>
public abstract class UIScalerBase : QxBehaviour
{
    /// <summary>Screen width / height, taken when the component first becomes active.</summary>
    public float screenAspect = 1;

    protected override void Start()
    {
        base.Start();
        screenAspect = (float)Screen.Width / Screen.Height;
        if (GetComponentInParent<CanvasScaler>(includeInactive: true) is not { } scaler)
        {
            Engine.Log.Warning(GetType().Name + ": no canvas scaler above " + SceneObject.Name);
            return;
        }
        Vector2 reference = scaler.ReferenceResolution;
        float designWidth = screenAspect * reference.Y;
        // A screen at least as wide as the design needs nothing.
        if (!(reference.X > designWidth))
            return;
        Apply(reference.X / designWidth);
    }

    /// <summary>Adapts the object to a screen <paramref name="ratio"/> (above 1) times narrower than the design.</summary>
    protected abstract void Apply(float ratio);
}
