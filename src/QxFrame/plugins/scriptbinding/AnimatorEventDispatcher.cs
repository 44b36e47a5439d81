using Engine;
using Engine.Animation;

namespace QxPlugins.ScriptBinding;

/// <summary>
/// Put on animator states: entering or leaving the state is reported, with this dispatcher's settings, to the
/// <see cref="AnimatorEventNotifiler"/> on the animator's object (nothing when it has none). Entry reports the state's
/// short-name hash and its speed as the "length"; exit reports the full-path hash. The two hashes differ, so scripts
/// cannot pair an exit with its entry by hash.
/// </summary>
public class AnimatorEventDispatcher : StateMachineBehaviour
{
    public string action = "";
    public int paramInt;
    public float paramFloat;
    public string paramString = "";

    public string GetAction() => action;

    public int GetActionHash() => Animator.StringToHash(action);

    public int GetParamInt() => paramInt;

    public float GetParamFloat() => paramFloat;

    public string GetParamString() => paramString;

    public int GetParamStringHash() => Animator.StringToHash(paramString);

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Notifier(animator) is { } n)
            n.OnAnimatorStateEnter(this, stateInfo.ShortNameHash, stateInfo.Speed);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Notifier(animator) is { } n)
            n.OnAnimatorStateExit(this, stateInfo.FullPathHash);
    }

    private static AnimatorEventNotifiler? Notifier(Animator animator) =>
        EngineObject.IsAlive(animator) && animator.SceneObject.GetComponent<AnimatorEventNotifiler>() is { } n && EngineObject.IsAlive(n) ? n : null;
}
