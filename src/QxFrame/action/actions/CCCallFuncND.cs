/*
 * Stores a two-argument callback with its data and replaces Execute, which CCCallFunc.Update calls
 * once per start. The callback inherited from CCCallFuncN is still copied but not invoked here.
 */
namespace QxAction;

/// <summary>Calls a callback with the node it runs on and a data object given at construction (shared, not copied).</summary>
public class CCCallFuncND : CCCallFuncN
{
    protected Action<CCNode, object?>? m_pCallFuncND;
    protected object? m_pData;

    public CCCallFuncND(Action<CCNode, object?>? selector, object? data) => InitWithTarget(selector, data);

    public CCCallFuncND(CCCallFuncND other) : base(other)
    {
        m_pCallFuncND = other.m_pCallFuncND;
        m_pData = other.m_pData;
    }

    public bool InitWithTarget(Action<CCNode, object?>? selector, object? data)
    {
        m_pCallFuncND = selector;
        m_pData = data;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCCallFuncND(this);
        // A zone of another type fails this cast with an InvalidCastException.
        var ret = (CCCallFuncND)zone;
        base.Copy(zone);
        ret.m_pCallFuncND = m_pCallFuncND;
        ret.m_pData = m_pData;
        return ret;
    }

    /// <summary>
    /// Without a callback nothing happens. An exception is caught in CCCallFunc.Update, so calling
    /// Execute directly lets it through.
    /// </summary>
    public override void Execute() => m_pCallFuncND?.Invoke(m_pTarget!, m_pData);
}
