using QxFrame;

namespace QxPlugins.ScriptBinding;

/// <summary>
/// The base of the notifier components: each kind receives one family of engine events and forwards them, unchanged, to
/// <see cref="binder"/>'s proxy. Without a binder every event is ignored. Main thread only.
/// </summary>
public abstract class EventNotifier : QxBehaviour
{
    /// <summary>The binder whose proxy receives the events.</summary>
    public ScriptBehaviourBinder? binder;

    public override string ToString() => SceneObject.Name + " (" + GetType().Name + ")";
}
