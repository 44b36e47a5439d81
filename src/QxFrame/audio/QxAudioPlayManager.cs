using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Content;
using QxPlugins;

namespace QxFrame;

/// <summary>
/// The game's player of background music and sound effects, one per game, driven by the scripts (and by
/// <see cref="AudioPlay"/> and <see cref="ClickAudioPlay"/> through <see cref="QxPluginAudioPlayDelegate"/>). Every
/// playback is an <see cref="AudioSourceItem"/> with an audio source of its own on this object, known by a play
/// identifier; identifiers count from 1, music and effects share the counter, and 0 means "not played".
/// </summary>
/// <remarks>
/// <para>A clip is given as a clip object or as an asset path "bundle|asset" (exactly one bar), loaded through the
/// registered <see cref="IAssetService"/>. Two switches, both off at start, gate what they name: the effect switch the
/// effects, the music switch the music. Switching one off stops nothing that plays.</para>
/// <para>When the music changes by path, the old music fades out over 2 seconds while the new clip loads; the new clip
/// plays at volume 1 when it arrives, and if it cannot come the old music plays on at the volume it had.</para>
/// <para>Each frame, finished <see cref="QxAudioPlayManagerType.ONCE"/> items and stopped items are reaped: a finished
/// item's callback runs (a failing callback is logged), its source stops and is destroyed a second later, and its clip
/// handle is given back. An item whose clip cannot come (bad path, failed load, no answer within
/// <see cref="ClipWaitTimeout"/>) is reaped as stopped. Main thread only.</para>
/// </remarks>
public class QxAudioPlayManager : QxBehaviour
{
    /// <summary>The pitch given to the source of every item that <see cref="Play(AudioClip, QxAudioPlayManagerType, bool, Action{AudioSource})"/> makes.</summary>
    public static float pitch = 1.0f;

    /// <summary>
    /// Unscaled seconds an item waits for its clip before it is given up. The asset service fails a load after its own
    /// time-out; this also covers a load whose answer was dropped (its handle unloaded meanwhile).
    /// </summary>
    public static float ClipWaitTimeout = 90f;

    private static QxAudioPlayManager? _instance;

    private readonly Dictionary<uint, AudioSourceItem> audioItems = new();
    private readonly List<uint> finishedAudioIdxs = new();
    private bool _canPlayBackMusic;
    private bool _canPlayEffectMusic;

    /// <summary>The registered manager: the first one made while none was registered; none after it is destroyed.</summary>
    public static QxAudioPlayManager? instance => _instance;

    /// <summary>The last issued play identifier (0 before the first).</summary>
    public uint lastAudioIdx { get; private set; }

    /// <summary>The music switch; off at start. Writing only stores it.</summary>
    public bool canPlayBackMusic
    {
        get => _canPlayBackMusic;
        set => _canPlayBackMusic = value;
    }

    /// <summary>The effect switch; off at start. Writing only stores it.</summary>
    public bool canPlayEffectMusic
    {
        get => _canPlayEffectMusic;
        set => _canPlayEffectMusic = value;
    }

    /// <summary>The clip of the current background music.</summary>
    public AudioClip? backMusic { get; set; }

    /// <summary>The registered items by play identifier.</summary>
    internal IReadOnlyDictionary<uint, AudioSourceItem> Items => audioItems;

    protected override void Awake()
    {
        base.Awake();
        if (_instance is null || _instance.Destroyed)
            _instance = this;
    }

    protected override void Update()
    {
        finishedAudioIdxs.Clear();
        float now = Time.UnscaledElapsed;
        foreach (KeyValuePair<uint, AudioSourceItem> pair in audioItems)
        {
            AudioSourceItem item = pair.Value;
            if (item.WaitingForClip && now - item.LoadStartedAt > ClipWaitTimeout)
            {
                Diagnostic.Level_Warn("audio clip did not come in time!{0}", item.soundFileName);
                item.Fail(item.isBackMusic);
            }
            AudioSource source = item.audioSource;
            bool finished = item.QxAudioPlayManagerType == QxAudioPlayManagerType.ONCE && source.Clip is not null && !source.IsPlaying;
            if (finished || item.isForceStop || !IsAlive(source))
                finishedAudioIdxs.Add(pair.Key);
        }
        // Callbacks run from the list, not during the walk, so they may start or stop sounds.
        foreach (uint idx in finishedAudioIdxs)
        {
            if (!audioItems.TryGetValue(idx, out AudioSourceItem? item))
                continue;
            if (item.onPlayFinishCallback is { } callback)
            {
                item.onPlayFinishCallback = null;
                try
                {
                    callback(item.audioSource);
                }
                catch (Exception e)
                {
                    Log.Error(e);
                }
            }
            Reap(item);
            audioItems.Remove(idx);
        }
    }

    protected override void OnDestroy()
    {
        foreach (AudioSourceItem item in audioItems.Values)
            Reap(item);
        audioItems.Clear();
        if (_instance == this)
            _instance = null;
        base.OnDestroy();
    }

    /// <summary>
    /// Plays a clip object as a new item and returns its identifier; 0, and nothing made, when the switch of its kind is
    /// off (the music switch for <paramref name="isBackMusic"/>, the effect switch otherwise) or there is no clip.
    /// </summary>
    public uint Play(AudioClip? audioClip, QxAudioPlayManagerType type, bool isBackMusic, Action<AudioSource>? onPlayFinishCallback)
    {
        if (!SwitchOn(isBackMusic))
            return 0;
        if (!IsAlive(audioClip))
        {
            Diagnostic.Level_Warn("audio clip is empty!{0}", SceneObject.Name);
            return 0;
        }
        AudioSourceItem item = NewItem(type, isBackMusic, onPlayFinishCallback);
        item.audioSource.Pitch = pitch;
        item.audioSource.Clip = audioClip;
        item.audioSource.Play();
        return Register(item);
    }

    /// <summary>
    /// Plays an asset path ("bundle|asset") as a new item and returns its identifier, or 0 when the switch of its kind is
    /// off. The source starts when the clip arrives.
    /// </summary>
    public uint Play(string? soundFileName, QxAudioPlayManagerType type, bool isBackMusic, Action<AudioSource>? onPlayFinishCallback)
    {
        if (!SwitchOn(isBackMusic))
            return 0;
        AudioSourceItem item = NewItem(type, isBackMusic, onPlayFinishCallback);
        item.audioSource.Pitch = pitch;
        item.soundFileName = soundFileName;
        StartLoadAudioClip(item, isBackMusic);
        return Register(item);
    }

    /// <summary>
    /// Makes a clip object the background music. With the music switch off only the clip and the loop mode are recorded;
    /// a clip of the same name as the one playing goes on from where it is. A music load still under way is given up.
    /// </summary>
    public void PlayBackMusic(AudioClip? audioClip, QxAudioPlayManagerType type)
    {
        backMusic = audioClip;
        AudioSourceItem item = MusicItem(type);
        item.CancelLoad();
        StopMusicFade(item, restoreVolume: true);
        if (!canPlayBackMusic)
            return;
        AudioSource source = item.audioSource;
        if (source.IsPlaying && source.Clip is { } playing && audioClip is not null && playing.Name == audioClip.Name)
            return;
        source.Clip = audioClip;
        source.Time = 0f;
        source.Volume = 1f;
        source.Play();
        item.PlayingPath = null;
    }

    /// <summary>
    /// Makes an asset path the background music: loads it unless that very path is the music that plays (then it goes on,
    /// and a load of other music under way is given up). The music switch is consulted when the clip arrives.
    /// </summary>
    public void PlayBackMusic(string? soundFileName, QxAudioPlayManagerType type)
    {
        AudioSourceItem item = MusicItem(type);
        item.soundFileName = soundFileName;
        AudioSource source = item.audioSource;
        bool same = source.IsPlaying && (item.PlayingPath is { } playingPath
            ? playingPath == soundFileName
            : backMusic is { } music && SplitAudioPath(soundFileName, out _, out string assetName) && assetName == music.Name);
        if (!same)
        {
            StartLoadAudioClip(item, true);
            return;
        }
        item.CancelLoad();
        StopMusicFade(item, restoreVolume: true);
    }

    /// <summary>Starts loading a clip into the asset service without playing it; the handle is not kept.</summary>
    public void PreLoadAudioClip(string? soundFileName)
    {
        if (!SplitAudioPath(soundFileName, out string bundlePath, out string assetName))
        {
            Diagnostic.Level_Warn("PreLoadAudioClip path is not valid!{0}", soundFileName);
            return;
        }
        Services.GetService<IAssetService>()?.LoadAsset<AudioClip>(bundlePath, assetName, null, false);
    }

    /// <summary>
    /// Loads the clip of <paramref name="audioSourceItem"/>'s path with the music or the effect handler. A path that is
    /// not valid (warning "audio path is not valid!") or a missing asset service gives the item up, as a failed load.
    /// </summary>
    public void StartLoadAudioClip(AudioSourceItem audioSourceItem, bool isBackMusic)
    {
        ArgumentNullException.ThrowIfNull(audioSourceItem);
        if (!SplitAudioPath(audioSourceItem.soundFileName, out string bundlePath, out string assetName))
        {
            Diagnostic.Level_Warn("audio path is not valid!{0}", audioSourceItem.soundFileName);
            audioSourceItem.Fail(isBackMusic);
            return;
        }
        if (Services.GetService<IAssetService>() is not { } service)
        {
            audioSourceItem.Fail(isBackMusic);
            return;
        }
        audioSourceItem.StartLoad(service, bundlePath, assetName, isBackMusic);
    }

    /// <summary>Stops the first item whose source holds <paramref name="audioClip"/>; its callback does not run.</summary>
    public void Stop(AudioClip? audioClip)
    {
        foreach (AudioSourceItem item in audioItems.Values)
        {
            if (item.audioSource.Clip == audioClip && IsAlive(audioClip))
            {
                item.GiveUp();
                return;
            }
        }
    }

    /// <summary>Stops every item of that asset path; their callbacks do not run.</summary>
    public void Stop(string? soundFileName)
    {
        foreach (AudioSourceItem item in audioItems.Values)
        {
            if (item.soundFileName == soundFileName)
                item.GiveUp();
        }
    }

    /// <summary>
    /// Stops the music sources and clears their callbacks, and gives up music loads under way. The items stay: a looping
    /// music item serves the next <see cref="PlayBackMusic(string, QxAudioPlayManagerType)"/>, a one-shot one that holds a
    /// clip is reaped as finished.
    /// </summary>
    public void StopBackMusic()
    {
        foreach (AudioSourceItem item in audioItems.Values)
        {
            if (!item.isBackMusic)
                continue;
            item.CancelLoad();
            StopMusicFade(item, restoreVolume: false);
            item.audioSource.Stop();
            item.onPlayFinishCallback = null;
        }
    }

    /// <summary>
    /// Fades <paramref name="audioSource"/> towards silence by its starting volume per <paramref name="FadeTime"/>
    /// seconds of frame time, one step a frame, while it holds the clip it started with. When another clip has taken its
    /// place meanwhile, the starting volume is set back.
    /// </summary>
    public static IEnumerator FadeOut(AudioSource audioSource, float FadeTime)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        float startVolume = audioSource.Volume;
        string audioName = audioSource.Clip?.Name ?? "";
        while (IsAlive(audioSource) && audioSource.Volume > 0 && audioName.Length > 0 && audioSource.Clip?.Name == audioName)
        {
            audioSource.Volume -= startVolume * Time.DeltaTime / FadeTime;
            yield return null;
        }
        if (IsAlive(audioSource) && audioSource.Clip is { } clip && clip.Name != audioName)
            audioSource.Volume = startVolume;
    }

    /// <summary>
    /// Splits an asset path at its bar: valid only when it is not empty and holds exactly one bar. A path that begins with
    /// the bar is valid here; the asset service refuses its empty bundle path.
    /// </summary>
    public static bool SplitAudioPath(string? path, out string bundlePath, out string assetName)
    {
        bundlePath = assetName = "";
        if (string.IsNullOrEmpty(path))
            return false;
        int bar = path.IndexOf('|');
        if (bar < 0 || path.IndexOf('|', bar + 1) >= 0)
            return false;
        bundlePath = path[..bar];
        assetName = path[(bar + 1)..];
        return true;
    }

    /// <summary>Starts the fade of the music that plays while a new clip loads; a fade already under way goes on.</summary>
    internal void StartMusicFade(AudioSourceItem item)
    {
        if (item.FadePending)
            return;
        item.FadePending = true;
        item.FadeStartVolume = item.audioSource.Volume;
        item.Fade = StartRoutine(FadeOut(item.audioSource, 2.0f));
    }

    /// <summary>Ends the music fade, setting the volume back to where it started when asked.</summary>
    internal void StopMusicFade(AudioSourceItem item, bool restoreVolume)
    {
        if (!item.FadePending)
            return;
        item.FadePending = false;
        if (item.Fade is { IsFinished: false } fade)
            StopRoutine(fade);
        item.Fade = null;
        if (restoreVolume && IsAlive(item.audioSource) && IsAlive(item.audioSource.Clip))
            item.audioSource.Volume = item.FadeStartVolume;
    }

    private bool SwitchOn(bool isBackMusic) => isBackMusic ? canPlayBackMusic : canPlayEffectMusic;

    private AudioSourceItem NewItem(QxAudioPlayManagerType type, bool isBackMusic, Action<AudioSource>? onPlayFinishCallback)
    {
        AudioSource source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var item = new AudioSourceItem(this, source)
        {
            QxAudioPlayManagerType = type,
            isBackMusic = isBackMusic,
            isForceStop = false,
            onPlayFinishCallback = onPlayFinishCallback,
        };
        source.Loop = type == QxAudioPlayManagerType.LOOP;
        return item;
    }

    // The first music item that is not being stopped, made and registered when there is none.
    private AudioSourceItem MusicItem(QxAudioPlayManagerType type)
    {
        AudioSourceItem? found = null;
        foreach (AudioSourceItem item in audioItems.Values)
        {
            if (item.isBackMusic && !item.isForceStop)
            {
                found = item;
                break;
            }
        }
        if (found is null)
        {
            AudioSource source = SceneObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            found = new AudioSourceItem(this, source) { isBackMusic = true, isForceStop = false };
            Register(found);
        }
        found.QxAudioPlayManagerType = type;
        found.audioSource.Loop = type == QxAudioPlayManagerType.LOOP;
        return found;
    }

    private uint Register(AudioSourceItem item)
    {
        if (++lastAudioIdx == 0)
            lastAudioIdx = 1; // 0 means "not played"
        item.audioIdx = lastAudioIdx;
        audioItems[lastAudioIdx] = item;
        return lastAudioIdx;
    }

    private void Reap(AudioSourceItem item)
    {
        StopMusicFade(item, restoreVolume: false);
        item.ReleaseAssets();
        if (IsAlive(item.audioSource))
        {
            item.audioSource.Stop();
            Destroy(item.audioSource, 1.0f);
        }
    }
}
