namespace Engine.Animation;

/// <summary>A clip of an <see cref="Animation"/> under the name it is played by.</summary>
[Serializable]
public sealed class NamedClip
{
    public string Name = "";
    public AnimationClip? Clip;

    public NamedClip() { }

    public NamedClip(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }
}
