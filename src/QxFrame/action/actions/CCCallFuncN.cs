namespace QxAction;

/// <summary>Calls a callback with the node it runs on (see <see cref="CCCallFunc"/>).</summary>
public class CCCallFuncN : CCCallFunc
{
    protected Action<CCNode>? m_pCallFuncN;

    public CCCallFuncN() { }

    public CCCallFuncN(Action<CCNode>? selector) => InitWithTarget(selector);

    public CCCallFuncN(CCCallFuncN other) : base(other) => m_pCallFuncN = other.m_pCallFuncN;

    /// <summary>Sets the callback; reports false, as it always has.</summary>
    public bool InitWithTarget(Action<CCNode>? selector)
    {
        m_pCallFuncN = selector;
        return false;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCCallFuncN(this);
        var ret = (CCCallFuncN)zone;
        base.Copy(zone);
        ret.m_pCallFuncN = m_pCallFuncN;
        return ret;
    }

    public override void Execute() => m_pCallFuncN?.Invoke(m_pTarget!);
}
