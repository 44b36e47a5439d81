namespace Engine.Animation;

/// <summary>
/// The playback of one named clip in an <see cref="Animation"/>: its time, speed, wrap mode and whether it plays.
/// </summary>
public sealed class AnimationState
{
    private readonly Animation _owner;
    private ClipBinding? _binding;
    private float _time;
    private bool _fresh;
    private int _holdFrame = -1;
    private int _version;
    private int _playVersion;
    private readonly Func<bool> _stillPlaying;
    private readonly Action<string> _unreceived;

    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        _owner = owner;
        Name = name;
        Clip = clip;
        _stillPlaying = StillPlaying;
        _unreceived = owner.NoteUnreceived;
    }

    public string Name { get; }

    public AnimationClip Clip { get; internal set; }

    /// <summary>Whether the clip is playing. Setting false stops it where it is (without rewinding).</summary>
    public bool Enabled { get; set; }

    /// <summary>Seconds since the start of play (past the length for repeating clips; the shown time wraps).</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = value;
            _fresh = false;
            _version++;
        }
    }

    /// <summary><see cref="Time"/> over the clip's length (0 for an empty clip).</summary>
    public float NormalizedTime
    {
        get
        {
            float length = Length;
            return length > 0f ? _time / length : 0f;
        }
        set => Time = value * Length;
    }

    /// <summary>Multiplier of play time; negative plays backward (events fire only forward).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>This state's wrap mode; <see cref="Engine.Animation.WrapMode.Default"/> takes the clip's.</summary>
    public WrapMode WrapMode { get; set; }

    public float Length => Clip.Length;

    private bool StillPlaying() => Enabled && _version == _playVersion;

    /// <summary>Starts from the current time (0 unless it was set or left by a pause).</summary>
    internal void Start()
    {
        if (Enabled)
            return;
        Enabled = true;
        _fresh = true;
        _holdFrame = AnimationSystem.Current.HoldFrameForStartNow;
        _binding = ClipBinding.Bind(Clip, _owner.SceneObject);
        _version++;
    }

    /// <summary>Stops and rewinds.</summary>
    internal void Stop()
    {
        Enabled = false;
        _time = 0f;
        _fresh = false;
        _version++;
    }

    /// <summary>Applies the pose at the current time without moving it or firing events.</summary>
    internal void Sample()
    {
        _binding ??= ClipBinding.Bind(Clip, _owner.SceneObject);
        _binding.Apply(ClipPlayback.SampleTime(_time, Length, ClipPlayback.Resolve(WrapMode, Clip)));
    }

    internal void Advance(float deltaTime)
    {
        float from = _time;
        bool includeFrom = _fresh;
        _fresh = false;
        if (_holdFrame != Engine.Time.FrameCount)
            _time += deltaTime * Speed;
        _holdFrame = -1;

        WrapMode mode = ClipPlayback.Resolve(WrapMode, Clip);
        float length = Length;
        bool ends = mode == WrapMode.Once && (Speed >= 0f ? _time >= length : _time <= 0f);
        _binding ??= ClipBinding.Bind(Clip, _owner.SceneObject);
        _binding.Apply(ClipPlayback.SampleTime(_time, length, mode));

        _playVersion = _version;
        if (Speed >= 0f)
        {
            float to = mode == WrapMode.Once ? MathF.Min(_time, length) : _time;
            ClipPlayback.FireEvents(Clip, _owner.SceneObject, from, to, includeFrom, mode, _stillPlaying, _unreceived);
        }
        if (ends && _version == _playVersion && Enabled)
            Stop();
    }
}
