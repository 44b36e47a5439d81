/*
 * An interval action that changes nothing on its node and only takes up its duration, for instance
 * between two other actions.
 */
namespace QxAction;

/// <summary>Lets time pass.</summary>
public class CCDelayTime : CCActionInterval
{
    public CCDelayTime(float d) : base(d) { }

    public CCDelayTime(CCDelayTime other) : base(other) { }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCDelayTime(this);
        var ret = (CCDelayTime)zone;
        base.Copy(zone);
        return ret;
    }

    public override void Update(float time) => Touch();

    /// <summary>
    /// The exact type is checked because a derived class may override Update, which a lane leaf of
    /// kind None would not reflect.
    /// </summary>
    internal override bool Lay(ref ActionLane lane) => GetType() == typeof(CCDelayTime) && lane.SetLeaf(this, LaneLeaf.None, m_pTarget);

    /// <summary>
    /// Derived classes get -1 for the same reason.
    /// </summary>
    internal override int Describe(LaneProgram program) =>
        GetType() == typeof(CCDelayTime) ? DescribeAs(program, LaneStepType.Delay) : -1;

    public override CCFiniteTimeAction? Reverse() => new CCDelayTime(m_fDuration);
}
