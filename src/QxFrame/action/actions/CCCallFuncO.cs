/*
 * Pairs a callback with one object and passes that object, not the node, when CCCallFunc.Update
 * reaches Execute. Copies share the object's reference until one of them is given another.
 */
namespace QxAction;

/// <summary>Calls a callback with an object given at construction.</summary>
public class CCCallFuncO : CCCallFunc
{
    protected Action<object?>? m_pCallFuncO;
    protected object? m_pObject;

    public CCCallFuncO() { }

    public CCCallFuncO(Action<object?>? selector, object? pObject) => InitWithTarget(selector, pObject);

    public CCCallFuncO(CCCallFuncO other) : base(other)
    {
        m_pCallFuncO = other.m_pCallFuncO;
        m_pObject = other.m_pObject;
    }

    /// <summary>
    /// Read when the callback runs, so an object set before then is the one passed; copies made
    /// earlier keep theirs.
    /// </summary>
    public object? Object
    {
        get => m_pObject;
        set => m_pObject = value;
    }

    public bool InitWithTarget(Action<object?>? selector, object? pObject)
    {
        m_pCallFuncO = selector;
        m_pObject = pObject;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCCallFuncO(this);
        var ret = (CCCallFuncO)zone;
        base.Copy(zone);
        ret.m_pCallFuncO = m_pCallFuncO;
        ret.m_pObject = m_pObject;
        return ret;
    }

    /// <summary>
    /// Replaces the base call entirely: an m_pCallFunc set by a derived class would not be invoked.
    /// </summary>
    public override void Execute() => m_pCallFuncO?.Invoke(m_pObject);
}
