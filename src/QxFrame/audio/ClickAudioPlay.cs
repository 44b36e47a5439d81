using Engine.Content;
using Engine.EventSystems;

namespace QxPlugins;

/// <summary>
/// Plays a one-shot sound whenever its UI element is clicked, through <see cref="QxPluginAudioPlayDelegate"/>: the clip
/// (<see cref="audioClip"/>) when set, else the bank event. <see cref="audioAssetBundlePath"/> is kept with the settings
/// but no click reads it.
/// </summary>
/// <remarks>An exception of a hook is logged and goes no further. Main thread only.</remarks>
public class ClickAudioPlay : QxFrame.QxBehaviour, IPointerClickHandler
{
    public AudioClip? audioClip;
    public string bankName = "";
    public string str_wise_eventName = "";
    public string str_bank_stateGroup = "";
    public string str_bank_state = "";
    public string audioAssetBundlePath = "";

    public void OnPointerClick(PointerEventData eventData) => ClickPlayAudioSource();

    /// <summary>Plays the click sound.</summary>
    public void ClickPlayAudioSource()
    {
        if (audioClip is not null)
        {
            AudioClip clip = audioClip;
            AudioPlay.Guard(() => QxPluginAudioPlayDelegate.PlayAudioClipFunc?.Invoke(clip, QxAudioPlayManagerType.ONCE, false, null));
        }
        else if (!string.IsNullOrEmpty(bankName) && !string.IsNullOrEmpty(str_wise_eventName))
        {
            BankPlayData data = AudioPlay.BankData(SceneObject, bankName, str_wise_eventName, str_bank_stateGroup, str_bank_state, false);
            AudioPlay.Guard(() => QxPluginAudioPlayDelegate.PlayBankFunc?.Invoke(data));
        }
    }
}
