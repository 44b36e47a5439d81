namespace Engine.Animation;

/// <summary>Handler of the events of a skeletal animation track.</summary>
public delegate void TrackEntryDelegate(TrackEntry trackEntry);

/// <summary>An animation playing on one track of a <see cref="SkeletalAnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletalAnimationInfo animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public SkeletalAnimationInfo Animation { get; }

    public string AnimationName => Animation.Name;

    /// <summary>Seconds of one pass.</summary>
    public float Duration => Animation.Duration;

    public bool Loop { get; set; }

    /// <summary>Seconds this entry has played (scaled by <see cref="TimeScale"/> and the state's scale).</summary>
    public float TrackTime { get; set; }

    /// <summary>Multiplier of this entry's time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>True once a non-looping entry has played its whole duration.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>Raised each time the entry ends a pass: every duration when looping, once at the end otherwise.</summary>
    public event TrackEntryDelegate? Complete;

    internal void RaiseComplete() => Complete?.Invoke(this);

    public override string ToString() => AnimationName;
}
