using QxFrame;

namespace QxAction;

/// <summary>
/// Calls a callback when it is updated (not when it is started), once per start: run on a node it calls at the next
/// step of the action manager; inside a spawn, which updates it at the start and at the end, it still calls once.
/// </summary>
/// <remarks>
/// An exception from the callback is logged ("CCCallFunc Error:" and its message, and the exception on the engine log)
/// and the action completes as usual,
/// so the chain around it goes on. The same holds for the callback kinds derived from this one.
/// </remarks>
public class CCCallFunc : CCActionInstant
{
    protected Action? m_pCallFunc;
    protected string m_scriptFuncName = "";
    private bool m_bCalled;

    public CCCallFunc() { }

    public CCCallFunc(Action? selector) => m_pCallFunc = selector;

    public CCCallFunc(CCCallFunc other) : base(other)
    {
        m_pCallFunc = other.m_pCallFunc;
        m_scriptFuncName = other.m_scriptFuncName;
    }

    /// <summary>A name that scripts may give the call; carried by copies, not used otherwise.</summary>
    public string ScriptFuncName
    {
        get => m_scriptFuncName;
        set => m_scriptFuncName = value ?? "";
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCCallFunc(this);
        var ret = (CCCallFunc)zone;
        base.Copy(zone);
        ret.m_pCallFunc = m_pCallFunc;
        ret.m_scriptFuncName = m_scriptFuncName;
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_bCalled = false;
    }

    public override void Update(float time)
    {
        if (m_bCalled)
            return;
        m_bCalled = true;
        try
        {
            Execute();
        }
        catch (Exception e)
        {
            Log.Error("CCCallFunc Error:" + e.Message);
            // Callbacks are mostly scripts': the engine log, where their authors look, gets it with its trace too.
            Engine.Log.Exception(e);
        }
    }

    /// <summary>Invokes the callback, when there is one.</summary>
    public virtual void Execute() => m_pCallFunc?.Invoke();

    // The kinds whose update is this one's: a lane's program calls them out through the manager.
    private static readonly HashSet<Type> s_laneKinds = [typeof(CCCallFunc), typeof(CCCallFuncN), typeof(CCCallFuncND), typeof(CCCallFuncO)];

    // Not under a repeat: a callback there is left to the actions.
    internal override int Describe(LaneProgram program)
    {
        if (!s_laneKinds.Contains(GetType()) || program.RepeatDepth > 0 || (m_pTarget is not null && !ReferenceEquals(m_pTarget, program.Node)))
            return -1;
        int k = program.Add(this, LaneStepType.Call);
        ref LaneStep s = ref program.Steps[k];
        s.TargetSet = m_pTarget is not null;
        s.Called = m_bCalled;
        return k;
    }

    internal override void RestoreLane(in LaneStep step, CCNode node)
    {
        base.RestoreLane(in step, node);
        m_bCalled = step.Called;
    }
}
