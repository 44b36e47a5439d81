namespace Engine.Animation;

/// <summary>
/// Plays named clips on its object: add clips under names, play one (stopping the others), ask what plays, stop, sample.
/// Clips advance with scaled time once per frame, after updates and routines. A clip that plays once applies its last
/// pose, then stops and rewinds.
/// </summary>
/// <remarks>
/// A clip started inside a frame shows its first pose (and fires its events at time 0) in that frame and advances from
/// the next one; a clip started between frames advances in the next frame. Disabling the component pauses its clips.
/// </remarks>
public sealed class Animation : Behaviour, IAnimatedComponent
{
    /// <summary>The default clip, played by <see cref="Play()"/> and, with <see cref="PlayAutomatically"/>, when enabled.</summary>
    public AnimationClip? Clip;

    /// <summary>Play <see cref="Clip"/> when the component becomes enabled while nothing plays.</summary>
    public bool PlayAutomatically = true;

    /// <summary>Wrap mode given to clips added from now on (<see cref="Engine.Animation.WrapMode.Default"/>: the clip's own).</summary>
    public WrapMode WrapMode = WrapMode.Default;

    [SerializeField] private List<NamedClip> _clips = new();
    private List<AnimationState>? _states;
    private HashSet<string>? _warnedNoReceiver;

    /// <summary>Clips known by name, in the order they were added.</summary>
    public IReadOnlyList<AnimationState> States => EnsureStates();

    public int ClipCount => EnsureStates().Count;

    /// <summary>The state of the clip of that name, or null.</summary>
    public AnimationState? this[string name] => Find(name);

    /// <summary>Adds <paramref name="clip"/> under <paramref name="name"/>; a clip already of that name is replaced (and stopped).</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(name);
        List<AnimationState> states = EnsureStates();
        int at = states.FindIndex(s => s.Name == name);
        var state = new AnimationState(this, name, clip) { WrapMode = WrapMode };
        if (at >= 0)
        {
            states[at].Stop();
            states[at] = state;
            _clips[at] = new NamedClip(name, clip);
        }
        else
        {
            states.Add(state);
            _clips.Add(new NamedClip(name, clip));
        }
    }

    /// <summary>Adds <paramref name="clip"/> under its own name.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AddClip(clip, clip.Name);
    }

    public void RemoveClip(string name)
    {
        List<AnimationState> states = EnsureStates();
        int at = states.FindIndex(s => s.Name == name);
        if (at < 0)
            return;
        states[at].Stop();
        states.RemoveAt(at);
        _clips.RemoveAt(at);
    }

    /// <summary>Plays the default clip (adding it under its name when it is not there yet); false without one.</summary>
    public bool Play()
    {
        if (Clip is null)
            return false;
        string name = Clip.Name;
        if (Find(name) is not { } state || state.Clip != Clip)
            AddClip(Clip, name);
        return Play(name);
    }

    /// <summary>
    /// Plays the clip of that name and stops (and rewinds) every other. A clip that is already playing goes on without
    /// rewinding. False, with a warning, when there is no clip of that name.
    /// </summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        ArgumentNullException.ThrowIfNull(name);
        AnimationState? target = Find(name);
        if (target is null)
        {
            Log.Warning("The animation state " + name + " could not be played because it couldn't be found!");
            return false;
        }
        foreach (AnimationState s in EnsureStates())
            if (s != target && (s.Enabled || s.Time != 0f))
                s.Stop();
        target.Start();
        return true;
    }

    /// <summary>Whether any clip plays.</summary>
    public bool IsPlaying()
    {
        foreach (AnimationState s in EnsureStates())
            if (s.Enabled)
                return true;
        return false;
    }

    /// <summary>Whether the clip of that name plays (false when there is none).</summary>
    public bool IsPlaying(string name) => Find(name)?.Enabled == true;

    /// <summary>Stops and rewinds every clip (the pose stays as it was last applied).</summary>
    public void Stop()
    {
        foreach (AnimationState s in EnsureStates())
            s.Stop();
    }

    /// <summary>Stops and rewinds the clip of that name.</summary>
    public void Stop(string name) => Find(name)?.Stop();

    /// <summary>Applies the pose of every playing clip at its current time, at once, without moving time or firing events.</summary>
    public void Sample()
    {
        foreach (AnimationState s in EnsureStates())
            if (s.Enabled)
                s.Sample();
    }

    protected override void OnEnable()
    {
        AnimationSystem.Current.Add(this);
        if (PlayAutomatically && Clip is not null && !IsPlaying())
            Play();
    }

    protected override void OnDisable() => AnimationSystem.Current.Remove(this);

    void IAnimatedComponent.AdvanceFrame()
    {
        if (!IsActiveAndEnabled || _states is null)
            return;
        float dt = Engine.Time.DeltaTime;
        List<AnimationState> states = _states;
        for (int i = 0; i < states.Count; i++)
        {
            AnimationState s = states[i];
            if (s.Enabled)
                s.Advance(dt);
            if (!IsActiveAndEnabled || states != _states)
                break; // an event handler disabled or destroyed us, or replaced the clips
        }
    }

    internal void NoteUnreceived(string functionName)
    {
        _warnedNoReceiver ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnedNoReceiver.Add(functionName))
            Log.Warning("AnimationEvent '" + functionName + "' on '" + SceneObject.Name + "' has no receiver!");
    }

    private AnimationState? Find(string name)
    {
        foreach (AnimationState s in EnsureStates())
            if (s.Name == name)
                return s;
        return null;
    }

    private List<AnimationState> EnsureStates()
    {
        if (_states is not null)
            return _states;
        _states = new List<AnimationState>();
        _clips.RemoveAll(c => c?.Clip is null);
        foreach (NamedClip c in _clips)
            _states.Add(new AnimationState(this, c.Name, c.Clip!) { WrapMode = WrapMode });
        return _states;
    }
}
