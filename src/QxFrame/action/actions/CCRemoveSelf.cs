namespace QxAction;

/// <summary>Asks its node to leave its parent when updated (which has no effect on the nodes of this system).</summary>
public class CCRemoveSelf : CCActionInstant
{
    protected bool m_bIsNeedCleanUp;

    public CCRemoveSelf() : this(true) { }

    public CCRemoveSelf(bool isNeedCleanUp) => Init(isNeedCleanUp);

    public CCRemoveSelf(CCRemoveSelf other) : base(other) => Init(other.m_bIsNeedCleanUp);

    public bool Init(bool isNeedCleanUp)
    {
        m_bIsNeedCleanUp = isNeedCleanUp;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCRemoveSelf(this);
        var ret = (CCRemoveSelf)zone;
        base.Copy(zone);
        ret.Init(m_bIsNeedCleanUp);
        return ret;
    }

    /// <exception cref="NullReferenceException">The action has no target.</exception>
    public override void Update(float time) => m_pTarget!.RemoveFromParentAndCleanup(m_bIsNeedCleanUp);

    public override CCFiniteTimeAction? Reverse() => new CCRemoveSelf(m_bIsNeedCleanUp);
}
