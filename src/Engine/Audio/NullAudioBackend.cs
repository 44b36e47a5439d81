using Engine.Content;

namespace Engine.Audio;

/// <summary>
/// Plays nothing but keeps honest time: voices advance, wrap and end exactly as on a device. Used headless and wherever
/// no sound device exists.
/// </summary>
internal sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "null";

    public bool HasDevice => false;

    public AudioVoice CreateVoice(AudioClip clip) => new NullVoice(clip);

    public void EndFrame() { }

    public void Dispose() { }

    private sealed class NullVoice(AudioClip clip) : AudioVoice(clip);
}
