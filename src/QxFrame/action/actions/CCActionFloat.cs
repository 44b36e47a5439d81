/*
 * Turns the 0 to 1 progress that the base class's Step passes to Update into a number between two
 * ends, handed to a delegate.
 */
namespace QxAction;

/// <summary>Feeds a callback the number from <c>from</c> to <c>to</c> over its duration (while it has a target).</summary>
public class CCActionFloat : CCActionInterval
{
    protected float m_fFromValue;
    protected float m_fToValue;
    protected Action<float>? m_valueAction;

    public CCActionFloat(float duration, float from, float to, Action<float>? callback)
    {
        // A virtual call made before the fields are assigned: an override sees 0, 0 and null.
        InitWithDuration(duration);
        (m_fFromValue, m_fToValue, m_valueAction) = (from, to, callback);
    }

    /// <summary>The copy shares the callback.</summary>
    public CCActionFloat(CCActionFloat other) : base(other) =>
        (m_fFromValue, m_fToValue, m_valueAction) = (other.m_fFromValue, other.m_fToValue, other.m_valueAction);

    /// <summary>
    /// Hides the base method, so calls through a CCActionInterval reference, as in its Copy, skip
    /// overrides.
    /// </summary>
    public new virtual bool InitWithDuration(float duration) => base.InitWithDuration(duration);

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCActionFloat(this);
        // A zone of another type throws here, before anything is written to it.
        var ret = (CCActionFloat)zone;
        base.Copy(zone);
        (ret.m_fFromValue, ret.m_fToValue, ret.m_valueAction) = (m_fFromValue, m_fToValue, m_valueAction);
        return ret;
    }

    public override void Update(float time)
    {
        if (m_pTarget is null || m_valueAction is null)
            return;
        float t = Math.Clamp(time, 0f, 1f);
        // From 10 to 20 at t 0.25 gives 12.5.
        m_valueAction(m_fFromValue + (m_fToValue - m_fFromValue) * t);
    }
}
