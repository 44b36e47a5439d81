namespace QxFrame;

/// <summary>What a play of an <see cref="AudioEvent"/> does when the event already plays its <see cref="AudioEvent.PlayCountLimit"/>.</summary>
public enum PlayCountExaustedBehaviour
{
    /// <summary>The play is refused.</summary>
    Stop = 0,

    /// <summary>The oldest playing source of the event fades out and the new play goes ahead.</summary>
    ReplaceFirst = 1,
}
