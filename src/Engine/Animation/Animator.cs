using System.IO.Hashing;
using System.Text;

namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: each layer plays one state at a time, starting in its default
/// state, moving on when told to play another (or to a state's <see cref="AnimatorState.NextState"/> when a pass ends),
/// and calling the states' <see cref="StateMachineBehaviour"/>s. Layers advance once per frame after updates and
/// routines, in layer order; a later layer's curves win over an earlier one's on the same member.
/// </summary>
/// <remarks>
/// <see cref="Play(string, int, float)"/> takes effect at the animator's next evaluation (later in the same frame when
/// called from an update). Disabling the animator resets it: enabled again, each layer enters its default state anew.
/// After evaluating, the animator calls <see cref="IAnimatorMoveHandler"/> and, for layers with an IK pass,
/// <see cref="IAnimatorIKHandler"/> behaviours on its object.
/// </remarks>
public sealed class Animator : Behaviour, IAnimatedComponent
{
    [SerializeField] private AnimatorController? _controller;

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed = 1f;

    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    private Layer[]? _layers;
    private HashSet<string>? _warnedNoReceiver;
    private Action<string>? _noteUnreceived;
    private static readonly List<IAnimatorMoveHandler> s_moveHandlers = new();
    private static readonly List<IAnimatorIKHandler> s_ikHandlers = new();

    private sealed class State
    {
        public required AnimatorState Definition;
        public required int ShortHash, FullHash, TagHash;
        public required StateMachineBehaviour[] Behaviours;
        public ClipBinding? Binding;

        public float Length => Definition.Clip is { } c ? c.Length : 1f;
        public bool Loops => Definition.Clip is { } c && c.IsLooping;
    }

    private sealed class Layer
    {
        public required AnimatorLayer Definition;
        public required State[] States;
        public State? Current;
        public float Time;
        public State? Pending;
        public float PendingNormalizedTime;
        public int Version;

        /// <summary>The state whose clip events are firing, at <see cref="FiringVersion"/>; events stop once either moved on.</summary>
        public State? Firing;
        public int FiringVersion;
        public Func<bool>? StillFiring;
    }

    /// <summary>The state machine; setting it rebinds the animator (every layer starts again in its default state).</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _layers = null;
        }
    }

    public int LayerCount => EnsureLayers().Length;

    /// <summary>The name hash the animation system uses for state, layer, tag and parameter names (CRC-32 of the UTF-8 text).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return unchecked((int)Crc32.HashToUInt32(Encoding.UTF8.GetBytes(name)));
    }

    public string GetLayerName(int layerIndex) => LayerAt(layerIndex).Definition.Name;

    /// <summary>Index of the layer of that name, or -1.</summary>
    public int GetLayerIndex(string layerName) => Array.FindIndex(EnsureLayers(), l => l.Definition.Name == layerName);

    /// <summary>Whether the layer has a state whose short-name or full-path hash is <paramref name="stateHash"/>.</summary>
    public bool HasState(int layerIndex, int stateHash) => FindState(LayerAt(layerIndex), stateHash) is not null;

    /// <summary>
    /// Plays the state of that name (or "Layer.State" path) on <paramref name="layer"/> (-1: the first layer that has it),
    /// from <paramref name="normalizedTime"/>. With the default time, a state that is already current goes on, any other
    /// starts from 0. An unknown state is reported as a warning and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        Play(StringToHash(stateName), layer, normalizedTime, stateName);
    }

    /// <inheritdoc cref="Play(string, int, float)"/>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>The state a layer plays now; all zero before the layer has entered a state, and for a layer that does not exist (with a warning).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        Layer[] layers = EnsureLayers();
        if ((uint)layerIndex >= (uint)layers.Length)
        {
            Log.Warning("Invalid layer index " + layerIndex + " on the animator of '" + SceneObject.Name + "'.");
            return default;
        }
        Layer l = layers[layerIndex];
        return l.Current is null ? default : InfoOf(l, l.Current);
    }

    /// <summary>This animator's first copy of a state behaviour of type <typeparamref name="T"/>, or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (Layer l in EnsureLayers())
            foreach (State s in l.States)
                foreach (StateMachineBehaviour b in s.Behaviours)
                    if (b is T t)
                        return t;
        return null;
    }

    /// <summary>Every copy of state behaviours of type <typeparamref name="T"/> of this animator, by layer and state.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var found = new List<T>();
        foreach (Layer l in EnsureLayers())
            foreach (State s in l.States)
                foreach (StateMachineBehaviour b in s.Behaviours)
                    if (b is T t)
                        found.Add(t);
        return found.ToArray();
    }

    /// <summary>Forgets the current states: at the next evaluation each layer enters its default state (no exit callbacks).</summary>
    public void Rebind() => _layers = null;

    protected override void OnEnable() => AnimationSystem.Current.Add(this);

    protected override void OnDisable()
    {
        AnimationSystem.Current.Remove(this);
        if (_layers is null)
            return;
        foreach (Layer l in _layers)
        {
            l.Current = null;
            l.Pending = null;
            l.Time = 0f;
        }
    }

    void IAnimatedComponent.AdvanceFrame()
    {
        if (!IsActiveAndEnabled)
            return;
        Layer[] layers = EnsureLayers();
        if (layers.Length == 0)
            return;
        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime) * Speed;
        for (int i = 0; i < layers.Length; i++)
        {
            EvaluateLayer(layers[i], i, dt);
            if (!IsActiveAndEnabled || layers != _layers)
                return;
        }

        SceneObject.GetComponents(s_moveHandlers);
        foreach (IAnimatorMoveHandler h in s_moveHandlers)
        {
            if (h is Behaviour { IsActiveAndEnabled: true })
                Call(() => h.OnAnimatorMove());
        }
        s_moveHandlers.Clear();
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].Current is { } s)
                CallBehaviours(layers[i], s, i, static (b, a, info, li) => b.OnStateMove(a, info, li));

        for (int i = 0; i < layers.Length; i++)
        {
            Layer l = layers[i];
            if (!l.Definition.IKPass)
                continue;
            if (l.Current is { } s)
                CallBehaviours(l, s, i, static (b, a, info, li) => b.OnStateIK(a, info, li));
            SceneObject.GetComponents(s_ikHandlers);
            int layerIndex = i;
            foreach (IAnimatorIKHandler h in s_ikHandlers)
            {
                if (h is Behaviour { IsActiveAndEnabled: true })
                    Call(() => h.OnAnimatorIK(layerIndex));
            }
            s_ikHandlers.Clear();
        }
    }

    private void EvaluateLayer(Layer l, int index, float dt)
    {
        if (l.Current is null && l.Pending is null)
        {
            State? start = DefaultState(l);
            if (start is null)
                return;
            l.Pending = start;
            l.PendingNormalizedTime = 0f;
        }
        if (l.Pending is { } next)
        {
            l.Pending = null;
            Enter(l, index, next, l.PendingNormalizedTime * next.Length);
            return;
        }

        State s = l.Current!;
        float from = l.Time;
        l.Time += dt * s.Definition.Speed;
        int version = l.Version;
        Apply(l, s, from, l.Time, includeFrom: false);
        if (l.Version != version || l.Current != s)
            return; // an event played another state

        float length = s.Length;
        if (s.Definition.NextState.Length > 0 && length > 0f && from < length && l.Time >= length
            && FindState(l, StringToHash(s.Definition.NextState)) is { } following)
        {
            Enter(l, index, following, 0f);
            return;
        }
        CallBehaviours(l, s, index, static (b, a, info, li) => b.OnStateUpdate(a, info, li));
    }

    /// <summary>Leaves the current state (exit callbacks), makes <paramref name="next"/> current at <paramref name="time"/> and enters it.</summary>
    private void Enter(Layer l, int index, State next, float time)
    {
        l.Version++;
        if (l.Current is { } previous)
        {
            CallBehaviours(l, previous, index, static (b, a, info, li) => b.OnStateExit(a, info, li));
            if (!IsActiveAndEnabled)
                return;
        }
        l.Current = next;
        l.Time = time;
        // Bound at each entry, so objects added under the animator since the last time are found.
        next.Binding = next.Definition.Clip is { } clip ? ClipBinding.Bind(clip, SceneObject) : null;
        int version = l.Version;
        CallBehaviours(l, next, index, static (b, a, info, li) => b.OnStateEnter(a, info, li));
        if (l.Version != version || l.Current != next || !IsActiveAndEnabled)
            return;
        Apply(l, next, time, time, includeFrom: true);
    }

    private void Apply(Layer l, State s, float from, float to, bool includeFrom)
    {
        AnimationClip? clip = s.Definition.Clip;
        if (clip is null || s.Binding is null)
            return;
        WrapMode mode = ClipPlayback.Resolve(WrapMode.Default, clip);
        s.Binding.Apply(ClipPlayback.SampleTime(to, clip.Length, mode));
        if (to >= from && clip.Events.Count > 0)
        {
            // The delegates are made once: clips with events fire every frame.
            l.Firing = s;
            l.FiringVersion = l.Version;
            l.StillFiring ??= () => l.Version == l.FiringVersion && l.Current == l.Firing && IsActiveAndEnabled;
            ClipPlayback.FireEvents(clip, SceneObject, from, to, includeFrom, mode, l.StillFiring, _noteUnreceived ??= NoteUnreceived);
        }
    }

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        Layer[] layers = EnsureLayers();
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            Layer l = layers[i];
            if (FindState(l, hash) is not { } state)
                continue;
            if (float.IsNegativeInfinity(normalizedTime))
            {
                if ((l.Pending ?? l.Current) == state)
                    return;
                normalizedTime = 0f;
            }
            l.Pending = state;
            l.PendingNormalizedTime = normalizedTime;
            return;
        }
        Log.Warning("Animator.Play: state " + (name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture))
                    + " could not be found on '" + SceneObject.Name + "'.");
    }

    private AnimatorStateInfo InfoOf(Layer l, State s)
    {
        float length = s.Length;
        return new AnimatorStateInfo(s.ShortHash, s.FullHash, s.TagHash, length > 0f ? l.Time / length : 0f, length,
            s.Definition.Speed, Speed, s.Loops);
    }

    private void CallBehaviours(Layer l, State s, int index, Action<StateMachineBehaviour, Animator, AnimatorStateInfo, int> call)
    {
        if (s.Behaviours.Length == 0)
            return;
        AnimatorStateInfo info = InfoOf(l, s);
        foreach (StateMachineBehaviour b in s.Behaviours)
        {
            try
            {
                call(b, this, info, index);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static void Call(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void NoteUnreceived(string functionName)
    {
        _warnedNoReceiver ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnedNoReceiver.Add(functionName))
            Log.Warning("AnimationEvent '" + functionName + "' on '" + SceneObject.Name + "' has no receiver!");
    }

    private static State? FindState(Layer l, int hash)
    {
        foreach (State s in l.States)
            if (s.ShortHash == hash || s.FullHash == hash)
                return s;
        return null;
    }

    private static State? DefaultState(Layer l)
    {
        if (l.States.Length == 0)
            return null;
        string name = l.Definition.DefaultState;
        return name.Length > 0 ? FindState(l, StringToHash(name)) ?? l.States[0] : l.States[0];
    }

    private Layer LayerAt(int index)
    {
        Layer[] layers = EnsureLayers();
        if ((uint)index >= (uint)layers.Length)
            throw new ArgumentOutOfRangeException(nameof(index), "The animator has " + layers.Length + " layers.");
        return layers[index];
    }

    private Layer[] EnsureLayers()
    {
        if (_layers is not null)
            return _layers;
        if (_controller is null || _controller.IsDestroyed)
            return _layers = [];
        _layers = _controller.Layers.Where(l => l is not null).Select(l => new Layer
        {
            Definition = l,
            States = l.States.Where(s => s is not null).Select(s => new State
            {
                Definition = s,
                ShortHash = StringToHash(s.Name),
                FullHash = StringToHash(l.Name + "." + s.Name),
                TagHash = StringToHash(s.Tag),
                Behaviours = s.Behaviours.Where(EngineObject.IsAlive).Select(b => b.CopyForAnimator()).ToArray(),
            }).ToArray(),
        }).ToArray();
        return _layers;
    }
}
