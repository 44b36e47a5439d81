namespace Engine.Audio;

/// <summary>
/// The ears of the scene: positional sources are heard from this object's position and facing (+X to the right). The
/// first listener enabled on an active object is the one used; without any, positional sources are heard as plain stereo.
/// </summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => AudioSystem.Current.AddListener(this);

    protected override void OnDisable() => AudioSystem.Current.RemoveListener(this);
}
