namespace QxAction;

/// <summary>
/// An action spread over its duration: each step feeds <see cref="CCAction.Update"/> the elapsed share of it, from 0 on
/// the first step after a start (whose delta is not counted) to 1 on the step that reaches the duration, in which the
/// action is also done.
/// </summary>
public class CCActionInterval : CCFiniteTimeAction
{
    protected bool m_bFirstTick;
    protected float m_elapsed;

    /// <summary>Duration 0, first tick false; set the duration with <see cref="InitWithDuration"/>.</summary>
    public CCActionInterval() { }

    public CCActionInterval(float d) => InitWithDuration(d);

    /// <summary>The base copy, then a fresh start state for the other's duration.</summary>
    public CCActionInterval(CCActionInterval other) : base(other) => InitWithDuration(other.m_fDuration);

    /// <summary>Seconds since the start, not counting the first step.</summary>
    public float Elapsed
    {
        get
        {
            Touch();
            return m_elapsed;
        }
    }

    /// <summary>The elapsed time as it stands, for a lane (which keeps its own while it runs the action).</summary>
    internal float LaneElapsed
    {
        get => m_elapsed;
        set => m_elapsed = value;
    }

    /// <summary>Whether the next step is the first after a start.</summary>
    internal bool FirstTick => m_bFirstTick;

    /// <summary>Appends this action's step of <paramref name="type"/> with its time; -1 when it acts on another node.</summary>
    internal int DescribeAs(LaneProgram program, LaneStepType type)
    {
        if (m_pTarget is not null && !ReferenceEquals(m_pTarget, program.Node))
            return -1;
        int k = program.Add(this, type);
        ref LaneStep s = ref program.Steps[k];
        s.Duration = m_fDuration;
        s.Elapsed = m_elapsed;
        s.FirstTick = m_bFirstTick;
        s.TargetSet = m_pTarget is not null;
        return k;
    }

    internal override void RestoreLane(in LaneStep step, CCNode node)
    {
        base.RestoreLane(in step, node);
        m_bFirstTick = step.FirstTick;
        m_elapsed = step.Elapsed;
    }

    /// <summary>Sets the duration (exactly 0 becomes <see cref="CCMacros.FLT_EPSILON"/>) and a fresh start state.</summary>
    public bool InitWithDuration(float d)
    {
        Touch();
        m_fDuration = d == 0f ? CCMacros.FLT_EPSILON : d;
        m_bFirstTick = true;
        m_elapsed = 0f;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCActionInterval(this);
        base.Copy(zone);
        var ret = (CCActionInterval)zone;
        ret.InitWithDuration(m_fDuration);
        return ret;
    }

    public override bool IsDone
    {
        get
        {
            // The elapsed time lags behind while a lane runs the action.
            Touch();
            return m_fDuration <= m_elapsed;
        }
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_bFirstTick = true;
        m_elapsed = 0f;
    }

    public override void Step(float dt)
    {
        Touch();
        if (m_bFirstTick)
        {
            m_bFirstTick = false;
            m_elapsed = 0f;
        }
        else
        {
            m_elapsed += dt;
        }
        Update(Math.Clamp(m_elapsed / Math.Max(m_fDuration, CCMacros.FLT_EPSILON), 0f, 1f));
    }

    /// <summary>An interval has no reverse of its own.</summary>
    /// <exception cref="NotImplementedException">Always, unless a subclass gives one.</exception>
    public override CCFiniteTimeAction? Reverse() => throw new NotImplementedException(GetType().Name + " has no reverse");

    /// <summary>A scale for actions that have an effect to scale; this base ignores it and reads 0.</summary>
    public virtual float AmplitudeRate
    {
        get => 0f;
        set { }
    }
}
