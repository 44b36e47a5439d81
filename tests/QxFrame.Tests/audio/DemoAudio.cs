using Engine;
using Engine.Audio;
using Engine.Content;
using QxFrame;
using QxPlugins;

namespace QxFrame.Tests;

/// <summary>
/// The sound of the tests' demo content, set up as a game's scripts would: a child object "Audio" with the audio play
/// manager, both switches on and the play slots bound to it. Once the system is up, the music "demo/sounds|music" loops, the click
/// "demo/sounds|click" plays half a second later through an <see cref="AudioPlay"/>, and from then on every left mouse
/// click plays it again through a <see cref="ClickAudioPlay"/>.
/// </summary>
public sealed class DemoAudio : Behaviour
{
    public const string MusicPath = "demo/sounds|music";
    public const string ClickPath = "demo/sounds|click";

    private ClickAudioPlay? _click;
    private LoadedAsset? _clickClip;
    private bool _started;
    private bool _told;

    /// <summary>The demo's player.</summary>
    public QxAudioPlayManager? Manager { get; private set; }

    /// <summary>Binds the play slots of <see cref="QxPluginAudioPlayDelegate"/> to <paramref name="manager"/>, as the scripts do.</summary>
    public static void BindPlayDelegates(QxAudioPlayManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        QxPluginAudioPlayDelegate.PreLoadAudioClipFunc = manager.PreLoadAudioClip;
        QxPluginAudioPlayDelegate.StopAudioFuncByClip = manager.Stop;
        QxPluginAudioPlayDelegate.StopAudioFuncByName = manager.Stop;
        QxPluginAudioPlayDelegate.PlayAudioClipBackMusicFunc = manager.PlayBackMusic;
        QxPluginAudioPlayDelegate.PlayAudioClipFunc = manager.Play;
        QxPluginAudioPlayDelegate.PlayAssetBackMusicFunc = manager.PlayBackMusic;
        QxPluginAudioPlayDelegate.PlayAssetAudioFunc = manager.Play;
    }

    protected override void Awake()
    {
        var audio = new SceneObject("Audio");
        audio.Transform.SetParent(Transform, false);
        Manager = audio.AddComponent<QxAudioPlayManager>();
        Manager.canPlayBackMusic = true;
        Manager.canPlayEffectMusic = true;
        BindPlayDelegates(Manager);
        _click = audio.AddComponent<ClickAudioPlay>();
    }

    protected override void Update()
    {
        if (Manager is null || _click is null)
            return;
        if (!_started)
        {
            if (SystemManager.getInstance() is not { systemReady: true } || Services.GetService<IAssetService>() is not { } service)
                return;
            _started = true;
            Manager.PlayBackMusic(MusicPath, QxAudioPlayManagerType.LOOP);
            AudioPlay first = Manager.SceneObject.AddComponent<AudioPlay>();
            first.audioAssetBundlePath = ClickPath;
            first.delayTime = 0.5f;
            QxAudioPlayManager.SplitAudioPath(ClickPath, out string bundle, out string asset);
            ClickAudioPlay click = _click;
            _clickClip = service.LoadAsset<AudioClip>(bundle, asset, (clip, _) => click.audioClip = clip, false);
            _clickClip?.Retain();
        }
        if (!_told && Manager.backMusic is { } music)
        {
            _told = true;
            Engine.Log.Info("Demo music: " + music.Name);
        }
        if (_click.audioClip is not null && Input.GetMouseButtonDown(0))
            _click.ClickPlayAudioSource();
    }

    protected override void OnDestroy()
    {
        _clickClip?.Release();
        _clickClip = null;
    }
}
