namespace Engine.Content;

/// <summary>Encoding of an audio file.</summary>
public enum AudioType
{
    /// <summary>Told from the file's header.</summary>
    Unknown = 0,
    Wav = 20,
    OggVorbis = 14,
}
