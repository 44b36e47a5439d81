namespace Engine.Video;

/// <summary>Handler of a <see cref="VideoPlayer"/>'s events.</summary>
public delegate void VideoPlayerEventHandler(VideoPlayer source);

/// <summary>
/// Plays a <see cref="VideoClip"/> without showing it: time runs over the clip's length (unscaled frame time unless
/// <see cref="UseScaledTime"/>), progress can be read, and <see cref="EndReached"/> is raised at the end of each pass.
/// A clip that does not loop stops at its end with <see cref="Time"/> at its length.
/// </summary>
/// <remarks>Time advances once per frame, after updates and routines. Disabling the component pauses it.</remarks>
public sealed class VideoPlayer : Behaviour
{
    public VideoClip? Clip;

    /// <summary>Start playing when the component becomes enabled with a clip.</summary>
    public bool PlayOnAwake = true;

    public bool IsLooping;

    /// <summary>Multiplier of play time.</summary>
    public float PlaybackSpeed = 1f;

    /// <summary>Advance with scaled frame time (held at time scale 0) instead of real frame time.</summary>
    public bool UseScaledTime;

    private double _time;
    private int _holdFrame = -1;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip; setting it seeks (clamped to the clip).</summary>
    public double Time
    {
        get => _time;
        set => _time = Math.Clamp(value, 0, Length);
    }

    /// <summary>The clip's length in seconds (0 without a clip).</summary>
    public double Length => Clip?.Length ?? 0;

    /// <summary><see cref="Time"/> over <see cref="Length"/>, from 0 to 1.</summary>
    public double Progress => Length > 0 ? Math.Clamp(_time / Length, 0, 1) : 0;

    /// <summary>The frame shown at <see cref="Time"/>.</summary>
    public long Frame => Clip is { FrameRate: > 0 } c ? Math.Min((long)Math.Floor(_time * c.FrameRate), Math.Max(0, c.FrameCount - 1)) : 0;

    public long FrameCount => Clip?.FrameCount ?? 0;

    /// <summary>Raised when play starts (not when it resumes from a pause).</summary>
    public event VideoPlayerEventHandler? Started;

    /// <summary>Raised each time play reaches the end of the clip.</summary>
    public event VideoPlayerEventHandler? EndReached;

    /// <summary>Starts or resumes play; without a clip nothing happens (with a warning).</summary>
    public void Play()
    {
        if (Clip is null)
        {
            Log.Warning("VideoPlayer on '" + SceneObject.Name + "' cannot play: it has no clip.");
            return;
        }
        if (IsPlaying)
            return;
        bool resumed = IsPaused;
        IsPlaying = true;
        IsPaused = false;
        _holdFrame = VideoSystem.Current.HoldFrameForStartNow;
        if (!resumed)
            Raise(Started);
    }

    public void Pause()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _time = 0;
    }

    protected override void OnEnable()
    {
        VideoSystem.Current.Add(this);
        if (PlayOnAwake && Clip is not null && !IsPlaying && !IsPaused)
            Play();
    }

    protected override void OnDisable() => VideoSystem.Current.Remove(this);

    internal void AdvanceFrame()
    {
        if (!IsPlaying || !IsActiveAndEnabled || Clip is null)
            return;
        if (_holdFrame == Engine.Time.FrameCount)
            return;
        double dt = (UseScaledTime ? Engine.Time.DeltaTime : Engine.Time.UnscaledDeltaTime) * (double)PlaybackSpeed;
        double length = Length;
        _time += dt;
        if (_time < length)
            return;
        if (IsLooping && length > 0)
        {
            int passes = 0;
            while (_time >= length && passes++ < 64)
            {
                _time -= length;
                Raise(EndReached);
                if (!IsPlaying || !IsLooping)
                    return;
            }
            if (_time >= length)
                _time %= length;
            return;
        }
        _time = length;
        IsPlaying = false;
        Raise(EndReached);
    }

    private void Raise(VideoPlayerEventHandler? handler)
    {
        try
        {
            handler?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
