namespace QxAction;

/// <summary>Eases by a function of the caller's; without one the time passes unchanged.</summary>
public class CCEaseCustom : CCActionEase
{
    protected Func<float, float>? m_pEaseFunc;

    public CCEaseCustom(CCActionInterval action, Func<float, float>? easeFunc) => InitWithAction(action, easeFunc);

    /// <summary>The copy shares the function.</summary>
    public CCEaseCustom(CCEaseCustom other) : base(other) => m_pEaseFunc = other.m_pEaseFunc;

    public Func<float, float>? EaseFunc
    {
        get => m_pEaseFunc;
        set => m_pEaseFunc = value;
    }

    public bool InitWithAction(CCActionInterval action, Func<float, float>? easeFunc)
    {
        InitWithAction(action);
        m_pEaseFunc = easeFunc;
        return true;
    }

    protected override CCActionEase CreateCopy() => new CCEaseCustom(this);

    protected override void CopyParametersTo(CCActionEase zone) => ((CCEaseCustom)zone).m_pEaseFunc = m_pEaseFunc;

    protected override float Ease(float time) => m_pEaseFunc is { } f ? f(time) : time;

    /// <summary>The same curve played backwards in time, on a copy of this ease (the inner action is not reversed).</summary>
    public override CCFiniteTimeAction? Reverse() => new CCReverseTime(new CCEaseCustom(this));
}
