namespace QxAction;

/// <summary>What actions run on: a target object bound to the shared action manager. Whoever creates a node disposes it.</summary>
public class CCNode : TargetObject
{
    protected bool m_bRunning = true;
    protected CCActionManager m_pActionManager;

    public CCNode() => m_pActionManager = QxActionBehaviour.GetActionManagerInstance();

    public bool IsRunning => m_bRunning;

    public CCActionManager ActionManager => m_pActionManager;

    /// <summary>Runs the action on this node (paused while the node is not running) and returns it.</summary>
    public CCAction RunAction(CCAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_pActionManager.AddAction(action, this, !m_bRunning);
        return action;
    }

    public void StopAllActions() => m_pActionManager.RemoveAllActionsFromTarget(this);

    public int NumberOfRunningActions() => m_pActionManager.NumberOfRunningActionsInTarget(this);

    /// <summary>Stops every action of the node, then marks it disposed; calling it twice is harmless.</summary>
    public override void Dispose()
    {
        StopAllActions();
        base.Dispose();
    }
}
