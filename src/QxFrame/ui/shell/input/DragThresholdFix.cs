using Engine;
using Engine.EventSystems;

namespace QxFrame;

/// <summary>
/// Scales the drag threshold of the event system on its object with the screen width, before the first update: the
/// configured threshold is meant for a screen <see cref="normalWidth"/> pixels wide. Nothing without an event system.
/// </summary>
public class DragThresholdFix : Behaviour
{
    /// <summary>The screen width in pixels the configured threshold is meant for; 720.</summary>
    public float normalWidth = 720;

    protected override void Start()
    {
        base.Start();
        if (GetComponent<EventSystem>() is not { } es)
            return;
        int threshold = (int)(es.PixelDragThreshold * Screen.Width / normalWidth);
        es.PixelDragThreshold = threshold;
        Diagnostic.Log("Screen width:" + Screen.Width + " height:" + Screen.Height + "  pixelDragThreshold:" + threshold, true);
    }
}
