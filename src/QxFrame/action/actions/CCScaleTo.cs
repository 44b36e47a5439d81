/*
 * Moves the node's 2D scale in a straight line from its value at the start to an end value.
 * StartWithTarget captures the start and derives the deltas, which Update then applies, so it must
 * run first. CCScaleBy reuses all of this but treats the end values as factors and replaces the
 * deltas after the base start. Lay, Describe and RestoreLane exchange start and deltas with a
 * lane, which therefore needs no separate arithmetic for the two types.
 */
namespace QxAction;

/// <summary>Scales its node's 2D scale to given factors over its duration.</summary>
public class CCScaleTo : CCActionInterval
{
    /// <summary>
    /// End minus start for this type; CCScaleBy stores start * factor - start instead.
    /// </summary>
    protected float m_fDeltaX;
    protected float m_fDeltaY;
    protected float m_fEndScaleX;
    protected float m_fEndScaleY;
    protected float m_fStartScaleX;
    protected float m_fStartScaleY;

    public CCScaleTo(float duration, float s) : this(duration, s, s) { }

    public CCScaleTo(float duration, float sx, float sy) : base(duration) => (m_fEndScaleX, m_fEndScaleY) = (sx, sy);

    public CCScaleTo(CCScaleTo other) : base(other) => (m_fEndScaleX, m_fEndScaleY) = (other.m_fEndScaleX, other.m_fEndScaleY);

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCScaleTo(this);
        // Throws InvalidCastException for another type; CCScaleBy checks its zone before calling
        // this.
        var ret = (CCScaleTo)zone;
        base.Copy(zone);
        (ret.m_fEndScaleX, ret.m_fEndScaleY) = (m_fEndScaleX, m_fEndScaleY);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        (m_fStartScaleX, m_fStartScaleY) = (target.ScaleX, target.ScaleY);
        // From 1 to 3 the delta is 2, so Update writes 1.5 at time 0.25.
        m_fDeltaX = m_fEndScaleX - m_fStartScaleX;
        m_fDeltaY = m_fEndScaleY - m_fStartScaleY;
    }

    public override void Update(float time)
    {
        Touch();
        if (m_pTarget is not { } target)
            return;
        target.SetScale(m_fStartScaleX + m_fDeltaX * time, m_fStartScaleY + m_fDeltaY * time);
    }

    internal override bool Lay(ref ActionLane lane)
    {
        Type type = GetType();
        // Exact types only: another subclass could override Update, and a lane would not call it.
        if ((type != typeof(CCScaleTo) && type != typeof(CCScaleBy)) || m_pTarget is not { } target || !ActionLane.IsPlain(target))
            return false;
        (lane.Values.A, lane.Values.B, lane.Values.C, lane.Values.D) = (m_fStartScaleX, m_fStartScaleY, m_fDeltaX, m_fDeltaY);
        return lane.SetLeaf(this, LaneLeaf.Scale, target);
    }

    internal override int Describe(LaneProgram program)
    {
        Type type = GetType();
        if (type != typeof(CCScaleTo) && type != typeof(CCScaleBy))
            return -1;
        int k = DescribeAs(program, type == typeof(CCScaleTo) ? LaneStepType.ScaleTo : LaneStepType.ScaleBy);
        if (k < 0)
            return -1;
        ref LaneStep s = ref program.Steps[k];
        (s.Values.A, s.Values.B, s.Values.C, s.Values.D) = (m_fStartScaleX, m_fStartScaleY, m_fDeltaX, m_fDeltaY);
        (s.P, s.Q) = (m_fEndScaleX, m_fEndScaleY);
        // Tells the lane to apply the values as a scale, as Lay does.
        s.Leaf = LaneLeaf.Scale;
        return k;
    }

    internal override void RestoreLane(in LaneStep step, CCNode node)
    {
        // The deltas come back as stored rather than recomputed, which keeps them right for
        // CCScaleBy as well.
        base.RestoreLane(in step, node);
        (m_fStartScaleX, m_fStartScaleY, m_fDeltaX, m_fDeltaY) = (step.Values.A, step.Values.B, step.Values.C, step.Values.D);
    }
}
