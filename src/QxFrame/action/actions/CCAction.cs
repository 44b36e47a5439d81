namespace QxAction;

/// <summary>Anything the action manager can run: started on a node, stepped once per frame, asked whether it is done, stopped.</summary>
public class CCAction
{
    public const int kInvalidTag = -1;

    protected int m_nTag = kInvalidTag;
    protected CCNode? m_pOriginalTarget;
    protected CCNode? m_pTarget;

    /// <summary>The node the action works on; none once stopped.</summary>
    public CCNode? Target
    {
        get => m_pTarget;
        set => m_pTarget = value;
    }

    /// <summary>The node the action was started on; kept after it stops.</summary>
    public CCNode? OriginalTarget => m_pOriginalTarget;

    public int Tag
    {
        get => m_nTag;
        set => m_nTag = value;
    }

    public virtual bool IsDone => true;

    public virtual void StartWithTarget(CCNode target)
    {
        m_pOriginalTarget = target;
        m_pTarget = target;
    }

    public virtual void Stop() => m_pTarget = null;

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public virtual void Step(float dt) { }

    /// <summary>Applies the normalised time (0 to 1).</summary>
    public virtual void Update(float time) { }
}
