namespace QxPlugins;

/// <summary>How a playback of <see cref="QxFrame.QxAudioPlayManager"/> ends.</summary>
public enum QxAudioPlayManagerType
{
    /// <summary>The source loops; the playback is never reaped as finished.</summary>
    LOOP = 0,

    /// <summary>The source plays once; the playback is reaped in the frame after its clip has ended.</summary>
    ONCE = 1,
}
