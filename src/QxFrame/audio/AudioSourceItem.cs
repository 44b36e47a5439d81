using Engine;
using Engine.Audio;
using Engine.Content;
using QxPlugins;

namespace QxFrame;

/// <summary>
/// One playback of <see cref="QxAudioPlayManager"/>: its own audio source on the manager's object, the play identifier it
/// is registered under and, for a playback named by an asset path ("bundle|asset"), the handles of its clip loads. Made by
/// the manager only. Main thread only.
/// </summary>
/// <remarks>
/// The item holds one reference on each distinct handle it keeps: <see cref="audioLoadedAsset"/>, and for music the
/// previous clip's <see cref="lastAudioLoadedAsset"/> until the new clip has arrived. Reaping gives them back. Only the
/// latest load of an item counts: a load that a later request, a stop or a time-out has overtaken is ignored when it
/// arrives, and a load the asset service reports during the load call itself is taken once the call has returned.
/// </remarks>
public sealed class AudioSourceItem
{
    /// <summary>The item's own voice, added to the manager's object when the item is made.</summary>
    public AudioSource audioSource;

    public QxAudioPlayManagerType QxAudioPlayManagerType = QxAudioPlayManagerType.LOOP;

    /// <summary>The play identifier the item is registered under; 0 until registered.</summary>
    public uint audioIdx;

    /// <summary>Set by the stop operations (and when the clip cannot come); the item is reaped in the next frame.</summary>
    public bool isForceStop;

    /// <summary>The asset path ("bundle|asset") of a path-based item.</summary>
    public string? soundFileName;

    public bool isBackMusic;

    /// <summary>Music only: the handle of the clip that plays while a new one loads.</summary>
    public LoadedAsset? lastAudioLoadedAsset;

    /// <summary>The handle of the item's current clip load.</summary>
    public LoadedAsset? audioLoadedAsset;

    /// <summary>Run once, with the item's source, when the item is reaped as finished; never for a stopped item.</summary>
    public Action<AudioSource>? onPlayFinishCallback;

    private readonly QxAudioPlayManager _manager;
    private int _loadNumber;
    private bool _musicLoad;
    private AssetLoadCallback<AudioClip>? _pendingCallback;
    private bool _inLoadCall;
    private bool _hasImmediate;
    private AudioClip? _immediateClip;
    private string _immediateName = "";

    internal AudioSourceItem(QxAudioPlayManager manager, AudioSource source)
    {
        _manager = manager;
        audioSource = source;
    }

    /// <summary>True from the start of a clip load until it arrives, fails, times out or is given up.</summary>
    internal bool WaitingForClip { get; private set; }

    /// <summary>Unscaled engine seconds at the start of the current load.</summary>
    internal float LoadStartedAt { get; private set; }

    /// <summary>Music: the asset path of the clip the source holds; none when it holds a clip object or nothing.</summary>
    internal string? PlayingPath;

    /// <summary>Music: the fade of the old clip while a new one loads, and the volume it started from.</summary>
    internal Routine? Fade;

    internal bool FadePending;

    internal float FadeStartVolume;

    /// <summary>Effect load handler: plays the clip that arrived; a failed load gives the item up.</summary>
    public void OnAudioClipLoadCB(AudioClip? audioClip, string assetName)
    {
        EndWait();
        if (isForceStop)
            return;
        if (!EngineObject.IsAlive(audioClip))
        {
            GiveUp();
            return;
        }
        if (!EngineObject.IsAlive(audioSource))
            return;
        audioSource.Clip = audioClip;
        audioSource.Play();
    }

    /// <summary>
    /// Music load handler: makes the clip that arrived the background music (played at volume 1 while the music switch
    /// is on) and lets go of the previous clip's handle. A failed load brings the old music back at the volume its fade
    /// started from, or gives the item up when it has no clip.
    /// </summary>
    public void OnBgAudioClipLoadCB(AudioClip? audioClip, string assetName)
    {
        if (!EngineObject.IsAlive(audioClip))
        {
            CancelLoad();
            if (!isForceStop && EngineObject.IsAlive(audioSource) && !_manager.Destroyed)
                RestoreMusic();
            return;
        }
        EndWait();
        if (isForceStop || !EngineObject.IsAlive(audioSource) || _manager.Destroyed)
            return;
        _manager.backMusic = audioClip;
        if (_manager.canPlayBackMusic)
        {
            _manager.StopMusicFade(this, restoreVolume: false);
            // Compared by object, not name: a new clip that happens to share the old one's name must still replace it.
            if (!(audioSource.IsPlaying && audioSource.Clip == audioClip))
            {
                audioSource.Clip = audioClip;
                audioSource.Play();
            }
            audioSource.Volume = 1f;
            PlayingPath = soundFileName;
        }
        if (lastAudioLoadedAsset is { } last && last != audioLoadedAsset)
            last.Release();
        lastAudioLoadedAsset = null;
    }

    /// <summary>
    /// Starts loading the clip of <see cref="soundFileName"/>. A load of this item that has not arrived yet is given up:
    /// the latest request wins.
    /// </summary>
    internal void StartLoad(IAssetService service, string bundlePath, string assetName, bool music)
    {
        LoadedAsset? playing = WaitingForClip ? lastAudioLoadedAsset : audioLoadedAsset;
        LoadedAsset? superseded = WaitingForClip ? audioLoadedAsset : null;
        AssetLoadCallback<AudioClip>? supersededCallback = _pendingCallback;
        int number = ++_loadNumber;
        AssetLoadCallback<AudioClip> callback = (clip, name) => Arrived(number, clip, name);
        _pendingCallback = callback;
        _musicLoad = music;
        WaitingForClip = true;
        LoadStartedAt = Time.UnscaledElapsed;
        _hasImmediate = false;
        _inLoadCall = true;
        LoadedAsset? loaded;
        try
        {
            loaded = service.LoadAsset(bundlePath, assetName, callback, false);
        }
        finally
        {
            _inLoadCall = false;
        }
        if (loaded is not null && loaded != playing && loaded != superseded)
            loaded.Retain();
        if (superseded is not null)
        {
            superseded.CancelCallback(supersededCallback);
            if (superseded != playing && superseded != loaded)
                superseded.Release();
        }
        if (music)
        {
            lastAudioLoadedAsset = playing;
        }
        else if (playing is not null && playing != loaded)
        {
            playing.Release();
        }
        audioLoadedAsset = loaded;
        if (music && playing is not null && playing != loaded)
            _manager.StartMusicFade(this);
        if (_hasImmediate)
        {
            _hasImmediate = false;
            AudioClip? clip = _immediateClip;
            _immediateClip = null;
            Deliver(clip, _immediateName);
        }
        else if (loaded is null)
        {
            Fail(music); // nothing will be told
        }
    }

    /// <summary>The clip cannot come (bad path, no asset service, no answer in time): as a failed load.</summary>
    internal void Fail(bool music)
    {
        _musicLoad = music;
        if (music)
        {
            OnBgAudioClipLoadCB(null, "");
            return;
        }
        CancelLoad();
        GiveUp();
    }

    /// <summary>Music whose new clip failed: the old clip plays on as before the fade, or the item goes when it has none.</summary>
    private void RestoreMusic()
    {
        _manager.StopMusicFade(this, restoreVolume: true);
        soundFileName = PlayingPath;
        if (!EngineObject.IsAlive(audioSource.Clip))
            GiveUp();
    }

    /// <summary>Gives up a load that has not arrived; music goes back to the handle of the clip that plays.</summary>
    internal void CancelLoad()
    {
        if (!WaitingForClip)
            return;
        EndWait();
        _loadNumber++;
        if (audioLoadedAsset is { } pending)
        {
            pending.CancelCallback(_pendingCallback);
            if (pending != lastAudioLoadedAsset)
                pending.Release();
        }
        audioLoadedAsset = lastAudioLoadedAsset;
        lastAudioLoadedAsset = null;
        _pendingCallback = null;
    }

    /// <summary>Gives back every handle the item holds (reaping, destruction of the manager).</summary>
    internal void ReleaseAssets()
    {
        CancelLoad();
        audioLoadedAsset?.Release();
        audioLoadedAsset = null;
    }

    /// <summary>Marks the item for reaping without its finish callback: it never played, or was stopped.</summary>
    internal void GiveUp()
    {
        onPlayFinishCallback = null;
        isForceStop = true;
    }

    private void Arrived(int number, AudioClip? clip, string name)
    {
        if (number != _loadNumber || !WaitingForClip)
            return; // overtaken by a later request, a stop or a time-out
        if (_inLoadCall)
        {
            // Told during the load call: the handle is not stored yet, so take the report once the call has returned.
            _hasImmediate = true;
            _immediateClip = clip;
            _immediateName = name;
            return;
        }
        Deliver(clip, name);
    }

    private void Deliver(AudioClip? clip, string name)
    {
        if (!EngineObject.IsAlive(clip))
            Diagnostic.Level_Warn("audio clip did not load!{0}", soundFileName);
        if (_musicLoad)
            OnBgAudioClipLoadCB(clip, name);
        else
            OnAudioClipLoadCB(clip, name);
    }

    private void EndWait()
    {
        WaitingForClip = false;
        _pendingCallback = null;
    }
}
