using QxFrame;

namespace QxAction;

/// <summary>An instant action that calls a callback once; an exception from the callback is logged and the action completes.</summary>
public class CCCallFunc : CCActionInstant
{
    protected Action? m_pCallFunc;

    public CCCallFunc() { }

    public CCCallFunc(Action? selector) => m_pCallFunc = selector;

    public override void Update(float time) => Execute();

    public virtual void Execute()
    {
        if (m_pCallFunc is null)
            return;
        try
        {
            m_pCallFunc();
        }
        catch (Exception e)
        {
            Log.Error("CCCallFunc Error:" + e.Message);
        }
    }
}
