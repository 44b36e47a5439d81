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
        set => m_pTarget = value;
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
        ret.m_nTag = m_nTag;
        ret.m_pOriginalTarget = m_pOriginalTarget;
        ret.m_pTarget = m_pTarget;
        return ret;
    }

    public virtual bool IsDone => true;

    /// <summary>Sets the target and the original target.</summary>
    public virtual void StartWithTarget(CCNode target)
    {
        m_pOriginalTarget = target;
        m_pTarget = target;
    }

    /// <summary>Detaches the action from its target (the original target stays).</summary>
    public virtual void Stop() => m_pTarget = null;

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public virtual void Step(float dt) { }

    /// <summary>Applies the normalised time, 0 at the start and 1 at the end (eases may pass values outside).</summary>
    public virtual void Update(float time) { }

    /// <summary>
    /// Adds the objects a step of this action reads besides itself (the actions it holds, their arrays, and theirs),
    /// so that the manager can fetch them into the caches ahead of the step. Actions that hold none add nothing.
    /// </summary>
    internal virtual void CollectParts(List<object> parts) { }

    /// <summary>Adds <paramref name="action"/> and its own parts.</summary>
    internal static void CollectPart(List<object> parts, CCAction? action)
    {
        if (action is null || parts.Count > 64)
            return;
        parts.Add(action);
        action.CollectParts(parts);
    }
}
