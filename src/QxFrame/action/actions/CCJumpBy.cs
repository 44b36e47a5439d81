namespace QxAction;

/// <summary>
/// Moves its node by a displacement in hops: each hop takes an equal share of the duration and reaches
/// <c>height</c> above the straight line at its middle. Stacks like <see cref="CCMoveBy"/>.
/// </summary>
public class CCJumpBy : CCActionInterval
{
    protected CCPoint m_delta;
    protected float m_height;
    protected uint m_nJumps;
    protected CCPoint m_startPosition;
    protected CCPoint m_previousPos;

    public CCJumpBy(float duration, CCPoint position, float height, uint jumps) => InitWithDuration(duration, position, height, jumps);

    public CCJumpBy(CCJumpBy other) : base(other) => InitWithDuration(other.m_fDuration, other.m_delta, other.m_height, other.m_nJumps);

    public bool InitWithDuration(float duration, CCPoint position, float height, uint jumps)
    {
        InitWithDuration(duration);
        m_delta = position;
        m_height = height;
        m_nJumps = jumps;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCJumpBy(this);
        if (zone is not CCJumpBy ret)
            return null;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_delta, m_height, m_nJumps);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_previousPos = m_startPosition = target.Position;
    }

    public override void Update(float time)
    {
        if (m_pTarget is not { } target)
            return;
        float frac = (m_nJumps * time) % 1f;
        float y = (1f - frac) * (frac * (m_height * 4f)) + m_delta.Y * time;
        float x = m_delta.X * time;
        m_startPosition += target.Position - m_previousPos;
        CCPoint newPos = m_startPosition + new CCPoint(x, y);
        target.Position = newPos;
        m_previousPos = newPos;
    }

    /// <summary>The negated displacement with the same hops (they still go up).</summary>
    public override CCFiniteTimeAction? Reverse() => new CCJumpBy(m_fDuration, -m_delta, m_height, m_nJumps);
}
