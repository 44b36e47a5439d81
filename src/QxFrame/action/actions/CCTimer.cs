using QxFrame;

namespace QxAction;

/// <summary>
/// One timed selector of a target: fires after its delay (when given) and then every interval, <c>repeat + 1</c> times
/// in all or for ever (<see cref="CCScheduler.kCCRepeatForever"/>), and unschedules itself when it has fired enough.
/// </summary>
/// <remarks>
/// The first step only starts the clock. The selector receives the time accumulated since the previous firing, not the
/// frame's delta, and an overshoot shortens the next interval so that firings keep their pace. A selector that throws
/// is logged and unscheduled.
/// </remarks>
public class CCTimer : ICCSelectorProtocol
{
    private readonly CCScheduler scheduler;
    private readonly ICCSelectorProtocol target;
    private readonly bool runForever;
    private readonly float delay;
    private readonly uint repeat;
    private float elapsed;
    private bool useDelay;
    private string? description;
    private uint timesExecuted;

    /// <summary>The interval as scheduled, in seconds.</summary>
    public float OriginalInterval;

    /// <summary>Seconds to the next firing, corrected for overshoot.</summary>
    public float Interval;

    /// <summary>The callback; none fires nothing.</summary>
    public Action<float>? Selector;

    public CCTimer(CCScheduler scheduler, ICCSelectorProtocol target, Action<float>? selector)
        : this(scheduler, target, selector, 0f, 0, 0f) { }

    public CCTimer(CCScheduler scheduler, ICCSelectorProtocol target, Action<float>? selector, float seconds)
        : this(scheduler, target, selector, seconds, 0, 0f) { }

    /// <param name="scheduler">The scheduler that runs the timer.</param>
    /// <param name="target">The object the selector is scheduled for.</param>
    /// <param name="selector">The call at each firing; null fires nothing.</param>
    /// <param name="seconds">The interval.</param>
    /// <param name="repeat">Firings after the first; <see cref="CCScheduler.kCCRepeatForever"/> for no end.</param>
    /// <param name="delay">Seconds before the first firing; 0 waits for the interval instead.</param>
    public CCTimer(CCScheduler scheduler, ICCSelectorProtocol target, Action<float>? selector, float seconds, uint repeat, float delay)
    {
        this.scheduler = scheduler;
        this.target = target;
        Selector = selector;
        OriginalInterval = Interval = seconds;
        this.repeat = repeat;
        this.delay = delay;
        useDelay = delay > 0f;
        elapsed = -1f;
        runForever = repeat == CCScheduler.kCCRepeatForever;
    }

    public void Update(float dt)
    {
        if (elapsed == -1f)
        {
            elapsed = 0f;
            timesExecuted = 0;
            return;
        }
        elapsed += dt;
        if (runForever && !useDelay)
        {
            if (elapsed >= Interval)
            {
                Fire();
                Interval = OriginalInterval - (elapsed - Interval);
                elapsed = 0f;
                if (Interval < 0f)
                    Interval = OriginalInterval;
            }
            return;
        }
        if (useDelay)
        {
            if (elapsed >= delay)
            {
                Fire();
                useDelay = false;
                timesExecuted++;
                elapsed -= delay;
            }
        }
        else if (elapsed >= Interval)
        {
            Fire();
            timesExecuted++;
            // No lower bound: after a long frame the following firings come sooner to catch up.
            Interval = OriginalInterval - (elapsed - Interval);
            elapsed = 0f;
        }
        if (!runForever && timesExecuted > repeat)
            scheduler.UnscheduleSelector(Selector, target);
    }

    private void Fire()
    {
        Action<float>? selector = Selector;
        if (selector is null)
            return;
        try
        {
            selector(elapsed);
        }
        catch (Exception e)
        {
            Diagnostic.Error("ExecuteSelector error:" + e.Message + " stack:" + e.StackTrace, true);
            scheduler.UnscheduleSelector(selector, target);
        }
    }

    public override string ToString() => description ??= "Timer[" + target + "]";
}
