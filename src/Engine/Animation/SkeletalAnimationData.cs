namespace Engine.Animation;

/// <summary>One animation of a skeleton: its name and how long one pass lasts.</summary>
[Serializable]
public sealed class SkeletalAnimationInfo
{
    public string Name = "";

    /// <summary>Seconds of one pass.</summary>
    public float Duration;

    public SkeletalAnimationInfo() { }

    public SkeletalAnimationInfo(string name, float duration)
    {
        Name = name;
        Duration = duration;
    }
}

/// <summary>
/// The data of a skeleton as far as the desktop needs it: the names and durations of its animations. Bones, meshes and
/// poses are not modelled; a <see cref="SkeletalAnimation"/> only keeps time.
/// </summary>
public sealed class SkeletalAnimationData : EngineObject
{
    public List<SkeletalAnimationInfo> Animations = new();

    public SkeletalAnimationData() { }

    public SkeletalAnimationData(string name) => Name = name;

    /// <summary>Adds (or replaces) an animation; returns this data for chaining.</summary>
    public SkeletalAnimationData Add(string name, float duration)
    {
        ArgumentNullException.ThrowIfNull(name);
        Animations.RemoveAll(a => a.Name == name);
        Animations.Add(new SkeletalAnimationInfo(name, duration));
        return this;
    }

    /// <summary>The animation of that name, or null.</summary>
    public SkeletalAnimationInfo? FindAnimation(string name) => Animations.Find(a => a?.Name == name);
}
