using System.Globalization;
using System.Text;
using Engine.Audio;

namespace QxFrame;

/// <summary>
/// A fixed set of audio sources on this object, made once at creation and lent to the channels of
/// <see cref="AudioManager"/>; counts per channel how many are out (lent minus returned).
/// </summary>
/// <remarks>The pool made last is <see cref="Instance"/> until it is destroyed. Main thread only.</remarks>
public class AudioSourcePool : QxBehaviour
{
    private const string LogTag = "AudioSourcePool";

    /// <summary>Number of sources the pool makes at creation.</summary>
    public int MaxAudioSource;

    private readonly Stack<AudioSource> freeSources = new();
    private readonly Dictionary<AudioChannelId, int> channelUsage = new();

    /// <summary>The pool the channels borrow from.</summary>
    public static AudioSourcePool? Instance { get; private set; }

    /// <summary>Sources not lent out.</summary>
    public int FreeCount => freeSources.Count;

    /// <summary>Sources lent to <paramref name="id"/> and not returned (negative after returns it never borrowed).</summary>
    public int GetUsage(AudioChannelId id) => channelUsage.TryGetValue(id, out int n) ? n : 0;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
        Init(MaxAudioSource);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
        base.OnDestroy();
    }

    /// <summary>Adds <paramref name="maxAudioSource"/> sources that do not play by themselves; the first made is the first lent.</summary>
    public void Init(int maxAudioSource)
    {
        MaxAudioSource = maxAudioSource;
        var made = new AudioSource[Math.Max(0, maxAudioSource)];
        for (int i = 0; i < made.Length; i++)
        {
            made[i] = SceneObject.AddComponent<AudioSource>();
            made[i].PlayOnAwake = false;
        }
        for (int i = made.Length - 1; i >= 0; i--)
            freeSources.Push(made[i]);
    }

    /// <summary>A free source for channel <paramref name="id"/>, or none (with a warning trace) when all are out.</summary>
    public AudioSource? RequestAudioSource(AudioChannelId id)
    {
        SoundLog.Debug(LogTag, "RequestAudioSource called channel id = ", id);
        if (freeSources.Count == 0)
        {
            SoundLog.Warning(LogTag, "RequestAudioSource cannot find free audiosource");
            return null;
        }
        AudioSource source = freeSources.Pop();
        if (source.Clip is not null)
        {
            SoundLog.Error(LogTag, "AudioSource pop from pool is invalid");
            source.Clip = null;
        }
        SoundLog.Debug(LogTag, "RequestAudioSource pool remaining = ", freeSources.Count);
        AddUsage(id, 1);
        return source;
    }

    /// <summary>Takes a source back from channel <paramref name="id"/>: stopped, without its clip.</summary>
    public void ReclaimAudioSource(AudioChannelId id, AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        SoundLog.Debug(LogTag, "ReclaimAudioSource called channel id = ", id, " Source = ", source.Clip?.Name);
        AddUsage(id, -1);
        if (source.IsPlaying)
        {
            SoundLog.Debug(LogTag, "ReclaimAudioSource playing audio source, clip name = ", source.Clip?.Name);
            source.Stop();
        }
        source.Clip = null;
        freeSources.Push(source);
        SoundLog.Debug(LogTag, "ReclaimAudioSource pool remaining = ", freeSources.Count);
    }

    /// <summary>Traces the sources out per channel (debug level).</summary>
    public void DumpUsage()
    {
        if (channelUsage.Count == 0)
        {
            SoundLog.Debug(LogTag, "AudioSourcePool usage empty");
            return;
        }
        if (SoundLog.logLevel > LogLevel.Debug)
            return;
        var text = new StringBuilder("AudioSourcePool usage: ");
        foreach (KeyValuePair<AudioChannelId, int> entry in channelUsage)
            text.Append(CultureInfo.InvariantCulture, $"{entry.Key} : {entry.Value}\t");
        SoundLog.Debug(LogTag, text.ToString());
    }

    private void AddUsage(AudioChannelId id, int amount) => channelUsage[id] = GetUsage(id) + amount;
}
