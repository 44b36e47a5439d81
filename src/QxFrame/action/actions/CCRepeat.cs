namespace QxAction;

/// <summary>
/// Runs one action a given number of times, for that many times its duration. Every repetition stops the inner action
/// and starts it again on the same target; one long step can complete several repetitions.
/// </summary>
/// <remarks>
/// An instant inner action acts exactly <c>times</c> times, whether it acts on start (show, place) or on update
/// (callbacks): each repetition starts, updates and stops it once. A count of 0 runs nothing and is done at once.
/// </remarks>
public class CCRepeat : CCActionInterval
{
    protected bool m_bActionInstant;
    protected float m_fNextDt;
    protected CCFiniteTimeAction m_pInnerAction = null!;
    protected uint m_uTimes;
    protected uint m_uTotal;

    public CCRepeat(CCFiniteTimeAction action, uint times) => InitWithAction(action, times);

    public CCRepeat(CCRepeat other) : base(other) => InitWithAction(CopyOf(other.m_pInnerAction), other.m_uTimes);

    public CCFiniteTimeAction InnerAction
    {
        get => m_pInnerAction;
        set
        {
            Touch();
            m_pInnerAction = value;
            TouchTree();
        }
    }

    public bool InitWithAction(CCFiniteTimeAction action, uint times)
    {
        ArgumentNullException.ThrowIfNull(action);
        InitWithDuration(action.Duration * times);
        m_pInnerAction = action;
        TouchTree();
        m_bActionInstant = action is CCActionInstant;
        m_uTimes = times;
        m_uTotal = 0;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCRepeat(this);
        if (zone is not CCRepeat ret)
            return null;
        base.Copy(zone);
        if (m_pInnerAction.Copy() is not CCFiniteTimeAction inner)
            return null;
        ret.InitWithAction(inner, m_uTimes);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        m_uTotal = 0;
        m_fNextDt = m_pInnerAction.Duration / m_fDuration;
        base.StartWithTarget(target);
        if (m_uTimes > 0)
            m_pInnerAction.StartWithTarget(target);
    }

    public override void Stop()
    {
        m_pInnerAction.Stop();
        base.Stop();
    }

    public override bool IsDone
    {
        get
        {
            Touch();
            return m_uTotal == m_uTimes;
        }
    }

    public override void Update(float t)
    {
        Touch();
        if (m_uTimes == 0)
            return;
        float share = m_pInnerAction.Duration / m_fDuration;
        if (m_bActionInstant)
        {
            // The first repetition was started with the repeat itself.
            while (m_fNextDt < t && m_uTotal < m_uTimes)
            {
                if (m_uTotal > 0)
                    m_pInnerAction.StartWithTarget(m_pTarget!);
                m_pInnerAction.Update(1f);
                m_pInnerAction.Stop();
                m_uTotal++;
                m_fNextDt += share;
            }
            return;
        }
        if (!(t >= m_fNextDt))
        {
            m_pInnerAction.Update((m_uTimes * t) % 1f);
            return;
        }
        while (m_fNextDt < t && m_uTotal < m_uTimes)
        {
            m_pInnerAction.Update(1f);
            m_uTotal++;
            m_pInnerAction.Stop();
            // The last repetition is not started again: rounding of the boundaries must not add a pass.
            if (m_uTotal == m_uTimes)
                return;
            m_pInnerAction.StartWithTarget(m_pTarget!);
            m_fNextDt += share;
        }
        if (t >= 1f && m_uTotal < m_uTimes)
            m_uTotal++;
        if (m_uTotal == m_uTimes)
        {
            m_pInnerAction.Update(1f);
            m_pInnerAction.Stop();
        }
        else
        {
            m_pInnerAction.Update((t - (m_fNextDt - share)) / share);
        }
    }

    public override CCFiniteTimeAction? Reverse() => new CCRepeat(ReverseOf(m_pInnerAction), m_uTimes);

    internal override void CollectParts(List<object> parts) => CollectPart(parts, m_pInnerAction);

    // A repeat of an interval action in one of its passes passes on its time as (passes × t) mod 1 until the pass ends.
    private bool Laneable => GetType() == typeof(CCRepeat) && m_uTimes > 0 && !m_bActionInstant;

    internal override bool Lay(ref ActionLane lane) =>
        Laneable && m_uTotal < m_uTimes && lane.AddRepeat(m_fNextDt, m_uTimes) && m_pInnerAction.Lay(ref lane);

    internal override int Describe(LaneProgram program)
    {
        if (!Laneable)
            return -1;
        int k = DescribeAs(program, LaneStepType.Repeat);
        if (k < 0)
            return -1;
        program.RepeatDepth++;
        int inner = m_pInnerAction.Describe(program);
        program.RepeatDepth--;
        if (inner < 0)
            return -1;
        ref LaneStep s = ref program.Steps[k];
        s.First = (short)inner;
        (s.Split, s.StartSplit, s.Q) = (m_fNextDt, m_pInnerAction.Duration / m_fDuration, m_pInnerAction.Duration / m_fDuration);
        (s.Total, s.Times) = (m_uTotal, m_uTimes);
        return k;
    }

    internal override void RestoreLane(in LaneStep step, CCNode node)
    {
        base.RestoreLane(in step, node);
        m_fNextDt = step.Split;
        m_uTotal = step.Total;
    }
}
