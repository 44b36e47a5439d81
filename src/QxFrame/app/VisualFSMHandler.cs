using Engine.Animation;

namespace QxFrame;

/// <summary>
/// A behaviour on animation states that turns state entries and exits into events: "OnStateEnter" and "OnStateExit",
/// each with the state record the animator passed and the animator's current state on that layer, read at that moment.
/// </summary>
public class VisualFSMHandler : StateMachineBehaviour
{
    /// <summary>Told of each state entry and exit, with this handler as sender. Nothing is made while it has no subscribers.</summary>
    public event EventHandler<EventRaiseEventArgs>? _eventRaise;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Raise("OnStateEnter", animator, stateInfo, layerIndex);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Raise("OnStateExit", animator, stateInfo, layerIndex);

    private void Raise(string name, Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        EventHandler<EventRaiseEventArgs>? handlers = _eventRaise;
        if (handlers is null)
            return;
        handlers(this, new EventRaiseEventArgs(new Event(name, [stateInfo, animator.GetCurrentAnimatorStateInfo(layerIndex)])));
    }
}
