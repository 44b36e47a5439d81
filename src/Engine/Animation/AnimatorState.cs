namespace Engine.Animation;

/// <summary>A state of an animator layer: a clip played at a speed, behaviours, and optionally the state that follows it.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";

    /// <summary>The clip the state plays; a state without one lasts one second and animates nothing.</summary>
    public AnimationClip? Clip;

    public float Speed = 1f;
    public string Tag = "";

    /// <summary>When set, the layer moves to this state when the current one completes a pass.</summary>
    public string NextState = "";

    public List<StateMachineBehaviour> Behaviours = new();

    public AnimatorState() { }

    public AnimatorState(string name, AnimationClip? clip = null)
    {
        Name = name;
        Clip = clip;
    }

    /// <summary>Attaches a behaviour to the state; returns it.</summary>
    public T AddBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        Behaviours.Add(behaviour);
        return behaviour;
    }
}
