namespace QxFrame;

/// <summary>
/// Plays <see cref="AudioEvent"/>s on the prioritised <see cref="AudioChannel"/>s under its object, sources coming from
/// <see cref="AudioSourcePool.Instance"/>. An event that starts ducks every lower channel; when a channel empties and no
/// higher one plays, the highest lower channel that still plays is brought back up (a channel further down follows when
/// that one empties in turn).
/// </summary>
/// <remarks>
/// <para>Nothing in the framework calls it: scene events and scripts do. <see cref="Mute"/> is on unless the template
/// sets it off, and while it is on no event plays (stopping still works).</para>
/// <para>The channels are those on the manager's object and its active descendants when it is made; a channel whose id is not 0 to
/// 2 is logged and left out, and the rest are set up as usual. Main thread only.</para>
/// </remarks>
public class AudioManager : QxBehaviour
{
    private const string LogTag = "AudioManager";

    /// <summary>While true, <see cref="PlayAudioEvent"/> does nothing.</summary>
    public bool Mute = true;

    private AudioChannel[] channels = [];

    /// <summary>The manager made last, until it is destroyed.</summary>
    public static AudioManager? Instance { get; private set; }

    /// <summary>The set-up channels, by id ascending.</summary>
    public IReadOnlyList<AudioChannel> Channels => channels;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
        channels = GetComponentsInChildren<AudioChannel>();
        SetupChannels();
    }

    protected override void OnDestroy()
    {
        foreach (AudioChannel channel in channels)
            channel.DeregisterChannelEmptyCallback(ChannelEmptyCallback);
        if (Instance == this)
            Instance = null;
        base.OnDestroy();
    }

    /// <summary>Plays the event on its channel and ducks the lower channels; a refused play ducks nothing.</summary>
    public void PlayAudioEvent(AudioEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        if (Mute)
            return;
        if (evt.ChannelId > AudioChannelId.BattleChannel || evt.ChannelId < AudioChannelId.BackgroundChannel)
        {
            SoundLog.Error(LogTag, "PlayEvent invalid channel id");
            evt.Dump();
            return;
        }
        AudioChannel? channel = GetAudioChannelById(evt.ChannelId);
        if (channel is null)
        {
            SoundLog.Error(LogTag, "Cannot get channel id");
            evt.Dump();
            return;
        }
        bool high = IsThereAnyHighPriorityChannelPlaying(channel);
        if (!channel.PlayAudioEvent(evt, high))
        {
            SoundLog.Warning(LogTag, "PlayEvent failed");
            return;
        }
        foreach (AudioChannel lower in channels)
        {
            if (lower.ChannelId < evt.ChannelId)
                lower.DecrementVolumeWhenHighPriorityChannelPlaying();
        }
    }

    /// <summary>
    /// Stops the event on its channel, sources back to the pool; the channel's emptying then restores the channels below
    /// as when a one-shot ends. This is the one way to end a looping event. False when it does not play.
    /// </summary>
    public bool StopAudioEvent(AudioEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        return GetAudioChannelById(evt.ChannelId)?.StopAudioEvent(evt) ?? false;
    }

    /// <summary>The first channel with that id, or none.</summary>
    public AudioChannel? GetAudioChannelById(AudioChannelId id)
    {
        foreach (AudioChannel channel in channels)
        {
            if (channel.ChannelId == id)
                return channel;
        }
        return null;
    }

    /// <summary>Whether a channel of a higher id than <paramref name="channel"/> tracks any event.</summary>
    public bool IsThereAnyHighPriorityChannelPlaying(AudioChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        foreach (AudioChannel other in channels)
        {
            if (other.ChannelId > channel.ChannelId && other.IsThereAnyEventPlaying())
            {
                SoundLog.Debug(LogTag, "Find high priority channel, id = ", other.ChannelId);
                return true;
            }
        }
        return false;
    }

    /// <summary>The empty callback of every channel.</summary>
    public void ChannelEmptyCallback(AudioChannel channel) => RestoreAllChannelVolume(channel);

    /// <summary>Restores the highest channel below <paramref name="emptyChannel"/> that plays, unless a higher channel plays.</summary>
    public void RestoreAllChannelVolume(AudioChannel emptyChannel)
    {
        ArgumentNullException.ThrowIfNull(emptyChannel);
        SoundLog.Debug(LogTag, "ChannelEmptyCallback called channelId = ", emptyChannel.ChannelId);
        foreach (AudioChannel other in channels)
        {
            if (other.ChannelId > emptyChannel.ChannelId && other.IsThereAnyEventPlaying())
            {
                SoundLog.Debug(LogTag, "Find high priority channel, id = ", other.ChannelId, " ignore restore");
                return;
            }
        }
        for (int i = channels.Length - 1; i >= 0; i--)
        {
            AudioChannel lower = channels[i];
            if (lower.ChannelId < emptyChannel.ChannelId && lower.IsThereAnyEventPlaying())
            {
                SoundLog.Debug(LogTag, "Find first non-emtpy low priority channel, id = ", lower.ChannelId);
                lower.RestoreDefaultVolume();
                return;
            }
        }
    }

    private void SetupChannels()
    {
        var valid = new List<AudioChannel>(channels.Length);
        foreach (AudioChannel channel in channels)
        {
            // One bad channel is left out rather than leaving every channel without its restore.
            if (channel.ChannelId > AudioChannelId.BattleChannel || channel.ChannelId < AudioChannelId.BackgroundChannel)
                SoundLog.Error(LogTag, "AudioChannelId Configure invalid id = ", channel.ChannelId);
            else
                valid.Add(channel);
        }
        channels = valid.OrderBy(c => c.ChannelId).ToArray(); // stable: channels of one id keep their order
        foreach (AudioChannel channel in channels)
            channel.RegisterChannelEmptyCallback(ChannelEmptyCallback);
    }
}
