namespace Engine.Animation;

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
