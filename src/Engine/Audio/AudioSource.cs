using Engine.Content;

namespace Engine.Audio;

/// <summary>
/// One voice that plays a clip, plus any one-shots started on it. An object may carry several sources; each plays on
/// its own. Its position is heard through the scene's <see cref="AudioListener"/> as far as <see cref="SpatialBlend"/>
/// asks.
/// </summary>
/// <remarks>
/// Play time runs on real (unscaled) frame time times <see cref="Pitch"/>, in the audio pass after late updates; a
/// playback started inside a frame before that pass advances from the next frame. <see cref="IsPlaying"/> turns false in
/// the pass in which a non-looping clip reaches its end, whether or not a sound device exists; losing the window's
/// focus does not pause anything. Disabling the source, or its object, stops it. Main thread only.
/// </remarks>
public sealed class AudioSource : Behaviour, ISerializationCallbackReceiver
{
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;
    [SerializeField] private bool _loop;
    [SerializeField] private bool _mute;
    [SerializeField] private float _spatialBlend;
    [SerializeField] private float _minDistance = 1f;
    [SerializeField] private float _maxDistance = 500f;

    /// <summary>Start playing <see cref="Clip"/> whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnAwake = true;

    private AudioVoice? _voice;
    private readonly List<OneShot> _oneShots = new();
    private double _startAt;

    /// <summary>The clip <see cref="Play"/> plays. Setting another clip stops the current one (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            DropVoice();
            _clip = value;
            _startAt = 0;
        }
    }

    /// <summary>Linear volume from 0 to 1; other values are clamped (NaN counts as 0) and read back as stored.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Rate of play, clamped to [-3, 3]: 1 is normal, 2 twice as fast and an octave up; 0 holds the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
    }

    /// <summary>Start the clip over at its end instead of stopping. One-shots never loop.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null)
                _voice.Loop = value;
        }
    }

    /// <summary>Silences the source without stopping it: time goes on.</summary>
    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>0 plays as plain stereo, 1 fully positional (distance and side from the listener); clamped to [0, 1].</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Distance within which a positional source is heard at full volume; below 0 counts as 0.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Distance from which a positional source gets no quieter; below 0 counts as 0.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>True while the clip plays (not while paused), or while any one-shot of this source plays.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_voice is { IsPlaying: true })
                return true;
            foreach (OneShot s in _oneShots)
                if (s.Voice.IsPlaying)
                    return true;
            return false;
        }
    }

    /// <summary>
    /// Seconds into the clip. Setting it seeks (clamped to the clip; 0 starts the clip over); on a stopped source it is
    /// where the next <see cref="Play"/> begins. Stopping, changing the clip and the end of a non-looping clip reset it
    /// to 0.
    /// </summary>
    public float Time
    {
        get => (float)(_voice is { IsPlaying: true } or { IsPaused: true } ? _voice.Time : _startAt);
        set
        {
            if (_clip is null || float.IsNaN(value))
                return;
            double t = Math.Clamp(value, 0.0, _clip.Length);
            if (_voice is { IsPlaying: true } or { IsPaused: true })
            {
                _voice.Seek(t);
                _voice.HoldFrame = AudioSystem.Current.HoldFrameForStartNow;
            }
            else
            {
                _startAt = t;
            }
        }
    }

    /// <summary>
    /// Plays the clip: a paused source goes on where it paused, a playing one starts over, a stopped one starts at
    /// <see cref="Time"/>. A disabled source does not play (with a warning); without a clip nothing happens.
    /// </summary>
    public void Play()
    {
        if (!CanPlay("Play") || !IsAlive(_clip))
            return;
        AudioSystem system = AudioSystem.Current;
        if (_voice is { IsPaused: true })
        {
            _voice.Resume();
            _voice.HoldFrame = system.HoldFrameForStartNow;
            return;
        }
        _voice ??= system.Backend.CreateVoice(_clip);
        double from = _voice.IsPlaying ? 0 : _startAt;
        _startAt = 0;
        _voice.Loop = _loop;
        ApplyOutput(_voice, 1f, CurrentEars(system));
        _voice.Play(from);
        _voice.HoldFrame = system.HoldFrameForStartNow;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once beside the source's own clip, at <see cref="Volume"/> times
    /// <paramref name="volumeScale"/>; <see cref="Stop"/> and <see cref="Pause"/> include it.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsAlive(clip))
        {
            Log.Warning("PlayOneShot was called without a clip on '" + SceneObject.Name + "'.");
            return;
        }
        if (!CanPlay("PlayOneShot"))
            return;
        AudioSystem system = AudioSystem.Current;
        AudioVoice voice = system.Backend.CreateVoice(clip);
        var shot = new OneShot(voice, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
        _oneShots.Add(shot);
        ApplyOutput(voice, shot.Scale, CurrentEars(system));
        voice.Play(0);
        voice.HoldFrame = system.HoldFrameForStartNow;
    }

    /// <summary>Stops the clip (back to 0) and every one-shot.</summary>
    public void Stop()
    {
        _voice?.Stop();
        _startAt = 0;
        DropOneShots();
    }

    /// <summary>Holds the clip and the one-shots where they are; <see cref="UnPause"/> or <see cref="Play"/> goes on.</summary>
    public void Pause()
    {
        _voice?.Pause();
        foreach (OneShot s in _oneShots)
            s.Voice.Pause();
    }

    /// <summary>Goes on after <see cref="Pause"/>; does nothing to a source that is not paused.</summary>
    public void UnPause()
    {
        int hold = AudioSystem.Current.HoldFrameForStartNow;
        if (_voice is { IsPaused: true })
        {
            _voice.Resume();
            _voice.HoldFrame = hold;
        }
        foreach (OneShot s in _oneShots)
        {
            if (!s.Voice.IsPaused)
                continue;
            s.Voice.Resume();
            s.Voice.HoldFrame = hold;
        }
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize() { }

    // Templates set the fields directly; they get the same limits as the properties.
    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        Volume = _volume;
        Pitch = _pitch;
        SpatialBlend = _spatialBlend;
        MinDistance = _minDistance;
        MaxDistance = _maxDistance;
    }

    protected override void OnEnable()
    {
        AudioSystem.Current.Add(this);
        if (PlayOnAwake && _clip is not null)
            Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSystem.Current.Remove(this);
    }

    protected override void OnDestroy()
    {
        DropVoice();
        DropOneShots();
    }

    /// <summary>The voice of the clip while it has one (tests look at what the device is told).</summary>
    internal AudioVoice? ClipVoice => _voice;

    /// <summary>The audio pass: time moves on, finished one-shots go, and the device gets this frame's gain and pan.</summary>
    internal void Tick(double realSeconds, Ears ears)
    {
        int frame = Engine.Time.FrameCount;
        if (_voice is not null)
        {
            if (_clip is null || _clip.IsDestroyed)
            {
                DropVoice(); // an unloaded clip cannot play on
            }
            else if (_voice.IsPlaying || _voice.IsPaused)
            {
                ApplyOutput(_voice, 1f, ears); // first, so a pitch set since the last pass counts for this frame
                if (_voice.HoldFrame != frame)
                    _voice.Advance(realSeconds);
                _voice.Update();
            }
        }
        for (int i = 0; i < _oneShots.Count; i++)
        {
            OneShot s = _oneShots[i];
            if (!s.Voice.Clip.IsDestroyed)
            {
                ApplyOutput(s.Voice, s.Scale, ears);
                if (s.Voice.HoldFrame != frame)
                    s.Voice.Advance(realSeconds);
            }
            if (s.Voice.Clip.IsDestroyed || !(s.Voice.IsPlaying || s.Voice.IsPaused))
            {
                s.Voice.Dispose();
                _oneShots.RemoveAt(i--);
                continue;
            }
            s.Voice.Update();
        }
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled)
            return true;
        Log.Warning("Can not " + what + " a disabled audio source ('" + SceneObject.Name + "').");
        return false;
    }

    private Ears CurrentEars(AudioSystem system) =>
        system.Listener is { } l ? new Ears(l.Transform.Position, l.Transform.Rotation, true) : default;

    private void ApplyOutput(AudioVoice voice, float scale, Ears ears)
    {
        float gain = 1f, pan = 0f;
        if (ears.Present && _spatialBlend > 0)
            (gain, pan) = SpatialMix.Compute(Transform.Position, ears.Position, ears.Rotation, _spatialBlend, _minDistance, _maxDistance);
        // The device cannot play backwards: a negative pitch is silent while the time runs back.
        float level = _mute || _pitch < 0 ? 0f : _volume * scale * gain;
        voice.SetOutput(level, pan, _pitch);
    }

    private void DropVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }

    private void DropOneShots()
    {
        foreach (OneShot s in _oneShots)
            s.Voice.Dispose();
        _oneShots.Clear();
    }

    private readonly record struct OneShot(AudioVoice Voice, float Scale);
}
