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

/// <summary>A layer of an animator: its states and the one it starts in.</summary>
[Serializable]
public sealed class AnimatorLayer
{
    public string Name = "";

    /// <summary>The state the layer enters first; the first state when empty or unknown.</summary>
    public string DefaultState = "";

    /// <summary>Run the inverse-kinematics callbacks for this layer.</summary>
    public bool IKPass;

    public List<AnimatorState> States = new();

    public AnimatorLayer() { }

    public AnimatorLayer(string name) => Name = name;

    /// <summary>Adds a state; returns it.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorState(name, clip);
        States.Add(state);
        return state;
    }
}

/// <summary>The state machine an <see cref="Animator"/> runs: layers of states. An asset, shared by the animators that use it.</summary>
public sealed class AnimatorController : EngineObject
{
    public List<AnimatorLayer> Layers = new();

    public AnimatorController() { }

    public AnimatorController(string name) => Name = name;

    /// <summary>Adds a layer; returns it.</summary>
    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        Layers.Add(layer);
        return layer;
    }
}
