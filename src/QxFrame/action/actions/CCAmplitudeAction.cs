namespace QxAction;

/// <summary>
/// Base of the amplitude wrappers: on every update they set the wrapped action's <see cref="CCActionInterval.AmplitudeRate"/>
/// from their own progress (raised to <see cref="Rate"/>), then pass the progress on. Copies copy the wrapped action;
/// stopping one stops the wrapped action too.
/// </summary>
public abstract class CCAmplitudeAction : CCActionInterval
{
    protected float m_fRate;
    protected CCActionInterval? m_pOther;

    protected CCAmplitudeAction(CCAction action, float duration) : base(duration) => InitWithAction(action, duration);

    protected CCAmplitudeAction(CCAmplitudeAction other) : base(other)
    {
        InitWithAction(other.m_pOther?.Copy() as CCActionInterval ?? throw new InvalidOperationException("no wrapped action to copy"), other.m_fDuration);
        m_fRate = other.m_fRate;
    }

    /// <summary>The exponent of the amplitude curve; 1 after <see cref="InitWithAction"/>.</summary>
    public float Rate
    {
        get => m_fRate;
        set => m_fRate = value;
    }

    /// <summary>Wraps <paramref name="action"/> when it is an interval action (else none, and using this action fails).</summary>
    public virtual bool InitWithAction(CCAction action, float duration)
    {
        InitWithDuration(duration);
        m_fRate = 1f;
        m_pOther = action as CCActionInterval;
        return true;
    }

    protected CCActionInterval Other => m_pOther ?? throw new InvalidOperationException(GetType().Name + " wraps no interval action");

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return CreateCopy();
        var ret = (CCAmplitudeAction)zone;
        base.Copy(zone);
        ret.InitWithAction(Other.Copy() as CCActionInterval ?? throw new InvalidOperationException("no wrapped action to copy"), m_fDuration);
        ret.m_fRate = m_fRate;
        return ret;
    }

    protected abstract CCAmplitudeAction CreateCopy();

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        Other.StartWithTarget(target);
    }

    public override void Stop()
    {
        m_pOther?.Stop();
        base.Stop();
    }

    public override void Update(float time)
    {
        CCActionInterval other = Other;
        other.AmplitudeRate = (float)Math.Pow(Amplitude(time), m_fRate);
        other.Update(time);
    }

    /// <summary>The amplitude before the rate is applied.</summary>
    protected abstract float Amplitude(float time);

    protected CCActionInterval ReverseOther() =>
        ReverseOf(Other) as CCActionInterval ?? throw new NotImplementedException("the reverse of the wrapped action is not an interval action");

    internal override void CollectParts(List<object> parts) => CollectPart(parts, m_pOther);
}
