using Engine;

namespace QxFrame;

/// <summary>
/// Base of framework components. Shared objects the component owns go into its release list, which the destruction
/// hook releases, so assets and action nodes go away with the component.
/// </summary>
/// <remarks>
/// The hooks are the engine's: creation (<see cref="Awake"/>), <see cref="Start"/>, <see cref="OnEnable"/>,
/// <see cref="OnDisable"/> and destruction (<see cref="OnDestroy"/>). An override of <see cref="OnDestroy"/> does its own
/// teardown first and calls the base last. Main thread only.
/// </remarks>
public partial class QxBehaviour : Behaviour, IReleaseList
{
    public virtual List<IRefDisposable>? AutoReleaseList { get; set; }

    /// <summary>True once the base destruction hook has run; late asset callbacks are then dropped.</summary>
    public bool Destroyed { get; private set; }

    protected override void Awake() { }

    protected override void Start() { }

    protected override void OnEnable() { }

    protected override void OnDisable() { }

    /// <summary>Releases the release list, then marks the component destroyed.</summary>
    protected override void OnDestroy()
    {
        this.DisposeReleaseList();
        Destroyed = true;
    }

    /// <summary>
    /// The scene object's name, then "[Destroyed]" after destruction and "[false]" while the component is not active and
    /// enabled. This is the owner text that release lists stamp on what the component owns.
    /// </summary>
    public override string ToString()
    {
        // The engine's text is "name (Type)"; the name is what matters here, even when it holds parentheses of its own.
        string text = SceneObject.Name;
        if (Destroyed)
            text += "[Destroyed]";
        if (!IsActiveAndEnabled)
            text += "[false]";
        return text;
    }
}
