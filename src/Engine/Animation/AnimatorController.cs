namespace Engine.Animation;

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
