namespace Engine.Animation;

/// <summary>
/// A skeleton on a scene object, reduced to its animation clock: it owns a <see cref="SkeletalAnimationState"/> over
/// <see cref="Data"/> and steps it each frame with scaled time (after updates and routines). When it starts it plays
/// <see cref="AnimationName"/> on track 0 when that is set.
/// </summary>
public sealed class SkeletalAnimation : Behaviour, IAnimatedComponent
{
    public SkeletalAnimationData? Data;

    /// <summary>Animation played on track 0 at start; empty plays nothing.</summary>
    public string AnimationName = "";

    public bool Loop;

    /// <summary>Multiplier of the frame time the component steps its state with.</summary>
    public float TimeScale = 1f;

    private SkeletalAnimationState? _state;

    /// <summary>The animation state; null while there is no <see cref="Data"/>.</summary>
    public SkeletalAnimationState? State
    {
        get
        {
            if (Data is null)
                return null;
            if (_state is null || _state.Data != Data)
                _state = new SkeletalAnimationState(Data);
            return _state;
        }
    }

    protected override void OnEnable() => AnimationSystem.Current.Add(this);

    protected override void OnDisable() => AnimationSystem.Current.Remove(this);

    protected override void Start()
    {
        if (AnimationName.Length > 0 && State is { } state && state.GetCurrent(0) is null)
            state.SetAnimation(0, AnimationName, Loop);
    }

    void IAnimatedComponent.AdvanceFrame()
    {
        if (!IsActiveAndEnabled || _state is null)
            return;
        _state.Update(Engine.Time.DeltaTime * TimeScale);
    }
}
