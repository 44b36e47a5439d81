using Engine.Audio;
using Engine.Content;

namespace QxPlugins;

/// <summary>
/// The play hooks of <see cref="AudioPlay"/>, <see cref="ClickAudioPlay"/> and the UI shell's tips: class-wide slots the
/// scripts fill, none set at start. Seven have the shapes of <see cref="QxFrame.QxAudioPlayManager"/>'s operations and
/// are bound to them; <see cref="PlayBankFunc"/> and <see cref="StopPlayBankFunc"/> reach a sound-bank player, which this
/// platform does not have. A caller with an empty slot plays nothing.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class QxPluginAudioPlayDelegate
{
    /// <summary>(path) → <see cref="QxFrame.QxAudioPlayManager.PreLoadAudioClip"/>.</summary>
    public static Action<string>? PreLoadAudioClipFunc { get; set; }

    /// <summary>(clip) → <c>QxAudioPlayManager.Stop(audioClip)</c>.</summary>
    public static Action<AudioClip>? StopAudioFuncByClip { get; set; }

    /// <summary>(path) → <c>QxAudioPlayManager.Stop(soundFileName)</c>.</summary>
    public static Action<string>? StopAudioFuncByName { get; set; }

    /// <summary>(clip, type) → <c>QxAudioPlayManager.PlayBackMusic(audioClip, type)</c>.</summary>
    public static Action<AudioClip, QxAudioPlayManagerType>? PlayAudioClipBackMusicFunc { get; set; }

    /// <summary>(clip, type, isBackMusic, finish callback) → play identifier; <c>QxAudioPlayManager.Play(audioClip, …)</c>.</summary>
    public static Func<AudioClip, QxAudioPlayManagerType, bool, Action<AudioSource>?, uint>? PlayAudioClipFunc { get; set; }

    /// <summary>(path, type) → <c>QxAudioPlayManager.PlayBackMusic(soundFileName, type)</c>.</summary>
    public static Action<string, QxAudioPlayManagerType>? PlayAssetBackMusicFunc { get; set; }

    /// <summary>(path, type, isBackMusic, finish callback) → play identifier; <c>QxAudioPlayManager.Play(soundFileName, …)</c>.</summary>
    public static Func<string, QxAudioPlayManagerType, bool, Action<AudioSource>?, uint>? PlayAssetAudioFunc { get; set; }

    /// <summary>Posts a sound-bank event described by the record. Nothing fills it on this platform.</summary>
    public static Action<BankPlayData>? PlayBankFunc { get; set; }

    /// <summary>Stops a sound-bank playing id. Nothing fills it on this platform.</summary>
    public static Action<uint>? StopPlayBankFunc { get; set; }

    /// <summary>Empties every slot (tests).</summary>
    internal static void Clear()
    {
        PreLoadAudioClipFunc = null;
        StopAudioFuncByClip = null;
        StopAudioFuncByName = null;
        PlayAudioClipBackMusicFunc = null;
        PlayAudioClipFunc = null;
        PlayAssetBackMusicFunc = null;
        PlayAssetAudioFunc = null;
        PlayBankFunc = null;
        StopPlayBankFunc = null;
    }
}
