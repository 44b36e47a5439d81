using Engine;

namespace QxFrame;

/// <summary>Runs the shared <see cref="TimeCountActionMgr"/> list each frame; with several of them the list runs once per component.</summary>
public class TimeCount : Behaviour
{
    private readonly TimeCountActionMgr actionMgr = TimeCountActionMgr.getInstance();

    protected override void Update() => actionMgr.execute();
}
