using Engine;

namespace QxAction;

/// <summary>
/// The action system's frame driver: steps the shared action manager once per frame with the frame's delta time.
/// The shared manager is process-wide and made on first request.
/// </summary>
public class QxActionBehaviour : Behaviour
{
    private static CCActionManager? s_actionManager;

    public static CCActionManager GetActionManagerInstance() => s_actionManager ??= new CCActionManager();

    protected override void Update() => GetActionManagerInstance().Update(Time.DeltaTime);
}
