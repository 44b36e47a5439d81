namespace Engine.Animation;

/// <summary>What an animator layer plays: the state's hashes, its time and speed. Hashes come from <see cref="Animator.StringToHash"/>.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, int tagHash, float normalizedTime, float length, float speed,
        float speedMultiplier, bool loop)
    {
        ShortNameHash = shortNameHash;
        FullPathHash = fullPathHash;
        TagHash = tagHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        SpeedMultiplier = speedMultiplier;
        Loop = loop;
    }

    /// <summary>Hash of the state's name, e.g. "Idle".</summary>
    public int ShortNameHash { get; }

    /// <summary>Hash of the layer's name, a dot and the state's name, e.g. "Base Layer.Idle".</summary>
    public int FullPathHash { get; }

    public int TagHash { get; }

    /// <summary>Time in the state over its length: the whole part counts passes (it keeps growing past 1).</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>The state's own speed.</summary>
    public float Speed { get; }

    /// <summary>The animator's speed, which multiplies the state's.</summary>
    public float SpeedMultiplier { get; }

    /// <summary>Whether the state's clip repeats.</summary>
    public bool Loop { get; }

    /// <summary>True when <paramref name="name"/> is the state's name or full path.</summary>
    public bool IsName(string name)
    {
        int hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;
}
