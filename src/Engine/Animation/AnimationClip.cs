namespace Engine.Animation;

/// <summary>
/// An animation asset: keyframe curves on members of an object tree, events at times, and a wrap mode. Its data lives
/// in public fields so that content files can fill it; the methods below keep it tidy when code builds a clip.
/// </summary>
/// <remarks>Main thread only, like every engine object.</remarks>
public sealed class AnimationClip : EngineObject
{
    /// <summary>The animated values, in the order they are applied.</summary>
    public List<AnimationCurveBinding> Curves = new();

    /// <summary>Calls placed on the timeline (kept in time order by <see cref="AddEvent"/>).</summary>
    public List<AnimationEvent> Events = new();

    /// <summary>How the clip wraps when nothing overrides it; <see cref="WrapMode.Default"/> plays once.</summary>
    public WrapMode WrapMode = WrapMode.Default;

    /// <summary>Keys per second the clip was authored at (informative).</summary>
    public float FrameRate = 60f;

    public AnimationClip() { }

    public AnimationClip(string name) => Name = name;

    /// <summary>Seconds from 0 to the last key or event.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            foreach (AnimationCurveBinding b in Curves)
            {
                Keyframe[]? keys = b?.Curve?.Keys;
                if (keys is { Length: > 0 })
                    length = MathF.Max(length, keys[^1].Time);
            }
            foreach (AnimationEvent e in Events)
                length = MathF.Max(length, e.Time);
            return length;
        }
    }

    /// <summary>True when the clip's own wrap mode repeats (loop or ping-pong).</summary>
    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>
    /// Sets the curve of a member of a component type at a path ("" for the root); a null curve removes that binding.
    /// See <see cref="AnimationCurveBinding"/> for the member names.
    /// </summary>
    public void SetCurve(string path, Type componentType, string property, Curve? curve)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        SetCurve(path, componentType.FullName ?? componentType.Name, property, curve);
    }

    /// <inheritdoc cref="SetCurve(string, Type, string, Curve?)"/>
    public void SetCurve(string path, string typeName, string property, Curve? curve)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        ArgumentNullException.ThrowIfNull(property);
        path ??= "";
        int at = Curves.FindIndex(b => b.Path == path && b.TypeName == typeName && b.Property == property);
        if (curve is null)
        {
            if (at >= 0)
                Curves.RemoveAt(at);
            return;
        }
        if (at >= 0)
            Curves[at].Curve = curve;
        else
            Curves.Add(new AnimationCurveBinding(path, typeName, property, curve));
    }

    public void ClearCurves() => Curves.Clear();

    /// <summary>Adds an event after any others at the same time.</summary>
    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        int at = Events.FindLastIndex(e => e.Time <= animationEvent.Time);
        Events.Insert(at + 1, animationEvent);
    }

    /// <summary>
    /// Applies the clip's curves to the object tree under <paramref name="root"/> as they stand at
    /// <paramref name="time"/> seconds (before 0 and after the last key each curve holds its end value). Events do not fire.
    /// </summary>
    public void Sample(SceneObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.IsDestroyed)
            return;
        ClipBinding.Bind(this, root).Apply(time);
    }

    /// <summary>Events in time order; fixes the list's order first when content filled it unsorted.</summary>
    internal List<AnimationEvent> SortedEvents()
    {
        for (int i = 1; i < Events.Count; i++)
        {
            if (Events[i].Time < Events[i - 1].Time)
            {
                List<AnimationEvent> sorted = Events.OrderBy(e => e.Time).ToList(); // stable
                Events.Clear();
                Events.AddRange(sorted);
                break;
            }
        }
        return Events;
    }
}
