namespace Engine.Content;

/// <summary>
/// Decoded sound: interleaved float samples from -1 to 1, a channel count and a sample rate. Playback belongs to the
/// audio sources; this is the data.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _data;

    private AudioClip(string name, int samples, int channels, int frequency, float[] data)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        _data = data;
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames (samples per channel).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples <= 0 || channels <= 0 || frequency <= 0)
            throw new ArgumentException("A clip needs a positive length, channel count and frequency.");
        return new AudioClip(name ?? "", lengthSamples, channels, frequency, new float[(long)lengthSamples * channels]);
    }

    internal static AudioClip FromDecoded(string name, DecodedAudio audio) =>
        new(name, audio.Samples.Length / audio.Channels, audio.Channels, audio.Frequency, audio.Samples);

    /// <summary>Length in sample frames (samples per channel).</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>
    /// Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into <paramref name="data"/>,
    /// wrapping around at the end of the clip. False when the offset lies outside the clip.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetSamples < 0 || offsetSamples >= Samples)
            return false;
        int start = offsetSamples * Channels;
        for (int i = 0; i < data.Length; i++)
            data[i] = _data[(start + i) % _data.Length];
        return true;
    }

    /// <summary>Writes interleaved samples from frame <paramref name="offsetSamples"/>, wrapping around at the end.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetSamples < 0 || offsetSamples >= Samples)
            return false;
        int start = offsetSamples * Channels;
        for (int i = 0; i < data.Length; i++)
            _data[(start + i) % _data.Length] = data[i];
        return true;
    }

    /// <summary>The samples themselves, interleaved, for audio back ends.</summary>
    public ReadOnlySpan<float> SampleData => _data;

    internal long MemorySize => (long)_data.Length * sizeof(float);
}
