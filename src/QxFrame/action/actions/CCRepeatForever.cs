namespace QxAction;

/// <summary>
/// Runs an interval action endlessly at the frame's pace, carrying each pass's overshoot into the next. It is never
/// done: it ends when its node's actions are stopped or it is removed.
/// </summary>
public class CCRepeatForever : CCActionInterval
{
    protected CCActionInterval m_pInnerAction = null!;

    public CCRepeatForever(CCActionInterval action) => InitWithAction(action);

    public CCRepeatForever(CCRepeatForever other) : base(other) =>
        InitWithAction(other.m_pInnerAction.Copy() as CCActionInterval ?? throw new InvalidOperationException("the inner action gives no copy"));

    public CCActionInterval InnerAction
    {
        get => m_pInnerAction;
        set
        {
            Touch();
            m_pInnerAction = value;
            TouchTree();
        }
    }

    public bool InitWithAction(CCActionInterval action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Touch();
        m_pInnerAction = action;
        TouchTree();
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCRepeatForever(this);
        if (zone is not CCRepeatForever ret)
            return null;
        base.Copy(zone);
        if (m_pInnerAction.Copy() is not CCActionInterval inner)
            return null;
        ret.InitWithAction(inner);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_pInnerAction.StartWithTarget(target);
    }

    public override void Step(float dt)
    {
        Touch();
        m_pInnerAction.Step(dt);
        FinishStep(false, 0f);
    }

    /// <summary>
    /// The rest of a <see cref="Step"/>, after the inner action's step of the frame, or (<paramref name="restarted"/>)
    /// after the first step of the restarted inner action, with the <paramref name="overshoot"/> still to step; a lane
    /// whose callback cut the step short goes on from here.
    /// </summary>
    internal void FinishStep(bool restarted, float overshoot)
    {
        if (!restarted)
        {
            if (!m_pInnerAction.IsDone)
                return;
            overshoot = m_pInnerAction.Elapsed - m_pInnerAction.Duration;
            m_pInnerAction.StartWithTarget(m_pTarget!);
            // The first step after a start updates it with 0; then the overshoot carries on into the new pass.
            m_pInnerAction.Step(0f);
        }
        m_pInnerAction.Step(overshoot);
    }

    public override bool IsDone => false;

    public override CCFiniteTimeAction? Reverse() =>
        new CCRepeatForever(ReverseOf(m_pInnerAction) as CCActionInterval ?? throw new NotImplementedException("the reverse is not an interval action"));

    internal override void CollectParts(List<object> parts) => CollectPart(parts, m_pInnerAction);
}
