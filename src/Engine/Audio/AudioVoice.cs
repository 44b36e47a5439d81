using Engine.Content;

namespace Engine.Audio;

/// <summary>
/// One playback of one clip: the play position and state, kept by the engine's frame clock so that every back end agrees
/// on when a clip ends or wraps. Back ends derive from it and follow the state changes with their device.
/// </summary>
/// <remarks>
/// Time is in seconds of the clip and lies in [0, length). Advancing moves it by the frame's real time times the pitch;
/// a non-looping voice that passes an end stops and goes back to 0, a looping one wraps. Main thread only.
/// </remarks>
internal abstract class AudioVoice : IDisposable
{
    private bool _loop;

    protected AudioVoice(AudioClip clip)
    {
        Clip = clip;
        Length = clip.Length;
    }

    public AudioClip Clip { get; }

    /// <summary>The clip's length in seconds.</summary>
    public double Length { get; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; private set; }

    /// <summary>Started and neither paused, stopped nor ended.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value)
                return;
            _loop = value;
            OnLoopChanged();
        }
    }

    /// <summary>Rate of play: 1 is normal, 2 twice as fast; at 0 or below the time holds or runs back.</summary>
    public float Pitch { get; private set; } = 1f;

    /// <summary>Linear gain the device applies (volume, mute and distance together).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Stereo position from -1 (left) through 0 (centre) to 1 (right).</summary>
    public float Pan { get; private set; }

    /// <summary>A frame in which <see cref="Advance"/> does nothing (the frame the voice was started or moved in), or -1.</summary>
    public int HoldFrame { get; set; } = -1;

    public bool IsDisposed { get; private set; }

    /// <summary>Starts from <paramref name="fromSeconds"/> (clamped into the clip).</summary>
    public void Play(double fromSeconds)
    {
        Time = ClampIntoClip(fromSeconds);
        IsPlaying = true;
        IsPaused = false;
        OnPlay(Time);
    }

    public void Pause()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        IsPaused = true;
        OnPause();
    }

    public void Resume()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        IsPlaying = true;
        OnResume();
    }

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        bool active = IsPlaying || IsPaused;
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
        if (active)
            OnStop();
    }

    /// <summary>Moves the position (clamped into the clip); a playing or paused voice goes on from there.</summary>
    public void Seek(double seconds)
    {
        Time = ClampIntoClip(seconds);
        if (IsPlaying || IsPaused)
            OnSeek(Time);
    }

    /// <summary>Moves the position by <paramref name="realSeconds"/> times the pitch; wraps or ends at the clip's ends.</summary>
    public void Advance(double realSeconds)
    {
        if (!IsPlaying || realSeconds <= 0 || Pitch == 0)
            return;
        double t = Time + realSeconds * Pitch;
        if (t < Length && t >= 0)
        {
            Time = t;
            return;
        }
        if (Loop && Length > 0)
        {
            t %= Length;
            if (t < 0)
                t += Length;
            Time = t;
            OnWrapped(t);
            return;
        }
        IsPlaying = false;
        Time = 0;
        OnEnded();
    }

    /// <summary>Sets what the device should do with the samples; unchanged values cost nothing.</summary>
    public void SetOutput(float gain, float pan, float pitch)
    {
        if (gain == Gain && pan == Pan && pitch == Pitch)
            return;
        Gain = gain;
        Pan = pan;
        Pitch = pitch;
        OnOutputChanged();
    }

    /// <summary>Once per frame after <see cref="Advance"/> and <see cref="SetOutput"/>: the device catches up.</summary>
    public virtual void Update() { }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        IsPlaying = false;
        IsPaused = false;
        Release();
    }

    // A seek to the end or past it leaves the voice at its end, where the next advance ends or wraps it.
    private double ClampIntoClip(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0)
            return 0;
        return Math.Min(seconds, Length);
    }

    protected virtual void OnPlay(double fromSeconds) { }
    protected virtual void OnPause() { }
    protected virtual void OnResume() { }
    protected virtual void OnStop() { }
    protected virtual void OnSeek(double seconds) { }

    /// <summary>A looping voice passed an end and goes on at <paramref name="seconds"/>.</summary>
    protected virtual void OnWrapped(double seconds) { }

    /// <summary>A non-looping voice reached its end (it is stopped and back at 0).</summary>
    protected virtual void OnEnded() { }

    protected virtual void OnLoopChanged() { }
    protected virtual void OnOutputChanged() { }

    /// <summary>Frees what the device holds; called once.</summary>
    protected virtual void Release() { }
}
