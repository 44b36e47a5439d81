/*
 * Plays an inner finite-time action on a stored node while the wrapper itself is started and timed
 * on whichever node it is given. The wrapper takes its duration from the inner action, so the
 * progress that reaches Update is passed on unchanged. StartWithTarget has to run before Update,
 * since it is what binds the inner action to the stored node.
 */
namespace QxAction;

/// <summary>Runs an action on a node of its own choosing, whatever node the targeted action itself runs on.</summary>
public class CCTargetedAction : CCActionInterval
{
    protected CCFiniteTimeAction m_pAction = null!;
    protected CCNode m_pForcedTarget = null!;

    public CCTargetedAction(CCNode target, CCFiniteTimeAction action) => InitWithTarget(target, action);

    public CCTargetedAction(CCTargetedAction other) : base(other) =>
        InitWithTarget(other.m_pForcedTarget, CopyOf(other.m_pAction));

    public CCNode ForcedTarget => m_pForcedTarget;

    public bool InitWithTarget(CCNode target, CCFiniteTimeAction action)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(action);
        InitWithDuration(action.Duration);
        m_pForcedTarget = target;
        m_pAction = action;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCTargetedAction(this);
        // A zone of another class throws InvalidCastException here, before anything is written to
        // it.
        var ret = (CCTargetedAction)zone;
        base.Copy(zone);
        // Both wrappers point at the same node, but the inner action goes through CopyOf.
        ret.InitWithTarget(m_pForcedTarget, CopyOf(m_pAction));
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_pAction.StartWithTarget(m_pForcedTarget);
    }

    /// <summary>Stops the inner action only; this action's own target stays set.</summary>
    public override void Stop() => m_pAction.Stop();

    public override void Update(float time) => m_pAction.Update(time);

    public override CCFiniteTimeAction? Reverse() => new CCTargetedAction(m_pForcedTarget, ReverseOf(m_pAction));

    internal override void CollectParts(List<object> parts)
    {
        CollectPart(parts, m_pAction);
        if (m_pForcedTarget is not null)
            parts.Add(m_pForcedTarget);
    }
}
