using Engine.Content;

namespace Engine.Audio;

/// <summary>
/// Where sound goes: a device (<see cref="RaylibAudioBackend"/>) or nowhere (<see cref="NullAudioBackend"/>). Voices keep
/// their own time either way, so sources behave the same on both. Main thread only.
/// </summary>
internal interface IAudioBackend : IDisposable
{
    /// <summary>Short name for the log ("raylib", "null").</summary>
    string Name { get; }

    /// <summary>True when sound reaches a device.</summary>
    bool HasDevice { get; }

    /// <summary>A new, stopped voice for <paramref name="clip"/>; the caller disposes it.</summary>
    AudioVoice CreateVoice(AudioClip clip);

    /// <summary>Once per frame, after every voice was updated.</summary>
    void EndFrame();
}
