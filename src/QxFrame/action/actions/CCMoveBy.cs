/*
 * Interpolates a node's position linearly from a start point that shifts whenever something else
 * moves the node. StartWithTarget records the node's position as both the start and the previous
 * point, and each Update compares the node with the previous point before writing the next one, so
 * a start must come first. The lane methods carry the same state in a LaneValues record: Lay and
 * Describe write it out, TakeBack and RestoreLane read it in, and all four must agree on the
 * slots. CCMoveTo builds on this class and shares its lane code.
 */
namespace QxAction;

/// <summary>
/// Moves its node by a displacement over its duration. Moves stack: each update first takes in whatever movement the
/// node made since this action's previous update, so several "By" movements on one node add up.
/// </summary>
public class CCMoveBy : CCActionInterval
{
    protected CCPoint m_positionDelta;
    protected CCPoint m_endPosition;
    protected CCPoint m_startPosition;
    protected CCPoint m_previousPosition;

    /// <summary>
    /// The call is virtual, so a CCMoveTo built through this constructor stores its argument as the
    /// end position, not as the displacement.
    /// </summary>
    public CCMoveBy(float duration, CCPoint position) => InitWithDuration(duration, position);

    public CCMoveBy(CCMoveBy other) : base(other)
    {
        m_positionDelta = other.m_positionDelta;
        m_endPosition = other.m_endPosition;
    }

    public virtual bool InitWithDuration(float duration, CCPoint position)
    {
        InitWithDuration(duration);
        m_positionDelta = position;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCMoveBy(this);
        if (zone is not CCMoveBy ret)
            return null;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_positionDelta);
        return ret;
    }

    /// <exception cref="NullReferenceException">No target.</exception>
    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_previousPosition = m_startPosition = target.Position;
    }

    public override void Update(float time)
    {
        Touch();
        if (m_pTarget is not { } target)
            return;
        // If another action moved the node from 5 to 8 since the last update, the start shifts by
        // 3; with a displacement of 10, time 0.6 then gives 3 + 6 = 9.
        m_startPosition += target.Position - m_previousPosition;
        CCPoint newPos = m_startPosition + m_positionDelta * time;
        target.Position = newPos;
        m_previousPosition = newPos;
    }

    public override CCFiniteTimeAction? Reverse() => new CCMoveBy(m_fDuration, -m_positionDelta);

    internal override bool Lay(ref ActionLane lane)
    {
        // Only the two exact types qualify, since a subclass may override Update and the leaf
        // kinds would not follow it.
        Type type = GetType();
        if ((type != typeof(CCMoveBy) && type != typeof(CCMoveTo)) || m_pTarget is not { } target || !ActionLane.IsPlain(target))
            return false;
        lane.Values = new LaneValues
        {
            A = m_startPosition.X, B = m_startPosition.Y,
            C = m_previousPosition.X, D = m_previousPosition.Y,
            E = m_positionDelta.X, F = m_positionDelta.Y,
        };
        return lane.SetLeaf(this, type == typeof(CCMoveBy) ? LaneLeaf.MoveBy : LaneLeaf.MoveTo, target);
    }

    internal override void TakeBack(in LaneValues values)
    {
        // E and F are not read back here because Update leaves the displacement unchanged.
        m_startPosition = new CCPoint(values.A, values.B);
        m_previousPosition = new CCPoint(values.C, values.D);
    }

    internal override int Describe(LaneProgram program)
    {
        Type type = GetType();
        if (type != typeof(CCMoveBy) && type != typeof(CCMoveTo))
            return -1;
        bool to = type == typeof(CCMoveTo);
        int k = DescribeAs(program, to ? LaneStepType.MoveTo : LaneStepType.MoveBy);
        if (k < 0)
            return -1;
        ref LaneStep s = ref program.Steps[k];
        s.Values = new LaneValues
        {
            A = m_startPosition.X, B = m_startPosition.Y,
            C = m_previousPosition.X, D = m_previousPosition.Y,
            E = m_positionDelta.X, F = m_positionDelta.Y,
        };
        (s.P, s.Q) = (m_endPosition.X, m_endPosition.Y);
        s.Leaf = to ? LaneLeaf.MoveTo : LaneLeaf.MoveBy;
        return k;
    }

    internal override void RestoreLane(in LaneStep step, CCNode node)
    {
        base.RestoreLane(in step, node);
        TakeBack(in step.Values);
        m_positionDelta = new CCPoint(step.Values.E, step.Values.F);
    }
}
