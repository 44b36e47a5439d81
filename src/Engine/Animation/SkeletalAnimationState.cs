namespace Engine.Animation;

/// <summary>
/// Tracks of named skeletal animations, each playing for its duration and raising completion events. A stand-in: it
/// keeps time and raises events, and poses nothing.
/// </summary>
/// <remarks>Main thread only. The owner steps it with <see cref="Update"/>; a <see cref="SkeletalAnimation"/> does so each frame.</remarks>
public sealed class SkeletalAnimationState
{
    private readonly List<TrackEntry?> _tracks = new();

    public SkeletalAnimationState(SkeletalAnimationData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public SkeletalAnimationData Data { get; }

    /// <summary>Multiplier of every track's time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Raised after the entry's own handlers each time an entry of any track ends a pass.</summary>
    public event TrackEntryDelegate? Complete;

    /// <summary>
    /// Plays the animation of that name on a track from its start, replacing what played there (which raises nothing).
    /// An unknown name is an <see cref="ArgumentException"/>.
    /// </summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        ArgumentNullException.ThrowIfNull(animationName);
        SkeletalAnimationInfo info = Data.FindAnimation(animationName)
                                     ?? throw new ArgumentException("Animation not found: " + animationName, nameof(animationName));
        var entry = new TrackEntry(trackIndex, info, loop);
        while (_tracks.Count <= trackIndex)
            _tracks.Add(null);
        _tracks[trackIndex] = entry;
        return entry;
    }

    /// <summary>The entry playing on a track, or null.</summary>
    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < _tracks.Count)
            _tracks[trackIndex] = null;
    }

    public void ClearTracks() => _tracks.Clear();

    /// <summary>Advances every track by <paramref name="deltaTime"/> seconds and raises the completions that fall in it.</summary>
    public void Update(float deltaTime)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            TrackEntry? entry = _tracks[i];
            if (entry is null || entry.IsComplete && !entry.Loop)
                continue;
            float from = entry.TrackTime;
            float to = from + deltaTime * TimeScale * entry.TimeScale;
            entry.TrackTime = to;
            float duration = entry.Duration;
            if (!entry.Loop)
            {
                if (to >= duration)
                {
                    entry.IsComplete = true;
                    Raise(entry);
                }
                continue;
            }
            if (duration <= 0f)
            {
                Raise(entry); // a looping entry without length completes every step
                continue;
            }
            long passesBefore = (long)MathF.Floor(from / duration), passesAfter = (long)MathF.Floor(to / duration);
            for (long k = passesBefore; k < passesAfter && _tracks.Count > i && _tracks[i] == entry; k++)
                Raise(entry);
        }
    }

    private void Raise(TrackEntry entry)
    {
        try
        {
            entry.RaiseComplete();
            Complete?.Invoke(entry);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
