using Engine;

namespace QxFrame;

/// <summary>
/// Counts releases over its graphic, without blocking them, into clicks of <see cref="clickTimes"/> releases no more
/// than <see cref="clickInterval"/> seconds of real time apart, and raises <see cref="clickListener"/> once per click.
/// </summary>
public class NoBlockClickHandler : NoBlockPointerHandler
{
    /// <summary>Releases needed for one click; 1.</summary>
    public int clickTimes = 1;

    /// <summary>The longest gap in seconds between two counted releases; 0.8.</summary>
    public float clickInterval = 0.8f;

    private int clickCount;
    private float lastClickTime;

    /// <summary>Raised once per completed click. Adding and removing are safe from any thread.</summary>
    public event Action? clickListener;

    protected override void OnNoBlockPointerUp()
    {
        float now = Time.RealtimeSinceStartup;
        clickCount = now - lastClickTime < clickInterval ? clickCount + 1 : 1;
        if (clickCount < clickTimes)
        {
            lastClickTime = now;
            return;
        }
        clickCount = 0;
        lastClickTime = 0;
        clickListener?.Invoke();
    }
}
