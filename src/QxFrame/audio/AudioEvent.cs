using System.Globalization;
using System.Text;
using Engine;
using Engine.Audio;
using Engine.Content;

namespace QxFrame;

/// <summary>
/// One sound event, a data asset made in the content tool: the candidate clips, the channel, volume, pitch, looping, 3D
/// distances, random or sequential choice of clip, a chance of skipping a play and a limit on simultaneous plays. At run
/// time it also lists the sources that play it, for <see cref="AudioChannel"/>.
/// </summary>
/// <remarks>The run-time fields are not part of the asset and start empty on every load. Main thread only.</remarks>
public class AudioEvent : DataAsset
{
    private const string LogTag = "AudioEvent";

    /// <summary>Minimum distance of the 3D roll-off, given to the source.</summary>
    public float MinDistance = 1.0f;

    /// <summary>Maximum distance of the 3D roll-off, given to the source.</summary>
    public float MaxDistance = 500.0f;

    /// <summary>Spatial blend given to the source: 0 plain stereo, 1 fully positional.</summary>
    public float PanLevel = 1.0f;

    /// <summary>True: a clip at random; false: the clips in list order, each once per cycle.</summary>
    public bool RandomPlay = true;

    /// <summary>Chance (0 to 1) that a play request is skipped: 0 never, 1 always.</summary>
    public float VacancyRate;

    /// <summary>Event volume, multiplied by the channel's.</summary>
    public float Volume = 1.0f;

    public float Pitch = 1.0f;

    /// <summary>The source loops; looping sources are never taken back as finished.</summary>
    public bool IsLoop;

    /// <summary>Simultaneous sources at which <see cref="PlayCountExaustedBehaviour"/> applies; 0 is no limit.</summary>
    public int PlayCountLimit;

    public PlayCountExaustedBehaviour PlayCountExaustedBehaviour = PlayCountExaustedBehaviour.Stop;

    public AudioChannelId ChannelId = AudioChannelId.BackgroundChannel;

    public List<AudioClip>? AudioClips;

    /// <summary>Run time: the sources that play the event, oldest first.</summary>
    [NonSerialized]
    public List<AudioSource> PlayingAudioSources = new();

    /// <summary>Run time: the volume the channel's ramp moves this event's sources towards.</summary>
    [NonSerialized]
    public float TargetVolume;

    /// <summary>Run time: the position of the next clip in sequential mode.</summary>
    [NonSerialized]
    public int sequenceIndex;

    /// <summary>Whether this play request goes ahead, drawing against <see cref="VacancyRate"/>.</summary>
    public virtual bool CanIPlayEvent()
    {
        if (VacancyRate <= 0)
            return true;
        // The draw can be exactly 1, so a rate of 1 is "always skip" in its own right.
        if (VacancyRate >= 1 || EngineRandom.Value < VacancyRate)
        {
            SoundLog.Debug(LogTag, "CanIPlayEvent VacancyRate bypass");
            return false;
        }
        return true;
    }

    /// <summary>The clip to play, or none (with an error line) when the event has no clips.</summary>
    public virtual AudioClip? SelectPlayClip()
    {
        if (AudioClips is null)
        {
            SoundLog.Error(LogTag, "SelectPlayClip AudioClips null");
            return null;
        }
        if (AudioClips.Count == 0)
        {
            SoundLog.Error(LogTag, "SelectPlayClip AudioClips Count zero");
            return null;
        }
        if (RandomPlay)
            return AudioClips[EngineRandom.Range(0, AudioClips.Count)];
        if (sequenceIndex >= AudioClips.Count || sequenceIndex < 0)
            sequenceIndex = 0;
        return AudioClips[sequenceIndex++];
    }

    /// <summary>Traces the event's clips, settings and playing sources (debug level).</summary>
    public void Dump()
    {
        if (SoundLog.logLevel > LogLevel.Debug)
            return;
        var text = new StringBuilder(" clip : ");
        if (AudioClips is null)
        {
            text.Append("no clip specified");
        }
        else
        {
            foreach (AudioClip clip in AudioClips)
                text.Append(clip?.Name).Append(' ');
        }
        text.Append(CultureInfo.InvariantCulture,
            $"ChannelId = {ChannelId}, Volume = {Volume}, Pitch = {Pitch}, IsLoop = {IsLoop}, RandomPlay = {RandomPlay}, VacancyRate = {VacancyRate}, PlayCountLimit = {PlayCountLimit} PlayCountExaustedBehaviour = {PlayCountExaustedBehaviour} ");
        foreach (AudioSource source in PlayingAudioSources)
            text.Append(CultureInfo.InvariantCulture, $"PlayingAudioSources: {source.Clip?.Name} volume({source.Volume})");
        SoundLog.Debug(LogTag, text.ToString());
    }
}
