using System.Runtime.CompilerServices;

namespace QxAction;

/// <summary>
/// Anything the action manager can run: started on a node (<see cref="StartWithTarget"/>), stepped once per frame
/// (<see cref="Step"/>), asked <see cref="IsDone"/> after each step, and stopped (<see cref="Stop"/>) when done.
/// </summary>
/// <remarks>Main thread only, like the nodes it works on.</remarks>
public class CCAction : ICCCopyable
{
    /// <summary>The tag of an action that has none.</summary>
    public const int kInvalidTag = -1;

    protected int m_nTag;
    protected CCNode? m_pOriginalTarget;
    protected CCNode? m_pTarget;

    /// <summary>
    /// The manager's element whose step runs this action's tree from a lane (see <see cref="ActionLane"/>); none for
    /// actions that run on their own.
    /// </summary>
    internal CCActionManager.HashElement? LaneOwner;

    public CCAction() => m_nTag = kInvalidTag;

    /// <summary>Copies the tag, the original target and the target.</summary>
    public CCAction(CCAction action)
    {
        m_nTag = action.m_nTag;
        m_pOriginalTarget = action.m_pOriginalTarget;
        m_pTarget = action.m_pTarget;
    }

    /// <summary>The node the action works on; none while it is not running.</summary>
    public CCNode? Target
    {
        get => m_pTarget;
        set
        {
            Touch();
            m_pTarget = value;
        }
    }

    /// <summary>The node the action was last started on; kept after it stops.</summary>
    public CCNode? OriginalTarget => m_pOriginalTarget;

    public int Tag
    {
        get => m_nTag;
        set => m_nTag = value;
    }

    /// <summary>A new action of the same class and settings (<c>Copy(null)</c>), or none where a class cannot copy itself.</summary>
    public CCAction? Copy() => Copy(null) as CCAction;

    public virtual object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCAction(this);
        var ret = (CCAction)zone;
        ret.Touch();
        ret.m_nTag = m_nTag;
        ret.m_pOriginalTarget = m_pOriginalTarget;
        ret.m_pTarget = m_pTarget;
        return ret;
    }

    public virtual bool IsDone => true;

    /// <summary>Sets the target and the original target.</summary>
    public virtual void StartWithTarget(CCNode target)
    {
        Touch();
        m_pOriginalTarget = target;
        m_pTarget = target;
    }

    /// <summary>Detaches the action from its target (the original target stays).</summary>
    public virtual void Stop()
    {
        Touch();
        m_pTarget = null;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public virtual void Step(float dt) { }

    /// <summary>Applies the normalised time, 0 at the start and 1 at the end (eases may pass values outside).</summary>
    public virtual void Update(float time) { }

    /// <summary>
    /// Adds the objects a step of this action reads besides itself (the actions it holds, their arrays, and theirs),
    /// so that the manager can claim the whole tree for one lane. Actions that hold none add nothing.
    /// </summary>
    internal virtual void CollectParts(List<object> parts) { }

    /// <summary>At most this many parts are collected; a tree with more is never run from a lane.</summary>
    internal const int MaxParts = 256;

    /// <summary>Adds <paramref name="action"/> and its own parts.</summary>
    internal static void CollectPart(List<object> parts, CCAction? action)
    {
        if (action is null || parts.Count > MaxParts)
            return;
        parts.Add(action);
        action.CollectParts(parts);
    }

    #region Lanes

    /// <summary>
    /// Hands the state that a lane keeps for this action's tree back to the actions, so that the actions are read or
    /// changed as they stand; the next step of the tree goes through the actions and makes a new lane. Every member
    /// that reads or changes what a lane copied calls this first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Touch()
    {
        if (LaneOwner is { HasLane: true } owner)
            owner.Owner?.ReleaseLane(owner);
    }

    /// <summary>Like <see cref="Touch"/>, after a change of the actions this one holds: the tree is looked at again.</summary>
    internal void TouchTree()
    {
        if (LaneOwner is { } owner)
            owner.Owner?.RescanTree(owner);
    }

    /// <summary>
    /// Describes this action's current state into <paramref name="lane"/>, followed by that of the action it passes its
    /// time to; false when the lane cannot run it (any class but the few a lane knows, or a state it cannot step).
    /// </summary>
    internal virtual bool Lay(ref ActionLane lane) => false;

    /// <summary>Takes back what the lane kept of this action's own state (see <see cref="Lay"/>).</summary>
    internal virtual void TakeBack(in LaneValues values) { }

    /// <summary>
    /// Appends this action's step, and those of the actions it holds, to <paramref name="program"/>; its number, or -1
    /// where the program cannot repeat this action.
    /// </summary>
    internal virtual int Describe(LaneProgram program) => -1;

    /// <summary>Takes the state that <paramref name="step"/> holds for this action (see <see cref="LaneProgram.Restore"/>).</summary>
    internal virtual void RestoreLane(in LaneStep step, CCNode node)
    {
        m_pTarget = step.TargetSet ? node : null;
        if (step.Started)
            m_pOriginalTarget = node;
    }

    #endregion
}
