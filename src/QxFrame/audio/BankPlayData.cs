using Engine;

namespace QxPlugins;

/// <summary>What a sound-bank player is asked to play: an event of a bank for a scene object, after an optional state.</summary>
public class BankPlayData
{
    /// <summary>The scene object that emits the sound.</summary>
    public SceneObject? gameObject;

    public string bank_bankName = "";
    public string bank_eventName = "";

    /// <summary>State group to set first; may stay empty.</summary>
    public string bank_stateGroup = "";

    /// <summary>State within <see cref="bank_stateGroup"/>; may stay empty.</summary>
    public string bank_state = "";

    /// <summary>The sound is background music.</summary>
    public bool isBackGround;

    /// <summary>Playing id; nothing in the framework sets it.</summary>
    public uint iPlayingID;
}
