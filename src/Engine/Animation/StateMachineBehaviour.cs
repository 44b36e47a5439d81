namespace Engine.Animation;

/// <summary>
/// A behaviour attached to states of an <see cref="AnimatorController"/>. Each <see cref="Animator"/> works on its own
/// copy of the behaviours of its controller (made when the controller is bound, with the serialized fields copied
/// shallowly), reachable through <see cref="Animator.GetBehaviour{T}"/>.
/// </summary>
/// <remarks>
/// Per frame and layer the animator calls, in this order: <see cref="OnStateExit"/> of the state it leaves and
/// <see cref="OnStateEnter"/> of the state it enters (a frame that enters a state does not update it), or
/// <see cref="OnStateUpdate"/> of the current state; then <see cref="OnStateMove"/> for every layer's state, then
/// <see cref="OnStateIK"/> for layers with <see cref="AnimatorLayer.IKPass"/>. Exceptions are logged and the frame goes on.
/// </remarks>
public abstract class StateMachineBehaviour : EngineObject
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateIK(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>A fresh instance of the same type with this one's serialized fields.</summary>
    internal StateMachineBehaviour CopyForAnimator()
    {
        var copy = (StateMachineBehaviour)(Activator.CreateInstance(GetType(), nonPublic: true)
                                           ?? throw new EngineException("Could not copy " + GetType().FullName));
        copy.Name = Name;
        foreach (System.Reflection.FieldInfo f in SerializedFields.Of(GetType()))
            f.SetValue(copy, f.GetValue(this));
        return copy;
    }
}
