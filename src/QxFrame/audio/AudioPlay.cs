using Engine;
using Engine.Content;
using QxFrame;

namespace QxPlugins;

/// <summary>
/// Plays one sound once, <see cref="delayTime"/> seconds after the component's first frame, through
/// <see cref="QxPluginAudioPlayDelegate"/>. The sound is named by a clip (<see cref="audioClip"/>), else an asset path
/// (<see cref="audioAssetBundlePath"/>, "bundle|asset"), else a bank and an event. An effect is stopped before it is
/// played, so one component never stacks copies of its sound.
/// </summary>
/// <remarks>
/// Disabling the component cancels a sound that has not played; enabling it again does not play it, while
/// <see cref="ReplayAudio"/> and <see cref="PlayAudioClip"/> re-arm it. A path that is not "bundle|asset" plays nothing
/// and is checked again every frame. An exception of a hook is logged and goes no further. Main thread only.
/// </remarks>
public class AudioPlay : QxBehaviour
{
    public AudioClip? audioClip;
    public string bankName = "";
    public string str_wise_eventName = "";
    public string str_bank_stateGroup = "";
    public string str_bank_state = "";

    /// <summary>Asset path of the clip, "bundle|asset".</summary>
    public string audioAssetBundlePath = "";

    public bool isBackMusic;

    /// <summary>Loop (<see cref="QxAudioPlayManagerType.LOOP"/>) instead of once.</summary>
    public bool isLoop;

    /// <summary>Seconds (scaled) before the sound plays.</summary>
    public float delayTime;

    /// <summary>The count-down to the play.</summary>
    [NonSerialized]
    public float remainingDelay;

    /// <summary>The sound has played, or its play is cancelled.</summary>
    [NonSerialized]
    public bool isPlayed;

    protected override void Awake()
    {
        base.Awake();
        remainingDelay = delayTime;
    }

    protected override void Start()
    {
        base.Start();
        isPlayed = false;
        remainingDelay = delayTime;
        if (!string.IsNullOrEmpty(audioAssetBundlePath) && QxAudioPlayManager.SplitAudioPath(audioAssetBundlePath, out _, out _))
            Guard(() => QxPluginAudioPlayDelegate.PreLoadAudioClipFunc?.Invoke(audioAssetBundlePath));
    }

    protected override void OnDisable()
    {
        isPlayed = true;
        remainingDelay = delayTime;
        base.OnDisable();
    }

    protected override void Update()
    {
        if (isPlayed)
            return;
        remainingDelay -= Time.DeltaTime;
        if (remainingDelay >= 0)
            return;
        QxAudioPlayManagerType type = isLoop ? QxAudioPlayManagerType.LOOP : QxAudioPlayManagerType.ONCE;
        if (audioClip is not null)
        {
            AudioClip clip = audioClip;
            if (isBackMusic)
            {
                Guard(() => QxPluginAudioPlayDelegate.PlayAudioClipBackMusicFunc?.Invoke(clip, type));
            }
            else
            {
                Guard(() =>
                {
                    QxPluginAudioPlayDelegate.StopAudioFuncByClip?.Invoke(clip);
                    QxPluginAudioPlayDelegate.PlayAudioClipFunc?.Invoke(clip, type, false, null);
                });
            }
        }
        else if (string.IsNullOrEmpty(audioAssetBundlePath))
        {
            if (string.IsNullOrEmpty(bankName) || string.IsNullOrEmpty(str_wise_eventName))
                return;
            BankPlayData data = BankData(SceneObject, bankName, str_wise_eventName, str_bank_stateGroup, str_bank_state, isBackMusic);
            Guard(() => QxPluginAudioPlayDelegate.PlayBankFunc?.Invoke(data));
        }
        else
        {
            if (!QxAudioPlayManager.SplitAudioPath(audioAssetBundlePath, out _, out _))
                return;
            string path = audioAssetBundlePath;
            if (isBackMusic)
            {
                Guard(() => QxPluginAudioPlayDelegate.PlayAssetBackMusicFunc?.Invoke(path, type));
            }
            else
            {
                Guard(() =>
                {
                    QxPluginAudioPlayDelegate.StopAudioFuncByName?.Invoke(path);
                    QxPluginAudioPlayDelegate.PlayAssetAudioFunc?.Invoke(path, type, false, null);
                });
            }
        }
        isPlayed = true;
    }

    /// <summary>Arms the sound again: it plays after <see cref="delayTime"/>.</summary>
    public void ReplayAudio()
    {
        isPlayed = false;
        remainingDelay = delayTime;
    }

    /// <summary>Plays <paramref name="_audioClip"/> after <paramref name="_delayTime"/> seconds; without a clip nothing changes.</summary>
    public void PlayAudioClip(AudioClip? _audioClip, float _delayTime)
    {
        if (_audioClip is null)
            return;
        audioClip = _audioClip;
        isPlayed = false;
        remainingDelay = _delayTime;
    }

    /// <summary>Stops the component's sound: by clip when it has one, else by its path.</summary>
    public void StopAudioPlay()
    {
        if (audioClip is not null)
        {
            AudioClip clip = audioClip;
            Guard(() => QxPluginAudioPlayDelegate.StopAudioFuncByClip?.Invoke(clip));
        }
        else if (!string.IsNullOrEmpty(audioAssetBundlePath))
        {
            string path = audioAssetBundlePath;
            Guard(() => QxPluginAudioPlayDelegate.StopAudioFuncByName?.Invoke(path));
        }
    }

    internal static BankPlayData BankData(SceneObject obj, string bank, string eventName, string stateGroup, string state, bool isBackGround) => new()
    {
        gameObject = obj,
        bank_bankName = bank,
        bank_eventName = eventName,
        bank_stateGroup = stateGroup,
        bank_state = state,
        isBackGround = isBackGround,
    };

    // The hooks are the scripts'; a failing one must not stop the component.
    internal static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            QxFrame.Log.Error(e);
        }
    }
}
