using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Content;

namespace QxFrame;

/// <summary>
/// One prioritised channel of <see cref="AudioManager"/>, a component under the manager's object. It borrows sources
/// from <see cref="AudioSourcePool.Instance"/>, tracks the events it plays, gives finished sources back after each
/// frame's updates and tells its empty callbacks when nothing plays on it any more. Its volume ramps duck it while a
/// higher channel plays and bring it back afterwards.
/// </summary>
/// <remarks>
/// Ramp targets are the event volume times the channel volume (times <see cref="VolumeDecrementPercentage"/> when
/// ducked), held to [0, 1] as source volumes are; ramp steps of 0.1 stop at the target. A play sets its event's target
/// to the volume it starts at, so a ramp under way carries the new source along instead of driving it elsewhere.
/// Main thread only.
/// </remarks>
public class AudioChannel : QxBehaviour
{
    private static readonly WaitForSeconds UpStep = new(0.1f);
    private static readonly WaitForSeconds DownStep = new(0.2f);

    /// <summary>The channel's id and priority; valid ids are 0 to 2.</summary>
    public AudioChannelId ChannelId;

    /// <summary>Channel volume, multiplied into every event volume.</summary>
    public float Volume = 1f;

    /// <summary>Factor (0 to 1) applied to the volumes while a higher channel plays.</summary>
    public float VolumeDecrementPercentage = 0.5f;

    /// <summary>The channel is refused sources once it holds this many (playing or fading out).</summary>
    public int MaxAudioSourceUsage = 10;

    private readonly List<AudioEvent> playingEvents = new();
    private ChannelEmptyCallback? channelEmptyCallback;
    private Routine? restoreRoutine;
    private Routine? decrementRoutine;
    private string logTag = "";

    /// <summary>Told when the channel's last event has stopped.</summary>
    public delegate void ChannelEmptyCallback(AudioChannel channel);

    /// <summary>Run when a fade-out of the channel ends.</summary>
    public delegate void FadeOutFinishCallback();

    /// <summary>The events with sources on this channel, in order of first play.</summary>
    public IReadOnlyList<AudioEvent> PlayingEvents => playingEvents;

    /// <summary>Whether the upward (restoring) ramp runs.</summary>
    public bool IsRestoring => restoreRoutine is { IsFinished: false };

    /// <summary>Whether the downward (ducking) ramp runs.</summary>
    public bool IsDucking => decrementRoutine is { IsFinished: false };

    protected override void Awake()
    {
        base.Awake();
        logTag = ChannelId.ToString();
    }

    /// <summary>Whether any event plays on this channel.</summary>
    public bool IsThereAnyEventPlaying() => playingEvents.Count > 0;

    public void RegisterChannelEmptyCallback(ChannelEmptyCallback callback) => channelEmptyCallback += callback;

    public void DeregisterChannelEmptyCallback(ChannelEmptyCallback callback) => channelEmptyCallback -= callback;

    /// <summary>A source from the pool for this channel, or none when the pool has none or the channel holds its limit.</summary>
    public AudioSource? GetFreeAudioSource()
    {
        if (AudioSourcePool.Instance is not { } pool)
        {
            SoundLog.Error(logTag, "GetFreeAudioSource no AudioSourcePool");
            return null;
        }
        // Counted in sources (lent and not yet back, fading ones too), not in events: one event must not take them all.
        if (pool.GetUsage(ChannelId) < MaxAudioSourceUsage)
            return pool.RequestAudioSource(ChannelId);
        SoundLog.Warning(logTag, "GetFreeAudioSource PlayingAudioEvents.Count >= MaxAudioSourceUsage ignore");
        return null;
    }

    /// <summary>Gives a source back to the pool under this channel's id.</summary>
    public void ReclaimAudioSource(AudioSource audioSource)
    {
        if (AudioSourcePool.Instance is { } pool)
            pool.ReclaimAudioSource(ChannelId, audioSource);
        else if (EngineObject.IsAlive(audioSource))
            audioSource.Stop();
    }

    /// <summary>
    /// Plays the event on a pooled source; false when it is refused (another channel's event, a skipped play, the play
    /// limit with <see cref="PlayCountExaustedBehaviour.Stop"/>, no clip, no free source).
    /// </summary>
    public bool PlayAudioEvent(AudioEvent audioEvent, bool highAudioChannelEventPlaying)
    {
        ArgumentNullException.ThrowIfNull(audioEvent);
        if (audioEvent.ChannelId != ChannelId)
        {
            SoundLog.Error(logTag, "PlayAudioEvent channel id mismatch");
            SoundLog.Error(logTag, "ChannelId = ", ChannelId);
            SoundLog.Error(logTag, "audioEvent ChannelId = ", audioEvent.ChannelId);
            return false;
        }
        if (!audioEvent.CanIPlayEvent())
            return false;
        if (audioEvent.PlayCountLimit != 0 && audioEvent.PlayingAudioSources.Count >= audioEvent.PlayCountLimit)
        {
            SoundLog.Debug(logTag, "audioEvent play count exceed limit");
            if (audioEvent.PlayCountExaustedBehaviour == PlayCountExaustedBehaviour.Stop)
            {
                SoundLog.Debug(logTag, "PlayAudioEvent stop play");
                return false;
            }
            SoundLog.Debug(logTag, "PlayAudioEvent replace first");
            PopAudioEventFirstAudioSource(audioEvent);
        }
        AudioClip? clip = audioEvent.SelectPlayClip();
        if (clip is null)
            return false;
        SoundLog.Debug(logTag, "PlayAudioEvent select clip name = ", clip.Name);
        SoundLog.Debug(logTag, "PlayAudioEvent PackAudioSource");
        AudioSource? source = PackAudioSource(clip, audioEvent, highAudioChannelEventPlaying);
        if (source is null)
            return false;
        audioEvent.TargetVolume = Math.Clamp(CalcEventVolume(audioEvent, highAudioChannelEventPlaying), 0f, 1f);
        SoundLog.Debug(logTag, "Play event");
        source.Play();
        if (!playingEvents.Contains(audioEvent))
        {
            SoundLog.Debug(logTag, "PlayAudioEvent insert audio event for tracking");
            playingEvents.Add(audioEvent);
        }
        return true;
    }

    /// <summary>
    /// Stops every source of the event and gives them back to the pool. After this frame's updates the event leaves the
    /// channel, and an emptied channel tells its callbacks (so lower channels are restored). False when the event does
    /// not play here.
    /// </summary>
    public bool StopAudioEvent(AudioEvent audioEvent)
    {
        ArgumentNullException.ThrowIfNull(audioEvent);
        if (!playingEvents.Contains(audioEvent))
            return false;
        SoundLog.Debug(logTag, "StopAudioEvent ", audioEvent.Name);
        List<AudioSource> sources = audioEvent.PlayingAudioSources;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            AudioSource source = sources[i];
            sources.RemoveAt(i);
            ReclaimAudioSource(source);
        }
        return true;
    }

    /// <summary>The start volume of a source: event volume × channel volume, × the duck factor while a higher channel plays.</summary>
    public float CalcEventVolume(AudioEvent audioEvent, bool highAudioChannelEventPlaying)
    {
        ArgumentNullException.ThrowIfNull(audioEvent);
        float volume = audioEvent.Volume * Volume;
        return highAudioChannelEventPlaying ? volume * VolumeDecrementPercentage : volume;
    }

    /// <summary>A free source set up for the event (clip, start volume, blend, loop, pitch, distances) and listed on it; none when no source is free.</summary>
    public AudioSource? PackAudioSource(AudioClip clip, AudioEvent audioEvent, bool highAudioChannelEventPlaying)
    {
        ArgumentNullException.ThrowIfNull(audioEvent);
        AudioSource? source = GetFreeAudioSource();
        if (source is null)
            return null;
        source.Clip = clip;
        source.Volume = CalcEventVolume(audioEvent, highAudioChannelEventPlaying);
        source.SpatialBlend = audioEvent.PanLevel;
        source.Loop = audioEvent.IsLoop;
        source.Pitch = audioEvent.Pitch;
        source.MinDistance = audioEvent.MinDistance;
        source.MaxDistance = audioEvent.MaxDistance;
        (audioEvent.PlayingAudioSources ??= new List<AudioSource>()).Add(source);
        return source;
    }

    /// <summary>Starts ducking the channel's events; ignored when nothing plays or a duck runs; a restore under way is stopped.</summary>
    public void DecrementVolumeWhenHighPriorityChannelPlaying()
    {
        SoundLog.Debug(logTag, "DecrementVolumeWhenHighPriorityChannelPlaying called");
        if (!IsThereAnyEventPlaying())
        {
            SoundLog.Debug(logTag, "DecrementVolumeWhenHighPriorityChannelPlaying channel empty, ignore");
            return;
        }
        if (IsDucking)
        {
            SoundLog.Debug(logTag, "DecrementVolumeWhenHighPriorityChannelPlaying coroutine running, ignore");
            return;
        }
        if (restoreRoutine is not null)
        {
            SoundLog.Debug(logTag, "DecrementVolumeWhenHighPriorityChannelPlaying stop increasing volume operation");
            StopRoutine(restoreRoutine);
            restoreRoutine = null;
        }
        foreach (AudioEvent e in playingEvents)
            e.TargetVolume = Math.Clamp(e.Volume * Volume * VolumeDecrementPercentage, 0f, 1f);
        decrementRoutine = StartRoutine(BatchVolumeOperationCoroutine(false));
    }

    /// <summary>Starts bringing the channel's events back to their volume; ignored when a restore runs or nothing plays; a duck under way is stopped.</summary>
    public void RestoreDefaultVolume()
    {
        SoundLog.Debug(logTag, "RestoreDefaultVolume called");
        if (IsRestoring)
        {
            SoundLog.Debug(logTag, "RestoreDefaultVolume coroutine running, ignore");
            return;
        }
        if (!IsThereAnyEventPlaying())
        {
            SoundLog.Debug(logTag, "RestoreDefaultVolume channel empty, ignore");
            return;
        }
        if (decrementRoutine is not null)
        {
            SoundLog.Debug(logTag, "RestoreDefaultVolume stop decreasing volume cortinue");
            StopRoutine(decrementRoutine);
            decrementRoutine = null;
        }
        foreach (AudioEvent e in playingEvents)
            e.TargetVolume = Math.Clamp(e.Volume * Volume, 0f, 1f);
        restoreRoutine = StartRoutine(BatchVolumeOperationCoroutine(true));
    }

    /// <summary>
    /// Moves every tracked source towards its event's target by 0.1 a pass, a pass every 0.1 s upward and every 0.2 s
    /// downward, until a pass changes nothing.
    /// </summary>
    public IEnumerator BatchVolumeOperationCoroutine(bool inc)
    {
        while (true)
        {
            bool complete = true;
            SoundLog.Debug(logTag, "Assume batch volume operation success");
            for (int e = 0; e < playingEvents.Count; e++)
            {
                AudioEvent audioEvent = playingEvents[e];
                float target = audioEvent.TargetVolume;
                List<AudioSource> sources = audioEvent.PlayingAudioSources;
                for (int s = 0; s < sources.Count; s++)
                {
                    AudioSource source = sources[s];
                    float volume = source.Volume;
                    if (inc && volume < target)
                    {
                        source.Volume = Math.Min(volume + 0.1f, target);
                        SoundLog.Debug(logTag, "Increasing ", source.Clip?.Name, " volume volume = ", source.Volume);
                        complete = false;
                    }
                    else if (!inc && volume > target)
                    {
                        source.Volume = Math.Max(volume - 0.1f, target);
                        SoundLog.Debug(logTag, "Decreasing ", source.Clip?.Name, " volume volume = ", source.Volume);
                        complete = false;
                    }
                }
            }
            yield return inc ? UpStep : DownStep;
            if (complete)
            {
                SoundLog.Debug(logTag, "Batch volume operation success, break loop");
                if (inc)
                    restoreRoutine = null;
                else
                    decrementRoutine = null;
                yield break;
            }
        }
    }

    /// <summary>Lowers the source by 0.1 every 0.2 s to <paramref name="v"/> (or to where the next step would reach 0), then runs <paramref name="finishCallback"/>.</summary>
    public IEnumerator FadeOut(AudioSource audioSource, float v, FadeOutFinishCallback? finishCallback)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        SoundLog.Debug(logTag, "FadeOut audio source clip name = ", audioSource.Clip?.Name);
        while (audioSource.Volume > v && audioSource.Volume - 0.1f > 0)
        {
            audioSource.Volume -= 0.1f;
            SoundLog.Debug(logTag, "Decreasing ", audioSource.Clip?.Name, " volume volume = ", audioSource.Volume);
            yield return DownStep;
        }
        audioSource.Volume = v;
        finishCallback?.Invoke();
    }

    /// <summary>Raises the source by 0.1 every 0.1 s to <paramref name="v"/> (held to [0, 1], the range of a volume).</summary>
    public IEnumerator FadeIn(AudioSource audioSource, float v)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        float target = Math.Clamp(v, 0f, 1f);
        while (audioSource.Volume < target)
        {
            audioSource.Volume = Math.Min(audioSource.Volume + 0.1f, target);
            SoundLog.Debug(logTag, "Increasing ", audioSource.Clip?.Name, " volume volume = ", audioSource.Volume);
            yield return UpStep;
        }
        audioSource.Volume = target;
    }

    /// <summary>Takes the event's oldest source out and fades it to silence (about 2 s from 1), then back to the pool.</summary>
    public AudioSource? PopAudioEventFirstAudioSource(AudioEvent audioEvent)
    {
        ArgumentNullException.ThrowIfNull(audioEvent);
        ReturnFinishedSources(audioEvent);
        List<AudioSource> sources = audioEvent.PlayingAudioSources;
        if (sources.Count == 0)
        {
            SoundLog.Error(logTag, "PopFirstAudioSource ignore audioEvent.TrackAudioSources.Count zero");
            return null;
        }
        AudioSource first = sources[0];
        sources.RemoveAt(0);
        StartRoutine(FadeOut(first, 0f, () =>
        {
            ReclaimAudioSource(first);
            SoundLog.Debug(logTag, "PopFirstAudioSource finished");
        }));
        return first;
    }

    /// <summary>Traces the tracked events (debug level).</summary>
    public void DumpPlayingEvent()
    {
        if (playingEvents.Count == 0)
        {
            SoundLog.Debug(logTag, "DumpPlayingEvent empty");
            return;
        }
        SoundLog.Debug(logTag, "DumpPlayingEvent : ");
        foreach (AudioEvent e in playingEvents)
            e.Dump();
    }

    protected override void LateUpdate()
    {
        if (playingEvents.Count == 0)
            return;
        for (int i = playingEvents.Count - 1; i >= 0; i--)
        {
            AudioEvent audioEvent = playingEvents[i];
            ReturnFinishedSources(audioEvent);
            if (audioEvent.PlayingAudioSources.Count == 0)
                playingEvents.RemoveAt(i);
        }
        if (playingEvents.Count > 0 || channelEmptyCallback is null)
            return;
        try
        {
            channelEmptyCallback(this);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    // Finished sources of a one-shot event go back to the pool; looping ones are never finished.
    private void ReturnFinishedSources(AudioEvent audioEvent)
    {
        if (audioEvent.IsLoop)
            return;
        List<AudioSource> sources = audioEvent.PlayingAudioSources;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            AudioSource source = sources[i];
            if (source.IsPlaying)
                continue;
            sources.RemoveAt(i);
            ReclaimAudioSource(source);
        }
    }
}
