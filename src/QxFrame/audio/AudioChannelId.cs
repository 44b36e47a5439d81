namespace QxFrame;

/// <summary>The channels of <see cref="AudioManager"/>; a higher number is a higher priority.</summary>
public enum AudioChannelId
{
    BackgroundChannel = 0,
    UIChannel = 1,
    BattleChannel = 2,

    /// <summary>The bound of the ids; no channel may carry it.</summary>
    MaxChannelId = 3,
}
