namespace QxAction;

/// <summary>Carries a target percentage; no node of this system shows a progress, so it acts as a timed wait.</summary>
public class CCProgressTo : CCActionInterval
{
    protected float m_fFrom;
    protected float m_fTo;

    public CCProgressTo() { }

    public CCProgressTo(float duration, float fPercent) => InitWithDuration(duration, fPercent);

    public CCProgressTo(CCProgressTo other) : base(other) => InitWithDuration(other.m_fDuration, other.m_fTo);

    public virtual bool InitWithDuration(float duration, float fPercent)
    {
        InitWithDuration(duration);
        m_fTo = fPercent;
        return true;
    }

    public float To => m_fTo;

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCProgressTo(this);
        var ret = (CCProgressTo)zone;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_fTo);
        return ret;
    }

    public override void Update(float time) { }
}
