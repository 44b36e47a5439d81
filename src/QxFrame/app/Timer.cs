using System.Globalization;
using Engine;

namespace QxFrame;

/// <summary>
/// A component that raises <see cref="EventRaise"/> every so many seconds, or once, on the scene object it is added to.
/// It counts the engine's scaled frame time, or real time since start-up (which runs on at time scale 0). It fires at
/// most once per frame, without making up missed periods, and removes itself at the first update at which it is not
/// running. An exception of a handler is not caught here. Main thread only.
/// </summary>
public class Timer : Behaviour
{
    private bool isRunning;
    private float interval;
    private float currentTime;
    private float elapsed;
    private bool repeat;
    private bool isRealTime;
    private float lastRealTime;

    /// <summary>Raised at each firing with (the timer, a new <see cref="QxEventArgs"/>).</summary>
    public event EventHandler<QxEventArgs>? EventRaise;

    /// <summary>
    /// Adds a running timer of <paramref name="fInterval"/> seconds to <paramref name="target"/> (a target may carry
    /// several) with <paramref name="_eventHandler"/> subscribed. Without a target it logs an error and returns none.
    /// </summary>
    public static Timer? StartTimer(SceneObject? target, EventHandler<QxEventArgs>? _eventHandler, float fInterval, bool repeat, bool isRealTime)
    {
        if (target is null)
        {
            Diagnostic.Error("timer target cannot be null!!!!!!!!!!!!!!!!!", true);
            return null;
        }
        Timer timer = target.AddComponent<Timer>();
        timer.interval = fInterval;
        timer.currentTime = fInterval;
        timer.repeat = repeat;
        timer.isRealTime = isRealTime;
        timer.lastRealTime = Time.RealtimeSinceStartup;
        timer.EventRaise += _eventHandler;
        timer.isRunning = true;
        return timer;
    }

    /// <summary>Counts again; a stopped timer is kept when this runs before its next update.</summary>
    public void StartTimer() => isRunning = true;

    /// <summary>Starts the period over.</summary>
    public void ResetTimer()
    {
        currentTime = interval;
        elapsed = 0;
    }

    /// <summary>Stops counting; the component removes itself at its next update.</summary>
    public void StopTimer() => isRunning = false;

    /// <summary>The period in force, in seconds.</summary>
    public float GetCurrentTime() => currentTime;

    /// <summary>The period as "00.00": a 5-second timer gives 05.00.</summary>
    public string GetCurrentTimeString() => currentTime.ToString("00.00", CultureInfo.CurrentCulture);

    public bool IsTimerRunning() => isRunning;

    protected override void Update()
    {
        if (isRunning)
        {
            if (isRealTime)
            {
                float now = Time.RealtimeSinceStartup;
                if (now - lastRealTime > currentTime)
                {
                    lastRealTime = now;
                    Fire();
                    if (repeat)
                        ResetTimer();
                    else
                        isRunning = false;
                }
            }
            else
            {
                elapsed += Time.DeltaTime;
                if (elapsed >= currentTime)
                {
                    Fire();
                    if (repeat)
                    {
                        ResetTimer();
                    }
                    else
                    {
                        isRunning = false;
                        elapsed = 0;
                    }
                }
            }
        }
        if (!isRunning)
            Destroy(this);
    }

    private void Fire() => EventRaise?.Invoke(this, new QxEventArgs());
}
