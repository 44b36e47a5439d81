/*
 * Adds a Vector3 displacement to a node's Position3D in proportion to time, taking in outside
 * movement made between updates. StartWithTarget sets the start and previous points that Update
 * relies on, so it has to run first. Of the fields declared here a copy receives only the
 * displacement, and gets the two points at its own start.
 */
using System.Numerics;

namespace QxAction;

/// <summary>Moves its node's 3D position by a displacement over its duration; stacks like <see cref="CCMoveBy"/>.</summary>
public class CCMoveBy3D : CCActionInterval
{
    protected Vector3 m_positionDelta;
    protected Vector3 m_startPosition;
    protected Vector3 m_previousPosition;

    public CCMoveBy3D(float duration, Vector3 position) => InitWithDuration(duration, position);

    public CCMoveBy3D(CCMoveBy3D other) : base(other) => m_positionDelta = other.m_positionDelta;

    public virtual bool InitWithDuration(float duration, Vector3 position)
    {
        InitWithDuration(duration);
        m_positionDelta = position;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCMoveBy3D(this);
        if (zone is not CCMoveBy3D ret)
            return null;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_positionDelta);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_previousPosition = m_startPosition = target.Position3D;
    }

    public override void Update(float time)
    {
        if (m_pTarget is not { } target)
            return;
        // The difference is zero unless something else moved the node after the previous update;
        // without this shift that movement would be overwritten.
        m_startPosition += target.Position3D - m_previousPosition;
        Vector3 newPos = m_startPosition + m_positionDelta * time;
        target.Position3D = newPos;
        m_previousPosition = newPos;
    }
}
