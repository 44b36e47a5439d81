namespace Engine.Animation;

/// <summary>Something the animation pass advances once per frame.</summary>
internal interface IAnimatedComponent
{
    /// <summary>Advances by this frame's time.</summary>
    void AdvanceFrame();
}

/// <summary>
/// Advances every enabled <see cref="Animation"/>, <see cref="Animator"/> and <see cref="SkeletalAnimation"/> once per
/// frame, after updates and routines and before late updates, in the order they were enabled.
/// </summary>
internal sealed class AnimationSystem : IFrameSystem
{
    private readonly List<IAnimatedComponent> _members = new();
    private IAnimatedComponent[] _snapshot = [];
    private bool _dirty;

    private AnimationSystem() => LastPassFrame = Time.FrameCount - 1;

    public static AnimationSystem Current => EngineWorld.Current.GetService(() => new AnimationSystem());

    /// <summary>Animations run before tweens, so a tween on the same value has the last word.</summary>
    public int Order => 100;

    /// <summary>Frame count of the last pass.</summary>
    public int LastPassFrame { get; private set; }

    /// <summary>
    /// The frame in which a playback started now must not advance: one started inside a frame before this pass shows its
    /// start in this frame's pass and advances from the next; one started after the pass or between frames advances in
    /// the next pass (-1).
    /// </summary>
    public int HoldFrameForStartNow => Time.FrameCount > LastPassFrame ? Time.FrameCount : -1;

    public void Add(IAnimatedComponent member)
    {
        if (_members.Contains(member))
            return;
        _members.Add(member);
        _dirty = true;
    }

    public void Remove(IAnimatedComponent member)
    {
        if (_members.Remove(member))
            _dirty = true;
    }

    public void AfterUpdate()
    {
        LastPassFrame = Time.FrameCount;
        if (_dirty)
        {
            _snapshot = _members.ToArray();
            _dirty = false;
        }
        foreach (IAnimatedComponent member in _snapshot)
        {
            // Members removed during the pass (disabled by an event handler) are skipped.
            if (_dirty && !_members.Contains(member))
                continue;
            try
            {
                member.AdvanceFrame();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public void Shutdown()
    {
        _members.Clear();
        _snapshot = [];
    }
}
