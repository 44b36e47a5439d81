namespace QxAction;

/// <summary>
/// Runs an interval action at <see cref="Speed"/> times the frame's pace (0 freezes it). It has no duration of its
/// own, so it cannot be placed inside a sequence, spawn or repeat.
/// </summary>
public class CCSpeed : CCAction
{
    protected float m_fSpeed;
    protected CCActionInterval m_pInnerAction = null!;

    public CCSpeed(CCActionInterval action, float rate) => InitWithAction(action, rate);

    public CCSpeed(CCSpeed other) : base(other) =>
        InitWithAction(other.m_pInnerAction.Copy() as CCActionInterval ?? throw new InvalidOperationException("the inner action gives no copy"), other.m_fSpeed);

    public float Speed
    {
        get => m_fSpeed;
        set
        {
            Touch(); // a lane scales its frames by the rate it was laid with
            m_fSpeed = value;
        }
    }

    public CCActionInterval InnerAction => m_pInnerAction;

    public bool InitWithAction(CCActionInterval action, float rate)
    {
        ArgumentNullException.ThrowIfNull(action);
        Touch();
        m_pInnerAction = action;
        m_fSpeed = rate;
        TouchTree();
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCSpeed(this);
        var ret = (CCSpeed)zone;
        base.Copy(zone);
        ret.InitWithAction((CCActionInterval)m_pInnerAction.Copy()!, m_fSpeed);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_pInnerAction.StartWithTarget(target);
    }

    public override void Stop()
    {
        m_pInnerAction.Stop();
        base.Stop();
    }

    public override void Step(float dt) => m_pInnerAction.Step(m_fSpeed * dt);

    public override bool IsDone => m_pInnerAction.IsDone;

    public virtual CCSpeed Reverse() =>
        new(CCFiniteTimeAction.ReverseOf(m_pInnerAction) as CCActionInterval ?? throw new NotImplementedException("the reverse is not an interval action"), m_fSpeed);

    internal override void CollectParts(List<object> parts) => CollectPart(parts, m_pInnerAction);
}
